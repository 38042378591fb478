/*
 * Fills a ring of eight snapshots from a generated match, then encodes seven deltas and one full
 * snapshot into one reused buffer, with or without a batch around them. A first pass runs before
 * the allocation window opens; the 200 passes after it must allocate nothing.
 */
using Korframe.Net;
using Tolvane.Bench.Replication;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// The test class joins this collection by name; without the flag it could run in parallel with
/// other collections.
/// </summary>
[CollectionDefinition(nameof(EncodeAllocationTests), DisableParallelization = true)]
public sealed class EncodeAllocationCollection
{
}

/// <summary>
/// Steady-state snapshot encoding allocates nothing: the index arrays come from the shared pools, which other test
/// classes would contend for, so this runs alone.
/// </summary>
[Collection(nameof(EncodeAllocationTests))]
public sealed class EncodeAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullAndDeltaEncoding_AllocateNothing_OnceTheStringsAreKnown(bool inBatches)
    {
        var generator = new MatchSnapshotGenerator(8);
        var factory = new SnapshotFactory();
        var history = new Snapshot[8];
        for (int i = 0; i < history.Length; i++)
        {
            history[i] = factory.MakeState();
        }

        for (int tick = 1; tick <= 80; tick++)
        {
            generator.Step();
            // The slot is the tick modulo 8, so after 80 ticks the ring holds ticks 73 to 80, with
            // the newest in slot 0.
            generator.Fill(history[tick % history.Length]);
        }

        var serializer = new MessageSerializer();
        var packer = new BitPacker();
        var buffer = new byte[MessageSerializer.Capacity];
        uint client = generator.UserOf(2);
        void EncodeAll()
        {
            if (inBatches)
            {
                serializer.BeginSnapshotBatch();
            }

            // Baselines run from tick 79 (slot 7) back to tick 73 (slot 1).
            for (int back = 1; back < history.Length; back++)
            {
                packer.Reset(buffer, 0, buffer.Length);
                serializer.WriteSnapshotDelta(history[(80 - back) % history.Length], history[0], packer, client);
            }

            packer.Reset(buffer, 0, buffer.Length);
            serializer.WriteSnapshot(history[0], packer, client);
            if (inBatches)
            {
                serializer.EndSnapshotBatch();
            }
        }

        // This pass takes the one-time costs, such as first use of strings and pooled arrays.
        EncodeAll();
        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 200; i++)
        {
            EncodeAll();
        }

        Assert.Equal(0, allocations.Allocated);
    }
}
