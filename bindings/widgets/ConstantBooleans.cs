namespace Wirelace;

/// <summary>Fixed Boolean values by name.</summary>
public sealed class ConstantBooleans : ConstantValues<bool>
{
    /// <summary>Makes the component.</summary>
    public ConstantBooleans()
        : base(PropertyType.Boolean)
    {
    }
}
