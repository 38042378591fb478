using Tolvane.App.Sdk;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Analytics;

/// <summary>
/// An ordered chain of steps reported as one event with the run's id, the step and the milliseconds since the
/// previous step. A step is dropped, silently, unless the step it names as its predecessor was the last one sent;
/// the first step always opens a new run. Main thread only.
/// </summary>
public sealed class AnalyticsFunnel
{
    private readonly IAnalyticsService _analyticsService;
    private readonly ITimeService _timeService;
    private readonly string _eventName;
    private readonly string _funnelIdParameterKey;
    private readonly string _stepParameterKey;
    private readonly string _durationParameterKey;
    private readonly string _firstStepValue;
    private Guid _funnelId;
    private string? _previousEventName;
    private float _previousEventTime;

    /// <summary>A funnel sending <paramref name="eventName"/> through <paramref name="analyticsService"/>, opened by <paramref name="firstStepValue"/>.</summary>
    public AnalyticsFunnel(
        IAnalyticsService analyticsService,
        ITimeService timeService,
        string eventName,
        string funnelIdParameterKey,
        string stepParameterKey,
        string durationParameterKey,
        string firstStepValue)
    {
        _analyticsService = analyticsService ?? throw new ArgumentNullException(nameof(analyticsService));
        _timeService = timeService ?? throw new ArgumentNullException(nameof(timeService));
        _eventName = eventName;
        _funnelIdParameterKey = funnelIdParameterKey;
        _stepParameterKey = stepParameterKey;
        _durationParameterKey = durationParameterKey;
        _firstStepValue = firstStepValue;
    }

    /// <summary>
    /// Sends <paramref name="currentStep"/> with <paramref name="parameters"/> after the funnel's own three, unless
    /// it is dropped. A parameter named like one of the funnel's keys fails with <see cref="ArgumentException"/>.
    /// </summary>
    public void SendStep(string currentStep, string previousStep, IDictionary<string, object>? parameters)
    {
        float duration;
        if (string.Equals(currentStep, _firstStepValue, StringComparison.Ordinal))
        {
            _funnelId = Guid.NewGuid();
            duration = 0f;
        }
        else if (!string.Equals(_previousEventName, previousStep, StringComparison.Ordinal) || _previousEventName is null)
        {
            return;
        }
        else
        {
            duration = _timeService.ElapsedMilliseconds - _previousEventTime;
        }

        _previousEventName = currentStep;
        _previousEventTime = _timeService.ElapsedMilliseconds;
        var step = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [_funnelIdParameterKey] = _funnelId,
            [_stepParameterKey] = currentStep,
            [_durationParameterKey] = duration,
        };
        if (parameters is not null)
        {
            foreach (KeyValuePair<string, object> pair in parameters)
            {
                step.Add(pair.Key, pair.Value);
            }
        }

        _analyticsService.SendEvent(_eventName, step, true);
    }
}
