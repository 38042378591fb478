using System.Numerics;

namespace Tolvane.Simulation;

/// <summary>The client-only part of a frame's input: it never enters the world or the network.</summary>
public sealed class ClientInputSample
{
    /// <summary>The camera drag of the current frame; zero when made.</summary>
    public Vector2 CameraInputDelta;
}
