/*
 * Tests a world that ties entities to engine scene objects, in its two roles. An authority world
 * spawns objects itself through Instantiate; a client world refuses that and mirrors what Sync
 * hands it as ascending net ids with matching type names. The tests drive those calls, plus Tick
 * and CollectGarbage, and then compare three views that must agree: the component tables, the net
 * id mapping and the scene under the spawner. Entity death and object death are separate steps, so
 * a test calls fixture.EndFrame() before it expects a destroyed object to be missing.
 */
using System.Numerics;
using Korframe.Net;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class HybridWorldTests
{
    /// <summary>
    /// A rotation that differs from both identity and default, so a spawn that dropped the rotation
    /// could not pass by accident.
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    [Fact]
    public void FreshWorld_HasDescriptorTableAtIndexOne_AndHandsOutIdOneFirst()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();

        Assert.Equal(1, world.TableManager.GetComponentType<InstanceDescriptor>().TableIndex);
        // Ids start at 1 and rise by one. Later tests rely on this when they write new Entity(1),
        // or read the next id to learn how many entities a call has made.
        Assert.Equal(1u, world.CreateEntity().Id);
        Assert.Same(fixture.Scene, world.Scene);
        Assert.NotNull(world.PhysScene);
    }

    [Fact]
    public void Instantiate_OnClient_ReturnsNull_AndCreatesNothing()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();

        // Both overloads must refuse on a client, the one taking a name and the one taking an
        // archetype. Both are given templates that exist, so the null comes from the role and not
        // from a failed lookup.
        Assert.Null(world.Instantiate("Types/Character", Vector3.One, Quaternion.Identity, 3));
        var archetype = fixture.Spawner.ArchetypeList[0];
        Assert.Null(world.Instantiate(ref archetype, Vector3.One, Quaternion.Identity, 3));

        // Getting id 1 here proves that the two refused calls did not use up an entity id before
        // returning null.
        Assert.Equal(1u, world.CreateEntity().Id);
        Assert.Equal(0, fixture.Spawner.SceneObject.ChildCount);
        Assert.Equal(0, world.DescriptorTable.Count);
    }

    [Fact]
    public void Instantiate_OnAuthority_SpawnsUnderSpawner_AndBindsEntity()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        // Three different values, so swapped axes would show up in the checks below.
        var position = new Vector3(1f, 2f, 3f);

        KorframeInstance? instance = world.Instantiate("Types/Character", position, Turned, 7);

        Assert.NotNull(instance);
        Entity entity = instance.EntityId;
        Assert.Equal(1u, entity.Id);
        Assert.Same(fixture.Spawner.Transform, instance.Transform.Parent);
        Assert.Equal(position, instance.Transform.LocalPosition);
        // The requested position is local to the spawner, which sits at x = 100: local (1, 2, 3)
        // becomes world (101, 2, 3). The KfPosition component checked further down holds the local
        // value, not this one.
        Assert.Equal(position + new Vector3(100f, 0f, 0f), instance.Transform.Position);
        InstanceDescriptor descriptor = world.Descriptor(entity, out bool found);
        Assert.True(found);
        // On the authority the net id is the entity id itself, so the first entity gets NetId 1.
        // The 7 is the owner passed to Instantiate.
        Assert.Equal(("Types/Character", 7u, 1u), (descriptor.InstanceName, descriptor.OwnerClient, descriptor.NetId));
        Assert.Same(instance, world.GetEngineInstance(entity));
        Assert.Equal(position, world.GetTable<KfPosition>().FindComponent(entity, out _).Val);
        Assert.Equal(Turned, world.GetTable<KfRotation>().FindComponent(entity, out _).Val);
        Assert.False(instance.Remote);
        Assert.Equal(entity, world.NetToEntity(1));
        Assert.Equal(1u, world.EntityToNet(entity));
    }

    [Fact]
    public void Instantiate_ByArchetype_SpawnsThatTemplate()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        // First throws if no archetype carries this name, so a renamed template fails here and not
        // in the assertions.
        Archetype squad = fixture.Spawner.ArchetypeList.First(a => a.Instance!.InstanceName == "Types/Squad");

        KorframeInstance? instance = world.Instantiate(ref squad, Vector3.Zero, Quaternion.Identity, 0);

        Assert.NotNull(instance);
        // The archetype holds the template instance. Spawning has to produce a copy, because
        // binding the template itself would tie the shared source of later spawns to one entity.
        Assert.NotSame(squad.Instance, instance);
        Assert.Equal("Types/Squad", world.Descriptor(instance.EntityId, out _).InstanceName);
    }

    [Fact]
    public void Instantiate_UnknownTemplate_ReturnsNull_AndLeavesEntityWithoutComponents()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();

        Assert.Null(world.Instantiate("Types/Nope", Vector3.Zero, Quaternion.Identity, 0));

        // The entity is created before the template turns out to be missing, and the failure does
        // not undo it. Entity 1 stays alive with no descriptor and no object, and the next id is
        // 2. A caller that gets null has therefore still used up an id.
        var entity = new Entity(1);
        Assert.True(world.IsAlive(entity));
        Assert.False(world.DescriptorTable.HasComponent(entity));
        Assert.Null(world.GetEngineInstance(entity));
        Assert.Equal(2u, world.CreateEntity().Id);
    }

    [Fact]
    public void NetIds_OnAuthorityAreEntityIds_OnClientOnlyAfterSync()
    {
        var fixture = new HybridFixture();
        using TestWorld authority = fixture.Authority();
        using TestWorld client = fixture.Client();

        // No entity 7 exists in this world, yet the authority answers with Entity(7): it converts
        // the number without looking it up. A valid result here says nothing about whether the
        // entity is alive.
        Assert.Equal(new Entity(7), authority.NetToEntity(7));
        // A client has to look the id up, and answers Entity.Invalid until a sync has mapped it.
        Assert.Equal(Entity.Invalid, client.NetToEntity(7));

        client.Sync(new uint[] { 7 }, new[] { "Types/Squad" });

        Entity mirrored = client.NetToEntity(7);
        Assert.True(mirrored.IsValid);
        Assert.Equal(7u, client.EntityToNet(mirrored));
        // An entity created locally on the client has no net id, which is reported as 0.
        Assert.Equal(0u, client.EntityToNet(client.CreateEntity()));
    }

    [Theory]
    [InlineData("Types/Squad", false)]
    [InlineData("Types/Kept", true)]
    public void SyncObjects_KnownThreeFive_ReceivedFiveEight_SwapsThreeForEight(string type, bool kept)
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();
        // First list: both ids are new, so two objects get mirrored. The entities and objects are
        // held in locals because the mapping for 3 is gone after the second sync.
        world.Sync(new uint[] { 3, 5 }, new[] { type, type });
        Entity three = world.NetToEntity(3);
        Entity five = world.NetToEntity(5);
        KorframeInstance threeObject = world.GetEngineInstance(three)!;
        KorframeInstance fiveObject = world.GetEngineInstance(five)!;

        // Compared with the known ids {3, 5}, the list {5, 8} gives three cases: 3 is known but
        // not received and is destroyed, 5 is in both and stays untouched, 8 is received but
        // unknown and is spawned.
        world.Sync(new uint[] { 5, 8 }, new[] { type, type });

        Assert.False(world.IsAlive(three));
        Assert.Equal(Entity.Invalid, world.NetToEntity(3));
        Assert.Equal(five, world.NetToEntity(5));
        // Same object, not merely an equal one: an id in both lists must not be destroyed and
        // spawned again, or state held on its object would be lost.
        Assert.Same(fiveObject, world.GetEngineInstance(five));
        Entity eight = world.NetToEntity(8);
        Assert.True(world.IsAlive(eight));
        Assert.NotEqual(five, eight);
        KorframeInstance eightObject = world.GetEngineInstance(eight)!;
        Assert.True(eightObject.Remote);
        InstanceDescriptor descriptor = world.Descriptor(eight, out bool found);
        Assert.True(found);
        // The sync list carries no owner, so a mirrored descriptor starts with OwnerClient 0. Its
        // NetId is the received 8 and not the local entity id.
        Assert.Equal((type, 0u, 8u), (descriptor.InstanceName, descriptor.OwnerClient, descriptor.NetId));
        Assert.Equal(2, world.MappedNetIdCount);
        // Both tables were compacted by the call.
        Assert.Equal(2, world.ObjectTable.Count);
        Assert.Equal(2, world.DescriptorTable.Count);

        // Objects given up by the sync disappear when the frame ends, so the Exists checks are
        // only meaningful after this.
        fixture.EndFrame();

        // The entity of net id 3 is dead for both templates, but an object from the kept template
        // outlives its entity.
        Assert.Equal(kept, SceneObject.Exists(threeObject));
        Assert.True(SceneObject.Exists(fiveObject));
        Assert.True(SceneObject.Exists(eightObject));
        Assert.Equal(0, fixture.Logger.Count(KFLogLevel.Error));
    }

    [Fact]
    public void SyncObjects_SameListTwice_TouchesNothing()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();
        // Net ids have to be strictly ascending; gaps between them are fine.
        uint[] ids = { 2, 4, 9 };
        string[] types = { "Types/Squad", "Types/Character", "Types/Squad" };
        world.Sync(ids, types);
        int children = fixture.Spawner.SceneObject.ChildCount;
        Entity four = world.NetToEntity(4);

        world.Sync(ids, types);

        Assert.Equal(children, fixture.Spawner.SceneObject.ChildCount);
        Assert.Equal(four, world.NetToEntity(4));
        // The first sync made three entities, ids 1 to 3. Getting 4 now shows that the repeated
        // sync created none, not even one that it destroyed again.
        Assert.Equal(4u, world.CreateEntity().Id);
    }

    [Fact]
    public void SyncObjects_EmptyList_DestroysEveryMirroredObject()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();
        world.Sync(new uint[] { 1, 2, 3 }, new[] { "Types/Squad", "Types/Character", "Types/Squad" });
        var objects = new List<KorframeInstance>();
        // Objects have to be collected through the mapping now, since the empty sync below removes
        // it.
        for (uint id = 1; id <= 3; id++) objects.Add(world.GetEngineInstance(world.NetToEntity(id))!);
        // ToList reads the entity ids at this point. Left as a lazy query, it would read EntityId
        // only after the sync had unbound the objects.
        var entities = objects.Select(o => o.EntityId).ToList();

        // An empty list is valid input and means that the authority has no objects left, so it
        // clears the mirror and is not ignored.
        world.Sync(Array.Empty<uint>(), Array.Empty<string>());

        Assert.Equal(0, world.MappedNetIdCount);
        Assert.All(entities, e => Assert.False(world.IsAlive(e)));
        Assert.Equal(0, world.ObjectTable.Count);
        Assert.Equal(0, world.DescriptorTable.Count);
        fixture.EndFrame();
        Assert.All(objects, o => Assert.True(SceneObject.IsMissing(o)));
        Assert.Equal(0, fixture.Spawner.SceneObject.ChildCount);
    }

    [Fact]
    public void SyncObjects_TemplateMissing_LogsError_KeepsMapping_AndDoesNotRetry()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();

        world.Sync(new uint[] { 4, 9 }, new[] { "Types/Squad", "Types/Ghost" });

        (KFLogLevel level, string text) = Assert.Single(fixture.Logger.Lines);
        Assert.Equal(KFLogLevel.Error, level);
        Assert.Contains("Types/Ghost", text, StringComparison.Ordinal);
        Assert.Contains("not found", text, StringComparison.Ordinal);
        // A missing template does not cancel the entry: net id 9 still gets a live entity and a
        // mapping, only without descriptor and object. The mapping is what makes the next sync
        // treat 9 as known.
        Entity nine = world.NetToEntity(9);
        Assert.True(world.IsAlive(nine));
        Assert.False(world.DescriptorTable.HasComponent(nine));
        Assert.Null(world.GetEngineInstance(nine));

        world.Sync(new uint[] { 4, 9 }, new[] { "Types/Squad", "Types/Ghost" });

        // Still the single line from the first sync. Without the kept mapping, each sync carrying
        // this id would try the spawn again and log another error.
        Assert.Single(fixture.Logger.Lines);
        Assert.Equal(nine, world.NetToEntity(9));

        // When the authority drops it, the bare entity goes like any other.
        world.Sync(new uint[] { 4 }, new[] { "Types/Squad" });
        Assert.False(world.IsAlive(nine));
        Assert.Single(fixture.Logger.Lines);
    }

    /// <summary>
    /// Rows are count, ids, types. In order they break one rule each: ids descending, an id
    /// repeated, a count above both array lengths, fewer types than the count, a negative count,
    /// and uint.MaxValue used as an id.
    /// </summary>
    public static TheoryData<int, uint[], string[]> BadLists => new()
    {
        { 2, new uint[] { 5, 3 }, new[] { "Types/Squad", "Types/Squad" } },
        { 2, new uint[] { 5, 5 }, new[] { "Types/Squad", "Types/Squad" } },
        { 3, new uint[] { 5, 8 }, new[] { "Types/Squad", "Types/Squad" } },
        { 2, new uint[] { 5, 8 }, new[] { "Types/Squad" } },
        { -1, new uint[] { 5 }, new[] { "Types/Squad" } },
        { 1, new uint[] { uint.MaxValue }, new[] { "Types/Squad" } },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void SyncObjects_MalformedList_IsRefusedWholeWithOneError(int count, uint[] ids, string[] types)
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();
        // One valid object is mirrored first, so that a partly applied bad list would be visible.
        // None of the bad lists contains id 3, so acting on one would destroy this object.
        world.Sync(new uint[] { 3 }, new[] { "Types/Squad" });
        Entity three = world.NetToEntity(3);

        world.Sync(count, ids, types);

        // One error for the whole call, not one for each bad entry.
        Assert.Equal(KFLogLevel.Error, Assert.Single(fixture.Logger.Lines).Level);
        Assert.Equal(1, world.MappedNetIdCount);
        Assert.True(world.IsAlive(three));
        Assert.Equal(three, world.NetToEntity(3));
        Assert.Equal(1, fixture.Spawner.SceneObject.ChildCount);
    }

    [Fact]
    public void SyncObjects_UsesOnlyTheCountedEntries()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Client();

        // Only the first entry counts. The leftovers 2 and 0 would break the ascending order after
        // 6, so an empty log shows that entries past the count are not validated either, and
        // arrays longer than the count can be passed.
        world.Sync(1, new uint[] { 6, 2, 0 }, new[] { "Types/Squad", "stale", "stale" });

        Assert.Equal(1, world.MappedNetIdCount);
        Assert.True(world.NetToEntity(6).IsValid);
        Assert.Empty(fixture.Logger.Lines);
    }

    [Theory]
    [InlineData("Types/Effect", false)]
    [InlineData("Types/KeptEffect", true)]
    public void TempEffect_EntityLivesOneTick_ObjectGoesAtEndOfThatTick_UnlessKept(string type, bool kept)
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance effect = world.Instantiate(type, Vector3.Zero, Quaternion.Identity, 0)!;
        Entity entity = effect.EntityId;
        // The TempEntity row is what marks the entity for removal. It must be there right after
        // the spawn, or the next tick would leave the effect alive.
        Assert.True(world.GetTable<TempEntity>().HasComponent(entity));

        world.Tick();

        Assert.False(world.IsAlive(entity));
        // The tick also compacts the tables: the rows are gone from the counts, not just marked
        // dead.
        Assert.Equal(0, world.ObjectTable.Count);
        Assert.Equal(0, world.GetTable<TempEntity>().Count);
        fixture.EndFrame();
        Assert.Equal(kept, SceneObject.Exists(effect));
    }

    [Fact]
    public void TempEffect_SpawnedDuringTick_SurvivesUntilTheNextTickStarts()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        world.OnUpdate += _ =>
        {
            // The handler runs in both ticks while it is attached; the count check limits it to
            // spawning when no descriptor exists, which gives one effect in the first tick.
            if (world.DescriptorTable.Count == 0) world.Instantiate("Types/Effect", Vector3.Zero, Quaternion.Identity, 0);
        };

        world.Tick();
        var entity = new Entity(1);
        // Spawned in the middle of a tick, the effect is still alive when that tick ends. Had temp
        // entities been removed at the end of the tick, it would never have lived through a whole
        // one.
        Assert.True(world.IsAlive(entity));

        // With the handler removed, the second tick cannot spawn another effect, so the check
        // below concerns only the first one.
        world.OnUpdate = null;
        world.Tick();
        Assert.False(world.IsAlive(entity));
    }

    [Fact]
    public void SetOwner_ChangesOnlyEntitiesWithDescriptors()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        Entity hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 4)!.EntityId;
        Entity squad = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!.EntityId;
        Entity bare = world.CreateEntity();

        // The overload taking two entities copies the owner from the second to the first, so the
        // squad goes from 0 to 4.
        world.SetOwner(squad, hero);
        world.SetOwner(bare, hero);
        // The source has no descriptor, so there is no owner to copy and the hero keeps 4; it is
        // not reset to 0. The two calls with bare as target must not add a descriptor to it.
        world.SetOwner(hero, bare);
        world.SetOwner(bare, 9);

        Assert.Equal(4u, world.Descriptor(squad, out _).OwnerClient);
        Assert.Equal(4u, world.Descriptor(hero, out _).OwnerClient);
        Assert.False(world.DescriptorTable.HasComponent(bare));

        world.SetOwner(hero, 6);
        Assert.Equal(6u, world.Descriptor(hero, out _).OwnerClient);
    }

    [Fact]
    public void DestroyedEntity_HandsItsObjectToTheEngine_AtCompaction()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 1)!;
        var probe = hero.SceneObject.GetComponent<ProbeBehaviour>()!;

        // Destruction takes three steps: DestroyEntity ends the entity, CollectGarbage compacts
        // the tables and passes the object to the engine, and the end of the frame removes it. The
        // frame ended before compaction shows that the object survives until the second step.
        world.DestroyEntity(hero.EntityId);
        fixture.EndFrame();
        Assert.True(SceneObject.Exists(hero));

        world.CollectGarbage();
        Assert.True(SceneObject.Exists(hero));
        fixture.EndFrame();

        Assert.True(SceneObject.IsMissing(hero));
        // Leaving has to detach the behaviour from the world's callbacks too; a handler left
        // behind would keep running on a destroyed object.
        Assert.Null(probe.CurrentWorld);
        Assert.Null(world.OnUpdate);
        Assert.Equal(0, world.HookedTickHandlers);
        Assert.Null(world.OnPostSimulatePhysics);
    }

    [Fact]
    public void PostRestore_RaisesCallbackWithControllerEntity()
    {
        var fixture = new HybridFixture();
        using TestWorld client = fixture.Client();
        client.Sync(new uint[] { 12 }, new[] { "Types/Squad" });
        var seen = new List<Entity>();
        client.OnPostRestore += seen.Add;

        client.PostRestore(12, hasInput: true);
        // Net id 40 was never synced. The callback is still raised, with Entity.Invalid, so
        // subscribers have to handle an invalid controller.
        client.PostRestore(40, hasInput: false);

        Assert.Equal(new[] { client.NetToEntity(12), Entity.Invalid }, seen);
    }

    [Fact]
    public void SteadyState_SyncOfUnchangedListAndTicks_AllocateNothing()
    {
        var fixture = new HybridFixture();
        using TestWorld client = fixture.Client();
        uint[] ids = { 3, 5, 8, 13 };
        // Squads only: the probe behaviour's journal allocates by design.
        string[] types = { "Types/Squad", "Types/Kept", "Types/Squad", "Types/Squad" };
        // Warm-up outside the measured window: the first sync spawns, the second runs the
        // unchanged path once, and the tick runs its own path once. One-time allocations on these
        // paths are then over before measuring starts.
        client.Sync(ids, types);
        client.Sync(ids, types);
        client.Tick();

        AllocationWindow allocations = AllocationWindow.Open();
        // Repeating 200 times makes an allocation that happens only now and then, such as a list
        // that slowly grows, likely to show.
        for (int i = 0; i < 200; i++)
        {
            client.Sync(ids, types);
            client.Tick();
        }

        Assert.Equal(0, allocations.Allocated);
    }
}
