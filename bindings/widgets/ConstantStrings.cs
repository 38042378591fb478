namespace Wirelace;

/// <summary>Fixed String values by name.</summary>
public sealed class ConstantStrings : ConstantValues<string?>
{
    /// <summary>Makes the component.</summary>
    public ConstantStrings()
        : base(PropertyType.String)
    {
    }
}
