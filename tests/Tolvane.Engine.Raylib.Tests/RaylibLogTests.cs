/*
 * Sends messages through raylib's own trace log and checks that they arrive in the engine's Log
 * with a prefix and the mapped level.
 */
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Tests;

/// <summary>The native layer's messages reach our log, not standard output.</summary>
public sealed class RaylibLogTests
{
    /// <summary>
    /// Native warnings and infos are both lowered to Debug, while an error stays an error.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "FONT: Character [0x00000489] size is bigger than expected font size", LogType.Debug)]
    [InlineData(TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully", LogType.Debug)]
    [InlineData(TraceLogLevel.Error, "SHADER: [ID 4] Failed to link shader program", LogType.Error)]
    public void NativeMessages_GoToOurLog_AtTheirLevel(TraceLogLevel level, string text, LogType expected)
    {
        var seen = new List<(LogType Type, string Message)>();
        void OnLog(LogType type, string message)
        {
            // The log event is static, so messages from other sources can arrive here too and are
            // filtered out by the prefix.
            if (message.StartsWith(RaylibLog.Prefix, StringComparison.Ordinal))
            {
                seen.Add((type, message));
            }
        }

        RaylibLog.Install();
        // Opened to All because the Info row would otherwise be dropped natively. The level and
        // the handler outlive the test, so the finally block must reset both.
        RaylibApi.SetTraceLogLevel(TraceLogLevel.All);
        Log.MessageLogged += OnLog;
        try
        {
            // Through the native layer itself, as its own modules report.
            RaylibApi.TraceLog(level, text);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
            RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        Assert.Contains((expected, RaylibLog.Prefix + text), seen);
    }
}
