namespace Tolvane.Engine.Rendering;

/// <summary>A colour of four bytes (RGBA), the per-vertex colour format of meshes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 White => new(255, 255, 255, 255);

    /// <summary>Rounds each channel of <paramref name="color"/>, clamped to 0..1, to a byte.</summary>
    public static Color32 FromColor(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>The channels as floats 0..1.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    private static byte ToByte(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
