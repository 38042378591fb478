using Korframe.Net;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Makes the input source of each bot connection of one match: a <see cref="BotStrategyResolver"/> over the map's
/// scene links, the match's world-state provider and the bot settings of the preset in force when the match was made.
/// </summary>
public sealed class TolvaneBotInputSourceFactory : ISimulatedInputSourceFactory
{
    private readonly SceneLinks _sceneLinks;
    private readonly IWorldStateProvider _worldStateProvider;
    private readonly BotSettings _botSettings;

    /// <summary>Keeps the three for every bot of the match.</summary>
    public TolvaneBotInputSourceFactory(SceneLinks sceneLinks, IWorldStateProvider worldStateProvider, BotSettings botSettings)
    {
        ArgumentNullException.ThrowIfNull(sceneLinks);
        ArgumentNullException.ThrowIfNull(worldStateProvider);
        ArgumentNullException.ThrowIfNull(botSettings);
        _sceneLinks = sceneLinks;
        _worldStateProvider = worldStateProvider;
        _botSettings = botSettings;
    }

    /// <summary>A new <see cref="BotStrategyResolver"/>; allocates its context and first strategy.</summary>
    public ISimulatedInputSource CreateInputSource() => new BotStrategyResolver(_sceneLinks, _worldStateProvider, _botSettings);
}
