using Deck.Rooms.Protocol;

namespace Deck.Rooms;

/// <summary>
/// The referee of a room that takes turns (<see cref="TurnRules"/>): the server runs each turn's clock, tells
/// every member when a turn ran out and ends a match when its turn's member stalls or when a member leaves.
/// The game reports, with <see cref="ReportTurnShown"/>, that it has shown the last move (the clock of its own
/// next turn starts then), and takes the server's <see cref="MatchEnded"/> as the match's one outcome.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>The turn clock of the room's match as last told (null before the server started one, and after a
    /// screen load or the match's end).</summary>
    public TurnClock? Clock { get; private set; }

    /// <summary>When <see cref="Clock"/> was told, on this client's clock.</summary>
    private TimeSpan _clockAt;

    /// <summary>The server referees the room's current match (it has started a turn clock in it).</summary>
    public bool Refereed { get; private set; }

    /// <summary>Seconds left of the told clock's phase, counted down here since it was told.</summary>
    public float ClockSecondsLeft => Clock == null ? 0f : MathF.Max(0f, Clock.Seconds - (float)(Now - _clockAt).TotalSeconds);

    /// <summary>A turn's clock started or ran out.</summary>
    public event Action<TurnClock>? TurnClockChanged;

    /// <summary>The server ended the match (a stall or a leave).</summary>
    public event Action<MatchEnd>? MatchEnded;

    /// <summary>Tells the server this game has shown the reveal of the match's first <paramref name="moves"/> moves
    /// (0: its first pair is in play) and is ready for the next turn; <paramref name="over"/> when, by the game's
    /// own rules, those moves ended the match. False when not in a room.</summary>
    public bool ReportTurnShown(int moves, bool over)
    {
        if (!InRoom || moves < 0) return false;
        Begin(ClientMessage.TurnShown).Int(moves).Bool(over);
        return Send();
    }

    private void OnTurnClock(ref PacketReader r, bool drop)
    {
        int holder = r.Int();
        int moves = r.Int();
        var phase = (TurnPhase)r.Byte();
        float seconds = r.Float();
        r.End();
        if (!System.Enum.IsDefined(phase) || moves < 0 || seconds < 0) throw new ProtocolException("bad turn clock");
        if (drop) return;
        var member = Room!.FindMember(holder);
        if (member == null) return;
        Refereed = true;
        Clock = new TurnClock(member, moves, phase, seconds);
        _clockAt = Now;
        TurnClockChanged?.Invoke(Clock);
    }

    private void OnMatchOver(ref PacketReader r, bool drop)
    {
        var reason = (MatchEndReason)r.Byte();
        int winner = r.Int();
        float together = r.Float();
        r.End();
        if (!System.Enum.IsDefined(reason) || together < 0) throw new ProtocolException("bad match end");
        if (drop) return;
        Clock = null;
        MatchEnded?.Invoke(new MatchEnd(reason, winner, together));
    }

    /// <summary>A new screen of the host is a new match; a new room too.</summary>
    private void ResetReferee()
    {
        Clock = null;
        Refereed = false;
    }
}
