using System.Net;

namespace Korframe.Net.Transport;

/// <summary>What the owner of a <see cref="KorSock2"/> hears of its connections; called on the socket's thread.</summary>
public interface IKorockets2Callbacks
{
    /// <summary>A connection became established; <paramref name="tag"/> is its local tag.</summary>
    void OnConnect(IPEndPoint? ep, uint tag, string? resource);

    /// <summary>A connection ended ("TIMEOUT", "CLOSED", the peer's reason, or an empty text when the peer dropped it).</summary>
    void OnDisconnect(IPEndPoint? ep, uint tag, string reason);
}
