using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.UI;
using Tolvane.Engine.UI;

namespace Tolvane.Bench.UI;

/// <summary>
/// A 300-widget canvas in a real window (run under a display; software GL counts): a whole frame with nothing
/// changed, a frame in which one label changes, and an empty frame (no interface layer) as the yardstick for the
/// present. The interface's own cost is the first two less the last. The setup also prints how many meshes one
/// changed frame rebuilds.
/// </summary>
[MemoryDiagnoser]
public class UICanvasBenchmarks
{
    private EngineRuntime? _runtime;
    private WindowDriver? _driver;
    private UIWindowSetup? _ui;
    private UIBenchCanvas? _canvas;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime();
        Scene scene = _runtime.Scenes.CreateScene("bench-ui");
        _driver = new WindowDriver(_runtime, new WindowDriverOptions { TargetFrameRate = 0, ShowFrameCounter = false, Title = "UI bench" });
        _driver.Open();
        _ui = UIWindowSetup.Install(_driver, _runtime);
        _canvas = new UIBenchCanvas(scene, _ui.Sprites, _ui.Fonts);
        for (int i = 0; i < 3; i++)
        {
            _driver.RunFrame();
        }

        long before = _canvas.Canvas.MeshRebuildCount;
        long layouts = _canvas.Canvas.LayoutPassCount;
        long refills = _ui.Layer.BufferRefills;
        _driver.RunFrame();
        long idleRefills = _ui.Layer.BufferRefills - refills;
        for (int i = 0; i < 10; i++)
        {
            _canvas.ChangeCaption();
            _driver.RunFrame();
        }

        Console.WriteLine($"// one label changed per frame: {(_canvas.Canvas.MeshRebuildCount - before) / 10.0} meshes and {(_canvas.Canvas.LayoutPassCount - layouts) / 10.0} layout passes per frame; {_canvas.Canvas.Elements.Count} elements, {_ui.Layer.TrianglesDrawn} triangles in {_ui.Layer.DrawCalls} draw calls; vertex buffers refilled {idleRefills} times by an idle frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ui?.Dispose();
        _driver?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _driver!.RemoveLayer(_ui!.Layer);
        _driver.RunFrame();
        _driver.AddLayer(_ui.Layer);
    }

    [Benchmark]
    public void IdleFrame() => _driver!.RunFrame();

    [Benchmark]
    public void OneLabelChangedFrame()
    {
        _canvas!.ChangeCaption();
        _driver!.RunFrame();
    }
}
