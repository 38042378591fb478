using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

public sealed class PacketHeader2Tests
{
    [Fact]
    public void SequencedHeader_Writes7Bytes()
    {
        var header = default(PacketHeader2);
        header.SetConnTag(0x11223344);
        header.SetSeqNum(0xBEEF);
        byte[] buffer = new byte[header.GetHeaderLength()];

        Assert.Equal(7, header.WriteTo(buffer, 0));
        Assert.Equal(new byte[] { 0x44, 0x33, 0x22, 0x11, 0x01, 0xEF, 0xBE }, buffer[..7]);
        Assert.Equal(7, header.DataOffset);
    }

    [Fact]
    public void HeaderWithThreeAcks_WritesAcksBeforeTheSequenceNumber()
    {
        var header = default(PacketHeader2);
        header.SetConnTag(1);
        header.SetSeqNum(0x0A0B);
        header.SetNeedAck();
        header.AddAck(0x0102);
        header.AddAck(0x0304);
        header.AddAck(0x0506);
        byte[] buffer = new byte[header.GetHeaderLength()];

        Assert.Equal(0x13, header.Flags);
        Assert.Equal(14, header.WriteTo(buffer, 0));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0x13, 3, 2, 1, 4, 3, 6, 5, 0x0B, 0x0A }, buffer[..14]);
        Assert.Equal(5 + 4 + 6 + 2, header.GetHeaderLength());
    }

    [Theory]
    [InlineData(254, new byte[] { 254 })]
    [InlineData(255, new byte[] { 255, 0 })]
    [InlineData(0, new byte[] { 0 })]
    [InlineData(1, new byte[] { 1 })]
    public void AckCount_IsARunOfBytes_AndParsesBack(int count, byte[] countBytes)
    {
        var header = default(PacketHeader2);
        header.SetConnTag(9);
        header.Flags |= PacketFlags.Acks;
        for (int i = 0; i < count; i++)
        {
            header.AddAck((ushort)(i * 257));
        }

        byte[] buffer = new byte[header.GetHeaderLength() + 4];
        int length = header.WriteTo(buffer, 2) - 2;

        Assert.Equal(5 + countBytes.Length + 2 * count, length);
        Assert.Equal(countBytes, buffer[7..(7 + countBytes.Length)]);
        var parsed = default(PacketHeader2);
        Assert.True(parsed.Init(buffer, 2, length));
        Assert.Equal(Enumerable.Range(0, count).Select(i => (ushort)(i * 257)), parsed.Acks ?? new List<ushort>());
        Assert.Equal(2 + length, parsed.DataOffset);
    }

    [Fact]
    public void ControlHeader_WritesControlFields_ThenSequence_ThenFragmentFields()
    {
        var header = default(PacketHeader2);
        header.SetConnTag(0x01020304);
        header.SetSeqNum(0x1122);
        header.SetFrag(0x3344, 0x5566, 0x7788);
        header.SetControlHeader(40, 0xA1B2C3D4, 0);
        byte[] buffer = new byte[header.GetHeaderLength()];

        int end = header.WriteTo(buffer, 0);

        Assert.Equal(new byte[]
        {
            4, 3, 2, 1, 0x0D, 40, 0xD4, 0xC3, 0xB2, 0xA1, 0, 0, 0, 0, 0x22, 0x11, 0x44, 0x33, 0x66, 0x55, 0x88, 0x77,
        }, buffer[..end]);
        Assert.Equal(5 + 2 + 6 + 17, header.GetHeaderLength());
    }

    [Fact]
    public void AckOnlyDatagram_ParsesWithPayloadOffsetAtItsEnd()
    {
        byte[] datagram = [7, 0, 0, 0, PacketFlags.Acks, 2, 1, 0, 2, 0, 0xEE, 0xEE];
        var header = default(PacketHeader2);

        Assert.True(header.Init(datagram, 0, 10));
        Assert.Equal(10, header.DataOffset);
        Assert.Equal(new ushort[] { 1, 2 }, header.Acks);
        Assert.Equal(0, header.SeqNum);
    }

    public static TheoryData<byte[]> FullHeaders()
    {
        var data = new TheoryData<byte[]>();
        foreach (byte flags in new byte[] { 0x01, 0x03, 0x05, 0x07, 0x09, 0x0B, 0x13, 0x17, 0x19 })
        {
            var header = default(PacketHeader2);
            header.SetConnTag(0x4000);
            header.Flags = flags;
            if ((flags & PacketFlags.Acks) != 0)
            {
                header.AddAck(1);
                header.AddAck(2);
            }

            header.SeqNum = 3;
            header.FragCount = 2;
            byte[] buffer = new byte[header.GetHeaderLength()];
            int end = header.WriteTo(buffer, 0);
            if ((flags & PacketFlags.Control) != 0)
            {
                end += 8;
            }

            data.Add(buffer[..end]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FullHeaders))]
    public void EveryCutShortDatagram_FailsToParse_AndLeavesNoFlags(byte[] datagram)
    {
        var whole = default(PacketHeader2);
        Assert.True(whole.Init(datagram, 0, datagram.Length));
        // Garbage after the datagram's end must never be read as one of its fields.
        byte[] stale = new byte[2048];
        Array.Fill(stale, (byte)0xFF);
        for (int length = 0; length < datagram.Length; length++)
        {
            if ((datagram[4] & PacketFlags.Control) == 0 && length >= whole.DataOffset)
            {
                continue;
            }

            datagram.AsSpan(0, length).CopyTo(stale);
            var header = default(PacketHeader2);
            Assert.False(header.Init(stale, 0, length), $"length {length}");
            Assert.Equal(0, header.Flags);
            Assert.Equal(0, header.DataOffset);
            Assert.Equal(0, header.SeqNum);
            Assert.Empty(header.Acks ?? new List<ushort>());
        }
    }

    [Fact]
    public void AckCountLargerThanTheDatagram_FailsToParse()
    {
        byte[] datagram = [1, 0, 0, 0, PacketFlags.Acks | PacketFlags.Sequenced, 255, 255, 255, 3, 1, 2, 3, 4, 5, 6];
        var header = default(PacketHeader2);
        Assert.False(header.Init(datagram, 0, datagram.Length));
        Assert.False(header.Init(datagram, 10, 20));
    }
}
