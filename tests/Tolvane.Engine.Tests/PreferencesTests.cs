/*
 * Runs Preferences against real files in a temporary folder, mostly by reading back through a
 * second instance, so that the values compared come from disk and not from memory. Bad input falls
 * into separate cases: a document that does not parse is set aside as ".corrupt", an unreadable
 * entry is dropped alone, and something that is not a regular file is left in place. LogCapture
 * counts messages, because a problem is to be reported once and a normal read stays silent. Saving
 * must leave no ".tmp" file behind.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The "user" folder does not exist at first, so a save has to create it. Tests that plant a
    /// file there create the folder themselves.
    /// </summary>
    private string PrefsPath => System.IO.Path.Combine(_folder.Path, "user", "preferences.json");

    /// <summary>
    /// xUnit calls this after each test, so no file carries over to the next one.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_RoundTripThroughTheFile_WithTheirTypes()
    {
        var prefs = new Preferences(PrefsPath);
        // The values are ones a text format easily loses: quotes and a non-ASCII letter, the
        // lowest int, a float with no exact binary form, and NaN, for which JSON has no number.
        prefs.SetString("PlayerName", "Ana \"the\" ünicode");
        prefs.SetInt("PlayerExp", int.MinValue);
        prefs.SetFloat("Volume", 0.1f);
        prefs.SetFloat("Weird", float.NaN);
        prefs.SetInt("Replaced", 3);
        // A key holds one type at a time. Setting a string over the int removes the int, so the
        // later GetInt returns its fallback of -1.
        prefs.SetString("Replaced", "now a string");
        prefs.SetInt("Gone", 1);
        Assert.True(prefs.DeleteKey("Gone"));
        Assert.True(prefs.IsDirty);

        Assert.True(prefs.Save());

        // A successful save clears the dirty flag that the sets and the delete raised.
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
        // The capture starts before the Preferences are made, so a message from the constructor
        // would be caught as well as one from the first read.
        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);

        Assert.False(prefs.HasKey("PlayerName"));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// A truncated document, plain text, valid JSON with an array at its root and an empty file all
    /// count as corrupt as a whole. Nothing is salvaged from them, not even the complete
    /// "PlayerName" entry in the first.
    /// </summary>
    [Theory]
    [InlineData("{ \"strings\": { \"PlayerName\": \"Ana\" ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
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
        // The file set aside keeps the exact content, so the user's data can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));

        prefs.SetInt("PlayerExp", 5);
        Assert.True(prefs.Save());
        Assert.Equal(5, new Preferences(PrefsPath).GetInt("PlayerExp"));
        // The count is still 1: neither the save nor the new instance that reads the repaired file
        // adds a warning.
        Assert.Equal(1, log.Count(LogType.Warning));
    }

    /// <summary>
    /// Each row but the last spoils one entry or section and expects its neighbours to survive. A
    /// number outside the int range, such as 1e20, is dropped and not clamped, so the read gives 0.
    /// The last row starts with a byte order mark, which is accepted without a message.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40},\"floats\":{\"Volume\":\"loud\"}}", "Ana", 40, "'Volume' in 'floats'")]
    [InlineData("{\"ints\":{\"PlayerExp\":\"forty\",\"Coins\":3},\"strings\":{\"PlayerName\":\"Ana\"}}", "Ana", 0, "'PlayerExp' in 'ints'")]
    [InlineData("{\"ints\":{\"PlayerExp\":1e20},\"strings\":{\"PlayerName\":\"Ana\"}}", "Ana", 0, "'PlayerExp' in 'ints'")]
    [InlineData("{\"strings\":{\"PlayerName\":7},\"ints\":{\"PlayerExp\":40}}", "", 40, "'PlayerName' in 'strings'")]
    [InlineData("{\"strings\":[],\"ints\":{\"PlayerExp\":40}}", "", 40, "section 'strings', not an object")]
    [InlineData("{\"colours\":{\"a\":1},\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40}}", "Ana", 40, "unknown section 'colours'")]
    [InlineData("{\"strings\":{\"\":\"x\",\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40}}", "Ana", 40, "'' in 'strings'")]
    [InlineData("\uFEFF{\"strings\":{\"PlayerName\":\"Ana\"},\"ints\":{\"PlayerExp\":40}}", "Ana", 40, null)]
    public void EntriesThatDoNotRead_AreDroppedAlone_NamedInOneWarning_AndTheRestKept(string content, string name, int exp, string? dropped)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        // The encoding adds no byte order mark of its own, so only the row that carries one in its
        // content has it on disk.
        File.WriteAllText(PrefsPath, content, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);

        Assert.Equal(name, prefs.GetString("PlayerName"));
        Assert.Equal(exp, prefs.GetInt("PlayerExp"));
        // The file is not set aside, since the document as a whole could be read.
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        if (dropped is null)
        {
            Assert.Empty(log.Messages);
            return;
        }

        (LogType type, string message) = Assert.Single(log.Messages);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains(dropped, message, StringComparison.Ordinal);
        Assert.True(prefs.Save());
        // The save writes the file without the dropped entry, so a new instance reads it without a
        // second warning.
        Assert.Equal(exp, new Preferences(PrefsPath).GetInt("PlayerExp"));
        Assert.Single(log.Messages);
    }

    /// <summary>
    /// The read limit is inclusive: a file of exactly MaxReadBytes is read, and one byte more is
    /// refused. A refused file is moved aside up to MaxSetAsideBytes and left where it is beyond
    /// that.
    /// </summary>
    [Theory]
    [InlineData("too large to read", Preferences.MaxReadBytes + 1L, true)]
    [InlineData("too large to set aside", Preferences.MaxSetAsideBytes + 1L, false)]
    [InlineData("largest that is read", Preferences.MaxReadBytes, false)]
    public void LargeFile_IsNotRead_AndMovedAsideOnlyWhenSmallEnoughToKeep(string name, long size, bool movedAside)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        byte[] document = System.Text.Encoding.UTF8.GetBytes("{\"ints\":{\"PlayerExp\":40}}");
        // The stream is closed at the end of this block, before Preferences opens the same path.
        using (var file = new FileStream(PrefsPath, FileMode.Create))
        {
            // A document that would read, were it not so large: blanks after it (past the first 1 MiB and a byte,
            // sparse on disk).
            file.Write(document);
            // For the row at the limit, the blanks fill the file to its full size and SetLength
            // changes nothing; trailing blanks keep the JSON valid, so 40 is read. For larger
            // sizes, writing stops one byte past the read limit and SetLength adds the rest.
            file.Write(System.Text.Encoding.ASCII.GetBytes(new string(' ', (int)Math.Min(size, Preferences.MaxReadBytes + 1L) - document.Length)));
            file.SetLength(size);
        }

        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);
        int exp = prefs.GetInt("PlayerExp");

        if (size <= Preferences.MaxReadBytes)
        {
            Assert.Equal(40, exp);
            Assert.Empty(log.Messages);
            return;
        }

        Assert.Equal(0, exp);
        (LogType type, string message) = Assert.Single(log.Messages);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("was not read", message, StringComparison.Ordinal);
        Assert.Equal(movedAside, File.Exists(PrefsPath + ".corrupt"));
        // The file is in exactly one of the two places: moved to ".corrupt" or still at its path.
        Assert.Equal(!movedAside, File.Exists(PrefsPath));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to an endless device")]
    [InlineData("directory")]
    public void NotARegularFile_IsNeitherReadNorMoved_AndThePreferencesStartEmpty(string kind)
    {
        if (OperatingSystem.IsWindows() && kind != "directory")
        {
            return; // No pipes or devices in the file system there.
        }

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        switch (kind)
        {
            case "pipe":
                // The pipe is made by the system's mkfifo command. Waiting for its exit ensures
                // that the pipe exists before Preferences looks at the path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [PrefsPath]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link to an endless device":
                // The path itself is only a link, so the check has to judge what the link leads
                // to.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(PrefsPath);
                break;
        }

        using var log = new LogCapture();
        var prefs = new Preferences(PrefsPath);
        // A read that opened the pipe would block here until a writer came; one of the device would run out of memory.
        Assert.Equal(-1, prefs.GetInt("PlayerExp", -1));
        (LogType type, string message) = Assert.Single(log.Messages);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("is not a regular file", message, StringComparison.Ordinal);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        // File.Exists is false for a directory, so both checks are needed to show that the path
        // was left alone.
        Assert.True(File.Exists(PrefsPath) || Directory.Exists(PrefsPath));
    }

    [Fact]
    public void StaleTemporaryFile_IsRemovedWhenThePreferencesAreRead()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "{\"ints\":{\"PlayerExp\":40}}");
        // The leftover is cut off in the middle of a value. It must be neither used nor reported,
        // so 40 comes from the main file and the log stays empty.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"PlayerExp\":");
        using var log = new LogCapture();

        Assert.Equal(40, new Preferences(PrefsPath).GetInt("PlayerExp"));

        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void Save_ReplacesTheWholeFile_AndSurvivesAStaleTemporaryFile()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath + ".tmp", "half-written garbage from a crash");
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("A", "1");
        Assert.True(prefs.Save());
        // The second save must write only what is in memory. If it merged with the file on disk,
        // "A" would come back.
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
        // The flag stays set after a failed save, so the value still counts as unsaved.
        Assert.True(prefs.IsDirty);
        // Only errors are counted here, because the directory at this path also causes a warning
        // when the preferences are read.
        Assert.Equal(1, log.Count(LogType.Error));
    }
}
