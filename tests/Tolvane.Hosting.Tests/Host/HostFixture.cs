using System.Diagnostics;
using System.Numerics;
using Korframe.Net;
using Tolvane.Engine;

namespace Tolvane.Hosting.Tests.Host;

/// <summary>
/// One headless engine runtime whose frames the test steps (1/30 s of engine time each), with matches launched through
/// <see cref="HeadlessMatchLauncher"/>. The runtime's context is installed only while the fixture calls into it, so
/// two fixtures can share a test thread and step alternately.
/// </summary>
internal sealed class HostFixture : IDisposable
{
    public const float FrameLength = 1f / 30f;

    private readonly List<GameHostWrapper> _matches = new();

    public HostFixture()
    {
        Runtime = new EngineRuntime();
        Driver = new HeadlessDriver(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>Starts a launch on the runtime's context; the task runs on as frames are stepped.</summary>
    public Task<GameHostWrapper?> StartLaunch(string uri, string? map = null, Vector3 offset = default)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try
        {
            return HeadlessMatchLauncher.LaunchAsync(Runtime, uri, map, null, offset);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Launches and steps frames until the launch completed; fails the test when it did not within 100 frames.</summary>
    public GameHostWrapper? Launch(string uri, string? map = null, Vector3 offset = default)
    {
        Task<GameHostWrapper?> task = StartLaunch(uri, map, offset);
        Assert.True(Driver.StepUntil(() => task.IsCompleted, 100), "the launch of '" + uri + "' did not complete within 100 frames");
        GameHostWrapper? match = task.GetAwaiter().GetResult();
        if (match is not null)
        {
            _matches.Add(match);
        }

        return match;
    }

    /// <summary>
    /// Launches a client of <paramref name="uri"/>, stepping this and <paramref name="others"/> (its authority) until the
    /// launch completed; fails the test when it did not within <paramref name="maxMilliseconds"/> of real time.
    /// </summary>
    public GameHostWrapper? Join(string uri, string? map, int maxMilliseconds, params HostFixture[] others)
    {
        Task<GameHostWrapper?> task = StartLaunch(uri, map);
        Assert.True(StepUntil(() => task.IsCompleted, maxMilliseconds, others), "the launch of '" + uri + "' did not complete");
        GameHostWrapper? match = task.GetAwaiter().GetResult();
        if (match is not null)
        {
            _matches.Add(match);
        }

        return match;
    }

    /// <summary>A launched authority's listening UDP port.</summary>
    public static int PortOf(GameHostWrapper match)
    {
        System.Uri? host = match.GameInstance!.HostUri;
        Assert.NotNull(host);
        return host.Port;
    }

    /// <summary>Loads a plain copy of <paramref name="name"/> (no match on it).</summary>
    public Scene LoadScene(string name)
    {
        Task<Scene> load = Runtime.Scenes.LoadSceneAsync(name);
        Assert.True(Driver.StepUntil(() => load.IsCompleted, 10), "the scene did not load");
        return load.GetAwaiter().GetResult();
    }

    public void Step(int frames = 1) => Driver.Step(frames, FrameLength);

    /// <summary>
    /// Steps this and <paramref name="others"/> alternately, a frame each with a brief real pause for the sockets, until
    /// <paramref name="done"/> holds; false after <paramref name="maxMilliseconds"/> of real time.
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxMilliseconds, params HostFixture[] others)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < maxMilliseconds)
        {
            if (done())
            {
                return true;
            }

            Step();
            foreach (HostFixture other in others)
            {
                other.Step();
            }

            Thread.Sleep(1);
        }

        return done();
    }

    public void Dispose()
    {
        foreach (GameHostWrapper match in _matches)
        {
            match.Dispose();
        }

        Driver.Step(1, FrameLength);
    }
}
