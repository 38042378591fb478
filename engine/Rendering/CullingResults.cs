using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// What a cull found: the visible lights and renderers of one camera. A handle into lists the render context reuses:
/// valid until that context's next <see cref="RenderContext.Submit"/>.
/// </summary>
public readonly struct CullingResults
{
    private readonly CullData? _data;

    internal CullingResults(CullData data) => _data = data;

    internal CullData Data => _data ?? throw new InvalidOperationException("These culling results are empty: get them from RenderContext.Cull.");

    /// <summary>The lights affecting the view, in enable order.</summary>
    public IReadOnlyList<VisibleLight> VisibleLights => Data.Lights;

    /// <summary>The renderers whose layer is in the mask and whose bounds meet the frustum.</summary>
    public IReadOnlyList<Renderer> VisibleRenderers => Data.Renderers;

    /// <summary>
    /// The view and projection of a directional light's shadow map for cascade <paramref name="splitIndex"/> of
    /// <paramref name="splitCount"/>, fitted around the view up to the shadow distance (split by the cumulative
    /// <paramref name="splitRatios"/>). False when the light index is bad or the light does not cast shadows.
    /// </summary>
    public bool TryComputeDirectionalShadowMatrices(
        int lightIndex,
        int splitIndex,
        int splitCount,
        Vector3 splitRatios,
        int resolution,
        float nearPlaneOffset,
        out Matrix4x4 view,
        out Matrix4x4 projection,
        out ShadowSplitData splitData)
    {
        view = Matrix4x4.Identity;
        projection = Matrix4x4.Identity;
        splitData = default;
        CullData data = Data;
        if ((uint)lightIndex >= (uint)data.Lights.Count || splitCount < 1 || (uint)splitIndex >= (uint)splitCount || resolution < 1)
        {
            return false;
        }

        Light light = data.Lights[lightIndex].Light;
        if (!light.Shadows)
        {
            return false;
        }

        Camera camera = data.Parameters.Camera;
        float near = camera.NearClipPlane;
        float far = Math.Min(camera.FarClipPlane, data.Parameters.ShadowDistance);
        if (far <= near)
        {
            return false;
        }

        float start = splitIndex == 0 ? 0f : Ratio(splitRatios, splitIndex - 1);
        float end = splitIndex == splitCount - 1 ? 1f : Ratio(splitRatios, splitIndex);
        float sliceNear = near + ((far - near) * start);
        float sliceFar = near + ((far - near) * end);

        // The bounding sphere of the view slice: its centre and radius do not change as the camera turns, so the
        // shadow map does not swim.
        Span<Vector3> corners = stackalloc Vector3[8];
        SliceCorners(camera, sliceNear, sliceFar, corners);
        Vector3 center = Vector3.Zero;
        for (int i = 0; i < 8; i++)
        {
            center += corners[i];
        }

        center /= 8f;
        float radius = 0f;
        for (int i = 0; i < 8; i++)
        {
            radius = Math.Max(radius, Vector3.Distance(center, corners[i]));
        }

        // Snap the centre to whole shadow texels in light space so moving the camera does not shimmer the edges.
        Quaternion rotation = light.Transform.Rotation;
        float texel = 2f * radius / resolution;
        Vector3 lightSpace = Vector3.Transform(center, Quaternion.Inverse(rotation));
        lightSpace = new Vector3(MathF.Floor(lightSpace.X / texel) * texel, MathF.Floor(lightSpace.Y / texel) * texel, lightSpace.Z);
        center = Vector3.Transform(lightSpace, rotation);

        // Casters up to one more radius towards the light still shade the slice.
        float back = radius + radius + nearPlaneOffset;
        Vector3 eye = center - (Vector3.Transform(Vector3.UnitZ, rotation) * back);
        Matrix4x4 lightToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        if (!Matrix4x4.Invert(lightToWorld, out view))
        {
            return false;
        }

        projection = Camera.CreateOrthographic(radius, 1f, 0f, back + radius);
        splitData = new ShadowSplitData(new Vector4(center, radius));
        return true;
    }

    private static float Ratio(Vector3 ratios, int index) => index switch
    {
        0 => ratios.X,
        1 => ratios.Y,
        _ => ratios.Z,
    };

    private static void SliceCorners(Camera camera, float near, float far, Span<Vector3> corners)
    {
        Transform t = camera.Transform;
        Vector3 position = t.Position, forward = t.Forward, right = t.Right, up = t.Up;
        float aspect = camera.Aspect;
        for (int i = 0; i < 2; i++)
        {
            float distance = i == 0 ? near : far;
            float halfHeight = camera.Orthographic ? camera.OrthographicSize : distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float halfWidth = halfHeight * aspect;
            Vector3 c = position + (forward * distance);
            corners[(i * 4) + 0] = c - (right * halfWidth) - (up * halfHeight);
            corners[(i * 4) + 1] = c + (right * halfWidth) - (up * halfHeight);
            corners[(i * 4) + 2] = c + (right * halfWidth) + (up * halfHeight);
            corners[(i * 4) + 3] = c - (right * halfWidth) + (up * halfHeight);
        }
    }
}
