using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => System.IO.Path.Combine(_folder.Path, "user", "preferences.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_RoundTripThroughTheFile_WithTheirTypes()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("PlayerName", "Ana \"the\" ünicode");
        prefs.SetInt("PlayerExp", int.MinValue);
        prefs.SetFloat("Volume", 0.1f);
        prefs.SetFloat("Weird", float.NaN);
        prefs.SetInt("Replaced", 3);
        prefs.SetString("Replaced", "now a string");
        prefs.SetInt("Gone", 1);
        Assert.True(prefs.DeleteKey("Gone"));
        Assert.True(prefs.IsDirty);

        Assert.True(prefs.Save());

        Assert.False(prefs.IsDirty);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        var reread = new Preferences(PrefsPath);
        Assert.Equal("Ana \"the\" ünicode", reread.GetString("PlayerName"));
        Assert.Equal(int.MinValue, reread.GetInt("PlayerExp"));
        Assert.Equal(0.1f, reread.GetFloat("Volume"));
        Assert.True(float.IsNaN(reread.GetFloat("Weird")));
        Assert.Equal("now a string", reread.GetString("Replaced"));
        Assert.Equal(-1, reread.GetInt("Replaced", -1));
        Assert.False(reread.HasKey("Gone"));
        Assert.Equal("none", reread.GetString("Missing", "none"));
    }

    [Fact]
    public void MissingFile_ReadsAsEmpty_WithoutWarnings()
    {
        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);

        Assert.False(prefs.HasKey("PlayerName"));
        Assert.Empty(log.Messages);
    }

    [Theory]
    [InlineData("{ \"strings\": { \"PlayerName\": \"Ana\" ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"PlayerExp\": \"forty\" } }")]
    [InlineData("{ \"ints\": { \"PlayerExp\": 1e20 } }")]
    [InlineData("{ \"strings\": [] }")]
    [InlineData("")]
    public void CorruptFile_IsReportedOnce_ReadAsEmpty_KeptAside_AndCanBeOverwritten(string content)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);

        Assert.Equal("", prefs.GetString("PlayerName"));
        Assert.Equal(0, prefs.GetInt("PlayerExp"));
        Assert.False(prefs.HasKey("PlayerName"));

        Assert.Equal(1, log.Count(LogType.Warning));
        Assert.Single(log.Messages);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        prefs.SetInt("PlayerExp", 5);
        Assert.True(prefs.Save());
        Assert.Equal(5, new Preferences(PrefsPath).GetInt("PlayerExp"));
        Assert.Equal(1, log.Count(LogType.Warning));
    }

    [Fact]
    public void Save_ReplacesTheWholeFile_AndSurvivesAStaleTemporaryFile()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath + ".tmp", "half-written garbage from a crash");
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("A", "1");
        Assert.True(prefs.Save());
        prefs.DeleteAll();
        prefs.SetString("B", "2");
        Assert.True(prefs.Save());

        var reread = new Preferences(PrefsPath);
        Assert.False(reread.HasKey("A"));
        Assert.Equal("2", reread.GetString("B"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Save_IntoAnUnwritablePlace_ReturnsFalse_AndKeepsValuesInMemory()
    {
        // A directory where the file should be makes the rename fail.
        Directory.CreateDirectory(PrefsPath);
        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("PlayerExp", 7);

        Assert.False(prefs.Save());

        Assert.Equal(7, prefs.GetInt("PlayerExp"));
        Assert.True(prefs.IsDirty);
        Assert.Equal(1, log.Count(LogType.Error));
    }
}
