using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>What culling for one camera works from; made by <see cref="Camera.TryGetCullingParameters"/>.</summary>
public struct CullingParameters
{
    internal CullingParameters(Camera camera)
    {
        Camera = camera;
        CullingMask = camera.CullingMask;
        ShadowDistance = camera.FarClipPlane;
        WorldToClip = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        CameraPosition = camera.Transform.Position;
    }

    public Camera Camera { get; }

    /// <summary>Layers whose renderers can be visible.</summary>
    public int CullingMask;

    /// <summary>How far from the camera shadows are drawn; the shadow map covers the view up to here.</summary>
    public float ShadowDistance;

    public Matrix4x4 WorldToClip;

    public Vector3 CameraPosition;
}
