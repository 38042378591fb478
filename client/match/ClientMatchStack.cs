using System.Numerics;
using Korframe.Net;
using Tolvane.Client.UI;
using Tolvane.Client.View;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Hosting;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>
/// Everything a runtime needs to show matches: the visual and window templates, the visual databases, the shared
/// pool, the UI root with its windows stack, the client game factory and the facade container, plus a component
/// that runs the container and the stack every frame (view 0 is the main view). The window adds its 3D and UI layers
/// on top; headless runs and tests use it as it is.
/// </summary>
public sealed class ClientMatchStack : IDisposable
{
    private readonly SceneObject _driverObject;
    private bool _disposed;

    private ClientMatchStack(EngineRuntime runtime, Resources resources, UISpriteLibrary sprites, IAnalyticsService analytics, IBattleStatisticsFactory? statistics, ConnectionParams? connection)
    {
        Runtime = runtime;
        Sprites = sprites;
        Composition = MatchViewComposition.Load(resources, sprites);
        Prefabs = new FakePrefabsProvider(new PrefabSettings(Composition.Templates));
        Prefabs.Initialize();
        GameDb = new GameDbProvider(GameDbLoader.Load(resources));
        Pool = new PoolManager(runtime, "PoolManager", new Vector3(3000f, 3000f, 3000f), editorMode: false);
        UiRoot = new UiRootProvider(runtime, Prefabs, editorMode: false);
        Windows = new WindowsStack(new WindowFactory(
            Prefabs, UiRoot, GameDb.MapVisualSettingProvider, GameDb.SquadVisualSettingProvider, GameDb.ColorDb, GameDb.WindowViewModelProvider, sprites));
        GameFactory baseFactory = HeadlessMatchLauncher.CreateFactory(runtime, connection)
            ?? throw new InvalidOperationException("No game settings: no match can be made.");
        IGameSettingsProvider settings = HeadlessMatchLauncher.LoadSettingsProvider(runtime)
            ?? throw new InvalidOperationException("No game settings: no match can be made.");
        Settings = settings;
        Factory = new ClientGameFactory(
            runtime, baseFactory.SceneLoader, baseFactory.LaunchSettings, Prefabs, settings, new FrameworkLog(), Windows, GameDb, analytics, Pool, statistics, sprites);
        Container = new GameFacadeContainer(Factory, UiRoot);
        _driverObject = new SceneObject("MatchViews", runtime.Scenes.PersistentScene);
        _driverObject.AddComponent<MatchViewsDriver>().Stack = this;
    }

    public EngineRuntime Runtime { get; }

    public UISpriteLibrary Sprites { get; }

    /// <summary>The shaders, pipeline settings and templates the match views are drawn from.</summary>
    public MatchViewComposition Composition { get; }

    public ShaderLibrary Shaders => Composition.Shaders;

    /// <summary>The shipped settings of the render pipeline the match views are drawn with.</summary>
    public Tolvane.Client.Render.KorRenderPipelineAsset Pipeline => Composition.Pipeline;

    public FakePrefabsProvider Prefabs { get; }

    public GameDbProvider GameDb { get; }

    public PoolManager Pool { get; }

    public UiRootProvider UiRoot { get; }

    public WindowsStack Windows { get; }

    public ClientGameFactory Factory { get; }

    /// <summary>The game settings the matches are made with.</summary>
    public IGameSettingsProvider Settings { get; }

    public GameFacadeContainer Container { get; }

    /// <summary>The view the player plays on (0 unless switched).</summary>
    public int MainViewId { get; set; }

    /// <summary>
    /// Builds the stack on <paramref name="runtime"/> with the shipped assets. <paramref name="sprites"/> are the
    /// window's (the default set when null); <paramref name="analytics"/> receives the match events.
    /// </summary>
    public static ClientMatchStack Create(
        EngineRuntime runtime,
        IAnalyticsService analytics,
        UISpriteLibrary? sprites = null,
        IBattleStatisticsFactory? statistics = null,
        ConnectionParams? connection = null,
        Resources? resources = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(analytics);
        return new ClientMatchStack(runtime, resources ?? new Resources(Resources.DefaultRoot), sprites ?? UISpriteFactory.CreateDefault(), analytics, statistics, connection);
    }

    /// <summary>Starts a match view of <paramref name="uri"/>; the shipped release map unless <paramref name="mapName"/> is given.</summary>
    public Task<GameFacade?> LaunchAsync(string uri, string? mapName = null, Vector3 offset = default) =>
        Container.LaunchAsync(uri, string.IsNullOrEmpty(mapName) ? Factory.LaunchSettings.Scene : mapName, offset);

    /// <summary>Ends every match (statistics sent), closes the windows and empties the pool.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Container.Dispose();
        Windows.DisposeAll();
        SceneObject.DestroyImmediate(UiRoot.UiRoot.SceneObject);
        SceneObject.DestroyImmediate(_driverObject);
        Pool.Dispose();
    }

    /// <summary>Runs the facades and the windows stack once per frame.</summary>
    private sealed class MatchViewsDriver : SceneComponent
    {
        public ClientMatchStack? Stack { get; set; }

        protected override void OnUpdate()
        {
            ClientMatchStack? stack = Stack;
            if (stack is null || stack._disposed)
            {
                return;
            }

            float dt = stack.Runtime.Time.DeltaTime;
            stack.Windows.Update(dt);
            stack.Container.Update(stack.MainViewId);
        }

        protected override void OnLateUpdate()
        {
            ClientMatchStack? stack = Stack;
            if (stack is null || stack._disposed)
            {
                return;
            }

            stack.Container.LateUpdate(stack.MainViewId);
            stack.Windows.LateUpdate(stack.Runtime.Time.DeltaTime);
            UICanvasSet.For(stack.Runtime).RebuildAll();
        }
    }

    private sealed class FrameworkLog : ILogProvider
    {
        public IKFLogger KorFrameLogger { get; } = new EngineLogger();
    }
}
