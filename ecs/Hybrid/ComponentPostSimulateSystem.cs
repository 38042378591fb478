namespace Korframe.Ecs;

/// <summary>Captures the transforms, then raises every behaviour's <c>KfPostSimulate</c>, in entering order.</summary>
public sealed class ComponentPostSimulateSystem<TWorld> : IBaseSystem<TWorld>
    where TWorld : IHybridWorld
{
    /// <summary>Calls <see cref="IHybridWorld.PostSimulate"/> with the tick length.</summary>
    public void Execute(TWorld gs, float delta)
    {
        ArgumentNullException.ThrowIfNull(gs);
        gs.PostSimulate(delta);
    }
}
