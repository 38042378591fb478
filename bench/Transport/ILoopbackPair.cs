namespace Tolvane.Bench.Transport;

/// <summary>A client and a server of one transport over real loopback UDP, pumped from the benchmark's thread.</summary>
internal interface ILoopbackPair : IDisposable
{
    /// <summary>Messages the server received so far.</summary>
    long ServerReceived { get; }

    /// <summary>Messages the client received so far (echoes when <see cref="Echo"/> is on).</summary>
    long ClientReceived { get; }

    /// <summary>Whether the server sends every received message back, reliably.</summary>
    bool Echo { get; set; }

    void Start();

    void SendToServer(byte[] message, int length);

    /// <summary>Delivers what arrived on both sides and lets both run their timers.</summary>
    void Poll();
}
