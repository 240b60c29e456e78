using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>A modified game in a room with an honest one, playing with the calls' numbers and their
/// confirmations: the honest game keeps what it must send again after a move, holds a bounded number of
/// calls, and a peer that confirms nothing is dropped with a reason.</summary>
public sealed class HostilePeerTests
{
    private static (Probe Honest, Probe Cheat) Pair(TestServer server)
    {
        var honest = server.Connect("honest");
        var cheat = server.Connect("cheat");
        honest.Client.CreateRoom("5550100", Setups.Friend());
        Pump.Until(() => honest.Client.InRoom, [honest, cheat], "room");
        cheat.Client.JoinRoom("5550100");
        Pump.Until(() => cheat.Client.InRoom && honest.Saw("member+ cheat"), [honest, cheat], "both in");
        return (honest, cheat);
    }

    [Fact]
    public void A_confirmation_of_calls_never_sent_does_not_make_the_honest_game_forget_its_later_calls()
    {
        using var server = new TestServer();
        var (honest, cheat) = Pair(server);
        using var _h = honest;
        using var _c = cheat;
        for (int i = 1; i <= 3; i++) honest.Client.SendCall(1, "A", CallTarget.Others, i);
        Pump.Until(() => cheat.Calls.Count == 3 && honest.Client.UnconfirmedCalls == 0, [honest, cheat], "three calls had and confirmed");

        // The cheat says it has every call the honest game will ever make; the call after it shows that the
        // word reached the honest game.
        cheat.Client.SendAsIs(new PacketWriter().Byte((byte)ClientMessage.CallsHad).Int(honest.Client.ClientId).Long(long.MaxValue).Span);
        cheat.Client.SendCall(1, "Marker", CallTarget.Others);
        Pump.Until(() => honest.Saw("call Marker()"), [honest], "the marker");

        honest.Client.SendCall(1, "A", CallTarget.Others, 4);
        honest.Client.SendCall(1, "A", CallTarget.Others, 5);
        Assert.Equal(2, honest.Client.UnconfirmedCalls);
        Pump.Until(() => cheat.Calls.Count == 5 && honest.Client.UnconfirmedCalls == 0, [honest, cheat], "the cheat's game confirms them as any");
        Assert.True(cheat.Client.InRoom);
    }

    [Fact]
    public void A_peer_that_confirms_no_call_is_dropped_before_the_honest_game_holds_more_than_it_keeps()
    {
        using var server = new TestServer(s =>
        {
            s.MaxMessagesPerSecond = 1_000_000;
            s.MessageBurst = 1_000_000;
        });
        var (honest, cheat) = Pair(server);
        using var _h = honest;
        using var _c = cheat;
        // The cheat's game is never polled again: its transport still takes every message, and it confirms none.
        int sent = 0, mostKept = 0;
        Pump.Until(() =>
        {
            for (int i = 0; i < 10 && !honest.Saw("member- cheat"); i++)
            {
                honest.Client.SendCall(1, "A", CallTarget.Others, ++sent);
                mostKept = Math.Max(mostKept, honest.Client.UnconfirmedCalls);
            }
            return honest.Saw("member- cheat") || sent > 8000;
        }, [honest], "the peer dropped", 30);

        Assert.True(honest.Saw("member- cheat"), $"{sent} calls sent and the peer still in");
        // Dropped while the honest game still kept every call it made (it keeps 4,096 at most).
        Assert.True(mostKept < 4096, $"{mostKept} calls kept at most");
        Pump.Until(() => cheat.Client.State == ConnectionState.Disconnected, [cheat], "the cheat's game told");
        Assert.Equal(DisconnectCause.LimitExceeded, cheat.Client.LastDisconnectCause);
        Assert.Equal(0, honest.Client.UnconfirmedCalls);
        Assert.True(honest.Client.InRoom);
    }

    [Fact]
    public void Rejoins_with_made_up_tokens_ask_the_directory_no_more_often_than_the_address_may_make_room_requests()
    {
        using var nodes = Nodes.InMemory(1, s => s.MaxRoomRequestsPerAddressPerMinute = 5);
        using var raw = RawPeer.Valid(nodes[0].Port);
        RawPeer.Until(() => raw.Received.Count > 0, [raw], [], "welcome");
        var errors = new List<RoomError>();
        for (int i = 0; i < 8; i++)
        {
            int before = raw.Received.Count;
            raw.Send(new PacketWriter().Byte((byte)ClientMessage.Rejoin).Long(Random.Shared.NextInt64()).Long(Random.Shared.NextInt64()).Long(0).Span);
            RawPeer.Until(() => raw.Received.Skip(before).Any(m => m[0] == (byte)ServerMessage.RequestFailed), [raw], [], $"answer {i + 1}");
            var failed = raw.Received.Skip(before).First(m => m[0] == (byte)ServerMessage.RequestFailed);
            errors.Add((RoomError)failed[2]);
        }

        // Each refusal is one look-up in the directory the nodes share: past the address's room requests of a
        // minute, the node answers without asking.
        Assert.Equal([.. Enumerable.Repeat(RoomError.NotFound, 5), .. Enumerable.Repeat(RoomError.TooManyAttempts, 3)], errors);
        Assert.Null(raw.Cause);
    }
}
