using System.Globalization;
using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>The root of "gamesearchscreen.prefab".</summary>
public sealed class GameSearchWidget : SceneComponent
{
}

/// <summary>The search screen: a running clock and a cancel button.</summary>
public interface IGameSearchWindow : IExtendedWindow
{
    UIMessage Cancel { get; }

    /// <summary>Seconds since the window was last shown, as last computed; kept while hidden.</summary>
    float CurrentTimer { get; }

    /// <summary>Advances the clock; nothing while hidden.</summary>
    void Update();
}

/// <summary>The text of the search clock.</summary>
public static class SearchClock
{
    /// <summary>
    /// "mm : ss" of <paramref name="seconds"/> taken to the nearest millisecond: the minutes part and the seconds part,
    /// each 0 to 59 and written with at least two digits.
    /// </summary>
    public static string Format(double seconds)
    {
        TimeSpan duration = ToDuration(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2} : {1:d2}", duration.Minutes, duration.Seconds);
    }

    internal static TimeSpan ToDuration(double seconds) =>
        double.IsFinite(seconds) && seconds > 0d ? TimeSpan.FromMilliseconds(Math.Round(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2d) * 1000d)) : TimeSpan.Zero;
}

public sealed class GameSearchWindow : ViewModelWindow<GameSearchWidget>, IGameSearchWindow
{
    public const string TimerPath = "game-search-window/timer";
    public const string CancelEvent = "game-search-window/event/cancel";

    private readonly Time _time;
    private readonly IMutableProperty<string> _timer;
    private double _startTime;
    private float _currentTimer;
    private long _shownSeconds = -1;

    public GameSearchWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, Time time, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, viewModel, windowId, resourceIds)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        Cancel = MessageOn(CancelEvent);
        _timer = RequireString(TimerPath);
    }

    public UIMessage Cancel { get; }

    public float CurrentTimer => _currentTimer;

    public void Update()
    {
        if (!IsShown)
        {
            return;
        }

        double elapsed = _time.TimeSinceStart - _startTime;
        _currentTimer = (float)elapsed;

        // The text changes once a second; formatting it only then keeps the frames free of garbage.
        long whole = (long)SearchClock.ToDuration(elapsed).TotalSeconds;
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            _timer.Value = SearchClock.Format(elapsed);
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        _startTime = _time.TimeSinceStart;
        _currentTimer = 0f;
        _shownSeconds = -1;
        Update();
    }
}
