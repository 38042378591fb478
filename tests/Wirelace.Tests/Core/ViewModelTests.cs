/*
 * Checks the holders through which a window reaches its table: the persistent asset, the proxies
 * that forward to one, and the scene component that owns a table itself. Each test makes copies or
 * instances from a template and shows that they are bound separately and leave the template alone.
 * Destroying a holder clears its table, which logs the subscriptions still open and makes proxies
 * to it answer null.
 */
using Tolvane.Engine;
using Tolvane.Engine.Assets;

namespace Wirelace.Tests.Core;

public sealed class ViewModelTests
{
    /// <summary>
    /// The row's score is 1.5 while the item prototype states no value, so reading 1.5 from a copy
    /// shows that the item's own data was carried over.
    /// </summary>
    private const string Json = """
        {
          "name": "test-window",
          "table": {
            "properties": [
              { "path": "test-window/title", "kind": "String", "value": "Hello" },
              { "path": "test-window/event/ok", "kind": "Event" },
              { "path": "test-window/rows", "kind": "Collection", "schema": 0,
                "items": [ { "properties": [ { "path": "row/score", "kind": "Float", "value": 1.5 } ] } ] }
            ],
            "schemas": [ { "properties": [ { "path": "row/score", "kind": "Float" } ] } ]
          }
        }
        """;

    private static readonly NameId Title = new("test-window/title");
    private static readonly NameId Rows = new("test-window/rows");
    private static readonly NameId Score = new("row/score");

    [Fact]
    public void EveryWindowCopy_IsBoundOnItsOwn_AndTornDownWhenDestroyed()
    {
        var template = Asset.Load<PersistentViewModel>(Json, "viewmodels/test-window.json");
        PersistentViewModel first = Asset.Copy(template);
        // Made from the first copy before any write, so it starts with "Hello" and later writes to
        // either copy stay apart.
        PersistentViewModel second = Asset.Copy(first);
        var counter = new Counter();
        first.GetString(Title, true)!.Subscribe(counter);

        first.GetString(Title, true)!.Value = "First";
        second.GetString(Title, true)!.Value = "Second";

        // One notice, because the write to the second copy goes through that copy's own
        // dispatchers.
        Assert.Equal(1, counter.Count);
        Assert.Equal("Hello", template.GetString(Title, true)!.Value);
        Assert.Equal("Second", second.GetString(Title, true)!.Value);
        Assert.Equal("test-window", second.Name);
        Assert.Same(first, first.Table.Owner);
        Assert.Equal(1.5f, second.GetCollection(Rows, true)!.GetItem(0).GetFloat(Score, true)!.Value);

        // the copy was taken after the write: it starts from the first copy's current values
        Assert.Equal("First", Asset.Copy(first).GetString(Title, true)!.Value);

        // Capturing starts just before the destruction, so the log holds only what tearing down
        // the first copy reports.
        using var log = new LogCapture();
        Asset.Destroy(first);
        Assert.True(SceneObject.IsMissing(first));
        // The warning names the owner, already marked as destroyed, and the subscriber by its text
        // form, which is what a maintainer needs to find the missing release.
        Assert.Equal(new[] { "Subscription at 'test-window (destroyed)' is leaked with '" + counter + "'" }, log.Warnings);
        // A destroyed asset no longer has a usable table to copy, so the call throws.
        Assert.Throws<InvalidOperationException>(() => Asset.Copy(first));
    }

    [Fact]
    public void Proxies_ForwardToALiveAsset_AndAnswerNullWithout()
    {
        var scene = new SceneObject("widget");
        var setter = scene.AddComponent<ProxyViewModelSetter>();
        var proxy = scene.AddComponent<ProxyViewModel>();
        var key = new PropertyKey(Title, PropertyType.String);

        // Without an asset both proxies answer null to everything, including Lock, so callers must
        // accept a null lock. A using statement does.
        Assert.Null(setter.Schema);
        Assert.Null(setter.LookupProperty(ref key));
        Assert.Null(setter.Lock());
        Assert.Null(proxy.Schema);
        Assert.Null(proxy.LookupProperty(ref key));
        Assert.Null(proxy.Lock());

        PersistentViewModel copy = Asset.Copy(Asset.Load<PersistentViewModel>(Json, "test-window.json"));
        setter.PersistentViewModel = copy;
        proxy.SetAsset(copy);
        // The proxy hands out the asset's own property object, not a wrapper, so subscriptions
        // made through either are the same.
        Assert.Same(copy.LookupProperty(ref key), setter.LookupProperty(ref key));
        Assert.Same(copy.Schema, proxy.Schema);
        using (IDisposable? unlock = setter.Lock())
        {
            Assert.NotNull(unlock);
            // Both proxies lead to the same table, and a lock cannot be taken again while it is
            // held, even by way of another holder.
            Assert.Throws<InvalidOperationException>(() => proxy.Lock());
        }

        Asset.Destroy(copy);
        // Neither proxy was reset. They notice that the asset they refer to is gone and go back to
        // answering null.
        Assert.Null(setter.LookupProperty(ref key));
        Assert.Null(proxy.Schema);
    }

    [Fact]
    public void AViewModelComponent_BindsOnWake_EachCloneOnItsOwnTable_ClearedOnDestroy()
    {
        var runtime = new EngineRuntime(new EngineOptions { AssetsPath = Resources.DefaultRoot });
        Scene scene = runtime.Scenes.CreateScene("view-models");
        var templateObject = new SceneObject("panel");
        var component = templateObject.AddComponent<ViewModel>();
        // The table is only built here. The template's component never wakes, so it stays without
        // an owner, as checked below.
        component.SetTable(new TableBuilder().WithRoot(r => r.Integer("panel/count", 3)).Build());
        var template = new Template("panel", templateObject);
        NameId count = new("panel/count");

        ViewModel first = SceneObject.Instantiate(template, scene).GetComponent<ViewModel>()!;
        ViewModel second = SceneObject.Instantiate(template, scene).GetComponent<ViewModel>()!;
        var counter = new Counter();
        first.GetInteger(count, true)!.Subscribe(counter);
        // Writes 4 to the first instance only. The second still reads 3, so the instances do not
        // share the template's table.
        first.GetInteger(count, true)!.Value = 4;

        Assert.Equal(1, counter.Count);
        Assert.Equal(3, second.GetInteger(count, true)!.Value);
        Assert.Null(component.Table.Owner);
        Assert.Same(first, first.Table.Owner);

        using var log = new LogCapture();
        // Destroys at once and not at a later point in the frame, so the warning is already logged
        // when the next line reads it.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Single(log.Warnings);
        Assert.StartsWith("Subscription at 'panel", log.Warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AViewModelComponent_CanBeAuthoredInSceneData()
    {
        var runtime = new EngineRuntime(new EngineOptions { AssetsPath = Resources.DefaultRoot });
        // The scene data refers to the component by its type name, so the type has to be
        // registered before the template is read.
        runtime.Components.Register<ViewModel>();
        Scene scene = runtime.Scenes.CreateScene("authored");
        const string Data = """
            { "objects": [ { "name": "Panel", "components": [ { "type": "ViewModel", "fields": { "_table":
                { "properties": [ { "path": "panel/title", "kind": "String", "value": "Hi" } ] } } } ] } ] }
            """;

        Template template = Template.Read("Panel", Data, runtime.Components, "panel.json");
        ViewModel viewModel = SceneObject.Instantiate(template, scene).GetComponent<ViewModel>()!;

        Assert.Equal("Hi", viewModel.GetString(new NameId("panel/title"), true)!.Value);
        // Subscribing works only on a bound table, so this shows that instantiating the template
        // also bound the component.
        Assert.NotNull(viewModel.GetString(new NameId("panel/title"), true)!.Subscribe(() => { }));
        // Turns the kind into the unknown "Strong". The error comes from reading the template,
        // before any instance exists.
        Assert.Throws<InvalidDataException>(() => Template.Read("Bad", Data.Replace("String", "Strong", StringComparison.Ordinal), runtime.Components, "bad.json"));
    }
}
