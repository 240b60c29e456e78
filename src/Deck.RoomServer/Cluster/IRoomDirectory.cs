namespace Deck.RoomServer.Cluster;

/// <summary>What the directory answered to a request for a seat or a new room.</summary>
public enum SeatOutcome
{
    /// <summary>A seat is held in an existing room for the ticket, until the room's node reports it taken
    /// or given back (on another node: the game claims it there), or the ticket expires.</summary>
    Found,
    /// <summary>The room was opened on this node.</summary>
    Opened,
    NoMatch,
    NotFound,
    Closed,
    Full,
    NameTaken,
}

/// <summary>The directory's answer; for <see cref="SeatOutcome.Found"/> the room and the node that holds it.</summary>
public readonly record struct Seat(SeatOutcome Outcome, string Room = "", string Node = "", string Address = "");

/// <summary>A room as the directory keeps it: its match key ("" for a room found by name only),
/// its maximum and whether it takes players.</summary>
public sealed record DirectoryRoom(string Name, string MatchKey, int MaxPlayers, bool Open);

/// <summary>A room of this node as it is now, for <see cref="IRoomDirectory.Sync"/>: its players and the
/// seat keys of its members.</summary>
public sealed record HeldRoom(DirectoryRoom Room, int Members, IReadOnlyList<string> SeatKeys);

/// <summary>The answer to <see cref="IRoomDirectory.AdoptSeat"/>: where the seat is (<see cref="SeatOutcome.Found"/>:
/// its room lives on that node), or <see cref="SeatOutcome.Opened"/> with the snapshot of its room, whose node
/// died and which is this node's now; else <see cref="SeatOutcome.NotFound"/>.</summary>
public readonly record struct Adoption(Seat Seat, byte[]? Snapshot = null);

/// <summary>A node of the directory: its id, the address players reach it at, and whether it is draining.</summary>
public sealed record DirectoryNode(string Id, string Address, bool Draining);

/// <summary>
/// The room directory that several room-server nodes share: which node holds which room, which rooms a
/// random search may enter, and which nodes are alive. Each room lives on exactly one node; the
/// directory only places players. Every answer that hands out a seat is atomic across all nodes, so
/// two searches at the same moment through different nodes never take the same last seat and no room
/// name is given twice. Calls return at once; their answers come as tasks, completed off the caller's
/// thread.
/// </summary>
public interface IRoomDirectory : IDisposable
{
    /// <summary>This node's id in the directory.</summary>
    string NodeId { get; }

    /// <summary>Enters the directory (or refreshes the entry) with the players' address of this
    /// node; also drops the nodes whose heartbeat expired, with their rooms. True when the node was
    /// not in the directory before (its first beat, or its entry expired and its rooms were dropped).</summary>
    Task<bool> Beat(string address, bool draining);

    /// <summary>Makes the directory's rooms of this node what the node holds: each room given is put
    /// back if it was dropped (a name another live node took meanwhile stays the other's), with its
    /// players, whether it is open and exactly these seat keys; every other room of this node is
    /// dropped, but those named in <paramref name="opening"/> (asked for, answer not yet handled).</summary>
    Task Sync(IReadOnlyList<HeldRoom> rooms, IReadOnlyCollection<string> opening);

    /// <summary>Counts the updates and removals (sent without waiting) that failed: the node's view and
    /// the directory's may differ since, until the next <see cref="Sync"/>.</summary>
    long LostUpdates { get; }

    /// <summary>Takes a seat (held for <paramref name="ticket"/>) in the oldest joinable room of the first match key that has one (the
    /// oldest across all keys), on a live node that is not draining; or, with <paramref name="openIfNone"/>,
    /// opens that room on this node when none is found, in the same step.</summary>
    Task<Seat> FindMatch(IReadOnlyList<string> matchKeys, bool localOnly, string ticket, DirectoryRoom? openIfNone);

    /// <summary>Takes a seat in the room of that name; or, with <paramref name="openIfMissing"/>,
    /// opens it on this node when there is none.</summary>
    Task<Seat> Reserve(string name, bool localOnly, string ticket, DirectoryRoom? openIfMissing);

    /// <summary>Opens a room on this node: <see cref="SeatOutcome.Opened"/> or <see cref="SeatOutcome.NameTaken"/>.</summary>
    Task<Seat> Open(DirectoryRoom room);

    /// <summary>A game sent here arrived with its ticket: true (and the seat counted) when the ticket
    /// holds a seat of this node's room and has not expired.</summary>
    Task<bool> Claim(string name, string ticket);

    /// <summary>A room of this node as it is now: its players and whether it is open (absolute, so a
    /// lost update is made good by the next), and the tickets of seats handed out in it that were taken
    /// or will not be. Seats handed out and not yet reported count as held until their tickets expire.</summary>
    void Update(string name, int members, bool open, IReadOnlyList<string> spent);

    /// <summary>Gives back the seat a ticket holds, wherever it is (a request whose answer was lost or came
    /// for a game that had gone); nothing when the ticket holds none.</summary>
    void Release(string ticket);

    /// <summary>The room is gone from this node.</summary>
    void Remove(string name);

    /// <summary>A member of this node's room holds a seat that the key names (a digest of its seat token,
    /// never the token: only the node that holds the seat checks tokens). Forgotten with the room.</summary>
    void HoldSeat(string room, string seatKey);

    /// <summary>The seat of that key is no longer held (its token was spent, or its member left).</summary>
    void DropSeat(string room, string seatKey);

    /// <summary>Where a seat of that key is held: <see cref="SeatOutcome.Found"/> with the room and its
    /// live node, else <see cref="SeatOutcome.NotFound"/>.</summary>
    Task<Seat> FindSeat(string seatKey);

    /// <summary>Keeps the snapshot of this node's room (<see cref="RoomSnapshot"/>'s bytes) with its match key,
    /// maximum, open flag and players, for another node to re-create it should this one die; null forgets it
    /// (a room nobody could come back to). Goes with the room when this node removes it; when this node dies
    /// it outlives the room for a while (with the room's seat keys), until a rejoin adopts it.</summary>
    void SaveRoom(DirectoryRoom room, int members, byte[]? snapshot);

    /// <summary>Where a seat of that key is held, for a game that speaks the version whose rooms outlive their
    /// node: <see cref="SeatOutcome.Found"/> with the room and its live node; or, when that node died and left a
    /// snapshot, the room becomes this node's in the same step (so two nodes never both re-create it) and the
    /// answer is <see cref="SeatOutcome.Opened"/> with the snapshot; else <see cref="SeatOutcome.NotFound"/>.</summary>
    Task<Adoption> AdoptSeat(string seatKey);

    /// <summary>A block of client ids no other node of the directory uses (1 to 2,047; the node's ids are the
    /// block times 2^20 plus its own count), so that the members of a room re-created elsewhere keep theirs.</summary>
    Task<int> TakeIdBlock();

    /// <summary>Leaves the directory with all of this node's rooms.</summary>
    Task Leave();

    /// <summary>The live nodes.</summary>
    Task<IReadOnlyList<DirectoryNode>> Nodes();
}
