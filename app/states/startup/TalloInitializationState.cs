/*
 * Starts the analytics SDK and links crash reports to its device id. Initialize does the work in a
 * fixed order, and the first update after it creates the settings-download state without checking
 * any result.
 */
using Tolvane.App.Analytics;
using Tolvane.App.Sdk;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.States;

/// <summary>Starts the analytics SDK, sends the first start-up step and gives crash reports the device id.</summary>
public sealed class TalloInitializationState : ControllerStateBase
{
    /// <summary>The crash-report key of the analytics device id.</summary>
    public const string DeviceIdKey = "device_id";

    private readonly IAnalyticsService _analyticsService;
    private readonly ITalloWrapper _talloWrapper;
    private readonly ICrashlyticsWrapper _crashlyticsWrapper;
    private readonly string _token;

    public TalloInitializationState(
        ApplicationStateFactory applicationStateFactory,
        IAnalyticsService analyticsService,
        ITalloWrapper talloWrapper,
        ICrashlyticsWrapper crashlyticsWrapper,
        string token)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(talloWrapper);
        ArgumentNullException.ThrowIfNull(crashlyticsWrapper);
        _analyticsService = analyticsService;
        _talloWrapper = talloWrapper;
        _crashlyticsWrapper = crashlyticsWrapper;
        // A null token becomes an empty string, so the wrapper is never handed null.
        _token = token ?? string.Empty;
    }

    public override void Initialize()
    {
        _talloWrapper.Initialize(_token);
        // With no earlier step to name, this one names itself as its predecessor; the null means
        // no extra parameters.
        _analyticsService.SendAppStartFunnelStep(StartupSteps.AppStart, StartupSteps.AppStart, null);
        // Read after the wrapper's Initialize call, since the id comes from the SDK started there.
        _crashlyticsWrapper.SetProperty(DeviceIdKey, _talloWrapper.DeviceId);
    }

    public override void Update(float deltaTime) => NextState = ApplicationStateFactory.CreateUpdateCdnSettingsState();
}
