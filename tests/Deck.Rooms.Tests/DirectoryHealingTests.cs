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

    /// <summary>The seat keys it knows.</summary>
    public int SeatKeys() => Keys("seat:*").Count();

    /// <summary>Every key of rooms, seats and queues (what must be gone once no room is left).</summary>
    public List<string> RoomKeys() =>
        Keys("*").Where(k => !k.StartsWith("node:", StringComparison.Ordinal) && k is not ("nodes" or "seq")).Order().ToList();

    /// <summary>True when the directory lists exactly these rooms with this many seat keys; looked at
    /// no more than five times a second, so that a wait on it does not flood Redis.</summary>
    public bool Holds(IEnumerable<string> rooms, int seatKeys)
    {
        if (_since.ElapsedMilliseconds < 200) return false;
        _since.Restart();
        try
        {
            var listed = Rooms();
            int seats = SeatKeys();
            _last = $"listed [{string.Join(", ", listed)}], {seats} seat keys";
            return listed.SequenceEqual(rooms.Order()) && seats == seatKeys;
        }
        catch (RedisException e)
        {
            _last = e.Message;
            return false;
        }
    }

    public override string ToString() => _last;

    /// <summary>Has Redis write its contents now, to be read back when it starts again.</summary>
    public void SaveNow() => _look.GetServer(_look.GetEndPoints()[0]).Save(SaveType.ForegroundSave);

    /// <summary>Polls the clients until the directory lists exactly these rooms and seat keys.</summary>
    public void WaitFor(IEnumerable<string> rooms, int seatKeys, IReadOnlyList<Probe> probes, string what, double seconds = 15)
    {
        var list = rooms.ToList();
        var sw = Stopwatch.StartNew();
        while (!Holds(list, seatKeys))
        {
            if (sw.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"timed out waiting for {what}: want [{string.Join(", ", list.Order())}] and {seatKeys} seat keys, {_last}");
            Pump.For(0.05, probes);
        }
    }

    public void Dispose() => _look.Dispose();
}

/// <summary>The directory heals itself after Redis stalls, restarts or loses updates: afterwards every
/// room a node holds is findable, nothing else is listed, and nothing is left once the rooms end.</summary>
[Collection("redis")]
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
