namespace Korframe.Net;

/// <summary>
/// Marks a replicated component type: its replication group, whether only its owner receives it, and a condition name.
/// Read by nothing at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false)]
#pragma warning disable CA1710 // the marker keeps the name the component declarations use
public sealed class KfComponent : Attribute
#pragma warning restore CA1710
{
    /// <summary>The replication group, such as "Transform".</summary>
    public string? Group { get; set; }

    /// <summary>Whether only the owning client receives the component.</summary>
    public bool OwnerOnly { get; set; }

    /// <summary>The name of the condition under which the component replicates.</summary>
    public string? Condition { get; set; }
}
