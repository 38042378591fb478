using Tolvane.Engine;

namespace Tolvane.Hosting;

/// <summary>A loaded map scene held for one match; disposing starts its unload and returns at once.</summary>
public class GameScene : IDisposable
{
    private bool _disposed;

    /// <summary>Holds <paramref name="scene"/>.</summary>
    public GameScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
    }

    /// <summary>The loaded scene.</summary>
    public Scene Scene { get; }

    /// <summary>Starts an asynchronous unload of the scene (once) and returns without waiting; a failed unload is logged.</summary>
    public virtual void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        GC.SuppressFinalize(this);
        if (!Scene.IsLoaded)
            return;
        var unload = Scene.Runtime.Scenes.UnloadSceneAsync(Scene);
        if (unload.IsCompleted)
            Observe(unload);
        else
            _ = unload.ContinueWith(static t => Observe(t), MainThreadOrDefault());
    }

    // A failed unload is reported on the engine's main thread, where the rest of the game logs, whenever there is one.
    private static TaskScheduler MainThreadOrDefault() =>
        SynchronizationContext.Current is null ? TaskScheduler.Default : TaskScheduler.FromCurrentSynchronizationContext();

    private static void Observe(Task unload)
    {
        if (unload.IsFaulted)
            Log.Exception(unload.Exception!.GetBaseException());
    }
}
