/*
 * Tests ArchetypeCollection as the source of the objects a world instantiates: cloning by name or
 * entry, reserving clones ahead, reusing dead objects, and reading the archetype list from scene
 * JSON. Most calls go through TestWorld.Instantiate, which gets the object from the spawner and
 * then binds it to an entity. To retire an object, a test calls DestroyEntity, then Tick, then
 * EndFrame, and only afterwards checks what was destroyed or kept. The list is indexed when the
 * spawner is first enabled in a scene, so entries must be in place before that.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class ArchetypeCollectionTests
{
    [Fact]
    public void Make_ClonesUnderCollection_ByNameOrEntry_AndNullForUnknown()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();

        KorframeInstance? byName = fixture.Spawner.Make(world, Entity.Invalid, "Types/Squad");
        KorframeInstance? byEntry = fixture.Spawner.Make(world, Entity.Invalid, fixture.Spawner.ArchetypeList[0]);

        Assert.NotNull(byName);
        Assert.NotNull(byEntry);
        Assert.Same(fixture.Spawner.Transform, byName.Transform.Parent);
        Assert.Equal("Types/Squad", byName.InstanceName);
        // The result must be a separate object; handing out the template's root would let changes
        // made in play leak into later clones.
        Assert.NotSame(fixture.Templates["Types/Squad"].Root, byName.SceneObject);
        Assert.Null(fixture.Spawner.Make(world, Entity.Invalid, "Types/Unknown"));
        Assert.Null(fixture.Spawner.Make(world, Entity.Invalid, default(Archetype)));
        // The spawner does not bind: that is the world's job.
        Assert.False(byName.EntityId.IsValid);
    }

    [Fact]
    public void Reserved_ClonesWaitUntouched_AreEachMadeOnce_AndAGoneObjectNeverComesBack()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        ArchetypeCollection spawner = fixture.Spawner;
        // Baseline for showing that reserved clones are not parented under the spawner until they
        // are made.
        int children = spawner.Transform.ChildCount;
        spawner.Reserve("Types/Character", 2);
        // An unknown name and a count of zero are both accepted without an exception and reserve
        // nothing.
        spawner.Reserve("Types/Unknown", 3);
        spawner.Reserve("Types/Squad", 0);

        Assert.Equal(2, spawner.ReservedCount("Types/Character"));
        Assert.Equal(0, spawner.ReservedCount("Types/Unknown"));
        Assert.Equal(0, spawner.ReservedCount("Types/Squad"));
        Assert.Equal(children, spawner.Transform.ChildCount);
        // Template and clones share one journal, so an empty list proves that no reserved clone
        // has entered a world.
        Assert.Empty(fixture.Journal.Entries);

        // Takes one of the two reserved clones: the reserve drops to 1, the clone becomes a child
        // of the spawner, and the position and owner come from this call.
        KorframeInstance first = world.Instantiate("Types/Character", new Vector3(1f, 0f, 2f), Quaternion.Identity, 7)!;
        Assert.Equal(1, spawner.ReservedCount("Types/Character"));
        Assert.Same(spawner.Transform, first.Transform.Parent);
        Assert.Equal(children + 1, spawner.Transform.ChildCount);
        Assert.Equal(new Vector3(1f, 0f, 2f), first.Transform.LocalPosition);
        Assert.True(first.SceneObject.GetComponent<ProbeBehaviour>()!.IsActiveAndEnabled);
        // A single entry, although two clones exist: only the one that was made has been enabled
        // and bound.
        Assert.Equal(["character:enter"], fixture.Journal.Entries);
        Assert.Equal(7u, world.Descriptor(first.EntityId, out _).OwnerClient);

        KorframeInstance second = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
        Assert.Equal(0, spawner.ReservedCount("Types/Character"));
        world.DestroyEntity(first.EntityId);
        world.Tick();
        fixture.EndFrame();
        Assert.True(first.SceneObject.IsDestroyed);

        // The reserve is empty and nothing was set to be kept for reuse, so this has to be a new
        // clone, not the destroyed first one.
        KorframeInstance third = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
        Assert.NotSame(first, third);
        Assert.NotSame(second, third);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.True(SceneObject.Exists(third));
    }

    [Fact]
    public void MakingAReservedClone_AllocatesNothing()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        // An unmeasured first call, so that one-time costs such as JIT work and lazily built
        // storage fall outside the window.
        world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0);
        // The clone is built here, before the window opens; only taking it out of the reserve is
        // measured.
        fixture.Spawner.Reserve("Types/Squad", 1);

        AllocationWindow allocations = AllocationWindow.Open();
        KorframeInstance? made = world.Instantiate("Types/Squad", Vector3.One, Quaternion.Identity, 0);
        // Read before the assertions, which may allocate themselves.
        long allocated = allocations.Allocated;

        Assert.NotNull(made);
        Assert.True(made.EntityId.IsValid);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void KeptForReuse_ADeadObjectIsMadeAgain_AsANewEntity_WithinTheRoom_AndOnlyWhereItCanReset()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        ArchetypeCollection spawner = fixture.Spawner;
        // Room for a single object, while two squads are destroyed below, so one of them has to be
        // let go.
        world.KeepForReuse("Types/Squad", 1);
        // The character's behaviour has no reset, so its objects cannot serve again.
        world.KeepForReuse("Types/Character", 4);
        KorframeInstance a = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
        KorframeInstance b = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
        KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
        // The ids are saved now because a reused object is given a new EntityId, which would
        // overwrite the old one.
        Entity oldA = a.EntityId;
        Entity oldB = b.EntityId;
        world.DestroyEntity(oldA);
        world.DestroyEntity(oldB);
        world.DestroyEntity(hero.EntityId);
        world.Tick();
        fixture.EndFrame();

        // The kept object counts as destroyed too, so old references to it do not see it as alive
        // while it waits.
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed && hero.SceneObject.IsDestroyed);
        // Two dead squads with room for one leave 1; the character leaves 0 in spite of its room
        // for 4.
        Assert.Equal((1, 0), (spawner.KeptCount("Types/Squad"), spawner.KeptCount("Types/Character")));
        KorframeInstance again = world.Instantiate("Types/Squad", new Vector3(3f, 0f, 4f), Quaternion.Identity, 5)!;
        // Either squad may be the one that was kept, so the test accepts both.
        Assert.True(ReferenceEquals(again, a) || ReferenceEquals(again, b), "the kept object was not made again");
        Assert.True(SceneObject.Exists(again));
        // Generation rises by one when an object is made again, from 0 to 1 here, which tells this
        // life from the previous one although the reference is the same.
        Assert.Equal(1u, again.SceneObject.Generation);
        Assert.NotEqual(oldA, again.EntityId);
        Assert.NotEqual(oldB, again.EntityId);
        Assert.Same(again, world.GetEngineInstance(again.EntityId));
        // Owner and position must come from the new call, with nothing left from the earlier life
        // at the origin with owner 0.
        Assert.Equal((5u, new Vector3(3f, 0f, 4f)), (world.Descriptor(again.EntityId, out _).OwnerClient, again.Transform.LocalPosition));
        Assert.Same(spawner.Transform, again.Transform.Parent);
        Assert.Equal(0, spawner.KeptCount("Types/Squad"));
        // The only kept squad has just been taken, so this is a new clone and its generation is 0.
        KorframeInstance fresh = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
        Assert.Equal(0u, fresh.SceneObject.Generation);

        // A client's objects follow the authority's and are never kept.
        using TestWorld client = fixture.Client();
        client.KeepForReuse("Types/Character", 4);
        Assert.Equal(0, spawner.KeptCount("Types/Character"));
    }

    [Fact]
    public void MakingAKeptObject_AllocatesNothing()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        world.KeepForReuse("Types/Squad", 4);
        // The first round clones the object with generation 0, and the next two reuse it as
        // generations 1 and 2. This also gets one-time allocations out of the way before
        // measuring.
        for (int round = 0; round < 3; round++)
        {
            KorframeInstance made = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;
            world.DestroyEntity(made.EntityId);
            world.Tick();
            fixture.EndFrame();
        }

        AllocationWindow allocations = AllocationWindow.Open();
        KorframeInstance? again = world.Instantiate("Types/Squad", Vector3.One, Quaternion.Identity, 0);
        long allocated = allocations.Allocated;

        Assert.NotNull(again);
        // The fourth life of the same object: 0, 1 and 2 in the loop, then 3 here. A new clone
        // would show 0.
        Assert.Equal(3u, again.SceneObject.Generation);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DuplicateName_FailsEnabling_AndLeavesLaterEntriesOut()
    {
        var runtime = new EngineRuntime();
        Scene scene = runtime.Scenes.CreateScene("Map");
        var first = new Template("Types/A");
        first.Root.AddComponent<KorframeInstance>().InstanceName = "Types/A";
        var duplicate = new Template("Types/A2");
        // The template is called Types/A2 but its head repeats Types/A, so the clash is on
        // InstanceName, not on the template name.
        duplicate.Root.AddComponent<KorframeInstance>().InstanceName = "Types/A";
        var later = new Template("Types/B");
        later.Root.AddComponent<KorframeInstance>().InstanceName = "Types/B";
        var spawnerObject = new SceneObject("Spawner");
        var spawner = spawnerObject.AddComponent<ArchetypeCollection>();
        spawner.ArchetypeList.Add(new Archetype(first.Root.GetComponent<KorframeInstance>()));
        // An empty entry ahead of the duplicate; indexing must pass over it to reach the clash
        // behind it.
        spawner.ArchetypeList.Add(default);
        spawner.ArchetypeList.Add(new Archetype(duplicate.Root.GetComponent<KorframeInstance>()));
        spawner.ArchetypeList.Add(new Archetype(later.Root.GetComponent<KorframeInstance>()));
        // The log is shared with every test thread: keep only this thread's lines.
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string message)
        {
            // The pattern's "or" binds tighter than "&&", so the thread test applies to errors and
            // exceptions alike.
            if (type is LogType.Exception or LogType.Error && Environment.CurrentManagedThreadId == thread) errors.Add(message);
        }

        Log.MessageLogged += OnLog;
        try
        {
            // Entering the scene enables the spawner, which builds its index. The failure shows up
            // in the log and does not reach this call as an exception, hence the handler around
            // it.
            spawnerObject.MoveToScene(scene);
        }
        finally
        {
            // The event is static, so a handler left attached would outlive the test and keep
            // collecting.
            Log.MessageLogged -= OnLog;
        }

        Assert.Contains(errors, e => e.Contains("Types/A", StringComparison.Ordinal));
        using var world = new TestWorld(null, true, spawner);
        // Types/A was indexed before the duplicate stopped the work and stays usable; Types/B
        // comes after it and is unknown.
        Assert.NotNull(world.Instantiate("Types/A", Vector3.Zero, Quaternion.Identity, 0));
        Assert.Null(world.Instantiate("Types/B", Vector3.Zero, Quaternion.Identity, 0));

        // Re-enabling does not rebuild the index.
        spawner.Enabled = false;
        spawner.Enabled = true;
        Assert.Null(world.Instantiate("Types/B", Vector3.Zero, Quaternion.Identity, 0));
    }

    [Fact]
    public void SceneFile_ResolvesTemplateNames_AndLinksResolveInsideClones()
    {
        var runtime = new EngineRuntime();
        // Registered twice on purpose: a repeated call on the same registries must be accepted.
        KorframeComponents.Register(runtime.Components, runtime.Templates);
        KorframeComponents.Register(runtime.Components, runtime.Templates);
        Template squad = Template.Read("Types/Squad", """
            { "objects": [ { "name": "Squad",
                "components": [
                  { "type": "KorframeInstance", "fields": { "InstanceName": "Types/Squad", "KeepInstance": true } },
                  { "type": "KorframeTransform" } ],
                "children": [ { "name": "Hitbox", "components": [
                  { "type": "KorframeInstanceLink", "fields": { "KorframeInstance": { "ref": "Squad" } } } ] } ] } ] }
            """, runtime.Components, "squad.json");
        // Has to come before the map is read, because names in ArchetypeList are resolved against
        // the registered templates during the read.
        runtime.Templates.Register(squad);
        Template map = Template.Read("Map", """
            { "objects": [ { "name": "Spawner", "components": [
                { "type": "ArchetypeCollection", "fields": { "GenerateFactory": true, "ArchetypeList": ["Types/Squad"] } } ] } ] }
            """, runtime.Components, "map.json");
        Scene scene = runtime.Scenes.CreateScene("Map");
        SceneObject spawnerObject = SceneObject.Instantiate(map, scene);
        var spawner = spawnerObject.GetComponent<ArchetypeCollection>()!;
        using var world = new TestWorld(null, true, spawner);

        KorframeInstance clone = world.Instantiate("Types/Squad", Vector3.Zero, Quaternion.Identity, 0)!;

        Assert.True(spawner.GenerateFactory);
        Assert.True(clone.KeepInstance);
        var link = clone.SceneObject.FindChild("Hitbox")!.GetComponent<KorframeInstanceLink>()!;
        // The reference inside the clone must point to the clone's own head, while the next check
        // makes sure the template's link still points to the template's head.
        Assert.Same(clone, link.KorframeInstance);
        Assert.Same(squad.Root.GetComponent<KorframeInstance>(), squad.Root.FindChild("Hitbox")!.GetComponent<KorframeInstanceLink>()!.KorframeInstance);
    }

    /// <summary>
    /// Each case pairs a broken field set with a text the error must contain: the missing template,
    /// the component a template lacks, the expected JSON kind, or the unknown field's name.
    /// </summary>
    [Theory]
    [InlineData("""{ "ArchetypeList": ["Types/Missing"] }""", "Types/Missing")]
    [InlineData("""{ "ArchetypeList": ["Types/Headless"] }""", "KorframeInstance")]
    [InlineData("""{ "ArchetypeList": [3] }""", "template names")]
    [InlineData("""{ "ArchetypeList": "Types/Squad" }""", "array")]
    [InlineData("""{ "Archetypes": [] }""", "Archetypes")]
    [InlineData("""{ "GenerateFactory": "yes" }""", "boolean")]
    public void SceneFile_BadArchetypeCollection_FailsTheRead(string fields, string named)
    {
        var runtime = new EngineRuntime();
        KorframeComponents.Register(runtime.Components, runtime.Templates);
        // This template exists but has no KorframeInstance on its root, so its name resolves and
        // the read must fail on the missing head.
        runtime.Templates.Register(new Template("Types/Headless"));
        // The case's fields become the value after "fields", and the final literal closes the
        // component, the list, the object and the document.
        string json = """{ "objects": [ { "name": "Spawner", "components": [ { "type": "ArchetypeCollection", "fields": """ + fields + " } ] } ] }";

        var error = Assert.Throws<InvalidDataException>(() => Template.Read("Map", json, runtime.Components, "map.json"));

        // The message must name the source file as well as the culprit, so that an author can find
        // the broken entry.
        Assert.Contains("map.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }
}
