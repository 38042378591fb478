using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// Shows a bound collection as item instances. Enabling subscribes to the collection and applies it; each notice
/// applies it again (resolved anew, possibly none). Disabling ends the subscription and leaves the instances as they
/// are. An unbound collection at enable does nothing.
/// </summary>
public abstract class CollectionApplicator : SceneComponent, ISubscriber
{
    private readonly DisposableCollection _lifetime = new(1);

    [Authored]
    private CollectionBinding? _source;

    /// <summary>The subscriptions held while enabled.</summary>
    public ILifetime Lifetime => _lifetime;

    /// <summary>The authored collection.</summary>
    public CollectionBinding? Source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>The schema of one item of the bound collection.</summary>
    public ISchema? Schema => _source?.Schema;

    /// <summary>A collection notice: apply it again.</summary>
    public virtual void OnChanged() => Apply(_source?.BoundCollection);

    /// <summary>Runs once per enable, after the collection subscription and before the first apply.</summary>
    protected virtual void OnBound()
    {
    }

    /// <summary>Brings the instances in line with <paramref name="collection"/> (none releases them).</summary>
    protected abstract void Apply(ICollection? collection);

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        ICollection? collection = _source?.BoundCollection;
        if (collection is null)
        {
            return;
        }

        _lifetime.Retain(collection, this);
        OnBound();
        Apply(collection);
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _lifetime.Release();
}
