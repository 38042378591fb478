/*
 * Checks that snapshot bodies survive a write and a read when the two sides share no state. A
 * seeded generator fills a server snapshot, the wire helper writes it into its single buffer, and
 * the serializer decodes it into a snapshot made by a second factory. The result is compared with
 * a model of what the given client should see, not with the server snapshot itself. The write must
 * come directly before its read, because the next write reuses the same buffer. The delta tests
 * also depend on tick order, since a delta is decoded on top of snapshots that were themselves
 * decoded earlier.
 */
using Korframe.Net;
using Tolvane.Bench.Replication;
using Tolvane.Hosting.Replication;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// Full and delta bodies of a generated match, 300 consecutive ticks, decoded on a separate client side: every replicated
/// table must come back as the client should see it (quantised values, its own input-capture rows only), and deltas are
/// checked against every baseline the client still holds from the authority's 64-tick history.
/// </summary>
public sealed class SnapshotRoundTripTests
{
    private const int Ticks = 300;
    /// <summary>
    /// Ring size for both sides: tick t lives in slot t % 64, so tick 65 overwrites tick 1.
    /// Baselines may therefore be at most 63 ticks old.
    /// </summary>
    private const int History = 64;

    private readonly WireRoundTrip _wire = new();

    [Theory]
    [InlineData(11, 0)]
    [InlineData(12, 3)]
    [InlineData(13, 7)]
    public void FullSnapshots_DecodeToTheWireViewOfEveryTick(int seed, int clientIndex)
    {
        var generator = new MatchSnapshotGenerator(seed);
        var server = new SnapshotFactory();
        var client = new SnapshotFactory();
        Snapshot current = server.MakeState();
        Snapshot decoded = client.MakeState();
        uint clientId = generator.UserOf(clientIndex);
        for (int tick = 1; tick <= Ticks; tick++)
        {
            generator.Step();
            generator.Fill(current);
            int length = _wire.WriteFull(current, clientId);
            _wire.Read(length, u => _wire.Serializer.ReadSnapshot(decoded, tick, u));

            Assert.Equal(tick, decoded.Tick);
            SnapshotModel.AssertEqual(SnapshotModel.OnWire(current, clientId), SnapshotModel.Of(decoded), $"full tick {tick}");
            // Compares counts only: after each tick the client's map must have grown to the
            // server's size, which catches an entry that was not sent or was added twice.
            Assert.Equal(current.StringMap.Count, client.StringMap.Count);
        }
    }

    [Theory]
    [InlineData(21, 0, 1)]
    [InlineData(22, 4, 3)]
    [InlineData(23, 9, 6)]
    public void Deltas_DecodeAgainstEveryBaselineTheClientHolds(int seed, int clientIndex, int ackLag)
    {
        var generator = new MatchSnapshotGenerator(seed);
        var server = new SnapshotFactory();
        var client = new SnapshotFactory();
        var history = new Snapshot[History];
        var received = new Snapshot[History];
        var receivedModels = new SnapshotModel?[History];
        for (int i = 0; i < History; i++)
        {
            history[i] = server.MakeState();
            received[i] = client.MakeState();
        }

        Snapshot scratch = client.MakeState();
        uint clientId = generator.UserOf(clientIndex);
        // Guards against the inner loop silently doing nothing. Tick t has min(t - 1, 63)
        // baselines: ticks 1 to 64 give 2016 and the remaining 236 ticks give 236 * 63 = 14868, so
        // 16884 in all.
        int checkedDeltas = 0;
        for (int tick = 1; tick <= Ticks; tick++)
        {
            generator.Step();
            Snapshot current = history[tick % History];
            generator.Fill(current);
            SnapshotModel wire = SnapshotModel.OnWire(current, clientId);

            // The message the client actually receives: a full first, then deltas against the tick it acknowledged.
            Snapshot target = received[tick % History];
            // With a lag of 3, ticks 1 to 3 have no acknowledged tick and go out full; tick 4 is
            // the first delta, against tick 1.
            int ackTick = tick - ackLag;
            if (ackTick < 1)
            {
                int length = _wire.WriteFull(current, clientId);
                _wire.Read(length, u => _wire.Serializer.ReadSnapshot(target, tick, u));
                SnapshotModel.AssertEqual(wire, SnapshotModel.Of(target), $"full tick {tick}");
            }
            else
            {
                Snapshot baseline = received[ackTick % History];
                // The writer diffs against the server's own copy of the acknowledged tick while
                // the reader applies the result to the client's decoded copy, so an error in an
                // earlier decode shows up here too.
                int length = _wire.WriteDelta(history[ackTick % History], current, clientId);
                _wire.Read(length, u => _wire.Serializer.ReadSnapshotDelta(baseline, target, tick, u));
                SnapshotModel.AssertEqual(wire.WithRowsKeptFrom(receivedModels[ackTick % History]!), SnapshotModel.Of(target), $"delta {tick} vs {ackTick}");
            }

            // Stored from the decoded snapshot and not from the wire model, because rows a delta
            // leaves in place stay on the client and have to be expected again when this tick
            // serves as a baseline.
            receivedModels[tick % History] = SnapshotModel.Of(target);

            // Every other baseline the client still holds and could have acknowledged instead.
            for (int back = 1; back < History && tick - back >= 1; back++)
            {
                int baseTick = tick - back;
                Snapshot baseline = received[baseTick % History];
                // Proves the slot still holds the intended tick before it is used, so a ring
                // mistake is not reported as a delta mismatch.
                Assert.Equal(baseTick, baseline.Tick);
                int length = _wire.WriteDelta(history[baseTick % History], current, clientId);
                // Decodes into the scratch snapshot so that these extra deltas leave the received
                // ring, which later ticks build on, untouched.
                _wire.Read(length, u => _wire.Serializer.ReadSnapshotDelta(baseline, scratch, tick, u));
                SnapshotModel.AssertEqual(wire.WithRowsKeptFrom(receivedModels[baseTick % History]!), SnapshotModel.Of(scratch), $"delta {tick} vs {baseTick}");
                checkedDeltas++;
            }
        }

        Assert.True(checkedDeltas > 15000);
    }

    [Fact]
    public void Deltas_BetweenTicksWithoutRowRemoval_EqualTheFullDecode()
    {
        var generator = new MatchSnapshotGenerator(31);
        var server = new SnapshotFactory();
        var client = new SnapshotFactory();
        Snapshot previous = server.MakeState();
        Snapshot current = server.MakeState();
        Snapshot decodedPrevious = client.MakeState();
        Snapshot decoded = client.MakeState();
        uint clientId = generator.UserOf(2);
        generator.Step();
        generator.Fill(previous);
        _wire.Read(_wire.WriteFull(previous, clientId), u => _wire.Serializer.ReadSnapshot(decodedPrevious, 1, u));

        generator.Step();
        generator.Fill(current);
        _wire.Read(_wire.WriteDelta(previous, current, clientId), u => _wire.Serializer.ReadSnapshotDelta(decodedPrevious, decoded, 2, u));

        // Tick 1's one-tick heal rows are the only rows that go while their instance stays; without them the delta
        // rebuild is exactly the full view.
        SnapshotModel expected = SnapshotModel.OnWire(current, clientId).WithRowsKeptFrom(SnapshotModel.Of(decodedPrevious));
        SnapshotModel.AssertEqual(expected, SnapshotModel.Of(decoded), "delta 2 vs 1");
        // The model comparison above allows for kept rows, so it could hide a stale one. Comparing
        // keys with the plain wire view closes that gap for each table except the heal one, whose
        // rows may outlive their tick.
        foreach (string table in SnapshotModel.Tables)
        {
            if (table != "HealComponent")
            {
                Assert.Equal(SnapshotModel.OnWire(current, clientId).Rows[table].Keys, SnapshotModel.Of(decoded).Rows[table].Keys);
            }
        }
    }
}
