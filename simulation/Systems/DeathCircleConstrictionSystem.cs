using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Shrinks the running phase of the death circle on the authority: between the phase's start and finish times the
/// radius falls linearly from its start to its minimum, the damage rises from its minimum to its maximum and the centre
/// slides in x and z (keeping its start height) toward the phase's finish centre. Once the finish time has passed the
/// phase is over: its constriction row is deleted and the last values stay. Allocation-free per tick.
/// </summary>
public sealed class DeathCircleConstrictionSystem : BaseSystem
{
    private readonly DeathCircleSettingsWrapper _settings;
    private readonly IEntityQuery _query;

    /// <summary>Keeps the preset's phases and builds the query of running phases (capacity 100).</summary>
    public DeathCircleConstrictionSystem(WorldState gs, DeathCircleSettingsWrapper deathCircleSettingsWrapper)
    {
        ArgumentNullException.ThrowIfNull(gs);
        ArgumentNullException.ThrowIfNull(deathCircleSettingsWrapper);
        _settings = deathCircleSettingsWrapper;
        _query = gs.CreateQuery(100)
            .Include<DeathCircleStaticComponent>()
            .Include<DeathCircleComponent>()
            .Include<DeathCircleConstrictionComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!TryGetAuthorityEntities(gs, _query, out EntitySegment entities))
        {
            return;
        }

        ITable<DeathCircleStaticComponent> statics = gs.GetTable<DeathCircleStaticComponent>();
        ITable<DeathCircleComponent> circles = gs.GetTable<DeathCircleComponent>();
        ITable<DeathCircleConstrictionComponent> constrictions = gs.GetTable<DeathCircleConstrictionComponent>();
        float now = gs.ServerTime;
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            ref DeathCircleConstrictionComponent constriction = ref constrictions.FindComponent(entity, out _);
            if (now < constriction.ConstrictionStartTime)
            {
                continue;
            }

            if (now > constriction.ConstrictionFinishTime)
            {
                constrictions.Delete(entity);
                continue;
            }

            ref DeathCircleComponent circle = ref circles.FindComponent(entity, out _);
            if (!_settings.TryGetDeathCircleSettings(circle.Index, out DeathCircleData? phase))
            {
                LogMissingSettings(circle.Index);
                continue;
            }

            ref DeathCircleStaticComponent stat = ref statics.FindComponent(entity, out _);
            float w = 1f - ((constriction.ConstrictionFinishTime - now) / phase.DurationSec);
            circle.Damage = phase.DamageMin + (w * (phase.DamageMax - phase.DamageMin));
            circle.CurrentRadius = phase.RadiusStart - (w * (phase.RadiusStart - phase.RadiusMin));
            circle.CurrentCenter = new Vector3(
                stat.StartCenter.X + ((stat.FinishCenter.X - stat.StartCenter.X) * w),
                stat.StartCenter.Y,
                stat.StartCenter.Z + ((stat.FinishCenter.Z - stat.StartCenter.Z) * w));
        }
    }

    private static void LogMissingSettings(int index) =>
        Log.Info("Something wrong! Can't get setting for DeathCircle with index \"" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"");
}
