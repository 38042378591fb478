/*
 * Advances each squad's state by at most one switch case per tick, using component rows as its
 * input. InternalExecute fetches the tables once, then hands each squad from the query to Step.
 * Step handles the neutral and stun-start markers first, because they apply in whatever state the
 * squad is, and then runs the case of its current state. Chase and attack rows are deleted here
 * when they no longer apply, while the limiter, damage, mission and stun markers are only read, so
 * the systems that write them must run earlier in the tick.
 */
using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// Moves every owned, alive squad between its states from what earlier steps of this tick left on it: the hero's
/// death, a stun's start and end, chase and attack targets, this tick's hit, the limiter test and a mission command.
/// Within one squad the tests run in order and each sees the deletions of the earlier ones; when several state setters
/// run, the last one decides. Authority only; allocation-free per tick.
/// </summary>
public sealed class SquadStateSystem : BaseSystem
{
    /// <summary>
    /// Requires an owner row, so a squad that Step has made neutral stops matching until it is
    /// owned again.
    /// </summary>
    private readonly IEntityQuery _squads;

    /// <summary>Builds the query of owned, alive squads (capacity 100).</summary>
    public SquadStateSystem(WorldState world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _squads = world.CreateQuery(100).IncludeRef<SquadBehaviour>().Include<AliveComponent>().Include<OwnerComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        var tables = new Tables(gs);
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            SquadBehaviour? squad = tables.Squads.FindComponent(entity);
            // The row may be missing or its scene object gone although the entity was in the
            // query's result.
            if (!SceneObject.Exists(squad))
            {
                continue;
            }

            Step(gs, in tables, entity, squad);
        }
    }

    private static void Step(WorldState gs, in Tables t, Entity e, SquadBehaviour squad)
    {
        // Removing the stun row as well keeps UpdateStunSystem from later marking the end of a
        // stun the neutral squad no longer has.
        if (t.MakeNeutral.HasComponent(e))
        {
            squad.SetNeutral();
            t.Owners.Delete(e);
            t.Attacking.Delete(e);
            t.Chasing.Delete(e);
            t.Stuns.Delete(e);
        }

        // The stun row itself stays: UpdateStunSystem needs its finish time to add the marker that
        // ends the Stunned state.
        if (t.StunStart.HasComponent(e))
        {
            squad.SetStunned();
            t.Attacking.Delete(e);
            t.Chasing.Delete(e);
        }

        // The state is read once, after the two tests above, so a state set inside a case is first
        // acted on in the next tick. A state without a case, such as Neutral, is left alone.
        switch (squad.State)
        {
            case SquadState.Escort:
                // Clears the mark of a finished return, so that the next return runs its entry
                // step again.
                t.Returning.Delete(e);
                if (t.Chasing.HasComponent(e) && TryGetChaseTarget(gs, t, e, out Transform? escortTarget))
                {
                    squad.SetChasingInEscort(escortTarget);
                }

                if (t.Attacking.HasComponent(e))
                {
                    squad.SetAttackInEscort();
                }

                // Tested last so that a mission wins: with chase, attack and mission rows in one
                // tick, the squad ends in the mission state.
                if (t.StartMission.HasComponent(e))
                {
                    squad.SetMission();
                }

                break;

            case SquadState.ChasingInEscort:
                // The chase row is deleted along with the state; otherwise Escort would start the
                // same chase again in the next tick.
                if (!t.Chasing.HasComponent(e) || t.OutOfLimiter.HasComponent(e))
                {
                    squad.SetEscort();
                    t.Chasing.Delete(e);
                }

                if (t.Attacking.HasComponent(e))
                {
                    squad.SetAttackInEscort();
                    t.Chasing.Delete(e);
                }

                if (t.StartMission.HasComponent(e))
                {
                    squad.SetMission();
                }

                break;

            case SquadState.AttackInEscort:
                // Range and limiter are judged only on the tick of a hit, so a target that slips
                // away between hits does not break off the attack. The first test also guards the
                // row read at the end.
                if (t.Attacking.HasComponent(e) && t.MakeDamage.HasComponent(e)
                    && (t.OutOfLimiter.HasComponent(e) || !t.Attacking.FindComponent(e, out _).InsideAttackRadius))
                {
                    t.Attacking.Delete(e);
                }

                // Also catches the deletion just above: a hit with InsideAttackRadius false
                // returns the squad to escort in the same tick.
                if (!t.Attacking.HasComponent(e))
                {
                    squad.SetEscort();
                }

                if (t.StartMission.HasComponent(e))
                {
                    squad.SetMission();
                }

                break;

            case SquadState.Mission:
                if (t.OutOfLimiter.HasComponent(e))
                {
                    squad.SetReturnFromMission();
                }

                // A chase or attack overrides the return set above, even outside the limiter;
                // ChasingInMission tests the limiter again in the next tick.
                if (t.Chasing.HasComponent(e) && TryGetChaseTarget(gs, t, e, out Transform? missionTarget))
                {
                    squad.SetChasingInMission(missionTarget);
                }

                if (t.Attacking.HasComponent(e))
                {
                    squad.SetAttackInMission();
                }

                break;

            case SquadState.ChasingInMission:
                if (!t.Chasing.HasComponent(e) || t.OutOfLimiter.HasComponent(e))
                {
                    squad.SetReturnFromMission();
                    t.Chasing.Delete(e);
                }

                if (t.Attacking.HasComponent(e))
                {
                    squad.SetAttackInMission();
                    t.Chasing.Delete(e);
                }

                break;

            case SquadState.AttackInMission:
                // One hit ends a mission attack, whereas an escort attack goes on while its target
                // stays in reach. The attack row is left for the return's entry step to delete.
                if (!t.Attacking.HasComponent(e) || t.MakeDamage.HasComponent(e))
                {
                    squad.SetReturnFromMission();
                }

                break;

            case SquadState.ReturningFromMission:
                // No mark means this is the first tick of the return: old targets are dropped
                // once, so they cannot start a chase or attack on reaching Escort.
                if (!t.Returning.HasComponent(e))
                {
                    t.Chasing.Delete(e);
                    t.Attacking.Delete(e);
                    t.Returning.AddDefaultComponent(e);
                }

                // The squared distance is compared with the cancel radius itself, not with its square.
                CharacterBehaviour? hero = squad.Character;
                // With a cancel radius of 9, the return ends 3 units from the anchor. Without an
                // existing hero the squad keeps returning.
                if (SceneObject.Exists(hero) && squad.GetSqrDistanceToAnchorSqr() <= hero.MissionRadiusCancel)
                {
                    squad.SetEscort();
                }

                break;

            case SquadState.Stunned:
                // Tests the marker, not the stun row, which UpdateStunSystem has already deleted
                // when it adds the marker.
                if (t.StunFinish.HasComponent(e))
                {
                    squad.SetEscort();
                }

                break;
        }
    }

    // A chase target that has lost its scene object does not start a chasing state.
    private static bool TryGetChaseTarget(WorldState gs, in Tables t, Entity e, out Transform? target)
    {
        // Callers check for the chase row first, since the found flag is ignored here.
        uint id = t.Chasing.FindComponent(e, out _).EntityId;
        TargetBehaviour? behaviour = gs.GetRefTable<TargetBehaviour>().FindComponent(new Entity(id));
        target = SceneObject.Exists(behaviour) ? behaviour.Transform : null;
        return target is not null;
    }

    /// <summary>
    /// Holds one tick's table references, passed by reference so that Step needs no lookups per
    /// squad and no heap allocation.
    /// </summary>
    private readonly struct Tables
    {
        public readonly IRefTable<SquadBehaviour> Squads;
        public readonly ITable<MakeNeutralMarkerComponent> MakeNeutral;
        public readonly ITable<StunStartMarkerComponent> StunStart;
        public readonly ITable<StunFinishMarkerComponent> StunFinish;
        public readonly ITable<StunComponent> Stuns;
        public readonly ITable<OwnerComponent> Owners;
        public readonly ITable<InChasingComponent> Chasing;
        public readonly ITable<InAttackingComponent> Attacking;
        public readonly ITable<OutOfLimiterComponent> OutOfLimiter;
        public readonly ITable<MakeDamageMarkerComponent> MakeDamage;
        public readonly ITable<StartMissionMarkerComponent> StartMission;
        public readonly ITable<ReturningFromMissionMarkerComponent> Returning;

        public Tables(WorldState gs)
        {
            Squads = gs.GetRefTable<SquadBehaviour>();
            MakeNeutral = gs.GetTable<MakeNeutralMarkerComponent>();
            StunStart = gs.GetTable<StunStartMarkerComponent>();
            StunFinish = gs.GetTable<StunFinishMarkerComponent>();
            Stuns = gs.GetTable<StunComponent>();
            Owners = gs.GetTable<OwnerComponent>();
            Chasing = gs.GetTable<InChasingComponent>();
            Attacking = gs.GetTable<InAttackingComponent>();
            OutOfLimiter = gs.GetTable<OutOfLimiterComponent>();
            MakeDamage = gs.GetTable<MakeDamageMarkerComponent>();
            StartMission = gs.GetTable<StartMissionMarkerComponent>();
            Returning = gs.GetTable<ReturningFromMissionMarkerComponent>();
        }
    }
}
