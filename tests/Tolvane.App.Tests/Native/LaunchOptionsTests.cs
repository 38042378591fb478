/*
 * Checks how the flat key and value list of a launch intent becomes options, a launch source, push
 * parameters and a launch URI. Each test sets Library.LaunchIntent and then asks
 * PlatformManagement, whose answers must come from the intent as it stands at that moment, since
 * InternalInitialize has already run in the constructor. The base class gives each test a new
 * library and cleared statics, so no options carry over.
 */
using Tolvane.App.Native;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class LaunchOptionsTests : NativeTestBase
{
    /// <summary>
    /// The base constructor runs first, so the bridge is in place and the statics are cleared
    /// before this initialises them.
    /// </summary>
    public LaunchOptionsTests() => PlatformManagement.InternalInitialize();

    [Fact]
    public void NoIntent_GivesNoOptions_AndTheDefaultSource()
    {
        Assert.Null(PlatformManagement.GetLaunchOptions());
        Assert.Equal(LaunchSource.Default, PlatformManagement.GetLaunchSource());
        Assert.Null(PlatformManagement.GetLaunchPushParam("id"));
        Assert.Null(PlatformManagement.GetLaunchUri());
    }

    [Fact]
    public void IntentValues_AreConverted_JsonTextsIntoMapsAndLists()
    {
        // Keys and values alternate. The list mixes plain values, a JSON object, a text that only
        // looks like JSON, and an empty key.
        Library.LaunchIntent = ["count", 3, "ratio", 0.5f, "flag", true, "none", null, "data", """{"a":{"b":[1,2]},"c":"x"}""", "broken", "{not json}", "", "skipped"];

        Dictionary<string, object?> options = PlatformManagement.GetLaunchOptions()!;

        // A plain value keeps its own type, so this stays an int, while the whole numbers inside
        // JSON text below come out as long.
        Assert.Equal(3, options["count"]);
        Assert.Equal(0.5f, options["ratio"]);
        Assert.Equal(true, options["flag"]);
        Assert.Null(options["none"]);
        var data = Assert.IsType<Dictionary<string, object?>>(options["data"]);
        var a = Assert.IsType<Dictionary<string, object?>>(data["a"]);
        Assert.Equal(new object?[] { 1L, 2L }, Assert.IsType<List<object?>>(a["b"]));
        Assert.Equal("x", data["c"]);
        // Text that fails to parse is kept as the string it was, so a bad value does not cost the
        // caller the entry.
        Assert.Equal("{not json}", options["broken"]);
        Assert.False(options.ContainsKey(""));
    }

    /// <summary>
    /// The marker ".shortcuts." must match in case and must have something after it; an empty
    /// remainder leaves the action as an ordinary option.
    /// </summary>
    [Theory]
    [InlineData("com.game.shortcuts.PlayNow", true)]
    [InlineData("com.game.SHORTCUTS.PlayNow", false)]
    [InlineData("com.game.shortcuts.", false)]
    public void ShortcutAction_BecomesShortcutData_ByACaseSensitiveTest(string action, bool rewritten)
    {
        Library.LaunchIntent = ["action", action];

        Dictionary<string, object?> options = PlatformManagement.GetLaunchOptions()!;

        if (rewritten)
        {
            Assert.False(options.ContainsKey("action"));
            var shortcut = Assert.IsType<Dictionary<string, object?>>(options["shortcutData"]);
            // The id is the part after the marker in lower case: "com.game.shortcuts.PlayNow"
            // gives "playnow".
            Assert.Equal("playnow", shortcut["id"]);
            Assert.Equal(LaunchSource.FromShortcut, PlatformManagement.GetLaunchSource());
        }
        else
        {
            Assert.Equal(action, options["action"]);
            Assert.Equal(LaunchSource.Default, PlatformManagement.GetLaunchSource());
        }
    }

    /// <summary>
    /// The first and third cases also carry a launchUri, so they pin the order of the rules: both
    /// kinds of push data are tested before the URI.
    /// </summary>
    [Theory]
    [InlineData(new[] { "notificationData", "{}", "launchUri", "https://example.org" }, LaunchSource.FromPush)]
    [InlineData(new[] { "google.message_id", "1" }, LaunchSource.FromPush)]
    [InlineData(new[] { "localNotificationData", "{}", "launchUri", "https://example.org" }, LaunchSource.FromLocalPush)]
    [InlineData(new[] { "launchUri", "https://example.org" }, LaunchSource.FromUri)]
    [InlineData(new[] { "other", "1" }, LaunchSource.Default)]
    public void LaunchSource_FirstMatchingRuleWins(string[] intent, LaunchSource source)
    {
        Library.LaunchIntent = intent;

        Assert.Equal(source, PlatformManagement.GetLaunchSource());
    }

    [Fact]
    public void OddLengthIntent_ReadsItsPairs_AndIgnoresTheLastElement()
    {
        Library.LaunchIntent = ["launchUri", "https://example.org/match?id=4", "dangling"];

        // Three elements make one pair; the third has no value and must not turn into an option.
        Assert.Single(PlatformManagement.GetLaunchOptions()!);
        Assert.Equal(new Uri("https://example.org/match?id=4"), PlatformManagement.GetLaunchUri());
    }

    [Fact]
    public void RepeatedKey_KeepsTheFirstValue_WithOneLogLine()
    {
        Library.LaunchIntent = ["k", "first", "k", "second"];

        Assert.Equal("first", PlatformManagement.GetLaunchOptions()!["k"]);
        // A repeated key must not throw, as adding it twice to a dictionary would; the later value
        // is dropped and the key is named in the log.
        Assert.Single(Logs.Problems, line => line.Contains("repeats the key 'k'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both containers are searched. Values that are not strings come back as their JSON text, so 5
    /// gives "5" and true gives "true"; a missing parameter or data that is not JSON gives null.
    /// </summary>
    [Theory]
    [InlineData("notificationData", """{"id":"7","n":5,"on":true}""", "id", "7")]
    [InlineData("notificationData", """{"id":"7","n":5,"on":true}""", "n", "5")]
    [InlineData("localNotificationData", """{"id":"7","n":5,"on":true}""", "on", "true")]
    [InlineData("notificationData", """{"id":"7"}""", "missing", null)]
    [InlineData("notificationData", "plain text", "id", null)]
    public void PushParameter_IsTheTextOfTheParameterInThePushData(string container, string data, string param, string? expected)
    {
        Library.LaunchIntent = [container, data];

        Assert.Equal(expected, PlatformManagement.GetLaunchPushParam(param));
    }

    [Fact]
    public void LaunchUriThatIsNoUri_GivesNull()
    {
        Library.LaunchIntent = ["launchUri", "::not a uri::"];

        Assert.Null(PlatformManagement.GetLaunchUri());
    }
}
