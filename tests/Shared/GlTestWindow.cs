using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.Rendering;
using Tolvane.Engine.Rendering;

namespace Tolvane.TestSupport;

/// <summary>
/// One small window for the GL pixel tests of a test project, owned by a thread of its own (the GL context lives on
/// the thread that made it). A test hands it a world; it draws one frame through the GL backend, saves it as a PNG
/// under "artefacts/render" next to the test binary and returns the window's pixels. The native layer allows one
/// window per process, so a project keeps one instance as the fixture of a collection that never runs in parallel.
/// </summary>
public class GlTestWindow : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly DrawLayer _layer = new();
    private readonly int _width;
    private readonly int _height;
    private WindowDriver? _driver;
    private Exception? _startFailure;

    /// <summary>Opens the window on its thread and makes the GL backend over <paramref name="shaders"/>; blocks until both exist.</summary>
    /// <exception cref="InvalidOperationException">When the window cannot be opened (no display, no GL).</exception>
    protected GlTestWindow(int width, int height, string title, ShaderLibrary shaders)
    {
        _width = width;
        _height = height;
        var started = new ManualResetEventSlim();
        _thread = new Thread(() => Loop(started, title, shaders)) { IsBackground = true, Name = title };
        _thread.Start();
        started.Wait();
        if (_startFailure is not null)
        {
            throw new InvalidOperationException($"The test window \"{title}\" could not be opened: " + _startFailure.Message, _startFailure);
        }
    }

    /// <summary>Where the frames are saved for people to look at.</summary>
    public static string ArtefactFolder => Path.Combine(AppContext.BaseDirectory, "artefacts", "render");

    /// <summary>The backend every test draws through (made on the window thread).</summary>
    public GlRenderBackend Backend { get; private set; } = null!;

    /// <summary>
    /// Draws one frame of <paramref name="world"/> with <paramref name="asset"/>'s pipeline (the default pipeline when
    /// null) through <paramref name="backend"/> (<see cref="Backend"/> when null), saves it as
    /// "<paramref name="name"/>.png" and returns the window's pixels, bottom row first.
    /// </summary>
    public Color32[] RenderFrame(RenderWorld world, string name, RenderPipelineAsset? asset = null, IRenderBackend? backend = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SetDisplaySize(0, _width, _height);
        return Run(() =>
        {
            var renderer = new FrameRenderer(world, backend ?? Backend);
            if (asset is not null)
            {
                renderer.Asset = asset;
            }

            var pixels = new Color32[_width * _height];
            _layer.Work = () =>
            {
                renderer.Render();
                Backend.ReadScreenPixels(0, 0, _width, _height, pixels);
            };
            try
            {
                if (!_driver!.SaveScreenshot(Path.Combine(ArtefactFolder, name + ".png")))
                {
                    throw new InvalidOperationException($"The frame \"{name}\" was drawn but its screenshot was not saved.");
                }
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
            ExceptionDispatchInfo.Capture(failure).Throw();
        }

        return result;
    }

    /// <summary>The pixel at window position (<paramref name="x"/>, <paramref name="y"/>), bottom row 0, clamped to the window.</summary>
    public Color32 At(Color32[] pixels, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        return pixels[(y * _width) + x];
    }

    /// <summary>The pixel where <paramref name="camera"/> sees the point <paramref name="world"/>.</summary>
    public Color32 PixelAt(Color32[] pixels, Camera camera, Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 screen = camera.WorldToScreenPoint(world);
        return At(pixels, (int)screen.X, (int)screen.Y);
    }

    /// <summary>Whether two colours differ by at most <paramref name="tolerance"/> in each of red, green and blue.</summary>
    public static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            _work.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(10));
        }
    }

    private void Loop(ManualResetEventSlim started, string title, ShaderLibrary shaders)
    {
        try
        {
            _driver = new WindowDriver(new EngineRuntime(), new WindowDriverOptions
            {
                Title = title,
                Width = _width,
                Height = _height,
                TargetFrameRate = 0,
                ShowFrameCounter = false,
            });
            _driver.AddLayer(_layer);
            _driver.Open();
            Backend = new GlRenderBackend(shaders);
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

    private sealed class DrawLayer : IDrawLayer
    {
        public Action? Work { get; set; }

        public void Draw() => Work?.Invoke();
    }
}
