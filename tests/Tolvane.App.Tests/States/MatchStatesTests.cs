/*
 * Drives gameplay, battle results and lobby states over a StateBed, whose scripted container and
 * windows record what the states ask of them. A state is either run alone, by calling Initialize
 * or Update and reading NextState, or put under a controller with bed.Start, which also
 * initialises it. Under a controller, time passes through bed.Step, one frame per call, so a
 * change of state shows in CurrentState after the frame that caused it. Tests that go on to a
 * lobby install the settings before the start.
 */
using System.Numerics;
using Tolvane.App.Root;
using Tolvane.App.States;
using Tolvane.App.Tests.Native;

namespace Tolvane.App.Tests.States;

public class MatchStatesTests
{
    [Fact]
    public void Gameplay_LaunchesEachUri200UnitsApart_AndSendsTheStartedStepWithTheMap()
    {
        using var bed = new StateBed();
        IControllerState state = bed.Factory.CreateGameplayState(["a", "b", "c"], "Arena");

        state.Initialize();

        // The offset is the index of the address times 200 on the x axis, so "c" at index 2 lands
        // at 400. The launches come from Initialize alone, as no update has run.
        Assert.Equal([("a", "Arena", Vector3.Zero), ("b", "Arena", new Vector3(200f, 0f, 0f)), ("c", "Arena", new Vector3(400f, 0f, 0f))], bed.Container.Launches);
        (string step, string previous, IDictionary<string, object>? parameters) = Assert.Single(bed.Analytics.MatchmakingSteps);
        Assert.Equal(("03_game_started", "02_matchmaking_finished"), (step, previous));
        Assert.Equal("Arena", parameters!["map"]);
    }

    [Fact]
    public void Gameplay_WithoutAMatchView_ReturnsToTheLobbyAfterItsTimeOut_DisposingMatchesAndWindows()
    {
        using var log = new LogCapture();
        using var bed = new StateBed();
        bed.InstallSettings();
        var controller = bed.Start(bed.Factory.CreateGameplayState(["korframe://127.0.0.1:1?name=A"], "Arena"));

        // The bed sets the launch time-out to 2 s. The first frame brings the wait to 1 s and the
        // state stays; the second brings it to exactly 2 s, which already counts as timed out.
        bed.Step(controller, 1f);
        Assert.IsType<GameplayState>(controller.CurrentState);
        bed.Step(controller, 1f);

        Assert.IsType<SelectLobbyState>(controller.CurrentState);
        // Two updates for two frames: the container is still updated in the frame that gives up.
        Assert.Equal(2, bed.Container.Updates);
        Assert.Equal(1, bed.Container.Disposals);
        Assert.Equal(1, bed.Windows.Disposals);
        Assert.Contains(log.Problems, line => line.StartsWith("[GameplayState] No match came up within 2 s", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Gameplay_WhoseLaunchFailed_SaysWhy_AndGoesBackToTheLobbyWhenThePlayerAsks()
    {
        using var log = new LogCapture();
        using var bed = new StateBed();
        bed.InstallSettings();
        // The address opens an IPv6 bracket and does not close it, so it cannot be parsed as a
        // host.
        var controller = bed.Start(bed.Factory.CreateGameplayState(["korframe://[::1?name=A"], "Arena"));

        // The game's factory fails this creation as it fails the container's launch of it.
        Task<Tolvane.Hosting.GameHostWrapper?> failed = OnContext(bed, () => bed.Factory.GameFactory.CreateGameHost("korframe://[::1?name=A", "Arena", Vector3.Zero));
        // The creation is started on the runtime's context, which moves on when frames run, so the
        // test steps frames until the task ends instead of awaiting it first.
        Assert.True(bed.StepUntil(controller, () => failed.IsCompleted), "the creation never ended");
        Assert.Null(await failed);
        // One more frame lets the state see the recorded failure and put up its notice.
        bed.Step(controller);

        Engine.SceneObject notice = Assert.Single(bed.Runtime.Scenes.PersistentScene.RootObjects, o => o.Name == "MatchNotice" && o.ActiveSelf);
        var labels = new List<Engine.UI.UILabel>();
        notice.GetComponentsInChildren(true, labels);
        string[] texts = labels.Select(l => l.Text).ToArray();
        Assert.Contains("Could not start the match", texts);
        Assert.NotNull(bed.Factory.GameFactory.LastFailure);
        Assert.Contains(bed.Factory.GameFactory.LastFailure, texts);
        Assert.Contains("Back to the lobby", texts);
        // After a failure the state waits for the player, so more time alone does not end it here.
        bed.Step(controller, 0.5f);
        Assert.IsType<GameplayState>(controller.CurrentState);

        notice.GetComponentInChildren<Tolvane.Client.UI.UniversalButtonWidget>()!.Clicked.Invoke();
        bed.Step(controller);

        Assert.IsType<SelectLobbyState>(controller.CurrentState);
        Assert.False(Engine.SceneObject.Exists(notice), "the notice outlived its state");
    }

    /// <summary>
    /// Runs the call with the runtime's context current, so that awaits inside it resume in
    /// bed.Step. The old context is restored even when the call throws; otherwise later awaits of
    /// the test would be posted to a context that waits for frames.
    /// </summary>
    private static T OnContext<T>(StateBed bed, Func<T> call)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(bed.Runtime.Context);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Theory]
    [InlineData(0u, 30)]
    [InlineData(1u, 30)]
    [InlineData(2u, 10)]
    [InlineData(9u, 10)]
    public void Results_AddTheWinExperienceForPlaceZeroOrOne_ElseTheLoss_StoredBeforeTheWindowShows(uint place, int gain)
    {
        using var bed = new StateBed();
        bed.InstallSettings();
        bed.MetaData.PlayerExp = 5;
        var controller = bed.Start(bed.Factory.BattleResultsState(bed.Windows, place));

        // No frame has run yet: the experience is added while the state is initialised. For place
        // 0 that is 5 + 30 = 35, for place 2 it is 5 + 10 = 15.
        Assert.Equal(5 + gain, bed.MetaData.PlayerExp);
        Assert.Equal((place, gain), bed.Windows.Result.Results);
        Assert.Same(bed.Windows.Result, Assert.Single(bed.Windows.Shown));
        // A second MetaData over a fresh read of the file shows that the sum reached the disk and
        // not just memory.
        Assert.Equal(5 + gain, new Tolvane.App.Profile.MetaData(new Tolvane.Engine.Preferences(bed.PreferencesPath)).PlayerExp);

        bed.Step(controller);
        Assert.IsType<BattleResultsState>(controller.CurrentState);
        // The state stays until this message is set, and acts on it in the next frame.
        bed.Windows.Result.Proceed.Set();
        bed.Step(controller);
        Assert.IsType<SelectLobbyState>(controller.CurrentState);
        Assert.Equal(1, bed.Windows.Disposals);
    }

    /// <summary>
    /// The sum is held at both ends: 2,147,483,640 + 30 would pass the largest int by 23 and must
    /// not wrap, and 5 - 1000 ends at 0. In the last case the negative stored value counts as 0
    /// before the gain is added, giving 10; limiting the plain sum would give 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640, 1u, 30, int.MaxValue)]
    [InlineData(int.MaxValue, 2u, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 1u, 10, int.MaxValue)]
    [InlineData(5, 2u, -1000, 0)]
    [InlineData(0, 3u, 0, 0)]
    [InlineData(-2_147_483_646, 2u, 10, 10)]
    public void Results_HoldTheStoredExperienceWithinZeroAndTheLargestValue(int stored, uint place, int gain, int expected)
    {
        using var bed = new StateBed();
        bed.InstallSettings();
        bed.Runtime.Preferences.SetInt("PlayerExp", stored);
        // Win and loss get the same gain, so the place does not affect the sum. The state is built
        // directly to take these settings instead of the installed ones.
        var leveling = new Simulation.Settings.LevelingSettings { ExpWinForBattle = gain, ExpLoseForBattle = gain };
        _ = bed.Start(new BattleResultsState(bed.Factory, bed.Windows, place, leveling, bed.MetaData));

        Assert.Equal(expected, bed.MetaData.PlayerExp);
        Assert.Equal(expected, new Tolvane.App.Profile.MetaData(new Tolvane.Engine.Preferences(bed.PreferencesPath)).PlayerExp);
    }

    [Fact]
    public void Lobbies_InAServerBuild_HandOverToTheServerAtTheirFirstUpdate()
    {
        using var bed = new StateBed(new BuildFlags(true, true));
        bed.InstallSettings();
        var debugLobby = new DebugLobbyState(bed.Factory, bed.Windows, new Simulation.Settings.EnvironmentSettings());

        // The second build flag marks the server build. One update is enough to name the
        // successor, without Initialize.
        debugLobby.Update(0.1f);

        Assert.IsType<ServerState>(debugLobby.NextState);
    }
}
