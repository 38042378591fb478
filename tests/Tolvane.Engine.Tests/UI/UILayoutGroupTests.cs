/*
 * Checks how layout groups place and size their children: a row, a column, a grid, and a row that
 * a size fitter shrinks to its content. Each container sits at the canvas origin with pivot zero,
 * so world rectangles read directly as offsets from its lower-left corner. Children state their
 * wishes through layout elements or label text, Rebuild runs the layout, and the asserts compare
 * positions worked out by hand.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UILayoutGroupTests
{
    // A 300 x 100 row, padding 10 left, 20 right, 5 top, 15 bottom, spacing 6, three children with preferred widths 40, 60, 20.
    [Theory]
    [InlineData(true, true, new[] { 10f, 102f, 214f }, new[] { 86f, 106f, 66f })]
    [InlineData(true, false, new[] { 10f, 56f, 122f }, new[] { 40f, 60f, 20f })]
    [InlineData(false, false, new[] { 10f, 66f, 172f }, new[] { 50f, 100f, 30f })]
    public void HorizontalGroup_PlacesChildrenWithPaddingSpacingAndExpansion(bool controlWidth, bool expandWidth, float[] xs, float[] widths)
    {
        // The room for children is 300 - 10 - 20 - 2 x 6 = 258. Preferred widths sum to 120, so
        // with expansion the spare 138 is split into 46 each: 86, 106 and 66. The next child
        // starts at 10 + 86 + 6 = 102. Without expansion the preferred widths stand.
        var bed = new UITestBed(400, 200);
        UIRectangle row = bed.Add("row", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(300f, 100f));
        UIHorizontalLayoutGroup group = row.SceneObject.AddComponent<UIHorizontalLayoutGroup>();
        group.Padding = new UIPadding(10f, 20f, 5f, 15f);
        group.Spacing = 6f;
        group.ChildControlWidth = controlWidth;
        group.ChildForceExpandWidth = expandWidth;
        var children = new UIRectangle[3];
        float[] preferred = { 40f, 60f, 20f };
        // Widths the children have before layout. They survive only in the case where the group
        // does not control width, and the group then still spaces the children by them.
        float[] own = { 50f, 100f, 30f };
        for (int i = 0; i < 3; i++)
        {
            children[i] = bed.Add("c" + i, row, size: new Vector2(own[i], 10f));
            children[i].SceneObject.AddComponent<UILayoutElement>().PreferredWidth = preferred[i];
        }

        bed.Rebuild();

        for (int i = 0; i < 3; i++)
        {
            UIRect r = UITestBed.Rounded(children[i].WorldRect);
            Assert.Equal(xs[i], r.X, 2);
            Assert.Equal(widths[i], r.Width, 2);

            // Heights are controlled and expanded: the padded height, from the bottom padding up.
            Assert.Equal(15f, r.Y, 2);
            Assert.Equal(80f, r.Height, 2);
        }
    }

    [Fact]
    public void VerticalGroup_StacksTopDown_FlexibleChildTakesTheRest()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle column = bed.Add("column", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(100f, 200f));
        UIVerticalLayoutGroup group = column.SceneObject.AddComponent<UIVerticalLayoutGroup>();
        group.Spacing = 10f;
        // With forced expansion off, spare height goes by the children's flexible values, so "top"
        // stays at its preferred 30.
        group.ChildForceExpandHeight = false;
        UIRectangle top = bed.Add("top", column);
        top.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = 30f;
        UIRectangle fill = bed.Add("fill", column);
        UILayoutElement fillElement = fill.SceneObject.AddComponent<UILayoutElement>();
        fillElement.PreferredHeight = 20f;
        fillElement.FlexibleHeight = 1f;
        // Ignored by the layout: it keeps its 7 x 7 size and uses up neither height nor spacing.
        UIRectangle skipped = bed.Add("skipped", column, size: new Vector2(7f, 7f));
        skipped.SceneObject.AddComponent<UILayoutElement>().IgnoreLayout = true;

        bed.Rebuild();

        // The first child hangs from the top, at 200 - 30 = 170.
        Assert.Equal(new UIRect(0, 170, 100, 30), UITestBed.Rounded(top.WorldRect));
        // Preferred heights and one gap use 30 + 20 + 10 = 60 of 200. The spare 140 goes to the
        // one flexible child, making it 160 high.
        Assert.Equal(new UIRect(0, 0, 100, 160), UITestBed.Rounded(fill.WorldRect));
        Assert.Equal(new Vector2(7f, 7f), skipped.Rect.Size);
    }

    [Fact]
    public void GridGroup_FillsRowsFromUpperLeft_FittingColumnsToWidth()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle grid = bed.Add("grid", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero, size: new Vector2(100f, 100f));
        UIGridLayoutGroup group = grid.SceneObject.AddComponent<UIGridLayoutGroup>();
        // Three columns need 3 x 30 + 2 x 5 = 100, exactly the grid's width, so an exact fit must
        // still count as fitting. The fourth cell wraps.
        group.CellSize = new Vector2(30f, 20f);
        group.Spacing = new Vector2(5f, 5f);
        var cells = new UIRectangle[4];
        for (int i = 0; i < 4; i++)
        {
            cells[i] = bed.Add("cell" + i, grid);
        }

        bed.Rebuild();

        Assert.Equal(new UIRect(0, 80, 30, 20), cells[0].WorldRect);
        Assert.Equal(new UIRect(35, 80, 30, 20), cells[1].WorldRect);
        Assert.Equal(new UIRect(70, 80, 30, 20), cells[2].WorldRect);
        // The second row lies one cell and one gap lower: 80 - 5 - 20 = 55.
        Assert.Equal(new UIRect(0, 55, 30, 20), cells[3].WorldRect);
    }

    [Fact]
    public void ContentSizeFitter_SizesGroupToItsChildren_AndFollowsLabelText()
    {
        var bed = new UITestBed(400, 200);
        UIRectangle row = bed.Add("row", anchorMin: Vector2.Zero, anchorMax: Vector2.Zero, pivot: Vector2.Zero);
        UIHorizontalLayoutGroup group = row.SceneObject.AddComponent<UIHorizontalLayoutGroup>();
        group.Padding = UIPadding.All(2f);
        group.Spacing = 4f;
        UIContentSizeFitter fitter = row.SceneObject.AddComponent<UIContentSizeFitter>();
        fitter.HorizontalFit = UIFitMode.PreferredSize;
        fitter.VerticalFit = UIFitMode.PreferredSize;
        UILabel label = bed.AddLabel("label", "abcd", row);
        UIRectangle icon = bed.Add("icon", row);
        UILayoutElement iconSize = icon.SceneObject.AddComponent<UILayoutElement>();
        iconSize.PreferredWidth = 10f;
        iconSize.PreferredHeight = 12f;

        bed.Rebuild();
        // The label is 4 x 6 = 24 wide and 10 high. Widths add up with padding and spacing to 42,
        // while the height follows the taller child, the 12-unit icon, giving 16.
        Assert.Equal(new Vector2(2f + 24f + 4f + 10f + 2f, 2f + 12f + 2f), row.Rect.Size);

        // Four more glyphs add 24 units. Here the text change has to reach the layout, since the
        // row's width depends on the label.
        label.Text = "abcdefgh";
        bed.Rebuild();
        Assert.Equal(2f + 48f + 4f + 10f + 2f, row.Rect.Width, 3);
    }
}
