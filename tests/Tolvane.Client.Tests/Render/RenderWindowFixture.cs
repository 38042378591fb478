using System.Collections.Concurrent;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.Client.Tests.Render;

/// <summary>
/// One window for every pixel test of the game's pipeline, owned by a thread of its own (the GL context lives on the
/// thread that made it). A test hands it a world and the pipeline settings; it draws one frame through the GL
/// backend, saves it as a PNG under "artefacts/render" next to the test binary and returns the window's pixels.
/// </summary>
public sealed class RenderWindowFixture : IDisposable
{
    public const int Width = 480;
    public const int Height = 270;

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Layer _layer = new();
    private WindowDriver? _driver;
    private Exception? _startFailure;

    public RenderWindowFixture()
    {
        var started = new ManualResetEventSlim();
        _thread = new Thread(() => Loop(started)) { IsBackground = true, Name = "render-window" };
        _thread.Start();
        started.Wait();
        if (_startFailure is not null)
        {
            throw new InvalidOperationException("The render test window could not be opened: " + _startFailure.Message, _startFailure);
        }
    }

    public static string ArtefactFolder => Path.Combine(AppContext.BaseDirectory, "artefacts", "render");

    public GlRenderBackend Backend { get; private set; } = null!;

    /// <summary>Draws one frame of <paramref name="world"/> through the game's pipeline and returns the pixels, bottom row first.</summary>
    public Color32[] Render(RenderWorld world, KorRenderPipelineAsset settings, string name)
    {
        world.SetDisplaySize(0, Width, Height);
        return Run(() =>
        {
            var renderer = new FrameRenderer(world, Backend) { Asset = settings };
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

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    private T Run<T>(Func<T> work)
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

    private void Loop(ManualResetEventSlim started)
    {
        try
        {
            _driver = new WindowDriver(new EngineRuntime(), new WindowDriverOptions
            {
                Title = "pipeline tests",
                Width = Width,
                Height = Height,
                TargetFrameRate = 0,
                ShowFrameCounter = false,
            });
            _driver.AddLayer(_layer);
            _driver.Open();
            Backend = new GlRenderBackend(RenderScene.Shaders);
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

    private sealed class Layer : IDrawLayer
    {
        public Action? Work { get; set; }

        public void Draw() => Work?.Invoke();
    }
}

// The native layer allows one window per process: this collection runs after the parallel ones, never beside
// another window test.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenderWindowCollection : ICollectionFixture<RenderWindowFixture>
{
    public const string Name = "Render window";
}
