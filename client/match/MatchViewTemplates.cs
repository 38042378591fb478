using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client;

/// <summary>The templates the match view needs beyond the visuals and the battle windows.</summary>
public static class MatchViewTemplates
{
    /// <summary>Every template of this list.</summary>
    public static IReadOnlyList<Template> BuildAll(UISpriteLibrary sprites) => [SpawnPointTimeout(sprites)];

    /// <summary>
    /// A spawn point's countdown, which the capture timers switch to a filling ring with the squad's icon: a round
    /// plate, a label with the seconds left, a radial filler and an icon.
    /// </summary>
    public static Template SpawnPointTimeout(UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        SceneObject root = UIBuild.Root("spawnpointtimeout", out UIRectangle rect);
        rect.SizeDelta = new Vector2(44f, 44f);
        UIBuild.Image(UIBuild.Stretched(root, "Plate"), sprites.Get(UISpriteFactory.Circle), new UIColor(0.08f, 0.09f, 0.12f, 0.8f));
        SlicedImageFiller filler = UIBuild.Bar(root, "Fill", sprites, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(44f, 6f), new UIColor(0.4f, 1f, 0.55f));
        UIImage icon = UIBuild.Image(UIBuild.Fixed(root, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f)), null, UIColor.White);
        UILabel label = UIBuild.Label(UIBuild.Stretched(root, "Timeout"), "0", 22f, UIColor.White, UIAlignment.MiddleCenter, bold: true);
        SpawnPointTimeoutWidget widget = root.AddComponent<SpawnPointTimeoutWidget>();
        widget.RectTransform = rect;
        widget.Timeout = label;
        widget.ImageFiller = filler;
        widget.Icon = icon;
        filler.SceneObject.SetActive(false);
        icon.SceneObject.SetActive(false);
        return new Template("spawnpointtimeout", root);
    }
}
