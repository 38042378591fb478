using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tolvane.Engine;
using Tolvane.Simulation;
using Tolvane.Simulation.Bots;

namespace Tolvane.Bench.Match;

/// <summary>
/// A whole headless match of 10 bots on the release map, one tick per frame, as the authority runs it (snapshots
/// written every tick), seeded so every run plays the same match. <see cref="WholeMatch"/> times the match from the
/// first tick to the last placement. The global setup first plays matches until the JIT has optimised the tick's
/// code, then plays one more tick by tick and prints what the per-iteration statistics cannot show: simulated ticks
/// per second of wall time (mean over the match), the slowest tick, bytes allocated per tick in steady state, and from
/// these the matches one core can host at 30 ticks a second.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class MatchBenchmarks
{
    /// <summary>Heroes in the match.</summary>
    public const int Bots = 10;

    /// <summary>Seed of the played match.</summary>
    public const int Seed = 20240611;

    /// <summary>Cap of a match, in ticks (15 minutes).</summary>
    public const int MaxTicks = GameConstants.TickRate * 60 * 15;

    /// <summary>Steady state: from 10 s into the match for 60 s.</summary>
    public const int SteadyFrom = GameConstants.TickRate * 10;

    /// <summary>Length of the steady window in ticks.</summary>
    public const int SteadyTicks = GameConstants.TickRate * 60;

    private HeadlessMatchRunner? _runner;

    [GlobalSetup]
    public void Setup()
    {
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            // The figures come from code the JIT has finished optimising, as the measured iterations' is.
            JitWarmUp.Run(_ => MatchFigures.Measure(Bots, Seed, MaxTicks, SteadyFrom, SteadyTicks), TimeSpan.FromSeconds(6), 2);
            MatchFigures figures = MatchFigures.Measure(Bots, Seed, MaxTicks, SteadyFrom, SteadyTicks);
            Console.WriteLine(figures.ToString());
        }
        finally
        {
            Log.WriteToConsole = console;
        }
    }

    [IterationSetup]
    public void BuildMatch()
    {
        Log.WriteToConsole = false;
        _runner = new HeadlessMatchRunner(Bots, new HeadlessMatchOptions { Seed = Seed, CaptureSnapshots = true });
    }

    [IterationCleanup]
    public void DropMatch()
    {
        _runner?.Dispose();
        _runner = null;
    }

    /// <summary>Plays the prepared match to its end (or the cap); returns the ticks played.</summary>
    [Benchmark]
    public int WholeMatch() => _runner!.RunToEnd(MaxTicks);
}

/// <summary>
/// One tick of a 10-bot match at a fixed mid-game state: each iteration builds the same seeded match and plays it to
/// <see cref="MidGameTick"/> (outside the measurement), then the next tick is measured alone, snapshot included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class MatchTickBenchmarks
{
    /// <summary>The tick the measured one follows: two minutes in, ten heroes still fighting.</summary>
    public const int MidGameTick = GameConstants.TickRate * 60 * 2;

    private HeadlessMatchRunner? _runner;

    [IterationSetup]
    public void BuildMidGame()
    {
        Log.WriteToConsole = false;
        _runner?.Dispose();
        _runner = new HeadlessMatchRunner(MatchBenchmarks.Bots, new HeadlessMatchOptions { Seed = MatchBenchmarks.Seed, CaptureSnapshots = true });
        for (int i = 0; i < MidGameTick; i++)
        {
            _runner.Step();
        }
    }

    [GlobalCleanup]
    public void DropMatch()
    {
        _runner?.Dispose();
        _runner = null;
    }

    /// <summary>One tick: bots decide, the world steps and its snapshot is written.</summary>
    [Benchmark]
    public int OneTick()
    {
        _runner!.Step();
        return _runner.World.Tick;
    }
}

/// <summary>Figures of one match played tick by tick with a stopwatch and the thread's allocation counter.</summary>
internal readonly record struct MatchFigures(
    int Ticks,
    bool Finished,
    double TotalSeconds,
    double SlowestTickMs,
    int SlowestTick,
    double SteadyBytesPerTick,
    double SteadyTicksPerSecond)
{
    public double TicksPerSecond => Ticks / TotalSeconds;

    /// <summary>Matches one core can step at 30 ticks a second, from the whole-match mean.</summary>
    public double MatchesPerCore => TicksPerSecond / GameConstants.TickRate;

    public static MatchFigures Measure(int bots, int seed, int maxTicks, int steadyFrom, int steadyTicks)
    {
        using var runner = new HeadlessMatchRunner(bots, new HeadlessMatchOptions { Seed = seed, CaptureSnapshots = true });
        long frequency = Stopwatch.Frequency;
        long total = 0;
        long slowest = 0;
        int slowestTick = 0;
        long steadyStartBytes = 0;
        long steadyBytes = -1;
        long steadyElapsed = 0;
        int ticks = 0;
        while (ticks < maxTicks && !runner.IsFinished)
        {
            if (ticks == steadyFrom)
            {
                steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
                steadyElapsed = total;
            }

            long start = Stopwatch.GetTimestamp();
            runner.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            ticks++;
            total += elapsed;
            if (elapsed > slowest)
            {
                slowest = elapsed;
                slowestTick = ticks;
            }

            if (ticks == steadyFrom + steadyTicks)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread() - steadyStartBytes;
                steadyElapsed = total - steadyElapsed;
            }
        }

        bool steadyDone = steadyBytes >= 0;
        return new MatchFigures(
            ticks,
            runner.IsFinished,
            (double)total / frequency,
            slowest * 1000.0 / frequency,
            slowestTick,
            steadyDone ? (double)steadyBytes / steadyTicks : double.NaN,
            steadyDone ? steadyTicks / ((double)steadyElapsed / frequency) : double.NaN);
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "Match of 10 bots: {0} ticks ({1}), {2:F0} ticks/s mean over the match, slowest tick {3:F3} ms (tick {4}), " +
        "steady state {5:F0} ticks/s and {6:F0} bytes allocated per tick, {7:F0} matches per core at 30 ticks/s",
        Ticks,
        Finished ? "finished" : "cap reached",
        TicksPerSecond,
        SlowestTickMs,
        SlowestTick,
        SteadyTicksPerSecond,
        SteadyBytesPerTick,
        MatchesPerCore);
}
