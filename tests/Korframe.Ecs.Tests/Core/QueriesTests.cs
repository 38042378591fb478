/*
 * Tests Queries.Intersect and Queries.Subtract, which combine sorted entity arrays. Both write
 * their result to the front of the first array and return how many keys remain there. Each array
 * comes with its own count, because it may be longer than its valid part. Keys builds such arrays
 * from plain ids and Ids reads the result back; the inputs here are ascending in unsigned order
 * and free of duplicates.
 */
namespace Korframe.Ecs.Tests.Core;

public class QueriesTests
{
    /// <summary>
    /// Lowest id with the top bit set. Read as signed it would sort before 1, so cases with it
    /// expose a signed comparison.
    /// </summary>
    private const uint High = 0x8000_0000u;

    [Theory]
    [InlineData(new uint[] { 1, 2, 3, 5 }, new uint[] { 2, 3, 4, 5 }, new uint[] { 2, 3, 5 })]
    [InlineData(new uint[] { }, new uint[] { 1 }, new uint[] { })]
    [InlineData(new uint[] { 1 }, new uint[] { }, new uint[] { })]
    [InlineData(new uint[] { 1, 3, 5 }, new uint[] { 2, 4, 6 }, new uint[] { })]
    [InlineData(new uint[] { 1, High, High + 1 }, new uint[] { 2, High + 1 }, new uint[] { High + 1 })] // unsigned order
    [InlineData(new uint[] { 7 }, new uint[] { 1, 2, 3, 4, 5, 6, 7 }, new uint[] { 7 })]
    public void Intersect_TwoArrays(uint[] a, uint[] b, uint[] expected)
    {
        Entity[] keys = Keys(a);
        int count = Queries.Intersect(keys, a.Length, Keys(b), b.Length);
        Assert.Equal(expected, Ids(keys, count));
    }

    [Theory]
    [InlineData(new uint[] { 1, 2, 3, 5 }, new uint[] { 3 }, new uint[] { 1, 2, 5 })]
    [InlineData(new uint[] { 1, 2, 3 }, new uint[] { }, new uint[] { 1, 2, 3 })]
    [InlineData(new uint[] { }, new uint[] { 1, 2 }, new uint[] { })]
    [InlineData(new uint[] { 1, 2, 3 }, new uint[] { 0, 1, 2, 3, 4 }, new uint[] { })]
    [InlineData(new uint[] { 2, 4, 6, 8 }, new uint[] { 1, 4, 5, 8, 9 }, new uint[] { 2, 6 })]
    [InlineData(new uint[] { 5, 6, 7 }, new uint[] { 1, 2 }, new uint[] { 5, 6, 7 })] // the rest stays once keys1 runs out
    [InlineData(new uint[] { 1, High, uint.MaxValue }, new uint[] { High }, new uint[] { 1, uint.MaxValue })]
    public void Subtract_RemovesEveryIdOfTheSecondArray(uint[] a, uint[] b, uint[] expected)
    {
        Entity[] keys = Keys(a);
        // For { 2, 4, 6, 8 } minus { 1, 4, 5, 8, 9 }, 4 and 8 go, 2 and 6 close up at the front
        // and the count is 2. Ids found just in the second array are passed over.
        int count = Queries.Subtract(keys, a.Length, Keys(b), b.Length);
        Assert.Equal(expected, Ids(keys, count));
    }

    /// <summary>All intersection widths against a set model, over random sorted arrays with spare capacity.</summary>
    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    public void Intersect_AgreesWithASetModel(int ways, int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 200; round++)
        {
            var sets = new uint[ways][];
            for (int s = 0; s < ways; s++)
            {
                // Drawn per set, so the rounds mix nearly empty sets with nearly full ones.
                int density = random.Next(1, 100);
                // Ids are multiples of 37 up to 2,183, about half of them with the top bit added.
                // Each set draws that bit anew, so i = 2 may be 74 in one set and High + 74 in
                // another, which is no match.
                sets[s] = Enumerable.Range(0, 60).Select(i => (uint)i * 37u + (random.Next(2) == 0 ? High : 0u))
                    .Where(_ => random.Next(100) < density).Distinct().Order().ToArray();
            }

            IEnumerable<uint> expected = sets[0];
            // LINQ runs this only at the assert below. That works because Keys copies the ids, so
            // the in-place Intersect leaves the sets unchanged.
            for (int s = 1; s < ways; s++) expected = expected.Intersect(sets[s]);

            Entity[] keys = Keys(sets[0], spare: 8);
            int count = ways switch
            {
                2 => Queries.Intersect(keys, sets[0].Length, Keys(sets[1], 3), sets[1].Length),
                3 => Queries.Intersect(keys, sets[0].Length, Keys(sets[1], 3), sets[1].Length, Keys(sets[2], 1), sets[2].Length),
                _ => Queries.Intersect(
                    keys, sets[0].Length, Keys(sets[1], 3), sets[1].Length, Keys(sets[2], 1), sets[2].Length, Keys(sets[3]), sets[3].Length),
            };

            Assert.Equal(expected.Order().ToArray(), Ids(keys, count));
        }
    }

    private static Entity[] Keys(uint[] ids, int spare = 0)
    {
        // Spare slots repeat the first id, or 1 for an empty set, so reading past the count meets
        // a plausible key instead of an obvious zero.
        var keys = new Entity[ids.Length + spare];
        for (int i = 0; i < ids.Length; i++) keys[i] = new Entity(ids[i]);
        // Spare entries past the count must never be read as rows.
        for (int i = ids.Length; i < keys.Length; i++) keys[i] = new Entity(ids.Length > 0 ? ids[0] : 1);
        return keys;
    }

    private static uint[] Ids(Entity[] keys, int count) => keys.Take(count).Select(e => e.Id).ToArray();
}
