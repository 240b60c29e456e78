using System.Net;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.Rooms;

/// <summary>
/// Coming back after a drop. In a room the server gives each member a seat token and holds its seat for a
/// while when its connection drops. A connection lost while in a room is then not the game's business: the
/// client connects again on its own, with growing pauses, and takes the seat back with the token; the game
/// sees <see cref="ConnectionInterrupted"/> and <see cref="Reconnected"/>, keeps sending (calls wait and go
/// out in order once back), and gets every message it missed, in order, nothing twice. Both sides number a
/// session's messages; each keeps what the other has not confirmed, and the rejoin says where each stopped.
/// Only when the seat cannot be taken back in time does <see cref="Disconnected"/> come.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>Pause before the first attempt, doubled after each, up to <see cref="LongestRejoinPause"/>.</summary>
    private static readonly TimeSpan FirstRejoinPause = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LongestRejoinPause = TimeSpan.FromSeconds(4);

    private readonly Queue<Kept> _unconfirmed = new();
    private long _sentCount, _receivedCount;
    /// <summary>Messages of the session sent when the connection dropped: those after it never reached any node.</summary>
    private long _sentAtDrop;
    private (long, long)? _seatToken;
    private int _seatHoldSeconds;
    private TimeSpan _rejoinUntil, _nextAttemptAt;
    private int _rejoinAttempts;
    /// <summary>Nodes that sent this rejoin on to the one holding the seat (bounded like redirects).</summary>
    private int _seatHops;
    /// <summary>Where the game connected before any redirect (its own settings), and where the current
    /// rejoin attempt goes; a seat node that named itself in a "seat elsewhere" is tried next.</summary>
    private ClientSettings? _entry, _attempt;
    private bool _followSeat;

    /// <summary>Messages to send again after a rejoin, oldest first, with the calls made while they go out: a
    /// long drop leaves more than the server takes at once, so they go out paced (<see cref="SendPaced"/>).</summary>
    private readonly Queue<Kept> _resend = new();
    private double _paceTokens;
    private TimeSpan _pacedAt;

    /// <summary>The connection dropped while in a room; the client is coming back on its own.</summary>
    public event Action? ConnectionInterrupted;
    /// <summary>The seat is back; what was missed meanwhile follows as the usual events.</summary>
    public event Action? Reconnected;
    /// <summary>Another member's connection dropped; its seat is held this many seconds.</summary>
    public event Action<Member, int>? MemberAway;
    /// <summary>A member whose seat was held is back.</summary>
    public event Action<Member>? MemberBack;

    private TimeSpan Now => _clock.Elapsed;

    /// <summary>Whole seconds left before the seat of a member that is away is given up (0 when it is not away).</summary>
    public int AwaySecondsLeft(Member member)
    {
        ArgumentNullException.ThrowIfNull(member);
        return member.Away ? Math.Max(0, (int)Math.Ceiling((member.AwayUntil - Now).TotalSeconds)) : 0;
    }

    /// <summary>The first other member of the room whose seat is held, or null.</summary>
    public Member? AwayMember => Room?.Members.FirstOrDefault(m => m.Away && m != LocalMember);

    /// <summary>Numbers the message in <see cref="_out"/>, keeps it until the server confirms it, and sends it
    /// (or, while taking the seat back, sends it once back).</summary>
    private void SendKept()
    {
        // Without a seat to take back there is nothing to send again: count, send, keep nothing.
        if (_seatToken == null && !Rejoining)
        {
            _sentCount++;
            if (_peer == null) return;
            _peer.Send(_out.Span, DeliveryMethod.ReliableOrdered);
            _sentSinceFlush = true;
            return;
        }
        var kept = new Kept(++_sentCount, _out.Span.ToArray());
        _unconfirmed.Enqueue(kept);
        if (Rejoining || _peer == null) return;
        if (_resend.Count > 0)
        {
            // Behind the messages still going out again, in order.
            _resend.Enqueue(kept);
            SendPaced();
            return;
        }
        _peer.SendWithDeliveryEvent(kept.Data, DeliveryMethod.ReliableOrdered, kept);
        _sentSinceFlush = true;
    }

    /// <summary>Sends what waits to go out again after a rejoin, as fast as the server takes messages: a burst of
    /// half its rate per second, then four fifths of its rate (the server tells its rate in the welcome and
    /// takes a burst of at least its rate above it by default), so the calls of a long drop never count as
    /// flooding. Called on every poll until the queue is empty.</summary>
    private void SendPaced()
    {
        if (_resend.Count == 0 || _peer == null || Rejoining) return;
        double rate = Math.Max(1, Limits.MaxMessagesPerSecond);
        double burst = Math.Max(1, rate / 2);
        var now = Now;
        _paceTokens = Math.Min(burst, _paceTokens + (now - _pacedAt).TotalSeconds * rate * 0.8);
        _pacedAt = now;
        while (_resend.Count > 0 && _paceTokens >= 1)
        {
            var kept = _resend.Dequeue();
            _paceTokens -= 1;
            _peer.SendWithDeliveryEvent(kept.Data, DeliveryMethod.ReliableOrdered, kept);
            _sentSinceFlush = true;
        }
    }

    private void OnDelivered(LiteNetPeer peer, object userData)
    {
        if (peer != _peer || userData is not Kept delivered) return;
        while (_unconfirmed.Count > 0 && _unconfirmed.Peek().Seq <= delivered.Seq) _unconfirmed.Dequeue();
    }

    /// <summary>Messages of the session are counted; the welcome of a rejoining connection and the rejoin's
    /// answer belong to no session.</summary>
    private void CountReceived(ServerMessage kind)
    {
        if (kind is ServerMessage.Rejoined or ServerMessage.SeatElsewhere or ServerMessage.SeatRestored || (kind == ServerMessage.Welcome && Rejoining)) return;
        _receivedCount++;
    }

    /// <summary>A new connection that is not a rejoin starts a new session.</summary>
    private void StartSession()
    {
        if (Rejoining) return;
        _sentCount = 0;
        _receivedCount = 0;
        _unconfirmed.Clear();
        _resend.Clear();
    }

    private void OnSeatToken(ref PacketReader r)
    {
        var token = (r.Long(), r.Long());
        int hold = r.UShort();
        r.End();
        if (Room == null || _leavesPending > 0) return;
        _seatToken = token;
        _seatHoldSeconds = hold;
    }

    private void OnMemberAway(ref PacketReader r, bool back)
    {
        int id = r.Int();
        int seconds = back ? 0 : r.UShort();
        r.End();
        if (_leavesPending > 0 || Room?.FindMember(id) is not { } member) return;
        member.Away = !back;
        member.AwayUntil = Now + TimeSpan.FromSeconds(seconds);
        if (back) MemberBack?.Invoke(member);
        else MemberAway?.Invoke(member, seconds);
    }

    /// <summary>The connection ended: true when the client goes on taking its seat back instead.</summary>
    private bool KeepSeat(DisconnectCause cause)
    {
        bool retriable = cause is DisconnectCause.ConnectionLost or DisconnectCause.ServerUnreachable or DisconnectCause.NetworkError
            or DisconnectCause.ServerFull or DisconnectCause.AddressLimit or DisconnectCause.Unknown;
        if (_phase == Phase.Closing || !retriable || _seatToken == null || Room == null) return false;
        // The server holds a seat only while someone else is in the room (as this client last heard).
        if (!Rejoining && !Room.Members.Any(m => m != LocalMember && !m.Away)) return false;
        if (!Rejoining)
        {
            // A redirect on its way is given up: the seat comes first.
            _hop = null;
            _hopBack = null;
            _rejoinAttempts = 0;
            _seatHops = 0;
            _sentAtDrop = _sentCount;
            _rejoinUntil = Now + TimeSpan.FromSeconds(_seatHoldSeconds);
        }
        else if (Now >= _rejoinUntil)
        {
            return false;
        }
        else
        {
            // A node that did not answer breaks any circle of nodes naming each other.
            _seatHops = 0;
        }
        DropTransport();
        var pause = FirstRejoinPause * Math.Pow(2, Math.Min(_rejoinAttempts, 8));
        _nextAttemptAt = Now + (pause < LongestRejoinPause ? pause : LongestRejoinPause);
        if (_rejoinAttempts == 0) ConnectionInterrupted?.Invoke();
        return true;
    }

    /// <summary>Called by <see cref="Poll"/> while taking the seat back with no connection up: the next attempt.</summary>
    private void TickRejoin()
    {
        if (_manager != null || Now < _nextAttemptAt) return;
        if (Now >= _rejoinUntil)
        {
            GiveUpSeat("the seat was not taken back in time");
            return;
        }
        _rejoinAttempts++;
        // A game sent to its room's node by a redirect also asks where it first connected (a name or a
        // balancer in front of every node, or a node beside the seat's), first and every other time: if
        // the seat's node died, a live node there says at once that no seat is held, and the game takes
        // the connection-lost road after its silence limit instead of knocking at a dead node until the
        // seat's hold runs out; if the seat's node lives, the answer sends the game on to it.
        // A game connected straight to a node that died has the other live nodes the server named: they are
        // tried in turn, and the first that answers re-creates the room or sends the game to the node that did.
        var target = _settings!;
        if (!_followSeat)
        {
            var places = new List<(string Host, int Port)>();
            if (_entry is { } entry && (entry.ServerAddress != target.ServerAddress || entry.Port != target.Port))
                places.Add((entry.ServerAddress, entry.Port));
            places.Add((target.ServerAddress, target.Port));
            foreach (var node in _otherNodes)
                if (!places.Contains(node)) places.Add(node);
            var (host, port) = places[(_rejoinAttempts - 1) % places.Count];
            target = target with { ServerAddress = host, Port = port };
            // Where several places may answer, one that does not is given no longer than a redirect's node.
            if (places.Count > 1 && target.ConnectTimeout > HopConnectTimeout) target = target with { ConnectTimeout = HopConnectTimeout };
        }
        _followSeat = false;
        _attempt = target;
        var address = ResolveAddress(target.ServerAddress);
        if (address == null || !StartTransport(target, address, Phase.RejoinConnecting)) KeepSeat(DisconnectCause.NetworkError);
    }

    /// <summary>On the welcome of a rejoining connection: ask for the seat; the game hears nothing yet.</summary>
    private bool AskForSeat()
    {
        if (!Rejoining || _seatToken is not { } token) return false;
        _out.Reset().Byte((byte)ClientMessage.Rejoin).Long(token.Item1).Long(token.Item2).Long(_receivedCount);
        _peer?.Send(_out.Span, DeliveryMethod.ReliableOrdered);
        _sentSinceFlush = true;
        return true;
    }

    /// <summary>The rejoin reached a node that does not hold the seat (the address leads to several, or
    /// the network changed): that node names the one that does, and the seat is asked for there. Later
    /// attempts go there too.</summary>
    private void OnSeatElsewhere(ref PacketReader r)
    {
        string host = r.Text(Codec.AnyText);
        int port = r.UShort();
        r.End();
        if (!Rejoining) throw new ProtocolException("a seat elsewhere that was not asked for");
        if (port == 0 || ResolveAddress(host) == null || ++_seatHops > MaxHops)
        {
            GiveUpSeat("the server that holds the seat cannot be reached");
            return;
        }
        _settings = _settings! with { ServerAddress = host, Port = port };
        _followSeat = true;
        // Leave this node at once, telling it; the next poll connects to the seat's node.
        var manager = _manager;
        _manager = null;
        _peer = null;
        Enter(Phase.RejoinPause);
        manager?.Stop(true);
        _nextAttemptAt = Now;
    }

    private void OnRejoined(ref PacketReader r)
    {
        int id = r.Int();
        long serverReceived = r.Long();
        r.End();
        if (!Rejoining) throw new ProtocolException("a seat taken back that was not asked for");
        while (_unconfirmed.Count > 0 && _unconfirmed.Peek().Seq <= serverReceived) _unconfirmed.Dequeue();
        long next = _unconfirmed.Count > 0 ? _unconfirmed.Peek().Seq : _sentCount + 1;
        if (serverReceived + 1 < next)
        {
            // Something the server never had was sent before the seat could be taken back: it cannot be sent again.
            GiveUpSeat("messages of this game were lost");
            return;
        }
        Enter(Phase.Online);
        TakeAttempt();
        ClientId = id;
        while (_unconfirmed.Count > 0 && _unconfirmed.Peek().Seq <= serverReceived) _unconfirmed.Dequeue();
        // Everything the server did not have goes out again, in order, paced; calls made meanwhile queue behind.
        _resend.Clear();
        foreach (var kept in _unconfirmed) _resend.Enqueue(kept);
        _paceTokens = Math.Max(1, Limits.MaxMessagesPerSecond) / 2.0;
        _pacedAt = Now;
        SendPaced();
        Reconnected?.Invoke();
    }

    /// <summary>The seat is back through the attempt's node: the game talks to it from now on (with its own connect timeout).</summary>
    private void TakeAttempt()
    {
        if (_attempt != null) _settings = _attempt with { ConnectTimeout = _settings!.ConnectTimeout };
        _attempt = null;
    }

    /// <summary>The seat is gone (refused, or not taken back in time): the connection is lost after all.</summary>
    private void GiveUpSeat(string text)
    {
        _seatToken = null;
        Close(DisconnectCause.ConnectionLost, text);
    }

    /// <summary>Stops the transport of a dropped connection but keeps the session (room, counts, kept messages).</summary>
    private void DropTransport()
    {
        var manager = _manager;
        _manager = null;
        _peer = null;
        Enter(Phase.RejoinPause);
        manager?.Stop(false);
    }

    private void ResetSeat()
    {
        _seatToken = null;
        _unconfirmed.Clear();
        _resend.Clear();
    }

    private sealed class Kept(long seq, byte[] data)
    {
        public readonly long Seq = seq;
        public readonly byte[] Data = data;
    }
}
