using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// When an alive squad's state was set to Escort or Mission since the last clean-up, copies the attack and radii of
/// that state from the squad's type into <see cref="AttackStaticComponent"/> and <see cref="RadiusStaticComponent"/>.
/// Other states keep what was in force. A squad type the settings do not know writes nothing (the wrapper logs it).
/// Authority only; allocation-free per tick.
/// </summary>
public sealed class RefreshSquadSettingsSystem : BaseSystem
{
    private readonly IGameSettingsWrapper _settings;
    private readonly IEntityQuery _squads;

    /// <summary>Keeps the preset in force, read each tick, and builds the query of changed squads (capacity 100).</summary>
    public RefreshSquadSettingsSystem(WorldState world, IGameSettingsWrapper gameSettingsWrapper)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        _settings = gameSettingsWrapper;
        _squads = world.CreateQuery(100).IncludeRef<SquadBehaviour>().Include<AliveComponent>().Include<ChangeStateMarkerComponent>();
    }

    /// <summary>The attack of <paramref name="attack"/> as the squad carries it, field by field.</summary>
    public static AttackStaticComponent ToComponent(AttackSettings attack)
    {
        ArgumentNullException.ThrowIfNull(attack);
        return new AttackStaticComponent
        {
            AttackType = (int)attack.Type,
            Damage = attack.Damage,
            PrecastTimeSec = attack.PrecastTimeSec,
            CooldownTimeSec = attack.CooldownTimeSec,
            AoeRadius = attack.AoeRadius,
            StunTimeSec = attack.StunTimeSec,
            MinStunTimeSec = attack.MinStunTimeSec,
            StunSpeedMultiplier = attack.StunSpeedMultiplier,
        };
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _squads, out EntitySegment entities))
        {
            return;
        }

        SquadSettingsWrapper wrapper = _settings.SquadSettingsWrapper;
        IRefTable<SquadBehaviour> squads = gs.GetRefTable<SquadBehaviour>();
        ITable<AttackStaticComponent> attacks = gs.GetTable<AttackStaticComponent>();
        ITable<RadiusStaticComponent> radii = gs.GetTable<RadiusStaticComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity e = entities[i];
            SquadBehaviour? squad = squads.FindComponent(e);
            if (!SceneObject.Exists(squad))
            {
                continue;
            }

            SquadState state = squad.State;
            if (state != SquadState.Mission && state != SquadState.Escort)
            {
                continue;
            }

            SquadTypeSettings? type = wrapper.GetSettings(squad.SettingsId, squad.SettingsGroup);
            if (type is null)
            {
                continue;
            }

            bool mission = state == SquadState.Mission;
            attacks.AddComponent(e, ToComponent(mission ? type.AttackInMission : type.AttackInEscort));
            radii.AddComponent(e, new RadiusStaticComponent
            {
                ChaseRadius = mission ? type.ChaseRadiusInMission : type.ChaseRadiusInEscort,
                AttackRadius = type.RadiusAttack,
            });
        }
    }
}
