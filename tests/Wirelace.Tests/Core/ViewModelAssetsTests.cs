/*
 * Checks view model assets as they come from JSON: the files shipped with the game, malformed
 * input, and copies. Shipped files are found by listing their folder, and each is loaded, checked
 * against the path conventions and copied. The last test follows a window through its life: copy
 * the asset, bind through a widget, dispatch and write, release the bindings, then destroy the
 * copy.
 */
using Tolvane.Engine;
using Tolvane.Engine.Assets;

namespace Wirelace.Tests.Core;

public sealed class ViewModelAssetsTests
{
    private static readonly Resources Shipped = new(Resources.DefaultRoot);

    /// <summary>
    /// Builds the theory rows from the folder listing, so a newly added JSON file is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string>();
        foreach (string file in Shipped.ListFiles("viewmodels", "*.json"))
        {
            files.Add(file);
        }

        return files;
    }

    [Fact]
    public void TheWindowAssetsShip()
    {
        Assert.Contains("viewmodels/lobby-window.json", Shipped.ListFiles("viewmodels", "*.json"));
        Assert.Contains("viewmodels/game-search-window.json", Shipped.ListFiles("viewmodels", "*.json"));
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void EveryShippedFile_Loads_AndEveryPathStartsWithTheWindowsPrefix(string file)
    {
        var asset = Asset.Load<PersistentViewModel>(Shipped, file);
        string prefix = asset.Name + "/";
        var keys = new List<PropertyKey>();
        asset.Schema.GetProperties(keys);

        Assert.NotEmpty(keys);
        foreach (PropertyKey key in keys)
        {
            // Looks the listed key up again, which shows that the schema and the lookup agree on
            // path and kind.
            PropertyKey lookup = key;
            Assert.NotNull(asset.LookupProperty(ref lookup));
            string path = key.Id.ToString();
            Assert.StartsWith(prefix, path, StringComparison.Ordinal);
            // Paths are compared by exact case, so keeping them all in lower case prevents lookups
            // that miss by case alone.
            Assert.Equal(path.ToLowerInvariant(), path);
            // The equality works both ways: an event outside the event/ folder fails, and so does
            // any other kind inside it.
            Assert.Equal(key.Type == PropertyType.Event, path.StartsWith(prefix + "event/", StringComparison.Ordinal));
        }

        Asset.Destroy(Asset.Copy(asset));
    }

    /// <summary>
    /// Each row holds one fault and a part of the message it must cause. The misspelt "vaule" and
    /// "tabel" are the input under test and must stay. Kind "7" matters because .NET enum parsing
    /// accepts numbers as text. The duplicate row uses two kinds for one path, so a file may not
    /// reuse a path even though lookups also go by kind.
    /// </summary>
    [Theory]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "Number" } ] } }""", "unknown kind")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "7" } ] } }""", "unknown kind")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "String" }, { "path": "w/a", "kind": "Integer" } ] } }""", "declared twice")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "Integer", "value": "3" } ] } }""", "32-bit integer")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "Event", "value": 1 } ] } }""", "has no value")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/a", "kind": "String", "vaule": "x" } ] } }""", "unknown member")]
    [InlineData("""{ "table": { "properties": [ { "path": "", "kind": "String" } ] } }""", "must not be empty")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/l", "kind": "Collection", "schema": 1 } ], "schemas": [ { } ] } }""", "names item prototype 1")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/l", "kind": "Collection" } ] } }""", "needs \"schema\"")]
    [InlineData("""{ "table": { "properties": [ { "path": "w/l", "kind": "Collection", "schema": 0, "items": [ { "properties": [ { "path": "x", "kind": "Float" } ] } ] } ], "schemas": [ { "properties": [ { "path": "x", "kind": "Integer" } ] } ] } }""", "does not declare the properties")]
    [InlineData("""{ "table": { "properties": { "path": "w/a" } } }""", "must be an array")]
    [InlineData("""{ "table": { "properties": [ """, "not a valid")]
    [InlineData("""{ "tabel": {} }""", "not a valid")]
    public void AMalformedFile_FailsWithAClearError(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => Asset.Load<PersistentViewModel>(json, "viewmodels/broken.json"));

        // The message has to name the source as well as the fault, or the author of a broken file
        // could not tell which one to open.
        Assert.Contains("viewmodels/broken.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ACopy_KeepsEveryValueBitForBit()
    {
        // The values are ones that a conversion through text easily damages: the smallest integer,
        // 0.1, 1e-30, NaN, infinity, quotes and non-Latin letters.
        Table table = new TableBuilder()
            .WithRoot(r => r.Boolean("b", true).Integer("i", int.MinValue).Float("f", 0.1f).Float("nan", float.NaN).Float("inf", float.NegativeInfinity)
                .String("s", "ХР \"quoted\"").Event("e").Collection("l", 0, item => item.Float("v", 1e-30f)))
            .AddSchema(s => s.Float("v"))
            .Build();
        // Copies a copy, so the output of the first pass must also be valid input for the second.
        // The results are compared exactly, without the float tolerance.
        PersistentViewModel copy = Asset.Copy(Asset.Copy(new PersistentViewModel(table) { Name = "values" }));

        Assert.True(copy.GetBoolean(new NameId("b"), true)!.Value);
        Assert.Equal(int.MinValue, copy.GetInteger(new NameId("i"), true)!.Value);
        Assert.Equal(0.1f, copy.GetFloat(new NameId("f"), true)!.Value);
        Assert.True(float.IsNaN(copy.GetFloat(new NameId("nan"), true)!.Value));
        Assert.Equal(float.NegativeInfinity, copy.GetFloat(new NameId("inf"), true)!.Value);
        Assert.Equal("ХР \"quoted\"", copy.GetString(new NameId("s"), true)!.Value);
        Assert.NotNull(copy.GetEvent(new NameId("e"), true));
        Assert.Equal(1e-30f, copy.GetCollection(new NameId("l"), true)!.GetItem(0).GetFloat(new NameId("v"), true)!.Value);
    }

    [Fact]
    public void AWindowOnItsCopyOfTheLobbyAsset_BindsThroughItsWidget_AndLeavesNothingBehind()
    {
        var template = Asset.Load<PersistentViewModel>(Shipped, "viewmodels/lobby-window.json");
        PersistentViewModel copy = Asset.Copy(template);
        var widget = new SceneObject("LobbyWindow").AddComponent<ProxyViewModelSetter>();
        widget.PersistentViewModel = copy;
        var lifetime = new DisposableCollection();
        int renames = 0;
        var names = new List<string>();

        // Both bindings go into one lifetime, so a single Release ends them.
        widget.GetEvent(new NameId("lobby-window/event/rename"), true)!.Subscribe(() => renames++).DisposeWith(lifetime);
        lifetime.Retain(widget.GetString(new NameId("lobby-window/player-name"), true), names.Add);
        // The path exists but as an event. With the required flag set, asking for it as a string
        // throws and does not return null.
        Assert.Throws<BindingNotFoundException>(() => widget.GetString(new NameId("lobby-window/event/rename"), true));

        copy.GetEvent(new NameId("lobby-window/event/rename"), true)!.Dispatch();
        using (copy.Lock())
        {
            // The two writes share one lock, so the handler runs once, with the final value. The
            // names list holds just "Bob", which also shows that subscribing did not deliver the
            // starting value.
            copy.GetString(new NameId("lobby-window/player-name"), true)!.Value = "Ann";
            copy.GetString(new NameId("lobby-window/player-name"), true)!.Value = "Bob";
        }

        Assert.Equal(1, renames);
        Assert.Equal(new[] { "Bob" }, names);
        // The template keeps its own text, since the writes went to the copy's table.
        Assert.Equal("Player", template.GetString(new NameId("lobby-window/player-name"), true)!.Value);

        using var log = new LogCapture();
        // Bindings must be released before the asset is destroyed. In the other order the
        // remaining subscriptions would be logged as leaked and the empty log check would fail.
        lifetime.Release();
        Asset.Destroy(copy);
        Assert.Empty(log.Messages);
        // The widget still refers to the destroyed copy, and an optional lookup through it gives
        // null.
        Assert.Null(widget.GetString(new NameId("lobby-window/player-name"), false));
    }
}
