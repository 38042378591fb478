using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korframe.Ecs;
using Tolvane.Client.View;
using Tolvane.Engine;

namespace Tolvane.Bench.Client;

/// <summary>
/// The match view's per-frame bookkeeping: a collection updater following a 1,000-row table with 10 changes a frame
/// (5 entities gone, 5 new, alternating between two tables; per frame), and a get from the shared pool with its return
/// after preload (per pair). Goals: at most 20 us per frame and 100 ns per operation, 0 bytes allocated in each.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ClientViewBenchmarks
{
    private const int Rows = 1_000;
    private const int Frames = 100;
    private const int PoolPairs = 1_000;

    private readonly CollectionUpdater<uint> _collection = new(10);
    private readonly Follower _follower;
    private readonly IdTable _tableA;
    private readonly IdTable _tableB;
    private readonly PoolManager _pool;
    private readonly Template _unit;
    private readonly Transform _holder;

    public ClientViewBenchmarks()
    {
        Log.WriteToConsole = false;
        var a = new uint[Rows];
        var b = new uint[Rows];
        for (int i = 0; i < Rows; i++)
        {
            // Ids 1..2000 step 2; table B swaps five of them for the odd id just above, spread over the table.
            a[i] = (uint)((i * 2) + 2);
            b[i] = i % 200 == 100 ? a[i] + 1 : a[i];
        }

        _tableA = new IdTable(a);
        _tableB = new IdTable(b);
        _follower = new Follower { Table = _tableA };
        _collection.ProcessUpdate(_follower);
        _follower.Table = _tableB;
        _collection.ProcessUpdate(_follower);

        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("bench");
        runtime.Scenes.SetActiveScene(scene);
        _pool = new PoolManager(runtime, "GameViewPool", new Vector3(3000f), editorMode: false);
        _unit = new Template("unit");
        _unit.Root.AddComponent<PoolObject>();
        _pool.CreatePool(_unit, 300);
        _holder = new SceneObject("squad", scene).Transform;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int CollectionUpdaterFrame()
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            _follower.Table = (frame & 1) == 0 ? _tableA : _tableB;
            _collection.ProcessUpdate(_follower);
        }

        return _collection.Count;
    }

    [Benchmark(OperationsPerInvoke = PoolPairs)]
    public PoolObject? GetFromPoolThenReturnToPool()
    {
        PoolObject? last = null;
        for (int i = 0; i < PoolPairs; i++)
        {
            last = _pool.GetFromPool<PoolObject>(_unit, _holder, active: true);
            _pool.ReturnToPool(last!);
        }

        return last;
    }

    private sealed class IdTable : ITable
    {
        private readonly Entity[] _entities;

        public IdTable(uint[] ids) => _entities = Array.ConvertAll(ids, id => new Entity(id));

        public int Count => _entities.Length;

        public Entity[] EntityList => _entities;

        public Entity EntityAt(int index) => _entities[index];

        public void Delete(Entity entity) => throw new NotSupportedException();

        public bool HasComponent(Entity entity) => true;

        public void Clear() => throw new NotSupportedException();

        public void RemoveGaps()
        {
        }
    }

    private sealed class Follower : IUpdateImplementer<uint>
    {
        public ITable? Table { get; set; }

        public long Updates { get; private set; }

        public ITable? GetTable() => Table;

        public CreationResult<uint> Factory(uint entityId, int entityIndex) => new(entityId);

        public void Update(uint entityId, int entityIndex, uint viewElement) => Updates += viewElement;

        public void Dispose(uint entityId, uint viewElement)
        {
        }

        public bool HasEntityWithId(uint entityId, int entityIndex) => true;

        public void Dispose()
        {
        }
    }
}
