using Tolvane.Engine;

namespace Wirelace;

/// <summary>An authored comparison of two numbers, optionally inverted.</summary>
[AuthoredData]
public struct ComparisonOperator
{
    /// <summary>How the numbers compare.</summary>
    public ConditionType condition;

    /// <summary>Whether the result is inverted.</summary>
    public bool inverse;

    /// <summary>Makes the comparison.</summary>
    public ComparisonOperator(ConditionType condition, bool inverse)
    {
        this.condition = condition;
        this.inverse = inverse;
    }
}
