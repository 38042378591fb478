using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>An axis-aligned rectangle in interface units or pixels, y growing upwards. A plain value; never allocates.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    /// <summary>The empty rectangle at the origin.</summary>
    public static readonly UIRect Zero = default;

    /// <summary>Left edge.</summary>
    public float XMin => X;

    /// <summary>Bottom edge.</summary>
    public float YMin => Y;

    /// <summary>Right edge.</summary>
    public float XMax => X + Width;

    /// <summary>Top edge.</summary>
    public float YMax => Y + Height;

    /// <summary>Lower-left corner.</summary>
    public Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Makes a rectangle from its edges.</summary>
    public static UIRect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>Whether <paramref name="point"/> lies inside; the lower and left edges are inside, the upper and right ones outside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>The overlap of both rectangles; zero-sized (at the nearer edge) when they do not overlap.</summary>
    public UIRect Intersect(UIRect other)
    {
        float xMin = MathF.Max(XMin, other.XMin);
        float yMin = MathF.Max(YMin, other.YMin);
        float xMax = MathF.Max(xMin, MathF.Min(XMax, other.XMax));
        float yMax = MathF.Max(yMin, MathF.Min(YMax, other.YMax));
        return FromMinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>This rectangle moved by <paramref name="offset"/>.</summary>
    public UIRect Offset(Vector2 offset) => new(X + offset.X, Y + offset.Y, Width, Height);
}
