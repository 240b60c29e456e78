using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.Rooms;

/// <summary>
/// The game's side of the room service. Made for a frame loop: call <see cref="Poll"/> once per
/// frame on the game's thread; every event is raised inside <see cref="Poll"/> on that thread, and no
/// call raises an event by itself. Requests (create, join, leave, ...) return false when the client
/// is not in a state to make them or the request does not fit the server's limits; the server's
/// answer comes later as an event. One client belongs to one thread: it takes no locks.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly Listener _listener;
    private readonly Queue<Inbound> _inbox = new();
    private readonly PacketWriter _out = new();
    private readonly IdBlocks _ids = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private LiteNetManager? _manager;
    private LiteNetPeer? _peer;
    private ClientSettings? _settings;
    private bool _pendingRequest;
    private int _leavesPending;
    private bool _sentSinceFlush;
    private long _lastUpdateTicks;
    private string _nickname = "";
    private string _sentNickname = "";
    private int _myObjects;

    public RoomClient()
    {
        _listener = new Listener(this);
    }

    // ---- state the game reads ----

    public bool InRoom => State == ConnectionState.InRoom;

    /// <summary>The room this client is in, or null.</summary>
    public RoomView? Room { get; private set; }

    /// <summary>This client as a member of its room, or null outside a room.</summary>
    public Member? LocalMember { get; private set; }

    /// <summary>The server's id of this client while connected, else 0.</summary>
    public int ClientId { get; private set; }

    /// <summary>True when this client is its room's host (master client).</summary>
    public bool IsHost => Room != null && LocalMember != null && Room.Host == LocalMember;

    /// <summary>The limits the server told at connection (defaults before).</summary>
    public ServerLimits Limits { get; private set; } = new();

    /// <summary>When set, every screen load of the room's host arrives as
    /// <see cref="ScreenLoadRequested"/>, and joining a room whose host has loaded a screen asks for
    /// that screen at once.</summary>
    public bool FollowHostScreens { get; set; }

    /// <summary>Why the last connection ended (or was refused), and the server's words if any.</summary>
    public DisconnectCause LastDisconnectCause { get; private set; }

    public string LastDisconnectReason { get; private set; } = "";

    /// <summary>Round-trip time to the server in milliseconds, as the transport last measured it.</summary>
    public int RoundTripMs => _peer?.RoundTripTime ?? 0;

    /// <summary>This client's nickname; sent with the connection and on every change.</summary>
    public string Nickname
    {
        get => _nickname;
        set
        {
            _nickname = value ?? "";
            if (IsConnected && _nickname != _sentNickname) SendNickname();
        }
    }

    // ---- events (all raised inside Poll) ----

    /// <summary>The server accepted the connection.</summary>
    public event Action? Connected;
    /// <summary>The connection ended or could not be made; the cause says why.</summary>
    public event Action<DisconnectCause, string>? Disconnected;
    /// <summary>This client created the room it is about to join (raised just before JoinedRoom).</summary>
    public event Action<RoomView>? CreatedRoom;
    public event Action<RoomView>? JoinedRoom;
    public event Action? LeftRoom;
    public event Action<Member>? MemberJoined;
    /// <summary>A member left (its objects were removed just before, each with ObjectRemoved).</summary>
    public event Action<Member>? MemberLeft;
    public event Action<Member>? MemberRenamed;
    /// <summary>The host left; the argument is the new host (the longest-present member).</summary>
    public event Action<Member>? HostChanged;
    /// <summary>The room was opened or closed.</summary>
    public event Action<RoomView>? RoomChanged;
    public event Action<RoomError, string>? CreateRoomFailed;
    /// <summary>A join by name failed (missing, closed, full, too many attempts), or the join
    /// part of a join-or-create.</summary>
    public event Action<RoomError, string>? JoinRoomFailed;
    public event Action<RoomError, string>? JoinRandomFailed;
    /// <summary>Load the screen with this build index (the host loaded it, or this client is the host
    /// and asked for it).</summary>
    public event Action<int>? ScreenLoadRequested;
    /// <summary>Another member's object: create its copy.</summary>
    public event Action<NetworkObject>? ObjectCreated;
    public event Action<NetworkObject>? ObjectRemoved;
    public event Action<RemoteCall>? CallReceived;

    // ---- connection ----

    /// <summary>Starts connecting; <see cref="Connected"/> or <see cref="Disconnected"/> follows.
    /// False when already connected or connecting, or when the address cannot be resolved.</summary>
    public bool Connect(ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (_manager != null) return false;
        IPAddress? address = ResolveAddress(settings.ServerAddress);
        if (address == null || settings.Port is <= 0 or > 65535) return false;
        if (!StartTransport(settings, address, Phase.Connecting)) return false;
        _settings = _entry = settings;
        _sentNickname = _nickname;
        return true;
    }

    /// <summary>Opens the transport and sends the connection request (with the current nickname); the
    /// connection is then in the given phase of waiting for the welcome.</summary>
    private bool StartTransport(ClientSettings settings, IPAddress address, Phase waiting)
    {
        var manager = new LiteNetManager(_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            DisconnectTimeout = (int)Math.Clamp(settings.SilenceTimeout.TotalMilliseconds, 500, 600_000),
            ReconnectDelay = 250,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
        };
        manager.MaxConnectAttempts = Math.Max(1, (int)Math.Ceiling(settings.ConnectTimeout.TotalMilliseconds / manager.ReconnectDelay));
        var local = settings.LocalAddress ?? IPAddress.Any;
        bool started = settings.TransportOnPollThread
            ? manager.StartInManualMode(local, IPAddress.IPv6Any, 0)
            : manager.Start(local, IPAddress.IPv6Any, 0);
        if (!started) return false;

        StartSession();
        _out.Reset();
        Codec.WriteConnectRequest(_out, settings.AppId, settings.AppVersion, _nickname);
        _manager = manager;
        Enter(waiting);
        _lastUpdateTicks = _clock.ElapsedTicks;
        _peer = manager.Connect(new IPEndPoint(address, settings.Port), _out.Span);
        _sentSinceFlush = true;
        if (_peer == null)
        {
            if (Rejoining) DropTransport();
            else StopTransport();
            return false;
        }
        return true;
    }

    /// <summary>Ends the connection, telling the server; <see cref="Disconnected"/> follows in the
    /// next poll with <see cref="DisconnectCause.ClientRequest"/>.</summary>
    public void Disconnect()
    {
        if (_phase is Phase.Offline or Phase.Closing) return;
        Enter(Phase.Closing);
        _inbox.Clear();
        _inbox.Enqueue(Inbound.Closed(DisconnectCause.ClientRequest, ""));
        _manager?.Stop(true);
    }

    /// <summary>Runs the client: delivers what arrived since the last poll as events, in order,
    /// and sends what the game queued. Call once per frame on the game's thread.</summary>
    public void Poll()
    {
        if (Rejoining) TickRejoin();
        var manager = _manager;
        if (manager == null && _phase != Phase.Closing) return;
        if (_phase != Phase.Closing) manager!.PollEvents();

        // Events queued while handling (by the game's handlers) wait for the next poll.
        int count = _inbox.Count;
        for (int i = 0; i < count && _inbox.Count > 0; i++)
        {
            var item = _inbox.Dequeue();
            if (item.Data != null) Handle(item.Data);
            else if (item.IsLocalScreen) ScreenLoadRequested?.Invoke(item.Screen);
            else HandleClosed(item.Cause, item.Text);
            if (_manager != manager) return; // disconnected (and maybe reconnected) by a handler
        }

        if (_manager == null || _phase == Phase.Closing) return;
        SendPaced();
        ConfirmCalls();
        if (_settings!.TransportOnPollThread)
        {
            long now = _clock.ElapsedTicks;
            float elapsed = (float)((now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency);
            _lastUpdateTicks = now;
            _manager.ManualUpdate(elapsed);
        }
        else if (_sentSinceFlush)
        {
            _manager.TriggerUpdate();
        }
        _sentSinceFlush = false;
    }

    public void Dispose()
    {
        if (_manager != null)
        {
            _manager.Stop(true);
            _manager = null;
        }
        ResetSession();
    }

    // ---- rooms ----

    /// <summary>Creates a room and joins it: <see cref="CreatedRoom"/> and <see cref="JoinedRoom"/>,
    /// or <see cref="CreateRoomFailed"/> (name taken, invalid, server full of rooms).</summary>
    public bool CreateRoom(string name, RoomSetup setup)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(setup);
        if (!CanRequest() || !FitsSetup(setup)) return false;
        Codec.WriteSetup(Begin(ClientMessage.CreateRoom).Text(name), setup);
        return SendRequest();
    }

    /// <summary>Opens a listed room that random joins find: <see cref="CreatedRoom"/> and
    /// <see cref="JoinedRoom"/> (which tell the name the server chose), or <see cref="CreateRoomFailed"/>
    /// (the server or this address holds as many rooms as it takes, too many requests, a bad setup).</summary>
    public bool OpenMatchingRoom(RoomSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        return CreateRoom("", setup with { Listed = true });
    }

    /// <summary>Joins a room by name: <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/>
    /// (not found, closed, full, too many failed attempts).</summary>
    public bool JoinRoom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!CanRequest()) return false;
        Begin(ClientMessage.JoinRoom).Text(name);
        return SendRequest();
    }

    /// <summary>Joins the room of that name, creating it with the setup when there is none.
    /// Failures come as <see cref="JoinRoomFailed"/> (it exists and is closed or full) or
    /// <see cref="CreateRoomFailed"/>.</summary>
    public bool JoinOrOpenRoom(string name, RoomSetup setup)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(setup);
        if (!CanRequest() || !FitsSetup(setup)) return false;
        Codec.WriteSetup(Begin(ClientMessage.JoinOrOpenRoom).Text(name), setup);
        return SendRequest();
    }

    /// <summary>Joins a random listed, open, not full room whose match properties equal the given ones
    /// (same keys, same values) and whose maximum equals <paramref name="expectedMaxPlayers"/>
    /// (0: any). <see cref="JoinedRoom"/> or <see cref="JoinRandomFailed"/> with NoMatch. A create
    /// of a matching room right after such a failure joins a matching room that appeared meanwhile
    /// (so two players who search at the same moment meet).</summary>
    public bool JoinMatchingRoom(IReadOnlyDictionary<string, string> expectedProperties, int expectedMaxPlayers)
    {
        ArgumentNullException.ThrowIfNull(expectedProperties);
        if (!CanRequest() || expectedMaxPlayers is < 0 or > 255 || expectedProperties.Count > 255) return false;
        var w = Begin(ClientMessage.JoinMatchingRoom);
        Codec.WriteMap(w, expectedProperties);
        w.Byte((byte)expectedMaxPlayers);
        return SendRequest();
    }

    /// <summary>Joins a random room as <see cref="JoinMatchingRoom"/> or, when none matches, creates
    /// the room <paramref name="newRoomName"/> with the setup, in one step on the server.</summary>
    public bool JoinMatchingOrOpenRoom(IReadOnlyDictionary<string, string> expectedProperties, int expectedMaxPlayers,
        string newRoomName, RoomSetup setup)
    {
        ArgumentNullException.ThrowIfNull(expectedProperties);
        ArgumentNullException.ThrowIfNull(newRoomName);
        ArgumentNullException.ThrowIfNull(setup);
        if (!CanRequest() || !FitsSetup(setup) || expectedMaxPlayers is < 0 or > 255 || expectedProperties.Count > 255)
            return false;
        var w = Begin(ClientMessage.JoinMatchingOrOpenRoom);
        Codec.WriteMap(w, expectedProperties);
        w.Byte((byte)expectedMaxPlayers).Text(newRoomName);
        Codec.WriteSetup(w, setup);
        return SendRequest();
    }

    /// <summary>Leaves the room (or the room being joined); <see cref="LeftRoom"/> follows. Messages
    /// of the old room that were already on their way are dropped.</summary>
    public bool LeaveRoom()
    {
        if (!IsConnected || (Room == null && !_pendingRequest)) return false;
        Begin(ClientMessage.LeaveRoom);
        if (!Send()) return false;
        _leavesPending++;
        _pendingRequest = false;
        return true;
    }

    /// <summary>Host only: nobody can join any more. Everyone gets <see cref="RoomChanged"/>.</summary>
    public bool CloseRoom()
    {
        if (!InRoom || !IsHost) return false;
        Begin(ClientMessage.CloseRoom);
        return Send();
    }

    /// <summary>Host only: asks every following member, and this client, to load the screen with this
    /// build index (as <see cref="ScreenLoadRequested"/>); later joiners load it when they join.</summary>
    public bool LoadScreen(int buildIndex)
    {
        if (!InRoom || !IsHost || buildIndex < 0) return false;
        Begin(ClientMessage.LoadScreen).Int(buildIndex);
        if (!Send()) return false;
        Room!.ScreenIndex = buildIndex;
        ResetReferee();
        _inbox.Enqueue(Inbound.LocalScreen(buildIndex));
        return true;
    }

    // ---- objects and calls ----

    /// <summary>Creates a network object owned by this client and returns its id (0 when not in a
    /// room or past the server's limit). Every other member gets <see cref="ObjectCreated"/> before any
    /// later call of this client; the object goes when this client leaves.</summary>
    public int CreateNetworkObject(string templatePath, float x, float y, float z)
    {
        ArgumentNullException.ThrowIfNull(templatePath);
        if (!InRoom || _myObjects >= Limits.MaxObjectsPerMember || _ids.Left == 0) return 0;
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return 0;
        int id = _ids.Peek();
        Begin(ClientMessage.CreateObject).Int(id).Text(templatePath).Float(x).Float(y).Float(z);
        if (!Send()) return 0;
        _ids.Take();
        _myObjects++;
        Room!.ObjectMap[id] = new NetworkObject(id, ClientId, templatePath, x, y, z) { IsMine = true };
        return id;
    }

    /// <summary>Removes one of this client's objects; the others get <see cref="ObjectRemoved"/>.</summary>
    public bool RemoveNetworkObject(int objectId)
    {
        if (!InRoom || !Room!.ObjectMap.TryGetValue(objectId, out var obj) || !obj.IsMine) return false;
        Begin(ClientMessage.RemoveObject).Int(objectId);
        if (!Send()) return false;
        Room.ObjectMap.Remove(objectId);
        _myObjects--;
        return true;
    }

    /// <summary>Sends a remote call through an object: a created object of the room, or a fixed object
    /// id from 1 to <see cref="Wire.LastFixedObjectId"/> that every client's screen has. Calls of
    /// one sender arrive in the order sent. False when not in a room or the call is too large.</summary>
    public bool SendCall(int objectId, string callName, CallTarget target, params CallArgument[] args)
    {
        ArgumentNullException.ThrowIfNull(callName);
        args ??= [];
        if (!InRoom || objectId <= 0 || args.Length > Wire.MaxCallArguments || !System.Enum.IsDefined(target)) return false;
        if (callName.Length == 0 || callName.Length > 64) return false;
        foreach (var a in args)
            if (a.Kind == 0) return false;
        var w = Begin(ClientMessage.Call).Int(objectId).Byte((byte)target).Text(callName);
        Codec.WriteArguments(w, args);
        return SendNumberedCall();
    }

    // ---- sending ----

    private bool CanRequest() => IsConnected && !_pendingRequest && (Room == null || _leavesPending > 0);

    private bool FitsSetup(RoomSetup s) =>
        s.MaxPlayers is >= 0 and <= 255 && s.Properties.Count <= 255 && s.MatchKeys.Count <= 255;

    private PacketWriter Begin(ClientMessage kind) => _out.Reset().Byte((byte)kind);

    private bool Send()
    {
        if ((_peer == null && !Rejoining) || Hopping || _out.Length > Limits.MaxMessageBytes) return false;
        SendKept();
        return true;
    }

    /// <summary>Sends a message exactly as written, counted in the session as any other: lets a test play a
    /// modified game that writes what this client never would.</summary>
    internal bool SendAsIs(ReadOnlySpan<byte> message)
    {
        _out.Reset().Bytes(message);
        return Send();
    }

    private bool SendRequest()
    {
        var request = _out.Span.ToArray();
        if (!Send()) return false;
        _lastRequest = request;
        _pendingRequest = true;
        _hops = 0;
        return true;
    }

    private void SendNickname()
    {
        if (_nickname.Length > Limits.MaxNicknameLength) return;
        Begin(ClientMessage.SetNickname).Text(_nickname);
        if (Send()) _sentNickname = _nickname;
    }

    // ---- receiving ----

    private void Handle(byte[] data)
    {
        try
        {
            var r = new PacketReader(data);
            var kind = (ServerMessage)r.Byte();
            if (!Welcomed && kind != ServerMessage.Welcome)
                throw new ProtocolException($"{kind} before the welcome");
            CountReceived(kind);
            switch (kind)
            {
                case ServerMessage.SeatToken: OnSeatToken(ref r); break;
                case ServerMessage.Rejoined: OnRejoined(ref r); break;
                case ServerMessage.MemberAway: OnMemberAway(ref r, back: false); break;
                case ServerMessage.MemberBack: OnMemberAway(ref r, back: true); break;
                case ServerMessage.SeatElsewhere: OnSeatElsewhere(ref r); break;
                case ServerMessage.SeatRestored: OnSeatRestored(ref r); break;
                case ServerMessage.OtherNodes: OnOtherNodes(ref r); break;
                case ServerMessage.Welcome: OnWelcome(ref r); break;
                case ServerMessage.RoomJoined: OnRoomJoined(ref r); break;
                case ServerMessage.RequestFailed: OnRequestFailed(ref r); break;
                case ServerMessage.LeftRoom: OnLeftRoom(ref r); break;
                case ServerMessage.Redirect: OnRedirect(ref r); break;
                default: OnRoomMessage(kind, ref r); break;
            }
        }
        catch (Exception e) when (e is ProtocolException or InvalidCastException)
        {
            // A server that speaks nonsense: drop it.
            var text = "server sent a malformed message: " + e.Message;
            Enter(Phase.Closing);
            _inbox.Clear();
            _manager?.Stop(true);
            HandleClosed(DisconnectCause.MalformedMessage, text);
        }
    }

    private void OnWelcome(ref PacketReader r)
    {
        if (Welcomed) throw new ProtocolException("second welcome");
        ClientId = r.Int();
        Limits = Codec.ReadLimits(ref r);
        r.End();
        Enter(Rejoining ? Phase.RejoinAsking : Phase.Online);
        LastDisconnectCause = DisconnectCause.None;
        LastDisconnectReason = "";
        if (AskForSeat()) return;
        if (_nickname != _sentNickname) SendNickname();
        if (FinishHop() || FinishHopBack()) return;
        Connected?.Invoke();
    }

    private void OnRoomJoined(ref PacketReader r)
    {
        bool created = r.Bool();
        string name = r.Text(Codec.AnyText);
        bool listed = r.Bool();
        bool open = r.Bool();
        int max = r.Byte();
        var properties = Codec.ReadMap(ref r);
        int keyCount = r.Byte();
        var keys = new List<string>(keyCount);
        for (int i = 0; i < keyCount; i++) keys.Add(r.Text(Codec.AnyText));
        int hostId = r.Int();
        var room = new RoomView(name, listed, open, max, properties, keys);
        int memberCount = r.UShort();
        for (int i = 0; i < memberCount; i++)
            room.MemberList.Add(new Member(r.Int(), r.Text(Codec.AnyText)));
        room.ScreenIndex = r.Int();
        int objectCount = r.UShort();
        var objects = new List<NetworkObject>(objectCount);
        for (int i = 0; i < objectCount; i++)
            objects.Add(new NetworkObject(r.Int(), r.Int(), r.Text(Codec.AnyText), r.Float(), r.Float(), r.Float()));
        int blockStart = r.Int();
        int blockCount = r.UShort();
        r.End();

        if (_leavesPending > 0) return; // answer to a request the game has since left
        var me = room.FindMember(ClientId) ?? throw new ProtocolException("joined a room without this client");
        room.Host = room.FindMember(hostId) ?? throw new ProtocolException("host is not a member");
        foreach (var o in objects) room.ObjectMap[o.Id] = o;
        _pendingRequest = false;
        _ids.Clear();
        if (blockCount > 0) _ids.Add(blockStart, blockCount);
        _myObjects = 0;
        Room = room;
        LocalMember = me;
        ResetReferee();
        ResetCalls();

        if (created) CreatedRoom?.Invoke(room);
        if (!IsCurrent(room)) return;
        JoinedRoom?.Invoke(room);
        if (!IsCurrent(room)) return;
        if (FollowHostScreens && room.ScreenIndex >= 0) ScreenLoadRequested?.Invoke(room.ScreenIndex);
        foreach (var o in objects)
        {
            if (!IsCurrent(room)) return;
            ObjectCreated?.Invoke(o);
        }
    }

    /// <summary>Still in this room and not leaving it (a handler may have left or disconnected).</summary>
    private bool IsCurrent(RoomView room) => Room == room && _leavesPending == 0 && _phase != Phase.Closing;

    private void OnRequestFailed(ref PacketReader r)
    {
        var kind = (RequestKind)r.Byte();
        var error = (RoomError)r.Byte();
        string text = r.Text(Codec.AnyText);
        r.End();
        if (Rejoining && kind == RequestKind.Join)
        {
            GiveUpSeat(text);
            return;
        }
        if (_leavesPending > 0 || !_pendingRequest) return;
        _pendingRequest = false;
        switch (kind)
        {
            case RequestKind.Create: CreateRoomFailed?.Invoke(error, text); break;
            case RequestKind.Join: JoinRoomFailed?.Invoke(error, text); break;
            case RequestKind.JoinRandom: JoinRandomFailed?.Invoke(error, text); break;
            default: throw new ProtocolException($"bad request kind {(byte)kind}");
        }
    }

    private void OnLeftRoom(ref PacketReader r)
    {
        r.End();
        if (_leavesPending == 0) throw new ProtocolException("left a room without asking");
        _leavesPending--;
        if (_leavesPending > 0) return;
        bool wasInRoom = Room != null;
        _seatToken = null;
        Room = null;
        LocalMember = null;
        _ids.Clear();
        _myObjects = 0;
        if (wasInRoom || !_pendingRequest) LeftRoom?.Invoke();
    }

    private void OnRoomMessage(ServerMessage kind, ref PacketReader r)
    {
        // Room messages after a leave was sent belong to the old room.
        bool drop = _leavesPending > 0 || Room == null;
        var room = Room!;
        switch (kind)
        {
            case ServerMessage.MemberJoined:
            {
                var member = new Member(r.Int(), r.Text(Codec.AnyText));
                r.End();
                if (drop) return;
                room.MemberList.Add(member);
                MemberJoined?.Invoke(member);
                break;
            }
            case ServerMessage.MemberLeft:
            {
                int id = r.Int();
                int newHost = r.Int();
                r.End();
                if (drop) return;
                var member = room.FindMember(id) ?? throw new ProtocolException($"member {id} left twice");
                foreach (var o in room.ObjectMap.Values.Where(o => o.OwnerId == id).ToList())
                {
                    room.ObjectMap.Remove(o.Id);
                    ObjectRemoved?.Invoke(o);
                    if (!IsCurrent(room)) return;
                }
                room.MemberList.Remove(member);
                ForgetConfirmedCalls();
                if (newHost != 0)
                    room.Host = room.FindMember(newHost) ?? throw new ProtocolException("new host is not a member");
                MemberLeft?.Invoke(member);
                if (newHost != 0 && IsCurrent(room)) HostChanged?.Invoke(room.Host);
                break;
            }
            case ServerMessage.MemberRenamed:
            {
                int id = r.Int();
                string nick = r.Text(Codec.AnyText);
                r.End();
                if (drop) return;
                var member = room.FindMember(id);
                if (member == null) return;
                member.Nickname = nick;
                MemberRenamed?.Invoke(member);
                break;
            }
            case ServerMessage.RoomChanged:
            {
                bool open = r.Bool();
                r.End();
                if (drop) return;
                room.Open = open;
                RoomChanged?.Invoke(room);
                break;
            }
            case ServerMessage.ScreenLoad:
            {
                int index = r.Int();
                r.End();
                if (drop) return;
                room.ScreenIndex = index;
                ResetReferee();
                if (FollowHostScreens) ScreenLoadRequested?.Invoke(index);
                break;
            }
            case ServerMessage.ObjectCreated:
            {
                var o = new NetworkObject(r.Int(), r.Int(), r.Text(Codec.AnyText), r.Float(), r.Float(), r.Float());
                r.End();
                if (drop) return;
                room.ObjectMap[o.Id] = o;
                ObjectCreated?.Invoke(o);
                break;
            }
            case ServerMessage.ObjectRemoved:
            {
                int id = r.Int();
                r.End();
                if (drop || !room.ObjectMap.Remove(id, out var o)) return;
                ObjectRemoved?.Invoke(o);
                break;
            }
            case ServerMessage.CallDelivered:
            {
                int sender = r.Int();
                int objectId = r.Int();
                string name = r.Text(Codec.AnyText);
                var args = Codec.ReadArguments(ref r);
                long seq = r.Long();
                r.End();
                if (drop || !TakeCallNumber(sender, seq)) return;
                CallReceived?.Invoke(new RemoteCall(sender, objectId, name, args) { Sender = room.FindMember(sender) });
                break;
            }
            case ServerMessage.TurnClock: OnTurnClock(ref r, drop); break;
            case ServerMessage.CallsConfirmed: OnCallsConfirmed(ref r, drop); break;
            case ServerMessage.MatchOver: OnMatchOver(ref r, drop); break;
            case ServerMessage.IdBlock:
            {
                int start = r.Int();
                int count = r.UShort();
                r.End();
                if (drop) return;
                _ids.Add(start, count);
                break;
            }
            default:
                throw new ProtocolException($"unknown message kind {(byte)kind}");
        }
    }

    private void HandleClosed(DisconnectCause cause, string text)
    {
        if (KeepSeat(cause) || HopBack(cause)) return;
        if (Rejoining) (cause, text) = (DisconnectCause.ConnectionLost, "the seat was not taken back in time");
        Close(cause, text);
    }

    /// <summary>The connection is over: the game hears why.</summary>
    private void Close(DisconnectCause cause, string text)
    {
        StopTransport();
        LastDisconnectCause = cause;
        LastDisconnectReason = text;
        Disconnected?.Invoke(cause, text);
    }

    private void StopTransport()
    {
        var manager = _manager;
        _manager = null;
        manager?.Stop(false);
        ResetSession();
    }

    private void ResetSession()
    {
        _peer = null;
        Enter(Phase.Offline);
        _pendingRequest = false;
        _leavesPending = 0;
        _hop = null;
        _hopBack = null;
        _hops = 0;
        Room = null;
        LocalMember = null;
        ClientId = 0;
        _ids.Clear();
        _myObjects = 0;
        ResetSeat();
        ResetReferee();
        ResetCalls();
    }

    private static IPAddress? ResolveAddress(string host)
    {
        if (IPAddress.TryParse(host, out var ip)) return ip;
        try
        {
            var all = Dns.GetHostAddresses(host);
            return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
        }
        catch (SocketException)
        {
            return null;
        }
    }

    // ---- transport events (called inside PollEvents, on the polling thread) ----

    private readonly record struct Inbound(byte[]? Data, DisconnectCause Cause, string Text, bool IsLocalScreen, int Screen)
    {
        public static Inbound Message(byte[] data) => new(data, 0, "", false, 0);
        public static Inbound Closed(DisconnectCause cause, string text) => new(null, cause, text, false, 0);
        public static Inbound LocalScreen(int index) => new(null, 0, "", true, index);
    }

    private sealed class Listener(RoomClient client) : ILiteNetEventListener
    {
        public void OnPeerConnected(LiteNetPeer peer)
        {
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
        {
            if (peer != client._peer) return;
            DisconnectCause cause;
            string text = "";
            switch (info.Reason)
            {
                case DisconnectReason.ConnectionRejected:
                case DisconnectReason.RemoteConnectionClose:
                    var data = info.AdditionalData;
                    (cause, text) = Codec.ReadReason(data == null
                        ? ReadOnlySpan<byte>.Empty
                        : data.RawData.AsSpan(data.UserDataOffset, data.UserDataSize));
                    break;
                case DisconnectReason.DisconnectPeerCalled:
                    cause = DisconnectCause.ClientRequest;
                    break;
                case DisconnectReason.Timeout:
                    cause = client.Welcomed ? DisconnectCause.ConnectionLost : DisconnectCause.ServerUnreachable;
                    break;
                case DisconnectReason.ConnectionFailed:
                case DisconnectReason.HostUnreachable:
                case DisconnectReason.NetworkUnreachable:
                case DisconnectReason.UnknownHost:
                    cause = client.Welcomed ? DisconnectCause.ConnectionLost : DisconnectCause.ServerUnreachable;
                    break;
                default:
                    cause = DisconnectCause.NetworkError;
                    text = info.SocketErrorCode.ToString();
                    break;
            }
            client._inbox.Enqueue(Inbound.Closed(cause, text));
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (peer != client._peer) return;
            client._inbox.Enqueue(Inbound.Message(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize).ToArray()));
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData) => client.OnDelivered(peer, userData);
    }
}
