using Korframe.Net;
using Tolvane.Engine;
using Tolvane.Hosting.Replication;
using Tolvane.Hosting.Tests.Host;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Replication;

/// <summary>
/// Inside a snapshot batch the serializer encodes the body its clients share once and copies it; every message must
/// still be, bit for bit, what the same serializer writes outside a batch. A real match (the host's hero and nine
/// bots), every client, and baselines mixed so that kept bodies are reused, evicted and written again.
/// </summary>
public sealed class SharedDeltaBodyTests
{
    private const int History = 32;
    private const int BufferSize = 1 << 16;

    // More distinct baselines than the batch keeps bodies for, most of them the recent ones, as acks arrive.
    private static readonly int[] Backs = { 1, 2, 1, 3, 1, 2, 5, 1, 8, 13, 2, 1, 21 };

    [Fact]
    public void EveryClientsMessage_IsTheSameInsideABatchAsOutside()
    {
        GameRandom.Seed(7);
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch("korframe:l?listen=-1&name=A&botcount=9")!;
        Assert.NotNull(match);
        WorldState world = match.WorldState!;
        fixture.Step(150);
        var clients = new List<uint> { match.LocalPlayerEntityId };
        foreach (ClientConnection connection in match.GameInstance!.GetConnections())
        {
            clients.Add(connection.ClientController);
        }

        Assert.Equal(10, clients.Distinct().Count(c => c != 0));

        var factory = new SnapshotFactory();
        var history = new Snapshot[History];
        for (int i = 0; i < History; i++)
        {
            history[i] = factory.MakeState();
        }

        var batched = new MessageSerializer();
        var alone = new MessageSerializer();
        var random = new Random(3);
        int compared = 0;
        int firstTick = world.Tick + 1;
        for (int n = 0; n < 90; n++)
        {
            int tick = firstTick + n;
            for (int frame = 0; frame < 4 && world.Tick < tick; frame++)
            {
                fixture.Driver.Step(1, HostFixture.FrameLength / 2f);
            }

            Assert.Equal(tick, world.Tick);
            Snapshot current = history[tick % History];
            world.WriteState(current);
            current.Tick = tick;

            batched.BeginSnapshotBatch();
            try
            {
                for (int k = 0; k < clients.Count * 2; k++)
                {
                    uint client = clients[random.Next(clients.Count)];
                    int baseTick = current.Tick - Backs[random.Next(Backs.Length)];
                    if (baseTick < firstTick)
                    {
                        continue;
                    }

                    Snapshot baseline = history[baseTick % History];
                    Assert.Equal(baseTick, baseline.Tick);
                    string expected = Delta(alone, baseline, current, client);
                    Assert.Equal(expected, Delta(batched, baseline, current, client));
                    compared++;
                }
            }
            finally
            {
                batched.EndSnapshotBatch();
            }
        }

        Assert.True(compared > 1000, "only " + compared + " messages compared");
    }

    [Fact]
    public void AfterTheBatch_ASnapshotWrittenAgainUnderTheSameTick_IsEncodedAfresh()
    {
        GameRandom.Seed(8);
        using var fixture = new HostFixture();
        GameHostWrapper match = fixture.Launch("korframe:l?listen=-1&name=A&botcount=3")!;
        WorldState world = match.WorldState!;
        fixture.Step(60);
        var factory = new SnapshotFactory();
        Snapshot baseline = factory.MakeState();
        Snapshot current = factory.MakeState();
        world.WriteState(baseline);
        baseline.Tick = 1;
        fixture.Step(30);
        world.WriteState(current);
        current.Tick = 2;
        var serializer = new MessageSerializer();
        uint client = match.LocalPlayerEntityId;

        serializer.BeginSnapshotBatch();
        string first = Delta(serializer, baseline, current, client);
        serializer.EndSnapshotBatch();

        // The same slot and tick, new content: a later batch must not hand out the earlier body.
        fixture.Step(30);
        world.WriteState(current);
        current.Tick = 2;
        serializer.BeginSnapshotBatch();
        string second = Delta(serializer, baseline, current, client);
        serializer.EndSnapshotBatch();

        Assert.NotEqual(first, second);
        Assert.Equal(Delta(new MessageSerializer(), baseline, current, client), second);
    }

    private static string Delta(MessageSerializer serializer, Snapshot baseline, Snapshot current, uint client)
    {
        var packer = new BitPacker();
        byte[] buffer = new byte[BufferSize];
        packer.Reset(buffer, 0, buffer.Length);

        // An odd header first, as a message has one: the body's bits must land unaligned as well.
        packer.PackUInt32(5, 3);
        serializer.WriteSnapshotDelta(baseline, current, packer, client);
        packer.PadToByte();
        return Convert.ToHexString(buffer, 0, packer.ByteCount);
    }
}
