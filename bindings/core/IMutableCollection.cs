namespace Wirelace;

/// <summary>
/// A collection whose items can be inserted and removed. Neither notifies: the caller calls <see cref="Notify"/> once
/// when done, which also frees the records removed since the last notice.
/// </summary>
public interface IMutableCollection : ICollection
{
    /// <summary>Inserts <paramref name="count"/> new items made from the item prototype at <paramref name="index"/> (0..Length).</summary>
    void Insert(int index, int count);

    /// <summary>Removes <paramref name="count"/> items from <paramref name="index"/>; their records live until the next <see cref="Notify"/>.</summary>
    void Remove(int index, int count);

    /// <summary>Notifies the subscribers once, then frees the removed records.</summary>
    void Notify();
}
