/*
 * Tests how CharacterController.Move resolves a wanted displacement against walls, corners,
 * pillars, triggers and the ground. The constructor lays the ground, a test adds its obstacles and
 * a hero, and then calls Move once per simulated tick of 1/30 second. Results are read from the
 * hero's transform and flags. The expected positions follow from a hero radius of 0.5, with up to
 * 0.01 allowed for the gap or overlap at contact.
 */
using System.Numerics;
using Tolvane.Engine.Physics;

namespace Tolvane.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private const float Tick = 1f / 30f;
    /// <summary>
    /// A displacement per tick, about -0.327, not an acceleration: the tests add the same amount to
    /// each Move, so falls do not speed up.
    /// </summary>
    private static readonly Vector3 Gravity = new(0f, -9.8f * Tick, 0f);
    private readonly PhysicsTestScene _world = new();

    public CharacterControllerTests() => _world.Ground();

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(12f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(600f, 1f)]
    [InlineData(600f, 0.05f)] // a paper-thin wall at a speed far above the game's
    public void Move_IntoAWall_StopsAtItAtAnySpeed(float speed, float thickness)
    {
        // The centre shifts with the thickness so that the near face stays at x = 3; for 0.05 it
        // is 3.025. At speed 600 a single Move asks for 20 units, far past the whole wall.
        _world.Box(new Vector3(3f + thickness / 2f, 2f, 0f), new Vector3(thickness, 4f, 20f));
        var hero = _world.Hero(Vector3.Zero);

        for (int i = 0; i < 60; i++)
            hero.Move(new Vector3(speed * Tick, 0f, 0f) + Gravity);

        var p = hero.Transform.Position;
        // The face at 3 minus the radius of 0.5.
        Assert.InRange(p.X, 2.49f, 2.5f);
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.True(hero.IsGrounded);
        Assert.True((hero.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void Move_DiagonallyIntoAWall_SlidesAlongIt()
    {
        _world.Box(new Vector3(3.5f, 2f, 0f), new Vector3(1f, 4f, 40f));
        // Starts already touching the wall, so the whole run is sliding.
        var hero = _world.Hero(new Vector3(2.5f, 0f, 0f));
        var step = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 6f * Tick;

        for (int i = 0; i < 30; i++)
            hero.Move(step + Gravity);

        var p = hero.Transform.Position;
        Assert.InRange(p.X, 2.49f, 2.5f);
        // A step of 0.2 on the diagonal has 0.1414 along z, and 30 of them make about 4.243.
        Assert.Equal(30 * step.Z, p.Z, 3); // the part along the wall is kept in full
    }

    [Fact]
    public void Move_IntoAnInnerCorner_EndsTouchingBothWalls()
    {
        _world.Box(new Vector3(3.5f, 2f, 0f), new Vector3(1f, 4f, 20f));
        _world.Box(new Vector3(0f, 2f, 3.5f), new Vector3(20f, 4f, 1f));
        var hero = _world.Hero(Vector3.Zero);

        // Asks for 24 units on both axes where 2.5 are free, so most of the moves push into the
        // corner.
        for (int i = 0; i < 90; i++)
            hero.Move(new Vector3(8f, 0f, 8f) * Tick + Gravity);

        var p = hero.Transform.Position;
        Assert.InRange(p.X, 2.49f, 2.5f);
        Assert.InRange(p.Z, 2.49f, 2.5f);
    }

    [Fact]
    public void Move_AroundAnOuterCorner_SlidesPastIt()
    {
        _world.Box(new Vector3(3.5f, 2f, 0f), new Vector3(1f, 4f, 2f)); // ends at z = 1
        var hero = _world.Hero(new Vector3(0f, 0f, 1.2f)); // grazes the corner at (3, 1)

        // The 24 units asked for leave ample room to get past x = 4.5, where the hero is clear of
        // the wall's far face at 4.
        for (int i = 0; i < 120; i++)
            hero.Move(new Vector3(6f * Tick, 0f, 0f) + Gravity);

        // Pushed round the corner (z grows away from it) and then on past the wall.
        Assert.True(hero.Transform.Position.X > 4.5f, $"stuck at {hero.Transform.Position}");
        // The wall ends at z = 1, and the radius adds 0.5.
        Assert.True(hero.Transform.Position.Z >= 1.49f);
    }

    [Fact]
    public void Move_AgainstATurnedWall_NeverCrossesIt()
    {
        _world.Box(new Vector3(3f, 2f, 0f), new Vector3(0.2f, 4f, 30f), yawDegrees: 30f);
        var hero = _world.Hero(Vector3.Zero);

        // Asks for 20 units along x. The wall is met after about 2.31, and the other 17.69 × sin
        // 30° × cos 30° give about 7.66 along z, inside the range checked last.
        for (int i = 0; i < 30; i++)
            hero.Move(new Vector3(20f * Tick, 0f, 0f) + Gravity);

        // The wall's plane: points p with dot(p - (3,0,0), normal) = 0, normal = the wall's local x.
        var normal = Vector3.Transform(Vector3.UnitX, Orientation.Euler(0f, 30f, 0f));
        // Negative on the side the hero started from. Half the wall's thickness plus the radius,
        // 0.1 + 0.5, puts a touching hero at -0.6; a positive value would mean it had crossed.
        float side = Vector3.Dot(hero.Transform.Position - new Vector3(3f, 0f, 0f), normal);
        Assert.InRange(side, -0.61f, -0.59f);
        // It slid along the wall (half of each step lies along it) rather than stopping.
        Assert.InRange(hero.Transform.Position.Z, 6f, 8.7f);
    }

    [Theory]
    [InlineData(0f, 1.5f)] // head on: stops at the pillar
    [InlineData(0.3f, 99f)] // slightly off centre: slides round it
    public void Move_IntoAPillar(float z, float expectedMaxX)
    {
        // The radii add up to 1.5, so a head-on hero stops at x = 3 - 1.5 = 1.5.
        _world.Capsule(new Vector3(3f, 1f, 0f), radius: 1f, height: 4f);
        var hero = _world.Hero(new Vector3(0f, 0f, z));

        for (int i = 0; i < 90; i++)
            hero.Move(new Vector3(6f * Tick, 0f, 0f) + Gravity);

        var p = hero.Transform.Position;
        // The expected value also picks the check: 99 stands for a hero that must get past the
        // pillar.
        if (expectedMaxX < 10f)
            Assert.InRange(p.X, expectedMaxX - 0.01f, expectedMaxX);
        else
            Assert.True(p.X > 4.5f, $"stuck at {p}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, 0f)) >= 1.49f);
    }

    [Fact]
    public void Move_WithoutInput_FallsAtGravityUntilItStandsOnGround()
    {
        var hero = _world.Hero(new Vector3(0f, 1f, 0f));
        var facing = hero.Transform.Rotation;

        hero.Move(Gravity);
        // The first Move falls the full step, from 1 to about 0.673, so the hero is still in the
        // air.
        Assert.Equal(1f - 9.8f * Tick, hero.Transform.Position.Y, 4);
        Assert.False(hero.IsGrounded);

        for (int i = 0; i < 30; i++)
            hero.Move(Gravity);

        Assert.True(hero.IsGrounded);
        Assert.InRange(hero.Transform.Position.Y, 0f, 0.01f);
        Assert.Equal(facing, hero.Transform.Rotation);
    }

    [Fact]
    public void Move_IgnoresTriggers()
    {
        // The sphere spans x = 1 to 3, right across the hero's way.
        _world.Sphere(new Vector3(2f, 1f, 0f), 1f, trigger: true);
        var hero = _world.Hero(Vector3.Zero);

        for (int i = 0; i < 30; i++)
            hero.Move(new Vector3(6f * Tick, 0f, 0f) + Gravity);

        // 30 steps of 0.2 with nothing lost to the sphere.
        Assert.Equal(6f, hero.Transform.Position.X, 3);
    }

    [Fact]
    public void Move_AllocatesNothing()
    {
        _world.Box(new Vector3(3.5f, 2f, 0f), new Vector3(1f, 4f, 20f));
        var hero = _world.Hero(Vector3.Zero);
        // Keeps one-time allocations of a first Move out of the measurement.
        hero.Move(Gravity);

        AllocationWindow allocations = AllocationWindow.Open();
        // The wall is reached on the 13th step (2.5 / 0.2 = 12.5), so both free movement and
        // sliding are measured.
        for (int i = 0; i < 100; i++)
            hero.Move(new Vector3(6f * Tick, 0f, 1f * Tick) + Gravity);

        Assert.Equal(0, allocations.Allocated);
    }
}
