using Tolvane.App.Native;
using Tolvane.Engine;

namespace Tolvane.App.Tools;

/// <summary>Display facts the interface scales by.</summary>
public static class DisplayTools
{
    /// <summary>The density used when the device reports none.</summary>
    public const int FallbackDpi = 250;

    /// <summary>The screen density of the current device in dots per inch; a device that reports 0 gets 250, with one error line per call.</summary>
    public static int GetScreenDpi()
    {
        int density = PlatformManagement.CurrentDevice.DisplayMetrics.Density;
        if (density == 0)
        {
            Log.Error("DPI is defined as zero. It can't be true. Setting DPI to 250.");
            return FallbackDpi;
        }

        return density;
    }

    /// <summary>The display the interface is drawn on: always 0.</summary>
    public static int DisplayTarget() => 0;
}
