/*
 * Stands in for the network under a server connection. Queued byte arrays come out of
 * TryGetMessage in the order they were added, while sent messages, kick reasons and returned
 * buffers are recorded for the test to check. The static helpers build client messages in the
 * layout the connection parses.
 */
namespace Korframe.Net.Tests.Connections;

/// <summary>An in-process server peer: tests queue client messages and read what the connection sent.</summary>
internal sealed class ScriptedServerPeer : IServerPeer
{
    private readonly Queue<byte[]> _incoming = new();

    public ScriptedServerPeer(string uri = "/?name=bob") => Uri = uri;

    public bool IsConnected { get; set; } = true;

    public string Uri { get; }

    public List<(byte[] Bytes, bool Reliable)> Sent { get; } = new();

    public List<string> Kicks { get; } = new();

    public int Returned { get; private set; }

    public void Queue(byte[] message) => _incoming.Enqueue(message);

    public bool TryGetMessage(ref byte[] buffer, ref int start, ref int length)
    {
        // With nothing queued, the ref arguments keep their values and only the result tells the
        // caller to stop.
        if (_incoming.Count == 0)
        {
            return false;
        }

        buffer = _incoming.Dequeue();
        start = 0;
        length = buffer.Length;
        return true;
    }

    /// <summary>
    /// The range is copied, so the record stays right if the sender reuses its buffer.
    /// </summary>
    public void SendMessage(byte[] buffer, int start, int length, bool reliable) => Sent.Add((buffer.AsSpan(start, length).ToArray(), reliable));

    public void Return(byte[] buffer) => Returned++;

    /// <summary>
    /// IsConnected is left as it is; a test that needs a closed connection sets it itself.
    /// </summary>
    public void Disconnect(string reason, bool force) => Kicks.Add(reason);

    /// <summary>An Input message acknowledging <paramref name="ack"/> for input tick <paramref name="inputTick"/> with the given entries.</summary>
    public static byte[] Input(int ack, int inputTick, params (int Tick, int Sample)[] entries)
    {
        // The layout is id, acknowledged tick, input tick, a float, a one-byte count, then tick
        // and sample for each entry: 14 bytes plus 8 per entry, so one entry makes 22.
        var packer = new BitPacker();
        var buffer = new byte[256];
        packer.Reset(buffer, 0, buffer.Length);
        packer.PackByte((byte)ClientPacketContent.Input);
        packer.PackSInt32(ack, 32);
        packer.PackSInt32(inputTick, 32);
        packer.PackFloat(1.5f);
        packer.PackByte((byte)entries.Length);
        foreach ((int tick, int sample) in entries)
        {
            packer.PackSInt32(tick, 32);
            packer.PackSInt32(sample, 32);
        }

        packer.PadToByte();
        return buffer.AsSpan(0, packer.ByteCount).ToArray();
    }

    public static byte[] Bare(ClientPacketContent id) => new[] { (byte)id };
}
