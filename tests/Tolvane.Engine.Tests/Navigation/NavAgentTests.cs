/*
 * Tests agents walking a navigation mesh, on a 20 × 20 floor with a 4 × 10 block in its middle
 * that the constructor builds anew for each test. An agent comes from the mesh, takes a
 * destination, which plans its path at once, and moves when AdvanceAgents is called with a time
 * step. The tests follow its position and remaining distance, and check that removed agents are
 * reused with their state reset.
 */
using System.Numerics;
using Tolvane.Engine.Navigation;
using static Tolvane.Engine.Tests.Navigation.NavMeshFixtures;

namespace Tolvane.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    private const float Tick = 1f / 30f;
    private readonly NavMesh _mesh;

    public NavAgentTests()
    {
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        // The size is given as half extents, so the block spans x -2 to 2 and z -5 to 5.
        source.AddBoxObstacle(Vector2.Zero, new Vector2(2, 5), 0f, 0f);
        _mesh = NavMesh.Build(source);
    }

    [Fact]
    public void Agent_WalksAroundTheObstacleToItsDestination_RemainingDistanceFallingToZero()
    {
        var agent = _mesh.CreateAgent(At(-5, 0));
        agent.Speed = 6f;
        Assert.True(agent.SetDestination(At(5, 0)));
        Assert.False(agent.PathPending);
        float remaining = agent.RemainingDistance;
        // Two slanted legs from (±5, 0) to the block's corners, √(3² + 5²) = √34 each, plus 4
        // along its side: about 15.662.
        Assert.Equal(2 * MathF.Sqrt(34) + 4, remaining, 3);

        int ticks = 0;
        // The cap ends the loop if the agent never arrives; 79 ticks are enough.
        while (agent.RemainingDistance > 0f && ticks < 300)
        {
            _mesh.AdvanceAgents(Tick);
            ticks++;
            Assert.True(agent.RemainingDistance <= remaining + 1e-4f);
            // A tick takes 6 / 30 = 0.2 off the path, and the last one only what is left, so the
            // agent cannot overshoot.
            Assert.Equal(remaining - MathF.Min(remaining, 6f * Tick), agent.RemainingDistance, 3);
            remaining = agent.RemainingDistance;
            var p = agent.NextPosition;
            // The block is shrunk by 0.01 here, because the shortest path runs exactly along its
            // side.
            Assert.False(MathF.Abs(p.X) < 1.99f && MathF.Abs(p.Z) < 4.99f, $"walked into the obstacle at {p}");
        }

        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(At(5, 0), agent.NextPosition);
        // 15.662 / 0.2 = 78.31, rounded up to 79 ticks.
        Assert.Equal((int)MathF.Ceiling(15.662f / (6f * Tick)), ticks);
    }

    [Fact]
    public void RemovedAgent_ComesBackAsANewOne_OnceOnly_WithoutAllocating()
    {
        var walked = _mesh.CreateAgent(At(-5, 0));
        var other = _mesh.CreateAgent(At(-5, 5));
        walked.Speed = 9f;
        Assert.True(walked.SetDestination(At(5, 0)));
        _mesh.AdvanceAgents(Tick);
        // Speed, path, position and the enabled flag have now all left their defaults, so anything
        // carried over into the reused agent shows in the checks below.
        walked.Enabled = false;
        _mesh.RemoveAgent(walked);
        _mesh.RemoveAgent(walked); // a second removal must not hand it out twice

        AllocationWindow allocations = AllocationWindow.Open();
        var again = _mesh.CreateAgent(At(5, 5));
        Assert.Equal(0, allocations.Allocated);

        Assert.Same(walked, again);
        var fresh = _mesh.CreateAgent(At(5, 5));
        Assert.NotSame(again, fresh);
        foreach (var agent in new[] { again, fresh })
        {
            Assert.True(agent.Enabled);
            Assert.True(agent.IsOnNavMesh);
            Assert.Equal(3.5f, agent.Speed);
            Assert.False(agent.HasPath);
            Assert.Equal(NavMeshPathStatus.Invalid, agent.PathStatus);
            Assert.Equal(Vector3.Zero, agent.Velocity);
            Assert.Equal(At(5, 5), agent.NextPosition);
            Assert.Equal(At(5, 5), agent.Destination);
        }

        Assert.Equal(3, _mesh.AgentCount);
        _mesh.AdvanceAgents(Tick);
        // This agent had no destination, so neither the reuse of its neighbour nor the ticks may
        // have moved it.
        Assert.Equal(At(-5, 5), other.NextPosition);
    }

    [Fact]
    public void Agent_Disabled_NeitherMovesNorTakesDestinations()
    {
        var agent = _mesh.CreateAgent(At(-5, 0));
        agent.SetDestination(At(-5, 8));
        agent.Enabled = false;

        _mesh.AdvanceAgents(1f);

        Assert.Equal(At(-5, 0), agent.NextPosition);
        // Disabling also drops the path that was set before it.
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(At(-5, 8)));
    }

    [Fact]
    public void Agent_ResetPath_Stands()
    {
        var agent = _mesh.CreateAgent(At(-5, 0));
        agent.SetDestination(At(-5, 8));
        // Half a second at the default speed of 3.5 covers 1.75 of the 8 units, so the reset comes
        // in mid-walk.
        _mesh.AdvanceAgents(0.5f);
        var at = agent.NextPosition;

        agent.ResetPath();
        _mesh.AdvanceAgents(1f);

        Assert.Equal(at, agent.NextPosition);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_PlacedFarOffTheMesh_IsNotOnItAndRefusesDestinations()
    {
        var agent = _mesh.CreateAgent(At(40, 40));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(At(0, 8)));
    }
}
