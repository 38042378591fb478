namespace Wirelace;

/// <summary>The base of adapters offering a Integer property.</summary>
public abstract class IntegerPropertyAdapter : PropertyAdapter<int>
{
    /// <summary>Makes the adapter.</summary>
    protected IntegerPropertyAdapter()
        : base(PropertyType.Integer, EqualityComparer<int>.Default)
    {
    }
}
