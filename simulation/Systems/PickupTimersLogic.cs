using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// The rules of a hero's four capture timers (<see cref="PickupTimers"/>): a timer follows one near neutral squad and
/// is up <c>SquadPickupDelay</c> (in whole ticks) after the squad came near; leaving the capture radius frees it.
/// Stateless; allocation-free.
/// </summary>
public static class PickupTimersLogic
{
    /// <summary>
    /// Frees the hero's timers whose squad is no longer in <paramref name="nearNeutralSquadsInRange"/>, then starts a
    /// timer, in list order, for each listed squad that has none, while a free timer is left. A hero without timers is
    /// left alone.
    /// </summary>
    public static void UpdateTimers(WorldState gs, Entity characterEntity, List<SquadBehaviour> nearNeutralSquadsInRange)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(nearNeutralSquadsInRange);
        PickupTimers timers = gs.GetTable<PickupTimers>().FindComponent(characterEntity, out bool found);
        if (!found || timers.PickupTick is null || timers.TimerTargets is null)
        {
            return;
        }

        ClearTimers(timers, nearNeutralSquadsInRange);
        CreateTimers(gs, characterEntity, timers, nearNeutralSquadsInRange);
    }

    /// <summary>True when the hero has a timer for <paramref name="neutralSquad"/>, the tick is not negative and the timer's tick has come.</summary>
    public static bool TimerIsUp(WorldState gs, Entity characterEntity, SquadBehaviour neutralSquad)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(neutralSquad);
        PickupTimers timers = gs.GetTable<PickupTimers>().FindComponent(characterEntity, out bool found);
        uint[]? ticks = timers.PickupTick;
        uint[]? targets = timers.TimerTargets;
        if (!found || ticks is null || targets is null || gs.Tick < 0)
        {
            return false;
        }

        uint squad = neutralSquad.EntityId.Id;
        uint tick = (uint)gs.Tick;
        int count = Math.Min(ticks.Length, targets.Length);
        for (int i = 0; i < count; i++)
        {
            if (targets[i] == squad && tick >= ticks[i])
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Frees (target 0, tick kept) every timer whose target is not a squad of the list.</summary>
    public static void ClearTimers(PickupTimers timers, List<SquadBehaviour> nearNeutralSquadsInRange)
    {
        ArgumentNullException.ThrowIfNull(nearNeutralSquadsInRange);
        uint[]? targets = timers.TimerTargets;
        if (targets is null)
        {
            return;
        }

        for (int i = 0; i < targets.Length; i++)
        {
            uint target = targets[i];
            if (target != Entity.Invalid.Id && !Contains(nearNeutralSquadsInRange, target))
            {
                targets[i] = Entity.Invalid.Id;
            }
        }
    }

    /// <summary>
    /// Starts, in list order, a timer for every squad of the list that no timer targets: the first free timer gets the
    /// squad and the tick now plus the hero's pickup delay in ticks. Squads left when all timers are taken get none.
    /// </summary>
    public static void CreateTimers(WorldState gs, Entity characterEntity, PickupTimers timers, List<SquadBehaviour> nearNeutralSquadsInRange)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(nearNeutralSquadsInRange);
        uint[]? ticks = timers.PickupTick;
        uint[]? targets = timers.TimerTargets;
        if (ticks is null || targets is null || nearNeutralSquadsInRange.Count == 0)
        {
            return;
        }

        CharacterBehaviour? hero = gs.GetRefTable<CharacterBehaviour>().FindComponent(characterEntity);
        int delayTicks = (hero?.SquadPickupDelay ?? 0f).GetTimeInTicks();
        int count = Math.Min(ticks.Length, targets.Length);
        for (int s = 0; s < nearNeutralSquadsInRange.Count; s++)
        {
            uint squad = nearNeutralSquadsInRange[s].EntityId.Id;
            int free = -1;
            bool targeted = false;
            for (int i = 0; i < count; i++)
            {
                if (targets[i] == squad)
                {
                    targeted = true;
                    break;
                }

                if (free < 0 && targets[i] == Entity.Invalid.Id)
                {
                    free = i;
                }
            }

            if (targeted)
            {
                continue;
            }

            if (free < 0)
            {
                // Every timer is taken; nothing else gets one this tick.
                return;
            }

            targets[free] = squad;
            ticks[free] = unchecked((uint)(gs.Tick + delayTicks));
        }
    }

    private static bool Contains(List<SquadBehaviour> squads, uint entity)
    {
        for (int i = 0; i < squads.Count; i++)
        {
            if (squads[i].EntityId.Id == entity)
            {
                return true;
            }
        }

        return false;
    }
}
