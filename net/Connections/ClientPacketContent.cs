namespace Korframe.Net;

/// <summary>
/// Message ids from client to server: the first 8 bits of every client message.
/// <code>
/// 0 Login              request URI: long text                                  reliable
/// 1 Input              acked snapshot tick: 32; input tick: 32; client time: float;
///                      input body (8-bit count, then per entry 32-bit tick + sample), or 8-bit 0
/// 4 Ping               any bytes
/// 6 ResetDelta         none                                                    reliable
/// 7 RequestController  restore id: short text                                  reliable
/// </code>
/// </summary>
public enum ClientPacketContent : byte
{
    /// <summary>Wire value 0.</summary>
    Login = 0,

    /// <summary>Wire value 1.</summary>
    Input = 1,

    /// <summary>Wire value 4.</summary>
    Ping = 4,

    /// <summary>Wire value 6.</summary>
    ResetDelta = 6,

    /// <summary>Wire value 7.</summary>
    RequestController = 7,
}
