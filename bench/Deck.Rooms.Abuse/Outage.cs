/*
 * Plays pairs of players against three server nodes that share one Redis, takes Redis away for a
 * while, and prints how far the directory agrees with the rooms still held. Redis starts first,
 * then the nodes, then the clients, since each needs the port of the one before. One loop polls
 * every client and picks its next step from its state, while client events open rooms or postpone
 * that step and a background task handles the outage. At the end the clients' own view of their
 * rooms is compared with keys read straight from Redis.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Deck.Rooms.Abuse;

/// <summary>
/// A bad day of the shared directory: three nodes on one Redis, players who keep meeting, playing a
/// while and searching again, and in the middle Redis stopped (SIGSTOP, then SIGCONT) or killed and
/// started again empty. Afterwards the players stop where they are and the directory is compared with
/// what the nodes hold: rooms, players, seat keys, and whether each player waiting alone can be found.
/// </summary>
internal static class Outage
{
    /// <summary>
    /// Used both as the search filter and, copied, as the properties of new rooms, so any player's
    /// search fits any other player's room.
    /// </summary>
    private static readonly Dictionary<string, string> Match = new() { ["Cat"] = "Cars", ["Type"] = "7Cards" };

    private static RoomSetup Setup() => new()
    {
        Listed = true,
        Open = true,
        MaxPlayers = 2,
        Properties = new Dictionary<string, string>(Match),
        MatchKeys = ["Cat", "Type"],
    };

    private sealed class Player(int index)
    {
        public readonly RoomClient Client = new() { Nickname = "p" + index };
        /// <summary>
        /// NextAt is on the run's clock and starts at 0, so a player may act on the first pass. A
        /// negative PairedAt means no pairing has been timed since the last search.
        /// </summary>
        public double NextAt, PairedAt = -1, PlayFor;
        public int Node;
    }

    public static void Run(string dll, IEnumerable<string> given, int count, string how, double at, double seconds, double settle)
    {
        using var redis = new RedisProcess();
        var settings = new List<string>(given) { $"Redis=127.0.0.1:{redis.Port}", "DirectoryPrefix=outage" };
        var nodes = new List<ServerProcess>();
        var random = new Random(25);
        // Spreads players evenly by index: 128 players give 43, 43 and 42 on nodes 0, 1 and 2, so
        // pairs can form across nodes only through the directory.
        var players = Enumerable.Range(0, count).Select(i => new Player(i) { Node = i % 3 }).ToList();
        var clock = Stopwatch.StartNew();
        double Now() => clock.Elapsed.TotalSeconds;
        bool frozen = false;
        try
        {
            for (int i = 0; i < 3; i++) nodes.Add(new ServerProcess(dll, settings));
            foreach (var p in players)
            {
                var player = p;
                p.Client.JoinRandomFailed += (e, _) =>
                {
                    // A search without a match turns at once into a room of the player's own,
                    // where the next searcher can find it. After the freeze no new room is opened.
                    if (e == RoomError.NoMatch && !frozen) player.Client.OpenMatchingRoom(Setup());
                    else player.NextAt = Now() + 1;
                };
                p.Client.CreateRoomFailed += (_, _) => player.NextAt = Now() + 1;
                p.Client.JoinRoomFailed += (_, _) => player.NextAt = Now() + 1;
                p.Client.LeftRoom += () => player.NextAt = Now() + 0.5;
                p.Client.Disconnected += (_, _) => player.NextAt = Now() + 1;
                Connect(p, nodes);
            }

            Task? outage = null;
            // With at 15, seconds 8 and settle 35 the players stop at 58 s, and the loop runs on
            // to 63 s so that answers under way still arrive.
            double freezeAt = at + seconds + settle;
            Console.WriteLine($"3 nodes, {count} players searching, playing 10-30 s and searching again; Redis {how} at {at:F0} s for {seconds:F0} s, players stop at {freezeAt:F0} s");
            while (Now() < freezeAt + 5)
            {
                double now = Now();
                // Started once, on another thread, because it sleeps through the outage while the
                // clients must still be polled. Any value other than "kill" stalls Redis.
                if (outage == null && now >= at)
                    outage = how == "kill" ? Task.Run(() => { redis.Kill(); Thread.Sleep(TimeSpan.FromSeconds(seconds)); redis.Start(); })
                        : Task.Run(() => { redis.Signal("-STOP"); Thread.Sleep(TimeSpan.FromSeconds(seconds)); redis.Signal("-CONT"); });
                frozen = now >= freezeAt;
                foreach (var p in players)
                {
                    // Polled even when frozen or waiting: only the decisions below are held back,
                    // not the client's traffic and events.
                    p.Client.Poll();
                    if (frozen || now < p.NextAt) continue;
                    var c = p.Client;
                    if (c.State == ConnectionState.Disconnected)
                    {
                        Connect(p, nodes);
                        p.NextAt = now + 1;
                    }
                    else if (c.State == ConnectionState.Connected)
                    {
                        // Cleared before each search, so the next pairing draws a new playing
                        // time.
                        p.PairedAt = -1;
                        c.JoinMatchingRoom(Match, 2);
                        p.NextAt = now + 0.2;
                    }
                    else if (c.State == ConnectionState.InRoom && c.Room!.MemberCount == 2)
                    {
                        if (p.PairedAt < 0)
                        {
                            p.PairedAt = now;
                            // From 10 up to 30 s, drawn by each player separately, so the one
                            // whose time runs out first leaves and the other stays behind alone.
                            p.PlayFor = 10 + random.NextDouble() * 20;
                        }
                        else if (now - p.PairedAt > p.PlayFor) c.LeaveRoom();
                    }
                }
                Thread.Sleep(5);
            }
            // Redis must be back before it is queried; waiting also rethrows a failed restart
            // here.
            outage?.Wait();

            // What the nodes hold, as their players see it, and what the directory lists.
            var held = players.Where(p => p.Client.InRoom).GroupBy(p => p.Client.Room!.Name).ToDictionary(g => g.Key, g => g.Count());
            using var look = ConnectionMultiplexer.Connect($"127.0.0.1:{redis.Port}");
            var db = look.GetDatabase();
            var server = look.GetServer(look.GetEndPoints()[0]);
            var listed = server.Keys(pattern: "outage:room:*").Select(k => k.ToString()["outage:room:".Length..]).ToHashSet();
            int seatKeys = server.Keys(pattern: "outage:seat:*").Count();
            // A missing members field reads as 0, which never equals a held room's count of at
            // least 1.
            int countedRight = held.Count(r => listed.Contains(r.Key) && (int)db.HashGet($"outage:room:{r.Key}", "members") == r.Value);
            var alone = held.Where(r => r.Value == 1).Select(r => r.Key).ToList();
            // Findable takes two things: the room's hash names its mk, and the sorted set for that
            // mk contains the room. A null score means it is not in the set.
            int findable = alone.Count(r =>
            {
                var mk = db.HashGet($"outage:room:{r}", "mk");
                return !mk.IsNull && db.SortedSetScore($"outage:open:{mk}", r) != null;
            });
            Console.WriteLine($"held by the nodes     {held.Count} rooms, {held.Values.Sum()} players, {held.Values.Sum()} seats");
            // If the nodes hold A and B and the directory lists B and C, this prints 1 of them and
            // 1 room no node holds.
            Console.WriteLine($"listed                {held.Keys.Count(listed.Contains)} of them; {listed.Count(r => !held.ContainsKey(r))} rooms no node holds");
            Console.WriteLine($"counted right         {countedRight} of {held.Count} rooms");
            Console.WriteLine($"seat keys             {seatKeys} of {held.Values.Sum()}");
            Console.WriteLine($"players alone         {alone.Count}, of whom {findable} can be found by a search");
            Console.WriteLine($"players not in a room {players.Count(p => !p.Client.InRoom)}");
        }
        finally
        {
            // Clients go before their nodes; Redis, declared outside the try, is disposed last.
            foreach (var p in players) p.Client.Dispose();
            foreach (var n in nodes) n.Dispose();
        }
    }

    /// <summary>
    /// Looks the port up by the player's fixed node index, so a reconnect returns to the same node.
    /// </summary>
    private static void Connect(Player p, List<ServerProcess> nodes) =>
        p.Client.Connect(new ClientSettings
        {
            ServerAddress = "127.0.0.1",
            Port = nodes[p.Node].Port,
            AppId = "deck",
            AppVersion = "1",
            TransportOnPollThread = true,
        });

    /// <summary>A redis-server of the harness's own on a free loopback port, without persistence.</summary>
    private sealed class RedisProcess : IDisposable
    {
        private Process? _process;

        public RedisProcess()
        {
            using var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            // The system picks the port, and it is kept for the object's life, so a restarted
            // Redis is found at the address the nodes were given.
            Port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            Start();
        }

        public int Port { get; }

        public void Start()
        {
            var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
                info.ArgumentList.Add(a);
            _process = Process.Start(info) ?? throw new InvalidOperationException("cannot start redis-server");
            // Both pipes are drained, or redis-server could block once one filled up.
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            // Ready means a TCP connection is accepted; refusals are retried every 50 ms for up to
            // 10 s.
            while (sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                try
                {
                    using var c = new TcpClient();
                    c.Connect(IPAddress.Loopback, Port);
                    return;
                }
                catch (SocketException)
                {
                    Thread.Sleep(50);
                }
            }
            throw new InvalidOperationException("redis-server did not start");
        }

        /// <summary>
        /// Needs a running process. A stopped one keeps its sockets open but answers nothing,
        /// unlike a killed one, whose connections break.
        /// </summary>
        public void Signal(string signal)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill", [signal, _process!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
            kill.WaitForExit();
        }

        /// <summary>
        /// Can be called repeatedly, and also ends a stalled process. Waiting for the exit frees
        /// the port before Start binds it again.
        /// </summary>
        public void Kill()
        {
            if (_process is { HasExited: false } p)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
            _process?.Dispose();
            _process = null;
        }

        public void Dispose() => Kill();
    }
}
