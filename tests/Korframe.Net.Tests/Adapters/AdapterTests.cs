/*
 * Checks the adapters that join the network library to the engine: text formatting, logging,
 * awaiting and physics. Each test calls one adapter directly and needs no network connection.
 */
using Tolvane.Engine;

namespace Korframe.Net.Tests.Adapters;

public class AdapterTests
{
    [Fact]
    public void FormatInvariant_UsesAPoint_AndNeverFailsOnAMismatch()
    {
        Assert.Equal("2.5", DebugExt.FormatInvariant("{0:F1}", 2.5));
        // With too few arguments the format text comes back unfilled, followed by the arguments in
        // brackets, instead of an exception.
        Assert.Equal("{0} and {1} [1]", DebugExt.FormatInvariant("{0} and {1}", 1));
        Assert.Equal("plain", DebugExt.FormatInvariant("plain"));
    }

    [Theory]
    [InlineData(KFLogLevel.Debug, LogType.Info)]
    [InlineData(KFLogLevel.Info, LogType.Info)]
    [InlineData(KFLogLevel.Warning, LogType.Warning)]
    [InlineData(KFLogLevel.Error, LogType.Error)]
    public void EngineLogger_MapsEachLevel(KFLogLevel level, LogType expected)
    {
        // MessageLogged is a static event, so messages from other tests may arrive too. The unique
        // marker picks out this one, and the lock covers calls from other threads.
        string marker = "netloop-" + Guid.NewGuid().ToString("N");
        var seen = new List<LogType>();
        void Listen(LogType type, string message)
        {
            if (message.Contains(marker, StringComparison.Ordinal))
            {
                lock (seen)
                {
                    seen.Add(type);
                }
            }
        }

        Log.MessageLogged += Listen;
        try
        {
            new EngineLogger().Log(level, "{0} {1:F1}", marker, 1.25);
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }

        // Comparing whole lists also proves that the message was logged exactly once.
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public async Task EngineAsyncAwaiter_ContinuesAtOnceForADoneOperation_AndLaterOtherwise()
    {
        Assert.True(EngineAsyncExtensions.GetAwaiter(Task.CompletedTask).IsCompleted);
        // Awaits the awaiter itself, so this line compiles only while EngineAsyncAwaiter is
        // awaitable too.
        await EngineAsyncExtensions.GetAwaiter(Task.CompletedTask);

        var pending = new TaskCompletionSource();
        EngineAsyncAwaiter awaiter = EngineAsyncExtensions.GetAwaiter(pending.Task);
        Assert.False(awaiter.IsCompleted);
        bool ran = false;
        awaiter.OnCompleted(() => ran = true);
        pending.SetResult();
        await pending.Task;
        // The continuation may run on another thread after the await above resumes, so it gets up
        // to a second.
        Assert.True(SpinWait.SpinUntil(() => ran, 1000));
        Assert.Throws<ArgumentNullException>(() => EngineAsyncExtensions.GetAwaiter(null));
    }

    [Fact]
    public void EnginePhysicsWorld_CastsFindNothing()
    {
        var runtime = new EngineRuntime();
        using var world = new EnginePhysicsWorld(Tolvane.Engine.Physics.PhysicsScene.GetOrCreate(runtime.Scenes.ActiveScene));
        var result = new RaycastResult { Fraction = 0.5f };
        Assert.False(world.RayCast(default, System.Numerics.Vector3.UnitX, ref result));
        // A miss must leave the caller's Fraction as it was.
        Assert.Equal(0.5f, result.Fraction);
        world.Simulate(1f / 30f);
    }
}
