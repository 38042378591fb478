using Tolvane.App.States;
using Tolvane.App.Tests.Native;

namespace Tolvane.App.Tests.States;

public class UpdateCdnSettingsStateTests
{
    public static TheoryData<string, int?, int, string, bool, bool, bool, bool, int> Cases => new()
    {
        // case, shipped version (null: none), status, body, answers, download_success, parsing_success, is_remote, version
        { "newer remote", 3, 200, StateBed.Document(4), true, true, true, true, 4 },
        { "equal remote", 3, 200, StateBed.Document(3), true, true, true, false, 3 },
        { "older remote", 3, 200, StateBed.Document(2), true, true, true, false, 3 },
        { "not found", 3, 404, "gone", true, false, true, false, 3 },
        { "empty body", 3, 200, "", true, true, true, false, 3 },
        { "broken body", 3, 200, "{ \"Version\": 9, ", true, true, false, false, 3 },
        { "time-out", 3, 200, "", false, false, true, false, 3 },
        { "no shipped copy, any remote", null, 200, StateBed.Document(1), true, true, true, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outcome_InstallsTheRightCopy_AndReportsItInTheSecondStep(
        string name, int? shipped, int status, string body, bool answers, bool downloadSuccess, bool parsingSuccess, bool isRemote, int version)
    {
        using var server = new SettingsServer(status, body, answers);
        using var bed = new StateBed(settingsUri: server.Uri, downloadTimeout: TimeSpan.FromMilliseconds(answers ? 5000 : 300));
        bed.Ship(shipped is int v ? StateBed.Document(v) : null);
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000), name);

        Assert.Equal(1, server.Requests);
        Assert.NotNull(bed.Settings.GameSettingsWrapper);
        (string step, string previous, IDictionary<string, object>? parameters) = Assert.Single(bed.Analytics.AppStartSteps);
        Assert.Equal(("02_game_settings", "01_app_start"), (step, previous));
        Assert.Equal(["download_success", "parsing_success", "is_remote", "version"], parameters!.Keys);
        Assert.Equal<object>([downloadSuccess, parsingSuccess, isRemote, version], parameters.Values);
    }

    [Fact]
    public void Download_Failures_AreLoggedAsTheSystemSays_ButAnErrorStatusIsNot()
    {
        using var notFound = new SettingsServer(404, "gone");
        using var silent = new SettingsServer(200, "", answer: false);
        (string Uri, bool Logged)[] rows = [(notFound.Uri, false), (silent.Uri, true), ("not an address", true)];
        foreach ((string uri, bool logged) in rows)
        {
            using var log = new LogCapture();
            using var bed = new StateBed(settingsUri: uri, downloadTimeout: TimeSpan.FromMilliseconds(300));
            bed.Ship(StateBed.Document(3));
            var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

            Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000), uri);

            bool hasLine = log.Problems.Any(line => line.StartsWith("Can't get game settings with uri: " + uri + " ", StringComparison.Ordinal));
            Assert.True(logged == hasLine, uri + ": " + string.Join(" | ", log.Problems));
        }
    }

    [Fact]
    public void NoUsableCopyAtAll_QuitsWithAnError_InsteadOfReadingANullCopy()
    {
        using var log = new LogCapture();
        using var server = new SettingsServer(404, "gone");
        using var bed = new StateBed(settingsUri: server.Uri);
        bed.Ship("not json");
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        Assert.True(bed.StepUntil(controller, () => bed.Runtime.QuitRequested, 2000));

        Assert.IsType<UpdateCdnSettingsState>(controller.CurrentState);
        Assert.Null(bed.Settings.GameSettingsWrapper);
        Assert.Contains(log.Problems, line => line.StartsWith("Can't deserialize game settings: ", StringComparison.Ordinal));
        Assert.Contains(log.Problems, line => line.Contains("No usable game settings", StringComparison.Ordinal));
        Assert.Equal(0, bed.Analytics.AppStartSteps.Single().Parameters!["version"]);
    }
}
