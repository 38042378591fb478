using System.Runtime.CompilerServices;
using Korframe.Net;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Replication;

// Input block:
//   8-bit entry count n, then n entries: 32-bit tick, then the input sample (196 bits):
//     MoveDirection x, y        32 + 32  IEEE single bits
//     CameraDirection x, y, z   3 x 32   IEEE single bits
//     TurnSquadLeft             1
//     TurnSquadRight            1
//     MissionSquad              32       unsigned
//     HasMissionSquad           1
//     LeaveGame                 1
// A bit read as nonzero is true; floats travel unquantised.
public sealed partial class MessageSerializer
{
    /// <summary>Bits of one encoded input sample.</summary>
    public const int InputSampleBits = 196;

    private const int InputEntryBits = 32 + InputSampleBits;

    /// <summary>
    /// Reads an input block into <paramref name="toFill"/>: every entry is placed under its tick with receive time 0
    /// (the queue ignores ticks at or below 0). The whole block is checked to be present before any entry is placed, so
    /// a truncated block places nothing. Returns the entry count. Allocates nothing.
    /// </summary>
    /// <exception cref="InvalidCastException">When <paramref name="toFill"/> is not a <see cref="PlayerInputQueue{T}"/> of <see cref="InputSample"/>.</exception>
    /// <exception cref="BitStreamException">When the block is truncated.</exception>
    public int ReadInput(IPlayerInputQueue toFill, BitUnpacker unpacker)
    {
        if (toFill is not PlayerInputQueue<InputSample> queue)
        {
            ThrowWrongQueue(toFill, nameof(toFill), "PlayerInputQueue<InputSample>");
            return 0;
        }

        ArgumentNullException.ThrowIfNull(unpacker);
        int count = (int)unpacker.UnpackUInt32(8);
        if (count * InputEntryBits > unpacker.GetBitsRemaining())
        {
            ThrowTruncatedInput(count, unpacker.GetBitsRemaining());
        }

        for (int i = 0; i < count; i++)
        {
            int tick = unchecked((int)unpacker.UnpackUInt32(32));
            InputSample sample = ReadSample(unpacker);
            queue.PlaceReceivedInput(tick, sample, 0f);
        }

        return count;
    }

    /// <summary>
    /// Writes the input block of the local queue for the authority's last applied input tick: the ticks the queue lists
    /// for it (newest first, at most five), each with its sample. No queue, or one that has stored nothing yet, writes
    /// the count 0. Allocates nothing.
    /// </summary>
    /// <exception cref="InvalidCastException">When <paramref name="toSend"/> is not a <see cref="LocalPlayerInputQueue{T}"/> of <see cref="InputSample"/>.</exception>
    public void WriteInput(IPlayerInputQueue? toSend, int serverAppliedTick, BitPacker packer)
    {
        ArgumentNullException.ThrowIfNull(packer);
        if (toSend is null)
        {
            packer.PackUInt32(0, 8);
            return;
        }

        if (toSend is not LocalPlayerInputQueue<InputSample> queue)
        {
            ThrowWrongQueue(toSend, nameof(toSend), "LocalPlayerInputQueue<InputSample>");
            return;
        }

        List<int>? ticks = queue.BuildInputData(serverAppliedTick);
        int count = ticks?.Count ?? 0;
        packer.PackUInt32((uint)count, 8);
        for (int i = 0; i < count; i++)
        {
            int tick = ticks![i];
            packer.PackSInt32(tick, 32);
            WriteSample(packer, queue.GetEntry(tick).Comp);
        }
    }

    /// <summary>Writes one input sample (196 bits).</summary>
    internal static void WriteSample(BitPacker packer, in InputSample sample)
    {
        packer.PackFloat(sample.MoveDirection.X);
        packer.PackFloat(sample.MoveDirection.Y);
        packer.PackFloat(sample.CameraDirection.X);
        packer.PackFloat(sample.CameraDirection.Y);
        packer.PackFloat(sample.CameraDirection.Z);
        packer.PackBool(sample.TurnSquadLeft);
        packer.PackBool(sample.TurnSquadRight);
        packer.PackUInt32(sample.MissionSquad, 32);
        packer.PackBool(sample.HasMissionSquad);
        packer.PackBool(sample.LeaveGame);
    }

    /// <summary>Reads one input sample, every field freshly read.</summary>
    internal static InputSample ReadSample(BitUnpacker unpacker)
    {
        var sample = default(InputSample);
        sample.MoveDirection.X = unpacker.UnpackFloat();
        sample.MoveDirection.Y = unpacker.UnpackFloat();
        sample.CameraDirection.X = unpacker.UnpackFloat();
        sample.CameraDirection.Y = unpacker.UnpackFloat();
        sample.CameraDirection.Z = unpacker.UnpackFloat();
        sample.TurnSquadLeft = unpacker.UnpackBool();
        sample.TurnSquadRight = unpacker.UnpackBool();
        sample.MissionSquad = unpacker.UnpackUInt32(32);
        sample.HasMissionSquad = unpacker.UnpackBool();
        sample.LeaveGame = unpacker.UnpackBool();
        return sample;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowWrongQueue(IPlayerInputQueue? queue, string name, string expected)
    {
        if (queue is null)
        {
            throw new ArgumentNullException(name);
        }

        throw new InvalidCastException($"Expected a {expected}, got {queue.GetType().Name}.");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTruncatedInput(int count, int bitsRemaining) =>
        throw new BitStreamException($"An input block of {count} entries needs {count * InputEntryBits} bits, but only {bitsRemaining} remain.");
}
