namespace Wirelace;

/// <summary>Subscribing into a lifetime in one expression; each returns the lifetime so calls chain.</summary>
public static class LifetimeExtensions
{
    /// <summary>Subscribes <paramref name="subscriber"/> to <paramref name="reactive"/> and retains the handle; nothing when either is null.</summary>
    public static ILifetime Retain(this ILifetime lifetime, IReactive? reactive, ISubscriber? subscriber)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        return reactive is null || subscriber is null ? lifetime : lifetime.Retain(reactive.Subscribe(subscriber));
    }

    /// <summary>Subscribes <paramref name="action"/> to <paramref name="reactive"/> and retains the handle; nothing when either is null.</summary>
    public static ILifetime Retain(this ILifetime lifetime, IReactive? reactive, Action? action)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        return reactive is null || action is null ? lifetime : lifetime.Retain(reactive.Subscribe(new AnonymousSubscriber(action)));
    }

    /// <summary>Subscribes <paramref name="action"/>, given the property's current value on each notice, and retains the handle; nothing when either is null.</summary>
    public static ILifetime Retain<T>(this ILifetime lifetime, IProperty<T>? property, Action<T>? action)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        return property is null || action is null ? lifetime : lifetime.Retain(property.Subscribe(new ReactiveExtensions.ValueSubscriber<T>(property, action)));
    }

    /// <summary>Retains an action that runs once when the lifetime is released.</summary>
    public static ILifetime Retain(this ILifetime lifetime, Action action)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        return lifetime.Retain(DisposeAction.Create(action));
    }

    /// <summary>Retains <paramref name="disposable"/> in <paramref name="lifetime"/> and returns it, to make and park a subscription in one expression.</summary>
    public static T DisposeWith<T>(this T disposable, ILifetime lifetime)
        where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        lifetime.Retain(disposable);
        return disposable;
    }
}
