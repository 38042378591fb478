namespace Tolvane.Simulation;

/// <summary>
/// Opens a replicated table in <see cref="ReplicatedTables"/>: its wire position (0, 1, 2, ... in declaration order), its
/// component and kind, and a few words on what it carries. The <see cref="ReplicatedFieldAttribute"/>s after it are its
/// fields. Read only by the build-time generator.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
#pragma warning disable CS9113 // the arguments are read from the source by the generator, not at run time
internal sealed class ReplicatedTableAttribute(int wirePosition, Type component, TableKind kind, string summary) : Attribute
#pragma warning restore CS9113
{
    /// <summary>Only the rows of instances the receiving client owns travel.</summary>
    public bool OwnedRowsOnly { get; set; }
}
