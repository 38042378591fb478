/*
 * Pins the number formats that snapshot fields use on the wire. Values are turned into integer
 * steps, cut to the field's width and turned back, so the cases show both the rounding and the
 * wrap at the edge of each range. The remaining tests fix the field widths, the normalising of
 * rotations and the comparison of array fields.
 */
using System.Numerics;
using Tolvane.Hosting.Replication;

namespace Tolvane.Hosting.Tests.Replication;

public sealed class FieldCodecTests
{
    /// <summary>
    /// The results fit adding half a step and rounding ties to even: 0.1 gives 1.5 and 0.2 gives
    /// 2.5, and both become 2, while 8.5 gives 85.5 and becomes 86. Values too large for the width
    /// wrap instead of clamping, so 6553.5 comes back as 0 in 16 bits.
    /// </summary>
    [Theory]
    [InlineData(100f, 16, 1000u, 100f)]
    [InlineData(1.0f, 16, 10u, 1.0f)]
    [InlineData(0.1f, 16, 2u, 0.2f)]
    [InlineData(0.2f, 16, 2u, 0.2f)]
    [InlineData(0.04f, 16, 1u, 0.1f)]
    [InlineData(0.25f, 16, 3u, 0.3f)]
    [InlineData(0f, 16, 0u, 0f)]
    [InlineData(-1f, 16, 65526u, 6552.6f)]
    [InlineData(6553.45f, 16, 65535u, 6553.5f)]
    [InlineData(6553.5f, 16, 0u, 0f)]
    [InlineData(409.45f, 12, 4095u, 409.5f)]
    [InlineData(409.5f, 12, 0u, 0f)]
    [InlineData(1638.25f, 14, 16383u, 1638.3f)]
    [InlineData(25.45f, 8, 255u, 25.5f)]
    [InlineData(8.5f, 8, 86u, 8.6f)]
    [InlineData(float.NaN, 16, 0u, 0f)]
    [InlineData(float.PositiveInfinity, 16, 65535u, 6553.5f)]
    [InlineData(float.NegativeInfinity, 16, 0u, 0f)]
    public void Tenths_EncodeWithHalfStepAndEvenTies_AndReadBackAsTenths(float value, int bits, uint encoded, float read)
    {
        // Quantising does not cut to the width itself, so the test keeps the low bits here;
        // WriteTenths below must send the same ones.
        uint mask = (1u << bits) - 1;
        uint n = FieldCodec.QuantiseTenths(value) & mask;

        Assert.Equal(encoded, n);
        Assert.Equal(read, FieldCodec.DequantiseTenths(n), 3);
        Assert.Equal(BitText.Num(encoded, bits), BitText.Capture(p => FieldCodec.WriteTenths(p, value, bits)));
    }

    /// <summary>
    /// Steps count up from -300 in hundredths, and 16 bits end at 355.35. For 600 the step is
    /// 90000, less 65536 is 24464, which reads back as -55.36.
    /// </summary>
    [Theory]
    [InlineData(12.345f, 31235u, 12.35f)]
    [InlineData(0f, 30000u, 0f)]
    [InlineData(-300f, 0u, -300f)]
    [InlineData(-299.995f, 1u, -299.99f)]
    [InlineData(355.35f, 65535u, 355.35f)]
    [InlineData(355.36f, 0u, -300f)]
    [InlineData(600f, 24464u, -55.36f)]
    [InlineData(-300.5f, 65487u, 354.87f)]
    public void Position_EncodesHundredthsFromMinus300_AndWrapsOutsideItsRange(float value, uint encoded, float read)
    {
        uint n = FieldCodec.QuantisePosition(value) & 0xFFFF;

        Assert.Equal(encoded, n);
        Assert.Equal(read, FieldCodec.DequantisePosition(n), 3);
    }

    /// <summary>
    /// The code is the component plus 1, in hundredths: 0.7071068 gives 170.7 and is sent as 171,
    /// which reads as 0.71.
    /// </summary>
    [Theory]
    [InlineData(1f, 200u, 1f)]
    [InlineData(-1f, 0u, -1f)]
    [InlineData(0f, 100u, 0f)]
    [InlineData(0.7071068f, 171u, 0.71f)]
    [InlineData(-0.7071068f, 29u, -0.71f)]
    [InlineData(1.55f, 255u, 1.55f)]
    public void Rotation_EncodesHundredthsFromMinus1(float value, uint encoded, float read)
    {
        uint n = FieldCodec.QuantiseRotation(value) & 0xFF;

        Assert.Equal(encoded, n);
        Assert.Equal(read, FieldCodec.DequantiseRotation(n), 4);
    }

    [Fact]
    public void Rotation_IsNormalisedAfterAllFourComponentsAreRead()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // (0, 0.7071068, 0, 0.7071068)
        string bits = BitText.Capture(p => FieldCodec.WriteRotation(p, q));

        Assert.Equal(BitText.Num(100, 8) + BitText.Num(171, 8) + BitText.Num(100, 8) + BitText.Num(171, 8), bits);
        Quaternion read = FieldCodec.ReadRotation(BitText.Reader(bits));
        // The decoded 0.71 and 0.71 alone would have length 1.0041, so this fails unless the
        // reader normalises.
        Assert.Equal(1f, read.Length(), 5);
        Assert.Equal(MathF.Sqrt(0.5f), read.Y, 5);
        Assert.Equal(MathF.Sqrt(0.5f), read.W, 5);
    }

    [Fact]
    public void Widths_FollowFromTheLimits()
    {
        // Writer and reader must agree on these widths. The 3, 12 and 14 of the death circle also
        // appear in the row sizes that FullSnapshotTests counts.
        Assert.Equal(
            new[] { 16, 8, 32, 4, 4, 3, 12, 14, 4, 7 },
            new[]
            {
                EncodingConstants.HpBits, EncodingConstants.ViewRadiusBits, EncodingConstants.ControllerBits,
                EncodingConstants.HeroTypeBits, EncodingConstants.SquadTypeBits, EncodingConstants.DeathCircleIndexBits,
                EncodingConstants.DeathCircleRadiusBits, EncodingConstants.DeathCircleDamageBits, EncodingConstants.SquadStateBits,
                EncodingConstants.PlaceBits,
            });
    }

    [Theory]
    [InlineData(new uint[0], new uint[0], true)]
    [InlineData(new uint[] { 1, 2 }, new uint[] { 1, 2 }, true)]
    [InlineData(new uint[] { 1, 2 }, new uint[] { 1, 3 }, false)]
    [InlineData(new uint[] { 1 }, new uint[] { 1, 0 }, false)]
    public void ArraysEqual_ComparesElements_NotReferences(uint[] a, uint[] b, bool equal)
    {
        // The clone makes the two arrays different objects, so a true result can only come from
        // their contents.
        Assert.Equal(equal, FieldCodec.ArraysEqual(a, (uint[])b.Clone()));
        // Null counts as equal to an empty array but not to one with elements.
        Assert.Equal(a.Length == 0, FieldCodec.ArraysEqual(null, a));
    }
}
