using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Sets one coordinate of the pivot of the rectangle on its object.</summary>
public sealed class RectTransformPivotApplicator : FloatApplicator
{
    [Authored]
    private int _axis;

    private UIRectangle? _rectangle;

    /// <summary>0 horizontal, 1 vertical.</summary>
    public int Axis
    {
        get => _axis;
        set => _axis = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _rectangle = SceneObject.GetComponent<UIRectangle>();

    /// <inheritdoc />
    protected override void Apply(float value)
    {
        if (SceneObject.IsMissing(_rectangle))
        {
            return;
        }

        System.Numerics.Vector2 pivot = _rectangle.Pivot;
        _rectangle.Pivot = _axis == 1 ? pivot with { Y = value } : pivot with { X = value };
    }
}
