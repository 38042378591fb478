/*
 * Plays a match in the shared window, saves a screenshot at two moments and judges each by
 * counting pixels near points projected from the simulation. The test method sets up the client
 * stack and the 3D layer, RunUntil advances game time without drawing, and Check projects the
 * hero, its health bar, the circle and the ground into the picture. CountLike does the colour
 * matching for all of them. The window belongs to a fixture, so the layers and the synchronisation
 * context are put back at the end.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Client.Tests.UI;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Raylib.Tests.UI;
using Tolvane.Engine.UI;
using Color = Tolvane.Engine.Rendering.Color;
using Tolvane.Simulation;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Client.Tests.View.Match;

/// <summary>A running match with nine bots drawn in the real window through the 3D layer, with the battle windows over it.</summary>
[Collection(HudWindowCollection.Name)]
public sealed class MatchWindowTests
{
    private const float FrameTime = 1f / 30f;
    private readonly UIWindowFixture _window;

    public MatchWindowTests(UIWindowFixture window) => _window = window;

    [Fact]
    public void RunningMatch_At5And60Seconds_ShowsTheLocalHeroAtTheCentre_TheCircle_AndTheBars()
    {
        RaylibApi.SetWindowSize(1280, 720);
        // The window server applies a new size a few frames later.
        for (int i = 0; i < 100 && (RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight()) != (1280, 720); i++)
        {
            _window.Driver.RunFrame();
        }

        EngineRuntime runtime = _window.Runtime;
        // Awaits started below resume through the runtime's context; the former one is kept so
        // that the finally block can restore it.
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        var analytics = new MatchViewBed.RecordingAnalytics();
        ClientMatchStack stack = ClientMatchStack.Create(runtime, analytics, _window.Ui.Sprites);
        var render = new RenderLayer(runtime.Rendering, stack.Shaders) { Asset = stack.Pipeline };
        // The UI layer is removed and added again so that it follows the 3D layer, which puts the
        // windows over the match.
        _window.Driver.RemoveLayer(_window.Ui.Layer);
        _window.Driver.AddLayer(render);
        _window.Driver.AddLayer(_window.Ui.Layer);
        try
        {
            Task<GameFacade?> launch = stack.LaunchAsync(MatchViewBed.ListenUri(MatchViewBed.NextPort(), 9), "Arena");
            // Allows up to 600 frames, 20 seconds of game time. If the launch is still pending
            // then, Completed throws instead of blocking the thread that runs the frames.
            for (int i = 0; i < 600 && !launch.IsCompleted; i++)
            {
                runtime.RunFrame(FrameTime);
            }

            GameFacade facade = MatchViewBed.Completed(launch) ?? throw new InvalidOperationException("no match");
            RunUntil(runtime, 5f);
            Check(stack, facade, "match-5s.png");
            RunUntil(runtime, 60f);
            Check(stack, facade, "match-60s.png");
        }
        finally
        {
            // The stack goes first and gets one more frame, while the render layer still exists;
            // only then is the layer taken out and disposed.
            stack.Dispose();
            runtime.RunFrame(FrameTime);
            _window.Driver.RemoveLayer(render);
            render.Dispose();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Game time advances in headless frames; only the pictures are drawn, so a minute of match costs seconds.
    private static void RunUntil(EngineRuntime runtime, float seconds)
    {
        // The wait counts from the call, not from the launch: 5 seconds is about 150 frames, and
        // the 60 that follow end about 65 seconds after the match was made.
        double until = runtime.Time.TimeSinceStart + seconds;
        while (runtime.Time.TimeSinceStart < until)
        {
            runtime.RunFrame(FrameTime);
        }
    }

    private void Check(ClientMatchStack stack, GameFacade facade, string name)
    {
        GameView view = facade.View;
        Assert.True(view.IsInitialized);
        string path = UIWindowFixture.ArtifactPath(name);
        Assert.True(_window.Driver.SaveScreenshot(path));
        Raylib_cs.Image shot = RaylibApi.LoadImage(path);
        try
        {
            int width = shot.Width;
            int height = shot.Height;
            // With the picture at exactly the window's size, projected screen points can be used
            // as pixel positions without scaling.
            Assert.Equal((1280, 720), (width, height));
            WorldState world = facade.WorldState!;

            // The local hero stands in the middle of the picture in the ally colour.
            Color ally = stack.GameDb.ColorDb.AllyHeroColor;
            CharacterBehaviour hero = world.GetRefTable<CharacterBehaviour>().FindComponent(new Entity(view.LocalCharacterEntity))!;
            Vector3 heroPoint = view.Camera.GameCamera!.WorldToScreenPoint(hero.Transform.Position);
            // At 1280 by 720 this allows X from 448 to 832 and Y from 216 to 504.
            Assert.InRange(heroPoint.X, width * 0.35f, width * 0.65f);
            Assert.InRange(heroPoint.Y, height * 0.3f, height * 0.7f);
            // Radius 60 covers 120 by 120 pixels, so just over 100 of 14,400 have to match.
            Assert.True(CountLike(shot, (int)heroPoint.X, (int)heroPoint.Y, 60, ally) > 100, name + ": no ally-coloured hero near the centre");

            // The hero's bar over it is drawn with its green health fill.
            HeroHealthBarWidget bar = view.HeroBars.Views.GetById(view.LocalCharacterEntity)!;
            UIRect barRect = bar.RectTransform!.ScreenRect;
            Assert.InRange(barRect.Center.X, 0f, width);
            Assert.True(CountLike(shot, (int)barRect.Center.X, (int)barRect.Center.Y, 40, new Color(0.3f, 0.85f, 0.4f, 1f)) > 20, name + ": the hero's health bar is not drawn");

            // The death circle: wherever its ring crosses the picture, a pixel of the ring's colour lies within a few pixels.
            ref DeathCircleComponent circle = ref world.GetTable<DeathCircleComponent>().ComponentAt(0);
            Tolvane.Engine.Rendering.MeshRenderer ring = view.DeathCircles.Views.ViewAt(0).Visual!.Transform.GetChild(0).SceneObject.GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!;
            Color ringColor = ring.SharedMaterial!.Color;
            // Past the walkable ground, and just inside it, the outer walls stand in front of the ring.
            System.Numerics.Vector2[] outline = view.Map.Root!.Scene!.FindRoot("Arena")!.GetComponentInChildren<Tolvane.Engine.Navigation.NavWalkableArea>(false)!.WorldOutline();
            // Shrinks the walkable area by 3 units on each side, leaving out ring points that the
            // outer walls could hide.
            var open = new Rect(outline, margin: 3f);
            int seen = 0;
            int red = 0;
            // Steps of 2 degrees give 180 points on the ring, each lifted 0.05 above the centre's
            // height.
            for (int a = 0; a < 360; a += 2)
            {
                float angle = a * MathF.PI / 180f;
                Vector3 point = circle.CurrentCenter + new Vector3(MathF.Cos(angle) * circle.CurrentRadius, 0.05f, MathF.Sin(angle) * circle.CurrentRadius);
                Vector3 screen = view.Camera.GameCamera!.WorldToScreenPoint(point);
                // A depth of zero or less is behind the camera. The border of 10 pixels keeps the
                // search of radius 4 wholly inside the picture.
                if (!open.Contains(point.X, point.Z) || screen.Z <= 0f || screen.X < 10 || screen.X > width - 10 || screen.Y < 10 || screen.Y > height - 10)
                {
                    continue;
                }

                seen++;
                if (CountLike(shot, (int)screen.X, (int)screen.Y, 4, ringColor) > 0)
                {
                    red++;
                }
            }

            // At least half of the points in view must show the colour: with 7 seen, 4 pass and 3
            // fail. A ring wholly out of view passes.
            Assert.True(seen == 0 || red * 2 >= seen, $"{name}: the circle's ring is drawn at {red} of {seen} points in view");

            // The map's ground shows a few steps from the hero, on the side of the circle's centre.
            Vector3 towardCentre = circle.CurrentCenter - hero.Transform.Position;
            towardCentre.Y = 0f;
            // Within one unit of the circle's centre the direction is too short to normalise
            // reliably, so the point is taken 6 units along X instead.
            Vector3 groundAt = hero.Transform.Position + (towardCentre.LengthSquared() > 1f ? Vector3.Normalize(towardCentre) * 6f : new Vector3(6f, 0f, 0f));
            Vector3 groundPoint = view.Camera.GameCamera!.WorldToScreenPoint(groundAt);
            // Takes the map's first part as the ground, which holds only while the walkable
            // collider comes first in the map.
            Color ground = view.Map.Root!.GetChild(0).GetComponent<Tolvane.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color;
            int groundPixels = CountLike(shot, (int)groundPoint.X, (int)groundPoint.Y, 40, ground);
            Assert.True(groundPixels > 1000, $"{name}: only {groundPixels} ground-coloured pixels around {groundPoint}");
        }
        finally
        {
            RaylibApi.UnloadImage(shot);
        }
    }

    private readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        /// <summary>
        /// Starts with the bounds inverted so that the first point sets all four, then moves each
        /// side inwards. The outline's Y is world Z. An outline from -50 to 50 with margin 3 gives
        /// -47 to 47; an empty one stays inverted and contains no ordinary point.
        /// </summary>
        public Rect(System.Numerics.Vector2[] outline, float margin)
            : this(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue)
        {
            foreach (System.Numerics.Vector2 p in outline)
            {
                (MinX, MinZ, MaxX, MaxZ) = (MathF.Min(MinX, p.X), MathF.Min(MinZ, p.Y), MathF.Max(MaxX, p.X), MathF.Max(MaxZ, p.Y));
            }

            (MinX, MinZ, MaxX, MaxZ) = (MinX + margin, MinZ + margin, MaxX - margin, MaxZ - margin);
        }

        public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    }

    // Pixels around (x, y from the bottom) whose colour points the same way as the reference, shading allowed.
    private static int CountLike(Raylib_cs.Image shot, int x, int y, int radius, Color reference)
    {
        // Normalising removes brightness, so a shaded pixel matches a lit one of the same hue.
        Vector3 want = Vector3.Normalize(new Vector3(reference.R, reference.G, reference.B));
        int count = 0;
        // The square is clipped to the picture, so a centre near or beyond an edge gives fewer
        // pixels or none, not a bad read.
        for (int py = Math.Max(0, y - radius); py < Math.Min(shot.Height, y + radius); py++)
        {
            for (int px = Math.Max(0, x - radius); px < Math.Min(shot.Width, x + radius); px++)
            {
                // Image rows run from the top while y runs from the bottom: py 0 reads row 719 of
                // a 720-pixel picture.
                Raylib_cs.Color c = RaylibApi.GetImageColor(shot, px, shot.Height - 1 - py);
                var got = new Vector3(c.R, c.G, c.B);
                // Near-black pixels are skipped, as their direction means little and pure black
                // cannot be normalised. A dot product of 0.985 allows about 10 degrees between the
                // colours: for the green (0.3, 0.85, 0.4), a half-bright (38, 108, 51) has length
                // 125 and counts.
                if (got.Length() > 60f && Vector3.Dot(Vector3.Normalize(got), want) > 0.985f)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
