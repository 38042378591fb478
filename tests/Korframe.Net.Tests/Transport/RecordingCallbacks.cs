using System.Net;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

/// <summary>Records what a transport socket reports, and answers service validation as told.</summary>
internal sealed class RecordingCallbacks : IKorockets2Callbacks, IKorockets2ServerCallbacks
{
    public List<(uint Tag, string? Resource, IPEndPoint? EndPoint)> Connects { get; } = new();

    public List<(uint Tag, string Reason)> Disconnects { get; } = new();

    public List<(uint ClientTag, string Resource)> Validations { get; } = new();

    /// <summary>Accepted services; none accepts everything.</summary>
    public string? AcceptOnly { get; set; }

    public string RefusalReason { get; set; } = string.Empty;

    public void OnConnect(IPEndPoint? ep, uint tag, string? resource) => Connects.Add((tag, resource, ep));

    public void OnDisconnect(IPEndPoint? ep, uint tag, string reason) => Disconnects.Add((tag, reason));

    public bool OnValidateResource(IPEndPoint remote, uint clientTag, string resource, ref string reason)
    {
        Validations.Add((clientTag, resource));
        if (AcceptOnly is null || AcceptOnly == resource)
        {
            return true;
        }

        reason = RefusalReason;
        return false;
    }
}
