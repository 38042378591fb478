using System.Numerics;

namespace Tolvane.Simulation.Bots;

/// <summary>
/// Tells whether an agent has stopped making progress: once per window it compares the agent's position with the
/// position of the last check that found it moving. Between checks <see cref="IsStucked"/> keeps its value, however
/// the agent moves. Allocation-free; main thread only.
/// </summary>
public sealed class StuckDetector
{
    private readonly float _tresholdTriggerDistanceSqr;
    private readonly float _tresholdStuckTriggerTime;
    private Vector3 _withoutStuckLastPosition;
    private float _triggerTime;

    /// <summary>
    /// Makes a detector that counts an agent as moving when it went farther than <paramref name="distanceTresholdTrigger"/>
    /// since the last moving check, checking every <paramref name="tresholdStuckTriggerTime"/> seconds; the first check
    /// is due one window after <paramref name="currentTime"/> and compares with the origin (0, 0, 0).
    /// </summary>
    public StuckDetector(float distanceTresholdTrigger, float tresholdStuckTriggerTime, float currentTime)
    {
        _tresholdTriggerDistanceSqr = distanceTresholdTrigger * distanceTresholdTrigger;
        _tresholdStuckTriggerTime = tresholdStuckTriggerTime;
        _triggerTime = currentTime + tresholdStuckTriggerTime;
    }

    /// <summary>The result of the last check; false before the first.</summary>
    public bool IsStucked { get; private set; }

    /// <summary>
    /// Puts the detector back into the state its constructor leaves (same distance and window, first check one window
    /// after <paramref name="currentTime"/>, compared with the origin), so a reused path follower needs no new one.
    /// </summary>
    internal void Restart(float currentTime)
    {
        _withoutStuckLastPosition = Vector3.Zero;
        _triggerTime = currentTime + _tresholdStuckTriggerTime;
        IsStucked = false;
    }

    /// <summary>
    /// Runs a check when <paramref name="time"/> has reached the next check's time; otherwise does nothing.
    /// </summary>
    public void Update(Vector3 currentPosition, float time)
    {
        if (time < _triggerTime)
        {
            return;
        }

        _triggerTime = time + _tresholdStuckTriggerTime;
        float d = Vector3.DistanceSquared(currentPosition, _withoutStuckLastPosition);
        bool moved = d > _tresholdTriggerDistanceSqr;
        if (moved)
        {
            _withoutStuckLastPosition = currentPosition;
        }

        IsStucked = !moved;
    }
}
