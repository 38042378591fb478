/*
 * Checks the delta form of a snapshot bit by bit, then checks what a client rebuilds from it. A
 * typical test turns a model into a server baseline, delivers that to the client as a full
 * snapshot, and writes a delta from the same baseline to a changed model. Delivery has to come
 * first, because the delta names rows by their index in the baseline and strings by numbers the
 * client already holds. ReadDelta takes no bytes of its own: it decodes what the preceding write
 * left in the fixture, so the order of writes and reads matters.
 */
using Korframe.Net;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

public sealed class DeltaSnapshotTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so string numbers and buffers in the
    /// fixture do not carry over from one test to the next.
    /// </summary>
    private readonly SnapshotCodecFixture _f = new();

    /// <summary>
    /// The 28 bits are an 8-bit count of new strings, one flag each for removed and added
    /// instances, and one flag for each of the 18 component tables. All are zero when nothing
    /// changed, and the client must still get a complete copy of its baseline.
    /// </summary>
    [Fact]
    public void EqualSnapshots_Cost28ZeroBits()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(model.Clone()), 5);

        Assert.Equal(new string('0', 8 + 2 + 18), bits);
        SnapshotModel.AssertEqual(SnapshotModel.Of(clientBaseline), SnapshotModel.Of(_f.ReadDelta(clientBaseline, 2)), "unchanged");
    }

    [Fact]
    public void OneSquadsHp_IsTheHealthHeaderAndOneRow()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel changed = model.Clone().Row("HealthComponent", 3, 350f, 400f);

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(changed), 5);

        // The leading 1 says the table lists rows and the 0 that its row count is unchanged. Then
        // come the number of listed rows, the row's baseline index (2, which is id 3) and both
        // values in tenths: 350 as 3500, 400 as 4000.
        string health = "1" + "0" + BitText.Num(1, 16) + BitText.Num(2, 16) + BitText.Num(3500, 16) + BitText.Num(4000, 16);
        // Health is the fifth table, so four clear flags stand before it and 13 after it.
        Assert.Equal(new string('0', 8 + 2 + 4) + health + new string('0', 13), bits);
        Snapshot read = _f.ReadDelta(clientBaseline, 2);
        Assert.Equal(350f, read.HealthComponentHpData![2], 3);
        Assert.Equal(1200f, read.HealthComponentHpData[0], 3);
    }

    [Fact]
    public void AChangeBelowTheStep_StillListsTheRow()
    {
        // 99.96 and 99.99 both encode as 1000 tenths, so the client sees no difference. The row is
        // listed all the same, which shows that rows are compared by their raw values and not by
        // their encoded form.
        SnapshotModel model = Match().Row("HealthComponent", 2, 99.96f, 400f);
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(model.Clone().Row("HealthComponent", 2, 99.99f, 400f)), 5);

        Assert.Contains("1" + "0" + BitText.Num(1, 16) + BitText.Num(1, 16) + BitText.Num(1000, 16), bits, StringComparison.Ordinal);
        Assert.Equal(100f, _f.ReadDelta(clientBaseline, 2).HealthComponentHpData![1], 3);
    }

    [Fact]
    public void AnAddedInstance_TravelsWithItsIdTypeAndNewRows()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel grown = model.Clone().Instance(9, "Types/Crown").Row("HealthComponent", 9, 10f, 10f);

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(grown), 5);

        uint crownNumber = _f.Server.StringMap["Types/Crown"];
        // The string section opens with one new string of 11 letters, "Types/Crown"; the slice
        // below skips these 16 bits and the 88 bits of text.
        string expectedStart = BitText.Num(1, 8) + BitText.Num(11, 8);
        Assert.StartsWith(expectedStart, bits, StringComparison.Ordinal);
        string afterStrings = bits[(16 + (11 * 8))..];
        // No removal, then one added instance with its id and type number, then four untouched
        // tables. In the health table the second flag is now 1, so the new row count, 4, follows
        // in 32 bits before the one listed row at index 3.
        Assert.StartsWith("0" + "1" + BitText.Num(1, 16) + BitText.Num(9, 32) + BitText.Num(crownNumber, 32) + "0000"
            + "1" + "1" + BitText.Num(4, 32) + BitText.Num(1, 16) + BitText.Num(3, 16), afterStrings, StringComparison.Ordinal);
        SnapshotModel.AssertEqual(SnapshotModel.OnWire(_f.ServerSnapshot(grown), 5), SnapshotModel.Of(_f.ReadDelta(clientBaseline, 2)), "added");
    }

    [Fact]
    public void ARemovedInstance_VanishesWithAllItsRows()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel shrunk = Match(withSecondSquad: false);

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(shrunk), 5);

        // The removal flag and count come before the added flag, and the removed indices follow
        // both. Index 2 is the baseline position of id 3. No health row is mentioned: the client
        // drops it because its instance is gone.
        Assert.StartsWith(BitText.Num(0, 8) + "1" + BitText.Num(1, 16) + "0" + BitText.Num(2, 16), bits, StringComparison.Ordinal);
        SnapshotModel.AssertEqual(SnapshotModel.OnWire(_f.ServerSnapshot(shrunk), 5), SnapshotModel.Of(_f.ReadDelta(clientBaseline, 2)), "removed");
    }

    /// <summary>
    /// A delta has no way to say that a row went away while its instance stayed. The message is the
    /// same 28 zero bits as for no change, and the client goes on holding the row from its
    /// baseline.
    /// </summary>
    [Fact]
    public void ARowThatGoesWhileItsInstanceStays_IsKeptFromTheBaseline()
    {
        SnapshotModel model = Match().Row("HealComponent", 2, 12.5f);
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel healed = model.Clone();
        healed.Rows["HealComponent"].Clear();

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(healed), 5);

        Assert.Equal(new string('0', 28), bits);
        Snapshot read = _f.ReadDelta(clientBaseline, 2);
        Assert.Equal(1, read.HealComponentCount);
        Assert.Equal(2u, read.HealComponentIds![0]);
    }

    [Fact]
    public void ANewName_TravelsInTheStringSection_AndResolvesOnTheClient()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel joined = model.Clone().Instance(10, "Types/Character", owner: 10).Row("NameComponent", 10, "Borin");

        string bits = _f.WriteDelta(baseline, _f.ServerSnapshot(joined), 5);

        // Only the new text travels, as a count, a length and 8 bits for each letter.
        // "Types/Character" is already in the client's table, so the added instance needs just its
        // number.
        Assert.StartsWith(BitText.Num(1, 8) + BitText.Num(5, 8) + string.Concat("Borin".Select(c => BitText.Num(c, 8))), bits, StringComparison.Ordinal);
        Snapshot read = _f.ReadDelta(clientBaseline, 2);
        Assert.Equal(new[] { "Ayla", "Borin" }, read.NameComponentNameData![..2]);
        Assert.Equal(_f.Server.StringMap["Borin"], _f.Client.StringMap["Borin"]);

        // The same text sent again against the older baseline keeps its number on the client.
        _f.WriteDelta(baseline, _f.ServerSnapshot(joined), 5);
        _f.ReadDelta(clientBaseline, 3);
        Assert.Equal(_f.Server.StringMap.Count, _f.Client.StringMap.Count);
    }

    [Fact]
    public void ADeltaThatFailsAfterItsStrings_LeavesTheStringTable_SoItsResendDecodesTheRightName()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel joined = model.Clone().Instance(10, "Types/Character", owner: 10).Row("NameComponent", 10, "Zed-New");
        _f.WriteDelta(baseline, _f.ServerSnapshot(joined), 5);
        // Slicing an array copies it, so these bytes stay intact for the resend.
        byte[] sent = _f.Buffer[.._f.Length];
        int before = _f.Client.StringMap.Count;

        // Damaged on the way: the name's first letter changed case and the body cut after the string section.
        byte[] damaged = sent[..11];
        // Flipping 0x20 in an ASCII letter changes its case, here Z to z. The string section takes
        // 9 bytes (count, length, seven letters), so the 11 bytes kept hold all of it plus 16 bits
        // of the body, and the read fails only after the strings were decoded.
        damaged[2] ^= 0x20;
        Snapshot target = _f.Client.MakeState();
        _f.Unpacker.Reset(damaged, 0, damaged.Length);
        Assert.Throws<BitStreamException>(() => _f.Serializer.ReadSnapshotDelta(clientBaseline, target, 2, _f.Unpacker));
        // Strings may enter the table only once the whole message has decoded. Had "zed-New" been
        // kept, it would hold the number that the resend means for "Zed-New".
        Assert.Equal(before, _f.Client.StringMap.Count);
        Assert.False(_f.Client.StringMap.TryGetNumber("zed-New", out _));

        _f.Unpacker.Reset(sent, 0, sent.Length);
        _f.Serializer.ReadSnapshotDelta(clientBaseline, target, 2, _f.Unpacker);
        Assert.Equal(new[] { "Ayla", "Zed-New" }, target.NameComponentNameData![..2]);
        Assert.Equal(_f.Server.StringMap["Zed-New"], _f.Client.StringMap["Zed-New"]);
    }

    [Fact]
    public void AFullSnapshotThatFails_KeepsTheStringTable_SoDeltasOnTheOldBaselineStillDecode()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        SnapshotModel other = new SnapshotModel().Instance(7, "Types/Crown").Row("NameComponent", 7, "Other");
        _f.WriteFull(_f.ServerSnapshot(other), 5);
        // Ten bytes cover the 16-bit string count, one 8-bit length and seven letters.
        byte[] cut = _f.Buffer[..10]; // inside the first text of the string table
        Snapshot target = _f.Client.MakeState();
        _f.Unpacker.Reset(cut, 0, cut.Length);
        Assert.Throws<BitStreamException>(() => _f.Serializer.ReadSnapshot(target, 2, _f.Unpacker));
        // A full snapshot replaces the reader's table, so the old one has to survive until the new
        // message has decoded completely; the delta below still refers to the old numbers.
        Assert.Equal(_f.Server.StringMap["Types/Squad"], _f.Client.StringMap["Types/Squad"]);
        Assert.False(_f.Client.StringMap.TryGetNumber("Other", out _));

        SnapshotModel joined = model.Clone().Instance(10, "Types/Character", owner: 10).Row("NameComponent", 10, "Borin");
        _f.WriteDelta(baseline, _f.ServerSnapshot(joined), 5);
        Snapshot read = _f.ReadDelta(clientBaseline, 3);
        Assert.Equal(new[] { "Types/Character", "Types/Squad", "Types/Squad", "Types/Character" }, read.InstanceTypes![..4]);
        Assert.Equal(new[] { "Ayla", "Borin" }, read.NameComponentNameData![..2]);
    }

    [Fact]
    public void AnotherClientsInputCaptureRow_IsNeverListed()
    {
        SnapshotModel model = Match();
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);
        // Both rows are new since the baseline, but the message is written for client 5, so the
        // row with controller 7 must be neither listed nor counted.
        SnapshotModel joined = model.Clone().Instance(10, "Types/Character", owner: 7)
            .Row("InputCapture", 1, 5u).Row("InputCapture", 10, 7u);

        _f.WriteDelta(baseline, _f.ServerSnapshot(joined), 5);
        Snapshot read = _f.ReadDelta(clientBaseline, 2);

        Assert.Equal(1, read.InputCaptureCount);
        Assert.Equal(1u, read.InputCaptureIds![0]);
    }

    [Fact]
    public void ArrayFields_CompareByContents_NotByArrayObject()
    {
        SnapshotModel model = Match().Row("Slots", 1, new uint[] { 2, 3, 0 });
        Snapshot baseline = _f.ServerSnapshot(model);
        Snapshot clientBaseline = _f.Deliver(baseline, 5, 1);

        Assert.Equal(new string('0', 28), _f.WriteDelta(baseline, _f.ServerSnapshot(model.Clone()), 5));

        Snapshot changed = _f.ServerSnapshot(model.Clone().Row("Slots", 1, new uint[] { 2, 3, 9 }));
        string bits = _f.WriteDelta(baseline, changed, 5);
        // An array field is written whole, as an 8-bit length and 32 bits for each element, even
        // if just one element changed.
        Assert.Contains(BitText.Num(3, 8) + BitText.Num(2, 32) + BitText.Num(3, 32) + BitText.Num(9, 32), bits, StringComparison.Ordinal);
        Snapshot read = _f.ReadDelta(clientBaseline, 2);
        Assert.Equal(new uint[] { 2, 3, 9 }, read.SlotsSlotSquadAssociationData![0]);

        // Unlisted array rows are copied, so the client's snapshots never share an array.
        Snapshot again = _f.ReadDelta(read, 3);
        Assert.NotSame(read.SlotsSlotSquadAssociationData[0], again.SlotsSlotSquadAssociationData![0]);
    }

    [Fact]
    public void ReadingADeltaIntoItsOwnBaseline_IsRefused()
    {
        Snapshot baseline = _f.Deliver(_f.ServerSnapshot(Match()), 5, 1);

        Assert.Throws<ArgumentException>(() => _f.Serializer.ReadSnapshotDelta(baseline, baseline, 2, _f.Unpacker));
        // The refusal comes before the target is touched. A read that fails midway leaves the tick
        // at -1, which here would have ruined the baseline.
        Assert.Equal(1, baseline.Tick);
    }

    // A user (1... owned by 5), its hero with a name, and two squads with health rows; instance ids 1, 2, 3 with
    // health rows on all of them.
    private static SnapshotModel Match(bool withSecondSquad = true)
    {
        var model = new SnapshotModel()
            .Instance(1, "Types/Character", owner: 5).Row("HealthComponent", 1, 1200f, 1200f).Row("NameComponent", 1, "Ayla")
            .Instance(2, "Types/Squad", owner: 5).Row("HealthComponent", 2, 400f, 400f);
        // The instance and its health row are left out together, so the removal test sees a whole
        // instance vanish. Ids ascend from 1, so the health row of an id sits at index id - 1.
        if (withSecondSquad)
        {
            model.Instance(3, "Types/Squad", owner: 5).Row("HealthComponent", 3, 400f, 400f);
        }

        return model;
    }
}
