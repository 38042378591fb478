using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Turns each hero's mission command into the start of a squad mission, paid with mana, on the authority: the squad
/// of the chosen slot gets a <see cref="StartMissionMarkerComponent"/> and a fresh cooldown. A command that cannot
/// apply is dropped silently; only a lack of mana is counted (<see cref="MissionAttemptComponent.NotEnoughMana"/>).
/// Mana equal to the cost is enough.
/// </summary>
public sealed class SquadMissionInputSystem : BaseSystem
{
    private readonly SquadSettingsWrapper _squadSettings;

    /// <summary>Looks squad types up in <paramref name="squadSettings"/> when it runs.</summary>
    public SquadMissionInputSystem(SquadSettingsWrapper squadSettings)
    {
        ArgumentNullException.ThrowIfNull(squadSettings);
        _squadSettings = squadSettings;
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        IRefTable<CharacterBehaviour> heroes = gs.GetRefTable<CharacterBehaviour>();
        int count = heroes.Count;
        for (int i = 0; i < count; i++)
        {
            CharacterBehaviour hero = heroes.ComponentAt(i);
            InputCapture? capture = hero.InputCapture;
            if (capture is null || !capture.Sample.HasMissionSquad)
            {
                continue;
            }

            TryStartMission(gs, heroes.EntityAt(i), hero, capture.Sample.MissionSquad);
        }
    }

    private void TryStartMission(WorldState gs, Entity heroEntity, CharacterBehaviour hero, uint slot)
    {
        ref Slots slots = ref gs.GetTable<Slots>().FindComponent(heroEntity, out bool hasSlots);
        uint[]? association = slots.SlotSquadAssociation;
        if (!hasSlots || association is null || slot >= (uint)association.Length)
        {
            return;
        }

        var squad = new Entity(association[slot]);
        if (!squad.IsValid)
        {
            return;
        }

        SquadBehaviour? squadBehaviour = gs.GetRefTable<SquadBehaviour>().FindComponent(squad);
        if (squadBehaviour is null || gs.GetTable<StunComponent>().HasComponent(squad))
        {
            return;
        }

        SquadTypeSettings? settings = _squadSettings.GetSettings(squadBehaviour.SettingsId, hero.SettingsGroup);
        if (settings is null)
        {
            return;
        }

        ref MissionCooldownComponent cooldown = ref gs.GetTable<MissionCooldownComponent>().FindComponent(squad, out bool hasCooldown);
        if (hasCooldown && cooldown.CooldownFinishTime > gs.ServerTime)
        {
            return;
        }

        ref ManaComponent mana = ref gs.GetTable<ManaComponent>().FindComponent(heroEntity, out bool hasMana);
        ref UnitCountComponent units = ref gs.GetTable<UnitCountComponent>().FindComponent(squad, out bool hasUnits);
        ref MissionAttemptComponent attempts = ref gs.GetTable<MissionAttemptComponent>().FindComponent(heroEntity, out bool hasAttempts);
        if (!hasMana || !hasUnits || !hasAttempts)
        {
            return;
        }

        float cost = settings.ManaCostBase + (settings.ManaCostPerUnit * units.Count);
        if (mana.Mana < cost)
        {
            attempts.NotEnoughMana++;
            return;
        }

        attempts.Success++;
        gs.GetTable<StartMissionMarkerComponent>().AddDefaultComponent(squad);
        // Overwrites the row, or adds one to a squad that had none: a write through a missing row would only change
        // the table's dummy value.
        gs.GetTable<MissionCooldownComponent>().AddComponent(squad, new MissionCooldownComponent { CooldownFinishTime = gs.ServerTime + settings.MissionCooldown });
        mana.Mana -= cost;
    }
}
