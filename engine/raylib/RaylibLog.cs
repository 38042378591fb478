using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib;

/// <summary>
/// Takes the native layer's messages into our log instead of standard output, where the match status lines of the
/// app go: its warnings (glyphs of the fonts larger than their nominal size, and the like) are notes for a developer
/// and go in at debug level; its errors stay errors. Installed once per process, before the window opens.
/// </summary>
internal static unsafe class RaylibLog
{
    internal const string Prefix = "[raylib] ";

    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            RaylibApi.SetTraceLogCallback(&OnMessage);
        }
    }

    /// <summary>Writes one message of the native layer at the level of our log that <paramref name="level"/> maps to.</summary>
    internal static void Write(TraceLogLevel level, string message)
    {
        if (level >= TraceLogLevel.Error)
        {
            Log.Error(Prefix + message);
        }
        else
        {
            Log.Debug(Prefix + message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into the native layer.
        try
        {
            Write((TraceLogLevel)level, Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e)
        {
            Log.Debug(Prefix + "a message could not be read: " + e.Message);
        }
    }
}
