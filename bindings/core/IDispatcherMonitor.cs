namespace Wirelace;

/// <summary>Told the number of live subscribers of a <see cref="Dispatcher"/> after every change of that number.</summary>
public interface IDispatcherMonitor
{
    /// <summary>The dispatcher now has <paramref name="subscribersCount"/> live subscribers.</summary>
    void OnUpdated(int subscribersCount);
}
