/*
 * Manages the framebuffers that drawing goes into and copies between them. Temporaries are held by
 * name in _temporaries and go to _freeTargets when their name is requested again, from where a
 * matching request can reuse them until TrimFreeTargets deletes them. Targets for render textures
 * are made on first use and kept by texture id. BindTarget turns an identifier into a device
 * target through Resolve and stores it in _target, which the clears, blits and draws that follow
 * depend on. Blit draws one target into another and leaves the destination bound.
 */
using Tolvane.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>Render targets: temporaries by name, camera target textures, the window, clears and blits.</summary>
public sealed unsafe partial class GlRenderBackend
{
    /// <summary>
    /// The name's previous target is freed before the search, so asking again with the same
    /// descriptor can reuse it without a new allocation. Reused targets are not cleared here. If
    /// creation fails the name stays unassigned, and Resolve reports it as not found.
    /// </summary>
    private void AcquireTemporary(int nameId, RenderTargetDescriptor requested)
    {
        if (_temporaries.Remove(nameId, out GlRenderTarget? previous))
        {
            _freeTargets.Add(previous);
        }

        GlRenderTarget? target = TakeFree(requested) ?? CreateWithFallback(requested, nameId);
        if (target is not null)
        {
            _temporaries[nameId] = target;
        }
    }

    private GlRenderTarget? TakeFree(RenderTargetDescriptor requested)
    {
        for (int i = 0; i < _freeTargets.Count; i++)
        {
            GlRenderTarget candidate = _freeTargets[i];
            // Compares what was asked for, not what the device made. A 4-sample request that ended
            // up with 1 sample is matched by the next 4-sample request, without repeating the
            // failed attempts.
            if (candidate.Requested.Equals(requested))
            {
                _freeTargets.RemoveAt(i);
                candidate.LastUsedFrame = _frame;
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Deletes free targets no request has taken for a few frames (after a resize, for example).</summary>
    private void TrimFreeTargets()
    {
        // Runs backwards because RemoveAt shifts later entries down, which would make a forward
        // loop skip one. LastUsedFrame is stamped when a target is taken or made, not when it is
        // freed.
        for (int i = _freeTargets.Count - 1; i >= 0; i--)
        {
            if (_frame - _freeTargets[i].LastUsedFrame > FreeTargetFrames)
            {
                _freeTargets[i].Delete(_gl);
                _freeTargets.RemoveAt(i);
            }
        }
    }

    /// <summary>The exact target, or the nearest the device makes (fewer samples, then a plainer format) with one warning.</summary>
    private GlRenderTarget? CreateWithFallback(RenderTargetDescriptor requested, int nameId)
    {
        GlRenderTarget? target = GlRenderTarget.TryCreate(_gl, requested);
        RenderTargetDescriptor attempt = requested;
        // Each step moves one way down, so the loop ends. A 4-sample Rgb111110Float request tries
        // 1 sample, then DefaultHdr, then Default, and then gives up with null; the size is never
        // reduced.
        while (target is null)
        {
            if (attempt.MsaaSamples > 1)
            {
                attempt = attempt with { MsaaSamples = 1 };
            }
            else if (attempt.Format is RenderTextureFormat.Rgb111110Float)
            {
                attempt = attempt with { Format = RenderTextureFormat.DefaultHdr };
            }
            else if (attempt.Format is RenderTextureFormat.DefaultHdr)
            {
                attempt = attempt with { Format = RenderTextureFormat.Default };
            }
            else
            {
                Log.Error($"Render target '{NameOf(nameId)}' ({requested.Width}x{requested.Height} {requested.Format}) cannot be made on this device; what draws into it is lost.");
                return null;
            }

            target = GlRenderTarget.TryCreate(_gl, attempt);
        }

        // Keeps the original request on the target so that TakeFree can find it again, even when
        // the device made something plainer.
        target.Requested = requested;
        target.LastUsedFrame = _frame;
        // Add returns false for a key already in the set, so each format and sample count warns
        // once. Size is not in the key, so a window resize does not repeat the warning.
        if (!attempt.Equals(requested) && _fallbackWarned.Add(((long)requested.Format << 8) | (uint)requested.MsaaSamples))
        {
            Log.Warning($"Render target '{NameOf(nameId)}' as {requested.Format} with {requested.MsaaSamples} samples is not available; using {attempt.Format} with {attempt.MsaaSamples}.");
        }

        return target;
    }

    private static bool IsHdr(GlRenderTarget target) =>
        target.Descriptor.Format is RenderTextureFormat.DefaultHdr or RenderTextureFormat.Rgb111110Float;

    /// <summary>
    /// TargetOf passes -1 because render textures have no property name; the text is used only in
    /// log messages.
    /// </summary>
    private static string NameOf(int nameId) => nameId >= 0 ? ShaderProperty.Name(nameId) : "camera target";

    /// <summary>The device target of <paramref name="id"/>; null means the window.</summary>
    private GlRenderTarget? Resolve(RenderTargetIdentifier id, out bool found)
    {
        found = true;
        switch (id.Kind)
        {
            case RenderTargetKind.Temporary:
                // Only this case can set found to false, which lets callers tell a name that is
                // not held from a null that stands for the window.
                found = _temporaries.TryGetValue(id.NameId, out GlRenderTarget? temporary);
                return temporary;
            case RenderTargetKind.Texture:
                return TargetOf(id.Texture!);
            default:
                RenderTexture? texture = _camera?.TargetTexture;
                return texture is null ? null : TargetOf(texture);
        }
    }

    private GlRenderTarget? TargetOf(RenderTexture texture)
    {
        // The descriptor is read only when the target is made. A failed creation is not stored, so
        // the next use tries again.
        if (!_textureTargets.TryGetValue(texture.Id, out GlRenderTarget? target))
        {
            target = CreateWithFallback(texture.Descriptor, -1);
            if (target is null)
            {
                return null;
            }

            _textureTargets.Add(texture.Id, target);
        }

        return target;
    }

    private void BindTarget(RenderTargetIdentifier id)
    {
        GlRenderTarget? target = Resolve(id, out bool found);
        if (!found)
        {
            // An unknown temporary: draw nowhere visible rather than over the window.
            Log.Warning($"Render target '{id}' was not got as a temporary; drawing into the window instead.");
        }

        _target = target;
        if (target is null)
        {
            _gl.BindFramebuffer(GlApi.Framebuffer, 0);
            _gl.Viewport(0, 0, RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());
            return;
        }

        _gl.BindFramebuffer(GlApi.Framebuffer, target.Framebuffer);
        _gl.Viewport(0, 0, target.Width, target.Height);
        // Set at bind time so that a multisampled target that is only cleared, with nothing drawn,
        // is still resolved before it is read.
        target.NeedsResolve = target.Descriptor.MsaaSamples > 1;
    }

    private void ClearTarget(bool depth, bool color, Color clearColor, float depthValue)
    {
        uint mask = 0;
        if (color)
        {
            // glClear obeys the write masks, so a mask left closed by an earlier draw would stop
            // the clear. The depth and stencil masks are opened below for the same reason.
            _gl.ColorMask(1, 1, 1, 1);
            _gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
            mask |= GlApi.ColorBufferBit;
        }

        if (depth)
        {
            _gl.DepthMask(1);
            _gl.ClearDepth(depthValue);
            mask |= GlApi.DepthBufferBit;
            if (_gl.HasStencil)
            {
                _gl.StencilMask(0xFF);
                _gl.ClearStencil(0);
                mask |= GlApi.StencilBufferBit;
            }
        }

        if (mask != 0)
        {
            // A scissor rectangle would limit the clear to part of the target.
            _gl.Disable(GlApi.ScissorTest);
            _gl.Clear(mask);
        }

        // The masks opened above may differ from those in _state, so the next ApplyState has to
        // send everything again.
        _stateKnown = false;
    }

    private void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        GlRenderTarget? from = Resolve(source, out bool found);
        // The window also resolves to null, so it cannot be a source. Returning here leaves the
        // current target bound.
        if (from is null || !found)
        {
            Log.Warning($"Blit from '{source}' skipped: only render targets can be copied from.");
            return;
        }

        // Done before BindTarget because resolving can change the framebuffer binding, and the
        // destination must be the one bound when the triangle is drawn.
        from.Resolve(_gl);
        BindTarget(destination);
        // BindTarget set the viewport to the whole window; a camera that covers only part of it
        // gets its own rectangle instead.
        if (_target is null && _camera is not null)
        {
            PixelRect rect = _camera.PixelRect;
            _gl.Viewport((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        }

        // Depth, culling, blending and stencil are all off, so the source replaces each pixel in
        // the viewport whatever was there before.
        ApplyState(new RenderState(BlendState.Opaque, DepthState.None with { Test = CompareFunction.Disabled }, CullMode.Off, StencilState.Off));
        _gl.UseProgram(_blitProgram.Handle);
        for (int i = 0; i < _blitProgram.Uniforms.Length; i++)
        {
            GlProgram.Uniform u = _blitProgram.Uniforms[i];
            if (u.PropertyId == BlitSourceId && u.TextureUnit >= 0)
            {
                _gl.ActiveTexture(GlApi.Texture0 + (uint)u.TextureUnit);
                _gl.BindTexture(GlApi.Texture2D, from.Texture);
            }
            else if (u.PropertyId == EncodeSrgbId)
            {
                // High-dynamic-range targets hold linear light, the others display-ready sRGB: encode on the way down.
                _gl.Uniform1f(u.Location, IsHdr(from) && (_target is null || !IsHdr(_target)) ? 1f : 0f);
            }
        }

        _gl.BindVertexArray(_emptyVertexArray);
        _gl.DrawArrays(GlApi.Triangles, 0, 3);
        DrawCallCount++;
    }
}
