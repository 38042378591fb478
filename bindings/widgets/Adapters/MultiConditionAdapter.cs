/*
 * Counts the authored conditions that hold now and passes that count, the number of slots and the
 * rule to ConditionsRules.Passes, whose answer becomes the flag this adapter offers.
 */
using Tolvane.Engine;

namespace Wirelace;

/// <summary>Combines several condition expressions by a rule.</summary>
public sealed class MultiConditionAdapter : BooleanPropertyAdapter
{
    [Authored]
    private ConditionsRule _rule;

    [Authored]
    private ConditionExpression?[] _conditions = Array.Empty<ConditionExpression?>();

    /// <summary>Sets the authored rule and expressions (template building).</summary>
    public void Configure(ConditionsRule rule, params ConditionExpression?[] conditions)
    {
        _rule = rule;
        _conditions = conditions ?? Array.Empty<ConditionExpression?>();
    }

    /// <inheritdoc />
    protected override void Bind()
    {
        for (int i = 0; i < _conditions.Length; i++)
        {
            SubscribeTo(_conditions[i]);
        }
    }

    /// <inheritdoc />
    protected override bool Evaluate()
    {
        int holding = 0;
        for (int i = 0; i < _conditions.Length; i++)
        {
            // An empty slot fails this pattern, so it is not counted as holding, yet it stays in
            // the total passed below: true, null, true gives 2 of 3.
            if (_conditions[i] is { Value: true })
            {
                holding++;
            }
        }

        return ConditionsRules.Passes(_rule, holding, _conditions.Length);
    }
}
