using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tolvane.App.Native.Phone;

/// <summary>
/// The device facts of the machine the game runs on, read from the operating system: model, system version,
/// memory, language and locale, network reachability, disk space and the display. Safe from any thread; every
/// read is fresh and falls back to a plain value when the system does not tell.
/// </summary>
internal static class DesktopDevice
{
    /// <summary>Dots per inch a desktop display is drawn at when it reports none.</summary>
    public const float DefaultDpi = 96f;

    /// <summary>The game's window size, taken as the screen when the system reports no display.</summary>
    public const int DefaultWidth = 1280;

    public const int DefaultHeight = 720;

    /// <summary>The display: the first connected one the system lists, else the game's window size; a desktop window has no unsafe insets.</summary>
    public static ScreenFacts ReadScreen()
    {
        (int width, int height) = ReadDisplaySize() ?? (DefaultWidth, DefaultHeight);
        return new ScreenFacts(width, height, DefaultDpi, new RectangleF(0, 0, width, height));
    }

    /// <summary>The machine's model name, else its host name.</summary>
    public static string DeviceName()
    {
        string? product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        string? vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
        if (!string.IsNullOrWhiteSpace(product))
        {
            return string.IsNullOrWhiteSpace(vendor) || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        }

        return Environment.MachineName;
    }

    /// <summary>The system's name and version, such as "Debian GNU/Linux 13 (trixie), kernel 6.1.0".</summary>
    public static string OsVersion()
    {
        if (OperatingSystem.IsLinux())
        {
            string? pretty = ReadOsReleaseName();
            string kernel = Environment.OSVersion.Version.ToString();
            return pretty is null ? "Linux " + kernel : pretty + ", kernel " + kernel;
        }

        return RuntimeInformation.OSDescription;
    }

    /// <summary>"wifi", "ethernet", "other" for another link that is up, or "none".</summary>
    public static string NetworkType()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return "none";
            }

            string found = "none";
            foreach (NetworkInterface adapter in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (adapter.OperationalStatus != OperationalStatus.Up || adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                if (adapter.NetworkInterfaceType == NetworkInterfaceType.Wireless80211)
                {
                    return "wifi";
                }

                found = adapter.NetworkInterfaceType == NetworkInterfaceType.Ethernet ? "ethernet" : found == "none" ? "other" : found;
            }

            return found;
        }
        catch (NetworkInformationException)
        {
            return "unknown";
        }
    }

    /// <summary>The user's locale from the environment, such as "en-US"; "en" when it tells none.</summary>
    public static string Locale()
    {
        string? raw = FirstSet("LC_ALL", "LC_MESSAGES", "LANG");
        if (raw is null || raw is "C" or "POSIX" || raw.StartsWith("C.", StringComparison.Ordinal))
        {
            return CultureInfo.CurrentUICulture.Name is { Length: > 0 } name ? name : "en";
        }

        int cut = raw.IndexOfAny(['.', '@']);
        return (cut >= 0 ? raw[..cut] : raw).Replace('_', '-');
    }

    /// <summary>The language part of <see cref="Locale"/>.</summary>
    public static string Language()
    {
        string locale = Locale();
        int dash = locale.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 ? locale[..dash] : locale;
    }

    /// <summary>Free and total bytes of the disk holding the user's data folder; zeros when the system does not tell.</summary>
    public static (long Free, long Total) Disk()
    {
        try
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            var drive = new DriveInfo(Path.GetPathRoot(string.IsNullOrEmpty(folder) ? AppContext.BaseDirectory : folder) ?? "/");
            return (drive.AvailableFreeSpace, drive.TotalSize);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (0, 0);
        }
    }

    /// <summary>The device and session facts as the library answers "getSessionInfo".</summary>
    public static string SessionInfoJson(string libraryVersion)
    {
        ScreenFacts screen = ScreenFacts.Current;
        (long free, long total) = Disk();
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var facts = new Dictionary<string, object?>
        {
            ["deviceName"] = DeviceName(),
            ["osVersion"] = OsVersion(),
            ["networkType"] = NetworkType(),
            ["totalMemory"] = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes,
            ["language"] = Language(),
            ["locale"] = Locale(),
            ["displayMetrics"] = DisplayMetricsObject(screen),
            ["supportsAlternateIcons"] = false,
            ["inMultiWindowMode"] = false,
            ["hasQwertyKeyboard"] = true,
            ["freeSpace"] = free,
            ["totalSpace"] = total,
            ["startTime"] = started.ToFileTimeUtc(),
            ["lifeTime"] = (long)(DateTime.UtcNow - started).TotalMilliseconds,
            ["libVersion"] = libraryVersion,
            ["pointerCaptured"] = false,
        };
        return JsonSerializer.Serialize(facts);
    }

    /// <summary>The configuration the library reports when the display changes.</summary>
    public static string ConfigurationJson(ScreenFacts screen) => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["inMultiWindowMode"] = false,
        ["hasQwertyKeyboard"] = true,
        ["displayMetrics"] = DisplayMetricsObject(screen),
    });

    private static Dictionary<string, object?> DisplayMetricsObject(ScreenFacts screen)
    {
        float width = Math.Max(1, screen.Width);
        float height = Math.Max(1, screen.Height);
        return new Dictionary<string, object?>
        {
            ["width"] = screen.Width,
            ["height"] = screen.Height,
            ["displayWidth"] = screen.Width,
            ["displayHeight"] = screen.Height,
            ["density"] = (int)screen.Dpi,
            ["physicalDpi"] = (int)screen.Dpi,
            ["safeInset"] = new Dictionary<string, float>
            {
                ["left"] = screen.SafeArea.X / width,
                ["top"] = screen.SafeArea.Y / height,
                ["width"] = screen.SafeArea.Width / width,
                ["height"] = screen.SafeArea.Height / height,
            },
        };
    }

    private static (int Width, int Height)? ReadDisplaySize()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/sys/class/drm"))
        {
            return null;
        }

        try
        {
            foreach (string connector in Directory.EnumerateDirectories("/sys/class/drm"))
            {
                if (ReadFirstLine(Path.Combine(connector, "status")) != "connected")
                {
                    continue;
                }

                string? mode = ReadFirstLine(Path.Combine(connector, "modes"));
                int x = mode?.IndexOf('x', StringComparison.Ordinal) ?? -1;
                if (x > 0
                    && int.TryParse(mode.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                    && int.TryParse(mode.AsSpan(x + 1).TrimEnd("ip"), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                    && width > 0 && height > 0)
                {
                    return (width, height);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // No readable display list: the default size serves.
        }

        return null;
    }

    private static string? ReadOsReleaseName()
    {
        foreach (string path in new[] { "/etc/os-release", "/usr/lib/os-release" })
        {
            try
            {
                if (!File.Exists(path))
                {
                    continue;
                }

                foreach (string line in File.ReadLines(path))
                {
                    if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                    {
                        string value = line["PRETTY_NAME=".Length..].Trim().Trim('"');
                        return value.Length > 0 ? value : null;
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // Try the next place.
            }
        }

        return null;
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var reader = new StreamReader(path);
            return reader.ReadLine()?.Trim();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? FirstSet(params string[] names)
    {
        foreach (string name in names)
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value;
            }
        }

        return null;
    }
}
