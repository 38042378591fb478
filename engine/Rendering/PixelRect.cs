namespace Tolvane.Engine.Rendering;

/// <summary>A rectangle in pixels (or normalised units for a camera's viewport) with its origin at the bottom left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole unit square, the default viewport of a camera.</summary>
    public static PixelRect Unit => new(0f, 0f, 1f, 1f);

    public float XMax => X + Width;

    public float YMax => Y + Height;
}
