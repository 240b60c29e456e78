using System.Net;
using System.Security.Cryptography;
using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;

namespace Deck.RoomServer;

/// <summary>
/// Held seats: a member whose connection drops keeps its seat for <see cref="ServerSettings.SeatHoldSeconds"/>
/// and takes it back from a new connection with the token it was given. Both sides number the messages of
/// a client's session (the welcome and the rejoin answer aside); the server keeps what the client has not
/// confirmed (the transport reports each delivered message) and everything sent while the seat is away, so
/// the rejoin carries on exactly where the client stopped hearing, and the client resends what the server
/// did not have.
/// </summary>
internal sealed partial class HeldSeats(ServerSettings settings, ILogger log, ServerClock clock, ServerMetrics metrics,
    IMessageSender sender, IKeptMessages kept, Connections connections, AddressLimits addresses, RoomTable table,
    MatchReferee referee, ISnapshotKeeper snapshots, ISeatDirectory link)
{
    private readonly ServerSettings _settings = settings;
    private readonly ILogger _log = log;
    private readonly ServerMetrics _metrics = metrics;
    private readonly IMessageSender _sender = sender;
    private readonly IKeptMessages _kept = kept;
    /// <summary>The connections' clients and guard: a seat taken back moves its client to the new connection.</summary>
    private readonly Dictionary<int, Client> _clients = connections.Clients;
    private readonly InboundGuard _guard = connections.Guard;
    private readonly AddressLimits _addresses = addresses;
    private readonly RoomTable _table = table;
    private readonly MatchReferee _referee = referee;
    private readonly ISnapshotKeeper _snapshots = snapshots;
    private readonly ISeatDirectory _link = link;

    private readonly Dictionary<(long, long), Client> _seats = [];
    private readonly List<Client> _away = [];
    /// <summary>Held seats of re-created rooms, by the digest of their token (the token itself never left its
    /// old node: the member proves it by its digest).</summary>
    private readonly Dictionary<string, Client> _restored = new(StringComparer.Ordinal);

    private double Now => clock.Now;

    /// <summary>The directory the node shares with others, once it is in one.</summary>
    private IRoomDirectory? Directory => _link.Directory;

    /// <summary>A re-created room's member: its seat is held, known by its old token's digest.</summary>
    public void HoldRestored(Client member)
    {
        _restored[member.RestoredKey!] = member;
        _away.Add(member);
    }

    /// <summary>The held seat of a re-created room whose old token has this digest.</summary>
    public bool TryGetRestored(string seatKey, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Client? seat) =>
        _restored.TryGetValue(seatKey, out seat);

    /// <summary>The server stops: no seat is held any more.</summary>
    public void Clear()
    {
        _seats.Clear();
        _restored.Clear();
        _away.Clear();
    }

    public static bool HoldsSeats(Client client) => client.ProtocolVersion >= Wire.SeatVersion;

    /// <summary>Gives a member of a room its token (a new one on every join and rejoin: each is used once).</summary>
    public void GiveSeatToken(Client client)
    {
        if (!HoldsSeats(client) || _settings.SeatHoldSeconds == 0) return;
        ForgetSeat(client);
        var bytes = RandomNumberGenerator.GetBytes(16);
        var token = (BitConverter.ToInt64(bytes, 0), BitConverter.ToInt64(bytes, 8));
        client.Token = token;
        _seats[token] = client;
        // Other nodes learn where the seat is (by a digest of its token), so that a rejoin that reaches
        // one of them is sent here.
        if (Directory != null && client.Room != null)
        {
            client.SeatRoom = client.Room.Name;
            Directory.HoldSeat(client.SeatRoom, SeatKey(token));
        }
        _sender.Begin(ServerMessage.SeatToken).Long(token.Item1).Long(token.Item2).UShort((ushort)_settings.SeatHoldSeconds);
        _sender.Send(client);
        _link.TellOtherNodes(client);
        if (client.Room != null) _snapshots.SaveSnapshot(client.Room);
    }

    public void ForgetSeat(Client client)
    {
        if (client.RestoredKey is { } restored)
        {
            _restored.Remove(restored);
            if (client.SeatRoom != null) Directory?.DropSeat(client.SeatRoom, restored);
            client.RestoredKey = null;
        }
        if (client.Token is { } token)
        {
            _seats.Remove(token);
            if (client.SeatRoom != null) Directory?.DropSeat(client.SeatRoom, SeatKey(token));
        }
        client.Token = null;
        client.SeatRoom = null;
    }

    /// <summary>What the directory knows a seat by: a digest of its token, which tells nothing of the
    /// token itself, so the directory's contents take no seat.</summary>
    public static string SeatKey((long, long) token)
    {
        Span<byte> bytes = stackalloc byte[16];
        BitConverter.TryWriteBytes(bytes, token.Item1);
        BitConverter.TryWriteBytes(bytes[8..], token.Item2);
        return Convert.ToHexString(SHA256.HashData(bytes)[..16]);
    }

    /// <summary>A dropped connection (not a leave, not a disconnect of ours) of a member whose room has
    /// someone else in it: the seat is held.</summary>
    public bool TryHold(Client client, DisconnectReason reason)
    {
        if (client.Token == null || client.Room == null || reason is DisconnectReason.RemoteConnectionClose
                or DisconnectReason.DisconnectPeerCalled)
            return false;
        if (!client.Room.Members.Any(m => m != client && !m.Away)) return false;
        _referee.RefereeDrop(client, Math.Clamp(client.Peer.TimeSinceLastPacket / 1000.0, 0, _settings.SilenceTimeoutMs / 1000.0));
        client.Away = true;
        client.AwayUntil = Now + _settings.SeatHoldSeconds;
        _away.Add(client);
        ReleaseConnection(client);
        LogSeatHeld(client.Id, _settings.SeatHoldSeconds);
        _sender.Begin(ServerMessage.MemberAway).Int(client.Id).UShort((ushort)_settings.SeatHoldSeconds);
        _sender.SendToSeatHolders(client.Room, client);
        return true;
    }

    /// <summary>Frees what a client's connection held (its slot and what counts against its address);
    /// the client itself may live on in a held seat.</summary>
    private void ReleaseConnection(Client client)
    {
        client.Peer.Tag = null;
        _clients.Remove(client.Id);
        _addresses.Disconnected(client.Address);
        _guard.Forget(client.Peer);
    }

    /// <summary>Seats held past their time are given up: the member leaves as if it had left.</summary>
    public void ExpireSeats(double now)
    {
        for (int i = _away.Count - 1; i >= 0; i--)
        {
            var client = _away[i];
            if (client.AwayUntil > now) continue;
            _away.RemoveAt(i);
            if (client.Room is { Refereed: true } room) _referee.AdvanceReferee(room, now);
            client.Away = false;
            client.Closed = true;
            LogSeatGivenUp(client.Id);
            if (client.Room != null) _table.RemoveFromRoom(client);
            ForgetSeat(client);
            _kept.DropAllKept(client);
        }
    }

    /// <summary>A new connection takes a held seat back: the seat's client goes on over it, with the
    /// messages it missed.</summary>
    public void Rejoin(Client connection, ref PacketReader r)
    {
        var token = (r.Long(), r.Long());
        long received = r.Long();
        r.End();
        if (connection.Room != null || connection.Waiting || !HoldsSeats(connection)) throw new ProtocolException("a rejoin while in a room or waiting for one");
        if (!_seats.TryGetValue(token, out var seat) || seat.Room == null || seat.Closed)
        {
            string key = SeatKey(token);
            if (_restored.TryGetValue(key, out var restored) && connection.ProtocolVersion >= Wire.SurviveVersion)
                TakeRestoredSeat(connection, restored);
            // A seat of no room here is looked up in the directory the nodes share: such a rejoin counts as a room
            // request of its address, so made-up tokens cannot keep the directory busy.
            else if (Directory != null && !_addresses.TakeRoomRequest(connection.Address, Now))
                _sender.Fail(connection, RequestKind.Join, RoomError.TooManyAttempts,
                    $"more than {_settings.MaxRoomRequestsPerAddressPerMinute} room requests a minute from one address; wait a minute");
            else if (Directory != null && connection.ProtocolVersion >= Wire.SurviveVersion)
                _link.AdoptOrSend(connection, key);
            else if (Directory != null && connection.ProtocolVersion >= Wire.SeatElsewhereVersion)
                _link.FindSeatElsewhere(connection, key);
            else
                RefuseRejoin(connection);
            return;
        }
        long first = seat.Unconfirmed.Count > 0 ? seat.Unconfirmed.Peek().Seq : seat.SentCount + 1;
        if (received < first - 1 || received > seat.SentCount)
        {
            _sender.Fail(connection, RequestKind.Join, RoomError.NotFound, "the seat's messages are no longer all kept");
            return;
        }
        if (seat.Away) _away.Remove(seat);
        else
        {
            // The old connection has not timed out here yet: it is replaced.
            var old = seat.Peer;
            ReleaseConnection(seat);
            old.Disconnect();
        }
        _clients.Remove(connection.Id);
        connection.Closed = true;
        if (seat.Room is { Refereed: true } refereed) _referee.AdvanceReferee(refereed, Now);
        seat.Peer = connection.Peer;
        seat.Address = connection.Address;
        seat.Away = false;
        seat.Peer.Tag = seat;
        _clients[seat.Id] = seat;
        _guard.Track(seat.Peer, seat);
        LogSeatTaken(seat.Id, connection.Id);
        _metrics.Rejoined();

        // The answer is outside the numbering; then what the client missed, in order, as first sent.
        _sender.Begin(ServerMessage.Rejoined).Int(seat.Id).Long(seat.ReceivedCount);
        _sender.SendUnnumbered(seat);
        _kept.DropConfirmed(seat, received);
        seat.SinceMarked = 0;
        int left = seat.Unconfirmed.Count;
        foreach (var kept in seat.Unconfirmed) _kept.SendKept(seat, kept, ++seat.SinceMarked >= ServerCore.MarkEvery || --left == 0);
        var room = seat.Room;
        GiveSeatToken(seat);
        _sender.Begin(ServerMessage.MemberBack).Int(seat.Id);
        _sender.SendToSeatHolders(room, seat);
    }

    /// <summary>One answer for a token of no seat, whether made up, spent or of a room that is gone.</summary>
    public void RefuseRejoin(Client connection)
    {
        _table.NoteFailedJoin(connection, Now);
        _sender.Fail(connection, RequestKind.Join, RoomError.NotFound, "no seat is held for this token");
    }

    /// <summary>A player takes its seat in a re-created room: a new session on this node, with what was sent to
    /// the seat since the re-creation, the members still away, and the seat's new token.</summary>
    public void TakeRestoredSeat(Client connection, Client seat)
    {
        var room = seat.Room!;
        _away.Remove(seat);
        _clients.Remove(connection.Id);
        connection.Closed = true;
        if (room.Refereed) _referee.AdvanceReferee(room, Now);
        seat.Peer = connection.Peer;
        seat.Address = connection.Address;
        seat.Away = false;
        seat.Peer.Tag = seat;
        _clients[seat.Id] = seat;
        _guard.Track(seat.Peer, seat);
        LogSeatTaken(seat.Id, connection.Id);
        _metrics.Rejoined();

        // Outside the numbering, as the rejoin's answer; then the seat's messages kept since the re-creation.
        _sender.Begin(ServerMessage.SeatRestored).Int(seat.Id);
        _sender.SendUnnumbered(seat);
        seat.ReceivedCount = 0;
        seat.SinceMarked = 0;
        int left = seat.Unconfirmed.Count;
        foreach (var kept in seat.Unconfirmed) _kept.SendKept(seat, kept, ++seat.SinceMarked >= ServerCore.MarkEvery || --left == 0);
        foreach (var m in room.Members)
        {
            if (m == seat || !m.Away) continue;
            _sender.Begin(ServerMessage.MemberAway).Int(m.Id).UShort((ushort)Math.Max(0, Math.Ceiling(m.AwayUntil - Now)));
            _sender.Send(seat);
        }
        GiveSeatToken(seat);
        _sender.Begin(ServerMessage.MemberBack).Int(seat.Id);
        _sender.SendToSeatHolders(room, seat);
        if (!room.Members.Any(m => m.Away)) _referee.RestartClock(room);
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} held for {Seconds} s")]
    private partial void LogSeatHeld(int id, int seconds);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} given up")]
    private partial void LogSeatGivenUp(int id);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} taken back by connection {Connection}")]
    private partial void LogSeatTaken(int id, int connection);
}

public sealed partial class ServerCore
{
    /// <summary>The seats' fields of a client.</summary>
    internal sealed partial class Client
    {
        /// <summary>Messages sent to this client's session, and received from it.</summary>
        public long SentCount, ReceivedCount;
        /// <summary>Sent and not yet confirmed delivered (or sent while away), oldest first.</summary>
        public readonly Queue<Outbound> Unconfirmed = new();
        /// <summary>Kept messages sent since the last one that asks for a delivery report.</summary>
        public int SinceMarked;
        public (long, long)? Token;
        /// <summary>The room the directory was told holds this client's seat (with a directory only).</summary>
        public string? SeatRoom;
        /// <summary>The connection dropped and the seat is held until <see cref="AwayUntil"/>.</summary>
        public bool Away;
        public double AwayUntil;
    }
}
