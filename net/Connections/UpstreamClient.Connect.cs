/*
 * Opens a connection in small steps, so that no thread blocks while the network is slow.
 * ConnectAsync stores a ConnectRequest in the client and pumps ReceiveClientPackets, which calls
 * Update, which resumes the Steps iterator up to its next yield. State is shared both ways: Steps
 * installs the peer in the client, and ParsePacket, run by the same pump, sets the ReceivedInfo
 * flag that Steps waits for. A failure inside Steps is kept by Finish, and ConnectAsync throws it
 * once its loop ends.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net;

public partial class UpstreamClient
{
    /// <summary>
    /// Connects (or reconnects) to the server named by <paramref name="uri"/>. The returned task completes once the server
    /// info arrived, or fails with the reason ("Hostname format is not supported: {0}", "Failed to find host {0}",
    /// "Server did not respond to connection request", "Server is now using a different content"). While it runs the
    /// client is pumped every 5 ms on the caller's synchronisation context.
    /// </summary>
    public virtual async Task ConnectAsync(System.Uri uri, ConnectionParams connectionParams)
    {
        ArgumentNullException.ThrowIfNull(uri);
        // Disposing an unfinished request marks it done with an OperationCanceledException, so an
        // earlier ConnectAsync call still looping on it stops and throws that.
        _connectRequest?.Dispose();
        _connectionParams = connectionParams;
        var request = new ConnectRequest(this, uri, connectionParams);
        // The loop below reads the local variable, because ReceiveClientPackets sets this field to
        // null as soon as the request is done.
        _connectRequest = request;
        var empty = default(TimeData);
        while (!request.IsDone)
        {
            await Task.Delay(5);
            ReceiveClientPackets(ref empty, 0);
        }

        if (request.Exception is not null)
        {
            throw request.Exception;
        }
    }

    /// <summary>
    /// One connect attempt, advanced one step per pump: host look-up, socket race and Login, peer install, wait for
    /// the server info. On failure it releases what it still holds and keeps the failure in <see cref="Exception"/>.
    /// </summary>
    public sealed class ConnectRequest : IDisposable
    {
        private readonly UpstreamClient _client;
        private IEnumerator? _stepper;
        private readonly System.Uri _uri;
        private readonly ConnectionParams _connectionParams;
        private SocketResolverV2? _resolver;
        private Task<IPHostEntry>? _lookup;
        /// <summary>
        /// Holds the peer between MakePeer and its installation in the client; while it is set,
        /// Finish closes it.
        /// </summary>
        private IPeer? _pendingPeer;
        private readonly int _timeLimit;

        internal ConnectRequest(UpstreamClient client, System.Uri uri, ConnectionParams connectionParams)
        {
            _client = client;
            _uri = uri;
            _connectionParams = connectionParams;
            // One deadline covers the look-up, the socket race and the wait for the server info
            // together: at clock 10,000 with a timeout of 5,000 it is 15,000. The sum may wrap
            // past int.MaxValue to a negative number, so it must be compared through TimeDelta and
            // not with a plain less-than.
            _timeLimit = unchecked(client.Transport.Clock.Milliseconds + connectionParams.ConnectionTimeout);
            // This only creates the iterator; its body starts running at the first Update.
            _stepper = Steps();
        }

        /// <summary>The connection URI.</summary>
        public System.Uri Uri => _uri;

        /// <summary>Whether the attempt finished, either way.</summary>
        public bool IsDone { get; private set; }

        /// <summary>The failure, or null.</summary>
        public Exception? Exception { get; private set; }

        /// <summary>Advances the attempt by one step.</summary>
        public void Update()
        {
            if (IsDone || _stepper is null)
            {
                return;
            }

            try
            {
                // False means that Steps ran to its end without throwing, which is the success
                // case.
                if (!_stepper.MoveNext())
                {
                    Finish(null);
                }
            }
            catch (Exception e)
            {
                // The exception must not leave Update: ReceiveClientPackets looks at the stored
                // one and then closes the client's peer.
                Finish(e);
            }
        }

        /// <summary>Releases what the attempt still holds.</summary>
        public void Dispose()
        {
            if (!IsDone)
            {
                Finish(new OperationCanceledException("The connect request was replaced."));
            }
        }

        /// <summary>
        /// Ends the attempt for success (null) and failure alike. After a success the peer and
        /// resolver fields are already null, so nothing the client now uses is closed.
        /// </summary>
        private void Finish(Exception? failure)
        {
            IsDone = true;
            Exception = failure;
            _stepper = null;
            _pendingPeer?.Close();
            _pendingPeer = null;
            _resolver?.Dispose();
            _resolver = null;
            if (_lookup is not null)
            {
                // Disposing a task that still runs throws, so an unfinished look-up is just let
                // go.
                if (_lookup.IsCompleted)
                {
                    _lookup.Dispose();
                }

                _lookup = null;
            }
        }

        private void CheckTimeLimit()
        {
            if (KorSock2.TimeDelta(_timeLimit, _client.Transport.Clock.Milliseconds) > 0)
            {
                throw new TimeoutException("Server did not respond to connection request");
            }
        }

        private IEnumerator Steps()
        {
            ConnectionParams parameters = _connectionParams;
            // The target is the path with its query: a URI ending in ":7777/play?x=1" gives
            // "/play?x=1".
            _resolver = new SocketResolverV2(_client._bufferPool, parameters.ConnectionTimeout, _client.Transport)
            {
                TargetUri = _uri.PathAndQuery,
                ServiceName = parameters.ServiceName,
            };

            int port = _uri.Port;
            switch (_uri.HostNameType)
            {
                case UriHostNameType.IPv4:
                case UriHostNameType.IPv6:
                    // A literal address needs no look-up, so the step counts as reached at once.
                    _client.TrackFunnel(ConnectionEvent.DNSResolved);
                    _resolver.AddResolveSocket(IPAddress.Parse(_uri.DnsSafeHost), port);
                    break;
                case UriHostNameType.Dns:
                case UriHostNameType.Basic:
                {
                    // The look-up runs in the background while the loop below polls it once per
                    // pump, which lets the deadline end the wait even if the look-up never
                    // returns.
                    _lookup = Dns.GetHostEntryAsync(_uri.DnsSafeHost);
                    while (!_lookup.IsCompleted)
                    {
                        CheckTimeLimit();
                        yield return null;
                    }

                    if (!_lookup.IsCompletedSuccessfully)
                    {
                        throw new SocketException((int)SocketError.HostNotFound, string.Format("Failed to find host {0}", _uri.DnsSafeHost));
                    }

                    IPHostEntry entry = _lookup.Result;
                    _lookup.Dispose();
                    _lookup = null;
                    _client.TrackFunnel(ConnectionEvent.DNSResolved);
                    _resolver.AddResolveSocket(entry, port);
                    break;
                }

                default:
                    throw new NotSupportedException(string.Format("Hostname format is not supported: {0}", _uri.HostNameType));
            }

            // Update answers true once the race is over, which includes running out of time, so
            // IsTimeout has to be checked before a peer is made.
            while (!_resolver.Update())
            {
                CheckTimeLimit();
                yield return null;
            }

            if (_resolver.IsTimeout)
            {
                throw new TimeoutException("Server did not respond to connection request");
            }

            _client.TrackFunnel(ConnectionEvent.SocketResolved);
            _pendingPeer = _resolver.MakePeer();
            _resolver.Dispose();
            _resolver = null;
            _client.TrackFunnel(ConnectionEvent.ConnectionAccepted);

            if (parameters.UseSimulatedNetwork && parameters.SimulatedNetwork is not null && _pendingPeer is not null)
            {
                _pendingPeer = new SimulatedClientPeer(_pendingPeer, parameters.SimulatedNetwork, _client.Transport.Clock, DateTime.UtcNow.Millisecond);
            }

            // Both values are read before the new peer is installed, because parsing its server
            // info overwrites them and the comparison below needs the old ones.
            string? previousContent = _client.ContentUri;
            bool previousSpectator = _client.SpectatorOnly;
            _client.RequestUri = _uri;
            IPeer? peer = _pendingPeer;
            // Ownership moves to the client here. If the field stayed set, Finish would close the
            // installed peer at the end of a successful attempt.
            _pendingPeer = null;
            // Passing the current funnel step keeps a reconnect from reporting earlier steps
            // again. The call also clears ReceivedInfo, so the wait below is for this peer's info
            // and not a previous one's.
            _client.ReplaceSocket(peer, _client._lastFunnelStep);

            // The pump steps this request before it parses messages, so an info that arrives in
            // one pump is noticed here in the next.
            while (!_client.ReceivedInfo)
            {
                CheckTimeLimit();
                yield return null;
            }

            _client.TrackFunnel(ConnectionEvent.ReceivedServerInfo);
            if ((!string.IsNullOrEmpty(previousContent) && previousContent != _client.ContentUri) || previousSpectator != _client.SpectatorOnly)
            {
                _client.Disconnect("KORFRAME_MISSMATCHED_CONTENT");
                throw new InvalidOperationException("Server is now using a different content");
            }

            // These are set once the client has joined a match, so a reconnect joins again by
            // itself, which resets the input counters and sends any restore id. On a first
            // connection they are null and the match loop calls Join later.
            if (_client._serverHistory is not null && _client._serializer is not null && _client._clock is not null)
            {
                _client.Join(_client._serverHistory, _client._serializer, _client._clock);
            }
        }
    }
}
