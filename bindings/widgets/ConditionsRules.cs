namespace Wirelace;

/// <summary>How owners of several conditions apply their <see cref="ConditionsRule"/>.</summary>
internal static class ConditionsRules
{
    /// <summary>Whether <paramref name="holding"/> of <paramref name="count"/> conditions satisfy <paramref name="rule"/> (an unknown rule never does).</summary>
    internal static bool Passes(ConditionsRule rule, int holding, int count) => rule switch
    {
        ConditionsRule.AllTrue => holding == count,
        ConditionsRule.AnyTrue => holding > 0,
        ConditionsRule.AllFalse => holding == 0,
        _ => false,
    };
}
