using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// The context of one bot: built by its input source from the map's scene links, the bot settings in force and the
/// match's world-state provider. The scratch lists are reused by every decision of this bot. Main thread only.
/// </summary>
public sealed class BotContext : IBotContext
{
    // Starting room of the search caches, so a bot's first searches do not grow them tick after tick; a match with
    // more candidates grows them once to its high-water mark.
    private const int CacheCapacity = 32;

    private static readonly InputSample Idle = new() { CameraDirection = new System.Numerics.Vector3(0f, 0f, 1f) };

    private readonly IWorldStateProvider _worldStateProvider;
    private readonly SceneNavigation _navigation;

    /// <summary>
    /// Keeps the scene links' patrol points (the array as collected), the settings and the provider. The scene links must
    /// stand in a loaded scene, whose navigation mesh the bot walks on (<see cref="ArgumentException"/> otherwise).
    /// </summary>
    public BotContext(SceneLinks sceneLinks, BotSettings botSettings, IWorldStateProvider worldStateProvider)
    {
        ArgumentNullException.ThrowIfNull(sceneLinks);
        ArgumentNullException.ThrowIfNull(botSettings);
        ArgumentNullException.ThrowIfNull(worldStateProvider);
        Scene scene = sceneLinks.SceneObject?.Scene
            ?? throw new ArgumentException("The scene links are in no scene, so the bot has no navigation mesh.", nameof(sceneLinks));
        _navigation = SceneNavigation.GetOrCreate(scene);
        _worldStateProvider = worldStateProvider;
        PatrolPoints = sceneLinks.BotPatrolPoints;
        BotPatrolPointsCache = new List<BotPatrolPoint>(PatrolPoints.Count);
        BotSettings = botSettings;
        Strategies = new BotStrategyPool(_navigation.Mesh);
    }

    /// <inheritdoc />
    public IEntityQuery? CharactersQuery => _worldStateProvider.CharacterQuery;

    /// <inheritdoc />
    public IEntityQuery? NeutralSquadsQuery => _worldStateProvider.NeutralSquadsQuery;

    /// <inheritdoc />
    public InputSample DefaultInputSample => Idle;

    /// <inheritdoc />
    public Entity UserControllerEntity { get; internal set; }

    /// <inheritdoc />
    public IReadOnlyList<BotPatrolPoint> PatrolPoints { get; }

    /// <inheritdoc />
    public BotSettings BotSettings { get; }

    /// <inheritdoc />
    public List<SquadBehaviour> SquadBehaviourCache { get; } = new(CacheCapacity);

    /// <inheritdoc />
    public List<CharacterBehaviour> CharacterBehavioursCache { get; } = new(CacheCapacity);

    /// <inheritdoc />
    public List<BotPatrolPoint> BotPatrolPointsCache { get; }

    /// <inheritdoc />
    public BotStrategyPool Strategies { get; }

    /// <inheritdoc />
    public NavMesh NavMesh => _navigation.Mesh;
}
