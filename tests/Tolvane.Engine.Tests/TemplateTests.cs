/*
 * Checks that instantiating a template gives an independent object tree whose life-cycle calls run
 * at the expected time. A test builds a detached tree through Template.Root, or reads one from
 * JSON, then clones it with SceneObject.Instantiate or by registered name through the runtime. The
 * clone is then compared with its source for copied values, redirected references and fresh
 * runtime state, using the shared probe components and the journal.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class TemplateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so scenes and registered templates
    /// don't carry over; the root count in CloneOfClone_KeepsIndependentState relies on that.
    /// </summary>
    private readonly EngineRuntime _runtime = new(new EngineOptions { AssetsPath = System.IO.Path.GetTempPath() });

    private Scene Scene => _runtime.Scenes.PersistentScene;

    [Fact]
    public void Instantiate_ClonesTreeDeeply_CopyingAuthoredFields_AndStartingRuntimeFieldsFresh()
    {
        var outside = new SceneObject("outside", Scene);
        var template = new Template("Types/Probe");
        SceneObject root = template.Root;
        root.Layer = 10;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var anchor = new SceneObject("Anchor", root.Transform) { Layer = 3 };
        anchor.SetActive(false);
        anchor.Transform.LocalScale = new Vector3(2, 2, 2);
        // Added before the probe, so it must be component 0 on the clone too.
        var marker = root.AddComponent<MarkerA>();
        marker.Value = 5;
        var probe = root.AddComponent<CloneProbe>();
        probe.Authored = 42;
        probe.Offset = new Vector3(4, 5, 6);
        probe.Numbers = new[] { 1, 2 };
        probe.Names = new List<string> { "x" };
        probe.Anchor = anchor.Transform;
        probe.Outside = outside;
        probe.Sibling = marker;
        probe.Label = "label";
        probe.SkippedPublic = 9;
        probe.SetSecret(1.5f);
        // Raises the template's RuntimeCounter to 1, so the 0 expected on the clone shows that it
        // was not copied.
        probe.Bump();
        probe.Enabled = false;

        SceneObject clone = SceneObject.Instantiate(template, Scene);
        var cloned = clone.GetComponent<CloneProbe>()!;

        Assert.NotSame(probe, cloned);
        // The clone takes the last segment of the template name: "Types/Probe" gives "Probe".
        Assert.Equal("Probe", clone.Name);
        Assert.Equal(10, clone.Layer);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        SceneObject clonedAnchor = clone.FindChild("Anchor")!;
        Assert.NotSame(anchor, clonedAnchor);
        Assert.False(clonedAnchor.ActiveSelf);
        Assert.Equal(3, clonedAnchor.Layer);
        Assert.Equal(new Vector3(2, 2, 2), clonedAnchor.Transform.LocalScale);
        Assert.IsType<MarkerA>(clone.GetComponentAt(0));
        Assert.Equal(5, clone.GetComponent<MarkerA>()!.Value);

        Assert.Equal(42, cloned.Authored);
        Assert.Equal(new Vector3(4, 5, 6), cloned.Offset);
        Assert.Equal("label", cloned.Label);
        Assert.Equal(1.5f, cloned.Secret);
        Assert.False(cloned.Enabled);
        Assert.Equal(new[] { 1, 2 }, cloned.Numbers);
        // Equal contents in a different array: writing to a clone's collection must not reach the
        // template.
        Assert.NotSame(probe.Numbers, cloned.Numbers);
        Assert.Equal(new[] { "x" }, cloned.Names);
        Assert.NotSame(probe.Names, cloned.Names);
        // References to objects inside the tree are redirected to the clone's own counterparts,
        // while the one to the outside object stays as it was.
        Assert.Same(clonedAnchor.Transform, cloned.Anchor);
        Assert.Same(clone.GetComponent<MarkerA>(), cloned.Sibling);
        Assert.Same(outside, cloned.Outside);

        Assert.Equal(0, cloned.RuntimeCounter);
        Assert.Equal(0, cloned.SkippedPublic);
        // The clone woke once although its probe is disabled; building the template woke nothing,
        // so its own count is still 0.
        Assert.Equal(1, cloned.WokenCount);
        Assert.Equal(0, probe.WokenCount);
    }

    [Fact]
    public void Instantiate_WakesEveryComponentBeforeAnyEnable_AndEnablesOnlyActiveOnes_BeforeReturning()
    {
        var journal = new Journal();
        var template = new Template("Types/Two");
        var root = template.Root.AddComponent<Recorder>();
        root.Journal = journal;
        root.Tag = "root";
        var childObject = new SceneObject("child", template.Root.Transform);
        var child = childObject.AddComponent<Recorder>();
        child.Journal = journal;
        child.Tag = "child";
        var hiddenObject = new SceneObject("hidden", template.Root.Transform);
        // Inactive objects still wake when cloned but aren't enabled, hence no hidden:enable entry
        // below.
        hiddenObject.SetActive(false);
        var hidden = hiddenObject.AddComponent<Recorder>();
        hidden.Journal = journal;
        hidden.Tag = "hidden";

        SceneObject.Instantiate(template, Scene);

        Assert.Equal(new[] { "root:wake", "child:wake", "hidden:wake", "root:enable", "child:enable" }, journal.Entries);
    }

    [Fact]
    public void Instantiate_AtPositionAndRotation_UnderParent_PlacesInWorldSpace()
    {
        var parent = new SceneObject("parent", Scene);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Orientation.Euler(0, 90, 0);
        var template = new Template("Types/Thing");
        Quaternion rotation = Orientation.Euler(0, 45, 0);

        // Were the position and rotation taken as local, the parent's yaw of 90 and offset of 10
        // would put the clone at (13, 2, -1) with a yaw of 135.
        SceneObject clone = SceneObject.Instantiate(template, new Vector3(1, 2, 3), rotation, parent.Transform);

        Assert.Same(parent, clone.Parent);
        Approx.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Approx.SameRotation(rotation, clone.Transform.Rotation);
    }

    [Fact]
    public void Instantiate_ByRegisteredName_GoesToTheActiveScene()
    {
        var template = new Template("Types/Crown");
        template.Root.AddComponent<MarkerA>().Value = 7;
        _runtime.Templates.Register(template);
        Scene other = _runtime.Scenes.CreateScene("Other");
        _runtime.Scenes.SetActiveScene(other);

        SceneObject clone = _runtime.Instantiate("Types/Crown");

        Assert.Same(other, clone.Scene);
        Assert.Equal(7, clone.GetComponent<MarkerA>()!.Value);
        // A name can be registered once, and an unknown name throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => _runtime.Templates.Register(new Template("Types/Crown")));
        Assert.Throws<KeyNotFoundException>(() => _runtime.Instantiate("Types/Missing"));
    }

    [Fact]
    public void CloneOfClone_KeepsIndependentState()
    {
        var template = new Template("Types/Probe");
        var probe = template.Root.AddComponent<CloneProbe>();
        probe.Numbers = new[] { 1 };
        SceneObject first = SceneObject.Instantiate(template, Scene);
        // Changes the first clone's array in place; the template must still read 1, and the second
        // clone, copied from the first, must read 99.
        first.GetComponent<CloneProbe>()!.Numbers[0] = 99;

        SceneObject second = SceneObject.Instantiate(first, Scene);

        Assert.Equal(1, probe.Numbers[0]);
        Assert.Equal(99, second.GetComponent<CloneProbe>()!.Numbers[0]);
        // The two clones are the scene's roots; the template's own root isn't counted because it
        // belongs to no scene.
        Assert.Equal(2, Scene.RootCount);
    }

    [Fact]
    public void Read_BuildsATemplateFromData_ThatClonesLikeOneBuiltByCode()
    {
        _runtime.Components.Register<MarkerA>();
        const string Json = """
            { "objects": [ { "name": "Crown", "layer": 2, "components": [ { "type": "MarkerA", "fields": { "Value": 4 } } ],
                             "children": [ { "name": "Gem", "position": [0, 1, 0] } ] } ] }
            """;

        Template template = Template.Read("Types/Crown", Json, _runtime.Components, "crown.json");
        SceneObject clone = SceneObject.Instantiate(template, Scene);

        Assert.Null(template.Root.Scene);
        Assert.Equal(2, clone.Layer);
        Assert.Equal(4, clone.GetComponent<MarkerA>()!.Value);
        Assert.Equal(new Vector3(0, 1, 0), clone.FindChild("Gem")!.Transform.LocalPosition);
        // A template has a single root, so two top-level objects are rejected, and the error
        // carries the source name given as the last argument.
        var error = Assert.Throws<InvalidDataException>(() => Template.Read("Types/Two", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }""", _runtime.Components, "two.json"));
        Assert.Contains("two.json", error.Message);
    }

    [Fact]
    public void TemplateRoot_MustBeDetached()
    {
        var live = new SceneObject("live", Scene);
        Assert.Throws<ArgumentException>(() => new Template("Types/Live", live));
    }
}
