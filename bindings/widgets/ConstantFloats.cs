namespace Wirelace;

/// <summary>Fixed Float values by name.</summary>
public sealed class ConstantFloats : ConstantValues<float>
{
    /// <summary>Makes the component.</summary>
    public ConstantFloats()
        : base(PropertyType.Float)
    {
    }
}
