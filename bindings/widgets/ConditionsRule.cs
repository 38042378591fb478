namespace Wirelace;

/// <summary>How the owner of several conditions combines them; the numbers are those of the authored data.</summary>
public enum ConditionsRule
{
    /// <summary>Every condition holds (true for none).</summary>
    AllTrue = 0,

    /// <summary>At least one condition holds.</summary>
    AnyTrue = 1,

    /// <summary>No condition holds (true for none).</summary>
    AllFalse = 2,
}
