using System.Numerics;
using Korframe.Ecs;
using Tolvane.Client;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.States;

/// <summary>
/// Runs the matches of one game: launches one per URI, 200 units apart along x, updates them every frame, and
/// watches the local player's entity of the main view for the end of its match. A launch that fails (a failed
/// travel, a server that does not answer) is shown to the player with its reason and a button back to the lobby; a
/// launch that never gives a match view would leave the player looking at nothing for ever, so after
/// <see cref="DefaultLaunchTimeoutSeconds"/> without one the state returns to the lobby in any case.
/// </summary>
public sealed class GameplayState : ControllerStateBase
{
    /// <summary>How long the first match view may take to come up.</summary>
    public const float DefaultLaunchTimeoutSeconds = 15f;

    /// <summary>The distance between two matches of one game.</summary>
    public static readonly Vector3 MatchSpacing = new(200f, 0f, 0f);

    private readonly IGameFacadeContainer _gameFacadeContainer;
    private readonly IWindowsStack _windowsStack;
    private readonly IAnalyticsService _analyticsService;
    private readonly IReadOnlyList<string> _uri;
    private readonly string _mapName;
    private readonly float _launchTimeoutSeconds;
    private float _waited;
    private bool _gaveUp;
    private MatchNotice? _notice;

    public GameplayState(
        ApplicationStateFactory applicationStateFactory,
        IGameFacadeContainer gameFacadeContainer,
        IWindowsStack windowsStack,
        IAnalyticsService analyticsService,
        IReadOnlyList<string> uri,
        string mapName,
        float launchTimeoutSeconds = DefaultLaunchTimeoutSeconds)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(gameFacadeContainer);
        ArgumentNullException.ThrowIfNull(windowsStack);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentNullException.ThrowIfNull(mapName);
        _gameFacadeContainer = gameFacadeContainer;
        _windowsStack = windowsStack;
        _analyticsService = analyticsService;
        _uri = uri;
        _mapName = mapName;
        _launchTimeoutSeconds = launchTimeoutSeconds;
    }

    public override void Initialize()
    {
        Vector3 offset = Vector3.Zero;
        for (int i = 0; i < _uri.Count; i++)
        {
            _gameFacadeContainer.Launch(_uri[i], _mapName, offset);
            offset += MatchSpacing;
        }

        _analyticsService.SendMatchmakingFunnelStep(StartupSteps.GameStarted, StartupSteps.MatchmakingFinished, new Dictionary<string, object>
        {
            [StartupSteps.Map] = _mapName,
        });
    }

    public override void Update(float deltaTime)
    {
        _gameFacadeContainer.Update(0);
        WorldState? world = _gameFacadeContainer.WorldState;
        if (world is null)
        {
            WaitForLaunch(deltaTime);
            return;
        }

        ITable<MatchFinishComponent> finished = world.GetTable<MatchFinishComponent>();
        ref MatchFinishComponent finish = ref finished.FindComponent(world.NetToEntity(_gameFacadeContainer.LocalEntityId), out bool found);
        if (!found)
        {
            return;
        }

        NextState = _gameFacadeContainer.LeaveGame
            ? ApplicationStateFactory.CreateSelectLobbyState()
            : ApplicationStateFactory.BattleResultsState(_windowsStack, finish.Place);
    }

    public override void LateUpdate(float deltaTime) => _gameFacadeContainer.LateUpdate(0);

    public override void Dispose()
    {
        _notice?.Dispose();
        _gameFacadeContainer.Dispose();
        _windowsStack.DisposeAll();
    }

    private void WaitForLaunch(float deltaTime)
    {
        if (_gaveUp)
        {
            return;
        }

        _waited += deltaTime;
        if (_notice is { Chosen: true })
        {
            _gaveUp = true;
            NextState = ApplicationStateFactory.CreateSelectLobbyState();
            return;
        }

        if (_notice is null && ApplicationStateFactory.GameFactory.LastFailure is { } failure && ApplicationStateFactory.Sprites is { } sprites)
        {
            _notice = new MatchNotice(ApplicationStateFactory.Runtime, sprites);
            _notice.ShowWithButton("Could not start the match", failure, "Back to the lobby");
        }

        if (_waited < _launchTimeoutSeconds)
        {
            return;
        }

        _gaveUp = true;
        Log.Error("[GameplayState] No match came up within " + _launchTimeoutSeconds + " s of the launch of '" + string.Join("', '", _uri) + "'; back to the lobby.");
        NextState = ApplicationStateFactory.CreateSelectLobbyState();
    }
}
