using Korframe.Ecs;
using Korframe.Net;
using Tolvane.Simulation.Settings;
using Tolvane.Simulation.Shell;

namespace Tolvane.Simulation;

/// <summary>
/// The world of one match: the hybrid world of its entities and scene objects, plus the match clock values that
/// travel in snapshots, the local player's input accumulator, the tick's systems in their fixed order, the
/// temporary-entity sweep, the transform systems and the player builder. The netcode loop drives it through
/// <see cref="IGameState"/>; systems, behaviours, bots and views read its tables. Main thread only.
/// </summary>
public sealed partial class WorldState : HybridWorld<ArchetypeCollection>, IGameState
{
    /// <summary>Ticks of history in the local player's input queue.</summary>
    public const int LocalInputQueueSize = 64;

    private readonly TempEntitySystem _tempSystem;
    private readonly GameLogic _gameLogic;
    private readonly SquadFactory _squadFactory;
    private readonly PlayerBuilder _playerBuilder;
    private int[]? _instanceList;
    // Rows the world's table being extracted can hold: the least length of its snapshot columns.
    private int _columnRows;

    /// <summary>
    /// Builds the world, in this order: the hybrid world; the tick's systems (whose queries create most tables); the
    /// replicated tables; the local input accumulator over a local queue of 64 ticks starting at tick 0; the
    /// temporary-entity sweep; the transform systems; the player builder.
    /// </summary>
    /// <param name="log">The framework logger; may be null.</param>
    /// <param name="hasAuthority">True on the match authority (the game instance's flag).</param>
    /// <param name="inputQueues">The game instance's input queues by controlling entity.</param>
    /// <param name="atypes">The map's spawner of match objects; its scene is the match's scene.</param>
    /// <param name="sceneLinks">The map's scene links (collected before the world is built).</param>
    /// <param name="gameSettingsWrapper">The game-rule preset in force.</param>
    /// <param name="analyticsService">Passed through to the systems that report results.</param>
    /// <param name="gameId">The match id text.</param>
    public WorldState(
        IKFLogger? log,
        bool hasAuthority,
        InputQueueCollection inputQueues,
        ArchetypeCollection atypes,
        SceneLinks sceneLinks,
        IGameSettingsWrapper gameSettingsWrapper,
        IAnalyticsService analyticsService,
        string gameId)
        : base(log, hasAuthority, atypes)
    {
        ArgumentNullException.ThrowIfNull(inputQueues);
        ArgumentNullException.ThrowIfNull(sceneLinks);
        ArgumentNullException.ThrowIfNull(gameSettingsWrapper);
        ArgumentNullException.ThrowIfNull(analyticsService);
        ArgumentNullException.ThrowIfNull(gameId);
        SceneLinks = sceneLinks;
        GameSettingsWrapper = gameSettingsWrapper;
        InputQueues = inputQueues;
        _squadFactory = new SquadFactory(gameSettingsWrapper.SquadSettingsWrapper, sceneLinks.Transform);
        _gameLogic = new GameLogic(this, inputQueues, PhysScene, gameSettingsWrapper, _squadFactory, sceneLinks, analyticsService, gameId);
        AllocStorage();
        LocalInput = new CompressedInputQueue(new LocalPlayerInputQueue<InputSample>(0, LocalInputQueueSize));
        _tempSystem = new TempEntitySystem(this);
        TransformSystems = new KorframeTransformSystems(this);
        _playerBuilder = new PlayerBuilder(sceneLinks, gameSettingsWrapper, _squadFactory);
    }

    /// <summary>
    /// Builds the world of the match that <paramref name="gi"/> runs: its authority flag and input queues come from the
    /// game instance; otherwise as the other constructor.
    /// </summary>
    public WorldState(
        IKFLogger? log,
        GameInstance gi,
        ArchetypeCollection atypes,
        SceneLinks sceneLinks,
        IGameSettingsWrapper gameSettingsWrapper,
        IAnalyticsService analyticsService,
        string gameId)
        : this(log, RequireInstance(gi).HasAuthority, gi.Inputs, atypes, sceneLinks, gameSettingsWrapper, analyticsService, gameId)
    {
    }

    /// <inheritdoc />
    public int Tick { get; set; }

    /// <summary>The server time of the previous state: the start of display interpolation.</summary>
    public float PrevServerTime { get; set; }

    /// <inheritdoc />
    public float ServerTime { get; set; }

    /// <summary>The tick of the receiving client's input that the authority had applied; carried in snapshots.</summary>
    public int AppliedInputTick { get; set; }

    /// <summary>The local player's input accumulator; the match host folds each frame's sample into it.</summary>
    public CompressedInputQueue LocalInput { get; }

    /// <summary>The map's scene links.</summary>
    public SceneLinks SceneLinks { get; }

    /// <summary>The game-rule preset in force.</summary>
    public IGameSettingsWrapper GameSettingsWrapper { get; }

    /// <summary>The match's input queues by controlling entity.</summary>
    public InputQueueCollection InputQueues { get; }

    /// <summary>The tick's steps in their fixed order.</summary>
    public GameLogic GameLogic => _gameLogic;

    /// <summary>The world's maker of squads.</summary>
    public SquadFactory SquadFactory => _squadFactory;

    /// <summary>The builder of joining players.</summary>
    public PlayerBuilder PlayerBuilder => _playerBuilder;

    /// <summary>
    /// One simulation tick: the temporary entities of the previous tick die, the steps run in order, every table is
    /// compacted and the scene objects of destroyed entities are handed to the engine for destruction.
    /// <paramref name="updateNum"/> is not used.
    /// </summary>
    public void AdvanceOneTick(float tickLength, int updateNum)
    {
        _tempSystem.Tick();
        _gameLogic.AdvanceOneTick(this, tickLength);
        CollectGarbage();
    }

    /// <summary>
    /// Takes the authority's state from <paramref name="from"/>: server time, applied input tick and the replicated
    /// part of the world. <see cref="Tick"/> is left to the loop. <paramref name="from"/> must be a <see cref="Snapshot"/>
    /// (anything else is an <see cref="InvalidCastException"/>).
    /// </summary>
    public void ReadState(bool predicted, SnapshotBase from)
    {
        var snapshot = (Snapshot)from;
        ServerTime = snapshot.ServerTime;
        AppliedInputTick = snapshot.AppliedInputTick;
        ApplyState(snapshot);
    }

    /// <summary>
    /// Copies server time, applied input tick and the replicated part of the world into <paramref name="to"/>, which
    /// must be a <see cref="Snapshot"/> (anything else is an <see cref="InvalidCastException"/>); its tick is the loop's.
    /// </summary>
    public void WriteState(SnapshotBase to)
    {
        var snapshot = (Snapshot)to;
        snapshot.ServerTime = ServerTime;
        snapshot.AppliedInputTick = AppliedInputTick;
        ExtractState(snapshot);
    }

    /// <summary>The current state becomes the previous one for interpolation (server time and transforms).</summary>
    public override void ShiftInterpolatedValues()
    {
        PrevServerTime = ServerTime;
        base.ShiftInterpolatedValues();
    }

    /// <summary>The local player's queue inside <see cref="LocalInput"/>; the same object every time.</summary>
    public IPlayerInputQueue GetLocalInputQueue() => LocalInput.LocalPlayerInputQueue;

    /// <summary>Hands this tick's accumulated local sample to the local queue and returns the queue.</summary>
    public ILocalInputQueue? OnCollectInputs(ref TimeData rtm) => LocalInput.GetCompressedInput();

    private static GameInstance RequireInstance(GameInstance gi)
    {
        ArgumentNullException.ThrowIfNull(gi);
        return gi;
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _gameLogic.Dispose();
        }

        base.Dispose(disposing);
    }
}
