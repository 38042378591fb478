using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Engine.Physics;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// The steps of a match tick in their fixed order: 40 game systems, then the two framework steps that run the scene
/// behaviours and capture the transforms. Built once per world and never changed; run in order every tick on the
/// authority and, for prediction, on clients, where the authority-only steps are skipped. Main thread only.
/// </summary>
public sealed class GameLogic : IDisposable
{
    private readonly ComponentRunSystem<WorldState> _componentRun;
    private readonly ComponentPostSimulateSystem<WorldState> _componentPostSimulate;
    private readonly List<GameLogicStep> _systems = new(42);

    /// <summary>
    /// Builds the 42 steps. <c>FindNeutralSquadRadius</c>, <c>AngleRotation</c> and <c>EnableDamageByUnitCount</c> are
    /// read from the preset once, here; the other systems keep the wrappers and read them when they run.
    /// </summary>
    public GameLogic(
        WorldState worldState,
        InputQueueCollection inputQueues,
        PhysicsScene? physicsScene,
        IGameSettingsWrapper gameSettingsWrapper,
        SquadFactory squadFactory,
        SceneLinks sceneLinks,
        IAnalyticsService analyticsService,
        string gameId)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        ArgumentNullException.ThrowIfNull(inputQueues);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(squadFactory);
        ArgumentNullException.ThrowIfNull(sceneLinks);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(gameId);

        _componentRun = new ComponentRunSystem<WorldState>();
        _componentPostSimulate = new ComponentPostSimulateSystem<WorldState>();

        SquadSettingsWrapper squadSettings = gameSettingsWrapper.SquadSettingsWrapper;
        float findNeutralSquadRadius = gameSettingsWrapper.PlayerSettingsWrapper.FindNeutralSquadRadius;
        float angleRotation = squadSettings.AngleRotation;
        bool enableDamageByUnitCount = squadSettings.EnableDamageByUnitCount;

        Authority(new InitNeutralSquadSystem(sceneLinks.NeutralSquadPoints));
        All(new SpeedStaticSystem());
        Authority(new RespawnNeutralSquadSystem(worldState, squadFactory));
        Authority(new UpdateNeutralSquadSystem(worldState));
        Authority(new FindNeutralSquadSystem(worldState, squadFactory, findNeutralSquadRadius));
        All(new ApplyInputsSystem(inputQueues));
        Authority(new SquadRotationInputSystem(angleRotation));
        Authority(new SquadMissionInputSystem(squadSettings));
        Authority(new DeathCircleSystem(sceneLinks.DeathCircleSceneLinksWrapper, gameSettingsWrapper.DeathCircleSettingsWrapper));
        Authority(new DeathCircleConstrictionSystem(worldState, gameSettingsWrapper.DeathCircleSettingsWrapper));
        Authority(new DeathCircleTargetSystem(worldState));
        Authority(new DeathCircleDamageSystem(worldState, gameSettingsWrapper.DeathCircleSettingsWrapper));
        Authority(new ChaseTargetSystem(worldState, physicsScene));
        Authority(new AttackTargetSystem(worldState, physicsScene));
        Authority(new RefreshAttackTargetInRadiusSystem(worldState));
        Authority(new SquadAutoAttackSystem(worldState, enableDamageByUnitCount));
        Authority(new UpdateStunSystem(worldState));
        Authority(new CharacterStunSystem(worldState));
        Authority(new ApplyHealSystem(worldState));
        Authority(new ApplyDamageSystem(worldState));
        Authority(new SquadLimiterSystem(worldState));
        Authority(new RefreshUnitCountSystem(worldState));
        Authority(new SquadDeathSystem(worldState));
        Authority(new CrownSpawnSystem(worldState));
        Authority(new CrownPickupSystem(worldState, gameSettingsWrapper.PlayerSettingsWrapper, findNeutralSquadRadius));
        Authority(new CharacterDeathSystem(worldState));
        Authority(new KillsCounterSystem(worldState));
        Authority(new SquadStateSystem(worldState));
        Authority(new RefreshCharacterActivitySystem(worldState));
        Authority(new RefreshSquadLimiterSystem(worldState));
        Authority(new UpdateCharacterStateSystem(worldState));
        Authority(new UpdateCharacterDotSystem(worldState));
        Authority(new RefreshSquadSettingsSystem(worldState, gameSettingsWrapper));
        Authority(new ManaRegenerationSystem(gameSettingsWrapper.PlayerSettingsWrapper));
        Authority(new UserLeaveHandlerSystem(analyticsService, gameId));
        Authority(new MatchResultSystem(worldState, analyticsService, gameId));
        Authority(new MatchFinishSystem(worldState));
        All(new PhysicsSimulateSystem(physicsScene));
        Authority(new CheckAliveSystem(worldState));
        All(new CleanupSystem());
        All(_componentRun);
        All(_componentPostSimulate);
    }

    /// <summary>The steps in tick order (a read-only view of the list the tick runs).</summary>
    public IReadOnlyList<GameLogicStep> Steps => _systems;

    /// <summary>
    /// Runs every step in list order for one tick of <paramref name="worldState"/>; on a world without authority the
    /// authority-only steps are skipped. Allocation-free apart from what the systems themselves do.
    /// </summary>
    public void AdvanceOneTick(WorldState worldState, float delta)
    {
        ArgumentNullException.ThrowIfNull(worldState);
        bool hasAuthority = worldState.HasAuthority;
        List<GameLogicStep> systems = _systems;
        int count = systems.Count;
        for (int i = 0; i < count; i++)
        {
            GameLogicStep step = systems[i];
            if (step.RunsOn == StepWorlds.Authority && !hasAuthority)
            {
                continue;
            }

            step.System.Execute(worldState, delta);
        }
    }

    /// <summary>Disposes every step that is disposable, in list order.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            (_systems[i].System as IDisposable)?.Dispose();
        }
    }

    private void All(IBaseSystem<WorldState> system) => _systems.Add(new GameLogicStep(NameOf(system), system, StepWorlds.All));

    private void Authority(IBaseSystem<WorldState> system) => _systems.Add(new GameLogicStep(NameOf(system), system, StepWorlds.Authority));

    private static string NameOf(IBaseSystem<WorldState> system)
    {
        Type type = system.GetType();
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        string name = type.Name;
        int tick = name.IndexOf('`', StringComparison.Ordinal);
        return name[..tick] + "<" + string.Join(", ", type.GetGenericArguments().Select(static t => t.Name)) + ">";
    }
}
