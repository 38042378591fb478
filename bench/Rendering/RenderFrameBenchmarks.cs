using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Bench.Rendering;

/// <summary>
/// One frame of 500 lit renderers with a shadow-casting light at 1280x720: through the GL backend in a real window
/// (stepped, drawn and presented, unpaced) and through the recording backend. The GL case needs a display
/// (Xvfb with LIBGL_ALWAYS_SOFTWARE=1 for the software-GL figures).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class RenderFrameBenchmarks
{
    private EngineRuntime _runtime = null!;
    private WindowDriver? _window;
    private RenderLayer? _layer;
    private FrameRenderer _recording = null!;
    private RecordingBackend _recorder = null!;

    [GlobalSetup(Target = nameof(GlFrame))]
    public void SetUpGl()
    {
        var shaders = new ShaderLibrary(new Resources(Resources.DefaultRoot));
        _runtime = RenderBenchScene.Build(shaders);
        _window = new WindowDriver(_runtime, new WindowDriverOptions { Width = 1280, Height = 720, TargetFrameRate = 0, ShowFrameCounter = false });
        _layer = new RenderLayer(_runtime.Rendering, shaders);
        _window.AddLayer(_layer);
        _window.Open();
        for (int i = 0; i < 10; i++)
        {
            _window.RunFrame();
        }
    }

    [GlobalSetup(Target = nameof(RecordingFrame))]
    public void SetUpRecording()
    {
        _runtime = RenderBenchScene.Build(new ShaderLibrary(new Resources(Resources.DefaultRoot)));
        _recorder = new RecordingBackend();
        _recording = new FrameRenderer(_runtime.Rendering, _recorder);
        for (int i = 0; i < 10; i++)
        {
            RecordingFrame();
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _layer?.Dispose();
        _window?.Dispose();
    }

    [Benchmark]
    public bool GlFrame() => _window!.RunFrame();

    [Benchmark]
    public int RecordingFrame()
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
