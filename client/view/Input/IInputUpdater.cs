using Tolvane.Simulation;

namespace Tolvane.Client.View;

/// <summary>Builds this frame's input samples from the control sources.</summary>
public interface IInputUpdater : IDisposable
{
    /// <summary>A new sample for the simulation, in screen terms (the match view turns it to the camera).</summary>
    InputSample InputSample();

    /// <summary>A new client-only sample (camera drag).</summary>
    ClientInputSample ClientInputSample();
}
