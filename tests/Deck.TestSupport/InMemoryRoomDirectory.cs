/*
 * Tracks which node holds each room, which free seats are promised to tickets and which seat keys
 * belong to which room. Each node calls through its own View, which runs one step on the shared
 * dictionaries under one lock, so steps never interleave. A node must keep calling Beat: once its
 * entry expires its rooms count as dead, and later steps drop them, leaving an orphan where a
 * snapshot was saved. FindMatch and Reserve promise a seat to a ticket, Claim turns it into a
 * member, and Relist decides whether random searches see the room. AdoptSeat and Sync turn orphans
 * back into rooms.
 */
using System.Diagnostics;
using Deck.RoomServer;
using Deck.RoomServer.Cluster;

namespace Deck.TestSupport;

/// <summary>
/// The room directory in this process's memory, shared by the nodes that run in it (several
/// <see cref="ServerCore"/>s given views of one store): the same rules as the Redis directory, every
/// step under one lock instead of one script. Only tests run several nodes in one process, so it lives
/// with them; nodes in several processes share <see cref="RedisRoomDirectory"/>.
/// </summary>
public sealed class InMemoryRoomDirectory
{
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly long _startedAt;
    private readonly TimeSpan _ticketLife, _nodeExpiry;
    /// <summary>
    /// An expired entry stays here until some node's Beat sweeps it, so presence alone does not
    /// mean a node is up; ask Alive.
    /// </summary>
    private readonly Dictionary<string, NodeEntry> _nodes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RoomEntry> _rooms = new(StringComparer.Ordinal);
    /// <summary>Per match key, the rooms a random search may enter, by age.</summary>
    private readonly Dictionary<string, SortedSet<RoomEntry>> _open = new(StringComparer.Ordinal);
    /// <summary>Rooms whose free seats are all held by tickets; looked at again when one expires.</summary>
    private readonly HashSet<RoomEntry> _held = [];
    /// <summary>Seat keys (digests of seat tokens) and the rooms that hold them.</summary>
    private readonly Dictionary<string, RoomEntry> _seats = new(StringComparer.Ordinal);
    /// <summary>The room each ticket holds a seat in (kept until the seat is taken, given back or its room goes).</summary>
    private readonly Dictionary<string, RoomEntry> _tickets = new(StringComparer.Ordinal);
    /// <summary>Snapshots of rooms whose node died, with their seat keys, until a rejoin adopts them or they expire.</summary>
    private readonly Dictionary<string, Orphan> _orphans = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised for each room entry created, so a lower number means an older room. An adopted room
    /// gets a new number and counts as young again.
    /// </summary>
    private long _sequence;
    private int _idBlocks;

    /// <summary>How long the snapshot of a room whose node died waits for a rejoin to adopt it.</summary>
    private const long OrphanMs = 60_000;

    /// <param name="time">The directory's clock for tickets and node entries; null: the system's.</param>
    public InMemoryRoomDirectory(TimeSpan ticketLife, TimeSpan nodeExpiry, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _startedAt = _time.GetTimestamp();
        _ticketLife = ticketLife;
        _nodeExpiry = nodeExpiry;
    }

    /// <summary>The directory as the node of this id sees it.</summary>
    public IRoomDirectory ForNode(string nodeId) => new View(this, nodeId);

    /// <summary>
    /// Milliseconds since the directory was made, taken from the clock's timestamps, so a change of
    /// the wall clock does not move it. Every expiry here is a point on this scale and has passed
    /// once it is less than or equal to Now.
    /// </summary>
    private long Now => (long)_time.GetElapsedTime(_startedAt).TotalMilliseconds;

    private sealed record NodeEntry(string Address, bool Draining, long ExpiresAt);

    private sealed class RoomEntry(string name, string node, string matchKey, long sequence, int max, bool open)
    {
        public readonly string Name = name;
        public readonly string Node = node;
        public readonly string MatchKey = matchKey;
        public readonly long Sequence = sequence;
        public readonly int Max = max;
        /// <summary>
        /// The player who opens a room counts at once and needs no ticket, so a room with Max 4
        /// starts with three free seats.
        /// </summary>
        public int Members = 1;
        public bool Open = open;
        /// <summary>
        /// Each ticket with the time it expires. A ticket takes up a seat just as a member does, so
        /// the free seats are Max - Members - Tickets.Count.
        /// </summary>
        public readonly Dictionary<string, long> Tickets = new(StringComparer.Ordinal);
        public readonly HashSet<string> Seats = new(StringComparer.Ordinal);
        /// <summary>
        /// Null until SaveRoom stores one; a room without a snapshot leaves no orphan when its node
        /// dies.
        /// </summary>
        public byte[]? Snapshot;
    }

    private sealed record Orphan(byte[] Snapshot, string MatchKey, int Max, bool Open, int Members, HashSet<string> Seats, long ExpiresAt);

    /// <summary>
    /// A SortedSet treats entries that compare equal as one, which works here because no two rooms
    /// share a Sequence, and it is readonly, so a listed room cannot change its place.
    /// </summary>
    private sealed class ByAge : IComparer<RoomEntry>
    {
        public static readonly ByAge Instance = new();
        public int Compare(RoomEntry? a, RoomEntry? b) => a!.Sequence.CompareTo(b!.Sequence);
    }

    // ---- the steps (all under the lock) ----

    private NodeEntry? Alive(string node) =>
        _nodes.TryGetValue(node, out var entry) && entry.ExpiresAt > Now ? entry : null;

    /// <summary>The room goes; with <paramref name="orphan"/> (its node died) its snapshot stays a while with its seat keys.</summary>
    private void Drop(RoomEntry room, bool orphan = false)
    {
        // An older orphan of the same name goes in any case, so a room closed in the normal way
        // cannot be adopted later. The new orphan copies the seat keys, and must do so before they
        // are cleared below.
        _orphans.Remove(room.Name);
        if (orphan && room.Snapshot != null)
            _orphans[room.Name] = new Orphan(room.Snapshot, room.MatchKey, room.Max, room.Open, room.Members,
                new HashSet<string>(room.Seats, StringComparer.Ordinal), Now + OrphanMs);
        foreach (var seat in room.Seats) _seats.Remove(seat);
        room.Seats.Clear();
        foreach (var ticket in room.Tickets.Keys) _tickets.Remove(ticket);
        _rooms.Remove(room.Name);
        SetOpen(room, false);
        _held.Remove(room);
    }

    private void SetOpen(RoomEntry room, bool open)
    {
        // A room with an empty match key is reached by name through Reserve and is never listed
        // for random search.
        if (room.MatchKey.Length == 0) return;
        if (open)
        {
            if (!_open.TryGetValue(room.MatchKey, out var set)) _open[room.MatchKey] = set = new SortedSet<RoomEntry>(ByAge.Instance);
            set.Add(room);
        }
        else if (_open.TryGetValue(room.MatchKey, out var set))
        {
            set.Remove(room);
            // Empty sets are removed so that match keys no longer in use do not pile up.
            if (set.Count == 0) _open.Remove(room.MatchKey);
        }
    }

    /// <summary>Puts a room where a random search finds it, or takes it away, from what it holds now.</summary>
    private void Relist(RoomEntry room)
    {
        long now = Now;
        // Expired tickets go first, because the counts below depend on them. The list is copied
        // since Spend removes from the dictionary being read.
        foreach (var expired in room.Tickets.Where(t => t.Value <= now).Select(t => t.Key).ToList()) Spend(room, expired);
        if (room.MatchKey.Length == 0) return;
        var node = Alive(room.Node);
        bool takes = node is { Draining: false } && room.Open;
        SetOpen(room, takes && room.Members + room.Tickets.Count < room.Max);
        // With Max 4, three members and one ticket, the room is not open (3 + 1 is not below 4)
        // but is held, since the ticket may lapse. With four members it is in neither set, and
        // only a later change to the room can list it again.
        if (takes && room.Members < room.Max && room.Members + room.Tickets.Count >= room.Max) _held.Add(room);
        else _held.Remove(room);
    }

    private void Take(RoomEntry room, string ticket)
    {
        room.Tickets[ticket] = Now + (long)_ticketLife.TotalMilliseconds;
        _tickets[ticket] = room;
        Relist(room);
    }

    private bool Spend(RoomEntry room, string ticket)
    {
        // The shared index is cleared only if it points at this room; the result tells whether the
        // room itself still had the ticket.
        if (_tickets.TryGetValue(ticket, out var holder) && holder == room) _tickets.Remove(ticket);
        return room.Tickets.Remove(ticket);
    }

    private bool OpenRoom(string node, DirectoryRoom room)
    {
        if (_rooms.TryGetValue(room.Name, out var existing))
        {
            // A name held by a live node is taken, even if that node is the caller. A dead node's
            // room gives way and leaves its orphan behind.
            if (Alive(existing.Node) != null) return false;
            Drop(existing, orphan: true);
        }
        var entry = new RoomEntry(room.Name, node, room.MatchKey, ++_sequence, room.MaxPlayers, room.Open);
        _rooms.Add(room.Name, entry);
        Relist(entry);
        return true;
    }

    /// <summary>
    /// The room's node must be alive: its address is read from the live entry, and without one this
    /// throws.
    /// </summary>
    private Seat Found(RoomEntry room) => new(SeatOutcome.Found, room.Name, room.Node, Alive(room.Node)!.Address);

    private Seat FindMatch(string node, IReadOnlyList<string> keys, bool localOnly, string ticket, DirectoryRoom? openIfNone)
    {
        // Brings back rooms whose tickets have lapsed since the last step; no timer does this. The
        // copy is needed because Relist changes the set.
        foreach (var room in _held.ToList()) Relist(room);
        RoomEntry? best = null;
        foreach (var key in keys)
        {
            if (!_open.TryGetValue(key, out var set)) continue;
            // Dead rooms are collected and dropped after the loop, since Drop removes them from
            // the very set being walked.
            var dead = new List<RoomEntry>();
            foreach (var room in set)
            {
                var state = Alive(room.Node);
                if (state == null)
                {
                    dead.Add(room);
                    continue;
                }
                if (state.Draining || (localOnly && room.Node != node)) continue;
                // Each set runs from oldest to youngest, so the first usable room is the best for
                // its key and the rest can be skipped. If key A offers rooms 5 and 9 and key B
                // offers room 3, room 3 wins, whatever the order of the keys.
                if (best == null || room.Sequence < best.Sequence) best = room;
                break;
            }
            foreach (var room in dead) Drop(room, orphan: true);
        }
        if (best != null)
        {
            Take(best, ticket);
            return Found(best);
        }
        if (openIfNone == null) return new Seat(SeatOutcome.NoMatch);
        // The new room already counts its opener as a member, so the ticket is not recorded.
        return new Seat(OpenRoom(node, openIfNone) ? SeatOutcome.Opened : SeatOutcome.NameTaken);
    }

    private Seat Reserve(string node, string name, bool localOnly, string ticket, DirectoryRoom? openIfMissing)
    {
        if (_rooms.TryGetValue(name, out var room) && Alive(room.Node) == null)
        {
            Drop(room, orphan: true);
            room = null;
        }
        if (room == null)
            return openIfMissing != null && OpenRoom(node, openIfMissing) ? new Seat(SeatOutcome.Opened) : new Seat(SeatOutcome.NotFound);
        // Rooms with a match key are reported as not found, so they cannot be entered by name.
        if (room.MatchKey.Length > 0 || (localOnly && room.Node != node)) return new Seat(SeatOutcome.NotFound);
        if (!room.Open) return new Seat(SeatOutcome.Closed);
        // Lapsed tickets must go before the count: with Max 4, three members and one expired
        // ticket, the room would otherwise look full.
        Relist(room);
        if (room.Members + room.Tickets.Count >= room.Max) return new Seat(SeatOutcome.Full);
        Take(room, ticket);
        return Found(room);
    }

    private bool Claim(string node, string name, string ticket)
    {
        if (!_rooms.TryGetValue(name, out var room) || room.Node != node) return false;
        // Spend comes before the expiry test, so a ticket that arrives too late is used up
        // although the claim fails.
        if (!room.Tickets.TryGetValue(ticket, out long expiry) || !Spend(room, ticket) || expiry <= Now) return false;
        // The ticket's seat becomes the member's, so members plus tickets stay the same.
        room.Members++;
        Relist(room);
        return true;
    }

    private bool Beat(string node, string address, bool draining)
    {
        var before = Alive(node);
        // The entry is renewed before the sweep below, so a node that beats late, but before
        // another has swept it, keeps its rooms.
        _nodes[node] = new NodeEntry(address, draining, Now + (long)_nodeExpiry.TotalMilliseconds);
        // Relist depends on the node being alive and not draining, so its rooms are looked at
        // again when either changes. The result is true when the node was unknown or had expired.
        if (before == null || before.Draining != draining)
            foreach (var room in _rooms.Values.Where(r => r.Node == node).ToList()) Relist(room);
        foreach (var gone in _nodes.Where(n => n.Value.ExpiresAt <= Now).Select(n => n.Key).ToList()) Leave(gone, died: true);
        foreach (var lapsed in _orphans.Where(o => o.Value.ExpiresAt <= Now).Select(o => o.Key).ToList()) _orphans.Remove(lapsed);
        return before == null;
    }

    private void Sync(string node, IReadOnlyList<HeldRoom> rooms, IReadOnlyCollection<string> opening)
    {
        // Rooms named in opening are spared from the removal at the end although they are not yet
        // in the node's list.
        var keep = new HashSet<string>(opening, StringComparer.Ordinal);
        foreach (var held in rooms)
        {
            var room = held.Room;
            keep.Add(room.Name);
            if (_rooms.TryGetValue(room.Name, out var entry) && entry.Node != node)
            {
                // Another live node holds the name, so its entry stands and this node's room is
                // passed over.
                if (Alive(entry.Node) != null) continue;
                Drop(entry, orphan: true);
                entry = null;
            }
            if (entry == null)
            {
                var orphan = _orphans.GetValueOrDefault(room.Name);
                if (!OpenRoom(node, room)) continue;
                entry = _rooms[room.Name];
                // The last saved snapshot moves from the orphan to the new entry, so it is still
                // there if this node dies too.
                entry.Snapshot = orphan?.Snapshot;
                _orphans.Remove(room.Name);
            }
            entry.Members = held.Members;
            entry.Open = room.Open;
            foreach (var seat in entry.Seats.Except(held.SeatKeys).ToList())
            {
                entry.Seats.Remove(seat);
                _seats.Remove(seat);
            }
            foreach (var seat in held.SeatKeys)
            {
                entry.Seats.Add(seat);
                _seats[seat] = entry;
            }
            Relist(entry);
        }
        // What the node no longer reports is gone on purpose, so no orphan is kept.
        foreach (var gone in _rooms.Values.Where(r => r.Node == node && !keep.Contains(r.Name)).ToList()) Drop(gone);
    }

    private void HoldSeat(string node, string name, string seat)
    {
        if (!_rooms.TryGetValue(name, out var room) || room.Node != node) return;
        room.Seats.Add(seat);
        _seats[seat] = room;
    }

    private void DropSeat(string node, string name, string seat)
    {
        if (!_rooms.TryGetValue(name, out var room) || room.Node != node || !room.Seats.Remove(seat)) return;
        _seats.Remove(seat);
    }

    private Seat FindSeat(string seat) =>
        _seats.TryGetValue(seat, out var room) && Alive(room.Node) != null ? Found(room) : new Seat(SeatOutcome.NotFound);

    private Adoption AdoptSeat(string node, string seat)
    {
        if (_seats.TryGetValue(seat, out var room))
        {
            if (Alive(room.Node) != null) return new Adoption(Found(room));
            // Dropping the dead room turns it into an orphan, which the search just below can then
            // find. Without a saved snapshot there is none, and the seat is not found.
            Drop(room, orphan: true);
        }
        var (name, orphan) = _orphans.FirstOrDefault(o => o.Value.ExpiresAt > Now && o.Value.Seats.Contains(seat));
        // When nothing matches, FirstOrDefault gives an empty pair, whose value is null.
        if (orphan == null) return new Adoption(new Seat(SeatOutcome.NotFound));
        _orphans.Remove(name);
        var entry = new RoomEntry(name, node, orphan.MatchKey, ++_sequence, orphan.Max, orphan.Open) { Members = orphan.Members, Snapshot = orphan.Snapshot };
        _rooms.Add(name, entry);
        // All seat keys move along, not just the one asked for, so the other players' rejoins find
        // the room on its new node. Tickets are not carried over.
        foreach (var key in orphan.Seats)
        {
            entry.Seats.Add(key);
            _seats[key] = entry;
        }
        Relist(entry);
        return new Adoption(new Seat(SeatOutcome.Opened), orphan.Snapshot);
    }

    private void SaveRoom(string node, DirectoryRoom room, byte[]? snapshot)
    {
        // A null snapshot clears the saved one, and the room then leaves no orphan.
        if (_rooms.TryGetValue(room.Name, out var entry) && entry.Node == node) entry.Snapshot = snapshot;
    }

    private void Leave(string node, bool died = false)
    {
        // Only a node that died leaves orphans; one that says goodbye takes its rooms with it.
        foreach (var room in _rooms.Values.Where(r => r.Node == node).ToList()) Drop(room, died);
        _nodes.Remove(node);
    }

    private sealed class View(InMemoryRoomDirectory store, string nodeId) : IRoomDirectory
    {
        public string NodeId => nodeId;

        private Task<T> Locked<T>(Func<T> step)
        {
            // The step has finished before the task is returned, and an exception in it is thrown
            // straight to the caller, not stored in the task.
            lock (store._gate) return Task.FromResult(step());
        }

        private Task Locked(Action step)
        {
            lock (store._gate) step();
            return Task.CompletedTask;
        }

        public Task<bool> Beat(string address, bool draining) => Locked(() => store.Beat(nodeId, address, draining));

        public Task Sync(IReadOnlyList<HeldRoom> rooms, IReadOnlyCollection<string> opening) => Locked(() => store.Sync(nodeId, rooms, opening));

        /// <summary>Nothing sent to a directory in memory is lost.</summary>
        public long LostUpdates => 0;

        public Task<Seat> FindMatch(IReadOnlyList<string> matchKeys, bool localOnly, string ticket, DirectoryRoom? openIfNone) =>
            Locked(() => store.FindMatch(nodeId, matchKeys, localOnly, ticket, openIfNone));

        public Task<Seat> Reserve(string name, bool localOnly, string ticket, DirectoryRoom? openIfMissing) =>
            Locked(() => store.Reserve(nodeId, name, localOnly, ticket, openIfMissing));

        public Task<Seat> Open(DirectoryRoom room) =>
            Locked(() => new Seat(store.OpenRoom(nodeId, room) ? SeatOutcome.Opened : SeatOutcome.NameTaken));

        public Task<bool> Claim(string name, string ticket) => Locked(() => store.Claim(nodeId, name, ticket));

        public void Update(string name, int members, bool open, IReadOnlyList<string> spent) => Locked(() =>
        {
            if (!store._rooms.TryGetValue(name, out var room) || room.Node != nodeId) return;
            room.Members = members;
            room.Open = open;
            // The count is replaced, not added to, and spent tickets go before the single Relist.
            // With two members and one ticket, an update to three members that spends the ticket
            // gives 3 + 0, not 3 + 1.
            foreach (var ticket in spent) store.Spend(room, ticket);
            store.Relist(room);
        });

        public void Release(string ticket) => Locked(() =>
        {
            // The ticket alone finds the room, so any node may give it back; one already spent or
            // expired and removed is ignored.
            if (!store._tickets.TryGetValue(ticket, out var room)) return;
            store.Spend(room, ticket);
            store.Relist(room);
        });

        public void Remove(string name) => Locked(() =>
        {
            if (store._rooms.TryGetValue(name, out var room) && room.Node == nodeId) store.Drop(room);
        });

        public void HoldSeat(string room, string seatKey) => Locked(() => store.HoldSeat(nodeId, room, seatKey));

        public void DropSeat(string room, string seatKey) => Locked(() => store.DropSeat(nodeId, room, seatKey));

        public Task<Seat> FindSeat(string seatKey) => Locked(() => store.FindSeat(seatKey));

        public void SaveRoom(DirectoryRoom room, int members, byte[]? snapshot) => Locked(() => store.SaveRoom(nodeId, room, snapshot));

        public Task<Adoption> AdoptSeat(string seatKey) => Locked(() => store.AdoptSeat(nodeId, seatKey));

        /// <summary>
        /// Gives 1 to 2047 in turn and then starts again at 1, shared by all nodes of this store.
        /// </summary>
        public Task<int> TakeIdBlock() => Locked(() => store._idBlocks++ % 2047 + 1);

        public Task Leave() => Locked(() => store.Leave(nodeId));

        public Task<IReadOnlyList<DirectoryNode>> Nodes() => Locked<IReadOnlyList<DirectoryNode>>(() =>
            store._nodes.Where(n => n.Value.ExpiresAt > store.Now).Select(n => new DirectoryNode(n.Key, n.Value.Address, n.Value.Draining)).ToList());

        public void Dispose()
        {
        }
    }
}
