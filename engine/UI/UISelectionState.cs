namespace Tolvane.Engine.UI;

/// <summary>The state a selectable widget shows.</summary>
public enum UISelectionState
{
    /// <summary>Idle.</summary>
    Normal = 0,

    /// <summary>A pointer is over it.</summary>
    Highlighted = 1,

    /// <summary>A pointer pressed it and is still over it.</summary>
    Pressed = 2,

    /// <summary>It has the keyboard focus.</summary>
    Selected = 3,

    /// <summary>It cannot be used.</summary>
    Disabled = 4,
}
