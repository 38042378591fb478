using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// Turns pointer and keyboard input into interface events. Pointers are hit-tested against the graphics of the
/// canvas set (top canvas first, last-drawn graphic first) that accept raycasts, are not under a canvas group that
/// blocks none, and are inside every mask above them; the handler is the first enabled component of the asked-for
/// kind on the hit object or above it. Events go out at once, on the calling (main) thread.
/// </summary>
/// <remarks>Each pointer keeps one <see cref="UIPointerEventData"/>; after a pointer's first event no call allocates.</remarks>
public sealed partial class UIEventSystem
{
    /// <summary>The id of the mouse; touches use their own ids (0 and up).</summary>
    public const int MousePointerId = -1;

    private readonly UICanvasSet _canvases;
    private readonly Dictionary<int, UIPointerEventData> _pointers = new();

    /// <summary>Makes an event system over <paramref name="canvases"/>.</summary>
    public UIEventSystem(UICanvasSet canvases)
    {
        ArgumentNullException.ThrowIfNull(canvases);
        _canvases = canvases;
    }

    /// <summary>The display whose canvases the pointers hit (0, the window, unless set).</summary>
    public int Display { get; set; }

    /// <summary>Distance in pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The keyboard state for this frame.</summary>
    public UIKeyboard Keyboard { get; } = new();

    /// <summary>The selected element (keyboard focus), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The state of a pointer seen before, or null.</summary>
    public UIPointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out UIPointerEventData? data) ? data : null;

    /// <summary>The object of the top-most graphic that a pointer at <paramref name="screenPoint"/> hits, or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        IReadOnlyList<UICanvas> canvases = _canvases.Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            UICanvas canvas = canvases[c];
            if (canvas.TargetDisplay != Display)
            {
                continue;
            }

            Vector2 point = screenPoint / canvas.ScaleFactor;
            IReadOnlyList<UIRectangle> elements = canvas.Elements;
            for (int i = elements.Count - 1; i >= 0; i--)
            {
                UIRectangle element = elements[i];
                UIGraphic? graphic = element.Graphic;
                if (graphic is null || !graphic.RaycastTarget || !element.GroupBlocksRaycasts || !graphic.IsActiveAndEnabled)
                {
                    continue;
                }

                if ((element.HasClip && !element.ClipRect.Contains(point)) || !element.WorldRect.Contains(point))
                {
                    continue;
                }

                if (element.WorldScale.X != 0f && element.WorldScale.Y != 0f
                    && graphic.IsRaycastLocationValid((point - element.WorldPivot) / element.WorldScale))
                {
                    return element.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>Selects <paramref name="selected"/> (null clears), deselecting the previous one.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (ReferenceEquals(Selected, selected))
        {
            return;
        }

        SceneObject? previous = Selected;
        Selected = selected;
        if (previous is not null && previous.IsAlive && Find<IUISelectHandler>(previous, out _) is { } old)
        {
            Guard(old, this, static (h, s) => h.OnDeselect(s));
        }

        if (selected is not null && Find<IUISelectHandler>(selected, out _) is { } now)
        {
            Guard(now, this, static (h, s) => h.OnSelect(s));
        }
    }

    /// <summary>Once per frame, after the keyboard was filled: lets the selected element read it.</summary>
    public void Update()
    {
        if (Selected is not null && !Selected.IsAlive)
        {
            Selected = null;
        }

        if (Selected is not null && Find<IUISelectHandler>(Selected, out _) is { } handler)
        {
            Guard(handler, this, static (h, s) => h.OnUpdateSelected(s));
        }
    }

    /// <summary>
    /// The first enabled component that is a <typeparamref name="T"/> on <paramref name="start"/> or the nearest
    /// object above it that has one; <paramref name="owner"/> is that object. Allocates nothing.
    /// </summary>
    public static T? Find<T>(SceneObject? start, out SceneObject? owner)
        where T : class
    {
        for (SceneObject? node = start; node is not null; node = node.Parent)
        {
            for (int i = 0; i < node.ComponentCount; i++)
            {
                SceneComponent component = node.GetComponentAt(i);
                if (component is T handler && component.IsActiveAndEnabled)
                {
                    owner = node;
                    return handler;
                }
            }
        }

        owner = null;
        return null;
    }

    private static void Guard<THandler, TArg>(THandler handler, TArg argument, Action<THandler, TArg> call)
    {
        // A faulty handler must not break input for the rest of the interface.
        try
        {
            call(handler, argument);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private UIPointerEventData GetOrAdd(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out UIPointerEventData? data))
        {
            data = new UIPointerEventData(pointerId);
            _pointers[pointerId] = data;
        }

        return data;
    }
}
