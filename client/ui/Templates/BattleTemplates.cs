/*
 * Builds the battle screens' object trees in code and wraps each root in a Template under its id.
 * A builder makes the root, lays out children with the UIBuild helpers, adds the widget component
 * and hands it the references it works with. Texts and buttons that belong to a view model are
 * bound by path to a ProxyViewModelSetter on the template's root. Children made later lie over
 * earlier ones, so the order of creation matters. BuildAll runs the builders and then gives the
 * finished templates their button colours.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Wirelace;
using static Tolvane.Client.UI.UIBuild;

namespace Tolvane.Client.UI;

/// <summary>
/// The UI root, the window parent and the battle windows, laid out for 1280x720 and scaled with the screen (width and
/// height weighed equally), plus the pooled hero and squad bars. Each is a template named after its template id. The
/// top bar and the controls, which sit against the screen's edges, fit themselves into the safe area.
/// </summary>
public static class BattleTemplates
{
    /// <summary>How white the back-in-the-circle flash gets at its peak.</summary>
    public const float FlashIntensity = 0.18f;

    /// <summary>How long the flash's pass lasts before it hides itself.</summary>
    public const float FlashSeconds = 0.6f;

    /// <summary>
    /// Slightly see-through backing for what stays on screen during play: the hero panel, the alive
    /// count and the squad bars.
    /// </summary>
    private static readonly UIColor Panel = new(0.10f, 0.12f, 0.17f, 0.88f);

    // A popup's panel hides the match behind it: its text is read over the panel alone.
    private static readonly UIColor PopupPanel = new(0.10f, 0.12f, 0.17f, 1f);
    /// <summary>
    /// Fills the health bar of the top panel. On the pooled hero bars it is only the starting
    /// colour, since their state style recolours the fill.
    /// </summary>
    private static readonly UIColor Health = UIColor.FromBytes(76, 217, 100);
    private static readonly UIColor ManaBlue = UIColor.FromBytes(70, 150, 255);
    private static readonly UIColor ButtonBlue = UIColor.FromBytes(46, 96, 170);
    /// <summary>
    /// Marks the one button that abandons the match; the other buttons are blue.
    /// </summary>
    private static readonly UIColor ButtonRed = UIColor.FromBytes(190, 58, 52);

    // The height of the top bar's band (hero panel, alive count, Menu) from the top edge, in reference units.
    private const float TopBarBand = 120f;

    /// <summary>Every template of the battle screens.</summary>
    public static IReadOnlyList<Template> BuildAll(UISpriteLibrary sprites, StyleLibrary styles)
    {
        ArgumentNullException.ThrowIfNull(styles);
        Template[] templates =
        [
            UiRoot(), WindowParent(), BarsWindow(), BattleHud(sprites), BattleButtonsBar(sprites), LeaveMenu(sprites),
            BattleResult(sprites), PlayerController(sprites, styles), HeroHpBar(sprites, styles), SquadHpBar(sprites),
        ];
        // Works on the finished trees, so it has to follow the array, and a new template must be
        // listed there for its buttons to be styled.
        StyleButtons(templates, styles.Button);
        return templates;
    }

    public static Template UiRoot()
    {
        SceneObject root = Root("uiroot", out _);
        UICanvas canvas = root.AddComponent<UICanvas>();
        UICanvasScaler scaler = root.AddComponent<UICanvasScaler>();
        scaler.Mode = UIScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        // Matters only when the screen's shape differs from 16:9. At 1920x1080 width and height
        // are both 1.5 times the reference, so any weighting gives the same scale; on a wider or
        // taller screen 0.5 lets neither side decide alone.
        scaler.MatchWidthOrHeight = 0.5f;
        UIRectangle windows = Stretched(root, "Windows");
        UiRootWidget widget = root.AddComponent<UiRootWidget>();
        widget.Canvas = canvas;
        widget.WindowsRoot = windows.Transform;
        return new Template("uiroot", root);
    }

    /// <summary>
    /// A bare root with no widget or children.
    /// </summary>
    public static Template WindowParent() => new("windowparent", Root("windowparent", out _));

    public static Template BarsWindow()
    {
        SceneObject root = Root("barswindow", out _);
        BarsWidget widget = root.AddComponent<BarsWidget>();
        // The order of these three containers is the drawing order: squad bars lie over the spawn
        // points, and hero bars over the squad bars.
        widget.SpawnPointContainer = Stretched(root, "SpawnPoints").Transform;
        widget.SquadHpContainer = Stretched(root, "SquadBars").Transform;
        widget.HpContainer = Stretched(root, "HeroBars").Transform;
        return new Template("barswindow", root);
    }

    public static Template BattleHud(UISpriteLibrary sprites)
    {
        SceneObject root = Root("battlehud", out _);
        BattleHudWidget widget = root.AddComponent<BattleHudWidget>();
        UIRectangle vignette = Stretched(root, "Vignette");
        // With the centre left out only the outline's border is drawn, so the red warning frames
        // the screen and the match stays visible in the middle.
        Image(vignette, sprites.Get(UISpriteFactory.PanelOutline), new UIColor(0.85f, 0.1f, 0.1f, 0.55f), sliced: true).FillCenter = false;
        // Starts hidden; the widget receives the object itself below, to switch the whole
        // vignette.
        vignette.SceneObject.SetActive(false);
        UIRectangle flash = Stretched(root, "Flash");
        // Alpha starts at 0, so the white sheet shows nothing until the pass lights it up to
        // FlashIntensity.
        UIImage flashImage = Image(flash, sprites.Get(UISpriteFactory.White), new UIColor(1f, 1f, 1f, 0f));

        // Only ever switched on (when the hero is back inside the circle): it flashes white once and hides itself.
        UniversalGlare flashPass = flash.SceneObject.AddComponent<UniversalGlare>();
        // Only the highlight is set. There is no sliding stripe here, unlike in LevelGlare, which
        // uses the same component with both.
        flashPass.Highlight = flashImage;
        flashPass.HighlightIntensity = FlashIntensity;
        flashPass.Duration = FlashSeconds;
        flashPass.DelayAfter = 0f;
        flashPass.DisableAfter = true;
        flash.SceneObject.SetActive(false);
        widget.Vignette = vignette.SceneObject;
        widget.Flash = flash.SceneObject;
        return new Template("battlehud", root);
    }

    public static Template BattleButtonsBar(UISpriteLibrary sprites)
    {
        SceneObject root = Root("battlebuttonsbar", out _);
        root.AddComponent<SafeAreaBehaviour>();
        BattleButtonsBarWidget widget = root.AddComponent<BattleButtonsBarWidget>();
        // The bindings further down name this component and a path, so the template needs no view
        // model of its own while it is being built.
        ProxyViewModelSetter proxy = root.AddComponent<ProxyViewModelSetter>();
        // Serves as both anchor and pivot, the top left corner, so offsets run right with positive
        // x and down with negative y. The hero panel thus ends 12 + 92 = 104 units below the edge,
        // inside the 120 of TopBarBand.
        var top = new Vector2(0f, 1f);

        // The local hero: badge, health and mana.
        UIRectangle hero = Fixed(root, "Hero", top, top, new Vector2(16f, -12f), new Vector2(380f, 92f));
        Image(hero, sprites.Get(UISpriteFactory.Panel), Panel, sliced: true);
        // The panel is 380 by 92. The badge takes x 10 to 82 with 10 units free above and below;
        // the bars take x 94 to 364, health from 14 to 42 below the top and mana from 52 to 76.
        // Changing one size means checking the others.
        UIRectangle badge = Fixed(hero.SceneObject, "Badge", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(72f, 72f));
        Image(badge, sprites.Get(UISpriteFactory.Circle), UIColor.FromBytes(230, 180, 40));
        UILabel level = Label(Stretched(badge.SceneObject, "Level"), "1", 34f, UIColor.FromBytes(30, 24, 10), bold: true);
        // Bar returns the filler, which sits on the fill; the bar itself is the fill's parent. The
        // fraction goes on that parent, so its box has the size of the whole bar, and being made
        // after the fill it is drawn over it.
        SlicedImageFiller hp = Bar(hero.SceneObject, "HealthBar", sprites, top, top, new Vector2(94f, -14f), new Vector2(270f, 28f), Health);
        (UILabel hpText, UILabel maxHpText) = Fraction(hp.SceneObject.Parent!, 18f, 15f, overFill: true);
        SlicedImageFiller mana = Bar(hero.SceneObject, "ManaBar", sprites, top, top, new Vector2(94f, -52f), new Vector2(270f, 24f), ManaBlue);
        (UILabel manaText, UILabel maxManaText) = Fraction(mana.SceneObject.Parent!, 16f, 14f, overFill: true);
        HeroWidgetAnimations animations = hero.SceneObject.AddComponent<HeroWidgetAnimations>();
        // Made after the level label, so the shine passes over the number as well as the badge.
        animations.GlareObject = LevelGlare(badge, sprites);
        animations.Badge = badge;
        animations.HpProgress = hp;
        animations.ManaProgress = mana;
        // The whole bar, not its fill, so that an animation of this rectangle takes the frame,
        // fill and text along.
        animations.ManaBar = mana.SceneObject.Parent!.GetComponent<UIRectangle>();
        // The label's parent is the "Values" box made by Fraction, so current value, slash and
        // maximum move as one.
        animations.ManaTextRect = manaText.SceneObject.Parent!.GetComponent<UIRectangle>();
        animations.CurrentMana = manaText;
        HeroWidget heroWidget = hero.SceneObject.AddComponent<HeroWidget>();
        heroWidget.LevelLabel = level;
        heroWidget.HpLabel = hpText;
        heroWidget.MaxHpLabel = maxHpText;
        heroWidget.ManaLabel = manaText;
        heroWidget.MaxManaLabel = maxManaText;
        heroWidget.HealthBar = hp;
        heroWidget.ManaBar = mana;
        heroWidget.Animations = animations;
        widget.HeroWidget = heroWidget;
        // The same animations object is given to the hero widget and to the bar's widget; both
        // refer to one component, not to copies.
        widget.Animations = animations;

        // Heroes alive, in the middle.
        UIRectangle alive = Fixed(root, "Alive", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(200f, 56f));
        Image(alive, sprites.Get(UISpriteFactory.Panel), Panel, sliced: true);
        // A fixed caption, not bound to anything. Its box (x 14 to 114) and the count's (106 to
        // 186) overlap by 8 units; aligning the texts to opposite edges keeps them apart.
        Label(Fixed(alive.SceneObject, "Caption", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(100f, 40f)), "Alive", 20f, UIColor.FromBytes(190, 200, 220), UIAlignment.MiddleLeft);
        UILabel count = Label(Fixed(alive.SceneObject, "Count", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(80f, 44f)), "0", 30f, UIColor.White, UIAlignment.MiddleRight, bold: true);
        // The label's "0" is only what shows until the binding delivers a value.
        Text(count, proxy, BattleButtonsBarWindow.AliveCountPath);

        // The menu button, top right.
        UniversalButtonWidget menu = Button(root, "Menu", sprites, Vector2.One, Vector2.One, new Vector2(-16f, -12f), new Vector2(120f, 56f), "Menu", ButtonBlue);
        // Nothing in the widget refers to this button: the click reaches the window through the
        // proxy alone.
        Command(menu, proxy, BattleButtonsBarWindow.MenuEvent);
        return new Template("battlebuttonsbar", root);
    }

    public static Template LeaveMenu(UISpriteLibrary sprites)
    {
        SceneObject root = Root("leavemenu", out _);
        LeaveWidget widget = root.AddComponent<LeaveWidget>();
        ProxyViewModelSetter proxy = root.AddComponent<ProxyViewModelSetter>();
        // Covers the screen and takes raycasts, so clicks beside the panel do not reach the
        // windows underneath. It has no command, so such a click does not close the menu. It is
        // made first in order to lie behind the panel.
        Image(Stretched(root, "Shade"), sprites.Get(UISpriteFactory.White), new UIColor(0f, 0f, 0f, 0.55f), raycast: true);
        var centre = new Vector2(0.5f);
        UIRectangle panel = Fixed(root, "Panel", centre, centre, Vector2.Zero, new Vector2(460f, 250f));
        Image(panel, sprites.Get(UISpriteFactory.Panel), PopupPanel, sliced: true);
        Label(Fixed(panel.SceneObject, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(400f, 50f)), "Leave the battle?", 30f, UIColor.White, bold: true);
        // Leave and Back share the bottom centre as anchor but use opposite pivots: one ends 12
        // units left of the middle, the other starts 12 right of it. Together they take 170 + 24 +
        // 170 = 364 of the panel's 460 units, leaving 48 at each side.
        UniversalButtonWidget leave = Button(panel.SceneObject, "Leave", sprites, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-12f, 28f), new Vector2(170f, 64f), "Leave", ButtonRed);
        UniversalButtonWidget back = Button(panel.SceneObject, "Back", sprites, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(12f, 28f), new Vector2(170f, 64f), "Back", ButtonBlue);
        // The label is empty because the cross is an image, added as a child on the next line.
        UniversalButtonWidget close = Button(panel.SceneObject, "Close", sprites, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(44f, 44f), string.Empty, ButtonBlue);
        Image(Stretched(close.SceneObject, "Cross"), sprites.Get(UISpriteFactory.Cross), UIColor.White);
        Command(leave, proxy, LeaveWindow.LeaveEvent);
        Command(back, proxy, LeaveWindow.CloseEvent);
        // The cross and Back raise the same event, so both ways of staying in the battle are
        // handled in one place.
        Command(close, proxy, LeaveWindow.CloseEvent);
        widget.LeaveButton = leave;
        widget.BackButton = back;
        widget.CloseButton = close;
        return new Template("leavemenu", root);
    }

    public static Template BattleResult(UISpriteLibrary sprites)
    {
        SceneObject root = Root("battleresult", out _);
        // The widget gets no references: the texts and the button work through the proxy bindings
        // below.
        root.AddComponent<BattleResultWidget>();
        ProxyViewModelSetter proxy = root.AddComponent<ProxyViewModelSetter>();
        // Blocks clicks to what lies underneath, as the leave menu's shade does; Continue is the
        // only control here.
        Image(Stretched(root, "Shade"), sprites.Get(UISpriteFactory.White), new UIColor(0f, 0f, 0f, 0.6f), raycast: true);
        var centre = new Vector2(0.5f);
        UIRectangle panel = Fixed(root, "Panel", centre, centre, Vector2.Zero, new Vector2(480f, 340f));
        Image(panel, sprites.Get(UISpriteFactory.Panel), PopupPanel, sliced: true);
        var top = new Vector2(0.5f, 1f);
        // "Win", "#1" and "0" are starting texts that the bindings replace. Measured from the
        // panel's top, the rows take 20 to 84, 96 to 152 and 164 to 204, and the button starts at
        // 340 - 28 - 64 = 248.
        Text(Label(Fixed(panel.SceneObject, "Style", top, top, new Vector2(0f, -20f), new Vector2(420f, 64f)), "Win", 48f, UIColor.FromBytes(240, 200, 60), bold: true), proxy, BattleResultWindow.StylePath);
        Text(Label(Fixed(panel.SceneObject, "Place", top, top, new Vector2(0f, -96f), new Vector2(420f, 56f)), "#1", 40f, UIColor.White, bold: true), proxy, BattleResultWindow.PlacePath);
        // The caption ends 6 units left of the middle and the bound number starts 6 right of it.
        // With the texts aligned towards each other, "XP +" and the number stay together however
        // many digits it has.
        Label(Fixed(panel.SceneObject, "XpCaption", top, new Vector2(1f, 1f), new Vector2(-6f, -164f), new Vector2(120f, 40f)), "XP +", 26f, UIColor.FromBytes(190, 200, 220), UIAlignment.MiddleRight);
        Text(Label(Fixed(panel.SceneObject, "Xp", top, new Vector2(0f, 1f), new Vector2(6f, -164f), new Vector2(120f, 40f)), "0", 26f, UIColor.White, UIAlignment.MiddleLeft, bold: true), proxy, BattleResultWindow.XpPath);
        UniversalButtonWidget proceed = Button(panel.SceneObject, "Proceed", sprites, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(220f, 64f), "Continue", ButtonBlue);
        Command(proceed, proxy, BattleResultWindow.ProceedEvent);
        return new Template("battleresult", root);
    }

    public static Template PlayerController(UISpriteLibrary sprites, StyleLibrary styles)
    {
        SceneObject root = Root("playercontroller", out _);
        root.AddComponent<SafeAreaBehaviour>();
        PlayerControllerWidget widget = root.AddComponent<PlayerControllerWidget>();

        // The camera drag area sits behind the other controls and leaves the top bar's band free: this window is
        // stacked over the top bar, so an area over that band would take the Menu button's clicks. The joystick zone
        // covers the lower left.
        UIRectangle camera = Rect(root, "CameraDrag", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, -TopBarBand));
        // The area has no image and only takes input. Its pivot is at the bottom, so the negative
        // height trims the top alone: on a root 720 units high it covers 0 to 600.
        camera.SceneObject.AddComponent<UIRaycastArea>();
        widget.CameraController = camera.SceneObject.AddComponent<CameraControllerWidget>();

        // Made after the camera area and therefore over it, so a touch here goes to the joystick
        // and not to the camera. On a 1280x720 root it measures 576 by about 446 units.
        UIRectangle zone = Rect(root, "TouchZone", Vector2.Zero, new Vector2(0.45f, 0.62f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        zone.SceneObject.AddComponent<UIRaycastArea>();
        // The pivot is the centre, so the base spans 70 to 270 units from the corner on both axes,
        // and the stick rests in its middle.
        UIRectangle stickBase = Fixed(zone.SceneObject, "Base", Vector2.Zero, new Vector2(0.5f), new Vector2(170f, 170f), new Vector2(200f, 200f));
        Image(stickBase, sprites.Get(UISpriteFactory.JoystickBase), new UIColor(1f, 1f, 1f, 0.75f));
        UIRectangle stick = Fixed(stickBase.SceneObject, "Stick", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 90f));
        Image(stick, sprites.Get(UISpriteFactory.JoystickStick), UIColor.White);
        // Sits on the zone's own object, next to its raycast area, so the whole zone is the
        // joystick's input surface and not just the drawn base.
        JoystickWidget joystick = zone.SceneObject.AddComponent<JoystickWidget>();
        joystick.TouchZone = zone;
        joystick.Base = stickBase;
        joystick.Stick = stick;
        widget.MoveJoystick = joystick;

        // Squad buttons along the lower right, turn buttons above them.
        var corner = new Vector2(1f, 0f);
        // Inside this 380 by 220 box the three squad buttons fill the lowest 118 units and the
        // turn buttons the top 70, which leaves 32 between the rows.
        UIRectangle squads = Fixed(root, "Squads", corner, corner, new Vector2(-24f, 24f), new Vector2(380f, 220f));
        SquadButtonsWidget buttons = squads.SceneObject.AddComponent<SquadButtonsWidget>();
        buttons.TurnLeft = Button(squads.SceneObject, "TurnLeft", sprites, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(90f, 70f), string.Empty, ButtonBlue);
        Image(Stretched(buttons.TurnLeft.SceneObject, "Arrow"), sprites.Get(UISpriteFactory.ArrowLeft), UIColor.White);
        buttons.TurnRight = Button(squads.SceneObject, "TurnRight", sprites, Vector2.One, Vector2.One, new Vector2(0f, 0f), new Vector2(90f, 70f), string.Empty, ButtonBlue);
        Image(Stretched(buttons.TurnRight.SceneObject, "Arrow"), sprites.Get(UISpriteFactory.ArrowRight), UIColor.White);
        // The index is the slot number and also the place from left to right, since SquadButton
        // derives the position from it. A fourth slot would start at 390 and fall outside the 380
        // wide box.
        var slots = new SquadButtonWidget?[3];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = SquadButton(squads.SceneObject, sprites, styles, i);
        }

        buttons.SquadButtons = slots;
        widget.SquadButtons = buttons;
        return new Template("playercontroller", root);
    }

    public static Template HeroHpBar(UISpriteLibrary sprites, StyleLibrary styles)
    {
        SceneObject root = new("herohpbar");
        UIRectangle rect = root.AddComponent<UIRectangle>();
        // Both anchors sit in the parent's lower left corner and the pivot at the bottom centre,
        // so the bar's position is the point it stands on, with the bar centred above it.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(120f, 34f);
        HeroHealthBarWidget bar = root.AddComponent<HeroHealthBarWidget>();
        var top = new Vector2(0f, 1f);
        // Anchored to the top edge with its pivot at the bottom, so the name stands above the 34
        // unit high root, outside its rectangle.
        bar.Name = Label(Fixed(root, "Name", new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(160f, 20f)), string.Empty, 14f, UIColor.White, bold: true);
        // The pivot is the badge's right edge, so it hangs outside the bar, 2 units to the left.
        UIRectangle badge = Fixed(root, "LevelBadge", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-2f, 0f), new Vector2(26f, 26f));
        Image(badge, sprites.Get(UISpriteFactory.Circle), UIColor.FromBytes(230, 180, 40));
        bar.Level = Label(Stretched(badge.SceneObject, "Level"), "1", 14f, UIColor.FromBytes(30, 24, 10), bold: true);
        // The fill that Bar makes serves as the pale delta layer. The true health fill is laid
        // over it in the same frame, so the pale colour shows only where the delta reaches further
        // than the current health.
        SlicedImageFiller delta = Bar(root, "HealthBar", sprites, top, top, Vector2.Zero, new Vector2(120f, 18f), new UIColor(1f, 0.9f, 0.6f, 0.9f));
        bar.DeltaProgress = delta;
        UIRectangle fill = Stretched(delta.SceneObject.Parent!, "Progress");
        Image(fill, sprites.Get(UISpriteFactory.Bar), Health, sliced: true);
        bar.Progress = fill.SceneObject.AddComponent<SlicedImageFiller>();
        // Made last in the frame, so the marks lie over both fills.
        UIRectangle marks = Stretched(delta.SceneObject.Parent!, "Marks");
        Image(marks, null, new UIColor(1f, 1f, 1f, 0.8f));
        bar.RisksHp = marks.SceneObject.AddComponent<RisksTextureGenerator>();
        // Health takes the top 18 units, then come 3 free ones, and mana takes 21 to 31, within
        // the root's 34.
        bar.Mana = Bar(root, "ManaBar", sprites, top, top, new Vector2(0f, -21f), new Vector2(120f, 10f), ManaBlue);
        // The mana bar's frame, which holds its fill and marks, so switching this one object hides
        // all of it. It must be set before the marks and the state's object list below, which both
        // read it.
        bar.ManaLayout = bar.Mana.SceneObject.Parent;
        UIRectangle manaMarks = Stretched(bar.ManaLayout!, "Marks");
        Image(manaMarks, null, new UIColor(1f, 1f, 1f, 0.8f));
        bar.RisksMana = manaMarks.SceneObject.AddComponent<RisksTextureGenerator>();

        // "Self" or "Enemy": the health fill's colour, and the mana bar only for the local hero.
        ColorStyleComponent healthColor = root.AddComponent<ColorStyleComponent>();
        // Finds the image added to the fill above; the delta layer is left out and keeps its pale
        // colour in every state.
        healthColor.Graphic = fill.SceneObject.GetComponent<UIImage>();
        healthColor.Style = styles.Bar;
        StateStyleComponent side = root.AddComponent<StateStyleComponent>();
        side.StyleComponents = new BaseStyleComponent?[] { healthColor };
        side.Objects = new SceneObject?[] { bar.ManaLayout };
        // Styles and ObjectsActive match the two arrays above by position. "Enemy" applies entry 1
        // of the bar colours to the health fill and switches the mana frame off. The colours file
        // must therefore keep the own side's colour first and the enemy's second, and callers must
        // use these exact names, as the lookup is case-sensitive.
        side.States = new List<StateStyle>
        {
            new() { Name = "Self", Styles = new[] { 0 }, ObjectsActive = new[] { true } },
            new() { Name = "Enemy", Styles = new[] { 1 }, ObjectsActive = new[] { false } },
        };
        bar.Style = side;
        return new Template("herohpbar", root);
    }

    public static Template SquadHpBar(UISpriteLibrary sprites)
    {
        SceneObject root = new("squadhpbar");
        UIRectangle rect = root.AddComponent<UIRectangle>();
        // Stands on its position in the same way as the hero bar: lower left anchors, bottom
        // centre pivot.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(84f, 24f);
        Image(rect, sprites.Get(UISpriteFactory.Panel), Panel, sliced: true);
        SquadHealthBarWidget bar = root.AddComponent<SquadHealthBarWidget>();
        // The root is the bar: there is no fill here, and health is shown by the two numbers
        // alone.
        bar.HealthBar = root;
        // The icon takes x 5 to 21. The box for the numbers below is 84 - 20 = 64 wide and shifted
        // 10 to the right, so it spans 20 to 84 and leaves the left end to the icon.
        UIRectangle icon = Fixed(root, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(5f, 0f), new Vector2(16f, 16f));
        bar.Icon = Image(icon, sprites.Get(UISpriteFactory.Circle), UIColor.FromBytes(200, 208, 224));

        // One face and size for every label of the pooled bars: forty bars draw their text from one glyph atlas.
        UIRectangle values = Rect(root, "Count", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(10f, 0f), new Vector2(-20f, 0f));
        (bar.Value, bar.MaxValue) = Fraction(values.SceneObject, 14f, 14f);
        return new Template("squadhpbar", root);
    }

    private static SquadButtonWidget SquadButton(SceneObject parent, UISpriteLibrary sprites, StyleLibrary styles, int slot)
    {
        // Slots are 130 apart and 118 wide, which leaves a gap of 12: slot 2 is named "Squad2" and
        // covers x 260 to 378.
        UniversalButtonWidget button = Button(parent, "Squad" + slot, sprites, Vector2.Zero, Vector2.Zero, new Vector2(slot * 130f, 0f), new Vector2(118f, 118f), string.Empty, ButtonBlue);
        SquadButtonWidget widget = button.SceneObject.AddComponent<SquadButtonWidget>();
        widget.Button = button;
        // The button's own background, which the Button helper has already put on this object; the
        // widget gets it as the part to colour.
        UIImage frame = button.SceneObject.GetComponent<UIImage>()!;
        // Raised by 8 to make room for the cost: the icon spans 35 to 99 of the button's 118 units
        // in height, the cost 4 to 32.
        UIRectangle iconRect = Fixed(button.SceneObject, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 8f), new Vector2(64f, 64f));
        widget.Icon = Image(iconRect, sprites.Get(UISpriteFactory.Circle), UIColor.White);
        widget.ColorParts = new UIImage?[] { frame };
        UIRectangle cost = Fixed(button.SceneObject, "ManaCost", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(100f, 28f));
        widget.ManaCost = Label(cost, "0", 22f, UIColor.White, bold: true);
        // Stretched over the button and made after the icon, so the large number is drawn across
        // it.
        UIRectangle cooldown = Stretched(button.SceneObject, "Cooldown");
        widget.Cooldown = Label(cooldown, "0", 44f, UIColor.White, bold: true);
        // Kept out of the state component below and given to the widget separately, so the colour
        // of the cost can change without a change of state, and a change of state leaves it alone.
        var manaStyle = button.SceneObject.AddComponent<ColorStyleComponent>();
        manaStyle.Graphic = widget.ManaCost;
        manaStyle.Style = styles.ManaCost;
        var iconStyle = button.SceneObject.AddComponent<ColorStyleComponent>();
        iconStyle.Graphic = widget.Icon;
        iconStyle.Style = styles.SquadButton;
        StateStyleComponent states = button.SceneObject.AddComponent<StateStyleComponent>();
        states.StyleComponents = new BaseStyleComponent?[] { iconStyle };
        // The order is icon, cost, cooldown; the flags in the states below follow it by position.
        states.Objects = new SceneObject?[] { iconRect.SceneObject, cost.SceneObject, cooldown.SceneObject };
        // "Cooldown" tints the icon with entry 2, hides the cost and shows the number; "Empty"
        // hides all three. The squad button colours thus need at least four entries, in the order
        // active, deactivated, cooldown, empty. An unknown state name is logged and changes
        // nothing.
        states.States = new List<StateStyle>
        {
            new() { Name = "Empty", Styles = new[] { 3 }, ObjectsActive = new[] { false, false, false } },
            new() { Name = "Active", Styles = new[] { 0 }, ObjectsActive = new[] { true, true, false } },
            new() { Name = "Deactivated", Styles = new[] { 1 }, ObjectsActive = new[] { true, true, false } },
            new() { Name = "Cooldown", Styles = new[] { 2 }, ObjectsActive = new[] { true, false, true } },
        };
        widget.StyleComponent = states;
        widget.ManaCostStyle = manaStyle;
        return widget;
    }

    /// <summary>
    /// The shine over the level badge that a level-up switches on: the badge lights up while a bright stripe slides
    /// across it (clipped to the badge), once, and then the glare hides itself until the next level.
    /// </summary>
    private static SceneObject LevelGlare(UIRectangle badge, UISpriteLibrary sprites)
    {
        UIRectangle glare = Stretched(badge.SceneObject, "Glare");
        // Clips the stripe to the badge's rectangle, which is what lets it start out of sight
        // beside the badge.
        glare.SceneObject.AddComponent<UIRectMask>();
        // Starts at alpha 0, so the badge looks unchanged until the pass raises it towards the
        // intensity of 0.6.
        UIImage highlight = Image(Stretched(glare.SceneObject, "Highlight"), sprites.Get(UISpriteFactory.Circle), new UIColor(1f, 1f, 0.85f, 0f));
        UIRectangle stripe = Fixed(glare.SceneObject, "Stripe", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16f, 60f));
        UIImage stripeImage = Image(stripe, sprites.Get(UISpriteFactory.White), new UIColor(1f, 1f, 1f, 0.8f));
        UniversalGlare pass = glare.SceneObject.AddComponent<UniversalGlare>();
        pass.Glare = stripe;
        pass.GlareImage = stripeImage;
        pass.Highlight = highlight;
        // The badge reaches 36 units from its centre and the stripe 8 from its own. At -54 the
        // stripe's right edge is at -46, 10 units outside the mask, so it slides in instead of
        // popping up.
        pass.StartPosition = new Vector2(-54f, 0f);
        pass.Duration = 0.9f;
        pass.HighlightIntensity = 0.6f;
        pass.DelayAfter = 0f;
        pass.DisableAfter = true;
        // Left off in the template; switching the object on plays one pass, after which
        // DisableAfter turns it off, ready for the next time.
        glare.SceneObject.SetActive(false);
        return glare.SceneObject;
    }

    /// <summary>"current / max" in one box: the current value left of centre, the maximum right of it (white when drawn over a fill).</summary>
    private static (UILabel Current, UILabel Max) Fraction(SceneObject parent, float size, float maxSize, bool overFill = false)
    {
        UIRectangle box = Stretched(parent, "Values");
        // The left half of the box moved 5 units left, as the maximum is the right half moved 5
        // right. That opens a gap of 10 around the centre, just the width of the slash, and the
        // texts grow away from it, so the slash stays put as digits are added.
        UILabel current = Label(Rect(box.SceneObject, "Current", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(-5f, 0f), Vector2.Zero), "0", size, UIColor.White, UIAlignment.MiddleRight, bold: true);
        Label(Rect(box.SceneObject, "Slash", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(10f, 0f)), "/", maxSize, overFill ? UIColor.White : UIColor.FromBytes(170, 180, 200), bold: true);
        UILabel max = Label(Rect(box.SceneObject, "Max", new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 0.5f), new Vector2(5f, 0f), Vector2.Zero), "0", maxSize, overFill ? UIColor.White : UIColor.FromBytes(200, 208, 224), UIAlignment.MiddleLeft, bold: true);
        // The slash never changes, so only the two numbers are returned for the widgets to fill.
        return (current, max);
    }

    private static void Text(UILabel label, ProxyViewModelSetter proxy, string path)
    {
        // The applicator goes on the label's own object and reads the text from the proxy at the
        // given path; the label itself knows nothing of the view model.
        TextApplicator applicator = label.SceneObject.AddComponent<TextApplicator>();
        applicator.Source = new StringBinding(proxy, new NameId(path));
    }

    private static void Command(UniversalButtonWidget button, ProxyViewModelSetter proxy, string path)
    {
        // The counterpart of Text for clicks: the path names an event on the proxy, so several
        // buttons may share one, as Back and the cross do.
        ButtonCommand command = button.SceneObject.AddComponent<ButtonCommand>();
        command.Target = new EventBinding(proxy, new NameId(path));
    }
}
