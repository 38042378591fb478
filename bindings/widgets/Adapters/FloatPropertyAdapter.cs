namespace Wirelace;

/// <summary>The base of adapters offering a Float property.</summary>
public abstract class FloatPropertyAdapter : PropertyAdapter<float>
{
    /// <summary>Makes the adapter.</summary>
    protected FloatPropertyAdapter()
        : base(PropertyType.Float, Comparison.Float)
    {
    }
}
