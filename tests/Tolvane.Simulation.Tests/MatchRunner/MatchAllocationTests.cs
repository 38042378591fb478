using System.Reflection;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Tests.Bots;

namespace Tolvane.Simulation.Tests.MatchRunner;

/// <summary>
/// A warmed-up match of 10 bots on the release map, the runner's ring of 32 snapshots written every tick, measured
/// tick by tick over 3,000 ticks with the thread's allocation counter. Bots switch strategies and plan paths from
/// their own pools; snapshot columns are sized to the world's tables and a row's slot array moves with its row, so
/// snapshot rows that come or go allocate nothing in any snapshot of the ring. Only ticks in which a hero, squad or
/// crown object appeared or went may still allocate; every other tick, hits, strategy switches and snapshot rows
/// coming or going included, allocates nothing.
/// </summary>
[Collection(BotWorldsCollection.Name)]
public sealed class MatchAllocationTests
{
    private const int Seed = 20240611;
    private const int WarmUpTicks = 10 * GameConstants.TickRate;
    private const int MeasuredTicks = 3000;

    [Fact]
    public void SteadyTicks_OfATenBotMatch_AllocateNothing_StrategySwitchesAndSnapshotRowsIncluded_OutsideObjectsComingOrGoing()
    {
        using var runner = new HeadlessMatchRunner(10, new HeadlessMatchOptions { Seed = Seed, CaptureSnapshots = true });
        using var snapshot = new Snapshot(new StringIntMap());
        FieldInfo[] counts = typeof(Snapshot).GetFields().Where(f => f.FieldType == typeof(int) && f.Name.EndsWith("Count", StringComparison.Ordinal)).ToArray();
        Assert.Equal(19, counts.Length);
        var previous = new int[counts.Length];
        for (int i = 0; i < WarmUpTicks && !runner.IsFinished; i++)
        {
            runner.Step();
            runner.World.WriteState(snapshot);
            Changed(snapshot, counts, previous);
        }

        IReadOnlyList<BotConnection> bots = runner.Bots;
        var strategies = new IBotStrategy?[bots.Count * 2];
        var quietAllocations = new List<string>();
        int quietTicks = 0;
        int rowChangeTicks = 0;
        int quietHitTicks = 0;
        int quietSwitchTicks = 0;
        long quietBytes = 0;
        for (int t = 0; t < MeasuredTicks && !runner.IsFinished; t++)
        {
            Capture(bots, strategies, 0);
            long objects = ObjectCount(runner.World);
            long struck = Hits(runner.World);
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Step();
            runner.World.WriteState(snapshot);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bool rowsChanged = Changed(snapshot, counts, previous);
            if (objects != ObjectCount(runner.World))
            {
                continue;
            }

            quietTicks++;
            rowChangeTicks += rowsChanged ? 1 : 0;
            quietSwitchTicks += Unchanged(bots, strategies) ? 0 : 1;
            quietHitTicks += Hits(runner.World) != struck ? 1 : 0;
            quietBytes += allocated;
            if (allocated != 0 && quietAllocations.Count < 10)
            {
                quietAllocations.Add($"tick {runner.World.Tick}: {allocated} B");
            }
        }

        Assert.True(quietTicks > MeasuredTicks / 2, $"only {quietTicks} of {MeasuredTicks} ticks were free of switches and new objects");
        Assert.True(quietHitTicks > 0, "no squad struck in a quiet tick");
        Assert.True(rowChangeTicks > 0, "no snapshot table gained or lost rows in a tick without objects coming or going");
        Assert.True(quietSwitchTicks > 100, $"only {quietSwitchTicks} quiet ticks switched or asked for a strategy");
        Assert.True(0 == quietBytes, $"{quietBytes} B over {quietTicks} quiet ticks: " + string.Join(", ", quietAllocations));
    }

    // True when a table of the snapshot gained or lost rows since the last tick.
    private static bool Changed(Snapshot snapshot, FieldInfo[] counts, int[] previous)
    {
        bool changed = false;
        for (int i = 0; i < counts.Length; i++)
        {
            int count = (int)counts[i].GetValue(snapshot)!;
            changed |= count != previous[i];
            previous[i] = count;
        }

        return changed;
    }

    // Strategy in force and successor asked for, per bot, as they stand now (pooled: a switch back to a kind used
    // before is the same instance, and only the successor tells it apart).
    private static void Capture(IReadOnlyList<BotConnection> bots, IBotStrategy?[] into, int offset)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            into[offset + (2 * i)] = bots[i].Source.CurrentBotStrategy;
            into[offset + (2 * i) + 1] = bots[i].Source.CurrentBotStrategy.NextStrategy;
        }
    }

    private static bool Unchanged(IReadOnlyList<BotConnection> bots, IBotStrategy?[] before)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            IBotStrategy current = bots[i].Source.CurrentBotStrategy;
            if (!ReferenceEquals(current, before[2 * i]) || !ReferenceEquals(current.NextStrategy, before[(2 * i) + 1]))
            {
                return false;
            }
        }

        return true;
    }

    // Hits struck so far by the squads alive now.
    private static long Hits(WorldState world)
    {
        ITable<AttackCountComponent> counts = world.GetTable<AttackCountComponent>();
        long sum = 0;
        for (int i = 0; i < counts.Count; i++)
        {
            sum += counts.ComponentAt(i).Count;
        }

        return sum;
    }

    // Scene objects the rules make and destroy: heroes, squads and crowns.
    private static long ObjectCount(WorldState world) =>
        world.GetRefTable<CharacterBehaviour>().Count
        + ((long)world.GetRefTable<SquadBehaviour>().Count << 16)
        + ((long)world.GetRefTable<CrownBehaviour>().Count << 32);
}
