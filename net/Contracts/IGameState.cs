namespace Korframe.Net;

/// <summary>
/// The world of one match as the match loop sees it. The loop takes it once when it is configured and never disposes
/// it; the host disposes the loop first and the world after it. Every member is called on the main thread. Members are
/// listed in the order the loop relies on.
/// </summary>
public interface IGameState
{
    /// <summary>
    /// The world's current tick. Ticks start at 0 and the first simulated tick is 1. The loop sets Tick + 1 before each
    /// step, and on a client sets an earlier tick after taking an authority snapshot (rewind); the world takes the value
    /// as is.
    /// </summary>
    int Tick { get; set; }

    /// <summary>The server time of the previous shifted state, read for interpolation.</summary>
    float PrevServerTime { get; }

    /// <summary>
    /// The match time of the current state in seconds. Set after each authority step (tick × tick length) and on a client
    /// at the end of every update; the world stores it and the loop reads it back.
    /// </summary>
    float ServerTime { get; set; }

    /// <summary>
    /// Runs the systems of one tick; called after the loop raised <see cref="Tick"/> by one and set the input queues'
    /// current tick to it. <paramref name="tickLength"/> is the clock's tick length in seconds; <paramref name="updateNum"/>
    /// is 1, 2, … for new ticks of this frame's update and zero or negative for ticks re-simulated after a rewind.
    /// </summary>
    void AdvanceOneTick(float tickLength, int updateNum);

    /// <summary>
    /// On a client, right after every <see cref="ReadState"/>: puts the scene objects where the restored state says.
    /// <paramref name="clientEntity"/> is the controlled entity (0 for none).
    /// </summary>
    void PostRestore(uint clientEntity, bool hasInput);

    /// <summary>
    /// On a client, at most once per frame: replaces the replicated state, server time and applied input tick with those
    /// of <paramref name="from"/>. <paramref name="predicted"/> is true when the loop will rewind to the snapshot's applied
    /// input tick, false when the local prediction held.
    /// </summary>
    void ReadState(bool predicted, SnapshotBase from);

    /// <summary>
    /// After each simulated tick: copies the replicated state, server time and applied input tick into the history slot
    /// <paramref name="to"/>, whose tick the loop has already stamped.
    /// </summary>
    void WriteState(SnapshotBase to);

    /// <summary>
    /// Once per rendered frame when the host has visuals: moves the scene objects between the previous state (blend 0)
    /// and the current one (blend 1). <paramref name="blend"/> is at least 0 and may exceed 1 when a frame comes later
    /// than the newest state; <paramref name="time"/> is the frame time minus the clock's start time.
    /// </summary>
    void Interpolate(float blend, float time, ref TimeData rtm);

    /// <summary>
    /// At the start of every update whose target tick differs from the world's tick: the current state becomes the
    /// previous one for interpolation (<see cref="PrevServerTime"/> takes <see cref="ServerTime"/>).
    /// </summary>
    void ShiftInterpolatedValues();

    /// <summary>The local player's input queue (a local player input queue); the same object on every call.</summary>
    IPlayerInputQueue GetLocalInputQueue();

    /// <summary>
    /// On the authority: creates a player and returns its controlling entity id. Called once for the local player (the
    /// match's content URI, the local queue, an empty user id) and once for each ready connection without a controlled
    /// entity (its requested URI, no queue, the client's id). The value left in <paramref name="userId"/> is sent to the
    /// client with its entity.
    /// </summary>
    uint OnClientConnect(Uri? uri, IPlayerInputQueue? localInput, ref string? userId);

    /// <summary>On the authority, in the frame a connection is found closed: removes that player's entities.</summary>
    void OnClientDisconnect(uint clientController);

    /// <summary>
    /// When the instance has local input, at every update whose target tick is above 0 and differs from the world's tick:
    /// the queue into which this tick's sampled local input goes, or null to skip storing it.
    /// </summary>
    ILocalInputQueue? OnCollectInputs(ref TimeData rtm);
}
