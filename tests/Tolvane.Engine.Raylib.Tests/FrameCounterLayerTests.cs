/*
 * Checks that FrameCounterLayer.Format writes the frame label as ASCII with a closing zero byte
 * and returns the length without that byte.
 */
using System.Text;

namespace Tolvane.Engine.Raylib.Tests;

public sealed class FrameCounterLayerTests
{
    [Theory]
    [InlineData(0L, "frame 0")]
    [InlineData(7L, "frame 7")]
    [InlineData(10L, "frame 10")]
    [InlineData(1234567L, "frame 1234567")]
    [InlineData(-5L, "frame -5")]
    [InlineData(long.MaxValue, "frame 9223372036854775807")]
    [InlineData(long.MinValue, "frame -9223372036854775808")]
    public void Format_WritesNulTerminatedAscii(long frame, string expected)
    {
        // The longest label, for long.MinValue, takes 26 bytes and the terminator.
        Span<byte> buffer = stackalloc byte[32];
        // Filled with a non-zero byte, so the terminator can only come from Format itself.
        buffer.Fill(0xAA);

        int length = FrameCounterLayer.Format(frame, buffer);

        Assert.Equal(expected, Encoding.ASCII.GetString(buffer[..length]));
        Assert.Equal(0, buffer[length]);
    }
}
