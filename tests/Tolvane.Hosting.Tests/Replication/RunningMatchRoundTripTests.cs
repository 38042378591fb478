using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting.Replication;
using Tolvane.Hosting.Tests.Host;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// Full and delta bodies of a real match (the release map, the host's hero and nine bots, stepped by its host object),
/// 300 consecutive ticks from mid-game on, decoded on a separate client side: every tick's full body and its delta
/// against every baseline still in the 64-tick history must rebuild every replicated table as the client should see it.
/// Deltas are read against decoded baselines, as a client holds them.
/// </summary>
public sealed class RunningMatchRoundTripTests
{
    private const int WarmUpFrames = 150;
    private const int Ticks = 300;
    private const int History = 64;

    private readonly WireRoundTrip _wire = new();

    [Theory]
    [InlineData(41, false)]
    [InlineData(42, true)]
    public void EveryTickOfARunningMatch_DecodesFullAndAgainstEveryBaseline(int seed, bool asBot)
    {
        GameRandom.Seed(seed);
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch("korframe:l?listen=-1&name=A&botcount=9")!;
        Assert.NotNull(match);
        WorldState world = match.WorldState!;
        fixture.Step(WarmUpFrames);
        Assert.Equal(9, match.GameInstance!.GetConnectionsCount());
        uint clientId = asBot ? match.GameInstance.GetConnections()[4].ClientController : match.LocalPlayerEntityId;
        Assert.NotEqual(0u, clientId);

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
        int firstTick = world.Tick + 1;
        int checkedDeltas = 0;
        int maxInstances = 0;
        int instanceListChanges = 0;
        for (int n = 0; n < Ticks; n++)
        {
            int tick = firstTick + n;
            StepOneTick(fixture, world, tick);
            Snapshot current = history[tick % History];
            world.WriteState(current);
            current.Tick = tick;
            maxInstances = Math.Max(maxInstances, current.InstanceCount);
            if (tick > firstTick && !SameInstances(current, history[(tick - 1) % History]))
            {
                instanceListChanges++;
            }

            SnapshotModel wire = SnapshotModel.OnWire(current, clientId);

            // The client's own copy of the tick: the first arrives in full, the others as deltas against the tick before.
            Snapshot target = received[tick % History];
            if (tick == firstTick)
            {
                _wire.Read(_wire.WriteFull(current, clientId), u => _wire.Serializer.ReadSnapshot(target, tick, u));
                SnapshotModel.AssertEqual(wire, SnapshotModel.Of(target), $"full tick {tick}");
            }
            else
            {
                Snapshot baseline = received[(tick - 1) % History];
                _wire.Read(_wire.WriteDelta(history[(tick - 1) % History], current, clientId), u => _wire.Serializer.ReadSnapshotDelta(baseline, target, tick, u));
                SnapshotModel.AssertEqual(wire.WithRowsKeptFrom(receivedModels[(tick - 1) % History]!), SnapshotModel.Of(target), $"delta {tick} vs {tick - 1}");

                _wire.Read(_wire.WriteFull(current, clientId), u => _wire.Serializer.ReadSnapshot(scratch, tick, u));
                SnapshotModel.AssertEqual(wire, SnapshotModel.Of(scratch), $"full tick {tick}");
            }

            receivedModels[tick % History] = SnapshotModel.Of(target);

            // Every other baseline the client still holds and could have acknowledged instead.
            for (int back = 2; back < History && tick - back >= firstTick; back++)
            {
                int baseTick = tick - back;
                Snapshot baseline = received[baseTick % History];
                Assert.Equal(baseTick, baseline.Tick);
                _wire.Read(_wire.WriteDelta(history[baseTick % History], current, clientId), u => _wire.Serializer.ReadSnapshotDelta(baseline, scratch, tick, u));
                SnapshotModel.AssertEqual(wire.WithRowsKeptFrom(receivedModels[baseTick % History]!), SnapshotModel.Of(scratch), $"delta {tick} vs {baseTick}");
                checkedDeltas++;
            }
        }

        // A real match: ten heroes with their squads and the neutral ones, and every baseline of the history was used.
        Assert.True(maxInstances > 30, "only " + maxInstances + " instances in the match");
        Assert.True(instanceListChanges > 0, "no instance came or went in " + Ticks + " ticks");
        Assert.Equal(16585, checkedDeltas); // 1 + 2 + ... + 62 while the history fills, then 62 a tick
    }

    // Frames of half a tick cross at most one tick boundary each, so every tick is seen (a whole-tick frame can run two
    // ticks at once when the clock's rounding put the previous one a hair short).
    private static void StepOneTick(HostFixture fixture, WorldState world, int tick)
    {
        for (int frame = 0; frame < 4 && world.Tick < tick; frame++)
        {
            fixture.Driver.Step(1, HostFixture.FrameLength / 2f);
        }

        Assert.Equal(tick, world.Tick);
    }

    private static bool SameInstances(Snapshot a, Snapshot b) =>
        a.InstanceCount == b.InstanceCount && a.InstanceIds.AsSpan(0, a.InstanceCount).SequenceEqual(b.InstanceIds.AsSpan(0, b.InstanceCount));
}
