using System.Globalization;
using Tolvane.Engine;

namespace Korframe.Net;

/// <summary>
/// In a debug build, collects a match's network statistics for an on-screen panel: a scrolling graph of each received
/// snapshot's ping with red marks for missing ticks, a graph of how far the client's clock runs ahead, the largest and
/// total snapshot size, and drop, duplicate and loss counts, refreshed once a second. It watches the match loop of a
/// <see cref="GameInstanceBehaviour"/> (configured, or the first one found with <see cref="AutoAttach"/>). The window
/// build draws it; headless it only counts. Removes itself when enabled in a build without the debug flag.
/// </summary>
public sealed class InGameLagometer : SceneComponent, IStatsCollector
{
    /// <summary>Panel width in pixels.</summary>
    public const int PanelWidth = 260;

    /// <summary>Panel height in pixels.</summary>
    public const int PanelHeight = 180;

    private const int MaxMissingColumns = 14;
    private const int HistoryLength = 30;

    private static readonly uint MissingColor = GraphRenderer.Rgba(1f, 0f, 0f);
    private static readonly uint PingColor = GraphRenderer.Rgba(0f, 1f, 0f);
    private static readonly uint SlowPingColor = GraphRenderer.Rgba(0.5f, 1f, 0f);
    private static readonly uint BehindColor = GraphRenderer.Rgba(0.2f, 0.3f, 1.0f);
    private static readonly uint AheadColor = GraphRenderer.Rgba(1f, 1f, 0f);

    private StatsLink? _statsLink;
    private GraphRenderer? _graphInterp;
    private GraphRenderer? _graphPacketPing;
    private readonly StatsBuffer<int> _packageSizeHistory = new(HistoryLength);
    private readonly StatsBuffer<float> _packagePingHistory = new(HistoryLength);
    private int _lastPacket;
    private int _packetsDroped;
    private int _packetsDuplicated;
    private int _packetsPrev;
    private float _pingAvg;
    private int _packetSizeMax;
    private int _packetSizeTotal;
    private float _packetDropRate;
    private int _packetDuplicates;
    private int _packetDropVal;
    private float _updateTime;

    /// <summary>Whether this build carries the debug flag; a lagometer in a build without it removes itself.</summary>
#if DEBUG
    public static bool IsDebugBuild { get; set; } = true;
#else
    public static bool IsDebugBuild { get; set; }
#endif

    /// <summary>The match host to watch; configured or found.</summary>
    public GameInstanceBehaviour? Context { get; set; }

    /// <summary>Find a host in the loaded scenes when none is set.</summary>
    public bool AutoAttach { get; set; } = true;

    /// <summary>Place the panel at the component's own screen position.</summary>
    public bool MoveableUI { get; set; }

    /// <summary>Whether the panel is open.</summary>
    [NotAuthored]
    public bool ShowStats { get; private set; }

    /// <summary>The ping graph, 256 × 64 over 0 … 640 ms; null while disabled.</summary>
    public GraphRenderer? PingGraph => _graphPacketPing;

    /// <summary>The interpolation graph, 256 × 32 over −0.05 … 0.15 s; null while disabled.</summary>
    public GraphRenderer? InterpolationGraph => _graphInterp;

    /// <summary>The watched loop, or none.</summary>
    public GameInstance? Instance => _statsLink?.Instance;

    /// <summary>Drops counted in the current second.</summary>
    public int PacketsDropped => _packetsDroped;

    /// <summary>Duplicates counted in the current second.</summary>
    public int PacketsDuplicated => _packetsDuplicated;

    /// <summary>The mean ping of the last 30 snapshots (every slot, written or not), seconds.</summary>
    public float PingAverage => _pingAvg;

    /// <summary>The largest of the last 30 snapshot sizes, bytes.</summary>
    public int PacketSizeMax => _packetSizeMax;

    /// <summary>The sum of the last 30 snapshot sizes, bytes.</summary>
    public int PacketSizeTotal => _packetSizeTotal;

    /// <summary>Drops per received tick over the last second.</summary>
    public float PacketDropRate => _packetDropRate;

    /// <summary>How many times the shown values were refreshed; a drawer re-formats its labels when it changes.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>Opens the panel.</summary>
    public void OpenPanel() => ShowStats = true;

    /// <summary>Closes the panel; the statistics go on being collected.</summary>
    public void ClosePanel() => ShowStats = false;

    /// <summary>"Packet Ping : {0:F1}ms".</summary>
    public string PingLabel() => string.Format(CultureInfo.InvariantCulture, "Packet Ping : {0:F1}ms", _pingAvg * 1000f);

    /// <summary>"in: {0}".</summary>
    public string SizeLabel() => string.Format(CultureInfo.InvariantCulture, "in: {0}", _packetSizeMax);

    /// <summary>"{0:F3} kb/s".</summary>
    public string RateLabel() => string.Format(CultureInfo.InvariantCulture, "{0:F3} kb/s", _packetSizeTotal / 1024f);

    /// <summary>"drop {0:F1}%".</summary>
    public string DropLabel() => string.Format(CultureInfo.InvariantCulture, "drop {0:F1}%", _packetDropRate * 100f);

    /// <summary>"dup {0}".</summary>
    public string DuplicateLabel() => string.Format(CultureInfo.InvariantCulture, "dup {0}", _packetDuplicates);

    /// <summary>"loss {0}".</summary>
    public string LossLabel() => string.Format(CultureInfo.InvariantCulture, "loss {0}", _packetDropVal - _packetDuplicates);

    /// <summary>
    /// The panel's top-left corner on a screen of the given size: (width − 276, 16), or with <see cref="MoveableUI"/>
    /// (floor(x) − 130, height − floor(y) − 90) from the component's screen position.
    /// </summary>
    public (int X, int Y) PanelPosition(int screenWidth, int screenHeight, float screenX, float screenY)
    {
        if (MoveableUI)
        {
            return ((int)MathF.Floor(screenX) - PanelWidth / 2, screenHeight - (int)MathF.Floor(screenY) - PanelHeight / 2);
        }

        return (screenWidth - 276, 16);
    }

    /// <inheritdoc />
    public void WritePacketStats(PacketStats packet)
    {
        if (_lastPacket == 0)
        {
            _lastPacket = packet.Tick;
        }
        else
        {
            int n = packet.Tick - _lastPacket;
            if (n <= 0)
            {
                _packetsDuplicated++;
                return;
            }

            _lastPacket = packet.Tick;
            _packetsDroped += n - 1;
            int missing = Math.Min(n - 1, MaxMissingColumns);
            for (int i = 0; i < missing; i++)
            {
                _graphPacketPing?.AddLine(1000f, MissingColor);
            }
        }

        _graphPacketPing?.AddLine(packet.Ping * 1000f, packet.Ping > 0.2f ? SlowPingColor : PingColor);
        _packageSizeHistory.Add(packet.Size);
        _packagePingHistory.Add(packet.Ping);
    }

    /// <inheritdoc />
    public void WriteFrameStats(FrameStats frame) =>
        _graphInterp?.AddLine(frame.Ahead, frame.Ahead < 0 ? BehindColor : AheadColor);

    /// <summary>Accumulates frame time and refreshes the shown values once per second (the remainder carries over).</summary>
    public void Refresh(float deltaTime)
    {
        _updateTime += deltaTime;
        if (_updateTime < 1f)
        {
            return;
        }

        _updateTime -= 1f;
        int max = 0;
        int total = 0;
        float pings = 0f;
        for (int i = 0; i < HistoryLength; i++)
        {
            int size = _packageSizeHistory.Get(i);
            max = Math.Max(max, size);
            total += size;
            pings += _packagePingHistory.Get(i);
        }

        _packetSizeMax = max;
        _packetSizeTotal = total;
        _pingAvg = pings / HistoryLength;
        if (_packetsPrev != 0)
        {
            _packetDuplicates = _packetsDuplicated;
            _packetDropVal = _packetsDroped;
            int received = _lastPacket - _packetsPrev;
            _packetDropRate = received != 0 ? (float)_packetsDroped / received : 0f;
            _packetsDroped = 0;
            _packetsDuplicated = 0;
        }

        _packetsPrev = _lastPacket;
        RefreshCount++;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!IsDebugBuild)
        {
            SceneObject.Destroy(this);
            return;
        }

        _graphInterp = new GraphRenderer();
        _graphInterp.Init(256, 32, -0.05f, 0.15f);
        _graphPacketPing = new GraphRenderer();
        _graphPacketPing.Init(256, 64, 0f, 640f);
        _statsLink = new StatsLink(this);
        if (Context is not null)
        {
            _statsLink.Instance = Context.GameInstance;
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        _statsLink?.Disable();
        _statsLink = null;
        _graphInterp?.Dispose();
        _graphPacketPing?.Dispose();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_statsLink is null)
        {
            return;
        }

        if (Context is null && AutoAttach)
        {
            Context = FindHost();
        }

        _statsLink.Instance = Context is not null && Context.IsAlive ? Context.GameInstance : null;
        Refresh(Runtime?.Time.DeltaTime ?? 0f);
    }

    private GameInstanceBehaviour? FindHost()
    {
        EngineRuntime? runtime = Runtime;
        if (runtime is null)
        {
            return null;
        }

        IReadOnlyList<Scene> scenes = runtime.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                GameInstanceBehaviour? host = roots[r].GetComponentInChildren<GameInstanceBehaviour>();
                if (host is not null)
                {
                    return host;
                }
            }
        }

        return null;
    }
}
