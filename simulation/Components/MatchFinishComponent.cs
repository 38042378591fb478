using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>Added to a user when its match is over; its presence ends the match for that user. Replicated.</summary>
public struct MatchFinishComponent : IComponentData
{
    /// <summary>The user's final place, 1 for the winner.</summary>
    public uint Place;
}
