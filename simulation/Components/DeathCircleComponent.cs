using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The current phase of the death circle. Replicated as a table; the circle is a plain entity, so its rows stay on the authority.</summary>
public struct DeathCircleComponent : IComponentData
{
    /// <summary>Current phase.</summary>
    public int Index;

    /// <summary>Current radius.</summary>
    public float CurrentRadius;

    /// <summary>Damage per pulse.</summary>
    public float Damage;

    /// <summary>Current centre.</summary>
    public Vector3 CurrentCenter;
}
