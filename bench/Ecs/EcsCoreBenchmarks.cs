/*
 * Compares table and query operations with the same work done on dictionaries. Setup writes the
 * same component values to both sides through Add, prepares the key arrays and runs the query and
 * its baseline once, so that each benchmark starts from filled data. The benchmarks come in pairs
 * by category, with the dictionary version as the baseline. Those that add rows also remove them
 * again, because the tables and maps are shared state and must have the same rows at the start of
 * each invocation.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Korframe.Ecs;

namespace Tolvane.Bench.Ecs;

/// <summary>
/// The hot paths of the entity-component core with 10,000 entities, each next to a plain
/// <see cref="Dictionary{TKey, TValue}"/>-per-component-type baseline doing the same work.
/// Find and add/delete figures are per row (1,000 rows per invocation); query figures are per call.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EcsCoreBenchmarks
{
    private const int EntityCount = 10_000;
    private const int Rows = 1_000;

    private HashSetEntityManager _entities = null!;
    private TableManager _tables = null!;
    private ITable<Position> _positions = null!; // every entity
    private ITable<Velocity> _velocities = null!; // every 2nd
    private ITable<Armour> _armour = null!; // every 3rd
    private ITable<Stunned> _stunned = null!; // every 5th, excluded by the query
    private ITable<Hit> _hits = null!; // the add/delete target
    private IEntityQuery _query = null!;

    /// <summary>
    /// One map per component type, keyed by entity id and holding the same rows as the table of
    /// that type after Setup.
    /// </summary>
    private Dictionary<uint, Position> _positionMap = null!;
    private Dictionary<uint, Velocity> _velocityMap = null!;
    private Dictionary<uint, Armour> _armourMap = null!;
    private Dictionary<uint, Stunned> _stunnedMap = null!;
    private Dictionary<uint, Hit> _hitMap = null!;
    /// <summary>
    /// Only the first _baselineCount slots are valid; the array is sized for all entities and never
    /// trimmed.
    /// </summary>
    private uint[] _baselineResult = null!;
    private int _baselineCount;

    private Entity[] _hitKeys = null!;
    private Entity[] _missKeys = null!;
    private Entity[] _spreadKeys = null!;
    private Entity[] _newestKeys = null!;
    /// <summary>
    /// The entity whose velocity row is deleted and put back to make the query's input change.
    /// </summary>
    private Entity _toggled;

    [GlobalSetup]
    public void Setup()
    {
        _entities = new HashSetEntityManager();
        _tables = new TableManager(_entities);
        _positions = _tables.GetTable<Position>();
        _velocities = _tables.GetTable<Velocity>();
        _armour = _tables.GetTable<Armour>();
        _stunned = _tables.GetTable<Stunned>();
        _hits = _tables.GetTable<Hit>();
        _positionMap = new Dictionary<uint, Position>();
        _velocityMap = new Dictionary<uint, Velocity>();
        _armourMap = new Dictionary<uint, Armour>();
        _stunnedMap = new Dictionary<uint, Stunned>();
        _hitMap = new Dictionary<uint, Hit>();

        for (int i = 0; i < EntityCount; i++)
        {
            // The key arrays below are made from plain numbers, so they rely on these entities
            // having the ids 1 to 10,000.
            Entity e = _entities.Create();
            uint id = e.Id;
            // X holds the id in both Position and Velocity, which makes sums over either side easy
            // to compare.
            Add(_positions, _positionMap, e, new Position { X = id, Y = -id, Z = 1 });
            if (id % 2 == 0) Add(_velocities, _velocityMap, e, new Velocity { X = id, Y = 1, Z = 2 });
            if (id % 3 == 0) Add(_armour, _armourMap, e, new Armour { Value = (int)id });
            if (id % 5 == 0) Add(_stunned, _stunnedMap, e, new Stunned { Until = id });
            // The add/delete table holds 9,000 rows: every 10th entity is left out for the benchmark to add.
            if (id % 10 != 0) Add(_hits, _hitMap, e, new Hit { Amount = (int)id });
        }

        // One seeded generator feeds the hit keys, the miss keys and the shuffle in turn, so
        // adding or reordering draws changes the keys that follow.
        var random = new Random(42);
        _hitKeys = new Entity[Rows];
        _missKeys = new Entity[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // The upper bound of Next is exclusive, hence the + 1. Ids may repeat, and each one
            // has a position row.
            _hitKeys[i] = new Entity((uint)random.Next(1, EntityCount + 1));
            _missKeys[i] = new Entity((uint)(random.Next(0, EntityCount / 2) * 2 + 1)); // odd: no velocity row
        }

        // The 1,000 left-out entities in random order: every insertion lands inside the table.
        _spreadKeys = Enumerable.Range(1, Rows).Select(i => new Entity((uint)(i * 10))).OrderBy(_ => random.Next()).ToArray();
        // 1,000 fresh entities: rows for the newest ids append at the end, the common case in a match.
        _newestKeys = new Entity[Rows];
        // Created after the tables were filled, so these entities have no rows in any of them.
        for (int i = 0; i < Rows; i++) _newestKeys[i] = _entities.Create();

        _query = new EntityQuery(100, _tables).Include<Position>().Include<Velocity>().Include<Armour>().Exclude<Stunned>();
        // The first computation is done here so that the benchmarks do not pay for it.
        _query.Update();
        _baselineResult = new uint[EntityCount];
        // DictionaryIterateTwoComponents only reads the stored result and does not compute it, so
        // without this call it would loop over nothing.
        BaselineQueryUpdate();
        // 6 is divisible by 2 and 3 but not by 5, so this entity is in the query's result and its
        // velocity change affects a matching row.
        _toggled = new Entity(6);
    }

    [BenchmarkCategory("FindHit"), Benchmark(OperationsPerInvoke = Rows)]
    public long FindComponentHit()
    {
        long sum = 0;
        Entity[] keys = _hitKeys;
        // Adding up X, which equals the id, gives the lookups a used result; DictionaryHit reaches
        // the same sum from the same keys.
        for (int i = 0; i < keys.Length; i++) sum += (long)_positions.FindComponent(keys[i], out _).X;
        return sum;
    }

    [BenchmarkCategory("FindHit"), Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public long DictionaryHit()
    {
        long sum = 0;
        Entity[] keys = _hitKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            _positionMap.TryGetValue(keys[i].Id, out Position p);
            sum += (long)p.X;
        }

        return sum;
    }

    [BenchmarkCategory("FindMiss"), Benchmark(OperationsPerInvoke = Rows)]
    public long FindComponentMiss()
    {
        long sum = 0;
        Entity[] keys = _missKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            _velocities.FindComponent(keys[i], out bool found);
            // Each key is odd and velocities exist only for even ids, so the sum ends at 1,000.
            if (!found) sum++;
        }

        return sum;
    }

    [BenchmarkCategory("FindMiss"), Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public long DictionaryMiss()
    {
        long sum = 0;
        Entity[] keys = _missKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!_velocityMap.TryGetValue(keys[i].Id, out _)) sum++;
        }

        return sum;
    }

    /// <summary>1,000 rows inserted among 9,000, deleted, then one compaction; per row.</summary>
    [BenchmarkCategory("AddDeleteSpread"), Benchmark(OperationsPerInvoke = Rows)]
    public int AddDeleteRemoveGapsSpread() => AddDeleteRemoveGaps(_spreadKeys);

    [BenchmarkCategory("AddDeleteSpread"), Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public int DictionaryAddRemoveSpread() => DictionaryAddRemove(_spreadKeys);

    /// <summary>1,000 rows for the newest entities (appended), deleted, then one compaction; per row.</summary>
    [BenchmarkCategory("AddDeleteNewest"), Benchmark(OperationsPerInvoke = Rows)]
    public int AddDeleteRemoveGapsNewest() => AddDeleteRemoveGaps(_newestKeys);

    [BenchmarkCategory("AddDeleteNewest"), Benchmark(Baseline = true, OperationsPerInvoke = Rows)]
    public int DictionaryAddRemoveNewest() => DictionaryAddRemove(_newestKeys);

    /// <summary>One included table changed (a delete undone in the same tick), then the query recomputes.</summary>
    [BenchmarkCategory("QueryUpdate"), Benchmark]
    public int QueryUpdateAfterChange()
    {
        // The row comes back with X = 6, its value from Setup, while Y and Z become 0. The
        // iteration benchmarks read only X, so their sums are unaffected.
        _velocities.Delete(_toggled);
        _velocities.AddComponent(_toggled, new Velocity { X = 6 });
        _query.Update();
        return _query.EntityCount;
    }

    /// <summary>
    /// The dictionary walk does not track changes and recomputes everything on each call, so it
    /// needs no toggled row.
    /// </summary>
    [BenchmarkCategory("QueryUpdate"), Benchmark(Baseline = true)]
    public int DictionaryQueryUpdate() => BaselineQueryUpdate();

    /// <summary>A pass over the query's result reading two components of each entity.</summary>
    [BenchmarkCategory("QueryIterate"), Benchmark]
    public float QueryIterateTwoComponents()
    {
        // The segments are fetched after the update so that they belong to the current result.
        _query.Update();
        EntitySegment entities = _query.GetEntities();
        TableSegment<Position> positions = _query.GetComponents<Position>();
        TableSegment<Velocity> velocities = _query.GetComponents<Velocity>();
        float sum = 0;
        // The loop relies on index i meaning the same entity in both segments, so no lookup by id
        // is needed, unlike in the dictionary version.
        for (int i = 0; i < entities.Count; i++) sum += positions[i].X * velocities[i].X;
        return sum;
    }

    [BenchmarkCategory("QueryIterate"), Benchmark(Baseline = true)]
    public float DictionaryIterateTwoComponents()
    {
        uint[] result = _baselineResult;
        float sum = 0;
        for (int i = 0; i < _baselineCount; i++)
        {
            uint id = result[i];
            sum += _positionMap[id].X * _velocityMap[id].X;
        }

        return sum;
    }

    /// <summary>
    /// The keys must have no row in _hits beforehand: the table then goes from 9,000 rows to 10,000
    /// and back to 9,000. A key that was already present would lose its row, and later invocations
    /// would run on a smaller table.
    /// </summary>
    private int AddDeleteRemoveGaps(Entity[] keys)
    {
        for (int i = 0; i < keys.Length; i++) _hits.AddComponent(keys[i], new Hit { Amount = i });
        for (int i = 0; i < keys.Length; i++) _hits.Delete(keys[i]);
        // Compaction is part of the measured work and comes before the count is read, so each
        // invocation leaves no gaps for the next.
        _hits.RemoveGaps();
        return _hits.Count;
    }

    /// <summary>
    /// Follows the same rule as the table version: with absent keys the map returns to 9,000
    /// entries, while a key already present would be overwritten and then removed.
    /// </summary>
    private int DictionaryAddRemove(Entity[] keys)
    {
        for (int i = 0; i < keys.Length; i++) _hitMap[keys[i].Id] = new Hit { Amount = i };
        for (int i = 0; i < keys.Length; i++) _hitMap.Remove(keys[i].Id);
        return _hitMap.Count;
    }

    /// <summary>The obvious dictionary query: walk the smallest included map, probe the others.</summary>
    private int BaselineQueryUpdate()
    {
        int count = 0;
        uint[] result = _baselineResult;
        // Armour has the fewest rows of the included types, 3,333 against 5,000 velocities and
        // 10,000 positions, so this order needs the fewest probes.
        foreach (uint id in _armourMap.Keys)
        {
            // Ids divisible by 6 but not by 30 pass: 1,666 - 333 = 1,333 matches. Velocity is
            // tested first because it rejects about half of the ids, whereas position rejects
            // none.
            if (_velocityMap.ContainsKey(id) && _positionMap.ContainsKey(id) && !_stunnedMap.ContainsKey(id)) result[count++] = id;
        }

        _baselineCount = count;
        return count;
    }

    /// <summary>
    /// Writing both sides in one place keeps table and map from drifting apart, which would make
    /// the comparison meaningless.
    /// </summary>
    private static void Add<T>(ITable<T> table, Dictionary<uint, T> map, Entity e, T value)
        where T : struct, IComponentData
    {
        table.AddComponent(e, value);
        map[e.Id] = value;
    }

    public struct Position : IComponentData
    {
        public float X;
        public float Y;
        public float Z;
    }

    public struct Velocity : IComponentData
    {
        public float X;
        public float Y;
        public float Z;
    }

    public struct Armour : IComponentData
    {
        public int Value;
    }

    /// <summary>
    /// Only the presence of a row counts in this class: it excludes the entity from the query, and
    /// Until is not read.
    /// </summary>
    public struct Stunned : IComponentData
    {
        public float Until;
    }

    public struct Hit : IComponentData
    {
        public int Amount;
    }
}
