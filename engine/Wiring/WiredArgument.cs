namespace Tolvane.Engine.Wiring;

/// <summary>What a wired call passes to its method; the numbers are those of the authored data.</summary>
public enum WiredArgument
{
    /// <summary>A method without parameters.</summary>
    None = 0,

    /// <summary>The notice's own value, to a method with one parameter of that type.</summary>
    Passed = 1,

    /// <summary>The authored bool.</summary>
    Boolean = 2,

    /// <summary>The authored 32-bit integer.</summary>
    Integer = 3,

    /// <summary>The authored float.</summary>
    Float = 4,

    /// <summary>The authored text.</summary>
    String = 5,
}
