/*
 * Records a short server session to a temporary file with Record, then replays it through
 * TravelManager and a GameInstance, or damages the bytes first to see how loading and playback
 * react. A recording is a row of frames, each a 4-byte header followed by its body, and the first
 * frame holds the ServerInfo needed to open the file. Replay depends on a fixed order:
 * SetTickrate, Configure with the travel result, PostConfigure, then RunFrame. The fake world logs
 * each snapshot it reads, which is how the tests see what the replay applied.
 */
using Korframe.Net.Tests.Loop;

namespace Korframe.Net.Tests.Demo;

public sealed class DemoReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives every
    /// case its own file and Dispose removes just that one.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"netloop-{Guid.NewGuid():N}.kfd");

    public void Dispose()
    {
        if (File.Exists(_path))
        {
            File.Delete(_path);
        }
    }

    [Fact]
    public async Task RecordingOfTheAuthority_ReplaysThroughAFileUri()
    {
        Record(frames: 90);
        using TravelResult result = await new TravelManager().Travel(new System.Uri(_path).AbsoluteUri);
        Assert.IsType<DemoPlayer>(result.Client);
        // The content address comes out of the recording: it is the one Record gave to the server,
        // not the path of the file.
        Assert.Equal("korframe:l?name=rec", result.ContentUri!.OriginalString);

        var world = new FakeGameState();
        var game = new GameInstance(null, new FakeSerializer());
        // The clock starts at 100 while the recording began near 0, so playback has to run
        // relative to its own start.
        game.SetTickrate(new TimeData(0f, 100f), 30);
        game.Configure(result);
        game.PostConfigure(world, new FakeSnapshotFactory(), null);
        var player = (DemoPlayer)game.Client!;
        Assert.Equal(90, player.FramesTotal);
        Assert.True(game.IsReady);
        Assert.False(game.HasInput); // a replay watches: it has no player of its own

        for (int frame = 1; frame <= 40; frame++)
        {
            // The extra millisecond puts each frame just past its tick boundary; without it, float
            // rounding near 100 could leave a tick to the next frame.
            game.RunFrame(new TimeData(1f / 30f, 100f + frame / 30f + 0.001f));
            // Every snapshot carries the authority's tick count: the replay takes that state, then steps it once.
            Assert.Equal(frame + 1, world.Reads[^1].Tick);
            Assert.Equal(frame + 1, world.Tick);
            // Frame 1 reads the snapshot of tick 2, whose value is 2, and the single step makes it
            // 3.
            Assert.Equal(world.Reads[^1].Tick + 1, world.Value);
        }

        // Past the end the replay holds its last state.
        game.RunFrame(new TimeData(0f, 100f + 200f / 30f));
        Assert.Equal(ClientStatus.Active, game.ConnectionStatus);
        Assert.True(game.TimeController.IsPaused);
        game.RunFrame(new TimeData(0f, 100f + 201f / 30f));
        game.RunFrame(new TimeData(0f, 100f + 202f / 30f));
        // Further frames must neither advance the world nor disconnect: tick 90 stays the last one
        // read.
        Assert.Equal(90, world.Reads[^1].Tick);
        Assert.Equal(90, world.Tick);
        game.Dispose();
    }

    [Theory]
    [InlineData(3)] // inside the last message
    [InlineData(-2)] // inside the last frame's length field: two bytes of it remain
    public async Task RecordingCutShort_PlaysEveryWholeFrame_ThenHoldsTheLast(int cut)
    {
        Record(frames: 30);
        byte[] bytes = File.ReadAllBytes(_path);
        int lastFrame = FrameStarts(bytes)[^1];
        // A positive cut removes bytes from the end of the file; a negative one keeps that many
        // bytes after the start of the last frame, so lastFrame - (-2) leaves two header bytes.
        int keep = cut > 0 ? bytes.Length - cut : lastFrame - cut;
        File.WriteAllBytes(_path, bytes.AsSpan(0, keep).ToArray());

        using TravelResult result = await new TravelManager().Travel(new System.Uri(_path).AbsoluteUri);
        var world = new FakeGameState();
        var game = new GameInstance(null, new FakeSerializer());
        game.SetTickrate(new TimeData(0f, 100f), 30);
        game.Configure(result);
        game.PostConfigure(world, new FakeSnapshotFactory(), null);
        var player = (DemoPlayer)game.Client!;
        // Either cut spoils only the 30th snapshot frame, so 29 remain playable.
        Assert.Equal(29, player.FramesTotal);

        // Runs 40 frames over 29 recorded ones, so playback surely reaches the damaged end.
        for (int frame = 1; frame <= 40; frame++)
        {
            game.RunFrame(new TimeData(1f / 30f, 100f + frame / 30f + 0.001f));
        }

        Assert.Equal(ClientStatus.Active, game.ConnectionStatus);
        Assert.True(game.TimeController.IsPaused);
        Assert.Equal(29, world.Reads[^1].Tick);
        game.Dispose();
    }

    [Theory]
    [InlineData(5)] // inside the ServerInfo frame
    [InlineData(2)] // inside the first length field
    public async Task RecordingCutBeforeItsServerInfo_CannotBeOpened(int keep)
    {
        Record(frames: 3);
        byte[] bytes = File.ReadAllBytes(_path);
        // Five bytes are the whole 4-byte header and one byte of the body; two bytes do not even
        // complete the header.
        File.WriteAllBytes(_path, bytes.AsSpan(0, keep).ToArray());
        var error = await Assert.ThrowsAsync<TravelException>(() => new TravelManager().Travel(new System.Uri(_path).AbsoluteUri));
        Assert.Equal("Can't open demo file", error.Message);
        // The player's own error is kept as the inner exception, behind the general message of the
        // travel.
        Assert.Equal("Failed to prime player from the demo", error.InnerException!.Message);
    }

    [Fact]
    public async Task FileWithoutServerInfo_FailsToPrime()
    {
        Record(frames: 3);
        byte[] bytes = File.ReadAllBytes(_path);
        // The body length is stored in three bytes, lowest first; the header's fourth byte takes
        // no part in it.
        int infoLength = bytes[0] | (bytes[1] << 8) | (bytes[2] << 16);
        // Skips header and body of the first frame. What remains is well formed but starts with a
        // snapshot, so the failure comes from the missing ServerInfo and not from truncation.
        File.WriteAllBytes(_path, bytes.AsSpan(4 + infoLength).ToArray());
        var error = await Assert.ThrowsAsync<TravelException>(() => new TravelManager().Travel(new System.Uri(_path).AbsoluteUri));
        Assert.Equal("Can't open demo file", error.Message);
        Assert.Equal("Failed to prime player from the demo", error.InnerException!.Message);
    }

    [Fact]
    public void ProtocolMismatch_LeavesThePlayerUnjoined()
    {
        Record(frames: 5);
        var player = new DemoPlayer(File.OpenRead(_path));
        player.Rewind();
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 64);
        // The recording was written with the fake serializer's default descriptor version, so 3
        // does not match it.
        player.Join(history, new FakeSerializer(descriptorVersion: 3), new TimeController());
        var td = default(TimeData);
        Assert.Equal(ClientStatus.Active, player.ReceiveClientPackets(ref td, 3));
        // The status is still Active, so the untouched history is the sign that no snapshot was
        // taken in.
        Assert.Equal(0, history.LastTick);
        player.Dispose();
    }

    [Fact]
    public void Writer_WritesOneFramePerNewTick_FullAtTheIntraRate_DeltasBetween()
    {
        var serializer = new FakeSerializer();
        var stream = new MemoryStream();
        var writer = new DemoWriter(stream, serializer, "korframe:l") { DeltaIntraFrameRate = 4 };
        var history = new SnapshotHistory(new FakeSnapshotFactory(), 64);
        for (int tick = 1; tick <= 9; tick++)
        {
            ((FakeSnapshot)history.Emplace(tick)).Value = tick;
            writer.WriteFrame(history);
            // The second call for the same tick must write nothing: nine ticks give 3 + 6 = 9
            // writes in total, not 18.
            writer.WriteFrame(history);
        }

        Assert.Equal(3, serializer.FullWritten); // ticks 1, 5, 9
        Assert.Equal(6, serializer.DeltaWritten);
        // A recording has no real receiver, so every write carries this one id.
        Assert.All(serializer.WrittenFor, id => Assert.Equal(uint.MaxValue, id));
        writer.Close();
        // Closing twice is allowed and has no further effect.
        writer.Close();
        Assert.True(writer.IsClosed);
    }

    private static List<int> FrameStarts(byte[] bytes)
    {
        var starts = new List<int>();
        // Steps from header to header by 4 plus the body length; a tail shorter than a header ends
        // the walk.
        for (int at = 0; at + 4 <= bytes.Length; at += 4 + (bytes[at] | (bytes[at + 1] << 8) | (bytes[at + 2] << 16)))
        {
            starts.Add(at);
        }

        return starts;
    }

    private void Record(int frames)
    {
        var serializer = new FakeSerializer();
        var game = new GameInstance(null, serializer);
        game.SetTickrate(new TimeData(0f, 0f), 30);
        game.ConfigureServer(new System.Uri("korframe:l?name=rec"), true, true);
        game.PostConfigure(new FakeGameState(), new FakeSnapshotFactory(), null);
        // Attached after PostConfigure and before the first frame, so every tick is recorded; the
        // writer shares the game's serializer.
        game.StartRecord(new DemoWriter(File.Create(_path), serializer, "korframe:l?name=rec"));
        for (int frame = 0; frame < frames; frame++)
        {
            game.RunFrame(new TimeData(1f / 30f, frame / 30f + 0.001f));
        }

        // Has to finish and close the recording, because the callers open the file right
        // afterwards.
        game.Dispose();
    }
}
