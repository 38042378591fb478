namespace Korframe.Net;

/// <summary>
/// Message ids from server to client: the first 8 bits of every server message (demo files hold 0, 2 and 5 too).
/// <code>
/// 0  ServerInfo          content URI: long text; spectator: 1 bit; descriptor: block
/// 2  GameState           tick: 32; server time: float; applied input tick: 32; full body
/// 4  Ping (Pong)         block with the Ping's bytes after its id
/// 5  GameStateDelta      tick: 32; base tick: 32; server time: float; applied input tick: 32; delta body
/// 6  AssignController    entity: 32; user id: short text                      reliable
/// </code>
/// </summary>
public enum ServerPacketContent : byte
{
    /// <summary>Wire value 0.</summary>
    ServerInfo = 0,

    /// <summary>Wire value 1; declared, neither sent nor read.</summary>
    RuleBook = 1,

    /// <summary>Wire value 2.</summary>
    GameState = 2,

    /// <summary>Wire value 4.</summary>
    Ping = 4,

    /// <summary>Wire value 5.</summary>
    GameStateDelta = 5,

    /// <summary>Wire value 6.</summary>
    AssignController = 6,

    /// <summary>Wire value 10; declared, neither sent nor read.</summary>
    ConnectionRejected = 10,
}
