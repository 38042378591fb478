namespace Korframe.Net;

/// <summary>Makes the input generator of each new bot connection.</summary>
public interface ISimulatedInputSourceFactory
{
    /// <summary>Called once for each new bot connection.</summary>
    ISimulatedInputSource CreateInputSource();
}
