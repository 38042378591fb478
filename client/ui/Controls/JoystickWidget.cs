using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>
/// The floating stick: a press inside the touch zone moves the base there (kept half a base width inside the
/// zone), drags of that pointer move the stick up to the deviation radius, and the direction is the stick's offset
/// over the radius. One pointer at a time: other pointers (a finger on a squad button) are ignored.
/// </summary>
public sealed class JoystickWidget : SceneComponent, IUIPointerDownHandler, IUIDragHandler, IUIPointerUpHandler
{
    [Authored] private UIRectangle? _touchZone;
    [Authored] private UIRectangle? _joystick;
    [Authored] private UIRectangle? _stick;

    [NotAuthored] private Vector2 _joystickStartLocalPosition;
    [NotAuthored] private UIRect _joystickBorders;
    [NotAuthored] private float _maxStickDeviation;
    [NotAuthored] private int? _currentPointerId;
    [NotAuthored] private Vector2 _direction;

    public UIRectangle? TouchZone { get => _touchZone; set => _touchZone = value; }
    public UIRectangle? Base { get => _joystick; set => _joystick = value; }
    public UIRectangle? Stick { get => _stick; set => _stick = value; }

    /// <summary>Each axis -1 to 1; zero when released.</summary>
    public Vector2 Direction => _direction;

    /// <summary>The pointer moving the stick, if any.</summary>
    public int? CurrentPointerId => _currentPointerId;

    public float MaxStickDeviation => _maxStickDeviation;

    public void OnPointerDown(UIPointerEventData eventData)
    {
        if (_currentPointerId is not null || _touchZone is null || _joystick is null)
        {
            return;
        }

        _currentPointerId = eventData.PointerId;
        Measure();
        if (_touchZone.ScreenPointToLocal(eventData.Position, out Vector2 local))
        {
            float x = Math.Clamp(local.X, _joystickBorders.X, Math.Max(_joystickBorders.X, _joystickBorders.Width));
            float y = Math.Clamp(local.Y, _joystickBorders.Y, Math.Max(_joystickBorders.Y, _joystickBorders.Height));
            SetLocal(_joystick, _touchZone, new Vector2(x, y));
        }
    }

    public void OnDrag(UIPointerEventData eventData)
    {
        if (_currentPointerId != eventData.PointerId || _maxStickDeviation == 0f || _joystick is null || _stick is null)
        {
            return;
        }

        if (!_joystick.ScreenPointToLocal(eventData.Position, out Vector2 local))
        {
            return;
        }

        float length = local.Length();
        if (length > _maxStickDeviation)
        {
            local *= _maxStickDeviation / length;
        }

        _stick.AnchoredPosition = local;
        _direction = new Vector2(
            Math.Clamp(local.X / _maxStickDeviation, -1f, 1f),
            Math.Clamp(local.Y / _maxStickDeviation, -1f, 1f));
    }

    public void OnPointerUp(UIPointerEventData eventData)
    {
        if (_currentPointerId == eventData.PointerId)
        {
            ResetStick();
        }
    }

    protected override void OnWake()
    {
        if (_joystick is not null)
        {
            _joystickStartLocalPosition = _joystick.AnchoredPosition;
        }

        Measure();
    }

    protected override void OnEnabled() => ResetStick();

    protected override void OnDisabled() => ResetStick();

    // The borders and the radius follow the laid-out rectangles, so they are taken again at each press (the
    // layout of a window shown for the first time, or of a resized screen, is only known by then).
    private void Measure()
    {
        if (_joystick is null || _touchZone is null)
        {
            return;
        }

        float h = _joystick.Rect.Width * 0.5f;
        UIRect zone = _touchZone.Rect;
        _joystickBorders = new UIRect(h, h, zone.Width - h, zone.Height - h);
        _maxStickDeviation = (_joystick.Rect.Width - (_stick?.Rect.Width ?? 0f)) * 0.5f;
    }

    // Local positions are measured from the zone's pivot; the base is anchored at the zone's lower-left corner.
    private static void SetLocal(UIRectangle rect, UIRectangle zone, Vector2 fromZonePivot)
    {
        Vector2 pivotOffset = zone.Pivot * zone.Rect.Size;
        rect.AnchoredPosition = fromZonePivot + pivotOffset - (rect.AnchorMin * zone.Rect.Size);
    }

    private void ResetStick()
    {
        _currentPointerId = null;
        _direction = Vector2.Zero;
        if (_stick is not null)
        {
            _stick.AnchoredPosition = Vector2.Zero;
        }

        if (_joystick is not null)
        {
            _joystick.AnchoredPosition = _joystickStartLocalPosition;
        }
    }
}

/// <summary>Reports drags of one pointer as a camera delta, scaled by the screen's density; nothing reads it yet.</summary>
public sealed class CameraControllerWidget : SceneComponent, IUIPointerDownHandler, IUIDragHandler, IUIPointerUpHandler
{
    [NotAuthored] private readonly UIMessage<Vector2> _delta = new();
    [NotAuthored] private int? _currentPointerId;
    [NotAuthored] private float _dpiMod = 1f;

    /// <summary>This frame's drag delta, zero otherwise.</summary>
    public Vector2 InputDelta => _delta.TryGet(out Vector2 delta) ? delta : Vector2.Zero;

    public void OnPointerDown(UIPointerEventData eventData) => _currentPointerId ??= eventData.PointerId;

    public void OnDrag(UIPointerEventData eventData)
    {
        if (_currentPointerId == eventData.PointerId)
        {
            _delta.Set(eventData.Delta * _dpiMod);
        }
    }

    public void OnPointerUp(UIPointerEventData eventData)
    {
        if (_currentPointerId == eventData.PointerId)
        {
            _currentPointerId = null;
        }
    }

    protected override void OnWake()
    {
        if (Runtime is { } runtime)
        {
            _delta.Frames = new UIFrameClock(runtime);
        }

        int dpi = (int)(SceneObject.GetComponentInParent<UICanvas>()?.Screen.Dpi ?? 0f);
        _dpiMod = 100f / (dpi <= 0 ? 250 : dpi);
    }

    protected override void OnDisabled() => _currentPointerId = null;

    protected override void OnDestroyed() => _currentPointerId = null;
}
