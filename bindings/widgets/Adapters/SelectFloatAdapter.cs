namespace Wirelace;

/// <summary>One of two bound values, chosen by a bound flag.</summary>
public sealed class SelectFloatAdapter : FloatPropertyAdapter
{
    /// <summary>The flag choosing the value.</summary>
    public BooleanBinding? condition;

    /// <summary>The value while the flag is true.</summary>
    public FloatBinding? whenTrue;

    /// <summary>The value while the flag is false.</summary>
    public FloatBinding? whenFalse;

    /// <inheritdoc />
    protected override void Bind()
    {
        SubscribeTo(condition?.LookupProperty());
        SubscribeTo(whenTrue?.LookupProperty());
        SubscribeTo(whenFalse?.LookupProperty());
    }

    /// <inheritdoc />
    protected override float Evaluate()
    {
        FloatBinding? chosen = condition is not null && condition.GetValueOrDefault() ? whenTrue : whenFalse;
        return chosen is null ? 0f : chosen.GetValueOrDefault();
    }
}
