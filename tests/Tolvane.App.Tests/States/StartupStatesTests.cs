/*
 * Tests the chain of start-up states, from application initialisation through consent, SDKs and
 * settings to the choice of a lobby. One test runs the whole chain under a controller and compares
 * the logged transitions and the analytics steps in order. The others create a single state from
 * the bed's factory, call Initialize and then Update with chosen times, and read NextState or the
 * runtime's quit request. Private scripted services stand in for consent, Facebook and Tallo, so a
 * test decides when, or whether, they answer.
 */
using Tolvane.App.Root;
using Tolvane.App.Sdk;
using Tolvane.App.States;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.States;

public class StartupStatesTests
{
    [Fact]
    public void Chain_WithConsentAtOnce_ReachesTheSettingsStateAfterFiveUpdates_ThenTheLobbySelectionWithItsSteps()
    {
        using var log = new LogCapture();
        using var bed = new StateBed();
        // The bed's default settings address is port 1 on loopback, so the chain counts on this
        // shipped copy to get past the settings state.
        bed.Ship(StateBed.Document(3));
        var controller = bed.Start(bed.Factory.CreateAppInitializationState());

        // Each of these updates makes one transition: to Gdpr, KorCheat, Vexa, Tallo and then
        // UpdateCdnSettings. A state that needs a second update to finish breaks this count.
        for (int i = 0; i < 5; i++)
        {
            bed.Step(controller);
        }

        Assert.IsType<UpdateCdnSettingsState>(controller.CurrentState);
        // The settings state waits for a real download attempt, so the number of frames from here
        // on is not fixed and the test steps until the lobby selection appears.
        Assert.True(bed.StepUntil(controller, () => controller.CurrentState is SelectLobbyState, 300));

        // The first entry goes from the initial state to itself, because the controller logs its
        // start like a transition. The order of the list is the order of the chain, so a state
        // added or moved must be entered here too.
        Assert.Equal(
            [
                "AppInitializationState to AppInitializationState", "AppInitializationState to GdprInitializeState",
                "GdprInitializeState to KorCheatInitializationState", "KorCheatInitializationState to VexaInitializationState",
                "VexaInitializationState to TalloInitializationState", "TalloInitializationState to UpdateCdnSettingsState",
                "UpdateCdnSettingsState to FacebookInitializationState", "FacebookInitializationState to IdfaInitializationState",
                "IdfaInitializationState to AppsflyerInitializationState", "AppsflyerInitializationState to ZendeskInitializationState",
                "ZendeskInitializationState to SelectLobbyState",
            ],
            log.Lines.Where(l => l.Message.StartsWith("[ApplicationController] From ", StringComparison.Ordinal)).Select(l => l.Message["[ApplicationController] From ".Length..]));
        // Each step carries the name of the step before it; the first has none and names itself.
        Assert.Equal(
            [("01_app_start", "01_app_start"), ("02_game_settings", "01_app_start"), ("03_idfa", "02_game_settings")],
            bed.Analytics.AppStartSteps.Select(s => (s.Step, s.Previous)));
        IDictionary<string, object> idfa = bed.Analytics.AppStartSteps[2].Parameters!;
        Assert.Equal([StartupSteps.Result, StartupSteps.IdfaTrackingEnabled], idfa.Keys);
        Assert.Equal(IdfaResolver.DialogResult.Skipped, idfa[StartupSteps.Result]);
        Assert.Equal(false, idfa[StartupSteps.IdfaTrackingEnabled]);
    }

    [Theory]
    [InlineData(true, typeof(LobbyState))]
    [InlineData(false, typeof(DebugLobbyState))]
    public void SelectLobby_ChoosesByTheReleaseFlag(bool release, Type expected)
    {
        using var bed = new StateBed(new BuildFlags(release, false));
        bed.InstallSettings();
        IControllerState select = bed.Factory.CreateSelectLobbyState();

        // The choice is made in Initialize, so NextState is set before any update.
        select.Initialize();

        Assert.IsType(expected, select.NextState);
    }

    [Fact]
    public void Consent_Error_AsksTheEngineToQuit_AndNamesNoSuccessor()
    {
        using var bed = new StateBed(gdpr: new ScriptedConsent { Result = GdprResult.Error });
        IControllerState state = bed.Factory.CreateGdprInitializeState();
        state.Initialize();

        // A refused start ends in one update: quit is requested and NextState stays null, so a
        // controller would have nowhere to go.
        state.Update(0.1f);

        Assert.True(bed.Runtime.QuitRequested);
        Assert.Null(state.NextState);
    }

    [Fact]
    public void Consent_ThatNeverAnswers_EndsInAQuitAfterTheTimeOut()
    {
        using var log = new LogCapture();
        // Result keeps its default value, which the state treats as no answer yet.
        var consent = new ScriptedConsent();
        using var bed = new StateBed(gdpr: consent);
        IControllerState state = bed.Factory.CreateGdprInitializeState();
        state.Initialize();

        // One second short of the limit nothing happens; the next second reaches it exactly, and
        // that is enough to quit.
        state.Update(GdprInitializeState.AnswerTimeoutSeconds - 1f);
        Assert.False(bed.Runtime.QuitRequested);
        state.Update(1f);

        Assert.True(bed.Runtime.QuitRequested);
        Assert.Null(state.NextState);
        Assert.Contains(log.Problems, line => line.Contains("No consent answer", StringComparison.Ordinal));

        // A late acceptance does not bring the chain back after the time-out.
        consent.Result = GdprResult.Accepted;
        // The time-out is final: once quit has been requested, an acceptance must not name a
        // successor, or the chain would run on while the engine is closing.
        state.Update(0.1f);
        Assert.Null(state.NextState);
    }

    [Fact]
    public void Facebook_MovesOnOnce_AndGoesOnWithoutTheSdkAfterItsTimeOut()
    {
        var social = new ScriptedSocial();
        using var log = new LogCapture();
        using var bed = new StateBed(facebook: social);
        IControllerState waiting = bed.Factory.CreateFacebookInitializationState();
        waiting.Initialize();

        // Half a second before the limit the state still waits. The next half second reaches the
        // limit exactly, and the state moves on with a logged problem instead of quitting as the
        // consent state does.
        waiting.Update(FacebookInitializationState.ActivationTimeoutSeconds - 0.5f);
        Assert.Null(waiting.NextState);
        waiting.Update(0.5f);
        IControllerState? after = waiting.NextState;
        Assert.IsType<IdfaInitializationState>(after);
        Assert.Contains(log.Problems, line => line.Contains("not activated", StringComparison.Ordinal));

        // The SDK comes up after the state has moved on. The successor must stay the same
        // instance, because a second one would start the next step of the chain again.
        social.IsActivated = true;
        waiting.Update(0.1f);
        Assert.Same(after, waiting.NextState);

        // The service is already activated for this second state, so its first update names the
        // successor and another update must not replace it.
        IControllerState activated = bed.Factory.CreateFacebookInitializationState();
        activated.Initialize();
        activated.Update(0.1f);
        IControllerState? first = activated.NextState;
        activated.Update(0.1f);
        Assert.IsType<IdfaInitializationState>(first);
        Assert.Same(first, activated.NextState);
    }

    [Theory]
    [InlineData("mobAndroidID=abc", "mobAndroidID=abc")]
    [InlineData("", AppsflyerInitializationState.NoDeviceKey)]
    public void Attribution_GetsTheDeviceKey_OrTheStandInText(string deviceKey, string expected)
    {
        var tallo = new KeyedTallo(deviceKey);

        Assert.Equal(expected, AppsflyerInitializationState.GetDeviceKey(tallo));
    }

    /// <summary>
    /// Consent whose answer is set by the test, either through Result or through the two callbacks,
    /// which just write Result.
    /// </summary>
    private sealed class ScriptedConsent : IGdprService
    {
        public GdprResult Result { get; set; }

        public void OnUserHasAcceptedGDPR(bool withAdvertising) => Result = GdprResult.Accepted;

        public void OnGDPRError() => Result = GdprResult.Error;
    }

    /// <summary>
    /// Initialize does nothing here, so the service counts as activated just when the test sets the
    /// flag. That lets a test play an SDK that is late or never comes up.
    /// </summary>
    private sealed class ScriptedSocial : IFacebookWrapper
    {
        public bool IsActivated { get; set; }

        public void Initialize()
        {
        }

        public void SetAdvertiserTrackingEnabled(bool isEnabled)
        {
        }

        public void Update(float deltaTime)
        {
        }

        public void LateUpdate(float deltaTime)
        {
        }

        public void OnQuit()
        {
        }

        public void OnPause(bool paused)
        {
        }
    }

    /// <summary>
    /// Both ids return the same key, so the test holds whichever of them GetDeviceKey reads.
    /// </summary>
    private sealed class KeyedTallo(string key) : ITalloWrapper
    {
        public string FullDeviceId => key;

        public string DeviceId => key;

        public void Initialize(string token)
        {
        }

        public void SendEvent(string eventName, IDictionary<string, object>? parameters, bool flush)
        {
        }

        public void Update(float deltaTime)
        {
        }

        public void LateUpdate(float deltaTime)
        {
        }

        public void OnQuit()
        {
        }

        public void OnPause(bool paused)
        {
        }
    }
}
