namespace Tolvane.Engine.UI;

/// <summary>
/// Keyboard state for one frame: keys held, pressed and released this frame, and text typed this frame. The window
/// fills it at the start of each frame (<see cref="BeginFrame"/> then the setters); tests do the same. Key codes are
/// the window's (printable keys use their upper-case ASCII code, as <see cref="UIKey"/> lists).
/// </summary>
public sealed class UIKeyboard
{
    private readonly HashSet<int> _held = new();
    private readonly HashSet<int> _pressed = new();
    private readonly HashSet<int> _released = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Whether the key is held now.</summary>
    public bool IsHeld(int key) => _held.Contains(key);

    /// <summary>Whether the key went down this frame (auto-repeats count as presses).</summary>
    public bool WasPressed(int key) => _pressed.Contains(key);

    /// <summary>Whether the key went up this frame.</summary>
    public bool WasReleased(int key) => _released.Contains(key);

    /// <summary>Whether either shift key is held.</summary>
    public bool Shift => IsHeld(UIKey.LeftShift) || IsHeld(UIKey.RightShift);

    /// <summary>Forgets the previous frame's presses, releases and typed text; held keys stay.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _typed.Clear();
        TypedText = string.Empty;
    }

    /// <summary>Records a key going down (or repeating).</summary>
    public void Press(int key)
    {
        _held.Add(key);
        _pressed.Add(key);
    }

    /// <summary>Records a key going up.</summary>
    public void Release(int key)
    {
        if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    /// <summary>Records typed text (one codepoint or more).</summary>
    public void Type(string text)
    {
        _typed.Append(text);
        TypedText = _typed.ToString();
    }

    /// <summary>Records one typed codepoint.</summary>
    public void Type(int codepoint)
    {
        if (System.Text.Rune.IsValid(codepoint))
        {
            _typed.Append(new System.Text.Rune(codepoint).ToString());
            TypedText = _typed.ToString();
        }
    }
}
