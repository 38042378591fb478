using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tolvane.Bench.Rendering;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench.Render;

/// <summary>
/// One frame of a match-sized scene through the game's pipeline with the shipped settings at 1280x720: in a real
/// window through the GL backend (drawn and presented, unpaced; needs a display, Xvfb with LIBGL_ALWAYS_SOFTWARE=1
/// for the software-GL figures), and on the recording backend, which shows what the pipeline itself allocates.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class KorPipelineBenchmarks
{
    private EngineRuntime _runtime = null!;
    private WindowDriver? _window;
    private RenderLayer? _layer;
    private FrameRenderer _recording = null!;
    private RecordingBackend _recorder = null!;

    [GlobalSetup(Target = nameof(GlMatchFrame))]
    public void SetUpGl()
    {
        var resources = new Resources(Resources.DefaultRoot);
        var shaders = new ShaderLibrary(resources);
        _runtime = MatchRenderScene.Build(shaders, resources);
        _window = new WindowDriver(_runtime, new WindowDriverOptions { Width = 1280, Height = 720, TargetFrameRate = 0, ShowFrameCounter = false });
        _layer = new RenderLayer(_runtime.Rendering, shaders) { Asset = KorRenderPipelineAsset.LoadShipped(resources) };
        _window.AddLayer(_layer);
        _window.Open();
        for (int i = 0; i < 10; i++)
        {
            _window.RunFrame();
        }

        // The frame measured, for a look: next to the benchmark's binary.
        _window.SaveScreenshot(Path.Combine(AppContext.BaseDirectory, "match-frame.png"));
    }

    [GlobalSetup(Target = nameof(RecordingMatchFrame))]
    public void SetUpRecording()
    {
        var resources = new Resources(Resources.DefaultRoot);
        _runtime = MatchRenderScene.Build(new ShaderLibrary(resources), resources);
        _recorder = new RecordingBackend();
        _recording = new FrameRenderer(_runtime.Rendering, _recorder) { Asset = KorRenderPipelineAsset.LoadShipped(resources) };
        for (int i = 0; i < 10; i++)
        {
            RecordingMatchFrame();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _layer?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public bool GlMatchFrame() => _window!.RunFrame();

    [Benchmark]
    public int RecordingMatchFrame()
    {
        _recorder.Clear();
        _recording.Render();
        return _recorder.Draws.Count;
    }

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(new P99Column(), BenchmarkDotNet.Columns.StatisticColumn.Median);
    }
}
