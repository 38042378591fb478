namespace Korframe.Net;

/// <summary>The authority's message channel to one client. Main thread only.</summary>
public interface IServerPeer
{
    /// <summary>Whether the client is still connected.</summary>
    bool IsConnected { get; }

    /// <summary>The path and query the client sent in its Login.</summary>
    string Uri { get; }

    /// <summary>Hands out the oldest received message, or answers false when none waits. The caller gives the buffer back through <see cref="Return"/>.</summary>
    bool TryGetMessage(ref byte[] buffer, ref int start, ref int length);

    /// <summary>Sends a message; the caller keeps <paramref name="buffer"/>. Nothing when not connected.</summary>
    void SendMessage(byte[] buffer, int start, int length, bool reliable);

    /// <summary>Gives a received buffer back.</summary>
    void Return(byte[] buffer);

    /// <summary>Ends the connection with <paramref name="reason"/>; <paramref name="force"/> pushes the notice out at once.</summary>
    void Disconnect(string reason, bool force);
}
