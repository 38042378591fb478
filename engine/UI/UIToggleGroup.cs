namespace Tolvane.Engine.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off. Without <see cref="AllowSwitchOff"/> a click cannot turn the last one off.</summary>
public sealed class UIToggleGroup : SceneComponent
{
    private readonly List<UIToggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may switch it off.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The toggles of the group, in joining order.</summary>
    public IReadOnlyList<UIToggle> Toggles => _toggles;

    /// <summary>The first toggle that is on, or null.</summary>
    public UIToggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                if (_toggles[i].IsOn)
                {
                    return _toggles[i];
                }
            }

            return null;
        }
    }

    internal void Register(UIToggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(UIToggle toggle) => _toggles.Remove(toggle);

    internal void NotifyOn(UIToggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], on))
            {
                _toggles[i].SetFromGroup(false);
            }
        }
    }
}
