/*
 * Checks how a world drives the behaviours on its objects: through the run and post-simulate
 * systems, through IKorFrameComponent directly, and through the handlers a behaviour hooks on
 * entering. ProbeBehaviour writes "tag:event" lines to the fixture's journal, which serves as the
 * record of calls and their order. Spawning already writes an enter line, so tests that compare
 * the journal clear it just before the step they measure.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Korframe.Ecs.Tests.Hybrid;

public sealed class KorframeBehaviourTests
{
    [Fact]
    public void ComponentRunSystem_RunsKfUpdateInEntryOrder_EnabledOrNot()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var probes = new List<ProbeBehaviour>();
        for (int i = 0; i < 3; i++)
        {
            KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
            var probe = hero.SceneObject.GetComponent<ProbeBehaviour>()!;
            // Distinct tags make the order visible; with the shared default tag the three lines
            // would look the same.
            probe.Tag = "p" + i;
            probes.Add(probe);
        }

        // The middle one is disabled, so both skipping it and moving it to the end would change
        // the expected list. This system runs disabled behaviours, unlike the interface calls in
        // the next test.
        probes[1].Enabled = false;
        fixture.Journal.Entries.Clear();

        new ComponentRunSystem<TestWorld>().Execute(world, 1f / 30f);

        Assert.Equal(new[] { "p0:update", "p1:update", "p2:update" }, fixture.Journal.Entries);
    }

    [Fact]
    public void InterfaceHandlers_RunOnlyWhileActiveAndEnabled()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var probe = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!.SceneObject.GetComponent<ProbeBehaviour>()!;
        IKorFrameComponent component = probe;
        fixture.Journal.Entries.Clear();

        // Called through the interface, the handlers check the state themselves: the first pair is
        // recorded, and the same pair after disabling leaves no line.
        component.KfUpdate(0.1f);
        component.KfPostSimulate(0.1f);
        probe.Enabled = false;
        component.KfUpdate(0.1f);
        component.KfPostSimulate(0.1f);

        Assert.Equal(new[] { "character:update", "character:post" }, fixture.Journal.Entries);
    }

    [Fact]
    public void ComponentPostSimulateSystem_CapturesTransformsBeforeKfPostSimulate()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        KorframeInstance hero = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!;
        var probe = hero.SceneObject.GetComponent<ProbeBehaviour>()!;
        // Moves only the scene object. The component still holds the spawn position, so the probe
        // can see (3, 0, 9) in its handler only if the capture ran first.
        hero.Transform.LocalPosition = new Vector3(3f, 0f, 9f);
        fixture.Journal.Entries.Clear();

        new ComponentPostSimulateSystem<TestWorld>().Execute(world, 1f / 30f);

        Assert.Equal(new[] { "character:post" }, fixture.Journal.Entries);
        Assert.Equal(new Vector3(3f, 0f, 9f), probe.PositionSeenAfterCapture);
    }

    [Fact]
    public void EnteringTwiceWithoutLeaving_RunsTwicePerTick_AndLeavingRemovesOne()
    {
        var fixture = new HybridFixture();
        using TestWorld world = fixture.Authority();
        var probe = world.Instantiate("Types/Character", Vector3.Zero, Quaternion.Identity, 0)!.SceneObject.GetComponent<ProbeBehaviour>()!;
        IKorFrameComponent component = probe;
        var placement = default(InstancePlacement);
        // Instantiate has already entered the probe once. Entering again does not replace the
        // first hook but adds a second, so one update reaches the probe twice.
        component.EnterWorld(world, probe.EntityId, ref placement, false);
        fixture.Journal.Entries.Clear();

        world.Update(0.1f);
        Assert.Equal(2, fixture.Journal.Entries.Count(e => e == "character:update"));

        // One leave takes off one hook, so enters and leaves have to be paired; the remaining hook
        // still runs in the next update.
        component.LeaveWorld(world);
        fixture.Journal.Entries.Clear();
        world.Update(0.1f);
        Assert.Equal(new[] { "character:update" }, fixture.Journal.Entries);
    }

    [Fact]
    public void EnteringWorldOfWrongType_FailsWithInvalidCast()
    {
        var fixture = new HybridFixture();
        using var other = new OtherWorld(fixture.Spawner);
        var sceneObject = new SceneObject("Hero", fixture.Scene);
        sceneObject.AddComponent<KorframeInstance>();
        sceneObject.AddComponent<ProbeBehaviour>();
        var head = sceneObject.GetComponent<KorframeInstance>()!;

        // The probe is written for TestWorld. Entering a different world type must fail loudly at
        // the cast, not leave the behaviour half attached.
        Assert.Throws<InvalidCastException>(() => head.InitSceneComponents(other));
    }
}
