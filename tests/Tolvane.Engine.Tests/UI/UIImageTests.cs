/*
 * Checks the geometry that image elements write into their meshes: vertex counts per image type,
 * border placement when sliced, covered area when filled, and when a rebuild happens. The tests
 * share one pattern: a UITestBed supplies a canvas, AddWith puts the element's lower-left corner
 * at the canvas origin, Rebuild produces the mesh, and the asserts read that mesh. Area and
 * Distinct reduce a mesh to numbers that do not depend on triangle order, while Lift stands in for
 * a component that edits a finished mesh.
 */
using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tests.UI;

public sealed class UIImageTests
{
    /// <summary>
    /// A 32 x 32 texture with 8-unit borders on the four sides. The expected values below rest on
    /// these numbers.
    /// </summary>
    private static readonly UISprite Bordered = UISprite.FromTexture("bordered", new UITexture("t", 32, 32), new Vector4(8f));

    /// <summary>
    /// Counts are four vertices a quad: sliced gives 3 x 3 quads, so 36, or 32 without the centre
    /// one. Tiled gives 16, which matches 2 x 2 repeats of the 32-unit sprite across 64 units.
    /// </summary>
    [Theory]
    [InlineData(UIImageType.Simple, true, 4)]
    [InlineData(UIImageType.Sliced, true, 36)]
    [InlineData(UIImageType.Sliced, false, 32)]
    [InlineData(UIImageType.Tiled, true, 16)]
    public void Types_BuildTheExpectedGeometry(UIImageType type, bool fillCenter, int vertices)
    {
        var bed = new UITestBed(400, 200);
        UIImage image = bed.AddWith<UIImage>("image", size: new Vector2(64f, 64f));
        image.Sprite = Bordered;
        image.Type = type;
        image.FillCenter = fillCenter;

        bed.Rebuild();

        Assert.Equal(vertices, image.Mesh.VertexCount);
    }

    /// <summary>
    /// Across 100 units the 8-unit borders fit, giving cuts at 8 and 92. In a height of 10 the
    /// borders need 16, so they shrink by 10/16 to 5 each; the two inner cuts then meet at 5, which
    /// leaves three distinct y values instead of four.
    /// </summary>
    [Fact]
    public void Sliced_KeepsCornerSize_AndScalesBordersDownWhenTheyDoNotFit()
    {
        var bed = new UITestBed(400, 200);
        UIImage image = bed.AddWith<UIImage>("image", size: new Vector2(100f, 10f));
        image.Sprite = Bordered;
        image.Type = UIImageType.Sliced;

        bed.Rebuild();

        float[] xs = Distinct(image.Mesh, v => v.X);
        float[] ys = Distinct(image.Mesh, v => v.Y);
        Assert.Equal(new[] { 0f, 8f, 92f, 100f }, xs);
        Assert.Equal(new[] { 0f, 5f, 10f }, ys);
    }

    /// <summary>
    /// Coverage is area, not angle, so it can differ from the amount. Radial180 at 0.25 sweeps 45
    /// degrees from the middle of an edge: a triangle with legs of 50, or 1250 of 10000. Radial360
    /// at 0.999 leaves out a 0.36 degree sliver of about 7.85 units. At 0.0009 the sliver would
    /// cover about 7 units, well over the 0.5 tolerance, so the case passes only if practically
    /// nothing is drawn.
    /// </summary>
    [Theory]
    [InlineData(UIFillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(UIFillMethod.Vertical, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial180, 0.25f, 0.125f)]
    [InlineData(UIFillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(UIFillMethod.Radial360, 0.125f, 0.125f)]
    [InlineData(UIFillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(UIFillMethod.Radial360, 0.999f, 0.999215f)]
    [InlineData(UIFillMethod.Radial360, 0.0009f, 0f)]
    public void Filled_CoversTheAmountOfTheRectangle(UIFillMethod method, float amount, float coverage)
    {
        var bed = new UITestBed(400, 200);
        UIImage image = bed.AddWith<UIImage>("image", size: new Vector2(100f, 100f));
        image.Sprite = Bordered;
        image.Type = UIImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;

        bed.Rebuild();

        Assert.InRange(Area(image.Mesh) - (coverage * 100f * 100f), -0.5f, 0.5f);
    }

    [Fact]
    public void MissingSprite_DrawsAPlainRectangle_WithOneWarningPerName()
    {
        var bed = new UITestBed(400, 200);
        UISpriteLibrary library = UISpriteFactory.CreateDefault();
        // Opened after the library is built and before the lookups, so the count covers the two
        // lookups and the rebuild.
        using var log = new LogCapture();
        UIImage first = bed.AddWith<UIImage>("a", size: new Vector2(10f, 10f));
        UIImage second = bed.AddWith<UIImage>("b", size: new Vector2(10f, 10f));
        first.Sprite = library.Get("no-such-sprite");
        second.Sprite = library.Get("no-such-sprite");
        first.Type = UIImageType.Filled;
        first.FillAmount = 0.2f;

        bed.Rebuild();

        Assert.Equal(1, log.Count(LogType.Warning));
        // The full 10 x 10 is covered although the fill amount is 0.2: filling has no effect on an
        // image whose sprite was not found.
        Assert.Equal(100f, Area(first.Mesh), 3);
        Assert.NotNull(library.Get(UISpriteFactory.Panel));
    }

    [Fact]
    public void MeshModifier_RewritesVerticesAfterTheBuild()
    {
        var bed = new UITestBed(400, 200);
        UIImage image = bed.AddWith<UIImage>("image", size: new Vector2(10f, 10f));
        image.SceneObject.AddComponent<Lift>();

        bed.Rebuild();

        // Without the modifier the y values would lie between 0 and 10, so reaching 100 proves
        // that it ran on the built vertices.
        Assert.All(image.Mesh.Positions.ToArray(), p => Assert.True(p.Y >= 100f));
    }

    /// <summary>
    /// Pixels can change without touching the mesh, since vertices hold positions and texture
    /// coordinates but no texels. A new UvRect changes those coordinates and so costs exactly one
    /// mesh rebuild.
    /// </summary>
    [Fact]
    public void RunTimeTexture_OnARawImage_RebuildsOnlyWhenTheUvRectChanges()
    {
        var bed = new UITestBed(400, 200);
        var texture = new UITexture("runtime", 2, 2);
        texture.SetPixel(1, 0, new UIColor(1f, 0f, 0f));
        texture.Apply();
        UIRawImage raw = bed.AddWith<UIRawImage>("raw", size: new Vector2(20f, 20f));
        raw.Texture = texture;
        bed.Rebuild();
        long rebuilt = bed.Canvas.MeshRebuildCount;

        texture.SetPixel(0, 0, UIColor.White);
        texture.Apply();
        bed.Rebuild();
        Assert.Equal(rebuilt, bed.Canvas.MeshRebuildCount);

        raw.UvRect = new UIRect(0.5f, 0f, 0.5f, 1f);
        bed.Rebuild();
        Assert.Equal(rebuilt + 1, bed.Canvas.MeshRebuildCount);
        // Vertex 0 takes the lower-left corner of the UvRect.
        Assert.Equal(new Vector2(0.5f, 0f), raw.Mesh.Uvs[0]);
        Assert.Equal(new UIColor(1f, 0f, 0f), texture.GetPixel(1, 0));
    }

    /// <summary>
    /// Sums half the cross product of two edges for each index triple. The absolute value makes
    /// winding irrelevant, but overlapping triangles count twice. A 100 x 100 quad gives 5000 +
    /// 5000.
    /// </summary>
    private static float Area(UIMesh mesh)
    {
        float area = 0f;
        ReadOnlySpan<ushort> indices = mesh.Indices;
        ReadOnlySpan<Vector2> p = mesh.Positions;
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector2 a = p[indices[i]], b = p[indices[i + 1]], c = p[indices[i + 2]];
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Rounding to three decimals merges coordinates that differ only by float noise, and the
    /// sorted set returns them in ascending order, so callers can compare against a plain array.
    /// </summary>
    private static float[] Distinct(UIMesh mesh, Func<Vector2, float> axis)
    {
        var values = new SortedSet<float>();
        foreach (Vector2 p in mesh.Positions)
        {
            values.Add(MathF.Round(axis(p), 3));
        }

        float[] result = new float[values.Count];
        values.CopyTo(result);
        return result;
    }

    private sealed class Lift : SceneComponent, IUIMeshModifier
    {
        public void ModifyMesh(UIGraphic graphic, UIMesh mesh)
        {
            // The span is written in place; nothing is handed back to the mesh afterwards.
            Span<Vector2> positions = mesh.Positions;
            for (int i = 0; i < positions.Length; i++)
            {
                positions[i] += new Vector2(0f, 100f);
            }
        }
    }
}
