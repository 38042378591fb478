namespace Tolvane.Simulation;

/// <summary>
/// Opens a replicated table in <see cref="ReplicatedTables"/>: its wire position (0, 1, 2, ... in declaration order), its
/// component and kind, and a few words on what it carries. The <see cref="ReplicatedFieldAttribute"/>s after it are its
/// fields. Read only by the build-time generator.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
internal sealed class ReplicatedTableAttribute : Attribute
{
    public ReplicatedTableAttribute(int wirePosition, Type component, TableKind kind, string summary)
    {
        WirePosition = wirePosition;
        Component = component;
        Kind = kind;
        Summary = summary;
    }

    public int WirePosition { get; }

    public Type Component { get; }

    public TableKind Kind { get; }

    public string Summary { get; }

    /// <summary>Only the rows of instances the receiving client owns travel.</summary>
    public bool OwnedRowsOnly { get; set; }
}
