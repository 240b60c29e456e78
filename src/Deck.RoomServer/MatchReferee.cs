using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;
using Room = Deck.RoomServer.ServerCore.Room;

namespace Deck.RoomServer;

/// <summary>Where a refereed turn's clock stands.</summary>
internal enum ClockPhase : byte
{
    /// <summary>No clock: no match, or the match is over.</summary>
    None,
    /// <summary>A move was made (or the match opened): waiting for the turn's game to show it.</summary>
    Showing,
    /// <summary>The turn's clock runs.</summary>
    Running,
    /// <summary>The clock ran out; the turn's game picks for its player before the deadline.</summary>
    RanOut,
}

/// <summary>
/// The referee of a room that takes turns, when every member speaks <see cref="Wire.RefereeVersion"/> or later:
/// the server runs each turn's clock (<see cref="ServerSettings.TurnSeconds"/>), tells every member when it ran
/// out (the turn's game then picks for its player) and ends the match, with one outcome told to every member,
/// when the turn's member still made no move <see cref="ServerSettings.LateSeconds"/> later, or when a member
/// leaves. A turn's clock starts when the turn's game reports it has shown the last move (at the latest
/// <see cref="ServerSettings.ShowSeconds"/> after it), and stands still while a member's seat is held. Time
/// together counts only while both are connected: a held seat is not presence, nor is the silence before a
/// drop is noticed.
/// </summary>
internal sealed partial class MatchReferee(ServerSettings settings, ILogger log, ServerClock clock, IMessageSender sender,
    ISnapshotKeeper snapshots) : IMatchReferee
{
    private readonly ServerSettings _settings = settings;
    private readonly ILogger _log = log;
    private readonly IMessageSender _sender = sender;
    private readonly ISnapshotKeeper _snapshots = snapshots;

    /// <summary>How often the loop looks at the clocks.</summary>
    private const double RefereeTickSeconds = 0.02;

    private readonly HashSet<Room> _refereed = [];
    private double _lastRefereeAt;

    private double Now => clock.Now;

    /// <summary>The server stops: no match is refereed any more.</summary>
    public void Clear() => _refereed.Clear();

    /// <summary>What a move call does in a refereed room whose match is over: it goes nowhere.</summary>
    public static bool MatchIsOver(Room room) => room.Refereed && room.MatchEnded;

    /// <summary>The match opened: the server referees it when every member understands the referee.</summary>
    public void OpenMatch(Room room, double now)
    {
        room.Moves = 0;
        room.MatchEnded = false;
        room.SaidOver.Clear();
        room.Together = 0;
        room.Refereed = room.Members.All(m => m.ProtocolVersion >= Wire.RefereeVersion);
        if (!room.Refereed) return;
        room.LastRefereeTick = now;
        _refereed.Add(room);
        AwaitShow(room, now);
        _snapshots.SaveSnapshot(room);
    }

    /// <summary>A move of the turn's member: its clock stops until the next turn's game has shown it.</summary>
    public void Moved(Room room, double now)
    {
        if (!room.Refereed) return;
        AdvanceReferee(room, now);
        room.Moves++;
        room.SaidOver.Clear();
        AwaitShow(room, now);
        _snapshots.SaveSnapshot(room);
    }

    private void AwaitShow(Room room, double now)
    {
        room.PausedThisTurn = 0;
        room.Phase = _settings.TurnSeconds > 0 ? ClockPhase.Showing : ClockPhase.None;
        room.Deadline = now + _settings.ShowSeconds;
    }

    /// <summary>A game has shown the first <c>moves</c> moves. From the turn's member that starts its clock;
    /// from every member at once with <c>over</c> it ends the match by the games' own rules (a game alone
    /// cannot stop the clock).</summary>
    public void TurnShown(Client client, ref PacketReader r, double now)
    {
        int moves = r.Int();
        bool over = r.Bool();
        r.End();
        if (moves < 0) throw new ProtocolException("negative move count");
        // A report may cross a screen load, a leave or the match's end on the wire: it is then of no match.
        var room = client.Room;
        if (room == null || !room.Refereed || room.MatchEnded || !room.TurnOpened || moves != room.Moves) return;
        if (over)
        {
            // Said once is said: the same word again changes nothing to write down.
            if (!room.SaidOver.Add(client)) return;
            if (room.Members.All(room.SaidOver.Contains)) EndRefereeing(room);
            else _snapshots.SaveSnapshot(room);
            return;
        }
        if (room.Phase == ClockPhase.Showing && room.TurnHolder == client) StartClock(room, now);
    }

    private void StartClock(Room room, double now)
    {
        room.Phase = ClockPhase.Running;
        room.Deadline = now + _settings.TurnSeconds;
        TellClock(room, TurnPhase.Running, _settings.TurnSeconds);
    }

    /// <summary>Every few milliseconds: the clocks of the refereed matches.</summary>
    public void RefereeTick(double now)
    {
        if (_refereed.Count == 0 || now - _lastRefereeAt < RefereeTickSeconds) return;
        _lastRefereeAt = now;
        List<Room>? stalled = null;
        foreach (var room in _refereed)
        {
            if (room.Restarting) continue;
            AdvanceReferee(room, now);
            if (room.Phase == ClockPhase.None || room.Deadline > now) continue;
            switch (room.Phase)
            {
                case ClockPhase.Showing:
                    StartClock(room, now);
                    break;
                case ClockPhase.Running:
                    room.Phase = ClockPhase.RanOut;
                    room.Deadline = now + _settings.LateSeconds;
                    TellClock(room, TurnPhase.RanOut, _settings.LateSeconds);
                    break;
                case ClockPhase.RanOut:
                    (stalled ??= []).Add(room);
                    break;
            }
        }
        foreach (var room in stalled ?? [])
        {
            var staller = room.TurnHolder!;
            LogStalled(room.Name, staller.Id, room.Moves);
            EndMatch(room, MatchEndReason.Stalled, room.Members.Count > 1 ? RoomTable.NextMember(room, staller) : null);
        }
    }

    /// <summary>Brings a room's clock and time together up to now: a held seat stops the clock and is no presence.
    /// A turn's clock stands still for at most <see cref="ServerSettings.SeatHoldSeconds"/> in all, so dropping the
    /// connection again and again does not stretch a turn without end.</summary>
    public void AdvanceReferee(Room room, double now)
    {
        double span = now - room.LastRefereeTick;
        room.LastRefereeTick = now;
        if (span <= 0) return;
        if (room.Members.Any(m => m.Away))
        {
            double pause = Math.Min(span, Math.Max(0, _settings.SeatHoldSeconds - room.PausedThisTurn));
            room.PausedThisTurn += pause;
            room.Deadline += pause;
        }
        else if (room.Members.Count > 1)
        {
            room.Together += span;
        }
    }

    /// <summary>A member's connection dropped: the silence before the drop was noticed was no presence either.</summary>
    public void RefereeDrop(Client client, double silence)
    {
        var room = client.Room;
        if (room == null || !room.Refereed || room.MatchEnded) return;
        AdvanceReferee(room, Now);
        room.Together = Math.Max(0, room.Together - silence);
    }

    /// <summary>A member leaves a refereed match that is still on: the one who stays wins if they were together
    /// long enough, else nobody; told to those who stay, before they hear of the leave.</summary>
    public void RefereeLeave(Room room, Client leaver)
    {
        if (!room.Refereed || room.MatchEnded || !room.TurnOpened) return;
        AdvanceReferee(room, Now);
        var stays = room.Members.Where(m => m != leaver).ToList();
        var winner = stays.Count == 1 && room.Together >= _settings.WinAfterTogetherSeconds ? stays[0] : null;
        EndMatch(room, MatchEndReason.Left, winner, leaver);
    }

    private void EndMatch(Room room, MatchEndReason reason, Client? winner, Client? except = null)
    {
        EndRefereeing(room);
        _sender.Begin(ServerMessage.MatchOver).Byte((byte)reason).Int(winner?.Id ?? 0).Float((float)room.Together);
        foreach (var m in room.Members)
            if (m != except) _sender.Send(m);
    }

    /// <summary>The match is over (by the server's word or by both games'): no clock, and later moves go nowhere.</summary>
    private void EndRefereeing(Room room)
    {
        room.MatchEnded = true;
        room.Phase = ClockPhase.None;
        room.Restarting = false;
        _refereed.Remove(room);
        _snapshots.SaveSnapshot(room);
    }

    /// <summary>A new screen, or the room gone: no match.</summary>
    public void StopReferee(Room room)
    {
        room.Refereed = false;
        room.MatchEnded = false;
        room.Phase = ClockPhase.None;
        room.Restarting = false;
        _refereed.Remove(room);
        _snapshots.SaveSnapshot(room);
    }

    /// <summary>The referee of a room re-created from its snapshot: the match's moves, time together and end as
    /// they were. The clock of the turn in progress stands still until every member has taken its seat here, and
    /// then starts again in full (<see cref="RestartClock"/>): the players lost time to the move that neither
    /// caused, and the other's game may not have heard the last move until now.</summary>
    public void RestoreReferee(Room room, RoomSnapshot snapshot, double now)
    {
        room.Refereed = snapshot.Refereed;
        room.MatchEnded = snapshot.MatchEnded;
        room.Moves = snapshot.Moves;
        room.Together = snapshot.Together;
        foreach (var id in snapshot.SaidOver)
            if (room.Members.Find(m => m.Id == id) is { } said) room.SaidOver.Add(said);
        room.LastRefereeTick = now;
        if (!room.Refereed || room.MatchEnded || snapshot.ClockPhase == (byte)ClockPhase.None || _settings.TurnSeconds <= 0) return;
        room.Phase = ClockPhase.None;
        room.Restarting = true;
        _refereed.Add(room);
    }

    /// <summary>Every member is back in a re-created room: the turn in progress gets its full clock.</summary>
    public void RestartClock(Room room)
    {
        if (!room.Restarting) return;
        room.Restarting = false;
        if (!room.Refereed || room.MatchEnded || room.TurnHolder == null) return;
        room.LastRefereeTick = Now;
        room.PausedThisTurn = 0;
        StartClock(room, Now);
    }

    private void TellClock(Room room, TurnPhase phase, double seconds)
    {
        _sender.Begin(ServerMessage.TurnClock).Int(room.TurnHolder!.Id).Int(room.Moves).Byte((byte)phase).Float((float)seconds);
        _sender.SendToRoom(room, null);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Name}: client {Id} made no move in its turn after {Moves} moves; the match ends")]
    private partial void LogStalled(string name, int id, int moves);
}

public sealed partial class ServerCore
{
    /// <summary>The referee's fields of a room.</summary>
    internal sealed partial class Room
    {
        /// <summary>The server referees the current match (every member understands it).</summary>
        public bool Refereed;
        /// <summary>The refereed match has ended; moves go nowhere until a new one opens.</summary>
        public bool MatchEnded;
        /// <summary>Moves made in the current match.</summary>
        public int Moves;
        public ClockPhase Phase;
        /// <summary>When the clock's phase ends (moved on while a seat is held).</summary>
        public double Deadline;
        public double LastRefereeTick;
        /// <summary>Seconds the current turn's clock stood still for a held seat.</summary>
        public double PausedThisTurn;
        /// <summary>Seconds every member was connected since the match opened.</summary>
        public double Together;
        /// <summary>Members that said the last move ended the match.</summary>
        public readonly HashSet<Client> SaidOver = [];
        /// <summary>Re-created from a snapshot, and waiting for every member before the turn's clock starts again.</summary>
        public bool Restarting;
    }
}
