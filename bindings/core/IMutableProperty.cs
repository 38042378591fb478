namespace Wirelace;

/// <summary>
/// An observable value that can be written. Writing a value equal to the current one (by the property's comparer)
/// changes nothing and notifies nobody; a different value is stored and notifies once.
/// </summary>
public interface IMutableProperty<T> : IProperty<T>
{
    /// <summary>The current value; see the type's remarks for what a write notifies.</summary>
    new T Value { get; set; }
}
