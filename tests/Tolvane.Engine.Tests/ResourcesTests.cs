/*
 * Checks that resource paths are read relative to a root folder and cannot lead out of it. Each
 * test case works in its own temporary folder, with an assets folder inside it as the root.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ReadsFilesInsideTheAssetsFolder()
    {
        _folder.Write("assets/settings/game.json", "{}");
        _folder.Write("assets/settings/extra.json", "[]");
        var resources = new Resources(System.IO.Path.Combine(_folder.Path, "assets"));

        Assert.Equal("{}", resources.ReadText("settings/game.json"));
        // A backslash counts as a separator on every platform.
        Assert.Equal("[]"u8.ToArray(), resources.ReadBytes("settings\\extra.json"));
        Assert.True(resources.Exists("settings/./game.json"));
        // Paths come back relative to the root, with forward slashes and sorted: extra.json is
        // first although it was written second.
        Assert.Equal(new[] { "settings/extra.json", "settings/game.json" }, resources.ListFiles("settings", "*.json"));
        Assert.Empty(resources.ListFiles("nothing-here"));
        Assert.Throws<FileNotFoundException>(() => resources.ReadText("settings/missing.json"));
        Assert.False(resources.TryReadText("settings/missing.json", out _));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("settings/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void PathsThatLeaveTheFolder_AreRefused(string path)
    {
        // The file really exists beside the root, so "../secret.txt" has to be refused for its
        // path and not because nothing is there.
        _folder.Write("secret.txt", "secret");
        var resources = new Resources(System.IO.Path.Combine(_folder.Path, "assets"));

        Assert.Throws<ArgumentException>(() => resources.ReadText(path));
        // The Try form and Exists answer false for a refused path, where ReadText throws.
        Assert.False(resources.TryReadText(path, out string? text));
        Assert.Null(text);
        Assert.False(resources.Exists(path));
    }

    [Fact]
    public void DefaultRoot_IsAssetsNextToTheBinary()
    {
        Assert.Equal(System.IO.Path.Combine(AppContext.BaseDirectory, "assets"), Resources.DefaultRoot);
    }
}
