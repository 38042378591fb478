namespace Korframe.Net;

/// <summary>
/// What the local process must become for a match: an authority (listening on <see cref="ServerPort"/> or without a
/// socket), a client already connected to a remote authority, or the player of a demo. A client result keeps its client
/// pumped every 20 ms on a pool thread until <see cref="TakeClient"/> stops the keeper; the hand-over waits until a pump
/// that is running has finished, so the main thread never shares the client with the keeper.
/// </summary>
public sealed class TravelResult : IDisposable
{
    /// <summary>Milliseconds between the keeper's pumps.</summary>
    public const int KeeperInterval = 20;

    private const int KeeperIdle = 0;
    private const int KeeperPumping = 1;
    private const int KeeperStopped = 2;

    private readonly CancellationTokenSource? _keeperCancel;
    private readonly Task? _keeper;
    private readonly CancellationToken _keepedToken;
    private int _keeperState;

    /// <summary>An authority result: nothing is started.</summary>
    public TravelResult(System.Uri targetUri, int serverPort, string? serviceName)
    {
        ContentUri = targetUri;
        Authority = true;
        ServerPort = serverPort;
        ServiceName = serviceName;
    }

    /// <summary>A client (or demo) result: starts the keeper on the thread pool.</summary>
    public TravelResult(UpstreamClient client, System.Uri? contentUri)
    {
        ArgumentNullException.ThrowIfNull(client);
        Client = client;
        ContentUri = contentUri;
        ServerPort = -1;
        _keeperCancel = new CancellationTokenSource();
        _keepedToken = _keeperCancel.Token;
        _keeper = Task.Run(KeepAsync, CancellationToken.None);
    }

    /// <summary>The connected client or demo player; null for an authority and once taken.</summary>
    public UpstreamClient? Client { get; private set; }

    /// <summary>The match's content URI.</summary>
    public System.Uri? ContentUri { get; }

    /// <summary>Whether this is an authority result.</summary>
    public bool Authority { get; }

    /// <summary>The port to listen on; −1 for none and for client results.</summary>
    public int ServerPort { get; }

    /// <summary>The transport service name to listen under.</summary>
    public string? ServiceName { get; }

    /// <summary>The keeper task, or none for an authority.</summary>
    internal Task? Keeper => _keeper;

    /// <summary>
    /// Stops the keeper, waiting (spinning) for a pump that is running to finish, and hands out the client; the result no
    /// longer holds it.
    /// </summary>
    public UpstreamClient? TakeClient()
    {
        StopKeeper();
        UpstreamClient? client = Client;
        Client = null;
        return client;
    }

    /// <summary>Stops the keeper, then disposes the client if the result still holds one.</summary>
    public void Dispose()
    {
        StopKeeper();
        _keeperCancel?.Dispose();
        UpstreamClient? client = Client;
        Client = null;
        client?.Dispose();
    }

    private void StopKeeper()
    {
        if (_keeperCancel is null)
        {
            return;
        }

        try
        {
            _keeperCancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already stopped and disposed.
        }

        var spin = default(SpinWait);
        while (true)
        {
            int state = Interlocked.CompareExchange(ref _keeperState, KeeperStopped, KeeperIdle);
            if (state != KeeperPumping)
            {
                return;
            }

            spin.SpinOnce();
        }
    }

    private async Task KeepAsync()
    {
        var td = default(TimeData);
        while (!_keepedToken.IsCancellationRequested)
        {
            if (Interlocked.CompareExchange(ref _keeperState, KeeperPumping, KeeperIdle) != KeeperIdle)
            {
                return;
            }

            try
            {
                Client?.ReceiveClientPackets(ref td, 0);
            }
            catch (Exception)
            {
                Volatile.Write(ref _keeperState, KeeperStopped);
                return;
            }

            Volatile.Write(ref _keeperState, KeeperIdle);
            try
            {
                await Task.Delay(KeeperInterval, _keepedToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
