/*
 * Asks the resolver for the advertising-identifier answer, then reports it and moves start-up on.
 * Initialize passes a callback that only stores the answer in fields. Update polls those fields
 * and does the reporting and the state switch itself, so both happen on an update and not inside
 * the callback.
 */
using Tolvane.App.Sdk;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.States;

/// <summary>Asks the advertising-identifier resolver and reports its answer as the third start-up step.</summary>
public sealed class IdfaInitializationState : ControllerStateBase
{
    private readonly IAnalyticsService _analyticsService;
    private readonly IdfaResolver _idfaResolver;
    /// <summary>
    /// Null means no answer yet, so any enum value, even the one equal to 0, counts as an answer.
    /// </summary>
    private IdfaResolver.DialogResult? _dialogResult;
    private bool _trackingEnabled;
    private bool _complete;

    public IdfaInitializationState(ApplicationStateFactory applicationStateFactory, IAnalyticsService analyticsService, IFacebookWrapper facebookWrapper)
        : base(applicationStateFactory)
    {
        ArgumentNullException.ThrowIfNull(analyticsService);
        _analyticsService = analyticsService;
        _idfaResolver = new IdfaResolver(facebookWrapper);
    }

    public override void Initialize() => _idfaResolver.Resolve((result, trackingEnabled) =>
    {
        _dialogResult = result;
        _trackingEnabled = trackingEnabled;
    });

    public override void Update(float deltaTime)
    {
        if (_idfaResolver.DialogIsShown || _dialogResult is not IdfaResolver.DialogResult result || _complete)
        {
            return;
        }

        // Set before the send, so a further update returns early and cannot report the step twice.
        _complete = true;
        _analyticsService.SendAppStartFunnelStep(StartupSteps.Idfa, StartupSteps.GameSettings, new Dictionary<string, object>
        {
            [StartupSteps.Result] = result,
            [StartupSteps.IdfaTrackingEnabled] = _trackingEnabled,
        });
        NextState = ApplicationStateFactory.CreateAppsflyerInitializationState();
    }
}
