namespace Korframe.Net;

/// <summary>
/// The input queues of one match, one per controlling entity. On the authority the local player's queue is stored under
/// its controlling entity and <see cref="LocalController"/> stays 0; on a client the local queue is stored under key 0
/// and <see cref="LocalController"/> names the client's entity once the authority assigned one.
/// </summary>
public sealed class InputQueueCollection
{
    private readonly Dictionary<uint, IPlayerInputQueue> _receivedInputs = new();

    /// <summary>The tick being simulated; the match loop sets it before every step.</summary>
    public int CurrentTick { get; set; }

    /// <summary>On a client, the controlled entity whose queue is stored under key 0; 0 otherwise.</summary>
    public uint LocalController { get; set; }

    /// <summary>Stores or replaces the queue of <paramref name="controller"/>.</summary>
    public void SetPersonalQueue(uint controller, IPlayerInputQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        _receivedInputs[controller] = queue;
    }

    /// <summary>Removes the queue of <paramref name="controller"/>; an absent key is ignored.</summary>
    public void RemovePersonalQueue(uint controller)
    {
        _receivedInputs.Remove(controller);
    }

    /// <summary>
    /// The input of <paramref name="controller"/> for <see cref="CurrentTick"/>. Yields the all-zero sample and false when
    /// no queue of this sample type is stored for it; otherwise answers as the queue's tick read does. Allocates nothing.
    /// </summary>
    public bool GetInput<T>(uint controller, out T result)
    {
        result = default!;
        uint key = controller == LocalController ? 0u : controller;
        if (!_receivedInputs.TryGetValue(key, out IPlayerInputQueue? queue) || queue is not PlayerInputQueue<T> typed)
        {
            return false;
        }

        return typed.GetInputForTick(CurrentTick, ref result);
    }
}
