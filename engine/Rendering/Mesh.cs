using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Triangle geometry: per-vertex positions, normals, texture coordinates and colours, and one index list per
/// sub-mesh (each drawn with the material of the same slot). Triangles wind clockwise seen from their front.
/// A mesh can be rebuilt at run time: setters copy into buffers that grow and are reused, so rebuilding a mesh of
/// the same or a smaller size allocates nothing. Each change bumps <see cref="Version"/>, and the backend uploads
/// again on the next draw. Main thread only.
/// </summary>
public sealed class Mesh
{
    /// <summary>Number of texture coordinate channels: 0 (<see cref="Uvs"/>) to 3.</summary>
    public const int UvChannelCount = 4;

    private static int _nextId;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private readonly Vector2[][] _extraUvs = { Array.Empty<Vector2>(), Array.Empty<Vector2>(), Array.Empty<Vector2>() };
    private int[][] _indices = { Array.Empty<int>() };
    private int[] _indexCounts = new int[1];
    private int _vertexCount;
    private int _subMeshCount = 1;

    public Mesh(string name = "")
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Process-unique id, the key backends keep the uploaded buffers under.</summary>
    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;

    public int SubMeshCount => _subMeshCount;

    /// <summary>Box around the vertices in the mesh's own space; set by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; set; }

    public ReadOnlySpan<Vector3> Vertices => _positions.AsSpan(0, _vertexCount);

    /// <summary>Normals; zero vectors until set.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _vertexCount);

    /// <summary>Texture coordinates; zero until set.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, _vertexCount);

    /// <summary>Vertex colours; white until set.</summary>
    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, _vertexCount);

    /// <summary>Tangents (xyz and the bitangent sign in w); zero until set.</summary>
    public ReadOnlySpan<Vector4> Tangents => _tangents.AsSpan(0, _vertexCount);

    /// <summary>The texture coordinates of <paramref name="channel"/> (0 to 3); zero until set.</summary>
    public ReadOnlySpan<Vector2> GetUvs(int channel)
    {
        ThrowIfBadChannelIndex(channel);
        return channel == 0 ? Uvs : _extraUvs[channel - 1].AsSpan(0, _vertexCount);
    }

    /// <summary>The index list of sub-mesh <paramref name="subMesh"/>.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        ThrowIfBadSubMesh(subMesh);
        return _indices[subMesh].AsSpan(0, _indexCounts[subMesh]);
    }

    /// <summary>Empties the mesh (buffers are kept for reuse).</summary>
    public void Clear()
    {
        _vertexCount = 0;
        Array.Clear(_indexCounts);
        _subMeshCount = 1;
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Sets the positions and with them the vertex count; normals and uvs are zeroed and colours whitened past what
    /// they held, so set those after the positions.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        int count = positions.Length;
        if (_positions.Length < count)
        {
            int capacity = Math.Max(count, _positions.Length * 2);
            Array.Resize(ref _positions, capacity);
            Array.Resize(ref _normals, capacity);
            Array.Resize(ref _uvs, capacity);
            Array.Resize(ref _colors, capacity);
            Array.Resize(ref _tangents, capacity);
            for (int c = 0; c < _extraUvs.Length; c++)
            {
                Array.Resize(ref _extraUvs[c], capacity);
            }
        }

        positions.CopyTo(_positions);
        _normals.AsSpan(0, count).Clear();
        _uvs.AsSpan(0, count).Clear();
        _colors.AsSpan(0, count).Fill(Color32.White);
        _tangents.AsSpan(0, count).Clear();
        for (int c = 0; c < _extraUvs.Length; c++)
        {
            _extraUvs[c].AsSpan(0, count).Clear();
        }
        _vertexCount = count;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        ThrowIfBadChannel(normals.Length);
        normals.CopyTo(_normals);
        Version++;
    }

    public void SetUvs(ReadOnlySpan<Vector2> uvs)
    {
        ThrowIfBadChannel(uvs.Length);
        uvs.CopyTo(_uvs);
        Version++;
    }

    /// <summary>Sets the texture coordinates of <paramref name="channel"/> (0 to 3).</summary>
    public void SetUvs(int channel, ReadOnlySpan<Vector2> uvs)
    {
        ThrowIfBadChannelIndex(channel);
        ThrowIfBadChannel(uvs.Length);
        uvs.CopyTo(channel == 0 ? _uvs : _extraUvs[channel - 1]);
        Version++;
    }

    public void SetTangents(ReadOnlySpan<Vector4> tangents)
    {
        ThrowIfBadChannel(tangents.Length);
        tangents.CopyTo(_tangents);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        ThrowIfBadChannel(colors.Length);
        colors.CopyTo(_colors);
        Version++;
    }

    /// <summary>Sets how many sub-meshes there are; new ones start empty.</summary>
    public void SetSubMeshCount(int count)
    {
        if (count < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), $"A mesh has at least one sub-mesh, asked for {count}.");
        }

        if (_indices.Length < count)
        {
            int old = _indices.Length;
            Array.Resize(ref _indices, count);
            Array.Resize(ref _indexCounts, count);
            for (int i = old; i < count; i++)
            {
                _indices[i] = Array.Empty<int>();
            }
        }

        for (int i = count; i < _subMeshCount; i++)
        {
            _indexCounts[i] = 0;
        }

        _subMeshCount = count;
        Version++;
    }

    /// <summary>
    /// Sets the triangle list of <paramref name="subMesh"/> (three indices per triangle, each below the vertex count),
    /// and with <paramref name="recalculateBounds"/> the bounds.
    /// </summary>
    public void SetIndices(ReadOnlySpan<int> indices, int subMesh = 0, bool recalculateBounds = true)
    {
        ThrowIfBadSubMesh(subMesh);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_vertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} at {i} is outside the {_vertexCount} vertices.");
            }
        }

        if (_indices[subMesh].Length < indices.Length)
        {
            _indices[subMesh] = new int[Math.Max(indices.Length, _indices[subMesh].Length * 2)];
        }

        indices.CopyTo(_indices[subMesh]);
        _indexCounts[subMesh] = indices.Length;
        if (recalculateBounds)
        {
            RecalculateBounds();
        }

        Version++;
    }

    /// <summary>As the other overload, from 16-bit indices.</summary>
    public void SetIndices(ReadOnlySpan<ushort> indices, int subMesh = 0, bool recalculateBounds = true)
    {
        ThrowIfBadSubMesh(subMesh);
        if (_indices[subMesh].Length < indices.Length)
        {
            _indices[subMesh] = new int[Math.Max(indices.Length, _indices[subMesh].Length * 2)];
        }

        // Checked as the 32-bit list is, from the widened copy.
        int[] wide = _indices[subMesh];
        for (int i = 0; i < indices.Length; i++)
        {
            wide[i] = indices[i];
        }

        SetIndices(wide.AsSpan(0, indices.Length), subMesh, recalculateBounds);
    }

    /// <summary>Sets <see cref="Bounds"/> to the box around all vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }

        Vector3 min = _positions[0], max = _positions[0];
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Sets each vertex normal to the normalised sum of the face normals of its triangles (clockwise fronts).</summary>
    public void RecalculateNormals()
    {
        Span<Vector3> normals = _normals.AsSpan(0, _vertexCount);
        normals.Clear();
        for (int s = 0; s < _subMeshCount; s++)
        {
            ReadOnlySpan<int> indices = GetIndices(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                Vector3 a = _positions[indices[i]], b = _positions[indices[i + 1]], c = _positions[indices[i + 2]];
                // Left-handed: clockwise seen from the front gives (b - a) x (c - a) pointing at the viewer.
                Vector3 face = Vector3.Cross(b - a, c - a);
                normals[indices[i]] += face;
                normals[indices[i + 1]] += face;
                normals[indices[i + 2]] += face;
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 0f ? normals[i] / length : Vector3.UnitY;
        }

        Version++;
    }

    public override string ToString() => Name;

    private void ThrowIfBadChannel(int length)
    {
        if (length != _vertexCount)
        {
            throw new ArgumentException($"The channel has {length} entries; the mesh has {_vertexCount} vertices.");
        }
    }

    private static void ThrowIfBadChannelIndex(int channel)
    {
        if ((uint)channel >= UvChannelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), $"Texture coordinate channel {channel} does not exist; channels are 0 to {UvChannelCount - 1}.");
        }
    }

    private void ThrowIfBadSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshCount)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Sub-mesh {subMesh} does not exist; the mesh has {_subMeshCount}.");
        }
    }
}
