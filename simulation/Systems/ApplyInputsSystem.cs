using Korframe.Ecs;
using Korframe.Net;

namespace Tolvane.Simulation;

/// <summary>
/// Writes each hero's input of the tick into its <see cref="InputCapture"/>, on every world from tick 1 on. A hero
/// whose controller has no queue gets the zero sample; one whose queue lacks the tick repeats its last known sample.
/// </summary>
public sealed class ApplyInputsSystem : BaseSystem
{
    private readonly InputQueueCollection _inputQueues;

    /// <summary>Reads from the match's input queues.</summary>
    public ApplyInputsSystem(InputQueueCollection inputQueues)
    {
        ArgumentNullException.ThrowIfNull(inputQueues);
        _inputQueues = inputQueues;
    }

    /// <inheritdoc />
    protected override void InternalExecute(WorldState gs, float delta)
    {
        if (gs.Tick <= 0)
        {
            return;
        }

        IRefTable<InputCapture> captures = gs.GetRefTable<InputCapture>();
        int count = captures.Count;
        for (int i = 0; i < count; i++)
        {
            InputCapture capture = captures.ComponentAt(i);
            _inputQueues.GetInput(capture.Controller, out capture.Sample);
        }
    }
}
