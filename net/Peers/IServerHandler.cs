namespace Korframe.Net;

/// <summary>The listening transport of an authority; new clients arrive through it. Main thread only.</summary>
public interface IServerHandler
{
    /// <summary>New peers not yet taken by the match loop, oldest first.</summary>
    Queue<IServerPeer> ConnectedPeers { get; }

    /// <summary>A URI of <paramref name="scheme"/> naming this machine and the listening port, or null when not listening.</summary>
    UriBuilder? GetListenUri(string scheme);

    /// <summary>Runs the transport and turns received payloads into peers and messages.</summary>
    void Update();

    /// <summary>Disconnects every peer and closes the sockets.</summary>
    void Close();
}
