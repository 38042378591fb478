using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;
using Tolvane.Simulation.Bots;
using Tolvane.Simulation.Settings;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// A snapshot message larger than the package capacity reaches nobody, so a joining client would get nothing: the
/// full snapshot of a 10-player match on every shipped map, under every shipped preset, must fit with room to spare.
/// The largest ones come in the first minute and a half, while every hero still leads its squads.
/// </summary>
public sealed class SnapshotSizeTests
{
    private const int Players = 10;
    private const int Ticks = 90 * GameConstants.TickRate;
    private const int SampleTicks = 10;


    /// <summary>Room kept free under the capacity: a tenth of it.</summary>
    private const int Margin = 512;

    [Theory]
    [InlineData("Arena", 0)]
    [InlineData("Arena", 1)]
    [InlineData("Arena", 2)]
    [InlineData("TestScene", 0)]
    [InlineData("TestScene", 1)]
    [InlineData("TestScene", 2)]
    public void TheLargestFullSnapshotOfATenPlayerMatch_FitsThePackageWithAMargin(string map, int preset)
    {
        GameSettings document = HeadlessMatchRunner.LoadShippedSettings();
        SettingsPresetGroup[] presets = document.SettingsPresets.SettingsPresets;
        Assert.InRange(preset, 0, presets.Length - 1);
        SettingsPresetGroup chosen = presets[preset];
        chosen.Exp = 0;
        document.SettingsPresets.SettingsPresets = [chosen];

        using var runner = new HeadlessMatchRunner(Players, new HeadlessMatchOptions { Seed = 29 + preset, Map = map, Settings = document });
        var serializer = new MessageSerializer();
        Snapshot snapshot = new SnapshotFactory().MakeState();
        var buffer = new byte[1 << 16];
        var packer = new BitPacker();
        int largest = 0;
        int largestTick = 0;
        for (int tick = 1; tick <= Ticks && !runner.IsFinished; tick++)
        {
            runner.Step();
            if (tick % SampleTicks != 0)
            {
                continue;
            }

            snapshot.Tick = runner.World.Tick;
            runner.World.WriteState(snapshot);
            packer.Reset(buffer, 0, buffer.Length);
            // The game-state header in front of the body: message id, tick, server time and applied input tick.
            packer.PackByte((byte)ServerPacketContent.GameState);
            packer.PackSInt32(snapshot.Tick, 32);
            packer.PackFloat(runner.World.ServerTime);
            packer.PackSInt32(0, 32);
            serializer.WriteSnapshot(snapshot, packer, runner.Bots[0].Controller);
            packer.PadToByte();
            if (packer.ByteCount > largest)
            {
                largest = packer.ByteCount;
                largestTick = tick;
            }
        }

        Assert.True(
            largest <= serializer.PackageCapacity - Margin,
            $"on {map} under preset {preset} a full snapshot of tick {largestTick} takes {largest} bytes of {serializer.PackageCapacity}");
    }
}
