using Deck.Rooms.Protocol;

namespace Deck.Rooms;

/// <summary>
/// Calls once and in order, end to end. The transport and the held seat carry a session's messages across a
/// drop, but a node that dies takes what it had not passed on with it. So each call is numbered by its sender
/// (1, 2, ... within a stay in a room) and kept until every other member's game has confirmed it; each game
/// tells, every quarter second while calls come in, the last number it had of each sender. After a move to a
/// node that re-created the room, what the others did not confirm goes out again, and a receiver drops every
/// call whose number it already had. The game sees each call once, in the order sent.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>How often a game confirms the calls it had.</summary>
    private static readonly TimeSpan ConfirmEvery = TimeSpan.FromMilliseconds(250);
    /// <summary>Calls kept for the others' confirmation at most; the oldest go past it (a peer silent that long
    /// gives its seat up long before).</summary>
    private const int MostUnconfirmedCalls = 4096;

    private long _callSeq;
    /// <summary>Calls sent and not yet confirmed by every other member, oldest first.</summary>
    private readonly LinkedList<SentCall> _unconfirmedCalls = new();
    /// <summary>The last call number had of each sender (this client among them, for calls to all).</summary>
    private readonly Dictionary<int, long> _callsHad = [];
    /// <summary>The last call number of this client each other member confirmed.</summary>
    private readonly Dictionary<int, long> _callsConfirmed = [];
    private readonly HashSet<int> _toConfirm = [];
    private TimeSpan _confirmedAt;
    /// <summary>Other live nodes the server named, for a rejoin when its own does not answer.</summary>
    private List<(string Host, int Port)> _otherNodes = [];

    /// <summary>Calls sent and not yet confirmed by every other member's game.</summary>
    public int UnconfirmedCalls => _unconfirmedCalls.Count;

    /// <summary>A new stay in a room: numbers start again.</summary>
    private void ResetCalls()
    {
        _callSeq = 0;
        _unconfirmedCalls.Clear();
        _callsHad.Clear();
        _callsConfirmed.Clear();
        _toConfirm.Clear();
    }

    /// <summary>Sends the call in <see cref="_out"/> with the next number, and keeps it until confirmed.</summary>
    private bool SendNumberedCall()
    {
        _out.Long(_callSeq + 1);
        if (!Send()) return false;
        _callSeq++;
        _unconfirmedCalls.AddLast(new SentCall(_callSeq, _out.Span.ToArray()) { Sent = _sentCount });
        if (_unconfirmedCalls.Count > MostUnconfirmedCalls) _unconfirmedCalls.RemoveFirst();
        ForgetConfirmedCalls();
        return true;
    }

    /// <summary>A call arrived with its number: false when this game had it already (sent again after a move).</summary>
    private bool TakeCallNumber(int sender, long seq)
    {
        if (seq == 0) return true; // from a game that numbers none
        if (_callsHad.TryGetValue(sender, out long had) && seq <= had) return false;
        _callsHad[sender] = seq;
        if (sender != ClientId) _toConfirm.Add(sender);
        return true;
    }

    private void OnCallsConfirmed(ref PacketReader r, bool drop)
    {
        int member = r.Int();
        long seq = r.Long();
        r.End();
        if (drop) return;
        if (seq > _callsConfirmed.GetValueOrDefault(member)) _callsConfirmed[member] = seq;
        ForgetConfirmedCalls();
    }

    /// <summary>Drops the calls every other member of the room has confirmed (all of them when alone).</summary>
    private void ForgetConfirmedCalls()
    {
        if (_unconfirmedCalls.Count == 0 || Room == null) return;
        long upTo = long.MaxValue;
        foreach (var m in Room.Members)
            if (m != LocalMember) upTo = Math.Min(upTo, _callsConfirmed.GetValueOrDefault(m.Id));
        while (_unconfirmedCalls.First is { } first && first.Value.Seq <= upTo) _unconfirmedCalls.RemoveFirst();
    }

    /// <summary>Called by <see cref="Poll"/>: tells the senders of calls that came in what this game had.</summary>
    private void ConfirmCalls()
    {
        if (_toConfirm.Count == 0 || _phase != Phase.Online || Room == null || _leavesPending > 0 || Now - _confirmedAt < ConfirmEvery) return;
        _confirmedAt = Now;
        foreach (int sender in _toConfirm)
        {
            if (Room.FindMember(sender) == null) continue;
            Begin(ClientMessage.CallsHad).Int(sender).Long(_callsHad[sender]);
            Send();
        }
        _toConfirm.Clear();
    }

    private void OnOtherNodes(ref PacketReader r)
    {
        int count = r.Byte();
        var nodes = new List<(string, int)>(count);
        for (int i = 0; i < count; i++)
        {
            string host = r.Text(Codec.AnyText);
            int port = r.UShort();
            if (port != 0) nodes.Add((host, port));
        }
        r.End();
        _otherNodes = nodes;
    }

    /// <summary>The seat is back in a room another node re-created after the room's node died. The session
    /// starts again there: what this game sent before the drop and the others did not confirm goes out again
    /// (the receivers drop what they had), then everything made while away, in order, paced.</summary>
    private void OnSeatRestored(ref PacketReader r)
    {
        int id = r.Int();
        r.End();
        if (!Rejoining) throw new ProtocolException("a seat restored that was not asked for");
        Enter(Phase.Online);
        TakeAttempt();
        ClientId = id;
        var unsent = _unconfirmed.Where(k => k.Seq > _sentAtDrop).ToList();
        var calls = new Dictionary<long, SentCall>();
        foreach (var call in _unconfirmedCalls) calls[call.Sent] = call;
        _sentCount = 0;
        _receivedCount = 0;
        _unconfirmed.Clear();
        _resend.Clear();
        foreach (var call in _unconfirmedCalls)
        {
            if (call.Sent > _sentAtDrop) continue;
            call.Sent = ++_sentCount;
            Again(call.Sent, call.Data);
        }
        foreach (var kept in unsent)
        {
            long seq = ++_sentCount;
            if (calls.TryGetValue(kept.Seq, out var call)) call.Sent = seq;
            Again(seq, kept.Data);
        }
        _paceTokens = Math.Max(1, Limits.MaxMessagesPerSecond) / 2.0;
        _pacedAt = Now;
        SendPaced();
        Reconnected?.Invoke();

        void Again(long seq, byte[] data)
        {
            var kept = new Kept(seq, data);
            _unconfirmed.Enqueue(kept);
            _resend.Enqueue(kept);
        }
    }

    private sealed class SentCall(long seq, byte[] data)
    {
        public readonly long Seq = seq;
        public readonly byte[] Data = data;
        /// <summary>The session's number of the message that carried it.</summary>
        public long Sent;
    }
}
