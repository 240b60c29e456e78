using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>
/// A socket that speaks the transport's packets by hand, to send what no well-behaved transport sends:
/// duplicated or copied connection requests, packets on other channels, parts of messages that never end.
/// Only to 127.0.0.1.
/// </summary>
public sealed class RawUdp : IDisposable
{
    // The transport's packet kinds (low five bits of the first byte).
    public const byte Channeled = 1;
    public const byte ConnectRequest = 6;
    public const byte ConnectAccept = 7;
    public const byte Disconnect = 8;
    private const int TransportProtocol = 13;

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private ushort _sequence;

    public RawUdp(int port)
    {
        _server = new IPEndPoint(IPAddress.Loopback, port);
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _socket.Blocking = false;
    }

    /// <summary>A connection request as the transport makes it, carrying a valid room request (of the
    /// current protocol version with its nonce, or of the first version, which has none).</summary>
    public static byte[] Request(long stamp, int peerId, string nickname = "raw", long? nonce = null, bool firstVersion = false)
    {
        var data = new PacketWriter();
        if (firstVersion) data.UInt(Wire.Magic).Byte(1).Text(TestServer.App).Text(TestServer.Version).Text(nickname);
        else Codec.WriteConnectRequest(data, TestServer.App, TestServer.Version, nickname, nonce);
        var packet = new byte[18 + 16 + data.Length];
        packet[0] = ConnectRequest;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), TransportProtocol);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), stamp);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(13), peerId);
        packet[17] = 16; // an IPv4 socket address follows; the server does not read it
        packet[18] = (byte)AddressFamily.InterNetwork;
        data.Span.CopyTo(packet.AsSpan(34));
        return packet;
    }

    public void Send(ReadOnlySpan<byte> packet) => _socket.SendTo(packet, SocketFlags.None, _server);

    /// <summary>One channeled packet: its own sequence number, on the given channel id, optionally as
    /// part <paramref name="part"/> of <paramref name="parts"/> of message <paramref name="messageId"/>.</summary>
    public void SendChanneled(byte channel, ReadOnlySpan<byte> payload, ushort messageId = 0, ushort part = 0, ushort parts = 0)
    {
        bool fragmented = parts > 0;
        var packet = new byte[4 + (fragmented ? 6 : 0) + payload.Length];
        packet[0] = (byte)(Channeled | (fragmented ? 0x80 : 0));
        BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(1), _sequence++);
        packet[3] = channel;
        int at = 4;
        if (fragmented)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(4), messageId);
            BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(6), part);
            BinaryPrimitives.WriteUInt16LittleEndian(packet.AsSpan(8), parts);
            at = 10;
        }
        payload.CopyTo(packet.AsSpan(at));
        Send(packet);
    }

    /// <summary>Every packet that arrived so far, as (kind, bytes).</summary>
    public List<(byte Kind, byte[] Data)> Drain()
    {
        var list = new List<(byte, byte[])>();
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (_socket.Available > 0)
        {
            int n = _socket.ReceiveFrom(buffer, ref from);
            if (n > 0) list.Add(((byte)(buffer[0] & 0x1F), buffer[..n]));
        }
        return list;
    }

    /// <summary>Connects by hand: a request, then waits for the accept.</summary>
    public void Connect(long stamp, int peerId)
    {
        Send(Request(stamp, peerId));
        WaitFor(ConnectAccept, "accept");
    }

    /// <summary>Waits for a packet of this kind and returns it.</summary>
    public byte[] WaitFor(byte kind, string what, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (var (k, data) in Drain())
                if (k == kind) return data;
            Thread.Sleep(2);
        }
        Assert.Fail($"no {what} from the server in {seconds} s");
        return [];
    }

    /// <summary>The cause in a disconnect packet from the server (its reason follows the 9-byte header).</summary>
    public static DisconnectCause CauseOf(byte[] disconnect) =>
        disconnect.Length > 9 ? Codec.ReadReason(disconnect.AsSpan(9)).Cause : DisconnectCause.Unknown;

    public void Dispose() => _socket.Dispose();
}
