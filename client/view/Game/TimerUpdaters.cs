/*
 * Draws two kinds of in-world timer with the same widget prefab, parented to the same spawn point
 * container of the bars window. The respawn countdown is driven by its base class, which each
 * frame stores the world and then uses the overrides here to decide which respawn rows deserve a
 * widget, build it, refresh it and destroy it. The capture timers do not use that base: an updater
 * creates its view in InitializeForCharacter and does nothing per frame before that call. The view
 * then compares the local hero's target list with the timers it holds, removing, adding and
 * refreshing in that order. Both kinds take the camera from the battle camera updater to turn
 * world positions into screen positions.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;
using EngineCamera = Tolvane.Engine.Rendering.Camera;

namespace Tolvane.Client.View;

/// <summary>
/// A countdown over each neutral-squad spawn point once its next spawn is within the respawn time border. The
/// widgets are made and destroyed, not pooled. Runs only once the match view has its camera.
/// </summary>
public sealed class SpawnPointRespawnUpdater : WorldFollower<SpawnPointTimeoutWidget>
{
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IBarsWindow? _inGameUiContainer;
    private readonly IGameSettingsWrapper _gameSettingsWrapper;

    /// <summary>
    /// Passing gated false lets the countdowns show without InitializeForCharacter having been
    /// called. The bars window is the one argument that may be null; CanFollow then stays false and
    /// no widget is made.
    /// </summary>
    public SpawnPointRespawnUpdater(BattleCameraUpdater cameraUpdater, IPrefabsProvider prefabsProvider, IBarsWindow? barsWindow, IGameSettingsWrapper gameSettingsWrapper)
        : base(gated: false)
    {
        _cameraUpdater = cameraUpdater ?? throw new ArgumentNullException(nameof(cameraUpdater));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _inGameUiContainer = barsWindow;
        _gameSettingsWrapper = gameSettingsWrapper ?? throw new ArgumentNullException(nameof(gameSettingsWrapper));
    }

    /// <summary>
    /// Read every frame, after World is set. While it is false the whole reconciliation is skipped,
    /// so existing widgets are neither moved, recounted nor removed until the container and camera
    /// are both there.
    /// </summary>
    protected override bool CanFollow => _inGameUiContainer?.GetSpawnPointContainer() is not null && _cameraUpdater.GameCamera is not null;

    public override ITable? GetTable() => World.GetTable<NeutralSquadRespawnComponent>();

    /// <summary>Whole seconds until the spawn point's next spawn, rounded up; false without a respawn row.</summary>
    public bool TryGetTimeLeft(uint entityId, out int timeLeft)
    {
        // Reads World, so UpdateWorldState must have run at least once before this is called. The
        // returned ref is only read when found is true.
        ref NeutralSquadRespawnComponent respawn = ref World.GetTable<NeutralSquadRespawnComponent>().FindComponent(new Entity(entityId), out bool found);
        // With the next spawn at 12.3 and server time 10, the 2.3 seconds left become 3. A spawn
        // time already passed gives zero or a negative number, not false.
        timeLeft = found ? (int)MathF.Ceiling(respawn.SpawnNextTime - World.ServerTime) : 0;
        return found;
    }

    /// <summary>
    /// The border is compared with the rounded-up seconds and is inclusive: with a border of 5, 5.0
    /// seconds left qualifies, while 5.2 rounds to 6 and does not. An overdue spawn still qualifies
    /// as long as its respawn row exists.
    /// </summary>
    public override bool HasEntityWithId(uint entityId, int entityIndex) =>
        TryGetTimeLeft(entityId, out int timeLeft) && timeLeft <= _gameSettingsWrapper.SquadSettingsWrapper.RespawnTimeBorder;

    /// <summary>
    /// Returns NotCreated, rather than throwing, when the prefab, the container or the widget
    /// component is missing.
    /// </summary>
    public override CreationResult<SpawnPointTimeoutWidget> Factory(uint entityId, int entityIndex)
    {
        Template? template = _prefabsProvider.GetPrefabSync(PrefabNames.SpawnPointTimeout);
        Transform? container = _inGameUiContainer?.GetSpawnPointContainer();
        if (template is null || container is null)
        {
            return CreationResult<SpawnPointTimeoutWidget>.NotCreated;
        }

        SceneObject instance = SceneObject.Instantiate(template, container);
        SpawnPointTimeoutWidget? widget = instance.GetComponent<SpawnPointTimeoutWidget>();
        if (widget is null)
        {
            // The object is already parented to the container here, so it has to be destroyed or
            // it would stay on screen with no view tracking it.
            SceneObject.Destroy(instance);
            return CreationResult<SpawnPointTimeoutWidget>.NotCreated;
        }

        return new CreationResult<SpawnPointTimeoutWidget>(widget);
    }

    public override void Update(uint entityId, int entityIndex, SpawnPointTimeoutWidget viewElement)
    {
        EngineCamera? camera = _cameraUpdater.GameCamera;
        // The position comes from a different table than the one GetTable returns, so the row is
        // looked up by entity id; entityIndex only fits the respawn table.
        ref NeutralSquadSpawnPointComponent point = ref World.GetTable<NeutralSquadSpawnPointComponent>().FindComponent(new Entity(entityId), out _);
        if (camera is not null)
        {
            ScreenPlacement.Place(viewElement.RectTransform, ScreenPlacement.ScreenPoint(camera, point.Position));
        }

        if (TryGetTimeLeft(entityId, out int timeLeft))
        {
            viewElement.SetTimer(timeLeft);
        }
    }

    public override void Dispose(uint entityId, SpawnPointTimeoutWidget viewElement) => SceneObject.Destroy(viewElement?.SceneObject);
}

/// <summary>The capture progress of the squads the local hero is taking over: a filling widget and a ring on the ground.</summary>
public sealed class PickUpTimerUpdater : IDisposable
{
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IBarsWindow? _inGameUiContainer;
    private readonly SquadVisualSettingProvider _squadVisualSettingProvider;
    private readonly PlayerSettingsWrapper _playerSettingsWrapper;
    private readonly Scene _scene;
    /// <summary>
    /// Turns the icon value from a squad's visual settings into a sprite. When null, capture
    /// widgets are left without a sprite assigned here.
    /// </summary>
    private readonly Func<string, Tolvane.Engine.UI.UISprite?>? _icons;
    private PickUpTimerView? _view;
    private uint _localCharacterEntity;
    /// <summary>
    /// Set only after _view is assigned, which is what makes the null-forgiving access in
    /// UpdateWorldState valid.
    /// </summary>
    private bool _initialized;

    public PickUpTimerUpdater(
        BattleCameraUpdater cameraUpdater,
        IPrefabsProvider prefabsProvider,
        IBarsWindow? barsWindow,
        SquadVisualSettingProvider squadVisualSettingProvider,
        PlayerSettingsWrapper playerSettingsWrapper,
        Scene scene,
        Func<string, Tolvane.Engine.UI.UISprite?>? icons = null)
    {
        _cameraUpdater = cameraUpdater ?? throw new ArgumentNullException(nameof(cameraUpdater));
        _prefabsProvider = prefabsProvider ?? throw new ArgumentNullException(nameof(prefabsProvider));
        _inGameUiContainer = barsWindow;
        _squadVisualSettingProvider = squadVisualSettingProvider ?? throw new ArgumentNullException(nameof(squadVisualSettingProvider));
        _playerSettingsWrapper = playerSettingsWrapper ?? throw new ArgumentNullException(nameof(playerSettingsWrapper));
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _icons = icons;
    }

    /// <summary>The view, once initialised.</summary>
    public PickUpTimerView? View => _view;

    /// <summary>
    /// Builds the view for this hero; the entity id stored here selects the PickupTimers row read
    /// each frame.
    /// </summary>
    public void InitializeForCharacter(uint localCharacterEntity)
    {
        _localCharacterEntity = localCharacterEntity;
        _view = new PickUpTimerView(_cameraUpdater, _prefabsProvider, _inGameUiContainer, _squadVisualSettingProvider, _playerSettingsWrapper, _scene, _icons);
        _initialized = true;
    }

    public void UpdateWorldState(WorldState worldState)
    {
        if (_initialized)
        {
            _view!.UpdateView(worldState, _localCharacterEntity);
        }
    }

    public void Dispose() => _view?.Dispose();
}

/// <summary>The capture timers shown, by squad entity id.</summary>
public sealed class PickUpTimerView : IDisposable
{
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly IPrefabsProvider _prefabsProvider;
    private readonly IBarsWindow? _inGameUiContainer;
    private readonly SquadVisualSettingProvider _squadVisualSettingProvider;
    private readonly PlayerSettingsWrapper _playerSettingsWrapper;
    private readonly Scene _scene;
    private readonly Func<string, Tolvane.Engine.UI.UISprite?>? _icons;
    /// <summary>
    /// Keyed by squad entity id, so a squad has at most one timer. Each entry owns its widget and
    /// ring, which must go through DestroyTimer when the entry is dropped.
    /// </summary>
    private readonly Dictionary<uint, PickUpTimer> _shownTimers = new();
    /// <summary>
    /// Scratch list of ids to remove, kept as a field to avoid allocating one each frame. Its
    /// content means nothing outside ClearOldTimers.
    /// </summary>
    private readonly List<uint> _cache = new();

    public PickUpTimerView(
        BattleCameraUpdater cameraUpdater,
        IPrefabsProvider prefabsProvider,
        IBarsWindow? barsWindow,
        SquadVisualSettingProvider squadVisualSettingProvider,
        PlayerSettingsWrapper playerSettingsWrapper,
        Scene scene,
        Func<string, Tolvane.Engine.UI.UISprite?>? icons)
    {
        _cameraUpdater = cameraUpdater;
        _prefabsProvider = prefabsProvider;
        _inGameUiContainer = barsWindow;
        _squadVisualSettingProvider = squadVisualSettingProvider;
        _playerSettingsWrapper = playerSettingsWrapper;
        _scene = scene;
        _icons = icons;
    }

    /// <summary>The timers shown now.</summary>
    public IReadOnlyDictionary<uint, PickUpTimer> ShownTimers => _shownTimers;

    public void UpdateView(WorldState worldState, uint localCharacterEntity)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ref PickupTimers timers = ref worldState.GetTable<PickupTimers>().FindComponent(new Entity(localCharacterEntity), out bool found);
        if (!found)
        {
            return;
        }

        // A null target array counts as empty, so ClearOldTimers then removes every timer shown.
        uint[] targets = timers.TimerTargets ?? [];
        uint[] ticks = timers.PickupTick ?? [];
        // Stale timers go first, and refreshing comes last so that a timer made in this frame is
        // placed and filled before it is first seen.
        ClearOldTimers(targets);
        CreateNewTimers(worldState, targets, ticks);
        RefreshTimers(worldState);
    }

    public void Dispose()
    {
        foreach (PickUpTimer timer in _shownTimers.Values)
        {
            DestroyTimer(timer);
        }

        _shownTimers.Clear();
    }

    /// <summary>
    /// Either part may be null, since a timer is stored even when its widget or ring could not be
    /// made.
    /// </summary>
    private static void DestroyTimer(PickUpTimer timer)
    {
        SceneObject.Destroy(timer.Widget?.SceneObject);
        SceneObject.Destroy(timer.CaptureRing);
    }

    private void ClearOldTimers(uint[] targets)
    {
        // Ids are collected first and removed in a second loop, so the dictionary is not changed
        // while its keys are enumerated. With timers 7 and 9 shown and targets 9 and 0, only 7 is
        // removed.
        _cache.Clear();
        foreach (uint id in _shownTimers.Keys)
        {
            if (Array.IndexOf(targets, id) < 0)
            {
                _cache.Add(id);
            }
        }

        for (int i = 0; i < _cache.Count; i++)
        {
            DestroyTimer(_shownTimers[_cache[i]]);
            _shownTimers.Remove(_cache[i]);
        }
    }

    /// <summary>
    /// The two arrays are parallel: ticks[i] is the finishing tick of targets[i].
    /// </summary>
    private void CreateNewTimers(WorldState world, uint[] targets, uint[] ticks)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        for (int i = 0; i < targets.Length; i++)
        {
            uint id = targets[i];
            // Id 0 is skipped. An id already shown keeps its recorded ticks and objects, which
            // also covers an id listed twice. A squad not found gets no entry, so it is tried
            // again next frame.
            if (id == 0 || _shownTimers.ContainsKey(id) || squads.FindComponent(new Entity(id)) is not { } squad)
            {
                continue;
            }

            Template? widgetTemplate = _prefabsProvider.GetPrefabSync(PrefabNames.SpawnPointTimeout);
            Transform? container = _inGameUiContainer?.GetSpawnPointContainer();
            SpawnPointTimeoutWidget? widget = null;
            if (widgetTemplate is not null && container is not null)
            {
                widget = SceneObject.Instantiate(widgetTemplate, container).GetComponent<SpawnPointTimeoutWidget>();
            }

            Template? ringTemplate = _prefabsProvider.GetPrefabSync(PrefabNames.FX_CaptureRing);
            SceneObject? ring = ringTemplate is null ? null : SceneObject.Instantiate(ringTemplate, _scene);
            if (ring is not null)
            {
                // Scales all axes to twice the radius, so a radius of 3 gives a scale of 6.
                ring.Transform.LocalScale = Vector3.One * 2f * _playerSettingsWrapper.FindNeutralSquadRadius;
            }

            if (widget is not null)
            {
                // The prefab is shared with the respawn countdown, so this switches the instance
                // to its capture look before the icon is set.
                widget.SetAsPickUpTimer();
                if (widget.Icon is not null && _icons is not null && _squadVisualSettingProvider.GetSettings(squad.SettingsId) is { } visual)
                {
                    widget.Icon.Sprite = _icons(visual.Icon);
                }
            }

            // Without a matching tick the finish equals the start, and Fraction then returns 0 for
            // as long as the timer lives instead of dividing by zero.
            int finish = i < ticks.Length ? (int)ticks[i] : world.Tick;
            // The current tick becomes the start, so progress runs from when this view first saw
            // the capture. The entry is stored even with a null widget and ring, so the prefabs
            // are not requested again while the squad stays a target.
            _shownTimers[id] = new PickUpTimer(world.Tick, finish, widget, ring);
        }
    }

    private void RefreshTimers(WorldState world)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        EngineCamera? camera = _cameraUpdater.GameCamera;
        foreach (KeyValuePair<uint, PickUpTimer> entry in _shownTimers)
        {
            SquadBehaviour? squad = squads.FindComponent(new Entity(entry.Key));
            // A squad missing from the table only skips this frame's refresh; its timer is removed
            // when its id leaves the target list.
            if (squad is null)
            {
                continue;
            }

            PickUpTimer timer = entry.Value;
            Vector3 position = squad.Transform.Position;
            if (timer.Widget is { } widget)
            {
                // Only placement needs the camera; the fill below advances without one.
                if (camera is not null)
                {
                    ScreenPlacement.Place(widget.RectTransform, ScreenPlacement.ScreenPoint(camera, position));
                }

                // With start 100 and finish 160, tick 130 fills half; ticks past 160 are clamped
                // to a full widget.
                widget.ImageFiller?.Fill(Fraction(timer, world.Tick));
            }

            // The ring is a separate scene object, so its existence is checked before its
            // transform is touched.
            if (timer.CaptureRing is { } ring && SceneObject.Exists(ring))
            {
                // Lowers the ring from the squad's position by its half height: a squad at height
                // 1.5 with a half height of 1 puts the ring at 0.5.
                ring.Transform.Position = position + (new Vector3(0f, -1f, 0f) * _squadVisualSettingProvider.HalfHeightSquad);
            }
        }
    }

    /// <summary>How far the capture has come: 0 at its first tick seen, 1 at its finishing tick.</summary>
    public static float Fraction(PickUpTimer timer, int tick) =>
        timer.FinishTick == timer.StartTick ? 0f : Math.Clamp((tick - timer.StartTick) / (float)(timer.FinishTick - timer.StartTick), 0f, 1f);

    /// <summary>One capture shown.</summary>
    public readonly record struct PickUpTimer(int StartTick, int FinishTick, SpawnPointTimeoutWidget? Widget, SceneObject? CaptureRing);
}
