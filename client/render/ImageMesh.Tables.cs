namespace Tolvane.Client.Render;

/// <summary>The fixed index and corner tables every generated mesh is built from.</summary>
public sealed partial class ImageMesh
{
    /// <summary>A fan of up to five triangles around vertex 0.</summary>
    internal static readonly ushort[] PolygonIndices = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6];

    /// <summary>The same fan wound the other way.</summary>
    internal static readonly ushort[] PolygonIndicesInverse = [0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4, 0, 6, 5];

    /// <summary>Grid vertex k of a sliced mesh takes scratch point x for its x and scratch point y for its y.</summary>
    internal static readonly (int X, int Y)[] ScratchIndices = BuildScratchIndices();

    /// <summary>Two triangles per cell of the 3 x 3 grid, cells row by row from the bottom left.</summary>
    internal static readonly ushort[] FullSliceIndices =
    [
        0, 4, 5, 5, 1, 0, 5, 1, 6, 6, 2, 1, 6, 2, 7, 7, 3, 2,
        4, 8, 9, 9, 5, 4, 9, 5, 10, 10, 6, 5, 10, 6, 11, 11, 7, 6,
        8, 12, 13, 13, 9, 8, 13, 9, 14, 14, 10, 9, 14, 10, 15, 15, 11, 10,
    ];

    /// <summary>The grid without its centre cell.</summary>
    internal static readonly ushort[] BorderSliceIndices =
    [
        0, 4, 5, 5, 1, 0, 5, 1, 6, 6, 2, 1, 6, 2, 7, 7, 3, 2,
        4, 8, 9, 9, 5, 4, 10, 6, 11, 11, 7, 6,
        8, 12, 13, 13, 9, 8, 13, 9, 14, 14, 10, 9, 14, 10, 15, 15, 11, 10,
    ];

    /// <summary>
    /// Corner c of the drawing rectangle (xMin, yMin, xMax, yMax) is (entry.X, entry.Y) of it: bottom-left, top-left,
    /// top-right, bottom-right.
    /// </summary>
    internal static readonly (int X, int Y)[] RadialLoop = [(0, 1), (0, 3), (2, 3), (2, 1)];

    /// <summary>Start corner per radial kind (90, 180, 360 degrees) by fill origin, plus 4 for a counter-clockwise fill.</summary>
    internal static readonly int[][] RadialLoopOrigin =
    [
        [0, 1, 2, 3, 0, 1, 2, 3],
        [0, 1, 2, 3, 3, 0, 1, 2],
        [0, 3, 2, 1, 3, 2, 1, 0],
    ];

    /// <summary>Per radial kind, how far along its far edge the last fan triangle is cut, by triangle count.</summary>
    internal static readonly RadialCutExpression[][] RadialCuts =
    [
        [new(0f, 1f, 0f, 1f, 0.5f), new(1f, -1f, 1f, -1f, 0.5f)],
        [new(0f, 1f, 0f, 1f, 1f), new(0.5f, 0.5f, -0.5f, 1f, 1f), new(1f, -1f, 1f, -1f, 1f)],
        [
            new(0f, 1f, 0f, 1f, 2f), new(0.5f, 0.5f, -0.25f, 1f, 2f), new(0.5f, 0.5f, -0.5f, 1f, 2f),
            new(0.5f, 0.5f, -0.75f, 1f, 2f), new(0.5f, -0.5f, 1f, -1f, 2f),
        ],
    ];

    private static (int X, int Y)[] BuildScratchIndices()
    {
        var pairs = new (int X, int Y)[16];
        for (int k = 0; k < 16; k++)
        {
            pairs[k] = (k % 4, k / 4);
        }

        return pairs;
    }

    /// <summary>tangentTerm + tangentFactor * tan(angleFactor * (amountTerm + amountFactor * amount)), angleFactor in turns of pi.</summary>
    internal readonly struct RadialCutExpression
    {
        private readonly float _tangentTerm;
        private readonly float _tangentFactor;
        private readonly float _amountTerm;
        private readonly float _amountFactor;
        private readonly float _angleFactor;

        public RadialCutExpression(float tangentTerm, float tangentFactor, float amountTerm, float amountFactor, float angleFactor)
        {
            _tangentTerm = tangentTerm;
            _tangentFactor = tangentFactor;
            _amountTerm = amountTerm;
            _amountFactor = amountFactor;
            _angleFactor = angleFactor * 3.1415927f;
        }

        public float Evaluate(float amount) => _tangentTerm + (_tangentFactor * MathF.Tan(_angleFactor * (_amountTerm + (_amountFactor * amount))));
    }
}
