namespace Tolvane.Simulation.Settings;

/// <summary>One server address preset.</summary>
public sealed class Environment
{
    /// <summary>One server address.</summary>
    public string Address = string.Empty;
}
