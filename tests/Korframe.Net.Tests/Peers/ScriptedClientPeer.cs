namespace Korframe.Net.Tests.Peers;

/// <summary>An in-process client peer: tests queue server messages and read what was sent.</summary>
internal sealed class ScriptedClientPeer : IPeer
{
    private readonly Queue<byte[]> _incoming = new();

    public bool IsConnected { get; set; } = true;

    public bool CanReconnect { get; set; } = true;

    public bool HasMessages => _incoming.Count > 0;

    public string? DisconnectReason { get; set; }

    public List<(byte[] Bytes, bool Reliable)> Sent { get; } = new();

    public int Updates { get; private set; }

    public int Returned { get; private set; }

    public void Queue(byte[] message) => _incoming.Enqueue(message);

    public void TryGetMessage(out byte[] buffer, out int start, out int length)
    {
        buffer = _incoming.Dequeue();
        start = 0;
        length = buffer.Length;
    }

    public void SendMessage(byte[] buffer, int start, int length, bool reliable) => Sent.Add((buffer.AsSpan(start, length).ToArray(), reliable));

    public void Update() => Updates++;

    public void Return(byte[] buffer) => Returned++;

    public void Disconnect(string reason)
    {
        DisconnectReason = reason;
        IsConnected = false;
        CanReconnect = false;
    }

    public void Close() => IsConnected = false;

    public static byte[] Message(Action<BitPacker> write)
    {
        var packer = new BitPacker();
        var buffer = new byte[512];
        packer.Reset(buffer, 0, buffer.Length);
        write(packer);
        packer.PadToByte();
        return buffer.AsSpan(0, packer.ByteCount).ToArray();
    }
}
