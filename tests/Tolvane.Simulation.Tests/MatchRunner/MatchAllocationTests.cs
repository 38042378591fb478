using System.Reflection;
using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Tests.Bots;

namespace Tolvane.Simulation.Tests.MatchRunner;

/// <summary>
/// A match of 10 bots on the release map, the runner's ring of 32 snapshots and one more snapshot written every tick,
/// measured tick by tick over 3,000 ticks with the thread's allocation counter, once every neutral spawn point has put
/// out its first squad. Bots switch strategies and plan paths from their own pools; snapshot columns are sized to the
/// world's tables and a row's slot array moves with its row; crowns and the first squad of every spawn point are made
/// ahead; navigation agents, entity records and tick hooks are reused, and a respawned neutral squad is the object of
/// a squad that died, revived. So every tick allocates nothing: squads striking, strategy switches, snapshot rows
/// coming or going, heroes falling, crowns dropping, squads dying and squads respawning included.
/// </summary>
[Collection(BotWorldsCollection.Name)]
public sealed class MatchAllocationTests
{
    private const int Seed = 20240611;
    private const int MeasuredTicks = 3000;

    [Fact]
    public void EveryTick_OfATenBotMatch_AllocatesNothing_RespawnedNeutralSquadsIncluded()
    {
        using var runner = new HeadlessMatchRunner(10, new HeadlessMatchOptions { Seed = Seed, CaptureSnapshots = true });
        using var snapshot = new Snapshot(new StringIntMap());
        FieldInfo[] counts = typeof(Snapshot).GetFields().Where(f => f.FieldType == typeof(int) && f.Name.EndsWith("Count", StringComparison.Ordinal)).ToArray();
        Assert.Equal(19, counts.Length);
        var previous = new int[counts.Length];
        ArchetypeCollection spawner = runner.SceneLinks.SceneObject.GetComponentInChildren<ArchetypeCollection>()!;
        float lastFirstSquad = runner.SceneLinks.NeutralSquadPoints.Max(p => p.StartTimeSec);
        int warmUpTicks = (int)MathF.Ceiling(lastFirstSquad * GameConstants.TickRate) + 1;
        for (int i = 0; i < warmUpTicks && !runner.IsFinished; i++)
        {
            runner.Step();
            runner.World.WriteState(snapshot);
            Changed(snapshot, counts, previous);
        }

        // Every point's first squad came from the objects made ahead; from here on a new squad is a respawn.
        Assert.Equal(0, spawner.ReservedCount(SquadFactory.SquadType));
        IReadOnlyList<BotConnection> bots = runner.Bots;
        var strategies = new IBotStrategy?[bots.Count * 2];
        var allocations = new List<string>();
        int otherObjectTicks = 0;
        int rowChangeTicks = 0;
        int hitTicks = 0;
        int switchTicks = 0;
        int respawnTicks = 0;
        int respawned = 0;
        int revived = 0;
        long respawnBytes = 0;
        long otherBytes = 0;
        uint newestSquad = NewestSquad(runner.World);
        for (int t = 0; t < MeasuredTicks && !runner.IsFinished; t++)
        {
            Capture(bots, strategies, 0);
            long objects = ObjectCount(runner.World);
            long struck = Hits(runner.World);
            AllocationWindow window = AllocationWindow.Open();
            runner.Step();
            runner.World.WriteState(snapshot);
            long allocated = window.Allocated;
            rowChangeTicks += Changed(snapshot, counts, previous) ? 1 : 0;
            switchTicks += Unchanged(bots, strategies) ? 0 : 1;
            hitTicks += Hits(runner.World) != struck ? 1 : 0;
            int made = SquadsAfter(runner.World, newestSquad, out int reused);
            newestSquad = Math.Max(newestSquad, NewestSquad(runner.World));
            if (made > 0)
            {
                respawnTicks++;
                respawned += made;
                revived += reused;
                respawnBytes += allocated;
            }
            else
            {
                otherObjectTicks += objects != ObjectCount(runner.World) ? 1 : 0;
                otherBytes += allocated;
            }

            if (allocated != 0 && allocations.Count < 10)
            {
                allocations.Add($"tick {runner.World.Tick}: {allocated} B");
            }
        }

        Assert.True(hitTicks > 100, $"squads struck in only {hitTicks} ticks");
        Assert.True(rowChangeTicks > 0, "no snapshot table gained or lost rows");
        Assert.True(switchTicks > 100, $"only {switchTicks} ticks switched or asked for a strategy");
        Assert.True(otherObjectTicks > 10, $"objects came or went in only {otherObjectTicks} ticks without a respawn");
        Assert.True(respawned > 0, "no neutral squad was respawned");
        Assert.True(revived > 0, $"none of the {respawned} respawned squads was the revived object of a squad that died");
        Assert.True(
            allocations.Count == 0,
            $"{otherBytes} B outside respawns, {respawnBytes} B for {respawned} respawned squads in {respawnTicks} ticks: " + string.Join(", ", allocations));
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

    // The highest entity id of a squad in the world.
    private static uint NewestSquad(WorldState world)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        return squads.Count == 0 ? 0 : squads.EntityAt(squads.Count - 1).Id;
    }

    // Squads whose entity is newer than the given id: made since it was the newest; and how many of them are a
    // revived object rather than a new one.
    private static int SquadsAfter(WorldState world, uint newest, out int revived)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        int made = 0;
        revived = 0;
        for (int i = squads.Count - 1; i >= 0 && squads.EntityAt(i).Id > newest; i--)
        {
            made++;
            revived += squads.ComponentAt(i).SceneObject.Generation > 0 ? 1 : 0;
        }

        return made;
    }

    // Scene objects the rules make and destroy: heroes, squads and crowns.
    private static long ObjectCount(WorldState world) =>
        world.GetRefTable<CharacterBehaviour>().Count
        + ((long)world.GetRefTable<SquadBehaviour>().Count << 16)
        + ((long)world.GetRefTable<CrownBehaviour>().Count << 32);
}
