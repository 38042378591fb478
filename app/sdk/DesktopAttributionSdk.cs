namespace Tolvane.App.Sdk;

/// <summary>The attribution SDK on the desktop: journals each call; the developer key is a secret and is left out.</summary>
public sealed class DesktopAttributionSdk : IAttributionSdk
{
    private const string Sdk = "appsflyer";

    private readonly SdkJournal _journal;

    /// <summary>A stand-in journalling to <paramref name="journal"/>.</summary>
    public DesktopAttributionSdk(SdkJournal journal) => _journal = journal ?? throw new ArgumentNullException(nameof(journal));

    /// <summary>The attribution SDK of this process.</summary>
    public static IAttributionSdk Create() => new DesktopAttributionSdk(SdkJournal.Shared);

    /// <inheritdoc />
    public void InitSdk(string devKey, object? conversionDataListener) =>
        _journal.WriteCall(Sdk, nameof(InitSdk), ("hasDevKey", !string.IsNullOrEmpty(devKey)), ("listener", conversionDataListener is not null));

    /// <inheritdoc />
    public void StartSdk() => _journal.WriteCall(Sdk, nameof(StartSdk));

    /// <inheritdoc />
    public void SetCustomerUserId(string id) => _journal.WriteCall(Sdk, nameof(SetCustomerUserId), ("id", id));
}
