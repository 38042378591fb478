using BenchmarkDotNet.Attributes;
using Wirelace;

namespace Tolvane.Bench.Bindings;

/// <summary>
/// The binding library's hot paths: a write to a bound table property with one subscriber (per write), a locked batch
/// of 1,000 writes spread over 100 properties delivered at unlock (per batch), and the id of a known property path
/// (per lookup). Goals: at most 20 ns, 50 us and 30 ns, and 0 bytes allocated in each.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BindingBenchmarks
{
    private const int Writes = 1_000_000;
    private const int BatchProperties = 100;
    private const int BatchWrites = 1_000;

    private readonly Table _single;
    private readonly Table _batch;
    private readonly TableNode.IntegerValue _value;
    private readonly TableNode.IntegerValue[] _batchValues = new TableNode.IntegerValue[BatchProperties];
    private readonly string _knownPath = string.Concat("lobby-window/", "player-name");
    private int _next;

    public BindingBenchmarks()
    {
        _single = new TableBuilder().WithRoot(r => r.String("bench/name").Integer("bench/value").Float("bench/ratio")).Build();
        _single.SetOwner(this, "_table");
        _value = Lookup(_single, "bench/value");
        _value.Subscribe(new CountingSubscriber());

        var builder = new TableBuilder();
        for (int i = 0; i < BatchProperties; i++)
        {
            builder.Root.Integer($"bench/batch/{i}");
        }

        _batch = builder.Build();
        _batch.SetOwner(this, "_table");
        for (int i = 0; i < BatchProperties; i++)
        {
            _batchValues[i] = Lookup(_batch, $"bench/batch/{i}");
            _batchValues[i].Subscribe(new CountingSubscriber());
        }

        _ = new NameId("lobby-window/player-name");
    }

    [Benchmark(OperationsPerInvoke = Writes)]
    public int WriteBoundProperty()
    {
        TableNode.IntegerValue value = _value;
        int next = _next;
        for (int i = 0; i < Writes; i++)
        {
            value.Value = ++next;
        }

        _next = next;
        return next;
    }

    [Benchmark]
    public int LockedBatchOf1000Writes()
    {
        int next = _next;
        using (_batch.Lock())
        {
            for (int i = 0; i < BatchWrites; i++)
            {
                _batchValues[i % BatchProperties].Value = ++next;
            }
        }

        _next = next;
        return next;
    }

    [Benchmark]
    public int NameIdOfAKnownPath() => new NameId(_knownPath).Id;

    private static TableNode.IntegerValue Lookup(Table table, string path)
    {
        var key = new PropertyKey(path, PropertyType.Integer);
        return (TableNode.IntegerValue)table.LookupProperty(ref key)!;
    }

    private sealed class CountingSubscriber : ISubscriber
    {
        public int Count;

        public void OnChanged() => Count++;
    }
}
