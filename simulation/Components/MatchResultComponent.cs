using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The final result of a user, written once when the user is placed.</summary>
public struct MatchResultComponent : IComponentData
{
    /// <summary>Final place, 1 for the winner.</summary>
    public uint Place;

    /// <summary>Kills at the moment of placing.</summary>
    public uint Kills;
}
