namespace Korframe.Ecs;

/// <summary>Raises the world's per-tick handlers: every behaviour's <c>KfUpdate</c>, in entering order.</summary>
public sealed class ComponentRunSystem<TWorld> : IBaseSystem<TWorld>
    where TWorld : IHybridWorld
{
    /// <summary>Calls <see cref="IHybridWorld.Update"/> with the tick length.</summary>
    public void Execute(TWorld gs, float delta)
    {
        ArgumentNullException.ThrowIfNull(gs);
        gs.Update(delta);
    }
}
