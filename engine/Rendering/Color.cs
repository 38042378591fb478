using System.Numerics;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// A colour of four floats, red, green, blue and alpha, normally 0..1 (HDR values may pass 1). Stored as the
/// author wrote it (sRGB-encoded); <see cref="ToLinear"/> converts for lighting maths.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    // Colours closer than this (squared distance over all four channels) compare equal, so a value that went
    // through a float round trip does not count as a change.
    private const float EqualitySquaredDistance = 9.9999994e-11f;

    /// <summary>Makes a colour; alpha defaults to opaque.</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color Magenta => new(1f, 0f, 1f, 1f);

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    /// <summary>The channels as (r, g, b, a), as shaders receive a colour.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Colour from (x, y, z, w) = (r, g, b, a).</summary>
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>The colour decoded from sRGB to linear light (alpha unchanged).</summary>
    public Color ToLinear() => new(ToLinear(R), ToLinear(G), ToLinear(B), A);

    /// <summary>Linear blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>Each channel multiplied by <paramref name="factor"/> (alpha too).</summary>
    public static Color operator *(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A * factor);

    /// <summary>Channel-wise product.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Near-equality: the squared distance of the four channels is below 1e-10.</summary>
    public static bool operator ==(Color a, Color b)
    {
        float dr = a.R - b.R;
        float dg = a.G - b.G;
        float db = a.B - b.B;
        float da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < EqualitySquaredDistance;
    }

    public static bool operator !=(Color a, Color b) => !(a == b);

    /// <summary>Exact equality of all four channels (for dictionaries; use == for the tolerant test).</summary>
    public bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override bool Equals(object? obj) => obj is Color other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static float ToLinear(float c) =>
        c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
