/*
 * Builds a fixed widget tree under one scene object and keeps the canvas and caption for the
 * benchmarks to drive. The constructor makes a masked grid list, fills it with rows of panel, icon
 * and label, then adds the caption beside the list. Afterwards only ChangeCaption alters the tree,
 * by assigning a different text, so the cost of one changed label can be compared with an idle
 * canvas.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Bench.UI;

/// <summary>
/// A canvas of 300 widgets for 1280 x 720: 100 rows in a vertical layout, each a sliced panel, a label with tags
/// and an icon, inside a masked list, plus a caption label that the "one label changed" case rewrites each frame.
/// </summary>
internal sealed class UIBenchCanvas
{
    /// <summary>
    /// Each row holds three widgets (panel image, icon image, label), so 100 rows give 300, with
    /// the caption on top of that.
    /// </summary>
    public const int Rows = 100;

    private readonly string[] _captions = { "<b>ХР</b> 10 / 20", "<b>ХР</b> 11 / 20" };
    /// <summary>
    /// Starts at 0 while the constructor shows text 0, so the first ChangeCaption picks index 1,
    /// the next 0, and so on. Each call thus assigns a text unlike the current one, and the low bit
    /// keeps alternating even if the counter overflows.
    /// </summary>
    private int _frame;

    public UIBenchCanvas(Scene scene, UISpriteLibrary sprites, UIFontFamily fonts)
    {
        Root = new SceneObject("Bench Canvas", scene);
        Canvas = Root.AddComponent<UICanvas>();
        Root.AddComponent<UICanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);

        UIRectangle list = Add("List", Canvas.Rectangle);
        list.AnchorMin = Vector2.Zero;
        list.AnchorMax = Vector2.One;
        // With stretched anchors this is added to the parent's size: 1280 x 720 becomes 1240 x
        // 600.
        list.SizeDelta = new Vector2(-40f, -120f);
        list.AnchoredPosition = new Vector2(0f, -40f);
        list.SceneObject.AddComponent<UIRectMask>();
        UIGridLayoutGroup grid = list.SceneObject.AddComponent<UIGridLayoutGroup>();
        // Five cells with four gaps take 5 * 240 + 4 * 8 = 1232 of the 1240 units of width.
        grid.CellSize = new Vector2(240f, 52f);
        grid.Spacing = new Vector2(8f, 6f);

        for (int i = 0; i < Rows; i++)
        {
            UIRectangle row = Add("Row " + i, list);
            UIImage panel = row.SceneObject.AddComponent<UIImage>();
            panel.Sprite = sprites.Get(UISpriteFactory.Panel);
            panel.Type = UIImageType.Sliced;
            panel.Color = new UIColor(0.2f, 0.25f, 0.35f);

            UIRectangle icon = Add("Icon", row);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
            icon.Pivot = new Vector2(0f, 0.5f);
            icon.AnchoredPosition = new Vector2(8f, 0f);
            icon.SizeDelta = new Vector2(36f, 36f);
            icon.SceneObject.AddComponent<UIImage>().Sprite = sprites.Get(UISpriteFactory.Circle);

            UIRectangle text = Add("Label", row);
            text.AnchorMin = Vector2.Zero;
            text.AnchorMax = Vector2.One;
            // Leaves 240 - 60 = 180 units for the text in a 240-wide cell; the icon ends at 8 + 36
            // = 44.
            text.SizeDelta = new Vector2(-60f, 0f);
            text.AnchoredPosition = new Vector2(26f, 0f);
            UILabel label = text.SceneObject.AddComponent<UILabel>();
            label.Font = fonts;
            label.FontSize = 20f;
            label.Alignment = UIAlignment.MiddleLeft;
            label.Text = $"Отряд <color=#ffcc00>{i}</color> <b>ready</b>";
        }

        // Parented to the canvas, not the list, so neither the grid nor the mask applies to it.
        UIRectangle caption = Add("Caption", Canvas.Rectangle);
        caption.AnchorMin = caption.AnchorMax = new Vector2(0f, 1f);
        caption.Pivot = new Vector2(0f, 1f);
        caption.AnchoredPosition = new Vector2(20f, -10f);
        caption.SizeDelta = new Vector2(400f, 40f);
        Caption = caption.SceneObject.AddComponent<UILabel>();
        Caption.Font = fonts;
        Caption.FontSize = 28f;
        Caption.Text = _captions[0];
    }

    public SceneObject Root { get; }

    public UICanvas Canvas { get; }

    public UILabel Caption { get; }

    /// <summary>Rewrites the caption with the other of two prepared texts (no formatting per frame).</summary>
    public void ChangeCaption() => Caption.Text = _captions[++_frame & 1];

    private static UIRectangle Add(string name, UIRectangle parent)
    {
        var node = new SceneObject(name, parent.Transform);
        return node.AddComponent<UIRectangle>();
    }
}
