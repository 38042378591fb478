/*
 * Follows a KorframeInstance through its life: binding to a world and entity, being unbound when
 * its object dies, and being cloned. Binding happens through Instantiate, Sync, PostInit or
 * InitSceneComponents; it stores the object's components in tables, lets them enter the world and
 * keeps a leave delegate for each. Destroying the object or unloading its scene runs those
 * delegates and kills the entity. The enter and leave order is read from the journal that
 * ProbeBehaviour writes.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class KorframeInstanceTests
{
    [Fact]
    public void PostInit_StoresEveryComponentBeforeAnyEnters_AndKeepsOneLeaveDelegateEach()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();

        KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;

        var probe = hero.SceneObject.GetComponent<ProbeBehaviour>()!;
        // The probe notes during its own enter call whether both component tables already hold
        // this entity. Storing and entering one component at a time would let an early one look up
        // a sibling that is not there yet.
        Assert.True(probe.SawBothTablesOnEnter);
        Assert.Same(probe, world.GetEngineComponent<ProbeBehaviour>(hero.EntityId));
        Assert.Same(hero.SceneObject.GetComponent<KorframeTransform>(), world.GetEngineComponent<KorframeTransform>(hero.EntityId));
        // Two components take part, the probe and the KorframeTransform, which gives two leave
        // delegates.
        Assert.Equal(2, hero.LeaveFuncCount);
        Assert.Same(world, probe.CurrentWorld);
        Assert.Same(hero, probe.Head);
        Assert.Equal(hero.EntityId, probe.EntityId);
        Assert.False(probe.EnteredRemote);
    }

    [Fact]
    public void PostInit_PassesRemoteFlag_ToMirroredObjects()
    {
        var fixture = new HybridFixture();
        using TestWorld client = fixture.Client();

        client.Sync(new uint[] { 5 }, new[] { "Types/Character" });

        // The client has its own entity ids, so the probe is reached through the net id mapping.
        var probe = client.GetEngineComponent<ProbeBehaviour>(client.NetToEntity(5))!;
        Assert.True(probe.EnteredRemote);
    }

    [Fact]
    public void PostInit_TempEffect_AddsTempEntityRowAtOnce()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var sceneObject = new SceneObject("Spark", fixture.Scene);
        var head = sceneObject.AddComponent<KorframeInstance>();
        // Has to be set before PostInit, which reads it once to decide on the TempEntity row.
        head.TempEffect = true;
        Entity entity = world.CreateEntity();
        var placement = new InstancePlacement(Vector3.Zero, Quaternion.Identity);

        head.PostInit(world, entity, ref placement);

        // No tick has run, so the row was added by PostInit itself.
        Assert.True(world.GetTable<TempEntity>().HasComponent(entity));
        Assert.Equal(entity, head.EntityId);
    }

    [Fact]
    public void PostInit_IgnoresComponentsOfChildren()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var parent = new SceneObject("Parent", fixture.Scene);
        var head = parent.AddComponent<KorframeInstance>();
        // The only bindable component sits on the child. Picking it up would attach the child's
        // transform to the parent's entity.
        new SceneObject("Child", parent.Transform).AddComponent<KorframeTransform>();

        Entity entity = head.InitSceneComponents(world);

        Assert.Null(world.GetEngineComponent<KorframeTransform>(entity));
        // With no component on the object itself, nothing entered and there is nothing to leave,
        // yet the object still got an entity.
        Assert.Equal(0, head.LeaveFuncCount);
    }

    [Fact]
    public void InitSceneComponents_Twice_ReturnsSameEntity_AndBindsOnce()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance placed = fixture.Place("Tower", new Vector3(4f, 0f, 2f));

        Entity first = placed.InitSceneComponents(world);
        // The second call finds the object already bound and returns the same entity. Binding
        // twice would leave a second entity and a duplicate leave delegate.
        Entity second = placed.InitSceneComponents(world);

        Assert.Equal(first, second);
        Assert.Equal(1, placed.LeaveFuncCount);
        // Id 2 comes next, so the two calls together used only id 1.
        Assert.Equal(2u, world.CreateEntity().Id);
        // An object placed in the scene brings its own position; no placement is passed in here.
        Assert.Equal(new Vector3(4f, 0f, 2f), world.GetTable<KfPosition>().FindComponent(first, out _).Val);
    }

    [Fact]
    public void DestroyingObject_LeavesInEnteringOrder_UnhooksBehaviour_AndKillsEntity()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
        var probe = hero.SceneObject.GetComponent<ProbeBehaviour>()!;
        Entity entity = hero.EntityId;

        SceneObject.Destroy(hero.SceneObject);
        // Destroy only schedules the removal; the leave calls and the entity's death are expected
        // once the frame has ended.
        fixture.EndFrame();

        Assert.Equal(new[] { "character:enter", "character:leave" }, fixture.Journal.Entries);
        Assert.Null(probe.CurrentWorld);
        Assert.Null(world.OnUpdate);
        Assert.Equal(0, world.HookedTickHandlers);
        Assert.Null(world.OnPostSimulatePhysics);
        Assert.False(world.IsAlive(entity));
        // The path also works from the engine side: no DestroyEntity or CollectGarbage was called,
        // and the entity still no longer resolves to the object.
        Assert.Null(world.GetEngineInstance(entity));
    }

    [Fact]
    public void DestroyingUnboundObject_DoesNothing()
    {
        var fixture = new HybridFixture();
        var sceneObject = new SceneObject("Loose", fixture.Scene);
        var head = sceneObject.AddComponent<KorframeInstance>();

        // The head was never bound, so it has neither world nor entity. Its teardown must cope
        // with that and not call into a missing world.
        SceneObject.DestroyImmediate(sceneObject);

        Assert.True(SceneObject.IsMissing(head));
        Assert.False(head.EntityId.IsValid);
    }

    [Fact]
    public void UnloadingScene_KillsEntitiesOfItsObjects()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        Entity hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!.EntityId;

        Task unload = fixture.Runtime.Scenes.UnloadSceneAsync(fixture.Scene);
        // The frame is advanced by hand, and the task is then checked for completion, not awaited.
        fixture.EndFrame();

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.False(world.IsAlive(hero));
        Assert.Equal(new[] { "character:enter", "character:leave" }, fixture.Journal.Entries);
    }

    [Fact]
    public void Clone_StartsUnbound_AndKeepsAuthoredFlags()
    {
        var fixture = new HybridFixture();
        using TestWorld client = fixture.Client();
        client.Sync(new uint[] { 5 }, new[] { "Types/Kept" });
        // The source is bound, remote and has a leave delegate, so state wrongly copied to the
        // clone would be visible.
        KorframeInstance mirrored = client.GetEngineInstance(client.NetToEntity(5))!;

        SceneObject copy = SceneObject.Instantiate(mirrored.SceneObject, fixture.Scene);

        var head = copy.GetComponent<KorframeInstance>()!;
        // Binding state belongs to one object. A clone that kept the entity or the leave delegates
        // would, when destroyed, tear down the binding of its source. Authored values such as
        // KeepInstance and InstanceName are copied.
        Assert.False(head.EntityId.IsValid);
        Assert.False(head.Remote);
        Assert.Null(head.World);
        Assert.Equal(0, head.LeaveFuncCount);
        Assert.True(head.KeepInstance);
        Assert.Equal("Types/Kept", head.InstanceName);
    }
}
