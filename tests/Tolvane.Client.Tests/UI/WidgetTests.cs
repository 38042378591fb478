/*
 * Drives the match windows and their widgets through a headless HudBed: pointer events or window
 * calls go in, frames are run, and labels, colours, positions and meshes are read back. Windows
 * are opened through the bed and cast to their concrete types to reach their widgets. Button flags
 * and window messages are read in callbacks posted to the runtime's context, which run inside the
 * next frame, because those values do not outlast it. Animation tests count frames instead of
 * waiting, so their limits depend on the bed's frame length. IsWithin, Find and UIBuildAccess
 * serve single tests.
 */
using System.Drawing;
using Tolvane.Engine.Tweens;
using System.Numerics;
using Tolvane.Client;
using Tolvane.Client.Render;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void Button_PressAndReleaseInOneFrame_AreBothSetThatFrameOnly_AndTheControllerReportsMouseAndTouchTogether()
    {
        var bed = new HudBed();
        var controller = (PlayerControllerWindow)bed.Open<IPlayerControllerWindow>();
        PlayerControllerWidget widget = controller.Widget!;
        UniversalButtonWidget squad1 = widget.SquadButtons!.SquadButtons[1]!.Button!;
        UniversalButtonWidget left = widget.SquadButtons.TurnLeft!;
        UIRectangle zone = widget.MoveJoystick!.TouchZone!;

        // The mouse holds the joystick while a finger taps squad 1 and another the turn button, all before one frame.
        bed.Events.PointerDown(UIEventSystem.MousePointerId, zone.ScreenRect.Position + new Vector2(300f, 200f));
        bed.Events.PointerDown(1, bed.Centre(squad1.SceneObject.GetComponent<UIRectangle>()!));
        bed.Events.PointerUp(1, bed.Centre(squad1.SceneObject.GetComponent<UIRectangle>()!));
        bed.Events.PointerDown(2, bed.Centre(left.SceneObject.GetComponent<UIRectangle>()!));
        bed.Events.PointerUp(2, bed.Centre(left.SceneObject.GetComponent<UIRectangle>()!));
        // The starting values are the opposite of what is expected, and -2 is neither a squad nor
        // the -1 that means none, so a callback that never runs fails the test.
        bool down = false, up = false;
        int mission = -2;
        bool turnLeft = false, turnRight = true;
        // The flags hold only during one frame, so they are read by a callback inside it; reading
        // them after bed.Frame() would be too late.
        bed.Runtime.Context.Post(_ => (down, up, mission, turnLeft, turnRight) = (squad1.TouchDown, squad1.TouchUp, controller.MissionSquad, controller.TurnSquadLeft, controller.TurnSquadRight), null);
        bed.Frame();
        Assert.True(down && up);
        Assert.Equal(1, mission);
        Assert.True(turnLeft);
        Assert.False(turnRight);
        // The taps of fingers 1 and 2 must not take the joystick away from the mouse that holds
        // it.
        Assert.Equal(UIEventSystem.MousePointerId, widget.MoveJoystick.CurrentPointerId);

        // With no new events the same reads in the next frame find the flags cleared and no squad
        // asked for.
        bed.Runtime.Context.Post(_ => (down, up, mission) = (squad1.TouchDown, squad1.TouchUp, controller.MissionSquad), null);
        bed.Frame();
        Assert.False(down || up);
        Assert.Equal(-1, mission);
    }

    [Fact]
    public void Joystick_PressMovesTheBaseOnly_DragsClampToTheRadius_ReleaseReturnsToZero_OtherPointersIgnored()
    {
        var bed = new HudBed();
        var controller = (PlayerControllerWindow)bed.Open<IPlayerControllerWindow>();
        JoystickWidget joystick = controller.Widget!.MoveJoystick!;
        UIRectangle zone = joystick.TouchZone!;
        // Pointer positions are in screen pixels and the stick's radius is in canvas units, so the
        // drags below multiply by this factor.
        float scale = zone.Canvas!.ScaleFactor;

        // Near the zone's lower-left corner the base stays half a base width inside.
        Vector2 press = zone.ScreenRect.Position + new Vector2(5f, 5f);
        bed.Events.PointerDown(7, press);
        bed.Frame();
        float radius = joystick.MaxStickDeviation;
        Assert.Equal(55f, radius);
        // The press at (5, 5) is pushed in to (100, 100). The stick has not left the base's centre
        // yet, so the direction is still zero.
        Assert.Equal(new Vector2(100f, 100f), joystick.Base!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, controller.MovementDirection);

        // Directions are measured from the base where it stands now, not from the point that was
        // pressed.
        Vector2 centre = bed.Centre(joystick.Base);
        // Two radii to the right are cut to length 1, and half a radius upwards gives 0.5, so the
        // length grows in proportion inside the radius.
        bed.Events.PointerMove(7, centre + new Vector2(2f * radius * scale, 0f));
        Assert.Equal(1f, controller.MovementDirection.X, 3);
        Assert.Equal(0f, controller.MovementDirection.Y, 3);
        bed.Events.PointerMove(7, centre + new Vector2(0f, 0.5f * radius * scale));
        Assert.Equal(0.5f, controller.MovementDirection.Length(), 2);

        // A second finger on the zone changes nothing.
        bed.Events.PointerDown(8, zone.ScreenRect.Position + new Vector2(400f, 300f));
        bed.Events.PointerMove(8, zone.ScreenRect.Position + new Vector2(100f, 100f));
        bed.Events.PointerUp(8, zone.ScreenRect.Position + new Vector2(100f, 100f));
        Assert.Equal(7, joystick.CurrentPointerId);
        Assert.Equal(0.5f, controller.MovementDirection.Length(), 2);

        bed.Events.PointerUp(7, centre);
        Assert.Equal(Vector2.Zero, controller.MovementDirection);
        Assert.Equal(Vector2.Zero, joystick.Stick!.AnchoredPosition);
        // Base and stick both go back on release, the base to its resting place at (170, 170).
        Assert.Equal(new Vector2(170f, 170f), joystick.Base.AnchoredPosition);
    }

    [Fact]
    public void SquadButtonStates_SwitchStylesByName_AndRepeatsApplyNothing()
    {
        using var log = new LogCapture();
        var bed = new HudBed();
        var controller = (PlayerControllerWindow)bed.Open<IPlayerControllerWindow>();
        var button = (SquadButtonWindow)controller.SquadButtons[0];
        SquadButtonWidget widget = controller.Widget!.SquadButtons!.SquadButtons[0]!;
        // No state has been applied yet, so the icon is still hidden.
        Assert.False(widget.Icon!.SceneObject.ActiveSelf);

        button.SetState(SquadButtonState.Cooldown, false);
        Assert.True(widget.Cooldown!.SceneObject.ActiveSelf);
        Assert.False(widget.ManaCost!.SceneObject.ActiveSelf);
        Assert.Equal(bed.Styles.SquadButton.Find("Cooldown"), widget.Icon.Color);
        // The cost is hidden during the cooldown but still takes its NotEnough colour from the
        // false argument, because its style is set apart from the button's state.
        Assert.Equal(bed.Styles.ManaCost.Find("NotEnough"), widget.ManaCost.Color);

        // Black is painted in by hand as a marker: if the same state were applied again, the
        // style's colour would overwrite it.
        widget.Icon.Color = UIColor.Black;
        button.SetState(SquadButtonState.Cooldown, false);
        Assert.Equal(UIColor.Black, widget.Icon.Color);

        button.UpdateCooldown(0.2f);
        // Remaining time is rounded up, so 0.2 s still reads "1" and only a true zero reads "0".
        Assert.Equal("1", widget.Cooldown.Text);
        button.UpdateCooldown(0f);
        Assert.Equal("0", widget.Cooldown.Text);
        // Checked before the wrong names below, so that the final list holds just the three errors
        // caused on purpose.
        Assert.Empty(log.Errors);

        // An unknown name or id is logged and not thrown. For the mana cost it also leaves a clear
        // colour, so a wrong style shows as a missing number.
        widget.StyleComponent!.ApplyStyle("Nope");
        widget.ManaCostStyle!.ApplyStyle("Nope");
        widget.ManaCostStyle.ApplyStyle(5);
        Assert.Equal(UIColor.Clear, widget.ManaCost.Color);
        Assert.Equal(new[] { "No state with name Nope", "Wrong style name Nope", "Style mana-cost-colors have no substyle with id 5" }, log.Errors);
    }

    [Fact]
    public void UniversalButton_DisabledWhilePressed_AnimatesToScaleOneAndIsNotSelected()
    {
        var bed = new HudBed();
        var leave = (LeaveWindow)bed.Open<ILeaveWindow>();
        UniversalButtonWidget button = leave.Widget!.LeaveButton!;
        // The pointer goes down and is never released, so the button is still held when it is
        // disabled.
        bed.Events.PointerDown(3, bed.Centre(button.SceneObject.GetComponent<UIRectangle>()!));
        for (int i = 0; i < 10; i++)
        {
            bed.Frame();
        }

        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);
        Assert.True(button.IsSelected);
        // No release event follows, so the button itself has to undo the press: it must grow back
        // from 0.9 and drop its selection.
        button.Interactable = false;
        for (int i = 0; i < 10; i++)
        {
            bed.Frame();
        }

        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.False(button.IsSelected);
    }

    // The windows stacked as a match shows them: the controls window lies over the top bar, and its camera-drag area
    // once covered the whole screen, so the Menu button never saw the pointer.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void BattleScreen_AsAMatchStacksIt_LetsTheMouseReachEveryButton_AndMenuAsksForTheLeaveMenu(int width, int height)
    {
        var bed = new HudBed(width, height);
        var updater = new Tolvane.Client.View.BattleWindowsUpdater(bed.Stack, 0);
        // The windows are read from the updater only after this call; the casts and null-forgiving
        // accesses below rely on them being there.
        bed.Load();
        var top = (BattleButtonsBarWindow)updater.BattleButtonsBarWindow!;
        SquadButtonsWidget squads = ((PlayerControllerWindow)updater.PlayerControllerWindow!).Widget!.SquadButtons!;
        SceneObject menu = top.Widget!.SceneObject.FindChild("Menu")!;
        // Takes the menu button from the top bar and the others from the controls window, so both
        // layers of the stack are tested at each screen size.
        SceneObject[] buttons = { menu, squads.TurnLeft!.SceneObject, squads.TurnRight!.SceneObject, squads.SquadButtons[0]!.Button!.SceneObject, squads.SquadButtons[2]!.Button!.SceneObject };
        foreach (SceneObject button in buttons)
        {
            // Only asks what lies under the button's centre, without pressing. The message names
            // the object in the way, which is what one needs when a layout change covers a button.
            SceneObject? hit = bed.Events.Raycast(bed.Centre(button.GetComponent<UIRectangle>()!));
            Assert.True(IsWithin(hit, button), $"{button.Name}: the pointer at its centre meets {hit?.Name ?? "nothing"}");
        }

        // Kept for the last check as well, where the same point must no longer reach Menu.
        Vector2 at = bed.Centre(menu.GetComponent<UIRectangle>()!);
        bed.Events.PointerDown(UIEventSystem.MousePointerId, at);
        bed.Events.PointerUp(UIEventSystem.MousePointerId, at);
        bool asked = false;
        // The request is taken inside the frame, as the match would take it; afterwards it is
        // gone.
        bed.Runtime.Context.Post(_ => asked = top.LeaveMenu.TryGet(), null);
        bed.Frame();
        Assert.True(asked, "Menu did not ask for the leave menu");

        // Shown as the updater shows it, the leave menu lies over everything.
        bed.Stack.ShowWindow(updater.LeaveWindow!);
        bed.Frame();
        var leave = (LeaveWindow)updater.LeaveWindow!;
        SceneObject leaveButton = leave.Widget!.LeaveButton!.SceneObject;
        Assert.True(IsWithin(bed.Events.Raycast(bed.Centre(leaveButton.GetComponent<UIRectangle>()!)), leaveButton));
        // Not reaching Menu is part of the rule: a click beside the leave menu's own buttons must
        // not act on the bar below it.
        Assert.False(IsWithin(bed.Events.Raycast(at), menu));
    }

    /// <summary>
    /// Walks from the hit object up through its parents, because the pointer often meets a child of
    /// the button, such as its label. A null hit gives false.
    /// </summary>
    private static bool IsWithin(SceneObject? hit, SceneObject target)
    {
        for (SceneObject? o = hit; o is not null; o = o.Parent)
        {
            if (o == target)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void LeaveAndResultWindows_TurnViewModelEventsIntoMessages_AndWriteTheirResults()
    {
        var bed = new HudBed();
        var leave = (LeaveWindow)bed.Open<ILeaveWindow>();
        bed.Events.PointerDown(4, bed.Centre(leave.Widget!.LeaveButton!.SceneObject.GetComponent<UIRectangle>()!));
        bed.Events.PointerUp(4, bed.Centre(leave.Widget.LeaveButton.SceneObject.GetComponent<UIRectangle>()!));
        // Each flag starts as the opposite of its expected value, so the posted read has to happen
        // for the checks to pass.
        bool leaving = false, closing = true;
        bed.Runtime.Context.Post(_ => (leaving, closing) = (leave.Leave.TryGet(), leave.Close.TryGet()), null);
        bed.Frame();
        Assert.True(leaving);
        Assert.False(closing);

        var result = (BattleResultWindow)bed.Open<IBattleResultWindow>();
        // Places 0 and 1 count as a win and 2 as a loss, and a negative Xp keeps its sign. The
        // rows go through the same window, so each result must also replace the one before it.
        foreach ((uint place, int xp, string style, string placeText, string xpText) in new[] { (0u, 5, "Win", "#0", "5"), (1u, 20, "Win", "#1", "20"), (2u, -3, "Lose", "#2", "-3") })
        {
            result.SetResults(place, xp);
            bed.Frame();
            UILabel[] labels = { Find(result, "Style"), Find(result, "Place"), Find(result, "Xp") };
            Assert.Equal(new[] { style, placeText, xpText }, labels.Select(l => l.Text));
        }
    }

    [Fact]
    public void Vignette_FlashesOncePerOnToOffChange_AndTheFlashHidesItselfAfterItsPass()
    {
        var bed = new HudBed();
        var hud = (BattleHudScreen)bed.Open<IBattleHudScreen>();
        SceneObject flash = hud.Widget!.Flash!;
        UIImage white = flash.GetComponent<UIImage>()!;
        // The vignette is already off here, so this is no change and must not flash.
        hud.SetVignette(false);
        Assert.False(flash.ActiveSelf);
        hud.SetVignette(true);
        Assert.True(hud.Widget.Vignette!.ActiveSelf);
        hud.SetVignette(false);
        Assert.True(flash.ActiveSelf);

        // Up to its peak and back to clear within the pass, then gone for good.
        float peak = 0f;
        int frames = 0;
        // When the flash is gone the left side is false and the count is not raised, so frames
        // ends as the number of frames the flash was seen. The 90 only stops a flash that never
        // ends.
        while (flash.ActiveSelf && frames++ < 90)
        {
            bed.Frame();
            // Repeated in each frame, as a match would do; if a repeated off restarted the flash,
            // the loop would run into its limit.
            hud.SetVignette(false);
            peak = MathF.Max(peak, white.Color.A);
        }

        Assert.False(flash.ActiveSelf);
        // Seconds become frames at 30 a second, with a few frames of slack for when the tween
        // starts and when the object is hidden.
        Assert.InRange(frames, (int)(BattleTemplates.FlashSeconds * 30f) - 2, (int)(BattleTemplates.FlashSeconds * 30f) + 3);
        // The alpha is sampled once a frame and can miss the exact top, so 80 percent of the peak
        // is enough.
        Assert.InRange(peak, BattleTemplates.FlashIntensity * 0.8f, BattleTemplates.FlashIntensity + 0.001f);
        Assert.Equal(0f, white.Color.A, 3);
        for (int i = 0; i < 60; i++)
        {
            bed.Frame();
            hud.SetVignette(false);
        }

        Assert.False(flash.ActiveSelf);

        // The next return to the circle plays it again from the start.
        hud.SetVignette(true);
        hud.SetVignette(false);
        Assert.True(flash.ActiveSelf);
    }

    [Fact]
    public void NotEnoughMana_ShakesTheManaBarAroundItsAuthoredPlace_AndLeavesItThere_EvenWhenPressedAgainMidShake()
    {
        var bed = new HudBed();
        var top = (BattleButtonsBarWindow)bed.Open<IBattleButtonsBarWindow>();
        HeroWidgetAnimations animations = top.Widget!.Animations!;
        UIRectangle manaBar = animations.ManaBar!;
        var authored = new Vector2(94f, -52f);
        // Both the bar and the remembered home must match the template's place; the shake returns
        // to ManaBarHome, so a wrong home would move the bar for good.
        Assert.Equal(authored, manaBar.AnchoredPosition);
        Assert.Equal(authored, animations.ManaBarHome);

        top.PlayNotEnoughMana();
        float widest = 0f;
        for (int i = 0; i < 4; i++)
        {
            bed.Frame();
            // The largest distance over four frames is used because a single frame may catch the
            // bar crossing its middle.
            widest = MathF.Max(widest, MathF.Abs(manaBar.AnchoredPosition.X - authored.X));
            Assert.InRange(MathF.Abs(manaBar.AnchoredPosition.Y - authored.Y), 0f, 2f);
        }

        Assert.InRange(widest, 1f, 16f);
        // Makes sure the bar is off its place at this moment; otherwise the second press would
        // prove nothing.
        Assert.NotEqual(authored, manaBar.AnchoredPosition);

        // A second press while the bar is off its place starts again from the authored place.
        top.PlayNotEnoughMana();
        // The bar is back before a frame has run. If the new shake took the current position as
        // its centre, the bar would drift a little with each press.
        Assert.Equal(authored, manaBar.AnchoredPosition);
        bed.Frame();
        Assert.True(animations.CurrentMana!.Color.G < 0.9f, "the mana label was not tinted: " + animations.CurrentMana.Color);
        // Together with the frame above, 16 frames let the shake and the tint run out.
        for (int i = 0; i < 15; i++)
        {
            bed.Frame();
        }

        Assert.Equal(authored, manaBar.AnchoredPosition);
        Assert.Equal(animations.EnoughColor, animations.CurrentMana.Color);

        // Switched off mid-shake, it is put back too.
        top.PlayNotEnoughMana();
        bed.Frame();
        bed.Frame();
        // Disabling has to restore the place at once, since no later frame of the shake will do
        // it.
        animations.Enabled = false;
        Assert.Equal(authored, manaBar.AnchoredPosition);
    }

    [Fact]
    public void LevelUp_SwitchesTheBadgeGlareOn_WhichLightsTheBadge_SlidesItsStripeAcross_AndHidesItselfAfterOnePass()
    {
        var bed = new HudBed();
        var top = (BattleButtonsBarWindow)bed.Open<IBattleButtonsBarWindow>();
        HeroWidgetAnimations animations = top.Widget!.Animations!;
        SceneObject glareObject = animations.GlareObject!;
        UniversalGlare glare = glareObject.GetComponent<UniversalGlare>()!;
        // The glare has to sit under the badge to be drawn with it.
        Assert.Same(animations.Badge!.SceneObject, glareObject.Parent);
        Assert.False(glareObject.ActiveSelf);

        // The first argument is the level. Going to 1 from the widget's untouched state already
        // counts as a level-up.
        top.UpdateHeroWidget(1, 100f, 100f, 10f, 10f);
        Assert.True(glareObject.ActiveSelf);
        Assert.NotNull(glare.RunningSequence);
        float brightest = 0f;
        var crossed = new List<float>();
        // Level 1 is sent again each frame and must not restart the pass, or the glare would still
        // be on when the 60 frames run out.
        for (int i = 0; i < 60 && glareObject.ActiveSelf; i++)
        {
            bed.Frame();
            top.UpdateHeroWidget(1, 100f, 100f, 10f, 10f);
            brightest = MathF.Max(brightest, glare.Highlight!.Color.A);
            crossed.Add(glare.Glare!.AnchoredPosition.X);
        }

        Assert.False(glareObject.ActiveSelf);
        Assert.InRange(brightest, 0.3f, glare.HighlightIntensity + 0.001f);
        // The positions must reach beyond 20 on both sides of the centre, so a stripe that only
        // trembles or starts halfway fails.
        Assert.True(crossed.Min() < -20f && crossed.Max() > 20f, "the stripe did not cross: " + string.Join(", ", crossed));

        // The same level again does nothing; the next level plays it again.
        top.UpdateHeroWidget(1, 100f, 100f, 10f, 10f);
        Assert.False(glareObject.ActiveSelf);
        top.UpdateHeroWidget(2, 100f, 100f, 10f, 10f);
        Assert.True(glareObject.ActiveSelf);
    }

    [Fact]
    public void CaptureTimer_IsAnImageMeshRing_FillingClockwiseFromTheTopAroundTheSquadIcon_WithTheCountdownHidden()
    {
        var bed = new HudBed(extra: MatchViewTemplates.BuildAll(UISpriteFactory.CreateDefault()));
        IBarsWindow bars = bed.Open<IBarsWindow>();
        SceneObject instance = SceneObject.Instantiate(bed.Prefabs.GetPrefabSync(PrefabNames.SpawnPointTimeout)!, bars.GetSpawnPointContainer()!);
        SpawnPointTimeoutWidget widget = instance.GetComponent<SpawnPointTimeoutWidget>()!;
        // This is the prefab's plain state, with the countdown shown and the ring hidden;
        // SetAsPickUpTimer swaps the two, and the checks after it confirm that.
        Assert.True(widget.Timeout!.SceneObject.ActiveSelf);
        Assert.False(widget.ImageFiller!.SceneObject.ActiveSelf);

        widget.SetAsPickUpTimer();
        widget.Icon!.Sprite = bed.Sprites.Get(UISpriteFactory.SquadBow);
        var ring = Assert.IsType<ImageMesh>(widget.ImageFiller.Graphic);
        Assert.Equal((UIImageType.Filled, UIFillMethod.Radial360, 2, true), (ring.Type, ring.FillMethod, ring.FillOrigin, ring.FillClockwise));
        Assert.False(widget.Timeout.SceneObject.ActiveSelf);
        Assert.True(widget.Icon.SceneObject.ActiveSelf && widget.Track!.ActiveSelf);

        // Nothing at the start, half a turn in five vertices (centre, top middle, two corners, the cut), the whole ring at the end.
        foreach ((float fill, int vertices) in new[] { (0f, 0), (0.5f, 5), (0.9f, 7), (1f, 4) })
        {
            widget.ImageFiller.Fill(fill);
            // The mesh is rebuilt when the frame runs, so the vertices must not be read straight
            // after Fill.
            bed.Frame();
            Assert.Equal(fill, ring.FillAmount);
            Assert.Equal(vertices, ring.Mesh.VertexCount);
        }

        widget.ImageFiller.Fill(0.5f);
        bed.Frame();
        UIRect r = ring.Rectangle.Rect;
        Vector2[] points = ring.Mesh.Positions.ToArray();
        // The order is centre, top middle, the corners passed, then the cut. For half a turn the
        // cut is point 4, straight below the centre on the bottom edge.
        Assert.Equal(r.Center, points[0]);
        Assert.Equal(new Vector2(r.Center.X, r.YMax), points[1]);
        Assert.Equal(r.Center.X, points[4].X, 3);
        Assert.Equal(r.Y, points[4].Y, 3);
        // The second texture coordinates must match the mesh with one entry per vertex, 5 for half
        // a ring.
        Assert.Equal(5, widget.ImageFiller.Uv1.Length);
    }

    [Fact]
    public void Bars_RewriteOnlyWhatChanged_AndDrawTheirTickMarks()
    {
        var bed = new HudBed();
        IBattleButtonsBarWindow top = bed.Open<IBattleButtonsBarWindow>();
        IBarsWindow bars = bed.Open<IBarsWindow>();
        SceneObject hero = SceneObject.Instantiate(bed.Prefabs.GetPrefabSync(PrefabNames.HeroHPBar)!, bars.GetHpContainer()!);
        HeroHealthBarWidget bar = hero.GetComponent<HeroHealthBarWidget>()!;
        bar.UpdateHealth(50f, 100f);
        Sequence? delayed = bar.RunningSequence;
        bar.UpdateHealth(50f, 100f);
        // Getting the same sequence back shows that repeated values do not restart the delayed
        // bar, which would otherwise never catch up while health is reported each frame.
        Assert.Same(delayed, bar.RunningSequence);
        Assert.Equal(0.5f, bar.Progress!.Value);
        bar.UpdateHealth(49.6f, 100f);
        // 49.6 is shown as 50 of 100, so the bar stays at 0.5 and does not drop to 0.496.
        Assert.Equal(0.5f, bar.Progress.Value);
        // Health above the maximum is cut to a full bar: 300 of 100 gives 1, not 3.
        bar.UpdateHealth(300f, 100f);
        Assert.Equal(1f, bar.Progress.Value);
        for (int i = 0; i < 40; i++)
        {
            bed.Frame();
        }

        // The delayed bar follows over time, so it is checked only after 40 frames, and with a
        // tolerance.
        Assert.Equal(1f, bar.DeltaProgress!.Value, 2);

        RisksTextureGenerator marks = bar.RisksHp!;
        marks.SetRisks(1001, 200);
        // Five multiples of 200 lie below 1001. With a maximum of 200, further down, the only
        // multiple falls on the end of the bar and gets no mark.
        Assert.Equal(5, marks.Marks);
        bed.Frame();
        Assert.Same(marks.Texture, marks.Image!.Sprite!.Texture);
        Assert.True(marks.Image.Mesh.VertexCount > 0, "the tick marks are drawn");
        Assert.Equal(320, marks.Texture!.Width);
        // A pixel takes four bytes and the last is its alpha, so row 30, column 62 is byte (30 *
        // 320 + 62) * 4 + 3 = 38651. That column lies on a mark, and column 70 lies between marks.
        Assert.Equal(255, marks.Texture.Pixels[(((30 * 320) + 62) * 4) + 3]);
        Assert.Equal(0, marks.Texture.Pixels[(((30 * 320) + 70) * 4) + 3]);
        marks.SetRisks(200, 200);
        Assert.Equal((0, 10), (marks.Marks, marks.Texture!.Width));

        SceneObject squad = SceneObject.Instantiate(bed.Prefabs.GetPrefabSync(PrefabNames.SquadHpBar)!, bars.GetSquadHpContainer()!);
        SquadHealthBarWidget squadBar = squad.GetComponent<SquadHealthBarWidget>()!;
        // The placeholder texts show that a first update with 0 is really written and not skipped
        // as unchanged.
        squadBar.Value!.Text = "x";
        squadBar.MaxValue!.Text = "y";
        squadBar.UpdateValue(0, 0);
        Assert.Equal(("0", "0"), (squadBar.Value.Text, squadBar.MaxValue.Text));

        // The top bar: a maximum of 0 shows as 1 and the bar fills to the value itself.
        top.UpdateHeroWidget(2, 0.4f, 0f, 3f, 10f);
        HeroWidget widget = ((BattleButtonsBarWindow)top).Widget!.HeroWidget!;
        // A widget without a maximum label is accepted as well.
        Assert.Equal("1", widget.MaxHpLabel?.Text ?? "1");
        Assert.Equal(0.4f, widget.HealthBar!.Value, 3);
        // Health of 0.4 reads "1" because the label rounds up, so a hero that is still alive never
        // shows 0.
        Assert.Equal("1", widget.HpLabel!.Text);
        Assert.Equal("2", widget.LevelLabel!.Text);
    }

    /// <summary>
    /// In row 1 the gap of 0.1 is halved: -0.05 * 1000 - 56 = -106. In row 3 the vertical gap of
    /// 0.05 gives -0.025 * 500 + 7 = -5.5. An axis without a gap keeps its share at 0, and the
    /// pivot turns to the side away from a horizontal gap. The full inset of row 4 must leave pivot
    /// and size untouched.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.9f, 1f, 0f, 1f, -106f, 7f)]
    [InlineData(0.1f, 0f, 0.9f, 1f, 1f, 1f, -106f, 7f)]
    [InlineData(0f, 0.05f, 1f, 0.95f, 0.3f, 1f, -56f, -5.5f)]
    [InlineData(0f, 0f, 1f, 1f, 0.3f, 0.2f, 1000f, 500f)]
    public void SafeArea_FitsPivotAndSizeToTheInset(float x, float y, float w, float h, float pivotX, float pivotY, float sizeX, float sizeY)
    {
        var bed = new HudBed();
        // The pivot values 0.3 and 0.2 differ from the 0 and 1 the fit writes, so an axis that was
        // left alone can be recognised.
        UIRectangle rect = UIBuildAccess.Rect(bed.Root.Canvas.SceneObject, new Vector2(0.3f, 0.2f), new Vector2(1000f, 500f));
        bed.Frame();
        SafeAreaBehaviour.ApplySafeInset(rect, new RectangleF(x, y, w, h));
        Assert.Equal(new Vector2(pivotX, pivotY), rect.Pivot);
        Assert.Equal(sizeX, rect.SizeDelta.X, 3);
        Assert.Equal(sizeY, rect.SizeDelta.Y, 3);
    }

    /// <summary>
    /// Looks the label up by its path under the window's panel; a renamed label makes the test
    /// throw here instead of comparing wrong text.
    /// </summary>
    private static UILabel Find(BattleResultWindow window, string name) =>
        window.Widget!.SceneObject.FindChild("Panel/" + name)!.GetComponent<UILabel>()!;

    private static class UIBuildAccess
    {
        public static UIRectangle Rect(SceneObject parent, Vector2 pivot, Vector2 size)
        {
            var node = new SceneObject("Safe", parent.Transform);
            UIRectangle rect = node.AddComponent<UIRectangle>();
            // Both anchors share one point, so the rectangle does not stretch with its parent and
            // SizeDelta alone sets its size.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            rect.Pivot = pivot;
            rect.SizeDelta = size;
            return rect;
        }
    }
}
