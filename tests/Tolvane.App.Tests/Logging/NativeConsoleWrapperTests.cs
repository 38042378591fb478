/*
 * Drives the native console wrapper and the static cheats access against a recording console, so
 * the settings, modes and lines passed on can be compared without a real console.
 */
using Tolvane.App.Common.Consoles;
using Tolvane.App.Common.Logs;
using Tolvane.App.Logging;
using Tolvane.App.Tests.Common.Consoles;
using Tolvane.App.Tests.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Logging;

public sealed class NativeConsoleWrapperTests
{
    [Fact]
    public void Wrapper_OpensTheConsoleShowingEverything_AndMapsLevelsAndMissingTexts()
    {
        var implementation = new RecordingConsole();
        NativeConsoleSettings? given = null;
        // The wrapper builds its console through this factory, which lets the test keep the
        // settings it was given.
        var wrapper = new NativeConsoleWrapper(settings =>
        {
            given = settings;
            return new NativeConsole(implementation);
        });

        // Debug and Info both become 3, Warning 2 and Error 0. A null entry is not skipped: it
        // arrives as 0 with both placeholder texts, while a null message or stack trace is
        // replaced on its own.
        wrapper.Log([new LogInfo(LogLevel.Debug, "d", "s"), null, new LogInfo(LogLevel.Warning, null, null), new LogInfo(LogLevel.Error, "e", null), new LogInfo(LogLevel.Info, "i", null)]);
        wrapper.Dispose();

        // The settings still say "exceptions"; showing everything comes from a separate mode
        // change, recorded exactly once.
        Assert.Equal("{\"gesture\":\"TwoFingersSwipeDown\",\"trimCount\":9999,\"displayMode\":\"exceptions\"}", given!.ToString());
        Assert.Equal(NativeConsoleSettings.DisplayMode.All, wrapper.DisplayMode);
        Assert.Equal([NativeConsoleSettings.DisplayMode.All], implementation.Modes);
        Assert.Equal(
            [(3, "d", "s"), (0, "emptyMessage", "emptyStackTrace"), (2, "emptyMessage", "emptyStackTrace"), (0, "e", "emptyStackTrace"), (3, "i", "emptyStackTrace")],
            implementation.Lines);
        Assert.True(implementation.Disposed);
    }

    [Fact]
    public void Cheats_WithoutAWrapper_ReadNone_AndAWriteOnlyLogs()
    {
        // The instance is static, so it is cleared here rather than relying on what ran earlier.
        NativeConsoleCheats.SetNativeConsoleInstance(null);
        using var logs = new LogCapture();

        NativeConsoleCheats.DisplayMode = NativeConsoleSettings.DisplayMode.Errors;

        Assert.Equal(NativeConsoleSettings.DisplayMode.None, NativeConsoleCheats.DisplayMode);
        Assert.Contains((LogType.Info, "Native console wan not initialized"), logs.Lines);
    }
}
