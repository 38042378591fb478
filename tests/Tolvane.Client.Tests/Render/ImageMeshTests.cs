/*
 * Builds UI images on a canvas of fixed scale and checks the vertices, UVs, indices and colours
 * they produce. Each test makes an image through Image or Filled, adjusts its type, and calls
 * Build, which rebuilds the canvases of the runtime and hands back the mesh of that image. The
 * helpers put the rectangle's origin at its lower left corner, so expected positions run from zero
 * to the image size. The geometry buffers are static on ImageMesh and outlive a test, so the reuse
 * test depends on how large earlier meshes were.
 */
using System.Numerics;
using Tolvane.Client.Render;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Client.Tests.Render;

/// <summary>Meshes the image builds, read from the image's own mesh after a canvas rebuild. One class: the buffers are shared.</summary>
public sealed class ImageMeshTests
{
    private static readonly UITexture Atlas = new("atlas", 256, 256);

    private readonly EngineRuntime _runtime = new();
    private readonly UICanvas _canvas;

    public ImageMeshTests()
    {
        Scene scene = _runtime.Scenes.CreateScene("image-mesh");
        var screen = new UIScreen();
        screen.SetSize(1280, 720);
        var canvasObject = new SceneObject("Canvas", scene);
        _canvas = canvasObject.AddComponent<UICanvas>();
        _canvas.Screen = screen;
        UICanvasScaler scaler = canvasObject.AddComponent<UICanvasScaler>();
        // A constant factor of 1 keeps one canvas unit equal to one mesh unit; a scaler that
        // followed the 1280 by 720 screen could change the expected positions.
        scaler.Mode = UIScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = 1f;
    }

    /// <summary>
    /// The vertices form a 4 by 4 grid with x running fastest, so 5 is the inner lower left corner
    /// and 10 the inner upper right: 200 - 14 = 186 and 100 - 16 = 84. In the texture the same
    /// corner is 64 - 14 = 50 and 64 - 16 = 48, over 256. Nine cells of six indices give 54, and
    /// leaving out the centre gives 48.
    /// </summary>
    [Theory]
    [InlineData(false, 48)]
    [InlineData(true, 54)]
    public void Sliced_HasSixteenVerticesOnTheBorderGrid(bool fillCenter, int indices)
    {
        ImageMesh image = Image(new Vector2(200, 100), Sprite(new UIRect(0, 0, 64, 64), border: new Vector4(10, 12, 14, 16)));
        image.Type = UIImageType.Sliced;
        image.FillCenter = fillCenter;

        UIMesh mesh = Build(image);

        Assert.Equal(16, mesh.VertexCount);
        Assert.Equal(indices, mesh.IndexCount);
        Assert.Equal(new Vector2(0, 0), mesh.Positions[0]);
        Assert.Equal(new Vector2(10, 12), mesh.Positions[5]);
        Assert.Equal(new Vector2(186, 84), mesh.Positions[10]);
        Assert.Equal(new Vector2(200, 100), mesh.Positions[15]);
        Assert.Equal(new Vector2(10 / 256f, 12 / 256f), mesh.Uvs[5]);
        Assert.Equal(new Vector2(50 / 256f, 48 / 256f), mesh.Uvs[10]);
        // 9, 5, 10 is one half of the centre cell, so it must be there exactly when the centre is
        // filled.
        Assert.Equal(fillCenter, ContainsTriangle(mesh, 9, 5, 10));
    }

    /// <summary>
    /// The sprite is half as wide as tall, so keeping its aspect would narrow the quad; the full
    /// 200 by 100 shows that the flag has no effect here. The UVs are the sprite's rectangle over
    /// the atlas: 64 / 256 = 0.25 up to 128 / 256 = 0.5.
    /// </summary>
    [Fact]
    public void Sliced_WithoutBorder_IsAPlainQuadFromTheOuterUvs_IgnoringPreserveAspect()
    {
        ImageMesh image = Image(new Vector2(200, 100), Sprite(new UIRect(64, 0, 64, 128)));
        image.Type = UIImageType.Sliced;
        image.PreserveAspect = true;

        UIMesh mesh = Build(image);

        Assert.Equal([new Vector2(0, 0), new Vector2(0, 100), new Vector2(200, 100), new Vector2(200, 0)], mesh.Positions.ToArray());
        Assert.Equal(new Vector2(0.25f, 0f), mesh.Uvs[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uvs[2]);
        Assert.Equal(6, mesh.IndexCount);
    }

    /// <summary>
    /// The left and right borders ask for 20 + 40 = 60 in a width of 30, so both shrink by half to
    /// 10 and 20. The two inner columns then meet at x = 10 and the middle column has no width.
    /// </summary>
    [Fact]
    public void Sliced_BordersLargerThanTheRectangle_AreScaledDownTogether()
    {
        ImageMesh image = Image(new Vector2(30, 100), Sprite(new UIRect(0, 0, 64, 64), border: new Vector4(20, 10, 40, 10)));
        image.Type = UIImageType.Sliced;

        UIMesh mesh = Build(image);

        Assert.Equal(10f, mesh.Positions[1].X, 4);
        Assert.Equal(10f, mesh.Positions[2].X, 4);
        Assert.Equal(30f, mesh.Positions[3].X, 4);
    }

    [Fact]
    public void Radial360_AtHalf_IsThreeTrianglesAroundTheCentre_EndingOppositeTheStartEdge()
    {
        ImageMesh image = Filled(UIFillMethod.Radial360, 0.5f, origin: 0, clockwise: true);

        UIMesh mesh = Build(image);

        // Origin 0 starts at the bottom edge: centre, middle of the bottom edge, then corners from bottom-left.
        Assert.Equal(5, mesh.VertexCount);
        Assert.Equal(9, mesh.IndexCount);
        Assert.Equal(new Vector2(50, 50), mesh.Positions[0]);
        Assert.Equal(new Vector2(50, 0), mesh.Positions[1]);
        Assert.Equal(new Vector2(0, 0), mesh.Positions[2]);
        Assert.Equal(new Vector2(0, 100), mesh.Positions[3]);
        Assert.Equal(50f, mesh.Positions[4].X, 3);
        Assert.Equal(100f, mesh.Positions[4].Y, 3);
    }

    /// <summary>
    /// A quarter of 90 degrees is 22.5, or pi / 8. The sweep turns about the corner (0, 0) from the
    /// left edge towards the right, so it meets the top edge, 100 away, at x = 100 * tan(pi / 8),
    /// about 41.4.
    /// </summary>
    [Fact]
    public void Radial90_AtAQuarter_CutsTheFarEdgeAtTanPiOverEight()
    {
        ImageMesh image = Filled(UIFillMethod.Radial90, 0.25f, origin: 0, clockwise: true);

        UIMesh mesh = Build(image);

        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal([0, 1, 2], mesh.Indices.ToArray().Select(i => (int)i));
        Assert.Equal(new Vector2(0, 0), mesh.Positions[0]);
        Assert.Equal(new Vector2(0, 100), mesh.Positions[1]);
        Assert.Equal(100f * MathF.Tan(MathF.PI / 8f), mesh.Positions[2].X, 3);
        Assert.Equal(100f, mesh.Positions[2].Y, 3);
    }

    /// <summary>
    /// The shape is a fan, so n triangles need n + 2 vertices, and a further triangle starts once
    /// the sweep has passed a corner. Those corners lie at 0.5 for Radial90, at 0.25 and 0.75 for
    /// Radial180, and at 0.125 plus steps of 0.25 for Radial360. An amount exactly on a corner must
    /// not add an empty triangle, which is why the rows sit on and just above these values.
    /// </summary>
    [Theory]
    [InlineData(UIFillMethod.Radial90, 0.5f, 1)]
    [InlineData(UIFillMethod.Radial90, 0.51f, 2)]
    [InlineData(UIFillMethod.Radial180, 0.25f, 1)]
    [InlineData(UIFillMethod.Radial180, 0.75f, 2)]
    [InlineData(UIFillMethod.Radial180, 0.76f, 3)]
    [InlineData(UIFillMethod.Radial360, 0.125f, 1)]
    [InlineData(UIFillMethod.Radial360, 0.375f, 2)]
    [InlineData(UIFillMethod.Radial360, 0.625f, 3)]
    [InlineData(UIFillMethod.Radial360, 0.875f, 4)]
    [InlineData(UIFillMethod.Radial360, 0.9f, 5)]
    public void Radial_TriangleCountFollowsTheAmount(UIFillMethod method, float amount, int triangles)
    {
        foreach (bool clockwise in new[] { true, false })
        {
            UIMesh mesh = Build(Filled(method, amount, origin: 1, clockwise));

            Assert.Equal(triangles * 3, mesh.IndexCount);
            Assert.Equal(triangles + 2, mesh.VertexCount);
        }
    }

    /// <summary>
    /// At 0.0009 the mesh is empty, so Positions[2] may be read only when vertices are expected.
    /// 0.999 is not rounded up to full: the right edge stays at 99.9.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, 0)]
    [InlineData(0.999f, 4)]
    [InlineData(1f, 4)]
    public void FillAmount_BelowTheThresholdBuildsNothing_OneBuildsTheWholeQuad(float amount, int vertices)
    {
        UIMesh mesh = Build(Filled(UIFillMethod.Horizontal, amount, origin: 0, clockwise: true));

        Assert.Equal(vertices, mesh.VertexCount);
        if (vertices > 0)
        {
            Assert.Equal(MathF.Round(100f * Math.Min(amount, 1f), 2), MathF.Round(mesh.Positions[2].X, 2));
        }
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom edge in place and origin 1 the right or top one. With 0.25
    /// of a 100 wide image that leaves 0 to 25 or 75 to 100. Positions 0 and 2 are the opposite
    /// corners of the quad.
    /// </summary>
    [Theory]
    [InlineData(UIFillMethod.Horizontal, 0, 0f, 0f, 25f, 100f)]
    [InlineData(UIFillMethod.Horizontal, 1, 75f, 0f, 100f, 100f)]
    [InlineData(UIFillMethod.Vertical, 0, 0f, 0f, 100f, 25f)]
    [InlineData(UIFillMethod.Vertical, 1, 0f, 75f, 100f, 100f)]
    public void Linear_MovesOneEdgeByTheAmount(UIFillMethod method, int origin, float xMin, float yMin, float xMax, float yMax)
    {
        UIMesh mesh = Build(Filled(method, 0.25f, origin, clockwise: true));

        Assert.Equal(new Vector2(xMin, yMin), mesh.Positions[0]);
        Assert.Equal(new Vector2(xMax, yMax), mesh.Positions[2]);
    }

    /// <summary>
    /// With no sprite the fill amount of 0.1 is ignored: the quad covers the full 40 by 20 and its
    /// UVs span zero to one.
    /// </summary>
    [Fact]
    public void NoSprite_DrawsTheFallbackQuad_EvenWhenFilled()
    {
        ImageMesh image = Image(new Vector2(40, 20), sprite: null);
        image.Type = UIImageType.Filled;
        image.FillAmount = 0.1f;

        UIMesh mesh = Build(image);

        Assert.Equal([new Vector2(0, 0), new Vector2(0, 20), new Vector2(40, 20), new Vector2(40, 0)], mesh.Positions.ToArray());
        Assert.Equal([Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX], mesh.Uvs.ToArray());
    }

    [Fact]
    public void SmallerImagesReuseTheGrownBuffers_AndEveryVertexKeepsItsTangentAndNormal()
    {
        ImageMesh large = Image(new Vector2(200, 100), Sprite(new UIRect(0, 0, 64, 64), border: new Vector4(8)));
        large.Type = UIImageType.Sliced;
        // The large mesh has to be built first, since its 16 vertices grow the shared buffers that
        // the 3 vertex mesh then reuses.
        Build(large);
        int capacity = ImageMesh.SharedGeometry.VertexCapacity;

        UIMesh small = Build(Filled(UIFillMethod.Radial90, 0.25f, origin: 0, clockwise: true));

        // This holds while no mesh built earlier in the process needed more than 16 vertices; a
        // larger one in a new test would raise the capacity.
        Assert.Equal(16, capacity);
        Assert.Equal(capacity, ImageMesh.SharedGeometry.VertexCapacity);
        Assert.Equal(3, small.VertexCount);
        // These spans are checked past the three vertices in use, because the constant attributes
        // must already be right for whichever mesh uses the buffers next.
        Assert.All(ImageMesh.SharedGeometry.Tangents.ToArray(), t => Assert.Equal(new Vector4(1, 0, 0, -1), t));
        Assert.All(ImageMesh.SharedGeometry.Normals.ToArray(), n => Assert.Equal(new Vector3(0, 0, -1), n));
        Assert.All(ImageMesh.SharedGeometry.SecondaryUvs.ToArray(), u => Assert.Equal(Vector2.Zero, u));
    }

    [Fact]
    public void ReplacingTheSprite_ReReadsItsBorder()
    {
        ImageMesh image = Image(new Vector2(200, 100), Sprite(new UIRect(0, 0, 64, 64), border: new Vector4(10)));
        image.Type = UIImageType.Sliced;
        // The first build makes the image read the old border, so the second can show that a new
        // sprite replaces it.
        Assert.Equal(new Vector2(10, 10), Build(image).Positions[5]);

        image.Sprite = Sprite(new UIRect(0, 0, 64, 64), border: new Vector4(20));

        Assert.Equal(new Vector2(20, 20), Build(image).Positions[5]);
    }

    [Fact]
    public void Colour_IsTheImageColourInEightBits()
    {
        ImageMesh image = Image(new Vector2(10, 10), Sprite(new UIRect(0, 0, 8, 8)));
        image.Color = new UIColor(1f, 0.5f, 0f, 1f);

        UIMesh mesh = Build(image);

        // The expected value goes through the same ToRgba32, so this checks that the colour
        // reaches each vertex, not how it is rounded.
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new UIColor(1f, 0.5f, 0f, 1f).ToRgba32(), c));
    }

    /// <summary>
    /// A power of two returns itself, as 16 does, while 17 goes up to 32.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 8)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(65000, 65536)]
    public void NextPow2(int n, int expected) => Assert.Equal(expected, ImageMesh.Geometry.NextPow2(n));

    /// <summary>
    /// With anchors and pivot at zero, SizeDelta is the whole size and the mesh starts at (0, 0). A
    /// null sprite is allowed and selects the fallback quad.
    /// </summary>
    private ImageMesh Image(Vector2 size, UISprite? sprite)
    {
        var node = new SceneObject("image", _canvas.SceneObject.Transform);
        UIRectangle rect = node.AddComponent<UIRectangle>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        ImageMesh image = node.AddComponent<ImageMesh>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// The 100 by 100 size lets a linear fill amount be read as a percentage of the position.
    /// </summary>
    private ImageMesh Filled(UIFillMethod method, float amount, int origin, bool clockwise)
    {
        ImageMesh image = Image(new Vector2(100, 100), Sprite(new UIRect(0, 0, 64, 64)));
        image.Type = UIImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        return image;
    }

    private static UISprite Sprite(UIRect rect, Vector4 border = default) => new("sprite", Atlas, rect, border);

    /// <summary>
    /// Changes to an image reach its mesh in this rebuild, so set all properties before calling it.
    /// </summary>
    private UIMesh Build(ImageMesh image)
    {
        UICanvasSet.For(_runtime).RebuildAll();
        return image.Mesh;
    }

    /// <summary>
    /// The three indices must match in this order; the same triangle listed from another corner,
    /// such as 5, 10, 9, is not found.
    /// </summary>
    private static bool ContainsTriangle(UIMesh mesh, int a, int b, int c)
    {
        ReadOnlySpan<ushort> indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            if (indices[i] == a && indices[i + 1] == b && indices[i + 2] == c)
            {
                return true;
            }
        }

        return false;
    }
}
