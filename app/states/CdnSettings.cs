using Tolvane.App.Root;

namespace Tolvane.App.States;

/// <summary>
/// Where the game-settings document comes from: the copy shipped in the assets and the addresses a newer copy is
/// published at (one for development builds, one for release builds). The addresses are settings: the command line
/// can replace the build's one.
/// </summary>
public sealed class CdnSettings
{
    /// <summary>The shipped copy, relative to the assets folder.</summary>
    public const string DefaultSerializedSettingsPath = "settings/game-settings.json";

    /// <summary>The published development copy.</summary>
    public const string DefaultDevelopmentUri = "https://cdn.tolvane.example/dev/game-settings.json";

    /// <summary>The published release copy.</summary>
    public const string DefaultProductionUri = "https://cdn.tolvane.example/prod/game-settings.json";

    private readonly BuildFlags _build;

    public CdnSettings(BuildFlags build) => _build = build;

    /// <summary>The shipped copy's path in the assets folder.</summary>
    public string SerializedSettingsPath { get; init; } = DefaultSerializedSettingsPath;

    /// <summary>The development copy's address.</summary>
    public string DevelopmentUri { get; init; } = DefaultDevelopmentUri;

    /// <summary>The release copy's address.</summary>
    public string ProductionUri { get; init; } = DefaultProductionUri;

    /// <summary>The address of this build: the release copy's in a release build.</summary>
    public string CdnSettingsUri => _build.IsReleaseBuild ? ProductionUri : DevelopmentUri;
}
