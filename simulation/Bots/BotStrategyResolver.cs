using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// The input source of one bot connection: once per frame, for the tick about to be simulated, decides the bot's
/// sample with the strategy in force on the world the provider shows and places it in the bot's received-input queue.
/// Strategy switch per decision: a bot without a hero gets a <see cref="DeathBotStrategy"/> (not initialised);
/// otherwise a successor the current strategy asked for takes over and is initialised; then the current strategy
/// gives the sample. At most one switch per decision. Strategies come from the bot's pool and keep their path buffers, so decisions allocate nothing once every kind
/// was used once.
/// Main thread only.
/// </summary>
public sealed class BotStrategyResolver : ISimulatedInputSource
{
    private readonly BotContext _botContext;
    private readonly IWorldStateProvider _worldStateProvider;
    private IBotStrategy _currentBotStrategy;
    private int _lastProcessedTick;
    private bool _reportedNoWorld;

    /// <summary>Builds the bot's context from the map's scene links, the bot settings in force and the match's provider.</summary>
    public BotStrategyResolver(SceneLinks sceneLinks, IWorldStateProvider worldStateProvider, BotSettings botSettings)
    {
        ArgumentNullException.ThrowIfNull(worldStateProvider);
        _worldStateProvider = worldStateProvider;
        _botContext = new BotContext(sceneLinks, botSettings, worldStateProvider);
        _currentBotStrategy = _botContext.Strategies.Selecting();
    }

    /// <summary>The strategy in force.</summary>
    public IBotStrategy CurrentBotStrategy => _currentBotStrategy;

    /// <summary>The last tick for which a sample was placed; 0 before the first.</summary>
    public int LastProcessedTick => _lastProcessedTick;

    /// <summary>The bot's context.</summary>
    public BotContext BotContext => _botContext;

    /// <summary>
    /// Places the bot's sample for <paramref name="tick"/> in <paramref name="to"/> (arrival time 0), at most once per
    /// tick and never for a tick at or below the last one placed (so a call for tick 0 places nothing). While the
    /// connection has no controlling entity (0) nothing is placed and nothing remembered. <paramref name="to"/> must be
    /// the game's <see cref="PlayerInputQueue{T}"/> of <see cref="InputSample"/>; any other queue is a programming error
    /// (<see cref="InvalidCastException"/>). Before the provider has seen a world nothing is placed (logged once).
    /// </summary>
    public void GenFrameInput(int tick, uint clientController, IPlayerInputQueue to)
    {
        if (clientController == Entity.Invalid.Id)
        {
            return;
        }

        if (_lastProcessedTick >= tick)
        {
            return;
        }

        var queue = (PlayerInputQueue<InputSample>)to;
        WorldState? world = _worldStateProvider.CurrentWorldState;
        if (world is null)
        {
            if (!_reportedNoWorld)
            {
                _reportedNoWorld = true;
                Log.Error("Bot asked for input before its world-state provider saw a world");
            }

            return;
        }

        _botContext.UserControllerEntity = new Entity(clientController);
        InputSample sample = Decide(world);
        queue.PlaceReceivedInput(tick, sample, 0f);
        _lastProcessedTick = tick;
    }

    private InputSample Decide(WorldState world)
    {
        CharacterBehaviour? hero = WorldExtensions.GetControllableCharacter(world, _botContext.UserControllerEntity);
        if (!SceneObject.Exists(hero) && !_currentBotStrategy.isDeathStrategy)
        {
            // Whatever successor the replaced strategy asked for is dropped with it.
            _currentBotStrategy = _botContext.Strategies.Death();
        }
        else if (_currentBotStrategy.NextStrategy is { } next)
        {
            _currentBotStrategy = next;
            next.Initialize(world, _botContext);
        }

        return _currentBotStrategy.ProcessWorldState(world, _botContext);
    }
}
