namespace Wirelace;

/// <summary>The base of adapters offering a String property.</summary>
public abstract class StringPropertyAdapter : PropertyAdapter<string?>
{
    /// <summary>Makes the adapter.</summary>
    protected StringPropertyAdapter()
        : base(PropertyType.String, Comparison.String!)
    {
    }
}
