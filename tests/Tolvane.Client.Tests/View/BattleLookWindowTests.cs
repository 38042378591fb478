/*
 * Renders the visual templates in a real window and judges the result by colour and by height on
 * screen. The test fills a scene through Place and PlaceSquad, points a battle camera at the local
 * hero and runs one frame to position it. Draw then renders that world on a thread of its own and
 * returns the screen's pixels, and At finds the pixel under a world point by projecting it through
 * the same camera. Heights are compared from projected points alone, without the pixels. A machine
 * that cannot open a window fails the test.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.Tests.View;

/// <summary>
/// The visual templates drawn in a real window through the battle camera: the local hero in the middle, an enemy hero,
/// a neutral, an allied and an enemy squad, a crown and the death circle. The picture is saved as
/// "artefacts/view/battle-look.png" and read back pixel by pixel.
/// </summary>
public sealed class BattleLookWindowTests
{
    /// <summary>
    /// The display size, the window, the pixel buffer and the index arithmetic in At all use this
    /// pair, so a projected point lands on its own pixel only while they agree.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;
    private static readonly Resources Shipped = new(Resources.DefaultRoot);

    [Fact]
    public void FromTheBattleCamera_TheLocalHeroIsBlue_TheEnemyRed_NeutralSquadsGrey_AndHeroesTowerOverUnits()
    {
        var shaders = new ShaderLibrary(Shipped);
        var prefabs = new FakePrefabsProvider(VisualTemplates.CreateAll(shaders, UISpriteFactory.CreateDefault()));
        prefabs.Initialize();
        ColorDb colors = GameDbLoader.Load(Shipped).ColorDb;
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("look");
        runtime.Scenes.SetActiveScene(scene);
        // The camera projects to this size, so it must match the window that Draw opens.
        runtime.Rendering.SetDisplaySize(0, Width, Height);

        var sun = new SceneObject("sun", scene);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();
        var ground = new SceneObject("ground", scene);
        MeshRenderer groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshPrimitives.Plane(60f);
        groundRenderer.SharedMaterial = new Material(shaders.Load("lit")) { Color = new Color(0.36f, 0.45f, 0.3f, 1f) };

        SceneObject ally = Place(prefabs, scene, VisualTemplates.Hero, new Vector3(0f, 0f, 0f), colors.AllyHeroColor);
        SceneObject enemy = Place(prefabs, scene, VisualTemplates.Hero, new Vector3(6f, 0f, 3f), colors.EnemyHeroColor);
        // The neutral units are kept because one is sampled below; the other two squads are only
        // there to be seen in the picture.
        SceneObject[] neutral = PlaceSquad(prefabs, scene, new Vector3(-6f, 0f, 3f), colors.NeutralSquadColor);
        PlaceSquad(prefabs, scene, new Vector3(2.5f, 0f, -3.5f), colors.AllySquads[0].SquadColor);
        PlaceSquad(prefabs, scene, new Vector3(9f, 0f, -1f), colors.EnemySquadColor);
        Place(prefabs, scene, VisualTemplates.Crown, new Vector3(-3f, 0f, -3f), null);
        SceneObject circle = Place(prefabs, scene, PrefabNames.DeathCircle, Vector3.Zero, null);
        // The radius decides the two ground samples below: (-4, 7) lies about 8.1 from the centre,
        // inside 11, and (-14, 3) about 14.3, outside.
        circle.AddComponent<DeathCircleVisual>().SetRadius(11f);

        var updater = new BattleCameraUpdater(prefabs, new Simulation.Settings.CameraSettings());
        updater.InitializeForTarget(ally.Transform, 0);
        // The camera has to be in place before Draw and before points are projected; this frame
        // moves it.
        runtime.RunFrame(1f / 30f);
        EngineCamera camera = updater.GameCamera!;

        Color32[] pixels = Draw(runtime.Rendering, Path.Combine(AppContext.BaseDirectory, "artefacts", "view", "battle-look.png"));

        // Raised 1.2 above the hero's origin so that the sample falls on the body and not on the
        // ground at its feet.
        Color32 allyBody = At(pixels, camera, ally.Transform.Position + new Vector3(0f, 1.2f, 0f));
        Color32 enemyBody = At(pixels, camera, enemy.Transform.Position + new Vector3(0f, 1.2f, 0f));
        // Unit 1 stands in the middle column of the first row, at (-6, 0, 2.55).
        Color32 neutralUnit = At(pixels, camera, neutral[1].Transform.Position + new Vector3(0f, 0.6f, 0f));
        Assert.True(allyBody.B > allyBody.R + 60, $"the local hero reads {allyBody}");
        Assert.True(enemyBody.R > enemyBody.B + 60, $"the enemy hero reads {enemyBody}");
        // The ground outside the circle lies in its shade.
        Color32 inside = At(pixels, camera, new Vector3(-4f, 0f, 7f));
        Color32 outside = At(pixels, camera, new Vector3(-14f, 0f, 3f));
        Assert.True(outside.G + 25 < inside.G, $"the ground reads {inside} inside the circle and {outside} outside it");
        // Grey means that red, green and blue stay close: blue and green must each be within 25 of
        // red.
        Assert.True(Math.Abs(neutralUnit.R - neutralUnit.B) < 25 && Math.Abs(neutralUnit.R - neutralUnit.G) < 25, $"a neutral unit reads {neutralUnit}");

        // Top minus base is positive because screen Y grows upward.
        float heroPixels = camera.WorldToScreenPoint(ally.Transform.Position + new Vector3(0f, VisualTemplates.HeroHeight, 0f)).Y - camera.WorldToScreenPoint(ally.Transform.Position).Y;
        float unitPixels = camera.WorldToScreenPoint(neutral[1].Transform.Position + new Vector3(0f, VisualTemplates.UnitHeight, 0f)).Y - camera.WorldToScreenPoint(neutral[1].Transform.Position).Y;
        Assert.True(heroPixels > 1.8f * unitPixels, $"hero {heroPixels} px, unit {unitPixels} px");
    }

    /// <summary>
    /// Puts an instance of a template into the scene. With a null tint, as for the crown and the
    /// circle, it keeps the template's own colours.
    /// </summary>
    private static SceneObject Place(FakePrefabsProvider prefabs, Scene scene, string id, Vector3 position, Color? tint)
    {
        SceneObject instance = SceneObject.Instantiate(prefabs.GetPrefabSync(id)!, position, Quaternion.Identity, scene);
        if (tint is { } color)
        {
            foreach (string part in new[] { "Body", "Ring", "Ground" })
            {
                // A template without this part is skipped by the null check, but a part that
                // exists without a MeshRenderer throws.
                instance.FindChild(part)?.GetComponent<MeshRenderer>()!.Material!.SetColor(Material.ColorId, color);
            }
        }

        return instance;
    }

    /// <summary>
    /// Places the squad object and six units around it, returning only the units.
    /// </summary>
    private static SceneObject[] PlaceSquad(FakePrefabsProvider prefabs, Scene scene, Vector3 position, Color color)
    {
        Place(prefabs, scene, VisualTemplates.Squad, position, color);
        var units = new SceneObject[6];
        for (int i = 0; i < units.Length; i++)
        {
            // Three columns by two rows, 0.9 apart and centred on the squad. Unit 0 gets (-0.9,
            // -0.45); unit 4 gets column 0 and row 0.5, so (0, 0.45).
            var offset = new Vector3(((i % 3) - 1) * 0.9f, 0f, ((i / 3) - 0.5f) * 0.9f);
            units[i] = Place(prefabs, scene, VisualTemplates.Unit, position + offset, color);
        }

        return units;
    }

    /// <summary>
    /// Reads the pixel under a world point from the row-by-row buffer. A point off the screen is
    /// clamped to the nearest edge pixel instead of throwing, so callers should pick points in
    /// view.
    /// </summary>
    private static Color32 At(Color32[] pixels, EngineCamera camera, Vector3 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        int x = Math.Clamp((int)screen.X, 0, Width - 1);
        int y = Math.Clamp((int)screen.Y, 0, Height - 1);
        return pixels[(y * Width) + x];
    }

    private static Color32[] Draw(RenderWorld world, string path)
    {
        var pixels = new Color32[Width * Height];
        Exception? failure = null;
        // The window and its graphics context live entirely on this thread. An exception escaping
        // it would end the test process, so it is stored and rethrown by the caller's thread.
        var thread = new Thread(() =>
        {
            try
            {
                // The driver gets an empty runtime of its own; the world to draw reaches the
                // renderer separately.
                using var driver = new WindowDriver(new EngineRuntime(), new WindowDriverOptions
                {
                    Title = "battle look",
                    Width = Width,
                    Height = Height,
                    TargetFrameRate = 0,
                    ShowFrameCounter = false,
                });
                // Added before the window opens, when there is no backend yet. Until Work is set,
                // drawing the layer does nothing.
                var layer = new DrawOnce();
                driver.AddLayer(layer);
                driver.Open();
                // Created after Open because it needs the window's graphics context, and disposed
                // before the driver because using declarations unwind in reverse order.
                using var backend = new GlRenderBackend(new ShaderLibrary(Shipped));
                var renderer = new FrameRenderer(world, backend);
                layer.Work = () =>
                {
                    renderer.Render();
                    // Read back in the same draw call, straight after rendering, so the buffer
                    // holds this picture.
                    backend.ReadScreenPixels(0, 0, Width, Height, pixels);
                };
                // No loop is run here, so the screenshot call is what gets the layer drawn and the
                // pixel buffer filled.
                Assert.True(driver.SaveScreenshot(path), "the screenshot was not saved");
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { Name = "battle-look window" };
        thread.Start();
        // Waiting here makes it valid to read both the pixels and the stored failure afterwards.
        thread.Join();
        if (failure is not null)
        {
            // Rethrowing this way keeps the stack trace from the window thread.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        return pixels;
    }

    private sealed class DrawOnce : IDrawLayer
    {
        public Action? Work { get; set; }

        public void Draw() => Work?.Invoke();
    }
}
