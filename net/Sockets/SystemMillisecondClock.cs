namespace Korframe.Net.Sockets;

/// <summary>The process's millisecond tick count (<see cref="Environment.TickCount"/>), which wraps after about 24.9 days.</summary>
public sealed class SystemMillisecondClock : IMillisecondClock
{
    /// <summary>The one shared instance.</summary>
    public static readonly SystemMillisecondClock Instance = new();

    private SystemMillisecondClock()
    {
    }

    /// <inheritdoc />
    public int Milliseconds => Environment.TickCount;
}
