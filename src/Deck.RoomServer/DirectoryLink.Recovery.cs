using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;
using Room = Deck.RoomServer.ServerCore.Room;
using RoomObject = Deck.RoomServer.ServerCore.RoomObject;

namespace Deck.RoomServer;

/// <summary>
/// A match outlives its node. The room's node keeps a snapshot of each room of two or more players whose games
/// all speak <see cref="Wire.SurviveVersion"/> in the directory (its shape and its referee's state, rewritten on
/// every change of them, not on relayed calls). When that node dies, the first of its players whose rejoin
/// reaches another node has the directory hand that node the snapshot (one step, so only one node re-creates
/// the room); the node re-creates the room with every member's seat held and seats the player, and the others
/// find the room there as they find any seat. The games keep the match: each numbers its calls and keeps them
/// until the others' games have confirmed them, and sends again, after the move, what was not confirmed; the
/// receivers drop what they had. A call sent again whose effect on the turns the snapshot already holds is only
/// passed on.
/// </summary>
internal sealed partial class DirectoryLink
{
    /// <summary>Other live nodes' addresses, as the directory last listed them (for the games' rejoins).</summary>
    private List<(string Host, ushort Port)> _otherNodes = [];
    private Task<IReadOnlyList<DirectoryNode>>? _nodesAsk;
    private double _nodesAskedAt = double.NegativeInfinity;
    /// <summary>How often the list of other nodes is read again.</summary>
    private const double NodesEverySeconds = 5;
    /// <summary>At most this many other nodes are named to a game.</summary>
    private const int MostNodesNamed = 8;

    private void TakeIdBlock()
    {
        // One ask: each ask takes a block of its own, and the blocks wrap round after 2,047 of them.
        var taking = _directory!.TakeIdBlock();
        if (!taking.Wait(TimeSpan.FromSeconds(10)))
            throw new InvalidOperationException("the directory did not answer within 10 seconds");
        _connections.IdBlock = taking.Result;
    }

    /// <summary>Whether a room can be re-created elsewhere should this node die: two players or more (a seat is
    /// held only for a player with someone else in the room), all of the version that knows how.</summary>
    private bool Survives(Room room) =>
        _directory != null && room.Members.Count >= 2 && room.Members.All(m => m.ProtocolVersion >= Wire.SurviveVersion);

    /// <summary>Writes the room's snapshot to the directory (or forgets it, when the room could no longer be
    /// re-created). Called on every change of the room's shape or its referee's state.</summary>
    public void SaveSnapshot(Room room)
    {
        if (_directory == null || !HasLocalRoom(room.Name)) return;
        var where = new DirectoryRoom(room.Name, room.Listed ? room.MatchKey : "", room.MaxPlayers, room.Open);
        if (!Survives(room))
        {
            if (!room.SnapshotKept) return;
            room.SnapshotKept = false;
            _directory.SaveRoom(where, room.Members.Count, null);
            return;
        }
        room.SnapshotKept = true;
        room.SnapshotAt = Now;
        _snapshotOwed.Remove(room);
        _directory.SaveRoom(where, room.Members.Count, Snapshot(room).ToBytes());
    }

    private RoomSnapshot Snapshot(Room room) => new()
    {
        Name = room.Name,
        Listed = room.Listed,
        Open = room.Open,
        MaxPlayers = room.MaxPlayers,
        Properties = room.Properties,
        MatchKeys = room.MatchKeys,
        ScreenIndex = room.ScreenIndex,
        NextObjectId = room.NextObjectId,
        TurnOpened = room.TurnOpened,
        TurnHolder = room.TurnHolder?.Id ?? 0,
        Members = room.Members.Select(m => new SnapshotMember(m.Id, m.Nickname,
            m.Token is { } token ? HeldSeats.SeatKey(token) : m.RestoredKey ?? "", m.LastCall, m.Ids.Ranges())).ToList(),
        Objects = room.Objects.Values.Select(o => new SnapshotObject(o.Id, o.Owner.Id, o.Template, o.X, o.Y, o.Z)).ToList(),
        Refereed = room.Refereed,
        MatchEnded = room.MatchEnded,
        Moves = room.Moves,
        ClockPhase = (byte)room.Phase,
        Together = room.Together,
        SaidOver = room.SaidOver.Select(m => m.Id).ToList(),
    };

    /// <summary>How long after a room's last snapshot a change of its objects waits to be written with the next.</summary>
    private const double ObjectSnapshotSeconds = 0.25;
    /// <summary>Rooms whose objects changed since their last snapshot was written.</summary>
    private readonly HashSet<Room> _snapshotOwed = [];

    /// <summary>A room's objects changed (one created or removed): its snapshot follows, at once when the last was
    /// written a while ago, else within <see cref="ObjectSnapshotSeconds"/>, so a member that creates and removes
    /// objects as fast as it may send does not have the directory written as fast.</summary>
    void IDirectoryLink.ObjectsChanged(Room room)
    {
        if (Now - room.SnapshotAt >= ObjectSnapshotSeconds) SaveSnapshot(room);
        else if (_directory != null) _snapshotOwed.Add(room);
    }

    /// <summary>Once a turn: the snapshots owed for changes of objects whose time came.</summary>
    public void WriteOwedSnapshots(double now)
    {
        if (_snapshotOwed.Count == 0) return;
        List<Room>? due = null;
        foreach (var room in _snapshotOwed)
            if (now - room.SnapshotAt >= ObjectSnapshotSeconds) (due ??= []).Add(room);
        if (due == null) return;
        foreach (var room in due)
        {
            _snapshotOwed.Remove(room);
            // A room gone meanwhile, or another of the same name since, has nothing owed.
            if ((_rooms.TryGetValue(room.Name, out var held) || _listedRooms.TryGetValue(room.Name, out held)) && held == room) SaveSnapshot(room);
        }
    }

    /// <summary>Tells a game of the version that rejoins elsewhere which other nodes live, so that a game
    /// connected straight to this node has somewhere to go should it die.</summary>
    private void TellOtherNodes(Client client, bool evenNone = false)
    {
        if (_directory == null || client.ProtocolVersion < Wire.SurviveVersion || (_otherNodes.Count == 0 && !evenNone)) return;
        var w = _sender.Begin(ServerMessage.OtherNodes).Byte((byte)Math.Min(_otherNodes.Count, MostNodesNamed));
        foreach (var (host, port) in _otherNodes.Take(MostNodesNamed)) w.Text(host).UShort(port);
        _sender.Send(client);
    }

    /// <summary>Rejoins that found their room handed to this node before the hand-over's answer came.</summary>
    private readonly List<(double Due, Client Connection, string Key, int Tries)> _adoptAgain = [];
    private const int AdoptTries = 20;
    private const double AdoptAgainSeconds = 0.1;

    private void AdoptAgain(double now)
    {
        for (int i = _adoptAgain.Count - 1; i >= 0; i--)
        {
            var (due, connection, key, tries) = _adoptAgain[i];
            if (due > now) continue;
            _adoptAgain.RemoveAt(i);
            connection.Waiting = false;
            if (connection.Closed) continue;
            if (_seats.TryGetRestored(key, out var restored)) _seats.TakeRestoredSeat(connection, restored);
            else AdoptOrSend(connection, key, tries);
        }
    }

    /// <summary>Every few seconds, after a heartbeat that got through: the other live nodes.</summary>
    private void ReadOtherNodes(double now)
    {
        if (_adoptAgain.Count > 0) AdoptAgain(now);
        if (_nodesAsk is { IsCompleted: true } asked)
        {
            _nodesAsk = null;
            if (asked.IsCompletedSuccessfully)
            {
                var nodes = asked.Result.Where(n => !n.Draining && n.Id != _directory!.NodeId).Select(n => SplitAddress(n.Address))
                    .Order().ToList();
                if (!nodes.SequenceEqual(_otherNodes))
                {
                    // The players in rooms hear of the change: the list they were told may hold a node that is gone, or
                    // none at all.
                    _otherNodes = nodes;
                    foreach (var client in _clients.Values)
                        if (client.Room != null && client.Token != null) TellOtherNodes(client, evenNone: true);
                }
            }
            else _ = asked.Exception;
        }
        if (_nodesAsk != null || now - _nodesAskedAt < NodesEverySeconds) return;
        _nodesAskedAt = now;
        _nodesAsk = _directory!.Nodes();
    }

    /// <summary>A rejoin for a seat this node does not hold, of a game that can take it back in a re-created room:
    /// the directory says where the seat is, or hands this node the room of a dead node to re-create.</summary>
    private void AdoptOrSend(Client connection, string seatKey, int tries = 0)
    {
        connection.Waiting = true;
        _directory!.AdoptSeat(seatKey).ContinueWith(t => _answers.Enqueue(() =>
        {
            connection.Waiting = false;
            if (t.IsFaulted)
            {
                LogDirectoryFailed(t.Exception!.InnerException?.Message ?? "request failed");
                if (!connection.Closed) _sender.Fail(connection, RequestKind.Join, RoomError.ServerRoomLimit, "the room directory did not answer");
                return;
            }
            Adopted(connection, seatKey, t.Result, tries);
        }), TaskContinuationOptions.ExecuteSynchronously);
    }

    private void Adopted(Client connection, string seatKey, Adoption adoption, int tries)
    {
        var seat = adoption.Seat;
        if (seat.Outcome == SeatOutcome.Opened)
        {
            // The room is this node's now, whether or not the player is still here to take its seat: the others
            // come for theirs.
            var snapshot = RoomSnapshot.FromBytes(adoption.Snapshot);
            if (snapshot == null || Restore(snapshot, connection) == null)
            {
                LogNotRestored(snapshot?.Name ?? "(unreadable)");
                if (snapshot != null && !HasLocalRoom(snapshot.Name)) _directory!.Remove(snapshot.Name);
                if (!connection.Closed) _seats.RefuseRejoin(connection);
                return;
            }
        }
        if (connection.Closed) return;
        if (seat.Outcome is SeatOutcome.Opened || (seat.Outcome == SeatOutcome.Found && seat.Node == _directory!.NodeId))
        {
            if (_seats.TryGetRestored(seatKey, out var restored)) _seats.TakeRestoredSeat(connection, restored);
            // The room is this node's in the directory and not here yet: the answer that hands it over, to
            // another player's rejoin, may come after this one. Asked again shortly.
            else if (seat.Outcome == SeatOutcome.Found && !HasLocalRoom(seat.Room) && tries < AdoptTries)
            {
                connection.Waiting = true;
                _adoptAgain.Add((Now + AdoptAgainSeconds, connection, seatKey, tries + 1));
            }
            else _seats.RefuseRejoin(connection);
            return;
        }
        if (seat.Outcome == SeatOutcome.Found) SendToSeat(connection, new HeldSeat(seat.Room, seat.Node, seat.Address));
        else _seats.RefuseRejoin(connection);
    }

    /// <summary>Re-creates a room of a dead node from its snapshot: every member's seat held (for the hold's
    /// full time from now), its objects, turns and referee. Null when it cannot be here (a room of that name,
    /// or an id of a member taken on this node).</summary>
    private Room? Restore(RoomSnapshot snapshot, Client connection)
    {
        if (HasLocalRoom(snapshot.Name) || snapshot.Members.Any(m => _clients.ContainsKey(m.Id) || m.SeatKey.Length == 0)) return null;
        var match = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in snapshot.MatchKeys)
            if (snapshot.Properties.TryGetValue(key, out var value)) match[key] = value;
        var room = new Room(snapshot.Name, snapshot.Listed, snapshot.Open, snapshot.MaxPlayers,
            new Dictionary<string, string>(snapshot.Properties, StringComparer.Ordinal), snapshot.MatchKeys.ToList(), match,
            _matching.MatchKey(match, snapshot.MaxPlayers), _table.NextSequence(), connection.Address)
        {
            ScreenIndex = snapshot.ScreenIndex,
            NextObjectId = snapshot.NextObjectId,
            TurnOpened = snapshot.TurnOpened,
        };
        if (snapshot.Properties.TryGetValue(TurnRules.Key, out var turns)) room.Turns = TurnRules.Parse(turns);
        double now = Now;
        foreach (var m in snapshot.Members)
        {
            var member = new Client(m.Id, connection.Peer, m.Nickname, now, _settings.MessageBurst, connection.Address)
            {
                ProtocolVersion = Wire.SurviveVersion,
                Room = room,
                LastCall = m.LastCall,
                Replaying = true,
                RestoredKey = m.SeatKey,
                SeatRoom = room.Name,
                Away = true,
                AwayUntil = now + _settings.SeatHoldSeconds,
            };
            foreach (var (start, count) in m.Ids) member.Ids.Add(start, count);
            room.Members.Add(member);
            _seats.HoldRestored(member);
        }
        foreach (var o in snapshot.Objects)
        {
            var owner = room.Members.Find(m => m.Id == o.Owner);
            if (owner == null) continue;
            room.Objects[o.Id] = new RoomObject(o.Id, owner, o.Template, o.X, o.Y, o.Z);
            owner.ObjectCount++;
        }
        room.TurnHolder = room.Members.Find(m => m.Id == snapshot.TurnHolder);
        _referee.RestoreReferee(room, snapshot, now);
        _metrics.Restored();
        LogRestored(room.Name, room.Members.Count);
        _table.AddRestored(room);
        return room;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Name} re-created from the directory with {Members} members, its node having died")]
    private partial void LogRestored(string name, int members);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Name} of a dead node could not be re-created here")]
    private partial void LogNotRestored(string name);
}

public sealed partial class ServerCore
{
    internal sealed partial class Client
    {
        /// <summary>A held seat of a re-created room: the digest of the token that takes it.</summary>
        public string? RestoredKey;
    }

    internal sealed partial class Room
    {
        /// <summary>The directory holds a snapshot of this room.</summary>
        public bool SnapshotKept;
        /// <summary>When its snapshot was last written.</summary>
        public double SnapshotAt = double.NegativeInfinity;
    }
}
