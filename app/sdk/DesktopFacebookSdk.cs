namespace Tolvane.App.Sdk;

/// <summary>
/// The social SDK on the desktop: every call is journalled; <see cref="Init"/> initialises the stand-in itself
/// and completes at once, so start-up never waits on a network that is not there.
/// </summary>
public sealed class DesktopFacebookSdk : IFacebookSdk
{
    private const string Sdk = "facebook";

    private readonly SdkJournal _journal;
    private volatile bool _initialized;

    /// <summary>A stand-in journalling to <paramref name="journal"/>.</summary>
    public DesktopFacebookSdk(SdkJournal journal) => _journal = journal ?? throw new ArgumentNullException(nameof(journal));

    /// <inheritdoc />
    public bool IsInitialized => _initialized;

    /// <inheritdoc />
    public void Init(Action completed)
    {
        _journal.WriteCall(Sdk, nameof(Init));
        _initialized = true;
        completed?.Invoke();
    }

    /// <inheritdoc />
    public void ActivateApp() => _journal.WriteCall(Sdk, nameof(ActivateApp));

    /// <inheritdoc />
    public void SetAdvertiserTrackingEnabled(bool isEnabled) =>
        _journal.WriteCall(Sdk, nameof(SetAdvertiserTrackingEnabled), ("isEnabled", isEnabled));
}
