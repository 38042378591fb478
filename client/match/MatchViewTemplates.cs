using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client;

/// <summary>The templates the match view needs beyond the visuals and the battle windows.</summary>
public static class MatchViewTemplates
{
    /// <summary>Every template of this list.</summary>
    public static IReadOnlyList<Template> BuildAll(UISpriteLibrary sprites) => [SpawnPointTimeout(sprites)];

    /// <summary>Colour of the capture progress ring.</summary>
    public static readonly UIColor CaptureColor = new(0.4f, 1f, 0.55f);

    /// <summary>
    /// A spawn point's countdown, which the capture timers switch to a filling ring with the squad's icon: a round
    /// plate, a label with the seconds left, a faint full track, the progress ring filling clockwise from the top
    /// around it, and the icon in the middle.
    /// </summary>
    public static Template SpawnPointTimeout(UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        SceneObject root = UIBuild.Root("spawnpointtimeout", out UIRectangle rect);
        rect.SizeDelta = new Vector2(56f, 56f);
        UIBuild.Image(UIBuild.Stretched(root, "Plate"), sprites.Get(UISpriteFactory.Circle), new UIColor(0.08f, 0.09f, 0.12f, 0.8f));

        // The ring and the icon only show once the widget is a capture timer.
        UIRectangle track = UIBuild.Stretched(root, "Track");
        ImageOf<ImageMesh>(track, sprites.Get(UISpriteFactory.ThickRing), CaptureColor with { A = 0.25f });
        UIRectangle fill = UIBuild.Stretched(root, "Fill");
        ImageMesh ring = ImageOf<ImageMesh>(fill, sprites.Get(UISpriteFactory.ThickRing), CaptureColor);
        ring.Type = UIImageType.Filled;
        ring.FillMethod = UIFillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        ring.FillAmount = 0f;
        SlicedImageFiller filler = fill.SceneObject.AddComponent<SlicedImageFiller>();
        UIRectangle iconRect = UIBuild.Fixed(root, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        ImageMesh icon = ImageOf<ImageMesh>(iconRect, sprites.Get(UISpriteFactory.Circle), UIColor.White);
        icon.PreserveAspect = true;
        UILabel label = UIBuild.Label(UIBuild.Stretched(root, "Timeout"), "0", 22f, UIColor.White, UIAlignment.MiddleCenter, bold: true);
        SpawnPointTimeoutWidget widget = root.AddComponent<SpawnPointTimeoutWidget>();
        widget.RectTransform = rect;
        widget.Timeout = label;
        widget.ImageFiller = filler;
        widget.Icon = icon;
        widget.Track = track.SceneObject;
        track.SceneObject.SetActive(false);
        filler.SceneObject.SetActive(false);
        icon.SceneObject.SetActive(false);
        return new Template("spawnpointtimeout", root);
    }

    private static T ImageOf<T>(UIRectangle rect, UISprite? sprite, UIColor color)
        where T : UIImage, new()
    {
        T image = rect.SceneObject.AddComponent<T>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
