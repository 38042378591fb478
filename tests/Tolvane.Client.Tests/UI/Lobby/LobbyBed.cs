using System.Numerics;
using Tolvane.App.Profile;
using Tolvane.App.Tools;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>
/// An application state's windows, headless: the lobby templates behind the lobby window table and a windows stack
/// over it, with the state's controllers run inside each frame after the stack, as the update entrance runs them.
/// Presses and clicks go between frames, as pointer input does.
/// </summary>
internal class StateBed : IDisposable
{
    public const float FrameTime = 0.1f;

    /// <summary>How long the windows' templates may take to be looked up on the thread pool.</summary>
    private static readonly TimeSpan LoadBound = TimeSpan.FromSeconds(30);

    private readonly AwaitedPrefabs _prefabs;
    private SceneObject? _driver;

    /// <summary>
    /// Headless at <paramref name="width"/> x <paramref name="height"/>, or, given a <paramref name="runtime"/>, on that
    /// runtime's main screen (a window's).
    /// </summary>
    public StateBed(int width, int height, EngineRuntime? runtime = null)
    {
        Runtime = runtime ?? new EngineRuntime();
        if (runtime is null)
        {
            Runtime.Scenes.SetActiveScene(Runtime.Scenes.CreateScene("lobby"));
        }

        UISpriteLibrary sprites = UISpriteFactory.CreateDefault();
        var templates = new List<Template> { BattleTemplates.UiRoot(), BattleTemplates.WindowParent() };
        templates.AddRange(LobbyTemplates.BuildAll(sprites));
        var prefabs = new AwaitedPrefabs(new FakePrefabsProvider(new PrefabSettings(templates)));
        prefabs.Initialize();
        _prefabs = prefabs;
        Root = new UiRootProvider(Runtime, prefabs, editorMode: true);
        if (runtime is null)
        {
            var screen = new UIScreen();
            screen.SetSize(width, height);
            Root.Canvas.Screen = screen;
        }

        var viewModels = new WindowViewModelProvider(GameDbLoader.Load(Shipped).WindowViewModelDb);
        var battleWindows = new WindowFactory(prefabs, Root, null, null, null, viewModels, sprites);
        Factory = new LobbyWindowFactory(battleWindows, prefabs, Root, new MapVisualSettingProvider(new MapDb { Maps = ["Arena", "TestScene"] }), viewModels, Runtime.Time);
        Stack = new WindowsStack(Factory);
        Events = new UIEventSystem(UICanvasSet.For(Runtime));
    }

    public static Resources Shipped { get; } = new(Resources.DefaultRoot);

    public EngineRuntime Runtime { get; }

    public UiRootProvider Root { get; }

    public LobbyWindowFactory Factory { get; }

    public WindowsStack Stack { get; }

    public UIEventSystem Events { get; }

    /// <summary>The state's controllers, run every frame once no window is loading.</summary>
    protected void Start(Action step)
    {
        _driver = new SceneObject("State", Runtime.Scenes.ActiveScene);
        _driver.AddComponent<StateDriver>().Step = () =>
        {
            Stack.Update(FrameTime);
            if (Stack.IsReady)
            {
                step();
            }
        };
        // The stack takes every window whose template has been looked up in the first frame after.
        Assert.True(_prefabs.WaitForLookups(LoadBound), "the windows' templates were not looked up within " + LoadBound);
        Frame();
        Assert.True(Stack.IsReady, "the windows never finished loading");
        Frame();
    }

    /// <summary>One frame of <see cref="FrameTime"/> seconds (or <paramref name="seconds"/>), then the layout.</summary>
    public void Frame(float seconds = FrameTime)
    {
        Runtime.RunFrame(seconds);
        UICanvasSet.For(Runtime).RebuildAll();
    }

    /// <summary>A press and release on the object named by <paramref name="path"/> in <paramref name="window"/>'s template, between frames.</summary>
    public void Click(IExtendedWindow window, string path)
    {
        UICanvasSet.For(Runtime).RebuildAll();
        Vector2 at = Find<UIRectangle>(window, path).ScreenRect.Center;
        Events.PointerDown(UIEventSystem.MousePointerId, at);
        Events.PointerUp(UIEventSystem.MousePointerId, at);
    }

    /// <summary>A click, then the frame that reads it.</summary>
    public void Press(IExtendedWindow window, string path)
    {
        Click(window, path);
        Frame();
    }

    public static T Find<T>(IExtendedWindow window, string path)
        where T : SceneComponent
    {
        SceneObject root = WidgetOf(window).SceneObject;
        SceneObject target = path.Length == 0 ? root : root.FindChild(path) ?? throw new InvalidOperationException("no object " + path);
        return target.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);
    }

    /// <summary>The widget on the root of <paramref name="window"/>'s template instance.</summary>
    public static SceneComponent WidgetOf(IExtendedWindow window) =>
        (SceneComponent)(window.GetType().GetProperty("Widget")!.GetValue(window) ?? throw new InvalidOperationException("the window has no widget"));

    public static bool Shown(IExtendedWindow window) => ((IWindow)window).IsShown;

    /// <summary>Disposes the windows and takes the state's objects and the UI root out of the scene.</summary>
    public virtual void Dispose()
    {
        Stack.DisposeAll();
        if (_driver is not null)
        {
            SceneObject.DestroyImmediate(_driver);
        }

        SceneObject.DestroyImmediate(Root.UiRoot.SceneObject);
    }

    private sealed class StateDriver : SceneComponent
    {
        public Action? Step { get; set; }

        protected override void OnUpdate() => Step?.Invoke();
    }
}

/// <summary>
/// The lobby state: the six lobby windows in their order, the lobby, search and settings controllers, the lobby shown.
/// The profile is the application's own, stored in a preferences file of the test's; URIs come from the
/// application's URI helper.
/// </summary>
internal sealed class LobbyBed : StateBed
{
    private readonly string _preferencesPath = Path.Combine(Path.GetTempPath(), "tolvane-lobby-" + Guid.NewGuid().ToString("N") + ".json");

    public LobbyBed(int experience = 150, string name = "Alice", float searchSeconds = 3f, int width = 1280, int height = 720, string surveyHash = "", EngineRuntime? runtime = null)
        : base(width, height, runtime)
    {
        Preferences = new Preferences(_preferencesPath);
        MetaData = new MetaData(Preferences) { PlayerName = name, PlayerExp = experience };
        Profile = new ProfileAdapter(MetaData);
        Leveling = new LevelingSettings { Levels = [new LevelData { Level = 1, Exp = 0 }, new LevelData { Level = 2, Exp = 100 }, new LevelData { Level = 3, Exp = 300 }] };
        Release = new ReleaseSettings { Port = "5055", Map = "Arena", FakeSearchTimer = searchSeconds };
        Bots = new BotSettings { BotsCount = 4 };
        Survey = new FakeSurvey(surveyHash);
        Lobby = Stack.GetWindow<ILobbyWindow>()!;
        Rename = Stack.GetWindow<IRenameWindow>()!;
        Advices = Stack.GetWindow<IAdvicesWindow>()!;
        HeroInfo = Stack.GetWindow<IHeroInfoWindow>()!;
        Settings = Stack.GetWindow<ISettingsWindow>()!;
        Search = Stack.GetWindow<IGameSearchWindow>()!;
        LobbyUpdater = new LobbyUpdater(Profile, Stack, Lobby, Rename, Advices, HeroInfo, Settings, Search, Analytics, Leveling, Survey);
        SearchUpdater = new GameSearchUpdater(Profile, Search, Release, Bots, Analytics, Uris, Root.Frames);
        SettingsUpdater = new SettingsUpdater(Settings, Desk);
        Stack.ShowWindow(Lobby);
        Start(() =>
        {
            LobbyUpdater.Update();
            SearchUpdater.Update();
            SettingsUpdater.Update();
            if (SearchUpdater.StartGame.TryGet(out MatchStart start))
            {
                Started.Add(start);
            }
        });
    }

    public Preferences Preferences { get; }

    public MetaData MetaData { get; }

    public IPlayerProfile Profile { get; }

    public LevelingSettings Leveling { get; }

    public ReleaseSettings Release { get; }

    public BotSettings Bots { get; }

    public FakeSurvey Survey { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public FakeDesk Desk { get; } = new();

    public IMatchUris Uris { get; } = new AppUris();

    public ILobbyWindow Lobby { get; }

    public IRenameWindow Rename { get; }

    public IAdvicesWindow Advices { get; }

    public IHeroInfoWindow HeroInfo { get; }

    public ISettingsWindow Settings { get; }

    public IGameSearchWindow Search { get; }

    public LobbyUpdater LobbyUpdater { get; }

    public GameSearchUpdater SearchUpdater { get; }

    public SettingsUpdater SettingsUpdater { get; }

    /// <summary>Every match start the search raised.</summary>
    public List<MatchStart> Started { get; } = new();

    public LobbyWindow LobbyWindow => (LobbyWindow)Lobby;

    public override void Dispose()
    {
        base.Dispose();
        File.Delete(_preferencesPath);
    }
}

/// <summary>The debug lobby state: the start menu with the environment's server presets, and its controller.</summary>
internal sealed class StartMenuBed : StateBed
{
    public StartMenuBed(IReadOnlyList<string> presets, int width = 1280, int height = 720, EngineRuntime? runtime = null)
        : base(width, height, runtime)
    {
        Menu = Stack.GetWindow<IStartMenuWindow>()!;
        Menu.SetAddressPresets(presets);
        Updater = new StartMenuUpdater(Menu, new AppUris(), Root.Frames);
        Stack.ShowWindow(Menu);
        Start(() =>
        {
            Updater.Update();
            if (Updater.StartGame.TryGet(out MatchStart start))
            {
                Started.Add(start);
            }

            ToLobby |= Menu.ToLobby.TryGet();
        });
    }

    public IStartMenuWindow Menu { get; }

    public StartMenuWidget Widget => (StartMenuWidget)WidgetOf(Menu);

    public StartMenuUpdater Updater { get; }

    public List<MatchStart> Started { get; } = new();

    public bool ToLobby { get; private set; }
}

/// <summary>The application's profile as the lobby sees it.</summary>
internal sealed class ProfileAdapter(IMetaData metaData) : IPlayerProfile
{
    public string PlayerName { get => metaData.PlayerName; set => metaData.PlayerName = value; }

    public int PlayerExp => metaData.PlayerExp;
}

/// <summary>The application's match URIs.</summary>
internal sealed class AppUris : IMatchUris
{
    public string GetCreateUri(string port, string playerName, int botCount) => UriHelper.GetCreateUri(port, playerName, botCount);

    public string GetConnectUri(string address, string port, string playerName) => UriHelper.GetConnectUri(address, port, playerName);
}

internal sealed class FakeSurvey(string hash) : ISurvey
{
    public int Shown { get; private set; }

    public string Hash => hash;

    public void Show() => Shown++;
}

internal sealed class FakeDesk : ISupportDesk
{
    public int Opened { get; private set; }

    public void OpenSupportWindow() => Opened++;
}

/// <summary>Keeps the matchmaking funnel steps sent, as "current after previous result".</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Steps { get; } = new();

    public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
    {
    }

    public void SendAppStartFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
    {
    }

    public void SendMatchmakingFunnelStep(string currentStep, string previousStep, IDictionary<string, object>? parameters) =>
        Steps.Add(currentStep + " after " + previousStep + (parameters is null ? string.Empty : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));

    public void SendUserBattleFinish(bool isBot, string gameId, uint place, uint kills, BattleResultType resultType, DeathReason? deathReason)
    {
    }
}
