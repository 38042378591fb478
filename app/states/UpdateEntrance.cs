using Tolvane.Client.UI;
using Tolvane.Engine;

namespace Tolvane.App.States;

/// <summary>
/// The one scene component through which the engine drives the application shell: each frame's update and late
/// update, pause and quit go to the registered services in registration order. Its object lives in the persistent
/// scene, so the maps that matches load and unload never take it away.
/// </summary>
public sealed class UpdateEntrance : SceneComponent
{
    /// <summary>The name of the entrance's scene object.</summary>
    public const string ObjectName = "UPDATER";

    private readonly List<IUpdatable> _updatables = new();

    /// <summary>The services in the order they are called.</summary>
    public IReadOnlyList<IUpdatable> Updatables => _updatables;

    /// <summary>
    /// Creates the "UPDATER" object in <paramref name="runtime"/>'s persistent scene with an entrance that calls
    /// <paramref name="updatables"/> in array order.
    /// </summary>
    public static UpdateEntrance Create(EngineRuntime runtime, params IUpdatable[] updatables)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(updatables);
        var holder = new SceneObject(ObjectName, runtime.Scenes.PersistentScene);
        UpdateEntrance entrance = holder.AddComponent<UpdateEntrance>();
        for (int i = 0; i < updatables.Length; i++)
        {
            entrance.Add(updatables[i]);
        }

        return entrance;
    }

    /// <summary>Appends <paramref name="updatable"/>; a service added during an update walk is called in that walk.</summary>
    public void Add(IUpdatable updatable)
    {
        ArgumentNullException.ThrowIfNull(updatable);
        _updatables.Add(updatable);
    }

    protected override void OnUpdate()
    {
        // By index, with the count read anew each step: a service may add another during the walk.
        for (int i = 0; i < _updatables.Count; i++)
        {
            _updatables[i].Update(Runtime!.Time.DeltaTime);
        }
    }

    protected override void OnLateUpdate()
    {
        float deltaTime = Runtime!.Time.DeltaTime;
        foreach (IUpdatable updatable in _updatables)
        {
            updatable.LateUpdate(deltaTime);
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        foreach (IUpdatable updatable in _updatables)
        {
            updatable.OnPause(paused);
        }
    }

    protected override void OnQuitting()
    {
        foreach (IUpdatable updatable in _updatables)
        {
            updatable.OnQuit();
        }
    }
}
