using System.Net;
using System.Net.Sockets;
using Korframe.Net.Transport;

namespace Korframe.Net.Tests.Transport;

/// <summary>
/// A server on a real loopback socket that answers a connection request and then only talks: what it is given goes out
/// as unreliable data datagrams, and it acknowledges nothing. Counts what the client sends.
/// </summary>
internal sealed class SilentServer : IDisposable
{
    private const uint OwnTag = 0x4000_1234;

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly SipHash _mac = KorSock2Settings.Default.CreateMac();
    private readonly byte[] _receive = new byte[2048];
    private readonly List<ushort> _acks = new();
    private readonly int[] _byId = new int[256];
    private readonly int[] _byCommand = new int[256];
    private EndPoint? _client;
    private uint _clientTag;
    private ushort _nextSeq;

    public SilentServer()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _socket.Blocking = false;
        _socket.ReceiveBufferSize = 4 * 1024 * 1024;
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>Every datagram the client sent.</summary>
    public int Received { get; private set; }

    /// <summary>Datagrams whose payload starts with the message id <paramref name="id"/>, resends included.</summary>
    public int CountOf(byte id) => _byId[id];

    /// <summary>Control datagrams of each command the client sent.</summary>
    public int Commands(KorSock2Command command) => _byCommand[(byte)command];

    /// <summary>Reads what waits; answers a connection request with a <c>ConnectAck</c>.</summary>
    public void Poll()
    {
        while (_socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length = _socket.ReceiveFrom(_receive, ref from);
            Received++;
            var header = default(PacketHeader2);
            header.Acks = _acks;
            if (!header.Init(_receive, 0, length))
            {
                continue;
            }

            if ((header.Flags & PacketFlags.Control) != 0)
            {
                _byCommand[header.CtrlCmd]++;
                if (header.ConnectionTag == 0 && header.CtrlCmd == (byte)KorSock2Command.Connect)
                {
                    _client = from;
                    _clientTag = header.CtrlInitTag;
                    SendConnectAck();
                }

                continue;
            }

            if (header.DataOffset < length)
            {
                _byId[_receive[header.DataOffset]]++;
            }
        }
    }

    /// <summary>Sends <paramref name="payload"/> to the client as one unreliable data datagram.</summary>
    public void Send(byte[] payload)
    {
        var header = default(PacketHeader2);
        header.SetConnTag(_clientTag);
        header.SetSeqNum(_nextSeq++);
        byte[] datagram = new byte[header.GetHeaderLength() + payload.Length];
        int pos = header.WriteTo(datagram, 0);
        payload.CopyTo(datagram, pos);
        _socket.SendTo(datagram, 0, pos + payload.Length, SocketFlags.None, _client!);
    }

    public void Dispose() => _socket.Dispose();

    private void SendConnectAck()
    {
        var header = default(PacketHeader2);
        header.SetConnTag(_clientTag);
        header.SetSeqNum(_nextSeq++);
        header.SetControlHeader((byte)KorSock2Command.ConnectAck, OwnTag, 0);
        byte[] datagram = new byte[header.GetHeaderLength()];
        int pos = header.WriteTo(datagram, 0);
        pos = BitWriter.WriteUInt64(datagram, _mac.Compute(datagram.AsSpan(0, pos)), pos);
        _socket.SendTo(datagram, 0, pos, SocketFlags.None, _client!);
    }
}
