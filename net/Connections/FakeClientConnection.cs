namespace Korframe.Net;

/// <summary>
/// A bot's connection: a connected <see cref="NullServerPeer"/> that carries nothing. It is ready at once (so a controller
/// is assigned in its first frame), receives nothing and is sent nothing; the bot handler fills its queue every frame
/// from <see cref="InputSource"/>.
/// </summary>
public sealed class FakeClientConnection : ClientConnection
{
    /// <summary>A bot whose Login named <paramref name="requestUri"/> (the bot handler passes the empty text: "korframe:").</summary>
    public FakeClientConnection(string requestUri, ISimulatedInputSource? inputSource, IMessageSerializer serializer, IPlayerInputQueue? inputQueue, IKFLogger? logger)
        : base(new NullServerPeer(requestUri), serializer, inputQueue, logger)
    {
        InputSource = inputSource;
    }

    /// <summary>The bot's input generator.</summary>
    public ISimulatedInputSource? InputSource { get; }

    /// <inheritdoc />
    public override void ProcessReceivedMessages(int currentTick) => ClientReady = true;

    /// <inheritdoc />
    public override void SendGamestate(SnapshotHistory history, SnapshotBase current)
    {
    }
}
