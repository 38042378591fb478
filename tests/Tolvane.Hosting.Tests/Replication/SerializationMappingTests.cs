/*
 * Checks the index bookkeeping behind snapshot headers: matching sorted id lists, growing arrays,
 * and writing and reading entity and table headers. A mapping starts as default, takes the entity
 * ids through SetEntityList, then row ids or owners where a test needs them, and is disposed after
 * its header calls. Expected headers are spelled out as bit text, so a changed field order or
 * width fails here even when writer and reader still agree with each other.
 */
using Korframe.Ecs;
using Korframe.Net;
using Korframe.Net.Pools;
using Tolvane.Hosting.Replication;

namespace Tolvane.Hosting.Tests.Replication;

public sealed class SerializationMappingTests
{
    /// <summary>
    /// Pool handed to SetEntityList; xUnit builds a new class instance per case, so no case sees
    /// arrays used by another.
    /// </summary>
    private readonly ArrayPoolWrapper<int> _ints = new();
    private readonly ArrayPoolWrapper<uint> _uints = new();

    /// <summary>
    /// Each result entry is the index in the second list of the id at that place in the first, or
    /// -1, and the return value counts the hits. In the first case 3 is absent (-1), 5 sits at 1
    /// and 9 at 2, so 2 are found.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 3, 5, 9 }, new uint[] { 1, 5, 9, 12 }, new[] { -1, 1, 2 }, 2)]
    [InlineData(new uint[] { 1, 2 }, new uint[0], new[] { -1, -1 }, 0)]
    [InlineData(new uint[] { 7 }, new uint[] { 7 }, new[] { 0 }, 1)]
    [InlineData(new uint[] { 1, 20, 30 }, new uint[] { 2, 3, 4 }, new[] { -1, -1, -1 }, 0)]
    public void ComputeMapping_FindsEachIdInTheOtherSortedList(uint[] from, uint[] to, int[] expected, int found)
    {
        var result = new int[from.Length];

        Assert.Equal(found, SerializationMapping.ComputeMapping(result, from, from.Length, to, to.Length));
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Positions refer to the first list: of 2, 4, 6 the ids 2 and 6 are shared, giving 0 and 2.
    /// Only the returned number of entries counts, hence the slice before comparing.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 2, 4, 6 }, new uint[] { 1, 2, 3, 6 }, new[] { 0, 2 })]
    [InlineData(new uint[] { 2, 4, 6 }, new uint[0], new int[0])]
    [InlineData(new uint[] { 1, 2, 3 }, new uint[] { 1, 2, 3 }, new[] { 0, 1, 2 })]
    public void Intersect_ListsThePositionsWhoseIdIsInBoth(uint[] from, uint[] to, int[] expected)
    {
        var result = new int[from.Length];
        Entity[] a = Array.ConvertAll(from, id => new Entity(id));
        Entity[] b = Array.ConvertAll(to, id => new Entity(id));

        int found = SerializationMapping.Intersect(result, a, a.Length, b, b.Length);

        Assert.Equal(expected, result[..found]);
    }

    /// <summary>
    /// An initial of -1 stands for a null array. Growth rounds the wanted size up to a multiple of
    /// 32 (41 gives 64, 33 gives 64), size 0 turns null into an empty array, and an array already
    /// long enough is neither shrunk nor replaced.
    /// </summary>
    [Theory]
    [InlineData(40, 41, 64, false)]
    [InlineData(40, 40, 40, true)]
    [InlineData(40, 10, 40, true)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(-1, 1, 32, false)]
    [InlineData(-1, 32, 32, false)]
    [InlineData(-1, 33, 64, false)]
    public void ArrayResize_GrowsToMultiplesOf32_AndKeepsALongEnoughArray(int initial, int size, int length, bool kept)
    {
        int[]? array = initial < 0 ? null : Enumerable.Range(1, initial).ToArray();
        int[]? before = array;

        SerializationMapping.ArrayResize(ref array, size);

        Assert.Equal(length, array!.Length);
        Assert.Equal(kept, ReferenceEquals(before, array));
        if (kept)
        {
            Assert.Equal(Enumerable.Range(1, initial), array);
        }
    }

    /// <summary>
    /// Layout: a removed flag with a 16-bit count, an added flag with a 16-bit count, then the
    /// removed baseline indexes, 16 bits each. In the first case baseline ids 3 and 7 are gone
    /// (indexes 1 and 3) and id 2 is new, so its position 1 comes back in Updated and is not
    /// written here.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1, 2, 5 }, new uint[] { 1, 3, 5, 7 }, "1 0000000000000010 1 0000000000000001 0000000000000001 0000000000000011", new[] { 1 })]
    [InlineData(new uint[] { 1, 2, 3 }, new uint[] { 1, 2, 3 }, "0 0", new int[0])]
    [InlineData(new uint[0], new uint[] { 4 }, "1 0000000000000001 0 0000000000000000", new int[0])]
    [InlineData(new uint[] { 4, 9 }, new uint[0], "0 1 0000000000000010", new[] { 0, 1 })]
    public void WriteEntityHeader_ListsRemovedBaselineIndexes_AndReturnsAddedPositions(uint[] current, uint[] baseline, string bits, int[] added)
    {
        var mapping = default(SerializationMapping);
        int count = 0;
        int[] positions = Array.Empty<int>();
        string written = BitText.Capture(p =>
        {
            mapping.SetEntityList(current.Length, baseline.Length, current, _ints);
            count = mapping.WriteEntityHeader(p, baseline, baseline.Length);
            // The range makes a copy, so the positions can still be compared after Dispose.
            positions = mapping.Updated[..count];
        });
        mapping.Dispose();

        Assert.Equal(bits.Replace(" ", string.Empty, StringComparison.Ordinal), written);
        Assert.Equal(added, positions);
    }

    /// <summary>
    /// With no rows on either side, null row lists are accepted and WriteHeader returns false after
    /// the single bit, although the entity list itself is not empty.
    /// </summary>
    [Fact]
    public void WriteHeader_OfAnEmptyTableAgainstAnEmptyBaseline_IsOneZeroBit()
    {
        var mapping = default(SerializationMapping);
        uint[] entities = { 1, 2 };
        string bits = BitText.Capture(p =>
        {
            mapping.SetEntityList(2, 2, entities, _ints);
            mapping.SetComponentLists(null, 0, null, 0);
            Assert.False(mapping.WriteHeader(p, 0));
        });
        mapping.Dispose();

        Assert.Equal("0", bits);
    }

    /// <summary>
    /// Bits in order: something follows, a count follows, 2 rows in 32 bits, 1 listed row in 16
    /// bits, then its place. Updated holds row index 1, but what travels is 2, the position of
    /// entity 30 in the entity list.
    /// </summary>
    [Fact]
    public void WriteHeader_SendsTheCountOnlyWhenRowsAreNewToTheBaseline()
    {
        uint[] entities = { 10, 20, 30 };
        var mapping = default(SerializationMapping);
        string bits = BitText.Capture(p =>
        {
            mapping.SetEntityList(3, 3, entities, _ints);
            mapping.SetComponentLists(new uint[] { 10, 30 }, 2, new uint[] { 10 }, 1);
            mapping.Updated[0] = 1; // row of entity 30, new to the baseline
            Assert.True(mapping.WriteHeader(p, 1));
        });
        mapping.Dispose();

        Assert.Equal("1" + "1" + BitText.Num(2, 32) + BitText.Num(1, 16) + BitText.Num(2, 16), bits);
    }

    /// <summary>
    /// No count is sent, so the three baseline rows set the size, and the null id array grows to
    /// 32. Position 2 lists entity 30, whose row gets -1 because its values come from the message;
    /// rows 10 and 40 point at baseline rows 0 and 2.
    /// </summary>
    [Fact]
    public void ReadHeader_WithoutCount_SizesForTheBaselineRows_AndMapsUnlistedRowsToTheBaseline()
    {
        uint[] entities = { 10, 20, 30, 40 };
        uint[] baselineRows = { 10, 30, 40 };
        BitUnpacker reader = BitText.Reader("1 0" + BitText.Num(1, 16) + BitText.Num(2, 16));
        var mapping = default(SerializationMapping);
        mapping.SetEntityList(4, 4, entities, _ints);
        uint[]? ids = null;

        int rows = mapping.ReadHeader(reader, ref ids, baselineRows, 3);

        Assert.Equal(3, rows);
        Assert.Equal(new uint[] { 10, 30, 40 }, ids![..3]);
        Assert.Equal(32, ids.Length);
        Assert.Equal(new[] { 0, -1, 2 }, mapping.Indexes[..3]);
        mapping.Dispose();
    }

    [Fact]
    public void ReadHeader_GrowsPastTheCount_WhenBaselineRowsOutnumberIt()
    {
        // Baseline rows of 1 and 2; the authority dropped 2's row and added 3's, so it counts 2 rows, yet the
        // reader rebuilds 1 and 2 from the baseline plus the listed 3.
        uint[] entities = Enumerable.Range(1, 40).Select(i => (uint)i).ToArray();
        BitUnpacker reader = BitText.Reader("1 1" + BitText.Num(2, 32) + BitText.Num(1, 16) + BitText.Num(2, 16));
        var mapping = default(SerializationMapping);
        mapping.SetEntityList(40, 40, entities, _ints);
        // Exactly as long as the sent count of 2, so the third row fits only if ReadHeader grows
        // the array while rebuilding.
        uint[]? ids = new uint[2];

        int rows = mapping.ReadHeader(reader, ref ids, new uint[] { 1, 2 }, 2);

        Assert.Equal(3, rows);
        Assert.True(ids!.Length >= 3);
        Assert.Equal(new uint[] { 1, 2, 3 }, ids[..3]);
        mapping.Dispose();
    }

    [Theory]
    [InlineData("1 1 00000000000000000000000000000101 0000000000000000")] // count 5 over 4 instances
    [InlineData("1 0 0000000000000010 0000000000000010 0000000000000001")] // positions descend
    [InlineData("1 0 0000000000000010 0000000000000001 0000000000000001")] // a position twice
    [InlineData("1 0 0000000000000001 0000000000000100")] // position 4 of 4 instances
    [InlineData("1 0 0000000000000101")] // more positions than instances
    [InlineData("1 0 0000000000000011 0000000000000000")] // positions missing from the message
    [InlineData("1")] // cut inside the header
    public void ReadHeader_RejectsMalformedHeaders_WithABitStreamError(string bits)
    {
        uint[] entities = { 1, 2, 3, 4 };
        var mapping = default(SerializationMapping);
        mapping.SetEntityList(4, 4, entities, _ints);
        BitUnpacker reader = BitText.Reader(bits);
        uint[]? ids = null;
        try
        {
            // The lambda captures the mapping variable itself, so the Dispose below acts on the
            // same struct that ReadHeader was working on.
            Assert.Throws<BitStreamException>(() =>
            {
                uint[]? local = ids;
                mapping.ReadHeader(reader, ref local, new uint[] { 1, 2 }, 2);
            });
        }
        finally
        {
            mapping.Dispose();
        }
    }

    [Fact]
    public void GenOwnedEntityList_SplitsByOwnerInOrder()
    {
        uint[] entities = { 3, 4, 8, 9 };
        var mapping = default(SerializationMapping);
        mapping.SetEntityList(4, 4, entities, _ints);
        // Owners run parallel to the entities: 3 and 8 belong to 5, while 4 (owner 7) and 9 (owner
        // 0) count as not owned.
        mapping.GenOwnedEntityList(new uint[] { 5, 7, 5, 0 }, 5, _uints);

        Assert.Equal(2, mapping.NumOwnedEntities);
        Assert.Equal(2, mapping.NumNonOwnedEntities);
        Assert.Equal(new uint[] { 3, 8 }, mapping.OwnedEntities[..2]);

        int listed = mapping.SetComponentListsOwnedNoDelta(new uint[] { 4, 8 }, 2);
        Assert.Equal(1, listed);
        // Of rows 4 and 8 only 8 is owned. The entry is its row index 1, not its entity position
        // 2.
        Assert.Equal(1, mapping.Updated[0]);
        mapping.Dispose();
    }
}
