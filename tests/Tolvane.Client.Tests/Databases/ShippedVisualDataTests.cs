/*
 * Cross-checks the shipped game data: databases, visual templates, sprites, maps and game settings
 * must name entries that exist in one another. Each test gets freshly loaded databases and
 * templates, and the constructor indexes the templates by name. A failed lookup logs an error and
 * returns null, so several tests hold a LogCapture and require it to have no errors at the end.
 * Other tests measure the look itself: heights, colour distances, hues, stencil bits and the
 * wiring of the camera.
 */
using System.Numerics;
using System.Text.Json;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Cameras;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Simulation;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.Tests.Databases;

/// <summary>Loads every shipped database record and visual template, and fails on anything a view would miss.</summary>
public sealed class ShippedVisualDataTests
{
    /// <summary>
    /// Static because the field initialisers below use it, and C# does not let an instance
    /// initialiser read another instance field.
    /// </summary>
    private static readonly Resources Shipped = new(Resources.DefaultRoot);
    private readonly GameDbProvider _db = new(GameDbLoader.Load(Shipped));
    private readonly PrefabSettings _templates = VisualTemplates.CreateAll(new ShaderLibrary(Shipped), UISpriteFactory.CreateDefault());
    private readonly FakePrefabsProvider _prefabs;

    public ShippedVisualDataTests()
    {
        _prefabs = new FakePrefabsProvider(_templates);
        // Fills the name index, so it has to run before the first lookup.
        _prefabs.Initialize();
    }

    /// <summary>
    /// The ids are listed by hand, so a new template id is checked by the theory only once it is
    /// added here.
    /// </summary>
    public static TheoryData<string> VisualTemplateIds() => new(
        PrefabNames.GameCamera, PrefabNames.SquadHpBar, PrefabNames.HeroHPBar, PrefabNames.SpawnPointTimeout, PrefabNames.DeathCircle,
        PrefabNames.FX_LevelUp, PrefabNames.FX_DeathBreath, PrefabNames.FX_CaptureRing,
        VisualTemplates.Hero, VisualTemplates.Squad, VisualTemplates.Unit, VisualTemplates.HeavyUnit, VisualTemplates.Crown,
        VisualTemplates.AttackInEscortFx, VisualTemplates.AttackInMissionFx, VisualTemplates.Map);

    [Fact]
    public void EveryTemplate_HasAUniqueName_AndEveryMeshRendererAMeshAndAShippedShader()
    {
        // Equal counts prove the names unique: the index keeps only the first template of a name,
        // so a duplicate, even one differing just in case, would leave it smaller than the list.
        Assert.Equal(_templates.Prefabs.Count, _prefabs.Count);
        var renderers = new List<MeshRenderer>();
        foreach (Template template in _templates.Prefabs)
        {
            template.Root.GetComponentsInChildren(true, renderers);
            foreach (MeshRenderer renderer in renderers)
            {
                Assert.True(renderer.Mesh is { VertexCount: > 0 }, $"{template.Name}/{renderer.SceneObject.Name} has no mesh");
                Assert.NotNull(renderer.SharedMaterial?.Shader);
            }
        }
    }

    [Theory]
    [MemberData(nameof(VisualTemplateIds))]
    public void EveryVisualTemplateId_Resolves(string id)
    {
        using var log = new LogCapture();

        Assert.NotNull(_prefabs.GetPrefabSync(id));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryHeroAndSquadRecord_NamesTemplatesThatExist_WithTheComponentTheirViewNeeds()
    {
        using var log = new LogCapture();
        foreach (HeroDb.HeroVisualSettings hero in _db.GameDb.HeroDb.Heroes)
        {
            // A name that resolves is not enough: the template's root must also carry the
            // component given as the type argument.
            RequireMain<PoolObject>(hero.PrefabName);
            Assert.True(hero.RunAnimationMaxSpeedValue > 0f);
        }

        RequireMain<PoolObject>(_db.SquadVisualSettingProvider.SquadPrefabName);
        UISpriteLibrary sprites = UISpriteFactory.CreateDefault();
        foreach (SquadDb.SquadVisualSettings squad in _db.SquadVisualSettingProvider.GetAllSettings().Values)
        {
            // A squad record names three templates. The unit needs a PoolObject on its root, and
            // each attack effect a TimedDisposeFxBehavior.
            RequireMain<PoolObject>(squad.UnitPrefabName);
            RequireMain<TimedDisposeFxBehavior>(squad.AttackInEscortFxName);
            RequireMain<TimedDisposeFxBehavior>(squad.AttackInMissionFxName);
            Assert.True(sprites.Contains(squad.Icon), $"squad {squad.Id} icon {squad.Icon} is no sprite");
            Assert.True(squad.UnitOffsetX > 0f && squad.UnitOffsetY > 0f);
        }

        foreach (string id in new[] { PrefabNames.HeroHPBar, PrefabNames.SquadHpBar })
        {
            // RequireMain hands the template back, so a second component can be required on the
            // same root.
            Assert.NotNull(RequireMain<PoolObject>(id).Root.GetComponent<UIRectangle>());
        }

        foreach (string id in new[] { PrefabNames.FX_LevelUp, PrefabNames.FX_DeathBreath })
        {
            Assert.True(RequireMain<TimedDisposeFxBehavior>(id).Root.GetComponent<TimedDisposeFxBehavior>()!.DestroyDelayS > 0d);
        }

        // The capture ring measures 1 across at scale 1, so that the capture timers scale it to the capture area.
        Template captureRing = _prefabs.GetPrefabSync(PrefabNames.FX_CaptureRing)!;
        MeshRenderer ringRenderer = captureRing.Root.FindChild("Ring")!.GetComponent<MeshRenderer>()!;
        // The last argument is the number of decimals compared, so 1.004 would still pass. Only X
        // and Z are measured, which leaves the ring's thickness free. These are the bounds of the
        // mesh itself, before any scale of its scene object.
        Assert.Equal(1f, ringRenderer.Mesh!.Bounds.Size.X, 2);
        Assert.Equal(1f, ringRenderer.Mesh.Bounds.Size.Z, 2);

        CameraView camera = RequireMain<CameraView>(PrefabNames.GameCamera).Root.GetComponent<CameraView>()!;
        Assert.NotNull(camera.GameCamera);
        Assert.NotNull(camera.VirtualCamera);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheDatabaseIds_AreThoseOfTheGameSettings_AndEveryAlliedSlotHasColours()
    {
        using JsonDocument settings = JsonDocument.Parse(Shipped.ReadText("settings/game-settings.json"));
        // Sets, because several presets may use the same id and one lookup for each is enough.
        var heroIds = new SortedSet<uint>();
        var squadIds = new SortedSet<uint>();
        // The outer SettingsPresets is an object that holds the array under the same name, hence
        // the two steps.
        foreach (JsonElement preset in settings.RootElement.GetProperty("SettingsPresets").GetProperty("SettingsPresets").EnumerateArray())
        {
            JsonElement rules = preset.GetProperty("Preset");
            foreach (JsonElement group in rules.GetProperty("PlayerSettings").GetProperty("HeroGroups").EnumerateArray())
            {
                heroIds.UnionWith(group.GetProperty("Heroes").EnumerateArray().Select(h => h.GetProperty("Id").GetUInt32()));
            }

            foreach (JsonElement group in rules.GetProperty("SquadSettings").GetProperty("SquadGroups").EnumerateArray())
            {
                squadIds.UnionWith(group.GetProperty("Squads").EnumerateArray().Select(s => s.GetProperty("Id").GetUInt32()));
            }
        }

        using var log = new LogCapture();
        // The check runs one way: each id in the settings needs a visual record, while a record
        // that no preset uses goes unnoticed.
        Assert.All(heroIds, id => Assert.NotNull(_db.HeroVisualSettingProvider.GetSettings(id)));
        Assert.All(squadIds, id => Assert.NotNull(_db.SquadVisualSettingProvider.GetSettings(id)));
        Assert.Empty(log.Errors);
        // Spare colours are allowed, but fewer than AnchorCount would leave a slot without one.
        Assert.True(_db.ColorDb.AllySquads.Length >= MatchTemplates.AnchorCount);
    }

    [Fact]
    public void EveryMapAndWindowViewModel_Resolves()
    {
        using var log = new LogCapture();
        List<string> maps = _db.MapVisualSettingProvider.Maps;

        Assert.Contains("Arena", maps);
        // The database holds bare names, so "Arena" must exist as maps/Arena.json. The map name is
        // the failure message.
        Assert.All(maps, map => Assert.True(Shipped.Exists("maps/" + map + ".json"), map));
        // The whole list is compared, so adding or removing a window record means changing this
        // line too.
        Assert.Equal(["LobbyWindow", "GameSearchWindow", "BattleButtonsBarWindow", "LeaveWindow", "BattleResultWindow", "RenameWindow", "SettingsWindow", "AdvicesWindow", "HeroInfoWindow", "StartMenuWindow", "ConsentWindow", "SupportUnavailableWindow"], _db.WindowViewModelProvider.Ids);
        foreach (string id in _db.WindowViewModelProvider.Ids)
        {
            // The conditional access makes one assertion cover both a missing view model and one
            // without a schema.
            Assert.NotNull(_db.WindowViewModelProvider.GetViewModelInstance(id)?.Schema);
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void FromAbove_HeroesStandTallerThanUnits_TheSidesDiffer_AndNeutralIsGrey()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("look");
        float hero = TopOf(SceneObject.Instantiate(_prefabs.GetPrefabSync(VisualTemplates.Hero)!, scene));
        float unit = TopOf(SceneObject.Instantiate(_prefabs.GetPrefabSync(VisualTemplates.Unit)!, scene));
        float heavy = TopOf(SceneObject.Instantiate(_prefabs.GetPrefabSync(VisualTemplates.HeavyUnit)!, scene));

        // The hero is compared with the taller of the two units: if that one tops out at 1.0, the
        // hero must reach above 1.8.
        Assert.True(hero > 1.8f * Math.Max(unit, heavy), $"hero {hero}, units {unit} and {heavy}");
        ColorDb colors = _db.ColorDb;
        // Distance spans all four channels. Pure red and pure blue of equal alpha lie about 1.41
        // apart, so 0.8 still leaves room for softer shades.
        Assert.True(Distance(colors.AllyHeroColor, colors.EnemyHeroColor) > 0.8f);
        Assert.True(colors.AllyHeroColor.B > colors.AllyHeroColor.R && colors.EnemyHeroColor.R > colors.EnemyHeroColor.B);
        Color neutral = colors.NeutralSquadColor;
        Assert.True(neutral.R == neutral.G && neutral.G == neutral.B, "neutral squads are grey");
        Assert.All(colors.AllySquads, slot => Assert.True(Distance(slot.SquadColor, neutral) > 0.3f && Distance(slot.SquadColor, colors.EnemySquadColor) > 0.3f));
    }

    [Fact]
    public void EveryRole_HasAHueOfItsOwn_EnemySquadsOrange_NeutralGrey_AndNoneTakesTheCirclesViolet()
    {
        ColorDb colors = _db.ColorDb;
        // Neutral squads are left out because grey has no hue: Hue returns 0 for it, the same as
        // for pure red. They are checked separately at the end.
        var roles = new List<(string Name, Color Color)>
        {
            ("own hero", colors.AllyHeroColor),
            ("enemy hero", colors.EnemyHeroColor),
            ("enemy squad", colors.EnemySquadColor),
            ("death circle", VisualTemplates.DeathCircleColor),
        };
        for (int i = 0; i < colors.AllySquads.Length; i++)
        {
            roles.Add(("own squad " + (i + 1), colors.AllySquads[i].SquadColor));
        }

        // Told apart at a glance: well saturated, and at least a twelfth of the colour wheel from every other role.
        for (int i = 0; i < roles.Count; i++)
        {
            Assert.True(Saturation(roles[i].Color) > 0.6f, roles[i].Name + " is too pale to read as a side");
            // Starting at i + 1 compares each pair once and no role with itself.
            for (int j = i + 1; j < roles.Count; j++)
            {
                float apart = MathF.Abs(Hue(roles[i].Color) - Hue(roles[j].Color));
                // Hue is a circle, so the shorter way round counts: 350 and 10 differ by 340,
                // which becomes 20 and fails the 24 degree limit.
                apart = MathF.Min(apart, 360f - apart);
                Assert.True(apart >= 24f, $"{roles[i].Name} and {roles[j].Name} are only {apart:0} degrees of hue apart");
            }
        }

        Assert.InRange(Hue(colors.EnemySquadColor), 22f, 45f);
        // Red lies where the wheel wraps from 360 to 0, so it needs a range on either side.
        Assert.True(Hue(colors.EnemyHeroColor) is < 10f or > 350f, "enemy heroes are red");
        Assert.InRange(Hue(colors.AllyHeroColor), 200f, 240f);
        // Exact equality works here because equal channels subtract to exactly zero.
        Assert.Equal(0f, Saturation(colors.NeutralSquadColor));
    }

    [Fact]
    public void AHero_StandsOnTheSilhouetteLayer_ItsPartsMarkTheStencil_AndItsFlatBodyPaintsItsSideColourBehindWalls()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("silhouette");
        SceneObject hero = SceneObject.Instantiate(_prefabs.GetPrefabSync(VisualTemplates.Hero)!, scene);
        var renderers = new List<Renderer>();
        hero.GetComponentsInChildren(true, renderers);
        Assert.All(renderers, r => Assert.Equal(VisualTemplates.HeroLayer, r.Layer));
        int silhouetteLayers = Tolvane.Client.Render.KorRenderPipelineAsset.LoadShipped(Shipped).SilhouetteLayers;
        // SilhouetteLayers is a bit mask in which layer n is bit 1 << n. If the hero's bit were
        // missing from the shipped pipeline asset, this would come to zero.
        Assert.NotEqual(0, silhouetteLayers & (1 << VisualTemplates.HeroLayer));

        var visual = new ModelVisual(hero.GetComponent<PoolObject>()!);
        Tolvane.Client.Render.Silhouette silhouette = visual.Silhouette!;
        Assert.NotNull(silhouette);
        // This material is fetched before SetColor and read after it, so the test passes only if
        // the colour and stencil id are written into this same object.
        Material flat = silhouette.Renderer!.Material!;
        Assert.Equal("Kor/Silhouette", flat.Shader.Name);
        // The silhouette is drawn by a renderer on an object of its own, not on the hero's root.
        Assert.NotSame(hero, silhouette.Renderer.SceneObject);

        var side = new Color(0.9f, 0.1f, 0.2f, 1f);
        visual.SetColor(side);
        // The low four bits hold the id and the bits above serve other marks: a reference of 19 is
        // 16 + 3, so the id is 3.
        int id = flat.GetInt(Tolvane.Client.Render.StencilUtils.StencilRefId) & 15;
        Assert.True(id > 0);
        // Red, green and blue come from the side colour, but alpha comes from the silhouette's
        // opacity, so the side's own alpha of 1 is not expected here.
        Assert.Equal(new Color(side.R, side.G, side.B, silhouette.Opacity), flat.GetColor(Tolvane.Client.Render.ShaderUniforms.ColorId));
        Material body = renderers.Find(r => r.SceneObject.Name == "Body")!.Material!;
        Assert.Equal("Kor/Character", body.Shader.Name);
        // The body must carry the same id as the flat material, so the two agree on which hero a
        // stencil value belongs to.
        Assert.Equal(id, body.GetInt(Tolvane.Client.Render.StencilUtils.StencilRefId) & 15);

        // The hero writes the outline bit too, so the glow of a squad fighting around it is never drawn over it.
        Assert.NotNull(hero.GetComponent<Tolvane.Client.Render.ScreenOutlineVisibility>());
        Assert.Equal(16, body.GetInt(Tolvane.Client.Render.StencilUtils.StencilRefId) & 16);
        // 240 is the upper four bits. A stencil write changes only the bits set in its mask, so
        // without them the 16 in the reference would never reach the buffer.
        Assert.Equal(240, body.GetInt(Tolvane.Client.Render.StencilUtils.StencilWriteMask) & 240);
    }

    [Fact]
    public void TheCameraTemplate_LooksDownOnItsTarget_AndItsFollowCameraIsChildOfTheCamera()
    {
        Template template = _prefabs.GetPrefabSync(PrefabNames.GameCamera)!;
        CameraView view = template.Root.GetComponent<CameraView>()!;
        Assert.NotNull(template.Root.GetComponent<VirtualCameraBrain>());
        // Same, not Equal: the view must point at the camera component on its own root, and the
        // next line requires the virtual camera's object to be a direct child of that root.
        Assert.Same(template.Root.GetComponent<EngineCamera>(), view.GameCamera);
        Assert.Same(template.Root, view.VirtualCamera!.SceneObject.Parent);
        Assert.True(view.VirtualCamera.Offset.Y > 10f);
    }

    /// <summary>
    /// Finds a template and requires a T on its root object; a T that sits only on a child does not
    /// count. Both failure messages carry the id, since callers run through many records in one
    /// test.
    /// </summary>
    private Template RequireMain<T>(string id)
        where T : SceneComponent
    {
        Template? template = _prefabs.GetPrefabSync(id);
        Assert.True(template is not null, $"no template {id}");
        Assert.True(template.Root.GetComponent<T>() is not null, $"{id} has no {typeof(T).Name}");
        return template;
    }

    /// <summary>
    /// Gives the highest Y that any mesh renderer of the instance reaches, a position in the scene
    /// rather than a size. Max throws on an empty list, so an instance without mesh renderers fails
    /// the test instead of counting as flat.
    /// </summary>
    private static float TopOf(SceneObject instance)
    {
        var renderers = new List<MeshRenderer>();
        instance.GetComponentsInChildren(true, renderers);
        return renderers.Max(r => r.Bounds.Max.Y);
    }

    /// <summary>
    /// Alpha counts as a fourth coordinate, so two colours that differ only in opacity are also
    /// apart.
    /// </summary>
    private static float Distance(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4());

    /// <summary>
    /// Gives the hue in degrees, from 0 up to but not including 360, with red at 0, green at 120
    /// and blue at 240. The largest channel picks the sector and the other two the place within it.
    /// </summary>
    private static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), span = max - min;
        // A grey has no span between its channels, and dividing by it would give no usable number.
        if (span <= 0f)
        {
            return 0f;
        }

        float hue = max == c.R ? (c.G - c.B) / span : max == c.G ? 2f + ((c.B - c.R) / span) : 4f + ((c.R - c.G) / span);
        // Reds that lean to blue come out negative, so a full turn is added before the remainder.
        // For (0.9, 0.1, 0.2) the hue is -0.125, or -7.5 degrees, which becomes 352.5.
        return ((hue * 60f) + 360f) % 360f;
    }

    /// <summary>
    /// Gives the spread of the channels as a share of the largest: (0.9, 0.1, 0.2) yields 0.8 /
    /// 0.9, about 0.89. Black returns 0 to avoid dividing by zero, and greys come to 0 as well.
    /// </summary>
    private static float Saturation(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        return max <= 0f ? 0f : (max - MathF.Min(c.R, MathF.Min(c.G, c.B))) / max;
    }
}
