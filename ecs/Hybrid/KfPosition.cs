using System.Numerics;

namespace Korframe.Ecs;

/// <summary>The replicated local position of an entity with a scene transform, captured after each physics step.</summary>
public struct KfPosition : IComponentData
{
    /// <summary>The position.</summary>
    public Vector3 Val;

    /// <summary>A position component.</summary>
    public KfPosition(Vector3 val) => Val = val;
}
