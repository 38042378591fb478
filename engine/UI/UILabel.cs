using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A rich-text label: text in a font family at a size (interface units), colour, alignment in its rectangle, wrap
/// or overflow, line spacing, and the tags of <see cref="RichText"/>. Glyphs are rasterised at the pixel size the
/// canvas scale asks for, so text stays sharp at every screen size. Codepoints the font lacks draw its fallback glyph.
/// </summary>
/// <remarks>Setting a different text rebuilds only this label's mesh (and the layout, when a group or fitter sizes it by its text).</remarks>
public sealed class UILabel : UIGraphic, IUILayoutSource
{
    private readonly List<UITextChar> _chars = new();
    private readonly List<Line> _lines = new();
    private string _text = string.Empty;
    private UIFontFamily? _font;
    private float _fontSize = 24f;
    private bool _bold;
    private UIAlignment _alignment = UIAlignment.UpperLeft;
    private UIHorizontalOverflow _horizontalOverflow = UIHorizontalOverflow.Wrap;
    private UIVerticalOverflow _verticalOverflow = UIVerticalOverflow.Truncate;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _parsed;
    private float _laidOutWidth = float.NaN;
    private float _laidOutScale = float.NaN;
    private int _visibleLines;

    /// <summary>The text, tags included; null is taken as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                ContentChanged();
            }
        }
    }

    /// <summary>The font family; <see cref="UIFontFamily.Default"/> when null.</summary>
    public UIFontFamily? Font { get => _font; set => Set(ref _font, value); }

    /// <summary>Size in interface units (clamped to 1..256).</summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, float.IsFinite(value) ? Math.Clamp(value, 1f, 256f) : 24f); }

    /// <summary>Whether the whole text is bold.</summary>
    public bool Bold { get => _bold; set => Set(ref _bold, value); }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public UIAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Wrapping of long lines.</summary>
    public UIHorizontalOverflow HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }

    /// <summary>Handling of lines below the rectangle.</summary>
    public UIVerticalOverflow VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f); }

    /// <summary>Whether tags are read (else shown as written).</summary>
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>Lines drawn at the last rebuild.</summary>
    public int LineCount => _visibleLines;

    /// <summary>The text without tags, as drawn (valid after a rebuild or a measure).</summary>
    public int VisibleCharacterCount => _chars.Count;

    /// <inheritdoc/>
    public override UITexture? MainTexture => null;

    /// <inheritdoc/>
    public Vector2 MinSize => Vector2.Zero;

    private UIFontFamily? Family => _font ?? UIFontFamily.Default;

    private float Scale => Rectangle.Canvas?.ScaleFactor ?? 1f;

    /// <inheritdoc/>
    public Vector2 GetPreferredSize(float width)
    {
        if (Family is null)
        {
            return Vector2.Zero;
        }

        float wrapWidth = _horizontalOverflow == UIHorizontalOverflow.Wrap ? width : float.PositiveInfinity;
        LayOut(float.PositiveInfinity);
        float preferredWidth = MaxLineWidth();
        LayOut(wrapWidth);
        return new Vector2(preferredWidth, TotalHeight(_lines.Count));
    }

    /// <summary>
    /// Where a caret before character <paramref name="index"/> (of the drawn characters; the count for the end) stands:
    /// the lower end of the caret in own space and its height. Valid after a rebuild.
    /// </summary>
    public (Vector2 Bottom, float Height) GetCaret(int index)
    {
        UIRect rect = Rectangle.Rect;
        if (_lines.Count == 0)
        {
            float h = _fontSize;
            float x = rect.XMin + (rect.Width * ((int)_alignment % 3) * 0.5f);
            float top = rect.YMax - ((rect.Height - h) * ((int)_alignment / 3) * 0.5f);
            return (new Vector2(x, top - h), h);
        }

        index = Math.Clamp(index, 0, _chars.Count);
        int line = index < _chars.Count ? _chars[index].Line : _lines.Count - 1;
        Line info = _lines[line];
        float caretX = info.X + (index < _chars.Count && _chars[index].Line == line
            ? _chars[index].X
            : (index > 0 ? _chars[index - 1].X + _chars[index - 1].Advance : 0f));
        return (new Vector2(caretX, info.Top - info.Height), info.Height);
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        UIFontFamily? family = Family;
        if (family is null)
        {
            return;
        }

        UIRect rect = GetPixelAdjustedRect();
        float wrapWidth = _horizontalOverflow == UIHorizontalOverflow.Wrap ? rect.Width : float.PositiveInfinity;
        LayOut(wrapWidth);

        // Lines that do not fit are dropped when truncating.
        _visibleLines = _lines.Count;
        if (_verticalOverflow == UIVerticalOverflow.Truncate)
        {
            while (_visibleLines > 0 && TotalHeight(_visibleLines) > rect.Height + 0.01f)
            {
                _visibleLines--;
            }
        }

        float blockHeight = TotalHeight(_visibleLines);
        float top = rect.YMax - ((rect.Height - blockHeight) * ((int)_alignment / 3) * 0.5f);
        float horizontal = ((int)_alignment % 3) * 0.5f;
        float scale = Scale;
        for (int l = 0; l < _lines.Count; l++)
        {
            Line line = _lines[l];
            line.Top = top;
            line.X = rect.XMin + ((rect.Width - line.Width) * horizontal);
            _lines[l] = line;
            top -= line.Height;
        }

        for (int i = 0; i < _chars.Count; i++)
        {
            UITextChar c = _chars[i];
            Line line = _lines[c.Line];
            float drawX = c.X + line.X;
            if (c.Line >= _visibleLines || c.Codepoint == '\n')
            {
                continue;
            }

            UIFont font = family.GetFont(c.Bold, PixelSize(c.Size, scale));
            UIGlyph glyph = font.GetGlyph(c.Codepoint);
            if (glyph.Width <= 0f || glyph.Height <= 0f)
            {
                continue;
            }

            float unit = c.Size / font.PixelSize;
            float baseline = line.Top - line.Ascent;
            float glyphTop = baseline + (font.Ascent * unit) - (glyph.OffsetY * unit);
            var min = new Vector2(drawX + (glyph.OffsetX * unit), glyphTop - (glyph.Height * unit));
            var max = new Vector2(min.X + (glyph.Width * unit), glyphTop);
            UIColor color = c.Color is { } tag ? tag with { A = tag.A * Color.A } : Color;
            mesh.BeginSegment(font.Atlas);
            mesh.AddQuad(min, max, glyph.UvMin, glyph.UvMax, color.ToRgba32());
        }
    }

    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>Reads the text (once per change) and breaks it into lines for <paramref name="width"/>; X is relative to the line start.</summary>
    private void LayOut(float width)
    {
        UIFontFamily? family = Family;
        if (family is null)
        {
            return;
        }

        if (!_parsed)
        {
            UIRichText.Parse(_text, _richText, _bold, _fontSize, _chars);
            _parsed = true;
            _laidOutWidth = float.NaN;
        }

        float scale = Scale;
        if (width == _laidOutWidth && scale == _laidOutScale)
        {
            return;
        }

        _laidOutWidth = width;
        _laidOutScale = scale;
        _lines.Clear();
        int lineStart = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < _chars.Count; i++)
        {
            UITextChar c = _chars[i];
            if (c.Codepoint == '\n')
            {
                c.X = x;
                c.Advance = 0f;
                c.Line = _lines.Count;
                _chars[i] = c;
                EndLine(lineStart, i + 1, family, scale);
                lineStart = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }

            UIFont font = family.GetFont(c.Bold, PixelSize(c.Size, scale));
            float advance = font.GetGlyph(c.Codepoint).Advance * (c.Size / font.PixelSize);
            if (x + advance > width + 0.01f && i > lineStart && c.Codepoint != ' ')
            {
                int breakAt = lastBreak >= lineStart ? lastBreak + 1 : i;
                EndLine(lineStart, breakAt, family, scale);
                lineStart = breakAt;
                lastBreak = -1;
                x = 0f;
                for (int j = breakAt; j < i; j++)
                {
                    UITextChar moved = _chars[j];
                    moved.X = x;
                    moved.Line = _lines.Count;
                    _chars[j] = moved;
                    x += moved.Advance;
                }
            }

            if (c.Codepoint == ' ')
            {
                lastBreak = i;
            }

            c.X = x;
            c.Advance = advance;
            c.Line = _lines.Count;
            _chars[i] = c;
            x += advance;
        }

        if (lineStart < _chars.Count || _chars.Count == 0 || _chars[^1].Codepoint == '\n')
        {
            EndLine(lineStart, _chars.Count, family, scale);
        }
    }

    private void EndLine(int start, int end, UIFontFamily family, float scale)
    {
        float width = 0f;
        float maxSize = start < end ? 0f : _fontSize;
        for (int i = start; i < end; i++)
        {
            UITextChar c = _chars[i];
            if (c.Codepoint != '\n')
            {
                width = MathF.Max(width, c.X + (c.Codepoint == ' ' ? 0f : c.Advance));
            }

            maxSize = MathF.Max(maxSize, c.Size);
        }

        if (maxSize <= 0f)
        {
            maxSize = _fontSize;
        }

        UIFont font = family.GetFont(_bold, PixelSize(maxSize, scale));
        float unit = maxSize / font.PixelSize;
        _lines.Add(new Line
        {
            Width = width,
            Height = font.LineHeight * unit * _lineSpacing,
            Ascent = font.Ascent * unit,
        });
    }

    private float MaxLineWidth()
    {
        float width = 0f;
        for (int i = 0; i < _lines.Count; i++)
        {
            width = MathF.Max(width, _lines[i].Width);
        }

        return width;
    }

    private float TotalHeight(int lines)
    {
        float height = 0f;
        for (int i = 0; i < lines && i < _lines.Count; i++)
        {
            height += _lines[i].Height;
        }

        return height;
    }

    private void ContentChanged()
    {
        _parsed = false;
        SetVerticesDirty();
        UIRectangle? rectangle = SceneObject.GetComponent<UIRectangle>();
        if (rectangle is not null && (rectangle.SizeFitter is not null || rectangle.ParentRectangle?.LayoutGroup is not null))
        {
            rectangle.MarkLayoutDirty();
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            ContentChanged();
        }
    }

    private struct Line
    {
        public float Width;
        public float Height;
        public float Ascent;
        public float Top;
        public float X;
    }
}
