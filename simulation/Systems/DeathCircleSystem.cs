using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Settings;

namespace Tolvane.Simulation;

/// <summary>
/// Starts the death circle and each next phase on the authority. The circle is one plain entity, made on the first
/// tick that has both phases in the preset and a circle in the map, and never destroyed; its chain of phase centres is
/// drawn once then and kept for the whole match. A phase starts on the tick after the previous one finished shrinking;
/// after the last phase the circle keeps its last radius, centre and damage. Allocation-free per tick.
/// </summary>
public sealed class DeathCircleSystem : BaseSystem
{
    private readonly DeathCircleSceneLinksWrapper _sceneLinks;
    private readonly DeathCircleSettingsWrapper _settings;

    /// <summary>Keeps the map's circle points and the preset's phases.</summary>
    public DeathCircleSystem(DeathCircleSceneLinksWrapper deathCircleSceneLinksWrapper, DeathCircleSettingsWrapper deathCircleSettingsWrapper)
    {
        ArgumentNullException.ThrowIfNull(deathCircleSceneLinksWrapper);
        ArgumentNullException.ThrowIfNull(deathCircleSettingsWrapper);
        _sceneLinks = deathCircleSceneLinksWrapper;
        _settings = deathCircleSettingsWrapper;
    }

    /// <summary>
    /// Starts phase <paramref name="index"/> on <paramref name="entity"/> from centre <paramref name="startPoint"/>
    /// toward centre <paramref name="index"/> of <paramref name="finishPoint"/>: the radius jumps to the phase's start
    /// radius, the damage to its minimum, shrinking is scheduled after the phase's wait and the first pulse is due at
    /// once. Nothing happens when the phase has no settings or there is no chain.
    /// </summary>
    public void RefreshDeathCircle(WorldState gs, Entity entity, int index, Vector3 startPoint, DeathCircleFinishPoints? finishPoint)
    {
        ArgumentNullException.ThrowIfNull(gs);
        if (finishPoint is null || !_settings.TryGetDeathCircleSettings(index, out DeathCircleData? phase))
        {
            return;
        }

        float now = gs.ServerTime;
        gs.GetTable<DeathCircleStaticComponent>().AddComponent(entity, new DeathCircleStaticComponent
        {
            StartCenter = startPoint,
            FinishIndex = finishPoint.Index,
            FinishCenter = finishPoint.GetPointByIndex(index),
        });
        gs.GetTable<DeathCircleComponent>().AddComponent(entity, new DeathCircleComponent
        {
            Index = index,
            CurrentRadius = phase.RadiusStart,
            Damage = phase.DamageMin,
            CurrentCenter = startPoint,
        });
        gs.GetTable<DeathCircleConstrictionComponent>().AddComponent(entity, new DeathCircleConstrictionComponent
        {
            ConstrictionStartTime = now + phase.TimeoutSec,
            ConstrictionFinishTime = now + phase.TimeoutSec + phase.DurationSec,
        });
        gs.GetTable<DeathCircleAttackComponent>().AddComponent(entity, new DeathCircleAttackComponent { AttackNextTime = 0f });
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority || !_settings.HasDeathCircles() || !_sceneLinks.HasDeathCircles())
        {
            return;
        }

        ITable<DeathCircleComponent> circles = gs.GetTable<DeathCircleComponent>();
        if (circles.Count == 0)
        {
            // Only a phase that can start makes the entity, so a preset whose first phase is unusable makes none.
            if (!_settings.HasDeathCirclesSettings(0))
            {
                return;
            }

            Entity created = gs.CreateEntity();
            RefreshDeathCircle(gs, created, 0, _sceneLinks.GetSpawnPoint(), _sceneLinks.GetRandomFinishPoint());
            return;
        }

        Entity circle = circles.EntityAt(0);
        if (gs.GetTable<DeathCircleConstrictionComponent>().HasComponent(circle))
        {
            return;
        }

        ref DeathCircleComponent current = ref circles.ComponentAt(0);
        int next = current.Index + 1;
        if (!_settings.HasDeathCirclesSettings(next))
        {
            return;
        }

        ref DeathCircleStaticComponent statics = ref gs.GetTable<DeathCircleStaticComponent>().FindComponent(circle, out bool hasStatics);
        if (!hasStatics)
        {
            return;
        }

        RefreshDeathCircle(gs, circle, next, current.CurrentCenter, _sceneLinks.GetFinishPoints(statics.FinishIndex));
    }
}
