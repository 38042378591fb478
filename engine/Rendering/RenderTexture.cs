namespace Tolvane.Engine.Rendering;

/// <summary>A texture that cameras and command buffers draw into; the backend makes its device objects on first use.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(RenderTargetDescriptor descriptor)
        : base(descriptor.Width, descriptor.Height)
    {
        Descriptor = descriptor;
        FilterMode = descriptor.FilterMode;
    }

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default)
        : this(new RenderTargetDescriptor(width, height, format, depthBits))
    {
    }

    public RenderTargetDescriptor Descriptor { get; }
}
