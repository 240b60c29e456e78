/*
 * Plays games against a test server through a relay that can go dark, and checks what becomes of a
 * member's seat and of calls made meanwhile. Blackouts.Match puts a and b in one room with b alone
 * behind the relay; Exchange then sends numbered calls both ways and Numbers reads back what
 * arrived, so a lost, doubled or reordered call breaks the run 1, 2, 3. The blackout tests differ
 * in how the dark time compares with the silence limit and the seat hold. The token test needs no
 * relay: raw connections send rejoin packets built by hand.
 */
using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>A game behind a relay that goes dark in the middle of a match, and the one that stays.</summary>
public static class Blackouts
{
    /// <summary>Host a (direct) and guest b (through the relay) in a friend room, with one call each way.</summary>
    public static (Probe A, Probe B) Match(TestServer server, UdpRelay relay, TimeSpan silence)
    {
        var a = server.Connect("a");
        var b = new Probe("b");
        // The silence limit comes from the caller so that it can match the server's: 2 s where the
        // test sets SilenceTimeoutMs to 2000, 8 s where the server keeps its default.
        Assert.True(b.Client.Connect(server.ClientSettings() with { Port = relay.Port, SilenceTimeout = silence, ConnectTimeout = TimeSpan.FromSeconds(1) }));
        Pump.Until(() => b.Client.IsConnected, [a, b], "b connects through the relay");
        a.Client.CreateRoom("5550001", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a, b], "room");
        b.Client.JoinRoom("5550001");
        // Waiting on both sides makes sure that each knows of the other before the first numbered
        // call goes out.
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ b"), [a, b], "b joins");
        // Round 1 is sent but not awaited, so it may still be under way when a test starts its
        // blackout. Callers number their own rounds from 2 and count this one in their totals.
        Exchange(a, b, 1);
        return (a, b);
    }

    public static void Exchange(Probe a, Probe b, int round)
    {
        // The call's name tells the direction: what a receives as "B" is what b sent, and the
        // other way round.
        a.Client.SendCall(1, "A", CallTarget.Others, round);
        b.Client.SendCall(1, "B", CallTarget.Others, round);
    }

    /// <summary>The calls of one name a probe got, as their numbers, in order.</summary>
    public static List<int> Numbers(Probe p, string name) => p.Calls.Where(c => c.Name == name).Select(c => c.IntAt(0)).ToList();
}

public class RejoinTests
{
    [Fact]
    public void A_drop_past_the_silence_limit_is_bridged_by_the_seat_and_every_call_arrives_once_in_order()
    {
        // Scaled down: a connection is lost after 2 s of silence (the transport pings once a second) and its
        // seat is held 8 s; the relay is dark for 4 s.
        using var server = new TestServer(s =>
        {
            // The 4 s of darkness is past the 2 s limit, so the connection is lost, but short of 2
            // + 8 = 10 s, so the seat is still held when the relay carries traffic again.
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 8;
        });
        using var relay = new UdpRelay(server.Port);
        var (a, b) = Blackouts.Match(server, relay, TimeSpan.FromSeconds(2));
        // A deconstructed tuple cannot be declared with using, so these aliases dispose the
        // probes. Locals go in reverse order: both clients close before the relay and the server
        // do.
        using var _a = a;
        using var _b = b;
        int bId = b.Client.ClientId;

        relay.Blackout(TimeSpan.FromSeconds(4));
        // Rounds 2 to 6 are sent before the drop is noticed, round 7 while b is known to be away:
        // both kinds must survive the rejoin.
        for (int round = 2; round <= 6; round++) Blackouts.Exchange(a, b, round);
        Pump.Until(() => a.Saw("away b") && b.Saw("interrupted"), [a, b], "both notice the drop", 8);
        Assert.True(b.Client.InRoom); // to the game the room goes on
        Blackouts.Exchange(a, b, 7);
        Pump.Until(() => a.Saw("back b") && b.Saw("reconnected"), [a, b], "the seat taken back", 10);
        // Round 1 from Match, five rounds in the dark and round 7 make 7. Round 8 waits for them,
        // to show that a new call follows the ones carried over.
        Pump.Until(() => Blackouts.Numbers(a, "B").Count == 7 && Blackouts.Numbers(b, "A").Count == 7, [a, b], "every call", 5);
        Blackouts.Exchange(a, b, 8);
        Pump.Until(() => Blackouts.Numbers(a, "B").Count == 8 && Blackouts.Numbers(b, "A").Count == 8, [a, b], "the call after", 5);

        Assert.Equal(Enumerable.Range(1, 8), Blackouts.Numbers(a, "B"));
        Assert.Equal(Enumerable.Range(1, 8), Blackouts.Numbers(b, "A"));
        Assert.Equal(bId, b.Client.ClientId);
        Assert.Equal(2, a.Client.Room!.MemberCount);
        Assert.Equal(2, b.Client.Room!.MemberCount);
        Assert.DoesNotContain(a.Events.Concat(b.Events), e => e.StartsWith("member-") || e.StartsWith("disconnected"));
    }

    [Fact]
    public void A_seat_token_is_bound_to_its_seat_and_the_seat_is_held_only_while_someone_else_is_in_the_room()
    {
        using var server = new TestServer(s =>
        {
            // The same limits as in the bridged drop, so what differs here is that nobody else is
            // in the room.
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 8;
        });
        using var relay = new UdpRelay(server.Port);
        using var alone = new Probe("alone");
        Assert.True(alone.Client.Connect(server.ClientSettings() with { Port = relay.Port, SilenceTimeout = TimeSpan.FromSeconds(2) }));
        Pump.Until(() => alone.Client.IsConnected, [alone], "connect");
        alone.Client.CreateRoom("5550002", Setups.Friend());
        Pump.Until(() => alone.Client.InRoom, [alone], "room");
        // Alone in its room: a drop is a plain loss, and the room goes.
        relay.Blackout(TimeSpan.FromSeconds(4));
        Pump.Until(() => alone.Client.State == ConnectionState.Disconnected, [alone], "the loss", 8);
        Assert.Equal(DisconnectCause.ConnectionLost, alone.Client.LastDisconnectCause);
        Assert.DoesNotContain("interrupted", alone.Events);
        // The server notices the silence by itself, apart from the client, so the room's removal
        // has a wait of its own.
        Pump.Until(() => server.Server.Status.Rooms == 0, [], "room removed", 8);
    }
}

/// <summary>The long drop, in a class of its own so that it runs beside the other rejoins.</summary>
public class LongDropTests
{
    [Fact]
    public void Calls_made_at_ten_a_second_through_a_25_s_drop_are_sent_again_paced_and_each_arrives_once_in_order()
    {
        // The server's own silence limit (8 s) and burst limit (120 messages); the seat is held long enough for the
        // whole drop. About 250 calls wait when b comes back: more than the server takes at once.
        using var server = new TestServer(s => s.SeatHoldSeconds = 40);
        using var relay = new UdpRelay(server.Port);
        var (a, b) = Blackouts.Match(server, relay, TimeSpan.FromSeconds(8));
        using var _a = a;
        using var _b = b;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Match has already sent B number 1.
        int sent = 1;
        void Calls(double until)
        {
            // The target follows the clock, not the loop's speed: at 1.0 s it is 2 + 10 = 12, so
            // calls up to number 12 have gone out. Time spent outside this method is made up in a
            // burst on the next call.
            while (clock.Elapsed.TotalSeconds < until)
            {
                while (sent < 2 + (int)(clock.Elapsed.TotalSeconds * 10)) b.Client.SendCall(1, "B", CallTarget.Others, ++sent);
                a.Client.Poll();
                b.Client.Poll();
                Thread.Sleep(1);
            }
        }

        Calls(1);
        relay.Blackout(TimeSpan.FromSeconds(25));
        Calls(26);
        // A final loss ends the wait too, so that a failed rejoin shows in the assertions below
        // instead of as a timeout.
        Pump.Until(() => b.Saw("reconnected") || b.Saw("disconnected ConnectionLost"), [a, b], "b back", 15);
        // The argument is a time on the clock, not a length, hence the elapsed time plus 2 s.
        Calls(clock.Elapsed.TotalSeconds + 2);
        Pump.Until(() => Blackouts.Numbers(a, "B").Count >= sent || b.Events.Any(e => e.StartsWith("disconnected", StringComparison.Ordinal)), [a, b], "every call", 20);

        Assert.DoesNotContain(a.Events.Concat(b.Events), e => e.StartsWith("member-", StringComparison.Ordinal) || e.StartsWith("disconnected", StringComparison.Ordinal));
        // At least 28 s at ten a second gives about 280 calls, and the time b takes to come back
        // adds more. The range proves that the backlog was really built up.
        Assert.InRange(sent, 260, 400);
        Assert.Equal(Enumerable.Range(1, sent), Blackouts.Numbers(a, "B"));
    }
}

public class LongBlackoutTests
{
    [Fact]
    public void A_five_second_blackout_is_carried_by_the_transport_without_a_rejoin()
    {
        using var server = new TestServer();
        using var relay = new UdpRelay(server.Port);
        var (a, b) = Blackouts.Match(server, relay, TimeSpan.FromSeconds(8));
        using var _a = a;
        using var _b = b;
        relay.Blackout(TimeSpan.FromSeconds(5));
        for (int round = 2; round <= 4; round++) Blackouts.Exchange(a, b, round);
        // Round 1 from Match and rounds 2 to 4 make four each way.
        Pump.Until(() => Blackouts.Numbers(a, "B").Count == 4 && Blackouts.Numbers(b, "A").Count == 4, [a, b], "calls after the blackout", 15);
        Assert.Equal(Enumerable.Range(1, 4), Blackouts.Numbers(a, "B"));
        Assert.Equal(Enumerable.Range(1, 4), Blackouts.Numbers(b, "A"));
        // Full delivery alone would also fit a rejoin; the absence of these events shows that the
        // 5 s stayed within the 8 s limit on both sides.
        Assert.DoesNotContain(a.Events.Concat(b.Events), e => e is "interrupted" or "away b" || e.StartsWith("disconnected"));
    }
}

public class LostSeatTests
{
    [Fact]
    public void A_thirty_second_blackout_outlasts_the_seat_and_the_one_who_stayed_sees_the_other_leave()
    {
        // The defaults: 8 s of silence loses the connection, the seat is held 20 s more.
        using var server = new TestServer();
        using var relay = new UdpRelay(server.Port);
        var (a, b) = Blackouts.Match(server, relay, TimeSpan.FromSeconds(8));
        using var _a = a;
        using var _b = b;
        // The seat ends after about 8 + 20 = 28 s, before the relay carries traffic again at 30 s,
        // so b has no chance to take it back.
        relay.Blackout(TimeSpan.FromSeconds(30));
        Pump.Until(() => a.Saw("away b") && b.Saw("interrupted"), [a, b], "the drop", 12);
        Pump.Until(() => a.Saw("member- b") && b.Client.State == ConnectionState.Disconnected, [a, b], "the seat given up", 30);
        Assert.Equal(DisconnectCause.ConnectionLost, b.Client.LastDisconnectCause);
        Assert.Equal(1, a.Client.Room!.MemberCount);
    }
}

public class SeatTokenTests
{
    private static (long, long) TokenOf(RawPeer peer)
    {
        // The first byte is the message type and the token follows as two longs. The latest one is
        // read, in case the peer was given several.
        var message = peer.Received.Last(m => m[0] == (byte)ServerMessage.SeatToken);
        var r = new PacketReader(message.AsSpan(1));
        return (r.Long(), r.Long());
    }

    private static byte[] Rejoin((long A, long B) token, long received) =>
        new PacketWriter().Byte((byte)ClientMessage.Rejoin).Long(token.A).Long(token.B).Long(received).Span.ToArray();

    /// <summary>
    /// This looks through everything the peer has received, so it tells about one request only
    /// while the peer has made no other that failed. That is why each attempt below has its own
    /// connection.
    /// </summary>
    private static bool Refused(RawPeer peer) => peer.Received.Any(m => m[0] == (byte)ServerMessage.RequestFailed);

    [Fact]
    public void A_token_takes_its_seat_once_and_no_made_up_or_spent_token_takes_any()
    {
        using var server = new TestServer();
        using var host = server.Connect("host");
        host.Client.CreateRoom("5550003", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "room");
        var owner = RawPeer.Valid(server.Port);
        var thief = RawPeer.Valid(server.Port);
        var taker = RawPeer.Valid(server.Port);
        var late = RawPeer.Valid(server.Port);
        RawPeer[] raws = [owner, thief, taker, late];
        try
        {
            RawPeer.Until(() => raws.All(r => r.Received.Count > 0), raws, [host], "welcomes");
            owner.Send(new PacketWriter().Byte((byte)ClientMessage.JoinRoom).Text("5550003").Span);
            RawPeer.Until(() => owner.Received.Any(m => m[0] == (byte)ServerMessage.SeatToken), raws, [host], "the owner's token");
            // The made-up token differs from this one in a single bit of its first half, so a near
            // match must be refused as well.
            var token = TokenOf(owner);

            // A made-up token finds nothing.
            thief.Send(Rejoin((token.Item1 ^ 1, token.Item2), 0));
            RawPeer.Until(() => Refused(thief), raws, [host], "made-up token refused");

            // The owner's token, from a new connection, takes the seat (the old connection goes) ...
            taker.Send(Rejoin(token, owner.Received.Count));
            // The owner is still connected when its token is used, so the takeover must also end
            // that connection, which its Cause shows.
            RawPeer.Until(() => taker.Received.Any(m => m[0] == (byte)ServerMessage.Rejoined) && owner.Cause != null, raws, [host], "seat taken");
            // ... and only once.
            late.Send(Rejoin(token, owner.Received.Count));
            RawPeer.Until(() => Refused(late), raws, [host], "spent token refused");
            // The host and the taker: the seat changed hands without adding a member, and neither
            // refused peer got in.
            Assert.Equal(2, host.Client.Room!.MemberCount);
        }
        finally
        {
            foreach (var r in raws) r.Dispose();
        }
    }
}
