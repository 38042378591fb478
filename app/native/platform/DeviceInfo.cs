namespace Tolvane.App.Native;

/// <summary>
/// What the phone side reports about the device, kept current by configuration and network messages. Readable from
/// any thread; only <see cref="PlatformManagement"/> writes it, one whole change at a time.
/// </summary>
public sealed class DeviceInfo
{
    private readonly object _writeMutex = new();
    private DeviceFacts _facts = DeviceFacts.Defaults();

    internal DeviceInfo()
    {
    }

    /// <summary>The device's model name; "" when unknown.</summary>
    public string DeviceName => Facts.DeviceName;

    /// <summary>The operating system's version; "Unknown" when unknown.</summary>
    public string OsVersion => Facts.OsVersion;

    /// <summary>The display facts in force.</summary>
    public DisplayMetrics DisplayMetrics => Facts.DisplayMetrics;

    internal string NetworkOperator => Facts.NetworkOperator;

    internal string NetworkType => Facts.NetworkType;

    internal bool SupportsAlternateIcons => Facts.SupportsAlternateIcons;

    internal bool InMultiWindowMode => Facts.InMultiWindowMode;

    internal bool HasQwertyKeyboard => Facts.HasQwertyKeyboard;

    internal CursorData Cursor => Facts.Cursor;

    internal bool IsSamsungDex => Facts.IsSamsungDex;

    internal long DiskTotal => Facts.DiskTotal;

    internal long DiskFree => Facts.DiskFree;

    internal DeviceFacts Facts => Volatile.Read(ref _facts);

    /// <summary>Applies <paramref name="change"/> to the facts in force as one step; concurrent writers take turns.</summary>
    internal void Update(Func<DeviceFacts, DeviceFacts> change)
    {
        lock (_writeMutex)
        {
            Volatile.Write(ref _facts, change(_facts));
        }
    }
}
