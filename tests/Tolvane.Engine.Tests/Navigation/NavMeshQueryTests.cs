using System.Numerics;
using Tolvane.Engine.Navigation;
using static Tolvane.Engine.Tests.Navigation.NavMeshFixtures;

namespace Tolvane.Engine.Tests.Navigation;

public sealed class NavMeshQueryTests
{
    private readonly NavMesh _mesh;

    public NavMeshQueryTests()
    {
        // A 20 × 20 floor with a 4 × 10 block in the middle, grown by a 0.5 margin to 5 × 11.
        var source = new NavMeshSource();
        source.AddWalkableArea(Rect(-10, -10, 10, 10));
        source.AddBoxObstacle(Vector2.Zero, new Vector2(2, 5), 0f, 0.5f);
        _mesh = NavMesh.Build(source);
    }

    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, -5f, 0f, 0f)] // on the mesh
    [InlineData(-1f, 0f, 0f, 3f, -2.5f, 0f, 1.5f)] // inside the block: nearest side
    [InlineData(0f, 0f, 4f, 3f, 0f, 5.5f, 1.5f)] // inside the block near its end
    [InlineData(12f, 0f, 0f, 3f, 10f, 0f, 2f)] // beside the floor
    [InlineData(-5f, 2f, 0f, 3f, -5f, 0f, 2f)] // above the floor: 3D distance
    public void SamplePosition_FindsTheNearestMeshPoint(float x, float y, float z, float max, float ex, float ez, float distance)
    {
        Assert.True(_mesh.SamplePosition(new Vector3(x, y, z), out var hit, max));

        Assert.True(hit.Hit);
        Assert.Equal(ex, hit.Position.X, 4);
        Assert.Equal(0f, hit.Position.Y);
        Assert.Equal(ez, hit.Position.Z, 4);
        Assert.Equal(distance, hit.Distance, 4);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f, 1f)] // inside the block, 1.5 from its side
    [InlineData(15f, 0f, 0f, 4.9f)]
    [InlineData(-5f, 3f, 0f, 2.9f)] // too high above
    public void SamplePosition_FailsBeyondMaxDistance(float x, float y, float z, float max)
    {
        Assert.False(_mesh.SamplePosition(new Vector3(x, y, z), out var hit, max));
        Assert.False(hit.Hit);
    }

    [Fact]
    public void Raycast_StopsAtTheObstacleEdge()
    {
        Assert.True(_mesh.Raycast(At(-8, 1), At(8, 1), out var hit));

        Assert.True(hit.Hit);
        Assert.Equal(-2.5f, hit.Position.X, 4);
        Assert.Equal(1f, hit.Position.Z, 4);
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
    }

    [Fact]
    public void Raycast_StopsAtTheOuterBoundary()
    {
        Assert.True(_mesh.Raycast(At(-5, -8), At(-5, -30), out var hit));

        Assert.Equal(At(-5, -10), hit.Position);
        Assert.Equal(1f, hit.Normal.Z, 4);
    }

    [Theory]
    [InlineData(-8f, -8f, 8f, -8f)] // along the open bottom
    [InlineData(-8f, -8f, 8f, 8f)] // the diagonal: blocked by the block
    [InlineData(-8f, 8f, -3f, -8f)]
    public void Raycast_ReachesAnOpenTarget(float x0, float z0, float x1, float z1)
    {
        bool blocked = _mesh.Raycast(At(x0, z0), At(x1, z1), out var hit);
        // The diagonal from (-8,-8) to (8,8) crosses the block; the other rows are open.
        bool crossesBlock = x0 == -8f && z0 == -8f && x1 == 8f && z1 == 8f;

        Assert.Equal(crossesBlock, blocked);
        if (!blocked)
        {
            Assert.False(hit.Hit);
            Assert.Equal(At(x1, z1), hit.Position);
        }
    }

    [Fact]
    public void Queries_AllocateNothing()
    {
        _mesh.SamplePosition(At(1, 1), out _, 3f);
        _mesh.Raycast(At(-8, 1), At(8, 1), out _);
        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 100; i++)
        {
            _mesh.SamplePosition(At(i % 7, 1), out _, 3f);
            _mesh.Raycast(At(-8, i % 9), At(8, 1), out _);
        }
        Assert.Equal(0, allocations.Allocated);
    }
}
