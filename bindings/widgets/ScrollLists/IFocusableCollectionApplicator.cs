namespace Wirelace;

/// <summary>A collection applicator that can scroll an item into view.</summary>
public interface IFocusableCollectionApplicator
{
    /// <summary>Scrolls so that item <paramref name="index"/> starts at <paramref name="alignment"/> (0 start … 1 end) of the free space.</summary>
    void FocusAtIndex(int index, float alignment);
}
