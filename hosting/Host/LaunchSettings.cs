using Korframe.Net;

namespace Tolvane.Hosting;

/// <summary>
/// What every match the game factory makes is launched with: the map scene the shell starts on, the host template
/// whose clone owns each match, and how clients connect (service name, connection time-out, simulated network). The
/// analytics tokens that travel with them in the shipped asset belong to the shell, which keeps them beside this.
/// </summary>
public class LaunchSettings
{
    /// <summary>The map scene name the shell launches its matches on.</summary>
    public string Scene { get; set; } = string.Empty;

    /// <summary>The host component of the host template; <see cref="GameHost.Instantiate"/> is called on it.</summary>
    public GameHost? GameHost { get; set; }

    /// <summary>Client connection options; the service name is also the one authorities listen under.</summary>
    public ConnectionParams ConnectionParams { get; set; }
}
