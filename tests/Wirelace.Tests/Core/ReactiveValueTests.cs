/*
 * Checks the notification rules of the reactive values and the disposal rules of the handles that
 * hold subscriptions. The write tests subscribe a probe, assign values and count the notices, so
 * the starting value and the comparer decide each expected number. The lifetime tests retain
 * handles in a collection or a single holder, then release them and look at what still runs.
 */
namespace Wirelace.Tests.Core;

public sealed class ReactiveValueTests
{
    /// <summary>
    /// A write counts only if it differs from the stored value. 0.5 then 0.5000001 gives one notice
    /// because the second is within tolerance, while 1 then 1.001 gives two. NaN counts twice since
    /// it does not equal itself. A boolean built with null notifies even for false over false.
    /// </summary>
    public static TheoryData<Func<ISubscriber, Action>, int> Writes => new()
    {
        // each case subscribes, then runs its writes; the number is the notices expected
        { s => Write(new ReactiveFloat(), s, 0.5f, 0.5000001f), 1 },
        { s => Write(new ReactiveFloat(), s, 1f, 1.001f), 2 },
        { s => Write(new ReactiveFloat(), s, float.PositiveInfinity, float.PositiveInfinity), 1 },
        { s => Write(new ReactiveFloat(), s, float.NaN, float.NaN), 2 },
        { s => Write(new ReactiveBoolean(), s, true, true, false), 2 },
        { s => Write(new ReactiveBoolean(null), s, false, false), 2 },
        { s => Write(new ReactiveInteger(), s, 0, 5, 5), 1 },
        { s => Write(new ReactiveString(), s, "a", "a", "A"), 2 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void AWriteNotifiesOnlyWhenTheComparerFindsADifferentValue(Func<ISubscriber, Action> setUp, int notices)
    {
        var counter = new Counter();
        setUp(counter)();
        Assert.Equal(notices, counter.Count);
    }

    [Fact]
    public void AWriteWithinTolerance_KeepsTheOldValue()
    {
        var value = new ReactiveFloat { Value = 0.5f };
        value.Value = 0.5000001f;
        Assert.Equal(0.5f, value.Value);
    }

    /// <summary>
    /// The setter stores first and notifies second, so a throwing subscriber reaches the writer but
    /// does not roll the value back to 0.
    /// </summary>
    [Fact]
    public void ASubscriberFailure_PropagatesWithTheNewValueStored()
    {
        var value = new ReactiveInteger();
        value.Subscribe(new Probe(new List<string>(), "x", () => throw new InvalidDataException()));
        Assert.Throws<InvalidDataException>(() => value.Value = 3);
        Assert.Equal(3, value.Value);
    }

    [Fact]
    public void Release_DisposesLastFirst_EvenWhenOneFails_ThenThrowsOneAggregate()
    {
        var order = new List<string>();
        var failure = new InvalidDataException("B failed");
        var failure2 = new InvalidOperationException("D failed");
        var lifetime = new DisposableCollection();
        lifetime.Retain(DisposeAction.Create(() => order.Add("A")))
            .Retain(DisposeAction.Create(() =>
            {
                order.Add("B");
                throw failure;
            }))
            .Retain(null)
            .Retain(DisposeAction.Create(() => order.Add("C")))
            .Retain(DisposeAction.Create(() =>
            {
                order.Add("D");
                throw failure2;
            }));
        // Five Retain calls leave four handles, because the null one is ignored without breaking
        // the chain.
        Assert.Equal(4, lifetime.Count);

        var error = Assert.Throws<LifetimeReleaseException>(lifetime.Release);

        Assert.Equal(new[] { "D", "C", "B", "A" }, order);
        Assert.Equal("Exceptions occured while releasing a lifetime", error.Message);
        // Inner exceptions follow the order of failure, so D comes before B although B was
        // retained earlier.
        Assert.Equal(new Exception[] { failure2, failure }, error.InnerExceptions);
        Assert.Equal(0, lifetime.Count);
        // The failed release still emptied the collection, so this one finds nothing to dispose
        // and does not throw.
        lifetime.Release();
        Assert.Equal(4, order.Count);
    }

    [Fact]
    public void Subscription_HoldsOneHandle_AndKeepsItWhenGivenNothingToSubscribe()
    {
        var value = new ReactiveInteger();
        var counter = new Counter();
        var holder = default(Subscription);

        holder.Retain(value, counter);
        // A null source or a null subscriber leaves the handle from the first Retain in place, so
        // the write of 1 still arrives.
        holder.Retain(null, counter);
        holder.Retain(value, null);
        value.Value = 1;
        Assert.Equal(1, counter.Count);

        var second = new Counter();
        // Retaining a new subscription lets go of the previous one: the write of 2 reaches only
        // the second counter.
        holder.Retain(value, second);
        value.Value = 2;
        Assert.Equal(1, counter.Count);
        Assert.Equal(1, second.Count);

        holder.Release();
        holder.Release();
        value.Value = 3;
        Assert.Equal(1, second.Count);
        Assert.False(holder.IsHeld);
    }

    [Fact]
    public void DisposeAction_RunsOnce()
    {
        int runs = 0;
        DisposeAction action = DisposeAction.Create(() => runs++);
        action.Dispose();
        action.Dispose();
        Assert.Equal(1, runs);
        DisposeAction.Create(null).Dispose();
        new AnonymousSubscriber(null).OnChanged();
    }

    /// <summary>
    /// Nothing is subscribed or written until the returned action runs, and the subscription comes
    /// first so that the first write is counted too.
    /// </summary>
    private static Action Write<T>(ReactiveValue<T> value, ISubscriber subscriber, params T[] writes) => () =>
    {
        value.Subscribe(subscriber);
        foreach (T write in writes)
        {
            value.Value = write;
        }
    };
}
