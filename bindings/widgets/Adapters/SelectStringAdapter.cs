namespace Wirelace;

/// <summary>One of two bound values, chosen by a bound flag.</summary>
public sealed class SelectStringAdapter : StringPropertyAdapter
{
    /// <summary>The flag choosing the value.</summary>
    public BooleanBinding? condition;

    /// <summary>The value while the flag is true.</summary>
    public StringBinding? whenTrue;

    /// <summary>The value while the flag is false.</summary>
    public StringBinding? whenFalse;

    /// <inheritdoc />
    protected override void Bind()
    {
        SubscribeTo(condition?.LookupProperty());
        SubscribeTo(whenTrue?.LookupProperty());
        SubscribeTo(whenFalse?.LookupProperty());
    }

    /// <inheritdoc />
    protected override string? Evaluate()
    {
        StringBinding? chosen = condition is not null && condition.GetValueOrDefault() ? whenTrue : whenFalse;
        return chosen is null ? null : chosen.GetValueOrDefault();
    }
}
