using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// What happened in a headless match, read from the world's components after every tick: neutral squads captured
/// (a squad seen without owner that later has one), squads sent on missions (entering a mission state from another),
/// missions that lasted more than two seconds, squad-ticks spent chasing, bots that started chasing a hero,
/// crowns dropped and taken (a hero's level rising), hits taken inside the death circle (so dealt by squads), the
/// heroes' kill counters, and per bot the longest time its hero was told to move without getting
/// <see cref="StuckDistance"/> away from where it stood. Allocates while the match grows; for tests, not benchmarks.
/// </summary>
internal sealed class MatchStatsTracker
{
    /// <summary>A bot told to move that stays within this distance of a point counts as not making progress.</summary>
    public const float StuckDistance = 0.5f;

    private readonly HashSet<uint> _seenNeutral = new();
    private readonly Dictionary<uint, SquadState> _squadStates = new();
    private readonly Dictionary<uint, int> _levels = new();
    private readonly Dictionary<uint, float> _hp = new();
    private readonly HashSet<uint> _crownsSeen = new();
    private readonly Dictionary<uint, int> _missionStarts = new();
    private readonly bool[] _wasChasing;
    private readonly Vector3[] _anchor;
    private readonly int[] _anchorTick;
    private readonly bool[] _hadHero;

    public MatchStatsTracker(WorldState world, int botCount)
    {
        ArgumentNullException.ThrowIfNull(world);
        _anchor = new Vector3[botCount];
        _anchorTick = new int[botCount];
        _hadHero = new bool[botCount];
        LongestStuckTicks = new int[botCount];
        _wasChasing = new bool[botCount];
    }

    /// <summary>Neutral squads that came to have an owner.</summary>
    public int Captures { get; private set; }

    /// <summary>Squads that started a mission.</summary>
    public int Missions { get; private set; }

    /// <summary>Crowns that appeared.</summary>
    public int CrownsDropped { get; private set; }

    /// <summary>Times a hero's level rose (a crown taken).</summary>
    public int CrownPickups { get; private set; }

    /// <summary>Health drops of heroes and squads standing inside the death circle.</summary>
    public int HitsInsideCircle { get; private set; }

    /// <summary>Missions that lasted more than <see cref="LongMissionTicks"/> ticks from their start to the squad's escort again.</summary>
    public int LongMissions { get; private set; }

    /// <summary>Squad-ticks spent in a chase state (in escort or on a mission).</summary>
    public int ChaseTicks { get; private set; }

    /// <summary>Squad-ticks of owned squads.</summary>
    public int OwnedSquadTicks { get; private set; }

    /// <summary>Times a bot started chasing another hero.</summary>
    public int BotChases { get; private set; }

    /// <summary>Ticks a mission must last to count as <see cref="LongMissions"/>: two seconds.</summary>
    public static int LongMissionTicks => 2 * GameConstants.TickRate;

    /// <summary>Squad-ticks spent in an attack state.</summary>
    public int AttackTicks { get; private set; }

    /// <summary>Highest sum of the heroes' kill counters seen.</summary>
    public int Kills { get; private set; }

    /// <summary>Per bot, the longest run of ticks its hero was told to move without leaving a circle of <see cref="StuckDistance"/>.</summary>
    public int[] LongestStuckTicks { get; }

    /// <summary>Reads the world after one tick of <paramref name="runner"/>.</summary>
    public void AfterTick(HeadlessMatchRunner runner)
    {
        WorldState world = runner.World;
        ReadSquads(world);
        ReadHeroes(world);
        ReadCrowns(world);
        ReadHealth(world);
        ReadBots(world, runner.Bots);
    }

    private void ReadSquads(WorldState world)
    {
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        for (int i = 0; i < squads.Count; i++)
        {
            Entity entity = squads.EntityAt(i);
            SquadBehaviour squad = squads.ComponentAt(i);
            if (!world.IsAlive(entity) || !SceneObject.Exists(squad))
            {
                continue;
            }

            if (!owners.HasComponent(entity))
            {
                _seenNeutral.Add(entity.Id);
            }
            else if (_seenNeutral.Remove(entity.Id))
            {
                Captures++;
            }

            SquadState state = squad.State;
            bool wasOnMission = _squadStates.TryGetValue(entity.Id, out SquadState last) && IsOnMission(last);
            if (IsOnMission(state) && !wasOnMission)
            {
                Missions++;
                _missionStarts[entity.Id] = world.Tick;
            }
            else if (!IsOnMission(state) && wasOnMission && _missionStarts.Remove(entity.Id, out int started)
                && world.Tick - started > LongMissionTicks)
            {
                LongMissions++;
            }

            if (state != SquadState.Neutral)
            {
                OwnedSquadTicks++;
            }

            if (state is SquadState.ChasingInEscort or SquadState.ChasingInMission)
            {
                ChaseTicks++;
            }

            if (state is SquadState.AttackInEscort or SquadState.AttackInMission)
            {
                AttackTicks++;
            }

            _squadStates[entity.Id] = state;
        }
    }

    private static bool IsOnMission(SquadState state) =>
        state is SquadState.Mission or SquadState.ChasingInMission or SquadState.AttackInMission or SquadState.ReturningFromMission;

    private void ReadHeroes(WorldState world)
    {
        ITable<LevelComponent> levels = world.GetTable<LevelComponent>();
        IRefTable<CharacterBehaviour> heroes = world.GetRefTable<CharacterBehaviour>();
        for (int i = 0; i < heroes.Count; i++)
        {
            Entity entity = heroes.EntityAt(i);
            ref LevelComponent level = ref levels.FindComponent(entity, out bool found);
            if (!found)
            {
                continue;
            }

            if (_levels.TryGetValue(entity.Id, out int last) && level.Level > last)
            {
                CrownPickups++;
            }

            _levels[entity.Id] = level.Level;
        }

        ITable<KillCounterComponent> kills = world.GetTable<KillCounterComponent>();
        int sum = 0;
        for (int i = 0; i < kills.Count; i++)
        {
            sum += (int)kills.ComponentAt(i).KillCharacterCounter;
        }

        Kills = Math.Max(Kills, sum);
    }

    private void ReadCrowns(WorldState world)
    {
        IRefTable<CrownBehaviour> crowns = world.GetRefTable<CrownBehaviour>();
        for (int i = 0; i < crowns.Count; i++)
        {
            if (_crownsSeen.Add(crowns.EntityAt(i).Id))
            {
                CrownsDropped++;
            }
        }
    }

    private void ReadHealth(WorldState world)
    {
        ITable<HealthComponent> health = world.GetTable<HealthComponent>();
        for (int i = 0; i < health.Count; i++)
        {
            Entity entity = health.EntityAt(i);
            float hp = health.ComponentAt(i).Hp;
            if (_hp.TryGetValue(entity.Id, out float last) && hp < last)
            {
                KorframeInstance? instance = world.GetEngineInstance(entity);
                if (instance is not null && SceneObject.Exists(instance)
                    && !WorldExtensions.IsOutsideDeathCircle(world, instance.Transform.Position))
                {
                    HitsInsideCircle++;
                }
            }

            _hp[entity.Id] = hp;
        }
    }

    private void ReadBots(WorldState world, IReadOnlyList<BotConnection> bots)
    {
        int tick = world.Tick;
        for (int b = 0; b < bots.Count; b++)
        {
            BotConnection bot = bots[b];
            bool chasing = bot.Source.CurrentBotStrategy is ChasingBotStrategy;
            if (chasing && !_wasChasing[b])
            {
                BotChases++;
            }

            _wasChasing[b] = chasing;
            CharacterBehaviour? hero = bot.Controller == 0 ? null : WorldExtensions.GetControllableCharacter(world, new Entity(bot.Controller));
            if (!SceneObject.Exists(hero))
            {
                _hadHero[b] = false;
                continue;
            }

            Vector3 position = hero.Transform.Position;
            Korframe.Net.InputQueueEntry<InputSample> entry = bot.Queue.GetEntry(tick);
            bool toldToMove = entry.Tick == tick && entry.Comp.MoveDirection != Vector2.Zero;
            if (!_hadHero[b] || !toldToMove || Vector3.DistanceSquared(position, _anchor[b]) > StuckDistance * StuckDistance)
            {
                _hadHero[b] = true;
                _anchor[b] = position;
                _anchorTick[b] = tick;
                continue;
            }

            LongestStuckTicks[b] = Math.Max(LongestStuckTicks[b], tick - _anchorTick[b]);
        }
    }
}
