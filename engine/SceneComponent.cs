namespace Tolvane.Engine;

/// <summary>
/// Behaviour or data attached to a <see cref="SceneObject"/>. Components are made only
/// through <see cref="SceneObject.AddComponent{T}"/>, by cloning (<see cref="SceneObject.Instantiate(Template, Scene)"/>)
/// or by a scene file; every component type needs a parameterless constructor.
/// </summary>
/// <remarks>
/// <para>Life cycle, all on the main thread:</para>
/// <list type="bullet">
/// <item><see cref="OnWake"/> once, when the component first belongs to an object in a scene: at once for
/// <c>AddComponent</c> on a scene object; for a cloned or loaded tree, after every object and component of
/// the tree exists and before the instantiating call (or the load) completes. Wake runs whether or not the
/// object is active. Components of objects outside any scene (template contents) never wake.</item>
/// <item><see cref="OnEnabled"/> after wake when the component is <see cref="Enabled"/> and its object is active in
/// the hierarchy, and again on every later re-enable; <see cref="OnDisabled"/> on each transition back.</item>
/// <item><see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> once per frame while enabled and active.</item>
/// <item><see cref="OnDestroyed"/> once, when the component or its object is destroyed or its scene unloads
/// (preceded by <see cref="OnDisabled"/> when it was enabled).</item>
/// </list>
/// <para>Authored fields (public instance fields, public read-write properties and non-public fields marked
/// <see cref="AuthoredAttribute"/>, minus those marked <see cref="NotAuthoredAttribute"/>) are what clones copy and
/// what scene files set. Every other field is runtime state: a clone starts it fresh from the constructor.</para>
/// <para>An exception escaping a hook is logged with <see cref="Log.Exception"/>; the frame goes on.</para>
/// </remarks>
public abstract partial class SceneComponent
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>Notes whether the type has a per-frame hook of its own, so the frame walk can pass over it when not.</summary>
    protected SceneComponent()
    {
        HasFrameHooks = FrameHooks.Of(GetType());
    }

    /// <summary>The object this component is attached to. Throws once the component was made outside an object.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime of the object's scene; null for template contents.</summary>
    public EngineRuntime? Runtime => _sceneObject?.Scene?.Runtime;

    /// <summary>Whether the component wants to run. Setting it raises enable/disable when the running state changes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshRunning();
        }
    }

    /// <summary>True while the component is enabled, woken, alive and its object active in the hierarchy of a scene.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    /// <summary>False once the component (or its object) has been destroyed; a destroyed component tests as missing.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True once destruction has run for this component.</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsWoken { get; private set; }

    internal bool IsRunning { get; private set; }

    /// <summary>True when the type overrides <see cref="OnUpdate"/> or <see cref="OnLateUpdate"/>; only those are called each frame.</summary>
    internal bool HasFrameHooks { get; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Runs once when the component first belongs to a scene (see the type's remarks).</summary>
    protected virtual void OnWake()
    {
    }

    /// <summary>Runs when the component starts running: after wake and on every re-enable.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs once per frame while the component runs, in scene and hierarchy order.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Runs once per frame after every <see cref="OnUpdate"/> of the frame.</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the component stops running (disabled, object deactivated, or before destruction).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component is destroyed; the component still tests as alive inside.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Runs when the application is paused or resumed, for every woken component of every scene.</summary>
    protected virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>Runs once when the application is about to quit, for every woken component of every scene.</summary>
    protected virtual void OnQuitting()
    {
    }

    /// <summary>
    /// Copies the authored fields of <paramref name="source"/> (same run-time type) into this fresh clone.
    /// The default copies every authored member; references to objects, transforms and components inside the
    /// cloned tree are mapped to their clones through <paramref name="map"/>, arrays and lists are copied into new
    /// containers, and everything else is copied by reference. Override to copy differently; call the base to
    /// keep the default for the rest.
    /// </summary>
    protected internal virtual void CopyFrom(SceneComponent source, CloneMap map) => AuthoredMembers.CopyAll(source, this, map);

    /// <summary>
    /// True when <see cref="ResetForReuse"/> brings every runtime field of this type (and of its bases below
    /// <see cref="SceneComponent"/>) back to what the constructor leaves, so that a destroyed instance can serve again
    /// as a fresh clone (<see cref="SceneObject.DestroyForReuse"/>). False unless a type says so.
    /// </summary>
    protected internal virtual bool IsReusable => false;

    /// <summary>
    /// Resets the runtime fields of a destroyed instance to what the constructor leaves (authored fields are copied
    /// again afterwards), reusing rather than replacing what the constructor made. Runs on a detached tree, with no
    /// hook before or after. Empty in the base; a type that overrides <see cref="IsReusable"/> overrides this too.
    /// </summary>
    protected internal virtual void ResetForReuse()
    {
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    // A destroyed component of a tree being revived: alive, not woken, not running, enabled as its original is.
    internal void ReviveAs(SceneComponent original)
    {
        IsDestroyed = false;
        IsWoken = false;
        IsRunning = false;
        DestroyQueued = false;
        _enabled = original._enabled;
        ResetForReuse();
    }

    internal void Wake()
    {
        if (IsWoken || IsDestroyed)
        {
            return;
        }

        IsWoken = true;
        try
        {
            OnWake();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void RefreshRunning()
    {
        SceneObject? owner = _sceneObject;
        bool shouldRun = IsWoken && !IsDestroyed && _enabled && owner is not null && owner.Scene is not null && owner.ActiveInHierarchy;
        if (shouldRun == IsRunning)
        {
            return;
        }

        IsRunning = shouldRun;
        try
        {
            if (shouldRun)
            {
                OnEnabled();
            }
            else
            {
                OnDisabled();
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Stops the component (disable hook when it ran); the first half of destruction.</summary>
    internal void StopForDestroy()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        try
        {
            OnDisabled();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Runs the destroy hook (only for woken components) and marks the component destroyed.</summary>
    internal void FinishDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (IsWoken)
        {
            try
            {
                OnDestroyed();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        IsDestroyed = true;
        IsRunning = false;
    }

    internal void RunUpdate()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            OnLateUpdate();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void NotifyPause(bool paused)
    {
        if (!IsWoken || IsDestroyed)
        {
            return;
        }

        try
        {
            OnPauseChanged(paused);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    internal void NotifyQuit()
    {
        if (!IsWoken || IsDestroyed)
        {
            return;
        }

        try
        {
            OnQuitting();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
