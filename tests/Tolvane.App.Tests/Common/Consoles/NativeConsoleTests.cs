/*
 * Pins what NativeConsole and its settings hand to the implementation behind them: the settings as
 * compact JSON, and each log call as a byte level with its texts. RecordingConsole takes the
 * implementation's place and stores the calls in lists, which the test compares in order.
 */
using Tolvane.App.Common.Consoles;

namespace Tolvane.App.Tests.Common.Consoles;

public sealed class NativeConsoleTests
{
    [Fact]
    public void Settings_AreTheImplementationsJson_WithoutBlanks()
    {
        var wrapperSettings = new NativeConsoleSettings
        {
            OpenGesture = NativeConsoleSettings.Gesture.TwoFingersSwipeDown,
            TrimCount = 9999,
            PopupDisplayMode = NativeConsoleSettings.DisplayMode.All,
        };

        // Strings are compared whole, so property order counts as well. The gesture keeps the
        // spelling of its enum member, while the display mode is written in lower case: All
        // becomes "all".
        Assert.Equal("{\"gesture\":\"ThreeFingersSwipeUp\",\"trimCount\":1000,\"displayMode\":\"exceptions\"}", new NativeConsoleSettings().ToString());
        Assert.Equal("{\"gesture\":\"TwoFingersSwipeDown\",\"trimCount\":9999,\"displayMode\":\"all\"}", wrapperSettings.ToString());
    }

    [Fact]
    public void Log_PassesTheLevelAsItsValue_AndANullMessageAsEmpty()
    {
        var implementation = new RecordingConsole();
        using var console = new NativeConsole(implementation);

        console.Log(NativeConsole.LogLevel.Exception, null, "trace");
        console.Log(NativeConsole.LogLevel.Warning, "w", null);
        console.SetPopupDisplayMode(NativeConsoleSettings.DisplayMode.Errors);

        // Exception arrives as 4 and Warning as 2. Only the message is normalised; a null stack
        // trace stays null.
        Assert.Equal([(4, "", "trace"), (2, "w", null)], implementation.Lines);
        Assert.Equal([NativeConsoleSettings.DisplayMode.Errors], implementation.Modes);
        Assert.Equal("1.1.3", NativeConsole.Version);
    }
}

/// <summary>A console implementation that records what it was given.</summary>
internal sealed class RecordingConsole : INativeConsoleImplementation
{
    public List<(byte Type, string Message, string? StackTrace)> Lines { get; } = new();

    public List<NativeConsoleSettings.DisplayMode> Modes { get; } = new();

    public bool Disposed { get; private set; }

    public void Log(byte type, string message, string? stacktrace) => Lines.Add((type, message, stacktrace));

    public void SetPopupDisplayMode(NativeConsoleSettings.DisplayMode displayMode) => Modes.Add(displayMode);

    public void Dispose() => Disposed = true;
}
