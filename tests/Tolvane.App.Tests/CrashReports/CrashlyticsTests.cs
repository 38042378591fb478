using System.Text.Json;
using Tolvane.App.CrashReports;
using Tolvane.App.Native.Core;
using Tolvane.App.Tests.Native;
using Tolvane.App.Tests.Sdk;
using Tolvane.Engine;

namespace Tolvane.App.Tests.CrashReports;

[Collection(NativeStatics.Name)]
public sealed class CrashlyticsTests : NativeTestBase, IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _reports;

    public CrashlyticsTests()
    {
        _reports = Path.Combine(_folder.Path, "crashes");
        Crashlytics.ResetForTests();
        Crashlytics.InstanceSource = () => new CrashReportFiles(_reports);
        JniDispatcher.Initialize();
    }

    public new void Dispose()
    {
        CrashlyticsInit.ResetForTests();
        Crashlytics.ResetForTests();
        base.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("System.InvalidOperationException: the match ended", "System.InvalidOperationException", "the match ended")]
    [InlineData("Error: a: b", "Error", "a: b")]
    [InlineData("  spaced : text  ", "spaced", "text")]
    [InlineData(" no colon here ", "Exception", " no colon here ")]
    public void GetMessageParts_SplitsAtTheFirstColon(string message, string name, string reason) =>
        Assert.Equal((name, reason), CrashlyticsInit.GetMessageParts(message));

    [Theory]
    [InlineData("Game.Net.Client.Send (System.Int32 id) (at /src/Client.cs:42)", "Game.Net.Client", "Send", "/src/Client.cs", "42")]
    [InlineData("Game.Loop.Tick (System.Single dt) (at <filename unknown>:0)", "Game.Loop", "Tick", "Game.Loop", "0")]
    [InlineData("   at Tolvane.App.Game.Run(Int32 frames) (at /w/app/Game.cs:17)", "Tolvane.App.Game", "Run", "/w/app/Game.cs", "17")]
    public void ParseFrameString_WithFile_TakesClassMethodFileAndLine(string line, string className, string method, string file, string number)
    {
        IReadOnlyDictionary<string, string>? frame = Crashlytics.ParseFrameString(Crashlytics.FrameWithFile(), line);

        Assert.NotNull(frame);
        Assert.Equal((className, method, file, number), (frame["class"], frame["method"], frame["file"], frame["line"]));
    }

    [Fact]
    public void ParseStackTraceString_ChoosesThePatternOnTheFirstLine()
    {
        string nl = Environment.NewLine;
        Assert.Empty(Crashlytics.ParseStackTraceString(""));
        Assert.Empty(Crashlytics.ParseStackTraceString("no frame here" + nl + "A.B (x) (at f.cs:1)"));

        var withoutFiles = Crashlytics.ParseStackTraceString("A.B.C ()" + nl + nl + "D.E (int x)");
        Assert.Equal([("A.B", "C", "A.B", "0"), ("D", "E", "D", "0")], withoutFiles.Select(f => (f["class"], f["method"], f["file"], f["line"])));
    }

    [Fact]
    public void ThrownException_ReportedNonFatal_BecomesAJsonFileWithTheCallersStack()
    {
        Crashlytics.InitInternal();
        Crashlytics.SetUserId("player-9");
        Crashlytics.SetProperty("device_id", "abc");
        Crashlytics.SeProperty("muted", true);
        Crashlytics.Log("entered the lobby");
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException exception)
        {
            Crashlytics.ThrowNonFatal(exception);
        }

        JsonElement report = ReadReport("System.InvalidOperationException : boom");
        Assert.Equal("player-9", report.GetProperty("userId").GetString());
        JsonElement keys = report.GetProperty("customKeys");
        Assert.Equal(("abc", true), (keys.GetProperty("device_id").GetString(), keys.GetProperty("muted").GetBoolean()));
        Assert.Equal(["entered the lobby"], report.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
        JsonElement top = report.GetProperty("stack")[0];
        Assert.Equal(typeof(CrashlyticsTests).FullName, top.GetProperty("class").GetString());
        Assert.Equal(nameof(ThrownException_ReportedNonFatal_BecomesAJsonFileWithTheCallersStack), top.GetProperty("method").GetString());
        Assert.EndsWith("CrashlyticsTests.cs", top.GetProperty("file").GetString(), StringComparison.Ordinal);
        Assert.True(top.GetProperty("line").GetInt32() > 0);
    }

    [Fact]
    public void ExceptionLevelLogMessage_IsRecordedWithTheExceptionsOwnStack()
    {
        CrashlyticsInit.RegisterExceptionHandlers();
        Log.Exception(Thrown(new FormatException("bad settings")));

        JsonElement report = ReadReport("System.FormatException : bad settings");
        string[] methods = [.. report.GetProperty("stack").EnumerateArray().Select(f => f.GetProperty("method").GetString()!)];
        Assert.Equal(nameof(Thrown), methods[0]);
        Assert.Contains(Logs.Lines, l => l == (LogType.Info, "[Crashlytics] Recording exception: System.FormatException: bad settings"));
    }

    [Fact]
    public void UnhandledException_IsWrittenBeforeTheHandlerReturns()
    {
        Crashlytics.InitInternal();

        CrashlyticsInit.HandleException(this, new UnhandledExceptionEventArgs(Thrown(new ArgumentException("lost")), isTerminating: true));

        // The handler waited for the worker: the file is there without waiting here.
        string file = Assert.Single(Directory.GetFiles(_reports, "*.json"));
        Assert.Equal("Exception : lost", JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("message").GetString());
    }

    [Fact]
    public void CallsBeforeStartUp_AreDroppedNotKept()
    {
        Crashlytics.SetUserId("early");
        Drain();
        Crashlytics.InitInternal();
        Crashlytics.RecordCustomException("Test", "after start-up", null);

        JsonElement report = ReadReport("Test : after start-up");
        Assert.Equal(string.Empty, report.GetProperty("userId").GetString());
        Assert.Equal(0, report.GetProperty("stack").GetArrayLength());
    }

    [Fact]
    public void MissingCrashReportClass_LogsAndDropsEveryCall()
    {
        Crashlytics.InstanceSource = null;
        Crashlytics.InitInternal();
        Crashlytics.RecordCustomException("Test", "nowhere", null);
        Drain();

        Assert.False(Directory.Exists(_reports));
        Assert.Contains((LogType.Info, "[Crashlytics] Initialization error: class not found"), Logs.Lines);
    }

    [Fact]
    public void FailingWrite_IsLoggedOnce_AndNeverRecordedInTurn()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "blocked"), "a file where the folder should be");
        var files = new CrashReportFiles(Path.Combine(_folder.Path, "blocked"));
        Crashlytics.InstanceSource = () => files;
        CrashlyticsInit.RegisterExceptionHandlers();

        Log.Exception(Thrown(new InvalidOperationException("first")));
        Log.Exception(Thrown(new InvalidOperationException("second")));
        Drain();

        // At least these two: an exception another test logs meanwhile is reported here too.
        Assert.True(files.FailedWrites >= 2, $"{files.FailedWrites} failed writes");
        string error = Assert.Single(Logs.Problems, p => p.Contains("[Crashlytics]", StringComparison.Ordinal));
        Assert.Contains("Could not write a crash report", error, StringComparison.Ordinal);
        Assert.DoesNotContain(Logs.Lines, l => l.Type == LogType.Exception && l.Message.Contains("crash report", StringComparison.Ordinal));
    }

    [Fact]
    public void InstanceThatThrows_IsLoggedAtErrorLevel_SoNoReportFollows()
    {
        Crashlytics.InstanceSource = () => new ThrowingInstance();
        CrashlyticsInit.RegisterExceptionHandlers();

        Crashlytics.Log("a line");
        Drain();
        Drain();

        Assert.Contains((LogType.Error, "[Crashlytics] The crash-report service failed: disk gone"), Logs.Lines);
        Assert.DoesNotContain(Logs.Lines, l => l.Type == LogType.Exception);
    }

    private static Exception Thrown(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }

    private static void Drain()
    {
        using var done = new ManualResetEventSlim();
        JniDispatcher.Dispatch(done.Set);
        Assert.True(done.Wait(Patience));
    }

    private JsonElement ReadReport(string message)
    {
        Drain();

        // Other tests may log exceptions while handlers are registered; pick this test's report by its message.
        foreach (string file in Directory.GetFiles(_reports, "*.json"))
        {
            JsonElement root = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
            if (root.GetProperty("message").GetString() == message)
            {
                return root;
            }
        }

        throw new Xunit.Sdk.XunitException($"No crash report with the message '{message}' in {_reports}.");
    }

    private sealed class ThrowingInstance : ICrashReportInstance
    {
        public void Log(string message) => throw new IOException("disk gone");

        public void SetCustomKey(string key, object value) => throw new IOException("disk gone");

        public void SetUserId(string userId) => throw new IOException("disk gone");

        public void RecordException(string message, IReadOnlyList<CrashStackElement> stackTrace) => throw new IOException("disk gone");
    }
}
