using System.Diagnostics;

namespace Deck.Online.Tests;

/// <summary>Two game processes in a match; one reaches the server through a relay that goes dark mid-match.</summary>
public sealed class OnlineBlackoutTests
{
    [Fact]
    public void A_game_whose_network_goes_dark_mid_match_takes_its_seat_back_and_both_end_with_mirrored_piles()
    {
        // The server loses a silent connection after 2 s and holds its seat; the relay is dark for 4 s, so the
        // dark game's connection is gone when it comes back and it takes its seat back with its token.
        using var server = new RoomServerProcess("SilenceTimeoutMs=2000");
        using var relay = new UdpRelay(server.Port);
        using var a = new GameProcess("a", server, OnlineMatchTests.RandomSpeed, 1, "random");
        using var b = new GameProcess("b", "127.0.0.1:" + relay.Port, OnlineMatchTests.RandomSpeed, 2, "random");

        var sw = Stopwatch.StartNew();
        while (a.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(40) && !a.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(a.Rounds().Count >= 2, "the match did not get going:\n" + a.Tail() + "\n" + b.Tail());
        relay.Blackout(TimeSpan.FromSeconds(4));

        OnlineMatchTests.Finish(a, b, TimeSpan.FromSeconds(80));
        Assert.True(relay.Dropped > 0);
        Assert.Contains(b.LogLines(), l => l.Contains("room: seat taken back", StringComparison.Ordinal));
    }

}

/// <summary>The long blackout, in a class of its own so that it runs beside the short one.</summary>
public sealed class OnlineLongBlackoutTests
{
    [Fact]
    public void A_game_dark_for_25_s_mid_match_comes_back_with_the_rounds_it_played_and_the_match_goes_on_to_one_result()
    {
        // The server's own silence limit (8 s); its seats held long enough for the drop. The dark game plays on
        // until it notices the drop (its picks wait), lets nobody pick while it takes its seat back, and the
        // other game takes every round that comes at once after the rejoin.
        using var server = new RoomServerProcess("SeatHoldSeconds=40");
        using var relay = new UdpRelay(server.Port);
        using var a = new GameProcess("a", server, OnlineMatchTests.RandomSpeed, 5, "random");
        using var b = new GameProcess("b", "127.0.0.1:" + relay.Port, OnlineMatchTests.RandomSpeed, 6, "random");

        var sw = Stopwatch.StartNew();
        while (a.Rounds().Count < 2 && sw.Elapsed < TimeSpan.FromSeconds(40) && !a.Process.Process.HasExited) Thread.Sleep(50);
        Assert.True(a.Rounds().Count >= 2, "the match did not get going:\n" + a.Tail() + "\n" + b.Tail());
        relay.Blackout(TimeSpan.FromSeconds(25));

        OnlineMatchTests.Finish(a, b, TimeSpan.FromSeconds(150));
        Assert.Contains(b.LogLines(), l => l.Contains("room: seat taken back", StringComparison.Ordinal));
        Assert.DoesNotContain(a.LogLines().Concat(b.LogLines()), l => l.Contains("the match ends without a result", StringComparison.Ordinal));
    }
}
