using System.Buffers.Binary;

namespace Korframe.Net.Transport;

// Datagram layout (little-endian; fields after the flags only when their bit is set):
//   connection tag      4   always   the receiver's local tag; 0 in a connection request
//   flags               1   always   0x01 seq, 0x02 acks, 0x04 fragment, 0x08 control, 0x10 needs ack
//   ack count           1+  0x02     bytes summed while each is 255 (255 is written 255, 0)
//   ack list            2n  0x02     acknowledged sequence numbers, in queue order
//   command             1   0x08
//   initial tag         4   0x08
//   value               4   0x08     always 0
//   sequence number     2   0x01
//   fragment id         2   0x04
//   fragment number     2   0x04     0-based
//   fragment count      2   0x04
//   payload             rest
//   authentication code 8   0x08     SipHash-2-4 of every byte before it

/// <summary>The variable-length header of every transport datagram. A plain value; <see cref="Acks"/> may be a reused list.</summary>
public struct PacketHeader2
{
    /// <summary>Header bytes that precede everything optional: tag and flags.</summary>
    public const int FixedLength = 5;

    /// <summary>Bytes of the control fields: command, initial tag, value.</summary>
    public const int ControlFieldsLength = 9;

    /// <summary>Bytes of the authentication code at the end of a control datagram.</summary>
    public const int MacLength = 8;

    /// <summary>The shortest control datagram: tag, flags, control fields and code.</summary>
    public const int MinControlDatagram = FixedLength + ControlFieldsLength + MacLength;

    /// <summary>The flag bits (<see cref="PacketFlags"/>).</summary>
    public byte Flags;

    /// <summary>The sender's sequence number (flag 0x01).</summary>
    public ushort SeqNum;

    /// <summary>The receiver's local tag of the connection.</summary>
    public uint ConnectionTag;

    /// <summary>Acknowledged sequence numbers (flag 0x02); made on the first <see cref="AddAck"/> unless set beforehand.</summary>
    public List<ushort>? Acks;

    /// <summary>The fragmented message's id (flag 0x04).</summary>
    public ushort FragId;

    /// <summary>The 0-based index of this fragment (flag 0x04).</summary>
    public ushort FragNum;

    /// <summary>The number of fragments (flag 0x04).</summary>
    public ushort FragCount;

    /// <summary>After writing or parsing: the absolute index where the payload starts.</summary>
    public int DataOffset;

    /// <summary>The control packet's initial tag (flag 0x08).</summary>
    public uint CtrlInitTag;

    /// <summary>The control packet's value (flag 0x08); 0 in this system.</summary>
    public uint CtrlValue;

    /// <summary>The control command (flag 0x08).</summary>
    public byte CtrlCmd;

    /// <summary>The number of acknowledgements held.</summary>
    public readonly int AckCount => (Flags & PacketFlags.Acks) != 0 && Acks is not null ? Acks.Count : 0;

    /// <summary>Sets the connection tag.</summary>
    public void SetConnTag(uint tag) => ConnectionTag = tag;

    /// <summary>Sets the sequence number and flag 0x01.</summary>
    public void SetSeqNum(ushort seqNum)
    {
        SeqNum = seqNum;
        Flags |= PacketFlags.Sequenced;
    }

    /// <summary>Sets the control fields and flag 0x08.</summary>
    public void SetControlHeader(byte cmd, uint tag, uint value)
    {
        CtrlCmd = cmd;
        CtrlInitTag = tag;
        CtrlValue = value;
        Flags |= PacketFlags.Control;
    }

    /// <summary>Appends an acknowledgement and sets flag 0x02. The socket adds at most 255 to one header.</summary>
    public void AddAck(ushort seqNum)
    {
        if ((Flags & PacketFlags.Acks) == 0)
        {
            Flags |= PacketFlags.Acks;
            Acks?.Clear();
        }

        Acks ??= new List<ushort>();
        Acks.Add(seqNum);
    }

    /// <summary>Sets flag 0x10.</summary>
    public void SetNeedAck() => Flags |= PacketFlags.NeedAck;

    /// <summary>Sets the fragment fields and flag 0x04.</summary>
    public void SetFrag(ushort fragId, ushort fragNum, ushort fragCount)
    {
        FragId = fragId;
        FragNum = fragNum;
        FragCount = fragCount;
        Flags |= PacketFlags.Fragment;
    }

    /// <summary>
    /// The buffer capacity the header needs (at least its written length): 5, plus 4 + 2 per acknowledgement with 0x02,
    /// 2 with 0x01, 6 with 0x04, and 17 with 0x08 (control fields and the code).
    /// </summary>
    public readonly int GetHeaderLength()
    {
        int length = FixedLength;
        if ((Flags & PacketFlags.Acks) != 0)
        {
            length += 4 + 2 * AckCount;
        }

        if ((Flags & PacketFlags.Sequenced) != 0)
        {
            length += 2;
        }

        if ((Flags & PacketFlags.Fragment) != 0)
        {
            length += 6;
        }

        if ((Flags & PacketFlags.Control) != 0)
        {
            length += ControlFieldsLength + MacLength;
        }

        return length;
    }

    /// <summary>Writes the header at <paramref name="offset"/>; sets <see cref="DataOffset"/> to the index after it and returns it.</summary>
    public int WriteTo(byte[] buffer, int offset)
    {
        int pos = BitWriter.WriteUInt32(buffer, ConnectionTag, offset);
        buffer[pos++] = Flags;
        if ((Flags & PacketFlags.Acks) != 0)
        {
            int count = AckCount;
            int rest = count;
            while (rest >= 255)
            {
                buffer[pos++] = 255;
                rest -= 255;
            }

            buffer[pos++] = (byte)rest;
            for (int i = 0; i < count; i++)
            {
                pos = BitWriter.WriteUInt16(buffer, Acks![i], pos);
            }
        }

        if ((Flags & PacketFlags.Control) != 0)
        {
            buffer[pos++] = CtrlCmd;
            pos = BitWriter.WriteUInt32(buffer, CtrlInitTag, pos);
            pos = BitWriter.WriteUInt32(buffer, CtrlValue, pos);
        }

        if ((Flags & PacketFlags.Sequenced) != 0)
        {
            pos = BitWriter.WriteUInt16(buffer, SeqNum, pos);
        }

        if ((Flags & PacketFlags.Fragment) != 0)
        {
            pos = BitWriter.WriteUInt16(buffer, FragId, pos);
            pos = BitWriter.WriteUInt16(buffer, FragNum, pos);
            pos = BitWriter.WriteUInt16(buffer, FragCount, pos);
        }

        DataOffset = pos;
        return pos;
    }

    /// <summary>
    /// Parses the datagram <c>buffer[offset .. offset+length)</c>. Every field the flags announce must lie inside the
    /// datagram, and a control datagram must leave room for its code; otherwise the parse fails, the header is left with
    /// no flags, no fields and a payload offset of 0, and the result is false. Never reads outside the datagram.
    /// Reuses <see cref="Acks"/> when it is set beforehand.
    /// </summary>
    public bool Init(byte[] buffer, int offset, int length)
    {
        List<ushort>? acks = Acks;
        acks?.Clear();
        this = default;
        Acks = acks;
        if (buffer is null || offset < 0 || length < FixedLength || length > buffer.Length - offset)
        {
            return Fail();
        }

        ReadOnlySpan<byte> data = buffer.AsSpan(offset, length);
        ConnectionTag = BinaryPrimitives.ReadUInt32LittleEndian(data);
        byte flags = data[4];
        int pos = FixedLength;
        if ((flags & PacketFlags.Acks) != 0)
        {
            int count = 0;
            byte b;
            do
            {
                if (pos >= data.Length)
                {
                    return Fail();
                }

                b = data[pos++];
                count += b;
            }
            while (b == 255);

            if (count > (data.Length - pos) / 2)
            {
                return Fail();
            }

            Acks ??= new List<ushort>(count);
            for (int i = 0; i < count; i++)
            {
                Acks.Add(BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]));
                pos += 2;
            }
        }

        int end = data.Length;
        if ((flags & PacketFlags.Control) != 0)
        {
            end -= MacLength;
            if (end - pos < ControlFieldsLength)
            {
                return Fail();
            }

            CtrlCmd = data[pos];
            CtrlInitTag = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 1)..]);
            CtrlValue = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 5)..]);
            pos += ControlFieldsLength;
        }

        if ((flags & PacketFlags.Sequenced) != 0)
        {
            if (end - pos < 2)
            {
                return Fail();
            }

            SeqNum = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            pos += 2;
        }

        if ((flags & PacketFlags.Fragment) != 0)
        {
            if (end - pos < 6)
            {
                return Fail();
            }

            FragId = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            FragNum = BinaryPrimitives.ReadUInt16LittleEndian(data[(pos + 2)..]);
            FragCount = BinaryPrimitives.ReadUInt16LittleEndian(data[(pos + 4)..]);
            pos += 6;
        }

        Flags = flags;
        DataOffset = offset + pos;
        return true;
    }

    private bool Fail()
    {
        List<ushort>? acks = Acks;
        acks?.Clear();
        uint tag = ConnectionTag;
        this = default;
        ConnectionTag = tag;
        Acks = acks;
        return false;
    }
}
