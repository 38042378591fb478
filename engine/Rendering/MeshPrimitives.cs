using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// The primitive models, centred on their origin: a plane and a disc and ring lying flat facing up, a unit cube, a
/// sphere of diameter 1, and a capsule and a cylinder of diameter 1 and height 2 standing on the y axis. Each call
/// makes a new mesh.
/// </summary>
public static class MeshPrimitives
{
    private const int RoundSegments = 16;

    /// <summary>A flat square of <paramref name="size"/> on the x-z plane facing +y, in <paramref name="cells"/> cells per side.</summary>
    public static Mesh Plane(float size = 10f, int cells = 1)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Vertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = (z * (cells + 1)) + x;
                b.Quad(i, i + cells + 1, i + cells + 2, i + 1);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>An axis-aligned cube of edge 1, each face with its own vertices and normal.</summary>
    public static Mesh Cube()
    {
        var b = new Builder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            int start = b.Count;
            b.Vertex((n - u - v) * 0.5f, n, new Vector2(0f, 0f));
            b.Vertex((n + u - v) * 0.5f, n, new Vector2(1f, 0f));
            b.Vertex((n + u + v) * 0.5f, n, new Vector2(1f, 1f));
            b.Vertex((n - u + v) * 0.5f, n, new Vector2(0f, 1f));
            b.Quad(start, start + 1, start + 2, start + 3);
        }

        return b.Build("Cube");
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere()
    {
        var b = new Builder();
        int rings = RoundSegments / 2;
        var profile = new (float Radius, float Y, Vector2 Normal)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile[i] = (0.5f * n.X, 0.5f * n.Y, n);
        }

        b.Lathe(profile);
        return b.Build("Sphere");
    }

    /// <summary>A capsule of diameter 1 and total height 2: a cylinder of height 1 between two half spheres.</summary>
    public static Mesh Capsule()
    {
        var b = new Builder();
        int quarter = RoundSegments / 4;
        var profile = new (float Radius, float Y, Vector2 Normal)[(2 * quarter) + 2];
        for (int i = 0; i <= quarter; i++)
        {
            float a = MathF.PI * 0.5f * i / quarter;
            var n = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            profile[i] = (0.5f * n.X, -0.5f + (0.5f * n.Y), n);
            var top = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[quarter + 1 + i] = (0.5f * top.X, 0.5f + (0.5f * top.Y), top);
        }

        b.Lathe(profile);
        return b.Build("Capsule");
    }

    /// <summary>A closed cylinder of diameter 1 and height 2.</summary>
    public static Mesh Cylinder()
    {
        var b = new Builder();
        b.Lathe(new (float, float, Vector2)[] { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) });
        b.Annulus(0f, 0.5f, 1f, Vector3.UnitY);
        b.Annulus(0f, 0.5f, -1f, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A flat disc of diameter 1 on the x-z plane facing +y.</summary>
    public static Mesh Disc()
    {
        var b = new Builder();
        b.Annulus(0f, 0.5f, 0f, Vector3.UnitY);
        return b.Build("Disc");
    }

    /// <summary>A flat ring between <paramref name="innerRadius"/> and <paramref name="outerRadius"/> on the x-z plane facing +y.</summary>
    public static Mesh Ring(float innerRadius = 0.45f, float outerRadius = 0.5f, int segments = 64)
    {
        if (!(innerRadius >= 0f && outerRadius > innerRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(innerRadius), $"A ring needs 0 <= inner < outer radius, was {innerRadius} and {outerRadius}.");
        }

        var b = new Builder();
        b.Annulus(innerRadius, outerRadius, 0f, Vector3.UnitY, Math.Max(3, segments));
        return b.Build("Ring");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        /// <summary>Two triangles over a, b, c, d, wound so their fronts face the vertices' normals.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-12f)
            {
                return;
            }

            Vector3 wanted = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, wanted) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>Revolves a profile (radius, height, normal in the radius-height plane) about the y axis.</summary>
        public void Lathe((float Radius, float Y, Vector2 Normal)[] profile)
        {
            int start = Count;
            for (int i = 0; i < profile.Length; i++)
            {
                for (int s = 0; s <= RoundSegments; s++)
                {
                    float a = 2f * MathF.PI * s / RoundSegments;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    (float r, float y, Vector2 n) = profile[i];
                    Vertex(new Vector3(r * cos, y, r * sin), new Vector3(n.X * cos, n.Y, n.X * sin), new Vector2((float)s / RoundSegments, (float)i / (profile.Length - 1)));
                }
            }

            int row = RoundSegments + 1;
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                for (int s = 0; s < RoundSegments; s++)
                {
                    int a = start + (i * row) + s;
                    Quad(a, a + 1, a + row + 1, a + row);
                }
            }
        }

        /// <summary>A flat ring (a disc when <paramref name="inner"/> is 0) at height <paramref name="y"/> facing <paramref name="normal"/>.</summary>
        public void Annulus(float inner, float outer, float y, Vector3 normal, int segments = RoundSegments)
        {
            int start = Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Vertex(new Vector3(inner * cos, y, inner * sin), normal, new Vector2(0.5f + (0.5f * cos * inner / outer), 0.5f + (0.5f * sin * inner / outer)));
                Vertex(new Vector3(outer * cos, y, outer * sin), normal, new Vector2(0.5f + (0.5f * cos), 0.5f + (0.5f * sin)));
            }

            for (int s = 0; s < segments; s++)
            {
                int a = start + (2 * s);
                if (inner > 0f)
                {
                    Quad(a, a + 1, a + 3, a + 2);
                }
                else
                {
                    Triangle(a, a + 1, a + 3);
                }
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
            mesh.SetUvs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
            mesh.SetIndices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
            return mesh;
        }
    }
}
