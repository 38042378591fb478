using System.Numerics;
using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>The fixed path of the death circle.</summary>
public struct DeathCircleStaticComponent : IComponentData
{
    /// <summary>Centre at the start.</summary>
    public Vector3 StartCenter;

    /// <summary>Index of the finish chain.</summary>
    public int FinishIndex;

    /// <summary>Centre at the end.</summary>
    public Vector3 FinishCenter;
}
