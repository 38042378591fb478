using System.Numerics;
using Raylib_cs;
using Tolvane.Engine.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.UI;

/// <summary>
/// Feeds what the window reported for a frame (<see cref="WindowInput"/>) into an event system, once per frame,
/// before the game steps: the mouse is <see cref="UIEventSystem.MousePointerId"/> (left button), each touch its own
/// id. Presses and releases are delivered in the order they happened, each where the mouse was, so a click shorter
/// than a frame still presses and releases its button in that frame. Positions are turned to the interface's
/// lower-left origin. Also keeps the screen's size and DPI facts current.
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

    private readonly UIEventSystem _events;
    private readonly WindowInput _input;
    private readonly UIScreen _screen;
    private readonly int[] _touchIds = new int[10];
    private readonly Vector2[] _touchPositions = new Vector2[10];
    private int _touchCount;
    private Vector2 _lastMouse = new(float.NaN);

    /// <summary>Makes an input source for <paramref name="events"/> that reads <paramref name="input"/> (the window driver's).</summary>
    public UIRaylibInput(UIEventSystem events, WindowInput input, UIScreen? screen = null)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(input);
        _events = events;
        _input = input;
        _screen = screen ?? UIScreen.Main;
    }

    /// <summary>
    /// Whether touch points are read. Off by default: on desktop the window reports the mouse as a touch as well,
    /// which would press everything twice.
    /// </summary>
    public bool ReadTouches { get; set; }

    /// <summary>Delivers this frame's input. Main thread, window open; allocates nothing except for typed text.</summary>
    public void Update()
    {
        int height = RaylibApi.GetScreenHeight();
        _screen.SetSize(RaylibApi.GetScreenWidth(), height);
        _screen.Dpi = 96f * RaylibApi.GetWindowScaleDPI().X;
        ReadKeyboard();

        ReadOnlySpan<WindowInput.ButtonEdge> edges = _input.ButtonEdges;
        for (int i = 0; i < edges.Length; i++)
        {
            WindowInput.ButtonEdge edge = edges[i];
            if (edge.Button != MouseButton.Left)
            {
                continue;
            }

            Vector2 at = Flip(edge.Position, height);
            MoveMouse(at);
            if (edge.Down)
            {
                _events.PointerDown(UIEventSystem.MousePointerId, at);
            }
            else
            {
                _events.PointerUp(UIEventSystem.MousePointerId, at);
            }
        }

        Vector2 mouse = Flip(_input.MousePosition, height);
        MoveMouse(mouse);
        Vector2 wheel = _input.Wheel;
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

    private void MoveMouse(Vector2 to)
    {
        if (to != _lastMouse)
        {
            _events.PointerMove(UIEventSystem.MousePointerId, to);
            _lastMouse = to;
        }
    }

    private void ReadKeyboard()
    {
        UIKeyboard keyboard = _events.Keyboard;
        keyboard.BeginFrame();
        // In order: a tap shorter than a frame is pressed and released in this frame.
        ReadOnlySpan<WindowInput.KeyEdge> edges = _input.KeyEdges;
        for (int i = 0; i < edges.Length; i++)
        {
            WindowInput.KeyEdge edge = edges[i];
            if (Array.IndexOf(TrackedKeys, edge.Key) < 0)
            {
                continue;
            }

            if (edge.Down)
            {
                keyboard.Press(edge.Key);
            }
            else
            {
                keyboard.Release(edge.Key);
            }
        }

        ReadOnlySpan<int> typed = _input.Typed;
        for (int i = 0; i < typed.Length; i++)
        {
            keyboard.Type(typed[i]);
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
