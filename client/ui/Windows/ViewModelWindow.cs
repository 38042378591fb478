using Tolvane.Engine.Assets;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>
/// A window with its own copy of a view-model asset: the template's bindings resolve against the copy through the
/// widget's <see cref="ProxyViewModelSetter"/>, and the window class looks its properties up as required and keeps
/// every subscription in <see cref="LifeTime"/>. Disposing releases the subscriptions and then destroys the copy, so
/// the copies of disposed windows do not pile up from match to match.
/// </summary>
public abstract class ViewModelWindow<T> : BaseWindow<T>
    where T : Tolvane.Engine.SceneComponent
{
    private readonly PersistentViewModel? _viewModel;
    private readonly DisposableCollection _lifeTime = new();

    protected ViewModelWindow(IPrefabsProvider prefabsProvider, IUiRootProvider uiRootProvider, PersistentViewModel? viewModel, string windowId, IReadOnlyList<string> resourceIds)
        : base(prefabsProvider, uiRootProvider, windowId, resourceIds)
    {
        _viewModel = viewModel;
    }

    /// <summary>The window's own copy (null when the database had none).</summary>
    public PersistentViewModel? ViewModel => _viewModel;

    public ILifetime LifeTime => _lifeTime;

    /// <summary>A required event: a missing one fails the window's construction.</summary>
    protected IEvent RequireEvent(string path) => _viewModel.GetEvent(new NameId(path), required: true)!;

    /// <summary>A required string property: a missing one fails the window's construction.</summary>
    protected IMutableProperty<string> RequireString(string path) => _viewModel.GetString(new NameId(path), required: true)!;

    /// <summary>Sets <paramref name="message"/> whenever the event at <paramref name="path"/> fires.</summary>
    protected UIMessage MessageOn(string path)
    {
        var message = new UIMessage(Frames);
        _lifeTime.Retain(RequireEvent(path), message.Set);
        return message;
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        _lifeTime.Release();
        base.Dispose();
        Asset.Destroy(_viewModel);
    }

    protected override void OnWidgetInstantiate()
    {
        if (Widget!.SceneObject.GetComponent<ProxyViewModelSetter>() is { } proxy)
        {
            proxy.PersistentViewModel = _viewModel;
        }

        OnViewModelSet();
    }

    /// <summary>Runs once the template's bindings see the window's copy.</summary>
    protected virtual void OnViewModelSet()
    {
    }
}
