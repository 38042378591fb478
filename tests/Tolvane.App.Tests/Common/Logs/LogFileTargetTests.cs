/*
 * Checks how LogFileTarget names, writes and prunes its files, with LogFilesManager listing them
 * back. Each test has a fresh folder and a clock that moves only on request, so file names and
 * timestamps can be compared exactly. xUnit creates a new instance of the class for each test and
 * disposes it afterwards.
 */
using Tolvane.App.Common.Logs;

namespace Tolvane.App.Tests.Common.Logs;

public sealed class LogFileTargetTests : IDisposable
{
    private readonly TestFolder _folder = new();
    /// <summary>
    /// The small hour, minute, second and millisecond values show the zero padding: 080509-042 in
    /// names, 08:05:09.042 in records.
    /// </summary>
    private readonly SteppedClock _clock = new(new DateTimeOffset(2026, 12, 29, 8, 5, 9, 42, TimeSpan.Zero));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EachRun_WritesItsOwnFile_NamedByItsStartTime_NewerRunsSortingLater()
    {
        using (var first = new LogFileTarget(_folder.Path, _clock))
        using (var sameMillisecond = new LogFileTarget(_folder.Path, _clock))
        {
            _clock.Advance(TimeSpan.FromDays(1));
            using var nextDay = new LogFileTarget(_folder.Path, _clock);

            Assert.Equal("Tolvane_20261229-080509-042.log", Path.GetFileName(first.FilePath));
            Assert.Equal("Tolvane_20261229-080509-042_02.log", Path.GetFileName(sameMillisecond.FilePath));
            Assert.Equal("Tolvane_20261230-080509-042.log", Path.GetFileName(nextDay.FilePath));
            // In ordinal order "." comes before "_", so the "_02" file sorts after the plain name
            // and counts as the newer of the two.
            Assert.Equal(nextDay.FilePath, LogFilesManager.GetLogFilePath(_folder.Path, 0));
            Assert.Equal(sameMillisecond.FilePath, LogFilesManager.GetLogFilePath(_folder.Path, 1));
            Assert.Equal(first.FilePath, LogFilesManager.GetLogFilePath(_folder.Path, 2));
        }
    }

    [Fact]
    public void Records_AreLinesWithTimeAndLevel_ReadableWhileTheFileIsOpen()
    {
        using var target = new LogFileTarget(_folder.Path, _clock);

        target.Log(new LogInfo(LogLevel.Info, "match 0 started on TestScene", null));
        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        target.Log(new LogInfo(LogLevel.Error, "Spieler „Zoë“ left", "at A.B()\nat C.D()\n"));
        target.Log(new LogInfo(LogLevel.Warning, null, null));

        // A stack trace follows its message on lines of its own, and one that already ends in a
        // line break gets no second. A null message still produces a line with time and level.
        Assert.Equal(
            "2026-12-29 08:05:09.042 [Info] match 0 started on TestScene\n" +
            "2026-12-29 08:05:10.542 [Error] Spieler „Zoë“ left\nat A.B()\nat C.D()\n" +
            "2026-12-29 08:05:10.542 [Warning] \n",
            ReadShared(target.FilePath));
    }

    [Fact]
    public void Opening_KeepsOnlyTheNewestFiles_AndWritingAfterDisposeDoesNothing()
    {
        for (int day = 1; day <= 5; day++)
        {
            File.WriteAllText(_folder.File($"Tolvane_202612{day:00}-000000-000.log"), "old");
        }

        File.WriteAllText(_folder.File("notes.txt"), "kept");

        // The limit counts the file being opened: of six log files three stay, the new one and
        // those of days 4 and 5.
        var target = new LogFileTarget(_folder.Path, _clock, keptFiles: 3);
        target.Dispose();
        target.Log(new LogInfo(LogLevel.Info, "late", null));

        Assert.Equal(
            ["Tolvane_20261204-000000-000.log", "Tolvane_20261205-000000-000.log", "Tolvane_20261229-080509-042.log"],
            LogFilesManager.ListLogFiles(_folder.Path).Select(Path.GetFileName));
        Assert.True(File.Exists(_folder.File("notes.txt")));
        Assert.Equal(string.Empty, File.ReadAllText(target.FilePath));
    }

    internal static string ReadShared(string path)
    {
        // The target may still hold the file open for writing, so the reader has to allow shared
        // writing or the two handles would conflict.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
