using Korframe.Ecs;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Client.View;

/// <summary>
/// The presentation of one running match on one display (view id 0, 1 or 2): its battle windows, battle camera and
/// the followers of the match world. It reads the world and never writes it; the only thing it hands back is the
/// leave request, which travels in the input sample. Until the local player's hero exists only the death circle
/// shows. Its pooled objects are taken through a record of its own over the shared pool, so its disposal gives back
/// exactly what it took, never the objects the other match views still show.
/// </summary>
public sealed class GameView : IDisposable
{
    private readonly int _gameViewId;
    private readonly ViewPoolManager _pool;
    private readonly SceneLinks _sceneLinks;
    private readonly BattleWindowsUpdater _battleWindowsUpdater;
    private readonly BattleCameraUpdater _cameraUpdater;
    private readonly HealthBarUpdater _healthBarUpdater;
    private readonly SquadBarUpdater _squadBarUpdater;
    private readonly HeroUpdater _heroUpdater;
    private readonly SquadUpdater _squadUpdater;
    private readonly DeathCircleUpdater _deathCircleUpdater;
    private readonly SquadButtonsUpdater _squadButtonsUpdater;
    private readonly SpawnPointRespawnUpdater _spawnPointRespawnUpdater;
    private readonly PickUpTimerUpdater _pickUpTimersUpdater;
    private readonly MapVisual _mapVisual;
    private bool _viewIsInitialized;
    private bool _disposed;

    public GameView(
        EngineRuntime runtime,
        IWindowsStack windowsStack,
        IPrefabsProvider prefabsProvider,
        IGameSettingsWrapper gameSettingsWrapper,
        GameDbProvider gameDbProvider,
        SceneLinks sceneLinks,
        IPoolManager pool,
        int gameViewId,
        UISpriteLibrary? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(gameDbProvider);
        ArgumentNullException.ThrowIfNull(pool);
        _sceneLinks = sceneLinks ?? throw new ArgumentNullException(nameof(sceneLinks));
        Scene scene = sceneLinks.SceneObject.Scene ?? throw new ArgumentException("The scene links are in no scene.", nameof(sceneLinks));
        _gameViewId = gameViewId;
        _pool = pool as ViewPoolManager ?? new ViewPoolManager(pool);
        Func<string, UISprite?>? icons = sprites is null ? null : sprites.Get;
        _battleWindowsUpdater = new BattleWindowsUpdater(windowsStack, gameViewId);
        _cameraUpdater = new BattleCameraUpdater(prefabsProvider, gameSettingsWrapper.CameraSettings);
        IBarsWindow? bars = _battleWindowsUpdater.BarsWindow;
        _healthBarUpdater = new HealthBarUpdater(_cameraUpdater, prefabsProvider, _pool, gameDbProvider.HeroVisualSettingProvider.HealthBarYOffset, bars);
        _squadBarUpdater = new SquadBarUpdater(_cameraUpdater, prefabsProvider, _pool, gameDbProvider.SquadVisualSettingProvider, bars, icons);
        _heroUpdater = new HeroUpdater(runtime, prefabsProvider, _pool, gameDbProvider.HeroVisualSettingProvider, gameDbProvider.ColorDb);
        _squadUpdater = new SquadUpdater(runtime, prefabsProvider, _pool, gameSettingsWrapper.SquadSettingsWrapper, gameDbProvider.SquadVisualSettingProvider, _cameraUpdater, gameDbProvider.ColorDb);
        _deathCircleUpdater = new DeathCircleUpdater(prefabsProvider, scene);
        _mapVisual = new MapVisual(prefabsProvider, sceneLinks.SceneObject);
        _squadButtonsUpdater = new SquadButtonsUpdater(_battleWindowsUpdater.PlayerControllerWindow, gameSettingsWrapper.SquadSettingsWrapper);
        _spawnPointRespawnUpdater = new SpawnPointRespawnUpdater(_cameraUpdater, prefabsProvider, bars, gameSettingsWrapper);
        _pickUpTimersUpdater = new PickUpTimerUpdater(_cameraUpdater, prefabsProvider, bars, gameDbProvider.SquadVisualSettingProvider, gameSettingsWrapper.PlayerSettingsWrapper, scene, icons);
    }

    /// <summary>The view id, also the display index.</summary>
    public int ViewId => _gameViewId;

    /// <summary>The player asked to leave this match; once true it stays true.</summary>
    public bool LeaveGame { get; set; }

    /// <summary>Whether the local hero has been found.</summary>
    public bool IsInitialized => _viewIsInitialized;

    /// <summary>The local hero's entity id, 0 before initialisation.</summary>
    public uint LocalCharacterEntity { get; private set; }

    /// <summary>The battle controls of this view; the facade builds its input on them.</summary>
    public IPlayerControllerWindow? PlayerControllerWindow => _battleWindowsUpdater.PlayerControllerWindow;

    public BattleWindowsUpdater BattleWindows => _battleWindowsUpdater;

    public BattleCameraUpdater Camera => _cameraUpdater;

    public HeroUpdater Heroes => _heroUpdater;

    public SquadUpdater Squads => _squadUpdater;

    public DeathCircleUpdater DeathCircles => _deathCircleUpdater;

    /// <summary>The map's ground and obstacles.</summary>
    public MapVisual Map => _mapVisual;

    public HealthBarUpdater HeroBars => _healthBarUpdater;

    public SquadBarUpdater SquadBars => _squadBarUpdater;

    public SquadButtonsUpdater SquadButtons => _squadButtonsUpdater;

    public SpawnPointRespawnUpdater SpawnPoints => _spawnPointRespawnUpdater;

    public PickUpTimerUpdater PickUpTimers => _pickUpTimersUpdater;

    /// <summary>This view's record of what it took from the shared pool.</summary>
    public ViewPoolManager Pool => _pool;

    /// <summary>Turns the sample's move into a ground direction relative to the camera and copies the leave request in.</summary>
    public void ModifyInput(ref InputSample inputSample)
    {
        _cameraUpdater.ModifyInputSample(ref inputSample);
        inputSample.LeaveGame = LeaveGame;
    }

    /// <summary>The frame's step; <paramref name="localPlayerEntity"/> is the local user entity (0 until there is one).</summary>
    public void Update(WorldState worldState, uint localPlayerEntity)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        InitializeView(worldState, localPlayerEntity);
        _cameraUpdater.Update();
        _healthBarUpdater.UpdateWorldState(worldState);
        _squadBarUpdater.UpdateWorldState(worldState);
        _heroUpdater.UpdateWorldState(worldState);
        _squadUpdater.UpdateWorldState(worldState);
        _deathCircleUpdater.UpdateWorldState(worldState);
        _squadButtonsUpdater.UpdateWorldState(worldState);
        _battleWindowsUpdater.UpdateWorldState(worldState);
        _spawnPointRespawnUpdater.UpdateWorldState(worldState);

        _pickUpTimersUpdater.UpdateWorldState(worldState);
        if (_battleWindowsUpdater.LeaveWindow?.Leave.TryGet() == true)
        {
            LeaveGame = true;
        }
    }

    /// <summary>Camera drag for the main view.</summary>
    public void LateUpdate(WorldState worldState, uint localPlayerEntity, ClientInputSample clientInputSample) =>
        _cameraUpdater.ApplyClientInputSample(clientInputSample);

    /// <summary>Shows or hides the map's main-view objects; a view that stops being main also hides its controls and bars.</summary>
    public void SetMainView(bool isMain)
    {
        SceneObject[] objects = _sceneLinks.MainViewObjects;
        for (int i = 0; i < objects.Length; i++)
        {
            if (SceneObject.Exists(objects[i]))
            {
                objects[i].SetActive(isMain);
            }
        }

        if (!isMain)
        {
            _battleWindowsUpdater.PlayerControllerWindow?.Hide();
            _battleWindowsUpdater.BarsWindow?.Hide();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.Info("[GameView] GameView (id:" + _gameViewId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ") is disposing");
        _healthBarUpdater.Dispose();
        _squadBarUpdater.Dispose();
        _heroUpdater.Dispose();
        _squadUpdater.Dispose();
        _deathCircleUpdater.Dispose();
        _mapVisual.Dispose();
        _cameraUpdater.Dispose();
        _squadButtonsUpdater.Dispose();
        _spawnPointRespawnUpdater.Dispose();
        _pickUpTimersUpdater.Dispose();
        _pool.ReturnAllToPool();
    }

    private void InitializeView(WorldState worldState, uint localUserEntity)
    {
        if (localUserEntity == 0 || _viewIsInitialized)
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = worldState.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            if (hero.InputCapture?.Controller != localUserEntity)
            {
                continue;
            }

            uint heroId = heroes.EntityAt(i).Id;
            LocalCharacterEntity = heroId;
            _cameraUpdater.InitializeForCharacter(hero, _gameViewId);
            _squadButtonsUpdater.InitializeForCharacter(heroId);
            _heroUpdater.InitializeForCharacter(heroId);
            _squadUpdater.InitializeForCharacter(heroId);
            _healthBarUpdater.InitializeForCharacter(heroId);
            _squadBarUpdater.InitializeForCharacter(heroId);
            _battleWindowsUpdater.InitializeForCharacter(heroId);
            _pickUpTimersUpdater.InitializeForCharacter(heroId);
            _viewIsInitialized = true;
            return;
        }
    }
}
