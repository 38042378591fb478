namespace Tolvane.Simulation;

/// <summary>
/// Empties the one-tick tables on every world, so hits, heals and markers added by the rules of a tick never reach
/// the scene behaviours, the next tick or the tick's snapshot.
/// </summary>
public sealed class CleanupSystem : BaseSystem
{
    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        gs.GetTable<DamageComponent>().Clear();
        gs.GetTable<MakeDamageMarkerComponent>().Clear();
        gs.GetTable<StartMissionMarkerComponent>().Clear();
        gs.GetTable<ChangeStateMarkerComponent>().Clear();
        gs.GetTable<HealComponent>().Clear();
        gs.GetTable<MakeNeutralMarkerComponent>().Clear();
        gs.GetTable<StunFinishMarkerComponent>().Clear();
        gs.GetTable<StunStartMarkerComponent>().Clear();
    }
}
