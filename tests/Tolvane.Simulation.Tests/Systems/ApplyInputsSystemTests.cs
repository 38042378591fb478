/*
 * Checks how queued player input reaches the `InputCapture` of the hero each user controls. Tests
 * join users to an authority world, put samples into a queue for a given tick, advance the world
 * and read the result through `Capture`.
 */
using System.Numerics;
using Korframe.Ecs;
using Tolvane.Simulation.Tests.World;

namespace Tolvane.Simulation.Tests.Systems;

public sealed class ApplyInputsSystemTests : IDisposable
{
    private readonly MatchFixture _match = new();
    private readonly WorldState _world;

    public ApplyInputsSystemTests() => _world = _match.CreateWorld(hasAuthority: true);

    public void Dispose() => _match.Dispose();

    [Fact]
    public void TickZero_LeavesEverySampleAsItWas()
    {
        (uint user, var queue) = MatchFixture.Join(_world);
        InputCapture capture = Capture(user);
        var before = new InputSample { MoveDirection = new Vector2(0f, 1f), LeaveGame = true };
        capture.Sample = before;
        // The queued sample differs from the one set by hand, so taking input too early would
        // show.
        queue.PlaceReceivedInput(1, new InputSample { TurnSquadLeft = true }, 0f);

        _world.AdvanceOneTick(MatchFixture.TickLength, 1);

        Assert.Equal(before, capture.Sample);
    }

    [Fact]
    public void EachHero_GetsItsControllersSample_MissingTicksRepeatTheLast_NoQueueGivesZero()
    {
        (uint first, var firstQueue) = MatchFixture.Join(_world, "Ann");
        (uint second, _) = MatchFixture.Join(_world, "Bo");
        // Without a queue the sample must be cleared, and the `LeaveGame` set below proves that it
        // is overwritten and not just left at its default.
        _world.InputQueues.RemovePersonalQueue(second);
        var turn = new InputSample { TurnSquadRight = true, CameraDirection = Vector3.UnitX };
        firstQueue.PlaceReceivedInput(1, turn, 0f);
        Capture(second).Sample = new InputSample { LeaveGame = true };

        MatchFixture.Step(_world);
        Assert.Equal(turn, Capture(first).Sample);
        Assert.Equal(default, Capture(second).Sample);

        // Input was placed for tick 1 only, so this step finds nothing new and keeps the last
        // sample.
        MatchFixture.Step(_world);
        Assert.Equal(turn, Capture(first).Sample);
    }

    private InputCapture Capture(uint user) =>
        _world.GetEngineComponent<CharacterBehaviour>(MatchFixture.HeroOf(_world, user))!.InputCapture!;
}
