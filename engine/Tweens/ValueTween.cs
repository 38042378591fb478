namespace Tolvane.Engine.Tweens;

/// <summary>Moves a value from what its getter gives at the first step to an end value, writing each step through a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _end;
    private T _start = default!;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    /// <inheritdoc />
    protected override void Begin() => _start = _getter();

    /// <inheritdoc />
    protected override void Apply(float time) => _setter(_lerp(_start, _end, Progress(time)));
}
