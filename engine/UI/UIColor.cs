using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>A colour with float channels from 0 to 1 (red, green, blue, alpha). A plain value.</summary>
public readonly record struct UIColor(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly UIColor White = new(1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static readonly UIColor Black = new(0f, 0f, 0f);

    /// <summary>Fully transparent black.</summary>
    public static readonly UIColor Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Makes a colour from 8-bit channels.</summary>
    public static UIColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channel-wise product, the way tints combine.</summary>
    public static UIColor operator *(UIColor a, UIColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Linear blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1); t is clamped.</summary>
    public static UIColor Lerp(UIColor a, UIColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>The same colour with alpha multiplied by <paramref name="alpha"/>.</summary>
    public UIColor WithAlphaScaled(float alpha) => this with { A = A * alpha };

    /// <summary>The colour as 8-bit channels packed R, G, B, A from the lowest byte up.</summary>
    public uint ToRgba32() => ToByte(R) | ((uint)ToByte(G) << 8) | ((uint)ToByte(B) << 16) | ((uint)ToByte(A) << 24);

    /// <summary>The channels as a vector (x red ... w alpha).</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or one of a few names (white, black, red, green, blue, yellow, cyan,
    /// magenta, grey, gray, orange, clear). Returns false for anything else; never throws.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out UIColor color)
    {
        color = White;
        if (text.Length > 1 && text[0] == '#')
        {
            ReadOnlySpan<char> hex = text[1..];
            if (hex.Length == 3 && TryHex(hex[0], out int r) && TryHex(hex[1], out int g) && TryHex(hex[2], out int b))
            {
                color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }

            if ((hex.Length == 6 || hex.Length == 8)
                && TryHexByte(hex, 0, out byte r8) && TryHexByte(hex, 2, out byte g8) && TryHexByte(hex, 4, out byte b8))
            {
                byte a8 = 255;
                if (hex.Length == 8 && !TryHexByte(hex, 6, out a8))
                {
                    return false;
                }

                color = FromBytes(r8, g8, b8, a8);
                return true;
            }

            return false;
        }

        UIColor? named = text switch
        {
            "white" => White,
            "black" => Black,
            "red" => new UIColor(1f, 0f, 0f),
            "green" => new UIColor(0f, 0.5f, 0f),
            "blue" => new UIColor(0f, 0f, 1f),
            "yellow" => new UIColor(1f, 0.92f, 0.016f),
            "cyan" => new UIColor(0f, 1f, 1f),
            "magenta" => new UIColor(1f, 0f, 1f),
            "grey" or "gray" => new UIColor(0.5f, 0.5f, 0.5f),
            "orange" => new UIColor(1f, 0.65f, 0f),
            "clear" => Clear,
            _ => null,
        };
        if (named is null)
        {
            return false;
        }

        color = named.Value;
        return true;
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static bool TryHexByte(ReadOnlySpan<char> hex, int at, out byte value)
    {
        value = 0;
        if (!TryHex(hex[at], out int high) || !TryHex(hex[at + 1], out int low))
        {
            return false;
        }

        value = (byte)((high << 4) | low);
        return true;
    }

    private static bool TryHex(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
