using System.Text;
using Korframe.Net;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>Bit streams as text of '0' and '1' (spaces ignored), for golden comparisons. Test-only.</summary>
internal static class BitText
{
    /// <summary>The written bits of <paramref name="write"/>, as text, and nothing after the last written bit.</summary>
    public static string Capture(Action<BitPacker> write, int bufferSize = 1 << 16)
    {
        var buffer = new byte[bufferSize];
        var packer = new BitPacker();
        packer.Reset(buffer, 0, buffer.Length);
        write(packer);

        // The packer counts whole bytes only, so a 1 bit marks the end of the stream and what follows it is cut.
        packer.PackUInt32(1, 1);
        packer.PadToByte();
        string all = Of(buffer, packer.ByteCount * 8);
        return all[..all.LastIndexOf('1')];
    }

    /// <summary>The first <paramref name="bits"/> bits of <paramref name="buffer"/>.</summary>
    public static string Of(byte[] buffer, int bits)
    {
        var text = new StringBuilder(bits);
        for (int i = 0; i < bits; i++)
        {
            text.Append((buffer[i >> 3] >> (7 - (i & 7)) & 1) == 1 ? '1' : '0');
        }

        return text.ToString();
    }

    /// <summary><paramref name="value"/> in <paramref name="bits"/> bits, most significant first.</summary>
    public static string Num(ulong value, int bits) => Convert.ToString((long)value, 2).PadLeft(64, '0')[(64 - bits)..];

    /// <summary>Bytes of a bit text (spaces ignored), zero-padded to whole bytes.</summary>
    public static byte[] ToBytes(string text)
    {
        string bits = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        var bytes = new byte[(bits.Length + 7) / 8];
        for (int i = 0; i < bits.Length; i++)
        {
            if (bits[i] == '1')
            {
                bytes[i >> 3] |= (byte)(0x80 >> (i & 7));
            }
        }

        return bytes;
    }

    /// <summary>An unpacker over a bit text.</summary>
    public static BitUnpacker Reader(string text)
    {
        byte[] bytes = ToBytes(text);
        var unpacker = new BitUnpacker();
        unpacker.Reset(bytes, 0, bytes.Length);
        return unpacker;
    }
}
