namespace Korframe.Net;

/// <summary>Awaiting engine operations.</summary>
public static class EngineAsyncExtensions
{
    /// <summary>An awaiter over <paramref name="operation"/>; a missing operation fails with an argument error.</summary>
    public static EngineAsyncAwaiter GetAwaiter(Task? operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new EngineAsyncAwaiter(operation);
    }
}
