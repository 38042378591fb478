namespace Wirelace;

/// <summary>The base of adapters offering a Boolean property.</summary>
public abstract class BooleanPropertyAdapter : PropertyAdapter<bool>
{
    /// <summary>Makes the adapter.</summary>
    protected BooleanPropertyAdapter()
        : base(PropertyType.Boolean, EqualityComparer<bool>.Default)
    {
    }
}
