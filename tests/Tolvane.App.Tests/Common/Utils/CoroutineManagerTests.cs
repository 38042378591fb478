using System.Collections;
using System.Collections.Concurrent;
using Tolvane.App.Common.Utils;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Common.Utils;

[Collection(SingletonStatics.Name)]
public sealed class CoroutineManagerTests : SingletonTestBase
{
    [Fact]
    public void ActionsFromWorkerThreads_RunOnTheMainThread_AfterTheFramesUpdates_EachThreadInItsOrder()
    {
        CoroutineManager manager = CoroutineManager.Instance;
        var seen = new List<string>();
        var probe = new SceneObject("probe", Runtime.Scenes.PersistentScene).AddComponent<FrameProbe>();
        probe.Seen = seen;
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new ConcurrentBag<int>();
        const int Workers = 4;
        const int PerWorker = 200;
        using var logs = new LogCapture();

        Thread[] workers = Enumerable.Range(0, Workers).Select(worker => new Thread(() =>
        {
            for (int i = 0; i < PerWorker; i++)
            {
                int n = i;
                manager.Dispatch(() =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    seen.Add($"w{worker}:{n}");
                });
                if (worker == 0 && i == 10)
                {
                    manager.Dispatch(() => throw new InvalidOperationException("dispatched action failed"));
                }
            }

            manager.Dispatch(null);
        })).ToArray();
        foreach (Thread thread in workers)
        {
            thread.Start();
        }

        foreach (Thread thread in workers)
        {
            thread.Join();
        }

        Assert.Empty(seen);

        Driver.Step();

        Assert.Equal(["update", "late"], seen.Take(2));
        for (int worker = 0; worker < Workers; worker++)
        {
            string prefix = $"w{worker}:";
            Assert.Equal(
                Enumerable.Range(0, PerWorker).Select(i => prefix + i),
                seen.Where(entry => entry.StartsWith(prefix, StringComparison.Ordinal)));
        }

        Assert.Equal(2 + (Workers * PerWorker), seen.Count);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
        Assert.Single(logs.Problems, line => line.Contains("dispatched action failed", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkQueuedDuringADrain_WaitsForTheNextFrame_AndQueuedRoutinesStartAfterTheActions()
    {
        CoroutineManager manager = CoroutineManager.Instance;
        var seen = new List<string>();
        manager.Dispatch(() =>
        {
            seen.Add("first");
            manager.Dispatch(() => seen.Add("queued by first"));
        });
        manager.StartCoroutineInMainThread(Steps(seen));
        manager.Dispatch(() => seen.Add("second"));

        Driver.Step();
        Assert.Equal(["first", "second", "routine 0"], seen);

        Driver.Step();
        Assert.Equal(["first", "second", "routine 0", "routine 1", "queued by first"], seen);
    }

    [Fact]
    public void StopAllRequests_StopTheStartedRoutines_ButNotTheDispatch()
    {
        CoroutineManager manager = CoroutineManager.Instance;
        var seen = new List<string>();
        Routine started = manager.StartCoroutineRequest(Steps(seen));

        manager.StopAllCoroutinesRequest();
        manager.Dispatch(() => seen.Add("dispatched"));
        Driver.Step(2);

        Assert.False(started.IsRunning);
        Assert.Equal(["routine 0", "dispatched"], seen);
    }

    private static IEnumerator Steps(List<string> seen)
    {
        seen.Add("routine 0");
        yield return null;
        seen.Add("routine 1");
    }

    private sealed class FrameProbe : SceneComponent
    {
        public List<string>? Seen;

        protected override void OnUpdate() => Seen?.Add("update");

        protected override void OnLateUpdate() => Seen?.Add("late");
    }
}
