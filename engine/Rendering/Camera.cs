using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Renders the scene objects whose layer is in <see cref="CullingMask"/> from its object's placement. Camera space
/// keeps the world's conventions: left-handed, y up, looking along +z. The projection maps camera space to clip space
/// with x right, y up and depth from -w (near) to +w (far). Screen points are pixels from the bottom-left corner of the
/// target, with z the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : SceneComponent
{
    /// <summary>Cameras draw in ascending depth; equal depths keep enable order.</summary>
    public float Depth;

    public CameraClearMode ClearMode = CameraClearMode.Skybox;

    /// <summary>The clear colour of <see cref="CameraClearMode.SolidColor"/> and the sky's horizon.</summary>
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Bit per layer (0-31) the camera draws.</summary>
    public int CullingMask = -1;

    /// <summary>The viewport as a fraction of the target, bottom-left origin.</summary>
    public PixelRect Rect = PixelRect.Unit;

    /// <summary>The display drawn to when <see cref="TargetTexture"/> is null.</summary>
    public int TargetDisplay;

    /// <summary>When set, the camera draws into this texture instead of a display.</summary>
    public RenderTexture? TargetTexture;

    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the vertical view size in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Width and height of what the camera draws into: its texture or its display.</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (TargetTexture is not null)
            {
                return (TargetTexture.Width, TargetTexture.Height);
            }

            RenderWorld? world = Runtime?.Rendering;
            return world is null ? (RenderWorld.DefaultDisplayWidth, RenderWorld.DefaultDisplayHeight) : world.GetDisplaySize(TargetDisplay);
        }
    }

    /// <summary>The viewport in target pixels.</summary>
    public PixelRect PixelRect
    {
        get
        {
            (int width, int height) = TargetSize;
            float x0 = Math.Clamp(Rect.X, 0f, 1f) * width;
            float y0 = Math.Clamp(Rect.Y, 0f, 1f) * height;
            float x1 = Math.Clamp(Rect.XMax, 0f, 1f) * width;
            float y1 = Math.Clamp(Rect.YMax, 0f, 1f) * height;
            return new PixelRect(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1 - x0), MathF.Round(y1 - y0));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;

    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Viewport width over height (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            PixelRect rect = PixelRect;
            return rect.Width > 0f && rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>World to camera space: the inverse of the object's position and rotation (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera to clip space (row-vector form), perspective or orthographic.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CreateOrthographic(OrthographicSize, Aspect, NearClipPlane, FarClipPlane)
        : CreatePerspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A perspective projection: vertical field of view in degrees, depth -1 at near to +1 at far.</summary>
    public static Matrix4x4 CreatePerspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>An orthographic projection of half height <paramref name="size"/>, depth -1 at near to +1 at far.</summary>
    public static Matrix4x4 CreateOrthographic(float size, float aspect, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0f, 0f, 0f,
            0f, 1f / size, 0f, 0f,
            0f, 0f, 2f / range, 0f,
            0f, 0f, -(far + near) / range, 1f);
    }

    /// <summary>
    /// The screen point of <paramref name="worldPoint"/>: x and y in target pixels from the bottom left, z the distance
    /// in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector4 clip = Vector4.Transform(new Vector4(worldPoint, 1f), WorldToCameraMatrix * ProjectionMatrix);
        float depth = Vector3.Transform(worldPoint, WorldToCameraMatrix).Z;
        float w = clip.W == 0f ? 1e-20f : clip.W;
        PixelRect rect = PixelRect;
        return new Vector3(
            rect.X + (((clip.X / w) + 1f) * 0.5f * rect.Width),
            rect.Y + (((clip.Y / w) + 1f) * 0.5f * rect.Height),
            depth);
    }

    /// <summary>The world point at screen (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        Ray ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        Vector3 origin = Orthographic ? ray.Origin - (Transform.Forward * NearClipPlane) : Transform.Position;
        return origin + (ray.Direction * (along == 0f ? 0f : screenPoint.Z / along));
    }

    /// <summary>The ray from the near plane through screen point <paramref name="screenPoint"/> (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        PixelRect rect = PixelRect;
        float ndcX = rect.Width > 0f ? (((screenPoint.X - rect.X) / rect.Width) * 2f) - 1f : 0f;
        float ndcY = rect.Height > 0f ? (((screenPoint.Y - rect.Y) / rect.Height) * 2f) - 1f : 0f;
        if (!Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out Matrix4x4 clipToWorld))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }

        Vector3 near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), clipToWorld);
        Vector3 far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), clipToWorld);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>
    /// The culling parameters of this camera; false (nothing to draw) when it is not running or its viewport is empty.
    /// </summary>
    public bool TryGetCullingParameters(out CullingParameters parameters)
    {
        PixelRect rect = PixelRect;
        if (!IsActiveAndEnabled || rect.Width < 1f || rect.Height < 1f || FarClipPlane <= NearClipPlane)
        {
            parameters = default;
            return false;
        }

        parameters = new CullingParameters(this);
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Runtime?.Rendering.Add(this);

    /// <inheritdoc />
    protected override void OnDisabled() => Runtime?.Rendering.Remove(this);

    private static Vector3 Unproject(Vector4 clip, in Matrix4x4 clipToWorld)
    {
        Vector4 world = Vector4.Transform(clip, clipToWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
