namespace Korframe.Net;

/// <summary>How a client connects: copied from the launch settings for every match launch, and copied again on use.</summary>
public struct ConnectionParams
{
    /// <summary>The resource the transport handshake names (the service the server must offer).</summary>
    public string? ServiceName;

    /// <summary>Milliseconds a connect attempt may take before it fails.</summary>
    public int ConnectionTimeout;

    /// <summary>Whether the client's peer is wrapped in a simulated bad network.</summary>
    public bool UseSimulatedNetwork;

    /// <summary>The conditions of the simulated network, when used.</summary>
    public SimulatedNetworkSettings? SimulatedNetwork;
}
