namespace Wirelace;

/// <summary>Something that answers property lookups by key.</summary>
public interface IViewModel
{
    /// <summary>The property declared under <paramref name="key"/> (name and kind), or null.</summary>
    IReactive? LookupProperty(ref PropertyKey key);
}
