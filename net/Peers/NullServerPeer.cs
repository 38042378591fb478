namespace Korframe.Net;

/// <summary>The channel of a bot connection: connected until told otherwise, carries nothing.</summary>
public sealed class NullServerPeer : IServerPeer
{
    /// <summary>A connected peer whose Login named <paramref name="uri"/>.</summary>
    public NullServerPeer(string uri)
    {
        Uri = uri ?? string.Empty;
        IsConnected = true;
    }

    /// <inheritdoc />
    public bool IsConnected { get; private set; }

    /// <inheritdoc />
    public string Uri { get; }

    /// <inheritdoc />
    public bool TryGetMessage(ref byte[] buffer, ref int start, ref int length) => false;

    /// <inheritdoc />
    public void SendMessage(byte[] buffer, int start, int length, bool reliable)
    {
    }

    /// <inheritdoc />
    public void Return(byte[] buffer)
    {
    }

    /// <inheritdoc />
    public void Disconnect(string reason, bool force) => IsConnected = false;

    /// <inheritdoc />
    public override string ToString() => "-NullPeer-";
}
