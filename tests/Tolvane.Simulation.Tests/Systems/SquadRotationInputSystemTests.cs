/*
 * Checks that turn commands rotate the ring of squad anchors by the right angle and in the right
 * direction. One test sends the commands through the input queue and a full tick, then compares
 * both the rotator's angle and an anchor's position; the other calls the rotator directly to fix
 * which way a positive angle turns.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Systems;

public sealed class SquadRotationInputSystemTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Left is negative and right positive, 30 degrees a tick; both together cancel out.
    /// </summary>
    [Theory]
    [InlineData(true, false, -MatchFixture.AngleRotation)]
    [InlineData(false, true, MatchFixture.AngleRotation)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0f)]
    public void TurnCommands_TurnTheRing_AndItsAnchors(bool left, bool right, float expectedTurn)
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, var queue) = MatchFixture.Join(world);
        Entity hero = MatchFixture.HeroOf(world, user);
        CharacterBehaviour character = MatchFixture.Place(world, hero, new Vector3(-4f, 0f, 0f));
        // Measured relative to the hero, so any movement during the tick does not disturb the
        // comparison.
        Vector3 anchorOffset = character.SquadAnchorsBehaviour!.SquadAnchors[0].Position - character.Transform.Position;
        queue.PlaceReceivedInput(1, new InputSample { TurnSquadLeft = left, TurnSquadRight = right }, 0f);

        MatchFixture.Step(world);

        float yaw = character.SquadRotator!.CurrentAngle;
        // Shortest distance between two angles, whatever range the yaw is reported in: 330 against
        // -30 gives 360 % 360 = 0, then 540 % 360 = 180, then 0.
        float off = MathF.Abs(((yaw - expectedTurn) % 360f + 540f) % 360f - 180f);
        Assert.True(off < 0.01f, $"yaw {yaw}, expected {expectedTurn}");
        Vector3 turned = character.SquadAnchorsBehaviour.SquadAnchors[0].Position - character.Transform.Position;
        Vector3 expected = Vector3.Transform(anchorOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, expectedTurn * MathF.PI / 180f));
        Assert.True(Vector3.Distance(expected, turned) < 0.01f, $"anchor offset {turned}, expected {expected}");
    }

    [Fact]
    public void PositiveTurn_IsClockwiseSeenFromAbove()
    {
        WorldState world = _match.CreateWorld(hasAuthority: true);
        (uint user, _) = MatchFixture.Join(world);
        // At the origin the anchor's world position equals its offset from the hero.
        CharacterBehaviour character = MatchFixture.Place(world, MatchFixture.HeroOf(world, user), Vector3.Zero);

        character.SquadRotator!.Rotate(90f);

        // Anchor 0 stands straight ahead (+z); a quarter turn clockwise brings it to the right (+x).
        Vector3 anchor = character.SquadAnchorsBehaviour!.SquadAnchors[0].Position;
        Assert.Equal(MatchTemplates.AnchorDistance, anchor.X, 3);
        Assert.Equal(0f, anchor.Z, 3);
    }
}
