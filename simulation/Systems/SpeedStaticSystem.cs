using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>
/// Resets every hero's speed of the tick to its base speed on every world, before anything moves; the stun rule
/// lowers it afterwards on the authority.
/// </summary>
public sealed class SpeedStaticSystem : BaseSystem
{
    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        ITable<SpeedStaticComponent> statics = gs.GetTable<SpeedStaticComponent>();
        ITable<SpeedComponent> speeds = gs.GetTable<SpeedComponent>();
        int count = statics.Count;
        for (int i = 0; i < count; i++)
        {
            speeds.AddComponent(statics.EntityAt(i), new SpeedComponent { Speed = statics.ComponentAt(i).Speed });
        }
    }
}
