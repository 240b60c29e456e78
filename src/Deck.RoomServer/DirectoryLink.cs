using System.Collections.Concurrent;
using System.Diagnostics;
using System.Security.Cryptography;
using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;
using Room = Deck.RoomServer.ServerCore.Room;

namespace Deck.RoomServer;

/// <summary>
/// One node among several that share a room directory. Room requests (create, join by name, random
/// search) go to the directory, which answers with a seat; the loop goes on meanwhile and handles the
/// answer when it comes back, in its own thread. A seat on this node is taken at once; a seat on
/// another node is held there for a ticket, and the game is told where to go (a redirect) and takes
/// the seat with the ticket. Rooms, members, objects and calls stay where they were: on the node that
/// holds the room, handled by its loop alone.
/// </summary>
internal sealed partial class DirectoryLink(ServerSettings settings, ILogger log, ServerClock clock, ServerMetrics metrics,
    IMessageSender sender, Connections connections, AddressLimits addresses, Matchmaking matching, RoomTable table,
    HeldSeats seats, MatchReferee referee, Func<bool> draining) : IDirectoryLink, ISnapshotKeeper, ISeatDirectory
{
    private readonly ServerSettings _settings = settings;
    private readonly ILogger _log = log;
    private readonly ServerMetrics _metrics = metrics;
    private readonly IMessageSender _sender = sender;
    private readonly Connections _connections = connections;
    /// <summary>The connections' clients: a re-created room's members must not take the ids of this node's.</summary>
    private readonly Dictionary<int, Client> _clients = connections.Clients;
    private readonly AddressLimits _addresses = addresses;
    private readonly Matchmaking _matching = matching;
    private readonly RoomTable _table = table;
    /// <summary>The table's rooms.</summary>
    private readonly IReadOnlyDictionary<string, Room> _rooms = table.Unlisted, _listedRooms = table.Listed;
    private readonly HeldSeats _seats = seats;
    private readonly MatchReferee _referee = referee;

    private double Now => clock.Now;

    private int RoomCount => _table.Count;

    /// <summary>The node drains: it opens no room.</summary>
    private bool Draining => draining();

    void IDirectoryLink.TellDirectory(Room room) => TellDirectory(room);

    IRoomDirectory? ISeatDirectory.Directory => _directory;

    void ISeatDirectory.TellOtherNodes(Client client) => TellOtherNodes(client);

    void ISeatDirectory.AdoptOrSend(Client connection, string seatKey) => AdoptOrSend(connection, seatKey);

    void ISeatDirectory.FindSeatElsewhere(Client connection, string seatKey) => FindSeatElsewhere(connection, seatKey);

    private IRoomDirectory? _directory;
    private bool _ownsDirectory;
    private readonly ConcurrentQueue<Action> _answers = new();
    /// <summary>Rooms this node asked the directory to open, whose answer has not been handled yet.</summary>
    private readonly Dictionary<string, int> _opening = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action>> _waitingForOpening = new(StringComparer.Ordinal);
    private string _advertised = "";
    private Task<bool>? _beat;
    private double _lastBeatAt = double.NegativeInfinity;
    /// <summary>When the beat on its way, and the last beat the directory is known to have had, were sent.</summary>
    private double _beatSentAt, _lastAckedBeatSentAt;
    private bool _beatFailing;
    private Task? _sync;
    private bool _directoryAway;
    private bool _syncWanted;
    private long _lostSeen;
    private double _lastSyncAt;
    /// <summary>Answers of the directory handled.</summary>
    private long _handled;
    private readonly string _nameTag = Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant();

    /// <summary>The shared directory this node is part of, or null when it runs alone.</summary>
    public IRoomDirectory? Directory => _directory;

    /// <summary>Answers of the directory handled so far.</summary>
    public long Handled => _handled;

    /// <summary>Whether the node is in a directory whose heartbeat fails (read from the probes' threads).</summary>
    public bool BeatFailing => _directory != null && Volatile.Read(ref _beatFailing);

    /// <summary>The next loop turn beats at once (the directory hears of a drain without waiting).</summary>
    public void BeatNow() => _lastBeatAt = double.NegativeInfinity;

    /// <summary>The node ends as a crash would: a directory it made is let go without a word.</summary>
    public void DropDirectory()
    {
        if (_ownsDirectory) _directory?.Dispose();
    }

    /// <summary>Connects to the directory (when one is given or set) and enters it, before the
    /// loop runs. Throws <see cref="InvalidOperationException"/> when the directory cannot be reached.</summary>
    public void JoinDirectory(IRoomDirectory? given, int listening)
    {
        _directory = given;
        if (_directory == null && _settings.Shared)
        {
            string node = _settings.NodeId.Length > 0 ? _settings.NodeId : $"{Environment.MachineName}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(4))}";
            _directory = RedisRoomDirectory.Connect(_settings.Redis, _settings.DirectoryPrefix, node,
                TimeSpan.FromSeconds(_settings.TicketSeconds), TimeSpan.FromMilliseconds(_settings.NodeExpiryMs));
            _ownsDirectory = true;
        }
        if (_directory == null) return;
        var (host, port) = _settings.AdvertisedEndPoint(listening);
        _advertised = host.Contains(':') ? $"[{host}]:{port}" : $"{host}:{port}";
        try
        {
            if (!_directory.Beat(_advertised, false).Wait(TimeSpan.FromSeconds(10)))
                throw new InvalidOperationException("the directory did not answer within 10 seconds");
        }
        catch (AggregateException e)
        {
            throw new InvalidOperationException("cannot enter the directory: " + e.InnerException?.Message);
        }
        try
        {
            TakeIdBlock();
        }
        catch (AggregateException e)
        {
            throw new InvalidOperationException("cannot enter the directory: " + e.InnerException?.Message);
        }
        _lastBeatAt = _lastAckedBeatSentAt = _lastSyncAt = Now;
        LogDirectoryJoined(_directory.NodeId, _advertised);
    }

    /// <summary>Leaves the directory at the end, so the others stop sending players here at once
    /// instead of after the heartbeat expires.</summary>
    public void LeaveDirectory()
    {
        if (_directory == null) return;
        try
        {
            _directory.Leave().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            LogDirectoryFailed(e.InnerException?.Message ?? e.Message);
        }
        if (_ownsDirectory) _directory.Dispose();
    }

    /// <summary>Every loop turn: the directory's answers, and the heartbeat.</summary>
    public void DirectoryTick(double now)
    {
        if (_directory == null) return;
        while (_answers.TryDequeue(out var answer))
        {
            _handled++;
            answer();
        }
        if (_beat is { IsCompleted: true } done)
        {
            _beat = null;
            if (done.IsFaulted)
            {
                if (!_beatFailing) LogDirectoryFailed(done.Exception!.InnerException?.Message ?? "heartbeat failed");
                _beatFailing = true;
            }
            else
            {
                _beatFailing = false;
                // The entry may have lapsed without the directory saying so: the beat that found it
                // expired can be one whose answer this node stopped waiting for (a stalled Redis runs the
                // beats it was sent once it goes on). So the node judges by its own clock too: when more
                // than the expiry passed since the last beat it knows arrived, the others may have
                // dropped its rooms.
                bool lapsed = done.Result || now - _lastAckedBeatSentAt > _settings.NodeExpiryMs / 1000.0;
                _lastAckedBeatSentAt = _beatSentAt;
                if (lapsed)
                {
                    LogDirectoryReentered(RoomCount);
                    _syncWanted = true;
                }
                // Something sent to the directory was lost meanwhile (an update or a removal, or a request
                // whose answer timed out and which Redis may still run): the directory is put right.
                if (_directory.LostUpdates != _lostSeen) _syncWanted = true;
                // And now and then anyway: a directory can also lose what it was told without a word (a
                // Redis that fails over to a replica that had not caught up).
                if (_settings.DirectorySyncSeconds > 0 && now - _lastSyncAt >= _settings.DirectorySyncSeconds) _syncWanted = true;
                if (_syncWanted && _sync == null) SyncDirectory();
            }
        }
        ReadOtherNodes(now);
        if (_sync is { IsCompleted: true } synced)
        {
            _sync = null;
            if (synced.IsFaulted)
            {
                _ = synced.Exception;
                _syncWanted = true;
            }
        }
        // No beat has got through for longer than the expiry: the other nodes have dropped this one, and
        // a request would only wait for the Redis client's timeout to fail. Until a beat gets through,
        // room requests are answered at once (see DirectoryAway).
        bool away = now - _lastAckedBeatSentAt > _settings.NodeExpiryMs / 1000.0 + _settings.HeartbeatMs / 1000.0;
        if (away && !_directoryAway) LogDirectoryAway((now - _lastAckedBeatSentAt) * 1000);
        _directoryAway = away;
        if (away) _beatFailing = true;
        if (now - _lastBeatAt < _settings.HeartbeatMs / 1000.0 || _beat != null) return;
        _lastBeatAt = now;
        _beatSentAt = now;
        _beat = _directory.Beat(_advertised, Draining);
    }

    /// <summary>Makes the directory's rooms of this node what it holds: rooms it had dropped (the node's
    /// entry expired, or Redis came back empty) are put back with their players and seats, and rooms
    /// it lists for this node that the node does not hold (a removal that was lost, an opening whose
    /// answer timed out but that Redis ran after all, a Redis that came back with old contents) go.
    /// Rooms whose opening is on its way stay.</summary>
    private void SyncDirectory()
    {
        _syncWanted = false;
        _lastSyncAt = Now;
        _lostSeen = _directory!.LostUpdates;
        var held = new List<HeldRoom>(RoomCount);
        foreach (var room in _rooms.Values.Concat(_listedRooms.Values))
        {
            room.ToldMembers = room.Members.Count;
            room.ToldOpen = room.Open;
            var seats = new List<string>(room.Members.Count);
            foreach (var member in room.Members)
            {
                if (member.Token is { } token && member.SeatRoom == room.Name) seats.Add(HeldSeats.SeatKey(token));
                // The held seat of a re-created room, not yet taken back: known by its old token's digest.
                else if (member.RestoredKey is { } restored) seats.Add(restored);
            }
            held.Add(new HeldRoom(new DirectoryRoom(room.Name, room.Listed ? room.MatchKey : "", room.MaxPlayers, room.Open), room.Members.Count, seats));
        }
        _sync = _directory.Sync(held, [.. _opening.Keys]);
    }

    /// <summary>Room requests of a node that shares a directory; false for every other message,
    /// which the loop handles as on a lone server.</summary>
    public bool DispatchShared(Client client, ClientMessage kind, ref PacketReader r, double now)
    {
        if (_directory == null) return false;
        switch (kind)
        {
            case ClientMessage.CreateRoom:
                CreateShared(client, ref r, now);
                return true;
            case ClientMessage.JoinRoom:
            case ClientMessage.JoinOrOpenRoom:
                JoinByNameShared(client, kind, ref r, now);
                return true;
            case ClientMessage.JoinMatchingRoom:
            {
                var expected = Codec.ReadMap(ref r);
                int max = r.Byte();
                r.End();
                RequireIdle(client);
                if (DirectoryAway(client, RequestKind.JoinRandom)) return true;
                FindMatch(client, expected, max, null, null, now);
                return true;
            }
            case ClientMessage.JoinMatchingOrOpenRoom:
            {
                var expected = Codec.ReadMap(ref r);
                int max = r.Byte();
                var name = r.Text(Codec.AnyText);
                var setup = Codec.ReadSetup(ref r);
                r.End();
                RequireIdle(client);
                if (DirectoryAway(client, RequestKind.Create)) return true;
                FindMatch(client, expected, max, name, setup, now);
                return true;
            }
            case ClientMessage.JoinWithTicket:
                JoinWithTicketShared(client, ref r, now);
                return true;
            case ClientMessage.LeaveRoom:
                // A leave cancels the request on its way: its answer is then undone, not delivered.
                client.Generation++;
                client.Waiting = false;
                return false;
            default:
                return false;
        }
    }

    /// <summary>An open on a node that shares a directory: the directory claims the name first.</summary>
    private void CreateShared(Client client, ref PacketReader r, double now)
    {
        var name = r.Text(Codec.AnyText);
        var setup = Codec.ReadSetup(ref r);
        r.End();
        RequireIdle(client);
        if (DirectoryAway(client, RequestKind.Create)) return;
        if (Draining && OpenElsewhere(client)) return;
        if (setup.Listed) name = ListedName();
        if (!CanOpen(client, name, setup)) return;
        var room = ToDirectory(name, setup);
        if (client.FailedRandom is { } failed && setup.Listed && setup.Open &&
            now - failed.At <= _settings.PairAfterFailedRandomSeconds &&
            (failed.Max == 0 || failed.Max == room.MaxPlayers) &&
            _matching.MatchKey(failed.Expected, room.MaxPlayers) == room.MatchKey)
            FindMatch(client, failed.Expected, failed.Max, name, setup, now);
        else
            Ask(client, RequestKind.Create, _directory!.Open(room), seat => Place(client, RequestKind.Create, seat, name, setup), opening: name);
    }

    /// <summary>A join by name (or join-or-open) on a node that shares a directory: the directory holds a seat first.</summary>
    private void JoinByNameShared(Client client, ClientMessage kind, ref PacketReader r, double now)
    {
        var name = r.Text(Codec.AnyText);
        RoomSetup? setup = kind == ClientMessage.JoinOrOpenRoom ? Codec.ReadSetup(ref r) : null;
        r.End();
        RequireIdle(client);
        if (DirectoryAway(client, RequestKind.Join)) return;
        if (client.FailedJoinsInLastMinute(now) >= _settings.MaxFailedJoinsPerMinute ||
            !_addresses.MayTryJoinByName(client.Address, now))
        {
            _sender.Fail(client, RequestKind.Join, RoomError.TooManyAttempts, "too many failed joins; wait a minute");
            return;
        }
        // A stopping node opens no room, and a listed room goes by matching only: then join only.
        bool stopping = setup != null && Draining;
        if (setup != null && (Draining || setup.Listed || _table.CheckSetup(name, setup, out _) != RoomError.None)) setup = null;
        var ticket = NewTicket();
        Ask(client, RequestKind.Join, _directory!.Reserve(name, !Follows(client), ticket, setup == null ? null : ToDirectory(name, setup)),
            seat =>
            {
                if (seat.Outcome is not SeatOutcome.Found) _table.NoteFailedJoin(client, now);
                if (stopping && seat.Outcome == SeatOutcome.NotFound)
                {
                    if (!OpenElsewhere(client)) _sender.Fail(client, RequestKind.Create, RoomError.ServerRoomLimit, "the server is shutting down");
                }
                else
                    Place(client, RequestKind.Join, seat, name, setup, ticket);
            }, opening: setup == null ? null : name, ticket: ticket);
    }

    /// <summary>A player sent here by another node with a ticket for a room of this one.</summary>
    private void JoinWithTicketShared(Client client, ref PacketReader r, double now)
    {
        var asked = (RequestKind)r.Byte();
        if (asked is not (RequestKind.Create or RequestKind.Join or RequestKind.JoinRandom))
            throw new ProtocolException($"bad request kind {(byte)asked}");
        var name = r.Text(Codec.AnyText);
        var ticket = r.Text(Codec.AnyText);
        r.End();
        RequireIdle(client);
        // A ticket names a room: tried with made-up tickets it would tell which friend codes
        // exist, so it counts and is limited as a join by name.
        if (client.FailedJoinsInLastMinute(now) >= _settings.MaxFailedJoinsPerMinute ||
            !_addresses.MayTryJoinByName(client.Address, now))
        {
            _sender.Fail(client, asked, RoomError.TooManyAttempts, "too many failed joins; wait a minute");
            return;
        }
        if (!LocalRoom(name, out _))
        {
            // The room's opening may be on its way back from the directory still.
            if (!Defer(name, client, () => Claim(client, asked, name, ticket)))
                FailTicket(client, asked, null, now);
            return;
        }
        Claim(client, asked, name, ticket);
    }

    /// <summary>While no heartbeat gets through, a room request is answered at once with the failure it
    /// would get after the Redis client's wait (a search finds nothing, an open or a join is refused), so
    /// that a game goes to its other roads within seconds instead of waiting out every timeout.</summary>
    private bool DirectoryAway(Client client, RequestKind kind)
    {
        if (!_directoryAway) return false;
        _sender.Fail(client, kind, kind == RequestKind.JoinRandom ? RoomError.NoMatch : RoomError.ServerRoomLimit, "the room directory is unreachable");
        return true;
    }

    /// <summary>A stopping node opens no room; it sends the game to a node that does (one not stopping, at
    /// random), to make the same request there: a redirect that names no room. So players of a node that
    /// drains go on meeting while its matches finish. False for a game that cannot follow one (older than
    /// the version that learnt it), which hears the refusal as before.</summary>
    private bool OpenElsewhere(Client client)
    {
        if (client.ProtocolVersion < Wire.RefereeVersion) return false;
        Ask(client, RequestKind.Create, _directory!.Nodes(), nodes =>
        {
            var others = nodes.Where(n => !n.Draining && n.Id != _directory.NodeId).ToList();
            if (others.Count == 0)
            {
                _sender.Fail(client, RequestKind.Create, RoomError.ServerRoomLimit, "the server is shutting down");
                return;
            }
            var other = others[Random.Shared.Next(others.Count)];
            var (host, port) = SplitAddress(other.Address);
            _metrics.Redirected();
            LogRedirected(client.Id, "(a new room)", other.Id);
            _sender.Begin(ServerMessage.Redirect).Byte((byte)RequestKind.Create).Text(host).UShort(port).Text("").Text("");
            _sender.Send(client);
        });
        return true;
    }

    private void Claim(Client client, RequestKind asked, string name, string ticket)
    {
        if (!LocalRoom(name, out var room))
        {
            FailTicket(client, asked, null, Now);
            return;
        }
        Ask(client, asked, _directory!.Claim(name, ticket), claimed =>
        {
            if (!claimed) FailTicket(client, asked, room, Now);
            else EnterLocal(client, asked, name, null);
        }, () =>
        {
            // The directory counted the claimed seat: tell it the players there are.
            if (LocalRoom(name, out var still)) TellDirectory(still, force: true);
        });
    }

    private void FindMatch(Client client, Dictionary<string, string> expected, int max, string? name, RoomSetup? setup, double now)
    {
        var keys = new List<string>();
        if (expected.Count <= _settings.MaxProperties)
        {
            if (max != 0) keys.Add(_matching.MatchKey(expected, max));
            else
                for (int m = 1; m <= _settings.MaxPlayersPerRoom; m++)
                    keys.Add(_matching.MatchKey(expected, m));
        }
        DirectoryRoom? open = null;
        // A stopping node still searches (a room elsewhere is fine) but opens none.
        bool stopping = name != null && setup != null && Draining;
        if (name != null && setup != null && !stopping)
        {
            if (setup.Listed) name = ListedName();
            if (!CanOpen(client, name, setup)) return;
            open = ToDirectory(name, setup);
        }
        var ticket = NewTicket();
        var kind = open == null && !stopping ? RequestKind.JoinRandom : RequestKind.Create;
        Ask(client, kind, _directory!.FindMatch(keys, !Follows(client), ticket, open), opening: open?.Name, ticket: ticket, then: seat =>
        {
            // The search found nothing (the name of the room to open may still have been taken):
            // the next room this client opens looks again first.
            if (seat.Outcome is SeatOutcome.NoMatch or SeatOutcome.NameTaken) client.FailedRandom = (expected, max, now);
            if (stopping && seat.Outcome == SeatOutcome.NoMatch)
            {
                if (!OpenElsewhere(client)) _sender.Fail(client, RequestKind.Create, RoomError.ServerRoomLimit, "the server is shutting down");
            }
            else
                Place(client, seat.Outcome == SeatOutcome.Found ? RequestKind.JoinRandom : kind, seat, name ?? "", setup, ticket);
        });
    }

    /// <summary>A game sent here found its seat gone. After a random search it counts as a search
    /// that found nothing here, so that the room it opens next looks again first, as on one node.</summary>
    private void FailTicket(Client client, RequestKind asked, Room? room, double now)
    {
        // One answer whether the room is missing or the ticket is wrong: it tells nothing of the room.
        const string text = "the seat was not kept";
        _table.NoteFailedJoin(client, now);
        if (asked != RequestKind.JoinRandom)
        {
            _sender.Fail(client, asked, RoomError.NotFound, text);
            return;
        }
        if (room != null) client.FailedRandom = (room.MatchProperties, room.MaxPlayers, now);
        _sender.Fail(client, asked, RoomError.NoMatch, text);
    }

    /// <summary>Local checks before a room is asked of the directory: the same refusals as alone.</summary>
    private bool CanOpen(Client client, string name, RoomSetup setup)
    {
        var error = _table.CheckSetup(name, setup, out var text);
        if (error == RoomError.None && Draining)
            (error, text) = (RoomError.ServerRoomLimit, "the server is shutting down");
        if (error == RoomError.None && RoomCount >= _settings.MaxRooms)
            (error, text) = (RoomError.ServerRoomLimit, "the server holds as many rooms as it takes");
        if (error == RoomError.None && HasLocalRoom(name))
            (error, text) = (RoomError.NameTaken, "a room of that name exists");
        if (error == RoomError.None && !_addresses.CanOpenRoom(client.Address))
            (error, text) = (RoomError.AddressRoomLimit, $"at most {_settings.MaxRoomsPerAddress} rooms open from one address");
        if (error == RoomError.None) return true;
        _sender.Fail(client, RequestKind.Create, error, text);
        return false;
    }

    private DirectoryRoom ToDirectory(string name, RoomSetup setup)
    {
        int max = _matching.EffectiveMax(setup);
        return new DirectoryRoom(name, setup.Listed ? _matching.MatchKey(Matchmaking.MatchProperties(setup), max) : "", max, setup.Open);
    }

    /// <summary>Sends a request to the directory and runs <paramref name="then"/> on the loop when it
    /// answers, unless the client has gone or left the request meanwhile (then <paramref name="undo"/>).
    /// A seat the request may have taken for <paramref name="ticket"/> and a room it may have opened
    /// (<paramref name="opening"/>) are given back when nobody takes them.</summary>
    private void Ask<T>(Client client, RequestKind kind, Task<T> request, Action<T> then, Action? undo = null, string? opening = null,
        string? ticket = null)
    {
        client.Waiting = true;
        int generation = client.Generation;
        long started = Stopwatch.GetTimestamp();
        if (opening != null) _opening[opening] = _opening.GetValueOrDefault(opening) + 1;
        request.ContinueWith(t => _answers.Enqueue(() =>
        {
            try
            {
                Answer(t);
            }
            finally
            {
                if (opening != null) Opened(opening);
            }
        }), TaskContinuationOptions.ExecuteSynchronously);

        void Answer(Task<T> t)
        {
            _metrics.DirectoryAnswered(Stopwatch.GetElapsedTime(started).TotalSeconds);
            bool current = !client.Closed && client.Generation == generation;
            if (current) client.Waiting = false;
            if (t.IsFaulted)
            {
                LogDirectoryFailed(t.Exception!.InnerException?.Message ?? "request failed");
                undo?.Invoke();
                // A request that timed out may still be run by Redis later (a stalled Redis runs what it
                // was sent): a room it would open here must not stay listed. Sent after the request on the
                // same connection, the removal runs after it; the next sync settles the rest.
                if (opening != null && _opening[opening] == 1 && !HasLocalRoom(opening)) _directory!.Remove(opening);
                if (ticket != null) _directory!.Release(ticket);
                _syncWanted = true;
                if (current) _sender.Fail(client, kind, kind == RequestKind.JoinRandom ? RoomError.NoMatch : RoomError.ServerRoomLimit,
                    "the room directory did not answer");
                return;
            }
            if (current) then(t.Result);
            else
            {
                undo?.Invoke();
                if (t.Result is Seat seat) Abandon(seat, ticket);
            }
        }
    }

    /// <summary>Answers of the directory may come back in another order than it gave them: a seat in
    /// a room this node is opening can be answered before the opening. Such a seat waits for it.</summary>
    private bool Defer(string room, Client client, Action enter)
    {
        if (!_opening.ContainsKey(room)) return false;
        if (!_waitingForOpening.TryGetValue(room, out var list)) _waitingForOpening[room] = list = [];
        int generation = client.Generation;
        client.Waiting = true;
        list.Add(() =>
        {
            if (client.Closed || client.Generation != generation) return;
            client.Waiting = false;
            enter();
        });
        return true;
    }

    private void Opened(string room)
    {
        int left = _opening[room] - 1;
        if (left > 0)
        {
            _opening[room] = left;
            return;
        }
        _opening.Remove(room);
        if (_waitingForOpening.Remove(room, out var waiting))
            foreach (var enter in waiting) enter();
    }

    /// <summary>A seat nobody came for: a room opened here is removed, a seat held for the ticket is
    /// given back at once, here or on another node.</summary>
    private void Abandon(Seat seat, string? ticket)
    {
        if (seat.Outcome == SeatOutcome.Opened && !HasLocalRoom(seat.Room)) _directory!.Remove(seat.Room);
        else if (seat.Outcome == SeatOutcome.Found && ticket != null) _directory!.Release(ticket);
    }

    /// <summary>Acts on the directory's answer to a request of this client.</summary>
    private void Place(Client client, RequestKind kind, Seat seat, string name, RoomSetup? setup, string ticket = "")
    {
        switch (seat.Outcome)
        {
            case SeatOutcome.Opened:
                _table.Create(client, name, setup!, named: true);
                // Refused here after all (a limit reached meanwhile): the directory forgets it again.
                if (client.Room?.Name != name && !HasLocalRoom(name)) _directory!.Remove(name);
                break;
            case SeatOutcome.Found when seat.Node == _directory!.NodeId:
                EnterLocal(client, kind, seat.Room, ticket);
                break;
            case SeatOutcome.Found:
                Redirect(client, kind, seat, ticket);
                break;
            case SeatOutcome.NoMatch: _sender.Fail(client, RequestKind.JoinRandom, RoomError.NoMatch, "no open room matches"); break;
            case SeatOutcome.NotFound: _sender.Fail(client, RequestKind.Join, RoomError.NotFound, "no such room"); break;
            case SeatOutcome.Closed: _sender.Fail(client, RequestKind.Join, RoomError.Closed, "the room is closed"); break;
            case SeatOutcome.Full: _sender.Fail(client, RequestKind.Join, RoomError.Full, "the room is full"); break;
            case SeatOutcome.NameTaken: _sender.Fail(client, RequestKind.Create, RoomError.NameTaken, "a room of that name exists"); break;
        }
    }

    /// <summary>Takes a seat the directory gave in a room of this node: held for the ticket (a search or
    /// join here), or already counted (<paramref name="ticket"/> null: a claim of a game sent here).</summary>
    private void EnterLocal(Client client, RequestKind kind, string name, string? ticket)
    {
        if (!LocalRoom(name, out var room))
        {
            if (Defer(name, client, () => EnterLocal(client, kind, name, ticket))) return;
            if (ticket != null) _directory!.Release(ticket);
            _sender.Fail(client, kind, kind == RequestKind.JoinRandom ? RoomError.NoMatch : RoomError.NotFound, "the room has gone");
            return;
        }
        // The update that counts the player (or the one that says it did not come) spends the ticket.
        if (ticket != null) (room.Spent ??= []).Add(ticket);
        if (!room.Open)
            _sender.Fail(client, kind, kind == RequestKind.JoinRandom ? RoomError.NoMatch : RoomError.Closed, "the room is closed");
        else if (room.Members.Count >= room.MaxPlayers)
            _sender.Fail(client, kind, kind == RequestKind.JoinRandom ? RoomError.NoMatch : RoomError.Full, "the room is full");
        else
        {
            _table.Join(client, room, false);
            return;
        }
        TellDirectory(room, force: ticket == null);
    }

    private void Redirect(Client client, RequestKind kind, Seat seat, string ticket)
    {
        var (host, port) = SplitAddress(seat.Address);
        _metrics.Redirected();
        LogRedirected(client.Id, seat.Room, seat.Node);
        _sender.Begin(ServerMessage.Redirect).Byte((byte)kind).Text(host).UShort(port).Text(seat.Room).Text(ticket);
        _sender.Send(client);
    }

    /// <summary>A rejoin for a seat this node does not hold, of a game that cannot take it back in a re-created
    /// room: the directory says where the seat is.</summary>
    private void FindSeatElsewhere(Client connection, string key) =>
        Ask(connection, RequestKind.Join, WhereIsSeat(key), found => SendToSeat(connection, found));

    /// <summary>A rejoin reached this node, and the directory says where the seat is: the game goes there
    /// and asks again with its token, which only that node checks.</summary>
    private void SendToSeat(Client connection, HeldSeat? found)
    {
        if (found == null || found.Node == _directory!.NodeId)
        {
            _seats.RefuseRejoin(connection);
            return;
        }
        var (host, port) = SplitAddress(found.Address);
        _metrics.Redirected();
        LogSentToSeat(connection.Id, found.Room, found.Node);
        _sender.Begin(ServerMessage.SeatElsewhere).Text(host).UShort(port);
        _sender.Send(connection);
    }

    /// <summary>The directory's word on a seat, in a type of its own: a seat found for a rejoin is no
    /// seat handed out, so nothing is given back when the connection goes before the answer.</summary>
    private async Task<HeldSeat?> WhereIsSeat(string seatKey)
    {
        var seat = await _directory!.FindSeat(seatKey).ConfigureAwait(false);
        return seat.Outcome == SeatOutcome.Found ? new HeldSeat(seat.Room, seat.Node, seat.Address) : null;
    }

    private sealed record HeldSeat(string Room, string Node, string Address);

    /// <summary>A node's address as the directory keeps it ("host:port", "[v6]:port").</summary>
    private static (string Host, ushort Port) SplitAddress(string address)
    {
        int colon = address.LastIndexOf(':');
        return (address[..colon].Trim('[', ']'), ushort.Parse(address[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Tells the directory how a room of this node is now (called on every change): its players
    /// and whether it is open, as absolute figures, so that an update lost on the way is made good by the
    /// next, and the tickets whose seats were taken or not. Seats handed out meanwhile stay held for their
    /// tickets, so the count never overwrites them.</summary>
    private void TellDirectory(Room room, bool force = false)
    {
        if (_directory == null || !HasLocalRoom(room.Name)) return;
        SaveSnapshot(room);
        bool spent = room.Spent is { Count: > 0 };
        if (!force && !spent && room.ToldMembers == room.Members.Count && room.ToldOpen == room.Open) return;
        room.ToldMembers = room.Members.Count;
        room.ToldOpen = room.Open;
        _directory.Update(room.Name, room.Members.Count, room.Open, spent ? room.Spent! : []);
        room.Spent = null;
    }

    public void ForgetInDirectory(Room room)
    {
        if (_directory == null) return;
        _directory.Remove(room.Name);
    }

    private bool LocalRoom(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Room? room) =>
        _rooms.TryGetValue(name, out room) || _listedRooms.TryGetValue(name, out room);

    private bool HasLocalRoom(string name) => _rooms.ContainsKey(name) || _listedRooms.ContainsKey(name);

    /// <summary>The server names listed rooms; with other nodes beside it, its names carry a tag of
    /// its own, so that nodes do not race for the same names.</summary>
    private string ListedName() => _table.FreeListedName() + "-" + _nameTag;

    private static void RequireIdle(Client client)
    {
        if (client.Room != null) throw new ProtocolException("a room request while in a room");
        if (client.Waiting) throw new ProtocolException("a room request while another is on its way");
    }

    /// <summary>Clients of the first protocol versions cannot follow a redirect: they only get seats here.</summary>
    private static bool Follows(Client client) => client.ProtocolVersion >= Wire.RedirectVersion;

    private static string NewTicket() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(18)).Replace('+', '-').Replace('/', '_');

    [LoggerMessage(Level = LogLevel.Information, Message = "In the room directory as node {Node}, reached at {Address}")]
    private partial void LogDirectoryJoined(string node, string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Back in the room directory after its entry expired; {Rooms} rooms put back")]
    private partial void LogDirectoryReentered(int rooms);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room directory unreachable: no heartbeat answered for {Ms:F0} ms; room requests are refused until one is")]
    private partial void LogDirectoryAway(double ms);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room directory: {Reason}")]
    private partial void LogDirectoryFailed(string reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Rejoin of connection {Id} sent to node {Node}, which holds its seat in room {Room}")]
    private partial void LogSentToSeat(int id, string room, string node);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Client {Id} sent to node {Node} for room {Room}")]
    private partial void LogRedirected(int id, string room, string node);
}

public sealed partial class ServerCore
{
    internal sealed partial class Client
    {
        /// <summary>The protocol version of the client's connection request.</summary>
        public byte ProtocolVersion = Wire.Version;
        /// <summary>Counts the client's leaves: an answer of the directory for an older generation is stale.</summary>
        public int Generation;
        /// <summary>A room request of this client waits for the directory.</summary>
        public bool Waiting;
    }

    internal sealed partial class Room
    {
        /// <summary>Players of this room the directory was last told of (-1 before the first word).</summary>
        public int ToldMembers = -1;
        /// <summary>Whether the room was open when the directory was last told.</summary>
        public bool ToldOpen;
        /// <summary>Tickets whose seats were taken or not, for the next update.</summary>
        public List<string>? Spent;
    }
}
