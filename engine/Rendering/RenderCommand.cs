using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// One recorded command. Which fields count depends on <see cref="Type"/>:
/// SetupCamera: Camera. SetGlobal*: Id and Float, Vector or Matrix. Enable/DisableKeyword: Id (keyword id), Name.
/// GetTemporaryRenderTarget: Id, Descriptor. ReleaseTemporaryRenderTarget: Id. SetRenderTarget: Target and the four
/// actions. ClearRenderTarget: ClearDepth, ClearColor, Color, Float (depth). SetViewport: Rect. SetViewProjection:
/// Matrix (view), Matrix2 (projection). Blit: Source, Target. Begin/EndSample: Name. DrawRenderers and DrawShadows:
/// DrawStart and DrawCount into the draw list handed over with the commands, and Batched (DrawShadows also Id = light index).
/// DrawSkybox: Camera.
/// </summary>
public struct RenderCommand
{
    public RenderCommandType Type;
    public int Id;
    public float Float;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Matrix4x4 Matrix2;
    public RenderTargetIdentifier Target;
    public RenderTargetIdentifier Source;
    public RenderTargetDescriptor Descriptor;
    public RenderBufferLoadAction ColorLoad;
    public RenderBufferStoreAction ColorStore;
    public RenderBufferLoadAction DepthLoad;
    public RenderBufferStoreAction DepthStore;
    public bool ClearDepth;
    public bool ClearColor;
    public Color Color;
    public PixelRect Rect;
    public string? Name;
    public Camera? Camera;
    public int DrawStart;
    public int DrawCount;

    /// <summary>For draw commands: the backend may merge and reorder draws without blending or stencil (they do not depend on order).</summary>
    public bool Batched;

    public override readonly string ToString() => Type switch
    {
        RenderCommandType.SetGlobalFloat or RenderCommandType.SetGlobalVector or RenderCommandType.SetGlobalMatrix
            or RenderCommandType.GetTemporaryRenderTarget or RenderCommandType.ReleaseTemporaryRenderTarget => $"{Type} {ShaderProperty.Name(Id)}",
        RenderCommandType.SetRenderTarget => $"{Type} {Target}",
        RenderCommandType.Blit => $"{Type} {Source} -> {Target}",
        RenderCommandType.BeginSample or RenderCommandType.EndSample or RenderCommandType.EnableKeyword or RenderCommandType.DisableKeyword => $"{Type} {Name}",
        RenderCommandType.DrawRenderers or RenderCommandType.DrawShadows => $"{Type} x{DrawCount}",
        _ => Type.ToString(),
    };
}
