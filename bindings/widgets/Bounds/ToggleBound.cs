using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Binds a toggle, optionally inverted: the property always holds the un-inverted value.</summary>
public sealed class ToggleBound : BooleanBound
{
    private readonly Action<bool> _submit;

    [Authored]
    private bool _inverse;

    private UIToggle? _toggle;

    /// <summary>Makes the bound.</summary>
    public ToggleBound() => _submit = isOn => Submit(isOn ^ _inverse);

    /// <summary>Whether the toggle shows the opposite of the property.</summary>
    public bool Inverse
    {
        get => _inverse;
        set => _inverse = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _toggle = SceneObject.GetComponent<UIToggle>();

    /// <inheritdoc />
    protected override void Apply(bool value)
    {
        if (!SceneObject.IsMissing(_toggle))
        {
            _toggle.IsOn = value ^ _inverse;
        }
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        if (!SceneObject.IsMissing(_toggle))
        {
            Lifetime.Retain(_toggle.ValueChanged.Subscribe(_submit));
        }
    }
}
