using Korframe.Ecs;
using Tolvane.Engine;

namespace Tolvane.Simulation;

/// <summary>
/// On the first authority tick turns every neutral-squad spawn point of the map into a plain entity that waits
/// <see cref="NeutralSquadSpawnPoint.StartTimeSec"/> for its first squad, and has the objects of those first squads
/// made ahead; afterwards it does nothing.
/// </summary>
public sealed class InitNeutralSquadSystem : BaseSystem
{
    private readonly NeutralSquadSpawnPoint[] _neutralSquadPoints;
    private bool _initialized;

    /// <summary>Keeps the map's spawn points (in the scene's order).</summary>
    public InitNeutralSquadSystem(NeutralSquadSpawnPoint[] neutralSquadPoints)
    {
        ArgumentNullException.ThrowIfNull(neutralSquadPoints);
        _neutralSquadPoints = neutralSquadPoints;
    }

    /// <summary>True once the spawn-point entities were made.</summary>
    public bool Initialized => _initialized;

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority || _initialized)
        {
            return;
        }

        ITable<NeutralSquadSpawnPointComponent> points = gs.GetTable<NeutralSquadSpawnPointComponent>();
        ITable<NeutralSquadRespawnComponent> waiting = gs.GetTable<NeutralSquadRespawnComponent>();
        NeutralSquadSpawnPoint[] scenePoints = _neutralSquadPoints;
        int made = 0;
        for (int i = 0; i < scenePoints.Length; i++)
        {
            NeutralSquadSpawnPoint point = scenePoints[i];
            if (SceneObject.IsMissing(point))
            {
                continue;
            }

            Entity entity = gs.CreateEntity();
            points.AddComponent(entity, new NeutralSquadSpawnPointComponent
            {
                SquadId = point.SquadId,
                Position = point.Transform.Position,
                TimeoutSec = point.TimeoutSec,
                HealthPercent = point.HealthPercent,
            });
            waiting.AddComponent(entity, new NeutralSquadRespawnComponent
            {
                SpawnNextTime = gs.ServerTime + point.StartTimeSec,
                Duration = point.StartTimeSec,
            });
            made++;
        }

        // The first squad of every point is made now, before the match is under way, not in the tick it appears.
        gs.Reserve(SquadFactory.SquadType, made);
        // Each point respawns its squad again and again for the whole match; a squad that died serves as the next
        // one, so respawns clone nothing. At most one squad per point waits to respawn at a time.
        gs.KeepForReuse(SquadFactory.SquadType, made);
        _initialized = true;
    }
}
