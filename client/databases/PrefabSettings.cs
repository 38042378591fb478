using Tolvane.Engine;

namespace Tolvane.Client;

/// <summary>The list of object templates the client instantiates from.</summary>
public sealed class PrefabSettings
{
    /// <summary>Makes the list over <paramref name="prefabs"/>, in their order.</summary>
    public PrefabSettings(IReadOnlyList<Template> prefabs)
    {
        ArgumentNullException.ThrowIfNull(prefabs);
        Prefabs = prefabs;
    }

    /// <summary>The templates; the first of a name wins.</summary>
    public IReadOnlyList<Template> Prefabs { get; }
}
