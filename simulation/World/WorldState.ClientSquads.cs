using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

// A snapshot carries a squad's type, state, slot and health and every hero's slots, but not what the authority keeps
// beside them and the views read: the squad's hero, its unit count, its mission cooldown and its stun. A client rebuilds
// them from what arrived after every applied snapshot, the way the authority derives them, so the player's squads show
// their units, bars and buttons on a client as on the authority.
public sealed partial class WorldState
{
    /// <summary>
    /// Called for a mirrored squad whose replicated state changes from <paramref name="previous"/> to
    /// <paramref name="current"/>: a squad that leaves its hero for a mission was just sent, so its cooldown starts at
    /// the snapshot's server time.
    /// </summary>
    private void OnMirroredSquadState(Entity entity, SquadBehaviour squad, uint previous, uint current)
    {
        if (!IsMissionStart(previous, current))
        {
            return;
        }

        SquadTypeSettings? settings = GameSettingsWrapper.SquadSettingsWrapper.GetSettings(squad.SettingsId, squad.SettingsGroup);
        if (settings is not null)
        {
            GetTable<MissionCooldownComponent>().AddComponent(entity, new MissionCooldownComponent { CooldownFinishTime = ServerTime + settings.MissionCooldown });
        }
    }

    /// <summary>
    /// A squad is sent on a mission from its escort (or on the way back from the last one), and is then in one of the
    /// three mission states. A stun that ends in a mission state is no new mission.
    /// </summary>
    internal static bool IsMissionStart(uint previous, uint current) =>
        previous is (uint)SquadState.Escort or (uint)SquadState.ChasingInEscort or (uint)SquadState.AttackInEscort
            or (uint)SquadState.ReturningFromMission
        && current is (uint)SquadState.Mission or (uint)SquadState.ChasingInMission or (uint)SquadState.AttackInMission;

    /// <summary>
    /// After a snapshot was applied: links every squad to the hero whose slots list it (none: neutral), gives it a unit
    /// count from its health, a mission cooldown row (ready unless a mission was seen starting) and a stun row while
    /// it is stunned, and marks it ready to be shown: a mirrored squad stands where the snapshot put it.
    /// Allocation-free.
    /// </summary>
    private void RestoreMirroredSquads()
    {
        IRefTable<SquadBehaviour> squads = GetRefTable<SquadBehaviour>();
        for (int i = 0; i < squads.Count; i++)
        {
            squads.ComponentAt(i).Character = null;
        }

        LinkSquadsToHeroes(squads);

        ITable<HealthComponent> healths = GetTable<HealthComponent>();
        ITable<UnitCountComponent> units = GetTable<UnitCountComponent>();
        ITable<MissionCooldownComponent> cooldowns = GetTable<MissionCooldownComponent>();
        ITable<StunComponent> stuns = GetTable<StunComponent>();
        SquadSettingsWrapper settings = GameSettingsWrapper.SquadSettingsWrapper;
        for (int i = 0; i < squads.Count; i++)
        {
            Entity entity = squads.EntityAt(i);
            SquadBehaviour squad = squads.ComponentAt(i);
            if (!IsAlive(entity))
            {
                continue;
            }

            ref UnitCountComponent count = ref units.FindComponent(entity, out bool hasCount);
            if (!hasCount)
            {
                // The type's size is looked up once per squad: a type the local preset lacks is logged once, not per snapshot.
                uint maxCount = settings.GetSettings(squad.SettingsId, squad.SettingsGroup)?.UnitsCount ?? settings.GetMaxUnitCount(squad.SettingsId);
                units.AddComponent(entity, new UnitCountComponent { MaxCount = maxCount });
                count = ref units.FindComponent(entity, out _);
            }

            ref HealthComponent health = ref healths.FindComponent(entity, out bool hasHealth);
            count.Count = hasHealth ? RefreshUnitCountSystem.UnitCount(health.Hp, health.MaxHp, count.MaxCount) : count.MaxCount;

            if (!cooldowns.HasComponent(entity))
            {
                cooldowns.AddComponent(entity, default(MissionCooldownComponent));
            }

            bool stunned = squad.SyncState == (uint)SquadState.Stunned;
            if (stunned != stuns.HasComponent(entity))
            {
                if (stunned)
                {
                    stuns.AddComponent(entity, new StunComponent { SpeedMultiplier = 1f });
                }
                else
                {
                    stuns.Delete(entity);
                }
            }

            squad.MarkMirrored();
        }
    }

    // A hero's slots hold the authority's squad ids; each one's local squad takes the hero and its settings group.
    private void LinkSquadsToHeroes(IRefTable<SquadBehaviour> squads)
    {
        IRefTable<CharacterBehaviour> heroes = GetRefTable<CharacterBehaviour>();
        ITable<Slots> slotTable = GetTable<Slots>();
        for (int h = 0; h < heroes.Count; h++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(h);
            ref Slots slots = ref slotTable.FindComponent(heroes.EntityAt(h), out bool hasSlots);
            uint[]? association = slots.SlotSquadAssociation;
            if (!hasSlots || association is null)
            {
                continue;
            }

            for (int s = 0; s < association.Length; s++)
            {
                if (association[s] == 0)
                {
                    continue;
                }

                SquadBehaviour? squad = squads.FindComponent(NetToEntity(association[s]));
                if (squad is not null)
                {
                    squad.Character = hero;
                    squad.SettingsGroup = hero.SettingsGroup;
                }
            }
        }
    }
}
