/*
 * Checks the layout and the failure rules of a full snapshot message. The message holds the string
 * table, then the instances, then 18 component tables, each opening with a 32-bit row count. Tests
 * build a SnapshotModel, write it through the fixture, and either count the bits or read the
 * message back on the client side. The later tests cover a full package, a cut message and
 * arguments of the wrong type.
 */
using Korframe.Net;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

public sealed class FullSnapshotTests
{
    /// <summary>
    /// The 18 row counts are sent even when the tables have no rows, so this is a fixed cost of
    /// every full message.
    /// </summary>
    private const int EmptyTables = 18 * 32;
    private readonly SnapshotCodecFixture _f = new();

    [Fact]
    public void EmptySnapshot_IsTheEmptyStringTable_NoInstances_And18ZeroCounts()
    {
        string bits = _f.WriteFull(_f.ServerSnapshot(new SnapshotModel()), 5);

        Assert.Equal(new string('0', 16 + 32 + EmptyTables), bits);
    }

    /// <summary>
    /// The widths are for a row with default values. Slots costs 8 bits because its array is empty
    /// and only the length is sent; a name costs a 32-bit string number, as its text is in the
    /// string table.
    /// </summary>
    [Theory]
    [InlineData("CharacterBehaviour", 4)]
    [InlineData("CrownBehaviour", 32)]
    [InlineData("DeathCircleComponent", 3 + 12 + 14 + 96)]
    [InlineData("HealComponent", 16)]
    [InlineData("HealthComponent", 32)]
    [InlineData("InputCapture", 11)]
    [InlineData("LevelComponent", 6)]
    [InlineData("ManaComponent", 64)]
    [InlineData("MatchFinishComponent", 7)]
    [InlineData("MissionAttemptComponent", 64)]
    [InlineData("NameComponent", 32)]
    [InlineData("NeutralSquadRespawnComponent", 64)]
    [InlineData("OwnerComponent", 32)]
    [InlineData("KfPosition", 48)]
    [InlineData("KfRotation", 32)]
    [InlineData("PickupTimers", 16)]
    [InlineData("Slots", 8)]
    [InlineData("SquadBehaviour", 4 + 8 + 4 + 3)]
    public void OneRow_CostsItsIdAndTheTablesFieldWidths(string table, int fieldBits)
    {
        SnapshotModel model = new SnapshotModel().Instance(1, "T", owner: 5).Row(table, 1);
        int strings = 16 + (8 + 8) + (table == "NameComponent" ? 8 + 8 : 0); // "T" and the default name "x"

        // The message is written for client 5 because InputCapture rows of other clients are left
        // out, and that case expects its row.
        string bits = _f.WriteFull(_f.ServerSnapshot(model), 5);

        // After the strings come the 32-bit instance count, 64 bits for the instance's id and type
        // number, the table counts, and the row's own 32-bit id.
        Assert.Equal(strings + 32 + 64 + EmptyTables + 32 + fieldBits, bits.Length);
        SnapshotModel.AssertEqual(model, SnapshotModel.Of(_f.ReadFull(1)), table);
    }

    [Fact]
    public void SquadRow_CarriesStunnedState_InFourBits()
    {
        SnapshotModel model = new SnapshotModel().Instance(1, "S").Row("SquadBehaviour", 1, 3u, 8.5f, 8u, 2u);

        string bits = _f.WriteFull(_f.ServerSnapshot(model), 5);

        // The end of the message can be compared because no table follows this one. State 8 needs
        // the fourth bit, since three bits stop at 7, and 8.5 is sent as 86 tenths.
        Assert.EndsWith(BitText.Num(1, 32) + "0011" + BitText.Num(86, 8) + "1000" + "010", bits, StringComparison.Ordinal);
        Snapshot read = _f.ReadFull(1);
        Assert.Equal((uint)SquadState.Stunned, read.SquadBehaviourSyncStateData![0]);
        Assert.Equal(8.6f, read.SquadBehaviourViewRadiusData![0], 4);
    }

    [Fact]
    public void InputCapture_CarriesOnlyTheReceivingClientsRows()
    {
        SnapshotModel model = new SnapshotModel()
            .Instance(1, "Types/Character", owner: 5).Instance(2, "Types/Character", owner: 7)
            .Row("InputCapture", 1, 5u).Row("InputCapture", 2, 7u);

        _f.WriteFull(_f.ServerSnapshot(model), 5);
        Snapshot read = _f.ReadFull(1);

        Assert.Equal(1, read.InputCaptureCount);
        Assert.Equal(1u, read.InputCaptureIds![0]);
        Assert.Equal(5u, read.InputCaptureControllerData![0]);
    }

    [Fact]
    public void Reading_RenumbersTheReadersStringTable_InTheWritersOrder()
    {
        // These two occupy numbers in the client's table beforehand. Reading has to discard them,
        // or the type and name numbers in the message would resolve to the wrong texts.
        _f.Client.StringMap.AddString("stale one");
        _f.Client.StringMap.AddString("stale two");
        SnapshotModel model = new SnapshotModel()
            .Instance(1, "Types/UserController").Instance(2, "Types/Character")
            .Row("NameComponent", 2, "Ayla");

        _f.WriteFull(_f.ServerSnapshot(model), 0);
        Snapshot read = _f.ReadFull(7);

        Assert.Equal(7, read.Tick);
        Assert.Equal(3u, read.LastStringIndex);
        foreach (string text in new[] { "Types/UserController", "Types/Character", "Ayla" })
        {
            Assert.Equal(_f.Server.StringMap[text], _f.Client.StringMap[text]);
        }

        Assert.False(_f.Client.StringMap.TryGetNumber("stale one", out _));
        Assert.Equal("Ayla", read.NameComponentNameData![0]);
    }

    [Fact]
    public void AMessageOverThePackageCapacity_FailsClearly_WhileOneInsideItIsWritten()
    {
        Assert.Equal(5120, _f.Serializer.PackageCapacity);
        // Each instance costs 272 bits, or 34 bytes: 64 bits in the instance list and 64, 80 and
        // 64 in its three rows. With about 90 bytes of fixed parts, 130 instances need about 4,510
        // bytes and 160 about 5,530.
        Snapshot fits = _f.ServerSnapshot(Crowd(130));
        Snapshot tooBig = _f.ServerSnapshot(Crowd(160));

        _f.WriteFull(fits, 0);
        Assert.InRange(_f.Length, 4000, 5120);
        var error = Assert.Throws<BitStreamException>(() => _f.WriteFull(tooBig, 0));
        Assert.Contains("package capacity of 5120", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedRead_LeavesTheSnapshotMatchingNoTick()
    {
        _f.WriteFull(_f.ServerSnapshot(Crowd(3)), 0);
        Snapshot s = _f.Client.MakeState();
        _f.Unpacker.Reset(_f.Buffer, 0, _f.Length / 2);

        Assert.Throws<BitStreamException>(() => _f.Serializer.ReadSnapshot(s, 42, _f.Unpacker));
        // A half-read snapshot must not pass for tick 42 and be used as a baseline.
        Assert.Equal(-1, s.Tick);
    }

    [Fact]
    public void ArgumentsOfAnotherType_AreATypeError_RaisedBeforeAnythingIsWritten()
    {
        var other = new OtherSnapshot();
        _f.Packer.Reset(_f.Buffer, 0, _f.Buffer.Length);

        Assert.Throws<InvalidCastException>(() => _f.Serializer.WriteSnapshot(other, _f.Packer, 0));
        Assert.Throws<InvalidCastException>(() => _f.Serializer.WriteSnapshotDelta(other, _f.Server.MakeState(), _f.Packer, 0));
        Assert.Throws<InvalidCastException>(() => _f.Serializer.ReadSnapshot(other, 1, _f.Unpacker));
        Assert.Throws<InvalidCastException>(() => _f.Serializer.ReadSnapshotDelta(_f.Client.MakeState(), other, 1, _f.Unpacker));
        Assert.Throws<ArgumentNullException>(() => _f.Serializer.WriteSnapshot(null!, _f.Packer, 0));
        // Nothing reached the packer, and the refused read did not give the other snapshot tick 1.
        Assert.Equal(0, _f.Packer.ByteCount);
        Assert.Equal(-1, other.Tick);
    }

    /// <summary>
    /// The length field has 8 bits, so 256 would be sent as 0 and the reader would lose its place;
    /// the writer fails instead.
    /// </summary>
    [Fact]
    public void AnArrayFieldOfMoreThan255Elements_FailsTheMessage()
    {
        SnapshotModel model = new SnapshotModel().Instance(1, "H").Row("Slots", 1, new uint[256]);

        Assert.Throws<BitStreamException>(() => _f.WriteFull(_f.ServerSnapshot(model), 0));
    }

    internal static SnapshotModel Crowd(int count)
    {
        var model = new SnapshotModel();
        for (uint id = 1; id <= count; id++)
        {
            // Ids ascend, and for the counts used here the positions stay within the encodable
            // range.
            model.Instance(id, "Types/Squad")
                .Row("HealthComponent", id, 300f, 300f)
                .Row("KfPosition", id, new System.Numerics.Vector3(id, 0f, -id))
                .Row("KfRotation", id, System.Numerics.Quaternion.Identity);
        }

        return model;
    }

    private sealed class OtherSnapshot : SnapshotBase
    {
    }
}
