using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Feeds the window's mouse, touches and keyboard into an event system once per frame, before the game steps:
/// the mouse is <see cref="UIEventSystem.MousePointerId"/> (left button), each touch its own id. Positions are
/// turned to the interface's lower-left origin. Also keeps the screen's DPI fact current.
/// </summary>
public sealed class UIRaylibInput
{
    // Every key the interface, the text fields and the keyboard controls read; only these are tracked as held.
    private static readonly int[] TrackedKeys =
    {
        UIKey.Space, UIKey.A, UIKey.D, UIKey.E, UIKey.Q, UIKey.S, UIKey.W, UIKey.Z, UIKey.X, UIKey.C, UIKey.V, UIKey.Escape,
        UIKey.Enter, UIKey.Tab, UIKey.Backspace, UIKey.Delete, UIKey.Right, UIKey.Left, UIKey.Down, UIKey.Up, UIKey.Home,
        UIKey.End, UIKey.KeypadEnter, UIKey.LeftShift, UIKey.RightShift,
    };

    // Key codes run up to 348; a press queued by the window is marked here for the frame that reads it.
    private readonly bool[] _queuedPress = new bool[512];
    private readonly UIEventSystem _events;
    private readonly UIScreen _screen;
    private readonly int[] _touchIds = new int[10];
    private readonly Vector2[] _touchPositions = new Vector2[10];
    private int _touchCount;
    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Makes an input source for <paramref name="events"/>.</summary>
    public UIRaylibInput(UIEventSystem events, UIScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(events);
        _events = events;
        _screen = screen ?? UIScreen.Main;
    }

    /// <summary>
    /// Whether touch points are read. Off by default: on desktop the window reports the mouse as a touch as well,
    /// which would press everything twice.
    /// </summary>
    public bool ReadTouches { get; set; }

    /// <summary>Reads this frame's input and delivers it. Main thread, window open; allocates nothing except for typed text.</summary>
    public void Update()
    {
        int height = RaylibApi.GetScreenHeight();
        _screen.SetSize(RaylibApi.GetScreenWidth(), height);
        _screen.Dpi = 96f * RaylibApi.GetWindowScaleDPI().X;
        ReadKeyboard();

        Vector2 mouse = Flip(RaylibApi.GetMousePosition(), height);
        if (mouse != _lastMouse)
        {
            _events.PointerMove(UIEventSystem.MousePointerId, mouse);
            _lastMouse = mouse;
        }

        if (RaylibApi.IsMouseButtonPressed(MouseButton.Left))
        {
            _events.PointerDown(UIEventSystem.MousePointerId, mouse);
        }

        if (RaylibApi.IsMouseButtonReleased(MouseButton.Left))
        {
            _events.PointerUp(UIEventSystem.MousePointerId, mouse);
        }

        Vector2 wheel = RaylibApi.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            _events.Scroll(UIEventSystem.MousePointerId, mouse, wheel);
        }

        if (ReadTouches)
        {
            ReadTouchPoints(height);
        }

        _events.Update();
    }

    private static Vector2 Flip(Vector2 windowPoint, int height) => new(windowPoint.X, height - windowPoint.Y);

    private void ReadKeyboard()
    {
        UIKeyboard keyboard = _events.Keyboard;
        keyboard.BeginFrame();
        // A tap shorter than a frame goes down and up between two reads of the window: its state never shows it held,
        // but the window's press queue keeps it. Such a key is pressed and released in the same frame.
        for (int key = RaylibApi.GetKeyPressed(); key != 0; key = RaylibApi.GetKeyPressed())
        {
            if ((uint)key < (uint)_queuedPress.Length)
            {
                _queuedPress[key] = true;
            }
        }

        for (int i = 0; i < TrackedKeys.Length; i++)
        {
            int code = TrackedKeys[i];
            var key = (KeyboardKey)code;
            bool down = RaylibApi.IsKeyDown(key);
            bool queued = _queuedPress[code];
            if (queued || RaylibApi.IsKeyPressed(key) || RaylibApi.IsKeyPressedRepeat(key))
            {
                keyboard.Press(code);
            }

            if (RaylibApi.IsKeyReleased(key) || (queued && !down))
            {
                keyboard.Release(code);
            }
        }

        Array.Clear(_queuedPress);
        for (int codepoint = RaylibApi.GetCharPressed(); codepoint != 0; codepoint = RaylibApi.GetCharPressed())
        {
            keyboard.Type(codepoint);
        }
    }

    private void ReadTouchPoints(int height)
    {
        int count = Math.Min(RaylibApi.GetTouchPointCount(), _touchIds.Length);
        Span<int> now = stackalloc int[10];
        for (int i = 0; i < count; i++)
        {
            int id = RaylibApi.GetTouchPointId(i);
            now[i] = id;
            Vector2 position = Flip(RaylibApi.GetTouchPosition(i), height);
            int known = IndexOfTouch(id);
            if (known < 0)
            {
                _events.PointerDown(id, position);
            }
            else if (_touchPositions[known] != position)
            {
                _events.PointerMove(id, position);
            }
        }

        // Touches gone since the last frame are released where they were last seen.
        for (int k = 0; k < _touchCount; k++)
        {
            if (now[..count].IndexOf(_touchIds[k]) < 0)
            {
                _events.PointerUp(_touchIds[k], _touchPositions[k]);
                _events.RemovePointer(_touchIds[k]);
            }
        }

        _touchCount = count;
        for (int i = 0; i < count; i++)
        {
            _touchIds[i] = now[i];
            _touchPositions[i] = Flip(RaylibApi.GetTouchPosition(i), height);
        }
    }

    private int IndexOfTouch(int id)
    {
        for (int k = 0; k < _touchCount; k++)
        {
            if (_touchIds[k] == id)
            {
                return k;
            }
        }

        return -1;
    }
}
