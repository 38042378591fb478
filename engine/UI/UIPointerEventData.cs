using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The state of one pointer as events see it: the mouse is <see cref="UIEventSystem.MousePointerId"/>, each touch its
/// own id. One instance per pointer is kept and reused for all of its events; read it during the call only.
/// Positions are screen pixels, origin lower-left.
/// </summary>
public sealed class UIPointerEventData
{
    internal UIPointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The pointer's id.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Move since the pointer's previous event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel's move for a scroll event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing now would click the pressed element.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The top-most hit graphic's object under the pointer, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object whose handler took the press, or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object whose handler takes the drag, or null.</summary>
    public SceneObject? DragTarget { get; internal set; }

    /// <summary>The object under the pointer when the press began (the raw hit), or null.</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The object whose enter handler last fired, or null.</summary>
    public SceneObject? EnterTarget { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }
}
