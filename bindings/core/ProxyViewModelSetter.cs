using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// The view model on a window's widget, to which all the widget's bindings point: forwards to the window's own copy of
/// its view-model asset, assigned at run time. Until then (or once that copy is destroyed) it answers null for the
/// schema, every lookup and the lock.
/// </summary>
public sealed class ProxyViewModelSetter : ViewModelBase, ILockableViewModel
{
    private PersistentViewModel? _persistentViewModel;

    /// <summary>The asset copy forwarded to; set by the window right after it makes the widget object.</summary>
    [NotAuthored]
    public PersistentViewModel? PersistentViewModel
    {
        get => _persistentViewModel;
        set => _persistentViewModel = value;
    }

    /// <inheritdoc />
    public override ISchema? Schema => Asset?.Schema;

    private PersistentViewModel? Asset => SceneObject.IsMissing(_persistentViewModel) ? null : _persistentViewModel;

    /// <inheritdoc />
    public override IReactive? LookupProperty(ref PropertyKey key) => Asset?.LookupProperty(ref key);

    /// <inheritdoc />
    public IDisposable? Lock() => Asset?.Lock();
}
