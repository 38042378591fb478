using Tolvane.Engine;

namespace Wirelace;

/// <summary>How a collection applicator's instances are made, reused and ordered.</summary>
public abstract class CollectionView : SceneComponent
{
    /// <summary>An instance showing item <paramref name="index"/> of <paramref name="collection"/>, or null.</summary>
    public abstract ISubViewModel? Retain(ICollection collection, int index);

    /// <summary>Takes an instance back: it shows nothing and waits for reuse.</summary>
    public abstract void Release(ISubViewModel item);

    /// <summary>The instance now shows the item at <paramref name="index"/>.</summary>
    public abstract void UpdateIndex(ISubViewModel item, int index);
}
