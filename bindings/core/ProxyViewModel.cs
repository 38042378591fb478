using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// A view model that forwards to a view-model asset chosen when the scene is authored; without an asset (none, or a
/// destroyed one) it answers null for the schema, every lookup and the lock.
/// </summary>
public sealed class ProxyViewModel : ViewModelBase, ILockableViewModel
{
    [Authored]
    private PersistentViewModel? _persistentViewModel;

    /// <summary>The asset forwarded to.</summary>
    public PersistentViewModel? PersistentViewModel => _persistentViewModel;

    /// <inheritdoc />
    public override ISchema? Schema => Asset?.Schema;

    private PersistentViewModel? Asset => SceneObject.IsMissing(_persistentViewModel) ? null : _persistentViewModel;

    /// <inheritdoc />
    public override IReactive? LookupProperty(ref PropertyKey key) => Asset?.LookupProperty(ref key);

    /// <inheritdoc />
    public IDisposable? Lock() => Asset?.Lock();

    /// <summary>Sets the asset as authoring does (scene data, template building).</summary>
    internal void SetAsset(PersistentViewModel? asset) => _persistentViewModel = asset;
}
