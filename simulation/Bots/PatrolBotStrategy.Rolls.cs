using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation.Bots;

public sealed partial class PatrolBotStrategy
{
    /// <summary>
    /// The squad roll: sets its next due time; with a draw below ChanceFromWalkingToGetSquad looks for neutral squads
    /// within SquadFindingRange inside the death circle and asks for a <see cref="PickupSquadBotStrategy"/> with one of
    /// them (any, with a free slot; else one that would heal a damaged squad of the same type).
    /// </summary>
    internal void TryChangeToPickUpSquadStrategy(WorldState world, IBotContext context, CharacterBehaviour hero)
    {
        BotSettings settings = context.BotSettings;
        _tryFindingNeutralSquad = world.ServerTime + settings.FromWalkToGetSquadChangeStrategyPeriod;
        if (!(GameRandom.Range(0f, 1f) < settings.ChanceFromWalkingToGetSquad))
        {
            return;
        }

        if (context.NeutralSquadsQuery is not { } neutrals)
        {
            return;
        }

        List<SquadBehaviour> found = context.SquadBehaviourCache;
        float range = settings.SquadFindingRange;
        if (WorldExtensions.GetNeutralSquadsInRangeAndDeathCircle(world, neutrals, hero.Transform.Position, range * range, found) == 0)
        {
            return;
        }

        SquadBehaviour? target = WorldExtensions.GetFreeSquadSlotIndex(world, hero.EntityId, out _)
            ? found.RandomElement<SquadBehaviour>()
            : GetPickableNeutralSquad(world, hero, context);
        if (target is not null)
        {
            NextStrategy = context.Strategies.PickupSquad(target);
        }
    }

    /// <summary>
    /// The first found neutral squad (in the cache's order) that would heal one of the hero's squads; null without one.
    /// A hero without <see cref="Slots"/> logs "Can't find slots" and gets none.
    /// </summary>
    internal static SquadBehaviour? GetPickableNeutralSquad(WorldState world, CharacterBehaviour hero, IBotContext context)
    {
        ref Slots slots = ref world.GetTable<Slots>().FindComponent(hero.EntityId, out bool hasSlots);
        uint[]? association = slots.SlotSquadAssociation;
        if (!hasSlots || association is null)
        {
            Log.Error("Can't find slots");
            return null;
        }

        IRefTable<SquadBehaviour> squads = world.GetRefTable<SquadBehaviour>();
        List<SquadBehaviour> found = context.SquadBehaviourCache;
        for (int i = 0; i < found.Count; i++)
        {
            SquadBehaviour neutral = found[i];
            for (int s = 0; s < association.Length; s++)
            {
                uint squadId = association[s];
                if (squadId == Entity.Invalid.Id)
                {
                    continue;
                }

                if (WorldExtensions.CanBeHealed(world, squads.FindComponent(new Entity(squadId)), neutral))
                {
                    return neutral;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The crown roll: sets its next due time; with a draw below ChanceFromWalkingToGetCrown asks for a
    /// <see cref="PickupCrownStrategy"/> with the crown of highest entity id strictly within SquadFindingRange.
    /// </summary>
    internal void TryChangeToPickupCrownStrategy(WorldState world, IBotContext context, CharacterBehaviour hero)
    {
        BotSettings settings = context.BotSettings;
        _tryGetCrownTime = world.ServerTime + settings.FromWalkToGetCrownChangeStrategyPeriod;
        if (!(GameRandom.Range(0f, 1f) < settings.ChanceFromWalkingToGetCrown))
        {
            return;
        }

        float rangeSqr = settings.SquadFindingRange * settings.SquadFindingRange;
        Vector3 heroPosition = hero.Transform.Position;
        IRefTable<CrownBehaviour> crowns = world.GetRefTable<CrownBehaviour>();
        int count = crowns.Count;
        for (int i = 0; i < count; i++)
        {
            CrownBehaviour crown = crowns.ComponentAt(i);
            if (!SceneObject.Exists(crown))
            {
                continue;
            }

            if (rangeSqr > Vector3.DistanceSquared(crown.Transform.Position, heroPosition))
            {
                NextStrategy = context.Strategies.PickupCrown(crown);
            }
        }
    }

    /// <summary>
    /// The last hero of <paramref name="inRange"/> whose user is of the wanted kind (a person when
    /// <paramref name="onlyRealPlayer"/>, else a bot), with whether it is a bot's; null when none is.
    /// </summary>
    internal static CharacterBehaviour? PickTarget(WorldState world, List<CharacterBehaviour> inRange, bool onlyRealPlayer, out bool isBot)
    {
        ITable<OwnerComponent> owners = world.GetTable<OwnerComponent>();
        ITable<BotComponent> bots = world.GetTable<BotComponent>();
        for (int i = inRange.Count - 1; i >= 0; i--)
        {
            CharacterBehaviour candidate = inRange[i];
            uint user = owners.FindComponent(candidate.EntityId, out _).EntityId;
            bool userIsBot = bots.HasComponent(new Entity(user));
            if (onlyRealPlayer && !userIsBot)
            {
                isBot = false;
                return candidate;
            }

            if (!onlyRealPlayer && userIsBot)
            {
                isBot = true;
                return candidate;
            }
        }

        isBot = false;
        return null;
    }

    /// <summary>
    /// The chase roll: ChanceFromWalkingToChasingIfBot for a bot's hero; for a person's, the low- or high-health chance
    /// by the target's average squad health (sum of Hp / MaxHp over its filled slots, divided by all its slots).
    /// Succeeds when a draw in [0, 1] is strictly below the chance.
    /// </summary>
    internal static bool ShouldChangeToChasingStrategy(WorldState world, CharacterBehaviour target, IBotContext context, bool isBot)
    {
        BotSettings settings = context.BotSettings;
        float chance;
        if (isBot)
        {
            chance = settings.ChanceFromWalkingToChasingIfBot;
        }
        else
        {
            chance = AverageSquadHealth(world, target) < settings.LowSquadHealthNormalizedValue
                ? settings.ChanceFromWalkingToChasingIfPlayerWithLowHealth
                : settings.ChanceFromWalkingToChasingIfPlayerWithHighHealth;
        }

        return GameRandom.Range(0f, 1f) < chance;
    }

    /// <summary>
    /// The target's average squad health over all its slots (empty ones count as 0). A hero without slots, and a squad
    /// without health or with a MaxHp of 0, add nothing, so no division by zero makes the average undefined; a hero
    /// without slots averages 1 (counted as healthy).
    /// </summary>
    internal static float AverageSquadHealth(WorldState world, CharacterBehaviour target)
    {
        ref Slots slots = ref world.GetTable<Slots>().FindComponent(target.EntityId, out bool hasSlots);
        uint[]? association = slots.SlotSquadAssociation;
        if (!hasSlots || association is null || association.Length == 0)
        {
            return 1f;
        }

        ITable<HealthComponent> health = world.GetTable<HealthComponent>();
        float sum = 0f;
        for (int s = 0; s < association.Length; s++)
        {
            uint squadId = association[s];
            if (squadId == Entity.Invalid.Id)
            {
                continue;
            }

            ref HealthComponent hp = ref health.FindComponent(new Entity(squadId), out bool found);
            if (found && hp.MaxHp > 0f)
            {
                sum += hp.Hp / hp.MaxHp;
            }
        }

        return sum / association.Length;
    }
}
