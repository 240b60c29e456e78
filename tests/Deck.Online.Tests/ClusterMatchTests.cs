using System.Diagnostics;
using static Deck.Online.Tests.OnlineMatchTests;

namespace Deck.Online.Tests;

/// <summary>The two games reach different room server nodes that share one directory in a real Redis
/// (a redis-server of the test's own): the one sent to the other's node plays
/// the same mirrored match as on one server. Each test is a class of its own, so they run side by side.</summary>
public sealed class ClusterRandomMatchTests
{
    [RedisFact]
    public void Two_games_on_different_nodes_meet_by_random_matchmaking_and_play_a_mirrored_match()
    {
        using var redis = new RedisServer();
        string[] shared = [$"Redis={redis.Connection}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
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
    [RedisFact]
    public void A_friend_on_another_node_types_the_code_and_they_play_a_mirrored_match()
    {
        using var redis = new RedisServer();
        string[] shared = [$"Redis={redis.Connection}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var host = new GameProcess("host", nodeA, FriendSpeed, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(60)).Groups[1].Value;
        using var guest = new GameProcess("guest", nodeB, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        Finish(host, guest);
        Assert.Contains(guest.LogLines(), l => l.Contains("room: in " + code + " with 2 of 2", StringComparison.Ordinal));
    }

}

public sealed class ClusterSeatTests
{
    [RedisFact]
    public void A_game_whose_network_comes_back_leading_to_another_node_is_sent_to_its_seat_and_both_end_with_mirrored_piles()
    {
        // As the blackout on one server: the nodes lose a silent connection after 2 s and hold its seat, and
        // the relay is dark for 4 s; then it leads to the other node, as a balancer or a new network may.
        using var redis = new RedisServer();
        string[] shared = [$"Redis={redis.Connection}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8], "SilenceTimeoutMs=2000"];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var relay = new UdpRelay(nodeA.Port);
        using var a = new GameProcess("a", nodeA, RandomSpeed, 1, "random");
        using var b = new GameProcess("b", "127.0.0.1:" + relay.Port, RandomSpeed, 2, "random");

        var sw = Stopwatch.StartNew();
        while (a.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(40) && !a.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(a.Rounds().Count >= 2, "the match did not get going:\n" + a.Tail() + "\n" + b.Tail());
        relay.Blackout(TimeSpan.FromSeconds(4));
        relay.Retarget(nodeB.Port);

        Finish(a, b, TimeSpan.FromSeconds(80));
        Assert.True(relay.Dropped > 0);
        Assert.Contains(b.LogLines(), l => l.Contains("room: seat taken back", StringComparison.Ordinal));
    }
}

public sealed class ClusterNodeDeathTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [RedisFact]
    public void The_node_of_a_running_match_is_killed_and_both_games_end_it_mirrored_through_the_other_node()
    {
        // The friend room lives on node A: the host reached A straight, the guest reached B and was sent to A.
        using var redis = new RedisServer();
        string[] shared = [$"Redis={redis.Connection}", "DirectoryPrefix=online-" + Guid.NewGuid().ToString("N")[..8]];
        using var nodeA = new RoomServerProcess(shared);
        using var nodeB = new RoomServerProcess(shared);
        using var host = new GameProcess("host", nodeA, FriendSpeed, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(60)).Groups[1].Value;
        using var guest = new GameProcess("guest", nodeB, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        var sw = Stopwatch.StartNew();
        while (host.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(60) && !host.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(host.Rounds().Count >= 2, "the match did not get going:\n" + host.Tail() + "\n" + guest.Tail());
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
        // The match went on: nobody was disconnected, left, or had its match ended by the server before its last
        // round (after it, each game leaves in its own time, and one may hear of the other's leave first).
        Assert.DoesNotContain(UntilTheLastRound(host).Concat(UntilTheLastRound(guest)), l => l.Contains("room: disconnected (ConnectionLost", StringComparison.Ordinal) ||
            l.Contains(" left", StringComparison.Ordinal) && l.Contains("room: player", StringComparison.Ordinal) ||
            l.Contains("room: the server ended the match", StringComparison.Ordinal));
    }

    private static IEnumerable<string> UntilTheLastRound(GameProcess game)
    {
        var lines = game.LogLines();
        var last = lines.ToList().FindLastIndex(l => l.Contains("online round ", StringComparison.Ordinal));
        return lines.Take(last + 1);
    }

    private static bool SeatBack(GameProcess game) => game.LogLines().Any(l => l.Contains("room: seat taken back", StringComparison.Ordinal));
}
