using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Sets the size along one axis of the rectangle on its object, keeping its anchors.</summary>
public sealed class RectTransformSizeApplicator : FloatApplicator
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
        if (!SceneObject.IsMissing(_rectangle))
        {
            RectangleSizes.SetSizeKeepingAnchors(_rectangle, _axis == 1 ? 1 : 0, value);
        }
    }
}
