namespace Tolvane.Engine;

/// <summary>Where a runtime finds its files. Read once, when the runtime is made.</summary>
public sealed class EngineOptions
{
    /// <summary>The assets folder; null means <c>assets</c> next to the binary (<see cref="AppContext.BaseDirectory"/>).</summary>
    public string? AssetsPath { get; init; }

    /// <summary>The preferences file; null means <see cref="Engine.Preferences.DefaultPath"/> in the user's data folder.</summary>
    public string? PreferencesPath { get; init; }
}
