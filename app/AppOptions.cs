/*
 * Turns the command-line arguments into one read-only options object, or into a one-line reason
 * why they cannot be used. TryParse walks the arguments once from left to right and collects
 * values in locals; TryTakeValue fetches the value after a switch by moving the loop's own index,
 * and TryParseDirection reads the X,Z pair. Rules about combined switches are checked only after
 * the walk, so the order in which switches are typed does not matter. The first problem found ends
 * the parse, and the filled object is built only once every check has passed.
 */
using System.Globalization;

namespace Tolvane.App;

/// <summary>The command line of the executable.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// Written by hand, not generated from the switch statement in TryParse: a switch added,
    /// renamed or given another range there has to be changed here too.
    /// </summary>
    internal const string Usage =
        "Usage: Tolvane.App [--headless] [--frames N | --seconds S] [--screenshot PATH]\n" +
        "                   [--uri URI [--map NAME] [--move X,Z]] [--settings-uri URI]\n" +
        "                   [--admin-address IP] [--admin-port PORT]\n" +
        "  --headless         run without a window\n" +
        "  --frames N         quit after N frames (N >= 1)\n" +
        "  --seconds S        quit after S seconds of running (S > 0)\n" +
        "  --screenshot PATH  save a PNG of the window at exit (window mode only)\n" +
        "  --uri URI          run just the match of this URI, no lobby (in a window: drawn and played)\n" +
        "  --map NAME         the match's map scene (default: the release map of the game settings)\n" +
        "  --move X,Z         hold this move direction as the local player's input\n" +
        "  --settings-uri URI download the game settings from this address instead of the build's\n" +
        "  --admin-address IP the server build's admin HTTP address (default 127.0.0.1; beyond loopback it is open to\n" +
        "                     anyone who can reach it: there is no login)\n" +
        "  --admin-port PORT  the server build's admin HTTP port (default 14180)";

    /// <summary>Run without a window.</summary>
    public bool Headless { get; private init; }

    /// <summary>Quit after this many frames; 0 runs until quit.</summary>
    public long Frames { get; private init; }

    /// <summary>Where to save a screenshot of the last frame at exit, or null.</summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>Quit after this many seconds of running; 0 runs until quit.</summary>
    public double Seconds { get; private init; }

    /// <summary>The match URI to run headless, or null for none.</summary>
    public string? Uri { get; private init; }

    /// <summary>The match's map scene, or null for the settings' release map.</summary>
    public string? Map { get; private init; }

    /// <summary>The move direction the local player holds, or null for none.</summary>
    public System.Numerics.Vector2? Move { get; private init; }

    /// <summary>The address the game settings are downloaded from, or null for the build's.</summary>
    public string? SettingsUri { get; private init; }

    /// <summary>The address the server build's admin HTTP server binds to, or null for loopback.</summary>
    public System.Net.IPAddress? AdminAddress { get; private init; }

    /// <summary>The server build's admin HTTP port, or null for the default.</summary>
    public int? AdminPort { get; private init; }

    /// <summary>Parses <paramref name="args"/>; on failure returns false with the reason in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Set before anything can fail, so a caller that gets false holds an object with default
        // values, not a half-filled one.
        options = new AppOptions();
        error = string.Empty;
        // The properties can only be set while the object is created, so values gather in locals
        // first. False, 0 or null means "not given", which the checks after the loop rely on. A
        // switch given twice overwrites its local, so the last one wins.
        bool headless = false;
        long frames = 0;
        string? screenshot = null;
        double seconds = 0;
        string? uri = null;
        string? map = null;
        System.Numerics.Vector2? move = null;
        string? settingsUri = null;
        System.Net.IPAddress? adminAddress = null;
        int? adminPort = null;

        // The index also moves inside TryTakeValue. For "--frames 10 --headless", i is 0 at the
        // switch, 1 after its value is taken, and 2 at the next turn.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Matches the whole argument, case included, so "--frames=10" and "--Headless" both
            // end in the default case.
            switch (arg)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (!TryTakeValue(args, ref i, arg, out string framesText, out error))
                    {
                        return false;
                    }

                    // NumberStyles.None takes digits only: "-5", "1,000" and a number too large
                    // for a long fail to parse, while "0" parses and is stopped by the lower
                    // bound. Zero must not get through, because it stands for no limit.
                    if (!long.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, got '{framesText}'.";
                        return false;
                    }

                    break;
                case "--screenshot":
                    if (!TryTakeValue(args, ref i, arg, out string path, out error))
                    {
                        return false;
                    }

                    // An empty argument still counts as a value for TryTakeValue, so blank text
                    // has to be refused here.
                    if (string.IsNullOrWhiteSpace(path))
                    {
                        error = "--screenshot needs a file path.";
                        return false;
                    }

                    screenshot = path;
                    break;
                case "--seconds":
                    if (!TryTakeValue(args, ref i, arg, out string secondsText, out error))
                    {
                        return false;
                    }

                    // The decimal point is allowed but no sign or exponent: "2.5" passes, "1e3"
                    // does not. NaN compares false with everything, so !(seconds > 0) rejects it
                    // where seconds <= 0 would let it in; the last test stops infinity, which
                    // would be a limit that is never reached.
                    if (!double.TryParse(secondsText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                    {
                        error = $"--seconds needs a number of seconds above 0, got '{secondsText}'.";
                        return false;
                    }

                    break;
                case "--uri":
                    if (!TryTakeValue(args, ref i, arg, out string uriText, out error))
                    {
                        return false;
                    }

                    // Only blank text is refused; the form of the URI is not examined at this
                    // point.
                    if (string.IsNullOrWhiteSpace(uriText))
                    {
                        error = "--uri needs a match URI.";
                        return false;
                    }

                    uri = uriText;
                    break;
                case "--map":
                    if (!TryTakeValue(args, ref i, arg, out string mapText, out error))
                    {
                        return false;
                    }

                    if (string.IsNullOrWhiteSpace(mapText))
                    {
                        error = "--map needs a scene name.";
                        return false;
                    }

                    map = mapText;
                    break;
                case "--move":
                    if (!TryTakeValue(args, ref i, arg, out string moveText, out error))
                    {
                        return false;
                    }

                    if (!TryParseDirection(moveText, out System.Numerics.Vector2 direction))
                    {
                        error = $"--move needs two numbers X,Z, got '{moveText}'.";
                        return false;
                    }

                    // A direction of "0,0" is stored as a value, not as null, so it still counts
                    // as given and needs --uri.
                    move = direction;
                    break;
                case "--settings-uri":
                    if (!TryTakeValue(args, ref i, arg, out string settingsText, out error))
                    {
                        return false;
                    }

                    if (string.IsNullOrWhiteSpace(settingsText))
                    {
                        error = "--settings-uri needs an address.";
                        return false;
                    }

                    settingsUri = settingsText;
                    break;
                case "--admin-address":
                    if (!TryTakeValue(args, ref i, arg, out string addressText, out error))
                    {
                        return false;
                    }

                    // Takes IPv4 and IPv6 literals; a host name such as localhost fails, since
                    // nothing is looked up. The '%' test turns away IPv6 addresses with a scope,
                    // such as "fe80::1%3", which would otherwise parse.
                    if (!System.Net.IPAddress.TryParse(addressText, out System.Net.IPAddress? address) || addressText.Contains('%', StringComparison.Ordinal))
                    {
                        error = $"--admin-address needs an IP address such as 127.0.0.1 or 0.0.0.0, got '{addressText}'.";
                        return false;
                    }

                    adminAddress = address;
                    break;
                case "--admin-port":
                    if (!TryTakeValue(args, ref i, arg, out string portText, out error))
                    {
                        return false;
                    }

                    // "70000" parses and fails the range, "99999999999" overflows int and fails
                    // the parse; both give the same message.
                    if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
                    {
                        error = $"--admin-port needs a port from 1 to 65535, got '{portText}'.";
                        return false;
                    }

                    adminPort = port;
                    break;
                // Stray values land here too: in "--headless 5" the switch takes no value, so "5"
                // is read as an argument of its own.
                default:
                    error = $"Unknown argument '{arg}'.";
                    return false;
            }
        }

        if (headless && screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return false;
        }

        // Accepted values are above 0, so this is true only when both switches were given.
        if (frames > 0 && seconds > 0)
        {
            error = "--frames and --seconds cannot be combined.";
            return false;
        }

        // Comes after the check above, so --frames with --seconds in a window reports the clash
        // between the two, not the missing --headless.
        if (seconds > 0 && !headless)
        {
            error = "--seconds works with --headless only.";
            return false;
        }

        if (uri is null && (map is not null || move is not null))
        {
            error = "--map and --move need a match: add --uri.";
            return false;
        }

        // Whether this is a server build is not known here; RunGame refuses the admin switches in
        // any other build.
        if (uri is not null && (adminAddress is not null || adminPort is not null))
        {
            error = "--admin-address and --admin-port belong to the server build; they cannot be combined with --uri.";
            return false;
        }

        options = new AppOptions
        {
            AdminAddress = adminAddress,
            AdminPort = adminPort,
            Headless = headless,
            Frames = frames,
            ScreenshotPath = screenshot,
            Seconds = seconds,
            Uri = uri,
            Map = map,
            Move = move,
            SettingsUri = settingsUri,
        };
        return true;
    }

    /// <summary>
    /// Reads "X,Z" into a vector whose Y component holds Z; direction stays zero on failure.
    /// </summary>
    private static bool TryParseDirection(string text, out System.Numerics.Vector2 direction)
    {
        direction = default;
        string[] parts = text.Split(',');
        // The length test runs first, so the indexing below it cannot go out of range. The
        // invariant culture keeps '.' as the decimal sign and leaves ',' as the separator:
        // "0.5,-1" gives 0.5 and -1, while "1,2,3" has three parts and fails. NaN and infinity can
        // parse, hence the IsFinite tests.
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
            || !float.IsFinite(x) || !float.IsFinite(z))
        {
            return false;
        }

        // The length is kept as typed: "3,4" stays a vector of length 5.
        direction = new System.Numerics.Vector2(x, z);
        return true;
    }

    /// <summary>
    /// Expects index to be at the switch and leaves it on the value, or unmoved on failure.
    /// </summary>
    private static bool TryTakeValue(IReadOnlyList<string> args, ref int index, string name, out string value, out string error)
    {
        if (index + 1 >= args.Count)
        {
            value = string.Empty;
            error = $"{name} needs a value.";
            return false;
        }

        index++;
        // Taken as it stands, even when it looks like a switch: "--frames --headless" hands
        // "--headless" to the number check, which rejects it.
        value = args[index];
        error = string.Empty;
        return true;
    }
}
