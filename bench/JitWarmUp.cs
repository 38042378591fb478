using System.Diagnostics;

namespace Tolvane.Bench;

/// <summary>
/// Runs code long enough for the tiered JIT to replace its first, unoptimised compilation (call counting, the
/// background tier-up and on-stack replacement of long loops all need time and calls), so that figures a set-up
/// prints come from the code the measured iterations run.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>Wall time a set-up keeps calling before it measures.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromSeconds(2);

    /// <summary>Calls <paramref name="action"/> with 0, 1, 2, ... until <paramref name="duration"/> has passed, at least <paramref name="minCalls"/> times; returns the calls made.</summary>
    public static int Run(Action<int> action, TimeSpan duration, int minCalls = 1)
    {
        var watch = Stopwatch.StartNew();
        int calls = 0;
        while (calls < minCalls || watch.Elapsed < duration)
        {
            action(calls);
            calls++;
        }

        // The tier-up compiles in the background; give the last requests time to be installed.
        Thread.Sleep(200);
        return calls;
    }
}
