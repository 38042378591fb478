using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Tolvane.Engine;
using Tolvane.Engine.Raylib;
using Tolvane.Engine.Raylib.UI;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Client.Tests.UI.Lobby;

/// <summary>
/// One real 1280x720 window for every lobby screenshot, owned by a thread of its own: the GL context lives on that
/// thread, so every piece of work is handed to it through <see cref="Run"/>.
/// </summary>
public sealed class LobbyWindowFixture : IDisposable
{
    private readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> _work = new();
    private readonly Thread _thread;
    private Exception? _startFailure;

    public LobbyWindowFixture()
    {
        var started = new TaskCompletionSource();
        _thread = new Thread(() => Loop(started)) { Name = "lobby window", IsBackground = true };
        _thread.Start();
        started.Task.Wait();
        if (_startFailure is not null)
        {
            ExceptionDispatchInfo.Capture(_startFailure).Throw();
        }
    }

    public EngineRuntime Runtime { get; } = new();

    public WindowDriver Driver { get; private set; } = null!;

    /// <summary>Where screenshots are kept for people to look at, next to the test binaries.</summary>
    public static string ArtifactPath(string name) => Path.Combine(AppContext.BaseDirectory, "artefacts", "lobby", name);

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits; its failure is rethrown here.</summary>
    public void Run(Action work)
    {
        var done = new TaskCompletionSource();
        _work.Add((work, done));
        try
        {
            done.Task.Wait();
        }
        catch (AggregateException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>Saves what the window shows now and reads it back.</summary>
    public Shot Screenshot(string name)
    {
        string path = ArtifactPath(name);
        Assert.True(Driver.SaveScreenshot(path), "the screenshot " + name + " was not saved");
        return new Shot(path);
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
    }

    private void Loop(TaskCompletionSource started)
    {
        UIWindowSetup? ui = null;
        try
        {
            string? missing = NativeDisplay.FindMissingDisplayReason();
            if (missing is not null)
            {
                throw new InvalidOperationException("The lobby screenshots need a display: " + missing);
            }

            Runtime.Scenes.SetActiveScene(Runtime.Scenes.CreateScene("lobby-window"));
            Driver = new WindowDriver(Runtime, new WindowDriverOptions
            {
                Title = "Tolvane lobby tests",
                Width = 1280,
                Height = 720,
                TargetFrameRate = 0,
                ShowFrameCounter = false,
            });
            Driver.Open();
            ui = UIWindowSetup.Install(Driver, Runtime);
            Driver.RunFrame();
        }
        catch (Exception e)
        {
            _startFailure = e;
            started.SetResult();
            return;
        }

        started.SetResult();
        foreach ((Action work, TaskCompletionSource done) in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }

        ui.Dispose();
        Driver.Dispose();
    }

    /// <summary>A saved screenshot read back pixel by pixel, with coordinates from the lower left like the interface's.</summary>
    public sealed class Shot
    {
        private readonly Raylib_cs.Color[] _pixels;

        public unsafe Shot(string path)
        {
            Raylib_cs.Image image = RaylibApi.LoadImage(path);
            Width = image.Width;
            Height = image.Height;
            Raylib_cs.Color* colors = RaylibApi.LoadImageColors(image);
            _pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, Width * Height).ToArray();
            RaylibApi.UnloadImageColors(colors);
            RaylibApi.UnloadImage(image);
        }

        public int Width { get; }

        public int Height { get; }

        public Raylib_cs.Color At(float x, float y)
        {
            int px = Math.Clamp((int)x, 0, Width - 1);
            int py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
            return _pixels[(py * Width) + px];
        }

        /// <summary>The share of pixels inside <paramref name="rect"/> that <paramref name="match"/> accepts.</summary>
        public float Fraction(Tolvane.Engine.UI.UIRect rect, Func<Raylib_cs.Color, bool> match)
        {
            int hits = 0, total = 0;
            for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
            {
                for (int x = (int)rect.X; x < (int)rect.XMax; x++)
                {
                    total++;
                    hits += match(At(x, y)) ? 1 : 0;
                }
            }

            return total == 0 ? 0f : hits / (float)total;
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LobbyWindowCollection : ICollectionFixture<LobbyWindowFixture>
{
    public const string Name = "Lobby window";
}
