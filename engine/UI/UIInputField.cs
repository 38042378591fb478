using System.Text;

namespace Tolvane.Engine.UI;

/// <summary>
/// A one-line text field. A press selects it (keyboard focus); while selected it takes typed text, filtered by
/// <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>, edits with backspace, delete, arrows, home and
/// end (shift extends the selection), submits on enter and reverts on escape. It shows its text through
/// <see cref="TextComponent"/> (tags shown as typed), the <see cref="Placeholder"/> while empty, and a blinking caret
/// and selection highlight drawn over the label.
/// </summary>
public sealed class UIInputField : UISelectable, IUIPointerClickHandler
{
    private const float BlinkPeriod = 1f;

    private string _text = string.Empty;
    private string _textAtFocus = string.Empty;
    private int _characterLimit;
    private int _caret;
    private int _anchor;
    private UILabel? _textComponent;
    private UIInputCaret? _caretGraphic;
    private float _blink;

    /// <summary>Raised with the text after every change.</summary>
    public UIEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (submit, escape or losing focus).</summary>
    public UIEvent<string> EndEdit { get; } = new();

    /// <summary>Raised with the text when enter is pressed.</summary>
    public UIEvent<string> Submit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public UILabel? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null)
            {
                value.RichText = false;
            }

            ShowText();
        }
    }

    /// <summary>Shown while the text is empty; optional.</summary>
    public UIGraphic? Placeholder { get; set; }

    /// <summary>Which characters are accepted.</summary>
    public UIContentType ContentType { get; set; }

    /// <summary>Most characters (text elements) kept; 0 or less for no limit. Lowering it cuts the text at once.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>The text; a longer text than the limit is cut at the limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Whether the field has the keyboard focus.</summary>
    public bool IsFocused => HasSelection;

    /// <summary>Caret position in characters (UTF-16 units) from the start.</summary>
    public int CaretPosition => _caret;

    /// <summary>Start of the selection (the caret is its other end).</summary>
    public int SelectionAnchorPosition => _anchor;

    /// <summary>Whether the caret is shown in its blink now.</summary>
    public bool CaretVisible => IsFocused && _blink < BlinkPeriod * 0.5f;

    /// <summary>Sets the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    /// <summary>Moves the caret (and collapses the selection) to <paramref name="position"/>, clamped.</summary>
    public void MoveCaret(int position, bool extendSelection = false)
    {
        _caret = Math.Clamp(position, 0, _text.Length);
        if (!extendSelection)
        {
            _anchor = _caret;
        }

        _blink = 0f;
        _caretGraphic?.SetVerticesDirty();
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        MoveCaret(_text.Length, extendSelection: true);
    }

    /// <inheritdoc/>
    public void OnPointerClick(UIPointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public override void OnSelect(UIEventSystem eventSystem)
    {
        if (!IsInteractable())
        {
            return;
        }

        base.OnSelect(eventSystem);
        _textAtFocus = _text;
        MoveCaret(_text.Length);
        EnsureCaretGraphic();
    }

    /// <inheritdoc/>
    public override void OnDeselect(UIEventSystem eventSystem)
    {
        bool was = HasSelection;
        base.OnDeselect(eventSystem);
        _caretGraphic?.SetVerticesDirty();
        if (was)
        {
            EndEdit.Invoke(_text);
        }
    }

    /// <inheritdoc/>
    public override void OnUpdateSelected(UIEventSystem eventSystem)
    {
        if (!IsInteractable())
        {
            return;
        }

        UIKeyboard keys = eventSystem.Keyboard;
        bool shift = keys.Shift;
        if (keys.WasPressed(UIKey.Enter) || keys.WasPressed(UIKey.KeypadEnter))
        {
            Submit.Invoke(_text);
            eventSystem.SetSelected(null);
            return;
        }

        if (keys.WasPressed(UIKey.Escape))
        {
            SetText(_textAtFocus, notify: true);
            eventSystem.SetSelected(null);
            return;
        }

        if (keys.WasPressed(UIKey.Backspace))
        {
            if (!DeleteSelection() && _caret > 0)
            {
                int from = PreviousBoundary(_caret);
                Replace(from, _caret, string.Empty);
            }
        }

        if (keys.WasPressed(UIKey.Delete))
        {
            if (!DeleteSelection() && _caret < _text.Length)
            {
                Replace(_caret, NextBoundary(_caret), string.Empty);
            }
        }

        if (keys.WasPressed(UIKey.Left))
        {
            MoveCaret(!shift && _anchor != _caret ? Math.Min(_anchor, _caret) : PreviousBoundary(_caret), shift);
        }

        if (keys.WasPressed(UIKey.Right))
        {
            MoveCaret(!shift && _anchor != _caret ? Math.Max(_anchor, _caret) : NextBoundary(_caret), shift);
        }

        if (keys.WasPressed(UIKey.Home))
        {
            MoveCaret(0, shift);
        }

        if (keys.WasPressed(UIKey.End))
        {
            MoveCaret(_text.Length, shift);
        }

        if (keys.TypedText.Length > 0)
        {
            Insert(keys.TypedText);
        }
    }

    /// <summary>Inserts text at the caret (replacing the selection), as typing does: filtered and cut at the limit.</summary>
    public void Insert(string typed)
    {
        var accepted = new StringBuilder(typed.Length);
        int selectionStart = Math.Min(_anchor, _caret);
        int selectionEnd = Math.Max(_anchor, _caret);
        string before = _text[..selectionStart];
        string after = _text[selectionEnd..];
        foreach (Rune rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }

            string candidate = before + accepted + after;
            if (!Accepts(rune, candidate, before.Length + accepted.Length))
            {
                continue;
            }

            if (_characterLimit > 0 && CountElements(candidate) >= _characterLimit)
            {
                break;
            }

            accepted.Append(rune.ToString());
        }

        if (accepted.Length > 0 || selectionStart != selectionEnd)
        {
            Replace(selectionStart, selectionEnd, accepted.ToString());
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsFocused)
        {
            return;
        }

        bool shown = CaretVisible;
        _blink = (_blink + (Runtime?.Time.UnscaledDeltaTime ?? 0f)) % BlinkPeriod;
        if (shown != CaretVisible)
        {
            _caretGraphic?.SetVerticesDirty();
        }
    }

    private bool DeleteSelection()
    {
        if (_anchor == _caret)
        {
            return false;
        }

        Replace(Math.Min(_anchor, _caret), Math.Max(_anchor, _caret), string.Empty);
        return true;
    }

    private void Replace(int from, int to, string with)
    {
        string next = _text[..from] + with + _text[to..];
        SetText(next, notify: true);
        MoveCaret(Math.Min(from + with.Length, _text.Length));
    }

    private bool Accepts(Rune rune, string text, int at) => ContentType switch
    {
        UIContentType.IntegerNumber => Rune.IsDigit(rune) || (rune.Value == '-' && at == 0 && !text.Contains('-')),
        UIContentType.DecimalNumber => Rune.IsDigit(rune) || (rune.Value == '-' && at == 0 && !text.Contains('-')) || (rune.Value == '.' && !text.Contains('.')),
        UIContentType.Alphanumeric => Rune.IsLetterOrDigit(rune),
        UIContentType.Name => Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_',
        _ => true,
    };

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (_characterLimit > 0)
        {
            value = CutToElements(value, _characterLimit);
        }

        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        ShowText();
        if (notify)
        {
            ValueChanged.Invoke(_text);
        }
    }

    private void ShowText()
    {
        if (_textComponent is not null)
        {
            _textComponent.Text = ContentType == UIContentType.Password ? new string('*', CountElements(_text)) : _text;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }

        _caretGraphic?.SetVerticesDirty();
    }

    private void EnsureCaretGraphic()
    {
        if (_caretGraphic is not null || _textComponent is null)
        {
            return;
        }

        var caretObject = new SceneObject("Caret", _textComponent.Transform);
        UIRectangle rect = caretObject.AddComponent<UIRectangle>();
        rect.Stretch();
        rect.Pivot = _textComponent.Rectangle.Pivot;
        _caretGraphic = caretObject.AddComponent<UIInputCaret>();
        _caretGraphic.Field = this;
        _caretGraphic.Label = _textComponent;
        _caretGraphic.RaycastTarget = false;
    }

    private int PreviousBoundary(int index) => index >= 2 && char.IsLowSurrogate(_text[index - 1]) && char.IsHighSurrogate(_text[index - 2]) ? index - 2 : Math.Max(0, index - 1);

    private int NextBoundary(int index) => index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]) ? index + 2 : Math.Min(_text.Length, index + 1);

    private static int CountElements(string text)
    {
        int count = 0;
        foreach (Rune _ in text.EnumerateRunes())
        {
            count++;
        }

        return count;
    }

    private static string CutToElements(string text, int limit)
    {
        int count = 0;
        int at = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (count == limit)
            {
                return text[..at];
            }

            count++;
            at += rune.Utf16SequenceLength;
        }

        return text;
    }

    /// <summary>Caret position as an index into the drawn characters (codepoints), for the label.</summary>
    internal int DrawnIndex(int utf16Index)
    {
        int count = 0;
        for (int i = 0; i < utf16Index && i < _text.Length; i++)
        {
            if (!char.IsLowSurrogate(_text[i]))
            {
                count++;
            }
        }

        return count;
    }
}
