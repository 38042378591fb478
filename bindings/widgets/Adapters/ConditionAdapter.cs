using Tolvane.Engine;

namespace Wirelace;

/// <summary>Offers the value of one condition expression.</summary>
public sealed class ConditionAdapter : BooleanPropertyAdapter
{
    [Authored]
    private ConditionExpression? _condition;

    /// <summary>The authored expression.</summary>
    public ConditionExpression? Condition
    {
        get => _condition;
        set => _condition = value;
    }

    /// <inheritdoc />
    protected override void Bind() => SubscribeTo(_condition);

    /// <inheritdoc />
    protected override bool Evaluate() => _condition is not null && _condition.Value;
}
