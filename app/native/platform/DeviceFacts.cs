namespace Tolvane.App.Native;

/// <summary>One consistent set of device facts; <see cref="DeviceInfo"/> swaps whole sets so readers never see a half-applied change.</summary>
internal sealed record DeviceFacts(
    string DeviceName,
    string OsVersion,
    string NetworkOperator,
    string NetworkType,
    bool SupportsAlternateIcons,
    DisplayMetrics DisplayMetrics,
    bool InMultiWindowMode,
    bool HasQwertyKeyboard,
    CursorData Cursor,
    bool IsSamsungDex,
    long DiskTotal,
    long DiskFree)
{
    public static DeviceFacts Defaults() =>
        new("", "Unknown", "Unknown", "unknown", false, new DisplayMetrics(), false, false, new CursorData(false, false), false, 0, 0);
}
