/*
 * Checks how a TestWorld binds the engine objects already placed in its scene to entities when
 * ReadSceneData runs. The first test goes through HybridFixture, while the others build scenes by
 * hand with MakeMatchScene and PlaceIn, then create worlds, then read. A world is tied to its
 * scene by the ArchetypeCollection passed to its constructor. Entity ids count from 1 in each
 * world, so equal ids in two worlds mean different objects, which the two-world tests rely on.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class ReadSceneDataTests
{
    [Fact]
    public void ReadSceneData_BindsActivePlacedObjects_WithDescriptorAndOwnPlacement()
    {
        var fixture = new HybridFixture();
        KorframeInstance tower = fixture.Place("Tower", new Vector3(4f, 0f, 2f));
        KorframeInstance gate = fixture.Place("Gate", new Vector3(-1f, 0f, 0f), tower.Transform);
        KorframeInstance hidden = fixture.Place("Hidden", Vector3.Zero, active: false);
        using TestWorld world = fixture.Authority();

        world.ReadSceneData();

        // Ids follow placing order here. The inactive object gets no id at all, not even a skipped
        // number.
        Assert.Equal(new Entity(1), tower.EntityId);
        Assert.Equal(new Entity(2), gate.EntityId);
        Assert.False(hidden.EntityId.IsValid);
        Assert.Same(tower, world.GetEngineInstance(tower.EntityId));
        InstanceDescriptor descriptor = world.Descriptor(gate.EntityId, out bool found);
        Assert.True(found);
        Assert.Equal(("Scene/Gate", 0u, 2u), (descriptor.InstanceName, descriptor.OwnerClient, descriptor.NetId));
        // The stored position is the gate's own placement under the tower. Adding the tower's (4,
        // 0, 2) would give (3, 0, 2) instead.
        Assert.Equal(new Vector3(-1f, 0f, 0f), world.GetTable<KfPosition>().FindComponent(gate.EntityId, out _).Val);
    }

    [Fact]
    public void TwoWorldsSideBySide_EachBindsOnlyItsOwnScene()
    {
        var runtime = new EngineRuntime();
        (Scene sceneA, ArchetypeCollection spawnerA) = MakeMatchScene(runtime, "MapA");
        (Scene sceneB, ArchetypeCollection spawnerB) = MakeMatchScene(runtime, "MapB");
        KorframeInstance a1 = PlaceIn(sceneA, "A1");
        KorframeInstance a2 = PlaceIn(sceneA, "A2");
        KorframeInstance b1 = PlaceIn(sceneB, "B1");
        // An object in the persistent scene belongs to neither match scene, so both reads must
        // pass it by.
        KorframeInstance loose = PlaceIn(runtime.Scenes.PersistentScene, "Loose");
        using var worldA = new TestWorld(null, true, spawnerA);
        using var worldB = new TestWorld(null, false, spawnerB);

        worldA.ReadSceneData();
        worldB.ReadSceneData();

        Assert.Same(worldA, a1.World);
        Assert.Same(worldA, a2.World);
        Assert.Same(worldB, b1.World);
        Assert.Null(loose.World);
        Assert.Equal(2, worldA.ObjectTable.Count);
        Assert.Equal(1, worldB.ObjectTable.Count);
        Assert.Equal(new Entity(1), b1.EntityId);
        Assert.Same(b1, worldB.GetEngineInstance(new Entity(1)));
        Assert.Same(a1, worldA.GetEngineInstance(new Entity(1)));
        Assert.NotSame(worldA.PhysScene, worldB.PhysScene);

        // A world whose scene holds an object already bound elsewhere leaves it to that world.
        using var intruder = new TestWorld(null, true, spawnerA);
        // These two entities occupy the intruder's first ids, the same numbers that worldA gave
        // out. A matching id must therefore not pass for ownership; the object's World decides.
        intruder.CreateEntity();
        intruder.CreateEntity();
        intruder.ReadSceneData();
        Assert.Same(worldA, a2.World);
        Assert.Equal(0, intruder.ObjectTable.Count);
    }

    [Fact]
    public void DestroyingOneWorldsObject_LeavesTheOtherWorldAlone()
    {
        var runtime = new EngineRuntime();
        (Scene sceneA, ArchetypeCollection spawnerA) = MakeMatchScene(runtime, "MapA");
        (Scene sceneB, ArchetypeCollection spawnerB) = MakeMatchScene(runtime, "MapB");
        KorframeInstance a1 = PlaceIn(sceneA, "A1");
        KorframeInstance b1 = PlaceIn(sceneB, "B1");
        using var worldA = new TestWorld(null, true, spawnerA);
        using var worldB = new TestWorld(null, true, spawnerB);
        worldA.ReadSceneData();
        worldB.ReadSceneData();

        // a1 and b1 carry the same id in their own worlds, so a destroy that leaked across by id
        // would hit b1. Both worlds collect and a frame runs before the asserts, which gives such
        // a leak time to show.
        worldA.DestroyEntity(a1.EntityId);
        worldA.CollectGarbage();
        worldB.CollectGarbage();
        runtime.RunFrame(0.1f);

        Assert.True(SceneObject.IsMissing(a1));
        Assert.True(SceneObject.Exists(b1));
        Assert.True(worldB.IsAlive(b1.EntityId));
    }

    private static (Scene Scene, ArchetypeCollection Spawner) MakeMatchScene(EngineRuntime runtime, string name)
    {
        Scene scene = runtime.Scenes.CreateScene(name);
        var spawner = new SceneObject("Spawner", scene).AddComponent<ArchetypeCollection>();
        return (scene, spawner);
    }

    /// <summary>
    /// Leaves the object unbound: EntityId and World are filled in only once a world reads the
    /// scene, so call this before ReadSceneData.
    /// </summary>
    private static KorframeInstance PlaceIn(Scene scene, string name)
    {
        var sceneObject = new SceneObject(name, scene);
        var head = sceneObject.AddComponent<KorframeInstance>();
        head.InstanceName = name;
        sceneObject.AddComponent<KorframeTransform>();
        return head;
    }
}
