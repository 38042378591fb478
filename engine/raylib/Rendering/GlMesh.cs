/*
 * Keeps a copy of a Mesh in GL buffers and uploads it again when the mesh's version differs from
 * the one last sent. Update comes first: it creates the GL objects when there are none, packs
 * vertices and then indices into a scratch array lent by the caller, and records each sub-mesh's
 * index range. A draw then uses VertexArray with GetIndexStart and GetIndexCount;
 * UseInstanceBuffer adds the matrix attribute for instanced draws to the same vertex array.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Raylib.Rendering;

/// <summary>A mesh on the device: one interleaved vertex buffer, one index buffer of all sub-meshes, one vertex array.</summary>
internal sealed unsafe class GlMesh
{
    /// <summary>Position (12 bytes), normal (12), uv (8), colour (4).</summary>
    private const int Stride = 36;

    /// <summary>
    /// Room for 16 sub-meshes; Update leaves out those beyond. Starts and counts are in indices,
    /// not bytes.
    /// </summary>
    private readonly int[] _subMeshStart = new int[16];
    private readonly int[] _subMeshCount = new int[16];
    private uint _vao;
    private uint _vbo;
    private uint _ibo;

    public int Version { get; private set; } = -1;

    public int GetIndexStart(int subMesh) => subMesh < _subMeshStart.Length ? _subMeshStart[subMesh] : 0;

    public int GetIndexCount(int subMesh) => subMesh < _subMeshCount.Length ? _subMeshCount[subMesh] : 0;

    public uint VertexArray => _vao;

    private uint _instanceBuffer;

    /// <summary>Points the per-instance matrix attribute of this mesh's vertex array at <paramref name="instanceBuffer"/> (once).</summary>
    public void UseInstanceBuffer(GlApi gl, uint instanceBuffer)
    {
        // The vertex array remembers its attribute setup, so only a change of buffer needs work.
        // Update must have created the vertex array before.
        if (_instanceBuffer == instanceBuffer)
        {
            return;
        }

        _instanceBuffer = instanceBuffer;
        gl.BindVertexArray(_vao);
        gl.BindBuffer(GlApi.ArrayBuffer, instanceBuffer);
        for (uint k = 0; k < 4; k++)
        {
            // A mat4 attribute takes four locations, here 4 to 7, one vec4 each at byte offsets 0,
            // 16, 32 and 48 of a 64-byte matrix.
            uint location = GlProgram.InstanceMatrixLocation + k;
            gl.EnableVertexAttribArray(location);
            gl.VertexAttribPointer(location, 4, GlApi.Float, 0, 64, (nint)(k * 16));
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            gl.VertexAttribDivisor(location, 1);
        }
    }

    /// <summary>Uploads <paramref name="mesh"/> when its version changed; <paramref name="scratch"/> is grown and reused.</summary>
    public void Update(GlApi gl, Mesh mesh, ref byte[] scratch)
    {
        if (Version == mesh.Version && _vao != 0)
        {
            return;
        }

        if (_vao == 0)
        {
            uint handle;
            gl.GenVertexArrays(1, &handle);
            _vao = handle;
            gl.GenBuffers(1, &handle);
            _vbo = handle;
            gl.GenBuffers(1, &handle);
            _ibo = handle;
            gl.BindVertexArray(_vao);
            gl.BindBuffer(GlApi.ArrayBuffer, _vbo);
            gl.EnableVertexAttribArray(0);
            gl.VertexAttribPointer(0, 3, GlApi.Float, 0, Stride, 0);
            gl.EnableVertexAttribArray(1);
            gl.VertexAttribPointer(1, 3, GlApi.Float, 0, Stride, 12);
            gl.EnableVertexAttribArray(2);
            gl.VertexAttribPointer(2, 2, GlApi.Float, 0, Stride, 24);
            gl.EnableVertexAttribArray(3);
            // Normalised, so a colour byte of 255 reaches the shader as 1.0.
            gl.VertexAttribPointer(3, 4, GlApi.UnsignedByte, 1, Stride, 32);
            // The vertex array stores this binding, so later updates get the index buffer back by
            // binding the vertex array alone.
            gl.BindBuffer(GlApi.ElementArrayBuffer, _ibo);
        }
        else
        {
            gl.BindVertexArray(_vao);
            gl.BindBuffer(GlApi.ArrayBuffer, _vbo);
        }

        int vertexCount = mesh.VertexCount;
        int totalIndices = 0;
        int subMeshes = Math.Min(mesh.SubMeshCount, _subMeshStart.Length);
        for (int s = 0; s < subMeshes; s++)
        {
            totalIndices += mesh.GetIndices(s).Length;
        }

        // The scratch holds vertices and indices in turn, so the larger need counts: 100 vertices
        // take 3600 bytes and 600 indices 2400, giving 3600.
        int bytes = Math.Max(vertexCount * Stride, totalIndices * 4);
        if (scratch.Length < bytes)
        {
            scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        }

        ReadOnlySpan<Vector3> positions = mesh.Vertices, normals = mesh.Normals;
        ReadOnlySpan<Vector2> uvs = mesh.Uvs;
        ReadOnlySpan<Color32> colors = mesh.Colors;
        Span<byte> buffer = scratch;
        for (int i = 0; i < vertexCount; i++)
        {
            Span<byte> v = buffer.Slice(i * Stride, Stride);
            MemoryMarshal.Write(v, in positions[i]);
            MemoryMarshal.Write(v[12..], in normals[i]);
            MemoryMarshal.Write(v[24..], in uvs[i]);
            MemoryMarshal.Write(v[32..], in colors[i]);
        }

        fixed (byte* p = scratch)
        {
            // Must come before the indices are packed, which overwrites the same scratch memory.
            gl.BufferData(GlApi.ArrayBuffer, vertexCount * Stride, p, GlApi.DynamicDraw);
        }

        int at = 0;
        Span<int> indices = MemoryMarshal.Cast<byte, int>(buffer);
        for (int s = 0; s < subMeshes; s++)
        {
            ReadOnlySpan<int> list = mesh.GetIndices(s);
            list.CopyTo(indices[at..]);
            // Sub-meshes of 6 and 3 indices get starts 0 and 6, and at ends at 9.
            _subMeshStart[s] = at;
            _subMeshCount[s] = list.Length;
            at += list.Length;
        }

        // Clears counts left by an earlier version with more sub-meshes, which would otherwise
        // still be drawn.
        for (int s = subMeshes; s < _subMeshCount.Length; s++)
        {
            _subMeshCount[s] = 0;
        }

        fixed (byte* p = scratch)
        {
            gl.BufferData(GlApi.ElementArrayBuffer, totalIndices * 4, p, GlApi.DynamicDraw);
        }

        Version = mesh.Version;
    }

    public void Delete(GlApi gl)
    {
        uint handle = _vao;
        gl.DeleteVertexArrays(1, &handle);
        handle = _vbo;
        gl.DeleteBuffers(1, &handle);
        handle = _ibo;
        gl.DeleteBuffers(1, &handle);
        _vao = _vbo = _ibo = 0;
    }
}
