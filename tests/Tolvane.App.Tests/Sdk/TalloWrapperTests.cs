/*
 * Checks the path an analytics call takes from `AnalyticsService` through `TalloWrapper` and
 * `DesktopTalloSdk` into an `SdkJournal` file, and what happens when the SDK or the file fails.
 * Each test writes into its own `TempFolder`, while the constructor's subscription to the static
 * `Log.MessageLogged` event collects the debug lines in `_debug`. Tests then compare the file, the
 * debug log and the parsed JSON with one another. Journals are declared with `using` inside the
 * test, so they close before `Dispose` deletes the folder.
 */
using System.Text.Json;
using Tolvane.App.Analytics;
using Tolvane.App.Tests.Analytics;
using Tolvane.App.Sdk;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Tests.Sdk;

public sealed class TalloWrapperTests : IDisposable
{
    private const string Token = "tok-3f9c1e77";

    private readonly TempFolder _folder = new();
    private readonly List<string> _debug = [];
    /// <summary>
    /// Captured while the instance is built, since the log event is static and tests on other
    /// threads can raise it too. The handlers compare against this id, so they only count lines
    /// logged on the thread that constructed the test.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public TalloWrapperTests() => Log.MessageLogged += OnDebug;

    public void Dispose()
    {
        // The static event would otherwise keep this instance alive and go on feeding its handler
        // during later tests.
        Log.MessageLogged -= OnDebug;
        _folder.Dispose();
    }

    /// <summary>
    /// The value runs from the equals sign to the next ampersand or the end of the string:
    /// `a=1&amp;mobAndroidID=XYZ&amp;b=2` gives `XYZ`. A missing key, an empty value, an empty
    /// string and null all give an empty string, so callers cannot tell these cases apart.
    /// </summary>
    [Theory]
    [InlineData("a=1&mobAndroidID=XYZ&b=2", "XYZ")]
    [InlineData("mobAndroidID=XYZ", "XYZ")]
    [InlineData("mobAndroidID=X&a=1&b=2", "X")]
    [InlineData("a=1&b=2&mobAndroidID=Q", "Q")]
    [InlineData("mobAndroidID=", "")]
    [InlineData("a=1&b=2", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void CutDeviceId_TakesTheValueUpToTheNextAmpersand(string? key, string expected) =>
        Assert.Equal(expected, TalloWrapper.CutDeviceId(key));

    [Fact]
    public void EventsAndFunnelSteps_AreJournalledAsJsonLines_WithExactNamesAndParameters()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 29, 9, 3, 25, TimeSpan.Zero));
        using var journal = new SdkJournal(_folder.Path, clock);
        var preferences = new Preferences(Path.Combine(_folder.Path, "prefs.json"));
        var wrapper = new TalloWrapper(new DesktopTalloSdk(journal, preferences));
        var service = new AnalyticsService(new ManualTimeService(), wrapper);

        wrapper.Initialize(Token);
        service.SendAppStartFunnelStep("01_app_start", "01_app_start", null);
        service.SendUserBattleFinish(false, "g-1", 1, 4, BattleResultType.End, DeathReason.killed_by_player);
        service.SendEvent("player_battle_start", null, false);
        // The journal stays open until the method ends, so the lines have to be in the file once
        // `OnQuit` returns for the read below to find them.
        wrapper.OnQuit();

        Assert.Equal(Path.Combine(_folder.Path, "sdk-2026-12-29_09-03-25.jsonl"), journal.FilePath);
        string[] lines = File.ReadAllLines(journal.FilePath);
        // Each journal line must also reach the debug log, with the same text and in the same
        // order.
        Assert.Equal(lines, _debug);
        Assert.DoesNotContain(lines, line => line.Contains(Token, StringComparison.Ordinal));
        // The documents are left undisposed because their root elements are read further down, and
        // disposing a `JsonDocument` invalidates its elements.
        JsonElement[] records = [.. lines.Select(line => JsonDocument.Parse(line).RootElement)];
        // Two session calls come first and carry `call`; the three events follow and carry
        // `event`. The indexes 2, 3 and 4 below rest on this order.
        Assert.Equal(["Setup", "TrackSession"], records[..2].Select(r => r.GetProperty("call").GetString()));
        Assert.Equal(["start_app_funnel", "player_battle_finish", "player_battle_start"], records[2..].Select(r => r.GetProperty("event").GetString()));
        Assert.All(records, r => Assert.Equal("2026-12-29T09:03:25.000Z", r.GetProperty("time").GetString()));

        JsonElement step = records[2].GetProperty("parameters");
        Assert.True(Guid.TryParse(step.GetProperty("funnel_id").GetString(), out _));
        Assert.Equal("01_app_start", step.GetProperty("step").GetString());
        Assert.Equal(0, step.GetProperty("duration").GetDouble());
        JsonElement finish = records[3].GetProperty("parameters");
        // Raw text is compared, so property order, spacing and number format are pinned along with
        // the values.
        Assert.Equal(
            """{"battle_id":"g-1","player_result":"win","player_place":1,"kills":4,"type":"End","death_reason":"killed_by_player"}""",
            finish.GetRawText());
        // Null parameters are written as an empty object, not left out or written as null.
        Assert.Equal("{}", records[4].GetProperty("parameters").GetRawText());

        // The device id is made once and kept.
        Assert.Equal(wrapper.FullDeviceId, "mobAndroidID=" + wrapper.DeviceId);
        Assert.Equal(32, wrapper.DeviceId.Length);
        // A second `Preferences` object on the same path reads the id back, which shows it does
        // not live only in the first object.
        Assert.Equal(wrapper.DeviceId, new Preferences(preferences.Path).GetString(DesktopTalloSdk.DeviceIdKey));
    }

    [Fact]
    public void TwoRunsOfTheSameSecond_EachGetAFileOfTheirOwn()
    {
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 29, 9, 3, 25, TimeSpan.Zero));
        using var first = new SdkJournal(_folder.Path, clock);
        // Both journals share folder and clock, so their names would collide at 09-03-25; the
        // second must take the suffix `-2`.
        using var second = new SdkJournal(_folder.Path, clock);

        first.WriteEvent("a", null);
        second.WriteEvent("b", null);
        // Both journals are still open when their files are read, so the lines have to be flushed
        // first.
        first.Flush();
        second.Flush();

        Assert.Equal(Path.Combine(_folder.Path, "sdk-2026-12-29_09-03-25-2.jsonl"), second.FilePath);
        Assert.Equal("a", JsonDocument.Parse(Assert.Single(File.ReadAllLines(first.FilePath))).RootElement.GetProperty("event").GetString());
        Assert.Equal("b", JsonDocument.Parse(Assert.Single(File.ReadAllLines(second.FilePath))).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void SendEvent_WhenTheSdkFails_LogsTheExceptionAndGoesOn()
    {
        using var journal = new SdkJournal(_folder.Path);
        var wrapper = new TalloWrapper(new DesktopTalloSdk(journal, new Preferences(Path.Combine(_folder.Path, "p.json"))));
        var problems = new List<(LogType, string)>();
        void OnMessage(LogType type, string message)
        {
            // Crash reporting, when another test has it registered, adds info lines of its own.
            if (Environment.CurrentManagedThreadId == _thread && type is not (LogType.Info or LogType.Debug))
            {
                problems.Add((type, message));
            }
        }

        Log.MessageLogged += OnMessage;
        try
        {
            // `Initialize` was not called, so the SDK refuses the event. The wrapper must turn
            // that into one exception entry in the log and return normally.
            wrapper.SendEvent("player_battle_start", null, true);
        }
        finally
        {
            Log.MessageLogged -= OnMessage;
        }

        (LogType type, string text) = Assert.Single(problems);
        Assert.Equal(LogType.Exception, type);
        Assert.Contains("not set up", text, StringComparison.Ordinal);
        // A refused event must not leave even an empty journal file behind.
        Assert.False(File.Exists(journal.FilePath));
    }

    [Fact]
    public void Journal_ThatCannotBeWritten_ReportsOnceAndKeepsTheDebugLog()
    {
        string blocked = Path.Combine(_folder.Path, "blocked");
        // A plain file already holds this path, so no folder can be made there and the journal has
        // nowhere to write.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var journal = new SdkJournal(blocked);
        var errors = new List<string>();
        void OnMessage(LogType type, string message)
        {
            // `or` joins the two patterns before `&&` applies, so the thread check covers both
            // warnings and errors.
            if (Environment.CurrentManagedThreadId == _thread && type is LogType.Warning or LogType.Error)
            {
                errors.Add(message);
            }
        }

        Log.MessageLogged += OnMessage;
        try
        {
            journal.WriteEvent("a", null);
            journal.WriteEvent("b", null);
            journal.Flush();
        }
        finally
        {
            Log.MessageLogged -= OnMessage;
        }

        Assert.Contains("cannot be written", Assert.Single(errors), StringComparison.Ordinal);
        // Two failed writes give one report, yet both events still reach the debug log.
        Assert.Equal(2, _debug.Count);
    }

    private void OnDebug(LogType type, string line)
    {
        if (Environment.CurrentManagedThreadId == _thread && type == LogType.Debug)
        {
            _debug.Add(line);
        }
    }

    /// <summary>
    /// Freezes the time, which makes file names and the `time` field predictable: 09:03:25 UTC
    /// becomes `09-03-25` in the name and `09:03:25.000Z` in a record.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
