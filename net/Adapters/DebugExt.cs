using System.Globalization;

namespace Korframe.Net;

/// <summary>Invariant-culture formatting for log and debug texts.</summary>
public static class DebugExt
{
    /// <summary>
    /// <paramref name="format"/> filled with <paramref name="args"/> under the invariant culture; a format that does not
    /// match its arguments yields the format itself followed by the arguments, never a failure. Allocates the text.
    /// </summary>
    public static string FormatInvariant(string format, params object?[] args)
    {
        if (args is null || args.Length == 0)
        {
            return format ?? string.Empty;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args);
        }
        catch (FormatException)
        {
            return (format ?? string.Empty) + " [" + string.Join(", ", args) + "]";
        }
    }

    /// <summary>Writes <see cref="FormatInvariant"/> of the arguments to the engine's plain log.</summary>
    public static void LogFormatInvariant(string format, params object?[] args) => Tolvane.Engine.Log.Info(FormatInvariant(format, args));
}
