using System.Collections.Concurrent;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Tests.Rendering;

/// <summary>
/// One small window for every GL test, owned by a thread of its own (the GL context lives on the thread that made
/// it). Tests hand it a world to draw; it draws one frame through the GL backend, reads the window's pixels back and
/// saves the frame as a PNG under "artefacts/render" next to the test binary.
/// </summary>
public sealed class GlWindowFixture : IDisposable
{
    public const int Width = 320;
    public const int Height = 240;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly TestLayer _layer = new();
    private WindowDriver? _driver;
    private Exception? _startFailure;

    public GlWindowFixture()
    {
        var started = new ManualResetEventSlim();
        _thread = new Thread(() => Loop(started)) { IsBackground = true, Name = "gl-window" };
        _thread.Start();
        started.Wait();
        if (_startFailure is not null)
        {
            throw new InvalidOperationException("The GL test window could not be opened: " + _startFailure.Message, _startFailure);
        }
    }

    public static string ArtefactFolder => Path.Combine(AppContext.BaseDirectory, "artefacts", "render");

    public static ShaderLibrary Shaders { get; } = new(new Resources(Resources.DefaultRoot));

    /// <summary>The backend every test draws through (made on the window thread).</summary>
    public GlRenderBackend Backend { get; private set; } = null!;

    /// <summary>
    /// Draws one frame of <paramref name="world"/> with <paramref name="pipeline"/> (the default pipeline when null),
    /// saves it as "<paramref name="name"/>.png" and returns the window's pixels, bottom row first.
    /// </summary>
    public Color32[] Render(RenderWorld world, string name, RenderPipeline? pipeline = null, IRenderBackend? backend = null)
    {
        world.SetDisplaySize(0, Width, Height);
        return Run(() =>
        {
            var renderer = new FrameRenderer(world, backend ?? Backend);
            if (pipeline is not null)
            {
                renderer.Asset = new FixedPipelineAsset(pipeline);
            }

            var pixels = new Color32[Width * Height];
            _layer.Work = () =>
            {
                renderer.Render();
                Backend.ReadScreenPixels(0, 0, Width, Height, pixels);
            };
            try
            {
                Assert.True(_driver!.SaveScreenshot(Path.Combine(ArtefactFolder, name + ".png")), "the screenshot was not saved");
            }
            finally
            {
                _layer.Work = null;
            }

            return pixels;
        });
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and returns its result (exceptions pass through).</summary>
    public T Run<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        }

        return result;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    private void Loop(ManualResetEventSlim started)
    {
        try
        {
            _driver = new WindowDriver(new EngineRuntime(), new WindowDriverOptions
            {
                Title = "render tests",
                Width = Width,
                Height = Height,
                TargetFrameRate = 0,
                ShowFrameCounter = false,
            });
            _driver.AddLayer(_layer);
            _driver.Open();
            Backend = new GlRenderBackend(Shaders);
        }
        catch (Exception e)
        {
            _startFailure = e;
            started.Set();
            return;
        }

        started.Set();
        foreach (Action action in _work.GetConsumingEnumerable())
        {
            action();
        }

        Backend.Dispose();
        _driver.Dispose();
    }

    private sealed class TestLayer : IDrawLayer
    {
        public Action? Work { get; set; }

        public void Draw() => Work?.Invoke();
    }

    private sealed class FixedPipelineAsset(RenderPipeline pipeline) : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => pipeline;
    }
}

// The native layer allows one window per process: window collections never run beside each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlWindowCollection : ICollectionFixture<GlWindowFixture>
{
    public const string Name = "GL window";
}
