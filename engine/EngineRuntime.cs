using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// One running engine: the frame loop a driver (headless or windowed) calls once per frame, with its clock, scenes,
/// templates, component registry, resources and preferences. Several runtimes may exist in one process (tests),
/// each driven from its own thread; everything of a runtime is main-thread only unless a member says otherwise.
/// </summary>
/// <remarks>
/// A frame (<see cref="RunFrame"/>), in order: the clock advances; <see cref="Context"/> is installed as the
/// thread's synchronisation context for the frame; queued scene loads and unloads run; posted work and
/// <c>await</c> continuations run; <c>OnUpdate</c> of every running component, then <c>OnLateUpdate</c> of the same
/// components, both in scene order (load order, the persistent scene first), then root order, then depth-first
/// hierarchy order, components in their order; routines waiting for the next frame resume between the two walks,
/// routines waiting for the end of the frame after the second; last, the destruction queued with
/// <see cref="SceneObject.Destroy(SceneObject?)"/>.
/// Components that start running during the walk get their first update in the next frame; components that stop
/// running during it are skipped. The per-frame walk reuses its buffers and allocates nothing in steady state.
/// </remarks>
public sealed class EngineRuntime
{
    private const int MaxDestroyPasses = 16;

    private readonly List<SceneComponent> _frameComponents = new();
    private readonly List<object> _destroyQueue = new();
    private readonly string? _preferencesPath;
    private Preferences? _preferences;
    private bool _inFrame;
    private bool _quitNotified;

    /// <summary>Makes a runtime with the default asset and preference locations.</summary>
    public EngineRuntime()
        : this(new EngineOptions())
    {
    }

    /// <summary>Makes a runtime with the given locations.</summary>
    public EngineRuntime(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Resources = new Resources(options.AssetsPath ?? Resources.DefaultRoot);
        _preferencesPath = options.PreferencesPath;
        Scenes = new SceneManager(this);
    }

    /// <summary>The cameras, lights and renderers running in this runtime's scenes, and the display sizes.</summary>
    public Rendering.RenderWorld Rendering { get; } = new();

    /// <summary>The tweens of this runtime, advanced every frame after the components' update.</summary>
    public Tweens.TweenManager Tweens { get; } = new();

    /// <summary>True once <see cref="Quit"/> was called; drivers stop their loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// True while <see cref="RunFrame"/> is stepping a frame (its update walks, posted work, routines, destruction);
    /// false between frames, whatever synchronisation context the calling thread has installed.
    /// </summary>
    public bool IsSteppingFrame => _inFrame;

    /// <summary>True while the application is paused (<see cref="SetPaused"/>). Frames keep running while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>The runtime's clock.</summary>
    public Time Time { get; } = new();

    /// <summary>How the application wants to be run (frame rate, vertical sync, background running), applied by the frame driver.</summary>
    public ApplicationSettings Application { get; } = new();

    /// <summary>The main-thread synchronisation context pumped every frame.</summary>
    public MainThreadContext Context { get; } = new();

    /// <summary>Scenes: loading, unloading, the loaded list.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Templates by name.</summary>
    public TemplateRegistry Templates { get; } = new();

    /// <summary>Component types by name, for scene files.</summary>
    public ComponentRegistry Components { get; } = new();

    /// <summary>Read-only access to the shipped assets folder.</summary>
    public Resources Resources { get; }

    internal RoutineScheduler Routines { get; } = new();

    /// <summary>Stored preferences, read from disk on first use; saved when the runtime quits.</summary>
    public Preferences Preferences => _preferences ??= new Preferences(_preferencesPath ?? Preferences.DefaultPath);

    /// <summary>Raised once, on the first <see cref="Quit"/>, after the components were told.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the pause state changes, after the components were told.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds (see the type's remarks). Not re-entrant.</summary>
    public void RunFrame(float deltaTime)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("RunFrame was called from inside a frame.");
        }

        _inFrame = true;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.BeginFrame(deltaTime);
            Scenes.RunPendingOperations();
            Context.Pump();
            CollectRunningComponents();
            for (int i = 0; i < _frameComponents.Count; i++)
            {
                SceneComponent component = _frameComponents[i];
                if (component.IsRunning)
                {
                    component.RunUpdate();
                }
            }

            Routines.RunAfterUpdate();
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            for (int i = 0; i < _frameComponents.Count; i++)
            {
                SceneComponent component = _frameComponents[i];
                if (component.IsRunning)
                {
                    component.RunLateUpdate();
                }
            }

            _frameComponents.Clear();
            Routines.RunEndOfFrame();
            RunQueuedDestruction();
        }
        finally
        {
            _frameComponents.Clear();
            SynchronizationContext.SetSynchronizationContext(previous);
            _inFrame = false;
        }
    }

    /// <summary>
    /// Asks the loop to stop after the current frame. The first call tells every woken component
    /// (<c>OnQuitting</c>), raises <see cref="Quitting"/> and saves the preferences when they were used.
    /// </summary>
    public void Quit()
    {
        QuitRequested = true;
        if (_quitNotified)
        {
            return;
        }

        _quitNotified = true;
        ForEachComponent(static component => component.NotifyQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }

        _preferences?.Save();
    }

    /// <summary>Pauses or resumes the application; on a change, tells every woken component (<c>OnPauseChanged</c>) and raises <see cref="PauseChanged"/>.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        ForEachComponent(paused ? static component => component.NotifyPause(true) : static component => component.NotifyPause(false));
        try
        {
            PauseChanged?.Invoke(paused);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Clones <paramref name="template"/> as a new root of the active scene (see <see cref="SceneObject.Instantiate(Template, Scene)"/>).</summary>
    public SceneObject Instantiate(Template template) => SceneObject.Instantiate(template, Scenes.ActiveScene);

    /// <summary>Clones <paramref name="template"/> as a new root of the active scene at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        SceneObject.Instantiate(template, position, rotation, Scenes.ActiveScene);

    /// <summary>Clones the template registered as <paramref name="templateName"/> into the active scene.</summary>
    public SceneObject Instantiate(string templateName) => Instantiate(Templates.Get(templateName));

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    private void RunQueuedDestruction()
    {
        // Destroy hooks may queue more destruction; run those too, within a bound, and leave the rest for next frame.
        for (int pass = 0; pass < MaxDestroyPasses && _destroyQueue.Count > 0; pass++)
        {
            int count = _destroyQueue.Count;
            for (int i = 0; i < count; i++)
            {
                switch (_destroyQueue[i])
                {
                    case SceneObject sceneObject:
                        sceneObject.DestroyQueued = false;
                        SceneObject.DestroyImmediate(sceneObject);
                        break;
                    case SceneComponent component:
                        component.DestroyQueued = false;
                        SceneObject.DestroyImmediate(component);
                        break;
                }
            }

            _destroyQueue.RemoveRange(0, count);
        }
    }

    private void CollectRunningComponents()
    {
        _frameComponents.Clear();
        IReadOnlyList<Scene> scenes = Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            List<SceneObject> roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
            {
                CollectRunning(roots[r]);
            }
        }
    }

    private void CollectRunning(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return;
        }

        List<SceneComponent> components = sceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].IsRunning)
            {
                _frameComponents.Add(components[i]);
            }
        }

        List<SceneObject> children = sceneObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectRunning(children[i]);
        }
    }

    private void ForEachComponent(Action<SceneComponent> action)
    {
        var all = new List<SceneComponent>();
        IReadOnlyList<Scene> scenes = Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            List<SceneObject> roots = scenes[s].RootList;
            for (int r = 0; r < roots.Count; r++)
            {
                roots[r].GetComponentsInChildren(true, all);
            }
        }

        for (int i = 0; i < all.Count; i++)
        {
            action(all[i]);
        }
    }
}
