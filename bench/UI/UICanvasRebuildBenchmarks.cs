/*
 * Drives the canvas model by calling Rebuild directly, with no frame loop. Setup builds one canvas
 * that all cases share, and each case differs only in what it dirties before the rebuild.
 */
using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Bench.UI;

/// <summary>The same 300-widget canvas without a window (box-metric font): the model's rebuild alone, idle and with one label changed.</summary>
[MemoryDiagnoser]
public class UICanvasRebuildBenchmarks
{
    private UIBenchCanvas? _canvas;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("bench-ui-headless");
        UIScreen.Main.SetSize(1280, 720);
        _canvas = new UIBenchCanvas(scene, UISpriteFactory.CreateDefault(), new UIFontFamily("box", new UIBoxFontLoader()));
        // Building here keeps the cost of the first build out of the measured calls.
        _canvas.Canvas.Rebuild();
        _canvas.Canvas.Rebuild();
    }

    [Benchmark(Baseline = true)]
    public void IdleRebuild() => _canvas!.Canvas.Rebuild();

    [Benchmark]
    public void OneLabelChangedRebuild()
    {
        _canvas!.ChangeCaption();
        _canvas.Canvas.Rebuild();
    }

    [Benchmark]
    public void FullLayout()
    {
        // Invalidates the layout without touching any text, so the rebuild has to lay out again.
        _canvas!.Canvas.MarkLayoutDirty();
        _canvas.Canvas.Rebuild();
    }
}
