using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>The pieces the lobby's templates share: colours, the dimming shade, panels, bound texts, buttons and fields.</summary>
internal static class LobbyBuild
{
    public static readonly UIColor Backdrop = UIColor.FromBytes(20, 26, 40);
    // Opaque: a popup must hide the lobby under it (the shade behind it only dims the rest).
    public static readonly UIColor Panel = new(0.10f, 0.12f, 0.17f, 1f);
    public static readonly UIColor PanelLight = UIColor.FromBytes(36, 44, 62);
    public static readonly UIColor Muted = UIColor.FromBytes(176, 186, 206);
    public static readonly UIColor Gold = UIColor.FromBytes(240, 196, 64);
    public static readonly UIColor Blue = UIColor.FromBytes(46, 96, 170);
    public static readonly UIColor Orange = UIColor.FromBytes(232, 128, 36);
    public static readonly UIColor Green = UIColor.FromBytes(60, 170, 96);
    public static readonly UIColor Red = UIColor.FromBytes(190, 58, 52);
    public static readonly UIColor FieldBack = UIColor.FromBytes(230, 232, 240);
    public static readonly UIColor FieldText = UIColor.FromBytes(20, 22, 30);

    public static readonly Vector2 Centre = new(0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>A window root with the widget and the view model its bindings point to.</summary>
    public static SceneObject WindowRoot<TWidget>(string name, out TWidget widget, out ProxyViewModelSetter proxy)
        where TWidget : SceneComponent, new()
    {
        SceneObject root = Root(name, out _);
        widget = root.AddComponent<TWidget>();
        proxy = root.AddComponent<ProxyViewModelSetter>();
        return root;
    }

    /// <summary>A full-screen dark shade that also keeps presses from reaching the windows below.</summary>
    public static void Shade(SceneObject root, UISpriteLibrary sprites, float alpha = 0.6f) =>
        Image(Stretched(root, "Shade"), sprites.Get(UISpriteFactory.White), new UIColor(0f, 0f, 0f, alpha), raycast: true);

    public static UIRectangle PanelAt(SceneObject parent, string name, UISpriteLibrary sprites, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, UIColor color)
    {
        UIRectangle panel = Fixed(parent, name, anchor, pivot, position, size);
        Image(panel, sprites.Get(UISpriteFactory.Panel), color, sliced: true, raycast: true);
        return panel;
    }

    /// <summary>A label at a place of its parent.</summary>
    public static UILabel Caption(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize, UIColor color, UIAlignment alignment = UIAlignment.MiddleCenter, bool bold = false) =>
        Label(Fixed(parent, name, anchor, pivot, position, size), text, fontSize, color, alignment, bold);

    /// <summary>Shows the string property at <paramref name="path"/> in <paramref name="label"/>.</summary>
    public static UILabel Text(UILabel label, ProxyViewModelSetter proxy, string path)
    {
        label.SceneObject.AddComponent<TextApplicator>().Source = new StringBinding(proxy, new NameId(path));
        return label;
    }

    /// <summary>Fires the event at <paramref name="path"/> on every click of <paramref name="button"/>.</summary>
    public static UniversalButtonWidget Command(UniversalButtonWidget button, ProxyViewModelSetter proxy, string path)
    {
        button.SceneObject.AddComponent<ButtonCommand>().Target = new EventBinding(proxy, new NameId(path));
        return button;
    }

    /// <summary>A button at a place of its parent that fires the event at <paramref name="path"/>.</summary>
    public static UniversalButtonWidget EventButton(SceneObject parent, string name, UISpriteLibrary sprites, ProxyViewModelSetter proxy, string path, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, UIColor color, float fontSize = 24f) =>
        Command(Button(parent, name, sprites, anchor, pivot, position, size, text, color, fontSize), proxy, path);

    /// <summary>A close button with a cross in a panel's upper right corner.</summary>
    public static UniversalButtonWidget CloseButton(SceneObject panel, UISpriteLibrary sprites, ProxyViewModelSetter proxy, string path)
    {
        UniversalButtonWidget close = EventButton(panel, "Close", sprites, proxy, path, Vector2.One, Vector2.One, new Vector2(-12f, -12f), new Vector2(48f, 48f), string.Empty, Red);
        Image(Stretched(close.SceneObject, "Cross"), sprites.Get(UISpriteFactory.Cross), UIColor.White);
        return close;
    }

    /// <summary>A text input field; with a <paramref name="path"/> its text and the string property follow each other keystroke by keystroke.</summary>
    public static UIInputField Field(SceneObject parent, string name, UISpriteLibrary sprites, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, int characterLimit, ProxyViewModelSetter? proxy = null, string? path = null, UIContentType contentType = UIContentType.Standard)
    {
        UIRectangle back = Fixed(parent, name, anchor, pivot, position, size);
        Image(back, sprites.Get(UISpriteFactory.Panel), FieldBack, sliced: true, raycast: true);
        UIInputField field = back.SceneObject.AddComponent<UIInputField>();
        UIRectangle textRect = Rect(back.SceneObject, "Text", Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-28f, 0f));
        field.TextComponent = Label(textRect, string.Empty, size.Y * 0.5f, FieldText, UIAlignment.MiddleLeft);
        field.CharacterLimit = characterLimit;
        field.ContentType = contentType;
        if (proxy is not null && path is not null)
        {
            InputFieldBound bound = back.SceneObject.AddComponent<InputFieldBound>();
            bound.Source = new StringBinding(proxy, new NameId(path));
            bound.ChangeOnEdit = true;
        }

        return field;
    }

    /// <summary>A drop-down list with its caption.</summary>
    public static UIDropDown DropDown(SceneObject parent, string name, UISpriteLibrary sprites, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        UIRectangle back = Fixed(parent, name, anchor, pivot, position, size);
        Image(back, sprites.Get(UISpriteFactory.Panel), PanelLight, sliced: true, raycast: true);
        UIDropDown list = back.SceneObject.AddComponent<UIDropDown>();
        list.ListSprite = sprites.Get(UISpriteFactory.Panel);
        list.ItemHeight = size.Y;
        UIRectangle caption = Rect(back.SceneObject, "Caption", Vector2.Zero, Vector2.One, Centre, new Vector2(-10f, 0f), new Vector2(-48f, 0f));
        list.CaptionText = Label(caption, string.Empty, size.Y * 0.45f, UIColor.White, UIAlignment.MiddleLeft);
        Image(Fixed(back.SceneObject, "Arrow", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(28f, 28f)), sprites.Get(UISpriteFactory.ArrowRight), Muted);
        return list;
    }
}
