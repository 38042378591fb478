using System.Numerics;
using System.Runtime.CompilerServices;
using Korframe.Net;
using Tolvane.Engine;

namespace Korframe.Ecs;

/// <summary>Spawning, reading the scene, mirroring the authority's objects and net ids.</summary>
public abstract partial class HybridWorld<Spawner>
{
    // Reused by SyncObjects and ReadSceneData so that applying a snapshot allocates nothing in steady state.
    private uint[] _knownIds = new uint[64];
    private readonly List<KorframeInstance> _sceneInstances = new();

    /// <summary>
    /// On the authority: a new entity whose scene object is cloned from the template named <paramref name="name"/>,
    /// placed locally at <paramref name="position"/> and <paramref name="rotation"/>, owned by <paramref name="owner"/>.
    /// Null on a client (nothing is created) and for a name the spawner lacks (the entity then stays, without
    /// components). Allocates the clone, unless the spawner has one made ahead (<see cref="Reserve"/>).
    /// </summary>
    public KorframeInstance? Instantiate(string name, Vector3 position, Quaternion rotation, uint owner)
    {
        if (!HasAuthority) return null;
        Entity entity = CreateEntity();
        KorframeInstance? instance = _archetypes.Make(this, entity, name);
        return instance is null ? null : Bind(instance, entity, position, rotation, owner);
    }

    /// <summary>As <see cref="Instantiate(string, Vector3, Quaternion, uint)"/>, from a template entry.</summary>
    public KorframeInstance? Instantiate(ref Archetype archetype, Vector3 position, Quaternion rotation, uint owner)
    {
        if (!HasAuthority) return null;
        Entity entity = CreateEntity();
        KorframeInstance? instance = _archetypes.Make(this, entity, archetype);
        return instance is null ? null : Bind(instance, entity, position, rotation, owner);
    }

    /// <summary>
    /// On the authority: has the spawner clone <paramref name="count"/> objects of the template named
    /// <paramref name="name"/> now, so that as many later <see cref="Instantiate(string, Vector3, Quaternion, uint)"/>
    /// calls of it allocate no clone. Nothing on a client. Allocates the clones.
    /// </summary>
    public void Reserve(string name, int count)
    {
        if (HasAuthority) _archetypes.Reserve(name, count);
    }

    /// <summary>
    /// On the authority: lets up to <paramref name="capacity"/> destroyed objects of the template named
    /// <paramref name="name"/> serve again as later <see cref="Instantiate(string, Vector3, Quaternion, uint)"/> calls
    /// of it, which then allocate no clone. Nothing on a client, whose views follow the authority's objects.
    /// Allocates the room for them.
    /// </summary>
    public void KeepForReuse(string name, int capacity)
    {
        if (HasAuthority) _archetypes.KeepForReuse(name, capacity);
    }

    /// <summary>
    /// Turns the objects placed in this world's own scene (the scene holding the spawner) into entities: every head
    /// on an active object, depth first in root order. An object that already has an entity keeps it; objects bound
    /// to another world and objects of other scenes are left alone, so worlds in one process never share objects.
    /// Each gets a descriptor with owner 0 and its entity id as net id.
    /// </summary>
    public void ReadSceneData()
    {
        Scene? scene = _scene;
        if (scene is null || !scene.IsLoaded) return;

        List<KorframeInstance> instances = _sceneInstances;
        instances.Clear();
        IReadOnlyList<SceneObject> roots = scene.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(false, instances);
        }

        for (int i = 0; i < instances.Count; i++)
        {
            KorframeInstance instance = instances[i];
            if (SceneObject.IsMissing(instance)) continue;
            IHybridWorld? bound = instance.World;
            if (bound is not null && !ReferenceEquals(bound, this)) continue;

            Entity entity = instance.InitSceneComponents(this);
            _urefs.AddComponent(entity, instance);
            _hybrid.AddComponent(entity, new InstanceDescriptor(instance.InstanceName, 0, entity.Id));
        }

        instances.Clear();
    }

    /// <summary>
    /// On a client: mirrors the authority's object list. <paramref name="ids"/> holds the first
    /// <paramref name="count"/> net ids in strictly ascending order and <paramref name="types"/> their template names.
    /// Known objects that are not listed are unmapped and destroyed, listed objects that are not known are spawned as
    /// remote objects; known and listed objects are left alone. Ends by compacting the scene-object table (which hands
    /// the objects of destroyed entities to the engine) and the descriptor table. A list that is not strictly
    /// ascending, or a count that does not fit the lists, is refused as a whole with an error, changing nothing.
    /// One merge pass; allocation-free in steady state apart from spawned objects.
    /// </summary>
    protected void SyncObjects(int count, ReadOnlySpan<uint> ids, ReadOnlySpan<string> types)
    {
        if (!IsValidObjectList(count, ids, types)) return;

        int knownCount = _netToEntity.Count;
        if (_knownIds.Length < knownCount + 1) _knownIds = new uint[Math.Max(knownCount + 1, _knownIds.Length * 2)];
        uint[] known = _knownIds;
        int n = 0;
        foreach (uint netId in _netToEntity.Keys)
        {
            known[n++] = netId;
        }

        Array.Sort(known, 0, n);
        known[n] = GuardIdValue;

        int k = 0;
        for (int i = 0; i < count;)
        {
            uint knownId = known[k];
            uint listed = ids[i];
            if (knownId == listed)
            {
                k++;
                i++;
            }
            else if (knownId < listed)
            {
                RemoveMirrored(knownId);
                k++;
            }
            else
            {
                SpawnMirrored(listed, types[i]);
                i++;
            }
        }

        for (; k < n; k++)
        {
            RemoveMirrored(known[k]);
        }

        _urefs.RemoveGaps();
        _hybrid.RemoveGaps();
    }

    /// <summary>
    /// The entity of a net id: on the authority <c>Entity(netId)</c> without any check; on a client the mapped entity,
    /// or <see cref="Entity.Invalid"/>.
    /// </summary>
    public Entity NetToEntity(uint netId)
    {
        if (HasAuthority) return new Entity(netId);
        return _netToEntity.TryGetValue(netId, out Entity entity) ? entity : Entity.Invalid;
    }

    /// <summary>The net id of an entity: its own id on the authority; on a client its descriptor's, or 0 without one.</summary>
    public uint EntityToNet(Entity entity)
    {
        if (HasAuthority) return entity.Id;
        ref InstanceDescriptor descriptor = ref _hybrid.FindComponent(entity, out bool found);
        return found ? descriptor.NetId : 0;
    }

    /// <summary>Sets the owning client of the entity's descriptor; an entity without one is left alone.</summary>
    public void SetOwner(Entity entity, uint owner)
    {
        ref InstanceDescriptor descriptor = ref _hybrid.FindComponent(entity, out bool found);
        if (found) descriptor.OwnerClient = owner;
    }

    /// <summary>Copies the owner of <paramref name="from"/>'s descriptor into <paramref name="to"/>'s when both have one.</summary>
    public void SetOwner(Entity to, Entity from)
    {
        ref InstanceDescriptor source = ref _hybrid.FindComponent(from, out bool foundFrom);
        if (!foundFrom) return;
        uint owner = source.OwnerClient;
        ref InstanceDescriptor target = ref _hybrid.FindComponent(to, out bool foundTo);
        if (foundTo) target.OwnerClient = owner;
    }

    private KorframeInstance Bind(KorframeInstance instance, Entity entity, Vector3 position, Quaternion rotation, uint owner)
    {
        instance.Transform.SetLocalPositionAndRotation(position.ToEngine(), rotation.ToEngine());
        _hybrid.AddComponent(entity, new InstanceDescriptor(instance.InstanceName, owner, entity.Id));
        var placement = new InstancePlacement(position, rotation);
        instance.PostInit(this, entity, ref placement);
        _urefs.AddComponent(entity, instance);
        return instance;
    }

    private void RemoveMirrored(uint netId)
    {
        if (!_netToEntity.Remove(netId, out Entity entity))
        {
            KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Failed to remove entity");
            return;
        }

        DestroyEntity(entity);
    }

    private void SpawnMirrored(uint netId, string type)
    {
        Entity entity = CreateEntity();
        _netToEntity[netId] = entity;
        KorframeInstance? instance = _archetypes.Make(this, entity, type);
        if (instance is null)
        {
            LogTemplateMissing(type, netId);
            return;
        }

        instance.Remote = true;
        // The snapshot's replicated transform overwrites the entity's components right after.
        var placement = new InstancePlacement(Vector3.Zero, new Quaternion(0f, 0f, 0f, 0f));
        instance.PostInit(this, entity, ref placement);
        _urefs.AddComponent(entity, instance);
        _hybrid.AddComponent(entity, new InstanceDescriptor(instance.InstanceName, 0, netId));
    }

    private bool IsValidObjectList(int count, ReadOnlySpan<uint> ids, ReadOnlySpan<string> types)
    {
        if (count < 0 || count > ids.Length || count > types.Length)
        {
            LogBadObjectList("count " + count + " does not fit " + ids.Length + " ids and " + types.Length + " types");
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            // The guard marks the end of the known ids, so it can never be a listed id either.
            if (ids[i] == GuardIdValue || (i > 0 && ids[i] <= ids[i - 1]))
            {
                LogBadObjectList("ids are not strictly ascending at entry " + i);
                return false;
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogTemplateMissing(string? type, uint netId) =>
        KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Template '{0}' for net id {1} was not found", type, netId);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogBadObjectList(string reason) =>
        KFLoggerUtils.LogSafe(_log, KFLogLevel.Error, "Refused an object list: {0}", reason);
}
