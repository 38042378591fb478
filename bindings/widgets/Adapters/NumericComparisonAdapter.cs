/*
 * Offers the outcome of comparing two bound numbers as a flag: Bind subscribes to both operands,
 * and Evaluate reads them as floats, compares them and then applies the inversion.
 */
namespace Wirelace;

/// <summary>Compares two numeric readings (floats equal approximately).</summary>
public sealed class NumericComparisonAdapter : BooleanPropertyAdapter
{
    /// <summary>The left operand.</summary>
    public NumericBinding? left;

    /// <summary>The comparison.</summary>
    public ComparisonOperator @operator;

    /// <summary>The right operand.</summary>
    public NumericBinding? right;

    /// <inheritdoc />
    protected override void Bind()
    {
        SubscribeTo(left?.LookupProperty());
        SubscribeTo(right?.LookupProperty());
    }

    /// <inheritdoc />
    protected override bool Evaluate()
    {
        // A missing operand reads as 0, so with left unset and right at 5, Less holds.
        float a = left?.GetValueOrDefault() ?? 0f;
        float b = right?.GetValueOrDefault() ?? 0f;
        bool result;
        switch (@operator.condition)
        {
            case ConditionType.Equals:
                result = Comparison.Float.Equals(a, b);
                break;
            case ConditionType.Greater:
                result = a > b;
                break;
            case ConditionType.Less:
                result = a < b;
                break;
            default:
                // Returns ahead of the inversion, so a condition not listed above gives false even
                // when inverse is set.
                return false;
        }

        return result ^ @operator.inverse;
    }
}
