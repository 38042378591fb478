namespace Tolvane.Engine.Tweens;

/// <summary>
/// A change over time, run by a <see cref="TweenManager"/>: it starts playing on the manager's next update unless
/// paused, advances by the frame time (scaled, or unscaled with <see cref="SetUpdate"/>), and ends by completing or
/// by <see cref="Kill"/>. Setters return the tween for chaining. Main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private int _loops = 1;
    private int _loopsDone;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration { get; protected set; }

    /// <summary>Time into the current pass.</summary>
    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Traversals of the flash curves.</summary>
    public float Flashes { get; private set; } = 1f;

    public bool IgnoreTimeScale { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>True once killed or completed: the manager drops it.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>True while part of a sequence (the sequence drives it, not the manager).</summary>
    public bool IsNested { get; internal set; }

    internal bool Started { get; private set; }

    public Tween SetEase(Ease ease, float flashes = 1f)
    {
        Ease = ease;
        Flashes = flashes;
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on unscaled time (menus keep moving while the game is paused).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> passes, each from the start; -1 loops without end.</summary>
    public Tween SetLoops(int count)
    {
        _loops = count;
        return this;
    }

    /// <summary>Called once when the last pass ends (not when killed without completing).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    public Tween Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }

        return this;
    }

    public Tween Pause()
    {
        IsPlaying = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (and completes).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            EnsureStarted();
            Elapsed = Duration;
            Apply(Duration);
            Finish();
            return;
        }

        IsKilled = true;
        IsPlaying = false;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; used by the manager and by sequences.</summary>
    internal void Advance(float deltaTime)
    {
        if (IsKilled || !IsPlaying)
        {
            return;
        }

        EnsureStarted();
        float time = Elapsed + deltaTime;
        while (true)
        {
            if (time < Duration)
            {
                Elapsed = time;
                Apply(time);
                return;
            }

            Elapsed = Duration;
            Apply(Duration);
            _loopsDone++;
            if (_loops >= 0 && _loopsDone >= _loops)
            {
                Finish();
                return;
            }

            time -= Duration;
            Elapsed = 0f;
            Restart();
            if (Duration <= 0f)
            {
                return; // a zero-length loop would never leave this frame
            }
        }
    }

    /// <summary>Shows the tween at <paramref name="time"/> into its pass without advancing it (sequences drive their parts so).</summary>
    internal void Show(float time) => Apply(time);

    internal void EnsureStarted()
    {
        if (!Started)
        {
            Started = true;
            Begin();
        }
    }

    /// <summary>Called once before the first step: capture start values here.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds into the pass.</summary>
    protected abstract void Apply(float time);

    /// <summary>Called when a new pass starts from the beginning.</summary>
    protected virtual void Restart()
    {
    }

    /// <summary>The eased share of the pass at <paramref name="time"/>.</summary>
    protected float Progress(float time) => EaseCurve.Evaluate(Ease, Duration <= 0f ? 1f : time / Duration, Flashes);

    private void Finish()
    {
        IsComplete = true;
        IsKilled = true;
        IsPlaying = false;
        Action? done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
