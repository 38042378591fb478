using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.App.Root;

/// <summary>
/// What the composition root needs of the platform beyond the authored assets: the engine it builds on, the
/// build's flags and the interface sprites (the window's, or generated ones headless).
/// </summary>
public sealed class ShellPlatform
{
    public ShellPlatform(EngineRuntime runtime, BuildFlags build, UISpriteLibrary sprites)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sprites);
        Runtime = runtime;
        Build = build;
        Sprites = sprites;
    }

    public EngineRuntime Runtime { get; }

    public BuildFlags Build { get; }

    public UISpriteLibrary Sprites { get; }

    /// <summary>
    /// Whether the publisher SDK's consent module shows the agreement in a window for the player to answer. Off, the
    /// answer comes from the SDK settings (headless runs and tests).
    /// </summary>
    public bool AskConsentInWindow { get; init; }

    /// <summary>How long the game-settings download may take; the build's 5 seconds unless a test shortens it.</summary>
    public TimeSpan? SettingsDownloadTimeout { get; init; }

    /// <summary>How long the gameplay state waits for a match view; the default unless a test shortens it.</summary>
    public float? MatchLaunchTimeoutSeconds { get; init; }
}
