using Korframe.Net;

namespace Tolvane.Simulation;

/// <summary>
/// The world's local input accumulator: frames are folded into one sample, which once per tick is normalised and
/// handed to the local player's queue. Main thread only; allocation-free.
/// </summary>
public sealed class CompressedInputQueue
{
    private InputSample _sample;

    /// <summary>Keeps <paramref name="localPlayerInputQueue"/> and starts with the reset sample.</summary>
    public CompressedInputQueue(LocalPlayerInputQueue<InputSample> localPlayerInputQueue)
    {
        ArgumentNullException.ThrowIfNull(localPlayerInputQueue);
        LocalPlayerInputQueue = localPlayerInputQueue;
        _sample.Reset();
    }

    /// <summary>The local player's queue, the same object for the accumulator's life.</summary>
    public LocalPlayerInputQueue<InputSample> LocalPlayerInputQueue { get; }

    /// <summary>The input accumulated since the last collected tick.</summary>
    public InputSample CurrentSample => _sample;

    /// <summary>Folds one rendered frame's sample, lasting <paramref name="dt"/> seconds, into the accumulator.</summary>
    public void AddLocalInput(in InputSample sample, float dt) => _sample.Compress(sample, dt);

    /// <summary>
    /// Prepares the accumulated sample for sending, stores it as the queue's latest frame, resets the accumulator
    /// and returns the queue (the loop then stores that frame under the tick it collects for).
    /// </summary>
    public ILocalInputQueue GetCompressedInput()
    {
        _sample.SendingPreparation();
        LocalPlayerInputQueue.AddLocalInput(_sample);
        _sample.Reset();
        return LocalPlayerInputQueue;
    }
}
