namespace Korframe.Net.Sockets;

/// <summary>
/// A millisecond tick counter that wraps; callers compare two readings only as a signed 32-bit difference.
/// </summary>
public interface IMillisecondClock
{
    /// <summary>The current tick count in milliseconds; cheap, allocates nothing.</summary>
    int Milliseconds { get; }
}
