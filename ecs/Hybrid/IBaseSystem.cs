namespace Korframe.Ecs;

/// <summary>One step of a world's tick.</summary>
public interface IBaseSystem<in TGameState>
{
    /// <summary>Runs once for one tick of <paramref name="gs"/>; <paramref name="delta"/> is the tick length in seconds.</summary>
    void Execute(TGameState gs, float delta);
}
