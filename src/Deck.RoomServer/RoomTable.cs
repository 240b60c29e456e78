using Deck.Rooms;
using Deck.Rooms.Protocol;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;
using Room = Deck.RoomServer.ServerCore.Room;
using RoomObject = Deck.RoomServer.ServerCore.RoomObject;

namespace Deck.RoomServer;

/// <summary>
/// The rooms of this node and the requests that change them: opening a room, joining it by name or
/// through matching, leaving, the host's close and screen loads, members' nicknames, and the network
/// objects members create. Friend (unlisted) rooms are found by name; listed rooms are named by the
/// server and entered only through matching, which checks their match properties and size. Belongs to
/// the server loop.
/// </summary>
internal sealed partial class RoomTable(ServerSettings settings, ILogger log, Matchmaking matching, AddressLimits addresses,
    ServerMetrics metrics, IMessageSender sender, Connections connections, ISeatKeeper seats, IMatchReferee referee,
    IDirectoryLink directory, Func<bool> draining)
{
    private readonly ILogger _log = log;
    /// <summary>Rooms joined by name: the unlisted (friend) rooms, named by their players.</summary>
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    /// <summary>Listed rooms, named by the server and reached only through matching.</summary>
    private readonly Dictionary<string, Room> _listedRooms = new(StringComparer.Ordinal);
    private long _listedNameSequence;
    private long _roomSequence;

    public IReadOnlyDictionary<string, Room> Unlisted => _rooms;

    public IReadOnlyDictionary<string, Room> Listed => _listedRooms;

    public int Count => _rooms.Count + _listedRooms.Count;

    // ---- requests ----

    public void CreateRoom(Client client, ref PacketReader r, double now)
    {
        var name = r.Text(Codec.AnyText);
        var setup = Codec.ReadSetup(ref r);
        r.End();
        RequireNoRoom(client);
        CreateAfterRandom(client, name, setup, now);
    }

    public void JoinRoom(Client client, ref PacketReader r, double now)
    {
        var name = r.Text(Codec.AnyText);
        r.End();
        RequireNoRoom(client);
        JoinByName(client, name, null, now);
    }

    public void JoinOrOpenRoom(Client client, ref PacketReader r, double now)
    {
        var name = r.Text(Codec.AnyText);
        var setup = Codec.ReadSetup(ref r);
        r.End();
        RequireNoRoom(client);
        JoinByName(client, name, setup, now);
    }

    public void JoinMatchingRoom(Client client, ref PacketReader r, double now)
    {
        var expected = Codec.ReadMap(ref r);
        int max = r.Byte();
        r.End();
        RequireNoRoom(client);
        var room = matching.FindRandom(expected, max);
        if (room != null)
        {
            Join(client, room, false);
        }
        else
        {
            client.FailedRandom = (expected, max, now);
            sender.Fail(client, RequestKind.JoinRandom, RoomError.NoMatch, "no open room matches");
        }
    }

    public void JoinMatchingOrOpenRoom(Client client, ref PacketReader r)
    {
        var expected = Codec.ReadMap(ref r);
        int max = r.Byte();
        var name = r.Text(Codec.AnyText);
        var setup = Codec.ReadSetup(ref r);
        r.End();
        RequireNoRoom(client);
        var room = matching.FindRandom(expected, max);
        if (room != null) Join(client, room, false);
        else Create(client, name, setup);
    }

    public void LeaveRoom(Client client, ref PacketReader r)
    {
        r.End();
        if (client.Room != null) RemoveFromRoom(client);
        sender.Begin(ServerMessage.LeftRoom);
        sender.Send(client);
    }

    public void CloseRoom(Client client, ref PacketReader r)
    {
        r.End();
        var room = client.Room;
        // A host change may cross a close on the wire: only the current host's close counts.
        if (room == null || room.Host != client || !room.Open) return;
        room.Open = false;
        UpdateJoinable(room);
        sender.Begin(ServerMessage.RoomChanged).Bool(false);
        sender.SendToRoom(room, null);
    }

    public void LoadScreen(Client client, ref PacketReader r)
    {
        int index = r.Int();
        r.End();
        if (index < 0) throw new ProtocolException("negative screen index");
        var room = client.Room;
        if (room == null || room.Host != client) return;
        // A new screen would start a new match and leave the one being played without an outcome: during a refereed
        // match that is against the turns, and the one who stays has the outcome of a leave.
        if (room.Refereed && room.TurnOpened && !room.MatchEnded)
        {
            connections.Kick(client, DisconnectCause.OutOfTurn, "a screen load during the match");
            return;
        }
        room.ScreenIndex = index;
        // A new screen is a new match: it is opened again.
        room.TurnOpened = false;
        room.TurnHolder = null;
        referee.StopReferee(room);
        sender.Begin(ServerMessage.ScreenLoad).Int(index);
        sender.SendToRoom(room, client);
    }

    public void SetNickname(Client client, ref PacketReader r)
    {
        var nick = r.Text(Codec.AnyText);
        r.End();
        if (!Codec.IsValidNickname(nick, settings.MaxNicknameLength) || nick == client.Nickname) return;
        client.Nickname = nick;
        if (client.Room == null) return;
        sender.Begin(ServerMessage.MemberRenamed).Int(client.Id).Text(nick);
        sender.SendToRoom(client.Room, null);
    }

    public static void RequireNoRoom(Client client)
    {
        if (client.Room != null) throw new ProtocolException("a room request while in a room");
    }

    public static Room RequireRoom(Client client) =>
        client.Room ?? throw new ProtocolException("a room message while in no room");

    // ---- rooms ----

    private void JoinByName(Client client, string name, RoomSetup? createSetup, double now)
    {
        if (client.FailedJoinsInLastMinute(now) >= settings.MaxFailedJoinsPerMinute ||
            !addresses.MayTryJoinByName(client.Address, now))
        {
            sender.Fail(client, RequestKind.Join, RoomError.TooManyAttempts, "too many failed joins; wait a minute");
            return;
        }
        // Only unlisted rooms go by name: a listed room is entered through matching, which checks its
        // expected properties and size.
        if (!_rooms.TryGetValue(name, out var room))
        {
            // Creating tells that the name was free, so it counts like a miss.
            NoteFailedJoin(client, now);
            if (createSetup == null) sender.Fail(client, RequestKind.Join, RoomError.NotFound, "no such room");
            else Create(client, name, createSetup);
            return;
        }
        if (!room.Open)
        {
            NoteFailedJoin(client, now);
            sender.Fail(client, RequestKind.Join, RoomError.Closed, "the room is closed");
            return;
        }
        if (room.Members.Count >= room.MaxPlayers)
        {
            NoteFailedJoin(client, now);
            sender.Fail(client, RequestKind.Join, RoomError.Full, "the room is full");
            return;
        }
        Join(client, room, false);
    }

    /// <summary>A join by name that entered no room counts against the client and its address.</summary>
    public void NoteFailedJoin(Client client, double now)
    {
        client.NoteFailedJoin(now);
        addresses.NoteFailedJoin(client.Address, now);
    }

    /// <summary>A create right after a failed random join for the same match takes a matching room
    /// that appeared in between, so two searches at the same moment meet instead of waiting apart.</summary>
    private void CreateAfterRandom(Client client, string name, RoomSetup setup, double now)
    {
        if (matching.MeetingRoom(client, setup, now) is { } room) Join(client, room, false);
        else Create(client, name, setup);
    }

    /// <summary>Opens a room. A listed room's name is the server's choice (the one asked for is not
    /// used), so no one can take the names that random rooms need.</summary>
    public void Create(Client client, string name, RoomSetup setup, bool named = false)
    {
        if (setup.Listed && !named) name = FreeListedName();
        var error = CheckSetup(name, setup, out var text);
        if (error == RoomError.None && !setup.Listed && _rooms.ContainsKey(name))
            (error, text) = (RoomError.NameTaken, "a room of that name exists");
        if (error == RoomError.None && Count >= settings.MaxRooms)
            (error, text) = (RoomError.ServerRoomLimit, "the server holds as many rooms as it takes");
        if (error == RoomError.None && !addresses.CanOpenRoom(client.Address))
            (error, text) = (RoomError.AddressRoomLimit, $"at most {settings.MaxRoomsPerAddress} rooms open from one address");
        if (error == RoomError.None && draining())
            (error, text) = (RoomError.ServerRoomLimit, "the server is shutting down");
        if (error != RoomError.None)
        {
            sender.Fail(client, RequestKind.Create, error, text);
            return;
        }
        var match = Matchmaking.MatchProperties(setup);
        var room = new Room(name, setup.Listed, setup.Open, matching.EffectiveMax(setup),
            new Dictionary<string, string>(setup.Properties, StringComparer.Ordinal), setup.MatchKeys.ToList(),
            match, matching.MatchKey(match, matching.EffectiveMax(setup)), ++_roomSequence, client.Address);
        if (setup.Properties.TryGetValue(TurnRules.Key, out var turns)) room.Turns = TurnRules.Parse(turns);
        (setup.Listed ? _listedRooms : _rooms).Add(name, room);
        addresses.RoomOpened(client.Address);
        LogRoomCreated(name, client.Id);
        Join(client, room, true);
    }

    public string FreeListedName()
    {
        string name;
        do name = "Room" + (++_listedNameSequence).ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (_listedRooms.ContainsKey(name) || _rooms.ContainsKey(name));
        return name;
    }

    public RoomError CheckSetup(string name, RoomSetup setup, out string text)
    {
        text = "";
        if (!Codec.IsValidName(name, settings.MaxRoomNameLength))
        {
            text = $"a room name has 1 to {settings.MaxRoomNameLength} characters, no control characters and no outer spaces";
            return RoomError.InvalidName;
        }
        if (setup.MaxPlayers > settings.MaxPlayersPerRoom)
            text = $"at most {settings.MaxPlayersPerRoom} players per room";
        else if (setup.Properties.Count > settings.MaxProperties)
            text = $"at most {settings.MaxProperties} properties";
        else if (setup.Properties.Any(p => p.Key.Length == 0 || p.Key.Length > settings.MaxPropertyKeyLength ||
                                           p.Value.Length > settings.MaxPropertyValueLength))
            text = $"property keys have 1 to {settings.MaxPropertyKeyLength} characters, values at most {settings.MaxPropertyValueLength}";
        else if (setup.MatchKeys.Any(k => !setup.Properties.ContainsKey(k)) || setup.MatchKeys.Distinct().Count() != setup.MatchKeys.Count)
            text = "every match key names one property, once";
        else if (setup.Properties.TryGetValue(TurnRules.Key, out var turns) && TurnRules.Parse(turns) == null)
            text = "turn rules are call=role pairs (roles S, O, K, P), each call once, with an opening and a move";
        return text.Length == 0 ? RoomError.None : RoomError.InvalidSetup;
    }

    public void Join(Client client, Room room, bool created)
    {
        room.Members.Add(client);
        client.Room = room;
        client.FailedRandom = null;
        client.LastCall = 0;
        // Numbers start again with this stay: what others confirmed of an earlier one no longer counts.
        client.CallsConfirmed.Clear();
        foreach (var m in room.Members) m.CallsConfirmed.Remove(client.Id);
        client.Ids.Clear();
        client.ObjectCount = 0;
        int blockStart = GrantIds(room, client);
        UpdateJoinable(room);

        var w = sender.Begin(ServerMessage.RoomJoined).Bool(created).Text(room.Name).Bool(room.Listed).Bool(room.Open)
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
        sender.Send(client);
        seats.GiveSeatToken(client);

        sender.Begin(ServerMessage.MemberJoined).Int(client.Id).Text(client.Nickname);
        sender.SendToRoom(room, client);
        metrics.Joined();
        if (room.Members.Count == room.MaxPlayers) metrics.Matched();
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

    public void RemoveFromRoom(Client client)
    {
        var room = client.Room!;
        bool wasHost = room.Host == client;
        referee.RefereeLeave(room, client);
        if (room.TurnHolder == client) room.TurnHolder = room.Members.Count > 1 ? NextMember(room, client) : null;
        room.Members.Remove(client);
        client.Room = null;
        seats.ForgetSeat(client);
        seats.DropAllKept(client);
        client.Ids.Clear();
        client.ObjectCount = 0;
        foreach (var id in room.Objects.Values.Where(o => o.Owner == client).Select(o => o.Id).ToList())
            room.Objects.Remove(id);
        if (room.Members.Count == 0)
        {
            referee.StopReferee(room);
            (room.Listed ? _listedRooms : _rooms).Remove(room.Name);
            addresses.RoomClosed(room.OwnerAddress);
            matching.SetJoinable(room, false);
            directory.ForgetInDirectory(room);
            LogRoomRemoved(room.Name);
            return;
        }
        UpdateJoinable(room);
        sender.Begin(ServerMessage.MemberLeft).Int(client.Id).Int(wasHost ? room.Host.Id : 0);
        sender.SendToRoom(room, null);
    }

    private void UpdateJoinable(Room room)
    {
        matching.SetJoinable(room, room.Listed && room.Open && room.Members.Count < room.MaxPlayers);
        directory.TellDirectory(room);
    }

    /// <summary>Rooms where a match runs, friends' and random ones alike: two players or more, or closed
    /// by its host with someone in it. A player alone in an open room waits for an opponent who will not
    /// come here any more.</summary>
    public int RunningMatches() => RunningMatchesIn(_rooms.Values) + RunningMatchesIn(_listedRooms.Values);

    private static int RunningMatchesIn(Dictionary<string, Room>.ValueCollection rooms)
    {
        int count = 0;
        foreach (var room in rooms)
            if (room.Members.Count >= 2 || (!room.Open && room.Members.Count > 0))
                count++;
        return count;
    }

    /// <summary>A room re-created from a dead node's snapshot joins the table as if opened here.</summary>
    public void AddRestored(Room room)
    {
        (room.Listed ? _listedRooms : _rooms).Add(room.Name, room);
        addresses.RoomOpened(room.OwnerAddress);
        UpdateJoinable(room);
    }

    /// <summary>The next room's age: a random search takes the oldest.</summary>
    public long NextSequence() => ++_roomSequence;

    /// <summary>At the stop: every room goes with its clients, untold.</summary>
    public void Clear()
    {
        _rooms.Clear();
        _listedRooms.Clear();
        matching.Clear();
    }

    // ---- objects ----

    public void CreateObject(Client client, ref PacketReader r)
    {
        int id = r.Int();
        var template = r.Text(Codec.AnyText);
        float x = r.Float(), y = r.Float(), z = r.Float();
        r.End();
        var room = RequireRoom(client);
        if (id != client.Ids.Peek() || id == 0) throw new ProtocolException($"object id {id} was not granted");
        if (template.Length == 0 || template.Length > settings.MaxTemplatePathLength)
        {
            connections.Kick(client, DisconnectCause.LimitExceeded, $"template paths have 1 to {settings.MaxTemplatePathLength} characters");
            return;
        }
        if (client.ObjectCount >= settings.MaxObjectsPerMember)
        {
            connections.Kick(client, DisconnectCause.LimitExceeded, $"at most {settings.MaxObjectsPerMember} objects per member");
            return;
        }
        client.Ids.Take();
        client.ObjectCount++;
        room.Objects[id] = new RoomObject(id, client, template, x, y, z);
        sender.Begin(ServerMessage.ObjectCreated).Int(id).Int(client.Id).Text(template).Float(x).Float(y).Float(z);
        sender.SendToRoom(room, client);
        if (client.Ids.Left < IdBlocks.BlockSize / 2)
        {
            int start = GrantIds(room, client);
            if (start != 0)
            {
                sender.Begin(ServerMessage.IdBlock).Int(start).UShort(IdBlocks.BlockSize);
                sender.Send(client);
            }
        }
        directory.ObjectsChanged(room);
    }

    public void RemoveObject(Client client, ref PacketReader r)
    {
        int id = r.Int();
        r.End();
        var room = RequireRoom(client);
        if (!room.Objects.TryGetValue(id, out var obj) || obj.Owner != client) return;
        room.Objects.Remove(id);
        client.ObjectCount--;
        sender.Begin(ServerMessage.ObjectRemoved).Int(id);
        sender.SendToRoom(room, client);
        directory.ObjectsChanged(room);
    }

    // ---- turns ----

    /// <summary>Holds a room's turn rules: the host opens a match once, then only the member whose turn
    /// it is moves, and each move keeps or passes the turn. False for a call against them.</summary>
    public static bool TakeTurn(Room room, Client client, TurnRole role)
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

    /// <summary>The member after this one in join order, the first after the last.</summary>
    public static Client NextMember(Room room, Client client) =>
        room.Members[(room.Members.IndexOf(client) + 1) % room.Members.Count];

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Name} created by {Id}")]
    private partial void LogRoomCreated(string name, int id);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Name} removed")]
    private partial void LogRoomRemoved(string name);
}
