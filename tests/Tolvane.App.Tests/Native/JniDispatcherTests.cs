/*
 * Checks the queue that runs native calls on a worker thread, and the static dispatcher's start-up
 * on the first class lookup. The queue tests build their own JniWorkQueue over a RecordingBridge,
 * which counts attaches and detaches, and wait on an event set by a queued action, so the asserts
 * run after the work has happened. The last test uses the static JniDispatcher and relies on the
 * base class having reset it.
 */
using System.Collections.Concurrent;
using Tolvane.App.Native.Bridge;
using Tolvane.App.Native.Core;

namespace Tolvane.App.Tests.Native;

[Collection(NativeStatics.Name)]
public sealed class JniDispatcherTests : NativeTestBase
{
    [Fact]
    public void QueuedBatch_RunsInDispatchOrder_OnTheWorker_InsideOneAttachBracket()
    {
        var bridge = new RecordingBridge();
        var queue = new JniWorkQueue(LogCapture.JniWorkQueueThreadName, () => bridge);
        var ran = new ConcurrentQueue<(int Step, string? Thread, (int, int) Attachments)>();
        using var done = new ManualResetEventSlim();
        for (int i = 0; i < 3; i++)
        {
            // A for variable is shared by all its iterations, so capturing i itself would make
            // every queued action read 3 once the loop is over.
            int step = i;
            queue.Dispatch(() => ran.Enqueue((step, Thread.CurrentThread.Name, bridge.Attachments)));
        }

        // Queued last, so by the time it runs the three recording actions have already run.
        queue.Dispatch(done.Set);
        queue.Start();

        Assert.True(done.Wait(Patience));
        Assert.Equal([0, 1, 2], ran.Select(entry => entry.Step));
        // One attach and no detach, seen by every step, shows that the batch shares one bracket; a
        // bracket per action would give (2, 1) at the second step.
        Assert.All(ran, entry => Assert.Equal((LogCapture.JniWorkQueueThreadName, (1, 0)), (entry.Thread, entry.Attachments)));
        // The detach follows the last action and so comes after done is set, which is why this has
        // to be polled for.
        Assert.True(SpinWait.SpinUntil(() => bridge.Attachments == (1, 1), Patience));
    }

    [Fact]
    public void FailingAction_IsLogged_AndTheNextStillRuns()
    {
        var bridge = new RecordingBridge();
        var queue = new JniWorkQueue(LogCapture.JniWorkQueueThreadName, () => bridge);
        using var done = new ManualResetEventSlim();
        queue.Dispatch(() => throw new InvalidOperationException("queued call broke"));
        queue.Dispatch(done.Set);

        queue.Start();

        Assert.True(done.Wait(Patience));
        // The capture keeps lines from other threads only if their thread name is on its list, so
        // the queue must carry this name for the failure to be seen.
        Assert.Contains(Logs.Problems, line => line.Contains("queued call broke", StringComparison.Ordinal));
    }

    [Fact]
    public void ActionThatDispatches_RunsTheNewActionInTheSamePass()
    {
        var bridge = new RecordingBridge();
        var queue = new JniWorkQueue(LogCapture.JniWorkQueueThreadName, () => bridge);
        queue.Start();
        (int, int) attachmentsSeenByInner = default;
        using var done = new ManualResetEventSlim();

        queue.Dispatch(() => queue.Dispatch(() =>
        {
            // Read inside the action, because the detach may follow at once. A second pass would
            // have shown (2, 1) here.
            attachmentsSeenByInner = bridge.Attachments;
            done.Set();
        }));

        Assert.True(done.Wait(Patience));
        Assert.Equal((1, 0), attachmentsSeenByInner);
    }

    [Fact]
    public void NullAction_IsIgnored()
    {
        var queue = new JniWorkQueue(LogCapture.JniWorkQueueThreadName, () => new RecordingBridge());

        // The queue is never started, so an entry added for null would still be counted below.
        queue.Dispatch(null);

        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void LoadJavaClass_BeforeAnyStartUp_InitialisesFirst_AndAsksThePhoneSide()
    {
        Assert.Null(JniDispatcher.WorkerThread);

        INativeClass? vibrations = JniDispatcher.LoadJavaClass("com.quarrow.nativeservices.vibrations.Vibrations");
        INativeClass? missing = JniDispatcher.LoadJavaClass("com.example.Nothing");

        Assert.Equal("com.quarrow.nativeservices.vibrations.Vibrations", vibrations?.Name);
        Assert.Null(missing);
        Assert.Equal(JniDispatcher.ThreadName, JniDispatcher.WorkerThread?.Name);
        Assert.True(JniDispatcher.WorkerThread!.IsBackground, "A foreground worker would keep the desktop process alive after quit.");
    }
}
