namespace Korframe.Net;

/// <summary>A named set of simulated network conditions kept as an asset for development.</summary>
public sealed class NetworkConditions
{
    /// <summary>The conditions.</summary>
    public SimulatedNetworkSettings Settings { get; set; } = new();
}
