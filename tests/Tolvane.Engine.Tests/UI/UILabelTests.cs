/*
 * Checks text elements from markup to mesh: the rich text parser alone, then wrapping, truncation
 * and alignment of a label, glyph lookup in the font, and what a text change costs the canvas.
 * Parser tests fill a list of characters directly, whereas label tests go through UITestBed and
 * Rebuild. Expected sizes come from the box font, in which a regular glyph at size 10 is 6 units
 * wide and a line is 10 high.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UILabelTests
{
    // The box font: every glyph 0.6 of the size wide (bold 0.7), lines the size high.
    [Theory]
    [InlineData("plain", "plain", false)]
    [InlineData("<b>bold</b> end", "bold end", true)]
    [InlineData("<color=#ff0000>red</color>", "red", false)]
    [InlineData("<color=red>red</color>", "red", false)]
    [InlineData("<size=20>big</size>", "big", false)]
    [InlineData("<b><color=#00ff0080><size=12>nested</size></color></b>", "nested", true)]
    [InlineData("<wave>unknown</wave>", "<wave>unknown</wave>", false)]
    [InlineData("<color=#zz>broken</color>", "<color=#zz>broken</color>", false)]
    [InlineData("close </b> alone", "close </b> alone", false)]
    [InlineData("open <b never", "open <b never", false)]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", false)]
    public void RichText_ReadsKnownTags_AndShowsOthersAsWritten(string text, string shown, bool firstBold)
    {
        // A tag that is unknown, malformed or unclosed stays in the output as text, and so does a
        // closing tag whose opening was not accepted, as in the "#zz" case. Eight-digit colours
        // are accepted as well as six-digit and named ones.
        var chars = new List<UITextChar>();
        UIRichText.Parse(text, richText: true, baseBold: false, baseSize: 10f, chars);

        var drawn = new System.Text.StringBuilder();
        foreach (UITextChar c in chars)
        {
            // Characters are stored as codepoints, so they are turned back into strings before
            // comparing.
            drawn.Append(char.ConvertFromUtf32(c.Codepoint));
        }

        Assert.Equal(shown, drawn.ToString());
        Assert.Equal(firstBold, chars[0].Bold);
    }

    /// <summary>
    /// The tags vanish from the list, so indices 0 to 3 are a, b, c and d. The inner size tag keeps
    /// the outer colour, and closing both tags restores the base size of 10 and a null colour,
    /// meaning that no tag set one.
    /// </summary>
    [Fact]
    public void RichText_CarriesColourAndSizePerCharacter()
    {
        var chars = new List<UITextChar>();
        UIRichText.Parse("a<color=#00ff00>b<size=30>c</size></color>d", true, false, 10f, chars);

        Assert.Null(chars[0].Color);
        Assert.Equal(new UIColor(0f, 1f, 0f), chars[1].Color);
        Assert.Equal(30f, chars[2].Size);
        Assert.Equal(new UIColor(0f, 1f, 0f), chars[2].Color);
        Assert.Null(chars[3].Color);
        Assert.Equal(10f, chars[3].Size);
    }

    [Fact]
    public void Wrap_BreaksBetweenWords_AndTruncateDropsLinesThatDoNotFit()
    {
        var bed = new UITestBed(400, 200);
        // 6 units a glyph at size 10: "aaaa bbbb cccc" needs 84 units; 60 wide holds 10 glyphs.
        UILabel label = bed.AddLabel("label", "aaaa bbbb cccc", size: new Vector2(60f, 15f));

        bed.Rebuild();

        // Wrapping yields "aaaa bbbb" and "cccc", but two lines need 20 units of height and 15 are
        // given, so the count reflects the lines that are kept.
        Assert.Equal(1, label.LineCount);
        Assert.Equal(new Vector2(84f, 10f), label.GetPreferredSize(float.PositiveInfinity));
        // The preferred width is the unwrapped one; the height follows the wrap at the given width.
        Assert.Equal(new Vector2(84f, 20f), label.GetPreferredSize(60f));

        // The second line does not fit the 15-unit height: only the eight glyphs of "aaaa bbbb" are drawn.
        Assert.Equal(8 * 4, label.Mesh.VertexCount);
    }

    /// <summary>
    /// The text block is 5 x 6 = 30 wide and 10 high inside 100 x 100, leaving 70 and 90 units
    /// free. Centring takes half of each, hence 35 and 45.
    /// </summary>
    [Theory]
    [InlineData(UIAlignment.UpperLeft, 0f, 90f)]
    [InlineData(UIAlignment.MiddleCenter, 35f, 45f)]
    [InlineData(UIAlignment.LowerRight, 70f, 0f)]
    public void Alignment_PlacesTheBlockInTheRectangle(UIAlignment alignment, float x, float y)
    {
        var bed = new UITestBed(400, 200);
        UILabel label = bed.AddLabel("label", "abcde", size: new Vector2(100f, 100f));
        label.Alignment = alignment;

        bed.Rebuild();

        UIRect r = label.Rectangle.Rect;
        // The first vertex is the lower-left corner of the first glyph; subtracting the
        // rectangle's position makes it relative to the label.
        Vector2 lowerLeft = label.Mesh.Positions[0] - r.Position;
        Assert.Equal(x, lowerLeft.X, 3);
        Assert.Equal(y, lowerLeft.Y, 3);
    }

    [Fact]
    public void MissingCodepoint_DrawsTheFallbackGlyph_AndCyrillicIsItsOwn()
    {
        UIFont font = new UIBoxFontLoader().Load(false, 10);

        Assert.True(font.HasGlyph('Х'));
        Assert.True(font.HasGlyph('Р'));
        Assert.False(font.HasGlyph(0x4E2D));
        // A lookup for a codepoint the font lacks returns the question mark's glyph, not null.
        Assert.Equal('?', font.GetGlyph(0x4E2D).Codepoint);
    }

    [Fact]
    public void TextChange_RebuildsOnlyThatLabel_AndNoLayoutWhenNothingSizesByIt()
    {
        var bed = new UITestBed(400, 200);
        UILabel changing = bed.AddLabel("hp", "ХР 10 / 20");
        for (int i = 0; i < 10; i++)
        {
            bed.AddLabel("other" + i, "still");
        }

        bed.Rebuild();
        // The counters are running totals, so they are read after the first rebuild has settled
        // and compared as differences.
        long meshes = bed.Canvas.MeshRebuildCount, layouts = bed.Canvas.LayoutPassCount;

        bed.Rebuild();
        Assert.Equal(meshes, bed.Canvas.MeshRebuildCount);

        changing.Text = "ХР 11 / 20";
        bed.Rebuild();
        Assert.Equal(meshes + 1, bed.Canvas.MeshRebuildCount);
        // No layout group or size fitter depends on this label, so new text costs one mesh and no
        // layout pass.
        Assert.Equal(layouts, bed.Canvas.LayoutPassCount);
    }
}
