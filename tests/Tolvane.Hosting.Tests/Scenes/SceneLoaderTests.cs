/*
 * Checks how the scene loader queues, reports and recovers from loads, using tiny maps written to
 * a temporary folder. Loads advance only when the fixture steps engine frames, so a test can
 * observe the state between the request and its completion. Unloading through the game scene
 * wrapper is covered too, and it also takes effect in a later frame.
 */
using Tolvane.Engine;

namespace Tolvane.Hosting.Tests.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test instance its own folder, so tests running in parallel do not
    /// delete each other's maps.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "scene-loader-" + Guid.NewGuid().ToString("N"));
    private readonly EngineFixture _engine;
    private readonly SceneLoader _loader;

    public SceneLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "maps"));
        File.WriteAllText(Path.Combine(_assets, "maps", "Small.json"), """{ "objects": [ { "name": "Root" } ] }""");
        File.WriteAllText(Path.Combine(_assets, "maps", "Other.json"), """{ "objects": [ { "name": "OtherRoot" } ] }""");
        // Cut off in the middle of an object, so it exists but cannot be parsed. The "Missing"
        // case has no file at all, which makes the two failures differ in kind.
        File.WriteAllText(Path.Combine(_assets, "maps", "Broken.json"), """{ "objects": [ { "name": "Root", """);
        _engine = new EngineFixture(_assets);
        _loader = new SceneLoader(_engine.Runtime.Scenes);
    }

    public void Dispose()
    {
        // The engine fixture goes first, restoring the previous synchronization context, and only
        // then are its asset files removed.
        _engine.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    [Fact]
    public void LoadScene_CompletesWithTheLoadedScene_AndIsBusyOnlyMeanwhile()
    {
        Assert.False(_loader.IsBusy);

        var load = _loader.LoadScene("Small");
        // Busy must be set by the call itself, before any frame has been stepped.
        Assert.True(_loader.IsBusy);
        var scene = _engine.Await(load);

        Assert.False(_loader.IsBusy);
        Assert.Equal("Small", scene.Name);
        Assert.True(scene.IsLoaded);
        Assert.Same(scene, _loader.LastLoadedScene);
        Assert.Equal("Root", scene.GetRootObject(0).Name);
    }

    [Fact]
    public void TwoLoadsAtOnce_RunOneAfterTheOther()
    {
        var first = _loader.LoadScene("Small");
        var second = _loader.LoadScene("Other");
        bool secondStartedBeforeFirstEnded = false;
        _engine.Runtime.Scenes.SceneLoading += s =>
        {
            // Raised if the second map begins loading while the first task is still pending, which
            // would mean the loads overlap.
            if (s.Name == "Other" && !first.IsCompleted)
                secondStartedBeforeFirstEnded = true;
        };

        // Only the second load is waited for. Finding the first one finished as well shows that
        // the queue ran in order.
        _engine.Complete(second);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal("Small", EngineFixture.ResultOf(first).Name);
        Assert.Equal("Other", EngineFixture.ResultOf(second).Name);
        Assert.False(secondStartedBeforeFirstEnded);
        Assert.False(_loader.IsBusy);
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Missing")]
    public void AFailedLoad_FailsItsTask_AndNeverLeavesTheLoaderBusy(string name)
    {
        var failed = _loader.LoadScene(name);
        // Queued while the failing load is still pending, so its success shows that a fault does
        // not block the loads behind it.
        var next = _loader.LoadScene("Small");

        // Waits on the second task alone: awaiting the faulted one would rethrow its exception
        // here instead of letting the test inspect it.
        _engine.Complete(next);

        Assert.True(failed.IsFaulted);
        Assert.False(_loader.IsBusy);
        Assert.Equal("Small", EngineFixture.ResultOf(next).Name);
    }

    [Fact]
    public void GameSceneDispose_UnloadsTheScene_WithoutWaiting()
    {
        var scene = _engine.Await(_loader.LoadScene("Small"));
        var game = new GameScene(scene);

        game.Dispose();
        Assert.True(scene.IsLoaded); // the unload runs in a later frame
        _engine.Driver.Step(2);

        Assert.False(scene.IsLoaded);
        Assert.DoesNotContain(scene, _engine.Runtime.Scenes.LoadedScenes);
        game.Dispose(); // a second dispose does nothing
    }
}
