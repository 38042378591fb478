namespace Tolvane.Simulation.Settings;

/// <summary>Battle camera settings.</summary>
public sealed class CameraSettings
{
    /// <summary>Degrees of camera yaw per unit of horizontal camera drag.</summary>
    public float CameraSpeedFactor;
}
