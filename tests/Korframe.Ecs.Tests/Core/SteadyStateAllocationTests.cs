/*
 * Runs a busy tick loop over five tables and two queries and requires that the measured part
 * allocates nothing. RunTicks is called twice on the same objects: a short run first, so that
 * buffers can reach their lasting size, then 2,000 ticks inside an AllocationWindow. Each tick
 * looks up components, deletes and re-adds rows, updates the queries and compacts the tables.
 */
namespace Korframe.Ecs.Tests.Core;

/// <summary>After warm-up, the per-tick operations of tables and queries allocate nothing.</summary>
public class SteadyStateAllocationTests
{
    [Fact]
    public void FindAddDeleteCompactAndQueryUpdate_AllocateNothing_AfterWarmUp()
    {
        var entities = new HashSetEntityManager();
        var tables = new TableManager(entities);
        ITable<C0> a = tables.GetTable<C0>();
        ITable<C1> b = tables.GetTable<C1>();
        ITable<C2> c = tables.GetTable<C2>();
        ITable<C3> excluded = tables.GetTable<C3>();
        IRefTable<Behaviour> behaviours = tables.GetRefTable<Behaviour>();
        var behaviour = new Behaviour("shared");
        // The strides make the tables overlap in part: a and behaviours hold all 1,000 entities, b
        // every second, c every third and excluded every fifth. At first the main query thus
        // matches the multiples of 6 that are not multiples of 5, which is 133 entities.
        for (uint id = 1; id <= 1000; id++)
        {
            Entity e = entities.Create();
            a.AddComponent(e, new C0 { V = (int)id });
            if (id % 2 == 0) b.AddComponent(e, new C1 { V = (int)id });
            if (id % 3 == 0) c.AddComponent(e, new C2 { V = (int)id });
            if (id % 5 == 0) excluded.AddComponent(e, default);
            behaviours.AddComponent(e, behaviour);
        }

        // Killed before the ticks start, so the Destroy in each tick repeats on a dead id and the
        // set of live entities stays the same.
        entities.Destroy(new Entity(999));
        IEntityQuery query = new EntityQuery(100, tables).Include<C0>().Include<C1>().Include<C2>().Exclude<C3>();
        IEntityQuery refQuery = new EntityQuery(100, tables).Include<C1>().IncludeRef<Behaviour>();

        long checksum = RunTicks(entities, tables, a, b, c, behaviours, query, refQuery, 50); // warm-up
        AllocationWindow allocations = AllocationWindow.Open();
        checksum += RunTicks(entities, tables, a, b, c, behaviours, query, refQuery, 2000);
        // Taken before the asserts, so their own work is not counted.
        long allocated = allocations.Allocated;

        Assert.Equal(0, allocated);
        // Using the checksum keeps the results of the reads in the loop needed.
        Assert.NotEqual(0, checksum);
    }

    private static long RunTicks(
        HashSetEntityManager entities,
        TableManager tables,
        ITable<C0> a,
        ITable<C1> b,
        ITable<C2> c,
        IRefTable<Behaviour> behaviours,
        IEntityQuery query,
        IEntityQuery refQuery,
        int ticks)
    {
        long checksum = 0;
        for (int tick = 0; tick < ticks; tick++)
        {
            uint offset = (uint)(tick % 7);
            // With a step of 7 and an offset from 0 to 6, seven ticks in a row visit each id from
            // 1 to 1000 once.
            for (uint id = 1 + offset; id <= 1000; id += 7)
            {
                var e = new Entity(id);
                checksum += a.FindComponent(e, out bool found).V;
                if (found) checksum++;
                checksum += b.FindComponent(new Entity(id + 5000), out _).V; // miss
                if (behaviours.FindComponent(e) is not null) checksum++;
                if (c.HasComponent(e)) checksum++;
            }

            // Delete a spread of rows, bring some back in the same tick, and re-add the rest after compaction.
            for (uint id = 2 + offset; id <= 1000; id += 50) b.Delete(new Entity(id));
            // Revives every second deleted row before the queries run: at offset 0, ids 2, 102,
            // 202 return while 52, 152, 252 stay deleted.
            for (uint id = 2 + offset; id <= 1000; id += 100) b.AddComponent(new Entity(id), new C1 { V = 1 });
            query.Update();
            refQuery.Update();
            EntitySegment result = query.GetEntities();
            TableSegment<C0> values = query.GetComponents<C0>();
            TableSegment<C2> others = query.GetComponents<C2>();
            for (int i = 0; i < result.Count; i++) checksum += values[i].V + others[i].V + result[i].Id;

            // An already destroyed id moves the destroy counter, so every table sweeps its rows.
            entities.Destroy(new Entity(999));
            // Drops the rows still marked as deleted, so the loop below has to insert them anew
            // instead of reviving them. Both ways of adding are measured like this.
            tables.CollectGarbage();
            // Odd offsets add ids that b did not hold at first, such as 3, 53 and 103 at offset 1.
            // After seven ticks b stops gaining ids, so the warm-up must run at least that long.
            for (uint id = 2 + offset; id <= 1000; id += 50) b.AddComponent(new Entity(id), new C1 { V = (int)id });
            checksum += query.EntityCount + refQuery.EntityCount;
        }

        return checksum;
    }
}
