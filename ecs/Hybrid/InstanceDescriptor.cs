namespace Korframe.Ecs;

/// <summary>
/// The row of every entity that has a scene object: the template it came from, who owns it and its network
/// id. Snapshots carry these rows as their instance list.
/// </summary>
public struct InstanceDescriptor : IComponentData
{
    /// <summary>The template name the object was made from (its head's <see cref="KorframeInstance.InstanceName"/>).</summary>
    public string InstanceName;

    /// <summary>The owning client's id; 0 for none.</summary>
    public uint OwnerClient;

    /// <summary>The object's network id; on the authority equal to the entity id.</summary>
    public uint NetId;

    /// <summary>A descriptor with all three fields.</summary>
    public InstanceDescriptor(string instanceName, uint ownerClient, uint netId)
    {
        InstanceName = instanceName;
        OwnerClient = ownerClient;
        NetId = netId;
    }
}
