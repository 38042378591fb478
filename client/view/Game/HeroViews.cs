/*
 * Shows the heroes of the match world as pooled models and plays a burst when a hero's level
 * changes. HeroUpdater supplies the table, creation, update and removal steps: Factory settles the
 * side and builds a HeroView, and Update passes the world and entity id on so that the view reads
 * fresh state. The views share the HeroFxView that the updater owns, and a sweep after a hero's
 * update gives finished bursts back to their pool. A view that got no model still exists, but its
 * Update does nothing.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Effects;
using Tolvane.Engine.Rendering;
using Tolvane.Simulation;

namespace Tolvane.Client.View;

/// <summary>
/// Gives every hero of the match a pooled model of its type, tinted in the ally colour for the local hero and the
/// enemy colour for the others, standing at the hero's feet, animated from its ground speed, with the stun object
/// while it is stunned and a level-up burst whenever its level changes. Waits until the match view knows the local hero.
/// </summary>
public sealed class HeroUpdater : WorldFollower<HeroView>
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IPoolManager _pool;
    private readonly HeroVisualSettingProvider _heroVisualSettingProvider;
    private readonly ColorDb _colorDb;
    private readonly Time _time;
    /// <summary>
    /// Shared by the views Factory creates and disposed in OnDispose, so a HeroView must not
    /// dispose it.
    /// </summary>
    private readonly HeroFxView _heroFx;

    public HeroUpdater(EngineRuntime runtime, IPrefabsProvider prefabsProvider, IPoolManager pool, HeroVisualSettingProvider heroVisualSettingProvider, ColorDb colorDb)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(heroVisualSettingProvider);
        ArgumentNullException.ThrowIfNull(colorDb);
        _prefabsProvider = prefabsProvider;
        _pool = pool;
        _heroVisualSettingProvider = heroVisualSettingProvider;
        _colorDb = colorDb;
        _time = runtime.Time;
        _heroFx = new HeroFxView(runtime, prefabsProvider);
    }

    /// <summary>The level-up bursts.</summary>
    public HeroFxView Fx => _heroFx;

    protected override void OnDispose() => _heroFx.Dispose();

    public override ITable? GetTable() => World.GetRefTable<CharacterBehaviour>();

    /// <summary>
    /// Presence is judged by the transform table, not by the hero table that GetTable returns.
    /// </summary>
    public override bool HasEntityWithId(uint entityId, int entityIndex) =>
        World.GetRefTable<KorframeTransform>().HasComponent(new Entity(entityId));

    /// <summary>
    /// The index refers to the table from GetTable, so the hero is read by row without a search.
    /// The side is settled here and goes into the view's colour; Update does not look at it again.
    /// </summary>
    public override CreationResult<HeroView> Factory(uint entityId, int entityIndex)
    {
        bool isAlly = WorldExtensions.IsAlly(World, entityId, LocalCharacterEntity);
        CharacterBehaviour hero = World.GetRefTable<CharacterBehaviour>().ComponentAt(entityIndex);
        return new CreationResult<HeroView>(new HeroView(_prefabsProvider, _pool, _heroFx, _heroVisualSettingProvider, _colorDb, _time, hero, isAlly));
    }

    public override void Update(uint entityId, int entityIndex, HeroView viewElement)
    {
        viewElement.Update(World, entityId);
        _heroFx.Update();
    }

    public override void Dispose(uint entityId, HeroView viewElement) => viewElement.Dispose();
}

/// <summary>The model of one hero.</summary>
public sealed class HeroView : IDisposable
{
    private readonly IPoolManager _pool;
    private readonly HeroFxView _heroFx;
    private readonly HeroVisualSettingProvider _heroVisualSettingProvider;
    private readonly ModelVisual? _visual;
    private readonly PersonAnimationUpdater? _animationUpdater;
    /// <summary>
    /// Null until the first Update with a model, so the level a hero is first seen with plays no
    /// burst: null to 3 is silent, 3 to 4 plays one.
    /// </summary>
    private int? _levelCache;

    public HeroView(
        IPrefabsProvider prefabsProvider,
        IPoolManager pool,
        HeroFxView heroFx,
        HeroVisualSettingProvider heroVisualSettingProvider,
        ColorDb colorDb,
        Time time,
        CharacterBehaviour hero,
        bool isAlly)
    {
        _pool = pool;
        _heroFx = heroFx;
        _heroVisualSettingProvider = heroVisualSettingProvider;
        HeroDb.HeroVisualSettings? settings = heroVisualSettingProvider.GetSettings(hero.SettingsId);
        Template? template = settings is null ? null : prefabsProvider.GetPrefabSync(settings.PrefabName);
        PoolObject? instance = template is null ? null : pool.GetFromPool<PoolObject>(template, true);
        // Missing settings, a missing template and an empty pool answer all end here, with the
        // model and the animation updater both null and Color left at its default.
        if (instance is null)
        {
            return;
        }

        _visual = new ModelVisual(instance);
        // An instance exists only if settings were found, hence the "!". The reference point is
        // the hero's simulated position, the same point Update measures from, so the first speed
        // reading holds no jump from the height offset.
        _animationUpdater = new PersonAnimationUpdater(_visual.Animator, settings!.RunAnimationMaxSpeedValue, hero.Transform.Position, time);
        Color = isAlly ? colorDb.AllyHeroColor : colorDb.EnemyHeroColor;
        _visual.SetColor(Color);
    }

    /// <summary>The model, or null when the hero type has no usable template.</summary>
    public ModelVisual? Visual => _visual;

    /// <summary>The side colour chosen at creation.</summary>
    public Color Color { get; }

    public void Update(WorldState worldState, uint entityId)
    {
        CharacterBehaviour? hero = worldState.GetRefTable<CharacterBehaviour>().FindComponent(new Entity(entityId));
        if (hero is null || _visual is null)
        {
            return;
        }

        Vector3 position = hero.Transform.Position;
        // The simulated position lies half a height above the feet, so the model is lowered by
        // that much: with a half height of 1, a hero at y = 1 gets its model at y = 0.
        _visual.Transform.SetPositionAndRotation(position + (new Vector3(0f, -1f, 0f) * _heroVisualSettingProvider.HalfHeightCharacter), hero.Transform.Rotation);
        // The animation updater is set together with the model, so the null check on the model
        // covers it. GetSpeed is the divisor there: a hero with speed 4 that moved 1 unit in 0.25
        // s measures 4 and gets exactly the run animation's maximum.
        _animationUpdater!.UpdatePosition(position, hero.GetSpeed());
        UpdateStunEffects(hero);
        int level = worldState.GetTable<LevelComponent>().FindComponent(new Entity(entityId), out _).Level;
        // Compares for inequality, so a falling level plays a burst too, and a jump from 3 to 5
        // plays one, not two.
        if (_levelCache is int cached && cached != level)
        {
            _heroFx.AddLevelUpFx(hero);
        }

        _levelCache = level;
    }

    /// <summary>
    /// The stun object hangs on the simulated hero, not on the pooled model, and follows the
    /// presence of a StunComponent. It is switched only when its state differs.
    /// </summary>
    public void UpdateStunEffects(CharacterBehaviour characterBehaviour)
    {
        ArgumentNullException.ThrowIfNull(characterBehaviour);
        WorldState? world = characterBehaviour.WorldState;
        SceneObject? fx = characterBehaviour.StunnedFx;
        if (world is null || fx is null || SceneObject.IsMissing(fx))
        {
            return;
        }

        bool stunned = world.GetTable<StunComponent>().HasComponent(characterBehaviour.EntityId);
        if (fx.ActiveSelf != stunned)
        {
            fx.SetActive(stunned);
        }
    }

    public void Dispose()
    {
        // The animator goes off before the model returns to the pool; the next
        // PersonAnimationUpdater built on that model switches it on again. The existence check
        // below skips a model that is already destroyed.
        _animationUpdater?.Dispose();
        if (_visual is not null && SceneObject.Exists(_visual.Instance))
        {
            _visual.Instance.SceneObject.SetActive(false);
            _pool.ReturnToPool(_visual.Instance);
        }
    }
}

/// <summary>The level-up bursts of all heroes of one match view, from a timed pool; each follows its hero while it plays.</summary>
public sealed class HeroFxView : IDisposable
{
    private readonly TimedDisposeFxPool<TimedDisposeFxBehavior> _levelUpFxPool;
    /// <summary>
    /// Null when the template or its effect component is missing; AddLevelUpFx then does nothing
    /// and PlayedCount stays as it is.
    /// </summary>
    private readonly TimedDisposeFxBehavior? _levelUpFx;

    public HeroFxView(EngineRuntime runtime, IPrefabsProvider prefabsProvider)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        _levelUpFxPool = new TimedDisposeFxPool<TimedDisposeFxBehavior>(runtime, "LevelUpFxPool");
        _levelUpFx = prefabsProvider.GetPrefabSync(PrefabNames.FX_LevelUp)?.Root.GetComponent<TimedDisposeFxBehavior>();
    }

    /// <summary>Bursts played so far.</summary>
    public int PlayedCount { get; private set; }

    public void AddLevelUpFx(CharacterBehaviour characterBehaviour)
    {
        ArgumentNullException.ThrowIfNull(characterBehaviour);
        if (_levelUpFx is null)
        {
            return;
        }

        TimedDisposeFxBehavior instance = _levelUpFxPool.Get(_levelUpFx);
        // Placed before it is activated, so that it does not appear for a moment where its last
        // use ended.
        instance.Transform.Position = characterBehaviour.Transform.Position;
        instance.SceneObject.SetActive(true);
        // Hands the instance back in advance: the pool takes it once it has finished, during a
        // later sweep from Update, so no caller has to return it.
        _levelUpFxPool.DeferredReturn(instance);
        instance.SceneObject.GetComponent<ParticleSystem>()?.Play();
        // Detached with its world placement kept, then tied to the hero by fake parenting, so it
        // follows the hero without being a child of it.
        instance.Transform.SetParent(null, keepWorldPlacement: true);
        FakeParentingEx.SetFakeParent(instance.SceneObject, characterBehaviour.Transform);
        PlayedCount++;
    }

    public void Update() => _levelUpFxPool.ReturnFinishedEffects();

    public void Dispose() => _levelUpFxPool.Dispose();
}
