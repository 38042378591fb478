namespace Tolvane.Engine.Rendering;

/// <summary>One number of a pass's render state: a constant, or read from a material float property (its default when unset).</summary>
public readonly record struct StateValue(float Constant, int PropertyId = -1)
{
    public bool IsProperty => PropertyId >= 0;

    public static StateValue FromProperty(int propertyId, float fallback) => new(fallback, propertyId);

    /// <summary>The value for <paramref name="material"/>: its property when it reads one, else the constant.</summary>
    public float Resolve(Material? material)
    {
        if (PropertyId >= 0 && material is not null && material.TryGetFloatOrDefault(PropertyId, out float value))
        {
            return value;
        }

        return Constant;
    }

    public static implicit operator StateValue(float constant) => new(constant);
}
