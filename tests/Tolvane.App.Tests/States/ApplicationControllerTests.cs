/*
 * Pins down the order in which `ApplicationController` drives its states and `UpdateEntrance`
 * drives its services. In the first half, `ScriptState` objects record each call and run optional
 * hooks that name a successor or throw; sharing one list between states shows how their calls
 * interleave. In the second half, `Recording` services do the same for frames, pauses and quitting
 * sent through an `EngineRuntime`. The expected lists are exact, so an extra, missing or reordered
 * call fails the test.
 */
using Tolvane.App.States;
using Tolvane.App.Tests.Native;
using Tolvane.Client.UI;
using Tolvane.Engine;

namespace Tolvane.App.Tests.States;

public class ApplicationControllerTests
{
    [Fact]
    public void Construction_LogsTheFirstStateAsBothEnds_AndInitialisesItOnce()
    {
        using var log = new LogCapture();
        var first = new ScriptState("First");

        var controller = new ApplicationController(first);

        Assert.Same(first, controller.CurrentState);
        Assert.Equal(["init First"], first.Calls);
        // The log names types, not instances, and the first state stands on both sides because
        // nothing precedes it.
        Assert.Equal(["[ApplicationController] From ScriptState to ScriptState"], ControllerLines(log));
    }

    [Fact]
    public void Update_SwitchesAfterTheStatesUpdate_DisposingTheOldOneFirst()
    {
        var calls = new List<string>();
        var second = new ScriptState("Second", calls);
        // Both states write to the same list, so it shows that the old state is disposed before
        // the new one is initialised.
        var first = new ScriptState("First", calls) { OnUpdate = self => self.Next = second };
        var controller = new ApplicationController(first);

        controller.Update(0.1f);

        Assert.Same(second, controller.CurrentState);
        Assert.Equal(["init First", "update First", "dispose First", "init Second"], calls);
    }

    [Fact]
    public void Successor_NamedDuringInitialise_TakesEffectAfterTheNewStatesFirstUpdate()
    {
        var calls = new List<string>();
        var third = new ScriptState("Third", calls);
        // The successor is already named when `Second` finishes initialising, but the controller
        // does not chain on at once. `Second` stays current through a late update and gets one
        // full `Update` before `Third` takes over.
        var second = new ScriptState("Second", calls) { OnInitialize = self => self.Next = third };
        var first = new ScriptState("First", calls) { OnUpdate = self => self.Next = second };
        var controller = new ApplicationController(first);

        controller.Update(0.1f);
        Assert.Same(second, controller.CurrentState);
        controller.LateUpdate(0.1f);
        Assert.Same(second, controller.CurrentState);
        controller.Update(0.1f);

        Assert.Same(third, controller.CurrentState);
        Assert.Equal(["init First", "update First", "dispose First", "init Second", "late Second", "update Second", "dispose Second", "init Third"], calls);
    }

    [Fact]
    public void NextState_ThatNamesItself_OrNamedInLateUpdate_DoesNotSwitchUntilAnUpdate()
    {
        var other = new ScriptState("Other");
        var first = new ScriptState("First");
        // Naming itself must count as no change; otherwise the state would be disposed and
        // initialised again on each frame.
        first.OnUpdate = self => self.Next = self;
        var controller = new ApplicationController(first);

        controller.Update(0.1f);
        Assert.Same(first, controller.CurrentState);
        Assert.DoesNotContain("dispose First", first.Calls);

        first.OnUpdate = null;
        // `LateUpdate` only records the wish. The switch waits for the next `Update`, which still
        // runs on `First` before the controller reads `NextState`.
        first.OnLateUpdate = self => self.Next = other;
        controller.LateUpdate(0.1f);
        Assert.Same(first, controller.CurrentState);
        controller.Update(0.1f);
        Assert.Same(other, controller.CurrentState);
    }

    [Fact]
    public void Quit_DisposesTheCurrentStateOnce_AndPausesNeverReachIt()
    {
        var first = new ScriptState("First");
        var controller = new ApplicationController(first);

        controller.OnPause(true);
        controller.OnPause(false);
        controller.OnQuit();

        // The exact list proves that pausing and resuming caused no calls at all and that quitting
        // disposed the state once.
        Assert.Equal(["init First", "dispose First"], first.Calls);
    }

    [Fact]
    public void Initialise_ThatThrows_LeavesTheNewStateCurrent_AndItsUpdateRunsNextFrame()
    {
        var broken = new ScriptState("Broken") { OnInitialize = _ => throw new InvalidOperationException("broken") };
        var first = new ScriptState("First") { OnUpdate = self => self.Next = broken };
        var controller = new ApplicationController(first);

        // The exception reaches the caller of `Update`, but the new state is already current by
        // then, so the controller must assign it before calling `Initialize`.
        Assert.Throws<InvalidOperationException>(() => controller.Update(0.1f));
        Assert.Same(broken, controller.CurrentState);
        // The half-initialised state is updated like any other. It names no successor, so this
        // call does not switch or throw.
        controller.Update(0.1f);
        Assert.Contains("update Broken", broken.Calls);
    }

    /// <summary>
    /// Keeps only the controller's own messages, so other captured log lines cannot disturb the
    /// comparison.
    /// </summary>
    private static List<string> ControllerLines(LogCapture log) =>
        [.. log.Lines.Where(line => line.Message.StartsWith("[ApplicationController]", StringComparison.Ordinal)).Select(line => line.Message)];

    /// <summary>A state whose hooks the test scripts; every call is recorded.</summary>
    private sealed class ScriptState(string name, List<string>? calls = null) : IControllerState
    {
        /// <summary>
        /// A state without a list gets its own; passing one list to several states merges their
        /// calls into a single timeline.
        /// </summary>
        public List<string> Calls { get; } = calls ?? [];

        public IControllerState? Next { get; set; }

        /// <summary>
        /// Nothing resets `Next`, so a named successor stays visible until a hook replaces it.
        /// </summary>
        public IControllerState? NextState => Next;

        public Action<ScriptState>? OnInitialize { get; set; }

        public Action<ScriptState>? OnUpdate { get; set; }

        public Action<ScriptState>? OnLateUpdate { get; set; }

        public void Initialize()
        {
            // Recorded before the hook runs, so the call is listed even when the hook throws.
            Calls.Add("init " + name);
            OnInitialize?.Invoke(this);
        }

        public void Update(float deltaTime)
        {
            Calls.Add("update " + name);
            OnUpdate?.Invoke(this);
        }

        public void LateUpdate(float deltaTime)
        {
            Calls.Add("late " + name);
            OnLateUpdate?.Invoke(this);
        }

        public void Dispose() => Calls.Add("dispose " + name);
    }
}

public class UpdateEntranceTests
{
    [Fact]
    public void Frames_CallTheServicesInRegistrationOrder_AndOneAddedDuringTheWalkInTheSameWalk()
    {
        var runtime = new EngineRuntime();
        var calls = new List<string>();
        var late = new Recording("late-added", calls);
        var first = new Recording("first", calls);
        UpdateEntrance entrance = UpdateEntrance.Create(runtime, first, new Recording("second", calls));
        // Assigned after `Create` because the hook needs the finished `entrance`. The `Contains`
        // check keeps a repeated update from adding the service twice.
        first.OnUpdate = () =>
        {
            if (!entrance.Updatables.Contains(late))
            {
                entrance.Add(late);
            }
        };

        // `first` adds `late-added` in the middle of the update walk, and it must still be updated
        // in that walk. The walk therefore has to tolerate a growing list, which a plain `foreach`
        // over a `List` does not.
        runtime.RunFrame(0.25f);
        runtime.SetPaused(true);
        runtime.Quit();

        Assert.Equal(UpdateEntrance.ObjectName, entrance.SceneObject.Name);
        // Living in the persistent scene ties the object to the runtime and not to a scene that
        // may be replaced.
        Assert.Same(runtime.Scenes.PersistentScene, entrance.SceneObject.Scene);
        Assert.Equal(
            [
                "first update 0.25", "second update 0.25", "late-added update 0.25",
                "first late", "second late", "late-added late",
                "first pause True", "second pause True", "late-added pause True",
                "first quit", "second quit", "late-added quit",
            ],
            calls);
    }

    [Fact]
    public void Frames_WithNoServices_DoNothing()
    {
        var runtime = new EngineRuntime();
        UpdateEntrance entrance = UpdateEntrance.Create(runtime);

        // Covers the empty list: frame, pause and quit must pass without throwing.
        runtime.RunFrame(0.1f);
        runtime.SetPaused(true);
        runtime.Quit();

        Assert.Empty(entrance.Updatables);
    }

    private sealed class Recording(string name, List<string> calls) : IUpdatable
    {
        public Action? OnUpdate { get; set; }

        public void Update(float deltaTime)
        {
            // The invariant culture keeps the text at `0.25`; a culture with a decimal comma would
            // give `0,25` and break the comparison.
            calls.Add(name + " update " + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            OnUpdate?.Invoke();
        }

        public void LateUpdate(float deltaTime) => calls.Add(name + " late");

        public void OnQuit() => calls.Add(name + " quit");

        public void OnPause(bool paused) => calls.Add(name + " pause " + paused);
    }
}
