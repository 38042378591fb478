/*
 * Checks loading, unloading and moving of scenes, using scene files written to a temporary assets
 * folder. A load or unload is only queued by its call; the driver's next Step carries it out and
 * completes the task, so the tests check the task before and after a step. Recorder components
 * write their hooks to a shared journal and scene events go to a list, and together these show the
 * order of the work. The nested component types give the scene-file reader fields of many kinds to
 * fill.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// References are paths of object names from a root, and may point forward: Root refers to
    /// Second, which comes later in the file. Authored values differ from the field defaults
    /// wherever a test must tell that they were read, except Facing, which is the identity.
    /// </summary>
    private const string ArenaJson = """
        {
          "objects": [
            {
              "name": "Root",
              "layer": 4,
              "position": [5, 0, 3],
              "rotation": [0, 90, 0],
              "components": [
                { "type": "ScenePoint", "fields": {
                    "Radius": 2.5, "Count": 3, "Flag": true, "Label": "spawn", "Kind": "Patrol",
                    "Offset": [1, 2, 3], "Facing": [0, 0, 0, 1], "Ids": [1, 2, 3], "Weights": [0.5, 1.5],
                    "Target": { "ref": "Root/Child" }, "Other": { "ref": "Second" }, "Obj": { "ref": "Root/Child/Hidden" },
                    "Marker": { "ref": "Second" } } },
                { "type": "Recorder", "fields": { "Tag": "root" } }
              ],
              "children": [
                { "name": "Child", "position": [0, 0, 1], "scale": [2, 2, 2],
                  "components": [ { "type": "Recorder", "fields": { "Tag": "child" } } ],
                  "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Recorder", "fields": { "Tag": "hidden" } } ] } ] }
              ]
            },
            { "name": "Second", "components": [ { "type": "ScenePoint", "enabled": false }, { "type": "MarkerA", "fields": { "Value": 8 } } ] }
          ]
        }
        """;

    private readonly TempFolder _assets = new();
    private readonly EngineRuntime _runtime;
    private readonly HeadlessDriver _driver;
    private readonly Journal _journal = new();

    public SceneManagerTests()
    {
        // Scene files are looked for in both maps and scenes, so one goes in each; the text file
        // must be passed over.
        _assets.Write("maps/Arena.json", ArenaJson);
        _assets.Write("scenes/Menu.json", """{ "objects": [ { "name": "Menu" } ] }""");
        _assets.Write("maps/readme.txt", "not a scene");
        _runtime = new EngineRuntime(new EngineOptions { AssetsPath = _assets.Path });
        // The type names in a scene file are found through this registry, so every component it
        // uses has to be registered before a load.
        _runtime.Components.Register<ScenePoint>();
        _runtime.Components.Register<MarkerA>();
        Journal journal = _journal;
        // The factory hands each Recorder its journal at creation. Setting it after the load would
        // be too late, since the wake and enable hooks run during the load.
        _runtime.Components.Register("Recorder", typeof(Recorder), () => new Recorder { Journal = journal }, null);
        _driver = new HeadlessDriver(_runtime);
    }

    public enum PointKind
    {
        Spawn = 0,
        /// <summary>
        /// Not the zero value, so reading Patrol back proves that the name in the file was parsed.
        /// </summary>
        Patrol = 1,
    }

    public void Dispose() => _assets.Dispose();

    private static T Completed<T>(Task<T> task)
    {
        // Checked before Result is read: Result would block on an unfinished task, and this same
        // thread has to step the driver to finish it.
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}");
        return task.Result;
    }

    [Fact]
    public void ShippedSceneNames_AreTheJsonFilesOfMapsAndScenes_Sorted()
    {
        // Names come without folder or extension.
        Assert.Equal(new[] { "Arena", "Menu" }, _runtime.Scenes.GetShippedSceneNames());
        Assert.True(_runtime.Scenes.IsShippedScene("Arena"));
        Assert.False(_runtime.Scenes.IsShippedScene("readme"));
    }

    [Fact]
    public void LoadSceneAsync_CompletesInTheNextFrame_WithObjectsFieldsAndHooksInOrder()
    {
        var events = new List<string>();
        // Raised before any object exists, hence a root count of 0. A service attached here is
        // already in place when the components wake.
        _runtime.Scenes.SceneLoading += scene =>
        {
            events.Add("loading:" + scene.RootCount);
            scene.SetService(new FakeWorld(events));
        };
        _runtime.Scenes.SceneLoaded += scene => events.Add("loaded:" + scene.RootCount + ":" + _journal.Entries.Count);

        Task<Scene> load = _runtime.Scenes.LoadSceneAsync("Arena");
        // The call alone finishes nothing; the work waits for the next step.
        Assert.False(load.IsCompleted);

        _driver.Step();

        Assert.True(load.IsCompletedSuccessfully);
        Scene scene = Completed(load);
        Assert.Equal("Arena", scene.Name);
        Assert.Contains(scene, _runtime.Scenes.LoadedScenes);
        // Loading does not make the new scene the active one.
        Assert.Same(_runtime.Scenes.PersistentScene, _runtime.Scenes.ActiveScene);
        // The loaded event comes after both roots exist and all five wake and enable entries are
        // written.
        Assert.Equal(new[] { "loading:0", "loaded:2:5" }, events);
        // The whole tree wakes first, parents before children and the inactive object included.
        // Enabling follows in a second pass and skips Hidden. Only five entries are taken, because
        // the frame goes on after the load.
        Assert.Equal(new[] { "root:wake", "child:wake", "hidden:wake", "root:enable", "child:enable" }, _journal.Entries.Take(5));

        SceneObject root = scene.GetRootObject(0);
        SceneObject second = scene.GetRootObject(1);
        Assert.Equal(4, root.Layer);
        Approx.Equal(new Vector3(5, 0, 3), root.Transform.Position);
        SceneObject child = root.FindChild("Child")!;
        // The local position (0, 0, 1), turned by the root's 90 degrees about Y, becomes (1, 0,
        // 0); added to (5, 0, 3) it gives (6, 0, 3).
        Approx.Equal(new Vector3(6, 0, 3), child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.False(root.FindChild("Child/Hidden")!.ActiveSelf);

        ScenePoint point = root.GetComponent<ScenePoint>()!;
        Assert.Equal(2.5f, point.Radius);
        Assert.Equal(3, point.Count);
        Assert.True(point.Flag);
        Assert.Equal("spawn", point.Label);
        Assert.Equal(PointKind.Patrol, point.Kind);
        Assert.Equal(new Vector3(1, 2, 3), point.Offset);
        Assert.Equal(Quaternion.Identity, point.Facing);
        Assert.Equal(new[] { 1, 2, 3 }, point.Ids);
        Assert.Equal(new List<float> { 0.5f, 1.5f }, point.Weights);
        // The field's type decides what a reference yields: a transform, a component on the
        // target, or the object itself.
        Assert.Same(child.Transform, point.Target);
        Assert.Same(second.GetComponent<ScenePoint>(), point.Other);
        Assert.Same(root.FindChild("Child/Hidden"), point.Obj);
        // The field is an interface, so the reader has to find a component on Second that
        // implements it; the authored Value of 8 comes back as its Id.
        Assert.Equal(8, point.Marker!.Id);
        Assert.False(second.GetComponent<ScenePoint>()!.Enabled);
        Assert.True(point.SawWorldOnWake);
    }

    [Fact]
    public void AwaitedLoad_ResumesOnTheMainThreadContext_InTheFrameItCompletes()
    {
        Scene? loaded = null;
        long resumedFrame = 0;
        SynchronizationContext? resumedOn = null;
        int resumedThread = 0;

        // Has to be async void to be posted as a plain callback. The locals it fills are read
        // after the steps.
        async void LoadFlow()
        {
            loaded = await _runtime.Scenes.LoadSceneAsync("Menu");
            resumedFrame = _runtime.Time.FrameCount;
            resumedOn = SynchronizationContext.Current;
            resumedThread = Environment.CurrentManagedThreadId;
        }

        // Posted, not called directly, so that it runs inside a frame with the runtime's context
        // current, which the await then captures.
        _runtime.Context.Post(_ => LoadFlow(), null);
        _driver.Step();
        // Frame 1 runs the callback and queues the load; the load completes in frame 2, and the
        // code after the await runs in that same frame.
        Assert.Null(loaded);

        _driver.Step();

        Assert.NotNull(loaded);
        Assert.Equal("Menu", loaded!.GetRootObject(0).Name);
        Assert.Equal(2, resumedFrame);
        Assert.Same(_runtime.Context, resumedOn);
        Assert.Equal(Environment.CurrentManagedThreadId, resumedThread);
    }

    [Fact]
    public void Unload_DestroysEveryObjectOfTheScene_RunsHooks_DisposesServices_LeavesOthers()
    {
        var events = new List<string>();
        // One name loaded twice gives two separate scenes with rising handles, so the second copy
        // can show what the unload leaves alone.
        Task<Scene> first = _runtime.Scenes.LoadSceneAsync("Arena");
        Task<Scene> second = _runtime.Scenes.LoadSceneAsync("Arena");
        var kept = new SceneObject("kept", _runtime.Scenes.PersistentScene);
        _driver.Step();
        Scene scene = Completed(first);
        Assert.NotSame(scene, Completed(second));
        Assert.True(scene.Handle < Completed(second).Handle);
        scene.SetService(new FakeWorld(events));
        // Made active so that the unload has to hand the active role back to the persistent scene.
        _runtime.Scenes.SetActiveScene(scene);
        SceneObject root = scene.GetRootObject(0);
        SceneObject hidden = root.FindChild("Child/Hidden")!;
        _runtime.Scenes.SceneUnloading += s => events.Add("unloading:" + s.RootCount);
        _runtime.Scenes.SceneUnloaded += s => events.Add("unloaded:" + s.RootCount);
        // Drops the entries of both loads, so the unload's hooks come first. Children are disabled
        // and destroyed before their parents, and Hidden, which was never enabled, gets a destroy
        // entry only.
        _journal.Clear();

        Task unload = _runtime.Scenes.UnloadSceneAsync(scene);
        Assert.False(unload.IsCompleted);
        _driver.Step();

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.False(scene.IsLoaded);
        Assert.DoesNotContain(scene, _runtime.Scenes.LoadedScenes);
        Assert.True(SceneObject.IsMissing(root));
        Assert.True(SceneObject.IsMissing(hidden));
        // The unloading handlers still see both roots. The service is disposed before the unloaded
        // event, by which time no root is left.
        Assert.Equal(new[] { "unloading:2", "disposed", "unloaded:0" }, events);
        // The unload runs at the start of the frame, before the other copy's updates.
        Assert.Equal(
            new[] { "child:disable", "root:disable", "hidden:destroy", "child:destroy", "root:destroy", "root:update" },
            _journal.Entries.Take(6));
        Assert.Same(_runtime.Scenes.PersistentScene, _runtime.Scenes.ActiveScene);
        Assert.True(Completed(second).IsLoaded);
        Assert.True(kept.IsAlive);
        Assert.Null(scene.GetService<FakeWorld>());

        // Unloading a scene that is already gone completes normally instead of failing.
        Task again = _runtime.Scenes.UnloadSceneAsync(scene);
        _driver.Step();
        Assert.True(again.IsCompletedSuccessfully);
    }

    [Fact]
    public void PersistentScene_CannotBeUnloaded_AndKeepsObjectsAcrossUnloads()
    {
        Task<Scene> load = _runtime.Scenes.LoadSceneAsync("Menu");
        _driver.Step();
        SceneObject menu = Completed(load).GetRootObject(0);
        // Moves the object out of its scene before the unload is queued, so the unload no longer
        // finds it there.
        _runtime.Scenes.KeepAcrossLoads(menu);

        Task unload = _runtime.Scenes.UnloadSceneAsync(Completed(load));
        _driver.Step();

        Assert.True(unload.IsCompletedSuccessfully);
        Assert.True(menu.IsAlive);
        Assert.Same(_runtime.Scenes.PersistentScene, menu.Scene);
        // Refused at once: the task is already faulted, without a step.
        Assert.True(_runtime.Scenes.UnloadSceneAsync(_runtime.Scenes.PersistentScene).IsFaulted);
    }

    /// <summary>
    /// Each row breaks a single rule and gives a piece of the message that must name it. A
    /// reference to a missing object and one to an object without the wanted component are separate
    /// cases, and 1e12 is a valid number that does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"A\" } ", "not valid JSON")]
    [InlineData("[]", "JSON object")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", "unknown component type 'Nope'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Radius\": \"big\" } } ] } ] }", "field 'Radius'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Count\": 1e12 } } ] } ] }", "Count")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Kind\": \"Flying\" } } ] } ] }", "PointKind")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Nope\": 1 } } ] } ] }", "no authored field 'Nope'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Target\": { \"ref\": \"A/Missing\" } } } ] } ] }", "no object at 'A/Missing'")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"ScenePoint\", \"fields\": { \"Other\": { \"ref\": \"B\" } } } ] }, { \"name\": \"B\" } ] }", "no ScenePoint")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"layer\": 40 } ] }", "layer")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"position\": [1, 2] } ] }", "3 numbers")]
    [InlineData("{ \"objects\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "unknown key 'colour'")]
    [InlineData("{ \"objects\": [ { \"active\": true } ] }", "\"name\"")]
    public void MalformedSceneFile_FailsTheLoadClearly_AndLeavesNoScene(string json, string expectedMessagePart)
    {
        _assets.Write("maps/Broken.json", json);
        int scenesBefore = _runtime.Scenes.LoadedScenes.Count;
        _journal.Clear();

        Task<Scene> load = _runtime.Scenes.LoadSceneAsync("Broken");
        _driver.Step();

        Assert.True(load.IsFaulted);
        // A task wraps its failure in an AggregateException, so the real error is the inner one.
        var error = Assert.IsType<InvalidDataException>(load.Exception!.InnerException);
        Assert.Contains(expectedMessagePart, error.Message);
        Assert.Contains("Broken.json", error.Message);
        // A failed load must not leave a half-built scene in the list.
        Assert.Equal(scenesBefore, _runtime.Scenes.LoadedScenes.Count);
        Assert.Empty(_journal.Entries);
    }

    /// <summary>
    /// A scene is known by its bare name alone, so a path is unknown even when it leads to the
    /// existing Arena file.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../maps/Arena")]
    [InlineData("maps/Arena")]
    [InlineData("")]
    public void UnknownSceneName_GivesAFaultedTask_WithoutThrowing(string name)
    {
        Task<Scene> load = _runtime.Scenes.LoadSceneAsync(name);

        // No step is needed: the failure is known at the call, and nothing is queued.
        Assert.True(load.IsFaulted);
        Assert.IsType<FileNotFoundException>(load.Exception!.InnerException);
        Assert.Equal(0, _runtime.Scenes.PendingOperationCount);
    }

    [Fact]
    public void MoveToScene_MovesADetachedTreeIn_AndWakesIt()
    {
        Task<Scene> load = _runtime.Scenes.LoadSceneAsync("Menu");
        _driver.Step();
        var detached = new SceneObject("detached");
        var recorder = detached.AddComponent<Recorder>();
        // An object outside any scene has not woken yet, so the journal and tag can still be set
        // before its hooks run.
        recorder.Journal = _journal;
        recorder.Tag = "moved";
        _journal.Clear();

        _runtime.Scenes.MoveObjectToScene(detached, Completed(load));

        Assert.Same(Completed(load), detached.Scene);
        // Both hooks run inside the move itself, without a step.
        Assert.Equal(new[] { "moved:wake", "moved:enable" }, _journal.Entries);
        // Index 1, because a moved object is added after the scene's own root, Menu.
        Assert.Same(detached, Completed(load).GetRootObject(1));
    }

    internal sealed class FakeWorld : IDisposable
    {
        private readonly List<string> _events;

        /// <summary>
        /// Keeps the caller's own list, so a disposal lands in order among the scene events.
        /// </summary>
        public FakeWorld(List<string> events) => _events = events;

        public void Dispose() => _events.Add("disposed");
    }

#pragma warning disable CS0649 // set by the scene-file reader
    internal sealed class ScenePoint : SceneComponent
    {
        public float Radius;
        public int Count;
        public bool Flag;
        public string? Label;
        public PointKind Kind;
        public Vector3 Offset;
        public Quaternion Facing;
        /// <summary>
        /// Starts empty instead of null, so a scene file that leaves the field out still gives a
        /// usable array.
        /// </summary>
        public int[] Ids = Array.Empty<int>();
        public List<float> Weights = new();
        public Transform? Target;
        public ScenePoint? Other;
        public SceneObject? Obj;
        public IMarker? Marker;

        [NotAuthored]
        public bool SawWorldOnWake;

        /// <summary>
        /// True only if the service was attached before waking, which is how the load test proves
        /// that SceneLoading comes ahead of the components' hooks.
        /// </summary>
        protected override void OnWake() => SawWorldOnWake = SceneObject.Scene?.GetService<FakeWorld>() is not null;
    }
#pragma warning restore CS0649
}
