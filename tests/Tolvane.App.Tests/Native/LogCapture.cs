using System.Collections.Concurrent;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Native;

/// <summary>Collects the engine log's lines from every thread while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogType Type, string Message)> _lines = new();

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogType Type, string Message)> Lines => [.. _lines];

    /// <summary>Lines of at least warning level.</summary>
    public IReadOnlyList<string> Problems => [.. _lines.Where(line => line.Type != LogType.Info).Select(line => line.Message)];

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogType type, string message) => _lines.Enqueue((type, message));
}
