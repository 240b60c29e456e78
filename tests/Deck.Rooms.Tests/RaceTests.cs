/*
 * Sends many requests at one server together, so that searches and joins overlap there, and checks
 * that the rooms still come out right. ConnectMany brings every probe to Connected before a test
 * sends its first request, so the requests leave in one quick loop with no waiting between them.
 * AssertPairs then pumps the probes until each is in a room of two and checks how they were
 * grouped. Probes are disposed in a finally block, before the server that the using declaration
 * closes last.
 */
namespace Deck.Rooms.Tests;

public class RaceTests
{
    private static List<Probe> ConnectMany(TestServer server, int count)
    {
        // Nicknames follow the index (p0, p1, ...), and the list keeps that order, which the tests
        // use to decide what each probe asks for.
        var probes = Enumerable.Range(0, count).Select(i => new Probe($"p{i}")).ToList();
        foreach (var p in probes) Assert.True(p.Client.Connect(server.ClientSettings() with { TransportOnPollThread = true }));
        // Connect only starts the attempt, so a true result is not yet a connection. The requests
        // of a test would not overlap if some probes were still connecting.
        Pump.Until(() => probes.All(p => p.Client.State == ConnectionState.Connected), probes, "all connected", 20);
        return probes;
    }

    /// <summary>
    /// Needs an even number of probes that are all searching: 100 probes must give 50 names, 40
    /// must give 20.
    /// </summary>
    private static void AssertPairs(List<Probe> probes)
    {
        // InRoom alone would already hold for an opener still waiting by itself, so each client
        // must also count two members.
        Pump.Until(() => probes.All(p => p.Client.InRoom && p.Client.Room!.MemberCount == 2), probes, "every room full", 20);
        var rooms = probes.GroupBy(p => p.Client.Room!.Name).ToList();
        // Each client's own count could be right while the names disagree; grouping by room name
        // shows that the clients really share rooms.
        Assert.Equal(probes.Count / 2, rooms.Count);
        Assert.All(rooms, r => Assert.Equal(2, r.Count()));
        // Both members of a room agree on who is in it.
        Assert.All(rooms, r => Assert.Equal(
            r.First().Client.Room!.Members.Select(m => m.Id).Order(),
            r.Select(p => p.Client.ClientId).Order()));
    }

    [Fact]
    public void A_hundred_random_joins_at_once_with_the_games_flow_end_in_fifty_full_rooms_of_two()
    {
        using var server = new TestServer();
        var probes = ConnectMany(server, 100);
        try
        {
            var setup = Setups.Random("Cars", "7Cards");
            foreach (var p in probes)
            {
                // The handlers capture this variable, so each one answers for its own client.
                var client = p.Client;
                // The lobby's flow: search; none found: open a room of a random name; name taken: again.
                client.JoinRandomFailed += (_, _) => client.CreateRoom("Room" + Random.Shared.Next(0, 10000), setup);
                client.CreateRoomFailed += (e, _) =>
                {
                    // Numbers run from 0 to 9999 and may repeat among the callers, which makes
                    // NameTaken the one failure expected here. The handler stays subscribed, so a
                    // second clash draws again.
                    Assert.Equal(RoomError.NameTaken, e);
                    client.CreateRoom("Room" + Random.Shared.Next(0, 10000), setup);
                };
            }
            // A separate loop, so that every probe has its handlers before the first search goes
            // out.
            foreach (var p in probes) Assert.True(p.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
            AssertPairs(probes);
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }

    [Fact]
    public void A_hundred_single_step_random_searches_at_once_end_in_fifty_full_rooms_of_two()
    {
        using var server = new TestServer();
        var probes = ConnectMany(server, 100);
        try
        {
            // All ask for the same properties, but each offers a different name for the room it
            // would open, so no request depends on another's name.
            for (int i = 0; i < probes.Count; i++)
                Assert.True(probes[i].Client.JoinMatchingOrOpenRoom(Setups.Match("AirPlanes", "10Cards"), 2, $"Room{i}",
                    Setups.Random("AirPlanes", "10Cards")));
            AssertPairs(probes);
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }

    [Fact]
    public void Different_match_sizes_are_never_paired_even_when_searching_at_once()
    {
        using var server = new TestServer();
        var probes = ConnectMany(server, 40);
        try
        {
            for (int i = 0; i < probes.Count; i++)
            {
                // Even indexes ask for 7Cards and odd ones for 10Cards, so neighbouring requests
                // are of different kinds: 20 searchers, and so 10 rooms, of each.
                string type = i % 2 == 0 ? "7Cards" : "10Cards";
                probes[i].Client.JoinMatchingOrOpenRoom(Setups.Match("Cars", type), 2, $"Room{i}", Setups.Random("Cars", type));
            }
            AssertPairs(probes);
            // AssertPairs would accept a mixed pair, so the room's Type is also compared with what
            // the probe at that index asked for.
            Assert.All(probes, p => Assert.Equal(
                p.Client.Room!.Property("Type"),
                probes.IndexOf(p) % 2 == 0 ? "7Cards" : "10Cards"));
        }
        finally
        {
            foreach (var p in probes) p.Dispose();
        }
    }

    [Fact]
    public void Three_clients_joining_one_code_at_once_give_two_in_and_one_refused()
    {
        // Which two get in depends on timing, so the race is run five times. Each round has a new
        // server, where the code is not yet in use.
        for (int round = 0; round < 5; round++)
        {
            using var server = new TestServer();
            var probes = ConnectMany(server, 3);
            try
            {
                foreach (var p in probes) Assert.True(p.Client.JoinOrOpenRoom("4242424", Setups.Friend()));
                // A client with a request under way is in neither of these states, so this waits
                // until all three have their answer, whichever it is.
                Pump.Until(() => probes.All(p => p.Client.State is ConnectionState.InRoom or ConnectionState.Connected), probes, "answers");
                Assert.Equal(2, probes.Count(p => p.Client.InRoom));
                var refused = Assert.Single(probes, p => !p.Client.InRoom);
                Assert.Equal("join-failed Full", refused.Events[^1]);
                // The first one in may hear of the second only after its own entry, so the count
                // of two is waited for.
                Pump.Until(() => probes.Where(p => p.Client.InRoom).All(p => p.Client.Room!.MemberCount == 2), probes, "both see two");
            }
            finally
            {
                foreach (var p in probes) p.Dispose();
            }
        }
    }
}
