using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One hit, on a fresh plain entity; the table is emptied at the end of every tick.</summary>
public struct DamageComponent : IComponentData
{
    /// <summary>Damage.</summary>
    public float Value;

    /// <summary>A DamageSourceType.</summary>
    public int Type;

    /// <summary>The attacking squad or the death circle.</summary>
    public uint KillerEntityId;

    /// <summary>The entity hit.</summary>
    public uint TargetEntityId;
}
