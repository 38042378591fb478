/*
 * Builds one canvas that shows the widgets side by side, with fixed positions and contents that
 * tests can rely on. The constructor does all the work: it creates the canvas and scaler, then a
 * background panel, then the widgets as its children through the Image and Label helpers.
 * Interactive components are added to the object of the image that draws them and are then linked
 * to their parts. Widgets that tests need to reach are kept in properties.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Raylib.Tests.UI;

/// <summary>A canvas with one of each widget, laid out for 1280 x 720, for the pixel tests and for people to look at.</summary>
internal sealed class UIFixtureCanvas
{
    public static readonly UIColor Red = new(1f, 0f, 0f);
    public static readonly UIColor Panel = UIColor.FromBytes(40, 48, 66);

    public UIFixtureCanvas(Scene scene, UISpriteLibrary sprites)
    {
        Root = new SceneObject("Fixture Canvas", scene);
        Canvas = Root.AddComponent<UICanvas>();
        UICanvasScaler scaler = Root.AddComponent<UICanvasScaler>();
        // At 1280 x 720 the scale is 1, so the positions below are in pixels; at other sizes width
        // and height weigh equally.
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        scaler.MatchWidthOrHeight = 0.5f;
        // Must be set before the first call to Image, which looks up its sprites here.
        Sprites = sprites;

        // Leaves a margin of 20 on each side. Children are placed from this panel's lower left
        // corner, so a child at (40, 600) stands at (60, 620) on the canvas.
        UIImage back = Image("Background", Canvas.Rectangle, new Vector2(20f, 20f), new Vector2(1240f, 680f), UISpriteFactory.Panel, Panel);
        back.Type = UIImageType.Sliced;

        Label("Title", back.Rectangle, new Vector2(40f, 600f), new Vector2(1160f, 60f), "<b>Tolvane</b> — интерфейс <color=#ffcc00>UI</color> <size=20>small</size> <wave>as written</wave>", 40f);

        UIImage hpPanel = Image("Hp Panel", back.Rectangle, new Vector2(40f, 480f), new Vector2(420f, 90f), UISpriteFactory.Panel, UIColor.FromBytes(16, 18, 26));
        hpPanel.Type = UIImageType.Sliced;
        HpLabel = Label("Hp", hpPanel.Rectangle, new Vector2(20f, 10f), new Vector2(380f, 70f), "ХР 10 / 20", 56f);
        HpLabel.Alignment = UIAlignment.MiddleLeft;

        UIImage hpBar = Image("Hp Bar", back.Rectangle, new Vector2(40f, 440f), new Vector2(420f, 24f), UISpriteFactory.White, UIColor.FromBytes(60, 200, 90));
        hpBar.Type = UIImageType.Filled;
        hpBar.FillMethod = UIFillMethod.Horizontal;
        // Half full, to agree with the 10 / 20 in the label above: 210 of the bar's 420 units are
        // drawn.
        hpBar.FillAmount = 0.5f;

        UIImage buttonImage = Image("Button", back.Rectangle, new Vector2(40f, 340f), new Vector2(240f, 70f), UISpriteFactory.Panel, UIColor.FromBytes(52, 140, 220));
        buttonImage.Type = UIImageType.Sliced;
        // The button sits on the image's own object, and its target graphic is that same image.
        Button = buttonImage.SceneObject.AddComponent<UIButton>();
        Button.TargetGraphic = buttonImage;
        UILabel buttonLabel = Label("Text", buttonImage.Rectangle, Vector2.Zero, new Vector2(240f, 70f), "<b>Играть</b>", 32f);
        buttonLabel.Alignment = UIAlignment.MiddleCenter;

        UIImage toggleBox = Image("Toggle", back.Rectangle, new Vector2(320f, 350f), new Vector2(50f, 50f), UISpriteFactory.Panel, UIColor.White);
        toggleBox.Type = UIImageType.Sliced;
        // An inset of 5 on each side centres the 40 unit mark in the 50 unit box.
        UIImage check = Image("Check", toggleBox.Rectangle, new Vector2(5f, 5f), new Vector2(40f, 40f), UISpriteFactory.Check, UIColor.FromBytes(30, 120, 60));
        UIToggle toggle = toggleBox.SceneObject.AddComponent<UIToggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        Label("Toggle Label", back.Rectangle, new Vector2(385f, 350f), new Vector2(200f, 50f), "Звук", 28f).Alignment = UIAlignment.MiddleLeft;

        UIImage sliderBack = Image("Slider", back.Rectangle, new Vector2(40f, 270f), new Vector2(420f, 20f), UISpriteFactory.Bar, UIColor.FromBytes(90, 96, 110));
        sliderBack.Type = UIImageType.Sliced;
        // A size of zero makes Image stretch the anchors over the parent, which leaves the slider
        // free to set how much of the bar is filled.
        UIImage sliderFill = Image("Fill", sliderBack.Rectangle, Vector2.Zero, Vector2.Zero, UISpriteFactory.Bar, UIColor.FromBytes(255, 190, 40));
        sliderFill.Type = UIImageType.Sliced;
        UIImage handle = Image("Handle", sliderBack.Rectangle, Vector2.Zero, Vector2.Zero, UISpriteFactory.Circle, UIColor.White);
        // With stretched anchors SizeDelta is added to the parent's size, so on a bar 20 high the
        // 16 makes the handle 36 high, as tall as the 36 given for its width.
        handle.Rectangle.SizeDelta = new Vector2(36f, 16f);
        UISlider slider = sliderBack.SceneObject.AddComponent<UISlider>();
        slider.FillRect = sliderFill.Rectangle;
        slider.HandleRect = handle.Rectangle;
        sliderFill.Rectangle.SizeDelta = Vector2.Zero;
        // Set once the fill and the handle are linked, so that both can take up the value.
        slider.Value = 0.6f;

        UIImage fieldBack = Image("Input", back.Rectangle, new Vector2(40f, 180f), new Vector2(420f, 56f), UISpriteFactory.Panel, UIColor.FromBytes(230, 232, 240));
        fieldBack.Type = UIImageType.Sliced;
        Field = fieldBack.SceneObject.AddComponent<UIInputField>();
        UILabel fieldText = Label("Text", fieldBack.Rectangle, new Vector2(14f, 0f), new Vector2(392f, 56f), string.Empty, 28f);
        fieldText.Color = UIColor.FromBytes(20, 22, 30);
        fieldText.Alignment = UIAlignment.MiddleLeft;
        Field.TextComponent = fieldText;
        Field.CharacterLimit = 10;
        // The text comes last, when the label and the limit are in place; its 7 characters fit the
        // limit of 10.
        Field.Text = "Игрок_1";

        UIImage dropBack = Image("DropDown", back.Rectangle, new Vector2(40f, 100f), new Vector2(420f, 56f), UISpriteFactory.Panel, UIColor.FromBytes(70, 76, 96));
        dropBack.Type = UIImageType.Sliced;
        DropDown = dropBack.SceneObject.AddComponent<UIDropDown>();
        DropDown.ListSprite = sprites.Get(UISpriteFactory.Panel);
        DropDown.CaptionText = Label("Caption", dropBack.Rectangle, new Vector2(14f, 0f), new Vector2(392f, 56f), string.Empty, 26f);
        DropDown.CaptionText.Alignment = UIAlignment.MiddleLeft;
        DropDown.Options.Add(new UIDropDownOption("Режим: соло"));
        DropDown.Options.Add(new UIDropDownOption("Режим: отряды"));
        // The options were added straight to the list and the caption was created empty, so the
        // shown text has to be refreshed by hand.
        DropDown.RefreshShownValue();

        // Scroll view: a red content far larger than its masked viewport.
        UIImage viewport = Image("Viewport", back.Rectangle, new Vector2(560f, 100f), new Vector2(300f, 200f), null, UIColor.FromBytes(10, 10, 10));
        viewport.SceneObject.AddComponent<UIRectMask>();
        Viewport = viewport.Rectangle;
        // The pattern only gives the new scroll view a name inside the expression, so that it can
        // be passed on to AddContent.
        UIRawImage content = viewport.SceneObject.AddComponent<UIScrollView>() is { } scroll
            ? AddContent(scroll, viewport.Rectangle)
            : null!;
        Content = content.Rectangle;

        UIImage radial = Image("Cooldown", back.Rectangle, new Vector2(920f, 440f), new Vector2(120f, 120f), UISpriteFactory.Circle, UIColor.FromBytes(255, 120, 60));
        radial.Type = UIImageType.Filled;
        radial.FillMethod = UIFillMethod.Radial360;
        radial.FillOrigin = 2;
        radial.FillAmount = 0.7f;
        Image("Ring", back.Rectangle, new Vector2(1080f, 440f), new Vector2(120f, 120f), UISpriteFactory.Ring, UIColor.White);
        Image("Joystick", back.Rectangle, new Vector2(920f, 100f), new Vector2(220f, 220f), UISpriteFactory.JoystickBase, UIColor.White);
        // The stick shares its centre with the base: 985 + 45 and 920 + 110 are both 1030, and 165
        // + 45 and 100 + 110 are both 210.
        Image("Stick", back.Rectangle, new Vector2(985f, 165f), new Vector2(90f, 90f), UISpriteFactory.JoystickStick, UIColor.FromBytes(220, 220, 230));
        Image("Left", back.Rectangle, new Vector2(920f, 340f), new Vector2(64f, 64f), UISpriteFactory.ArrowLeft, UIColor.White);
        Image("Right", back.Rectangle, new Vector2(1000f, 340f), new Vector2(64f, 64f), UISpriteFactory.ArrowRight, UIColor.White);
        Image("Cross", back.Rectangle, new Vector2(1080f, 340f), new Vector2(64f, 64f), UISpriteFactory.Cross, UIColor.FromBytes(230, 80, 80));
        // Puts accented Latin, Cyrillic, a numero sign and a Chinese character into one label, so
        // that missing glyphs show up.
        Label("Latin", back.Rectangle, new Vector2(560f, 330f), new Vector2(340f, 90f), "Ærø Łódź Ÿ — «Ёжик» №5 中", 26f);
    }

    public SceneObject Root { get; }

    public UICanvas Canvas { get; }

    public UISpriteLibrary Sprites { get; }

    public UILabel HpLabel { get; }

    public UIButton Button { get; }

    public UIInputField Field { get; }

    public UIDropDown DropDown { get; }

    public UIRectangle Viewport { get; }

    public UIRectangle Content { get; }

    /// <summary>
    /// Creates the scrolled content and links it and the viewport to the scroll view. At 600 x 600
    /// in a 300 x 200 viewport it overflows by 300 across and 400 down, so red seen outside the
    /// viewport means the mask has failed.
    /// </summary>
    private static UIRawImage AddContent(UIScrollView scroll, UIRectangle viewport)
    {
        var node = new SceneObject("Content", viewport.Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        // Anchors and pivot are all at the top left, so the content starts at the viewport's upper
        // left corner and overflows to the right and downwards.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(600f, 600f);
        // One white pixel stretched over the rectangle and tinted by Color gives an even red.
        var texture = new UITexture("content", 1, 1);
        texture.SetPixel(0, 0, UIColor.White);
        texture.Apply();
        UIRawImage raw = node.AddComponent<UIRawImage>();
        raw.Texture = texture;
        raw.Color = Red;
        scroll.Content = rect;
        scroll.Viewport = viewport;
        return raw;
    }

    /// <summary>
    /// Places an image by its lower left corner, measured from that of its parent. A null sprite is
    /// allowed and leaves Sprite null.
    /// </summary>
    private UIImage Image(string name, UIRectangle parent, Vector2 position, Vector2 size, string? sprite, UIColor color)
    {
        var node = new SceneObject(name, parent.Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = Vector2.Zero;
        // A size of exactly zero means fill the parent: the anchors then span it from corner to
        // corner. Any other size pins both anchors to the lower left.
        rect.AnchorMax = size == Vector2.Zero ? Vector2.One : Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        UIImage image = node.AddComponent<UIImage>();
        image.Sprite = sprite is null ? null : Sprites.Get(sprite);
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Places text the same way as Image, but without the stretching case: a size of zero here
    /// stays zero.
    /// </summary>
    private static UILabel Label(string name, UIRectangle parent, Vector2 position, Vector2 size, string text, float fontSize)
    {
        var node = new SceneObject(name, parent.Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        UILabel label = node.AddComponent<UILabel>();
        // Labels take no pointer hits, so a click on the button's text reaches the button beneath
        // it.
        label.RaycastTarget = false;
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }
}
