using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Engine.Physics;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// The questions about a match world that systems, bots and views share, so that every caller asks them the same
/// way: allies, a user's hero, free slots, neutral squads and heroes in range, the death-circle test, placement and
/// results, the reason of a death, the nearest enemy of a squad and the damage modifier by unit count. Every
/// distance is a full 3D squared distance compared without a square root. Main thread only: the two target searches
/// share one collider buffer per thread and must not run re-entrantly.
/// </summary>
public static class WorldExtensions
{
    /// <summary>How many overlap hits a target search considers.</summary>
    public const int ColliderBufferSize = 100;

    /// <summary>Layer mask of the target searches: only <see cref="GameConstants.SquadTargetLayer"/>.</summary>
    public const int TargetLayerMask = 1 << GameConstants.SquadTargetLayer;

    // Shared by both target searches; each consumes it fully before returning, so nothing survives a call. One per
    // thread: every match of a process runs on the main thread and shares it, while test threads never collide.
    [ThreadStatic]
    private static Collider[]? _colliders;

    /// <summary>True when both entities carry an <see cref="OwnerComponent"/> naming the same user. Two lookups.</summary>
    public static bool IsAlly(WorldState world, uint a, uint b)
    {
        ArgumentNullException.ThrowIfNull(world);
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        uint ownerA = owners.FindComponent(new Entity(a), out bool foundA).EntityId;
        if (!foundA)
        {
            return false;
        }

        uint ownerB = owners.FindComponent(new Entity(b), out bool foundB).EntityId;
        return foundB && ownerA == ownerB;
    }

    /// <summary>True when the squad chases a target that is an ally of <paramref name="hero"/>.</summary>
    public static bool IsChasingAlly(WorldState world, uint squad, uint hero)
    {
        ArgumentNullException.ThrowIfNull(world);
        uint target = world.GetTable<InChasingComponent>().FindComponent(new Entity(squad), out bool found).EntityId;
        return found && IsAlly(world, target, hero);
    }

    /// <summary>True when the squad attacks a target that is an ally of <paramref name="hero"/>.</summary>
    public static bool IsAttackingAlly(WorldState world, uint squad, uint hero)
    {
        ArgumentNullException.ThrowIfNull(world);
        uint target = world.GetTable<InAttackingComponent>().FindComponent(new Entity(squad), out bool found).EntityId;
        return found && IsAlly(world, target, hero);
    }

    /// <summary>
    /// The hero of the first row of the <see cref="InputCapture"/> table whose controller is <paramref name="user"/>;
    /// null when none. Linear in the heroes of the world, allocation-free.
    /// </summary>
    public static CharacterBehaviour? GetControllableCharacter(WorldState world, Entity user)
    {
        ArgumentNullException.ThrowIfNull(world);
        IRefTable<InputCapture> inputs = world.GetRefTable<InputCapture>();
        int count = inputs.Count;
        for (int i = 0; i < count; i++)
        {
            InputCapture input = inputs.ComponentAt(i);
            if (input is not null && input.Controller == user.Id)
            {
                return world.GetRefTable<CharacterBehaviour>().FindComponent(inputs.EntityAt(i));
            }
        }

        return null;
    }

    /// <summary>
    /// The first free slot of the hero (entry <see cref="Entity.Invalid"/>): true with its index; false when every
    /// slot is taken or the hero has no <see cref="Slots"/>. <paramref name="slotIndex"/> is -1 unless found.
    /// </summary>
    public static bool GetFreeSquadSlotIndex(WorldState world, Entity hero, out int slotIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        slotIndex = -1;
        uint[]? slots = world.GetTable<Slots>().FindComponent(hero, out bool found).SlotSquadAssociation;
        if (!found || slots is null)
        {
            return false;
        }

        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == Entity.Invalid.Id)
            {
                slotIndex = i;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when <paramref name="squad"/> lacks hit points and <paramref name="neutral"/>, a squad of the same type,
    /// still has some: capturing the neutral one would heal the other.
    /// </summary>
    public static bool CanBeHealed(WorldState world, SquadBehaviour? squad, SquadBehaviour? neutral)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!SceneObject.Exists(squad) || !SceneObject.Exists(neutral) || squad.SettingsId != neutral.SettingsId)
        {
            return false;
        }

        ITable<HealthComponent> healths = world.GetTable<HealthComponent>();
        ref HealthComponent health = ref healths.FindComponent(squad.EntityId, out bool squadHas);
        if (!squadHas || !(health.Hp < health.MaxHp))
        {
            return false;
        }

        ref HealthComponent neutralHealth = ref healths.FindComponent(neutral.EntityId, out bool neutralHas);
        return neutralHas && neutralHealth.Hp > 0f;
    }

    /// <summary>
    /// Fills <paramref name="list"/> (cleared first) with the squads of <paramref name="neutralSquads"/>' current result
    /// whose squared distance from <paramref name="origin"/> is at most <paramref name="sqrRange"/>, in result order; the
    /// caller keeps the query up to date. Returns the count. Allocation-free unless the list grows.
    /// </summary>
    public static int GetNeutralSquadsInRange(
        WorldState world, IEntityQuery neutralSquads, Vector3 origin, float sqrRange, List<SquadBehaviour> list)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(neutralSquads);
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        EntitySegment entities = neutralSquads.GetEntities();
        int count = neutralSquads.EntityCount;
        for (int i = 0; i < count; i++)
        {
            SquadBehaviour? squad = squads.FindComponent(entities[i]);
            if (SceneObject.Exists(squad) && sqrRange >= Vector3.DistanceSquared(origin, squad.Transform.Position))
            {
                list.Add(squad);
            }
        }

        return list.Count;
    }

    /// <summary>
    /// <see cref="GetNeutralSquadsInRange"/> without the squads that stand outside the death circle; the order of the
    /// kept squads is unchanged. Returns the count.
    /// </summary>
    public static int GetNeutralSquadsInRangeAndDeathCircle(
        WorldState world, IEntityQuery neutralSquads, Vector3 origin, float sqrRange, List<SquadBehaviour> list)
    {
        GetNeutralSquadsInRange(world, neutralSquads, origin, sqrRange, list);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (IsOutsideDeathCircle(world, list[i].Transform.Position))
            {
                list.RemoveAt(i);
            }
        }

        return list.Count;
    }

    /// <summary>
    /// True when the world has a death circle and <paramref name="position"/> lies strictly outside it (a point on the
    /// circle is inside). False without a circle.
    /// </summary>
    public static bool IsOutsideDeathCircle(WorldState world, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(world);
        ITable<DeathCircleComponent> circles = world.GetTable<DeathCircleComponent>();
        if (circles.Count == 0)
        {
            return false;
        }

        ref DeathCircleComponent circle = ref circles.ComponentAt(0);
        return Vector3.DistanceSquared(position, circle.CurrentCenter) > circle.CurrentRadius * circle.CurrentRadius;
    }

    /// <summary>
    /// True when some row of the <see cref="SquadBehaviour"/> table (rows flagged for deletion included) belongs to a
    /// squad owned by <paramref name="user"/>. Linear in the squads of the world.
    /// </summary>
    public static bool UserHasSquad(WorldState world, Entity user)
    {
        ArgumentNullException.ThrowIfNull(world);
        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        int count = squads.Count;
        for (int i = 0; i < count; i++)
        {
            uint owner = owners.FindComponent(squads.EntityAt(i), out bool found).EntityId;
            if (found && owner == user.Id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Fills <paramref name="list"/> (cleared first) with the heroes of <paramref name="heroes"/>' current result, other
    /// than <paramref name="self"/>, whose squared distance from it is at most <paramref name="rangeSqr"/>.
    /// </summary>
    public static void GetCharactersInRange(
        WorldState world, IEntityQuery heroes, CharacterBehaviour self, float rangeSqr, List<CharacterBehaviour> list)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(heroes);
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        IRefTable<CharacterBehaviour> characters = world.GetRefTable<CharacterBehaviour>();
        Entity own = self.EntityId;
        Vector3 origin = self.Transform.Position;
        EntitySegment entities = heroes.GetEntities();
        int count = heroes.EntityCount;
        for (int i = 0; i < count; i++)
        {
            Entity entity = entities[i];
            if (entity == own)
            {
                continue;
            }

            CharacterBehaviour? other = characters.FindComponent(entity);
            if (SceneObject.Exists(other) && rangeSqr >= Vector3.DistanceSquared(origin, other.Transform.Position))
            {
                list.Add(other);
            }
        }
    }

    /// <summary>
    /// The place of a hero that falls now: the number of heroes in the world, including those destroyed this tick,
    /// whose rows stay until the end-of-tick compaction.
    /// </summary>
    public static int GetPlace(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetRefTable<CharacterBehaviour>().Count;
    }

    /// <summary>
    /// Places a user once: adds its <see cref="MatchResultComponent"/> (place and its kills so far) and a
    /// <see cref="MatchFinishTimeoutComponent"/> at server time plus <paramref name="timeout"/>, and returns true. A
    /// user already placed keeps its result; false then, with <paramref name="result"/> zeroed.
    /// </summary>
    public static bool TryApplyUserResults(WorldState world, Entity user, int place, float timeout, out MatchResultComponent result)
    {
        ArgumentNullException.ThrowIfNull(world);
        result = new MatchResultComponent { Place = 0, Kills = 0 };
        ITable<MatchResultComponent> results = world.GetTable<MatchResultComponent>();
        results.FindComponent(user, out bool placed);
        if (placed)
        {
            return false;
        }

        uint kills = world.GetTable<KillCounterComponent>().FindComponent(user, out bool hasKills).KillCharacterCounter;
        result = new MatchResultComponent { Place = (uint)place, Kills = hasKills ? kills : 0u };
        results.AddComponent(user, result);
        world.GetTable<MatchFinishTimeoutComponent>().AddComponent(
            user, new MatchFinishTimeoutComponent { NextTime = world.ServerTime + timeout });
        return true;
    }

    /// <summary>
    /// Why an entity died, from its killer: a squad of a bot, a squad of a player (a user with a
    /// <see cref="UserController"/>), the death circle, or unknown (no killer, or a squad whose user left).
    /// </summary>
    public static DeathReason GetDeathReason(WorldState world, ShouldBeDeathComponent death)
    {
        ArgumentNullException.ThrowIfNull(world);
        var killer = new Entity(death.KillerEntityId);
        uint owner = world.GetTable<OwnerComponent>().FindComponent(killer, out bool owned).EntityId;
        if (owned)
        {
            var user = new Entity(owner);
            if (world.GetTable<BotComponent>().HasComponent(user))
            {
                return DeathReason.killed_by_bot;
            }

            return SceneObject.Exists(world.GetRefTable<UserController>().FindComponent(user))
                ? DeathReason.killed_by_player
                : DeathReason.unknown;
        }

        world.GetTable<DeathCircleComponent>().FindComponent(killer, out bool isCircle);
        return isCircle ? DeathReason.killed_by_death_circle : DeathReason.unknown;
    }

    /// <summary>
    /// The enemy target nearest to the squad's hero within the hero's limiter radius, or <see cref="Entity.Invalid"/>.
    /// Only owned targets of another user count; on equal distances the earlier overlap hit stays. Allocation-free.
    /// </summary>
    public static Entity GetClosestToChaseTarget(SquadBehaviour squad, PhysicsScene? physicsScene)
    {
        ArgumentNullException.ThrowIfNull(squad);
        CharacterBehaviour? hero = squad.Character;
        if (physicsScene is null || !SceneObject.Exists(hero) || hero.WorldState is not { } world)
        {
            return Entity.Invalid;
        }

        return Search(world, squad, hero, physicsScene, hero.Transform.Position, hero.CurrentRadius, fromSquad: false);
    }

    /// <summary>
    /// The enemy target nearest to the squad within <paramref name="radius"/> that also lies inside the limiter circle
    /// of the squad's hero, or <see cref="Entity.Invalid"/>. On equal distances the earlier overlap hit stays.
    /// Allocation-free.
    /// </summary>
    public static Entity GetClosestTarget(SquadBehaviour squad, PhysicsScene? physicsScene, float radius)
    {
        ArgumentNullException.ThrowIfNull(squad);
        CharacterBehaviour? hero = squad.Character;
        if (physicsScene is null || !SceneObject.Exists(hero) || hero.WorldState is not { } world)
        {
            return Entity.Invalid;
        }

        return Search(world, squad, hero, physicsScene, squad.Transform.Position, radius, fromSquad: true);
    }

    /// <summary>True when the target lies within the limiter circle of the squad's hero (on the circle counts).</summary>
    public static bool TargetInsideCharacterLimiter(SquadBehaviour squad, TargetBehaviour target) =>
        TargetInsideCharacterRadius(squad, target, out _);

    /// <summary>
    /// True when the squared distance from the squad's hero to the target is at most the hero's limiter radius squared;
    /// <paramref name="distance"/> is that squared distance. False (distance at float max) without a hero.
    /// </summary>
    public static bool TargetInsideCharacterRadius(SquadBehaviour squad, TargetBehaviour target, out float distance)
    {
        ArgumentNullException.ThrowIfNull(squad);
        ArgumentNullException.ThrowIfNull(target);
        CharacterBehaviour? hero = squad.Character;
        if (!SceneObject.Exists(hero))
        {
            distance = float.MaxValue;
            return false;
        }

        distance = Vector3.DistanceSquared(hero.Transform.Position, target.Transform.Position);
        float radius = hero.CurrentRadius;
        return distance <= radius * radius;
    }

    /// <summary>
    /// True when <paramref name="sqrRadius"/> is at least the squared distance from the squad to the target, which is
    /// returned in <paramref name="distance"/>.
    /// </summary>
    public static bool TargetInsideSquadRadius(SquadBehaviour squad, TargetBehaviour target, float sqrRadius, out float distance)
    {
        ArgumentNullException.ThrowIfNull(squad);
        ArgumentNullException.ThrowIfNull(target);
        distance = Vector3.DistanceSquared(squad.Transform.Position, target.Transform.Position);
        return sqrRadius >= distance;
    }

    /// <summary>
    /// The share of its units a squad still has (Count / MaxCount, a MaxCount of 0 dividing by 1) when
    /// <paramref name="enable"/> is set and the squad has a <see cref="UnitCountComponent"/>; 1 otherwise.
    /// </summary>
    public static float GetUnitModificator(WorldState world, SquadBehaviour squad, bool enable)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(squad);
        return GetUnitModificator(world, squad.EntityId, enable);
    }

    /// <summary><see cref="GetUnitModificator(WorldState, SquadBehaviour, bool)"/> by the squad's entity.</summary>
    public static float GetUnitModificator(WorldState world, Entity squad, bool enable)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!enable)
        {
            return 1f;
        }

        ref UnitCountComponent units = ref world.GetTable<UnitCountComponent>().FindComponent(squad, out bool found);
        if (!found)
        {
            return 1f;
        }

        uint max = units.MaxCount == 0 ? 1u : units.MaxCount;
        return (float)units.Count / max;
    }

    private static Entity Search(
        WorldState world, SquadBehaviour squad, CharacterBehaviour hero, PhysicsScene physicsScene, Vector3 centre,
        float radius, bool fromSquad)
    {
        uint owner = world.GetTable<OwnerComponent>().FindComponent(squad.EntityId, out _).EntityId;
        Collider[] buffer = _colliders ??= new Collider[ColliderBufferSize];
        int hits = physicsScene.OverlapSphere(centre, radius, buffer, TargetLayerMask, includeTriggers: true);
        if (hits == 0)
        {
            return Entity.Invalid;
        }

        float sqrRadius = radius * radius;
        float limiter = hero.CurrentRadius * hero.CurrentRadius;
        Vector3 heroPosition = hero.Transform.Position;
        Vector3 squadPosition = squad.Transform.Position;
        IRefTable<TargetBehaviour> targets = world.GetRefTable<TargetBehaviour>();
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        float best = float.MaxValue;
        Entity result = Entity.Invalid;
        for (int i = 0; i < hits; i++)
        {
            Collider collider = buffer[i];
            buffer[i] = null!;
            KorframeInstanceLink? link = collider.SceneObject.GetComponent<KorframeInstanceLink>();
            KorframeInstance? instance = SceneObject.Exists(link) ? link.KorframeInstance : null;
            if (!SceneObject.Exists(instance))
            {
                continue;
            }

            Entity entity = instance.EntityId;
            TargetBehaviour? target = targets.FindComponent(entity);
            if (!SceneObject.Exists(target))
            {
                continue;
            }

            uint targetOwner = owners.FindComponent(entity, out bool owned).EntityId;
            if (!owned || targetOwner == owner)
            {
                continue;
            }

            Vector3 targetPosition = target.Transform.Position;
            float heroDistance = Vector3.DistanceSquared(heroPosition, targetPosition);
            if (!(heroDistance <= limiter))
            {
                continue;
            }

            float distance = heroDistance;
            if (fromSquad)
            {
                distance = Vector3.DistanceSquared(squadPosition, targetPosition);
                if (!(sqrRadius >= distance))
                {
                    continue;
                }
            }

            if (distance < best)
            {
                best = distance;
                result = entity;
            }
        }

        return result;
    }
}
