namespace Tolvane.Client.UI;

/// <summary>
/// A user action reported for exactly one frame: <see cref="Set"/> stamps it with the frame number, and every
/// <see cref="TryGet"/> of that frame reads it as set; from the next frame on it reads as absent. No queue, no
/// subscription, no consumption. Made once by its owner; a component owner binds the frame source when it wakes.
/// </summary>
public class UIMessage
{
    private int _eventFrame;

    public UIMessage(IUIFrameSource? frames = null) => Frames = frames;

    /// <summary>Where the frame number comes from; without one the message is frame 0 for ever.</summary>
    public IUIFrameSource? Frames { get; set; }

    private int Now => Frames?.FrameNumber ?? 0;

    /// <summary>Marks the message as set during the current frame.</summary>
    public void Set() => _eventFrame = Now;

    /// <summary>Whether the message was set during the current frame.</summary>
    public bool TryGet() => Now == _eventFrame;

    private protected void Stamp() => _eventFrame = Now;
}

/// <summary>A one-frame message with a payload (several parts travel as one tuple).</summary>
public sealed class UIMessage<T1> : UIMessage
{
    private T1 _value1 = default!;

    public UIMessage(IUIFrameSource? frames = null)
        : base(frames)
    {
    }

    /// <summary>Stores <paramref name="value1"/> and marks the message as set during the current frame.</summary>
    public void Set(T1 value1)
    {
        _value1 = value1;
        Stamp();
    }

    /// <summary>Hands out the last stored value (the default before any <see cref="Set(T1)"/>), and whether it was set this frame.</summary>
    public bool TryGet(out T1 value1)
    {
        value1 = _value1;
        return TryGet();
    }
}
