/*
 * Turns packing code into message bytes and back for the bit stream tests, with hex helpers for
 * literals.
 */
using Korframe.Net;

namespace Korframe.Net.Tests.Bits;

/// <summary>Writes a message into a fresh buffer and returns exactly its bytes.</summary>
internal static class BitStreams
{
    public static byte[] Write(Action<BitPacker> write, int capacity = 64)
    {
        var packer = new BitPacker();
        packer.Reset(new byte[capacity], 0, capacity);
        write(packer);
        packer.PadToByte();
        // Copies the written part only, so unused capacity stays out of comparisons. PadToByte has
        // to run first to store the pending bits.
        return packer.Buffer.AsSpan(packer.Offset, packer.ByteCount).ToArray();
    }

    public static BitUnpacker Reader(byte[] message)
    {
        var unpacker = new BitUnpacker();
        unpacker.Reset(message, 0, message.Length);
        return unpacker;
    }

    /// <summary>
    /// Spaces may separate bytes, as in "BF FF".
    /// </summary>
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);
}
