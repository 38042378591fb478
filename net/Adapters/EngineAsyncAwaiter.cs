using System.Runtime.CompilerServices;

namespace Korframe.Net;

/// <summary>
/// Makes an engine asynchronous operation (a scene load or unload task) awaitable from framework and game code. An
/// operation already done continues at once; otherwise the continuation runs when it completes, on the awaiting
/// code's synchronisation context.
/// </summary>
public readonly struct EngineAsyncAwaiter : INotifyCompletion
{
    private readonly Task _op;

    /// <summary>An awaiter over <paramref name="op"/>.</summary>
    public EngineAsyncAwaiter(Task op)
    {
        _op = op;
    }

    /// <summary>The operation's done flag.</summary>
    public bool IsCompleted => _op.IsCompleted;

    /// <summary>Lets the awaiter itself be awaited.</summary>
    public EngineAsyncAwaiter GetAwaiter() => this;

    /// <summary>Runs <paramref name="continuation"/> once the operation completed.</summary>
    public void OnCompleted(Action continuation) => _op.ConfigureAwait(true).GetAwaiter().OnCompleted(continuation);

    /// <summary>Returns nothing and never fails; the operation's own outcome stays on it.</summary>
    public void GetResult()
    {
    }
}
