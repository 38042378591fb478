using Tolvane.Engine;

namespace Tolvane.App.Sdk;

/// <summary>
/// Where the desktop stand-ins of the outside SDKs keep their files, and the ids, tokens and keys the SDKs are
/// started with. The secrets have the build's values as defaults and are never logged or written to a journal;
/// <see cref="ToString"/> names no value.
/// </summary>
public sealed class SdkSettings
{
    private static SdkSettings? _current;
    private Preferences? _preferences;

    /// <summary>The settings the factories use; the defaults until the composition root sets others.</summary>
    public static SdkSettings Current
    {
        get => Volatile.Read(ref _current) ?? Interlocked.CompareExchange(ref _current, new SdkSettings(), null) ?? _current!;
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The data folder: the event journals and crash reports go below it. Defaults to the folder of the stored preferences.</summary>
    public string DataFolder { get; init; } = Path.GetDirectoryName(Preferences.DefaultPath) ?? AppContext.BaseDirectory;

    /// <summary>
    /// The stored answers of the stand-ins (consent, the desktop device id). Kept in a file of their own in the
    /// data folder unless the composition root hands in the game's preferences, so two owners never overwrite each
    /// other's saves.
    /// </summary>
    public Preferences Preferences
    {
        get => _preferences ??= new Preferences(Path.Combine(DataFolder, "sdk-preferences.json"));
        init => _preferences = value;
    }

    /// <summary>
    /// The consent answer given where there is no window to ask the player in: true accepts, false refuses (the
    /// application then quits). Accepted by default, so headless runs and tests get through start-up.
    /// </summary>
    public bool HeadlessConsent { get; init; } = true;

    /// <summary>
    /// Where the consent question goes. Null asks nobody and answers <see cref="HeadlessConsent"/>; a window puts
    /// its own prompt here so the player answers.
    /// </summary>
    public IConsentPrompt? ConsentPrompt { get; init; }

    /// <summary>The help-desk account's custom field of the game version.</summary>
    public long HelpDeskGameVersionFieldId { get; init; } = 360002518979;

    /// <summary>The help-desk account's custom field of the device metadata.</summary>
    public long HelpDeskMetadataFieldId { get; init; } = 360002520580;

    /// <summary>The help-desk account's custom field of the platform.</summary>
    public long HelpDeskPlatformFieldId { get; init; } = 360002520900;

    /// <summary>The analytics SDK's development token.</summary>
    public string TalloDevelopmentToken { get; init; } = string.Empty;

    /// <summary>The analytics SDK's production token.</summary>
    public string TalloProductionToken { get; init; } = string.Empty;

    /// <summary>The game's application id in the publisher SDK.</summary>
    public string VexaApplicationId { get; init; } = "417";

    /// <summary>The game's application secret in the publisher SDK.</summary>
    public string VexaApplicationSecret { get; init; } = "Rx#8kq_TnWo4bZ7Lh2V$e9DuAs6cYm3K";

    /// <summary>The publisher's tracker key.</summary>
    public string TrackmoleKey { get; init; } = "40271936852047158093";

    /// <summary>The attribution SDK's developer key.</summary>
    public string AttributionDevKey { get; init; } = "Qw7rTb2KpLs9NvXe4HgZfD";

    /// <inheritdoc />
    public override string ToString() => $"SDK settings (data folder {DataFolder})";
}
