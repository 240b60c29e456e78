using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Deck.RoomServer;

/// <summary>Figures of a running server, published by its loop about once per second.</summary>
public sealed record ServerStatus(int Rooms, int Clients, double MessagesInPerSecond, double MessagesOutPerSecond,
    long MessagesIn, long MessagesOut, long Disconnected, long Refused);

/// <summary>
/// The room server. All room state lives in memory and belongs to one thread, the loop: it polls the
/// transport, handles every message in arrival order and sends the answers. Nothing else touches
/// rooms or clients, so there are no locks, and two requests that race for the last seat or for a
/// random match are simply handled one after the other.
/// </summary>
public sealed partial class ServerCore : IDisposable, IMessageSender, ISeatKeeper, IClientEvents
{
    private readonly ServerSettings _settings;
    private readonly ILogger _log;
    private readonly Connections _connections;
    private readonly AddressLimits _addresses;
    /// <summary>The loop's one message buffer: every message is written here, then sent.</summary>
    private readonly PacketWriter _w = new();
    /// <summary>Rooms joined by name: the unlisted (friend) rooms, named by their players.</summary>
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    /// <summary>Listed rooms, named by the server and reached only through matching.</summary>
    private readonly Dictionary<string, Room> _listedRooms = new(StringComparer.Ordinal);
    private long _listedNameSequence;
    private readonly Matchmaking _matching;
    private readonly TimeProvider _time;
    private readonly ServerClock _clock;
    private Thread? _loop;
    private volatile bool _stopRequested;
    private readonly ManualResetEventSlim _stopped = new(false);
    private readonly IRoomDirectory? _givenDirectory;
    private readonly ServerMetrics _metrics;
    private long _roomSequence;
    /// <summary>Answers of the directory handled (the connections count their own events).</summary>
    private long _handled;
    /// <summary>A message went out this turn: the transport is woken to send it now.</summary>
    private bool _sent;
    private long _out;
    private double _lastSweepAt;
    private readonly LoopFigures _figures;
    private readonly CallRelay _relay;

    /// <param name="directory">A room directory shared with other nodes; null: the one the settings
    /// name (Redis), or none, the server alone.</param>
    /// <param name="time">The server's clock; null: the system's.</param>
    public ServerCore(ServerSettings settings, ILogger logger, IRoomDirectory? directory = null, TimeProvider? time = null)
    {
        settings.Validate();
        _time = time ?? TimeProvider.System;
        _clock = new ServerClock(_time);
        _lastTurnAt = _time.GetTimestamp();
        _givenDirectory = directory;
        _metrics = new ServerMetrics();
        _settings = settings;
        _log = logger;
        _addresses = new AddressLimits(settings);
        _connections = new Connections(settings, logger, _metrics, _addresses, _clock, _w, this, this, this, () => _stopRequested);
        // The seat part takes a client over to a new connection itself.
        _clients = _connections.Clients;
        _guard = _connections.Guard;
        _figures = new LoopFigures(settings, _metrics, logger);
        _relay = new CallRelay(this);
        _matching = new Matchmaking(settings);
    }

    /// <summary>The UDP port the server listens on (the one picked when the setting was 0).</summary>
    public int Port { get; private set; }

    /// <summary>Figures as of the last second.</summary>
    public ServerStatus Status => _figures.Status;

    /// <summary>The most bytes of unfinished multi-part messages held at once since the start.</summary>
    public long PeakReassemblyBytes => _guard.PeakBytesInReassembly;

    /// <summary>Binds the port and starts the loop thread.</summary>
    public void Start()
    {
        if (_loop != null) throw new InvalidOperationException("already started");
        Port = _connections.Listen();
        try
        {
            _metrics.Serve(_settings, this, _log);
            JoinDirectory(_givenDirectory);
        }
        catch (InvalidOperationException)
        {
            _connections.StopTransport();
            _metrics.Dispose();
            throw;
        }
        _loop = new Thread(Run) { Name = "room-server", IsBackground = true };
        _loop.Start();
        LogListening(_settings.Address, Port, _settings.AppId, _settings.AppVersion);
    }

    /// <summary>Tells every client the server is shutting down, then stops. Blocks until done.</summary>
    public void Stop()
    {
        if (_loop == null) return;
        _stopRequested = true;
        _stopped.Wait(TimeSpan.FromSeconds(5));
        _loop = null;
    }

    public void Dispose() => Stop();

    private double Now => _clock.Now;

    private int RoomCount => _rooms.Count + _listedRooms.Count;

    private void Run()
    {
        try
        {
            while (!_stopRequested)
            {
                long before = Handled;
                _connections.PollEvents();
                _connections.ActOnOffences();
                if (_sent || _connections.Disconnecting)
                {
                    _sent = false;
                    _connections.WakeTransport();
                }
                Tick();
                if (Handled == before) Thread.Sleep(1);
            }
            Shutdown();
        }
        catch (Exception e)
        {
            LogLoopFailed(e);
            _connections.StopTransport();
        }
        finally
        {
            _stopped.Set();
        }
    }

    private void Shutdown()
    {
        int count = _connections.DisconnectAll();
        _rooms.Clear();
        _seats.Clear();
        _away.Clear();
        _refereed.Clear();
        _listedRooms.Clear();
        _matching.Clear();
        _connections.SendGoodbyes();
        _connections.StopTransport();
        LeaveDirectory();
        _metrics.Dispose();
        LogStopped(count);
    }

    private void Tick()
    {
        double now = Now;
        Volatile.Write(ref _lastTurnAt, _time.GetTimestamp());
        if (now - _lastSweepAt >= 1)
        {
            _lastSweepAt = now;
            _connections.SweepEndedConnections();
            ExpireSeats(now);
            _addresses.Sweep(now);
        }
        _figures.Rate(now, RoomCount, _clients.Count, _matching.JoinableCount, _draining, _connections.MessagesIn, _out,
            _connections.Kicked, _connections.Refused);
        RefereeTick(now);
        DirectoryTick(now);
        DrainTick(now);
        _figures.Summarise(now, _matching.JoinableCount, _connections.MessagesIn);
    }

    private void Dispatch(Client client, ref PacketReader r, double now)
    {
        var kind = (ClientMessage)r.Byte();
        if (_connections.RefuseRoomRequest(client, kind, now)) return;
        if (kind == ClientMessage.Call)
        {
            // The relay's own path, first: calls are most of the traffic, and nothing on it allocates.
            long received = Stopwatch.GetTimestamp();
            _relay.Call(client, ref r);
            _metrics.CallHandled(Stopwatch.GetElapsedTime(received).TotalSeconds);
            return;
        }
        if (DispatchShared(client, kind, ref r, now)) return;
        switch (kind)
        {
            case ClientMessage.SetNickname: SetNickname(client, ref r); break;
            case ClientMessage.CreateRoom:
            {
                var name = r.Text(Codec.AnyText);
                var setup = Codec.ReadSetup(ref r);
                r.End();
                RequireNoRoom(client);
                CreateAfterRandom(client, name, setup, now);
                break;
            }
            case ClientMessage.JoinRoom:
            {
                var name = r.Text(Codec.AnyText);
                r.End();
                RequireNoRoom(client);
                JoinByName(client, name, null, now);
                break;
            }
            case ClientMessage.JoinOrOpenRoom:
            {
                var name = r.Text(Codec.AnyText);
                var setup = Codec.ReadSetup(ref r);
                r.End();
                RequireNoRoom(client);
                JoinByName(client, name, setup, now);
                break;
            }
            case ClientMessage.JoinMatchingRoom:
            {
                var expected = Codec.ReadMap(ref r);
                int max = r.Byte();
                r.End();
                RequireNoRoom(client);
                var room = _matching.FindRandom(expected, max);
                if (room != null)
                {
                    Join(client, room, false);
                }
                else
                {
                    client.FailedRandom = (expected, max, now);
                    Fail(client, RequestKind.JoinRandom, RoomError.NoMatch, "no open room matches");
                }
                break;
            }
            case ClientMessage.JoinMatchingOrOpenRoom:
            {
                var expected = Codec.ReadMap(ref r);
                int max = r.Byte();
                var name = r.Text(Codec.AnyText);
                var setup = Codec.ReadSetup(ref r);
                r.End();
                RequireNoRoom(client);
                var room = _matching.FindRandom(expected, max);
                if (room != null) Join(client, room, false);
                else Create(client, name, setup);
                break;
            }
            case ClientMessage.LeaveRoom:
                r.End();
                if (client.Room != null) RemoveFromRoom(client);
                Begin(ServerMessage.LeftRoom);
                Send(client);
                break;
            case ClientMessage.CloseRoom:
            {
                r.End();
                var room = client.Room;
                // A host change may cross a close on the wire: only the current host's close counts.
                if (room == null || room.Host != client || !room.Open) return;
                room.Open = false;
                UpdateJoinable(room);
                Begin(ServerMessage.RoomChanged).Bool(false);
                SendToRoom(room, null);
                break;
            }
            case ClientMessage.LoadScreen:
            {
                int index = r.Int();
                r.End();
                if (index < 0) throw new ProtocolException("negative screen index");
                var room = client.Room;
                if (room == null || room.Host != client) return;
                room.ScreenIndex = index;
                // A new screen is a new match: it is opened again.
                room.TurnOpened = false;
                room.TurnHolder = null;
                StopReferee(room);
                Begin(ServerMessage.ScreenLoad).Int(index);
                SendToRoom(room, client);
                break;
            }
            case ClientMessage.CreateObject: CreateObject(client, ref r); break;
            case ClientMessage.Rejoin: Rejoin(client, ref r); break;
            case ClientMessage.TurnShown: TurnShown(client, ref r, now); break;
            case ClientMessage.RemoveObject:
            {
                int id = r.Int();
                r.End();
                var room = RequireRoom(client);
                if (!room.Objects.TryGetValue(id, out var obj) || obj.Owner != client) return;
                room.Objects.Remove(id);
                client.ObjectCount--;
                Begin(ServerMessage.ObjectRemoved).Int(id);
                SendToRoom(room, client);
                break;
            }
            default:
                throw new ProtocolException($"unknown message kind {(byte)kind}");
        }
    }

    internal static void RequireNoRoom(Client client)
    {
        if (client.Room != null) throw new ProtocolException("a room request while in a room");
    }

    private static Room RequireRoom(Client client) =>
        client.Room ?? throw new ProtocolException("a room message while in no room");

    private void SetNickname(Client client, ref PacketReader r)
    {
        var nick = r.Text(Codec.AnyText);
        r.End();
        if (!Codec.IsValidNickname(nick, _settings.MaxNicknameLength) || nick == client.Nickname) return;
        client.Nickname = nick;
        if (client.Room == null) return;
        Begin(ServerMessage.MemberRenamed).Int(client.Id).Text(nick);
        SendToRoom(client.Room, null);
    }

    // ---- rooms ----

    private void JoinByName(Client client, string name, RoomSetup? createSetup, double now)
    {
        if (client.FailedJoinsInLastMinute(now) >= _settings.MaxFailedJoinsPerMinute ||
            !_addresses.MayTryJoinByName(client.Address, now))
        {
            Fail(client, RequestKind.Join, RoomError.TooManyAttempts, "too many failed joins; wait a minute");
            return;
        }
        // Only unlisted rooms go by name: a listed room is entered through matching, which checks its
        // expected properties and size.
        if (!_rooms.TryGetValue(name, out var room))
        {
            // Creating tells that the name was free, so it counts like a miss.
            NoteFailedJoin(client, now);
            if (createSetup == null) Fail(client, RequestKind.Join, RoomError.NotFound, "no such room");
            else Create(client, name, createSetup);
            return;
        }
        if (!room.Open)
        {
            NoteFailedJoin(client, now);
            Fail(client, RequestKind.Join, RoomError.Closed, "the room is closed");
            return;
        }
        if (room.Members.Count >= room.MaxPlayers)
        {
            NoteFailedJoin(client, now);
            Fail(client, RequestKind.Join, RoomError.Full, "the room is full");
            return;
        }
        Join(client, room, false);
    }

    private void NoteFailedJoin(Client client, double now)
    {
        client.NoteFailedJoin(now);
        _addresses.NoteFailedJoin(client.Address, now);
    }

    /// <summary>A create right after a failed random join for the same match takes a matching room
    /// that appeared in between, so two searches at the same moment meet instead of waiting apart.</summary>
    private void CreateAfterRandom(Client client, string name, RoomSetup setup, double now)
    {
        if (_matching.MeetingRoom(client, setup, now) is { } room) Join(client, room, false);
        else Create(client, name, setup);
    }

    /// <summary>Opens a room. A listed room's name is the server's choice (the one asked for is not
    /// used), so no one can take the names that random rooms need.</summary>
    private void Create(Client client, string name, RoomSetup setup, bool named = false)
    {
        if (setup.Listed && !named) name = FreeListedName();
        var error = CheckSetup(name, setup, out var text);
        if (error == RoomError.None && !setup.Listed && _rooms.ContainsKey(name))
            (error, text) = (RoomError.NameTaken, "a room of that name exists");
        if (error == RoomError.None && RoomCount >= _settings.MaxRooms)
            (error, text) = (RoomError.ServerRoomLimit, "the server holds as many rooms as it takes");
        if (error == RoomError.None && !_addresses.CanOpenRoom(client.Address))
            (error, text) = (RoomError.AddressRoomLimit, $"at most {_settings.MaxRoomsPerAddress} rooms open from one address");
        if (error == RoomError.None && _draining)
            (error, text) = (RoomError.ServerRoomLimit, "the server is shutting down");
        if (error != RoomError.None)
        {
            Fail(client, RequestKind.Create, error, text);
            return;
        }
        var match = MatchProperties(setup);
        var room = new Room(name, setup.Listed, setup.Open, EffectiveMax(setup),
            new Dictionary<string, string>(setup.Properties, StringComparer.Ordinal), setup.MatchKeys.ToList(),
            match, MatchKey(match, EffectiveMax(setup)), ++_roomSequence, client.Address);
        if (setup.Properties.TryGetValue(TurnRules.Key, out var turns)) room.Turns = TurnRules.Parse(turns);
        (setup.Listed ? _listedRooms : _rooms).Add(name, room);
        _addresses.RoomOpened(client.Address);
        LogRoomCreated(name, client.Id);
        Join(client, room, true);
    }

    private string FreeListedName()
    {
        string name;
        do name = "Room" + (++_listedNameSequence).ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (_listedRooms.ContainsKey(name) || _rooms.ContainsKey(name));
        return name;
    }

    private RoomError CheckSetup(string name, RoomSetup setup, out string text)
    {
        text = "";
        if (!Codec.IsValidName(name, _settings.MaxRoomNameLength))
        {
            text = $"a room name has 1 to {_settings.MaxRoomNameLength} characters, no control characters and no outer spaces";
            return RoomError.InvalidName;
        }
        if (setup.MaxPlayers > _settings.MaxPlayersPerRoom)
            text = $"at most {_settings.MaxPlayersPerRoom} players per room";
        else if (setup.Properties.Count > _settings.MaxProperties)
            text = $"at most {_settings.MaxProperties} properties";
        else if (setup.Properties.Any(p => p.Key.Length == 0 || p.Key.Length > _settings.MaxPropertyKeyLength ||
                                           p.Value.Length > _settings.MaxPropertyValueLength))
            text = $"property keys have 1 to {_settings.MaxPropertyKeyLength} characters, values at most {_settings.MaxPropertyValueLength}";
        else if (setup.MatchKeys.Any(k => !setup.Properties.ContainsKey(k)) || setup.MatchKeys.Distinct().Count() != setup.MatchKeys.Count)
            text = "every match key names one property, once";
        else if (setup.Properties.TryGetValue(TurnRules.Key, out var turns) && TurnRules.Parse(turns) == null)
            text = "turn rules are call=role pairs (roles S, O, K, P), each call once, with an opening and a move";
        return text.Length == 0 ? RoomError.None : RoomError.InvalidSetup;
    }

    private void Join(Client client, Room room, bool created)
    {
        room.Members.Add(client);
        client.Room = room;
        client.FailedRandom = null;
        client.Ids.Clear();
        client.ObjectCount = 0;
        int blockStart = GrantIds(room, client);
        UpdateJoinable(room);

        var w = Begin(ServerMessage.RoomJoined).Bool(created).Text(room.Name).Bool(room.Listed).Bool(room.Open)
            .Byte((byte)room.MaxPlayers);
        Codec.WriteMap(w, room.Properties);
        w.Byte((byte)room.MatchKeys.Count);
        foreach (var key in room.MatchKeys) w.Text(key);
        w.Int(room.Host.Id).UShort((ushort)room.Members.Count);
        foreach (var m in room.Members) w.Int(m.Id).Text(m.Nickname);
        w.Int(room.ScreenIndex).UShort((ushort)room.Objects.Count);
        foreach (var o in room.Objects.Values)
            w.Int(o.Id).Int(o.Owner.Id).Text(o.Template).Float(o.X).Float(o.Y).Float(o.Z);
        w.Int(blockStart).UShort(blockStart == 0 ? (ushort)0 : (ushort)IdBlocks.BlockSize);
        Send(client);
        GiveSeatToken(client);

        Begin(ServerMessage.MemberJoined).Int(client.Id).Text(client.Nickname);
        SendToRoom(room, client);
        _metrics.Joined();
        if (room.Members.Count == room.MaxPlayers) _metrics.Matched();
    }

    /// <summary>Grants the next block of the room's object ids; 0 when the room has used them all.</summary>
    private static int GrantIds(Room room, Client client)
    {
        if (room.NextObjectId > int.MaxValue - IdBlocks.BlockSize) return 0;
        int start = room.NextObjectId;
        room.NextObjectId += IdBlocks.BlockSize;
        client.Ids.Add(start, IdBlocks.BlockSize);
        return start;
    }

    private void RemoveFromRoom(Client client)
    {
        var room = client.Room!;
        bool wasHost = room.Host == client;
        RefereeLeave(room, client);
        if (room.TurnHolder == client) room.TurnHolder = room.Members.Count > 1 ? NextMember(room, client) : null;
        room.Members.Remove(client);
        client.Room = null;
        ForgetSeat(client);
        DropAllKept(client);
        client.Ids.Clear();
        client.ObjectCount = 0;
        foreach (var id in room.Objects.Values.Where(o => o.Owner == client).Select(o => o.Id).ToList())
            room.Objects.Remove(id);
        if (room.Members.Count == 0)
        {
            StopReferee(room);
            (room.Listed ? _listedRooms : _rooms).Remove(room.Name);
            _addresses.RoomClosed(room.OwnerAddress);
            _matching.SetJoinable(room, false);
            ForgetInDirectory(room);
            LogRoomRemoved(room.Name);
            return;
        }
        UpdateJoinable(room);
        Begin(ServerMessage.MemberLeft).Int(client.Id).Int(wasHost ? room.Host.Id : 0);
        SendToRoom(room, null);
    }

    private void UpdateJoinable(Room room)
    {
        _matching.SetJoinable(room, room.Listed && room.Open && room.Members.Count < room.MaxPlayers);
        TellDirectory(room);
    }

    // ---- objects and calls ----

    private void CreateObject(Client client, ref PacketReader r)
    {
        int id = r.Int();
        var template = r.Text(Codec.AnyText);
        float x = r.Float(), y = r.Float(), z = r.Float();
        r.End();
        var room = RequireRoom(client);
        if (id != client.Ids.Peek() || id == 0) throw new ProtocolException($"object id {id} was not granted");
        if (template.Length == 0 || template.Length > _settings.MaxTemplatePathLength)
        {
            Kick(client, DisconnectCause.LimitExceeded, $"template paths have 1 to {_settings.MaxTemplatePathLength} characters");
            return;
        }
        if (client.ObjectCount >= _settings.MaxObjectsPerMember)
        {
            Kick(client, DisconnectCause.LimitExceeded, $"at most {_settings.MaxObjectsPerMember} objects per member");
            return;
        }
        client.Ids.Take();
        client.ObjectCount++;
        room.Objects[id] = new RoomObject(id, client, template, x, y, z);
        Begin(ServerMessage.ObjectCreated).Int(id).Int(client.Id).Text(template).Float(x).Float(y).Float(z);
        SendToRoom(room, client);
        if (client.Ids.Left < IdBlocks.BlockSize / 2)
        {
            int start = GrantIds(room, client);
            if (start != 0)
            {
                Begin(ServerMessage.IdBlock).Int(start).UShort(IdBlocks.BlockSize);
                Send(client);
            }
        }
    }

    /// <summary>Holds a room's turn rules: the host opens a match once, then only the member whose turn
    /// it is moves, and each move keeps or passes the turn. False for a call against them.</summary>
    private static bool TakeTurn(Room room, Client client, TurnRole role)
    {
        switch (role)
        {
            case TurnRole.FirstToSender:
            case TurnRole.FirstToOthers:
                if (room.TurnOpened || room.Host != client) return false;
                room.TurnOpened = true;
                room.TurnHolder = role == TurnRole.FirstToSender ? client : NextMember(room, client);
                return true;
            default:
                if (!room.TurnOpened || room.TurnHolder != client) return false;
                if (role == TurnRole.Pass) room.TurnHolder = NextMember(room, client);
                return true;
        }
    }

    private static Client NextMember(Room room, Client client) =>
        room.Members[(room.Members.IndexOf(client) + 1) % room.Members.Count];

    // ---- sending ----

    private PacketWriter Begin(ServerMessage kind) => _w.Reset().Byte((byte)kind);

    private void Fail(Client client, RequestKind kind, RoomError error, string text)
    {
        _metrics.RequestFailed(error);
        Begin(ServerMessage.RequestFailed).Byte((byte)kind).Byte((byte)error).Text(text);
        Send(client);
    }

    private void Send(Client client) => _relay.Send(client);

    private void SendToRoom(Room room, Client? except) => _relay.SendToRoom(room, except);

    private void SendToSeatHolders(Room room, Client except) => _relay.SendToSeatHolders(room, except);

    private const int MarkEvery = CallRelay.MarkEvery;

    private static void SendKept(Client client, Outbound kept, bool marked) => CallRelay.SendKept(client, kept, marked);

    private void DropConfirmed(Client client, long seq) => _relay.DropConfirmed(client, seq);

    private void DropAllKept(Client client) => _relay.DropAllKept(client);

    // ---- state ----

    internal sealed partial class Client(int id, LiteNetPeer peer, string nickname, double now, int burst, IPAddress address)
    {
        public readonly int Id = id;
        /// <summary>Its connection; a held seat taken back goes on over a new one.</summary>
        public LiteNetPeer Peer = peer;
        /// <summary>The address its limits count under.</summary>
        public IPAddress Address = address;
        public string Nickname = nickname;
        public Room? Room;
        public bool Closed;
        public readonly IdBlocks Ids = new();
        public int ObjectCount;
        public (Dictionary<string, string> Expected, int Max, double At)? FailedRandom;
        private double _tokens = burst;
        private double _refilledAt = now;
        private readonly Queue<double> _failedJoins = new();

        public bool TakeToken(double now, int perSecond, int burst)
        {
            _tokens = Math.Min(burst, _tokens + (now - _refilledAt) * perSecond);
            _refilledAt = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }

        public int FailedJoinsInLastMinute(double now)
        {
            while (_failedJoins.Count > 0 && now - _failedJoins.Peek() >= 60) _failedJoins.Dequeue();
            return _failedJoins.Count;
        }

        public void NoteFailedJoin(double now) => _failedJoins.Enqueue(now);
    }

    internal sealed partial class Room
    {
        public Room(string name, bool listed, bool open, int maxPlayers, Dictionary<string, string> properties,
            List<string> matchKeys, Dictionary<string, string> matchProperties, string matchKey, long sequence,
            IPAddress ownerAddress)
        {
            OwnerAddress = ownerAddress;
            Name = name;
            Listed = listed;
            Open = open;
            MaxPlayers = maxPlayers;
            Properties = properties;
            MatchKeys = matchKeys;
            MatchProperties = matchProperties;
            MatchKey = matchKey;
            Sequence = sequence;
            JoinableNode = new LinkedListNode<Room>(this);
        }

        public readonly string Name;
        /// <summary>The address of the client that opened it, whose room count it is part of.</summary>
        public readonly IPAddress OwnerAddress;
        public readonly bool Listed;
        public bool Open;
        public readonly int MaxPlayers;
        public readonly Dictionary<string, string> Properties;
        public readonly List<string> MatchKeys;
        public readonly Dictionary<string, string> MatchProperties;
        public readonly string MatchKey;
        /// <summary>Order of creation: a random join takes the oldest match.</summary>
        public readonly long Sequence;
        /// <summary>In join order; the first is the host (the longest present).</summary>
        public readonly List<Client> Members = [];
        public Client Host => Members[0];
        public int ScreenIndex = -1;
        /// <summary>Turn rules the players asked for (the <see cref="TurnRules.Key"/> property), or null.</summary>
        public Dictionary<string, TurnRole>? Turns;
        public bool TurnOpened;
        public Client? TurnHolder;
        public int NextObjectId = Wire.FirstCreatedObjectId;
        public readonly Dictionary<int, RoomObject> Objects = [];
        public readonly LinkedListNode<Room> JoinableNode;
    }

    /// <summary>What the inbound guard names for a connection being accepted: its client, once made.</summary>
    internal sealed class OwnerSlot
    {
        public Client? Client;
    }

    internal sealed record RoomObject(int Id, Client Owner, string Template, float X, float Y, float Z);

    // ---- what the parts ask of one another ----

    private long Handled => _handled + _connections.Handled;

    PacketWriter IMessageSender.Begin(ServerMessage kind) => Begin(kind);

    void IMessageSender.Send(Client client) => Send(client);

    void IMessageSender.SendToRoom(Room room, Client? except) => SendToRoom(room, except);

    void IMessageSender.Fail(Client client, RequestKind kind, RoomError error, string text) => Fail(client, kind, error, text);

    void ISeatKeeper.GiveSeatToken(Client client) => GiveSeatToken(client);

    void ISeatKeeper.ForgetSeat(Client client) => ForgetSeat(client);

    void ISeatKeeper.DropAllKept(Client client) => DropAllKept(client);

    bool ISeatKeeper.TryHold(Client client, DisconnectReason reason) => TryHold(client, reason);

    void IClientEvents.Received(Client client, ref PacketReader r, double now) => Dispatch(client, ref r, now);

    void IClientEvents.Leave(Client client)
    {
        if (client.Room != null) RemoveFromRoom(client);
    }

    void IClientEvents.Delivered(LiteNetPeer peer, object userData) => _relay.OnMessageDelivered(peer, userData);

    // ---- reached by the seat, referee, directory and relay parts ----

    /// <summary>The connections' clients and guard: the seat part moves a client to a new connection itself.</summary>
    private readonly Dictionary<int, Client> _clients;
    private readonly InboundGuard _guard;

    private void Kick(Client client, DisconnectCause cause, string text) => _connections.Kick(client, cause, text);


    private int EffectiveMax(RoomSetup setup) => _matching.EffectiveMax(setup);

    private static Dictionary<string, string> MatchProperties(RoomSetup setup) => Matchmaking.MatchProperties(setup);

    private string MatchKey(IReadOnlyDictionary<string, string> properties, int max) => _matching.MatchKey(properties, max);

    // ---- log lines ----

    [LoggerMessage(Level = LogLevel.Information, Message = "Listening on {Address}:{Port} for {App} version {Version}")]
    private partial void LogListening(string address, int port, string app, string version);

    [LoggerMessage(Level = LogLevel.Information, Message = "Stopped; told {Clients} clients")]
    private partial void LogStopped(int clients);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Name} created by {Id}")]
    private partial void LogRoomCreated(string name, int id);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Name} removed")]
    private partial void LogRoomRemoved(string name);

    [LoggerMessage(Level = LogLevel.Critical, Message = "The server loop failed")]
    private partial void LogLoopFailed(Exception e);
}
