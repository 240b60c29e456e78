using Deck.RoomServer.Cluster;
using Deck.Rooms.Protocol;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Deck.Rooms.Tests;

/// <summary>Nodes of one shared directory, each a real server on 127.0.0.1.</summary>
public sealed class Nodes : IDisposable
{
    /// <summary>
    /// In the order of creation, so an index names a node throughout a test. Dispose stops them
    /// all.
    /// </summary>
    public readonly List<TestServer> All = [];

    private Nodes()
    {
    }

    /// <summary>Nodes sharing a directory in a real Redis server, under a fresh key prefix.</summary>
    public static Nodes WithRedis(RedisServer redis, int count, Action<Deck.RoomServer.ServerSettings>? tune = null)
    {
        var nodes = new Nodes();
        // All nodes of one call share this prefix and so find each other, while tests that use the
        // same Redis server do not see each other's keys.
        var prefix = "test-" + Guid.NewGuid().ToString("N")[..12];
        for (int i = 0; i < count; i++) nodes.All.Add(new TestServer(redis.Node(prefix, tune)));
        return nodes;
    }

    /// <summary>Nodes in this process sharing one directory in memory.</summary>
    public static Nodes InMemory(int count, Action<Deck.RoomServer.ServerSettings>? tune = null)
    {
        var nodes = new Nodes();
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
        for (int i = 0; i < count; i++)
            nodes.All.Add(new TestServer(s =>
            {
                s.HeartbeatMs = 200;
                tune?.Invoke(s);
            }, store.ForNode($"node{i}")));
        return nodes;
    }

    public TestServer this[int i] => All[i];

    public void Dispose()
    {
        foreach (var n in All) n.Dispose();
    }
}

/// <summary>The rooms of several nodes that share one directory in memory (nodes in one process).</summary>
public sealed class InMemoryClusterTests : ClusterCases
{
    /// <summary>
    /// Gives the inherited cases a directory in memory, so they run without any outside server.
    /// </summary>
    protected override Nodes Start(int count, Action<Deck.RoomServer.ServerSettings>? tune = null) => Nodes.InMemory(count, tune);

    [Fact]
    public void Each_node_takes_one_block_of_client_ids_at_its_start()
    {
        // The blocks wrap round after 2,047 of them: a node that took two would halve the starts before ids meet.
        const int idsPerBlock = 1 << 20;
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
        using var first = new TestServer(s => s.HeartbeatMs = 200, store.ForNode("node0"));
        using var second = new TestServer(s => s.HeartbeatMs = 200, store.ForNode("node1"));
        using var ann = first.Connect("ann");
        using var bob = second.Connect("bob");
        Assert.Equal((1, 2), (ann.Client.ClientId / idsPerBlock, bob.Client.ClientId / idsPerBlock));
    }
}

/// <summary>The same with a real Redis server of the class's own (each test under its own key prefix);
/// skipped, saying why, where none can be started.</summary>
public sealed class RedisClusterTests(RedisServer redis) : ClusterCases, IClassFixture<RedisServer>
{
    protected override Nodes Start(int count, Action<Deck.RoomServer.ServerSettings>? tune = null)
    {
        Skip.If(RedisServer.Missing != null, RedisServer.Missing);
        return Nodes.WithRedis(redis, count, tune);
    }
}

/// <summary>Several nodes that share one directory: players who reached different nodes meet, a game
/// that reached the wrong node is sent to the right one, matching through several nodes at once stays
/// exact, and a draining node gets no new players.</summary>
public abstract class ClusterCases
{
    /// <summary>
    /// Supplies the nodes for one case. The inherited cases run once for each subclass, so a case
    /// may rely only on what both directories do. The caller disposes the result.
    /// </summary>
    protected abstract Nodes Start(int count, Action<Deck.RoomServer.ServerSettings>? tune = null);

    internal static int PortOf(Probe p) => int.Parse(p.Client.ServerEndPoint[(p.Client.ServerEndPoint.LastIndexOf(':') + 1)..]);

    [SkippableFact]
    public void Players_who_reached_different_nodes_meet_in_one_room_on_the_node_that_opened_it()
    {
        // Node 0 opens the room and node 1 receives the search, so b can meet a only by being sent
        // on.
        using var nodes = Start(2);
        using var a = nodes[0].Connect("a");
        using var b = nodes[1].Connect("b");
        // The lobby's flow: search, find nothing, open a room.
        a.Client.JoinRandomFailed += (_, _) => a.Client.CreateRoom("RoomA", Setups.Random("Cars", "7Cards"));
        Assert.True(a.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        Pump.Until(() => a.Client.InRoom, [a, b], "a opens a room");

        // Another size does not match; the same does, across nodes.
        Assert.True(b.Client.JoinMatchingRoom(Setups.Match("Cars", "10Cards"), 2));
        // A failed search brings the client back to Connected. It must have ended before the next
        // one starts.
        Pump.Until(() => b.Client.State == ConnectionState.Connected, [a, b], "no match of another size");
        Assert.Equal("random-failed NoMatch", b.Events[^1]);
        Assert.True(b.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        // Waits for both sides: b is in the room, and a has been told of it.
        Pump.Until(() => b.Client.InRoom && a.Client.Room!.MemberCount == 2, [a, b], "b sent to a's node");

        var room = a.Client.Room!.Name;
        Assert.Equal(room, b.Client.Room!.Name);
        // b first connected to node 1, so node 0's port proves the move.
        Assert.Equal(nodes[0].Port, PortOf(b));
        // The game never heard of the hop: it stayed connected and only saw the join.
        Assert.Equal(["connected", "random-failed NoMatch", $"joined {room}"], b.Events);
        // Members are listed in the order they came: a opened the room and is at index 0.
        Assert.Equal(b.Client.ClientId, a.Client.Room!.Members[1].Id);

        // The room works as on one node: a call goes through.
        Assert.True(b.Client.SendCall(1, "RPCHello", CallTarget.Others, 7));
        // a and b began on different nodes, so this call shows that b's new connection carries
        // game traffic too.
        Pump.Until(() => a.Saw("call RPCHello(7)"), [a, b], "call across the redirect");
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Searchers_who_both_found_nothing_and_both_open_a_room_meet_in_one(int nodeCount)
    {
        using var nodes = Start(nodeCount);
        using var a = nodes[0].Connect("a");
        // With one node this is nodes[0] again, with two it is nodes[1]. The same steps must end
        // the same way in both cases.
        using var b = nodes[nodeCount - 1].Connect("b");
        Probe[] both = [a, b];
        Assert.True(a.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        Assert.True(b.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        // Both searches must have failed before either game opens a room, otherwise the second
        // would find the first room by searching.
        Pump.Until(() => a.Saw("random-failed NoMatch") && b.Saw("random-failed NoMatch"), both, "both searches fail");
        Assert.True(a.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards")));
        Pump.Until(() => a.Client.InRoom, both, "first opens");
        Assert.True(b.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards")));
        // b asked to open a room, but one with the same setup already waits with a free seat, so b
        // is put into that one.
        Pump.Until(() => b.Client.InRoom && a.Client.Room!.MemberCount == 2, both, "the second opener joins the first room");
        Assert.Equal(a.Client.Room!.Name, b.Client.Room!.Name);
    }

    [SkippableFact]
    public void A_friend_code_opened_on_one_node_is_joined_from_another_and_refused_as_on_one_node()
    {
        // The host, the friend and the late comer each start on a node of their own; the stranger
        // shares the late comer's.
        using var nodes = Start(3);
        using var host = nodes[0].Connect("host");
        using var friend = nodes[1].Connect("friend");
        using var late = nodes[2].Connect("late");
        using var stranger = nodes[2].Connect("stranger");
        Assert.True(host.Client.JoinOrOpenRoom("1234567", Setups.Friend()));
        Pump.Until(() => host.Client.InRoom, [host], "code opened");

        Assert.True(stranger.Client.JoinRoom("7654321"));
        Pump.Until(() => stranger.Client.State == ConnectionState.Connected, [stranger], "unknown code");
        Assert.Equal("join-failed NotFound", stranger.Events[^1]);
        // A friend room is never found by a random search, from any node.
        Assert.True(stranger.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        Pump.Until(() => stranger.Client.State == ConnectionState.Connected, [stranger], "friend rooms are not random");
        Assert.Equal("random-failed NoMatch", stranger.Events[^1]);

        Assert.True(friend.Client.JoinOrOpenRoom("1234567", Setups.Friend()));
        Pump.Until(() => friend.Client.InRoom && host.Client.Room!.MemberCount == 2, [host, friend], "friend joins across nodes");
        // The friend was moved to the host's node.
        Assert.Equal(nodes[0].Port, PortOf(friend));
        // JoinOrOpenRoom may do either; no "created" event means that it joined and did not open a
        // second room under the code.
        Assert.DoesNotContain(friend.Events, e => e.StartsWith("created", StringComparison.Ordinal));

        Assert.True(late.Client.JoinRoom("1234567"));
        Pump.Until(() => late.Client.State == ConnectionState.Connected, [host, friend, late], "a full room");
        // The friend took the second seat, and a friend room here holds two.
        Assert.Equal("join-failed Full", late.Events[^1]);
        // A refusal does not move the player: late is still on the node it first reached.
        Assert.Equal(nodes[2].Port, PortOf(late));

        // Closed first, then left by the friend. The room has a free seat again, so the last join
        // can only fail because the room is closed and no longer because it is full.
        host.Client.CloseRoom();
        friend.Client.LeaveRoom();
        Pump.Until(() => friend.Client.State == ConnectionState.Connected && host.Client.Room!.MemberCount == 1, [host, friend], "leave");
        // Gives the closing and the leave time to reach the shared directory, which late's node
        // has to ask.
        Pump.For(0.3, [host, friend]);
        Assert.True(late.Client.JoinRoom("1234567"));
        Pump.Until(() => late.Client.State == ConnectionState.Connected, [host, late], "a closed room");
        Assert.Equal("join-failed Closed", late.Events[^1]);
    }

    /// <summary>
    /// The flag chooses between the two ways a game looks for a partner: search first and open
    /// after a failure, or do both in one request.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_hundred_games_searching_at_once_through_three_nodes_end_in_a_hundred_rooms_of_two_with_no_name_twice(bool singleStep)
    {
        using var nodes = Start(3);
        // i % 3 below spreads the 200 games over the nodes as 67, 67 and 66.
        var probes = Enumerable.Range(0, 200).Select(i => new Probe($"p{i}")).ToList();
        try
        {
            for (int i = 0; i < probes.Count; i++)
                Assert.True(probes[i].Client.Connect(nodes[i % 3].ClientSettings() with { TransportOnPollThread = true }));
            Pump.Until(() => probes.All(p => p.Client.State == ConnectionState.Connected), probes, "all connected", 30);

            // All games want the same setup, so each fits with any other and exactly 100 pairs are
            // possible.
            var setup = Setups.Random("Football", "7Cards");
            var taken = 0;
            foreach (var p in probes)
            {
                // The handlers are attached before any search goes out, so no failure is missed.
                var client = p.Client;
                // The lobby's flow, with names from a small range so that nodes race for the same names.
                client.JoinRandomFailed += (_, _) => client.CreateRoom("Room" + Random.Shared.Next(0, 300), setup);
                client.CreateRoomFailed += (e, _) =>
                {
                    // A name already in use is the only failure allowed. The game then tries
                    // another of 300 names, and since 100 rooms are enough, free names remain.
                    Assert.Equal(RoomError.NameTaken, e);
                    Interlocked.Increment(ref taken);
                    client.CreateRoom("Room" + Random.Shared.Next(0, 300), setup);
                };
            }
            foreach (var p in probes)
                Assert.True(singleStep
                    ? p.Client.JoinMatchingOrOpenRoom(Setups.Match("Football", "7Cards"), 2, "Room" + Random.Shared.Next(0, 300), setup)
                    : p.Client.JoinMatchingRoom(Setups.Match("Football", "7Cards"), 2));
            // After a failure the handlers only open rooms and never search again. Two games that
            // open at the same moment must therefore be paired by the servers; if both sat alone
            // in their own rooms, this wait would time out.
            Pump.Until(() => probes.All(p => p.Client.InRoom && p.Client.Room!.MemberCount == 2), probes, "every room full", 40);

            // Grouping by name also reveals a name used twice: two full rooms sharing one name
            // would form a group of four and leave only 99 groups.
            var rooms = probes.GroupBy(p => p.Client.Room!.Name).ToList();
            Assert.Equal(100, rooms.Count);
            Assert.All(rooms, r => Assert.Equal(2, r.Count()));
            // Both members of a room are on the same node and agree on who is in it.
            Assert.All(rooms, r => Assert.Single(r.Select(PortOf).Distinct()));
            // Sorting both id lists makes the comparison independent of who came first.
            Assert.All(rooms, r => Assert.Equal(r.First().Client.Room!.Members.Select(m => m.Id).Order(), r.Select(p => p.Client.ClientId).Order()));
            // A total of 100 over the three nodes rules out empty or abandoned rooms that no
            // player is in.
            Pump.Until(() => nodes.All.Sum(n => n.Server.Status.Rooms) == 100, probes, "the nodes hold exactly those rooms");
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }

    [SkippableFact]
    public void Three_games_on_three_nodes_opening_one_code_at_once_give_two_in_and_one_refused()
    {
        // Which game wins the race differs from round to round, so it is run five times, each time
        // with new nodes and an empty directory.
        for (int round = 0; round < 5; round++)
        {
            using var nodes = Start(3);
            var probes = Enumerable.Range(0, 3).Select(i => nodes[i].Connect($"p{i}")).ToList();
            try
            {
                // All three requests leave before anything is pumped, so none of them knows the
                // outcome of another.
                foreach (var p in probes) Assert.True(p.Client.JoinOrOpenRoom("5555555", Setups.Friend()));
                // Each game ends in one of two states: InRoom if it got a seat, Connected again if
                // it was refused.
                Pump.Until(() => probes.All(p => p.Client.State is ConnectionState.InRoom or ConnectionState.Connected), probes, "answers");
                Assert.Equal(2, probes.Count(p => p.Client.InRoom));
                // Assert.Single returns the one game left out, whose last event must name a full
                // room. A missing room or an error would be a wrong outcome of the race.
                Assert.Equal("join-failed Full", Assert.Single(probes, p => !p.Client.InRoom).Events[^1]);
                // The two winners are on one node, so the code was opened only once.
                Assert.Single(probes.Where(p => p.Client.InRoom).Select(PortOf).Distinct());
            }
            finally
            {
                foreach (var p in probes) p.Dispose();
            }
        }
    }

    [SkippableFact]
    public void A_node_whose_entry_lapsed_puts_its_rooms_and_seats_back_so_a_friend_or_a_rejoin_through_another_node_finds_them()
    {
        using var nodes = Start(2);
        using var host = nodes[0].Connect("host");
        using var friend = nodes[1].Connect("friend");
        host.Client.JoinOrOpenRoom("9090909", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "code opened");

        // As if the node's heartbeat had lapsed: the directory drops it and its rooms.
        var directory = nodes[0].Server.Directory!;
        // Removes the node from the directory together with its rooms and seats, while the server
        // itself and the host's connection go on.
        directory.Leave().Wait();
        Assert.DoesNotContain(directory.Nodes().Result, n => n.Id == directory.NodeId);
        // Nobody registers the node by hand: the running server's next beat has to notice the loss
        // and enter it again.
        Pump.Until(() => directory.Nodes().Result.Any(n => n.Id == directory.NodeId), [host], "the next heartbeat");
        // The node's entry can be visible before its rooms and seats are, so they get a little
        // more time.
        Pump.For(0.3, [host]);

        Assert.True(friend.Client.JoinRoom("9090909"));
        // The friend asks node 1, which knows of the room only through the directory, so the join
        // proves that the room's entry is back.
        Pump.Until(() => friend.Client.InRoom && host.Client.Room!.MemberCount == 2, [host, friend], "the friend finds the code");
        Assert.Equal(nodes[0].Port, PortOf(friend));

        // The seats are put back too: a rejoin with the host's token through the other node is sent here.
        var token = (ValueTuple<long, long>)typeof(RoomClient).GetField("_seatToken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(host.Client)!;
        // The token above is read by reflection from the client's private field _seatToken, so
        // renaming that field breaks this test at run time and not at compile time. A raw peer
        // sends the rejoin, because the test needs to see the bare answer and must not follow it.
        using var finder = RawPeer.Valid(nodes[1].Port);
        RawPeer.Until(() => finder.Received.Count > 0, [finder], [host, friend], "welcome");
        finder.Send(RejoinMessage(token, 0));
        // The welcome is the first message, so a second one is the answer.
        RawPeer.Until(() => finder.Received.Count > 1, [finder], [host, friend], "the answer");
        // Node 1 does not have the seat itself; it could only name another node if the directory
        // knows the seat again.
        Assert.Equal((byte)ServerMessage.SeatElsewhere, finder.Received[^1][0]);
    }

    /// <summary>
    /// Draining is watched from three sides: a new search elsewhere, a new player on the draining
    /// node, and the match that is still being played there.
    /// </summary>
    [SkippableFact]
    public void A_draining_node_gets_no_more_random_players_while_its_match_goes_on_and_leaves_the_directory_when_it_stops()
    {
        using var nodes = Start(2);
        using var waiting = nodes[0].Connect("waiting");
        using var a = nodes[0].Connect("a");
        using var b = nodes[0].Connect("b");
        waiting.Client.JoinMatchingOrOpenRoom(Setups.Match("Cars", "7Cards"), 2, "", Setups.Random("Cars", "7Cards"));
        a.Client.JoinOrOpenRoom("3333333", Setups.Friend());
        Pump.Until(() => waiting.Client.InRoom && a.Client.InRoom, [waiting, a], "rooms");
        b.Client.JoinRoom("3333333");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");

        // Drain returns only when it has ended, so it runs on another thread while this one keeps
        // pumping the players whose match it waits for.
        var drain = Task.Run(() => nodes[0].Server.Drain(TimeSpan.FromSeconds(20)));
        var directory = nodes[1].Server.Directory!;
        // The next search must not start before node 1 can see the draining mark, or it could
        // still be sent to the waiting room.
        Pump.Until(() => directory.Nodes().Result.Any(n => n.Draining), [waiting, a, b], "the directory hears of the drain");

        // A search through the other node no longer finds the waiting room: it opens its own there.
        using var searcher = nodes[1].Connect("searcher");
        searcher.Client.JoinMatchingOrOpenRoom(Setups.Match("Cars", "7Cards"), 2, "", Setups.Random("Cars", "7Cards"));
        Pump.Until(() => searcher.Client.InRoom, [searcher, waiting], "search elsewhere");
        Assert.Equal(nodes[1].Port, PortOf(searcher));
        // The waiting room has the same setup and a free seat, so being alone shows that the
        // search passed it over.
        Assert.Equal(1, searcher.Client.Room!.MemberCount);

        // A game that reaches the draining node is still taken, and its search is sent to the other node.
        using var newcomer = nodes[0].Connect("newcomer");
        newcomer.Client.JoinMatchingOrOpenRoom(Setups.Match("Cars", "7Cards"), 2, "", Setups.Random("Cars", "7Cards"));
        Pump.Until(() => newcomer.Client.InRoom && searcher.Client.Room!.MemberCount == 2, [newcomer, searcher], "sent on to the other node");
        // The newcomer connected to the draining node and ended up beside the searcher on node 1.
        Assert.Equal(nodes[1].Port, PortOf(newcomer));

        a.Client.SendCall(1, "RPCWon", CallTarget.Others, 1);
        // Draining does not interrupt the match: a call still gets through.
        Pump.Until(() => b.Saw("call RPCWon(1)"), [a, b], "the match plays on");
        // One player leaving ends the match. a and waiting then sit alone in their rooms, and the
        // drain must not wait for them.
        b.Client.LeaveRoom();
        Pump.Until(() => drain.IsCompleted, [a, b, waiting], "the drain ends with the match", 5);
        // True says that the drain ended by itself and not because its 20 seconds ran out.
        Assert.True(drain.Result);
        nodes[0].Server.Stop();
        // Only the node that was asked is left, so a stopped node removes its own entry.
        Assert.Single(directory.Nodes().Result);
    }

    /// <summary>The players a draining node still has meet on the others: the lobby's search finds nothing,
    /// its open goes to another node, a friend's code is opened there, and the next searcher through the
    /// draining node finds that room.</summary>
    [SkippableFact]
    public void A_draining_nodes_players_open_their_rooms_on_another_node_and_meet_there()
    {
        using var nodes = Start(2);
        using var a = nodes[0].Connect("a");
        using var b = nodes[0].Connect("b");
        using var host = nodes[0].Connect("host");
        using var friend = nodes[0].Connect("friend");
        using var seeker = nodes[0].Connect("seeker");
        Probe[] all = [a, b, host, friend, seeker];
        a.Client.JoinOrOpenRoom("4343434", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, all, "a room");
        b.Client.JoinRoom("4343434");
        Pump.Until(() => b.Client.InRoom, all, "a match that holds the drain");
        var drain = Task.Run(() => nodes[0].Server.Drain(TimeSpan.FromSeconds(20)));
        Pump.Until(() => nodes[1].Server.Directory!.Nodes().Result.Any(n => n.Draining), all, "the directory hears of the drain");

        // The lobby's flow: the search finds nothing, the open goes to the other node.
        seeker.Client.JoinRandomFailed += (_, _) => seeker.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
        seeker.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        host.Client.JoinOrOpenRoom("5656565", Setups.Friend());
        Pump.Until(() => seeker.Client.InRoom && host.Client.InRoom, all, "rooms opened elsewhere");
        Assert.Equal(nodes[1].Port, PortOf(seeker));
        Assert.Equal(nodes[1].Port, PortOf(host));
        Assert.Contains($"created {seeker.Client.Room!.Name}", seeker.Events);
        Assert.Contains("created 5656565", host.Events);
        Assert.DoesNotContain(seeker.Events, e => e.Contains("failed ServerRoomLimit"));

        // Those who come after, through the draining node, find them.
        using var second = nodes[0].Connect("second");
        second.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        friend.Client.JoinOrOpenRoom("5656565", Setups.Friend());
        Pump.Until(() => second.Client.InRoom && friend.Client.InRoom && seeker.Client.Room!.MemberCount == 2 && host.Client.Room!.MemberCount == 2,
            [.. all, second], "the second searcher and the friend meet them");

        // The match on the draining node still holds the stop.
        Assert.False(drain.IsCompleted);
        b.Client.LeaveRoom();
        Pump.Until(() => drain.IsCompleted, [a, b], "the drain ends with the match", 5);
    }

    [SkippableFact]
    public void A_match_whose_node_dies_goes_on_in_the_room_another_node_re_creates_with_every_call_once_and_in_order()
    {
        // Scaled down: 2 s of silence loses a connection; the node's entry expires after 1 s.
        using var nodes = Start(2, s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 10;
        });
        var silence = TimeSpan.FromSeconds(2);
        using var host = new Probe("host");
        using var guest = new Probe("guest");
        // The host reaches the node that will die straight; the guest is sent there by a redirect.
        Assert.True(host.Client.Connect(nodes[1].ClientSettings() with { SilenceTimeout = silence }));
        Assert.True(guest.Client.Connect(nodes[0].ClientSettings() with { SilenceTimeout = silence }));
        Pump.Until(() => host.Client.IsConnected && guest.Client.IsConnected, [host, guest], "connected");
        host.Client.JoinOrOpenRoom("5550077", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host, guest], "the room on the node that will die");
        guest.Client.JoinRoom("5550077");
        Pump.Until(() => guest.Client.InRoom && host.Saw("member+ guest"), [host, guest], "the guest sent there");
        int hostId = host.Client.ClientId, guestId = guest.Client.ClientId;
        for (int round = 1; round <= 5; round++) Blackouts.Exchange(host, guest, round);
        Pump.Until(() => Blackouts.Numbers(host, "B").Count == 5 && Blackouts.Numbers(guest, "A").Count == 5, [host, guest], "calls before");

        // A call the guest has and the host has not heard confirmed (the host is not polled meanwhile): the host
        // sends it again after the move, and the guest must not take it twice. And one in flight as the node dies.
        host.Client.SendCall(1, "A", CallTarget.Others, 6);
        Pump.Until(() => Blackouts.Numbers(guest, "A").Count == 6, [guest], "a call had and not confirmed");
        Assert.True(host.Client.UnconfirmedCalls > 0);
        guest.Client.SendCall(1, "B", CallTarget.Others, 6);
        nodes[1].Server.Vanish();
        // Calls made while the games take their seats back.
        for (int round = 7; round <= 9; round++)
        {
            Pump.For(0.3, [host, guest]);
            Blackouts.Exchange(host, guest, round);
        }
        Pump.Until(() => host.Saw("reconnected") && guest.Saw("reconnected"), [host, guest], "both seats back on the other node", 20);
        for (int round = 10; round <= 12; round++) Blackouts.Exchange(host, guest, round);
        Pump.Until(() => Blackouts.Numbers(host, "B").Count >= 12 && Blackouts.Numbers(guest, "A").Count >= 12, [host, guest], "every call", 10);
        Pump.For(0.5, [host, guest]);

        Assert.Equal(Enumerable.Range(1, 12), Blackouts.Numbers(host, "B"));
        Assert.Equal(Enumerable.Range(1, 12), Blackouts.Numbers(guest, "A"));
        Assert.Equal((hostId, guestId), (host.Client.ClientId, guest.Client.ClientId));
        Assert.Equal((nodes[0].Port, nodes[0].Port), (PortOf(host), PortOf(guest)));
        Assert.Equal(["host", "guest"], host.Client.Room!.Members.Select(m => m.Nickname));
        Assert.True(host.Client.IsHost);
        Assert.DoesNotContain(host.Events.Concat(guest.Events), e => e.StartsWith("disconnected", StringComparison.Ordinal) || e.StartsWith("member-", StringComparison.Ordinal));
        // The re-created room is the other node's as any room: it goes when its players leave.
        host.Client.LeaveRoom();
        guest.Client.LeaveRoom();
        Pump.Until(() => nodes[0].Server.Status.Rooms == 0, [host, guest], "the room gone", 5);
    }

    /// <summary>
    /// The host opens a room with turns (an opening, then moves that pass the turn) on node 1, the node the
    /// test will let die, and the guest, connected to node 0, joins it there by its code; both give up a
    /// silent connection after 2 s.
    /// </summary>
    private static void MeetOnTheNodeThatWillDie(Nodes nodes, Probe host, Probe guest, string code)
    {
        var silence = TimeSpan.FromSeconds(2);
        var setup = Setups.Friend() with
        {
            Properties = new Dictionary<string, string>
            {
                ["Cat"] = "Cars", ["Type"] = "7Cards",
                [TurnRules.Key] = TurnRules.Text(("Open", TurnRole.FirstToOthers), ("Next", TurnRole.Pass)),
            },
        };
        Assert.True(host.Client.Connect(nodes[1].ClientSettings() with { SilenceTimeout = silence }));
        Assert.True(guest.Client.Connect(nodes[0].ClientSettings() with { SilenceTimeout = silence }));
        Pump.Until(() => host.Client.IsConnected && guest.Client.IsConnected, [host, guest], "connected");
        host.Client.JoinOrOpenRoom(code, setup);
        Pump.Until(() => host.Client.InRoom, [host, guest], "the room on the node that will die");
        guest.Client.JoinRoom(code);
        Pump.Until(() => guest.Client.InRoom && host.Saw("member+ " + guest.Client.Nickname), [host, guest], "the guest sent there");
    }

    [SkippableFact]
    public void After_the_move_the_turn_in_progress_gets_its_full_clock_again_and_the_match_has_one_outcome()
    {
        using var nodes = Start(2, s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 10;
            s.TurnSeconds = 3;
            s.LateSeconds = 1;
        });
        using var host = new Probe("host");
        using var guest = new Probe("guest");
        MeetOnTheNodeThatWillDie(nodes, host, guest, "5550078");
        host.Client.SendCall(1, "Open", CallTarget.Others);
        Pump.Until(() => guest.Saw("call Open()"), [host, guest], "the opening");
        guest.Client.ReportTurnShown(0, over: false);
        Pump.Until(() => host.Saw("clock guest 0 Running"), [host, guest], "the guest's clock");
        guest.Client.SendCall(1, "Next", CallTarget.Others, 1);
        Pump.Until(() => host.Saw("call Next(1)"), [host, guest], "the guest's move");
        host.Client.ReportTurnShown(1, over: false);
        Pump.Until(() => host.Saw("clock host 1 Running") && guest.Saw("clock host 1 Running"), [host, guest], "the host's clock");

        // The node dies with the host's turn running; its 3 s pass while both take their seats back.
        nodes[1].Server.Vanish();
        Pump.Until(() => host.Saw("reconnected") && guest.Saw("reconnected"), [host, guest], "both seats back", 20);
        Pump.Until(() => host.Count("clock host 1 Running") == 2 && guest.Count("clock host 1 Running") == 2, [host, guest],
            "the host's turn started again in full for both");
        Assert.DoesNotContain(host.Events.Concat(guest.Events), e => e.StartsWith("over ", StringComparison.Ordinal) || e.EndsWith("RanOut", StringComparison.Ordinal));

        // The turns go on as the snapshot had them; then the guest stalls and the match ends once for both.
        host.Client.SendCall(1, "Next", CallTarget.Others, 2);
        Pump.Until(() => guest.Saw("call Next(2)"), [host, guest], "the host's move after the move");
        guest.Client.ReportTurnShown(2, over: false);
        Pump.Until(() => host.Saw("over Stalled host") && guest.Saw("over Stalled host"), [host, guest], "the stall", 15);
        Pump.For(0.5, [host, guest]);
        Assert.Equal((1, 1), (host.Events.Count(e => e.StartsWith("over ", StringComparison.Ordinal)), guest.Events.Count(e => e.StartsWith("over ", StringComparison.Ordinal))));
        Assert.True(host.Client.InRoom && guest.Client.InRoom);
    }

    [SkippableFact]
    public void In_a_re_created_room_a_spent_token_takes_no_seat_and_a_call_numbered_as_none_is_no_way_past_the_turns()
    {
        using var nodes = Start(2, s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 10;
        });
        using var host = new Probe("host");
        using var cheat = new Probe("cheat");
        MeetOnTheNodeThatWillDie(nodes, host, cheat, "5550079");
        host.Client.SendCall(1, "Open", CallTarget.Others);
        Pump.Until(() => cheat.Saw("call Open()"), [host, cheat], "the opening");
        cheat.Client.SendCall(1, "Next", CallTarget.Others, 1);
        Pump.Until(() => host.Saw("call Next(1)"), [host, cheat], "the guest's move");
        var spent = ((long, long)?)typeof(RoomClient).GetField("_seatToken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(cheat.Client);
        nodes[1].Server.Vanish();
        Pump.Until(() => host.Saw("reconnected") && cheat.Saw("reconnected"), [host, cheat], "both seats back", 20);

        // The token the cheat's seat was re-created for was spent when it took the seat: from another connection
        // it takes nothing, and the room hears nothing.
        int backs = host.Count("back cheat");
        using (var raw = RawPeer.Valid(nodes[0].Port))
        {
            RawPeer.Until(() => raw.Received.Count > 0, [raw], [host, cheat], "welcome");
            raw.Send(new PacketWriter().Byte((byte)ClientMessage.Rejoin).Long(spent!.Value.Item1).Long(spent.Value.Item2).Long(0).Span);
            RawPeer.Until(() => raw.Received.Any(m => m[0] == (byte)ServerMessage.RequestFailed), [raw], [host, cheat], "the spent token refused");
            Assert.Equal(RoomError.NotFound, (RoomError)raw.Received.First(m => m[0] == (byte)ServerMessage.RequestFailed)[2]);
        }
        Pump.For(0.3, [host, cheat]);
        Assert.Equal(backs, host.Count("back cheat"));
        Assert.True(cheat.Client.InRoom);

        // The host's turn: the cheat moves again, its call numbered 0 as an older game's would be.
        var call = new PacketWriter().Byte((byte)ClientMessage.Call).Int(1).Byte((byte)CallTarget.Others).Text("Next");
        Codec.WriteArguments(call, [9]);
        cheat.Client.SendAsIs(call.Long(0).Span);
        Pump.Until(() => host.Saw("member- cheat"), [host, cheat], "the cheat dropped");
        Assert.DoesNotContain("call Next(9)", host.Events);
        Assert.True(host.Client.InRoom);
    }

    [SkippableFact]
    public void A_game_whose_rejoin_reaches_another_node_is_sent_to_its_seat_and_every_call_arrives_once_in_order()
    {
        // As the single-node rejoin test, scaled down: 2 s of silence loses the connection, the seat is held 8 s.
        using var nodes = Start(2, s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 8;
        });
        // The relay stands between b and node 0, so the test can cut b's network and redirect it
        // without b noticing where it leads.
        using var relay = new UdpRelay(nodes[0].Port);
        var (a, b) = Blackouts.Match(nodes[0], relay, TimeSpan.FromSeconds(2));
        using var _a = a;
        using var _b = b;
        // Kept to show at the end that b came back as the same member and not as a new one.
        int bId = b.Client.ClientId;

        // b's network goes away and comes back leading to the other node (a balancer in front, a new network).
        relay.Blackout(TimeSpan.FromSeconds(4));
        // The 4 seconds of blackout are longer than the 2 seconds of allowed silence, so the
        // connection is lost, and shorter than the 8 seconds for which the seat is held. When
        // packets pass again they reach node 1, which does not have the seat.
        relay.Retarget(nodes[1].Port);
        // Rounds 2 to 6 are exchanged while nothing gets through, so these calls have to be kept
        // and delivered after the rejoin.
        for (int round = 2; round <= 6; round++) Blackouts.Exchange(a, b, round);
        Pump.Until(() => a.Saw("away b") && b.Saw("interrupted"), [a, b], "both notice the drop", 8);
        Pump.Until(() => a.Saw("back b") && b.Saw("reconnected"), [a, b], "the seat taken back", 10);
        Blackouts.Exchange(a, b, 7);
        // Waits for seven numbers on each side: round 1 from before the drop, 2 to 6 from during
        // it and 7 from after it.
        Pump.Until(() => Blackouts.Numbers(a, "B").Count == 7 && Blackouts.Numbers(b, "A").Count == 7, [a, b], "every call", 5);

        // The exact sequence 1 to 7 rules out a lost call, a call delivered twice and a wrong
        // order at once.
        Assert.Equal(Enumerable.Range(1, 7), Blackouts.Numbers(a, "B"));
        Assert.Equal(Enumerable.Range(1, 7), Blackouts.Numbers(b, "A"));
        Assert.Equal(bId, b.Client.ClientId);
        Assert.Equal(nodes[0].Port, PortOf(b)); // straight to the seat's node from now on
        Assert.Equal(2, a.Client.Room!.MemberCount);
        // Node 1 only passed the rejoin on and opened no room for it.
        Assert.Equal(0, nodes[1].Server.Status.Rooms);
        // To the game the drop was a pause: neither side saw a member leave or a final disconnect.
        Assert.DoesNotContain(a.Events.Concat(b.Events), e => e.StartsWith("member-") || e.StartsWith("disconnected"));
    }

    [SkippableFact]
    public void A_node_without_the_seat_sends_a_rejoin_on_only_for_a_live_token_and_a_version_4_game_rejoins_only_at_its_seats_node()
    {
        using var nodes = Start(2);
        using var host = nodes[0].Connect("host");
        host.Client.CreateRoom("5550004", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "room");
        var owner = RawPeer.Valid(nodes[0].Port);
        var here = RawPeer.Valid(nodes[0].Port);
        var elsewhere = RawPeer.Valid(nodes[1].Port);
        var finder = RawPeer.Valid(nodes[1].Port);
        var older = new RawPeer(nodes[1].Port, Version4Request());
        var olderHere = new RawPeer(nodes[0].Port, Version4Request());
        RawPeer[] raws = [owner, here, elsewhere, finder, older, olderHere];
        try
        {
            RawPeer.Until(() => raws.All(r => r.Received.Count > 0), raws, [host], "welcomes");
            owner.Send(new PacketWriter().Byte((byte)ClientMessage.JoinRoom).Text("5550004").Span);
            RawPeer.Until(() => owner.Received.Any(m => m[0] == (byte)ServerMessage.SeatToken), raws, [host], "the owner's token");
            var seat = owner.Received.Last(m => m[0] == (byte)ServerMessage.SeatToken);
            var reader = new PacketReader(seat.AsSpan(1));
            var token = (reader.Long(), reader.Long());
            // The host hears of the owner in its own time: the count below is what the refused tokens must leave.
            RawPeer.Until(() => host.Client.Room?.MemberCount == 2, raws, [host], "the host sees the owner");

            // A made-up token gets the same answer at the node of the room and at another.
            here.Send(RejoinMessage((token.Item1, ~token.Item2), 0));
            elsewhere.Send(RejoinMessage((token.Item1, ~token.Item2), 0));
            // The owner's token at the other node is sent on to the room's node, which alone can take it ...
            finder.Send(RejoinMessage(token, 0));
            // ... but not for a game too old to follow: it is refused as before.
            older.Send(RejoinMessage(token, 0));
            RawPeer.Until(() => new[] { here, elsewhere, finder, older }.All(r => r.Received.Count > 1), raws, [host], "four answers");

            var refusal = here.Received[^1];
            Assert.Equal((byte)ServerMessage.RequestFailed, refusal[0]);
            Assert.Equal(refusal, elsewhere.Received[^1]);
            Assert.Equal(refusal, older.Received[^1]);
            var sent = new PacketReader(finder.Received[^1].AsSpan(1));
            Assert.Equal((byte)ServerMessage.SeatElsewhere, finder.Received[^1][0]);
            Assert.Equal("127.0.0.1", sent.Text(64));
            Assert.Equal(nodes[0].Port, sent.UShort());
            Assert.Equal(2, host.Client.Room!.MemberCount);
            Assert.Null(owner.Cause); // the seat is still the owner's

            // At the seat's own node a version 4 game takes it back as before.
            olderHere.Send(RejoinMessage(token, owner.Received.Count));
            RawPeer.Until(() => olderHere.Received.Any(m => m[0] == (byte)ServerMessage.Rejoined) && owner.Cause != null, raws, [host], "seat taken");
            Assert.Equal(2, host.Client.Room!.MemberCount);
        }
        finally
        {
            foreach (var r in raws) r.Dispose();
        }
    }

    /// <summary>
    /// Works on the two directories directly, without any players, and takes the seats away in
    /// three ways: by themselves, with their room, and with their node.
    /// </summary>
    [SkippableFact]
    public void The_directory_knows_a_seat_only_from_its_own_node_until_the_seat_its_room_or_its_node_goes()
    {
        using var nodes = Start(2);
        // Each variable is one node's own view of the same directory, and steps made through it
        // count as that node's.
        var a = nodes[0].Server.Directory!;
        var b = nodes[1].Server.Directory!;
        foreach (var room in new[] { "5550005", "5550006" })
            Assert.Equal(SeatOutcome.Opened, a.Open(new DirectoryRoom(room, "", 2, true)).Result.Outcome);
        a.HoldSeat("5550005", "seat-1");
        a.HoldSeat("5550005", "seat-2");
        a.HoldSeat("5550006", "seat-3");
        b.HoldSeat("5550005", "seat-4"); // not b's room: not taken
        // Each node's steps reach the directory in order: a's own look waits for its seats.
        Assert.Equal(SeatOutcome.Found, a.FindSeat("seat-3").Result.Outcome);
        // The holds above were not waited for. a's finished look for seat-3 shows that they have
        // all been carried out, so b can now ask for them. The answer must name the room, the node
        // and the address to send a game to.
        Assert.Equal(new Seat(SeatOutcome.Found, "5550005", a.NodeId, "127.0.0.1:" + nodes[0].Port), b.FindSeat("seat-1").Result);
        Assert.Equal(SeatOutcome.NotFound, b.FindSeat("seat-4").Result.Outcome);
        Assert.Equal(SeatOutcome.NotFound, b.FindSeat("no-such-seat").Result.Outcome);

        a.DropSeat("5550005", "seat-1");
        Assert.Equal(SeatOutcome.NotFound, a.FindSeat("seat-1").Result.Outcome);
        // Removing the room takes seat-2 with it, while seat-3 in the other room stays.
        a.Remove("5550005");
        Assert.Equal(SeatOutcome.NotFound, a.FindSeat("seat-2").Result.Outcome);
        Assert.Equal(SeatOutcome.Found, a.FindSeat("seat-3").Result.Outcome);
        a.Leave().Wait();
        // Leaving took the node's last room and with it seat-3, as b can see.
        Assert.Equal(SeatOutcome.NotFound, b.FindSeat("seat-3").Result.Outcome);
    }

    /// <summary>
    /// Writes the kind, the two halves of the token and the number of messages the game says it has
    /// received, in the order the server reads them.
    /// </summary>
    private static byte[] RejoinMessage((long A, long B) token, long received) =>
        new PacketWriter().Byte((byte)ClientMessage.Rejoin).Long(token.A).Long(token.B).Long(received).Span.ToArray();

    /// <summary>The connection request of a game of protocol version 4, which knows held seats but not
    /// that a rejoin can be sent on.</summary>
    private static byte[] Version4Request() =>
        new PacketWriter().UInt(Wire.Magic).Byte(4).Text(TestServer.App).Text(TestServer.Version).Text("v4").Long(Random.Shared.NextInt64())
            .Span.ToArray();
}

/// <summary>A node as an operator runs it against Redis: killed, unreachable directory, bad settings. The
/// class's Redis is shared under a key prefix per test; a test that stops Redis starts its own.</summary>
public partial class RedisNodeTests(RedisServer redis) : IClassFixture<RedisServer>
{
    private static int PortOf(Probe p) => ClusterCases.PortOf(p);

    [RedisFact]
    public void A_node_that_dies_drops_out_of_the_directory_within_seconds_and_the_others_go_on()
    {
        var prefix = "test-" + Guid.NewGuid().ToString("N")[..12];
        using var alive = new TestServer(redis.Node(prefix));
        using var dying = StartNodeProcess(prefix);

        using var waiting = new Probe("waiting");
        Assert.True(waiting.Client.Connect(alive.ClientSettings() with { Port = dying.Port, SilenceTimeout = TimeSpan.FromSeconds(1) }));
        Pump.Until(() => waiting.Client.IsConnected, [waiting], "connect to the other node");
        waiting.Client.CreateRoom("Lonely", Setups.Random("Cars", "7Cards"));
        using var a = alive.Connect("a");
        using var b = alive.Connect("b");
        a.Client.JoinOrOpenRoom("1111111", Setups.Friend());
        Pump.Until(() => waiting.Client.InRoom && a.Client.InRoom, [waiting, a], "rooms on both nodes");
        b.Client.JoinRoom("1111111");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match on the node that stays");
        Assert.Equal(2, alive.Server.Directory!.Nodes().Result.Count);

        // Killed, not stopped: no goodbye to the directory.
        dying.Process.Kill();
        var sw = Stopwatch.StartNew();
        Pump.Until(() => waiting.Client.State == ConnectionState.Disconnected, [waiting], "the dead node's player loses its connection", 15);
        while (alive.Server.Directory!.Nodes().Result.Count > 1 && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        Assert.Single(alive.Server.Directory!.Nodes().Result);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"the dead node stayed {sw.Elapsed.TotalSeconds:F1} s");

        // Its room is gone: a search opens a room instead of being sent to the dead node.
        using var searcher = alive.Connect("searcher");
        searcher.Client.JoinRandomFailed += (_, _) => searcher.Client.CreateRoom("Fresh", Setups.Random("Cars", "7Cards"));
        searcher.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Pump.Until(() => searcher.Client.InRoom, [searcher], "search after the death");
        Assert.Equal(alive.Port, PortOf(searcher));
        Assert.Equal(1, searcher.Client.Room!.MemberCount);

        // The match on the other node never noticed.
        Assert.True(a.Client.SendCall(1, "RPCStill", CallTarget.Others));
        Pump.Until(() => b.Saw("call RPCStill()"), [a, b], "the match goes on");
    }

    /// <summary>The node process of a match is killed: the guest sent there by a redirect takes its seat back
    /// through the node it first reached, which re-creates the room; the host, connected to the dead node
    /// straight, tries the other node it was told of and finds its seat there.</summary>
    [RedisFact]
    public void A_match_whose_node_process_is_killed_goes_on_through_the_other_node()
    {
        var prefix = "test-" + Guid.NewGuid().ToString("N")[..12];
        using var alive = new TestServer(redis.Node(prefix));
        using var dying = StartNodeProcess(prefix);
        var silence = TimeSpan.FromSeconds(2);
        using var host = new Probe("host");
        using var guest = new Probe("guest");
        Assert.True(host.Client.Connect(alive.ClientSettings() with { Port = dying.Port, SilenceTimeout = silence }));
        Assert.True(guest.Client.Connect(alive.ClientSettings() with { SilenceTimeout = silence }));
        Pump.Until(() => host.Client.IsConnected && guest.Client.IsConnected, [host, guest], "connected");
        host.Client.JoinOrOpenRoom("2424242", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "the room on the node that will die");
        guest.Client.JoinRoom("2424242");
        Pump.Until(() => guest.Client.InRoom && host.Client.Room!.MemberCount == 2, [host, guest], "the guest sent there");
        Assert.Equal(dying.Port, PortOf(guest));
        Blackouts.Exchange(host, guest, 1);
        Pump.Until(() => Blackouts.Numbers(host, "B").Count == 1 && Blackouts.Numbers(guest, "A").Count == 1, [host, guest], "a call each way");

        dying.Process.Kill();
        Blackouts.Exchange(host, guest, 2);
        Pump.Until(() => host.Saw("reconnected") && guest.Saw("reconnected"), [host, guest], "both seats back", 20);
        Blackouts.Exchange(host, guest, 3);
        Pump.Until(() => Blackouts.Numbers(host, "B").Count == 3 && Blackouts.Numbers(guest, "A").Count == 3, [host, guest], "every call");

        Assert.Equal([1, 2, 3], Blackouts.Numbers(host, "B"));
        Assert.Equal([1, 2, 3], Blackouts.Numbers(guest, "A"));
        Assert.Equal((alive.Port, alive.Port), (PortOf(host), PortOf(guest)));
        Pump.Until(() => alive.Server.Status.Rooms == 1, [host, guest], "the room on the live node", 5);
    }

    [RedisFact]
    public void When_the_directory_goes_away_room_requests_fail_cleanly_and_running_matches_go_on()
    {
        using var own = new RedisServer();
        using var node = new TestServer(own.Node("test-gone", s => s.Redis += ",asyncTimeout=1000"));
        using var a = node.Connect("a");
        using var b = node.Connect("b");
        using var c = node.Connect("c");
        a.Client.JoinOrOpenRoom("5151515", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "room");
        b.Client.JoinRoom("5151515");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");

        own.Kill();
        c.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        a.Client.SendCall(1, "RPCWon", CallTarget.Others, 4);
        Pump.Until(() => c.Client.State == ConnectionState.Connected && b.Saw("call RPCWon(4)"), [a, b, c], "a failure and the match", 15);
        Assert.Equal("random-failed NoMatch", c.Events[^1]);
        Assert.True(c.Client.IsConnected);
    }

    [RedisFact]
    public void Seat_keys_go_with_their_seat_their_room_and_their_node_and_none_is_left_behind()
    {
        var prefix = "test-" + Guid.NewGuid().ToString("N")[..12];
        using var node = RedisRoomDirectory.Connect(redis.Connection, prefix, "n1", TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(3));
        using var look = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Connection);
        var keys = () => look.GetServer(look.GetEndPoints()[0]).Keys(pattern: prefix + ":seat*").Select(k => k.ToString()).Order().ToList();
        node.Beat("127.0.0.1:1", false).Wait();
        foreach (var room in new[] { "5550007", "5550008" })
            Assert.Equal(SeatOutcome.Opened, node.Open(new DirectoryRoom(room, "", 2, true)).Result.Outcome);
        node.HoldSeat("5550007", "s1");
        node.HoldSeat("5550007", "s2");
        node.HoldSeat("5550008", "s3");
        node.DropSeat("5550007", "s1");
        node.Remove("5550007");
        Assert.Equal(SeatOutcome.Found, node.FindSeat("s3").Result.Outcome); // after the steps before it
        Assert.Equal([$"{prefix}:seat:s3", $"{prefix}:seats:5550008"], keys());
        node.Leave().Wait();
        Assert.Empty(keys());
    }

    [Fact]
    public void A_node_whose_directory_cannot_be_reached_stops_with_one_line_and_exit_code_1()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll"), "--address", "127.0.0.1", "--port", "0",
                     "--setting", "Redis=127.0.0.1:1,connectTimeout=500" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000));
        Assert.Equal(1, process.ExitCode);
        var lines = (stdout.Result + stderr.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("cannot reach the directory"));
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Redis=127.0.0.1:6379", "PublicAddress")]
    [InlineData("PublicAddress=nohost", "PublicAddress must be host:port")]
    [InlineData("NodeExpiryMs=1500", "NodeExpiryMs must be at least twice HeartbeatMs")]
    [InlineData("NodeId=a b", "NodeId")]
    [InlineData("DrainSeconds=-1", "DrainSeconds")]
    [InlineData("MetricsPort=70000", "MetricsPort")]
    public void Settings_of_the_directory_metrics_and_stop_are_checked(string setting, string complaint)
    {
        var s = new Deck.RoomServer.ServerSettings();
        var (name, value) = (setting[..setting.IndexOf('=')], setting[(setting.IndexOf('=') + 1)..]);
        var property = typeof(Deck.RoomServer.ServerSettings).GetProperty(name)!;
        property.SetValue(s, Convert.ChangeType(value, property.PropertyType, System.Globalization.CultureInfo.InvariantCulture));
        var e = Assert.Throws<ArgumentException>(s.Validate);
        Assert.Contains(complaint, e.Message);
    }

    /// <summary>A node as its own process, to be killed.</summary>
    private sealed class NodeProcess(Process process, int port) : IDisposable
    {
        public Process Process { get; } = process;
        public int Port { get; } = port;

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
        }
    }

    private NodeProcess StartNodeProcess(string prefix)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll"), "--address", "127.0.0.1", "--port", "0",
                     "--app-id", TestServer.App, "--app-version", TestServer.Version, "--summary-interval", "0", "--setting",
                     $"Redis={redis.Connection}", $"DirectoryPrefix={prefix}", "HeartbeatMs=200", "NodeExpiryMs=1000", "SilenceTimeoutMs=1000" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var ready = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && ReadyLine().Match(e.Data) is { Success: true } m) ready.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new InvalidOperationException("the node did not start");
        }
        return new NodeProcess(process, ready.Task.Result);
    }

    [GeneratedRegex(@"^ready port=(\d+)")]
    private static partial Regex ReadyLine();
}
