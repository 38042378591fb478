/*
 * Tests that path texts are interned to stable integer ids, also when several threads do so at
 * once, and that property keys combine such an id with a kind.
 */
namespace Wirelace.Tests.Core;

public sealed class NameIdTests
{
    [Fact]
    public void EqualTexts_GiveEqualIds_AndTheTextFormIsThePath()
    {
        var a = new NameId("lobby-window/player-name");
        var b = new NameId(string.Concat("lobby-window/", "player-name"));
        var c = new NameId("lobby-window/player-Name");

        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.NotEqual(a, c);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("lobby-window/player-name", b.ToString());
        Assert.False(a.IsEmpty);
        Assert.True(new NameId("").IsEmpty);
        // Null and the empty text both count as empty, so callers need no null check.
        Assert.True(new NameId(null).IsEmpty);
        Assert.Equal(NameId.Empty, default);
        Assert.Equal(string.Empty, NameId.Empty.ToString());
    }

    [Fact]
    public void PropertyKeys_AreEqualOnlyWithTheSameKindAndName()
    {
        var id = new NameId("w/x");
        var key = new PropertyKey(id, PropertyType.Integer);

        Assert.Equal(key, new PropertyKey("w/x", PropertyType.Integer));
        Assert.NotEqual(key, new PropertyKey(id, PropertyType.String));
        // Integer contributes the 2, and unchecked lets the product wrap instead of overflowing.
        Assert.Equal(unchecked((id.Id * 397) ^ 2), key.GetHashCode());
    }

    [Fact]
    public void ThreadsInterningTheSamePathsAtOnce_AgreeOnEveryId()
    {
        // The GUIDs make the paths new to the process, so the threads really compete to add them.
        string[] paths = Enumerable.Range(0, 200).Select(i => $"race/{Guid.NewGuid():N}/{i}").ToArray();
        int[][] results = new int[4][];
        Parallel.For(0, 4, t =>
        {
            var ids = new int[paths.Length];
            for (int i = 0; i < paths.Length; i++)
            {
                // Each thread starts 50 paths further on, but stores the id at the path's own
                // index, so the four arrays can be compared directly.
                ids[(i + (t * 50)) % paths.Length] = new NameId(paths[(i + (t * 50)) % paths.Length]).Id;
            }

            results[t] = ids;
        });

        Assert.All(results, ids => Assert.Equal(results[0], ids));
        Assert.Equal(paths.Length, results[0].Distinct().Count());
        Assert.Equal(paths[17], new NameId(paths[17]).ToString());
    }
}
