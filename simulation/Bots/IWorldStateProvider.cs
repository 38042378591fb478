using Korframe.Ecs;

namespace Tolvane.Simulation.Bots;

/// <summary>What the bots of one match see of its world: the world itself and two cached queries over it.</summary>
public interface IWorldStateProvider
{
    /// <summary>Living heroes (<see cref="CharacterBehaviour"/> with <see cref="AliveComponent"/>); null until the first <see cref="Update"/>.</summary>
    IEntityQuery? CharacterQuery { get; }

    /// <summary>Squads without an owner; null until the first <see cref="Update"/>.</summary>
    IEntityQuery? NeutralSquadsQuery { get; }

    /// <summary>The world the bots look at; null until the first <see cref="Update"/>.</summary>
    WorldState? CurrentWorldState { get; }

    /// <summary>Takes <paramref name="worldState"/> as the world to look at and brings both queries up to date with it.</summary>
    void Update(WorldState worldState);
}
