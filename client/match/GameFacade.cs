/*
 * Binds one running match to the view that draws it and carries input and world state between
 * them. Each frame Update samples the controls, lets the view alter the sample, hands it to the
 * match if this is the main view, then feeds the match's world to the view; LateUpdate follows
 * with a second input sample for the main view only. GameFacadeContainer drives it, choosing the
 * main view before each pass and calling SendAnalytics before Dispose. The facade owns the match,
 * view, input and statistics it holds, and disposes them together.
 */
using System.Globalization;
using Tolvane.Client.View;
using Tolvane.Hosting;
using Tolvane.Simulation;
using Tolvane.Simulation.Shell;

namespace Tolvane.Client;

/// <summary>
/// One client match: its handle, its view, the input read from the view's controls, and its statistics. The
/// player's input reaches the match only while this is the main view; every view keeps running and drawing.
/// </summary>
public sealed class GameFacade : IDisposable
{
    private readonly GameHostWrapper _gameHostWrapper;
    private readonly GameView _gameView;
    private readonly InputProvider _inputProvider;
    private readonly IBattleStatistics _analyticsBattleTechnicalService;
    private bool _isMain;
    private bool _disposed;

    /// <summary>Ties the match to its view; sends "player_battle_start" with the match id at once.</summary>
    public GameFacade(GameHostWrapper gameHost, GameView gameView, IAnalyticsService analyticsService, IBattleStatisticsFactory statistics, IPlayerControls? extraControls = null)
    {
        ArgumentNullException.ThrowIfNull(gameHost);
        ArgumentNullException.ThrowIfNull(gameView);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(statistics);
        _gameHostWrapper = gameHost;
        // The scene holder's id is preferred because that is the flag cleared when the holder is
        // disposed; the view's own id serves only for other scene types.
        ViewId = gameHost.GameScene is GameSceneView sceneView ? sceneView.GameViewId : gameView.ViewId;
        _gameView = gameView;
        _inputProvider = new InputProvider(new CombinedControls(gameView.PlayerControllerWindow, extraControls));
        string? gameId = gameHost.GameHost.GameId;
        _analyticsBattleTechnicalService = statistics.Create(gameId, gameHost.GameScene.Scene.Name);
        analyticsService.SendEvent("player_battle_start", new Dictionary<string, object> { ["battle_id"] = (object?)gameId ?? string.Empty }, true);
    }

    public int ViewId { get; }

    public bool IsMain => _isMain;

    public bool LeaveGame => _gameView.LeaveGame;

    public WorldState? WorldState => _gameHostWrapper.WorldState;

    public uint LocalEntityId => _gameHostWrapper.LocalPlayerEntityId;

    public GameView View => _gameView;

    public GameHostWrapper Match => _gameHostWrapper;

    /// <summary>The sample handed to the match in the last update of the main view.</summary>
    public InputSample LastInput { get; private set; }

    public void Update()
    {
        InputSample sample = _inputProvider.InputSample();
        // Runs before SetInput so that the match and LastInput both get the altered sample; in a
        // view that is not main the result is dropped.
        _gameView.ModifyInput(ref sample);
        if (_isMain)
        {
            _gameHostWrapper.SetInput(sample);
            LastInput = sample;
        }

        // With no world yet, the view skips this frame, though input has already been handed over.
        if (_gameHostWrapper.WorldState is WorldState world)
        {
            _gameView.Update(world, _gameHostWrapper.LocalPlayerEntityId);
        }
    }

    public void LateUpdate()
    {
        if (_isMain && _gameHostWrapper.WorldState is WorldState world)
        {
            _gameView.LateUpdate(world, _gameHostWrapper.LocalPlayerEntityId, _inputProvider.ClientInputSample());
        }

        // Outside the main-view check, so frames count for background views and before a world
        // exists.
        _analyticsBattleTechnicalService.UpdateFrame();
    }

    public void SetMainView(bool isMain)
    {
        _isMain = isMain;
        _gameView.SetMainView(isMain);
    }

    /// <summary>
    /// Call before Dispose, which releases the statistics without sending them.
    /// </summary>
    public void SendAnalytics()
    {
        _analyticsBattleTechnicalService.SendBattleFinishPeriods();
        _analyticsBattleTechnicalService.SendBattleFinishTechnical();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a repeated call returns even if a step below threw. The view goes before
        // the match it reads from.
        _disposed = true;
        Tolvane.Engine.Log.Info("[GameFacade] GameFacade (id:" + ViewId.ToString(CultureInfo.InvariantCulture) + ") is disposing");
        _gameView.Dispose();
        _gameHostWrapper.Dispose();
        _inputProvider.Dispose();
        _analyticsBattleTechnicalService.Dispose();
    }

    /// <summary>The view's on-screen controls together with an optional second source such as the keyboard.</summary>
    private sealed class CombinedControls(IPlayerControls? first, IPlayerControls? second) : IPlayerControls
    {
        public System.Numerics.Vector2 MovementDirection
        {
            get
            {
                System.Numerics.Vector2 move = first?.MovementDirection ?? default;
                // The sources are never summed: the first wins once its length exceeds 0.00001, so
                // (0.5, 0) hides the second, while (0, 0) lets it through.
                return move.LengthSquared() > 1e-10f ? move : second?.MovementDirection ?? default;
            }
        }

        public System.Numerics.Vector2 CameraInputDelta
        {
            get
            {
                System.Numerics.Vector2 delta = first?.CameraInputDelta ?? default;
                return delta.LengthSquared() > 1e-10f ? delta : second?.CameraInputDelta ?? default;
            }
        }

        public bool TurnSquadLeft => (first?.TurnSquadLeft ?? false) || (second?.TurnSquadLeft ?? false);

        public bool TurnSquadRight => (first?.TurnSquadRight ?? false) || (second?.TurnSquadRight ?? false);

        public int MissionSquad
        {
            get
            {
                int mission = first?.MissionSquad ?? -1;
                // -1 means no choice, and 0 is a real one: 0 and 2 give 0, -1 and 2 give 2.
                return mission != -1 ? mission : second?.MissionSquad ?? -1;
            }
        }
    }
}
