using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A list of rendering commands a pipeline fills and hands to <see cref="RenderContext.ExecuteCommandBuffer"/>, which
/// copies them; the buffer can then be cleared and reused. Recording allocates nothing once the list has grown.
/// </summary>
public sealed class CommandBuffer
{
    private readonly RenderCommandList _commands = new();

    public CommandBuffer(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int Count => _commands.Count;

    public ReadOnlySpan<RenderCommand> Commands => _commands.Span;

    public void Clear() => _commands.Clear();

    public void SetGlobalFloat(int id, float value)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetGlobalFloat);
        c.Id = id;
        c.Float = value;
    }

    public void SetGlobalVector(int id, Vector4 value)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetGlobalVector);
        c.Id = id;
        c.Vector = value;
    }

    public void SetGlobalMatrix(int id, in Matrix4x4 value)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetGlobalMatrix);
        c.Id = id;
        c.Matrix = value;
    }

    public void EnableShaderKeyword(string keyword)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.EnableKeyword);
        c.Id = ShaderProperty.Id(keyword);
        c.Name = keyword;
    }

    public void DisableShaderKeyword(string keyword)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.DisableKeyword);
        c.Id = ShaderProperty.Id(keyword);
        c.Name = keyword;
    }

    /// <summary>
    /// Asks for a temporary render target named <paramref name="nameId"/>; while it lives, shaders see it as the
    /// global texture of that name. Released by <see cref="ReleaseTemporaryRenderTarget"/> (or at the end of the frame).
    /// </summary>
    public void GetTemporaryRenderTarget(int nameId, in RenderTargetDescriptor descriptor)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.GetTemporaryRenderTarget);
        c.Id = nameId;
        c.Descriptor = descriptor;
    }

    public void GetTemporaryRenderTarget(int nameId, int width, int height, int depthBits, FilterMode filter, RenderTextureFormat format, int msaaSamples = 1) =>
        GetTemporaryRenderTarget(nameId, new RenderTargetDescriptor(width, height, format, depthBits, filter, msaaSamples));

    public void ReleaseTemporaryRenderTarget(int nameId)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.ReleaseTemporaryRenderTarget);
        c.Id = nameId;
    }

    /// <summary>Makes <paramref name="target"/> the render target; the viewport becomes the whole target.</summary>
    public void SetRenderTarget(
        RenderTargetIdentifier target,
        RenderBufferLoadAction colorLoad = RenderBufferLoadAction.Load,
        RenderBufferStoreAction colorStore = RenderBufferStoreAction.Store,
        RenderBufferLoadAction depthLoad = RenderBufferLoadAction.Load,
        RenderBufferStoreAction depthStore = RenderBufferStoreAction.Store)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetRenderTarget);
        c.Target = target;
        c.ColorLoad = colorLoad;
        c.ColorStore = colorStore;
        c.DepthLoad = depthLoad;
        c.DepthStore = depthStore;
    }

    /// <summary>Clears depth (with stencil, to 0) and/or colour of the current target.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color, float depth = 1f)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.ClearRenderTarget);
        c.ClearDepth = clearDepth;
        c.ClearColor = clearColor;
        c.Color = color;
        c.Float = depth;
    }

    /// <summary>Sets the viewport in pixels of the current target, bottom-left origin.</summary>
    public void SetViewport(PixelRect rect)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetViewport);
        c.Rect = rect;
    }

    public void SetViewProjectionMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.SetViewProjection);
        c.Matrix = view;
        c.Matrix2 = projection;
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/>, scaled to fill it.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.Blit);
        c.Source = source;
        c.Target = destination;
    }

    public void BeginSample(string name)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.BeginSample);
        c.Name = name;
    }

    public void EndSample(string name)
    {
        ref RenderCommand c = ref _commands.Add(RenderCommandType.EndSample);
        c.Name = name;
    }

    public override string ToString() => Name;
}
