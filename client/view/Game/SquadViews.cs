/*
 * Draws squads as a ring with a grid of unit models, and shows their losses, damage, attacks and
 * stuns. SquadUpdater builds a SquadView per squad and on update works out how the squad stands to
 * the local hero. SquadView compares the world with what it showed last (unit count, health,
 * attack count) and turns the differences into effects; it hands colours, outline and animation to
 * its UnitViews, which skip writes that would change nothing where they keep the last value. The
 * views share the updater's SquadFxView, which keeps a timed pool per effect name. A squad outside
 * the camera's view is moved but otherwise left as it was.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.View;

/// <summary>
/// Draws every squad as a group of unit models under a squad ring: coloured by owner (neutral grey, the local player's
/// slot colour, or enemy), glowing while it fights something of the player's, showing only the units it still has,
/// with death puffs, a take-damage object, attack bursts and the stun object. Waits for the local hero.
/// </summary>
public sealed class SquadUpdater : WorldFollower<SquadView>
{
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IPoolManager _pool;
    private readonly SquadSettingsWrapper _squadSettingsWrapper;
    private readonly SquadVisualSettingProvider _squadVisualSettingProvider;
    private readonly BattleCameraUpdater _battleCameraUpdater;
    private readonly ColorDb _colorDb;
    private readonly Time _time;
    /// <summary>
    /// Shared by the squad views and disposed in OnDispose; the views borrow it for puffs and
    /// attack bursts.
    /// </summary>
    private readonly SquadFxView _squadFx;

    public SquadUpdater(
        EngineRuntime runtime,
        IPrefabsProvider prefabsProvider,
        IPoolManager pool,
        SquadSettingsWrapper squadSettingsWrapper,
        SquadVisualSettingProvider squadVisualSettingProvider,
        BattleCameraUpdater battleCameraUpdater,
        ColorDb colorDb)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _pool = pool ?? throw new ArgumentNullException(nameof(pool));
        _squadSettingsWrapper = squadSettingsWrapper ?? throw new ArgumentNullException(nameof(squadSettingsWrapper));
        _squadVisualSettingProvider = squadVisualSettingProvider ?? throw new ArgumentNullException(nameof(squadVisualSettingProvider));
        _battleCameraUpdater = battleCameraUpdater ?? throw new ArgumentNullException(nameof(battleCameraUpdater));
        _colorDb = colorDb ?? throw new ArgumentNullException(nameof(colorDb));
        _time = runtime.Time;
        _squadFx = new SquadFxView(runtime, prefabsProvider);
    }

    /// <summary>The squads' effects.</summary>
    public SquadFxView Fx => _squadFx;

    protected override void OnDispose() => _squadFx.Dispose();

    public override ITable? GetTable() => World.GetRefTable<SquadBehaviour>();

    public override bool HasEntityWithId(uint entityId, int entityIndex) =>
        World.GetRefTable<KorframeTransform>().HasComponent(new Entity(entityId));

    public override CreationResult<SquadView> Factory(uint entityId, int entityIndex)
    {
        SquadBehaviour squad = World.GetRefTable<SquadBehaviour>().ComponentAt(entityIndex);
        return new CreationResult<SquadView>(new SquadView(
            _prefabsProvider, _pool, _squadFx, _squadSettingsWrapper, _squadVisualSettingProvider, _battleCameraUpdater, _colorDb, _time, World, squad));
    }

    public override void Update(uint entityId, int entityIndex, SquadView viewElement)
    {
        WorldState world = World;
        // The relations to the local hero are worked out anew on each update, unlike a hero's
        // side, so a squad that changes hands is recoloured without a new view.
        viewElement.Update(
            world,
            entityId,
            WorldExtensions.IsAlly(world, entityId, LocalCharacterEntity),
            WorldExtensions.IsChasingAlly(world, entityId, LocalCharacterEntity),
            WorldExtensions.IsAttackingAlly(world, entityId, LocalCharacterEntity));
        _squadFx.Update();
    }

    public override void Dispose(uint entityId, SquadView viewElement) => viewElement.Dispose();
}

/// <summary>The unit models of one squad.</summary>
public sealed class SquadView : IDisposable
{
    /// <summary>Seconds the take-damage object stays on after a drop in health.</summary>
    public const float ShowTimeFxAfterTakeDamage = 0.4f;

    /// <summary>Edge of the box tested against the camera's view.</summary>
    public const float VisibilityBoxSize = 10f;

    /// <summary>
    /// Parking place for a new squad object, 3000 units up, until the first Update of a constructed
    /// squad moves it to its real position.
    /// </summary>
    private static readonly Vector3 OutOfSight = new(0f, 3000f, 0f);
    private readonly List<UnitView> _units = new();
    private readonly IPoolManager _pool;
    private readonly SquadFxView _squadFx;
    private readonly SquadVisualSettingProvider _squadVisualSettingProvider;
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly ColorDb _colorDb;
    private readonly Time _time;
    private readonly SquadDb.SquadVisualSettings? _visualSettings;
    private readonly PoolObject? _visual;
    /// <summary>
    /// The count last applied. It starts at 0, so the first count can only raise it and a squad
    /// coming into sight makes no death puffs.
    /// </summary>
    private uint _lastVisibleUnitCount;
    /// <summary>
    /// Kept from the last Update because Dispose also depends on it: a neutral squad vanishes
    /// without puffs.
    /// </summary>
    private bool _isNeutralSquad;
    private float _lastHealthPercent;
    /// <summary>
    /// Time until which UpdateDamage leaves the take-damage object and the remembered health alone.
    /// </summary>
    private float _hideTakeDamageFxTime;
    /// <summary>
    /// Starts at 0, so a squad first seen with attacks already counted shows one burst for them.
    /// </summary>
    private uint _lastAttackCount;

    public SquadView(
        IPrefabsProvider prefabsProvider,
        IPoolManager pool,
        SquadFxView squadFx,
        SquadSettingsWrapper squadSettingsWrapper,
        SquadVisualSettingProvider squadVisualSettingProvider,
        BattleCameraUpdater cameraUpdater,
        ColorDb colorDb,
        Time time,
        WorldState world,
        SquadBehaviour squad)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(squadSettingsWrapper);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(squad);
        _pool = pool;
        _squadFx = squadFx;
        _squadVisualSettingProvider = squadVisualSettingProvider;
        _cameraUpdater = cameraUpdater;
        _colorDb = colorDb;
        _time = time;
        ref HealthComponent health = ref world.GetTable<HealthComponent>().FindComponent(squad.EntityId, out _);
        // Taken at creation, so the first Update compares with the health at that moment and a
        // squad that was already hurt shows no damage.
        _lastHealthPercent = CalculateHealthPercent(health.Hp, health.MaxHp);
        SquadTypeSettings? typeSettings = squadSettingsWrapper.GetSettings(squad.SettingsId, squad.SettingsGroup);
        uint unitSlots = squadSettingsWrapper.GetMaxUnitCount(squad.SettingsId);
        _visualSettings = squadVisualSettingProvider.GetSettings(squad.SettingsId);
        Template? template = prefabsProvider.GetPrefabSync(squadVisualSettingProvider.SquadPrefabName);
        _visual = template is null ? null : pool.GetFromPool<PoolObject>(template, true);
        // Without a pooled object or visual settings the constructor stops here: no units are made
        // and Ground stays null.
        if (_visual is null || _visualSettings is null)
        {
            return;
        }

        // The units hang under the direct child named "Units", or under the squad object itself
        // when there is none.
        Transform container = FindChild(_visual.Transform, "Units") ?? _visual.Transform;
        // Without type settings the speed is 0, and PersonAnimationUpdater then holds "Speed" at 0
        // instead of dividing by it.
        CreateUnits(prefabsProvider, _visualSettings, container, typeSettings?.Speed ?? 0f, unitSlots, squad.Transform.Position);
        _visual.Transform.Position = OutOfSight;
        // Must come after CreateUnits if Ground is to cover the same parts: ModelVisual gathers
        // the renderers of all children, so here it holds those of the units as well as the
        // ring's, and its tint reaches both.
        Ground = new ModelVisual(_visual);
        SetColor(colorDb.NeutralSquadColor);
    }

    /// <summary>The unit models in grid order.</summary>
    public IReadOnlyList<UnitView> Units => _units;

    /// <summary>The squad ring model, or null without a template.</summary>
    public ModelVisual? Ground { get; }

    /// <summary>The pooled squad object, or null.</summary>
    public PoolObject? Visual => _visual;

    /// <summary>Hp / MaxHp in single precision, rounded to two decimals with ties to even.</summary>
    public static float CalculateHealthPercent(float hp, float maxHp) => MathF.Round(hp / maxHp, 2, MidpointRounding.ToEven);

    /// <summary>The local position of unit <paramref name="i"/> of <paramref name="count"/> on the near-square grid.</summary>
    public static Vector3 GridPosition(int i, int count, float dx, float dy)
    {
        // A count of 0 is laid out as 1, which also keeps the divisions below from dividing by
        // zero; CreateUnits uses the same rule. For 5 units there are 3 columns (the root 2.24
        // rounded up) and 2 rows (5 / 3 rounded up).
        int n = count == 0 ? 1 : count;
        int cols = (int)MathF.Ceiling(MathF.Sqrt(n));
        int rows = (int)MathF.Ceiling(n / (float)cols);
        int col = i % cols;
        int row = i / cols;
        // Centres the full grid on the origin and fills it row by row, with dy running along z.
        // With 5 units and both spacings 2, unit 0 is at (-2, 0, -1) and unit 4 (column 1, row 1)
        // at (0, 0, 1). A last row that is not full starts at the left and is not centred.
        return new Vector3((dx / 2f) - (cols / 2f * dx) + (dx * col), 0f, (dy / 2f) - (rows / 2f * dy) + (dy * row));
    }

    public void Update(WorldState worldState, uint entityId, bool isAlly, bool isChasingAlly, bool isAttackingAlly)
    {
        SquadBehaviour? squad = worldState.GetRefTable<SquadBehaviour>().FindComponent(new Entity(entityId));
        if (squad is null || _visual is null)
        {
            return;
        }

        // Read before the checks that may end the update, so that the flag is current even for a
        // squad that is not constructed or not in view.
        _isNeutralSquad = squad.SyncState == (uint)SquadState.Neutral;
        if (!squad.Constructed)
        {
            return;
        }

        Vector3 position = squad.Transform.Position;
        // The object is moved before the view test, so a squad off screen keeps its place up to
        // date. It is lowered by half the squad's height, since the simulated position lies that
        // far above the ground.
        _visual.Transform.Position = position + (new Vector3(0f, -1f, 0f) * _squadVisualSettingProvider.HalfHeightSquad);
        Bounds box = Bounds.FromCenterSize(position, new Vector3(VisibilityBoxSize));
        // Outside the view, colours, counts, damage and attacks all wait, and their remembered
        // values stay too. The differences show when the squad returns: a loss from 5 units to 2
        // then gives three puffs at once, while several missed attacks give one burst. The box
        // reaches 5 units from the squad's position in each direction.
        if (!Frustum.TestPlanesAabb(_cameraUpdater.FrustumPlanes, box))
        {
            return;
        }

        Color body = _isNeutralSquad ? _colorDb.NeutralSquadColor : GetColor(squad, isAlly);
        SetColor(body);
        // Differs from the body colour for enemies alone: neutral squads use grey for both and the
        // player's squads use their slot colour for both.
        Color outline = _isNeutralSquad ? _colorDb.NeutralSquadColor : isAlly ? GetColor(squad, true) : _colorDb.EnemyOutlineColor;
        SetOutlineColor(outline);
        // Glows in a chasing or attacking state, provided the squad is the player's or is after
        // something of the player's. An enemy squad that chases another enemy stays dark.
        SetOutlineActive(IsFighting(squad.SyncState) && (isAlly || isChasingAlly || isAttackingAlly));
        Entity entity = new(entityId);
        ref UnitCountComponent count = ref worldState.GetTable<UnitCountComponent>().FindComponent(entity, out bool hasCount);
        // Without a count row the models shown last stay as they are.
        if (hasCount)
        {
            UpdateUnitCount(count.Count);
        }

        UpdateDamage(worldState, squad);
        UpdateAttackFx(worldState, squad);
        SquadFxView.UpdateStunEffects(squad);
        // Hidden units are updated too, since hiding switches off renderers and nothing else; a
        // unit that comes back is already turned the right way.
        for (int i = 0; i < _units.Count; i++)
        {
            _units[i].Update(squad);
        }
    }

    /// <summary>Whether the squad's outline glows now.</summary>
    public bool OutlineActive { get; private set; }

    /// <summary>The outline colour last set.</summary>
    public Color OutlineColor { get; private set; }

    public void Dispose()
    {
        // Must run while the units still exist, because the puffs are placed at their positions.
        // It also switches the renderers off, so units go back to the pool hidden, and the next
        // squad's first count shows as many as it needs.
        UpdateUnitCount(0);
        // The units go back before the squad object they hang under; in the other order they would
        // travel into the pool as its children.
        for (int i = 0; i < _units.Count; i++)
        {
            _units[i].Dispose();
        }

        _units.Clear();
        if (_visual is not null && SceneObject.Exists(_visual))
        {
            _pool.ReturnToPool(_visual);
        }
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Chasing counts as fighting, so the outline can light up before the first blow.
    /// </summary>
    private static bool IsFighting(uint state) => state is (uint)SquadState.ChasingInEscort or (uint)SquadState.AttackInEscort
        or (uint)SquadState.ChasingInMission or (uint)SquadState.AttackInMission;

    private Color GetColor(SquadBehaviour squad, bool isAlly)
    {
        if (!isAlly)
        {
            return _colorDb.EnemySquadColor;
        }

        ColorDb.AllySquadVisualSettings[] slots = _colorDb.AllySquads;
        // An index past the last slot falls back to the neutral colour: with 3 slots, indices 0 to
        // 2 have a colour and 3 gives grey.
        return squad.AssociationSlotIndex < (uint)slots.Length ? slots[squad.AssociationSlotIndex].SquadColor : _colorDb.NeutralSquadColor;
    }

    private void CreateUnits(IPrefabsProvider prefabsProvider, SquadDb.SquadVisualSettings visualSettings, Transform parent, float speed, uint unitsCount, Vector3 start)
    {
        Template? template = prefabsProvider.GetPrefabSync(visualSettings.UnitPrefabName);
        if (template is null)
        {
            return;
        }

        // A squad type with 0 slots still gets one model, in line with GridPosition.
        int n = unitsCount == 0 ? 1 : (int)unitsCount;
        for (int i = 0; i < n; i++)
        {
            Vector3 local = GridPosition(i, n, visualSettings.UnitOffsetX, visualSettings.UnitOffsetY);
            PoolObject? unit = _pool.GetFromPool<PoolObject>(template, true);
            // A unit the pool cannot supply is left out. The others keep their grid cells, since
            // the cell comes from the loop index, but later entries in the list then sit one index
            // lower than their cell.
            if (unit is null)
            {
                continue;
            }

            // Parented first, because the grid position is local to the container.
            unit.Transform.SetParent(parent, keepWorldPlacement: false);
            unit.Transform.LocalPosition = local;
            // The units get the squad's position as start, not their own, because Update feeds
            // them the squad's position to measure its speed.
            _units.Add(new UnitView(_pool, new ModelVisual(unit), visualSettings.RunAnimationMaxSpeedValue, speed, start, _time));
        }
    }

    private void SetColor(Color color)
    {
        Ground?.SetMaskedColor(color);
        for (int i = 0; i < _units.Count; i++)
        {
            _units[i].SetColor(color);
        }
    }

    private void SetOutlineColor(Color color)
    {
        OutlineColor = color;
        for (int i = 0; i < _units.Count; i++)
        {
            _units[i].SetOutlineColor(color);
        }
    }

    private void SetOutlineActive(bool active)
    {
        OutlineActive = active;
        for (int i = 0; i < _units.Count; i++)
        {
            _units[i].SetOutlineActive(active);
        }
    }

    /// <summary>
    /// Shows the first units up to the count and hides the rest. From 5 to 3, units 3 and 4 are
    /// hidden with a puff each; from 3 back to 5 they reappear without one.
    /// </summary>
    private void UpdateUnitCount(uint count)
    {
        if (count == _lastVisibleUnitCount)
        {
            return;
        }

        for (int i = 0; i < _units.Count; i++)
        {
            UnitView unit = _units[i];
            bool visible = i < count;
            if (unit.IsVisible != visible)
            {
                unit.SetVisibility(visible);
            }

            // The puff needs a real loss in a squad with an owner. The last test leaves out slots
            // that were empty before: with 9 models and a drop from 5 to 3, units 5 to 8 stay
            // silent.
            if (!visible && !_isNeutralSquad && count < _lastVisibleUnitCount && i < _lastVisibleUnitCount)
            {
                _squadFx.AddDeadFx(unit.Visual.Transform.Position);
            }
        }

        _lastVisibleUnitCount = count;
    }

    private void UpdateDamage(WorldState world, SquadBehaviour squad)
    {
        float now = (float)_time.TimeSinceStart;
        // While the object is showing, the remembered health is not touched, so a further hit is
        // noticed afterwards. A drop to 0.90 at 10.0 s holds until 10.4; a drop to 0.80 at 10.2 is
        // found at the first update from 10.4 on and extends the show to about 10.8.
        if (now < _hideTakeDamageFxTime)
        {
            return;
        }

        ref HealthComponent health = ref world.GetTable<HealthComponent>().FindComponent(squad.EntityId, out bool found);
        float percent = CalculateHealthPercent(health.Hp, health.MaxHp);
        // Health is compared after rounding to two decimals, so from 1.00 a fall to 0.996 shows
        // nothing and one to 0.99 does. A missing health row counts as damage. A neutral squad
        // shows none, but its value is still remembered below, so damage taken while neutral does
        // not flash once it has an owner.
        bool damage = !_isNeutralSquad && (!found || percent < _lastHealthPercent);
        if (damage)
        {
            _hideTakeDamageFxTime = now + ShowTimeFxAfterTakeDamage;
        }

        SquadFxView.UpdateTakeDamageEffects(squad, damage);
        _lastHealthPercent = percent;
    }

    private void UpdateAttackFx(WorldState world, SquadBehaviour squad)
    {
        if (_isNeutralSquad)
        {
            return;
        }

        ref AttackCountComponent attacks = ref world.GetTable<AttackCountComponent>().FindComponent(squad.EntityId, out bool found);
        // One burst stands for however many attacks came since the last look: from 4 to 7 there is
        // a single burst, of the latest attack's type.
        if (found && attacks.Count > _lastAttackCount)
        {
            _squadFx.UpdateAttackEffects(squad, _visualSettings!, attacks.LastAttackType);
            _lastAttackCount = attacks.Count;
        }
    }
}

/// <summary>One unit model of a squad.</summary>
public sealed class UnitView : IDisposable
{
    private readonly IPoolManager _pool;
    private readonly PersonAnimationUpdater _animationUpdater;
    /// <summary>
    /// The squad type's configured speed, used as the divisor for the run animation; heroes pass
    /// their current speed instead.
    /// </summary>
    private readonly float _squadSpeed;
    private Color _currentColor;
    private Color _currentOutlineColor;
    /// <summary>
    /// Null at first, so the first Update writes the flag whatever it is. That matters for a pooled
    /// model, whose animator may still carry "Attack" from its last use.
    /// </summary>
    private bool? _isAttack;

    public UnitView(IPoolManager pool, ModelVisual visual, float runAnimationMaxSpeedValue, float squadSpeed, Vector3 start, Time time)
    {
        _pool = pool;
        Visual = visual;
        _squadSpeed = squadSpeed;
        _animationUpdater = new PersonAnimationUpdater(visual.Animator, runAnimationMaxSpeedValue, start, time);
    }

    public ModelVisual Visual { get; }

    public bool IsVisible => Visual.IsVisible;

    /// <summary>Whether the outline is on.</summary>
    public bool OutlineActive { get; private set; }

    /// <summary>Colour changes pushed to the materials so far.</summary>
    public int ColorWrites { get; private set; }

    public void SetVisibility(bool active) => Visual.SetVisibility(active);

    public void Update(SquadBehaviour squad)
    {
        // Each model turns on its own spot. The squad object is moved but not rotated, so the grid
        // keeps its direction while the squad turns.
        Visual.Transform.Rotation = squad.Transform.Rotation;
        _animationUpdater.UpdatePosition(squad.Transform.Position, _squadSpeed);
        bool attack = squad.SyncState is (uint)SquadState.AttackInEscort or (uint)SquadState.AttackInMission;
        if (_isAttack != attack)
        {
            _isAttack = attack;
            _animationUpdater.UpdateAttack(attack);
        }
    }

    public void SetColor(Color color)
    {
        // SquadView passes the colour on every visible update; the comparison keeps the materials
        // from being rewritten and ColorWrites from counting repeats.
        if (color == _currentColor)
        {
            return;
        }

        _currentColor = color;
        ColorWrites++;
        Visual.SetColor(color);
    }

    public void SetOutlineColor(Color color)
    {
        if (color == _currentOutlineColor)
        {
            return;
        }

        _currentOutlineColor = color;
        Visual.Outline?.SetColor(color);
    }

    public void SetOutlineActive(bool isActive)
    {
        OutlineActive = isActive;
        Visual.Outline?.SetActive(isActive);
    }

    public void Dispose()
    {
        _animationUpdater.Dispose();
        if (SceneObject.Exists(Visual.Instance))
        {
            // Taken out of the squad object first, so that returning the squad object afterwards
            // does not drag the unit along.
            Visual.Transform.SetParent(null, keepWorldPlacement: true);
            _pool.ReturnToPool(Visual.Instance);
        }
    }
}

/// <summary>The timed effect pools of all squads of one match view, grown by template name on first use.</summary>
public sealed class SquadFxView : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly Dictionary<string, IFxPool<TimedDisposeFxBehavior>> _fxPools = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records that the name was looked up and has no usable template, so it is not
    /// looked up again.
    /// </summary>
    private readonly Dictionary<string, TimedDisposeFxBehavior?> _fxPrefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// The same pools as in the dictionary, kept as a list for the loops in Update and Dispose.
    /// </summary>
    private readonly List<IFxPool<TimedDisposeFxBehavior>> _poolList = new();

    public SquadFxView(EngineRuntime runtime, IPrefabsProvider prefabsProvider)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        // The death puff's template is fetched up front, so the first death does not have to wait
        // for it; its pool is still made on first use, like the others.
        _fxPrefabs[PrefabNames.FX_DeathBreath] = prefabsProvider.GetPrefabSync(PrefabNames.FX_DeathBreath)?.Root.GetComponent<TimedDisposeFxBehavior>();
    }

    /// <summary>Effects shown so far, by template name.</summary>
    public int ShownCount(string name) => _shown.TryGetValue(name, out int count) ? count : 0;

    private readonly Dictionary<string, int> _shown = new(StringComparer.Ordinal);

    /// <summary>
    /// A random turn about the vertical axis keeps puffs that appear together from looking
    /// identical.
    /// </summary>
    public void AddDeadFx(Vector3 position) =>
        ShowFx(PrefabNames.FX_DeathBreath, position, Orientation.Euler(0f, GameRandom.Range(0f, 360f), 0f));

    public void UpdateAttackEffects(SquadBehaviour squad, SquadDb.SquadVisualSettings visualSettings, int attackType)
    {
        ArgumentNullException.ThrowIfNull(squad);
        ArgumentNullException.ThrowIfNull(visualSettings);
        // Any type other than ExportAttack uses the mission effect.
        string name = attackType == (int)AttackType.ExportAttack ? visualSettings.AttackInEscortFxName : visualSettings.AttackInMissionFxName;
        ShowFx(name, squad.Transform.Position, squad.Transform.Rotation);
    }

    /// <summary>
    /// The object belongs to the simulated squad, so no pool is involved; a null squad or a
    /// destroyed object is passed over.
    /// </summary>
    public static void UpdateTakeDamageEffects(SquadBehaviour squad, bool isTakeDamage) => SetActive(squad?.TakeDamageFx, isTakeDamage);

    /// <summary>
    /// The stun is read from the squad's state, whereas heroes are tested for a StunComponent.
    /// </summary>
    public static void UpdateStunEffects(SquadBehaviour squad) => SetActive(squad?.StunnedFx, squad?.SyncState == (uint)SquadState.Stunned);

    /// <summary>
    /// Runs after a squad's update and takes back the effects that have ended, for all names
    /// together.
    /// </summary>
    public void Update()
    {
        for (int i = 0; i < _poolList.Count; i++)
        {
            _poolList[i].ReturnFinishedEffects();
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _poolList.Count; i++)
        {
            _poolList[i].Dispose();
        }

        _poolList.Clear();
        _fxPools.Clear();
        _fxPrefabs.Clear();
    }

    private static void SetActive(SceneObject? fx, bool active)
    {
        if (fx is not null && SceneObject.Exists(fx) && fx.ActiveSelf != active)
        {
            fx.SetActive(active);
        }
    }

    /// <summary>
    /// Shows one effect by template name; a null or empty name means the squad type has no such
    /// effect. The first use of a name makes its pool and, unless already known, fetches its
    /// template.
    /// </summary>
    private void ShowFx(string? name, Vector3 position, System.Numerics.Quaternion rotation)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        if (!_fxPools.TryGetValue(name, out IFxPool<TimedDisposeFxBehavior>? pool))
        {
            pool = new TimedDisposeFxPool<TimedDisposeFxBehavior>(_runtime, "Fx_" + name + "_Pool");
            _fxPools[name] = pool;
            _poolList.Add(pool);
            if (!_fxPrefabs.ContainsKey(name))
            {
                _fxPrefabs[name] = _prefabsProvider.GetPrefabSync(name)?.Root.GetComponent<TimedDisposeFxBehavior>();
            }
        }

        // The key is sure to be present, because the branch that makes the pool also fills it. A
        // name without a template ends here on each call and is not counted.
        if (_fxPrefabs[name] is not { } prefab)
        {
            return;
        }

        TimedDisposeFxBehavior instance = pool.Get(prefab);
        // Placed and turned before it is activated, then left to the pool, which takes it back in
        // a later sweep.
        instance.Transform.SetPositionAndRotation(position, rotation);
        instance.SceneObject.SetActive(true);
        pool.DeferredReturn(instance);
        _shown[name] = ShownCount(name) + 1;
    }
}
