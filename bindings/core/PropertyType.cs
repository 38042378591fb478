namespace Wirelace;

/// <summary>The kind of a view-model property; the numbers are those of the authored data.</summary>
public enum PropertyType
{
    Event = 0,
    Boolean = 1,
    Integer = 2,
    Float = 3,
    String = 4,
    Collection = 5,
}
