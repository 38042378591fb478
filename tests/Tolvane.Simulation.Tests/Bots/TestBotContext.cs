/*
 * Feeds bot code under test with settings from the test, while entity queries and the navigation
 * mesh are read from the running match on each access. Patrol points start as those of the match's
 * scene links and can be replaced through the setter. The caches and the strategy pool are created
 * once per context, so what a strategy leaves in them is still there for the next one.
 */
using Korframe.Ecs;
using Tolvane.Engine.Navigation;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Tests.Bots;

/// <summary>A bot context with settings and patrol points chosen by the test, over a real match's provider and mesh.</summary>
internal sealed class TestBotContext : IBotContext
{
    private readonly BotTestMatch _match;

    public TestBotContext(BotTestMatch match, uint user, BotSettings settings)
    {
        _match = match;
        UserControllerEntity = new Entity(user);
        BotSettings = settings;
        // No copy is made here, so a test that wants other points should assign a new list.
        PatrolPoints = match.Runner.SceneLinks.BotPatrolPoints;
    }

    public IEntityQuery? CharactersQuery => _match.Runner.Provider.CharacterQuery;

    public IEntityQuery? NeutralSquadsQuery => _match.Runner.Provider.NeutralSquadsQuery;

    /// <summary>
    /// Built anew on each read, so changing a returned sample does not affect the next one.
    /// </summary>
    public InputSample DefaultInputSample => new() { CameraDirection = new System.Numerics.Vector3(0f, 0f, 1f) };

    public Entity UserControllerEntity { get; }

    public IReadOnlyList<BotPatrolPoint> PatrolPoints { get; set; }

    public BotSettings BotSettings { get; }

    public List<SquadBehaviour> SquadBehaviourCache { get; } = new();

    public List<CharacterBehaviour> CharacterBehavioursCache { get; } = new();

    public List<BotPatrolPoint> BotPatrolPointsCache { get; } = new();

    public BotStrategyPool Strategies { get; } = new();

    /// <summary>
    /// The null-forgiving operator checks nothing at run time: the match's world must have a scene
    /// when this is read.
    /// </summary>
    public NavMesh NavMesh => SceneNavigation.GetMesh(_match.World.Scene!);

    /// <summary>Settings with every period 1 s, every chance 1 and the given ranges.</summary>
    public static BotSettings Settings(float squadRange = 18f, float aggro = 12f, float priority = 25f) => new()
    {
        PatrolPointPriorityRadius = priority,
        EnemyAgrRadius = aggro,
        SquadFindingRange = squadRange,
        FromWalkToAttackChangeStrategyPeriod = 1f,
        FromAttackToWalkChangeStrategyPeriod = 1f,
        FromWalkToGetSquadChangeStrategyPeriod = 1f,
        FromWalkToGetCrownChangeStrategyPeriod = 1f,
        SendSquadToMissionPeriod = 1f,
        AttackPlayerWeight = 1f,
        AttackBotWeight = 1f,
        BotChasingTargetOffset = 2f,
        LowSquadHealthNormalizedValue = 0.35f,
        ChanceFromWalkingToChasingIfPlayerWithLowHealth = 1f,
        ChanceFromWalkingToChasingIfPlayerWithHighHealth = 1f,
        ChanceFromWalkingToChasingIfBot = 1f,
        ChanceFromWalkingToGetSquad = 1f,
        ChanceFromWalkingToGetCrown = 1f,
        ChanceFromChasingToWalking = 0f,
    };
}
