using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using static Deck.Online.Tests.OnlineMatchTests;

namespace Deck.Online.Tests;

/// <summary>The two games reach different room server nodes that share one directory in a real Redis
/// (a redis-server of the test's own on a free loopback port): the one sent to the other's node plays
/// the same mirrored match as on one server. Each test is a class of its own, so they run side by side.</summary>
public sealed class ClusterRandomMatchTests
{
    [NodesFact]
    public void Two_games_on_different_nodes_meet_by_random_matchmaking_and_play_a_mirrored_match()
    {
        using var redis = new OwnRedis();
        string[] shared = [$"Redis=127.0.0.1:{redis.Port}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var a = new GameProcess("a", nodeA, RandomSpeed, 1, "random");
        using var b = new GameProcess("b", nodeB, RandomSpeed, 2, "random");

        var (winner, loser) = Finish(a, b);

        Assert.Equal(5, (int)winner.Result["coins"]!);
        Assert.Equal(0, (int)loser.Result["coins"]!);
    }

}

public sealed class ClusterFriendMatchTests
{
    [NodesFact]
    public void A_friend_on_another_node_types_the_code_and_they_play_a_mirrored_match()
    {
        using var redis = new OwnRedis();
        string[] shared = [$"Redis=127.0.0.1:{redis.Port}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var host = new GameProcess("host", nodeA, FriendSpeed, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(30)).Groups[1].Value;
        using var guest = new GameProcess("guest", nodeB, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        Finish(host, guest);
        Assert.Contains(guest.LogLines(), l => l.Contains("room: in " + code + " with 2 of 2", StringComparison.Ordinal));
    }

}

public sealed class ClusterSeatTests
{
    [NodesFact]
    public void A_game_whose_network_comes_back_leading_to_another_node_is_sent_to_its_seat_and_both_end_with_mirrored_piles()
    {
        // As the blackout on one server: the nodes lose a silent connection after 2 s and hold its seat, and
        // the relay is dark for 4 s; then it leads to the other node, as a balancer or a new network may.
        using var redis = new OwnRedis();
        string[] shared = [$"Redis=127.0.0.1:{redis.Port}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8], "SilenceTimeoutMs=2000"];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var relay = new Deck.Rooms.Tests.UdpRelay(nodeA.Port);
        using var a = new GameProcess("a", nodeA, RandomSpeed, 1, "random");
        using var b = new GameProcess("b", "127.0.0.1:" + relay.Port, RandomSpeed, 2, "random");

        var sw = Stopwatch.StartNew();
        while (a.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(40) && !a.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(a.Rounds().Count >= 2, "the match did not get going");
        relay.Blackout(TimeSpan.FromSeconds(4));
        relay.Retarget(nodeB.Port);

        Finish(a, b, TimeSpan.FromSeconds(80));
        Assert.True(relay.Dropped > 0);
        Assert.Contains(b.LogLines(), l => l.Contains("room: seat taken back", StringComparison.Ordinal));
    }
}

public sealed class ClusterNodeDeathTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [NodesFact]
    public void The_node_of_a_running_match_is_killed_and_both_games_end_it_mirrored_through_the_other_node()
    {
        // The friend room lives on node A: the host reached A straight, the guest reached B and was sent to A.
        using var redis = new OwnRedis();
        string[] shared = [$"Redis=127.0.0.1:{redis.Port}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var host = new GameProcess("host", nodeA, FriendSpeed, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(30)).Groups[1].Value;
        using var guest = new GameProcess("guest", nodeB, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        var sw = Stopwatch.StartNew();
        while (host.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(60) && !host.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(host.Rounds().Count >= 2, "the match did not get going");
        nodeA.Kill();
        var died = Stopwatch.StartNew();
        TimeSpan? hostBack = null, guestBack = null;
        while ((hostBack == null || guestBack == null) && died.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (hostBack == null && SeatBack(host)) hostBack = died.Elapsed;
            if (guestBack == null && SeatBack(guest)) guestBack = died.Elapsed;
            Thread.Sleep(50);
        }
        output.WriteLine($"seats back after {hostBack?.TotalSeconds:F1} s (host, on the dead node straight) and {guestBack?.TotalSeconds:F1} s (guest, sent there)");

        Finish(host, guest, TimeSpan.FromSeconds(120));
        Assert.NotNull(hostBack);
        Assert.NotNull(guestBack);
        // The match went on: nobody was disconnected, left, or had its match ended by the server.
        Assert.DoesNotContain(host.LogLines().Concat(guest.LogLines()), l => l.Contains("room: disconnected (ConnectionLost", StringComparison.Ordinal) ||
            l.Contains(" left", StringComparison.Ordinal) && l.Contains("room: player", StringComparison.Ordinal) ||
            l.Contains("room: the server ended the match", StringComparison.Ordinal));
    }

    private static bool SeatBack(GameProcess game) => game.LogLines().Any(l => l.Contains("room: seat taken back", StringComparison.Ordinal));
}

/// <summary>
/// A redis-server on 127.0.0.1 without persistence, for one test. Redis cannot be told to take a port the
/// system picks, so it is started on one the system just handed out and then asked for its process id: only
/// our own server answers with it. A port someone took in between ends that server, and another port is tried.
/// </summary>
internal sealed class OwnRedis : IDisposable
{
    private Process _process = null!;

    public OwnRedis()
    {
        for (var attempt = 1; ; attempt++)
        {
            using (var l = new TcpListener(IPAddress.Loopback, 0))
            {
                l.Start();
                Port = ((IPEndPoint)l.LocalEndpoint).Port;
            }

            var info = new ProcessStartInfo(NodesFactAttribute.RedisServer!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--loglevel", "warning" })
                info.ArgumentList.Add(a);
            _process = Process.Start(info)!;
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            if (AnswersAsOurs())
            {
                return;
            }

            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
            if (attempt == 5) throw new Xunit.Sdk.XunitException("no redis-server of this test's own could be started");
        }
    }

    public int Port { get; }

    private bool AnswersAsOurs()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20) && !_process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                c.ReceiveTimeout = 5000;
                var stream = c.GetStream();
                stream.Write("INFO server\r\n"u8);
                // The reply lists "process_id:N" among the server's facts; read until that line is whole.
                var text = new StringBuilder();
                var buffer = new byte[4096];
                int at;
                while ((at = text.ToString().IndexOf("process_id:", StringComparison.Ordinal)) < 0
                       || text.ToString().IndexOf("\r\n", at, StringComparison.Ordinal) < 0)
                {
                    var n = stream.Read(buffer);
                    if (n == 0) return false;
                    text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                return text.ToString().Contains("process_id:" + _process.Id + "\r\n", StringComparison.Ordinal);
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                Thread.Sleep(50);
            }
        }

        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}

/// <summary>A test of several room server nodes; skipped, saying why, where no redis-server is installed
/// (.ci/run installs Debian's).</summary>
public sealed class NodesFactAttribute : FactAttribute
{
    public static readonly string? RedisServer =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Append("/usr/bin").Append("/usr/sbin").Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    public NodesFactAttribute()
    {
        if (RedisServer == null) Skip = "redis-server is not installed (.ci/run installs Debian's redis-server)";
    }
}
