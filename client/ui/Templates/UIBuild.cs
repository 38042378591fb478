/*
 * Builds the scene objects and components that window templates are made of. Rect creates a child
 * object with a placed rectangle, and Fixed and Stretched narrow it to a single anchor point or to
 * the parent's whole area. Image and Label then put a graphic on such a rectangle, and Bar and
 * Button chain these steps into complete widgets. The class holds no state, so a caller keeps hold
 * of what it built through the returned component or the parent. StyleButtons has to run after the
 * buttons exist, because it finds them by searching below a root.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.UI;

/// <summary>Small helpers the window templates are built with.</summary>
internal static class UIBuild
{
    public static SceneObject Root(string name, out UIRectangle rect)
    {
        var root = new SceneObject(name);
        rect = root.AddComponent<UIRectangle>();
        rect.Stretch();
        return root;
    }

    public static UIRectangle Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name, parent.Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Both anchors get the same point, so the parent's size adds nothing to the rectangle: size is
    /// its real size and position its offset from that point.
    /// </summary>
    public static UIRectangle Fixed(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        Rect(parent, name, anchor, anchor, pivot, position, size);

    public static UIRectangle Stretched(SceneObject parent, string name)
    {
        // Anchors on opposite corners with a zero size delta make the rectangle match its parent
        // and follow it when the parent is resized.
        UIRectangle rect = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }

    public static UIImage Image(UIRectangle rect, UISprite? sprite, UIColor color, bool sliced = false, bool raycast = false)
    {
        UIImage image = rect.SceneObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Type = sliced ? UIImageType.Sliced : UIImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static UILabel Label(UIRectangle rect, string text, float size, UIColor color, UIAlignment alignment = UIAlignment.MiddleCenter, bool bold = false)
    {
        UILabel label = rect.SceneObject.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        // Labels stay out of pointer hits, so the text lying over a button does not take the press
        // from the button's own image.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A filled bar: a dark sliced back and a coloured sliced fill over it.</summary>
    public static SlicedImageFiller Bar(SceneObject parent, string name, UISpriteLibrary sprites, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, UIColor fill)
    {
        UIRectangle back = Fixed(parent, name, anchor, pivot, position, size);
        Image(back, sprites.Get(UISpriteFactory.Bar), new UIColor(0.08f, 0.09f, 0.12f, 0.85f), sliced: true);
        // The fill is a child of the back, so it covers exactly the back's area and moves with it.
        UIRectangle front = Stretched(back.SceneObject, "Fill");
        Image(front, sprites.Get(UISpriteFactory.Bar), fill, sliced: true);
        return front.SceneObject.AddComponent<SlicedImageFiller>();
    }

    /// <summary>Styles the buttons of every template in <paramref name="templates"/> (see the overload for one root).</summary>
    public static void StyleButtons(IEnumerable<Template> templates, ButtonStyle style)
    {
        foreach (Template template in templates)
        {
            StyleButtons(template.Root, style);
        }
    }

    /// <summary>
    /// Gives every window button under <paramref name="root"/> a style component over <paramref name="style"/> and
    /// applies its <see cref="StyleLibrary.DefaultButton"/> entry to the template, so clones carry that colour block.
    /// </summary>
    public static void StyleButtons(SceneObject root, ButtonStyle style)
    {
        var buttons = new List<UniversalButtonWidget>();
        root.GetComponentsInChildren(true, buttons);
        foreach (UniversalButtonWidget button in buttons)
        {
            // A button that already has a style component keeps it, so a second run over the same
            // root adds no duplicate and does not replace a style set earlier.
            if (button.ButtonStyle is not null)
            {
                continue;
            }

            ButtonStyleComponent component = button.SceneObject.AddComponent<ButtonStyleComponent>();
            // Button and Style are set before ApplyStyle, which is passed only the entry to apply
            // and not the button or the style it belongs to.
            component.Button = button;
            component.Style = style;
            component.ApplyStyle(StyleLibrary.DefaultButton);
            button.ButtonStyle = component;
        }
    }

    public static UniversalButtonWidget Button(SceneObject parent, string name, UISpriteLibrary sprites, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, UIColor color, float fontSize = 22f)
    {
        UIRectangle rect = Fixed(parent, name, anchor, pivot, position, size);
        // The panel image takes raycasts, unlike the default of Image, because it is both the area
        // that receives the press and the graphic the button tints.
        UIImage image = Image(rect, sprites.Get(UISpriteFactory.Panel), color, sliced: true, raycast: true);
        UniversalButtonWidget button = rect.SceneObject.AddComponent<UniversalButtonWidget>();
        button.TargetGraphic = image;
        // An empty text creates no label child and leaves button.Text unassigned, so code that
        // changes the caption later must allow for a button without one.
        if (text.Length > 0)
        {
            UIRectangle labelRect = Stretched(rect.SceneObject, "Label");
            button.Text = Label(labelRect, text, fontSize, UIColor.White, bold: true);
        }

        return button;
    }
}
