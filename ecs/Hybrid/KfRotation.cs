using System.Numerics;

namespace Korframe.Ecs;

/// <summary>The replicated local rotation of an entity with a scene transform, captured after each physics step.</summary>
public struct KfRotation : IComponentData
{
    /// <summary>The rotation.</summary>
    public Quaternion Val;

    /// <summary>A rotation component.</summary>
    public KfRotation(Quaternion val) => Val = val;
}
