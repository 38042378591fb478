namespace Korframe.Net.Transport;

/// <summary>The state of a transport socket as its local connection sees it.</summary>
public enum Korock2State
{
    /// <summary>No local connection (always so on a listening socket).</summary>
    NotConnected = 0,

    /// <summary>The connection request is out; no answer yet.</summary>
    Connecting = 1,

    /// <summary>The server accepted the connection.</summary>
    Connected = 2,

    /// <summary>The socket ended its connection and waits for the table to empty.</summary>
    Timewait = 3,
}
