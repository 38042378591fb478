using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Marks on the authority, for every alive hero, whether it stands inside the death circle (a point on the edge is
/// inside; with no circle every hero is inside). Allocation-free per tick.
/// </summary>
public sealed class DeathCircleTargetSystem : BaseSystem
{
    private readonly IEntityQuery _query;

    /// <summary>Builds the query of alive heroes (capacity 100).</summary>
    public DeathCircleTargetSystem(WorldState gs)
    {
        ArgumentNullException.ThrowIfNull(gs);
        _query = gs.CreateQuery(100)
            .IncludeRef<TargetBehaviour>()
            .Include<AliveComponent>()
            .Include<DeathCircleTargetComponent>();
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (!gs.HasAuthority)
        {
            return;
        }

        _query.Update();
        EntitySegment entities = _query.GetEntities();
        IRefTable<TargetBehaviour> targets = gs.GetRefTable<TargetBehaviour>();
        ITable<DeathCircleTargetComponent> marks = gs.GetTable<DeathCircleTargetComponent>();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            TargetBehaviour? target = targets.FindComponent(entity);
            if (target is null)
            {
                continue;
            }

            ref DeathCircleTargetComponent mark = ref marks.FindComponent(entity, out _);
            mark.InDeathCircle = !WorldExtensions.IsOutsideDeathCircle(gs, target.Transform.Position);
        }
    }
}
