/*
 * Tests how components receive data from scene JSON, how clones keep their own copy of it, and how
 * calls wired by method name run. The reading and cloning tests pass the same Json to
 * Template.Read, with the component types the constructor registered; the wiring tests build their
 * scene objects by hand. xUnit creates a new instance of the class for each test, so every test
 * has its own runtime. The nested Target records the calls it gets, and Holder carries one
 * authored object and an array of authored structs to inspect.
 */
using Tolvane.Engine.UI;
using Tolvane.Engine.Wiring;

// Fields below are set by scene files and clones, through reflection.
#pragma warning disable CS0649

namespace Tolvane.Engine.Tests.Wiring;

public sealed class AuthoredDataTests
{
    /// <summary>
    /// BadAuthoredData_FailsTheReadNamingThePlace edits this text by exact match, so its spelling
    /// and spacing must agree with the InlineData fragments; otherwise Replace changes nothing and
    /// the read has no error to throw.
    /// </summary>
    private const string Json = """
        { "objects": [ { "name": "Panel", "components": [
            { "type": "Target" },
            { "type": "Holder", "fields": {
                "Reference": { "Target": { "ref": "Panel" }, "Name": "score", "Kind": "High" },
                "Pairs": [ { "Target": { "ref": "Panel/Child" }, "Weight": 2.5 } ] } } ],
          "children": [ { "name": "Child", "components": [ { "type": "Target" } ] } ] } ] }
        """;

    private readonly EngineRuntime _runtime = new();

    public AuthoredDataTests()
    {
        _runtime.Components.Register<Target>();
        _runtime.Components.Register<Holder>();
    }

    /// <summary>
    /// The scene text authors High, not the default Low, so a Kind that was never set would fail
    /// the test.
    /// </summary>
    private enum Level
    {
        Low,
        High,
    }

    [Fact]
    public void ASceneFile_AuthorsDataByMember_WithReferencesIntoTheFile()
    {
        Template template = Template.Read("Panel", Json, _runtime.Components, "panel.json");
        Holder holder = template.Root.GetComponent<Holder>()!;

        // The file names an object, "Panel", but the field ends up holding the Target component on
        // that object, the very instance and not a copy.
        Assert.Same(template.Root.GetComponent<Target>(), holder.Reference!.Target);
        Assert.Equal(("score", Level.High), (holder.Reference.Name, holder.Reference.Kind));
        Assert.Same(template.Root.FindChild("Child")!.GetComponent<Target>(), holder.Pairs[0].Target);
        Assert.Equal(2.5f, holder.Pairs[0].Weight);
    }

    /// <summary>
    /// Each row spoils one fragment: an unknown member, text for a number, a number for an object.
    /// The third moves the old object under "Unused" to keep the JSON well formed, and expects the
    /// complaint about Reference although Holder has no Unused field either.
    /// </summary>
    [Theory]
    [InlineData("\"Name\": \"score\"", "\"Nope\": \"score\"", "has no authored member 'Nope'")]
    [InlineData("\"Weight\": 2.5", "\"Weight\": \"heavy\"", "expected a number")]
    [InlineData("\"Reference\": {", "\"Reference\": 3, \"Unused\": {", "expected an object of Reference members")]
    public void BadAuthoredData_FailsTheReadNamingThePlace(string from, string to, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => Template.Read("Panel", Json.Replace(from, to, StringComparison.Ordinal), _runtime.Components, "panel.json"));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("panel.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AClone_GetsItsOwnCopies_PointingIntoTheClone_AndFreshRunTimeState()
    {
        Template template = Template.Read("Panel", Json, _runtime.Components, "panel.json");
        Holder original = template.Root.GetComponent<Holder>()!;
        // Dirties the run-time state before cloning, so that a clone that copied it would show
        // Touched as true below.
        original.Reference!.Touched = true;
        Scene scene = _runtime.Scenes.CreateScene("clones");

        SceneObject clone = SceneObject.Instantiate(template, scene);
        Holder copy = clone.GetComponent<Holder>()!;

        Assert.NotSame(original.Reference, copy.Reference);
        Assert.Same(clone.GetComponent<Target>(), copy.Reference!.Target);
        Assert.Same(clone.FindChild("Child")!.GetComponent<Target>(), copy.Pairs[0].Target);
        Assert.Equal("score", copy.Reference.Name);
        Assert.False(copy.Reference.Touched);
        // Pointing the clone's references at the clone must leave the template's own reference
        // where it was.
        Assert.Same(template.Root.GetComponent<Target>(), original.Reference.Target);
    }

    [Fact]
    public void AWiredCall_FindsItsMethodOnce_PassesFixedOrNoticeValues_AndWarnsOnceForAMissingOne()
    {
        Scene scene = _runtime.Scenes.CreateScene("calls");
        Target target = new SceneObject("Target", scene).AddComponent<Target>();
        // One call of each kind: the event's value, a fixed 100, no argument, and a name Target
        // has no method for.
        var values = new WiredEvent<int>(
            new WiredCall(target, nameof(Target.Add), WiredArgument.Passed),
            new WiredCall(target, nameof(Target.Add), WiredArgument.Integer).With(100),
            new WiredCall(target, nameof(Target.Ping)),
            new WiredCall(target, "Missing"));
        using var log = new LogCapture();

        values.Invoke(3);
        values.Invoke(4);

        // Invoke(3) adds 3 then 100 and Invoke(4) adds 4 then 100, so the calls run in the order
        // they were given.
        Assert.Equal(new[] { 3, 100, 4, 100 }, target.Added);
        Assert.Equal(2, target.Pings);
        Assert.Equal(1, log.Count(LogType.Warning));
        Assert.Contains("with a public method Missing()", log.Messages.Single(m => m.Type == LogType.Warning).Message, StringComparison.Ordinal);

        // The C# object outlives its scene object, so its list can still be read: a call to a
        // destroyed target must neither throw nor add a fifth value.
        SceneObject.DestroyImmediate(target.SceneObject);
        values.Invoke(5);
        Assert.Equal(4, target.Added.Count);
    }

    [Fact]
    public void EventWiring_FollowsEnableAndDisable()
    {
        Scene scene = _runtime.Scenes.CreateScene("wiring");
        var node = new SceneObject("Button", scene);
        UIButton button = node.AddComponent<UIButton>();
        Target target = node.AddComponent<Target>();
        EventWiring wiring = node.AddComponent<EventWiring>();
        wiring.Configure(button, nameof(UIButton.Clicked), new WiredCall(target, nameof(Target.Ping)));
        // Switching off and on after Configure must leave exactly one subscription, as the single
        // click that follows may ping only once.
        wiring.Enabled = false;
        wiring.Enabled = true;

        button.Clicked.Invoke();
        wiring.Enabled = false;
        button.Clicked.Invoke();

        Assert.Equal(1, target.Pings);
        // Zero listeners shows that disabling unsubscribes, and does not merely ignore the click.
        Assert.Equal(0, button.Clicked.ListenerCount);
    }

    private sealed class Target : SceneComponent
    {
        public List<int> Added { get; } = new();

        public int Pings { get; private set; }

        public void Add(int value) => Added.Add(value);

        public void Ping() => Pings++;
    }

    private sealed class Holder : SceneComponent
    {
        /// <summary>
        /// Starts null, so a value after the read proves that the reader created the object.
        /// </summary>
        public Reference? Reference;

        public Pair[] Pairs = Array.Empty<Pair>();
    }

    /// <summary>
    /// A class, so a shallow copy would share one instance between original and clone; the clone
    /// test checks for that with NotSame.
    /// </summary>
    [AuthoredData]
    private sealed class Reference
    {
        public Target? Target;
        public string? Name;
        public Level Kind;

        // Run-time state: a clone starts it fresh.
        [NotAuthored]
        public bool Touched;
    }

    /// <summary>
    /// A struct in an array: a member set through reflection changes a boxed copy, which has to be
    /// stored back into the element.
    /// </summary>
    [AuthoredData]
    private struct Pair
    {
        public Target? Target;
        public float Weight;
    }
}
