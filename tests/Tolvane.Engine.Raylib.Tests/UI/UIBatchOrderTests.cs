/*
 * Checks that UIBatchOrder groups elements by texture without changing what is seen. The test
 * builds a canvas of three panel and text rows plus a late cover, rebuilds it, asks for the order
 * and turns the returned indexes into names to compare.
 */
using System.Numerics;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.Tests.UI;

public sealed class UIBatchOrderTests
{
    /// <summary>
    /// Two different textures, so each change between panel and text would break a batch.
    /// </summary>
    private static readonly UITexture PanelTexture = UITexture.FromNative("panels", 4, 4, 101);
    private static readonly UITexture TextTexture = UITexture.FromNative("text", 4, 4, 202);

    [Fact]
    public void RowsOfPanelAndText_SendAllPanelsThenAllTexts_KeepingEveryOverlapInOrder()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("batch");
        var root = new SceneObject("Canvas", scene);
        UICanvas canvas = root.AddComponent<UICanvas>();
        var screen = new UIScreen();
        screen.SetSize(400, 400);
        canvas.Screen = screen;
        for (int row = 0; row < 3; row++)
        {
            // Rows are 100 apart and elements 80 high, so rows never overlap and their panels may
            // move ahead of other rows' texts.
            UIRawImage panel = Raw(root.Transform, "panel" + row, new Vector2(0f, row * 100f), PanelTexture);
            Raw(panel.Transform, "text" + row, Vector2.Zero, TextTexture);
        }

        // A panel drawn last over the first row's text must stay on top of it.
        Raw(root.Transform, "cover", new Vector2(0f, 0f), PanelTexture);
        canvas.Rebuild();

        var order = new UIBatchOrder(new UIRaylibTextures());
        string[] names = Names(canvas, order.Get(canvas));

        // The cover shares the panels' texture but overlaps text0, so it may not join them and
        // stays last.
        Assert.Equal(new[] { "Canvas", "panel0", "panel1", "panel2", "text0", "text1", "text2", "cover" }, names);
    }

    private static UIRawImage Raw(Transform parent, string name, Vector2 at, UITexture texture)
    {
        var node = new SceneObject(name, parent);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(80f, 80f);
        UIRawImage raw = node.AddComponent<UIRawImage>();
        raw.Texture = texture;
        return raw;
    }

    private static string[] Names(UICanvas canvas, ReadOnlySpan<int> order)
    {
        var names = new string[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            // The order holds indexes into canvas.Elements, not the elements themselves.
            names[i] = canvas.Elements[order[i]].SceneObject.Name;
        }

        return names;
    }
}
