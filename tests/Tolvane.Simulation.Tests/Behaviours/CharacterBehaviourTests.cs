/*
 * Checks how a hero's CharacterBehaviour turns queued input into movement: speed, facing, ground,
 * walls and the remote flag. Each test creates a world with authority, joins a user, and gets that
 * user's input queue and hero. Hold then queues a sample for a number of ticks and Step runs them,
 * so the two counts are kept equal for the input to be used up when the result is read.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Behaviours;

public sealed class CharacterBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world is carried from one
    /// test to another.
    /// </summary>
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    [Fact]
    public void Hero_MovesByItsInput_AtItsSpeed_FacingTheMove_WithAnchorsAlong()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, var queue) = MatchFixture.Join(world);
        Entity hero = MatchFixture.HeroOf(world, user);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        MatchFixture.Step(world, 10); // settle on the ground
        Vector3 start = character.Transform.Position;

        MatchFixture.Hold(world, queue, new InputSample { MoveDirection = new Vector2(0f, 1f), CameraDirection = Vector3.UnitZ }, 15);
        MatchFixture.Step(world, 15);

        Vector3 end = character.Transform.Position;
        // Fifteen ticks count as half a second, 30 to the second, hence half of HeroSpeed. Start
        // is taken after settling, so the fall to the ground does not enter the measure.
        Assert.Equal(MatchFixture.HeroSpeed * 0.5f, end.Z - start.Z, 2);
        Assert.Equal(start.X, end.X, 3);
        Assert.InRange(end.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(character.Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(end, character.SquadAnchorsBehaviour!.Transform.Position);
        // The captured transform is what the snapshot carries.
        Vector3 captured = world.GetTable<KfPosition>().FindComponent(hero, out bool found).Val;
        Assert.True(found);
        Assert.Equal(character.Transform.LocalPosition, captured);
    }

    [Fact]
    public void Hero_WithZeroInput_KeepsFacing_AndStandsOnGround()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, var queue) = MatchFixture.Join(world);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(MatchFixture.HeroOf(world, user))!;
        MatchFixture.Hold(world, queue, new InputSample { MoveDirection = new Vector2(1f, 0f) }, 3);
        MatchFixture.Step(world, 3);
        // Facing and place are taken after three ticks of walking along +X, so the hero has a
        // turned rotation to keep and a speed to lose.
        Quaternion facing = character.Transform.Rotation;
        Vector3 at = character.Transform.Position;

        // A queue without the tick repeats its last sample, so the stick going back to the centre is a sample too.
        MatchFixture.Hold(world, queue, default, 20);
        MatchFixture.Step(world, 20);

        Assert.Equal(facing, character.Transform.Rotation);
        // Equal to four decimals after 20 idle ticks: the hero stops with its input and does not
        // glide on.
        Assert.Equal(at.X, character.Transform.Position.X, 4);
        Assert.InRange(character.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Hero_IsStoppedByAWall()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, var queue) = MatchFixture.Join(world);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(MatchFixture.HeroOf(world, user))!;

        // Far longer than the way to the east wall, whose inner face stands at x = 25.
        MatchFixture.Hold(world, queue, new InputSample { MoveDirection = new Vector2(1f, 0f) }, 300);
        MatchFixture.Step(world, 300);

        // The position is the hero's own point, not its outer edge, so it may rest up to 1.5 short
        // of the wall's face but not beyond it.
        Assert.InRange(character.Transform.Position.X, 23.5f, 25f);
    }

    [Fact]
    public void RemoteHero_DoesNotMoveByPrediction_UntilItsOwnClientTakesIt()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, var queue) = MatchFixture.Join(world);
        Entity hero = MatchFixture.HeroOf(world, user);
        CharacterBehaviour character = world.GetEngineComponent<CharacterBehaviour>(hero)!;
        KorframeInstance head = character.SceneObject.GetComponent<KorframeInstance>()!;

        // Any id other than the hero's user makes the hero remote in this world; user + 1000
        // stands for some other client.
        world.PostRestore(user + 1000, hasInput: true);
        Assert.True(head.Remote);
        Vector3 at = character.Transform.Position;
        MatchFixture.Hold(world, queue, new InputSample { MoveDirection = new Vector2(1f, 0f) }, 5);
        MatchFixture.Step(world, 5);
        // An exact comparison: five ticks of held input must not shift a remote hero at all.
        Assert.Equal(at, character.Transform.Position);

        // Restoring with the hero's own user clears the flag, and the same five ticks of input now
        // move it, by more than 0.5 in a sixth of a second.
        world.PostRestore(user, hasInput: true);
        Assert.False(head.Remote);
        MatchFixture.Hold(world, queue, new InputSample { MoveDirection = new Vector2(1f, 0f) }, 5);
        MatchFixture.Step(world, 5);
        Assert.True(character.Transform.Position.X > at.X + 0.5f);
    }
}
