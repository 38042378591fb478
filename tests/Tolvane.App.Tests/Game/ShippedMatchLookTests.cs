using System.Numerics;
using Korframe.Ecs;
using Tolvane.App.States;
using Tolvane.Client;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Simulation;
using Xunit.Abstractions;

namespace Tolvane.App.Tests.Game;

/// <summary>The player build with a match that lasts: nine bots and the shipped death circle.</summary>
public sealed class LongMatchWindowFixture : GameWindowFixture
{
    public LongMatchWindowFixture()
        : base(PublishedSettings(body => body["BotSettings"]!["BotsCount"] = 9))
    {
    }
}

// Alone, as the other game window: one window per process at a time.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongMatchWindowCollection : ICollectionFixture<LongMatchWindowFixture>
{
    public const string Name = "Long match window";
}

/// <summary>
/// A match started from the lobby (the shipped composition, not the --uri window's stack) read by its pixels: squads
/// that fight wear their outline colour all around their units, and the local hero shows its flat side colour where
/// something nearer hides it.
/// </summary>
[Collection(LongMatchWindowCollection.Name)]
public sealed class ShippedMatchLookTests(LongMatchWindowFixture game, ITestOutputHelper output)
{
    private const int Seconds = 30;

    [Fact]
    public void LobbyStartedMatch_OutlinesFightingUnitsAllAround_AndShowsTheHeroesSilhouetteBehindAWall() => game.Invoke(() =>
    {
        GameView view = StartMatch();
        ReportFrameRate();
        CheckFightOutline(view);
        CheckSilhouette(view);
    });

    private GameView StartMatch()
    {
        Assert.True(game.FramesUntil(() => game.Shell.State is LobbyState && game.Shell.Root.WindowsStack.IsReady, 20 * Seconds), "no lobby: " + game.Shell.State);
        game.Frame();
        game.Click(((LobbyState)game.Shell.State).LobbyWindow!, "Battle");
        var container = (GameFacadeContainer)game.Shell.Root.StateFactory.GameFacadeContainer;
        Assert.True(game.FramesUntil(() => game.Shell.State is GameplayState && container.Current is not null, 20 * Seconds), "no match: " + game.Shell.State);
        GameView view = container.Current!.View;
        Assert.True(game.FramesUntil(() => view.IsInitialized && view.Camera.GameCamera is not null, 5 * Seconds), "the match view never found its hero");

        // The window's 3D layer draws with the game's pipeline settings.
        Assert.Same(game.Shell.Composition.Pipeline, game.Window.Render.Asset);
        return view;
    }

    // A figure for the record, not a bound: this machine's load decides it.
    private void ReportFrameRate()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long first = game.Driver.FrameCount;
        while (clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            game.Frame();
        }

        output.WriteLine($"match frames a second (window held at 30): {(game.Driver.FrameCount - first) / clock.Elapsed.TotalSeconds:0.0}");
    }

    private void CheckFightOutline(GameView view)
    {
        // A squad's outermost unit can stand behind another squad in a crowded fight, which hides its outline on that
        // side; an outline drawn only on some sides never shows all four, so a few moments of the fight are read and
        // one of them must show every side.
        string? missing = null;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            // Bots come and fight; a squad in a fight switches its outline on.
            SquadView? fighting = null;
            Assert.True(game.FramesUntil(() => (fighting = FightingSquadInView(view)) is not null, 60 * Seconds), "no squad fought in view within a minute");

            // The 3D picture alone is read: the bars over heroes and squads may lie across a unit.
            Frame3D shot = CaptureFrame();
            game.Screenshot("match-fight.png");
            missing = MissingOutlineSide(view.Camera.GameCamera!, fighting!, shot);
            if (missing is null)
            {
                output.WriteLine($"fight outline {fighting!.OutlineColor} on every side, read {attempt + 1} time(s)");
                return;
            }

            for (int i = 0; i < 10; i++)
            {
                game.Frame();
            }
        }

        Assert.Fail(missing + " (match-fight.png)");
    }

    /// <summary>
    /// Around the squad's outermost units the ring shows on every side: below the lowest, above the highest, left of
    /// the leftmost and right of the rightmost. Null when it does, else what is missing.
    /// </summary>
    private static string? MissingOutlineSide(Camera camera, SquadView fighting, Frame3D shot)
    {
        Color outline = fighting.OutlineColor;
        var points = new List<Vector2>();
        foreach (UnitView unit in fighting.Units)
        {
            if (unit.IsVisible)
            {
                Vector3 p = camera.WorldToScreenPoint(unit.Visual.Transform.Position + new Vector3(0f, VisualTemplates.UnitHeight / 2f, 0f));
                points.Add(new Vector2(p.X, shot.Height - 1 - p.Y));
            }
        }

        if (points.Count == 0)
        {
            return "no unit of the fighting squad is visible";
        }

        (Vector2 From, Vector2 Step, string Side)[] sides =
        [
            (points.MaxBy(p => p.Y), new Vector2(0f, 1f), "below"),
            (points.MinBy(p => p.Y), new Vector2(0f, -1f), "above"),
            (points.MinBy(p => p.X), new Vector2(-1f, 0f), "left of"),
            (points.MaxBy(p => p.X), new Vector2(1f, 0f), "right of"),
        ];
        foreach ((Vector2 from, Vector2 step, string side) in sides)
        {
            bool found = false;
            for (int d = 2; d <= 24 && !found; d++)
            {
                Vector2 at = from + (step * d);
                for (int across = -3; across <= 3 && !found; across++)
                {
                    Vector2 p = at + (new Vector2(step.Y, step.X) * across);
                    found = Near(shot, (int)p.X, (int)p.Y, outline, 12);
                }
            }

            if (!found)
            {
                return $"no outline pixel in {outline} {side} the squad's units at {from}";
            }
        }

        return null;
    }

    /// <summary>One frame, its 3D layer's pixels read before the interface is drawn over them.</summary>
    private Frame3D CaptureFrame()
    {
        Frame3D? frame = null;
        game.Window.Render.AfterRender = backend =>
        {
            (int width, int height) = (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            var pixels = new Color32[width * height];
            backend.ReadScreenPixels(0, 0, width, height, pixels);
            frame = new Frame3D(pixels, width, height);
        };
        try
        {
            game.Frame();
        }
        finally
        {
            game.Window.Render.AfterRender = null;
        }

        return frame ?? throw new InvalidOperationException("the 3D layer drew nothing");
    }

    private void CheckSilhouette(GameView view)
    {
        // A black wall between the camera and the local hero: where it hides the hero, the hero's flat silhouette
        // paints its side colour over the wall.
        Camera camera = view.Camera.GameCamera!;
        HeroView hero = view.Heroes.Views.GetById(view.LocalCharacterEntity)!;
        Vector3 chest = hero.Visual!.Transform.Position + new Vector3(0f, VisualTemplates.HeroHeight / 2f, 0f);
        Vector3 eye = camera.Transform.Position;
        var wall = new SceneObject("TestWall", view.Map.Root!.Scene!);
        wall.Transform.Position = Vector3.Lerp(eye, chest, 0.45f);
        wall.Transform.LocalScale = new Vector3(5f, 5f, 5f);
        wall.AddComponent<MeshRenderer>().Mesh = MeshPrimitives.Cube();
        wall.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(game.Shell.Composition.Shaders.Load("unlit")) { Color = new Color(0f, 0f, 0f, 1f) };
        try
        {
            game.Frame();
            Frame3D shot = CaptureFrame();
            game.Screenshot("match-silhouette.png");
            chest = hero.Visual.Transform.Position + new Vector3(0f, VisualTemplates.HeroHeight / 2f, 0f);
            Vector3 at = camera.WorldToScreenPoint(chest);
            Color side = hero.Color;

            // The silhouette is the side colour at its opacity over the black wall, blended in linear light.
            float opacity = hero.Visual.Silhouette!.Opacity;
            var expected = new Color(Encode(opacity * Decode(side.R)), Encode(opacity * Decode(side.G)), Encode(opacity * Decode(side.B)), 1f);
            int x = (int)at.X, y = shot.Height - 1 - (int)at.Y, matching = 0;
            for (int py = y - 10; py <= y + 10; py++)
            {
                for (int px = x - 6; px <= x + 6; px++)
                {
                    matching += Near(shot, px, py, expected, 10) ? 1 : 0;
                }
            }

            output.WriteLine($"silhouette {expected} at ({x}, {y}): {matching} of 273 pixels");
            Assert.True(matching > 60, $"only {matching} pixels around the hidden hero at ({x}, {y}) show its silhouette colour {expected} (match-silhouette.png)");
        }
        finally
        {
            SceneObject.Destroy(wall);
        }
    }

    private static SquadView? FightingSquadInView(GameView view)
    {
        Camera? camera = view.Camera.GameCamera;
        for (int i = 0; camera is not null && i < view.Squads.Views.Count; i++)
        {
            SquadView squad = view.Squads.Views.ViewAt(i);
            if (!squad.OutlineActive || squad.Units.Count == 0 || !squad.Units[0].IsVisible)
            {
                continue;
            }

            // Well inside the picture, clear of the corner controls.
            Vector3 p = camera.WorldToScreenPoint(squad.Units[0].Visual.Transform.Position);
            if (p.Z > 0f && p.X > 320f && p.X < 860f && p.Y > 200f && p.Y < 560f)
            {
                return squad;
            }
        }

        return null;
    }

    private static bool Near(Frame3D shot, int x, int y, Color color, int tolerance) =>
        x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Near(shot[x, y], color, tolerance);

    private static bool Near((byte R, byte G, byte B, byte A) pixel, Color color, int tolerance) =>
        Math.Abs(pixel.R - (color.R * 255f)) <= tolerance && Math.Abs(pixel.G - (color.G * 255f)) <= tolerance && Math.Abs(pixel.B - (color.B * 255f)) <= tolerance;

    /// <summary>Pixels read from the window, bottom row first; indexed from the top left like a screenshot.</summary>
    private sealed record Frame3D(Color32[] Pixels, int Width, int Height)
    {
        public (byte R, byte G, byte B, byte A) this[int x, int y]
        {
            get
            {
                Color32 c = Pixels[((Height - 1 - y) * Width) + x];
                return (c.R, c.G, c.B, c.A);
            }
        }
    }

    private static float Decode(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encode(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
}
