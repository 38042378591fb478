namespace Korframe.Net;

/// <summary>
/// A client's message channel to its server. A message is one delivered transport payload that begins with the 8-bit
/// message id. Pumped by one thread at a time.
/// </summary>
public interface IPeer
{
    /// <summary>Whether the connection is up.</summary>
    bool IsConnected { get; }

    /// <summary>Whether a lost connection may be reopened (false once either side ended it on purpose).</summary>
    bool CanReconnect { get; }

    /// <summary>Whether a received message waits.</summary>
    bool HasMessages { get; }

    /// <summary>The reason the connection ended, or null.</summary>
    string? DisconnectReason { get; }

    /// <summary>
    /// Hands out the oldest received message; call only after <see cref="HasMessages"/> answered true. The caller gives
    /// <paramref name="buffer"/> back through <see cref="Return"/>.
    /// </summary>
    void TryGetMessage(out byte[] buffer, out int start, out int length);

    /// <summary>Sends a message; the caller keeps <paramref name="buffer"/>. Dropped without notice when not connected.</summary>
    void SendMessage(byte[] buffer, int start, int length, bool reliable);

    /// <summary>
    /// Sends a message reliably, withdrawing the resends of the last message sent in replacement slot
    /// <paramref name="slot"/> (1-255) that is still unacknowledged, so at most one message of the slot waits at a
    /// time. A peer whose transport cannot withdraw sends it as any reliable message.
    /// </summary>
    void SendReplacing(byte slot, byte[] buffer, int start, int length) => SendMessage(buffer, start, length, true);

    /// <summary>Moves received payloads into the queue and lets the transport run its timers.</summary>
    void Update();

    /// <summary>Gives a received buffer back.</summary>
    void Return(byte[] buffer);

    /// <summary>Starts an orderly disconnect with <paramref name="reason"/>.</summary>
    void Disconnect(string reason);

    /// <summary>Closes the transport.</summary>
    void Close();
}
