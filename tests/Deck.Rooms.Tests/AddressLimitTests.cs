/*
 * Checks the server's limits per address on connections, open rooms, room requests and failed
 * joins, and that random rooms cannot be reached by name. Each test lowers the limit it needs
 * through TestServer's settings, uses it up with several probes, and checks the answer to the next
 * try. Refused waits for that answer and compares the probe's last event. The last test keeps the
 * default settings and compares rooms of both kinds under one name.
 */
namespace Deck.Rooms.Tests;

/// <summary>What one address can hold and try, over all its connections. Every client of a test comes
/// from 127.0.0.1, so they are one host here.</summary>
public class AddressLimitTests
{
    /// <summary>
    /// Expects p's latest request to fail with exactly this event while p itself stays connected.
    /// The others are polled as well, so their connections go on during the wait.
    /// </summary>
    private static void Refused(Probe p, IReadOnlyList<Probe> others, string expected)
    {
        // A probe leaves the Connected state while a request is open and returns to it on failure.
        // Its first event is "connected", so more than one event means that an answer has arrived.
        Pump.Until(() => p.Client.State == ConnectionState.Connected && p.Events.Count > 1, [p, .. others], expected);
        Assert.Equal(expected, p.Events[^1]);
    }

    [Fact]
    public void One_address_holds_only_so_many_connections_and_a_seat_frees_when_one_ends()
    {
        using var server = new TestServer(s => s.MaxConnectionsPerAddress = 3);
        // ToList connects the three at once and only once; they use up the limit of 3.
        var held = Enumerable.Range(0, 3).Select(_ => server.Connect()).ToList();
        using var extra = new Probe();
        extra.Client.Connect(server.ClientSettings());
        // The refusal arrives as a disconnect with its own cause, so this waits for the state and
        // not for an event.
        Pump.Until(() => extra.Client.State == ConnectionState.Disconnected, [.. held, extra], "refusal");
        Assert.Equal(DisconnectCause.AddressLimit, extra.Client.LastDisconnectCause);

        held[0].Client.Disconnect();
        // The server must have counted the leave, going from 3 clients to 2, or the next
        // connection could still be refused.
        Pump.Until(() => server.Server.Status.Clients == 2, held, "the server to count the leave", 5);
        using var next = server.Connect();
        foreach (var p in held) p.Dispose();
    }

    [Fact]
    public void One_address_opens_only_so_many_rooms_of_either_kind()
    {
        using var server = new TestServer(s => s.MaxRoomsPerAddress = 2);
        using var a = server.Connect();
        using var b = server.Connect();
        using var c = server.Connect();
        // One friend room and one random room together use up the limit of 2, so both kinds count
        // towards one total.
        a.Client.JoinOrOpenRoom("1111111", Setups.Friend());
        b.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
        Pump.Until(() => a.Client.InRoom && b.Client.InRoom, [a, b, c], "two rooms");
        // A third room is refused whichever kind it is, so c tries both.
        c.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
        Refused(c, [a, b], "create-failed AddressRoomLimit");
        c.Client.JoinOrOpenRoom("2222222", Setups.Friend());
        Refused(c, [a, b], "create-failed AddressRoomLimit");
        // Joining a room opens none.
        c.Client.JoinRoom("1111111");
        Pump.Until(() => c.Client.InRoom, [a, b, c], "join");

        // A room that empties frees its place.
        b.Client.LeaveRoom();
        // b was alone, so its leaving empties the random room. Only 1111111 is left, and 2222222
        // becomes the second room allowed.
        Pump.Until(() => b.Client.State == ConnectionState.Connected, [a, b, c], "leave");
        b.Client.JoinOrOpenRoom("2222222", Setups.Friend());
        Pump.Until(() => b.Client.InRoom, [a, b, c], "room after the leave");
    }

    [Fact]
    public void Room_requests_are_counted_per_address_so_new_connections_do_not_reset_them()
    {
        using var server = new TestServer(s => s.MaxRoomRequestsPerAddressPerMinute = 4);
        for (int i = 0; i < 4; i++)
        {
            using var p = server.Connect();
            // Each pass makes one request on a new connection, so four passes use up the limit of
            // 4 while no connection makes more than one.
            p.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
            Refused(p, [], "random-failed NoMatch");
        }
        using var late = server.Connect();
        late.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Refused(late, [], "random-failed TooManyAttempts");
        // Opening a room draws on the same count as searching, so it is refused too.
        late.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
        Refused(late, [], "create-failed TooManyAttempts");
    }

    [Fact]
    public void Failed_joins_by_code_are_counted_per_address_so_reconnecting_does_not_reset_them()
    {
        using var server = new TestServer(s =>
        {
            // The limit of 12 is kept out of reach, so that the limit of 4 for the address is the
            // one that takes effect.
            s.MaxFailedJoinsPerMinute = 12;
            s.MaxFailedJoinsPerAddressPerMinute = 4;
        });
        using var host = server.Connect();
        host.Client.CreateRoom("5555555", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "friend room");
        // Two guessers, one after the other, each with a fresh connection: two wrong codes each.
        for (int g = 0; g < 2; g++)
        {
            using var guesser = server.Connect();
            for (int code = 0; code < 2; code++)
            {
                // The four codes are 10000000, 10000001, 10000010 and 10000011, and no room has
                // such a name.
                guesser.Client.JoinRoom($"100000{g}{code}");
                Refused(guesser, [host], "join-failed NotFound");
            }
        }
        using var third = server.Connect();
        // This code is right and its room is open, so the refusal can only come from the four
        // failures before it.
        third.Client.JoinRoom("5555555");
        Refused(third, [host], "join-failed TooManyAttempts");
    }

    [Fact]
    public void A_random_room_is_entered_only_through_matching_and_its_name_cannot_be_taken_first()
    {
        using var server = new TestServer();
        using var a = server.Connect();
        using var b = server.Connect();
        using var c = server.Connect();
        // Friend rooms named as random rooms are named do not keep a random room from opening.
        var squatters = Enumerable.Range(1, 5).Select(_ => server.Connect()).ToList();
        for (int i = 0; i < squatters.Count; i++) squatters[i].Client.JoinOrOpenRoom($"Room{i + 1}", Setups.Friend());
        Pump.Until(() => squatters.All(q => q.Client.InRoom), squatters, "squat");
        var squatter = squatters[0];
        a.Client.OpenMatchingRoom(Setups.Random("Planes", "7Cards"));
        Pump.Until(() => a.Client.InRoom, [a, squatter], "random room");
        // The server picks the name of a random room, so it can only be read after a is in it.
        var name = a.Client.Room!.Name;

        // By name it is not there: a join misses it, a join-or-open makes a friend room of its own.
        b.Client.JoinRoom(name);
        Refused(b, [a, squatter], "join-failed NotFound");
        b.Client.JoinOrOpenRoom(name, Setups.Friend("Cars", "10Cards"));
        Pump.Until(() => b.Client.InRoom, [a, b, squatter], "friend room of that name");
        // Two rooms now have the same name with one member each, so b did not end up in a's room.
        Assert.Equal(1, b.Client.Room!.MemberCount);
        Assert.Equal(1, a.Client.Room!.MemberCount);

        // Matching finds it.
        c.Client.JoinMatchingRoom(Setups.Match("Planes", "7Cards"), 2);
        Pump.Until(() => c.Client.InRoom && a.Client.Room!.MemberCount == 2, [a, b, c, squatter], "matched");
        Assert.Equal(name, c.Client.Room!.Name);
        foreach (var q in squatters) q.Dispose();
    }
}
