using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.Rooms.Bench;

/// <summary>
/// The floor the room server is measured against: a bare relay on the same transport, with the same
/// settings (one loop thread that polls and sends, the same socket buffers), that speaks just enough of
/// the protocol for the load test. It pairs two searching players of the same kind, passes the start of
/// a match on and forwards every call, byte for byte after its header. It checks nothing, holds no
/// seat (it hands out a token that leads nowhere, so the players do the same work as against the room
/// server), keeps no message for a rejoin and allocates nothing per call. Run by the load test with
/// <c>--bare-relay</c>, as a process of its own that prints <c>ready port=N</c> and the server's
/// summary line, so the same figures are read from both.
/// </summary>
internal sealed class BareRelay : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly PacketWriter _w = new();
    private readonly Dictionary<string, Room> _waiting = new(StringComparer.Ordinal);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _nextId, _clients, _rooms, _roomNames;
    private long _in, _out, _handled;
    private bool _sent;
    private bool _quiet;
    /// <summary>The hold its seat tokens name; 0: none given, as the room server gives none then.</summary>
    private int _seatHoldSeconds = 20;
    private ManualResetEventSlim? _stopHere;
    private Thread? _thread;

    private BareRelay()
    {
        _manager = new LiteNetManager(this) { AutoRecycle = true, UnsyncedEvents = false, DisconnectTimeout = 8000 };
    }

    public static int Serve(string[] args)
    {
        int port = 0;
        int receiveBuffer = 4 * 1024 * 1024, packetPool = 1000, seatHold = 20;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--port") port = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--receive-buffer") receiveBuffer = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--packet-pool") packetPool = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seat-hold") seatHold = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        var relay = new BareRelay { _seatHoldSeconds = seatHold };
        // The transport's own packet pool unless the bench names one (the room server keeps a larger one).
        relay._manager.PacketPoolSize = packetPool;
        if (!relay._manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, port))
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}");
            return 1;
        }
        // The room server asks the kernel for the same larger socket buffers.
        foreach (var socket in Deck.RoomServer.Connections.TransportSockets(relay._manager))
        {
            try
            {
                if (socket.ReceiveBufferSize < receiveBuffer) socket.ReceiveBufferSize = receiveBuffer;
                if (socket.SendBufferSize < receiveBuffer) socket.SendBufferSize = receiveBuffer;
            }
            catch (SocketException)
            {
                // Keep the transport's own size.
            }
        }
        Console.WriteLine($"ready port={relay._manager.LocalPort}");
        var stop = new ManualResetEventSlim();
        // Stops when the bench's pipe closes (it ended, or was killed) or on SIGTERM.
        new Thread(() =>
        {
            while (Console.In.ReadLine() != null)
            {
            }
            stop.Set();
        }) { IsBackground = true }.Start();
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Set();
        });
        relay.Run(stop);
        return 0;
    }

    /// <summary>A bare relay in this process, on a loop thread of its own, without summary lines.</summary>
    public static BareRelay StartHere(int packetPool)
    {
        var relay = new BareRelay { _quiet = true };
        relay._manager.PacketPoolSize = packetPool;
        if (!relay._manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0)) throw new InvalidOperationException("the bare relay cannot listen");
        var stop = relay._stopHere = new ManualResetEventSlim();
        relay._thread = new Thread(() => relay.Run(stop)) { Name = "bare-relay", IsBackground = true };
        relay._thread.Start();
        return relay;
    }

    public int Port => _manager.LocalPort;

    public void Dispose()
    {
        _stopHere?.Set();
        _thread?.Join();
    }

    private void Run(ManualResetEventSlim stop)
    {
        double lastSummary = 0, lastRate = 0;
        long lastIn = 0, lastOut = 0;
        while (!stop.IsSet)
        {
            long before = _handled;
            _manager.PollEvents();
            if (_sent)
            {
                _sent = false;
                _manager.TriggerUpdate();
            }
            double now = _clock.Elapsed.TotalSeconds;
            if (!_quiet && now - lastSummary >= 1)
            {
                double span = now - lastRate;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"summary rooms={_rooms} clients={_clients} in/s={(_in - lastIn) / span:F0} out/s={(_out - lastOut) / span:F0} joinable={_waiting.Count} kicked=0 refused=0 gc_pause_ms={GC.GetTotalPauseDuration().TotalMilliseconds:F1} gen0={GC.CollectionCount(0)} gen2={GC.CollectionCount(2)} rss_mb={Environment.WorkingSet / (1024.0 * 1024.0):F0} messages_in={_in} allocated_kb={GC.GetTotalAllocatedBytes() / 1024}"));
                lastSummary = lastRate = now;
                lastIn = _in;
                lastOut = _out;
            }
            if (_handled == before) Thread.Sleep(1);
        }
        _manager.Stop(true);
    }

    private void Send(Player to)
    {
        to.Peer.Send(_w.Span, DeliveryMethod.ReliableOrdered);
        _out++;
        _sent = true;
    }

    private void SendToRoom(Room room, Player? except)
    {
        foreach (var m in room.Members)
            if (m != except) Send(m);
    }

    public void OnConnectionRequest(LiteConnectionRequest request)
    {
        _handled++;
        string nickname = "";
        try
        {
            var r = new PacketReader(request.Data.PeekRemainingBytesSpan());
            r.UInt();
            r.Byte();
            r.Text(Codec.AnyText);
            r.Text(Codec.AnyText);
            nickname = r.Text(Codec.AnyText);
        }
        catch (ProtocolException)
        {
            request.Reject();
            return;
        }
        var peer = request.Accept();
        if (peer == null || peer.Tag != null) return;
        var player = new Player(++_nextId, peer, nickname);
        peer.Tag = player;
        _clients++;
        _w.Reset().Byte((byte)ServerMessage.Welcome).Int(player.Id);
        Codec.WriteLimits(_w, new ServerLimits());
        Send(player);
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        _handled++;
        if (peer.Tag is not Player p) return;
        peer.Tag = null;
        _clients--;
        if (p.Room is { } room)
        {
            room.Members.Remove(p);
            if (room.Members.Count == 0)
            {
                _rooms--;
                if (_waiting.TryGetValue(room.Key, out var w) && w == room) _waiting.Remove(room.Key);
            }
        }
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        _handled++;
        _in++;
        if (peer.Tag is not Player p) return;
        var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
        if (data.IsEmpty) return;
        try
        {
            var r = new PacketReader(data[1..]);
            switch ((ClientMessage)data[0])
            {
                case ClientMessage.Call when p.Room is { } room:
                {
                    // kind, object id, target: then name and arguments, passed on as they came.
                    int objectId = r.Int();
                    var target = (CallTarget)r.Byte();
                    _w.Reset().Byte((byte)ServerMessage.CallDelivered).Int(p.Id).Int(objectId).Bytes(data[6..]);
                    if (target == CallTarget.Host) Send(room.Members[0]);
                    else SendToRoom(room, target == CallTarget.Others ? p : null);
                    break;
                }
                case ClientMessage.JoinMatchingRoom:
                {
                    var key = MatchKey(Codec.ReadMap(ref r));
                    if (!TryPair(p, key))
                    {
                        _w.Reset().Byte((byte)ServerMessage.RequestFailed).Byte((byte)RequestKind.JoinRandom).Byte(5).Text("");
                        Send(p);
                    }
                    break;
                }
                case ClientMessage.CreateRoom:
                {
                    r.Text(Codec.AnyText);
                    var setup = Codec.ReadSetup(ref r);
                    var key = MatchKey(setup.Properties);
                    // Two players who searched at the same moment meet here, as on the room server.
                    if (TryPair(p, key)) break;
                    _rooms++;
                    var room = new Room("Room" + (++_roomNames), key, setup);
                    room.Members.Add(p);
                    p.Room = room;
                    _waiting[key] = room;
                    SendJoined(p, room, true);
                    break;
                }
                case ClientMessage.CloseRoom when p.Room is { } room:
                    _w.Reset().Byte((byte)ServerMessage.RoomChanged).Bool(false);
                    SendToRoom(room, null);
                    break;
                case ClientMessage.LoadScreen when p.Room is { } room:
                    _w.Reset().Byte((byte)ServerMessage.ScreenLoad).Bytes(data[1..]);
                    SendToRoom(room, null);
                    break;
                case ClientMessage.CreateObject when p.Room is { } room:
                    // kind, id, then template and position, passed on after the owner.
                    _w.Reset().Byte((byte)ServerMessage.ObjectCreated).Bytes(data.Slice(1, 4)).Int(p.Id).Bytes(data[5..]);
                    SendToRoom(room, p);
                    break;
                case ClientMessage.LeaveRoom:
                    _w.Reset().Byte((byte)ServerMessage.LeftRoom);
                    Send(p);
                    break;
            }
        }
        catch (ProtocolException)
        {
            peer.Disconnect();
        }
    }

    private bool TryPair(Player p, string key)
    {
        if (!_waiting.Remove(key, out var room)) return false;
        room.Members.Add(p);
        p.Room = room;
        SendJoined(p, room, false);
        _w.Reset().Byte((byte)ServerMessage.MemberJoined).Int(p.Id).Text(p.Nickname);
        SendToRoom(room, p);
        return true;
    }

    private static string MatchKey(IReadOnlyDictionary<string, string> properties) =>
        properties.GetValueOrDefault("Cat", "") + "\n" + properties.GetValueOrDefault("Type", "");

    private void SendJoined(Player p, Room room, bool created)
    {
        var w = _w.Reset().Byte((byte)ServerMessage.RoomJoined).Bool(created).Text(room.Name).Bool(true).Bool(true).Byte(2);
        Codec.WriteMap(w, room.Setup.Properties);
        w.Byte((byte)room.Setup.MatchKeys.Count);
        foreach (var k in room.Setup.MatchKeys) w.Text(k);
        w.Int(room.Members[0].Id).UShort((ushort)room.Members.Count);
        foreach (var m in room.Members) w.Int(m.Id).Text(m.Nickname);
        int block = Wire.FirstCreatedObjectId + 64 * (room.Members.Count - 1);
        w.Int(-1).UShort(0).Int(block).UShort(64);
        Send(p);
        // A seat token as the room server gives, so that the players keep and number their messages as they
        // do against it: the players' side costs the same in both runs. The relay itself holds no seat.
        if (_seatHoldSeconds == 0) return;
        _w.Reset().Byte((byte)ServerMessage.SeatToken).Long(Random.Shared.NextInt64()).Long(Random.Shared.NextInt64()).UShort((ushort)_seatHoldSeconds);
        Send(p);
    }

    public void OnPeerConnected(LiteNetPeer peer)
    {
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    public void OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    private sealed class Player(int id, LiteNetPeer peer, string nickname)
    {
        public readonly int Id = id;
        public readonly LiteNetPeer Peer = peer;
        public readonly string Nickname = nickname;
        public Room? Room;
    }

    private sealed class Room(string name, string key, RoomSetup setup)
    {
        public readonly string Name = name;
        public readonly string Key = key;
        public readonly RoomSetup Setup = setup;
        public readonly List<Player> Members = [];
    }
}
