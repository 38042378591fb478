using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Wirelace;

/// <summary>Binds a text input field: writes on every keystroke when <c>_changeOnEdit</c>, else when editing ends.</summary>
public sealed class InputFieldBound : StringBound
{
    private readonly Action<string> _submit;

    [Authored]
    private bool _changeOnEdit;

    private UIInputField? _inputField;

    /// <summary>Makes the bound.</summary>
    public InputFieldBound() => _submit = text => Submit(text);

    /// <summary>Whether every text change is written (else only the end of editing).</summary>
    public bool ChangeOnEdit
    {
        get => _changeOnEdit;
        set => _changeOnEdit = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _inputField = SceneObject.GetComponent<UIInputField>();

    /// <inheritdoc />
    protected override void Apply(string? value)
    {
        if (!SceneObject.IsMissing(_inputField))
        {
            _inputField.Text = value ?? string.Empty;
        }
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        if (!SceneObject.IsMissing(_inputField))
        {
            Lifetime.Retain((_changeOnEdit ? _inputField.ValueChanged : _inputField.EndEdit).Subscribe(_submit));
        }
    }
}
