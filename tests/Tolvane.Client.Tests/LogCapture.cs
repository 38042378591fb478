/*
 * Subscribes to the process-wide log event and keeps the lines raised on the thread that built it,
 * so a test can read back its errors and warnings until disposal.
 */
using Tolvane.Engine;

namespace Tolvane.Client.Tests;

/// <summary>Records the log lines written on the creating thread while it lives (other tests run on other threads).</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Work that resumes on another thread after an await is not recorded.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogType Type, string Message)> _lines = new();

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageLogged += OnMessage;
    }

    public IReadOnlyList<(LogType Type, string Message)> Lines => _lines;

    public IEnumerable<string> Errors => _lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    public IEnumerable<string> Warnings => _lines.Where(l => l.Type == LogType.Warning).Select(l => l.Message);

    /// <summary>
    /// Without this the static event would keep the instance alive and still filling.
    /// </summary>
    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogType type, string message)
    {
        if (Environment.CurrentManagedThreadId == _thread)
        {
            _lines.Add((type, message));
        }
    }
}
