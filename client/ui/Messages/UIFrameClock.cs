using Tolvane.Engine;

namespace Tolvane.Client.UI;

/// <summary>The frame number that one-frame messages are stamped with and compared against.</summary>
public interface IUIFrameSource
{
    /// <summary>The number of the frame now running, or of the one about to run when called between frames.</summary>
    int FrameNumber { get; }
}

/// <summary>
/// A runtime's frame counter as messages see it.
/// </summary>
/// <remarks>
/// The rule every input path keeps: <b>a press read before a frame's step is handled by that frame</b>. The window
/// reads its input just before the runtime steps (the driver's frame-starting hook), and a test or tool may inject a
/// press at any point between two frames; either way the message is stamped with the number of the coming frame, so
/// the controllers of exactly that frame read it. Whether a frame is being stepped is asked of the runtime itself, not
/// inferred from the thread's synchronisation context: the window loop keeps the runtime's context installed between
/// frames as well, and a press read there would otherwise be stamped with the previous frame and be stale on arrival.
/// </remarks>
public sealed class UIFrameClock : IUIFrameSource
{
    private readonly EngineRuntime _runtime;

    public UIFrameClock(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <inheritdoc />
    public int FrameNumber
    {
        get
        {
            int count = (int)_runtime.Time.FrameCount;
            return _runtime.IsSteppingFrame ? count : count + 1;
        }
    }
}
