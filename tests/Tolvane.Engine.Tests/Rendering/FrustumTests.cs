using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)] // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)] // behind
    [InlineData(0f, 0f, 150f, 1f, false)] // beyond the far plane
    [InlineData(0f, 0f, 100.4f, 1f, true)] // crossing the far plane
    [InlineData(0f, 0f, 0.3f, 0.2f, true)] // crossing the near plane
    [InlineData(100f, 0f, 10f, 1f, false)] // far to the right
    [InlineData(-25f, 0f, 10f, 1f, false)] // left of the view
    [InlineData(0f, 10f, 10f, 6f, true)] // a big box reaching into the top edge
    [InlineData(0f, 20f, 10f, 6f, false)] // the same box above the view
    public void TestPlanesAabb_KeepsBoxesThatMeetTheFrustum(float x, float y, float z, float size, bool expected)
    {
        Span<Plane> planes = stackalloc Plane[Frustum.PlaneCount];
        Frustum.ExtractPlanes(Camera.CreatePerspective(60f, 16f / 9f, 0.3f, 100f), planes);

        bool inside = Frustum.TestPlanesAabb(planes, Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(size)));

        Assert.Equal(expected, inside);
    }

    [Fact]
    public void ExtractPlanes_GivesLeftRightBottomTopNearFar_WithNormalsInward()
    {
        var world = new RenderTestWorld();
        Camera camera = world.AddCamera(new Vector3(0, 0, 5), new Vector3(0, 0, 0));
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 50f;
        Span<Plane> planes = stackalloc Plane[Frustum.PlaneCount];

        Frustum.ExtractPlanes(camera, planes);

        Assert.True(planes[0].Normal.X > 0f); // left plane faces right
        Assert.True(planes[1].Normal.X < 0f);
        Assert.True(planes[2].Normal.Y > 0f);
        Assert.True(planes[3].Normal.Y < 0f);
        Assert.Equal(1f, planes[4].Normal.Z, 4);
        Assert.Equal(-6f, planes[4].D, 3); // near plane at z = 5 + 1
        Assert.Equal(-1f, planes[5].Normal.Z, 4);
        Assert.Equal(55f, planes[5].D, 2); // far plane at z = 5 + 50
    }

    [Fact]
    public void ExtractPlanes_RefusesABufferTooSmall()
    {
        var planes = new Plane[5];

        Assert.Throws<ArgumentException>(() => Frustum.ExtractPlanes(Matrix4x4.Identity, planes));
    }
}
