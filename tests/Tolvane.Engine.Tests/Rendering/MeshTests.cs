/*
 * Checks meshes through their public interface: the size and winding of each built-in shape,
 * rebuilding without allocation, the vertex channels, and the input a mesh refuses. Each test
 * fills its own mesh, vertices first, because indices and channels are checked against the current
 * vertex count. The primitive test takes its rows from a table of names and expected sizes and
 * turns each name back into a mesh.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Sizes are full extents along X, Y and Z, not half extents; a zero Y marks a shape that lies
    /// flat in the XZ plane.
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "Plane", new Vector3(10f, 0f, 10f) },
        { "Cube", new Vector3(1f, 1f, 1f) },
        { "Sphere", new Vector3(1f, 1f, 1f) },
        { "Capsule", new Vector3(1f, 2f, 1f) },
        { "Cylinder", new Vector3(1f, 2f, 1f) },
        { "Disc", new Vector3(1f, 0f, 1f) },
        { "Ring", new Vector3(1f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_HaveTheirSize_AndEveryTriangleFacesAlongItsNormals(string name, Vector3 size)
    {
        // Any name without an arm of its own is built as a ring, so a new row in the table needs a
        // new arm here as well.
        Mesh mesh = name switch
        {
            "Plane" => MeshPrimitives.Plane(),
            "Cube" => MeshPrimitives.Cube(),
            "Sphere" => MeshPrimitives.Sphere(),
            "Capsule" => MeshPrimitives.Capsule(),
            "Cylinder" => MeshPrimitives.Cylinder(),
            "Disc" => MeshPrimitives.Disc(),
            _ => MeshPrimitives.Ring(),
        };

        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 0.02f, $"{name} size {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 0.01f);
        ReadOnlySpan<int> indices = mesh.GetIndices(0);
        Assert.True(indices.Length >= 6);
        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        for (int i = 0; i < indices.Length; i += 3)
        {
            // Fronts are clockwise seen from outside: the left-handed face normal agrees with the vertex normals.
            Vector3 face = Vector3.Cross(v[indices[i + 1]] - v[indices[i]], v[indices[i + 2]] - v[indices[i]]);
            // The sum of the three normals stands for their average, so smooth shapes pass
            // although no single normal equals the face normal. The comparison is strict: a
            // triangle with no area has a zero cross product and fails.
            Assert.True(Vector3.Dot(face, n[indices[i]] + n[indices[i + 1]] + n[indices[i + 2]]) > 0f, $"{name} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Rebuild_ReusesItsBuffers_AndBumpsTheVersion()
    {
        var mesh = new Mesh("image");
        Vector3[] quad = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
        int[] indices = { 0, 1, 2, 0, 2, 3 };
        // This first fill uses four vertices and six indices, more than any rebuild below, so the
        // buffers are already large enough when counting starts.
        mesh.SetVertices(quad);
        mesh.SetIndices(indices);
        int version = mesh.Version;

        AllocationWindow allocations = AllocationWindow.Open();
        for (int i = 0; i < 100; i++)
        {
            mesh.Clear();
            // AsSpan slices the array in place; a range such as quad[..3] would create a new array
            // and be counted as an allocation.
            mesh.SetVertices(quad.AsSpan(0, 3));
            mesh.SetIndices(indices.AsSpan(0, 3));
        }

        Assert.Equal(0, allocations.Allocated);
        Assert.True(mesh.Version > version);
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
    }

    [Fact]
    public void EveryChannel_IsSetAndRead_AndARebuildClearsWhatItDoesNotSet()
    {
        var mesh = new Mesh("ui");
        Vector3[] quad = { new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0) };
        ushort[] indices = { 0, 1, 2, 0, 2, 3 };
        var tangent = new Vector4(1, 0, 0, -1);
        mesh.SetVertices(quad);
        mesh.SetTangents(new[] { tangent, tangent, tangent, tangent });
        for (int channel = 1; channel < Mesh.UvChannelCount; channel++)
        {
            // The first vertex carries the channel number in both components, so channel 3 must
            // read back (3, 3) and a mix-up between channels shows.
            mesh.SetUvs(channel, new[] { new Vector2(channel), Vector2.One, Vector2.One, Vector2.One });
        }

        mesh.SetIndices(indices);

        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.GetIndices(0).ToArray());
        Assert.Equal(tangent, mesh.Tangents[3]);
        Assert.Equal(new Vector2(3), mesh.GetUvs(3)[0]);
        // Setting vertices alone starts a rebuild: tangents and UVs are not set again and must
        // read as zero, not as their old values.
        mesh.SetVertices(quad.AsSpan(0, 3));
        Assert.Equal(Vector4.Zero, mesh.Tangents[0]);
        Assert.Equal(Vector2.Zero, mesh.GetUvs(2)[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetUvs(4));
    }

    [Fact]
    public void SetIndices_RefusesIndicesOutsideTheVerticesAndBrokenTriangles()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[3]);

        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetIndices(new[] { 0, 1, 3 }));
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException expected
        // for index 3 above would not pass here.
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => mesh.SetNormals(new Vector3[2]));
    }
}
