namespace Korframe.Net;

/// <summary>
/// The netcode loop of one match. The host makes it, sets its tick rate, configures it from a travel result, hands it
/// the match world (<see cref="PostConfigure"/>) and then calls <see cref="RunFrame"/> and <see cref="Interpolate"/>
/// once per rendered frame. As the authority it steps the world on its own clock, keeps every tick's snapshot and
/// sends the newest one to every connection, and runs the bot connections; as a client it runs its clock behind the
/// authority, takes the authority's snapshots, rewinds to the input tick the authority applied and re-simulates its own
/// inputs (at most 10 ticks per frame). Main thread only; a frame allocates only for new connections and log lines.
/// </summary>
public sealed partial class GameInstance : IDisposable
{
    /// <summary>Ticks a client re-simulates at most in one frame.</summary>
    public const int MaxResimulatedTicks = 10;

    /// <summary>Seconds after which a client resends its inputs while no new tick started.</summary>
    public const float InputResendInterval = 0.25f;

    private readonly IKFLogger? _log;
    private IGameState? _activeState;
    private SnapshotHistory? _localHistory;
    private SnapshotHistory? _serverHistory;
    private ISnapshotFactory? _gamestateFactory;
    private readonly IMessageSerializer _serializer;
    private DemoWriter? _writer;
    private UpstreamClient? _client;
    private IServerHandler? _serverConnHandler;
    private readonly List<ClientConnection> _clientConnections = new();
    private readonly List<int> _lostConnections = new();
    private IGameView? _view;
    private float _lastUpdateTime;
    private FakeClientHandler? _fakeClients;
    private int _packetsInThisFrame;

    /// <summary>An unconfigured loop: status Inactive, history size 64.</summary>
    public GameInstance(IKFLogger? log, IMessageSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        _log = log;
        _serializer = serializer;
        TimeController = new TimeController();
        HistorySize = 64;
        Inputs = new InputQueueCollection();
        ConnectionStatus = ClientStatus.Inactive;
    }

    /// <summary>Raised on a client for every snapshot stored.</summary>
    public event Action<PacketStats>? OnPacketStats;

    /// <summary>Raised at the end of every frame.</summary>
    public event Action<FrameStats>? OnFrameStats;

    /// <summary>The encoder of the match's message bodies, as given to the constructor.</summary>
    public IMessageSerializer Serializer => _serializer;

    /// <summary>The match's input queues.</summary>
    public InputQueueCollection Inputs { get; }

    /// <summary>The tick clock.</summary>
    public TimeController TimeController { get; }

    /// <summary>Ring size of the authority history and of a client's authority-snapshot history.</summary>
    public int HistorySize { get; set; }

    /// <summary>Ring size of a client's predicted history; 0 means half of <see cref="HistorySize"/>.</summary>
    public int LocalHistorySize { get; set; }

    /// <summary>The match's content URI (map and options).</summary>
    public System.Uri? ContentUri { get; private set; }

    /// <summary>Whether this instance is the authority.</summary>
    public bool HasAuthority { get; private set; }

    /// <summary>Whether this instance has a local player.</summary>
    public bool HasInput { get; private set; }

    /// <summary>Whether this instance is drawn.</summary>
    public bool HasVisual { get; private set; }

    /// <summary>The URI an authority listens on, or null.</summary>
    public System.Uri? HostUri { get; private set; }

    /// <summary>Inactive until a client joins; Active for an authority; then what the connection reports.</summary>
    public ClientStatus ConnectionStatus { get; private set; }

    /// <summary>The controlling entity of the local player; 0 until known.</summary>
    public uint LocalEntity { get; private set; }

    /// <summary>Seconds from the clock's start to the last frame.</summary>
    public float Uptime => _lastUpdateTime - TimeController.StartTime;

    /// <summary>With a client: it has the server info and a controlled entity (or is a spectator). Without: <see cref="HasAuthority"/>.</summary>
    public bool IsReady => _client is not null ? _client.IsReady : HasAuthority;

    /// <summary>The connection to the authority (or the demo player), or none.</summary>
    public UpstreamClient? Client => _client;

    /// <summary>The authority's snapshots, or a client's predicted ones.</summary>
    public SnapshotHistory? LocalHistory => _localHistory;

    /// <summary>A client's received authority snapshots.</summary>
    public SnapshotHistory? ServerHistory => _serverHistory;

    /// <summary>The bot connections, once any were asked for.</summary>
    public FakeClientHandler? FakeClients => _fakeClients;

    /// <summary>Makes the server handler of <see cref="Listen"/>; tests put in their own.</summary>
    internal Func<IKFLogger?, Korocket2ServerHandler> ServerHandlerFactory { get; set; } = static log => new Korocket2ServerHandler(null, log);

    /// <summary>The listening transport, or none.</summary>
    internal IServerHandler? ServerHandler => _serverConnHandler;

    /// <summary>Starts the clock at <paramref name="rtm"/>'s time with <paramref name="frames"/> ticks per second.</summary>
    public void SetTickrate(TimeData rtm, float frames) => TimeController.SetTickrate(ref rtm, frames);

    /// <summary>
    /// Configures the role from a travel result: its keeper is stopped and its client taken. With a client (or demo
    /// player) this becomes a client; without, an authority with local input and visuals that listens on the result's
    /// port.
    /// </summary>
    public void Configure(TravelResult res)
    {
        ArgumentNullException.ThrowIfNull(res);
        UpstreamClient? client = res.TakeClient();
        if (client is not null)
        {
            ConfigureClient(null, !client.SpectatorOnly, true, client);
            return;
        }

        ContentUri = res.ContentUri;
        HasAuthority = true;
        HasInput = true;
        HasVisual = true;
        ConnectionStatus = ClientStatus.Active;
        Listen(res.ServerPort, res.ServiceName);
    }

    /// <summary>Becomes a client of <paramref name="client"/>; the content URI comes from its server info (<paramref name="uri"/> is not used).</summary>
    public void ConfigureClient(System.Uri? uri, bool hasinput, bool visual, UpstreamClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        HasAuthority = false;
        ContentUri = null;
        if (!string.IsNullOrEmpty(client.ContentUri) && System.Uri.TryCreate(client.ContentUri, UriKind.RelativeOrAbsolute, out System.Uri? content))
        {
            ContentUri = content;
        }

        HasInput = hasinput;
        HasVisual = visual;
        _client = client;
        _client.PacketStatsSink = RaisePacketStats;
        ConnectionStatus = ClientStatus.Inactive;
    }

    /// <summary>Becomes an authority of <paramref name="uri"/>, with or without a local player and visuals.</summary>
    public void ConfigureServer(System.Uri? uri, bool withLocal, bool visual)
    {
        HasAuthority = true;
        ContentUri = uri;
        HasInput = withLocal;
        HasVisual = visual;
        ConnectionStatus = ClientStatus.Active;
    }

    /// <summary>
    /// Opens the listening transport on <paramref name="port"/> (a negative port opens nothing). Only an authority
    /// listens; anything else fails with "This mode is not supported yet!".
    /// </summary>
    public void Listen(int port, string? serviceName)
    {
        if (!HasAuthority)
        {
            throw new InvalidOperationException("This mode is not supported yet!");
        }

        if (port < 0)
        {
            return;
        }

        Korocket2ServerHandler handler = ServerHandlerFactory(_log);
        handler.ServiceName = serviceName;
        handler.Start(port, false);
        _serverConnHandler = handler;
        string scheme = ContentUri is not null && ContentUri.IsAbsoluteUri ? ContentUri.Scheme : "korframe";
        HostUri = handler.GetListenUri(scheme)?.Uri;
    }

    /// <summary>
    /// Takes the world, the snapshot factory and an optional view; makes the histories, spawns the local player when
    /// this instance has input and joins the client. Allocates the snapshots.
    /// </summary>
    public void PostConfigure(IGameState activeState, ISnapshotFactory factory, IGameView? view)
    {
        ArgumentNullException.ThrowIfNull(activeState);
        ArgumentNullException.ThrowIfNull(factory);
        _activeState = activeState;
        _gamestateFactory = factory;
        _view = view;
        if (LocalHistorySize == 0)
        {
            LocalHistorySize = HistorySize / 2;
        }

        if (HasAuthority)
        {
            _localHistory = new SnapshotHistory(factory, HistorySize);
        }
        else
        {
            _localHistory = new SnapshotHistory(factory, LocalHistorySize);
            _serverHistory = new SnapshotHistory(factory, HistorySize);
        }

        if (HasInput)
        {
            SpawnLocalPlayer();
        }

        if (_client is not null && _serverHistory is not null)
        {
            _client.Join(_serverHistory, _serializer, TimeController);
        }

        _view?.OnPostConfigure();
    }

    /// <summary>Registers the world's local input queue: under the new player's entity on the authority, under key 0 on a client.</summary>
    public void SpawnLocalPlayer()
    {
        IGameState world = _activeState ?? throw new InvalidOperationException("SpawnLocalPlayer needs a world: call PostConfigure first.");
        IPlayerInputQueue queue = world.GetLocalInputQueue();
        if (HasAuthority)
        {
            string? userId = string.Empty;
            uint entity = world.OnClientConnect(ContentUri, queue, ref userId);
            Inputs.SetPersonalQueue(entity, queue);
            LocalEntity = entity;
        }
        else
        {
            Inputs.SetPersonalQueue(0, queue);
        }
    }

    /// <summary>
    /// Asks for <paramref name="count"/> bot connections whose inputs come from <paramref name="sourceFactory"/>; ignored
    /// unless this is the authority.
    /// </summary>
    public void SetFakeClients(int count, ISimulatedInputSourceFactory? sourceFactory)
    {
        if (!HasAuthority)
        {
            return;
        }

        if (_fakeClients is null)
        {
            ISnapshotFactory factory = _gamestateFactory ?? throw new InvalidOperationException("SetFakeClients needs the snapshot factory: call PostConfigure first.");
            _fakeClients = new FakeClientHandler(_log, factory, _serializer);
        }

        _fakeClients.InputQueueFactory = sourceFactory;
        _fakeClients.FakeClientCount = count;
    }

    /// <summary>Moves the world's scene objects for the frame, when a world is present.</summary>
    public void Interpolate(ref TimeData rtm)
    {
        if (_activeState is null)
        {
            return;
        }

        float blend = CalcInterpFactor(_activeState.ServerTime, _activeState.PrevServerTime, ref rtm);
        _activeState.Interpolate(blend, rtm.AbsTime - TimeController.StartTime, ref rtm);
    }

    /// <summary>
    /// The blend between the previous (0) and current (1) state for the frame: 1 when both times are equal or the clock
    /// is paused; otherwise at least 0 and not capped at 1.
    /// </summary>
    public float CalcInterpFactor(float current, float prev, ref TimeData rtm)
    {
        if (current == prev || TimeController.IsPaused)
        {
            return 1f;
        }

        return Math.Max(0f, (rtm.AbsTime - TimeController.StartTime - prev) / (current - prev));
    }

    /// <summary>Attaches a recorder that is given the authority's history every frame.</summary>
    public void StartRecord(DemoWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        StopRecord();
        _writer = writer;
    }

    /// <summary>Closes and drops the recorder, if any.</summary>
    public void StopRecord()
    {
        _writer?.Close();
        _writer = null;
    }

    /// <summary>The connections of an authority in order of arrival.</summary>
    public IReadOnlyList<ClientConnection> GetConnections() => _clientConnections;

    /// <summary>The number of connections.</summary>
    public int GetConnectionsCount() => _clientConnections.Count;

    /// <summary>Closes the recorder, releases both histories, disposes the client and closes the server handler.</summary>
    public void Dispose()
    {
        StopRecord();
        _localHistory?.Dispose();
        _localHistory = null;
        _serverHistory?.Dispose();
        _serverHistory = null;
        _client?.Dispose();
        _client = null;
        _serverConnHandler?.Close();
        _serverConnHandler = null;
    }

    /// <summary>Makes a connection over a new peer and sends it the server info.</summary>
    private void AcceptClient(IServerPeer peer)
    {
        IPlayerInputQueue queue = _gamestateFactory!.MakeInputQueue();
        var connection = new ClientConnection(peer, _serializer, queue, _log);
        _clientConnections.Add(connection);
        connection.SendServerInfo(ContentUri?.OriginalString ?? string.Empty);
    }

    private void RaisePacketStats(PacketStats stats)
    {
        _packetsInThisFrame++;
        OnPacketStats?.Invoke(stats);
    }
}
