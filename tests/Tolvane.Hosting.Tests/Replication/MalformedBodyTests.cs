/*
 * Feeds damaged messages to the snapshot and input readers. MidGame supplies a realistic server
 * baseline, a later snapshot and the client's copy of the baseline; the tests then cut, flip or
 * invent bytes and pass them through Read. Expect judges each attempt: it accepts a
 * BitStreamException, lets other exceptions fail the test, and bounds the memory allocated. A
 * snapshot target is reused across attempts, so a failed read must also leave it fit for the next
 * one.
 */
using Korframe.Net;
using Tolvane.Bench.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// Bodies that did not come from a writer: truncated, bit-flipped and random. Each must either decode or fail with
/// <see cref="BitStreamException"/> (the error the netcode drops one message for), and never size anything from a count
/// the message cannot hold.
/// </summary>
public sealed class MalformedBodyTests
{
    /// <summary>
    /// One mebibyte for a single decode, far below what an array sized from a forged 32-bit count
    /// would take.
    /// </summary>
    private const long AllocationBound = 1 << 20;
    private readonly SnapshotCodecFixture _f = new();

    [Fact]
    public void TruncatedFullAndDeltaBodies_FailCleanly_AtEveryLength()
    {
        (Snapshot serverBase, Snapshot serverCurrent, Snapshot clientBase) = MidGame();
        _f.WriteFull(serverCurrent, 1);
        // Copied out because the delta written next goes into the same buffer.
        byte[] full = _f.Buffer[.._f.Length];
        _f.WriteDelta(serverBase, serverCurrent, 1);
        byte[] delta = _f.Buffer[.._f.Length];
        Snapshot target = _f.Client.MakeState();

        // The last byte holds the end marker, so every shorter length lacks at least one bit of the body.
        for (int length = 0; length < full.Length - 1; length++)
        {
            Expect(() => Read(full, length, u => _f.Serializer.ReadSnapshot(target, 5, u)), mustFail: true);
            // The tick is checked after each cut, since the target has been partly filled by
            // earlier attempts and must not look valid.
            Assert.Equal(-1, target.Tick);
        }

        for (int length = 0; length < delta.Length - 1; length++)
        {
            Expect(() => Read(delta, length, u => _f.Serializer.ReadSnapshotDelta(clientBase, target, 5, u)), mustFail: true);
            Assert.Equal(-1, target.Tick);
        }
    }

    [Fact]
    public void BitFlippedBodies_DecodeOrFailCleanly()
    {
        (Snapshot serverBase, Snapshot serverCurrent, Snapshot clientBase) = MidGame();
        _f.WriteDelta(serverBase, serverCurrent, 1);
        byte[] delta = _f.Buffer[.._f.Length];
        _f.WriteFull(serverCurrent, 1);
        byte[] full = _f.Buffer[.._f.Length];
        // A fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(5);
        Snapshot target = _f.Client.MakeState();
        for (int i = 0; i < 1500; i++)
        {
            // ToArray gives each round a fresh copy, so flips do not add up over the rounds.
            byte[] body = (i % 2 == 0 ? full : delta).ToArray();
            for (int flips = random.Next(1, 4); flips > 0; flips--)
            {
                // One to three flips are made, and two may hit the same bit and cancel out. A flip
                // may also just change a value, so decoding is an accepted outcome here.
                int bit = random.Next(body.Length * 8);
                // Bits are counted from the high end of each byte: bit 10 is in byte 1 under mask
                // 0x20.
                body[bit >> 3] ^= (byte)(0x80 >> (bit & 7));
            }

            if (i % 2 == 0)
            {
                Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshot(target, 5, u)), mustFail: false);
            }
            else
            {
                Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshotDelta(clientBase, target, 5, u)), mustFail: false);
            }
        }
    }

    [Fact]
    public void RandomBodies_DecodeOrFailCleanly()
    {
        (_, _, Snapshot clientBase) = MidGame();
        var random = new Random(99);
        Snapshot target = _f.Client.MakeState();
        var remote = new PlayerInputQueue<InputSample>(24);
        // The three readers take turns, 1000 bodies each, with lengths from 0 to 599 bytes.
        for (int i = 0; i < 3000; i++)
        {
            var body = new byte[random.Next(0, 600)];
            random.NextBytes(body);
            switch (i % 3)
            {
                case 0:
                    Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshot(target, 5, u)), mustFail: false);
                    break;
                case 1:
                    Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshotDelta(clientBase, target, 5, u)), mustFail: false);
                    break;
                default:
                    Expect(() => Read(body, body.Length, u => _f.Serializer.ReadInput(remote, u)), mustFail: false);
                    break;
            }
        }
    }

    /// <summary>
    /// The patterns start with an empty 16-bit string table, followed by the 32-bit instance count.
    /// In the second, no instances are followed by a first table claiming 2147483647 rows; in the
    /// third, instance 1 has type number 7 although no strings were sent.
    /// </summary>
    [Theory]
    [InlineData("0000000000000000 11111111111111111111111111111111")] // 4 billion instances
    [InlineData("0000000000000000 00000000000000000000000000000000 01111111111111111111111111111111")] // huge row count
    [InlineData("0000000000000000 00000000000000000000000000000001 00000000000000000000000000000001 00000000000000000000000000000111")] // unknown type number
    [InlineData("0000000000000000 00000000000000000000000000000010 00000000000000000000000000000101 00000000000000000000000000000000 00000000000000000000000000000100")] // ids descend
    public void FullBodiesWithImpossibleCounts_FailBeforeSizingAnything(string bits)
    {
        // The extra 64 zero bits give the reader something to go on with, but nowhere near what
        // the huge counts would need.
        byte[] body = BitText.ToBytes(bits + new string('0', 64));
        Snapshot target = _f.Client.MakeState();

        Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshot(target, 1, u)), mustFail: true);
        // The target may keep small arrays, but none grown to a claimed count.
        Assert.True(target.InstanceIds is null || target.InstanceIds.Length <= 32);
    }

    /// <summary>
    /// After the 8-bit string count come the removal flag with its 16-bit count, the added flag
    /// with its count, and then the removed indices. The third pattern removes two instances and
    /// gives index 1 both times.
    /// </summary>
    [Theory]
    [InlineData("00000000 1 1111111111111111 0")] // removes more instances than the baseline has
    [InlineData("00000000 0 1 1111111111111111")] // adds more instances than the message holds
    [InlineData("00000000 1 0000000000000010 0 0000000000000001 0000000000000001")] // a removed index twice
    [InlineData("00000000 1 0000000000000001 0 1111111111111111")] // a removed index past the baseline
    public void DeltaBodiesWithImpossibleInstanceHeaders_FailCleanly(string bits)
    {
        (_, _, Snapshot clientBase) = MidGame();
        byte[] body = BitText.ToBytes(bits + new string('0', 64));
        Snapshot target = _f.Client.MakeState();

        Expect(() => Read(body, body.Length, u => _f.Serializer.ReadSnapshotDelta(clientBase, target, 1, u)), mustFail: true);
    }

    private (Snapshot ServerBase, Snapshot ServerCurrent, Snapshot ClientBase) MidGame()
    {
        var generator = new MatchSnapshotGenerator(3);
        Snapshot serverBase = _f.Server.MakeState();
        Snapshot serverCurrent = _f.Server.MakeState();
        for (int i = 0; i < 120; i++)
        {
            generator.Step();
        }

        generator.Fill(serverBase);
        // Delivery also fills the client's string table, which the deltas written later depend on.
        // The ten further steps then make the current snapshot differ from this baseline.
        Snapshot clientBase = _f.Deliver(serverBase, generator.UserOf(1), 1);
        for (int i = 0; i < 10; i++)
        {
            generator.Step();
        }

        generator.Fill(serverCurrent);
        return (serverBase, serverCurrent, clientBase);
    }

    private void Read(byte[] body, int length, Action<BitUnpacker> read)
    {
        // The length passed here does the truncating, so the body itself need not be copied for
        // each cut.
        _f.Unpacker.Reset(body, 0, length);
        read(_f.Unpacker);
    }

    private static void Expect(Action decode, bool mustFail)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            decode();
            // A failed assertion throws xUnit's own exception, which the catch below does not
            // take, so an unexpected success is still reported.
            Assert.False(mustFail, "a malformed body decoded");
        }
        catch (BitStreamException)
        {
        }

        // Runs after success and failure alike, and counts the current thread only.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, AllocationBound);
    }
}
