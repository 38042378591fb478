/*
 * Checks the order, the changes during a raise and the allocation behaviour of HandlerList.
 * Handlers log their names or bump a counter, so the tests see which ones Raise reached and in
 * what order.
 */
namespace Korframe.Ecs.Tests.Hybrid;

public sealed class TickHandlerListTests
{
    [Fact]
    public void Raise_CallsHandlersInAddingOrder_AndSkipsRemovedOnes()
    {
        var calls = new List<string>();
        var list = new HandlerList<float>();
        Action<float> a = _ => calls.Add("a");
        Action<float> b = _ => calls.Add("b");
        Action<float> c = _ => calls.Add("c");
        list.Add(a);
        list.Add(b);
        list.Add(c);
        // Adding b again puts it at the end instead of in its old slot, hence a, c, b.
        list.Remove(b);
        list.Add(b);

        list.Raise(0.1f);

        Assert.Equal(["a", "c", "b"], calls);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void HandlerRemovedWhileRaising_IsNotCalled_AndOneAddedMeanwhileWaitsForTheNextRaise()
    {
        var calls = new List<string>();
        var list = new HandlerList<float>();
        Action<float> late = _ => calls.Add("late");
        Action<float> second = _ => calls.Add("second");
        // Changes the list from inside Raise: second is still waiting for its turn and must be
        // skipped, while late must wait for the next call.
        Action<float> first = _ =>
        {
            calls.Add("first");
            list.Remove(second);
            list.Add(late);
        };
        list.Add(first);
        list.Add(second);

        list.Raise(0f);
        Assert.Equal(["first"], calls);

        calls.Clear();
        list.Remove(first);
        list.Raise(0f);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void AddingAndRemovingHandlers_AfterWarmUp_AllocatesNothing()
    {
        var list = new HandlerList<float>();
        var handlers = new Action<float>[300];
        int calls = 0;
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i] = _ => calls++;
            list.Add(handlers[i]);
        }

        void Churn()
        {
            for (int i = 0; i < handlers.Length; i += 3)
            {
                list.Remove(handlers[i]);
                list.Raise(0f);
                list.Add(handlers[i]);
            }
        }

        // The first pass lets the list grow to its working size, so the measured pass sees only
        // steady use. Each pass makes 100 removals, and every Raise runs with 299 handlers.
        Churn();
        AllocationWindow allocations = AllocationWindow.Open();
        Churn();
        Assert.Equal(0, allocations.Allocated);
        Assert.Equal(handlers.Length, list.Count);
        Assert.True(calls > 0);
    }
}
