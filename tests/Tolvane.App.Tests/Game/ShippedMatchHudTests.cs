/*
 * Starts one match from the lobby and checks its HUD by changing the world's components directly
 * and reading the screenshots back. Play waits for the hero and the circle, holds the circle, runs
 * the mana, level-up, veil and capture checks in turn, then lets the circle close and returns to
 * the lobby. The checks share that match and its hero, so each depends on the hero still being
 * alive and the circle still held. UI rectangles count y upwards and pictures count rows
 * downwards; Pixel converts between them. Keys go through the window's own keyboard and take
 * effect as frames run.
 */
using System.Diagnostics;
using System.Numerics;
using Korframe.Ecs;
using Tolvane.App.States;
using Tolvane.Client.Render;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation;
using Xunit.Abstractions;

namespace Tolvane.App.Tests.Game;

/// <summary>
/// The HUD of a match started from the lobby, read back from the window's pixels: the mana bar stays where it was
/// authored through a "not enough mana" shake, the white flash of coming back into the death circle is gone two
/// seconds later, and the capture ring around a neutral squad fills. The test holds the circle back (no shrinking, no
/// damage) while it walks the hero around, and moves the circle's centre to take the hero out and back in.
/// </summary>
[Collection(GameWindowCollection.Name)]
public class ShippedMatchHudTests(GameWindowFixture game, ITestOutputHelper output)
{
    /// <summary>
    /// Frames per second at the fixture's target rate, for frame limits: 5 * Seconds is 150 frames.
    /// Checks that depend on real time use a Stopwatch instead.
    /// </summary>
    private const int Seconds = 30;

    /// <summary>
    /// Invoke moves the whole test onto the window's thread, where drawing and screenshots work,
    /// and brings a failed assertion back here.
    /// </summary>
    [Fact]
    public void LobbyStartedMatch_ManaBarStaysAuthored_VeilGoesAfterTheFlash_CaptureRingFills() => game.Invoke(Play);

    /// <summary>
    /// Green has to lead the other channels as well as be bright: (120, 200, 90) passes, while a
    /// light grey (200, 200, 200) does not.
    /// </summary>
    private static bool IsGreen((byte R, byte G, byte B, byte A) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 30;

    /// <summary>
    /// Takes the first row of the table, so a circle must exist; Play waits for one before calling
    /// anything that uses this.
    /// </summary>
    private static Entity Circle(WorldState world) => world.GetTable<DeathCircleComponent>().EntityAt(0);

    /// <summary>
    /// Finds the living hero whose input is controlled by the user. A hero without an input capture
    /// compares as null and never matches; null is returned when there is none, for example after
    /// the hero's death.
    /// </summary>
    private static CharacterBehaviour? LocalHero(WorldState world, uint user)
    {
        IRefTable<CharacterBehaviour> heroes = world.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            if (hero.InputCapture?.Controller == user && world.IsAlive(heroes.EntityAt(i)))
            {
                return hero;
            }
        }

        return null;
    }

    /// <summary>
    /// Turns a UI point into a picture pixel by flipping y: in a picture 600 rows high, y 0 is row
    /// 599 and y 599 is row 0. Fractions are cut off, and the point must lie inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(PngImage image, Vector2 ui) =>
        image[(int)ui.X, image.Height - 1 - (int)ui.Y];

    private void Play()
    {
        // Holds for both a fresh start and a window in which another test has already played.
        Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 20 * Seconds), "no lobby: " + game.Shell.State);
        game.Frame();
        game.Click(((LobbyState)game.Shell.State).LobbyWindow!, "Battle");
        var container = game.Shell.Root.StateFactory.GameFacadeContainer;
        Assert.True(game.FramesUntil(() => game.Shell.State is GameplayState && container.WorldState is not null, 30 * Seconds), "no match: " + game.Shell.State);
        WorldState world = container.WorldState!;
        uint user = container.LocalEntityId;
        // The checks write mana, level and circle values straight into this world, which only
        // counts if it is the one that decides them.
        Assert.True(world.HasAuthority, "the lobby's match is hosted in the app");
        Assert.True(game.FramesUntil(() => LocalHero(world, user) is not null && world.GetTable<DeathCircleComponent>().Count > 0, 10 * Seconds), "no local hero or circle");
        // Done before any check, since the published circle closes within seconds and would end
        // the match in the middle of one.
        HoldTheCircle(world, hold: true);
        CharacterBehaviour hero = LocalHero(world, user)!;
        try
        {
            ManaBarStaysWhereItWasAuthored(world, hero);
            LevelUpShowsTheGlare(world, hero);
            VeilIsGoneTwoSecondsAfterComingBack(world, hero);
            CaptureRingFills(world, user);
        }
        finally
        {
            // Runs after a failed check too: the window is shared, so no movement key may stay
            // down for the next test.
            foreach (int key in new[] { UIKey.W, UIKey.A, UIKey.S, UIKey.D })
            {
                game.Window.Ui.Events.Keyboard.Release(key);
            }

            // Let the circle close as the match's settings say, so that the match ends and the lobby comes back.
            if (game.Shell.State is GameplayState)
            {
                // The components belong to a running match, so they are touched only while the
                // gameplay state is still on.
                HoldTheCircle(world, hold: false);
            }
        }

        // Reached only when the checks passed. Going through the results to the lobby leaves the
        // window where the next test expects it.
        Assert.True(game.FramesUntil(() => game.Shell.State is BattleResultsState && game.Shell.Root.WindowsStack.IsReady, 30 * Seconds), "no results: " + game.Shell.State);
        game.Frame();
        game.Click(game.Shell.Root.WindowsStack.GetWindow<IBattleResultWindow>()!, "Panel/Proceed");
        Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 10 * Seconds), "no lobby after the match");
    }

    /// <summary>While held the circle neither shrinks nor harms; let go, it shrinks within a second at full damage.</summary>
    private static void HoldTheCircle(WorldState world, bool hold)
    {
        Entity circle = Circle(world);
        ref DeathCircleConstrictionComponent constriction = ref world.GetTable<DeathCircleConstrictionComponent>().FindComponent(circle, out bool shrinking);
        // The circle may not have begun to shrink and then has no such component. The reference
        // from the failed search does not stand for the new row, so it is fetched again after
        // adding.
        if (!shrinking)
        {
            world.GetTable<DeathCircleConstrictionComponent>().AddComponent(circle, default);
            constriction = ref world.GetTable<DeathCircleConstrictionComponent>().FindComponent(circle, out _);
        }

        float now = world.ServerTime;
        // Holding moves the shrinking an hour ahead of server time, far beyond the test. Letting
        // go starts it now and finishes it a second later: at server time 40, from 40 to 41.
        constriction.ConstrictionStartTime = hold ? now + 3600f : now;
        constriction.ConstrictionFinishTime = hold ? now + 3601f : now + 1f;
        if (hold)
        {
            world.GetTable<DeathCircleComponent>().FindComponent(circle, out _).Damage = 0f;
        }
    }

    private void ManaBarStaysWhereItWasAuthored(WorldState world, CharacterBehaviour hero)
    {
        var top = (BattleButtonsBarWindow)game.Shell.Root.WindowsStack.GetWindow<IBattleButtonsBarWindow>()!;
        HeroWidgetAnimations animations = top.Widget!.Animations!;
        UIRectangle manaBar = animations.ManaBar!;
        // Taken before any key is pressed, so it is the resting place that the shake has to return
        // to.
        Vector2 authored = manaBar.AnchoredPosition;
        Assert.Equal(new Vector2(94f, -52f), authored);

        // With no mana left, a squad key is refused for lack of mana, which shakes the bar.
        Entity entity = hero.EntityId;
        // The attempt component counts refusals, so the test waits for this number to rise rather
        // than for a fixed value.
        int refusedBefore = world.GetTable<MissionAttemptComponent>().FindComponent(entity, out _).NotEnoughMana;
        var keyboard = game.Window.Ui.Events.Keyboard;
        int frame = 0;
        void PressWithoutMana()
        {
            // Emptied at the start of every frame, so mana regained in between cannot pay for the
            // mission. Z is tapped every tenth frame, about three times a second.
            world.GetTable<ManaComponent>().FindComponent(entity, out _).Mana = 0f;
            if (frame++ % 10 == 0)
            {
                keyboard.Press('Z');
                keyboard.Release('Z');
            }
        }

        bool shaken = false;
        game.Driver.FrameStarting += PressWithoutMana;
        try
        {
            Assert.True(
                game.FramesUntil(
                    () =>
                    {
                        // Remembered across frames, because the bar can be passing through its
                        // authored place in the very frame that is checked. The refusal and the
                        // shake must both have been seen.
                        shaken |= manaBar.AnchoredPosition != authored;
                        return world.GetTable<MissionAttemptComponent>().FindComponent(entity, out _).NotEnoughMana > refusedBefore && shaken;
                    },
                    5 * Seconds),
                "no refused mission shook the mana bar");
        }
        finally
        {
            // From here on the mana is left alone, and no new refusal can start another shake
            // while the bar settles.
            game.Driver.FrameStarting -= PressWithoutMana;
        }

        Stopwatch settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(1))
        {
            game.Frame();
        }

        // Exact equality on purpose: even a small offset left by each shake would add up over a
        // match.
        Assert.Equal(authored, manaBar.AnchoredPosition);
        PngImage shot = game.Screenshot("hud-mana-after-shake.png");

        // The health bar's lower half is not covered: green from its left end as far as the hero's health reaches.
        UIRect health = top.Widget.HeroWidget!.HealthBar!.Graphic!.Rectangle.ScreenRect;
        ref HealthComponent hp = ref world.GetTable<HealthComponent>().FindComponent(entity, out _);
        // Nine tenths of the filled part, which keeps the samples off its right edge. With a bar
        // 200 wide and half the health left, it is 200 * 0.5 * 0.9 = 90.
        float reach = health.Width * Math.Clamp(hp.Hp / hp.MaxHp, 0f, 1f) * 0.9f;
        int green = 0, samples = 0;
        for (float x = health.X + 6f; x < health.X + reach; x += 4f)
        {
            // Two heights near the bottom of the bar, the side on which the mana bar lies and
            // would cover it first.
            foreach (float y in new[] { health.Y + 4f, health.Y + (health.Height * 0.3f) })
            {
                samples++;
                green += IsGreen(Pixel(shot, new Vector2(x, y))) ? 1 : 0;
            }
        }

        output.WriteLine($"health band: {green} of {samples} samples green; health bar at {health}, mana bar at {manaBar.ScreenRect}");
        // More than 20 samples takes at least 11 columns of two, so a nearly empty health bar
        // fails instead of passing on a handful of pixels. A fifth of the samples may be something
        // other than green.
        Assert.True(samples > 20 && green > samples * 0.8, $"the health bar's lower half is covered: {green} of {samples} samples green");

        // The mana bar is drawn at its own place below it.
        UIRect mana = manaBar.ScreenRect;
        // With y counted upwards, the mana bar is below when its top edge is no higher than the
        // health bar's bottom edge.
        Assert.True(mana.YMax <= health.Y, $"the mana bar {mana} overlaps the health bar {health}");
        Assert.False(IsGreen(Pixel(shot, mana.Center)), "no mana bar where it was authored");
    }

    private void LevelUpShowsTheGlare(WorldState world, CharacterBehaviour hero)
    {
        var top = (BattleButtonsBarWindow)game.Shell.Root.WindowsStack.GetWindow<IBattleButtonsBarWindow>()!;
        HeroWidgetAnimations animations = top.Widget!.Animations!;
        SceneObject glare = animations.GlareObject!;
        // A glare still running would light the badge in the first picture and hide the
        // difference.
        Assert.True(game.FramesUntil(() => !glare.ActiveSelf, 3 * Seconds), "the glare of the first level never hid itself");
        UIRect badge = animations.Badge!.ScreenRect;
        // Only blue is tested. The badge's own blue pixels count as well, which is why the picture
        // before is subtracted rather than expecting none.
        static bool Lit((byte R, byte G, byte B, byte A) c) => c.B > 150;
        int before = CountIn(game.Screenshot("hud-level-before.png"), badge, Lit);

        // One level up: the badge's glare plays once, about a second, then hides again.
        world.GetTable<LevelComponent>().FindComponent(hero.EntityId, out _).Level += 1;
        // Changing the level component is enough: the HUD has to notice the new value by itself
        // within two seconds.
        Assert.True(game.FramesUntil(() => glare.ActiveSelf, 2 * Seconds), "a level-up did not switch the glare on");
        // The picture when the stripe crosses the badge's middle, its brightest moment.
        UniversalGlare pass = glare.GetComponent<UniversalGlare>()!;
        // The stripe moves to the right through negative x; past -6 it has nearly reached the
        // middle. No frame runs between this check and the screenshot, so the picture is of that
        // moment.
        Assert.True(game.FramesUntil(() => pass.Glare!.AnchoredPosition.X > -6f, 2 * Seconds), "the glare's stripe did not move");
        int during = CountIn(game.Screenshot("hud-level-glare.png"), badge, Lit);
        output.WriteLine($"badge pixels lit by the glare: {before} before, {during} during");
        Assert.True(during > before + 200, $"the glare did not light the badge: {before} -> {during} pixels");
        Assert.True(game.FramesUntil(() => !glare.ActiveSelf, 3 * Seconds), "the glare did not hide itself after its pass");
    }

    private void VeilIsGoneTwoSecondsAfterComingBack(WorldState world, CharacterBehaviour hero)
    {
        var hud = (BattleHudScreen)game.Shell.Root.WindowsStack.GetWindow<IBattleHudScreen>()!;
        SceneObject flash = hud.Widget!.Flash!;
        SceneObject vignette = hud.Widget.Vignette!;

        // The veil lies over the battle view: the middle of the screen (ground, hero, squads) gets lighter under it.
        float before = MiddleBrightness(game.Screenshot("hud-veil-before.png"));

        // The hero is taken out of the circle, then the circle comes back over it.
        Entity circle = Circle(world);
        // The centre is copied, since it has to be put back after the hero has been outside.
        Vector3 centre = world.GetTable<DeathCircleComponent>().FindComponent(circle, out _).CurrentCenter;
        // The circle moves instead of the hero: 4000 units away leaves the hero far outside
        // without walking. The held circle does no damage meanwhile.
        world.GetTable<DeathCircleComponent>().FindComponent(circle, out _).CurrentCenter = hero.Transform.Position + new Vector3(4000f, 0f, 0f);
        Assert.True(game.FramesUntil(() => vignette.ActiveSelf, 5 * Seconds), "the vignette did not come on outside the circle");
        game.Frame();
        world.GetTable<DeathCircleComponent>().FindComponent(circle, out _).CurrentCenter = centre;
        // The flash is the answer to coming back in, so it can appear only after the vignette was
        // on and the centre was restored.
        Assert.True(game.FramesUntil(() => flash.ActiveSelf, 5 * Seconds), "no flash on coming back into the circle");
        // The two seconds count from the first frame with the flash on, and include the time for
        // the picture near its peak.
        Stopwatch since = Stopwatch.StartNew();
        Assert.False(vignette.ActiveSelf);

        // The picture near the flash's peak.
        UIImage white = flash.GetComponent<UIImage>()!;
        // The result is ignored on purpose. If the flash never gets to 70 percent of its intensity
        // or ends early, the wait stops and the brightness comparison below decides.
        game.FramesUntil(() => white.Color.A > BattleTemplates.FlashIntensity * 0.7f || !flash.ActiveSelf, Seconds);

        float during = MiddleBrightness(game.Screenshot("hud-veil-flash.png"));
        while (since.Elapsed < TimeSpan.FromSeconds(2))
        {
            game.Frame();
        }

        float gone = MiddleBrightness(game.Screenshot("hud-veil-gone.png"));
        output.WriteLine($"battle view brightness: {before:0.0} before, {during:0.0} in the flash, {gone:0.0} two seconds later");
        Assert.True(during > before + 10f, $"the flash did not show: {before:0.0} -> {during:0.0}");
        Assert.False(flash.ActiveSelf, "the flash is still on two seconds after coming back");
        // The hero and the squads move between the pictures, so a difference below 6 of 255 is
        // accepted, while the flash itself must add more than 10.
        Assert.True(Math.Abs(gone - before) < 6f, $"the battle view is lighter than before the flash: {before:0.0} -> {gone:0.0}");
    }

    private void CaptureRingFills(WorldState world, uint user)
    {
        var keyboard = game.Window.Ui.Events.Keyboard;
        CharacterBehaviour hero = LocalHero(world, user)!;
        Entity entity = hero.EntityId;

        // Which way the movement keys walk the hero here.
        Vector3 forward = Walk(world, user, UIKey.W);
        Vector3 right = Walk(world, user, UIKey.D);
        output.WriteLine($"W walks {forward}, D walks {right}");

        // Towards the nearest neutral squad until the hero's capture timer for it runs. A wall in the way stalls the
        // walk: the hero then steps aside for a second, and after two stalls tries another squad.
        var blocked = new List<Vector3>();
        Vector3? target = null;
        float best = float.MaxValue;
        int sinceProgress = 0, stalls = 0, aside = 0;
        Vector3 sideways = Vector3.Zero;
        bool capturing = false;
        // At most 1800 frames, a minute at the target rate. It ends early when the capture starts
        // or the match is over.
        for (int frame = 0; !capturing && frame < 60 * 30 && game.Shell.State is GameplayState; frame++)
        {
            // If the hero is missing for a frame, the last one known is kept, so the loop goes on
            // with its position.
            hero = LocalHero(world, user) ?? hero;
            Vector3 at = hero.Transform.Position;
            Vector3? nearest = NearestNeutralSquad(world, at, blocked);
            if (nearest is null && blocked.Count > 0)
            {
                // Every neutral squad left has been given up, so all get another chance; the next
                // frame picks again.
                blocked.Clear();
            }

            // Targets are compared by position. A new one starts with a fresh best distance, so
            // its first frame always counts as progress.
            if (nearest != target)
            {
                (target, best, sinceProgress, stalls) = (nearest, float.MaxValue, 0, 0);
            }

            // The bots capture squads too: with none left, wait for the next to spawn.
            Vector3 to = (target ?? at) - at;
            // Height is dropped because the keys walk along the ground. Without a target the
            // vector is zero, and the hero stands still.
            to.Y = 0f;
            // Only half a unit nearer than the best so far is progress, so jitter against a wall
            // does not reset the count. After more than 45 frames without it, about a second and a
            // half, the walk is stalled.
            if (to.Length() < best - 0.5f)
            {
                (best, sinceProgress) = (to.Length(), 0);
            }
            else if (target is not null && ++sinceProgress > 45 && aside == 0)
            {
                sinceProgress = 0;
                // The first two stalls only step aside; the third gives the squad up, and the next
                // frame looks for another.
                if (++stalls > 2)
                {
                    blocked.Add(target.Value);
                }

                // The cross product with the up axis gives the level direction at right angles to
                // the target. Odd and even stalls take opposite sides, so a second try goes round
                // the other end of the wall.
                sideways = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to)) * ((stalls & 1) == 0 ? 1f : -1f);
                aside = 30;
            }

            if (aside > 0)
            {
                aside--;
                // The length of 10 only has to exceed the stopping distance below; the keys depend
                // on the direction.
                to = sideways * 10f;
            }

            // Within 1.5 units all keys are let go, so that the hero stays beside the squad and
            // its capture timer can run.
            bool walk = to.Length() > 1.5f;
            // A key is held when its direction makes up more than 0.35 of the way, an angle below
            // about 70 degrees. At 45 degrees both shares are 0.71 and W and D are held together;
            // at 10 degrees the sideways share is 0.17 and W alone is held.
            Hold(UIKey.W, walk && Vector3.Dot(to, forward) > 0.35f * to.Length());
            Hold(UIKey.S, walk && Vector3.Dot(to, forward) < -0.35f * to.Length());
            Hold(UIKey.D, walk && Vector3.Dot(to, right) > 0.35f * to.Length());
            Hold(UIKey.A, walk && Vector3.Dot(to, right) < -0.35f * to.Length());
            game.Frame();
            PickupTimers timers = world.GetTable<PickupTimers>().FindComponent(entity, out bool found);
            // The timers may be absent or have no target array yet; capturing means that at least
            // one slot names a target.
            capturing = found && timers.TimerTargets is { } targets && Array.Exists(targets, t => t != 0);
        }

        output.WriteLine($"walk ended at {hero.Transform.Position}, aiming at {target}, {blocked.Count} squads given up");
        foreach (int key in new[] { UIKey.W, UIKey.A, UIKey.S, UIKey.D })
        {
            // The hero must stay where it is now: walking on could carry it out of the capture
            // area before the pictures are taken.
            keyboard.Release(key);
        }

        Assert.True(capturing, "the hero never stood close enough to a neutral squad to capture it");
        IBarsWindow bars = game.Shell.Root.WindowsStack.GetWindow<IBarsWindow>()!;
        SpawnPointTimeoutWidget? widget = null;
        // The widget follows the simulation's timer, so it gets up to 30 frames to appear. The one
        // found is kept for the measurements below.
        Assert.True(game.FramesUntil(() => (widget = CaptureWidget(bars)) is not null, 30), "no capture widget");
        ImageMesh ring = Assert.IsType<ImageMesh>(widget!.ImageFiller!.Graphic);
        game.Frame();

        // The ground ring lies on the map's ground (its top is at height 0), under the squad and the size of the capture area.
        SceneObject? groundRing = null;
        foreach (Scene scene in game.Runtime.Scenes.LoadedScenes)
        {
            // The first active ring in any loaded scene is kept; scenes after it no longer change
            // the choice.
            groundRing ??= scene.RootObjects.FirstOrDefault(o => o.Name == "fx_capturering" && o.ActiveInHierarchy);
        }

        Assert.NotNull(groundRing);
        Assert.InRange(groundRing!.Transform.Position.Y, -0.01f, 0.1f);
        Assert.Equal(8f, groundRing.Transform.LocalScale.X, 3);

        // Two pictures a little apart: the ring's green arc grows.
        game.Frame();
        // No frame runs between reading the fill and taking the picture, so the number and the
        // green pixels belong to the same moment.
        float fill1 = ring.FillAmount;
        int green1 = GreenIn(game.Screenshot("capture-ring-1.png"), widget.RectTransform!.ScreenRect);
        Stopwatch apart = Stopwatch.StartNew();
        // Stops early if the widget is destroyed, so that the assertion below reports a finished
        // capture instead of failing on a dead object.
        while (apart.Elapsed < TimeSpan.FromSeconds(0.8) && SceneObject.Exists(widget))
        {
            game.Frame();
        }

        Assert.True(SceneObject.Exists(widget), "the capture ended before the second picture");
        float fill2 = ring.FillAmount;
        int green2 = GreenIn(game.Screenshot("capture-ring-2.png"), widget.RectTransform.ScreenRect);
        output.WriteLine($"capture ring: fill {fill1:0.00} with {green1} green pixels, then {fill2:0.00} with {green2}");
        // Both have to grow: the fill shows that the value moves, the pixels that the arc is
        // really drawn with it.
        Assert.True(fill2 > fill1 + 0.1f, $"the fill did not grow: {fill1} -> {fill2}");
        Assert.True(green2 > green1 + 20, $"the ring's arc did not grow on screen: {green1} -> {green2} green pixels");
    }

    // The mean of the channels over the middle half of the screen, where the battle view shows and the windows do not.
    private static float MiddleBrightness(PngImage image)
    {
        long sum = 0;
        int count = 0;
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y += 8)
        {
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 8)
            {
                var (r, g, b, _) = image[x, y];
                sum += r + g + b;
                // Three channels are added per sample, so the result is a mean channel value from
                // 0 to 255: a pixel (30, 60, 90) counts as 60.
                count += 3;
            }
        }

        return sum / (float)count;
    }

    // The capture ring's own light green, brighter than any lit unit.
    private static int GreenIn(PngImage image, UIRect rect) => CountIn(image, rect, c => c.G > 215 && c.R < 170 && c.B is > 90 and < 200);

    /// <summary>
    /// The rectangle is in UI coordinates and is walked pixel by pixel. Parts outside the picture
    /// are skipped rather than read, so a widget half off the screen gives a smaller count and no
    /// exception.
    /// </summary>
    private static int CountIn(PngImage image, UIRect rect, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(Pixel(image, new Vector2(x, y))))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Returns the first widget whose filler is active in the scene; inactive ones are passed over,
    /// as they show no running capture. Null when there is no container or no such widget.
    /// </summary>
    private static SpawnPointTimeoutWidget? CaptureWidget(IBarsWindow bars)
    {
        Transform? container = bars.GetSpawnPointContainer();
        for (int i = 0; container is not null && i < container.ChildCount; i++)
        {
            SpawnPointTimeoutWidget? widget = container.GetChild(i).SceneObject.GetComponent<SpawnPointTimeoutWidget>();
            if (widget?.ImageFiller is { } filler && filler.SceneObject.ActiveInHierarchy)
            {
                return widget;
            }
        }

        return null;
    }

    private static Vector3? NearestNeutralSquad(WorldState world, Vector3 from, List<Vector3> skip)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        Vector3? nearest = null;
        for (int i = 0; i < squads.Count; i++)
        {
            SquadBehaviour squad = squads.ComponentAt(i);
            // A squad within one unit of a skipped position counts as skipped, since the list
            // holds places and not entities. Dead squads and those no longer neutral are left out,
            // and null means that none remains.
            if (squad.State == SquadState.Neutral && world.IsAlive(squads.EntityAt(i)) && !skip.Exists(p => Vector3.Distance(p, squad.Transform.Position) < 1f)
                && (nearest is null || Vector3.Distance(from, squad.Transform.Position) < Vector3.Distance(from, nearest.Value)))
            {
                nearest = squad.Transform.Position;
            }
        }

        return nearest;
    }

    private void Hold(int key, bool held)
    {
        var keyboard = game.Window.Ui.Events.Keyboard;
        // Sends a press or release only when the state changes, so the steering loop can call this
        // every frame without repeating the press of a key already down.
        if (held && !keyboard.IsHeld(key))
        {
            keyboard.Press(key);
        }
        else if (!held && keyboard.IsHeld(key))
        {
            keyboard.Release(key);
        }
    }

    /// <summary>Holds <paramref name="key"/> for half a second; the unit direction the hero walked on the ground.</summary>
    private Vector3 Walk(WorldState world, uint user, int key)
    {
        // The hero must be alive both here and at the end.
        Vector3 start = LocalHero(world, user)!.Transform.Position;
        Hold(key, true);
        Stopwatch held = Stopwatch.StartNew();
        while (held.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            game.Frame();
        }

        Hold(key, false);
        // One more frame lets the release take effect before the position is read and the next key
        // is tried.
        game.Frame();
        Vector3 moved = LocalHero(world, user)!.Transform.Position - start;
        moved.Y = 0f;
        // Also keeps the division sound: a hero stopped by a wall would give a zero vector, which
        // has no direction to normalise.
        Assert.True(moved.Length() > 0.5f, $"{key} did not walk the hero: {moved}");
        return Vector3.Normalize(moved);
    }
}
