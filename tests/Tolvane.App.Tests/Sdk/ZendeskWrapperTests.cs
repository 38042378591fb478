/*
 * Exercises `ZendeskWrapper` and `SurveyMonkeyWrapper` from the caller's side. Most help desk
 * tests put `FakeHelpDesk` behind the wrapper; it records what it is asked and holds update
 * callbacks until the test calls `Answer`, so the test decides when a reply arrives. The desktop
 * tests use the real facades instead and wait for a failure to show up in the log. `Logs` and
 * `Patience` are inherited from `NativeTestBase`.
 */
using Tolvane.App.Native.Zendesk;
using Tolvane.App.Sdk;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.App.Tests.Sdk;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests read shared log output.
/// </summary>
[Collection(NativeStatics.Name)]
public sealed class ZendeskWrapperTests : NativeTestBase
{
    /// <summary>
    /// Holds the whole `name=value` pair, so the metadata line reads `DeviceId mobAndroidID=0f3c`
    /// and the identity is the same full string.
    /// </summary>
    private const string DeviceKey = "mobAndroidID=0f3c";

    private readonly FakeHelpDesk _helpDesk = new();

    [Fact]
    public void SupportRequest_CarriesFourMetadataLinesInOrder_AndTheVersionAndPlatform()
    {
        var wrapper = new ZendeskWrapper(_helpDesk, () => DeviceKey);
        wrapper.Initialize("https://help.example.org", "app-id-secret", "client-id-secret");
        wrapper.OpenSupportWindow();

        RequestConfiguration request = Assert.Single(_helpDesk.TicketLists)!;
        // The four metadata lines travel as one custom field joined by line feeds, so splitting
        // restores both their number and their order.
        string[] lines = ((string)request.CustomFields![360002520580L]!).Split('\n');
        var device = Tolvane.App.Native.PlatformManagement.CurrentDevice;
        Assert.Equal(
            ["Language " + AppFacts.SystemLanguage, "OS Version " + device.OsVersion, "Device Model " + device.DeviceName, "DeviceId " + DeviceKey],
            lines);
        // Keys are sorted before comparing because a dictionary promises no order; the check is
        // that exactly these three fields are sent.
        Assert.Equal([360002518979L, 360002520580L, 360002520900L], request.CustomFields.Keys.Order());
        Assert.Equal((string.Empty, string.Empty), (request.RequestSubject, request.RequestDescription));
        Assert.Equal([DeviceKey], _helpDesk.Identities);
        Assert.Contains(Logs.Lines, l => l == (LogType.Info, "Zendesk conversation requested"));
        // Both ids passed to `Initialize` contain the word `secret`, so this one search would
        // catch either of them in the log.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void SupportBeforeInitialize_LogsAndOpensNothing()
    {
        new ZendeskWrapper(_helpDesk, () => DeviceKey).OpenSupportWindow();

        Assert.Empty(_helpDesk.TicketLists);
        Assert.Contains((LogType.Error, "Zendesk is not initialized"), Logs.Lines);
    }

    [Fact]
    public void TwoNotificationsBeforeTheAnswer_BothHearTheSameFlag_ThenTheListIsEmpty()
    {
        var wrapper = new ZendeskWrapper(_helpDesk, () => DeviceKey);
        wrapper.Initialize("u", "a", "c");
        var heard = new List<(int, bool)>();
        wrapper.SetNotification(flag => heard.Add((1, flag)));
        wrapper.SetNotification(flag => heard.Add((2, flag)));

        // One unread count above zero is enough for true: `r-1` has 0 and `r-2` has 3, and both
        // listeners hear true.
        _helpDesk.Answer(new Dictionary<string, int> { ["r-1"] = 0, ["r-2"] = 3 });
        // The fake dropped its callbacks at the first answer, so this one reaches the wrapper only
        // if it asked again meanwhile. Either way the listeners must not be called a second time.
        _helpDesk.Answer(new Dictionary<string, int>());

        Assert.Equal([(1, true), (2, true)], heard);
    }

    [Fact]
    public void EmptyDeviceKey_LeavesNoIdentity_SoUpdatesAreNeverAsked()
    {
        // The key comes from a delegate, and an empty result means no identity is set. Without
        // one, `SetNotification` must not send an update request.
        var wrapper = new ZendeskWrapper(_helpDesk, () => string.Empty);
        wrapper.Initialize("u", "a", "c");
        wrapper.SetNotification(_ => { });

        Assert.Empty(_helpDesk.Identities);
        Assert.Equal(0, _helpDesk.UpdateRequests);
    }

    [Fact]
    public void DesktopHelpDesk_AnswersUpdatesWithAFailure_WhichIsLogged()
    {
        var wrapper = new ZendeskWrapper(new ZendeskFacade(), () => DeviceKey);
        wrapper.Initialize("https://help.example.org", "a", "c");
        bool called = false;
        wrapper.SetNotification(_ => called = true);

        // The failure may arrive after `SetNotification` has returned, so the log is polled for up
        // to `Patience`. Only then does checking that the listener stayed silent mean anything.
        Assert.True(SpinWait.SpinUntil(() => Logs.Problems.Any(p => p.StartsWith("[Zendesk] Unread updates failed", StringComparison.Ordinal)), Patience));
        Assert.False(called);
    }

    [Fact]
    public void SurveyHash_FollowsTheSettingsInForce()
    {
        var provider = new GameSettingsProvider();
        var survey = new SurveyMonkeyWrapper(provider);
        // With no settings in the provider yet, the hash is an empty string, not null or an
        // exception.
        Assert.Equal(string.Empty, survey.Hash);

        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "settings", "game-settings.json"));
        Assert.True(GameSettingsReader.TryRead(json, out GameSettings? settings, out string? error), error);
        settings.SurveyMonkeyHash = "S9QK2LM";
        Assert.True(provider.SetSettings(settings));

        // The wrapper was built before the settings were set, so it has to look the hash up on
        // access and not keep a copy from construction.
        Assert.Equal("S9QK2LM", survey.Hash);
        Assert.Equal(string.Empty, new FakeSurveyMonkeyWrapper().Hash);
    }

    [Fact]
    public void DesktopSurvey_AnswersWithAFailure_WhichIsLogged()
    {
        new SurveyMonkeyWrapper(new GameSettingsProvider()).Show();

        const string Prefix = "[SurveyMonkey] Was error with next message:";
        Assert.True(SpinWait.SpinUntil(() => Logs.Problems.Any(p => p.StartsWith(Prefix, StringComparison.Ordinal)), Patience));
        // Checked after the failure has been logged, so a respondent line written along with it
        // would be seen.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.StartsWith("[SurveyMonkey] Respondent", StringComparison.Ordinal));
    }

    private sealed class FakeHelpDesk : IHelpDeskFacade
    {
        /// <summary>
        /// Success callbacks waiting for `Answer`, in the order they were asked for.
        /// </summary>
        private readonly List<Action<Dictionary<string, int>?>> _pending = [];

        public List<string> Identities { get; } = [];

        public List<RequestConfiguration?> TicketLists { get; } = [];

        public int UpdateRequests { get; private set; }

        public void Answer(Dictionary<string, int> updates)
        {
            // Copied and cleared before any callback runs: a callback may call
            // `GetUpdatesForDevice`, and adding to the list while it is being enumerated would
            // throw. Such a new request waits for the next `Answer`.
            Action<Dictionary<string, int>?>[] pending = [.. _pending];
            _pending.Clear();
            foreach (Action<Dictionary<string, int>?> success in pending)
            {
                success(updates);
            }
        }

        public void Initialize(string url, string applicationId, string oauthClientId)
        {
        }

        public void SetUserLocale(string locale)
        {
        }

        public void SetUserIdentity(string userId) => Identities.Add(userId);

        public void ShowHelpCenter(ArticleConfiguration article, HelpCenterConfiguration helpCenter)
        {
        }

        public void ShowTicketList(RequestConfiguration? request) => TicketLists.Add(request);

        /// <summary>
        /// Keeps only the success callback, so this fake cannot play a failed request; the failure
        /// path is covered with `ZendeskFacade`.
        /// </summary>
        public void GetUpdatesForDevice(Action<Dictionary<string, int>?> success, Action<Exception> failed)
        {
            UpdateRequests++;
            _pending.Add(success);
        }
    }
}
