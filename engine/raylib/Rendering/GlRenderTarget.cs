using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>
/// A framebuffer the backend made: a colour texture (or, for a shadow map, a depth texture) and a depth-stencil
/// renderbuffer. With several samples it draws into multisampled renderbuffers and resolves into the texture before
/// anything samples it.
/// </summary>
internal sealed unsafe class GlRenderTarget
{
    private uint _resolveFramebuffer;
    private uint _colorRenderbuffer;
    private uint _depthRenderbuffer;

    private GlRenderTarget(RenderTargetDescriptor descriptor)
    {
        Descriptor = descriptor;
        Requested = descriptor;
    }

    /// <summary>What was asked for; a free target is handed out again only for the same request.</summary>
    public RenderTargetDescriptor Requested { get; set; }

    /// <summary>The frame the target was last handed out in (free targets unused for a while are deleted).</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>What was actually made (the format or sample count may differ from the request after a fallback).</summary>
    public RenderTargetDescriptor Descriptor { get; private set; }

    public uint Framebuffer { get; private set; }

    /// <summary>The texture shaders sample: colour, or depth for a shadow map.</summary>
    public uint Texture { get; private set; }

    public bool HasStencil { get; private set; }

    /// <summary>Set after drawing into a multisampled target until it is resolved.</summary>
    public bool NeedsResolve { get; set; }

    public int Width => Descriptor.Width;

    public int Height => Descriptor.Height;

    /// <summary>Makes the target; null when the device refuses this exact combination.</summary>
    public static GlRenderTarget? TryCreate(GlApi gl, RenderTargetDescriptor descriptor)
    {
        var target = new GlRenderTarget(descriptor);
        if (target.Build(gl))
        {
            return target;
        }

        target.Delete(gl);
        return null;
    }

    /// <summary>Copies the multisampled pixels into the sampled texture when they changed.</summary>
    public void Resolve(GlApi gl)
    {
        if (!NeedsResolve || _resolveFramebuffer == 0)
        {
            return;
        }

        gl.BindFramebuffer(GlApi.ReadFramebuffer, Framebuffer);
        gl.BindFramebuffer(GlApi.DrawFramebuffer, _resolveFramebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlApi.ColorBufferBit, GlApi.Nearest);
        NeedsResolve = false;
    }

    public void Delete(GlApi gl)
    {
        uint handle;
        if (Framebuffer != 0)
        {
            handle = Framebuffer;
            gl.DeleteFramebuffers(1, &handle);
        }

        if (_resolveFramebuffer != 0)
        {
            handle = _resolveFramebuffer;
            gl.DeleteFramebuffers(1, &handle);
        }

        if (Texture != 0)
        {
            handle = Texture;
            gl.DeleteTextures(1, &handle);
        }

        if (_colorRenderbuffer != 0)
        {
            handle = _colorRenderbuffer;
            gl.DeleteRenderbuffers(1, &handle);
        }

        if (_depthRenderbuffer != 0)
        {
            handle = _depthRenderbuffer;
            gl.DeleteRenderbuffers(1, &handle);
        }

        Framebuffer = _resolveFramebuffer = Texture = _colorRenderbuffer = _depthRenderbuffer = 0;
    }

    private bool Build(GlApi gl)
    {
        RenderTargetDescriptor d = Descriptor;
        uint handle;
        gl.GenFramebuffers(1, &handle);
        Framebuffer = handle;
        gl.BindFramebuffer(GlApi.Framebuffer, Framebuffer);
        if (d.Format == RenderTextureFormat.Shadowmap)
        {
            Texture = MakeTexture(gl, d, GlApi.DepthComponent16, GlApi.DepthComponent, GlApi.UnsignedInt);
            gl.FramebufferTexture2D(GlApi.Framebuffer, GlApi.DepthAttachment, GlApi.Texture2D, Texture, 0);
            gl.DrawBuffer(GlApi.None);
            gl.ReadBuffer(GlApi.None);
            return Complete(gl);
        }

        (uint internalFormat, uint type) = d.Format switch
        {
            RenderTextureFormat.DefaultHdr => (GlApi.Rgba16F, GlApi.HalfFloat),
            RenderTextureFormat.Rgb111110Float => (GlApi.R11FG11FB10F, GlApi.Float),
            _ => (GlApi.Rgba8, GlApi.UnsignedByte),
        };
        uint format = d.Format == RenderTextureFormat.Rgb111110Float ? GlApi.Rgb : GlApi.Rgba;
        Texture = MakeTexture(gl, d, internalFormat, format, type);
        int samples = Math.Max(1, d.MsaaSamples);
        if (samples > 1)
        {
            gl.GenRenderbuffers(1, &handle);
            _colorRenderbuffer = handle;
            gl.BindRenderbuffer(GlApi.Renderbuffer, _colorRenderbuffer);
            gl.RenderbufferStorageMultisample(GlApi.Renderbuffer, samples, internalFormat, d.Width, d.Height);
            gl.FramebufferRenderbuffer(GlApi.Framebuffer, GlApi.ColorAttachment0, GlApi.Renderbuffer, _colorRenderbuffer);
        }
        else
        {
            gl.FramebufferTexture2D(GlApi.Framebuffer, GlApi.ColorAttachment0, GlApi.Texture2D, Texture, 0);
        }

        if (d.DepthBits > 0)
        {
            gl.GenRenderbuffers(1, &handle);
            _depthRenderbuffer = handle;
            gl.BindRenderbuffer(GlApi.Renderbuffer, _depthRenderbuffer);
            if (samples > 1)
            {
                gl.RenderbufferStorageMultisample(GlApi.Renderbuffer, samples, GlApi.Depth24Stencil8, d.Width, d.Height);
            }
            else
            {
                gl.RenderbufferStorage(GlApi.Renderbuffer, GlApi.Depth24Stencil8, d.Width, d.Height);
            }

            gl.FramebufferRenderbuffer(GlApi.Framebuffer, GlApi.DepthStencilAttachment, GlApi.Renderbuffer, _depthRenderbuffer);
            HasStencil = true;
        }

        gl.BindRenderbuffer(GlApi.Renderbuffer, 0);
        if (!Complete(gl))
        {
            return false;
        }

        if (samples > 1)
        {
            gl.GenFramebuffers(1, &handle);
            _resolveFramebuffer = handle;
            gl.BindFramebuffer(GlApi.Framebuffer, _resolveFramebuffer);
            gl.FramebufferTexture2D(GlApi.Framebuffer, GlApi.ColorAttachment0, GlApi.Texture2D, Texture, 0);
            return Complete(gl);
        }

        return true;
    }

    private static bool Complete(GlApi gl)
    {
        bool complete = gl.CheckFramebufferStatus(GlApi.Framebuffer) == GlApi.FramebufferComplete;
        while (gl.GetError() != 0)
        {
        }

        return complete;
    }

    private static uint MakeTexture(GlApi gl, RenderTargetDescriptor d, uint internalFormat, uint format, uint type)
    {
        uint texture;
        gl.GenTextures(1, &texture);
        gl.BindTexture(GlApi.Texture2D, texture);
        gl.TexImage2D(GlApi.Texture2D, 0, (int)internalFormat, d.Width, d.Height, 0, format, type, null);
        int filter = d.FilterMode == FilterMode.Point ? (int)GlApi.Nearest : (int)GlApi.Linear;
        gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMinFilter, filter);
        gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMagFilter, filter);
        if (d.Format == RenderTextureFormat.Shadowmap)
        {
            // Shadow maps are read with the depth comparison done by the sampler: filtered, that is 2x2 PCF per tap.
            gl.TexParameteri(GlApi.Texture2D, GlApi.TextureCompareMode, (int)GlApi.CompareRefToTexture);
            gl.TexParameteri(GlApi.Texture2D, GlApi.TextureCompareFunc, (int)GlApi.LEqual);
        }

        gl.TexParameteri(GlApi.Texture2D, GlApi.TextureWrapS, (int)GlApi.ClampToEdge);
        gl.TexParameteri(GlApi.Texture2D, GlApi.TextureWrapT, (int)GlApi.ClampToEdge);
        gl.BindTexture(GlApi.Texture2D, 0);
        return texture;
    }
}
