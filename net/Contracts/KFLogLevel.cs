namespace Korframe.Net;

/// <summary>
/// The level of a framework log line. The numeric order is not a severity order: map each value by name.
/// </summary>
public enum KFLogLevel
{
    /// <summary>Something unexpected that the framework survives.</summary>
    Warning = 0,

    /// <summary>A failure.</summary>
    Error = 1,

    /// <summary>Developer detail.</summary>
    Debug = 2,

    /// <summary>Normal progress.</summary>
    Info = 3,
}
