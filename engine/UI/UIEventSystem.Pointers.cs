using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>Pointer events: press, move and drag, release and click, scroll, enter and exit.</summary>
public sealed partial class UIEventSystem
{
    /// <summary>A pointer went down at <paramref name="screenPoint"/>.</summary>
    public void PointerDown(int pointerId, Vector2 screenPoint)
    {
        UIPointerEventData data = GetOrAdd(pointerId);
        if (data.IsPressed)
        {
            PointerUp(pointerId, data.Position);
        }

        data.Delta = Vector2.Zero;
        data.Position = screenPoint;
        data.PressPosition = screenPoint;
        data.IsPressed = true;
        data.IsDragging = false;
        data.EligibleForClick = true;
        data.Used = false;
        SceneObject? hit = Raycast(screenPoint);
        UpdateHover(data, hit);
        data.PressHit = hit;

        SetSelected(Find<IUISelectHandler>(hit, out SceneObject? selectable) is not null ? selectable : null);
        SceneObject? downOwner = Execute<IUIPointerDownHandler>(hit, data, static (h, d) => h.OnPointerDown(d));
        if (downOwner is not null)
        {
            data.PressTarget = downOwner;
        }
        else
        {
            Find<IUIPointerClickHandler>(hit, out SceneObject? clickOwner);
            data.PressTarget = clickOwner;
        }

        Find<IUIDragHandler>(hit, out SceneObject? dragOwner);
        data.DragTarget = dragOwner;
    }

    /// <summary>A pointer moved to <paramref name="screenPoint"/> (pressed or not); drags begin and continue here.</summary>
    public void PointerMove(int pointerId, Vector2 screenPoint)
    {
        UIPointerEventData data = GetOrAdd(pointerId);
        data.Delta = screenPoint - data.Position;
        data.Position = screenPoint;
        if (data.Delta != Vector2.Zero || data.Hovered is null)
        {
            UpdateHover(data, Raycast(screenPoint));
        }

        if (!data.IsPressed || data.DragTarget is null)
        {
            return;
        }

        if (!data.IsDragging && Vector2.Distance(screenPoint, data.PressPosition) >= DragThreshold)
        {
            data.IsDragging = true;
            Execute<IUIBeginDragHandler>(data.DragTarget, data, static (h, d) => h.OnBeginDrag(d));

            // A drag taken by another element than the pressed one (a scroll view under a button) cancels the press.
            if (!ReferenceEquals(data.DragTarget, data.PressTarget) && data.PressTarget is not null)
            {
                Execute<IUIPointerUpHandler>(data.PressTarget, data, static (h, d) => h.OnPointerUp(d));

                data.PressTarget = null;
                data.EligibleForClick = false;
            }
        }

        if (data.IsDragging && data.DragTarget is not null)
        {
            Execute<IUIDragHandler>(data.DragTarget, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>A pointer was released at <paramref name="screenPoint"/>: up on the pressed element, a click when still over it, the end of a drag.</summary>
    public void PointerUp(int pointerId, Vector2 screenPoint)
    {
        UIPointerEventData data = GetOrAdd(pointerId);
        if (!data.IsPressed)
        {
            return;
        }

        if (screenPoint != data.Position)
        {
            PointerMove(pointerId, screenPoint);
        }

        SceneObject? hit = Raycast(screenPoint);
        SceneObject? pressed = data.PressTarget;
        if (pressed is not null)
        {
            Execute<IUIPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
        }

        Find<IUIPointerClickHandler>(hit, out SceneObject? clickOwner);
        if (clickOwner is not null && data.EligibleForClick && ReferenceEquals(clickOwner, pressed))
        {
            CallOnObject<IUIPointerClickHandler>(clickOwner, data, static (h, d) => h.OnPointerClick(d));
        }

        if (data.IsDragging && data.DragTarget is not null)
        {
            Execute<IUIEndDragHandler>(data.DragTarget, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsPressed = false;
        data.IsDragging = false;
        data.EligibleForClick = false;
        data.PressTarget = null;
        data.DragTarget = null;
        data.PressHit = null;
    }

    /// <summary>The wheel moved by <paramref name="delta"/> with the pointer at <paramref name="screenPoint"/>.</summary>
    public void Scroll(int pointerId, Vector2 screenPoint, Vector2 delta)
    {
        UIPointerEventData data = GetOrAdd(pointerId);
        data.Position = screenPoint;
        data.ScrollDelta = delta;
        Execute<IUIScrollHandler>(Raycast(screenPoint), data, static (h, d) => h.OnScroll(d));

        data.ScrollDelta = Vector2.Zero;
    }

    /// <summary>A pointer went away (a lifted touch, the mouse leaving the window): a press is released where it is and hovers exit.</summary>
    public void RemovePointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out UIPointerEventData? data))
        {
            return;
        }

        if (data.IsPressed)
        {
            PointerUp(pointerId, data.Position);
        }

        UpdateHover(data, null);
    }

    private void UpdateHover(UIPointerEventData data, SceneObject? hit)
    {
        SceneObject? previous = data.Hovered;
        if (ReferenceEquals(previous, hit))
        {
            return;
        }

        data.Hovered = hit;

        // Exit every object above the old hit that is not also above the new one, then enter the new ones.
        for (SceneObject? node = previous; node is not null; node = node.Parent)
        {
            if (!IsSelfOrAncestor(node, hit) && node.IsAlive)
            {
                CallOnObject<IUIPointerExitHandler>(node, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (SceneObject? node = hit; node is not null; node = node.Parent)
        {
            if (!IsSelfOrAncestor(node, previous))
            {
                CallOnObject<IUIPointerEnterHandler>(node, data, static (h, d) => h.OnPointerEnter(d));
            }
        }

        data.EnterTarget = hit;
    }

    /// <summary>Calls every handler of the kind on the nearest object from <paramref name="start"/> up that has one; returns that object.</summary>
    private static SceneObject? Execute<T>(SceneObject? start, UIPointerEventData data, Action<T, UIPointerEventData> call)
        where T : class
    {
        Find<T>(start, out SceneObject? owner);
        if (owner is not null)
        {
            CallOnObject(owner, data, call);
        }

        return owner;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject? of)
    {
        for (SceneObject? node = of; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, candidate))
            {
                return true;
            }
        }

        return false;
    }

    private static void CallOnObject<T>(SceneObject node, UIPointerEventData data, Action<T, UIPointerEventData> call)
        where T : class
    {
        for (int i = 0; i < node.ComponentCount; i++)
        {
            SceneComponent component = node.GetComponentAt(i);
            if (component is T handler && component.IsActiveAndEnabled)
            {
                Guard(handler, data, call);
            }
        }
    }
}
