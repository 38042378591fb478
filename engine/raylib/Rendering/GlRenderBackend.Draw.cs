/*
 * Submits the backend's geometry to OpenGL, from whole lists of draw items down to single uniforms
 * and textures. DrawList walks a list in order and hands runs of order-independent draws to
 * DrawMerged, which sorts them into groups and tries DrawInstanced before falling back to
 * DrawSingle. Both draw paths pick a cached program variant, bring the mesh up to date, apply
 * fixed-function state, make the program current and only then upload uniforms. The view matrices,
 * camera and _target are shared fields that must be set before drawing. ApplyState skips repeated
 * state, so code that changes that state directly must clear _stateKnown.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvane.Engine.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>Draw lists, the sky, programs per pass and keyword variant, uniforms and fixed-function state.</summary>
public sealed unsafe partial class GlRenderBackend
{
    /// <summary>
    /// Declares the same _ObjectToWorld and _ViewProjection names as ordinary programs, so
    /// SetUniforms can fill it like any other and a broken shader still shows its mesh in the right
    /// place.
    /// </summary>
    private const string ErrorVertexSource =
        "uniform mat4 _ObjectToWorld; uniform mat4 _ViewProjection; in vec3 a_position;\n" +
        "void main() { gl_Position = _ViewProjection * (_ObjectToWorld * vec4(a_position, 1.0)); }\n";

    private const string ErrorFragmentSource = "out vec4 fragColor; void main() { fragColor = vec4(1.0, 0.0, 1.0, 1.0); }\n";

    /// <summary>
    /// With batched false, items are drawn strictly in list order. With it true, opaque, opaque,
    /// blended, opaque becomes a merged run of two, one single draw, then a merged run of one.
    /// </summary>
    private void DrawList(ReadOnlySpan<DrawItem> items, bool batched)
    {
        int i = 0;
        while (i < items.Length)
        {
            if (!batched || !IsOrderFree(items[i]))
            {
                DrawSingle(items[i]);
                i++;
                continue;
            }

            // A run of draws whose result does not depend on their order may be merged; runs end at draws that blend
            // or use the stencil, so those keep their place relative to everything else.
            int end = i + 1;
            while (end < items.Length && IsOrderFree(items[end]))
            {
                end++;
            }

            DrawMerged(items[i..end]);
            i = end;
        }

        // BindTarget raises this flag only at bind time, while TextureFor may resolve a temporary
        // that stays bound between two lists. Raising it after each list makes sure the newest
        // samples are resolved before the target is read.
        if (_target is not null && _target.Descriptor.MsaaSamples > 1)
        {
            _target.NeedsResolve = true;
        }
    }

    /// <summary>
    /// Blending and the stencil test both read what earlier draws left in the target, so swapping
    /// two such draws could change the picture.
    /// </summary>
    private static bool IsOrderFree(in DrawItem item) => !item.State.Blend.Enabled && !item.State.Stencil.Enabled;

    /// <summary>Groups equal pass, material and mesh and draws each group of two or more as one instanced draw.</summary>
    private void DrawMerged(ReadOnlySpan<DrawItem> items)
    {
        // The key array is kept between calls and at least doubles when it grows: with 64 entries
        // and 70 items it becomes 128. Entries past items.Length may be left over from earlier
        // calls, hence the slice below.
        if (_batchKeys.Length < items.Length)
        {
            _batchKeys = new BatchKey[Math.Max(items.Length, _batchKeys.Length * 2)];
        }

        Span<BatchKey> keys = _batchKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly DrawItem item = ref items[i];
            // Shader id 5 with pass index 2 gives 5 * 256 + 2 = 1282; draws without a pass share
            // -1 and sort by themselves. The key only brings likely partners together, since
            // SameBatch makes the real decision.
            long pass = item.Pass is null ? -1L : ((long)item.Pass.Shader.Id << 8) | (uint)item.Pass.Index;
            keys[i] = new BatchKey(pass, RuntimeHelpers.GetHashCode(item.Material), item.Mesh.Id, item.SubMesh, i);
        }

        // Index is the last sort key and is unique, so no two keys compare equal and the resulting
        // order is the same on each run, even if the sort is not stable.
        SpanSort.Sort(keys, default(BatchKeyComparer));
        int start = 0;
        while (start < keys.Length)
        {
            ref readonly DrawItem first = ref items[keys[start].Index];
            int end = start + 1;
            // Compares the items and not the keys, because render state is not part of the key and
            // two materials can share a hash. Neighbours with states A, A, B, A therefore give
            // groups of two, one and one.
            while (end < keys.Length && SameBatch(first, items[keys[end].Index]))
            {
                end++;
            }

            // A lone draw skips the instanced path altogether. When DrawInstanced returns false it
            // has drawn nothing, so drawing the group one by one here cannot draw anything twice.
            if (end - start == 1 || !DrawInstanced(items, keys[start..end]))
            {
                for (int k = start; k < end; k++)
                {
                    DrawSingle(items[keys[k].Index]);
                }
            }

            start = end;
        }
    }

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        a.Pass == b.Pass && ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && a.State == b.State;

    /// <summary>One instanced draw for the group; false when the pass has no instanced program (the caller draws one by one).</summary>
    private bool DrawInstanced(ReadOnlySpan<DrawItem> items, ReadOnlySpan<BatchKey> group)
    {
        // SameBatch has already shown that pass, material, mesh, sub-mesh and state are equal
        // across the group, so the first item can stand for them all; only the transforms differ.
        ref readonly DrawItem first = ref items[group[0].Index];
        GlProgram? program = first.Pass is null ? _shadowProgramInstanced : InstancedProgramFor(first.Pass, first.Material);
        if (program is null)
        {
            return false;
        }

        GlMesh mesh = MeshFor(first.Mesh);
        int count = mesh.GetIndexCount(first.SubMesh);
        // True means the group is dealt with: an empty sub-mesh has nothing to draw, and returning
        // false would only send the caller through the same check for each item.
        if (count == 0)
        {
            return true;
        }

        if (_instances.Length < group.Length)
        {
            _instances = new Matrix4x4[Math.Max(group.Length, _instances.Length * 2)];
        }

        for (int k = 0; k < group.Length; k++)
        {
            _instances[k] = items[group[k].Index].LocalToWorld;
        }

        ApplyState(first.State);
        _gl.UseProgram(program.Handle);
        // The real transforms come from the instance buffer, so _ObjectToWorld gets the identity
        // here and has no effect if the program still multiplies by it.
        SetUniforms(program, first.Material, Matrix4x4.Identity);
        mesh.UseInstanceBuffer(_gl, _instanceBuffer);
        // BufferData works on whatever is bound to the array buffer slot, so the instance buffer
        // is bound explicitly after UseInstanceBuffer. A matrix is 16 floats, or 64 bytes, so a
        // group of 10 uploads 640 bytes.
        _gl.BindBuffer(GlApi.ArrayBuffer, _instanceBuffer);
        fixed (Matrix4x4* p = _instances)
        {
            // Orphaning the buffer lets the driver keep the previous group's data while this one is copied.
            _gl.BufferData(GlApi.ArrayBuffer, Math.Max(64 * 64, group.Length * 64), null, GlApi.DynamicDraw);
            _gl.BufferData(GlApi.ArrayBuffer, group.Length * 64, p, GlApi.DynamicDraw);
        }

        _gl.BindVertexArray(mesh.VertexArray);
        // GL takes the index offset in bytes and the indices are 32-bit, so a sub-mesh starting at
        // index 300 is passed as 1200. The whole group adds one to DrawCallCount.
        _gl.DrawElementsInstanced(GlApi.Triangles, count, GlApi.UnsignedInt, mesh.GetIndexStart(first.SubMesh) * 4, group.Length);
        DrawCallCount++;
        return true;
    }

    private void DrawSingle(in DrawItem item)
    {
        // Without stencil functions the item is dropped, because drawing it unmasked would cover
        // pixels the stencil was meant to protect. The flag limits the warning to one, as this can
        // be reached many times a frame.
        if (item.State.Stencil.Enabled && !_gl.HasStencil)
        {
            if (!_stencilWarned)
            {
                _stencilWarned = true;
                Log.Warning("Stencil passes are skipped: the GL stencil functions are not available.");
            }

            return;
        }

        // An item without a pass is a shadow draw and uses the fixed shadow program. ProgramFor
        // never returns null, so a shader that fails to build still draws, in the error colour.
        GlProgram program = item.Pass is null ? _shadowProgram : ProgramFor(item.Pass, item.Material);
        GlMesh mesh = MeshFor(item.Mesh);
        int count = mesh.GetIndexCount(item.SubMesh);
        if (count == 0)
        {
            return;
        }

        ApplyState(item.State);
        _gl.UseProgram(program.Handle);
        // Must follow UseProgram, since the glUniform calls write to the program that is current.
        SetUniforms(program, item.Material, item.LocalToWorld);
        _gl.BindVertexArray(mesh.VertexArray);
        _gl.DrawElements(GlApi.Triangles, count, GlApi.UnsignedInt, mesh.GetIndexStart(item.SubMesh) * 4);
        DrawCallCount++;
    }

    private void DrawSky(Color horizon)
    {
        ApplyState(new RenderState(BlendState.Opaque, DepthState.ReadOnly, CullMode.Off, StencilState.Off));
        _gl.UseProgram(_skyProgram.Handle);
        // Relies on _viewProjection already holding the current camera's matrix. The inverse lets
        // the sky program turn screen positions back into world directions.
        Matrix4x4.Invert(_viewProjection, out Matrix4x4 inverse);
        for (int i = 0; i < _skyProgram.Uniforms.Length; i++)
        {
            GlProgram.Uniform u = _skyProgram.Uniforms[i];
            if (u.PropertyId == InverseViewProjectionId)
            {
                _gl.UniformMatrix4fv(u.Location, 1, 0, (float*)&inverse);
            }
            else if (u.PropertyId == SkyColorId)
            {
                // Lighting and blending work on linear values, so the colour is converted before
                // upload; alpha is fixed at 1 whatever the caller passed.
                Color linear = horizon.ToLinear();
                _gl.Uniform4f(u.Location, linear.R, linear.G, linear.B, 1f);
            }
        }

        // A core profile refuses to draw without a bound vertex array, even when no attributes are
        // read. The program has to produce its three vertices itself, without a vertex buffer.
        _gl.BindVertexArray(_emptyVertexArray);
        _gl.DrawArrays(GlApi.Triangles, 0, 3);
        DrawCallCount++;
    }

    /// <summary>The program of <paramref name="pass"/> for the keywords enabled on the material or globally; the error program when it fails to build.</summary>
    private GlProgram ProgramFor(ShaderPass pass, Material material) => Variant(pass, material, instanced: false) ?? _errorProgram;

    /// <summary>The instanced program of <paramref name="pass"/>, or null when its sources do not allow one.</summary>
    private GlProgram? InstancedProgramFor(ShaderPass pass, Material material) => Variant(pass, material, instanced: true);

    /// <summary>
    /// Finds or builds the program for one combination of keywords. A failed build is cached as
    /// null too, so a broken shader is compiled and reported once per variant and not on every
    /// draw.
    /// </summary>
    private GlProgram? Variant(ShaderPass pass, Material material, bool instanced)
    {
        ReadOnlySpan<int> keywords = pass.KeywordIds;
        int mask = 0;
        KeywordSet global = Globals.Keywords;
        // Bit k stands for the pass's k-th keyword, so enabling the first and third gives mask 5.
        // Only the first 31 keywords take part, which keeps the mask non-negative and inside the
        // low 32 bits of the key.
        for (int k = 0; k < keywords.Length && k < 31; k++)
        {
            if (material.Keywords.IsEnabled(keywords[k]) || global.IsEnabled(keywords[k]))
            {
                mask |= 1 << k;
            }
        }

        // Packs the mask into bits 0 to 31, the pass index from bit 32, the instanced flag at bit
        // 39 and the shader id from bit 40. The pass index must stay below 128, or it would run
        // into the flag and the id.
        long key = ((long)pass.Shader.Id << 40) | ((long)pass.Index << 32) | (instanced ? 1L << 39 : 0L) | (uint)mask;
        if (!_programs.TryGetValue(key, out GlProgram? program))
        {
            // _defines is a shared list reused for each build, so it is emptied first; otherwise
            // keywords of the previously built variant would leak into this one.
            _defines.Clear();
            for (int k = 0; k < keywords.Length && k < 31; k++)
            {
                if ((mask & (1 << k)) != 0)
                {
                    _defines.Add(pass.Keywords[k]);
                }
            }

            program = GlProgram.Build(_gl, pass.VertexSource, pass.FragmentSource, _defines, out string? error, instanced);
            // A failed instanced build is not reported, because the caller has a working fallback
            // in drawing the items one by one.
            if (program is null && !instanced)
            {
                Log.Error($"Shader '{pass.Shader.Name}' pass '{pass.Tag}' ({pass.VertexFile}, {pass.FragmentFile}) does not build; its materials draw in magenta. {error}");
            }

            // A pass whose sources cannot take the instance matrix simply draws one object at a time.
            _programs.Add(key, program);
        }

        return program;
    }

    /// <summary>What groups draws: pass, material (by identity hash; equal hashes are split again by reference), mesh, sub-mesh; then the original order.</summary>
    private readonly record struct BatchKey(long Pass, int Material, int Mesh, int SubMesh, int Index);

    private readonly struct BatchKeyComparer : IComparer<BatchKey>
    {
        public int Compare(BatchKey x, BatchKey y)
        {
            int c = x.Pass.CompareTo(y.Pass);
            if (c == 0 && (c = x.Material.CompareTo(y.Material)) == 0 && (c = x.Mesh.CompareTo(y.Mesh)) == 0 && (c = x.SubMesh.CompareTo(y.SubMesh)) == 0)
            {
                c = x.Index.CompareTo(y.Index);
            }

            return c;
        }
    }

    /// <summary>
    /// Creates the device mesh on first use and runs Update on every call, before callers read
    /// index counts or ranges from it. _scratch goes in by reference, so Update can swap in another
    /// array and later meshes reuse it.
    /// </summary>
    private GlMesh MeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out GlMesh? device))
        {
            device = new GlMesh();
            _meshes.Add(mesh.Id, device);
        }

        device.Update(_gl, mesh, ref _scratch);
        return device;
    }

    /// <summary>
    /// Fills the uniforms the program lists, matched by property id. For floats, vectors and other
    /// matrices a value set on the material wins over the shader's default, which wins over the
    /// global one; a null material, as in shadow draws, goes straight to the globals.
    /// </summary>
    private void SetUniforms(GlProgram program, Material? material, in Matrix4x4 localToWorld)
    {
        GlProgram.Uniform[] uniforms = program.Uniforms;
        PropertyBag globals = Globals.Values;
        for (int i = 0; i < uniforms.Length; i++)
        {
            GlProgram.Uniform u = uniforms[i];
            int id = u.PropertyId;
            if (u.TextureUnit >= 0)
            {
                _gl.ActiveTexture(GlApi.Texture0 + (uint)u.TextureUnit);
                _gl.BindTexture(GlApi.Texture2D, TextureFor(id, material));
                continue;
            }

            if (u.Type == GlApi.TypeMat4)
            {
                // The engine's own matrices are tested first, so a material property with the same
                // id cannot replace them. Copying into a local also allows taking its address
                // without pinning.
                Matrix4x4 m = id == ObjectToWorldId ? localToWorld
                    : id == ViewProjectionId ? _viewProjection
                    : id == ViewMatrixId ? _view
                    : id == ProjectionMatrixId ? _projection
                    : MatrixFor(id, material, globals);
                // System.Numerics stores matrices for row vectors, with translation in the fourth
                // row. Sent without transposing, GL reads those rows as columns, which gives the
                // matrix * vector form the shaders use.
                _gl.UniformMatrix4fv(u.Location, 1, 0, (float*)&m);
                continue;
            }

            // Without a camera this falls through to the normal lookup, so a material or global
            // value can still supply the position.
            if (id == CameraPositionId && _camera is not null)
            {
                Vector3 eye = _camera.Transform.Position;
                SetVector(u, new Vector4(eye, 1f));
                continue;
            }

            if (u.Type is GlApi.TypeFloat or GlApi.TypeInt or GlApi.TypeBool)
            {
                float value = 0f;
                bool found = material is not null && (material.Properties.TryGetFloat(id, out value) || material.Shader.Defaults.TryGetFloat(id, out value));
                if (!found)
                {
                    globals.TryGetFloat(id, out value);
                }

                if (u.Type == GlApi.TypeFloat)
                {
                    _gl.Uniform1f(u.Location, value);
                }
                else
                {
                    // Ints and bools are stored as floats and truncated toward zero, so 2.9
                    // arrives as 2 and whole numbers above 16,777,216 may lose precision.
                    _gl.Uniform1i(u.Location, (int)value);
                }

                continue;
            }

            Vector4 vector = Vector4.Zero;
            bool has = material is not null && (material.Properties.TryGetVector(id, out vector) || material.Shader.Defaults.TryGetVector(id, out vector));
            if (!has)
            {
                globals.TryGetVector(id, out vector);
            }

            SetVector(u, vector);
        }
    }

    /// <summary>
    /// Sends as many components as the uniform declares, so a vec3 drops W. Other types match no
    /// case, and the uniform keeps the value it had.
    /// </summary>
    private void SetVector(in GlProgram.Uniform u, Vector4 v)
    {
        switch (u.Type)
        {
            case GlApi.TypeVec2:
                _gl.Uniform2f(u.Location, v.X, v.Y);
                break;
            case GlApi.TypeVec3:
                _gl.Uniform3f(u.Location, v.X, v.Y, v.Z);
                break;
            case GlApi.TypeVec4:
                _gl.Uniform4f(u.Location, v.X, v.Y, v.Z, v.W);
                break;
        }
    }

    private static Matrix4x4 MatrixFor(int id, Material? material, PropertyBag globals)
    {
        if (material is not null && (material.Properties.TryGetMatrix(id, out Matrix4x4 m) || material.Shader.Defaults.TryGetMatrix(id, out m)))
        {
            return m;
        }

        globals.TryGetMatrix(id, out m);
        return m;
    }

    /// <summary>The texture for sampler <paramref name="id"/>: the material's, a held temporary of that name, a global one, or white.</summary>
    private uint TextureFor(int id, Material? material)
    {
        Texture? texture = null;
        // A property that is present but null counts as not set, and the search goes on to the
        // temporaries and globals.
        if (material is not null && material.Properties.TryGetTexture(id, out texture) && texture is not null)
        {
            return DeviceTexture(texture);
        }

        if (_temporaries.TryGetValue(id, out GlRenderTarget? temporary))
        {
            // Resolving can leave another framebuffer bound, and this runs in the middle of
            // setting up a draw. The current target is therefore bound again, or the draw would
            // land in the wrong place.
            temporary.Resolve(_gl);
            if (_target is not null)
            {
                _gl.BindFramebuffer(GlApi.Framebuffer, _target.Framebuffer);
            }
            else
            {
                _gl.BindFramebuffer(GlApi.Framebuffer, 0);
            }

            return temporary.Texture;
        }

        if (Globals.Values.TryGetTexture(id, out texture) && texture is not null)
        {
            return DeviceTexture(texture);
        }

        // White leaves a colour unchanged when multiplied, so a shader that tints by an unset
        // texture still shows its plain colour.
        return _whiteTexture;
    }

    private uint DeviceTexture(Texture texture)
    {
        if (texture is RenderTexture renderTexture)
        {
            GlRenderTarget? target = TargetOf(renderTexture);
            if (target is null)
            {
                return _whiteTexture;
            }

            target.Resolve(_gl);
            return target.Texture;
        }

        var image = (Texture2D)texture;
        // An image is uploaded again only when its Version differs from the uploaded one, so pixel
        // changes show up only if Version changes with them.
        if (_textures.TryGetValue(texture.Id, out (uint Handle, int Version) known) && known.Version == image.Version)
        {
            return known.Handle;
        }

        // A failed lookup leaves known at its default, so Handle is 0, a name GL never generates.
        // After a version change the old handle is kept and its image replaced, so no texture
        // object is leaked.
        uint handle = known.Handle;
        if (handle == 0)
        {
            _gl.GenTextures(1, &handle);
        }

        _gl.ActiveTexture(GlApi.Texture0 + 15);
        _gl.BindTexture(GlApi.Texture2D, handle);
        _gl.PixelStorei(GlApi.UnpackAlignment, 1);
        fixed (Color32* p = image.Pixels)
        {
            // Pixels are sRGB colours: the device decodes them to linear light on sampling (and filters in linear).
            _gl.TexImage2D(GlApi.Texture2D, 0, (int)GlApi.Srgb8Alpha8, image.Width, image.Height, 0, GlApi.Rgba, GlApi.UnsignedByte, p);
        }

        // Only level 0 is uploaded, so the minifying filter must be one without mipmaps; GL's
        // default filter expects them and would leave the texture incomplete.
        int filter = image.FilterMode == FilterMode.Point ? (int)GlApi.Nearest : (int)GlApi.Linear;
        int wrap = image.WrapMode == TextureWrapMode.Repeat ? (int)GlApi.Repeat : (int)GlApi.ClampToEdge;
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMinFilter, filter);
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMagFilter, filter);
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureWrapS, wrap);
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureWrapT, wrap);
        _textures[texture.Id] = (handle, image.Version);
        return handle;
    }

    private uint MakeWhiteTexture()
    {
        uint handle;
        _gl.GenTextures(1, &handle);
        _gl.BindTexture(GlApi.Texture2D, handle);
        // All four bytes are 0xFF, so byte order does not matter, and plain Rgba8 is enough
        // because 1.0 is the same value in sRGB and linear.
        uint white = 0xFFFFFFFF;
        _gl.TexImage2D(GlApi.Texture2D, 0, (int)GlApi.Rgba8, 1, 1, 0, GlApi.Rgba, GlApi.UnsignedByte, &white);
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMinFilter, (int)GlApi.Nearest);
        _gl.TexParameteri(GlApi.Texture2D, GlApi.TextureMagFilter, (int)GlApi.Nearest);
        _gl.BindTexture(GlApi.Texture2D, 0);
        return handle;
    }

    private void ApplyState(in RenderState state)
    {
        // Valid only while GL still matches _state. RestoreWindowState and ClearTarget change
        // masks and tests directly, so they clear _stateKnown to force a full update here.
        if (_stateKnown && state == _state)
        {
            return;
        }

        _state = state;
        _stateKnown = true;
        BlendState blend = state.Blend;
        if (blend.Enabled)
        {
            _gl.Enable(GlApi.Blend);
            _gl.BlendFuncSeparate(Factor(blend.SourceColor), Factor(blend.DestinationColor), Factor(blend.SourceAlpha), Factor(blend.DestinationAlpha));
            _gl.BlendEquation(blend.Operation switch
            {
                BlendOperation.Subtract => GlApi.FuncSubtract,
                BlendOperation.ReverseSubtract => GlApi.FuncReverseSubtract,
                BlendOperation.Min => GlApi.Min,
                BlendOperation.Max => GlApi.Max,
                _ => GlApi.FuncAdd,
            });
        }
        else
        {
            _gl.Disable(GlApi.Blend);
        }

        // With the depth test off GL does not write depth either, whatever DepthMask says. A pass
        // that must write depth without rejecting pixels needs a comparison that always passes.
        if (state.Depth.Test == CompareFunction.Disabled)
        {
            _gl.Disable(GlApi.DepthTest);
        }
        else
        {
            _gl.Enable(GlApi.DepthTest);
            _gl.DepthFunc(Compare(state.Depth.Test));
        }

        _gl.DepthMask(state.Depth.Write ? (byte)1 : (byte)0);
        if (state.Cull == CullMode.Off)
        {
            _gl.Disable(GlApi.CullFace);
        }
        else
        {
            _gl.Enable(GlApi.CullFace);
            _gl.CullFaceMode(state.Cull == CullMode.Front ? GlApi.Front : GlApi.Back);
        }

        StencilState stencil = state.Stencil;
        if (stencil.Enabled && _gl.HasStencil)
        {
            _gl.Enable(GlApi.StencilTest);
            _gl.StencilFunc(Compare(stencil.Compare), stencil.Reference, (uint)stencil.ReadMask);
            _gl.StencilOp(Operation(stencil.Fail), Operation(stencil.DepthFail), Operation(stencil.Pass));
            _gl.StencilMask((uint)stencil.WriteMask);
        }
        else
        {
            _gl.Disable(GlApi.StencilTest);
        }
    }

    /// <summary>
    /// Returns raw GL factor numbers; a factor not listed acts as One.
    /// </summary>
    private static uint Factor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };

    /// <summary>
    /// Serves both the depth and stencil tests. Disabled ends up as Always, which for depth does
    /// not matter because ApplyState turns that test off first.
    /// </summary>
    private static uint Compare(CompareFunction compare) => compare switch
    {
        CompareFunction.Never => GlApi.Never,
        CompareFunction.Less => GlApi.Less,
        CompareFunction.Equal => GlApi.Equal,
        CompareFunction.LessEqual => GlApi.LEqual,
        CompareFunction.Greater => GlApi.Greater,
        CompareFunction.NotEqual => GlApi.NotEqual,
        CompareFunction.GreaterEqual => GlApi.GEqual,
        _ => GlApi.Always,
    };

    private static uint Operation(StencilOperation operation) => operation switch
    {
        StencilOperation.Replace => GlApi.Replace,
        StencilOperation.Zero => GlApi.Zero,
        StencilOperation.IncrementSaturate => GlApi.Incr,
        StencilOperation.DecrementSaturate => GlApi.Decr,
        StencilOperation.Invert => GlApi.Invert,
        StencilOperation.IncrementWrap => GlApi.IncrWrap,
        StencilOperation.DecrementWrap => GlApi.DecrWrap,
        _ => GlApi.Keep,
    };

    /// <summary>Puts back what rlgl expects after a batch: the window framebuffer, alpha blending, no depth or stencil test, back faces culled counter-clockwise.</summary>
    private void RestoreWindowState()
    {
        _gl.BindFramebuffer(GlApi.Framebuffer, 0);
        _gl.Viewport(0, 0, RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight());
        _gl.Enable(GlApi.Blend);
        // These are the numbers Factor returns for SrcAlpha and OneMinusSrcAlpha, used for both
        // colour and alpha.
        _gl.BlendFuncSeparate(0x0302, 0x0303, 0x0302, 0x0303);
        _gl.BlendEquation(GlApi.FuncAdd);
        _gl.Disable(GlApi.DepthTest);
        _gl.DepthMask(1);
        _gl.Disable(GlApi.StencilTest);
        if (_gl.HasStencil)
        {
            _gl.StencilMask(0xFF);
        }

        _gl.Enable(GlApi.CullFace);
        _gl.CullFaceMode(GlApi.Back);
        _gl.FrontFace(GlApi.Ccw);
        _gl.ColorMask(1, 1, 1, 1);
        _gl.BindVertexArray(0);
        _gl.UseProgram(0);
        _gl.ActiveTexture(GlApi.Texture0);
        _gl.BindTexture(GlApi.Texture2D, 0);
        // The calls above bypassed ApplyState, so _state no longer describes the device. Without
        // this, a next draw with the same state as the last would be skipped and run with the
        // window's settings.
        _stateKnown = false;
    }
}
