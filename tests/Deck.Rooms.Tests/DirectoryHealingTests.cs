using System.Diagnostics;
using StackExchange.Redis;

namespace Deck.Rooms.Tests;

/// <summary>What a directory in Redis holds under one prefix, read straight from Redis.</summary>
public sealed class DirectoryCensus(RedisServer redis, string prefix) : IDisposable
{
    private readonly ConnectionMultiplexer _look = ConnectionMultiplexer.Connect(redis.Connection + ",abortConnect=false,allowAdmin=true");
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private string _last = "";

    private IEnumerable<string> Keys(string pattern) =>
        _look.GetServer(_look.GetEndPoints()[0]).Keys(pattern: $"{prefix}:{pattern}").Select(k => k.ToString()[(prefix.Length + 1)..]);

    /// <summary>The rooms the directory lists, by name.</summary>
    public List<string> Rooms() => Keys("room:*").Select(k => k["room:".Length..]).Order().ToList();

    /// <summary>The players the directory counts in each room it lists.</summary>
    public Dictionary<string, int> Members()
    {
        var db = _look.GetDatabase();
        return Rooms().ToDictionary(r => r, r => (int)db.HashGet($"{prefix}:room:{r}", "members"));
    }

    /// <summary>The seat keys it knows, by name.</summary>
    public List<string> SeatKeyNames() => Keys("seat:*").Select(k => k["seat:".Length..]).ToList();

    /// <summary>The seat keys it knows.</summary>
    public int SeatKeys() => Keys("seat:*").Count();

    /// <summary>Every key of rooms, seats and queues (what must be gone once no room is left).</summary>
    public List<string> RoomKeys() =>
        Keys("*").Where(k => !k.StartsWith("node:", StringComparison.Ordinal) && k is not ("nodes" or "seq" or "idblocks")).Order().ToList();

    /// <summary>True when the directory lists exactly these rooms with this many seat keys; looked at
    /// no more than five times a second, so that a wait on it does not flood Redis.</summary>
    public bool Holds(IEnumerable<string> rooms, int seatKeys, IReadOnlyDictionary<string, int>? members = null)
    {
        if (_since.ElapsedMilliseconds < 200) return false;
        _since.Restart();
        try
        {
            var listed = Rooms();
            int seats = SeatKeys();
            var counted = members == null ? null : Members();
            _last = $"listed [{string.Join(", ", counted?.OrderBy(r => r.Key).Select(r => $"{r.Key}={r.Value}") ?? listed)}], {seats} seat keys";
            return listed.SequenceEqual(rooms.Order()) && seats == seatKeys &&
                   (members == null || members.All(m => counted!.GetValueOrDefault(m.Key) == m.Value));
        }
        catch (RedisException e)
        {
            _last = e.Message;
            return false;
        }
    }

    public override string ToString() => _last;

    /// <summary>Deletes keys straight in Redis, as a failover to a replica that had not caught up loses them.</summary>
    public void Delete(params string[] keys) => _look.GetDatabase().KeyDelete(keys.Select(k => (RedisKey)$"{prefix}:{k}").ToArray());

    /// <summary>Has Redis write its contents now, to be read back when it starts again.</summary>
    public void SaveNow() => _look.GetServer(_look.GetEndPoints()[0]).Save(SaveType.ForegroundSave);

    /// <summary>Polls the clients until the directory lists exactly these rooms and seat keys.</summary>
    public void WaitFor(IEnumerable<string> rooms, int seatKeys, IReadOnlyList<Probe> probes, string what, double seconds = 15,
        IReadOnlyDictionary<string, int>? members = null)
    {
        var list = rooms.ToList();
        var sw = Stopwatch.StartNew();
        while (!Holds(list, seatKeys, members))
        {
            if (sw.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what}: want [{string.Join(", ", list.Order())}] and {seatKeys} seat keys, {_last}");
            Pump.For(0.05, probes);
        }
    }

    public void Dispose() => _look.Dispose();
}

/// <summary>Players running the lobby's flow again and again until they are in a room: search, open a
/// room when none is found, search again a moment after the open is refused.</summary>
public sealed class Lobby
{
    private readonly Dictionary<Probe, DateTime> _retryAt = [];

    public Lobby(IEnumerable<Probe> players)
    {
        foreach (var p in players)
        {
            var probe = p;
            p.Client.JoinRandomFailed += (_, _) => probe.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
            p.Client.CreateRoomFailed += (_, _) => _retryAt[probe] = DateTime.UtcNow.AddMilliseconds(200);
        }
    }

    public static void Search(Probe p) => p.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);

    /// <summary>Sends the searches that are due again; call it while pumping.</summary>
    public void Tick()
    {
        foreach (var (p, _) in _retryAt.Where(r => r.Value <= DateTime.UtcNow).ToList())
        {
            _retryAt.Remove(p);
            Search(p);
        }
    }
}

/// <summary>The directory heals itself after Redis stalls, restarts or loses updates: afterwards every
/// room a node holds is findable, nothing else is listed, and nothing is left once the rooms end. Each test
/// stops a Redis of its own, so the classes run side by side.</summary>
public sealed class DirectoryHealingTests
{
    [RedisFact]
    public void After_an_8_s_stall_of_Redis_every_room_and_seat_is_back_and_a_friend_code_is_found_through_the_other_node()
    {
        using var redis = new RedisServer();
        var prefix = "heal-" + Guid.NewGuid().ToString("N")[..8];
        using var census = new DirectoryCensus(redis, prefix);
        using var a = new TestServer(redis.Node(prefix));
        using var b = new TestServer(redis.Node(prefix));
        using var host = b.Connect("host");
        using var p1 = b.Connect("p1");
        using var p2 = b.Connect("p2");
        using var waiting = a.Connect("waiting");
        Probe[] all = [host, p1, p2, waiting];
        host.Client.JoinOrOpenRoom("4545454", Setups.Friend());
        p1.Client.JoinOrOpenRoom("6767676", Setups.Friend());
        waiting.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
        Pump.Until(() => host.Client.InRoom && p1.Client.InRoom && waiting.Client.InRoom, all, "rooms on both nodes");
        p2.Client.JoinRoom("6767676");
        Pump.Until(() => p2.Client.InRoom && p1.Client.Room!.MemberCount == 2, all, "a match on b");
        string[] rooms = ["4545454", "6767676", waiting.Client.Room!.Name];
        census.WaitFor(rooms, 4, all, "the directory before");

        // Longer than the expiry of every node and than the nodes' wait for an answer.
        var stall = redis.Stall(TimeSpan.FromSeconds(8));
        while (!stall.IsCompleted) Pump.For(0.1, all);
        stall.Wait();

        census.WaitFor(rooms, 4, all, "every room and seat back in the directory");
        using var friend = a.Connect("friend");
        using var searcher = b.Connect("searcher");
        friend.Client.JoinRoom("4545454");
        searcher.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Pump.Until(() => friend.Client.InRoom && searcher.Client.InRoom, [host, waiting, friend, searcher], "the friend code and the random room found across nodes");
        Assert.Equal(b.Port, ClusterCases.PortOf(friend));
        Assert.Equal(a.Port, ClusterCases.PortOf(searcher));
    }

    [RedisFact]
    public void A_room_the_directory_lost_without_a_word_is_put_back_by_the_next_sync()
    {
        using var redis = new RedisServer();
        var prefix = "quiet-" + Guid.NewGuid().ToString("N")[..8];
        using var census = new DirectoryCensus(redis, prefix);
        using var node = new TestServer(redis.Node(prefix, s => s.DirectorySyncSeconds = 1));
        using var host = node.Connect("host");
        using var guest = node.Connect("guest");
        host.Client.JoinOrOpenRoom("3131313", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "room");
        census.WaitFor(["3131313"], 1, [host], "the room listed");
        var seat = census.SeatKeyNames().Single();
        census.Delete("room:3131313", "seats:3131313", "seat:" + seat);
        census.WaitFor(["3131313"], 1, [host], "the room back", 5, new Dictionary<string, int> { ["3131313"] = 1 });
        guest.Client.JoinRoom("3131313");
        Pump.Until(() => guest.Client.InRoom, [host, guest], "the friend code found");
    }
}

/// <summary>Redis restarted with what it saved before it died, while rooms ended and were opened.</summary>
public sealed class DirectoryRestartTests
{
    [RedisFact]
    public void Rooms_that_ended_or_were_opened_while_Redis_was_down_are_not_left_listed_once_it_is_back()
    {
        using var redis = new RedisServer();
        var prefix = "ghost-" + Guid.NewGuid().ToString("N")[..8];
        using var census = new DirectoryCensus(redis, prefix);
        using var a = new TestServer(redis.Node(prefix));
        using var b = new TestServer(redis.Node(prefix));
        var players = Enumerable.Range(0, 24).Select(i => (i % 2 == 0 ? a : b).Connect($"p{i}")).ToList();
        try
        {
            // Twelve players wait in rooms of their own; Redis saves them, then dies.
            var early = players.Take(12).ToList();
            foreach (var p in early) p.Client.OpenMatchingRoom(Setups.Random("Cars", "10Cards"));
            Pump.Until(() => early.All(p => p.Client.InRoom), players, "rooms before the outage");
            census.WaitFor(early.Select(p => p.Client.Room!.Name), 12, players, "the rooms listed");
            census.SaveNow();
            redis.Kill();

            // While it is away those rooms end, and everybody runs the lobby's flow again and again:
            // search, open a room when none is found, search again when the open is refused.
            foreach (var p in early) p.Client.LeaveRoom();
            Pump.Until(() => early.All(p => p.Client.State == ConnectionState.Connected), players, "the early rooms ended");
            var retryAt = new Dictionary<Probe, DateTime>();
            foreach (var p in players)
            {
                var probe = p;
                p.Client.JoinRandomFailed += (_, _) => probe.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards"));
                p.Client.CreateRoomFailed += (_, _) => retryAt[probe] = DateTime.UtcNow.AddMilliseconds(200);
                p.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
            }
            var sw = Stopwatch.StartNew();
            bool restarted = false;
            Pump.Until(() =>
            {
                // Longer than the nodes wait for an answer: their requests of the outage time out.
                if (!restarted && sw.Elapsed > TimeSpan.FromSeconds(7))
                {
                    redis.Restart();
                    restarted = true;
                }
                foreach (var (p, at) in retryAt.Where(r => r.Value <= DateTime.UtcNow).ToList())
                {
                    retryAt.Remove(p);
                    p.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
                }
                return restarted && players.All(p => p.Client.InRoom);
            }, players, "every player in a room once Redis is back", 40);

            // Redis came back with the rooms it had saved: the directory lists the rooms the nodes hold
            // now and nothing else.
            var held = players.Select(p => p.Client.Room!.Name).Distinct().ToList();
            census.WaitFor(held, players.Count, players, "the directory listing only the rooms the nodes hold");
            foreach (var p in players) p.Client.LeaveRoom();
            census.WaitFor([], 0, players, "nothing listed once the rooms ended");
            Assert.Empty(census.RoomKeys());
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }
}

/// <summary>Redis stopped for a while (<paramref name="how"/> "stall") or killed and started again empty
/// ("kill"), while matches are left and searched for: afterwards the directory counts what the nodes hold,
/// every room with a seat free is found by the next search, and nothing is left once the rooms end. Each
/// length is a class of its own, so that they run side by side.</summary>
public abstract class DirectoryOutageCases(string how, double seconds)
{
    [RedisFact]
    public void After_an_outage_amid_leaves_and_searches_the_directory_counts_what_the_nodes_hold_and_every_free_seat_is_found()
    {
        using var redis = new RedisServer();
        var prefix = "lost-" + Guid.NewGuid().ToString("N")[..8];
        using var census = new DirectoryCensus(redis, prefix);
        using var a = new TestServer(redis.Node(prefix));
        using var b = new TestServer(redis.Node(prefix));
        var players = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).Connect($"p{i}")).ToList();
        try
        {
            var lobby = new Lobby(players);
            foreach (var p in players) Lobby.Search(p);
            Pump.Until(() =>
            {
                lobby.Tick();
                return players.All(p => p.Client.InRoom && p.Client.Room!.MemberCount == 2);
            }, players, "twenty pairs before the outage", 30);

            // Mid-outage, one player of ten rooms leaves and searches again: the leaves and the searches
            // reach a directory that is away.
            var outage = how == "stall" ? redis.Stall(TimeSpan.FromSeconds(seconds)) : redis.Outage(TimeSpan.FromSeconds(seconds));
            var leavers = players.GroupBy(p => p.Client.Room!.Name).Take(10).Select(g => g.First()).ToList();
            foreach (var p in leavers) p.Client.LeaveRoom();
            Pump.Until(() => leavers.All(p => p.Client.State == ConnectionState.Connected), players, "the leaves");
            foreach (var p in leavers) Lobby.Search(p);
            while (!outage.IsCompleted)
            {
                lobby.Tick();
                Pump.For(0.05, players);
            }
            outage.Wait();

            // Everybody ends in a room (the searchers may have opened rooms of their own meanwhile), and
            // the directory counts what the nodes hold.
            Pump.Until(() =>
            {
                lobby.Tick();
                return players.All(p => p.Client.InRoom);
            }, players, "every player in a room again", 40);
            var held = players.GroupBy(p => p.Client.Room!.Name).ToDictionary(g => g.Key, g => g.Count());
            census.WaitFor(held.Keys, players.Count, players, "the directory counting the players the nodes hold", members: held);

            // Every room with a seat free is found: as many new players as there are such rooms each
            // join one of them with a single search, through either node.
            int alone = held.Count(r => r.Value == 1);
            var late = Enumerable.Range(0, alone).Select(i => (i % 2 == 0 ? b : a).Connect($"late{i}")).ToList();
            players.AddRange(late);
            foreach (var p in late) Lobby.Search(p);
            Pump.Until(() => late.All(p => p.Client.InRoom || p.Saw("random-failed NoMatch")), players, "the late searches");
            Assert.All(late, p => Assert.True(p.Client.InRoom, string.Join(", ", p.Events)));
            Pump.Until(() => players.All(p => p.Client.Room!.MemberCount == 2), players, "every room full");
            census.WaitFor(held.Keys, players.Count, players, "the directory counting the full rooms",
                members: held.ToDictionary(r => r.Key, _ => 2));

            foreach (var p in players) p.Client.LeaveRoom();
            census.WaitFor([], 0, players, "nothing listed once the rooms ended");
            Assert.Empty(census.RoomKeys());
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }
}

public sealed class DirectoryStallOf1SecondTests() : DirectoryOutageCases("stall", 1);

public sealed class DirectoryStallOf2SecondsTests() : DirectoryOutageCases("stall", 2);

public sealed class DirectoryStallOf8SecondsTests() : DirectoryOutageCases("stall", 8);

public sealed class DirectoryStallOf15SecondsTests() : DirectoryOutageCases("stall", 15);

public sealed class DirectoryKilledFor3SecondsTests() : DirectoryOutageCases("kill", 3);

public sealed class DirectoryKilledFor8SecondsTests() : DirectoryOutageCases("kill", 8);
