using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Draws "frame N" in small type in the bottom-left corner, below every control the game's screens place there,
/// without allocating: the text is formatted into a stack buffer.
/// </summary>
internal sealed class FrameCounterLayer
{
    internal const int X = 4;
    internal const int Margin = 2;
    internal const int FontSize = 10;

    private const string Prefix = "frame ";

    /// <summary>Writes "frame N" as NUL-terminated ASCII into <paramref name="destination"/>; returns the length without the NUL.</summary>
    internal static int Format(long frame, Span<byte> destination)
    {
        int length = 0;
        for (int i = 0; i < Prefix.Length; i++)
        {
            destination[length++] = (byte)Prefix[i];
        }

        if (frame < 0)
        {
            destination[length++] = (byte)'-';
        }

        // Digits come out lowest first; write them backwards into place. Magnitude via ulong keeps long.MinValue safe.
        ulong magnitude = frame < 0 ? (ulong)(-(frame + 1)) + 1 : (ulong)frame;
        int digits = 1;
        for (ulong rest = magnitude / 10; rest != 0; rest /= 10)
        {
            digits++;
        }

        for (int i = digits - 1; i >= 0; i--)
        {
            destination[length + i] = (byte)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }

        length += digits;
        destination[length] = 0;
        return length;
    }

    internal static unsafe void Draw(long frame)
    {
        // "frame " + sign + 19 digits + NUL
        byte* text = stackalloc byte[32];
        Format(frame, new Span<byte>(text, 32));
        RaylibApi.DrawText((sbyte*)text, X, RaylibApi.GetScreenHeight() - FontSize - Margin, FontSize, Color.White);
    }
}
