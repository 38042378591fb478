/*
 * Tests how the settings state picks between a downloaded settings document and the shipped copy,
 * and what it reports about the choice. Each test ships a copy through the bed, points the bed at
 * a SettingsServer or at an address that cannot be used, and steps frames until the state moves on
 * or asks to quit. The result is then read from the second start-up step in the analytics, the
 * installed settings and the captured log. Downloads run over real loopback sockets, so the number
 * of frames varies and the tests wait for a condition, not for a count.
 */
using Tolvane.App.States;
using Tolvane.App.Tests.Native;

namespace Tolvane.App.Tests.States;

public class UpdateCdnSettingsStateTests
{
    /// <summary>
    /// The remote copy wins when its version is higher than the shipped one, so 4 beats 3 while 3
    /// and 2 do not; with no shipped copy, version 1 is enough. The oversized body holds a valid
    /// newer document padded with spaces, so its size is the one reason to refuse it. The broken
    /// body claims version 9 but is cut off, and must not win by that number.
    /// </summary>
    public static TheoryData<string, int?, int, string, bool, bool, bool, bool, int> Cases => new()
    {
        // case, shipped version (null: none), status, body, answers, download_success, parsing_success, is_remote, version
        { "newer remote", 3, 200, StateBed.Document(4), true, true, true, true, 4 },
        { "equal remote", 3, 200, StateBed.Document(3), true, true, true, false, 3 },
        { "older remote", 3, 200, StateBed.Document(2), true, true, true, false, 3 },
        { "not found", 3, 404, "gone", true, false, true, false, 3 },
        { "body too large", 3, 200, StateBed.Document(4) + new string(' ', UpdateCdnSettingsState.MaxDownloadBytes), true, false, true, false, 3 },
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
        // The silent server has to run into the time-out, so that case gets 300 ms; the others get
        // 5 s so that a slow machine does not turn an answer into a time-out.
        using var bed = new StateBed(settingsUri: server.Uri, downloadTimeout: TimeSpan.FromMilliseconds(answers ? 5000 : 300));
        bed.Ship(shipped is int v ? StateBed.Document(v) : null);
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        // The Facebook state follows whether or not the download worked, so reaching it says
        // nothing about the outcome; the checks below do that.
        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000), name);

        // A failed or unusable answer is not asked for again.
        Assert.Equal(1, server.Requests);
        Assert.NotNull(bed.Settings.GameSettingsWrapper);
        (string step, string previous, IDictionary<string, object>? parameters) = Assert.Single(bed.Analytics.AppStartSteps);
        Assert.Equal(("02_game_settings", "01_app_start"), (step, previous));
        // The order of the keys is checked too, because the lists of values here and in the other
        // tests are compared by position.
        Assert.Equal(["download_success", "parsing_success", "is_remote", "version"], parameters!.Keys);
        Assert.Equal<object>([downloadSuccess, parsingSuccess, isRemote, version], parameters.Values);
    }

    [Theory]
    [InlineData("ftp", "is not an http or https address")]
    [InlineData("file", "is not an http or https address")]
    [InlineData("no address", "is not an http or https address")]
    [InlineData("not found", "the server answered 404 Not Found")]
    [InlineData("server error", "the server answered 500 Internal Server Error")]
    [InlineData("redirect loop", "the redirects did not end in an answer")]
    [InlineData("redirect to ftp", "a redirect leads to ftp:, which is not tried")]
    [InlineData("declared too large", "the body is larger than 4 MiB")]
    [InlineData("just too large", "the body is larger than 4 MiB")]
    [InlineData("endless body", "the body is larger than 4 MiB")]
    [InlineData("time-out", "no answer within 0.3 s")]
    public void Download_ThatFails_KeepsTheShippedCopy_GoesOn_AndSaysWhyInOneLine(string name, string reason)
    {
        using SettingsServer? server = FailingServer(name);
        // The first three names need no server, as the address itself is refused; for the others
        // FailingServer has to return one. The random part makes the address unique, so the log
        // line looked up below belongs to this download.
        string uri = name switch
        {
            "ftp" => "ftp://127.0.0.1/" + Guid.NewGuid().ToString("N") + "/game-settings.json",
            "file" => "file:///tmp/" + Guid.NewGuid().ToString("N") + "/game-settings.json",
            "no address" => "not an address " + Guid.NewGuid().ToString("N"),
            _ => server!.Uri,
        };
        using var log = new LogCapture();
        using var bed = new StateBed(settingsUri: uri, downloadTimeout: TimeSpan.FromMilliseconds(name == "time-out" ? 300 : 5000));
        bed.Ship(StateBed.Document(3));
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000), name);

        Assert.NotNull(bed.Settings.GameSettingsWrapper);
        IDictionary<string, object> parameters = bed.Analytics.AppStartSteps.Single().Parameters!;
        // Parsing counts as successful although nothing was downloaded: the flag turns false for a
        // remote body that cannot be read, not for a missing one.
        Assert.Equal<object>([false, true, false, 3], parameters.Values);
        // The space after the address keeps a longer address from matching. Exactly one line may
        // report the failure.
        string line = Assert.Single(log.Problems, l => l.StartsWith("Can't get game settings with uri: " + uri + " ", StringComparison.Ordinal));
        Assert.True(line.StartsWith("Can't get game settings with uri: " + uri + " " + reason, StringComparison.Ordinal), line);
    }

    /// <summary>
    /// Each value is JSON text, which is why the strings carry inner quotes. The number 1e39 is
    /// valid JSON but lies above the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("ReleaseSettings", "FakeSearchTimer", "-1", "FakeSearchTimer -1 must be 0 or more seconds")]
    [InlineData("ReleaseSettings", "Port", "\"http\"", "Port 'http' is not a port number")]
    [InlineData("ReleaseSettings", "Map", "\"Nowhere\"", "Map 'Nowhere' is not a map that ships with the game")]
    [InlineData("LevelingSettings", "ExpLoseForBattle", "-1000", "ExpLoseForBattle -1000 is outside 0 to 10000")]
    [InlineData("LevelingSettings", "ExpWinForBattle", "2147483647", "ExpWinForBattle 2147483647 is outside 0 to 10000")]
    [InlineData("Hero", "EscortRadius", "1e39", "EscortRadius")]
    public void DownloadedCopy_WithAValueThatBreaksTheGame_IsRefused_AndTheShippedOneKept(string record, string key, string value, string reason)
    {
        // Version 4 would win over the shipped 3, so a result of 3 shows that the one changed
        // value caused the refusal.
        System.Text.Json.Nodes.JsonNode document = System.Text.Json.Nodes.JsonNode.Parse(StateBed.Document(4))!;
        // Hero is not a top-level record: it stands for the first hero of the first group in the
        // first preset. Other names are looked up directly in the document.
        System.Text.Json.Nodes.JsonNode target = record == "Hero"
            ? document["SettingsPresets"]!["SettingsPresets"]![0]!["Preset"]!["PlayerSettings"]!["HeroGroups"]![0]!["Heroes"]![0]!
            : document[record]!;
        target[key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        using var server = new SettingsServer(200, document.ToJsonString());
        using var log = new LogCapture();
        using var bed = new StateBed(settingsUri: server.Uri);
        bed.Ship(StateBed.Document(3));
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000));

        // A refused document still counts as downloaded and parsed; the refusal shows in is_remote
        // and the version.
        Assert.Equal<object>([true, true, false, 3], bed.Analytics.AppStartSteps.Single().Parameters!.Values);
        Assert.Contains(log.Problems, l => l.StartsWith("[GameSettingsProvider] Game settings refused: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // This is the port in the repository's shipped document, so a change there must be made
        // here as well. It tells the two copies apart in the case that alters Port.
        Assert.Equal("2345", bed.Settings.GameSettingsWrapper!.ReleaseSettings.Port);
    }

    [Fact]
    public void Download_OfExactlyTheLargestBody_IsRead()
    {
        string document = StateBed.Document(4);
        // The limit is in bytes, so the padding is worked out from the UTF-8 byte count, not the
        // string length. Trailing spaces are valid JSON whitespace and leave the document
        // readable.
        string padded = document + new string(' ', UpdateCdnSettingsState.MaxDownloadBytes - System.Text.Encoding.UTF8.GetByteCount(document));
        using var server = new SettingsServer(200, padded);
        using var bed = new StateBed(settingsUri: server.Uri);
        bed.Ship(StateBed.Document(3));
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is FacebookInitializationState, 2000));

        Assert.Equal<object>([true, true, true, 4], bed.Analytics.AppStartSteps.Single().Parameters!.Values);
    }

    /// <summary>The loopback server that fails the download as <paramref name="name"/> says; null where no server is asked.</summary>
    private static SettingsServer? FailingServer(string name)
    {
        // Longer than the limit by the length of the document itself, since the padding alone
        // already fills the limit.
        string fourMiB = StateBed.Document(4) + new string(' ', UpdateCdnSettingsState.MaxDownloadBytes);
        // The size limit is tested in three ways: a length declared in the header, a chunked body
        // one byte over the limit, and a chunked body that keeps coming. The last two declare no
        // length, so the client has to count what it reads. The redirect loop sends the client
        // back to the address it just asked for.
        return name switch
        {
            "not found" => new SettingsServer(404, "gone"),
            "server error" => new SettingsServer(500, "broken"),
            "redirect loop" => new SettingsServer(context => Redirect(context, context.Request.Url!.ToString())),
            "redirect to ftp" => new SettingsServer(context => Redirect(context, "ftp://127.0.0.1/game-settings.json")),
            "declared too large" => new SettingsServer(200, fourMiB),
            "just too large" => new SettingsServer(context => Chunked(context, StateBed.Document(4) + new string(' ', UpdateCdnSettingsState.MaxDownloadBytes - System.Text.Encoding.UTF8.GetByteCount(StateBed.Document(4)) + 1), endless: false)),
            "endless body" => new SettingsServer(context => Chunked(context, "{\"Version\": 9, \"SurveyMonkeyHash\": \"", endless: true)),
            "time-out" => new SettingsServer(200, "", answer: false),
            _ => null,
        };
    }

    /// <summary>
    /// Answers 302 with the given location and no body. Nothing here waits, so a completed task is
    /// returned to fit the handler's signature.
    /// </summary>
    private static Task Redirect(System.Net.HttpListenerContext context, string location)
    {
        context.Response.StatusCode = 302;
        context.Response.RedirectLocation = location;
        context.Response.Close();
        return Task.CompletedTask;
    }

    /// <summary>Sends <paramref name="text"/> without a declared length, then (when endless) spaces until the client hangs up.</summary>
    private static async Task Chunked(System.Net.HttpListenerContext context, string text, bool endless)
    {
        context.Response.StatusCode = 200;
        context.Response.SendChunked = true;
        await context.Response.OutputStream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(text));
        byte[] filler = System.Text.Encoding.UTF8.GetBytes(new string('x', 64 * 1024));
        // The filler is the letter x, which continues the JSON string left open by the endless
        // case. When the client hangs up, a write throws and the server's loop catches it. The cap
        // of 64 MiB, or 1024 writes of 64 KiB, ends the loop even if the client keeps reading.
        // With endless false the loop does not run.
        for (long sent = 0; endless && sent < 64L * 1024 * 1024; sent += filler.Length)
        {
            await context.Response.OutputStream.WriteAsync(filler);
        }

        context.Response.Close();
    }

    [Fact]
    public void NoUsableCopyAtAll_QuitsWithAnError_InsteadOfReadingANullCopy()
    {
        using var log = new LogCapture();
        using var server = new SettingsServer(404, "gone");
        using var bed = new StateBed(settingsUri: server.Uri);
        // Neither source is usable: the server answers 404 and the shipped text is not JSON.
        bed.Ship("not json");
        var controller = bed.Start(bed.Factory.CreateUpdateCdnSettingsState());

        // The wait is for the quit request, because the state names no successor and stays
        // current.
        Assert.True(bed.StepUntil(controller, () => bed.Runtime.QuitRequested, 2000));

        Assert.IsType<UpdateCdnSettingsState>(controller.CurrentState);
        Assert.Null(bed.Settings.GameSettingsWrapper);
        Assert.Contains(log.Problems, line => line.StartsWith("Can't deserialize game settings: ", StringComparison.Ordinal));
        Assert.Contains(log.Problems, line => line.Contains("No usable game settings", StringComparison.Ordinal));
        // The step is still sent once before the quit, with version 0 as no copy was installed.
        Assert.Equal(0, bed.Analytics.AppStartSteps.Single().Parameters!["version"]);
    }
}
