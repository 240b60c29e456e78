using System.Net;
using System.Security.Cryptography;
using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Deck.RoomServer;

/// <summary>
/// Held seats: a member whose connection drops keeps its seat for <see cref="ServerSettings.SeatHoldSeconds"/>
/// and takes it back from a new connection with the token it was given. Both sides number the messages of
/// a client's session (the welcome and the rejoin answer aside); the server keeps what the client has not
/// confirmed (the transport reports each delivered message) and everything sent while the seat is away, so
/// the rejoin carries on exactly where the client stopped hearing, and the client resends what the server
/// did not have.
/// </summary>
public sealed partial class ServerCore
{
    private readonly Dictionary<(long, long), Client> _seats = [];
    private readonly List<Client> _away = [];

    private static bool HoldsSeats(Client client) => client.ProtocolVersion >= Wire.SeatVersion;

    /// <summary>Gives a member of a room its token (a new one on every join and rejoin: each is used once).</summary>
    private void GiveSeatToken(Client client)
    {
        if (!HoldsSeats(client) || _settings.SeatHoldSeconds == 0) return;
        ForgetSeat(client);
        var bytes = RandomNumberGenerator.GetBytes(16);
        var token = (BitConverter.ToInt64(bytes, 0), BitConverter.ToInt64(bytes, 8));
        client.Token = token;
        _seats[token] = client;
        // Other nodes learn where the seat is (by a digest of its token), so that a rejoin that reaches
        // one of them is sent here.
        if (_directory != null && client.Room != null)
        {
            client.SeatRoom = client.Room.Name;
            _directory.HoldSeat(client.SeatRoom, SeatKey(token));
        }
        Begin(ServerMessage.SeatToken).Long(token.Item1).Long(token.Item2).UShort((ushort)_settings.SeatHoldSeconds);
        Send(client);
        TellOtherNodes(client);
        if (client.Room != null) SaveSnapshot(client.Room);
    }

    private void ForgetSeat(Client client)
    {
        if (client.RestoredKey is { } restored)
        {
            _restored.Remove(restored);
            if (client.SeatRoom != null) _directory?.DropSeat(client.SeatRoom, restored);
            client.RestoredKey = null;
        }
        if (client.Token is { } token)
        {
            _seats.Remove(token);
            if (client.SeatRoom != null) _directory?.DropSeat(client.SeatRoom, SeatKey(token));
        }
        client.Token = null;
        client.SeatRoom = null;
    }

    /// <summary>What the directory knows a seat by: a digest of its token, which tells nothing of the
    /// token itself, so the directory's contents take no seat.</summary>
    private static string SeatKey((long, long) token)
    {
        Span<byte> bytes = stackalloc byte[16];
        BitConverter.TryWriteBytes(bytes, token.Item1);
        BitConverter.TryWriteBytes(bytes[8..], token.Item2);
        return Convert.ToHexString(SHA256.HashData(bytes)[..16]);
    }

    /// <summary>A dropped connection (not a leave, not a disconnect of ours) of a member whose room has
    /// someone else in it: the seat is held.</summary>
    private bool TryHold(Client client, DisconnectReason reason)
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
        Begin(ServerMessage.MemberAway).Int(client.Id).UShort((ushort)_settings.SeatHoldSeconds);
        SendToSeatHolders(client.Room, client);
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
    private void ExpireSeats(double now)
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
            if (client.Room != null) RemoveFromRoom(client);
            ForgetSeat(client);
            DropAllKept(client);
        }
    }

    /// <summary>A new connection takes a held seat back: the seat's client goes on over it, with the
    /// messages it missed.</summary>
    private void Rejoin(Client connection, ref PacketReader r)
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
            else if (_directory != null && !_addresses.TakeRoomRequest(connection.Address, Now))
                Fail(connection, RequestKind.Join, RoomError.TooManyAttempts,
                    $"more than {_settings.MaxRoomRequestsPerAddressPerMinute} room requests a minute from one address; wait a minute");
            else if (_directory != null && connection.ProtocolVersion >= Wire.SurviveVersion)
                AdoptOrSend(connection, key);
            else if (_directory != null && connection.ProtocolVersion >= Wire.SeatElsewhereVersion)
                Ask(connection, RequestKind.Join, WhereIsSeat(key), found => SendToSeat(connection, found));
            else
                RefuseRejoin(connection);
            return;
        }
        long first = seat.Unconfirmed.Count > 0 ? seat.Unconfirmed.Peek().Seq : seat.SentCount + 1;
        if (received < first - 1 || received > seat.SentCount)
        {
            Fail(connection, RequestKind.Join, RoomError.NotFound, "the seat's messages are no longer all kept");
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
        Begin(ServerMessage.Rejoined).Int(seat.Id).Long(seat.ReceivedCount);
        seat.Peer.Send(_w.Span, DeliveryMethod.ReliableOrdered);
        _out++;
        _sent = true;
        DropConfirmed(seat, received);
        seat.SinceMarked = 0;
        int left = seat.Unconfirmed.Count;
        foreach (var kept in seat.Unconfirmed) SendKept(seat, kept, ++seat.SinceMarked >= MarkEvery || --left == 0);
        var room = seat.Room;
        GiveSeatToken(seat);
        Begin(ServerMessage.MemberBack).Int(seat.Id);
        SendToSeatHolders(room, seat);
    }

    /// <summary>One answer for a token of no seat, whether made up, spent or of a room that is gone.</summary>
    private void RefuseRejoin(Client connection)
    {
        NoteFailedJoin(connection, Now);
        Fail(connection, RequestKind.Join, RoomError.NotFound, "no seat is held for this token");
    }

    /// <summary>A rejoin reached this node, and the directory says where the seat is: the game goes there
    /// and asks again with its token, which only that node checks.</summary>
    private void SendToSeat(Client connection, HeldSeat? found)
    {
        if (found == null || found.Node == _directory!.NodeId)
        {
            RefuseRejoin(connection);
            return;
        }
        var (host, port) = SplitAddress(found.Address);
        _metrics.Redirected();
        LogSentToSeat(connection.Id, found.Room, found.Node);
        Begin(ServerMessage.SeatElsewhere).Text(host).UShort(port);
        Send(connection);
    }

    /// <summary>The directory's word on a seat, in a type of its own: a seat found for a rejoin is no
    /// seat handed out, so nothing is given back when the connection goes before the answer.</summary>
    private async Task<HeldSeat?> WhereIsSeat(string seatKey)
    {
        var seat = await _directory!.FindSeat(seatKey).ConfigureAwait(false);
        return seat.Outcome == SeatOutcome.Found ? new HeldSeat(seat.Room, seat.Node, seat.Address) : null;
    }

    private sealed record HeldSeat(string Room, string Node, string Address);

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

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} held for {Seconds} s")]
    private partial void LogSeatHeld(int id, int seconds);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} given up")]
    private partial void LogSeatGivenUp(int id);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Rejoin of connection {Id} sent to node {Node}, which holds its seat in room {Room}")]
    private partial void LogSentToSeat(int id, string room, string node);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Seat of client {Id} taken back by connection {Connection}")]
    private partial void LogSeatTaken(int id, int connection);
}
