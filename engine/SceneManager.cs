namespace Tolvane.Engine;

/// <summary>
/// The scenes of one runtime. Scenes load additively and asynchronously from JSON scene files shipped under
/// <c>assets/maps/</c> or <c>assets/scenes/</c> (format: see the scene-file reader), and unload asynchronously.
/// The runtime starts with one scene made by code, <see cref="PersistentScene"/> ("Persistent"), which is never
/// unloaded: objects kept across loads live there, and it is the first <see cref="ActiveScene"/>.
/// </summary>
/// <remarks>
/// <para>A load or unload requested in one frame runs at the start of the next frame, before posted work is pumped,
/// and its task completes then; <c>await</c> continuations captured on the main thread resume in that frame's pump.
/// Operations run in request order. A load reads the file on the main thread (scene files are small).</para>
/// <para>Load: the file is read and parsed into detached objects (a fault fails the task with
/// <see cref="InvalidDataException"/> or <see cref="FileNotFoundException"/> and leaves no scene behind); the
/// <see cref="Scene"/> is made and listed; <see cref="SceneLoading"/> is raised (no objects yet: attach services
/// here); the roots join the scene; every component wakes (parents first), then the active ones enable;
/// <see cref="SceneLoaded"/> is raised; the task completes with the scene.</para>
/// <para>Unload: <see cref="SceneUnloading"/> is raised; every object is destroyed (disable, then destroy hooks,
/// children first, roots in order); disposable services are disposed; the scene leaves the list (the active
/// scene falls back to the persistent one); <see cref="SceneUnloaded"/> is raised; the task completes.</para>
/// <para>An exception thrown by an event handler is logged and the operation goes on. Main thread only.</para>
/// </remarks>
public sealed class SceneManager
{
    /// <summary>The name of the scene that is never unloaded.</summary>
    public const string PersistentSceneName = "Persistent";

    private static readonly string[] SceneFolders = { "maps", "scenes" };

    private readonly EngineRuntime _runtime;
    private readonly List<Scene> _loaded = new();
    private readonly List<Operation> _pending = new();
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        PersistentScene = NewScene(PersistentSceneName, null);
        ActiveScene = PersistentScene;
    }

    /// <summary>Raised during a load after the scene is listed and before its objects exist.</summary>
    public event Action<Scene>? SceneLoading;

    /// <summary>Raised during a load after the scene's objects woke and enabled, before the load's task completes.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised at the start of an unload, while every object still exists.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised at the end of an unload, after the objects were destroyed and the scene left the list.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene that is never unloaded, for objects kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Where <see cref="EngineRuntime.Instantiate(Template)"/> puts objects without a parent.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes in load order, the persistent scene first (a live view).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Number of loads and unloads requested and not yet run.</summary>
    public int PendingOperationCount => _pending.Count;

    /// <summary>
    /// The names of the scene files shipped under the assets folder (file names without ".json", from "maps" and
    /// "scenes"), sorted ordinally without duplicates. Reads the folder on each call and allocates the list.
    /// </summary>
    public IReadOnlyList<string> GetShippedSceneNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in SceneFolders)
        {
            foreach (string file in _runtime.Resources.ListFiles(folder, "*.json"))
            {
                names.Add(System.IO.Path.GetFileNameWithoutExtension(file));
            }
        }

        return names.ToArray();
    }

    /// <summary>Whether a scene file of that name is shipped.</summary>
    public bool IsShippedScene(string name) => FindScenePath(name) is not null;

    /// <summary>
    /// Loads a copy of the shipped scene <paramref name="name"/> additively (see the type's remarks). Never throws:
    /// an unknown name, a missing or malformed file gives a faulted task. The scene does not become active.
    /// </summary>
    public Task<Scene> LoadSceneAsync(string name)
    {
        var completion = new TaskCompletionSource<Scene>(TaskCreationOptions.RunContinuationsAsynchronously);
        string? path = name is null ? null : FindScenePath(name);
        if (path is null)
        {
            completion.SetException(new FileNotFoundException($"No scene named '{name}' is shipped (looked in assets/maps and assets/scenes).", name));
            return completion.Task;
        }

        _pending.Add(new Operation(name!, path, null, completion, null));
        return completion.Task;
    }

    /// <summary>
    /// Unloads <paramref name="scene"/> at the start of the next frame (see the type's remarks). The persistent scene
    /// cannot be unloaded (faulted task). Unloading a scene that is already gone completes without effect.
    /// </summary>
    public Task UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var completion = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (scene == PersistentScene)
        {
            completion.SetException(new InvalidOperationException("The persistent scene cannot be unloaded."));
            return completion.Task;
        }

        if (scene.Runtime != _runtime)
        {
            completion.SetException(new InvalidOperationException($"Scene '{scene.Name}' belongs to another runtime."));
            return completion.Task;
        }

        _pending.Add(new Operation(scene.Name, null, scene, null, completion));
        return completion.Task;
    }

    /// <summary>Makes an empty scene by code, listed at once (no events are raised). Unload it like any other.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return NewScene(name, null);
    }

    /// <summary>The first loaded scene with that name, or null.</summary>
    public Scene? FindScene(string name)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (string.Equals(_loaded[i].Name, name, StringComparison.Ordinal))
            {
                return _loaded[i];
            }
        }

        return null;
    }

    /// <summary>Makes <paramref name="scene"/> the target of <see cref="EngineRuntime.Instantiate(Template)"/>.</summary>
    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ThrowIfNotLoaded();
        ActiveScene = scene;
    }

    /// <summary>Moves a root object (and its tree) into <paramref name="scene"/>.</summary>
    public void MoveObjectToScene(SceneObject sceneObject, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.MoveToScene(scene);
    }

    /// <summary>Keeps a root object across scene unloads by moving it into <see cref="PersistentScene"/>.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject) => MoveObjectToScene(sceneObject, PersistentScene);

    internal void RunPendingOperations()
    {
        int count = _pending.Count;
        if (count == 0)
        {
            return;
        }

        // Handlers may request more operations; those wait for the next frame.
        Operation[] batch = new Operation[count];
        _pending.CopyTo(0, batch, 0, count);
        _pending.RemoveRange(0, count);
        for (int i = 0; i < batch.Length; i++)
        {
            if (batch[i].Load is not null)
            {
                RunLoad(batch[i]);
            }
            else
            {
                RunUnload(batch[i]);
            }
        }
    }

    private string? FindScenePath(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        foreach (string folder in SceneFolders)
        {
            string relative = folder + "/" + name + ".json";
            if (_runtime.Resources.Exists(relative))
            {
                return relative;
            }
        }

        return null;
    }

    private Scene NewScene(string name, string? path)
    {
        var scene = new Scene(_runtime, name, _nextHandle++, path);
        _loaded.Add(scene);
        return scene;
    }

    private void RunLoad(Operation operation)
    {
        TaskCompletionSource<Scene> completion = operation.Load!;
        List<SceneObject> roots;
        try
        {
            string json = _runtime.Resources.ReadText(operation.Path!);
            roots = SceneFileReader.Read(json, operation.Path!, _runtime.Components);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            completion.SetException(exception);
            return;
        }

        Scene scene = NewScene(operation.Name, operation.Path);
        Raise(SceneLoading, scene);
        for (int i = 0; i < roots.Count; i++)
        {
            scene.AddRoot(roots[i]);
            roots[i].SetSceneRecursive(scene);
        }

        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].WakeTree();
        }

        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshHierarchy();
        }

        Raise(SceneLoaded, scene);
        completion.SetResult(scene);
    }

    private void RunUnload(Operation operation)
    {
        Scene scene = operation.Unload!;
        if (!scene.IsLoaded)
        {
            operation.UnloadDone!.SetResult();
            return;
        }

        Raise(SceneUnloading, scene);
        scene.DestroyContents();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = PersistentScene;
        }

        Raise(SceneUnloaded, scene);
        operation.UnloadDone!.SetResult();
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Action<Scene> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(scene);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private sealed record Operation(string Name, string? Path, Scene? Unload, TaskCompletionSource<Scene>? Load, TaskCompletionSource? UnloadDone);
}
