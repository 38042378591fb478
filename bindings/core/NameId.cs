using System.Runtime.CompilerServices;

namespace Wirelace;

/// <summary>
/// The interned 32-bit id of a view-model property path such as "lobby-window/player-name": equal texts give equal
/// ids, and the id's text form is its path. Made from a literal path where it is used; making one for a known path is
/// a table search that allocates nothing. The empty (or null) path is the empty name, id 0.
/// </summary>
/// <remarks>
/// The intern table is shared by the whole process and safe to use from any thread without locks: it is an immutable
/// snapshot, and a new path publishes a grown copy (a one-off cost per distinct path).
/// </remarks>
[System.Text.Json.Serialization.JsonConverter(typeof(NameIdJsonConverter))]
public readonly struct NameId : IEquatable<NameId>
{
    private static Names s_names = new(new Dictionary<string, int>(StringComparer.Ordinal), new[] { string.Empty });

    private readonly int _id;

    /// <summary>The id of <paramref name="path"/>, interning the path on first use.</summary>
    public NameId(string? path) => _id = Intern(path);

    /// <summary>The empty name.</summary>
    public static NameId Empty => default;

    /// <summary>Whether this is the empty name.</summary>
    public bool IsEmpty => _id == 0;

    /// <summary>The interned id.</summary>
    public int Id => _id;

    public static bool operator ==(NameId left, NameId right) => left._id == right._id;

    public static bool operator !=(NameId left, NameId right) => left._id != right._id;

    /// <inheritdoc />
    public bool Equals(NameId other) => _id == other._id;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is NameId other && other._id == _id;

    /// <inheritdoc />
    public override int GetHashCode() => _id;

    /// <summary>The path text.</summary>
    public override string ToString()
    {
        string[] texts = Volatile.Read(ref s_names).Texts;
        return (uint)_id < (uint)texts.Length ? texts[_id] : $"#{_id}";
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Intern(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return 0;
        }

        return Volatile.Read(ref s_names).Ids.TryGetValue(path, out int id) ? id : Add(path);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Add(string path)
    {
        while (true)
        {
            Names current = Volatile.Read(ref s_names);
            if (current.Ids.TryGetValue(path, out int known))
            {
                return known;
            }

            int id = current.Texts.Length;
            var ids = new Dictionary<string, int>(current.Ids, StringComparer.Ordinal) { [path] = id };
            string[] texts = new string[id + 1];
            Array.Copy(current.Texts, texts, id);
            texts[id] = path;
            if (Interlocked.CompareExchange(ref s_names, new Names(ids, texts), current) == current)
            {
                return id;
            }
        }
    }

    // Never mutated once published.
    private sealed class Names(Dictionary<string, int> ids, string[] texts)
    {
        public Dictionary<string, int> Ids { get; } = ids;

        public string[] Texts { get; } = texts;
    }
}
