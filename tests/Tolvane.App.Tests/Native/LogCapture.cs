using System.Collections.Concurrent;
using Tolvane.App.Native.Core;
using Tolvane.App.Native.Phone;
using Tolvane.Engine;

namespace Tolvane.App.Tests.Native;

/// <summary>
/// Collects the engine log's lines written by the test's own thread and by the native services' threads while it
/// lives; lines of tests running beside it on other threads stay out.
/// </summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>The thread name the worker-queue tests give their own workers.</summary>
    public const string JniWorkQueueThreadName = "test worker";

    private static readonly HashSet<string> NativeThreads = new(StringComparer.Ordinal)
    {
        JniDispatcher.ThreadName,
        PhoneServicesLibrary.DeliveryThreadName,
        JniWorkQueueThreadName,
    };

    private readonly ConcurrentQueue<(LogType Type, string Message)> _lines = new();
    private readonly int _testThread = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogType Type, string Message)> Lines => [.. _lines];

    /// <summary>Lines of at least warning level.</summary>
    public IReadOnlyList<string> Problems => [.. _lines.Where(line => line.Type != LogType.Info).Select(line => line.Message)];

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogType type, string message)
    {
        if (Environment.CurrentManagedThreadId == _testThread || NativeThreads.Contains(Thread.CurrentThread.Name ?? ""))
        {
            _lines.Enqueue((type, message));
        }
    }
}
