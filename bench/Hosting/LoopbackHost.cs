using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Hosting;

namespace Tolvane.Bench.Hosting;

/// <summary>
/// One headless engine runtime with one match launched on it through the headless launcher, stepped a frame (1/30 s
/// of engine time) at a time. Its runtime's context is installed only while it runs, so several hosts (an authority
/// and its clients, over real loopback UDP) share the benchmark's thread.
/// </summary>
internal sealed class LoopbackHost : IDisposable
{
    public const float FrameLength = 1f / 30f;

    private readonly EngineRuntime _runtime = new();
    private readonly HeadlessDriver _driver;
    private GameHostWrapper? _match;

    private LoopbackHost() => _driver = new HeadlessDriver(_runtime);

    public GameHostWrapper Match => _match ?? throw new InvalidOperationException("The match is not launched.");

    /// <summary>Launches <paramref name="uri"/> and steps until the launch completed, stepping <paramref name="others"/> alongside.</summary>
    public static LoopbackHost Launch(string uri, params LoopbackHost[] others)
    {
        var host = new LoopbackHost();
        Task<GameHostWrapper?> launch;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host._runtime.Context);
        try
        {
            launch = HeadlessMatchLauncher.LaunchAsync(host._runtime, uri);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        StepUntil(() => launch.IsCompleted, host, others);
        host._match = launch.GetAwaiter().GetResult() ?? throw new InvalidOperationException("The launch of '" + uri + "' failed; see the log.");
        return host;
    }

    /// <summary>Steps every host a frame at a time until <paramref name="done"/> holds; fails after 20 s of real time.</summary>
    public static void StepUntil(Func<bool> done, LoopbackHost first, params LoopbackHost[] others)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("The hosts did not reach the wanted state within 20 s.");
            }

            first.Step();
            foreach (LoopbackHost other in others)
            {
                other.Step();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>One engine frame.</summary>
    public void Step() => _driver.Step(1, FrameLength);

    public void Dispose()
    {
        _match?.Dispose();
        _driver.Step(1, FrameLength);
    }
}
