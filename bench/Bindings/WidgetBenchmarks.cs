using BenchmarkDotNet.Attributes;

namespace Tolvane.Bench.Bindings;

/// <summary>
/// The widget half of the binding library in its two heavy windows. A virtualised list of 10,000 items in a 720-unit
/// viewport scrolled 30 units per frame (goals: only the items in view plus the margin hold instances, at most 1 ms and
/// 0 bytes per scrolled frame once the instances exist). A window of 50 bound labels whose values all change every
/// frame (goal: at most 0.5 ms per frame for bindings and applicators; the canvas rebuild of the 50 texts is measured
/// on its own).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WidgetBenchmarks
{
    private ScrollListScene _list = null!;
    private LabelsScene _labels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _list = new ScrollListScene(30f);

        // One full sweep down makes every instance the list will ever need.
        for (int i = 0; i < 30_000; i++)
        {
            _list.Step();
        }

        _labels = new LabelsScene();
        _labels.ChangeAll();
        _labels.Rebuild();
        Console.WriteLine($"// Virtualised list: {_list.InstancesAlive} instances alive ({_list.Applicator.FrameCount} in the frame) for {ScrollListScene.ItemCount} items.");
    }

    [Benchmark]
    public void ScrolledFrame() => _list.Step();

    [Benchmark]
    public void FiftyLabelsChanged() => _labels.ChangeAll();

    [Benchmark]
    public void FiftyLabelsChangedAndRebuilt()
    {
        _labels.ChangeAll();
        _labels.Rebuild();
    }
}
