namespace Wirelace;

/// <summary>What a record of a <see cref="Table"/> needs of its table: prototypes and item records by index.</summary>
public interface ITableContext
{
    /// <summary>The item prototype <paramref name="schemaIndex"/>.</summary>
    ISchema GetSchema(int schemaIndex);

    /// <summary>The item record in slot <paramref name="dataIndex"/>, or null for a free slot; out-of-range error outside the list.</summary>
    IViewModel? GetData(int dataIndex);

    /// <summary>The slot of <paramref name="node"/> (that very object), or −1.</summary>
    int GetDataIndex(IViewModel node);

    /// <summary>Adds a bound clone of prototype <paramref name="schemaIndex"/>; returns its slot.</summary>
    int AddData(int schemaIndex);

    /// <summary>Adds a bound clone of the record in slot <paramref name="dataIndex"/>; returns its slot.</summary>
    int CloneData(int dataIndex);

    /// <summary>Frees slot <paramref name="dataIndex"/> and destroys its record.</summary>
    void RemoveData(int dataIndex);
}
