/*
 * Builds the scene trees of the lobby windows in code and wraps them in templates. A builder
 * starts with WindowRoot, which hands back the root object, the window's widget and the proxy that
 * bindings go through. It then hangs panels, captions and buttons on that root, binding them by
 * the path constants of the matching window class, so template and window meet only in those
 * strings. Parts the lobby window must reach directly, such as the tooltip and the hero cards, are
 * stored in widget fields instead. The Heroes table feeds both the carousel and the hero popup,
 * which refer to a hero by its index there.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;
using static Tolvane.Client.UI.LobbyBuild;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>
/// The lobby, its four popups, the search screen and the debug start menu, laid out for 1280x720 on the UI root's
/// canvas (which scales with the screen). Everything anchors to an edge or the centre, so at 800x600 the corners
/// move in and nothing overlaps. Each is a template named after its template id.
/// </summary>
public static class LobbyTemplates
{
    /// <summary>The hero cards in carousel order: the title and the line under it.</summary>
    private static readonly (string Name, string Role, UIColor Color)[] Heroes =
    [
        ("Warden", "Holds the line", UIColor.FromBytes(70, 130, 220)),
        ("Ranger", "Strikes from afar", UIColor.FromBytes(70, 180, 110)),
        ("???", "A hero yet to come", UIColor.FromBytes(150, 96, 200)),
    ];

    /// <summary>Every template of the lobby and the debug start menu; with <paramref name="styles"/>, their buttons take the shipped button style.</summary>
    public static IReadOnlyList<Template> BuildAll(UISpriteLibrary sprites, StyleLibrary? styles = null)
    {
        // The start menu and the desk templates are built elsewhere and join the same array, so
        // the styling below reaches them as well.
        Template[] templates =
        [
            Lobby(sprites), RenamePopup(sprites), SettingsSideBar(sprites), Advices(sprites), HeroInfoPopup(sprites),
            GameSearchScreen(sprites), StartMenuTemplate.Build(sprites), .. DeskTemplates.BuildAll(sprites),
        ];
        // Styling runs once over the finished array, so a template added above is covered without
        // a call of its own. With no style library the buttons stay as the builders made them.
        if (styles is not null)
        {
            StyleButtons(templates, styles.Button);
        }

        return templates;
    }

    /// <summary>
    /// The home screen. The widget fields filled along the way are what LobbyWindow works on later:
    /// the tooltip it toggles, the survey button it shows or hides and the cards it turns.
    /// </summary>
    public static Template Lobby(UISpriteLibrary sprites)
    {
        // The id given here is repeated in the Template constructor at the end; keep the two equal
        // when renaming.
        SceneObject root = WindowRoot("lobby", out LobbyWidget widget, out ProxyViewModelSetter proxy);
        Image(Stretched(root, "Backdrop"), sprites.Get(UISpriteFactory.White), Backdrop);

        // The player: name with the rename button, level badge (opens the tooltip) and the progress bar.
        UIRectangle player = PanelAt(root, "Player", sprites, TopLeft, TopLeft, new Vector2(24f, -24f), new Vector2(470f, 128f), Panel);
        // The badge gets an empty caption of its own because the label added next is bound to the
        // level text. It ends at x = 114 (14 + 100), which leaves 16 units before the name and the
        // bar at 130.
        UniversalButtonWidget badge = EventButton(player.SceneObject, "Level", sprites, proxy, LobbyWindow.PlayerInfoEvent, Left, Left, new Vector2(14f, 0f), new Vector2(100f, 100f), string.Empty, Gold);
        Text(Label(Stretched(badge.SceneObject, "Text"), "LVL 1", 26f, UIColor.FromBytes(40, 30, 8), bold: true), proxy, LobbyWindow.PlayerLevelPath);
        // The name box ends at x = 330 and the Rename button begins at 336 (470 - 14 - 120), so
        // neither can grow without moving the other.
        Text(Caption(player.SceneObject, "Name", TopLeft, TopLeft, new Vector2(130f, -14f), new Vector2(200f, 52f), "Player", 34f, UIColor.White, UIAlignment.MiddleLeft, bold: true), proxy, LobbyWindow.PlayerNamePath);
        EventButton(player.SceneObject, "Rename", sprites, proxy, LobbyWindow.RenameEvent, Vector2.One, Vector2.One, new Vector2(-14f, -16f), new Vector2(120f, 48f), "Rename", Blue, 20f);
        SceneObject barParent = player.SceneObject;
        SlicedImageFiller bar = Bar(barParent, "Progress", sprites, TopLeft, TopLeft, new Vector2(130f, -84f), new Vector2(326f, 24f), Gold);
        // The fill follows a float that LobbyWindow.UpdatePlayerData computes as experience into
        // the level divided by the level's span.
        bar.SceneObject.AddComponent<SlicedImageFillerApplicator>().Source = new ValueBinding(proxy, new NameId(LobbyWindow.PlayerLevelProgressPath), PropertyType.Float);

        // The player panel ends 152 units below the top edge (24 + 128), so the tooltip at 160
        // sits 8 units under it.
        UIRectangle tip = PanelAt(root, "ToolTip", sprites, TopLeft, TopLeft, new Vector2(24f, -160f), new Vector2(300f, 100f), PanelLight);
        Text(Caption(tip.SceneObject, "Level", TopLeft, TopLeft, new Vector2(18f, -10f), new Vector2(264f, 40f), "LEVEL 1", 26f, Gold, UIAlignment.MiddleLeft, bold: true), proxy, LobbyWindow.TooltipLevelPath);
        // The preset text has the form LobbyTexts.TooltipExp gives for no experience and no next
        // level, where the span of 0 is raised to 1.
        Text(Caption(tip.SceneObject, "Exp", TopLeft, TopLeft, new Vector2(18f, -52f), new Vector2(264f, 38f), "ХР 0 / 1", 24f, UIColor.White, UIAlignment.MiddleLeft), proxy, LobbyWindow.TooltipExpPath);
        // Starts closed; LobbyWindow.ShowToolTip flips the active state, so the first press of the
        // badge opens it.
        tip.SceneObject.SetActive(false);
        widget.ToolTip = tip.SceneObject;

        // Settings, tips and the survey along the upper right.
        EventButton(root, "Settings", sprites, proxy, LobbyWindow.SettingsEvent, Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(150f, 64f), "Settings", Blue);
        // The row is laid out from the right edge with 16 units between buttons: Settings ends at
        // 174 (24 + 150), so Tips starts at 190; Tips ends at 310, so Survey starts at 326.
        EventButton(root, "Tips", sprites, proxy, LobbyWindow.TipsEvent, Vector2.One, Vector2.One, new Vector2(-190f, -24f), new Vector2(120f, 64f), "Tips", Blue);
        UniversalButtonWidget survey = EventButton(root, "Survey", sprites, proxy, LobbyWindow.SurveyEvent, Vector2.One, Vector2.One, new Vector2(-326f, -24f), new Vector2(130f, 64f), "Survey", Green);
        // Hidden until LobbyWindow applies the survey flag. As the leftmost button of the row it
        // leaves no gap when it is absent.
        survey.SceneObject.SetActive(false);
        widget.Survey = survey.SceneObject;

        // The hero carousel in the middle, with its arrows.
        UIRectangle stage = Fixed(root, "Carousel", Centre, Centre, Vector2.Zero, new Vector2(360f, 380f));
        // Card i shows Heroes[i], and the same index later travels with the hero information
        // message, so the order must be kept.
        var cards = new CarouselMovingAnimation?[Heroes.Length];
        for (int i = 0; i < Heroes.Length; i++)
        {
            cards[i] = HeroCard(stage.SceneObject, sprites, proxy, i);
        }

        widget.CarouselMovingAnimation = cards;
        // Must be the card at index 0: when the lobby shows, LobbyWindow reveals this card and
        // sets its selected index to 0.
        widget.DefaultCarouselMovingAnimation = cards[0];
        // The arrows are placed 260 units either side of the centre. With half a width of 42 their
        // inner edges lie at 218, clear of the 360-wide stage, which reaches 180.
        UniversalButtonWidget left = EventButton(root, "Left", sprites, proxy, LobbyWindow.LeftEvent, Centre, Centre, new Vector2(-260f, 0f), new Vector2(84f, 84f), string.Empty, Blue);
        Image(Stretched(left.SceneObject, "Arrow"), sprites.Get(UISpriteFactory.ArrowLeft), UIColor.White);
        UniversalButtonWidget right = EventButton(root, "Right", sprites, proxy, LobbyWindow.RightEvent, Centre, Centre, new Vector2(260f, 0f), new Vector2(84f, 84f), string.Empty, Blue);
        Image(Stretched(right.SceneObject, "Arrow"), sprites.Get(UISpriteFactory.ArrowRight), UIColor.White);

        EventButton(root, "Battle", sprites, proxy, LobbyWindow.BattleEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(380f, 96f), "BATTLE", Orange, 44f);
        return new Template("lobby", root);
    }

    /// <summary>
    /// Builds one carousel card. The cards share the same centred place and size on the stage, and
    /// LobbyWindow decides through the returned animation which one is seen.
    /// </summary>
    private static CarouselMovingAnimation HeroCard(SceneObject stage, UISpriteLibrary sprites, ProxyViewModelSetter proxy, int index)
    {
        (string name, string role, UIColor color) = Heroes[index];
        UIRectangle card = PanelAt(stage, "Hero" + index, sprites, Centre, Centre, Vector2.Zero, new Vector2(360f, 380f), PanelLight);
        UICanvasGroup group = card.SceneObject.AddComponent<UICanvasGroup>();
        UIRectangle portrait = Fixed(card.SceneObject, "Portrait", Top, Top, new Vector2(0f, -24f), new Vector2(190f, 190f));
        Image(portrait, sprites.Get(UISpriteFactory.Circle), color);
        // Takes the first character as the portrait's letter, "W" for "Warden" and "?" for "???".
        // The range needs a name of at least one character.
        Caption(portrait.SceneObject, "Initial", Centre, Centre, Vector2.Zero, new Vector2(190f, 190f), name[..1], 110f, new UIColor(1f, 1f, 1f, 0.9f), bold: true);
        Caption(card.SceneObject, "Name", Top, Top, new Vector2(0f, -222f), new Vector2(320f, 48f), name, 36f, UIColor.White, bold: true);
        Caption(card.SceneObject, "Role", Top, Top, new Vector2(0f, -270f), new Vector2(320f, 34f), role, 22f, Muted);
        // The Info buttons of the cards raise one common event without an index; LobbyWindow adds
        // the index of its selected card when the event arrives.
        EventButton(card.SceneObject, "Info", sprites, proxy, LobbyWindow.HeroInfoEvent, Bottom, Bottom, new Vector2(0f, 18f), new Vector2(160f, 52f), "Info", Blue, 22f);
        CarouselMovingAnimation animation = card.SceneObject.AddComponent<CarouselMovingAnimation>();
        // The animation works on the whole card, through the canvas group and the rectangle handed
        // over here.
        animation.Canvas = group;
        animation.Rect = card;
        return animation;
    }

    /// <summary>
    /// The name popup. Its OK, Random and close messages are answered in LobbyUpdater.Update, which
    /// also checks the name again before storing it.
    /// </summary>
    public static Template RenamePopup(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("renamepopup", out RenameWidget widget, out ProxyViewModelSetter proxy);
        Shade(root, sprites);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(560f, 320f), Panel);
        Caption(panel.SceneObject, "Title", Top, Top, new Vector2(0f, -24f), new Vector2(440f, 50f), "Your name", 34f, UIColor.White, bold: true);
        // The limit is written out in this text, so it must be edited by hand when
        // PlayerNameRules.MaxLength changes.
        Caption(panel.SceneObject, "Hint", Top, Top, new Vector2(0f, -76f), new Vector2(480f, 30f), "1 to 10 characters", 20f, Muted);
        // The field takes the same limit that PlayerNameRules.IsAcceptable tests, so what fits in
        // the field passes the length check.
        widget.PlayerName = Field(panel.SceneObject, "Name", sprites, Top, Top, new Vector2(0f, -118f), new Vector2(440f, 64f), PlayerNameRules.MaxLength, proxy, RenameWindow.PlayerNamePath);
        // Both buttons hang from the bottom centre, this one by its right corner at -12 and OK by
        // its left corner at +12, which gives a pair with 24 units between them.
        EventButton(panel.SceneObject, "Random", sprites, proxy, RenameWindow.RandomEvent, Bottom, new Vector2(1f, 0f), new Vector2(-12f, 28f), new Vector2(200f, 64f), "Random", Blue);
        EventButton(panel.SceneObject, "Ok", sprites, proxy, RenameWindow.OkEvent, Bottom, Vector2.Zero, new Vector2(12f, 28f), new Vector2(200f, 64f), "OK", Green);
        CloseButton(panel.SceneObject, sprites, proxy, RenameWindow.CloseEvent);
        return new Template("renamepopup", root);
    }

    /// <summary>
    /// The settings bar along the right edge, with one button per row of the table below.
    /// </summary>
    public static Template SettingsSideBar(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("sidebar", out SettingsWidget _, out ProxyViewModelSetter proxy);
        Shade(root, sprites, 0.45f);
        // The anchors run from the bottom right to the top right corner, so the bar follows the
        // screen's height. The size's 0 is therefore no extra height, while 380 is the real width.
        UIRectangle bar = Rect(root, "Bar", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(380f, 0f));
        Image(bar, sprites.Get(UISpriteFactory.White), Panel, raycast: true);
        Caption(bar.SceneObject, "Title", TopLeft, TopLeft, new Vector2(28f, -28f), new Vector2(260f, 52f), "Settings", 36f, UIColor.White, UIAlignment.MiddleLeft, bold: true);
        CloseButton(bar.SceneObject, sprites, proxy, SettingsWindow.CloseEvent);
        (string Text, string Path, UIColor Color)[] rows =
        [
            ("Feedback", SettingsWindow.FeedbackEvent, Blue),
            ("Support", SettingsWindow.SupportEvent, Blue),
            ("Delete account", SettingsWindow.DeleteAccountEvent, Red),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows step down by 88, giving offsets of -120, -208 and -296 with 20 units between
            // the 68-high buttons. The object name is the caption without spaces, so "Delete
            // account" becomes "Deleteaccount".
            EventButton(bar.SceneObject, rows[i].Text.Replace(" ", string.Empty, StringComparison.Ordinal), sprites, proxy, rows[i].Path, Top, Top, new Vector2(0f, -120f - (i * 88f)), new Vector2(320f, 68f), rows[i].Text, rows[i].Color);
        }

        return new Template("sidebar", root);
    }

    /// <summary>
    /// The tips popup: fixed text and an OK button, with no bound values.
    /// </summary>
    public static Template Advices(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("advices", out AdvicesWidget _, out ProxyViewModelSetter proxy);
        Shade(root, sprites);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(720f, 460f), Panel);
        Caption(panel.SceneObject, "Title", Top, Top, new Vector2(0f, -24f), new Vector2(600f, 52f), "Tips", 38f, Gold, bold: true);
        string[] tips =
        [
            "• Pick up neutral squads to grow your army.",
            "• Squads fight next to their hero: keep them close.",
            "• Stay inside the circle: outside it you lose health.",
            "• The last hero standing wins the battle.",
        ];
        for (int i = 0; i < tips.Length; i++)
        {
            // The four tips start at -100, -160, -220 and -280, and the last ends at -330. The OK
            // button begins at -368 (460 - 28 - 64), so a fifth tip, from -340 to -390, would run
            // into it.
            Caption(panel.SceneObject, "Tip" + i, TopLeft, TopLeft, new Vector2(44f, -100f - (i * 60f)), new Vector2(640f, 50f), tips[i], 26f, UIColor.White, UIAlignment.MiddleLeft);
        }

        EventButton(panel.SceneObject, "Ok", sprites, proxy, AdvicesWindow.OkEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(220f, 64f), "OK", Green);
        return new Template("advices", root);
    }

    /// <summary>
    /// The hero details popup. It builds a page per hero up front and leaves the choice between
    /// them to HeroInfoPages.
    /// </summary>
    public static Template HeroInfoPopup(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("heroinfopopup", out HeroInfoWidget _, out ProxyViewModelSetter proxy);
        Shade(root, sprites);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(680f, 260f), Panel);
        // The first string of a row is the heading and the rest are its lines. Rows must follow
        // the order of Heroes and not outnumber it, since the loop takes the colour and the
        // initial from Heroes[i].
        string[][] texts =
        [
            ["Warden", "Leads heavy squads at the front.", "Slow, hard to bring down.", "Best when the circle closes."],
            ["Ranger", "Leads light squads that strike first.", "Quick on the move.", "Keep your distance."],
            ["???", "A hero not yet met.", "Play battles to find out more.", string.Empty],
        ];
        var pages = new SceneObject?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            // The page object is named after the HeroInfoStyle member of the same number; an index
            // with no member would give a name of digits.
            SceneObject page = Stretched(panel.SceneObject, ((HeroInfoStyle)i).ToString()).SceneObject;
            UIRectangle portrait = Fixed(page, "Portrait", TopLeft, TopLeft, new Vector2(36f, -40f), new Vector2(180f, 180f));
            Image(portrait, sprites.Get(UISpriteFactory.Circle), Heroes[i].Color);
            Caption(portrait.SceneObject, "Initial", Centre, Centre, Vector2.Zero, new Vector2(180f, 180f), Heroes[i].Name[..1], 100f, new UIColor(1f, 1f, 1f, 0.9f), bold: true);
            Caption(page, "Name", TopLeft, TopLeft, new Vector2(244f, -40f), new Vector2(380f, 56f), texts[i][0], 40f, UIColor.White, UIAlignment.MiddleLeft, bold: true);
            for (int line = 1; line < texts[i].Length; line++)
            {
                Caption(page, "Line" + line, TopLeft, TopLeft, new Vector2(244f, -66f - (line * 44f)), new Vector2(400f, 40f), texts[i][line], 24f, Muted, UIAlignment.MiddleLeft);
            }

            pages[i] = page;
        }

        // The switcher sits on the panel above the pages and receives them in hero order, together
        // with the style string the window publishes.
        HeroInfoPages switcher = panel.SceneObject.AddComponent<HeroInfoPages>();
        switcher.Pages = pages;
        switcher.Source = new StringBinding(proxy, new NameId(HeroInfoWindow.StylePath));
        CloseButton(panel.SceneObject, sprites, proxy, HeroInfoWindow.CloseEvent);
        return new Template("heroinfopopup", root);
    }

    /// <summary>
    /// The search screen. The timer text comes from GameSearchWindow through its bound path; "00 :
    /// 00" is only the preset.
    /// </summary>
    public static Template GameSearchScreen(UISpriteLibrary sprites)
    {
        SceneObject root = WindowRoot("gamesearchscreen", out GameSearchWidget _, out ProxyViewModelSetter proxy);
        Shade(root, sprites, 0.75f);
        UIRectangle panel = PanelAt(root, "Panel", sprites, Centre, Centre, Vector2.Zero, new Vector2(540f, 340f), Panel);
        Caption(panel.SceneObject, "Title", Top, Top, new Vector2(0f, -28f), new Vector2(480f, 50f), "Searching for a battle", 32f, UIColor.White, bold: true);
        Text(Caption(panel.SceneObject, "Timer", Top, Top, new Vector2(0f, -96f), new Vector2(480f, 100f), "00 : 00", 80f, Gold, bold: true), proxy, GameSearchWindow.TimerPath);
        EventButton(panel.SceneObject, "Cancel", sprites, proxy, GameSearchWindow.CancelEvent, Bottom, Bottom, new Vector2(0f, 28f), new Vector2(220f, 64f), "Cancel", Red);
        return new Template("gamesearchscreen", root);
    }
}
