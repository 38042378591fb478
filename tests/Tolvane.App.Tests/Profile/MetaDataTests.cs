/*
 * Checks that the player's name and experience survive a reload of preferences.json, and what
 * becomes of them when that file is missing, damaged or partly unreadable. Tests build MetaData
 * over Preferences on one path; building a second pair on that path plays the next start of the
 * game. Stored parses the file itself, so it shows what is on disk and not what is held in memory.
 * Where log lines matter, the capture is opened before Preferences is built.
 */
using System.Text.Json;
using Tolvane.App.Profile;
using Tolvane.App.Tests.Common.Logs;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;
using Tolvane.Simulation.Shell;

namespace Tolvane.App.Tests.Profile;

public sealed class MetaDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's file.
    /// </summary>
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("preferences.json");

    [Fact]
    public void FirstRun_FixesTheRandomName_AndExperienceZero_WhichTheNextLoadKeeps()
    {
        var first = new MetaData(new Preferences(PrefsPath));
        string name = first.PlayerName;
        Assert.Equal(0, first.PlayerExp);
        Assert.InRange(name.Length, 3, NickNameGenerator.MaxNameLength);
        // Nothing here has called Save, so finding the values on disk shows that they were stored
        // without it.
        Assert.Equal(name, Stored("strings", "PlayerName").GetString());
        Assert.Equal(0, Stored("ints", "PlayerExp").GetInt32());

        // Adding experience is a read and a write, saved at once: no quit or explicit save follows.
        first.PlayerExp += 40;

        var second = new MetaData(new Preferences(PrefsPath));
        Assert.Equal(name, second.PlayerName);
        Assert.Equal(40, second.PlayerExp);
        second.PlayerName = "Zoë & Co";
        Assert.Equal("Zoë & Co", new MetaData(new Preferences(PrefsPath)).PlayerName);
    }

    /// <summary>
    /// The rows are JSON cut off before a value, plain text, an array where an object is expected,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ACorruptFile_StartsFromDefaultsWithOneWarning_AndIsKeptAside(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var logs = new LogCapture();
        var preferences = new Preferences(PrefsPath);
        var profile = new MetaData(preferences);

        // This must come before PlayerExp is read, because that read stores the key.
        Assert.False(preferences.HasKey("PlayerExp"));
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Single(logs.Problems, line => line.Contains(PrefsPath, StringComparison.Ordinal));

        // The first read stores the default and saves: the file is whole again, the old text stays beside it.
        Assert.Equal(0, profile.PlayerExp);
        Assert.Equal(0, Stored("ints", "PlayerExp").GetInt32());
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Single(logs.Problems, line => line.Contains(PrefsPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// A float entry holding text, or a leading byte order mark, must not condemn the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40},\"floats\":{\"Volume\":\"loud\"}}")]
    [InlineData("\uFEFF{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40}}")]
    public void AFileWithAnEntryThatDoesNotRead_OrAByteOrderMark_KeepsTheNameAndExperience(string content)
    {
        // The encoder adds no mark of its own, so the only one is that in the second row.
        File.WriteAllText(PrefsPath, content, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        using var logs = new LogCapture();

        var profile = new MetaData(new Preferences(PrefsPath));

        Assert.Equal("Ana", profile.PlayerName);
        Assert.Equal(40, profile.PlayerExp);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void AMissingFile_StartsFromDefaultsQuietly()
    {
        using var logs = new LogCapture();

        var profile = new MetaData(new Preferences(PrefsPath));

        Assert.Equal(0, profile.PlayerExp);
        Assert.DoesNotContain(logs.Problems, line => line.Contains(PrefsPath, StringComparison.Ordinal));
        Assert.True(File.Exists(PrefsPath));
    }

    private JsonElement Stored(string section, string key)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // The clone outlives the document, which is disposed on return. A missing section or key
        // throws and so fails the test.
        return document.RootElement.GetProperty(section).GetProperty(key).Clone();
    }
}
