namespace Tolvane.Engine.UI;

/// <summary>
/// An on/off selectable: a click flips it, <see cref="ValueChanged"/> reports each change, its
/// <see cref="Graphic"/> (a check mark) shows only while on. In a <see cref="Group"/> at most one is on.
/// </summary>
public sealed class UIToggle : UISelectable, IUIPointerClickHandler
{
    private bool _isOn;
    private UIToggleGroup? _group;

    /// <summary>Raised with the new state whenever it changes.</summary>
    public UIEvent<bool> ValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public UIGraphic? Graphic { get; set; }

    /// <summary>Whether the toggle is on; setting a different value notifies (and switches the group's others off).</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The group it belongs to, or null.</summary>
    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (for code that shows a model's value).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc/>
    public void OnPointerClick(UIPointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (_isOn && _group is not null && !_group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !_isOn;
    }

    internal void SetFromGroup(bool value) => Set(value, notify: true, fromGroup: true);

    private void Set(bool value, bool notify, bool fromGroup = false)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (Graphic is not null)
        {
            Graphic.Color = Graphic.Color with { A = value ? 1f : 0f };
        }

        if (value && !fromGroup)
        {
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            ValueChanged.Invoke(value);
        }
    }
}
