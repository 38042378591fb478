using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// An item prototype: makes item instances, and tells the bindings inside it what an item offers through the item schema
/// of the collection applicator above it.
/// </summary>
public abstract class SubViewModelFactoryBase : ViewModelBase
{
    [ThreadStatic]
    private static List<CollectionApplicator>? t_scratch;

    /// <summary>The item schema of the collection its applicator shows; null under no applicator.</summary>
    public override ISchema? Schema => CollectionApplicator?.Schema;

    /// <summary>
    /// The collection applicator on this object or its parents, nearest first, inactive ones included; null when none.
    /// </summary>
    public CollectionApplicator? CollectionApplicator
    {
        get
        {
            List<CollectionApplicator> scratch = t_scratch ??= new List<CollectionApplicator>();
            for (SceneObject? current = SceneObject; current is not null && scratch.Count == 0; current = current.Parent)
            {
                current.GetComponents(scratch);
            }

            CollectionApplicator? found = scratch.Count > 0 ? scratch[0] : null;
            scratch.Clear();
            return found;
        }
    }

    /// <summary>Nothing: the prototype itself offers no property.</summary>
    public override IReactive? LookupProperty(ref PropertyKey key) => null;

    /// <summary>Makes a new instance under <paramref name="parent"/>. Allocates the instance's tree.</summary>
    public abstract ISubViewModel CreateInstance(Transform parent);
}
