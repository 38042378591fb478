using Tolvane.App.Common.Consoles;
using Tolvane.App.Common.Logs;

namespace Tolvane.App.Logging;

/// <summary>
/// Feeds log records to the on-device console: opened by a two-finger swipe down, keeping 9999 lines, popping up
/// for every line until <see cref="DisplayMode"/> says otherwise. Not created in this build.
/// </summary>
public sealed class NativeConsoleWrapper : ILogTarget
{
    private const string EmptyMessage = "emptyMessage";
    private const string EmptyStackTrace = "emptyStackTrace";

    private readonly NativeConsole _nativeConsole;
    private NativeConsoleSettings.DisplayMode _displayMode;

    /// <summary>Creates the console and shows every line.</summary>
    public NativeConsoleWrapper()
        : this(static settings => new NativeConsole(settings))
    {
    }

    internal NativeConsoleWrapper(Func<NativeConsoleSettings, NativeConsole> createConsole)
    {
        var settings = new NativeConsoleSettings
        {
            OpenGesture = NativeConsoleSettings.Gesture.TwoFingersSwipeDown,
            TrimCount = 9999,
        };
        _nativeConsole = createConsole(settings);
        DisplayMode = NativeConsoleSettings.DisplayMode.All;
    }

    /// <summary>Which lines make the console pop up.</summary>
    public NativeConsoleSettings.DisplayMode DisplayMode
    {
        get => _displayMode;
        set
        {
            _displayMode = value;
            _nativeConsole.SetPopupDisplayMode(value);
        }
    }

    /// <summary>Writes every record of <paramref name="records"/> in order.</summary>
    public void Log(IReadOnlyList<LogInfo?> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        for (int i = 0; i < records.Count; i++)
        {
            Log(records[i]);
        }
    }

    /// <summary>Writes one record; a missing record, message or stack trace is written as a placeholder text.</summary>
    public void Log(LogInfo? record)
    {
        if (record is null)
        {
            _nativeConsole.Log(NativeConsole.LogLevel.Error, EmptyMessage, EmptyStackTrace);
            return;
        }

        NativeConsole.LogLevel level = record.LogLevel switch
        {
            LogLevel.Warning => NativeConsole.LogLevel.Warning,
            LogLevel.Error => NativeConsole.LogLevel.Error,
            _ => NativeConsole.LogLevel.Info,
        };
        _nativeConsole.Log(level, record.Message ?? EmptyMessage, record.StackTrace ?? EmptyStackTrace);
    }

    /// <summary>Disposes the console.</summary>
    public void Dispose() => _nativeConsole.Dispose();
}
