namespace Korframe.Net;

/// <summary>The status of a client connection and of a match loop.</summary>
public enum ClientStatus
{
    /// <summary>No connection, or not joined yet.</summary>
    Inactive = 0,

    /// <summary>Joined and connected (always so for an authority).</summary>
    Active = 1,

    /// <summary>The transport dropped the connection, which may be reopened.</summary>
    Lost = 2,

    /// <summary>The connection ended for good.</summary>
    Dropped = 3,

    /// <summary>A connect request runs.</summary>
    Connecting = 4,
}
