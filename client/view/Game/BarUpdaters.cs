/*
 * Keeps UI bars above heroes and squads of the simulated world. Two followers read the same health
 * table and divide it by the behaviour component an entity has. In both, Factory takes a widget
 * from the pool and hangs it in the bars window, Update moves it and refreshes it from the
 * entity's current rows, and Dispose hands it back. The updaters add a height offset to the
 * entity's position, and ScreenPlacement turns that into a screen pixel and then into an anchored
 * position. CanFollow requires a container and a camera, and the factories lean on that.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.View;

/// <summary>Puts HUD widgets at the screen point of a world position.</summary>
public static class ScreenPlacement
{
    /// <summary>
    /// The camera's screen point of <paramref name="world"/> (pixels, origin lower left), or null when it lies behind
    /// the camera.
    /// </summary>
    public static Vector2? ScreenPoint(EngineCamera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 point = camera.WorldToScreenPoint(world);
        // A depth of zero or less is not in front of the camera, and a NaN depth fails the
        // comparison too. The finite checks keep an infinite or NaN coordinate out of a widget's
        // anchored position; the caller gets null instead, which Place accepts.
        return point.Z > 0f && float.IsFinite(point.X) && float.IsFinite(point.Y) ? new Vector2(point.X, point.Y) : null;
    }

    /// <summary>
    /// Places <paramref name="rect"/>'s pivot at the screen pixel <paramref name="screen"/>: anchored at its parent's
    /// lower-left corner, in canvas units. A widget whose point lies behind the camera is moved far off screen.
    /// </summary>
    public static void Place(UIRectangle? rect, Vector2? screen)
    {
        if (rect is null)
        {
            return;
        }

        // Null becomes a point far below and left of the screen. The widget stays active, so a
        // later call with a real point brings it back without further steps.
        Vector2 at = screen ?? new Vector2(-100000f, -100000f);
        // The rectangle's own canvas is asked first, then its parent's; with neither, one pixel
        // counts as one canvas unit.
        float scale = rect.Canvas?.ScaleFactor ?? rect.ParentRectangle?.Canvas?.ScaleFactor ?? 1f;
        // The negated comparison catches NaN as well as zero and negative scales, which would
        // spoil the division below.
        if (!(scale > 0f))
        {
            scale = 1f;
        }

        UIRect parent = rect.ParentRectangle?.WorldRect ?? default;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        // With both anchors on the parent's lower-left corner, the anchored position is the offset
        // from there. Pixel (960, 540) at scale 2 with a parent at (100, 50) gives (480, 270) -
        // (100, 50) = (380, 220); without a parent the corner counts as (0, 0).
        rect.AnchoredPosition = (at / scale) - new Vector2(parent.X, parent.Y);
    }
}

/// <summary>
/// A bar above every hero with its name, level and health, and the local hero's mana; follows the health table and
/// takes heroes only.
/// </summary>
public sealed class HealthBarUpdater : WorldFollower<HeroHealthBarWidget>
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IPoolManager _pool;
    /// <summary>
    /// May be null; CanFollow is then false.
    /// </summary>
    private readonly IBarsWindow? _inGameUiContainer;
    private readonly BattleCameraUpdater _cameraUpdater;
    /// <summary>
    /// A height in world units, added before projection, not a pixel distance on screen.
    /// </summary>
    private readonly Vector3 _offset;

    public HealthBarUpdater(BattleCameraUpdater cameraUpdater, IPrefabsProvider prefabsProvider, IPoolManager pool, float healthBarYOffset, IBarsWindow? barsWindow)
    {
        _cameraUpdater = cameraUpdater ?? throw new ArgumentNullException(nameof(cameraUpdater));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        _offset = new Vector3(0f, healthBarYOffset, 0f);
        _inGameUiContainer = barsWindow;
    }

    /// <summary>
    /// Factory dereferences the window without a check of its own, so the container test here is
    /// what that code rests on.
    /// </summary>
    protected override bool CanFollow => _inGameUiContainer?.GetHpContainer() is not null && _cameraUpdater.GameCamera is not null;

    public override ITable? GetTable() => World.GetTable<HealthComponent>();

    /// <summary>
    /// The health table also serves SquadBarUpdater, so a row in it does not make a hero;
    /// CharacterBehaviour does. The transform is required because Update takes the bar's position
    /// from it.
    /// </summary>
    public override bool HasEntityWithId(uint entityId, int entityIndex)
    {
        var entity = new Entity(entityId);
        return World.GetRefTable<KorframeTransform>().HasComponent(entity) && World.GetRefTable<CharacterBehaviour>().HasComponent(entity);
    }

    /// <summary>
    /// A pooled widget may still carry the looks of the entity it served before, so name, style and
    /// mana layout are set for both outcomes, including the empty name and the hidden mana bar.
    /// Without a template or a widget the result is NotCreated and nothing has been changed.
    /// </summary>
    public override CreationResult<HeroHealthBarWidget> Factory(uint entityId, int entityIndex)
    {
        WorldState world = World;
        bool ally = WorldExtensions.IsAlly(world, entityId, LocalCharacterEntity);
        Template? template = _prefabsProvider.GetPrefabSync(PrefabNames.HeroHPBar);
        HeroHealthBarWidget? widget = template is null ? null : _pool.GetFromPool<HeroHealthBarWidget>(template, true);
        if (widget is null)
        {
            return CreationResult<HeroHealthBarWidget>.NotCreated;
        }

        widget.Transform.SetParent(_inGameUiContainer!.GetHpContainer(), keepWorldPlacement: false);
        ref NameComponent name = ref world.GetTable<NameComponent>().FindComponent(new Entity(entityId), out bool named);
        if (widget.Name is not null)
        {
            // A missing row and a null name both end as empty text, which also clears a name left
            // from earlier use.
            widget.Name.Text = named ? name.Name ?? string.Empty : string.Empty;
        }

        widget.Style?.ApplyStyle(ally ? "Self" : "Enemy");
        widget.ManaLayout?.SetActive(ally);
        return new CreationResult<HeroHealthBarWidget>(widget);
    }

    /// <summary>
    /// Placement, health and mana are refreshed independently: when the data for one is missing,
    /// that part keeps what it last showed and the others still update.
    /// </summary>
    public override void Update(uint entityId, int entityIndex, HeroHealthBarWidget viewElement)
    {
        WorldState world = World;
        var entity = new Entity(entityId);
        KorframeTransform? transform = world.GetRefTable<KorframeTransform>().FindComponent(entity);
        EngineCamera? camera = _cameraUpdater.GameCamera;
        if (transform is not null && camera is not null)
        {
            Vector2? screen = ScreenPlacement.ScreenPoint(camera, transform.Transform.Position + _offset);
            if (screen is Vector2 point)
            {
                // Whole pixels keep the bar from resting between two of them. Halves go to the
                // even neighbour, so 100.5 becomes 100 and 101.5 becomes 102. A null point skips
                // this and reaches Place as null.
                screen = new Vector2(MathF.Round(point.X, MidpointRounding.ToEven), MathF.Round(point.Y, MidpointRounding.ToEven));
            }

            ScreenPlacement.Place(viewElement.RectTransform, screen);
        }

        ref HealthComponent health = ref world.GetTable<HealthComponent>().FindComponent(entity, out bool hasHealth);
        if (hasHealth)
        {
            viewElement.UpdateHealth(health.Hp, health.MaxHp);
        }

        // The same test decided in Factory whether the mana layout is shown, so mana is written
        // for bars that have it switched on.
        if (WorldExtensions.IsAlly(world, entityId, LocalCharacterEntity))
        {
            ref ManaComponent mana = ref world.GetTable<ManaComponent>().FindComponent(entity, out bool hasMana);
            if (hasMana)
            {
                viewElement.UpdateMana(mana.Mana, mana.MaxMana);
            }
        }

        viewElement.SetLevel(world.GetTable<LevelComponent>().FindComponent(entity, out _).Level);
    }

    public override void Dispose(uint entityId, HeroHealthBarWidget viewElement)
    {
        // A widget that has already been destroyed must not go back to the pool, where a later
        // Factory call could receive it. A living one is deactivated before it is handed over.
        if (SceneObject.Exists(viewElement))
        {
            viewElement.SceneObject.SetActive(false);
            _pool.ReturnToPool(viewElement);
        }
    }
}

/// <summary>A small bar with the squad type's icon and unit count above each of the local player's squads.</summary>
public sealed class SquadBarUpdater : WorldFollower<SquadHealthBarWidget>
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IPoolManager _pool;
    private readonly IBarsWindow? _inGameUiContainer;
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly SquadVisualSettingProvider _squadVisualSettingProvider;
    private readonly Vector3 _offset;
    /// <summary>
    /// Finds a sprite by the icon string of the squad's visual settings; when null, Factory leaves
    /// the icon's sprite untouched.
    /// </summary>
    private readonly Func<string, Tolvane.Engine.UI.UISprite?>? _icons;

    public SquadBarUpdater(
        BattleCameraUpdater cameraUpdater,
        IPrefabsProvider prefabsProvider,
        IPoolManager pool,
        SquadVisualSettingProvider squadVisualSettingProvider,
        IBarsWindow? barsWindow,
        Func<string, Tolvane.Engine.UI.UISprite?>? icons = null)
    {
        _cameraUpdater = cameraUpdater ?? throw new ArgumentNullException(nameof(cameraUpdater));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        _squadVisualSettingProvider = squadVisualSettingProvider ?? throw new ArgumentNullException(nameof(squadVisualSettingProvider));
        // Read once here, so a later change of the provider's offset does not move the bars of
        // this updater.
        _offset = new Vector3(0f, squadVisualSettingProvider.HealthBarYOffset, 0f);
        _inGameUiContainer = barsWindow;
        _icons = icons;
    }

    protected override bool CanFollow => _inGameUiContainer?.GetSquadHpContainer() is not null && _cameraUpdater.GameCamera is not null;

    public override ITable? GetTable() => World.GetTable<HealthComponent>();

    /// <summary>
    /// SquadBehaviour separates squads from the heroes in the shared health table, and Factory
    /// reads that row without a null check, so this condition has to stay.
    /// </summary>
    public override bool HasEntityWithId(uint entityId, int entityIndex)
    {
        var entity = new Entity(entityId);
        WorldState world = World;
        return world.GetRefTable<KorframeTransform>().HasComponent(entity)
            && world.GetRefTable<SquadBehaviour>().HasComponent(entity)
            && world.GetTable<OwnerComponent>().HasComponent(entity);
    }

    public override CreationResult<SquadHealthBarWidget> Factory(uint entityId, int entityIndex)
    {
        WorldState world = World;
        // Tested before the pool is touched, so no widget is taken for a squad that gets no bar.
        if (!WorldExtensions.IsAlly(world, entityId, LocalCharacterEntity))
        {
            return CreationResult<SquadHealthBarWidget>.NotCreated;
        }

        Template? template = _prefabsProvider.GetPrefabSync(PrefabNames.SquadHpBar);
        SquadHealthBarWidget? widget = template is null ? null : _pool.GetFromPool<SquadHealthBarWidget>(template, true);
        if (widget is null)
        {
            return CreationResult<SquadHealthBarWidget>.NotCreated;
        }

        widget.Transform.SetParent(_inGameUiContainer!.GetSquadHpContainer(), keepWorldPlacement: false);
        // The null-forgiving operator relies on HasEntityWithId having found a SquadBehaviour row
        // for this entity.
        SquadBehaviour squad = world.GetRefTable<SquadBehaviour>().FindComponent(new Entity(entityId))!;
        if (widget.Icon is not null && _icons is not null && _squadVisualSettingProvider.GetSettings(squad.SettingsId) is { } visual)
        {
            widget.Icon.Sprite = _icons(visual.Icon);
        }

        return new CreationResult<SquadHealthBarWidget>(widget);
    }

    public override void Update(uint entityId, int entityIndex, SquadHealthBarWidget viewElement)
    {
        WorldState world = World;
        var entity = new Entity(entityId);
        KorframeTransform? transform = world.GetRefTable<KorframeTransform>().FindComponent(entity);
        EngineCamera? camera = _cameraUpdater.GameCamera;
        if (transform is not null && camera is not null)
        {
            ScreenPlacement.Place(viewElement.RectTransform, ScreenPlacement.ScreenPoint(camera, transform.Transform.Position + _offset));
        }

        // The bar shows units alive against the maximum, not health; without a count row it keeps
        // its last value.
        ref UnitCountComponent count = ref world.GetTable<UnitCountComponent>().FindComponent(entity, out bool found);
        if (found)
        {
            viewElement.UpdateValue(count.Count, count.MaxCount);
        }
    }

    public override void Dispose(uint entityId, SquadHealthBarWidget viewElement)
    {
        if (SceneObject.Exists(viewElement))
        {
            viewElement.SceneObject.SetActive(false);
            _pool.ReturnToPool(viewElement);
        }
    }
}
