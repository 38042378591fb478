/*
 * Checks a physics scene's overlap queries and agent simulation with colliders that
 * PhysicsTestScene builds in code. xUnit makes a new instance of the test class for each test, so
 * the world and the result buffer start fresh. The overlap tests place colliders, query around a
 * point and compare only the filled front of the buffer, where order counts. The test that changes
 * the static automatic sync setting has a class of its own, in a collection that runs beside no
 * other, because tests in parallel would see the changed value.
 */
using System.Numerics;
using Tolvane.Engine.Navigation;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public sealed class PhysicsSceneTests
{
    private const int TargetLayer = 10;
    private readonly PhysicsTestScene _world = new();
    /// <summary>
    /// Reused between queries in a test. Entries past the returned count are leftovers, so callers
    /// take only the first n.
    /// </summary>
    private readonly Collider[] _buffer = new Collider[100];

    [Fact]
    public void OverlapSphere_ReturnsCollidersInTheOrderTheyStarted_EachReachingItsObject()
    {
        // The surfaces lie 2.5, 1.58, 0 and 2.5 from the origin, all within the radius of 3. Start
        // order therefore differs from nearest-first order, and a result sorted by distance would
        // fail.
        var order = new List<Collider>
        {
            _world.Sphere(new Vector3(3, 0, 0), 0.5f),
            _world.Box(new Vector3(-2, 0, 1), Vector3.One),
            _world.Sphere(new Vector3(0, 0, 0.5f), 0.5f),
            _world.Capsule(new Vector3(0, 0, -3), 0.5f, 2f),
        };
        _world.Physics.SyncTransforms();

        int n = _world.Physics.OverlapSphere(Vector3.Zero, 3f, _buffer, ~0, true);

        Assert.Equal(order, _buffer.Take(n));
        Assert.Same(order[1].SceneObject, _buffer[1].SceneObject);

        // Restarting a collider puts it last.
        order[0].Enabled = false;
        order[0].Enabled = true;
        n = _world.Physics.OverlapSphere(Vector3.Zero, 3f, _buffer, ~0, true);
        Assert.Equal(new[] { order[1], order[2], order[3], order[0] }, _buffer.Take(n));
    }

    [Fact]
    public void OverlapSphere_HonoursTheLayerMaskAndTriggers_ReadingTheLayerAtQueryTime()
    {
        var neutral = _world.Sphere(new Vector3(1, 0, 0), 0.5f, layer: 0);
        var owned = _world.Sphere(new Vector3(-1, 0, 0), 0.5f, layer: TargetLayer);
        var trigger = _world.Sphere(new Vector3(0, 0, 1), 0.5f, layer: TargetLayer, trigger: true);

        Assert.Equal(new Collider[] { owned, trigger }, Query(1 << TargetLayer, true));
        Assert.Equal(new Collider[] { owned }, Query(1 << TargetLayer, false));
        Assert.Equal(new Collider[] { neutral }, Query(1 << 0, true));

        // The layer changes on a running collider without a restart, so neutral keeps its first
        // place in the start order.
        neutral.SceneObject.Layer = TargetLayer;
        Assert.Equal(new Collider[] { neutral, owned, trigger }, Query(1 << TargetLayer, true));
    }

    [Fact]
    public void OverlapSphere_WritesNoMoreThanTheBuffer_AndSkipsStoppedColliders()
    {
        var spheres = new List<SphereCollider>();
        // Centres run from x = 0 to 0.7, so all eight spheres lie within the radius of 2. Two are
        // then stopped, one through its object and one through the component. Six still match, and
        // the stopped ones use up no slot: the three places go to 0, 3 and 4.
        for (int i = 0; i < 8; i++)
            spheres.Add(_world.Sphere(new Vector3(i * 0.1f, 0, 0), 0.5f));
        spheres[1].SceneObject.SetActive(false);
        spheres[2].Enabled = false;
        var small = new Collider[3];

        int n = _world.Physics.OverlapSphere(Vector3.Zero, 2f, small, ~0, true);

        Assert.Equal(3, n);
        Assert.Equal(new Collider[] { spheres[0], spheres[3], spheres[4] }, small);
    }

    /// <summary>
    /// Each pair of radii brackets the distance from the centre to the box: 4 - 2 = 2 to the end
    /// face, 2 - 0.5 = 1.5 to the long side. Without the turn the box would reach only x = 0.5, 3.5
    /// away from (4, 0), and the first row would fail.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 2.01f, true)] // reaches the end face at x = 2
    [InlineData(4f, 0f, 1.9f, false)]
    [InlineData(0f, 2f, 1.51f, true)] // the long side at z = 0.5
    [InlineData(0f, 2f, 1.49f, false)]
    [InlineData(3f, 2f, 1.81f, true)] // the corner (2, 0.5): 1.803 away
    [InlineData(3f, 2f, 1.79f, false)]
    public void OverlapSphere_AgainstATurnedBox(float x, float z, float radius, bool expected)
    {
        // 1 × 4 (x × z) turned 90 degrees: it now spans x in [-2, 2] and z in [-0.5, 0.5].
        _world.Box(Vector3.Zero, new Vector3(1f, 1f, 4f), yawDegrees: 90f);
        // Box does not sync transforms itself, unlike Sphere and Capsule.
        _world.Physics.SyncTransforms();

        int n = _world.Physics.OverlapSphere(new Vector3(x, 0f, z), radius, _buffer, ~0, true);

        Assert.Equal(expected, n == 1);
    }

    [Fact]
    public void TwoScenesSideBySide_DoNotSeeEachOther()
    {
        // The default test scene is also called "Arena", so the two have to be told apart by scene
        // and not by name.
        var other = _world.Runtime.Scenes.CreateScene("Arena");
        var mine = _world.Sphere(Vector3.Zero, 1f);
        var theirs = _world.Sphere(Vector3.Zero, 1f, scene: other);
        var theirPhysics = PhysicsScene.GetOrCreate(other);
        theirPhysics.SyncTransforms();

        Assert.NotSame(_world.Physics, theirPhysics);
        Assert.Equal(new Collider[] { mine }, Query(~0, true));
        int n = theirPhysics.OverlapSphere(Vector3.Zero, 1f, _buffer, ~0, true);
        Assert.Equal(new Collider[] { theirs }, _buffer.Take(n));
    }

    [Fact]
    public void Simulate_AdvancesOnlyThisScenesAgents_AndNotForAZeroStep()
    {
        var other = _world.Runtime.Scenes.CreateScene("Arena");
        var a = Agent(_world.Scene);
        var b = Agent(other);
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(5f, 0f, 0f));

        _world.Physics.Simulate(0f);
        Assert.Equal(Vector3.Zero, a.NextPosition);

        _world.Physics.Simulate(0.5f);
        // Speed 2 for 0.5 s gives 1 unit along x. Agent b has the same destination but stays put,
        // as its scene is not simulated.
        Assert.Equal(new Vector3(1f, 0f, 0f), a.NextPosition);
        Assert.Equal(Vector3.Zero, b.NextPosition);
        Assert.Equal(Vector3.Zero, a.Transform.Position); // automatic position updates are off
    }

    /// <summary>
    /// Lays a 20 by 20 walkable square around the origin, which holds the destination at x = 5, and
    /// puts an agent on it. With UpdatePosition off, movement shows in NextPosition while the
    /// transform stays where it was.
    /// </summary>
    private static NavMeshAgent Agent(Scene scene)
    {
        var floor = new SceneObject("Floor", scene);
        floor.AddComponent<NavWalkableArea>().Points = new[] { new Vector2(-10, -10), new Vector2(10, -10), new Vector2(10, 10), new Vector2(-10, 10) };
        var o = new SceneObject("Squad", scene);
        var agent = o.AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        return agent;
    }

    /// <summary>
    /// Syncs, then queries a radius of 1.2 around the origin. The result is copied out, so a later
    /// query that refills the buffer cannot change it.
    /// </summary>
    private Collider[] Query(int mask, bool triggers)
    {
        _world.Physics.SyncTransforms();
        int n = _world.Physics.OverlapSphere(Vector3.Zero, 1.2f, _buffer, mask, triggers);
        return _buffer.Take(n).ToArray();
    }
}

[CollectionDefinition(nameof(PhysicsSettingsCollection), DisableParallelization = true)]
public sealed class PhysicsSettingsCollection
{
}

[Collection(nameof(PhysicsSettingsCollection))]
public sealed class PhysicsSyncTests
{
    [Fact]
    public void WithAutomaticSyncOff_QueriesSeeMovedCollidersOnlyAfterSyncTransforms()
    {
        // The setting is static and outlives the test, so the finally block puts it back even when
        // an assert throws.
        bool saved = PhysicsSettings.AutoSyncTransforms;
        PhysicsSettings.AutoSyncTransforms = false;
        try
        {
            var world = new PhysicsTestScene();
            var sphere = world.Sphere(Vector3.Zero, 0.5f);
            var buffer = new Collider[4];
            sphere.Transform.Position = new Vector3(10f, 0f, 0f);

            // The Sphere helper synced while the sphere was at the origin, so the query still
            // finds it there although its transform has moved.
            Assert.Equal(1, world.Physics.OverlapSphere(Vector3.Zero, 1f, buffer, ~0, true));
            world.Physics.SyncTransforms();
            Assert.Equal(0, world.Physics.OverlapSphere(Vector3.Zero, 1f, buffer, ~0, true));
            Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 1f, buffer, ~0, true));
        }
        finally
        {
            PhysicsSettings.AutoSyncTransforms = saved;
        }
    }
}
