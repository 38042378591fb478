namespace Tolvane.App.Common.Consoles;

/// <summary>What the console facade drives: a screen of log lines on the device.</summary>
public interface INativeConsoleImplementation : IDisposable
{
    /// <summary>Shows one line; <paramref name="type"/> is a <see cref="NativeConsole.LogLevel"/> value.</summary>
    void Log(byte type, string message, string? stacktrace);

    /// <summary>Changes which lines make the console pop up.</summary>
    void SetPopupDisplayMode(NativeConsoleSettings.DisplayMode displayMode);
}
