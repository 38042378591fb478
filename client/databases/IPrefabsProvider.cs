using Tolvane.Engine;

namespace Tolvane.Client;

/// <summary>Finds an object template by a file-like id such as "lobby.prefab".</summary>
public interface IPrefabsProvider
{
    /// <summary>Builds the index; call once before any lookup.</summary>
    void Initialize();

    /// <summary>The template of <paramref name="id"/>, or null (logged) when there is none.</summary>
    Template? GetPrefabSync(string id);

    /// <summary>The same lookup on the thread pool; the index is read-only by then.</summary>
    Task<Template?> GetPrefabAsync(string id);
}
