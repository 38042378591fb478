namespace Tolvane.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one time line: <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> alongside the last appended one, <see cref="AppendInterval"/> waits, and callbacks run when the
/// time line passes their time (callbacks at time 0 run when the sequence starts). A looping sequence restarts its
/// tweens and callbacks on every pass. Its own easing is linear.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private float _shown = -1f;

    public Sequence()
        : base(0f)
    {
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = Duration;
        _entries.Add(new Entry(Duration, tween, null));
        Duration += tween.Duration;
        return this;
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        _entries.Add(new Entry(_lastStart, tween, null));
        Duration = Math.Max(Duration, _lastStart + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add(new Entry(Math.Max(0f, time), null, callback));
        Duration = Math.Max(Duration, time);
        return this;
    }

    /// <inheritdoc />
    protected override void Begin() => RunCallbacksUpTo(0f);

    /// <inheritdoc />
    protected override void Apply(float time)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Tween is { } tween && time >= entry.Start)
            {
                float local = Math.Min(time - entry.Start, tween.Duration);
                tween.EnsureStarted();
                tween.Show(local);
            }
        }

        RunCallbacksUpTo(time);
    }

    /// <inheritdoc />
    protected override void Restart()
    {
        _shown = -1f;
        RunCallbacksUpTo(0f);
    }

    /// <summary>Runs the callbacks after the time shown last, up to and including <paramref name="time"/>.</summary>
    private void RunCallbacksUpTo(float time)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry entry = _entries[i];
            if (entry.Callback is not null && entry.Start <= time && entry.Start > _shown)
            {
                entry.Callback();
            }
        }

        _shown = Math.Max(_shown, time);
    }

    private static void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsNested)
        {
            throw new InvalidOperationException("The tween is already part of a sequence.");
        }

        tween.IsNested = true;
    }

    private readonly record struct Entry(float Start, Tween? Tween, Action? Callback);
}
