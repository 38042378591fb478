using Tolvane.Engine;

namespace Tolvane.Simulation.Tests.Settings;

/// <summary>
/// Collects the engine log messages written on the creating thread while it lives, so test
/// classes running in parallel never see each other's lines.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _threadId = Environment.CurrentManagedThreadId;
    private readonly List<(LogType Type, string Message)> _messages = new();

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(LogType Type, string Message)> Messages => _messages;

    public IEnumerable<string> Errors => _messages.Where(m => m.Type == LogType.Error).Select(m => m.Message);

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogType type, string message)
    {
        if (Environment.CurrentManagedThreadId == _threadId)
        {
            _messages.Add((type, message));
        }
    }
}
