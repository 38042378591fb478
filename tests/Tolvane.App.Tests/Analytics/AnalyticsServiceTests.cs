/*
 * Checks which events AnalyticsService passes to its wrapper, and with which names, parameters and
 * flush flags. A funnel is a chain of steps in which each call names its own step and the one
 * before it; the service sends a step only if that predecessor was the last one sent. Every funnel
 * event begins with run id, step and duration, followed by the caller's own parameters. The tests
 * set the manual time by hand and read the results from the recording wrapper, both created anew
 * for each test.
 */
using Tolvane.App.Analytics;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Tests.Analytics;

public sealed class AnalyticsServiceTests
{
    private readonly RecordingTallo _tallo = new();
    private readonly ManualTimeService _time = new();
    private readonly AnalyticsService _service;

    public AnalyticsServiceTests() => _service = new AnalyticsService(_time, _tallo);

    [Fact]
    public void StartupFunnel_SendsEachStepWithRunIdStepDurationThenOwnParameters()
    {
        _time.ElapsedMilliseconds = 100;
        // The opening step names itself as its predecessor, since nothing has been sent before it.
        _service.SendAppStartFunnelStep("01_app_start", "01_app_start", null);
        _time.ElapsedMilliseconds = 250;
        _service.SendAppStartFunnelStep("02_game_settings", "01_app_start", new Dictionary<string, object>
        {
            ["download_success"] = true, ["parsing_success"] = true, ["is_remote"] = false, ["version"] = 7,
        });
        _time.ElapsedMilliseconds = 400;
        _service.SendAppStartFunnelStep("03_idfa", "02_game_settings", new Dictionary<string, object> { ["result"] = "Skipped", ["idfa_tracking_enabled"] = false });
        _time.ElapsedMilliseconds = 1000;
        _service.SendAppStartFunnelStep("04_lobby_loaded", "03_idfa", null);

        // A second lobby after a match names a step that is no longer the last one sent.
        _service.SendAppStartFunnelStep("04_lobby_loaded", "03_idfa", null);

        // Five calls leave four events: the repeated lobby step names 03_idfa, but the last step
        // sent is by then 04_lobby_loaded.
        Assert.Equal(4, _tallo.Events.Count);
        Assert.All(_tallo.Events, e => Assert.Equal(("start_app_funnel", true), (e.Name, e.Flush)));
        Guid run = Assert.IsType<Guid>(_tallo.Events[0].Parameters![0].Value);
        Assert.NotEqual(Guid.Empty, run);
        (string Step, float Duration, string[] Keys)[] expected =
        [
            ("01_app_start", 0f, ["funnel_id", "step", "duration"]),
            ("02_game_settings", 150f, ["funnel_id", "step", "duration", "download_success", "parsing_success", "is_remote", "version"]),
            ("03_idfa", 150f, ["funnel_id", "step", "duration", "result", "idfa_tracking_enabled"]),
            ("04_lobby_loaded", 600f, ["funnel_id", "step", "duration"]),
        ];
        for (int i = 0; i < expected.Length; i++)
        {
            KeyValuePair<string, object>[] parameters = _tallo.Events[i].Parameters!;
            // The sequences are compared in order, so the three funnel keys must come first and
            // the caller's keys must keep the order they were given in.
            Assert.Equal(expected[i].Keys, parameters.Select(p => p.Key));
            // All steps of one run carry the id created with its first step.
            Assert.Equal(run, parameters[0].Value);
            Assert.Equal(expected[i].Step, parameters[1].Value);
            Assert.Equal(expected[i].Duration, Assert.IsType<float>(parameters[2].Value));
        }
    }

    /// <summary>
    /// A finish without a start is dropped, and so is a repeated finish. When 02 is skipped, 03 is
    /// dropped as well, because 01 was the last step sent. The last row shows that the starting
    /// step goes through whatever predecessor it names, even twice in a row.
    /// </summary>
    public static TheoryData<string[], string[]> MatchmakingRuns => new()
    {
        // Steps sent as (current>previous); the steps that reach the wrapper.
        { ["02_matchmaking_finished>01_matchmaking_started"], [] },
        { ["01_matchmaking_started>01_matchmaking_started", "02_matchmaking_finished>01_matchmaking_started", "02_matchmaking_finished>01_matchmaking_started"], ["01_matchmaking_started", "02_matchmaking_finished"] },
        { ["01_matchmaking_started>01_matchmaking_started", "03_game_started>02_matchmaking_finished"], ["01_matchmaking_started"] },
        { ["01_matchmaking_started>01_matchmaking_started", "02_matchmaking_finished>01_matchmaking_started", "03_game_started>02_matchmaking_finished"], ["01_matchmaking_started", "02_matchmaking_finished", "03_game_started"] },
        { ["01_matchmaking_started>x", "01_matchmaking_started>y", "02_matchmaking_finished>01_matchmaking_started"], ["01_matchmaking_started", "01_matchmaking_started", "02_matchmaking_finished"] },
    };

    [Theory]
    [MemberData(nameof(MatchmakingRuns))]
    public void MatchmakingFunnel_DropsStepsWhosePredecessorWasNotTheLastSent(string[] sent, string[] delivered)
    {
        foreach (string pair in sent)
        {
            // The separator splits current from previous, so step names in the rows must not
            // contain it.
            string[] parts = pair.Split('>');
            _service.SendMatchmakingFunnelStep(parts[0], parts[1], null);
        }

        // Index 1 holds the step name in every funnel event, after the run id.
        Assert.Equal(delivered, _tallo.Events.Select(e => (string)e.Parameters![1].Value));
        Assert.All(_tallo.Events, e => Assert.Equal("matchmaking_funnel", e.Name));
    }

    [Fact]
    public void MatchmakingFunnel_ANewStartOpensANewRunWithDurationZero()
    {
        _service.SendMatchmakingFunnelStep("01_matchmaking_started", "01_matchmaking_started", null);
        _time.ElapsedMilliseconds = 5000;
        _service.SendMatchmakingFunnelStep("02_matchmaking_finished", "01_matchmaking_started", new Dictionary<string, object> { ["result"] = "cancel" });
        _service.SendMatchmakingFunnelStep("01_matchmaking_started", "01_matchmaking_started", null);

        Assert.Equal(3, _tallo.Events.Count);
        // The start was sent at time 0, so finishing at 5000 gives a duration of 5000.
        Assert.Equal(5000f, _tallo.Events[1].Parameters![2].Value);
        Assert.Equal("cancel", _tallo.Events[1].Parameters![3].Value);
        Assert.Equal(0f, _tallo.Events[2].Parameters![2].Value);
        // The second start gets its own run id, which keeps two matchmaking attempts apart in the
        // reports.
        Assert.NotEqual(_tallo.Events[0].Parameters![0].Value, _tallo.Events[2].Parameters![0].Value);
    }

    [Fact]
    public void FunnelStep_WithAParameterNamedLikeAFunnelKey_IsRefused()
    {
        // The caller's step key would collide with the funnel's own. The call throws, and nothing
        // reaches the wrapper, not even a partial event.
        Assert.Throws<ArgumentException>(() =>
            _service.SendAppStartFunnelStep("01_app_start", "01_app_start", new Dictionary<string, object> { ["step"] = "x" }));
        Assert.Empty(_tallo.Events);
    }

    /// <summary>
    /// Only place 1 wins: place 0 loses just as 2, 5 and 7 do, and kills have no influence, as the
    /// win with 9 kills and the losses with 0 or 1 show. The bot flag changes only the event name.
    /// </summary>
    [Theory]
    [InlineData(false, 1u, 3u, BattleResultType.End, DeathReason.killed_by_bot, "player_battle_finish", "win", "killed_by_bot")]
    [InlineData(false, 0u, 0u, BattleResultType.End, DeathReason.killed_by_death_circle, "player_battle_finish", "lose", "killed_by_death_circle")]
    [InlineData(false, 2u, 1u, BattleResultType.End, DeathReason.killed_by_player, "player_battle_finish", "lose", "killed_by_player")]
    [InlineData(false, 5u, 0u, BattleResultType.Leave, null, "player_battle_finish", "lose", null)]
    [InlineData(true, 1u, 9u, BattleResultType.End, DeathReason.unknown, "bot_battle_finish", "win", "unknown")]
    [InlineData(true, 7u, 0u, BattleResultType.Leave, null, "bot_battle_finish", "lose", null)]
    public void UserBattleFinish_WinsOnlyForPlaceOne_AndNamesTheBotEvent(
        bool isBot, uint place, uint kills, BattleResultType type, DeathReason? reason, string eventName, string result, string? reasonText)
    {
        _service.SendUserBattleFinish(isBot, "g-42", place, kills, type, reason);

        var sent = Assert.Single(_tallo.Events);
        Assert.Equal((eventName, true), (sent.Name, sent.Flush));
        var expected = new List<KeyValuePair<string, object>>
        {
            new("battle_id", "g-42"), new("player_result", result), new("player_place", place), new("kills", kills), new("type", type.ToString()),
        };
        // Without a reason, as in the Leave rows, the death_reason key is left out altogether
        // instead of being sent with a null value.
        if (reasonText is not null)
        {
            expected.Add(new("death_reason", reasonText));
        }

        // Compares keys, values and order together. The battle type and the death reason travel as
        // the names of their enum members.
        Assert.Equal(expected, sent.Parameters);
        // The place must stay a boxed uint and not become text or another number type on the way.
        Assert.IsType<uint>(sent.Parameters![2].Value);
    }

    [Fact]
    public void PlainEvent_PassesNullParametersAndTheFlushFlagThrough()
    {
        _service.SendEvent("player_battle_start", null, false);

        // Null parameters must arrive as null, not as an empty array, and the false flag must not
        // be raised on the way.
        Assert.Equal(("player_battle_start", (KeyValuePair<string, object>[]?)null, false), Assert.Single(_tallo.Events));
    }
}
