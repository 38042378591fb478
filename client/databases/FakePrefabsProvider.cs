using Tolvane.Engine;

namespace Tolvane.Client;

/// <summary>
/// Templates of a <see cref="PrefabSettings"/> list, indexed by their lower-case name. A looked-up id loses its folder
/// and extension but keeps its letter case, so "Lobby.prefab" does not find "lobby". After
/// <see cref="Initialize"/> the index only is read, also from thread-pool lookups.
/// </summary>
public sealed class FakePrefabsProvider : IPrefabsProvider
{
    private readonly PrefabSettings _settings;
    private readonly Dictionary<string, Template> _prefabPathById = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="settings"/>; nothing is indexed before <see cref="Initialize"/>.</summary>
    public FakePrefabsProvider(PrefabSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Number of names indexed.</summary>
    public int Count => _prefabPathById.Count;

    /// <inheritdoc />
    public void Initialize()
    {
        IReadOnlyList<Template> prefabs = _settings.Prefabs;
        for (int i = 0; i < prefabs.Count; i++)
        {
            Template? prefab = prefabs[i];
            if (prefab is not null)
            {
                _prefabPathById.TryAdd(prefab.Root.Name.ToLowerInvariant(), prefab);
            }
        }
    }

    /// <inheritdoc />
    public Template? GetPrefabSync(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        string key = KeyOf(id);
        if (_prefabPathById.TryGetValue(key, out Template? prefab))
        {
            return prefab;
        }

        Log.Error("Can't find prefab id = " + key);
        return null;
    }

    /// <inheritdoc />
    public Task<Template?> GetPrefabAsync(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return Task.Run(() => GetPrefabSync(id));
    }

    /// <summary>The file name of <paramref name="id"/> without its folder and last extension, letter case kept.</summary>
    internal static string KeyOf(string id)
    {
        int slash = Math.Max(id.LastIndexOf('/'), id.LastIndexOf('\\'));
        string file = slash >= 0 ? id[(slash + 1)..] : id;
        int dot = file.LastIndexOf('.');
        return dot >= 0 ? file[..dot] : file;
    }
}
