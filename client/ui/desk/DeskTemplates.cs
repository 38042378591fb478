/*
 * Builds the scene trees of the consent and support windows in code. Each builder makes a root
 * with its widget and view-model proxy, lays a centred panel on it, and binds labels and buttons
 * through that proxy to the path constants of the matching window class. A path used here must be
 * one that class requires, or the text or press does not reach it.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;
using static Tolvane.Client.UI.LobbyBuild;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>
/// The windows the desktop stand-ins of the outside services show in place of the services' own screens: the
/// data-protection agreement and the note that support is not available. Laid out for 1280x720 on the UI root's canvas.
/// </summary>
public static class DeskTemplates
{
    /// <summary>The text the help desk's stand-in shows.</summary>
    public const string SupportUnavailableText = "Support is not available in this version of the game.";

    public static IReadOnlyList<Template> BuildAll(UISpriteLibrary sprites) => [Consent(sprites), SupportUnavailable(sprites)];

    public static Template Consent(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("consentwindow", out ConsentWidget _, out ProxyViewModelSetter proxy);
        Image(Stretched(root, "Backdrop"), sprites.Get(UISpriteFactory.White), Backdrop, raycast: true);
        // Offsets count from the panel's edges: the text ends 442 below the top and the 68-high
        // buttons begin at 464, leaving 22 between them.
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(840f, 560f), Panel);
        Text(Caption(panel.SceneObject, "Title", Top, Top, new Vector2(0f, -24f), new Vector2(760f, 52f), "Data protection", 34f, UIColor.White, bold: true), proxy, ConsentWindow.TitlePath);
        // Starts empty because SetAgreement supplies the text through the binding; rich text is
        // switched on for its bold tags.
        UILabel body = Caption(panel.SceneObject, "Text", Top, Top, new Vector2(0f, -92f), new Vector2(760f, 350f), string.Empty, 20f, Muted, UIAlignment.UpperLeft);
        body.RichText = true;
        body.LineSpacing = 1.1f;
        Text(body, proxy, ConsentWindow.TextPath);
        // With its pivot at the lower right, Decline spans -256 to -16 from the centre; Accept
        // mirrors it from 16 to 256.
        EventButton(panel.SceneObject, "Decline", sprites, proxy, ConsentWindow.DeclineEvent, Bottom, new Vector2(1f, 0f), new Vector2(-16f, 28f), new Vector2(240f, 68f), "Decline", Red);
        EventButton(panel.SceneObject, "Accept", sprites, proxy, ConsentWindow.AcceptEvent, Bottom, Vector2.Zero, new Vector2(16f, 28f), new Vector2(240f, 68f), "Accept", Green);
        return new Template("consentwindow", root);
    }

    public static Template SupportUnavailable(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("supportunavailable", out SupportUnavailableWidget _, out ProxyViewModelSetter proxy);
        Shade(root, sprites);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(560f, 280f), Panel);
        // At 440 wide in a 560 panel the title ends at 500, exactly where the 48-wide corner
        // button, inset by 12, begins.
        Caption(panel.SceneObject, "Title", Top, Top, new Vector2(0f, -24f), new Vector2(440f, 50f), "Support", 34f, UIColor.White, bold: true);
        Caption(panel.SceneObject, "Text", Top, Top, new Vector2(0f, -86f), new Vector2(480f, 80f), SupportUnavailableText, 24f, Muted);
        // This button and the corner cross fire the same event, so the window needs only one Close
        // message.
        EventButton(panel.SceneObject, "Ok", sprites, proxy, SupportUnavailableWindow.CloseEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(220f, 64f), "Close", Blue);
        CloseButton(panel.SceneObject, sprites, proxy, SupportUnavailableWindow.CloseEvent);
        return new Template("supportunavailable", root);
    }
}
