/*
 * Checks how a camera maps between world and screen, along with its projection, viewport and
 * culling gate. One table drives both directions, from world point to pixel and from pixel back to
 * ray and world point, so a new row extends both tests. Screen points count pixels from the bottom
 * left and carry the depth along the view direction in z. MakeCamera sets a field of view of 90
 * degrees, so at depth 10 the view reaches 10 up and 10 * Aspect sideways, which puts the table's
 * points on the centre or edges of a 1280 by 720 screen.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private const float Aspect = 1280f / 720f;

    // Camera placement (position, Euler degrees), perspective or orthographic, a world point and its screen point.
    public static TheoryData<Vector3, Vector3, bool, Vector3, Vector3> ScreenCases => new()
    {
        { Vector3.Zero, Vector3.Zero, false, new Vector3(0, 0, 10), new Vector3(640, 360, 10) },
        { Vector3.Zero, Vector3.Zero, false, new Vector3(0, 10, 10), new Vector3(640, 720, 10) },
        { Vector3.Zero, Vector3.Zero, false, new Vector3(-10 * Aspect, -10, 10), new Vector3(0, 0, 10) },
        // Turned right by 90 degrees it looks along +x, with -z on its right.
        { Vector3.Zero, new Vector3(0, 90, 0), false, new Vector3(10, 0, -10 * Aspect), new Vector3(1280, 360, 10) },
        // Orthographic, size 5, 10 above the ground looking straight down: +z is screen up.
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), true, new Vector3(0, 0, 5), new Vector3(640, 720, 10) },
        { new Vector3(0, 10, 0), new Vector3(90, 0, 0), true, new Vector3(5 * Aspect, 0, 0), new Vector3(1280, 360, 10) },
        // A point behind the camera has a negative depth.
        { Vector3.Zero, Vector3.Zero, false, new Vector3(0, 0, -4), new Vector3(640, 360, -4) },
    };

    /// <summary>
    /// For example, the point (0, 10, 10) has a height equal to its depth, which at 45 degrees
    /// above the axis is the top edge, y = 720. In the orthographic rows depth does not scale the
    /// picture: 5 units at size 5 reach the edge, and the depth of 10 is the camera's height above
    /// the ground.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void WorldToScreenPoint_MapsLeftHandedYUpPointsToBottomLeftPixels(Vector3 position, Vector3 euler, bool orthographic, Vector3 world, Vector3 expected)
    {
        Camera camera = MakeCamera(position, euler, orthographic);

        Vector3 screen = camera.WorldToScreenPoint(world);

        AssertNear(expected, screen, 0.01f);
    }

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void ScreenPointToRay_PassesThroughTheWorldPointOfThatPixel(Vector3 position, Vector3 euler, bool orthographic, Vector3 world, Vector3 expected)
    {
        if (expected.Z <= 0f)
        {
            return; // behind the camera: no ray through the screen reaches it
        }

        Camera camera = MakeCamera(position, euler, orthographic);

        Ray ray = camera.ScreenPointToRay(new Vector2(expected.X, expected.Y));
        Vector3 back = camera.ScreenToWorldPoint(expected);

        // Projects the world point onto the ray, so GetPoint gives the ray's closest point to it
        // and the next check measures how far the ray misses. This needs a direction of unit
        // length, which the last assert confirms.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        AssertNear(world, ray.GetPoint(along), 0.01f);
        AssertNear(world, back, 0.01f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void ScreenPointToRay_FromAProjectedGroundPoint_HitsTheGroundThere()
    {
        // A tilted and turned camera gives no round pixel values, so the test goes from world to
        // screen and back instead of expecting fixed numbers.
        Camera camera = MakeCamera(new Vector3(3, 12, -9), new Vector3(50, 20, 0), orthographic: false);
        var groundPoint = new Vector3(5.5f, 0f, 2.25f);

        Vector3 screen = camera.WorldToScreenPoint(groundPoint);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(ray.TryIntersect(new Plane(Vector3.UnitY, 0f), out float distance));
        AssertNear(groundPoint, ray.GetPoint(distance), 0.01f);
    }

    [Theory]
    [InlineData(60f, 0.3f, 1000f)]
    [InlineData(30f, 1f, 50f)]
    public void PerspectiveProjection_MapsNearToMinusOneAndFarToOne(float fov, float near, float far)
    {
        // Clip coordinates must be divided by W before they are compared, and depth then runs from
        // -1 to 1.
        Matrix4x4 p = Camera.CreatePerspective(fov, Aspect, near, far);

        Vector4 n = Vector4.Transform(new Vector4(0, 0, near, 1), p);
        Vector4 f = Vector4.Transform(new Vector4(0, 0, far, 1), p);
        // fov * PI / 360 is half the angle in radians. For 60 degrees and near 0.3 the point is
        // 0.3 * tan 30° = 0.173 high, on the top edge of the near plane, so y / w is 1.
        Vector4 top = Vector4.Transform(new Vector4(0, near * MathF.Tan(fov * MathF.PI / 360f), near, 1), p);

        Assert.Equal(-1f, n.Z / n.W, 4);
        Assert.Equal(1f, f.Z / f.W, 3);
        Assert.Equal(1f, top.Y / top.W, 4);
    }

    [Fact]
    public void PixelRect_FollowsTheViewportFractionOfTheDisplayOrTheTargetTexture()
    {
        var world = new RenderTestWorld();
        world.World.SetDisplaySize(1, 800, 600);
        Camera camera = world.AddCamera(Vector3.Zero, Vector3.Zero);
        camera.TargetDisplay = 1;
        // The rectangle is a fraction of the target: half of 800 by 600, starting at half the
        // width, gives (400, 0, 400, 300).
        camera.Rect = new PixelRect(0.5f, 0f, 0.5f, 0.5f);

        Assert.Equal(new PixelRect(400, 0, 400, 300), camera.PixelRect);

        // The texture takes precedence although TargetDisplay is still 1. The same fractions of
        // 256 by 128 give 128 by 64 pixels, hence an aspect of 2.
        camera.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(new PixelRect(128, 0, 128, 64), camera.PixelRect);
        Assert.Equal(2f, camera.Aspect);
    }

    [Fact]
    public void TryGetCullingParameters_FailsForADisabledCameraOrAnEmptyViewport()
    {
        var world = new RenderTestWorld();
        Camera camera = world.AddCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(camera.TryGetCullingParameters(out _));

        camera.Rect = new PixelRect(0.2f, 0.2f, 0f, 0.5f);
        Assert.False(camera.TryGetCullingParameters(out _));

        // The full viewport is restored first, so that the last failure can only come from the
        // disabled camera.
        camera.Rect = PixelRect.Unit;
        camera.Enabled = false;
        Assert.False(camera.TryGetCullingParameters(out _));
    }

    /// <summary>
    /// The orthographic size is not set here, so the orthographic table rows rely on the camera
    /// from AddCamera having a size of 5.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic)
    {
        var world = new RenderTestWorld();
        Camera camera = world.AddCamera(position, euler);
        camera.FieldOfView = 90f;
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 0.3f;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
