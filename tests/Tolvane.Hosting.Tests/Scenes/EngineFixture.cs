using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Scenes;

/// <summary>
/// A headless runtime whose main-thread context is installed on the test's thread while the fixture lives, with
/// the physics, navigation and map-point components registered. Frames are stepped by the test.
/// </summary>
internal sealed class EngineFixture : IDisposable
{
    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;

    public EngineFixture(string? assetsPath = null)
    {
        Runtime = assetsPath is null ? new EngineRuntime() : new EngineRuntime(new EngineOptions { AssetsPath = assetsPath });
        NavigationSetup.Install(Runtime);
        SceneLinksComponents.Register(Runtime.Components);
        Driver = new HeadlessDriver(Runtime);
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessDriver Driver { get; }

    /// <summary>Steps frames until <paramref name="task"/> is done (at most 100) and returns it.</summary>
    public T Complete<T>(T task)
        where T : Task
    {
        Driver.StepUntil(() => task.IsCompleted, 100);
        Assert.True(task.IsCompleted, "the task did not complete within 100 frames");
        return task;
    }

    /// <summary>Steps frames until <paramref name="task"/> is done and returns its result (rethrows its fault).</summary>
    public TResult Await<TResult>(Task<TResult> task) => Complete(task).GetAwaiter().GetResult();

    /// <summary>The result of a task that already completed successfully.</summary>
    public static TResult ResultOf<TResult>(Task<TResult> task)
    {
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}
