using System.Net;

namespace Korframe.Net.Transport;

/// <summary>What a listening <see cref="KorSock2"/> asks its owner.</summary>
public interface IKorockets2ServerCallbacks
{
    /// <summary>Whether a request for the service <paramref name="resource"/> is accepted; on refusal it may set <paramref name="reason"/>.</summary>
    bool OnValidateResource(IPEndPoint remote, uint clientTag, string resource, ref string reason);
}
