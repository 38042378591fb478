namespace Tolvane.Engine.Rendering;

/// <summary>The interned tag of a shader pass ("KorShading"): drawing settings pick passes by tag.</summary>
public readonly record struct PassTag
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new() { "" };

    /// <summary>The tag named <paramref name="name"/>; equal names give equal tags.</summary>
    public PassTag(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }

            Id = id;
        }
    }

    /// <summary>0 for the empty tag (the default value).</summary>
    public int Id { get; }

    public bool IsEmpty => Id == 0;

    public string Name
    {
        get
        {
            lock (Gate)
            {
                return Names[Id];
            }
        }
    }

    public override string ToString() => Name;
}
