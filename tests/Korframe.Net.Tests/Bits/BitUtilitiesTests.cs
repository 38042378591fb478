/*
 * Pins down the exact results of the bit helpers, the array search and the encoding steps, and the
 * wire form of vectors. The theories compare a pure function with fixed values at its edges. The
 * vector tests go through a whole message instead: Write runs a packing callback and returns the
 * bytes, and Reader unpacks them in the same order, since the values carry no names or tags.
 */
using System.Numerics;
using Korframe.Net;
using static Korframe.Net.Tests.Bits.BitStreams;

namespace Korframe.Net.Tests.Bits;

public sealed class BitUtilitiesTests
{
    /// <summary>
    /// The result is the position of the highest set bit, counted from one: 255 needs 8 bits and
    /// 256 needs 9. Zero has no set bit and gives 0, and 0x80000000 must count as unsigned to give
    /// 32.
    /// </summary>
    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 1)]
    [InlineData(2u, 2)]
    [InlineData(3u, 2)]
    [InlineData(255u, 8)]
    [InlineData(256u, 9)]
    [InlineData(0x7FFFFFFFu, 31)]
    [InlineData(0x80000000u, 32)]
    [InlineData(0xFFFFFFFFu, 32)]
    public void CalcUsedBits_CountsSignificantBits(uint value, int expected)
    {
        Assert.Equal(expected, BitMath.CalcUsedBits(value));
    }

    /// <summary>
    /// The power is strictly greater than the input, so 4 gives 8 and not 4. From 0x80000000
    /// upwards the next power would be 2^32, which a uint can't hold, and the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 1u)]
    [InlineData(1u, 2u)]
    [InlineData(4u, 8u)]
    [InlineData(5u, 8u)]
    [InlineData(7u, 8u)]
    [InlineData(8u, 16u)]
    [InlineData(0x7FFFFFFFu, 0x80000000u)]
    [InlineData(0x80000000u, 0u)]
    [InlineData(0xFFFFFFFFu, 0u)]
    public void NextPOT_IsTheSmallestPowerOfTwoAbove(uint value, uint expected)
    {
        Assert.Equal(expected, BitMath.NextPOT(value));
    }

    /// <summary>
    /// A hit returns the index, and a miss returns the bitwise complement of the insertion index: 4
    /// belongs at index 2 of {1, 3, 5}, so the result is ~2 = -3. Only the first length elements
    /// count, which is why 5 is not found with length 2. The last two rows need an unsigned
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 1, 3, 5 }, 3, 4u, -3)]
    [InlineData(new uint[] { 1, 3, 5 }, 3, 5u, 2)]
    [InlineData(new uint[] { 1, 3, 5 }, 3, 1u, 0)]
    [InlineData(new uint[] { 1, 3, 5 }, 3, 0u, -1)]
    [InlineData(new uint[] { 1, 3, 5 }, 3, 9u, -4)]
    [InlineData(new uint[] { 1, 3, 5 }, 0, 1u, -1)]
    [InlineData(new uint[] { 1, 3, 5 }, 2, 5u, -3)]
    [InlineData(new uint[] { 1, 0x80000000, 0xFFFFFFFF }, 3, 0xFFFFFFFFu, 2)]
    [InlineData(new uint[] { 1, 0x80000000, 0xFFFFFFFF }, 3, 0x90000000u, -3)]
    public void BinarySearch_FindsOrPlacesTheValue(uint[] array, int length, uint value, int expected)
    {
        Assert.Equal(expected, ArrayExt.BinarySearch(array, length, value));
    }

    [Fact]
    public void Vectors_TravelAsRawFloatsInOrder()
    {
        byte[] message = Write(p =>
        {
            p.PackCVector2(new Vector2(1f, -2f));
            p.PackCVector3(new Vector3(0.1f, float.MaxValue, -0f));
            p.PackVector2(new Vector2(3f, 4f));
            p.PackVector3(new Vector3(5f, 6f, 7f));
            p.PackQuaternion(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f));
        }, 128);

        // The first eight bytes fix the byte order as big-endian: 1f is 3F800000 and -2f is
        // C0000000.
        Assert.Equal("3F800000C0000000", Hex(message.AsSpan(0, 8).ToArray()));
        BitUnpacker reader = Reader(message);
        Assert.Equal(new Vector2(1f, -2f), reader.UnpackCVector2());
        Vector3 v = reader.UnpackCVector3();
        Assert.Equal(new Vector3(0.1f, float.MaxValue, 0f), v);
        // Float equality treats 0 and -0 as equal, so the sign needs its own check.
        Assert.True(float.IsNegative(v.Z));
        Assert.Equal(new Vector2(3f, 4f), reader.UnpackVector2());
        Assert.Equal(new Vector3(5f, 6f, 7f), reader.UnpackVector3());
        // Four halves have length 1, so normalising on read leaves this value as it was.
        Assert.Equal(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), reader.UnpackQuaternion());
        Assert.Equal(0, reader.GetBitsRemaining());
    }

    [Fact]
    public void UnpackQuaternion_ReturnsTheRotationNormalised()
    {
        // The length here is 2, so W comes back as 2 / 2 = 1.
        byte[] message = Write(p => p.PackQuaternion(new Quaternion(0f, 0f, 0f, 2f)));

        Assert.Equal(new Quaternion(0f, 0f, 0f, 1f), Reader(message).UnpackQuaternion());
    }

    [Fact]
    public void EncodingAttribute_DerivesItsSteps_OrHoldsOnlyMax()
    {
        // The other values follow from the step: 1 / 0.25 = 4 and 0.25 / 2 = 0.125, each held as
        // double and as float.
        var full = new EncodingAttribute(-10, 10, 0.25);
        Assert.Equal((-10.0, 10.0, 0.25, 0.25f), (full.Min, full.Max, full.Step, full.StepF));
        Assert.Equal((4.0, 4f, 0.125, 0.125f), (full.InvStep, full.InvStepF, full.HalfStep, full.HalfStepF));

        var maxOnly = new EncodingAttribute(300);
        Assert.Equal(300.0, maxOnly.Max);
        Assert.Equal((0.0, 0.0, 0f, 0.0, 0f, 0.0, 0f), (maxOnly.Min, maxOnly.Step, maxOnly.StepF, maxOnly.InvStep, maxOnly.InvStepF, maxOnly.HalfStep, maxOnly.HalfStepF));
    }
}
