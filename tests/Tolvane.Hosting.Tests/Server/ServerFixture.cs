using System.Diagnostics;
using Tolvane.Engine;
using Tolvane.Hosting.Server;

namespace Tolvane.Hosting.Tests.Server;

/// <summary>
/// A dedicated server in one headless runtime stepped by the test: the game factory over the shipped settings, the
/// multiverse, and the admin server on a port the system picks, drained once per frame by a component of the persistent
/// scene (as the server state does). The test thread steps frames while it waits for HTTP answers or UDP clients.
/// </summary>
internal sealed class ServerFixture : IDisposable
{
    public const int RealTimeBound = 15_000;

    public ServerFixture()
    {
        Runtime = new EngineRuntime();
        Driver = new HeadlessDriver(Runtime);
        Factory = HeadlessMatchLauncher.CreateFactory(Runtime)!;
        Assert.NotNull(Factory);
        Multiverse = new Multiverse(Factory);
        Http = new HttpServer(Multiverse) { Port = 0 };
        var pumpObject = new SceneObject("HttpPump", Runtime.Scenes.PersistentScene);
        pumpObject.AddComponent<FramePump>().Frame = Http.Update;
        Http.Init();
        Assert.True(Port > 0);
        Client = AutoServerFixture.NewClient(Port, RealTimeBound);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessDriver Driver { get; }

    public GameFactory Factory { get; }

    public Multiverse Multiverse { get; }

    public HttpServer Http { get; }

    public HttpClient Client { get; }

    public int Port => Http.Server!.Port;

    public void Step(int frames = 1) => Driver.Step(frames, 1f / 30f);

    /// <summary>Runs <paramref name="action"/> with the runtime's main-thread context installed, as frame code would.</summary>
    public void OnMain(Action action)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Steps frames (and <paramref name="others"/>) until <paramref name="task"/> is done; its result.</summary>
    public T Await<T>(Task<T> task, params HostFixtureStep[] others)
    {
        Assert.True(StepUntil(() => task.IsCompleted, others), "the request did not finish");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until <paramref name="task"/> is done; rethrows its failure.</summary>
    public void Await(Task task)
    {
        Assert.True(StepUntil(() => task.IsCompleted), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps this runtime and <paramref name="others"/> a frame each, with a brief real pause for the sockets, until
    /// <paramref name="done"/> holds; false after the real-time bound.
    /// </summary>
    public bool StepUntil(Func<bool> done, params HostFixtureStep[] others)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < RealTimeBound)
        {
            if (done())
            {
                return true;
            }

            Step();
            foreach (HostFixtureStep other in others)
            {
                other();
            }

            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>A GET through the real client, stepping frames until it is answered.</summary>
    public HttpResponseMessage Get(string path) => Await(Client.GetAsync(path));

    /// <summary>A GET's body text.</summary>
    public string GetText(string path) => Await(Get(path).Content.ReadAsStringAsync());

    /// <summary>A POST of <paramref name="body"/> through the real client, stepping frames until it is answered.</summary>
    public HttpResponseMessage Post(string path, string body) =>
        Await(Client.PostAsync(path, new StringContent(body)));

    /// <summary>Creates a match as frame code would and steps until it is listed (or its creation ended).</summary>
    public GameHostWrapper? Create(string id, string scene = "TestScene", int port = 0)
    {
        OnMain(() => Multiverse.CreateWorld(id, scene, port));
        Assert.True(StepUntil(() => Multiverse.PendingCount == 0), "the creation did not finish");
        return Multiverse.Instances.TryGetValue(id, out GameHostWrapper? wrapper) ? wrapper : null;
    }

    public void Dispose()
    {
        Client.Dispose();
        Http.Terminate();
        OnMain(Multiverse.TerminateAll);
        Step(2);
    }

    /// <summary>Calls <see cref="Frame"/> once per frame.</summary>
    internal sealed class FramePump : SceneComponent
    {
        public Action? Frame { get; set; }

        protected override void OnUpdate() => Frame?.Invoke();
    }
}

/// <summary>One frame of another runtime stepped alongside the server.</summary>
internal delegate void HostFixtureStep();
