/*
 * Covers the life of a room as clients see it: creating, joining by name or by match properties,
 * closing, leaving, the passing on of the host role, and the refusals along the way. Each test
 * starts its own server, so names and limits do not carry over. Requests return at once, with
 * false when the client itself refuses and true when an answer is to follow, so a test must pump
 * its probes before it looks at the outcome. Probe.Events logs those outcomes in order, with
 * "connected" first, and many checks count or index into that list.
 */
namespace Deck.Rooms.Tests;

public class RoomTests
{
    /// <summary>
    /// With a setup the room is opened if it is missing; without one it must exist already. Only
    /// p's entry is awaited, so a test that needs the others to know of p has to wait for their
    /// "member+" event itself. The others are passed in so that they are pumped meanwhile.
    /// </summary>
    private static void InRoom(TestServer server, Probe p, string name, RoomSetup? setup = null, params Probe[] others)
    {
        if (setup != null) Assert.True(p.Client.JoinOrOpenRoom(name, setup));
        else Assert.True(p.Client.JoinRoom(name));
        Pump.Until(() => p.Client.InRoom, [p, .. others], $"enter {name}");
    }

    [Fact]
    public void Create_makes_the_creator_the_host_of_a_room_with_the_given_setup()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        // The category starts with an invisible character, U+200C. It must survive the trip to the
        // server and back, which the length check below shows: 1 + 5 = 6.
        var setup = Setups.Random("\u200cBikes", "10Cards") with { Open = true };
        Assert.True(a.Client.OpenMatchingRoom(setup));
        // The state changes within the call, before anything is pumped, and that is what blocks
        // the second request on the next line.
        Assert.Equal(ConnectionState.Joining, a.Client.State);
        Assert.False(a.Client.JoinRoom("other")); // one request at a time
        Pump.Until(() => a.Client.InRoom, [a], "create");

        // A listed room's name is the server's choice.
        var room = a.Client.Room!;
        Assert.StartsWith("Room", room.Name);
        // The creator gets two events, "created" and then "joined"; someone who enters an existing
        // room gets only the second.
        Assert.Equal(["connected", $"created {room.Name}", $"joined {room.Name}"], a.Events);
        Assert.True(room.Listed);
        Assert.True(room.Open);
        Assert.Equal(2, room.MaxPlayers);
        Assert.Equal("\u200cBikes", room.Property("Cat"));
        Assert.Equal(6, room.Property("Cat")!.Length);
        Assert.Equal("10Cards", room.Property("Type"));
        Assert.Equal(["Cat", "Type"], room.MatchKeys);
        // Checks for the same object, not an equal one: the local member and the host are one
        // entry of the member list.
        Assert.Same(a.Client.LocalMember, room.Host);
        Assert.True(a.Client.IsHost);
        Assert.Equal(1, room.MemberCount);
        // No screen has been loaded in a new room, which shows as -1.
        Assert.Equal(-1, room.ScreenIndex);
    }

    /// <summary>
    /// The names are empty, start with a space, hold a tab, run to 34 characters, or are in use by
    /// another room.
    /// </summary>
    [Theory]
    [InlineData("", RoomError.InvalidName)]
    [InlineData(" padded", RoomError.InvalidName)]
    [InlineData("tab\there", RoomError.InvalidName)]
    [InlineData("name-of-more-than-thirty-two-chars", RoomError.InvalidName)]
    [InlineData("taken", RoomError.NameTaken)]
    public void Create_fails_for_bad_or_taken_names(string name, RoomError expected)
    {
        using var server = new TestServer();
        using var a = server.Connect();
        using var b = server.Connect();
        InRoom(server, a, "taken", Setups.Friend());
        // Even a bad name gives true here: the request goes out, and the refusal arrives later as
        // an event.
        Assert.True(b.Client.CreateRoom(name, Setups.Friend()));
        // Being back in Connected marks the answer, after which the client is free to make another
        // request.
        Pump.Until(() => b.Client.State == ConnectionState.Connected, [a, b], "refusal");
        Assert.Equal($"create-failed {expected}", b.Events[^1]);
        Assert.Null(b.Client.Room);
    }

    /// <summary>
    /// Each row breaks one rule and leaves the rest of the setup valid: 17 players, nine
    /// properties, a value of 65 characters, a key of 17, and a match key that names no property of
    /// the setup. A row that broke two would not show which rule refused it.
    /// </summary>
    public static TheoryData<RoomSetup, RoomError> BadSetups() => new()
    {
        { Setups.Friend(max: 17), RoomError.InvalidSetup },
        { Setups.Friend() with { Properties = Enumerable.Range(0, 9).ToDictionary(i => $"k{i}", i => "v") }, RoomError.InvalidSetup },
        { Setups.Friend() with { Properties = new Dictionary<string, string> { ["Cat"] = new('x', 65) } }, RoomError.InvalidSetup },
        { Setups.Friend() with { Properties = new Dictionary<string, string> { [new string('k', 17)] = "v" } }, RoomError.InvalidSetup },
        { Setups.Friend() with { MatchKeys = ["Missing"] }, RoomError.InvalidSetup },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void Create_refuses_setups_past_the_limits(RoomSetup setup, RoomError expected)
    {
        using var server = new TestServer();
        using var a = server.Connect();
        Assert.True(a.Client.CreateRoom("r", setup));
        // The first event is "connected", so a second one means that the answer is in.
        Pump.Until(() => a.Events.Count > 1, [a], "answer");
        Assert.Equal($"create-failed {expected}", a.Events[^1]);
        // A setup past the limits costs the request, not the connection.
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public void Create_past_the_servers_room_limit_is_refused()
    {
        // The limit counts rooms on the server, so the room of a is enough to stop b, who has
        // none.
        using var server = new TestServer(s => s.MaxRooms = 1);
        using var a = server.Connect();
        using var b = server.Connect();
        InRoom(server, a, "one", Setups.Friend());
        b.Client.CreateRoom("two", Setups.Friend());
        Pump.Until(() => b.Events.Count > 1, [a, b], "answer");
        Assert.Equal("create-failed ServerRoomLimit", b.Events[^1]);
    }

    [Fact]
    public void A_request_too_large_for_one_message_is_refused_by_the_client_itself()
    {
        using var server = new TestServer(s => s.MaxMessageBytes = 128);
        using var a = server.Connect();
        // The value alone, at 200 characters, is larger than the 128 bytes allowed for a whole
        // message.
        var setup = Setups.Friend() with { Properties = new Dictionary<string, string> { ["Cat"] = new('x', 200) } };
        Assert.False(a.Client.CreateRoom("r", setup));
        // A request refused by the client leaves no trace: the state does not pass through
        // Joining, so another request can follow at once.
        Assert.Equal(ConnectionState.Connected, a.Client.State);
        // Time for a disconnect to show up, in case something had been sent after all.
        Pump.For(0.2, [a]);
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public void Join_by_name_lists_players_in_join_order_and_tells_the_others()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        using var c = server.Connect("cid");
        InRoom(server, a, "123", Setups.Friend(max: 3));
        InRoom(server, b, "123", null, a);
        // Both earlier players are passed along, so that they are pumped while the third one
        // enters.
        InRoom(server, c, "123", null, a, b);
        // Entering is awaited only for cid, so the news to the other two is waited for here before
        // the exact event lists are compared.
        Pump.Until(() => a.Saw("member+ cid") && b.Saw("member+ cid"), [a, b, c], "member events");

        Assert.Equal(["connected", "created 123", "joined 123", "member+ bob", "member+ cid"], a.Events);
        // There is no "member+ ann" for bob: those already present come with the room and are not
        // announced one by one.
        Assert.Equal(["connected", "joined 123", "member+ cid"], b.Events);
        foreach (var p in new[] { a, b, c })
        {
            Assert.Equal(["ann", "bob", "cid"], p.Client.Room!.Members.Select(m => m.Nickname));
            Assert.Equal("ann", p.Client.Room.Host.Nickname);
            Assert.Equal(p == a, p.Client.IsHost);
            Assert.True(p.Client.Room.IsFull);
        }
        var ids = a.Client.Room!.Members.Select(m => m.Id).ToList();
        // Everyone must hold the same ids in the same order, since the order decides who becomes
        // host next.
        Assert.Equal(ids, c.Client.Room!.Members.Select(m => m.Id));
        Assert.Equal(3, ids.Distinct().Count());
    }

    [Fact]
    public void Join_fails_when_the_room_is_missing_closed_or_full()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        using var c = server.Connect("cid");
        Probe[] all = [a, b, c];

        c.Client.JoinRoom("nope");
        // From here each answer adds one event to the list of c, so the waits count upwards: more
        // than 1, 2, 3 and 4.
        Pump.Until(() => c.Events.Count > 1, all, "missing");
        Assert.Equal("join-failed NotFound", c.Events[^1]);

        InRoom(server, a, "1234567", Setups.Friend());
        // A friend room holds two here, so bob's entry fills it.
        InRoom(server, b, "1234567", null, a);
        c.Client.JoinRoom("1234567");
        Pump.Until(() => c.Events.Count > 2, all, "full");
        Assert.Equal("join-failed Full", c.Events[^1]);

        b.Client.LeaveRoom();
        // Bob's seat has to be free before the next attempt; otherwise the refusal could be for a
        // full room and not for a closed one.
        Pump.Until(() => a.Saw("member- bob"), all, "leave");
        Assert.False(b.Client.CloseRoom()); // not in a room
        Assert.True(a.Client.CloseRoom());
        // CloseRoom only sends the request. The event shows that the server has acted, so the join
        // of c cannot arrive ahead of it.
        Pump.Until(() => a.Saw("room open=False"), all, "close");
        Assert.False(a.Client.Room!.Open);
        c.Client.JoinRoom("1234567");
        Pump.Until(() => c.Events.Count > 3, all, "closed");
        Assert.Equal("join-failed Closed", c.Events[^1]);
        // Join-or-create treats the existing closed room as a failed join, not a create.
        c.Client.JoinOrOpenRoom("1234567", Setups.Friend());
        Pump.Until(() => c.Events.Count > 4, all, "closed again");
        Assert.Equal("join-failed Closed", c.Events[^1]);
    }

    [Fact]
    public void Only_the_host_can_close_the_room_and_everyone_hears_of_it()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        InRoom(server, a, "r", Setups.Friend());
        InRoom(server, b, "r", null, a);
        // The client knows that it is not the host and refuses by itself.
        Assert.False(b.Client.CloseRoom());
        Assert.True(a.Client.CloseRoom());
        // The host is told through the same event as the others.
        Pump.Until(() => a.Saw("room open=False") && b.Saw("room open=False"), [a, b], "closed");
    }

    [Fact]
    public void Join_or_create_creates_a_missing_room_and_joins_an_existing_one()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        // The two bring different properties, so it can be seen afterwards whose setup the room
        // has.
        InRoom(server, a, "7654321", Setups.Friend("AirPlanes", "10Cards"));
        InRoom(server, b, "7654321", Setups.Friend("Cars", "7Cards"), a);
        // The "created" event tells the two outcomes of the one request apart.
        Assert.Contains("created 7654321", a.Events);
        Assert.DoesNotContain("created 7654321", b.Events);
        // A friend room keeps the properties of its creator, whatever the joiner picked.
        Assert.Equal("AirPlanes", b.Client.Room!.Property("Cat"));
    }

    [Fact]
    public void Random_join_matches_properties_and_maximum_of_listed_open_rooms_only()
    {
        using var server = new TestServer();
        using var host = server.Connect("host");
        using var other = server.Connect("other");
        using var seeker = server.Connect("seeker");
        Probe[] all = [host, other, seeker];
        InRoom(server, host, "Room1", Setups.Random("Cars", "7Cards"));
        // This room matches the first search in everything except being listed, so a hit there
        // would show that unlisted rooms are searched.
        InRoom(server, other, "Room2", Setups.Friend("Cars", "10Cards"));

        // The searches that must fail come first, because the last one puts the seeker in a room
        // and no more could follow. The case with Rank has as many properties as the room, yet one
        // of them is unknown there.
        var cases = new (Dictionary<string, string> Match, int Max, string Expected)[]
        {
            (Setups.Match("Cars", "10Cards"), 2, "random-failed NoMatch"),       // only an unlisted room has it
            (Setups.Match("AirPlanes", "7Cards"), 2, "random-failed NoMatch"),
            (Setups.Match("Cars", "7Cards"), 3, "random-failed NoMatch"),        // maximum differs
            (new Dictionary<string, string> { ["Cat"] = "Cars", ["Rank"] = "1" }, 2, "random-failed NoMatch"),
            (Setups.Match("Cars", "7Cards"), 2, "joined Room1"),
        };
        foreach (var (match, max, expected) in cases)
        {
            // The count before the search is also the index of the first event after it. A
            // successful join may log more later, so the last event would be less certain.
            int before = seeker.Events.Count;
            Assert.True(seeker.Client.JoinMatchingRoom(match, max));
            Pump.Until(() => seeker.Events.Count > before, all, expected);
            Assert.Equal(expected, seeker.Events[before]);
        }
        // The host is pumped until it knows of the seeker; the room then has its two players and
        // is full.
        Pump.Until(() => host.Saw("member+ seeker"), all, "host sees the seeker");

        // Full now: the next seeker finds nothing.
        using var late = server.Connect("late");
        late.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Pump.Until(() => late.Events.Count > 1, [host, late], "full room not matched");
        Assert.Equal("random-failed NoMatch", late.Events[^1]);
    }

    [Fact]
    public void Random_join_skips_closed_rooms_and_wants_the_whole_set_of_match_properties()
    {
        using var server = new TestServer();
        using var a = server.Connect();
        using var b = server.Connect();
        using var c = server.Connect();
        // With a maximum of three, one player leaves seats free in both rooms, so only being
        // closed can rule this one out.
        InRoom(server, a, "closed", Setups.Random("Cars", "7Cards", max: 3));
        a.Client.CloseRoom();
        // The closing must have taken effect before the search, as this is the older room and
        // would otherwise be chosen.
        Pump.Until(() => a.Saw("room open=False"), [a], "close");
        InRoom(server, b, "open", Setups.Random("Cars", "7Cards", max: 3), a);

        // Only part of the room's match properties: no match.
        c.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars" }, 0);
        Pump.Until(() => c.Events.Count > 1, [a, b, c], "partial search");
        Assert.Equal("random-failed NoMatch", c.Events[^1]);
        // All of them, any maximum: the open room, not the older closed one.
        c.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 0);
        Pump.Until(() => c.Client.InRoom, [a, b, c], "join");
        // The names are compared through the rooms and not with "open", since the server names a
        // listed room itself.
        Assert.Equal(b.Client.Room!.Name, c.Client.Room!.Name);
    }

    /// <summary>Two searches at the same moment: both find nothing, both open a room; the second
    /// opener is put in the first one's room instead of waiting alone in its own.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Searchers_who_both_found_nothing_and_both_open_a_room_meet_in_one(bool withTurns, bool opensTogether)
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        Probe[] both = [a, b];
        var setup = Setups.Random("Cars", "7Cards");
        // Adds the turn rules as a third property and match key, to show that pairing also works
        // on a set that includes them.
        if (withTurns)
            setup = setup with
            {
                Properties = new Dictionary<string, string>(setup.Properties) { [TurnRules.Key] = TurnRules.Text(("On", TurnRole.FirstToOthers), ("Off", TurnRole.FirstToSender), ("Won", TurnRole.Pass)) },
                MatchKeys = [.. setup.MatchKeys, TurnRules.Key],
            };
        // The search uses the full set of the setup's properties, since a part of them would match
        // nothing.
        var match = new Dictionary<string, string>(setup.Properties);

        Assert.True(a.Client.JoinMatchingRoom(match, 2));
        Assert.True(b.Client.JoinMatchingRoom(match, 2));
        // Both searches must have failed before either room is opened. Otherwise the second search
        // could find the first one's room, and the case under test would not arise.
        Pump.Until(() => a.Saw("random-failed NoMatch") && b.Saw("random-failed NoMatch"), both, "both searches fail");
        Assert.True(a.Client.OpenMatchingRoom(setup));
        // Without opensTogether the first room exists before the second request leaves; with it,
        // both requests are on their way at once.
        if (!opensTogether) Pump.Until(() => a.Client.InRoom, both, "first opens");
        Assert.True(b.Client.OpenMatchingRoom(setup));
        // Waits for a to count two members, since a is in its room before b is placed there.
        Pump.Until(() => a.Client.InRoom && b.Client.InRoom && a.Client.Room!.MemberCount == 2, both, "one room of two");
        Assert.Equal(a.Client.Room!.Name, b.Client.Room!.Name);
        Assert.Equal(2, b.Client.Room!.MemberCount);
    }

    [Fact]
    public void Random_join_takes_the_oldest_matching_room()
    {
        using var server = new TestServer();
        using var a = server.Connect();
        using var b = server.Connect();
        using var c = server.Connect();
        // Both rooms match equally and have a free seat, so only their age can decide.
        InRoom(server, a, "older", Setups.Random("Football", "7Cards"));
        // InRoom waits for the first room before this one is asked for, which fixes which of them
        // is older.
        InRoom(server, b, "newer", Setups.Random("Football", "7Cards"), a);
        c.Client.JoinMatchingRoom(Setups.Match("Football", "7Cards"), 2);
        Pump.Until(() => c.Client.InRoom, [a, b, c], "join");
        Assert.Equal(a.Client.Room!.Name, c.Client.Room!.Name);
    }

    [Fact]
    public void Leaving_tells_the_others_and_an_empty_room_is_removed()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        InRoom(server, a, "r", Setups.Friend());
        InRoom(server, b, "r", null, a);
        Assert.True(b.Client.LeaveRoom());
        // Leaving, like joining, shows in the state at once and ends when the server has answered.
        Assert.Equal(ConnectionState.Leaving, b.Client.State);
        Pump.Until(() => b.Client.State == ConnectionState.Connected && a.Saw("member- bob"), [a, b], "leave");
        Assert.Equal("left", b.Events[^1]);
        Assert.Null(b.Client.Room);
        // Once out of the room there is nothing to leave, and the client refuses by itself.
        Assert.False(b.Client.LeaveRoom());

        a.Client.LeaveRoom();
        Pump.Until(() => a.Client.State == ConnectionState.Connected, [a, b], "leave");
        // The client may be back in Connected before the server has removed the room, so the
        // server's own count is waited for.
        Pump.Until(() => server.Server.Status.Rooms == 0, [a, b], "room removed", 3);
        // Using the same name again shows that the name went with the room; if it were still held,
        // this would end in NameTaken.
        b.Client.CreateRoom("r", Setups.Friend());
        Pump.Until(() => b.Client.InRoom, [a, b], "name free again");
    }

    [Fact]
    public void Leaving_while_a_join_is_on_its_way_drops_the_join_and_ends_out_of_any_room()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        InRoom(server, a, "r", Setups.Friend());
        // Nothing is pumped between these three calls, so the client sees no answer to the join
        // before it leaves and asks for another room.
        Assert.True(b.Client.JoinRoom("r"));
        Assert.True(b.Client.LeaveRoom()); // cancel at once
        // And search again right away: the old room's messages must not leak into the new state.
        Assert.True(b.Client.CreateRoom("s", Setups.Friend()));
        Pump.Until(() => b.Client.InRoom, [a, b], "second room");
        Assert.Equal("s", b.Client.Room!.Name);
        // The join was carried out on the server but cancelled here, so its answer has to be
        // dropped without an event.
        Assert.DoesNotContain("joined r", b.Events);
        // The other side of the cancelled join: the server did seat bob in "r" for a moment, and
        // the leave that followed must take him out again.
        Pump.Until(() => a.Saw("member- bob"), [a, b], "a sees bob come and go");
        Assert.Single(a.Client.Room!.Members);
    }

    [Fact]
    public void When_the_host_leaves_the_longest_present_player_takes_over_and_everyone_is_told()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        using var c = server.Connect("cid");
        Probe[] all = [a, b, c];
        InRoom(server, a, "r", Setups.Friend(max: 3));
        InRoom(server, b, "r", null, a);
        InRoom(server, c, "r", null, a, b);

        // The host cuts the connection instead of leaving the room, and the role must pass on all
        // the same.
        a.Client.Disconnect();
        Pump.Until(() => b.Saw("host bob") && c.Saw("host bob"), all, "host switch");
        // The leaving is told before the new host is named, so "member- ann" is next to last in
        // the log.
        Assert.Equal("member- ann", b.Events[^2]);
        Assert.True(b.Client.IsHost);
        Assert.False(c.Client.IsHost);
        // Cid, who entered after bob, must name the same host, so that the two do not both take
        // the role.
        Assert.Equal("bob", c.Client.Room!.Host.Nickname);

        b.Client.LeaveRoom();
        // Cid becomes host when bob leaves in turn, now by way of LeaveRoom.
        Pump.Until(() => c.Saw("host cid"), all, "second switch");
        Assert.True(c.Client.IsHost);
        Assert.True(c.Client.CloseRoom()); // the new host may close
    }

    [Fact]
    public void A_non_host_leaving_changes_no_host()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        InRoom(server, a, "r", Setups.Friend());
        InRoom(server, b, "r", null, a);
        b.Client.LeaveRoom();
        Pump.Until(() => a.Saw("member- bob"), [a, b], "leave");
        // A change of host is logged as "host" followed by the nickname, so the prefix with its
        // space catches any new host.
        Assert.DoesNotContain(a.Events, e => e.StartsWith("host "));
    }

    [Fact]
    public void Failed_joins_by_name_are_limited_per_minute()
    {
        using var server = new TestServer(s => s.MaxFailedJoinsPerMinute = 3);
        using var a = server.Connect();
        using var friend = server.Connect();
        InRoom(server, friend, "5555555", Setups.Friend());
        // Three misses, on 1000000, 1000001 and 1000002, use up the limit of three exactly. Each
        // still gets the ordinary NotFound.
        for (int i = 0; i < 3; i++)
        {
            a.Client.JoinRoom($"100000{i}");
            // Each answer is awaited, as a client takes one request at a time and would refuse the
            // next.
            Pump.Until(() => a.Client.State == ConnectionState.Connected, [a], "miss");
            Assert.Equal("join-failed NotFound", a.Events[^1]);
        }
        // Even the right code is refused now, so codes cannot be tried one after another.
        a.Client.JoinRoom("5555555");
        Pump.Until(() => a.Client.State == ConnectionState.Connected, [a], "limited");
        Assert.Equal("join-failed TooManyAttempts", a.Events[^1]);
        // Random joins are not limited by it.
        a.Client.JoinMatchingRoom(Setups.Match("x", "y"), 2);
        Pump.Until(() => a.Client.State == ConnectionState.Connected, [a], "random");
        Assert.Equal("random-failed NoMatch", a.Events[^1]);
    }

    [Fact]
    public void Requests_out_of_place_are_refused_by_the_client()
    {
        using var server = new TestServer();
        // This probe is never connected, so each of the calls below must fail within the client.
        using var idle = new Probe();
        Assert.False(idle.Client.CreateRoom("r", Setups.Friend()));
        Assert.False(idle.Client.JoinMatchingRoom(Setups.Match("a", "b"), 2));
        // An object id of 0 means that none was made, which fits the refusal of calls on object 0
        // further down.
        Assert.Equal(0, idle.Client.CreateNetworkObject("x", 0, 0, 0));
        Assert.False(idle.Client.SendCall(1, "x", CallTarget.All));

        using var a = server.Connect();
        InRoom(server, a, "r", Setups.Friend());
        Assert.False(a.Client.CreateRoom("s", Setups.Friend())); // already in a room
        Assert.False(a.Client.SendCall(0, "x", CallTarget.All)); // no object 0
        // The call needs a name, and the target must be a known one: 9 is a bare number cast to
        // the enum, which the compiler lets through.
        Assert.False(a.Client.SendCall(1, "", CallTarget.All));
        Assert.False(a.Client.SendCall(1, "x", (CallTarget)9));
        Assert.False(a.Client.LoadScreen(-1));
        // A moment for any reaction of the server to show; still being in the room means that the
        // refused calls did no harm.
        Pump.For(0.1, [a]);
        Assert.True(a.Client.InRoom);
    }
}
