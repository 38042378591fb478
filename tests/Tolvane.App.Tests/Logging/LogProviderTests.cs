/*
 * Follows log lines from the game's Log calls and from the framework's logger to the two places
 * they end up: the run's log file and the engine log. LogProvider joins both sources into one file
 * while it lives, and KorFrameLogger alone forwards framework lines to the engine log. Because the
 * log is static and other code may write to it, the tests pick out their own lines by a random
 * marker or by a unique path.
 */
using Korframe.Net;
using Tolvane.App.Common.Logs;
using Tolvane.App.Logging;
using Tolvane.App.Tests.Common.Logs;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Logging;

public sealed class LogProviderTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void GameAndFrameworkLines_GoThroughOneProvider_IntoThisRunsLogFile()
    {
        // The stepped clock fixes both the file name and the stamp on each line, so both can be
        // compared exactly.
        var clock = new SteppedClock(new DateTimeOffset(2026, 12, 29, 9, 30, 0, TimeSpan.Zero));
        string marker = Guid.NewGuid().ToString("N");
        string path;
        using (var provider = new LogProvider(_folder.Path, clock))
        {
            path = provider.LogFilePath!;
            Log.Info($"[LobbyState] {marker} lobby shown");
            Log.Warning($"{marker} settings download slow");
            provider.KorFrameLogger.Log(KFLogLevel.Error, "{0} connection {1} timed out", marker, 3);
            // The file has no Debug level for framework lines: this one is expected as [Info],
            // with 1.5 formatted by F1 as "1.5".
            provider.KorFrameLogger.Log(KFLogLevel.Debug, "{0} tick {1:F1}", marker, 1.5);
            provider.UploadLog(LogSession.Current);
            Assert.Null(provider.Logger);
        }

        // Written once the provider is disposed, this line carries the marker too, so the exact
        // comparison below fails if the provider still listens.
        Log.Info($"{marker} after dispose");

        Assert.Equal(_folder.File("Tolvane_20261229-093000-000.log"), path);
        string[] ours = LogFileTargetTests.ReadShared(path).Split('\n').Where(line => line.Contains(marker, StringComparison.Ordinal)).ToArray();
        Assert.Equal(
            [
                $"2026-12-29 09:30:00.000 [Info] [LobbyState] {marker} lobby shown",
                $"2026-12-29 09:30:00.000 [Warning] {marker} settings download slow",
                $"2026-12-29 09:30:00.000 [Error] {marker} connection 3 timed out",
                $"2026-12-29 09:30:00.000 [Info] {marker} tick 1.5",
            ],
            ours);
    }

    [Fact]
    public void AFolderThatCannotHoldFiles_LeavesTheEngineLogOnly_WithOneWarning()
    {
        string blocked = _folder.File("blocked");
        // A plain file occupies the folder's path, so no directory can be created there and no log
        // file opened.
        File.WriteAllText(blocked, "a file where the folder should be");
        // Capturing has to begin before the provider is constructed, since the warning is raised
        // by its constructor.
        using var logs = new LogCapture();

        using var provider = new LogProvider(blocked);

        Assert.Null(provider.LogFilePath);
        Assert.Single(logs.Problems, line => line.Contains(blocked, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(KFLogLevel.Error, LogType.Error)]
    [InlineData(KFLogLevel.Warning, LogType.Info)]
    [InlineData(KFLogLevel.Debug, LogType.Info)]
    [InlineData(KFLogLevel.Info, LogType.Info)]
    public void FrameworkLines_ReachTheEngineLog_WithPlaceholdersFilled(KFLogLevel level, LogType expected)
    {
        string marker = Guid.NewGuid().ToString("N");
        using var logs = new LogCapture();

        new KorFrameLogger().Log(level, "{0} peer {1} at {2:F2}", marker, "A&B", 0.5);
        // Level 9 is undefined and must be dropped; its line holds the marker, so it would show up
        // as a second entry below.
        new KorFrameLogger().Log((KFLogLevel)9, "{0} unknown", marker);

        Assert.Equal([(expected, $"{marker} peer A&B at 0.50")], logs.Lines.Where(line => line.Message.Contains(marker, StringComparison.Ordinal)));
    }
}
