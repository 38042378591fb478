using Korframe.Net;

namespace Tolvane.Hosting.Server;

/// <summary>
/// The matches of a dedicated server by string id, enumerated as (id, game instance) pairs in the order they were
/// added; an entry's instance is null once its match ended. Main thread only.
/// </summary>
public interface IMultiverse : IReadOnlyCollection<KeyValuePair<string, GameInstance?>>
{
    /// <summary>Starts creating a listening match <paramref name="id"/> on <paramref name="scene"/> at UDP <paramref name="port"/>; returns at once.</summary>
    void CreateWorld(string id, string scene, int port);

    /// <summary>Whether <paramref name="id"/> names a live match or one being created.</summary>
    bool IsTaken(string id);

    /// <summary>Ends the match <paramref name="id"/>, if there is one.</summary>
    void TerminateWorld(string id);
}
