using Tolvane.Engine;

namespace Tolvane.App.Common.Utils;

/// <summary>
/// A scene component of which one instance is in charge per type <typeparamref name="T"/>: the first one to wake,
/// or the one <see cref="Instance"/> finds or creates. The instance's object is kept across scene loads (when it is
/// a root). A later duplicate removes itself (<see cref="NotifyInstanceRepeated"/>). Main thread only. Derived types
/// that override <see cref="OnWake"/> or <see cref="OnDestroyed"/> call the base first.
/// </summary>
public abstract class SingletonBehavior<T> : SceneComponent
    where T : SingletonBehavior<T>, new()
{
    private static T? _instance;
    private static Type? _type;

    /// <summary>
    /// The instance in charge. When there is none alive: the first T on an active object of the loaded scenes of
    /// <see cref="SingletonRuntime.Current"/>, or else a new root object "_Persistent." + the type name with a T on it.
    /// </summary>
    /// <exception cref="InvalidOperationException">When a new instance is needed and there is no runtime to make it in.</exception>
    public static T Instance
    {
        get
        {
            Initialize();
            return _instance!;
        }
    }

    /// <summary>The run-time type of the instance in charge, or null when there is none.</summary>
    public static Type? InstanceType => SceneObject.Exists(_instance) ? _type : null;

    /// <summary>Finds or creates the instance (as <see cref="Instance"/>) when there is none alive; otherwise nothing.</summary>
    public static void Initialize()
    {
        if (SceneObject.Exists(_instance))
        {
            return;
        }

        EngineRuntime runtime = SingletonRuntime.Current
            ?? throw new InvalidOperationException($"No runtime to find or create {typeof(T).Name} in: set SingletonRuntime.Current first.");
        T? found = FindLoaded(runtime);
        if (found is null)
        {
            var holder = new SceneObject("_Persistent." + typeof(T).Name, runtime.Scenes.PersistentScene);
            found = holder.AddComponent<T>();
        }

        // A woken component has already made itself the instance; a found one that has not woken yet is taken here.
        if (!SceneObject.Exists(_instance))
        {
            Claim(found);
        }
    }

    /// <summary>Called on a duplicate that woke while another instance is in charge; by default it removes this component (not its object).</summary>
    protected virtual void NotifyInstanceRepeated()
    {
        SceneObject.Destroy(this);
        Log.Info($"[{typeof(T).Name}] Duplicate removed from '{SceneObject.Name}'.");
    }

    /// <inheritdoc />
    protected override void OnWake()
    {
        if (!SceneObject.Exists(_instance))
        {
            Claim((T)this);
            Log.Info($"[{typeof(T).Name}] Awake on '{SceneObject.Name}'.");
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Log.Info($"[{typeof(T).Name}] Another instance woke on '{SceneObject.Name}' while '{_instance.SceneObject.Name}' is in charge.");
            NotifyInstanceRepeated();
        }
        else
        {
            Log.Info($"[{typeof(T).Name}] Awake on '{SceneObject.Name}'.");
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _type = null;
            Log.Info($"[{typeof(T).Name}] Instance on '{SceneObject.Name}' destroyed.");
        }
    }

    private static void Claim(T instance)
    {
        _instance = instance;
        _type = instance.GetType();
        SceneObject holder = instance.SceneObject;
        if (holder.Parent is null && holder.Scene is { } scene)
        {
            scene.Runtime.Scenes.KeepAcrossLoads(holder);
        }
    }

    private static T? FindLoaded(EngineRuntime runtime)
    {
        IReadOnlyList<Scene> scenes = runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                T? found = roots[r].GetComponentInChildren<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
