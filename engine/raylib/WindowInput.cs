using System.Numerics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// What the window reported between two frame starts, kept in the order it happened: mouse-button and key edges,
/// typed text, wheel movement and the last mouse position. The window layer keeps only the state of its last poll,
/// so a click or a key tap whose press and release both arrive before the next poll leaves no trace there: the
/// driver therefore polls the window several times while it waits out a frame and this record gathers every poll;
/// a key tap is kept by the window's press queue, and a click that still falls within one poll (a touchpad tap or a
/// scripted click delivers both at once) is restored from the display's raw button events (<see cref="X11ButtonWatch"/>).
/// The gathered record becomes the frame's own when the frame starts (<see cref="WindowDriver.FrameStarting"/>) and
/// stays readable, unchanged, until the next one starts. Main thread; allocates nothing in steady state.
/// </summary>
public sealed class WindowInput
{
    // Key codes run up to 348 (the window's numbering); mouse buttons 0 to 2 are the ones read.
    private const int KeyCodeLimit = 349;
    private const int ButtonCount = 3;

    private readonly List<int> _held = new(8);
    private readonly bool[] _justPressed = new bool[KeyCodeLimit];
    private Buffer _gathering = new();
    private Buffer _frame = new();
    private X11ButtonWatch? _rawButtons;
    private int _rawPressBalance;
    private bool _rawButtonDown;

    internal WindowInput()
    {
    }

    /// <summary>A mouse button going down or up, and where the mouse was (window pixels, top-left origin).</summary>
    public readonly record struct ButtonEdge(MouseButton Button, bool Down, Vector2 Position);

    /// <summary>A key going down (a repeat counts as going down again) or up.</summary>
    public readonly record struct KeyEdge(int Key, bool Down);

    /// <summary>This frame's mouse-button edges, in order.</summary>
    public ReadOnlySpan<ButtonEdge> ButtonEdges => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame.Buttons);

    /// <summary>This frame's key edges, in order.</summary>
    public ReadOnlySpan<KeyEdge> KeyEdges => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame.Keys);

    /// <summary>The codepoints typed for this frame, in order.</summary>
    public ReadOnlySpan<int> Typed => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_frame.Typed);

    /// <summary>The wheel movement gathered for this frame.</summary>
    public Vector2 Wheel => _frame.Wheel;

    /// <summary>The mouse position at the last poll before this frame (window pixels, top-left origin).</summary>
    public Vector2 MousePosition => _frame.Mouse;

    /// <summary>
    /// Whether <paramref name="button"/> went down for this frame (however short the press was) inside the rectangle
    /// at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="width"/> by <paramref name="height"/> window
    /// pixels, where the mouse was when it went down.
    /// </summary>
    public bool WasPressedIn(MouseButton button, float x, float y, float width, float height)
    {
        ReadOnlySpan<ButtonEdge> edges = ButtonEdges;
        for (int i = 0; i < edges.Length; i++)
        {
            Vector2 at = edges[i].Position;
            if (edges[i].Button == button && edges[i].Down && at.X >= x && at.X < x + width && at.Y >= y && at.Y < y + height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads the window's state after one of its polls and adds what changed to the record being gathered.</summary>
    internal void Gather()
    {
        Buffer into = _gathering;
        Vector2 mouse = RaylibApi.GetMousePosition();
        into.Mouse = mouse;
        into.Wheel += RaylibApi.GetMouseWheelMoveV();
        bool leftEdge = false;
        for (int b = 0; b < ButtonCount; b++)
        {
            var button = (MouseButton)b;
            if (RaylibApi.IsMouseButtonPressed(button))
            {
                into.Buttons.Add(new ButtonEdge(button, true, mouse));
                if (button == MouseButton.Left)
                {
                    leftEdge = true;
                    _rawPressBalance--;
                }
            }

            if (RaylibApi.IsMouseButtonReleased(button))
            {
                into.Buttons.Add(new ButtonEdge(button, false, mouse));
                leftEdge |= button == MouseButton.Left;
            }
        }

        RestoreShortClick(into, mouse, leftEdge);

        // The press queue keeps a tap that went down and up within this poll: it is pressed and released at once.
        // A key is down in the window only after a press it queued, so the keys seen going down are the only ones
        // that can repeat or go up.
        for (int key = RaylibApi.GetKeyPressed(); key != 0; key = RaylibApi.GetKeyPressed())
        {
            if ((uint)key < KeyCodeLimit)
            {
                into.Keys.Add(new KeyEdge(key, true));
                _justPressed[key] = true;
                if (!_held.Contains(key))
                {
                    _held.Add(key);
                }
            }
        }

        for (int i = _held.Count - 1; i >= 0; i--)
        {
            int key = _held[i];
            var code = (KeyboardKey)key;
            bool justPressed = _justPressed[key];
            _justPressed[key] = false;
            if (!RaylibApi.IsKeyDown(code))
            {
                into.Keys.Add(new KeyEdge(key, false));
                _held.RemoveAt(i);
            }
            else if (!justPressed && RaylibApi.IsKeyPressedRepeat(code))
            {
                into.Keys.Add(new KeyEdge(key, true));
            }
        }

        for (int codepoint = RaylibApi.GetCharPressed(); codepoint != 0; codepoint = RaylibApi.GetCharPressed())
        {
            into.Typed.Add(codepoint);
        }
    }

    /// <summary>Starts watching the display's raw mouse buttons, where there is one (the window is open).</summary>
    internal void WatchRawButtons()
    {
        _rawButtons ??= X11ButtonWatch.TryOpen();
    }

    /// <summary>Stops watching the raw mouse buttons.</summary>
    internal void StopWatching()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
        _rawPressBalance = 0;
        _rawButtonDown = false;

        // A window opened later starts with nothing held and nothing gathered from this one.
        foreach (int key in _held)
        {
            _justPressed[key] = false;
        }

        _held.Clear();
        _gathering.Clear(Vector2.Zero);
        _frame.Clear(Vector2.Zero);
    }

    /// <summary>Makes the gathered record this frame's and starts gathering the next one.</summary>
    internal void BeginFrame()
    {
        (_frame, _gathering) = (_gathering, _frame);
        _gathering.Clear(_frame.Mouse);
    }

    /// <summary>
    /// A left click that went down and up before the window's poll shows in its raw presses only. The balance counts
    /// raw presses less the presses the window saw, whichever of the two arrived first; once a raw press is over (raw
    /// button up, window button up, no edge of its own this poll) with the balance above zero, it is restored as a
    /// press and a release where the mouse is. A quiet poll forgets a window press that had no raw twin.
    /// </summary>
    private void RestoreShortClick(Buffer into, Vector2 mouse, bool leftEdge)
    {
        if (_rawButtons is null)
        {
            return;
        }

        (int presses, int releases) = _rawButtons.Drain();
        if (!RaylibApi.IsCursorOnScreen())
        {
            _rawPressBalance = 0;
            return;
        }

        _rawPressBalance += presses;
        if (presses != releases)
        {
            _rawButtonDown = presses > releases;
        }

        bool settled = !leftEdge && !_rawButtonDown && !RaylibApi.IsMouseButtonDown(MouseButton.Left);
        if (!settled || (_rawPressBalance <= 0 && (presses != 0 || releases != 0)))
        {
            return;
        }

        if (_rawPressBalance > 0)
        {
            into.Buttons.Add(new ButtonEdge(MouseButton.Left, true, mouse));
            into.Buttons.Add(new ButtonEdge(MouseButton.Left, false, mouse));
        }

        _rawPressBalance = 0;
    }

    private sealed class Buffer
    {
        public readonly List<ButtonEdge> Buttons = new(8);
        public readonly List<KeyEdge> Keys = new(16);
        public readonly List<int> Typed = new(16);
        public Vector2 Wheel;
        public Vector2 Mouse;

        public void Clear(Vector2 mouse)
        {
            Buttons.Clear();
            Keys.Clear();
            Typed.Clear();
            Wheel = Vector2.Zero;
            Mouse = mouse;
        }
    }
}
