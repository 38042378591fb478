/*
 * Exercises the SDK layer at start-up: the question for the player's consent, the CCPA setting,
 * Facebook activation and the fake wrappers. Ask joins a GdprService, a VexaService and a
 * DesktopVexaSdk around a given prompt, whose answer ends up in the holder's Result. The tests
 * then look at that result, at the preferences file, at the SDK journal and at the log lines
 * gathered in _lines. The journal has to be flushed before its file is read.
 */
using System.Text.Json;
using Tolvane.App.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Sdk;

public sealed class ConsentTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SdkJournal _journal;
    private readonly string _preferencesPath;
    private readonly List<(LogType Type, string Message)> _lines = [];
    /// <summary>
    /// Taken while the fixture is built; OnMessage drops log lines raised on any other thread.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public ConsentTests()
    {
        _journal = new SdkJournal(_folder.Path);
        _preferencesPath = Path.Combine(_folder.Path, "prefs.json");
        // The event is static, so without the matching removal in Dispose it would keep this
        // fixture alive and go on calling it.
        Log.MessageLogged += OnMessage;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        // The journal writes inside the folder, so it is closed before the folder is deleted.
        _journal.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(true, GdprResult.Accepted, true)]
    [InlineData(false, GdprResult.Error, false)]
    public void FirstStart_AsksThePlayer_AndKeepsOnlyAnAcceptance(bool answer, GdprResult result, bool kept)
    {
        var prompt = new CountingPrompt(answer);
        IGdprService holder = Ask(prompt);

        Assert.Equal(result, holder.Result);
        Assert.Equal(1, prompt.Asked);
        Assert.Equal("gdpr.html", prompt.Path);
        // A new Preferences reads the file, so the acceptance must have been saved and not just
        // set. After a refusal the key reads 0.
        Assert.Equal(kept ? 1 : 0, new Preferences(_preferencesPath).GetInt(DesktopVexaSdk.ConsentKey));

        // The next start: an acceptance is remembered and the player is not asked again; a refusal asks again.
        var next = new CountingPrompt(true);
        // Both rows end as accepted, but by different routes: the first from the stored answer
        // with no question, the second because this prompt says yes.
        Assert.Equal(GdprResult.Accepted, Ask(next).Result);
        Assert.Equal(kept ? 0 : 1, next.Asked);
    }

    [Fact]
    public void AcceptanceWithoutAdvertising_StillReadsAccepted_AndTheCallsAreJournalled()
    {
        IGdprService holder = Ask(new CountingPrompt(true), withAdvertising: false);

        Assert.Equal(GdprResult.Accepted, holder.Result);
        _journal.Flush();
        string[] calls = [.. File.ReadAllLines(_journal.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()!)];
        // The order matters too: the delegate is set before the agreement is shown, and the answer
        // comes last.
        Assert.Equal(["SetConsentDelegate", "SetOnlyForEU", "SetWithAdvertising", "ShowAgreementFromFile", "ConsentAnswer"], calls);
    }

    [Fact]
    public void FailingPrompt_AnswersTheConsentError_SoStartUpNeverWaits()
    {
        // The prompt's IOException has to be caught on the way and become a result; if it escaped,
        // it would fail the test here.
        IGdprService holder = Ask(new ThrowingPrompt());

        Assert.Equal(GdprResult.Error, holder.Result);
        Assert.Contains(_lines, l => l.Type == LogType.Error && l.Message.Contains("consent prompt failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Ccpa_IsRefusedBeforeInit_ThenKeptInPreferences()
    {
        var settings = new SdkSettings { DataFolder = _folder.Path };
        var service = new VexaService(true, new DesktopVexaSdk(_journal, new Preferences(_preferencesPath), new CountingPrompt(true)), settings);

        service.CcpaEnabled = true;
        Assert.False(service.CcpaEnabled);
        // The refused write and the refused read log one error each, which makes two.
        Assert.Equal(2, _lines.Count(l => l == (LogType.Error, "[VexaService] VexaService is not initialized")));

        service.Init();
        service.CcpaEnabled = true;

        Assert.True(service.CcpaEnabled);
        Assert.Equal(1, new Preferences(_preferencesPath).GetInt(DesktopVexaSdk.CcpaKey));
        Assert.Contains(_lines, l => l.Message == "[VexaService] VexaService initializing");
        // Flushed first, so that the searches below cover the calls made during Init as well.
        _journal.Flush();
        string journal = File.ReadAllText(_journal.FilePath);
        Assert.DoesNotContain(settings.VexaApplicationSecret, journal, StringComparison.Ordinal);
        Assert.DoesNotContain(settings.TrackmoleKey, journal, StringComparison.Ordinal);
        Assert.DoesNotContain(_lines, l => l.Message.Contains(settings.VexaApplicationSecret, StringComparison.Ordinal));
    }

    [Fact]
    public void IntegrationCheck_ReportsTheSdkUnreachable_ThroughTheServerDataLine()
    {
        var service = new VexaService(false, new DesktopVexaSdk(_journal, new Preferences(_preferencesPath), new CountingPrompt(true)), new SdkSettings());

        service.Init();
        service.TestIntegration();

        // The report must arrive as an ordinary information line, although it tells of an SDK that
        // cannot be reached.
        Assert.Contains((LogType.Info, "[VexaService] Got server data " + DesktopVexaSdk.IntegrationReport), _lines);
        Assert.Null(service.TrackmoleInstanceId);
    }

    [Fact]
    public void Facebook_CompletesAsItself_AndReactivatesOnlyOnResume()
    {
        var wrapper = new FacebookWrapper(new DesktopFacebookSdk(_journal));
        // A resume that comes before Initialize must not activate anything.
        wrapper.OnPause(false);
        Assert.False(wrapper.IsActivated);

        wrapper.Initialize();
        wrapper.OnPause(true);
        wrapper.OnPause(false);

        Assert.True(wrapper.IsActivated);
        _journal.Flush();
        string[] calls = [.. File.ReadAllLines(_journal.FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()!)];
        // One activation comes from Initialize and one from the later resume. The early resume and
        // the pause leave no entry.
        Assert.Equal(["Init", "ActivateApp", "ActivateApp"], calls);
    }

    [Fact]
    public void Facebook_ThatDoesNotInitialise_StaysInactive_AndSaysSo()
    {
        var wrapper = new FacebookWrapper(new NeverInitialisedFacebook());

        // The fake reports completion while IsInitialized stays false, so the wrapper has to look
        // at the flag. Its ActivateApp throws, which would expose a wrong call.
        wrapper.Initialize();

        Assert.False(wrapper.IsActivated);
        Assert.Contains((LogType.Error, "Failed to initialize Facebook SDK"), _lines);
    }

    [Fact]
    public void EmptyWrappers_LetStartUpThrough()
    {
        var facebook = new FakeFacebookWrapper();
        facebook.Initialize();

        Assert.Equal(GdprResult.Accepted, new FakeGdprService().Result);
        Assert.True(facebook.IsActivated);
        Assert.Equal(("NOT_DEFINED", false), (new FakeVexaService().HalvoAppId, new FakeVexaService().CcpaEnabled));
        (IdfaResolver.DialogResult, bool)? answer = null;
        // The answer starts as null and is checked straight after the call, so the callback must
        // run before Resolve returns.
        new IdfaResolver(facebook).Resolve((result, tracking) => answer = (result, tracking));
        Assert.Equal((IdfaResolver.DialogResult.Skipped, false), answer);
    }

    /// <summary>
    /// Each call builds new services over the same journal and preferences path, so calling it
    /// twice acts as a restart. The prompts here answer or throw at once, so Result is set by the
    /// time the holder is returned.
    /// </summary>
    private GdprService Ask(IConsentPrompt prompt, bool withAdvertising = false)
    {
        var holder = new GdprService();
        var service = new VexaService(false, new DesktopVexaSdk(_journal, new Preferences(_preferencesPath), prompt), new SdkSettings());
        service.SetGdpr(holder, false, withAdvertising, "gdpr.html");
        return holder;
    }

    private void OnMessage(LogType type, string message)
    {
        // The log is shared by the whole process, and xUnit may run other test classes at the same
        // time. Their lines would upset the counts, and the list is not made for writes from
        // several threads.
        if (Environment.CurrentManagedThreadId == _thread)
        {
            _lines.Add((type, message));
        }
    }

    /// <summary>
    /// Gives its fixed answer during the call itself and records how often, and with which path, it
    /// was asked.
    /// </summary>
    private sealed class CountingPrompt(bool answer) : IConsentPrompt
    {
        public int Asked { get; private set; }

        public string? Path { get; private set; }

        public void Ask(string agreementPath, Action<bool> answerCallback)
        {
            Asked++;
            Path = agreementPath;
            answerCallback(answer);
        }
    }

    private sealed class ThrowingPrompt : IConsentPrompt
    {
        public void Ask(string agreementPath, Action<bool> answer) => throw new IOException("no display");
    }

    private sealed class NeverInitialisedFacebook : IFacebookSdk
    {
        public bool IsInitialized => false;

        public void Init(Action completed) => completed();

        public void ActivateApp() => throw new InvalidOperationException("not initialised");

        public void SetAdvertiserTrackingEnabled(bool isEnabled)
        {
        }
    }
}
