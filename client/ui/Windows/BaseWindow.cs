using Tolvane.Engine;

namespace Tolvane.Client.UI;

/// <summary>
/// A window over one object template whose root carries the widget <typeparamref name="T"/>. The template is looked
/// up on the thread pool; the stack polls <see cref="WaitAsyncLoadingComplete"/> each frame on the main thread, and
/// the instance goes under a screen parent of its own inside the windows root. A template that cannot be found, or
/// whose root has no <typeparamref name="T"/>, is logged and leaves the window ready with no widget: it shows
/// nothing, and every other window still loads and shows.
/// </summary>
public abstract class BaseWindow<T> : IWindow, IExtendedWindow
    where T : SceneComponent
{
    private readonly string _windowId;
    private readonly Dictionary<string, Task<Template?>> _resourcesRequests = new(StringComparer.Ordinal);
    private SceneObject? _window;
    private bool _isReady;
    private Task<Template?>? _asyncResult;

    protected BaseWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, string windowId, IReadOnlyList<string> resourceIds)
    {
        ArgumentNullException.ThrowIfNull(prefabsProvider);
        ArgumentNullException.ThrowIfNull(uiRootProvider);
        ArgumentNullException.ThrowIfNull(windowId);
        ArgumentNullException.ThrowIfNull(resourceIds);
        _windowId = windowId;
        Frames = uiRootProvider.Frames;
        ScreenParent = SceneObject.Instantiate(uiRootProvider.WindowParent, uiRootProvider.WindowsRoot);
        ScreenParent.Name = GetType().Name;
        ScreenParent.SetActive(false);
        _asyncResult = prefabsProvider.GetPrefabAsync(windowId);
        for (int i = 0; i < resourceIds.Count; i++)
        {
            _resourcesRequests.TryAdd(resourceIds[i], prefabsProvider.GetPrefabAsync(resourceIds[i]));
        }
    }

    /// <summary>The window's own parent under the windows root; destroyed with the window.</summary>
    public SceneObject ScreenParent { get; }

    /// <summary>The template root's widget; null while loading and when the template was missing.</summary>
    public T? Widget { get; private set; }

    public bool IsShown { get; private set; }

    public int Layer { get; set; }

    public bool IsReady => _isReady;

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The frame numbers of this window's messages.</summary>
    protected IUIFrameSource Frames { get; }

    /// <summary>The extra resources looked up with the window (completed ones only).</summary>
    protected Template? GetResource(string id) =>
        _resourcesRequests.TryGetValue(id, out Task<Template?>? request) && request.IsCompletedSuccessfully ? request.Result : null;

    public void Show()
    {
        OnShow();
        if (!ScreenParent.IsDestroyed)
        {
            Transform windowsRoot = ScreenParent.Transform.Parent ?? ScreenParent.Transform;
            int last = windowsRoot.SceneObject.ChildCount - 1;
            ScreenParent.Transform.SetSiblingIndex(Math.Clamp(Layer, 0, Math.Max(0, last)));
        }
    }

    public void Hide() => OnHide();

    void IWindow.Dispose() => Dispose();

    public void WaitAsyncLoadingComplete()
    {
        if (_isReady || IsDisposed || _asyncResult is not { IsCompleted: true } request)
        {
            return;
        }

        foreach (Task<Template?> resource in _resourcesRequests.Values)
        {
            if (!resource.IsCompleted)
            {
                return;
            }
        }

        Template? template = request.IsCompletedSuccessfully ? request.Result : null;
        if (request.IsFaulted)
        {
            Log.Exception(request.Exception!.GetBaseException());
        }

        if (template is null)
        {
            Log.Error("[" + GetType().Name + "] template \"" + _windowId + "\" is missing; the window stays empty");
        }
        else
        {
            _window = SceneObject.Instantiate(template, ScreenParent.Transform);
            Widget = _window.GetComponent<T>();
            if (Widget is null)
            {
                Log.Error("[" + GetType().Name + "] template \"" + _windowId + "\" has no " + typeof(T).Name + " on its root; the window stays empty");
            }
            else
            {
                OnWidgetInstantiate();
            }
        }

        OnHide();
        _isReady = true;
        _asyncResult = null;
    }

    /// <summary>Hides the window and destroys its screen parent with everything under it.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        OnHide();
        OnWidgetDestroy();
        Widget = null;
        _window = null;
        _asyncResult = null;
        SceneObject.Destroy(ScreenParent);
    }

    protected virtual void OnShow()
    {
        if (!ScreenParent.IsDestroyed)
        {
            ScreenParent.SetActive(true);
        }

        IsShown = true;
    }

    protected virtual void OnHide()
    {
        if (!ScreenParent.IsDestroyed)
        {
            ScreenParent.SetActive(false);
        }

        IsShown = false;
    }

    /// <summary>Runs once the template's instance and its widget exist.</summary>
    protected virtual void OnWidgetInstantiate()
    {
    }

    protected virtual void OnWidgetDestroy()
    {
    }
}
