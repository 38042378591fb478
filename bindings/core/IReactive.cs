namespace Wirelace;

/// <summary>Something that can be subscribed to; disposing the returned handle ends the subscription.</summary>
public interface IReactive
{
    /// <summary>Subscribes <paramref name="subscriber"/>; it is called once per change notice until the handle is disposed.</summary>
    IDisposable Subscribe(ISubscriber subscriber);
}
