/*
 * Plays a dishonest client against a real server and checks that its effect stays bounded. Pair
 * seats an honest and a cheating Probe in one room; the cheat then sends hand-built packets
 * through SendAsIs, or is no longer polled and so confirms nothing. Another test speaks the
 * protocol through a RawPeer, and the last wraps the room directory in CountingDirectory to count
 * writes. Where a test must know that earlier traffic was handled, it sends a Marker call
 * afterwards and waits for it, which relies on messages being handled in order.
 */
using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>A modified game in a room with an honest one, playing with the calls' numbers and their
/// confirmations: the honest game keeps what it must send again after a move, holds a bounded number of
/// calls, and a peer that confirms nothing is dropped with a reason.</summary>
public sealed class HostilePeerTests
{
    /// <summary>
    /// Waits for both views, the cheat in the room and the honest client told of it, so that a call
    /// to Others sent next has the cheat as its receiver. The caller disposes both probes.
    /// </summary>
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
        // A deconstructed tuple cannot be declared with using, so these two names exist just to
        // dispose the probes, which happens before the server's turn because it was declared
        // first.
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
        // The cheat has not been polled since these two were sent, so both must still be owed. Had
        // the forged long.MaxValue been believed, they would count as confirmed already and this
        // would be 0.
        Assert.Equal(2, honest.Client.UnconfirmedCalls);
        Pump.Until(() => cheat.Calls.Count == 5 && honest.Client.UnconfirmedCalls == 0, [honest, cheat], "the cheat's game confirms them as any");
        Assert.True(cheat.Client.InRoom);
    }

    [Fact]
    public void A_peer_that_confirms_no_call_is_dropped_before_the_honest_game_holds_more_than_it_keeps()
    {
        // The message rate limits are lifted far above what the test sends, so that they are not
        // what drops the cheat.
        using var server = new TestServer(s =>
        {
            s.MaxMessagesPerSecond = 1_000_000;
            s.MessageBurst = 1_000_000;
        });
        var (honest, cheat) = Pair(server);
        using var _h = honest;
        using var _c = cheat;
        // The cheat's game is never polled again: its transport still takes every message, and it confirms none.
        // More than the server lets a member owe, fewer than the honest game keeps (4,096): then nothing more.
        const int calls = 3100;
        int sent = 0;
        Pump.Until(() =>
        {
            // Fifty calls a round makes 62 rounds for 3,100, with the honest client polled between
            // batches.
            for (int i = 0; i < 50 && sent < calls; i++) honest.Client.SendCall(1, "A", CallTarget.Others, ++sent);
            return sent == calls;
        }, [honest], "the calls sent", 30);
        Pump.Until(() => honest.Saw("member- cheat"), [honest], "the peer dropped", 30);
        // The cheat is polled again from here, to let it learn why it was dropped.
        Pump.Until(() => cheat.Client.State == ConnectionState.Disconnected, [cheat], "the cheat's game told");
        Assert.Equal(DisconnectCause.LimitExceeded, cheat.Client.LastDisconnectCause);
        // With the cheat gone nobody is left to confirm, so the held calls must have been let go.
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
        // With a limit of 5, attempts 1 to 5 reach the directory and find nothing, and 6 to 8 are
        // turned away by the node.
        for (int i = 0; i < 8; i++)
        {
            // Marks where the answers so far end, so each round waits for its own refusal and not
            // an earlier one.
            int before = raw.Received.Count;
            raw.Send(new PacketWriter().Byte((byte)ClientMessage.Rejoin).Long(Random.Shared.NextInt64()).Long(Random.Shared.NextInt64()).Long(0).Span);
            RawPeer.Until(() => raw.Received.Skip(before).Any(m => m[0] == (byte)ServerMessage.RequestFailed), [raw], [], $"answer {i + 1}");
            // In this message byte 0 is the kind and byte 2 is read as the RoomError.
            var failed = raw.Received.Skip(before).First(m => m[0] == (byte)ServerMessage.RequestFailed);
            errors.Add((RoomError)failed[2]);
        }

        // Each refusal is one look-up in the directory the nodes share: past the address's room requests of a
        // minute, the node answers without asking.
        Assert.Equal([.. Enumerable.Repeat(RoomError.NotFound, 5), .. Enumerable.Repeat(RoomError.TooManyAttempts, 3)], errors);
        Assert.Null(raw.Cause);
    }

    [Fact]
    public void A_peer_that_churns_objects_or_repeats_its_end_of_match_does_not_write_the_rooms_snapshot_at_its_message_rate()
    {
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
        var directory = new CountingDirectory(store.ForNode("node0"));
        using var server = new TestServer(s =>
        {
            s.HeartbeatMs = 200;
            s.MaxMessagesPerSecond = 1_000_000;
            s.MessageBurst = 1_000_000;
        }, directory);
        // The with expression replaces the whole Properties dictionary, so Cat and Type, still
        // named by MatchKeys, are repeated beside the turn rules.
        var setup = Setups.Friend() with
        {
            Properties = new Dictionary<string, string>
            {
                ["Cat"] = "Cars", ["Type"] = "7Cards",
                [TurnRules.Key] = TurnRules.Text(("Open", TurnRole.FirstToOthers), ("Next", TurnRole.Pass)),
            },
        };
        using var honest = server.Connect("honest");
        using var cheat = server.Connect("cheat");
        honest.Client.CreateRoom("5550101", setup);
        Pump.Until(() => honest.Client.InRoom, [honest, cheat], "room");
        cheat.Client.JoinRoom("5550101");
        Pump.Until(() => cheat.Client.InRoom && honest.Saw("member+ cheat"), [honest, cheat], "both in");
        honest.Client.SendCall(1, "Open", CallTarget.Others);
        Pump.Until(() => cheat.Saw("call Open()"), [honest, cheat], "the opening");
        // Gives the writes caused by joining and opening time to finish, so they do not add to the
        // count below.
        Pump.For(0.3, [honest, cheat]);

        int before = directory.Snapshots;
        var took = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 100; i++)
        {
            int id = cheat.Client.CreateNetworkObject("T", 0, 0, 0);
            cheat.Client.RemoveNetworkObject(id);
        }
        // A match of the room's own rules said over by this game alone, again and again.
        for (int i = 0; i < 100; i++)
            cheat.Client.SendAsIs(new PacketWriter().Byte((byte)ClientMessage.TurnShown).Int(0).Bool(true).Span);
        // Sent after the 300 messages, so its arrival shows they were handled; the half second
        // then leaves time for a write that was put off.
        cheat.Client.SendCall(1, "Marker", CallTarget.Others);
        Pump.Until(() => honest.Saw("call Marker()"), [honest, cheat], "the churn handled");
        Pump.For(0.5, [honest, cheat]);

        // One write at the start of each quarter second at most, however slow the machine.
        int most = 2 + (int)(took.Elapsed.TotalSeconds / 0.25);
        // The bound grows with the time taken: 0.8 s gives 0.8 / 0.25 = 3.2, cut to 3, and 2 more
        // makes 5. Such a span holds at most four starts of a quarter second, so one write is left
        // as slack, against 300 messages.
        Assert.True(directory.Snapshots - before <= most, $"{directory.Snapshots - before} snapshot writes for 300 messages in {took.Elapsed.TotalSeconds:F2} s");
    }

    /// <summary>A directory that counts the snapshots written to it.</summary>
    private sealed class CountingDirectory(Deck.RoomServer.Cluster.IRoomDirectory inner) : Deck.RoomServer.Cluster.IRoomDirectory
    {
        /// <summary>
        /// Saves may come from another thread than the test's, hence Interlocked and Volatile.
        /// </summary>
        private int _snapshots;
        public int Snapshots => Volatile.Read(ref _snapshots);

        public void SaveRoom(Deck.RoomServer.Cluster.DirectoryRoom room, int members, byte[]? snapshot)
        {
            // Counts each save, with a snapshot or with null, before passing it on.
            Interlocked.Increment(ref _snapshots);
            inner.SaveRoom(room, members, snapshot);
        }

        /// <summary>
        /// From here on each member passes straight to inner, so the server sees the wrapped
        /// directory's own answers; a new interface member needs the same.
        /// </summary>
        public string NodeId => inner.NodeId;
        public long LostUpdates => inner.LostUpdates;
        public Task<bool> Beat(string address, bool draining) => inner.Beat(address, draining);
        public Task Sync(IReadOnlyList<Deck.RoomServer.Cluster.HeldRoom> rooms, IReadOnlyCollection<string> opening) => inner.Sync(rooms, opening);
        public Task<Deck.RoomServer.Cluster.Seat> FindMatch(IReadOnlyList<string> matchKeys, bool localOnly, string ticket, Deck.RoomServer.Cluster.DirectoryRoom? openIfNone) =>
            inner.FindMatch(matchKeys, localOnly, ticket, openIfNone);
        public Task<Deck.RoomServer.Cluster.Seat> Reserve(string name, bool localOnly, string ticket, Deck.RoomServer.Cluster.DirectoryRoom? openIfMissing) =>
            inner.Reserve(name, localOnly, ticket, openIfMissing);
        public Task<Deck.RoomServer.Cluster.Seat> Open(Deck.RoomServer.Cluster.DirectoryRoom room) => inner.Open(room);
        public Task<bool> Claim(string name, string ticket) => inner.Claim(name, ticket);
        public void Update(string name, int members, bool open, IReadOnlyList<string> spent) => inner.Update(name, members, open, spent);
        public void Release(string ticket) => inner.Release(ticket);
        public void Remove(string name) => inner.Remove(name);
        public void HoldSeat(string room, string seatKey) => inner.HoldSeat(room, seatKey);
        public void DropSeat(string room, string seatKey) => inner.DropSeat(room, seatKey);
        public Task<Deck.RoomServer.Cluster.Seat> FindSeat(string seatKey) => inner.FindSeat(seatKey);
        public Task<Deck.RoomServer.Cluster.Adoption> AdoptSeat(string seatKey) => inner.AdoptSeat(seatKey);
        public Task<int> TakeIdBlock() => inner.TakeIdBlock();
        public Task Leave() => inner.Leave();
        public Task<IReadOnlyList<Deck.RoomServer.Cluster.DirectoryNode>> Nodes() => inner.Nodes();
        public void Dispose() => inner.Dispose();
    }
}
