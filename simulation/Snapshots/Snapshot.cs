using System.Numerics;
using Korframe.Net;

namespace Tolvane.Simulation;

// Column layout: for each replicated table, in the order of ReplicatedTables (which is also the order on the wire), a
// row count <Table>Count, the row entities <Table>Ids (ascending, authority numbering) and one array per carried field
// <Table><Field>Data, all made at build time from that declaration (Snapshot.Columns.g.cs). Entry j of every array of a table belongs to the same row; only the first Count entries
// carry meaning. Arrays are capacity arrays: missing until first needed, then grown to multiples of 32, never shrunk.

/// <summary>
/// One tick of the replicated state of a match: the scene-object instances and the replicated tables as parallel
/// arrays. Made by <see cref="SnapshotFactory"/>; lives in a history slot of the match loop, which re-stamps and
/// overwrites it in place. Main thread only.
/// </summary>
#pragma warning disable CA1051, CA1819 // columns are public arrays by design: the world and the serializer fill them in place
public sealed partial class Snapshot : SnapshotBase, IDisposable
{
    /// <summary>The highest number of the shared string table when this snapshot was last written or read.</summary>
    public uint LastStringIndex;

    /// <summary>Number of scene-object instances.</summary>
    public int InstanceCount;

    /// <summary>Entity id of each instance, ascending, as the authority numbers them.</summary>
    public uint[]? InstanceIds;

    /// <summary>Archetype (object template) name of each instance.</summary>
    public string[]? InstanceTypes;

    /// <summary>Owning client (its user entity id, 0 for none) of each instance; filled on the authority only.</summary>
    public uint[]? InstanceOwners;

    /// <summary>Makes an empty snapshot (tick −1, every count 0, no arrays) over the factory's shared string table.</summary>
    public Snapshot(StringIntMap stringMap)
    {
        ArgumentNullException.ThrowIfNull(stringMap);
        StringMap = stringMap;
    }

    /// <summary>The string table shared by every snapshot of the same factory.</summary>
    public StringIntMap StringMap { get; }

    /// <summary>Always true: a client always takes the authority's state and re-simulates from it.</summary>
    public override bool PredictionMissed(SnapshotBase last) => true;

    /// <summary>Does nothing: the snapshot holds no unmanaged resources and its arrays stay with it.</summary>
    public void Dispose()
    {
    }
}
#pragma warning restore CA1051, CA1819
