/*
 * Checks the debug graphs at three levels: a bare GraphRenderer is read pixel by pixel, a
 * lagometer from Make is fed PacketStats by hand, and an EngineRuntime is run where the component
 * has to find its game or destroy itself. Graph columns fill from 0 to the right and ScrollX is
 * the next one to be written, so a packet's effect shows as a number of new columns and their
 * colors. Drops and duplicates come from comparing a packet's Tick with the previous one, so the
 * order of WritePacketStats calls matters.
 */
using Tolvane.Engine;

namespace Korframe.Net.Tests.Debug;

public class InGameLagometerTests
{
    /// <summary>
    /// Adds the component to an active object, so its graphs already exist on return and packets
    /// can be written before a frame has run.
    /// </summary>
    private static (EngineRuntime Runtime, InGameLagometer Lagometer) Make()
    {
        var runtime = new EngineRuntime();
        var host = new SceneObject("Lagometer", runtime.Scenes.ActiveScene);
        return (runtime, host.AddComponent<InGameLagometer>());
    }

    [Fact]
    public void GraphOverZeroTo640_PaintsAValueOf1000UpToTheTopRow()
    {
        var graph = new GraphRenderer();
        // 64 rows over a range of 640 give 10 units a row, so the value 1000 would reach row 100
        // and has to be clipped at row 63.
        graph.Init(256, 64, 0f, 640f);
        uint green = GraphRenderer.Rgba(0f, 1f, 0f);
        graph.AddLine(1000f, green);
        for (int row = 0; row < 64; row++)
        {
            Assert.Equal(green, graph.PixelAt(0, row));
        }

        graph.AddLine(0f, green);
        // A value of zero still paints row 0, so an empty sample can be told from a column that
        // was never written.
        Assert.Equal(green, graph.PixelAt(1, 0));
        Assert.Equal(GraphRenderer.BackgroundColor, graph.PixelAt(1, 1));
        // The offset follows the scroll: two columns written out of 256.
        Assert.Equal(2f / 256f, graph.RenderRect.X, 5);
    }

    [Fact]
    public void Graph_MarksEvery16thColumn_AndPaintsNegativeValuesDownToZero()
    {
        var graph = new GraphRenderer();
        // 32 rows over a range of 0.2 make 160 rows per unit, which puts zero at row 8.
        graph.Init(256, 32, -0.05f, 0.15f);
        uint blue = GraphRenderer.Rgba(0.2f, 0.3f, 1f);
        for (int i = 0; i < 16; i++)
        {
            graph.AddLine(-0.05f, blue);
        }

        // Column 15 was written when the scroll reached 16: a tick mark at the top.
        Assert.Equal(GraphRenderer.TickColor, graph.PixelAt(15, 31));
        // Column 14 is the control: same value, but no mark at the top.
        Assert.Equal(GraphRenderer.BackgroundColor, graph.PixelAt(14, 31));
        int zeroRow = (int)MathF.Round(0.05f * graph.ZoomY, MidpointRounding.ToEven);
        // A negative bar runs from its own row up to the zero row: -0.05 is the bottom of the
        // range, so rows 0 to 8 are blue and row 9 is background.
        Assert.Equal(blue, graph.PixelAt(14, 0));
        Assert.Equal(blue, graph.PixelAt(14, zeroRow));
        Assert.Equal(GraphRenderer.BackgroundColor, graph.PixelAt(14, zeroRow + 1));
    }

    [Theory]
    [InlineData(13, 2, 2)] // three ticks on: two drops, two red columns before its own
    [InlineData(50, 39, 14)] // a gap of 40: 39 drops, at most 14 red columns
    public void PacketGaps_CountDropsAndDrawRedColumns(int nextTick, int drops, int redColumns)
    {
        (_, InGameLagometer lagometer) = Make();
        // The first packet has no predecessor to compare with, so it adds column 0 and no drops.
        lagometer.WritePacketStats(new PacketStats { Tick = 10, Ping = 0.05f, Size = 100 });
        lagometer.WritePacketStats(new PacketStats { Tick = nextTick, Ping = 0.05f, Size = 100 });
        // Drops are the ticks skipped between the two packets: 13 - 10 - 1 = 2, and 50 - 10 - 1 =
        // 39.
        Assert.Equal(drops, lagometer.PacketsDropped);
        GraphRenderer graph = lagometer.PingGraph!;
        // One column for each of the two packets plus the red ones: 4 for the short gap, 16 for
        // the capped one. The count wraps at the graph width.
        Assert.Equal((2 + redColumns) % 256, graph.ScrollX);
        uint red = GraphRenderer.Rgba(1f, 0f, 0f);
        Assert.Equal(red, graph.PixelAt(1, 10));
        // The late packet's own column comes after the red ones, at 3 or 15, and keeps its normal
        // color.
        Assert.Equal(GraphRenderer.Rgba(0f, 1f, 0f), graph.PixelAt(redColumns + 1, 0));
    }

    [Fact]
    public void SameTickTwice_CountsADuplicate_AndDrawsNothing()
    {
        (_, InGameLagometer lagometer) = Make();
        // The default Ping and Size of zero are enough here, since a packet draws a column
        // whatever its values.
        lagometer.WritePacketStats(new PacketStats { Tick = 10 });
        lagometer.WritePacketStats(new PacketStats { Tick = 10 });
        Assert.Equal(1, lagometer.PacketsDuplicated);
        Assert.Equal(1, lagometer.PingGraph!.ScrollX);
    }

    [Fact]
    public void Refresh_OncePerSecond_ShowsInvariantLabels()
    {
        (_, InGameLagometer lagometer) = Make();
        lagometer.WritePacketStats(new PacketStats { Tick = 10, Ping = 0.3f, Size = 1000 });
        // Refresh adds up elapsed time: 0.6 stays below a second, the next 0.6 makes 1.2, which
        // refreshes and leaves 0.2.
        lagometer.Refresh(0.6f);
        Assert.Equal(0, lagometer.RefreshCount);
        lagometer.Refresh(0.6f);
        Assert.Equal(1, lagometer.RefreshCount);
        Assert.Equal(1000, lagometer.PacketSizeMax);
        Assert.Equal("Packet Ping : 10.0ms", lagometer.PingLabel()); // 0.3 s over 30 slots
        // A kilobyte is 1024 bytes here: 1000 / 1024 = 0.977.
        Assert.Equal("0.977 kb/s", lagometer.RateLabel());

        // Going from tick 10 to 12 skips 11, which is one drop; the repeated 12 is one duplicate.
        lagometer.WritePacketStats(new PacketStats { Tick = 12, Size = 10 });
        lagometer.WritePacketStats(new PacketStats { Tick = 12, Size = 10 });
        lagometer.Refresh(0.8f); // 0.2 s carried over: a second passed
        Assert.Equal(2, lagometer.RefreshCount);
        Assert.Equal("drop 50.0%", lagometer.DropLabel());
        Assert.Equal("dup 1", lagometer.DuplicateLabel());
        Assert.Equal("loss 0", lagometer.LossLabel());
    }

    [Fact]
    public void Link_FollowsTheHostsInstance_AndAttachesOnItsOwn()
    {
        (EngineRuntime runtime, InGameLagometer lagometer) = Make();
        var hostObject = new SceneObject("Server", runtime.Scenes.ActiveScene);
        var host = hostObject.AddComponent<GameInstanceBehaviour>();
        var game = new GameInstance(null, new Loop.FakeSerializer());
        host.GameInstance = game;
        // The lagometer is never given the host: running a frame is what makes it find the
        // GameInstanceBehaviour in the scene.
        runtime.RunFrame(1f / 30f);
        Assert.Same(host, lagometer.Context);
        Assert.Same(game, lagometer.Instance);

        game.SetTickrate(new TimeData(0f, 0f), 30);
        game.ConfigureServer(null, false, false);
        game.PostConfigure(new Loop.FakeGameState(), new Loop.FakeSnapshotFactory(), null);
        // Only 0.01 s has passed, less than a tick of 1/30 s, yet the graph gains a column: it
        // samples per game frame, not per tick.
        game.RunFrame(new TimeData(0f, 0.01f));
        Assert.Equal(1, lagometer.InterpolationGraph!.ScrollX);

        lagometer.Enabled = false;
        game.RunFrame(new TimeData(0f, 0.05f));
        Assert.Null(lagometer.Instance);
    }

    [Fact]
    public void WithoutTheDebugFlag_TheLagometerRemovesItself()
    {
        var runtime = new EngineRuntime();
        var host = new SceneObject("Lagometer", runtime.Scenes.ActiveScene);
        // Deactivated before the component is added, so that it first wakes after the flag has
        // been changed.
        host.SetActive(false);
        var lagometer = host.AddComponent<InGameLagometer>();
        // The flag is static and shared with other tests, so the finally block restores it even
        // when the frame throws.
        bool before = InGameLagometer.IsDebugBuild;
        try
        {
            InGameLagometer.IsDebugBuild = false;
            host.SetActive(true);
            runtime.RunFrame(1f / 30f);
        }
        finally
        {
            InGameLagometer.IsDebugBuild = before;
        }

        Assert.True(lagometer.IsDestroyed);
    }

    [Fact]
    public void StatsBuffer_GetsNewestFirst()
    {
        var buffer = new StatsBuffer<int>(3);
        buffer.Add(1);
        buffer.Add(2);
        buffer.Add(3);
        // The fourth value overwrites the oldest one in a buffer of three, so 1 is gone and index
        // 0 is the 4.
        buffer.Add(4);
        Assert.Equal(new[] { 4, 3, 2 }, new[] { buffer.Get(0), buffer.Get(1), buffer.Get(2) });
    }
}
