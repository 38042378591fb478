namespace Wirelace;

/// <summary>Receives change notices: <see cref="OnChanged"/> runs once per delivered notice, on the main thread.</summary>
public interface ISubscriber
{
    /// <summary>Something the subscriber is subscribed to has changed.</summary>
    void OnChanged();
}
