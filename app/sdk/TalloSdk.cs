namespace Tolvane.App.Sdk;

/// <summary>The analytics SDK of this process: on the desktop its stand-in, made on first use.</summary>
public static class TalloSdk
{
    private static ITalloSdk? _current;

    /// <summary>The SDK in use; tests may put another in place.</summary>
    public static ITalloSdk Current
    {
        get => Volatile.Read(ref _current) ??
            Interlocked.CompareExchange(ref _current, new DesktopTalloSdk(SdkJournal.Shared, SdkSettings.Current.Preferences), null) ?? _current!;
        set => Volatile.Write(ref _current, value);
    }

    /// <summary>The SDK's device key.</summary>
    public static string GetDeviceKey() => Current.GetDeviceKey();
}
