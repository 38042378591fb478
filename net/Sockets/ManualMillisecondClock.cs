namespace Korframe.Net.Sockets;

/// <summary>A clock that moves only when told to; for tests that step time instead of waiting for it.</summary>
public sealed class ManualMillisecondClock : IMillisecondClock
{
    /// <summary>A clock reading <paramref name="start"/>.</summary>
    public ManualMillisecondClock(int start = 0) => Milliseconds = start;

    /// <inheritdoc />
    public int Milliseconds { get; set; }

    /// <summary>Moves the clock forward by <paramref name="milliseconds"/>, wrapping like the platform counter.</summary>
    public void Advance(int milliseconds) => Milliseconds = unchecked(Milliseconds + milliseconds);
}
