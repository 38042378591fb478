namespace Tolvane.App.Common.Consoles;

/// <summary>
/// The on-device log console: forwards log lines and the pop-up mode to its implementation. This build has only the
/// implementation that shows nothing (<see cref="FakeConsole"/>).
/// </summary>
public sealed class NativeConsole : IDisposable
{
    /// <summary>The console's version.</summary>
    public const string Version = "1.1.3";

    private readonly INativeConsoleImplementation _implementation;

    /// <summary>A console made with <paramref name="settings"/>.</summary>
    public NativeConsole(NativeConsoleSettings settings)
        : this(new FakeConsole(settings))
    {
    }

    internal NativeConsole(INativeConsoleImplementation implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        _implementation = implementation;
    }

    /// <summary>The level of a console line; its value is what the implementation receives.</summary>
    public enum LogLevel : byte
    {
        Error = 0,
        Assert = 1,
        Warning = 2,
        Info = 3,
        Exception = 4,
    }

    /// <summary>Shows one line; a null message is shown as empty.</summary>
    public void Log(LogLevel logLevel, string? message, string? stacktrace) => _implementation.Log((byte)logLevel, message ?? string.Empty, stacktrace);

    /// <summary>Changes which lines make the console pop up.</summary>
    public void SetPopupDisplayMode(NativeConsoleSettings.DisplayMode displayMode) => _implementation.SetPopupDisplayMode(displayMode);

    /// <inheritdoc />
    public void Dispose() => _implementation.Dispose();
}
