/*
 * Holds one growing set of vertex and index arrays that a mesh generator fills and then copies
 * into a UIMesh. A generator sets the vertex count first, then writes through Positions and Uvs
 * and calls SetColor, because growth swaps in new arrays and leaves earlier spans on the dropped
 * ones. SetIndices does not depend on the vertex calls and may come before or after them. Expose
 * copies just the counted part, so leftovers beyond the counts stay out of the mesh. Reset clears
 * the counts but keeps the arrays, while Dispose lets go of both.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Render;

public sealed partial class ImageMesh
{
    /// <summary>
    /// The mesh buffers every image shares. Capacities are powers of two and only grow; every vertex slot carries
    /// secondary uv (0, 0), tangent (1, 0, 0, -1) and normal (0, 0, -1) from the moment its buffer is made.
    /// </summary>
    internal struct Geometry
    {
        private static readonly Vector4 DefaultTangent = new(1f, 0f, 0f, -1f);
        private static readonly Vector3 DefaultNormal = new(0f, 0f, -1f);

        /// <summary>
        /// The six vertex arrays are made and dropped together, so they share one length and
        /// _positions can stand for all of them in capacity checks.
        /// </summary>
        private Vector3[]? _positions;
        private Vector2[]? _uvs;
        private uint[]? _colors;
        private Vector2[]? _secondaryUvs;
        private Vector4[]? _tangents;
        private Vector3[]? _normals;
        private ushort[]? _indices;
        /// <summary>
        /// The counts must stay within the array lengths, or the spans built from them throw; with
        /// null arrays a count of 0 still gives empty spans.
        /// </summary>
        private int _verticesCount;
        private int _indicesCount;

        public readonly int VerticesCount => _verticesCount;

        public readonly int IndicesCount => _indicesCount;

        public readonly int VertexCapacity => _positions?.Length ?? 0;

        public readonly int IndexCapacity => _indices?.Length ?? 0;

        /// <summary>Positions of the vertices in use.</summary>
        public readonly Span<Vector3> Positions => _positions.AsSpan(0, _verticesCount);

        /// <summary>Texture coordinates of the vertices in use.</summary>
        public readonly Span<Vector2> Uvs => _uvs.AsSpan(0, _verticesCount);

        public readonly ReadOnlySpan<uint> Colors => _colors.AsSpan(0, _verticesCount);

        public readonly ReadOnlySpan<Vector2> SecondaryUvs => _secondaryUvs.AsSpan(0, _verticesCount);

        public readonly ReadOnlySpan<Vector4> Tangents => _tangents.AsSpan(0, _verticesCount);

        public readonly ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _verticesCount);

        public readonly ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indicesCount);

        /// <summary>The smallest power of two not below <paramref name="i"/> (1 for 1).</summary>
        public static int NextPow2(int i)
        {
            // Subtracting one first keeps exact powers unchanged, and the shifts copy the highest
            // set bit into every lower one. For 5, v starts as 4 (binary 100), becomes 7 (111) and
            // gives 8. For 0 the subtraction wraps to all ones and the addition wraps back to 0.
            uint v = (uint)i - 1;
            v |= v >> 1;
            v |= v >> 2;
            v |= v >> 4;
            v |= v >> 8;
            v |= v >> 16;
            return (int)(v + 1);
        }

        public void Reset()
        {
            _verticesCount = 0;
            _indicesCount = 0;
        }

        /// <summary>
        /// Never clears or carries over old vertices: reused slots still hold the previous image's
        /// values and grown arrays start afresh, so the caller must write every position, uv and
        /// colour below n.
        /// </summary>
        public void SetVerticesCount(int n)
        {
            _verticesCount = n;
            if (_positions is not null && _positions.Length >= n)
            {
                return;
            }

            DisposeVertices();
            int capacity = NextPow2(n);
            _positions = new Vector3[capacity];
            _uvs = new Vector2[capacity];
            _colors = new uint[capacity];
            _secondaryUvs = new Vector2[capacity];
            _tangents = new Vector4[capacity];
            _normals = new Vector3[capacity];
            // No other method writes these three arrays, so filling them once over the full
            // capacity, not just n, keeps the defaults valid when a later image uses more slots.
            Fill(_secondaryUvs, capacity, Vector2.Zero);
            Fill(_tangents, capacity, DefaultTangent);
            Fill(_normals, capacity, DefaultNormal);
        }

        /// <summary>
        /// Copies the first count entries, so a caller can use the front part of a longer table;
        /// the list must hold at least that many.
        /// </summary>
        public void SetIndices(IReadOnlyList<ushort> indices, int count)
        {
            if (_indices is null || _indices.Length < count)
            {
                DisposeIndices();
                _indices = new ushort[NextPow2(count)];
            }

            _indicesCount = count;
            if (indices is ushort[] array)
            {
                array.AsSpan(0, count).CopyTo(_indices);
                return;
            }

            for (int i = 0; i < count; i++)
            {
                _indices[i] = indices[i];
            }
        }

        /// <summary>Colours the first <paramref name="count"/> vertices.</summary>
        public readonly void SetColor(uint color, int count) => Fill(_colors!, count, color);

        /// <summary>Replaces <paramref name="mesh"/> with the vertices and indices in use.</summary>
        public readonly void Expose(UIMesh mesh)
        {
            mesh.Clear();
            ReadOnlySpan<Vector3> positions = Positions;
            ReadOnlySpan<Vector2> uvs = Uvs;
            ReadOnlySpan<uint> colors = Colors;
            for (int i = 0; i < positions.Length; i++)
            {
                mesh.AddVertex(new Vector2(positions[i].X, positions[i].Y), uvs[i], colors[i]);
            }

            ReadOnlySpan<ushort> indices = Indices;
            // Steps by whole triangles; one or two indices left over at the end are ignored.
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                mesh.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
            }

            mesh.EndSegments();
        }

        public void Dispose()
        {
            DisposeVertices();
            DisposeIndices();
            // The counts must drop to 0 along with the arrays, since a span of non-zero length
            // over a null array throws.
            Reset();
        }

        private static void Fill<T>(T[] array, int count, T value) => array.AsSpan(0, count).Fill(value);

        private void DisposeVertices()
        {
            _positions = null;
            _uvs = null;
            _colors = null;
            _secondaryUvs = null;
            _tangents = null;
            _normals = null;
        }

        private void DisposeIndices() => _indices = null;
    }
}
