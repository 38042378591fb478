/*
 * Checks the input block that a client sends and the queue that receives it. A block is an 8-bit
 * count followed by entries, newest first, each a 32-bit tick and a 196-bit sample. Tests fill a
 * local queue tick by tick, write it against the tick the server has applied, and read the bytes
 * into a remote queue. The rest covers empty and cut blocks, queues of the wrong type and the
 * empty descriptor.
 */
using System.Numerics;
using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

public sealed class MessageSerializerInputTests
{
    private readonly MessageSerializer _serializer = new();

    [Fact]
    public void Inputs_RoundTripNewestFirst_ForTheTicksTheQueueLists()
    {
        var local = new LocalPlayerInputQueue<InputSample>(0, 64);
        for (int tick = 1; tick <= 10; tick++)
        {
            local.AddLocalInput(Sample(tick));
            // The sample has to be added before its tick is compressed, since compressing is what
            // files it under that tick.
            local.CompressInputBuffer(tick, tick / 30f);
        }

        byte[] block = Write(p => _serializer.WriteInput(local, 8, p), out string bits);
        var remote = new PlayerInputQueue<InputSample>(24);
        var reader = new BitUnpacker();
        reader.Reset(block, 0, block.Length);

        // Ticks 1 to 10 are held and the server has applied 8, so ticks 10 down to 6 are sent:
        // some already applied ones are repeated, while tick 5 is left out.
        Assert.Equal(5, _serializer.ReadInput(remote, reader));
        Assert.Equal(8 + (5 * (32 + 196)), bits.Length);
        Assert.StartsWith(BitText.Num(5, 8) + BitText.Num(10, 32), bits, StringComparison.Ordinal);
        for (int tick = 6; tick <= 10; tick++)
        {
            InputSample read = default;
            Assert.True(remote.GetInputForTick(tick, ref read));
            // The comparison is exact, so the floats must travel unrounded. Five floats, the
            // 32-bit squad number and four flags make up the 196 bits.
            Assert.Equal(Sample(tick), read);
        }

        InputSample missing = default;
        Assert.False(remote.GetInputForTick(5, ref missing));
    }

    /// <summary>
    /// The flag is the last bit of a sample, so any field added, dropped or reordered would shift
    /// it.
    /// </summary>
    [Fact]
    public void ALeaveGameSample_Is195ZeroBitsAndAOne()
    {
        string bits = BitText.Capture(p => MessageSerializer.WriteSample(p, new InputSample { LeaveGame = true }));

        Assert.Equal(new string('0', 195) + "1", bits);
    }

    [Fact]
    public void AnEmptyBlock_IsEightZeroBits_AndPlacesNothing()
    {
        var remote = new PlayerInputQueue<InputSample>(24);
        // A null queue is a valid argument for writing and gives an empty block, whereas reading
        // into null is refused.
        byte[] block = Write(p => _serializer.WriteInput(null, 3, p), out string bits);
        var reader = new BitUnpacker();
        reader.Reset(block, 0, block.Length);

        Assert.Equal("00000000", bits);
        Assert.Equal(0, _serializer.ReadInput(remote, reader));
        InputSample read = default;
        Assert.False(remote.GetInputForTick(1, ref read));
    }

    [Theory]
    [InlineData(0, 5)] // nothing compressed yet
    [InlineData(4, 8)] // newest tick more than 3 below the applied tick
    public void AQueueWithNothingToReport_WritesCountZero(int compressedTicks, int serverAppliedTick)
    {
        var local = new LocalPlayerInputQueue<InputSample>(0, 64);
        for (int tick = 1; tick <= compressedTicks; tick++)
        {
            local.CompressInputBuffer(tick, 0f);
        }

        // With ticks 1 to 4 compressed and tick 8 applied, the whole queue is too old to repeat,
        // so only the count is written.
        Write(p => _serializer.WriteInput(local, serverAppliedTick, p), out string bits);

        Assert.Equal("00000000", bits);
    }

    [Fact]
    public void ATruncatedBlock_FailsBeforePlacingAnyEntry()
    {
        var local = new LocalPlayerInputQueue<InputSample>(0, 64);
        for (int tick = 1; tick <= 3; tick++)
        {
            local.AddLocalInput(Sample(tick));
            local.CompressInputBuffer(tick, 0f);
        }

        byte[] block = Write(p => _serializer.WriteInput(local, 1, p), out _);
        var remote = new PlayerInputQueue<InputSample>(24);
        var reader = new BitUnpacker();
        // Dropping two bytes cuts into the last entry, while tick 3, the newest, comes first and
        // is complete. It must still not be placed, so the reader has to decode the whole block
        // before it changes the queue.
        reader.Reset(block, 0, block.Length - 2);

        Assert.Throws<BitStreamException>(() => _serializer.ReadInput(remote, reader));
        InputSample read = default;
        Assert.False(remote.GetInputForTick(3, ref read));
    }

    [Fact]
    public void QueuesOfAnotherType_AreATypeError()
    {
        var packer = new BitPacker();
        packer.Reset(new byte[64], 0, 64);

        Assert.Throws<InvalidCastException>(() => _serializer.WriteInput(new PlayerInputQueue<InputSample>(4), 1, packer));
        Assert.Throws<InvalidCastException>(() => _serializer.ReadInput(new PlayerInputQueue<int>(4), new BitUnpacker()));
        Assert.Throws<ArgumentNullException>(() => _serializer.ReadInput(null!, new BitUnpacker()));
        // The type check precedes the first write, so the packer stays empty.
        Assert.Equal(0, packer.ByteCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheDescriptor_IsEmptyInEveryMode(int mode)
    {
        new MessageSerializer().GetDataTable(mode, out byte[] descriptor);

        Assert.Empty(descriptor);
        Assert.Equal(5120, new MessageSerializer().PackageCapacity);
    }

    /// <summary>
    /// Samples differ from tick to tick, the camera's Z being the tick itself, so an entry filed
    /// under the wrong tick fails the comparison. Tick 8 has no mission squad, and tick 10 alone
    /// sets LeaveGame.
    /// </summary>
    private static InputSample Sample(int tick) => new()
    {
        MoveDirection = new Vector2(tick * 0.1f, -0.5f),
        CameraDirection = new Vector3(0.3f, -1f, tick),
        TurnSquadLeft = tick % 2 == 0,
        TurnSquadRight = tick % 3 == 0,
        MissionSquad = (uint)(tick % 4),
        HasMissionSquad = tick % 4 != 0,
        LeaveGame = tick == 10,
    };

    private static byte[] Write(Action<BitPacker> write, out string bits)
    {
        // The writer runs twice, here for the bit text and below for the bytes, so it must give
        // the same output each time. The text is taken without the padding that fills the last
        // byte.
        bits = BitText.Capture(write);
        var buffer = new byte[4096];
        var packer = new BitPacker();
        packer.Reset(buffer, 0, buffer.Length);
        write(packer);
        packer.PadToByte();
        return buffer[..packer.ByteCount];
    }
}
