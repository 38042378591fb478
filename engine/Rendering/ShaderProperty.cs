namespace Tolvane.Engine.Rendering;

/// <summary>
/// Interned ids of shader property names ("_Color", "_ShadowMap"): equal names give equal ids for the life of the
/// process. Look ids up once and keep them; the lookup takes a lock and may allocate on a new name.
/// </summary>
public static class ShaderProperty
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();

    /// <summary>The id of <paramref name="name"/>, made on first use.</summary>
    public static int Id(string name)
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

            return id;
        }
    }

    /// <summary>The name of <paramref name="id"/>.</summary>
    public static string Name(int id)
    {
        lock (Gate)
        {
            return (uint)id < (uint)Names.Count ? Names[id] : throw new ArgumentOutOfRangeException(nameof(id), $"No shader property has id {id}.");
        }
    }
}
