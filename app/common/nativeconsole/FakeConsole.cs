namespace Tolvane.App.Common.Consoles;

/// <summary>The console of this build: it shows nothing, and every operation does nothing.</summary>
public sealed class FakeConsole : INativeConsoleImplementation
{
    /// <summary>A console for <paramref name="settings"/>, which it does not use.</summary>
    public FakeConsole(NativeConsoleSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
    }

    /// <inheritdoc />
    public void Log(byte type, string message, string? stacktrace)
    {
    }

    /// <inheritdoc />
    public void SetPopupDisplayMode(NativeConsoleSettings.DisplayMode displayMode)
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
