/*
 * Exercises what members do inside a room: loading screens, creating and removing network objects,
 * and sending calls through them. Most tests start from Pair, where client "1" is the host and
 * client "2" has joined room "r". To show that something did not arrive, a test sends a "Marker"
 * call after it and waits for the marker, relying on the order of one sender's traffic. The last
 * test combines all of these into the start of a complete match.
 */
namespace Deck.Rooms.Tests;

/// <summary>Screens, network objects and remote calls inside a room.</summary>
public class PlayTests
{
    private const int Controller = 1; // a fixed object id: the room controller every screen has

    /// <summary>
    /// Returns two clients that both know of each other: b is in the room and a has seen it join.
    /// The limit of four leaves space for a third and fourth client. The caller disposes both
    /// probes.
    /// </summary>
    private static (Probe A, Probe B) Pair(TestServer server, bool followA = true, bool followB = true)
    {
        var a = server.Connect("1", followA);
        var b = server.Connect("2", followB);
        a.Client.CreateRoom("r", Setups.Friend(max: 4));
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom("r");
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ 2"), [a, b], "join");
        return (a, b);
    }

    [Fact]
    public void The_hosts_screen_load_reaches_followers_and_the_host_and_a_late_joiner_loads_it_too()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        // This member does not follow the host's screens, so it should learn the index without
        // being asked to load it.
        using var notFollowing = server.Connect("3", follow: false);
        notFollowing.Client.JoinRoom("r");
        Pump.Until(() => notFollowing.Client.InRoom, [a, b, notFollowing], "join");

        Assert.False(b.Client.LoadScreen(5)); // only the host
        Assert.True(a.Client.LoadScreen(5));
        Assert.DoesNotContain("screen 5", a.Events); // raised in the next poll, not inside the call
        Pump.Until(() => a.Saw("screen 5") && b.Saw("screen 5"), [a, b, notFollowing], "load");
        // Sent by b after b itself saw the load, so when the marker reaches the third client, the
        // load has had its chance to get there too.
        b.Client.SendCall(Controller, "Marker", CallTarget.All);
        Pump.Until(() => notFollowing.Saw("call Marker()"), [a, b, notFollowing], "marker");
        Assert.DoesNotContain("screen 5", notFollowing.Events);
        // The room state still carries the index, even though no load was requested from this
        // client.
        Assert.Equal(5, notFollowing.Client.Room!.ScreenIndex);

        using var late = server.Connect("4", follow: true);
        late.Client.JoinRoom("r");
        Pump.Until(() => late.Saw("screen 5"), [a, b, notFollowing, late], "late load");
        // The complete log also fixes the order: the room is joined first, then its current screen
        // is requested.
        Assert.Equal(["connected", "joined r", "screen 5"], late.Events);
    }

    [Fact]
    public void A_new_host_can_load_screens_for_the_room()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _b = b;
        a.Client.Disconnect();
        // Disposed by hand, since the test needs the host gone midway; hence no using for a.
        a.Dispose();
        Pump.Until(() => b.Client.IsHost, [b], "host switch");
        Assert.True(b.Client.LoadScreen(2));
        Pump.Until(() => b.Saw("screen 2"), [b], "own load");
    }

    [Fact]
    public void Network_objects_get_server_ids_and_reach_the_others_with_owner_template_and_position()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        // The id is returned straight from the call, without a poll in between, because the client
        // takes it from ids the server granted earlier. Ids from the server start at 1000, clear
        // of fixed ones such as Controller.
        int idA = a.Client.CreateNetworkObject("NetworkTemplates/Player", 1.5f, -2, 3);
        int idB = b.Client.CreateNetworkObject("NetworkTemplates/Player", 0, 0, 0);
        Assert.True(idA >= 1000 && idB >= 1000 && idA != idB);
        Assert.True(a.Client.Room!.Objects[idA].IsMine);

        // Each client created one object and each list holds one: ObjectCreated reports the other
        // member's object, while the creator's own is found in Room.Objects.
        Pump.Until(() => a.Objects.Count == 1 && b.Objects.Count == 1, [a, b], "copies");
        Assert.Equal(new NetworkObject(idA, a.Client.ClientId, "NetworkTemplates/Player", 1.5f, -2, 3), b.Objects[0]);
        Assert.Equal(idB, a.Objects[0].Id);
        Assert.Equal(b.Client.ClientId, a.Objects[0].OwnerId);
        Assert.False(a.Objects[0].IsMine);
        // Its own object and the copy of b's.
        Assert.Equal(2, a.Client.Room.Objects.Count);

        // Ids keep coming past the first grant, all distinct.
        var ids = Enumerable.Range(0, 30).Select(_ => a.Client.CreateNetworkObject("t", 0, 0, 0)).ToList();
        Assert.DoesNotContain(0, ids);
        Assert.Equal(30, ids.Distinct().Count());
        // One object at the start plus the 30 above makes 31, so this is number 32 and the next
        // attempt returns 0. The object b owns does not count towards it: the limit is per owner,
        // and the room now holds 33.
        Assert.NotEqual(0, a.Client.CreateNetworkObject("t", 0, 0, 0)); // the 32nd: the limit
        Assert.Equal(0, a.Client.CreateNetworkObject("t", 0, 0, 0));
        Pump.Until(() => b.Objects.Count == 32, [a, b], "all copies");
    }

    [Fact]
    public void An_objects_creation_reaches_the_other_before_any_later_call_of_its_owner()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        string[] hand = ["Car1", "Car2", "Car3", "Car4", "Car5", "Car6", "Car7"];
        int id = a.Client.CreateNetworkObject("NetworkTemplates/Player", 0, 0, 0);
        foreach (var card in hand) Assert.True(a.Client.SendCall(id, "RPCSpawn", CallTarget.Others, card));
        a.Client.SendCall(id, "RPCTurnOn", CallTarget.Others);
        Pump.Until(() => b.Calls.Count == 8, [a, b], "calls");

        // Keeps the log from the creation onwards. It must hold nine entries: the object, seven
        // cards and the final call. A call that overtook the creation would be cut off, and the
        // count would fall short.
        var seen = b.Events.SkipWhile(e => e != "object+ NetworkTemplates/Player").ToList();
        Assert.Equal(9, seen.Count);
        Assert.Equal(hand.Select(c => $"call RPCSpawn(\"{c}\")").Append("call RPCTurnOn()"), seen.Skip(1));
        Assert.All(b.Calls, c => Assert.Equal(id, c.ObjectId));
        Assert.Equal("Car3", b.Calls[2].TextAt(0));
        Assert.Equal("1", b.Calls[0].Sender!.Nickname);
        Assert.Empty(a.Calls); // Others: not the sender
    }

    /// <summary>
    /// Each row becomes one test run. Index 0 is the host, so the last row checks that a host
    /// calling Host reaches itself, and the row before it that another member's call reaches the
    /// host alone.
    /// </summary>
    public static TheoryData<int, CallTarget, int[]> Targets() => new()
    {
        // sender index, target, how many times each of the three members gets the call
        { 0, CallTarget.All, [1, 1, 1] },
        { 1, CallTarget.All, [1, 1, 1] },
        { 0, CallTarget.Others, [0, 1, 1] },
        { 2, CallTarget.Others, [1, 1, 0] },
        { 1, CallTarget.Host, [1, 0, 0] },
        { 0, CallTarget.Host, [1, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Calls_reach_exactly_their_targets_once(int sender, CallTarget target, int[] expected)
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        using var c = server.Connect("3");
        c.Client.JoinRoom("r");
        // The order matters: the sender index and the expected counts both refer to positions in
        // this array.
        Probe[] all = [a, b, c];
        Pump.Until(() => c.Client.InRoom && a.Saw("member+ 3") && b.Saw("member+ 3"), all, "join");

        all[sender].Client.SendCall(Controller, "Test", target, 42, "text", 1.25f, true);
        // A marker to all afterwards: once it is everywhere, the call had its chance to arrive.
        all[sender].Client.SendCall(Controller, "Marker", CallTarget.All);
        Pump.Until(() => all.All(p => p.Saw("call Marker()")), all, "marker");
        // Comparing counts and not mere presence catches a call delivered twice as well as one
        // sent to the wrong member.
        Assert.Equal(expected, all.Select(p => p.Count("call Test(42,\"text\",1.25,true)")));
        var got = all.First(p => p.Calls.Any(x => x.Name == "Test")).Calls.First(x => x.Name == "Test");
        Assert.Equal(all[sender].Client.ClientId, got.SenderId);
        Assert.Equal(42, got.IntAt(0));
    }

    [Fact]
    public void Calls_of_one_sender_arrive_in_the_order_sent()
    {
        // Each client sends 500 calls in a tight loop, so the allowed burst is raised for this
        // test.
        using var server = new TestServer(s => s.MessageBurst = 1000);
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        for (int i = 0; i < 500; i++)
        {
            a.Client.SendCall(Controller, "Step", CallTarget.All, i);
            b.Client.SendCall(Controller, "Other", CallTarget.All, i);
            // Polls a ten times during the loop, so that receiving is mixed with sending.
            if (i % 50 == 0) a.Client.Poll();
        }
        // Both use target All, so each client receives its own 500 calls as well as the other's.
        Pump.Until(() => a.Calls.Count == 1000 && b.Calls.Count == 1000, [a, b], "all calls");
        foreach (var p in new[] { a, b })
        {
            // Order is checked for each sender separately; how the two streams interleave is left
            // open.
            Assert.Equal(Enumerable.Range(0, 500), p.Calls.Where(c => c.Name == "Step").Select(c => c.IntAt(0)));
            Assert.Equal(Enumerable.Range(0, 500), p.Calls.Where(c => c.Name == "Other").Select(c => c.IntAt(0)));
        }
    }

    [Fact]
    public void An_owners_objects_go_when_it_leaves_and_a_late_joiner_gets_the_live_ones()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        // Only a gets a using here, because b is disposed midway, after it has left.
        using var _a = a;
        int keep = a.Client.CreateNetworkObject("Keep", 1, 2, 3);
        int gone = b.Client.CreateNetworkObject("Gone", 0, 0, 0);
        int removed = a.Client.CreateNetworkObject("Removed", 0, 0, 0);
        Assert.True(a.Client.RemoveNetworkObject(removed));
        // Removal is refused on the spot for an object that another member owns.
        Assert.False(a.Client.RemoveNetworkObject(gone)); // not the owner
        Pump.Until(() => b.Saw("object- Removed") && a.Saw("object+ Gone"), [a, b], "objects");

        b.Client.LeaveRoom();
        Pump.Until(() => a.Saw("member- 2"), [a, b], "leave");
        // The objects of a leaving member are removed before the member is reported gone, so a
        // handler for MemberLeft finds them already removed.
        Assert.Equal(["object- Gone", "member- 2"], a.Events.TakeLast(2));
        Assert.False(a.Client.Room!.Objects.ContainsKey(gone));
        b.Dispose();

        // A call through the removed object reaches nobody; the server goes on.
        using var late = server.Connect("late");
        late.Client.JoinRoom("r");
        Pump.Until(() => late.Client.InRoom, [a, late], "late join");
        // One object is expected out of three created: "Removed" was taken away by its owner and
        // "Gone" went with b.
        Pump.Until(() => late.Objects.Count == 1, [a, late], "existing object");
        Assert.Equal(new NetworkObject(keep, a.Client.ClientId, "Keep", 1, 2, 3), late.Objects[0]);
        Assert.Equal(["connected", "joined r", "object+ Keep"], late.Events);
        a.Client.SendCall(Controller, "Marker", CallTarget.All);
        Pump.Until(() => late.Saw("call Marker()"), [a, late], "marker");
    }

    [Fact]
    public void Calls_through_an_object_that_is_gone_are_dropped()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        int id = a.Client.CreateNetworkObject("T", 0, 0, 0);
        a.Client.RemoveNetworkObject(id);
        // b still sends through it (it may not have heard of the removal yet).
        Pump.Until(() => b.Saw("object- T"), [a, b], "removal");
        b.Client.SendCall(id, "Late", CallTarget.All);
        // Same sender as the call before it, so once the marker has arrived, "Late" would have
        // arrived as well.
        b.Client.SendCall(Controller, "Marker", CallTarget.All);
        Pump.Until(() => a.Saw("call Marker()") && b.Saw("call Marker()"), [a, b], "marker");
        Assert.DoesNotContain(a.Events, e => e.StartsWith("call Late"));
        // Sending through a vanished object costs the sender the call, not its place in the room.
        Assert.True(b.Client.InRoom);
    }

    /// <summary>The game's own start of an online match: the room fills, the host closes it and
    /// loads the match screen for both; each reports the loaded screen to the host; the host tells
    /// everyone to create their player object; each deals its hand through it.</summary>
    [Fact]
    public void The_start_of_an_online_match_runs_through_the_service()
    {
        const int onlineScene = 4;
        using var server = new TestServer();
        using var a = server.Connect(follow: true);
        using var b = server.Connect(follow: true);
        Probe[] both = [a, b];
        var players = new Dictionary<Probe, int>();
        var spawned = new Dictionary<Probe, List<string>> { [a] = [], [b] = [] };
        // Counts the reports from loaded screens. They are sent to Host, so just the host's
        // handler advances it.
        int loadedAtHost = 0;
        foreach (var p in both)
        {
            var me = p;
            var client = p.Client;
            client.JoinedRoom += room =>
            {
                // The member count at the moment of joining becomes the nickname: "1" for the
                // client that opens the room, "2" for the one that follows. The card texts below
                // are built from it.
                client.Nickname = room.MemberCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (room.IsFull && client.IsHost) client.CloseRoom();
            };
            // This is the path that starts the match. When b enters, a sees two of two members and
            // is host, so it closes the room and loads the screen for both.
            client.MemberJoined += _ =>
            {
                if (client.Room!.IsFull && client.IsHost)
                {
                    client.CloseRoom();
                    client.LoadScreen(onlineScene);
                }
            };
            // The first client finds no matching room and opens one itself. If creation fails, the
            // handler below tries again with another random name.
            client.JoinRandomFailed += (_, _) =>
                client.CreateRoom("Room" + Random.Shared.Next(0, 10000), Setups.Random("Cars", "7Cards"));
            client.CreateRoomFailed += (_, _) =>
                client.CreateRoom("Room" + Random.Shared.Next(0, 10000), Setups.Random("Cars", "7Cards"));
            client.ScreenLoadRequested += index =>
            {
                // Both clients run this, the host included, so the host receives two reports.
                if (index == onlineScene) client.SendCall(Controller, "RPC_LoadedGameScene", CallTarget.Host);
            };
            client.CallReceived += call =>
            {
                switch (call.Name)
                {
                    case "RPC_LoadedGameScene":
                        // Counts first, then compares: the first report gives 1 against 2 members
                        // and does nothing, the second gives 2 and sends the call once to
                        // everyone.
                        if (++loadedAtHost == client.Room!.MemberCount)
                            client.SendCall(Controller, "RPC_CreatePlayer", CallTarget.All);
                        break;
                    case "RPC_CreatePlayer":
                        // The object has to exist before the cards are sent, since they go through
                        // its id.
                        int id = client.CreateNetworkObject("NetworkTemplates/Player", 0, 0, 0);
                        players[me] = id;
                        for (int i = 0; i < 7; i++) client.SendCall(id, "RPCSpawn", CallTarget.Others, $"{client.Nickname}-card{i}");
                        break;
                    case "RPCSpawn":
                        Assert.True(client.Room!.Objects.ContainsKey(call.ObjectId)); // its object came first
                        spawned[me].Add(call.TextAt(0));
                        break;
                }
            };
        }
        a.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        // The first client must be in its room before the second one searches; otherwise both
        // could find nothing and open a room each.
        Pump.Until(() => a.Client.InRoom, both, "first room");
        b.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Pump.Until(() => spawned[a].Count == 7 && spawned[b].Count == 7, both, "match start");

        // RPCSpawn goes to Others, so each side holds the cards of its opponent, in the order
        // dealt.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"2-card{i}"), spawned[a]);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"1-card{i}"), spawned[b]);
        Assert.False(a.Client.Room!.Open);
        Assert.Equal(1, a.Count("call RPC_CreatePlayer()"));
        Assert.Equal(1, b.Count("call RPC_CreatePlayer()"));
        // Both reports went to the host, which is a because it opened the room.
        Assert.Equal(2, a.Count("call RPC_LoadedGameScene()"));
        Assert.Equal(0, b.Count("call RPC_LoadedGameScene()"));
    }
}
