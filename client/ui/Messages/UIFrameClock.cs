using Tolvane.Engine;

namespace Tolvane.Client.UI;

/// <summary>The frame number that one-frame messages are stamped with and compared against.</summary>
public interface IUIFrameSource
{
    /// <summary>The number of the frame now running, or of the one about to run when called between frames.</summary>
    int FrameNumber { get; }
}

/// <summary>
/// A runtime's frame counter as messages see it. Pointer input is delivered just before a frame's update begins, so
/// between frames the number is that of the coming frame: a press delivered then is read by the controllers of the
/// frame that follows it, and only by them.
/// </summary>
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
            // Inside a frame the runtime's own context is the current one.
            int count = (int)_runtime.Time.FrameCount;
            return ReferenceEquals(SynchronizationContext.Current, _runtime.Context) ? count : count + 1;
        }
    }
}
