namespace Wirelace;

/// <summary>Fixed Integer values by name.</summary>
public sealed class ConstantIntegers : ConstantValues<int>
{
    /// <summary>Makes the component.</summary>
    public ConstantIntegers()
        : base(PropertyType.Integer)
    {
    }
}
