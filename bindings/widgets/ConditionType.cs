namespace Wirelace;

/// <summary>How a condition compares; the numbers are those of the authored data.</summary>
public enum ConditionType
{
    Equals = 0,
    Greater = 1,
    Less = 2,
}
