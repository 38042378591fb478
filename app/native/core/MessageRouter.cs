using Tolvane.Engine;

namespace Tolvane.App.Native.Core;

/// <summary>
/// Routes named messages from the phone side to their handlers. Names compare exactly; routes are added at start-up
/// and never removed. Registration and lookup are safe from any thread.
/// </summary>
public static class MessageRouter
{
    private const int MaxLoggedNameLength = 64;

    private static readonly object Mutex = new();
    private static readonly Dictionary<string, MessageDelegate> Route = new(StringComparer.Ordinal);

    /// <summary>Adds the route <paramref name="message"/>; a second route for one name fails and the first stays.</summary>
    public static void Register(string message, MessageDelegate messageDelegate)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        ArgumentNullException.ThrowIfNull(messageDelegate);
        lock (Mutex)
        {
            if (!Route.TryAdd(message, messageDelegate))
            {
                throw new InvalidOperationException("Message delegate for " + message + " already registered");
            }
        }
    }

    /// <summary>Registers every entry in enumeration order; the first duplicate fails and the entries after it are not registered.</summary>
    public static void Register(IEnumerable<KeyValuePair<string, MessageDelegate>> messageDelegates)
    {
        ArgumentNullException.ThrowIfNull(messageDelegates);
        foreach (KeyValuePair<string, MessageDelegate> entry in messageDelegates)
        {
            Register(entry.Key, entry.Value);
        }
    }

    /// <summary>
    /// Calls the handler of <paramref name="message"/> on this thread with <paramref name="data"/> (which may be null
    /// or empty). A message without a name or without a route is dropped with one log line; the payload is never
    /// logged, since some carry tokens.
    /// </summary>
    public static void RouteMessage(string? message, string? data)
    {
        if (string.IsNullOrEmpty(message))
        {
            Log.Warning("[MessageRouter] Dropped a native message without a name.");
            return;
        }

        MessageDelegate? handler;
        lock (Mutex)
        {
            Route.TryGetValue(message, out handler);
        }

        if (handler is null)
        {
            string shown = message.Length > MaxLoggedNameLength ? message[..MaxLoggedNameLength] + "..." : message;
            Log.Warning($"[MessageRouter] Dropped native message '{shown}': no route has that name.");
            return;
        }

        handler(data);
    }

    /// <summary>Whether a route named <paramref name="message"/> exists.</summary>
    internal static bool IsRegistered(string message)
    {
        lock (Mutex)
        {
            return Route.ContainsKey(message);
        }
    }

    internal static void ResetForTests()
    {
        lock (Mutex)
        {
            Route.Clear();
        }
    }
}
