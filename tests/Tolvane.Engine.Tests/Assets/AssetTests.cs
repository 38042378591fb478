/*
 * Checks the life of an asset read from JSON: loading, copying, destroying and failing on bad
 * input. The nested Notes type logs each callback in Calls, so the tests can compare the exact
 * order in which they ran.
 */
using System.Text.Json.Serialization;
using Tolvane.Engine.Assets;

namespace Tolvane.Engine.Tests.Assets;

public sealed class AssetTests
{
    [Fact]
    public void LoadAndCopy_RunTheCallbacks_ThenEnable_AndTheCopySharesNothing()
    {
        var original = Asset.Load<Notes>("""{ "lines": ["a"], "secret": 4 }""", "notes/first.json");

        // The name is the file name without its folder and extension.
        Assert.Equal("first", original.Name);
        Assert.Equal(new[] { "after-read", "enabled" }, original.Calls);
        Assert.True(original.IsEnabled);

        original.Lines.Add("b");
        Notes copy = Asset.Copy(original);
        copy.Lines.Add("c");

        // Copying adds only the write callback to the source. The copy has its own log, which
        // starts with its own read and enable.
        Assert.Equal(new[] { "after-read", "enabled", "before-write" }, original.Calls);
        Assert.Equal(new[] { "after-read", "enabled" }, copy.Calls);
        Assert.Equal(new[] { "a", "b" }, original.Lines);
        Assert.Equal(new[] { "a", "b", "c" }, copy.Lines);
        Assert.Equal(4, copy.Secret);
        Assert.Equal("first", copy.Name);

        Asset.Destroy(copy);
        // The second call must change nothing, so the log below holds a single "disabled".
        Asset.Destroy(copy);
        Assert.Equal(new[] { "after-read", "enabled", "disabled" }, copy.Calls);
        Assert.True(SceneObject.IsMissing(copy));
        Assert.False(SceneObject.IsMissing(original));
        Assert.Throws<InvalidOperationException>(() => Asset.Copy(copy));
    }

    /// <summary>
    /// The cases are an unknown property, text that is cut off, a JSON null and a value of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("""{ "lines": ["a"], "unknown": 1 }""")]
    [InlineData("""{ "lines": [""")]
    [InlineData("null")]
    [InlineData("""{ "secret": "four" }""")]
    public void ABrokenFile_FailsWithItsName(string json)
    {
        var error = Assert.Throws<InvalidDataException>(() => Asset.Load<Notes>(json, "notes/broken.json"));
        Assert.Contains("'notes/broken.json'", error.Message, StringComparison.Ordinal);
    }

    private sealed class Notes : Asset, ISerializationCallbacks
    {
        /// <summary>
        /// The serializer skips private fields without this attribute, and the value 4 would reach
        /// neither the loaded asset nor its copy.
        /// </summary>
        [JsonInclude]
        [JsonPropertyName("secret")]
        private int _secret = 0;

        public List<string> Lines { get; set; } = new();

        /// <summary>
        /// Kept out of the JSON so that a copy does not take over its source's log.
        /// </summary>
        [JsonIgnore]
        public List<string> Calls { get; } = new();

        [JsonIgnore]
        public int Secret => _secret;

        public void BeforeSerialization() => Calls.Add("before-write");

        public void AfterDeserialization() => Calls.Add("after-read");

        protected override void OnEnabled() => Calls.Add("enabled");

        protected override void OnDisabled() => Calls.Add("disabled");
    }
}
