/*
 * Computes a 64-bit keyed code over a byte range. The constructor checks the key and derives the
 * words that each computation starts from; these stay readonly, so calls on one instance share no
 * changing state. The array overload validates its range and delegates to the span overload, which
 * absorbs whole 8-byte blocks, then a final block holding the leftover bytes and the length, and
 * then runs the finishing rounds. Both ends must use the same key and byte order, or their codes
 * differ.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korframe.Net.Transport;

/// <summary>
/// SipHash-2-4 under a 128-bit key: the authentication code of control packets. The key is expanded once at construction;
/// a code costs one pass over the data and allocates nothing. The key is never exposed or printed.
/// </summary>
public sealed class SipHash
{
    private readonly ulong _initialState0;
    private readonly ulong _initialState1;
    /// <summary>
    /// Kept beside the two precomputed words because Compute derives the starting v2 and v3 from
    /// the raw key halves.
    /// </summary>
    private readonly ulong _k0;
    private readonly ulong _k1;

    /// <summary>A hasher under <paramref name="key"/>, which must be exactly 16 bytes (two little-endian 64-bit words).</summary>
    public SipHash(byte[] key)
    {
        if (key is null)
        {
            throw new ArgumentNullException(nameof(key));
        }

        if (key.Length != 16)
        {
            throw new ArgumentException("SipHash key must be exactly 128-bit long (16 bytes).", nameof(key));
        }

        _k0 = BinaryPrimitives.ReadUInt64LittleEndian(key.AsSpan(0, 8));
        _k1 = BinaryPrimitives.ReadUInt64LittleEndian(key.AsSpan(8, 8));
        _initialState0 = _k0 ^ 0x736f6d6570736575UL;
        _initialState1 = _k1 ^ 0x646f72616e646f6dUL;
    }

    /// <summary>The SipHash-2-4 of <c>data[offset .. offset+count)</c> as a signed 64-bit value.</summary>
    public long Compute(byte[] data, int offset, int count)
    {
        if (data is null)
        {
            ThrowNull();
        }

        if (offset < 0)
        {
            ThrowRange(nameof(offset), "Array offset cannot be negative.");
        }

        if (count < 0)
        {
            ThrowRange(nameof(count), "Number of array elements cannot be negative.");
        }

        // Subtracting cannot overflow once offset is known to be non-negative, whereas offset +
        // count could wrap: with length 16, offset 10 and count int.MaxValue, 6 < count throws.
        if (data.Length - offset < count)
        {
            ThrowInvalidRange();
        }

        return (long)Compute(data.AsSpan(offset, count));
    }

    /// <summary>The SipHash-2-4 of <paramref name="data"/>.</summary>
    public ulong Compute(ReadOnlySpan<byte> data)
    {
        ulong v0 = _initialState0;
        ulong v1 = _initialState1;
        ulong v2 = _k0 ^ 0x6c7967656e657261UL;
        ulong v3 = _k1 ^ 0x7465646279746573UL;

        // Rounds the length down to a multiple of 8: 11 bytes give 8, leaving a tail of 3.
        int blocks = data.Length & ~7;
        for (int i = 0; i < blocks; i += 8)
        {
            ulong m = BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(i, 8));
            v3 ^= m;
            SipRound(ref v0, ref v1, ref v2, ref v3);
            SipRound(ref v0, ref v1, ref v2, ref v3);
            v0 ^= m;
        }

        // The top byte takes the length modulo 256; at most 7 tail bytes fill the bits below, so
        // they never overlap. This block is mixed in even when the tail is empty.
        ulong last = (ulong)data.Length << 56;
        ReadOnlySpan<byte> tail = data[blocks..];
        for (int i = 0; i < tail.Length; i++)
        {
            last |= (ulong)tail[i] << (8 * i);
        }

        v3 ^= last;
        SipRound(ref v0, ref v1, ref v2, ref v3);
        SipRound(ref v0, ref v1, ref v2, ref v3);
        v0 ^= last;

        // Marks the end of input before the four finishing rounds; changing this or the round
        // count changes every code.
        v2 ^= 0xff;
        SipRound(ref v0, ref v1, ref v2, ref v3);
        SipRound(ref v0, ref v1, ref v2, ref v3);
        SipRound(ref v0, ref v1, ref v2, ref v3);
        SipRound(ref v0, ref v1, ref v2, ref v3);
        return v0 ^ v1 ^ v2 ^ v3;
    }

    /// <summary>Prints no key material.</summary>
    public override string ToString() => nameof(SipHash);

    /// <summary>
    /// Statement order is part of the algorithm, and the additions rely on wrapping modulo 2^64.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SipRound(ref ulong v0, ref ulong v1, ref ulong v2, ref ulong v3)
    {
        v0 += v1;
        v1 = BitOperations.RotateLeft(v1, 13);
        v1 ^= v0;
        v0 = BitOperations.RotateLeft(v0, 32);
        v2 += v3;
        v3 = BitOperations.RotateLeft(v3, 16);
        v3 ^= v2;
        v0 += v3;
        v3 = BitOperations.RotateLeft(v3, 21);
        v3 ^= v0;
        v2 += v1;
        v1 = BitOperations.RotateLeft(v1, 17);
        v1 ^= v2;
        v2 = BitOperations.RotateLeft(v2, 32);
    }

    /// <summary>
    /// The attribute tells null analysis that data is non-null after the check in Compute.
    /// </summary>
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNull() => throw new ArgumentNullException("data");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowRange(string name, string message) => throw new ArgumentOutOfRangeException(name, message);

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowInvalidRange() =>
        throw new ArgumentException("The specified 'offset' and 'count' parameters do not specify a valid range in 'data'.");
}
