namespace Wirelace;

/// <summary>
/// A subscriber of the library that subscribes and unsubscribes many times (the applicators inside pooled item
/// instances) and holds each handle in one place only, dropping it once disposed. A dispatcher hands such a subscriber
/// its disposed handle again instead of a new one, so re-binding allocates nothing. Only a subscriber that never keeps
/// or disposes a handle after disposing it once may implement this: a late second dispose would end its next
/// subscription.
/// </summary>
internal interface IReusesSubscriptionHandle : ISubscriber
{
    /// <summary>The handle last made for this subscriber, kept for reuse once disposed.</summary>
    Dispatcher.Subscription? SpareHandle { get; set; }
}
