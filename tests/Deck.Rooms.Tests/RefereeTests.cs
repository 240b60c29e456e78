using System.Diagnostics;
using Deck.Rooms.Protocol;
using Microsoft.Extensions.Time.Testing;

namespace Deck.Rooms.Tests;

/// <summary>
/// The server referees a match of a room that takes turns: it runs each turn's clock from the moment the turn's
/// game has shown the last move, says when it ran out, ends the match of a member that still does not move, and
/// gives the one outcome of a leave from the time both were connected.
/// </summary>
public class RefereeTests
{
    private static readonly string Rules = TurnRules.Text(("Open", TurnRole.FirstToOthers), ("Again", TurnRole.Keep), ("Next", TurnRole.Pass));

    private static RoomSetup Setup() => Setups.Friend() with
    {
        Properties = new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [TurnRules.Key] = Rules },
    };

    /// <summary>Host a and guest b (through <paramref name="bPort"/> when given) in a room that takes turns; a opens, b has the first turn.</summary>
    private static (Probe A, Probe B) Opened(TestServer server, int? bPort = null, string room = "referee")
    {
        var a = server.Connect("a");
        var b = new Probe("b");
        Assert.True(b.Client.Connect(server.ClientSettings() with { Port = bPort ?? server.Server.Port, SilenceTimeout = TimeSpan.FromSeconds(2) }));
        Pump.Until(() => b.Client.IsConnected, [a, b], "b connected");
        a.Client.CreateRoom(room, Setup());
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom(room);
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ b"), [a, b], "join");
        a.Client.SendCall(1, "Open", CallTarget.Others);
        Pump.Until(() => b.Saw("call Open()"), [a, b], "open");
        return (a, b);
    }

    [Fact]
    public void A_turn_without_a_move_runs_out_then_ends_the_match_once_for_both_and_what_comes_later_changes_nothing()
    {
        using var server = new TestServer(s =>
        {
            s.TurnSeconds = 0.5;
            s.LateSeconds = 0.5;
        });
        var (a, b) = Opened(server);
        using var _a = a;
        using var _b = b;
        b.Client.ReportTurnShown(0, over: false);
        Pump.Until(() => a.Saw("clock b 0 Running") && b.Saw("clock b 0 Running"), [a, b], "b's clock");
        Pump.Until(() => a.Saw("clock b 0 RanOut") && b.Saw("clock b 0 RanOut"), [a, b], "the clock ran out");
        Pump.Until(() => a.Saw("over Stalled a") && b.Saw("over Stalled a"), [a, b], "the stall");

        // The stalled game's move after the end goes nowhere, and the winner's leave is no second outcome.
        b.Client.SendCall(1, "Next", CallTarget.Others, 1);
        b.Client.SendCall(1, "Marker", CallTarget.Others);
        Pump.Until(() => a.Saw("call Marker()"), [a, b], "marker");
        Assert.False(a.Saw("call Next(1)"));
        a.Client.LeaveRoom();
        Pump.Until(() => b.Saw("member- a"), [a, b], "a left");
        Pump.For(0.3, [a, b]);
        Assert.Equal(1, b.Events.Count(e => e.StartsWith("over ", StringComparison.Ordinal)));
        Assert.True(b.Client.InRoom);
    }

    // A host losing a match could load a screen to start a new one and leave the other with no outcome: during a
    // refereed match that is against the turns, and the one who stays has the leave's outcome.
    [Theory]
    [InlineData(false, "disconnected OutOfTurn", "over Left b")]
    [InlineData(true, null, "screen 3")]
    public void A_host_that_loads_a_screen_during_the_match_leaves_it_and_after_the_end_it_may(bool ended, string? hostHears, string guestHears)
    {
        using var server = new TestServer(s => s.WinAfterTogetherSeconds = 0);
        var (a, b) = Opened(server);
        using var _a = a;
        using var _b = b;
        b.Client.FollowHostScreens = true;
        b.Client.SendCall(1, "Next", CallTarget.Others, 1);
        Pump.Until(() => a.Saw("call Next(1)"), [a, b], "b's move");
        if (ended)
        {
            a.Client.ReportTurnShown(1, over: true);
            b.Client.ReportTurnShown(1, over: true);
            a.Client.SendCall(1, "Marker", CallTarget.Others);
            b.Client.SendCall(1, "Marker", CallTarget.Others);
            Pump.Until(() => a.Saw("call Marker()") && b.Saw("call Marker()"), [a, b], "both said the match is over");
        }

        a.Client.LoadScreen(3);
        Pump.Until(() => b.Saw(guestHears), [a, b], guestHears);
        if (hostHears != null) Pump.Until(() => a.Saw(hostHears), [a, b], hostHears);
        else
        {
            Pump.For(0.3, [a, b]);
            Assert.True(a.Client.InRoom && b.Client.InRoom);
            Assert.DoesNotContain(b.Events, e => e.StartsWith("over ", StringComparison.Ordinal));
        }
        Assert.Equal(ended, b.Saw("screen 3"));
    }

    // On a fake clock the default turn (20 s) and lateness (15 s) pass at once, and each runs out at its second, not before.
    [Fact]
    public void On_the_server_s_clock_a_default_turn_runs_out_at_20_s_and_ends_the_match_15_s_later()
    {
        var time = new FakeTimeProvider();
        using var server = new TestServer(time: time);
        Assert.Equal((20, 15), (server.Settings.TurnSeconds, server.Settings.LateSeconds));
        var (a, b) = Opened(server);
        using var _a = a;
        using var _b = b;
        b.Client.ReportTurnShown(0, over: false);
        Pump.Until(() => a.Saw("clock b 0 Running") && b.Saw("clock b 0 Running"), [a, b], "b's clock");

        time.Advance(TimeSpan.FromSeconds(19.8));
        Pump.For(0.3, [a, b]);
        Assert.False(a.Saw("clock b 0 RanOut"), "ran out before its 20 s");
        time.Advance(TimeSpan.FromSeconds(0.4));
        Pump.Until(() => a.Saw("clock b 0 RanOut") && b.Saw("clock b 0 RanOut"), [a, b], "the clock ran out");

        time.Advance(TimeSpan.FromSeconds(14.6));
        Pump.For(0.3, [a, b]);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("over ", StringComparison.Ordinal));
        time.Advance(TimeSpan.FromSeconds(0.4));
        Pump.Until(() => a.Saw("over Stalled a") && b.Saw("over Stalled a"), [a, b], "the stall");
    }

    [Fact]
    public void A_turns_clock_starts_when_its_game_has_shown_the_last_move_or_at_the_latest_the_show_time_after_it()
    {
        using var server = new TestServer(s =>
        {
            s.TurnSeconds = 30;
            s.ShowSeconds = 1.5;
        });
        var (a, b) = Opened(server);
        using var _a = a;
        using var _b = b;

        // The other game's report, or one of an earlier move, starts no clock; the turn's game's own does.
        a.Client.ReportTurnShown(0, over: false);
        Pump.For(0.4, [a, b]);
        Assert.DoesNotContain(b.Events, e => e.StartsWith("clock", StringComparison.Ordinal));
        b.Client.ReportTurnShown(0, over: false);
        Pump.Until(() => a.Saw("clock b 0 Running"), [a, b], "b's clock");

        b.Client.SendCall(1, "Again", CallTarget.Others);
        b.Client.ReportTurnShown(0, over: false);
        Pump.For(0.4, [a, b]);
        Assert.False(a.Saw("clock b 1 Running"));
        b.Client.ReportTurnShown(1, over: false);
        Pump.Until(() => a.Saw("clock b 1 Running"), [a, b], "b's second clock");

        // A game that never reports has its clock started for it.
        var moved = Stopwatch.StartNew();
        b.Client.SendCall(1, "Next", CallTarget.Others);
        Pump.Until(() => a.Saw("clock a 2 Running"), [a, b], "a's clock without a report");
        Assert.InRange(moved.Elapsed.TotalSeconds, 1.3, 5);
    }

    [Fact]
    public void A_match_both_games_say_is_over_has_no_clock_and_no_outcome_of_the_server_but_one_game_alone_cannot_stop_the_clock()
    {
        using var server = new TestServer(s =>
        {
            s.TurnSeconds = 0.5;
            s.LateSeconds = 0.5;
            s.ShowSeconds = 0.3;
            s.WinAfterTogetherSeconds = 0;
        });
        var (a, b) = Opened(server);
        using var _a = a;
        using var _b = b;
        b.Client.SendCall(1, "Next", CallTarget.Others);
        Pump.Until(() => a.Saw("call Next()"), [a, b], "the last move");
        a.Client.ReportTurnShown(1, over: true);
        Pump.Until(() => a.Saw("clock a 1 RanOut"), [a, b], "a's clock runs on");
        b.Client.ReportTurnShown(1, over: true);
        Pump.For(1.2, [a, b]);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("over", StringComparison.Ordinal));
        b.Client.LeaveRoom();
        Pump.Until(() => a.Saw("member- b"), [a, b], "b left");
        Pump.For(0.2, [a, b]);
        Assert.DoesNotContain(a.Events, e => e.StartsWith("over", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.8, "none")] // the silence before the drop was noticed and the held seat are no presence
    [InlineData(3, "a")]
    public void When_a_dark_member_loses_its_seat_the_one_who_stays_wins_only_after_enough_time_together(double darkAfter, string winner)
    {
        using var server = new TestServer(s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 2;
            s.WinAfterTogetherSeconds = 2;
        });
        using var relay = new UdpRelay(server.Server.Port);
        var (a, b) = Opened(server, relay.Port);
        using var _a = a;
        using var _b = b;
        Pump.For(darkAfter, [a, b]);
        // The server takes off the silence since it last heard from b, which between the transport's pings can
        // be a second or more: a word from b that has reached a makes the last one now.
        b.Client.SendCall(1, "Marker", CallTarget.Others);
        Pump.Until(() => a.Saw("call Marker()"), [a, b], "b's last word");
        relay.Blackout(TimeSpan.FromSeconds(30));
        Pump.Until(() => a.Saw("member- b"), [a, b], "b's seat given up", seconds: 15);
        Assert.Equal($"over Left {winner}", a.Events.Single(e => e.StartsWith("over", StringComparison.Ordinal)));
        Assert.True(a.Events.IndexOf($"over Left {winner}") < a.Events.IndexOf("member- b"));
    }

    [Fact]
    public void A_member_that_leaves_early_gives_no_win_and_a_room_with_an_older_game_has_no_referee()
    {
        using var server = new TestServer(s =>
        {
            s.TurnSeconds = 0.3;
            s.LateSeconds = 0.3;
        });
        var (a, b) = Opened(server);
        using (a)
        {
            b.Client.LeaveRoom();
            Pump.Until(() => a.Saw("member- b"), [a, b], "b left");
            Assert.Contains("over Left none", a.Events);
            b.Dispose();
        }

        using var host = server.Connect("host");
        host.Client.CreateRoom("older", Setup());
        Pump.Until(() => host.Client.InRoom, [host], "create");
        var older = new RawPeer(server.Server.Port,
            new PacketWriter().UInt(Wire.Magic).Byte(5).Text(TestServer.App).Text(TestServer.Version).Text("v5").Long(Random.Shared.NextInt64()).Span);
        try
        {
            RawPeer.Until(() => older.Received.Count > 0, [older], [host], "welcome");
            older.Send(new PacketWriter().Byte((byte)ClientMessage.JoinRoom).Text("older").Span);
            RawPeer.Until(() => host.Saw("member+ v5"), [older], [host], "join");
            host.Client.SendCall(1, "Open", CallTarget.Others);
            RawPeer.Until(() => older.Received.Any(m => m[0] == (byte)ServerMessage.CallDelivered), [older], [host], "open");
            var waited = Stopwatch.StartNew();
            RawPeer.Until(() => waited.Elapsed.TotalSeconds > 1.5, [older], [host], "a while");
            Assert.DoesNotContain(host.Events, e => e.StartsWith("clock", StringComparison.Ordinal) || e.StartsWith("over", StringComparison.Ordinal));
            Assert.DoesNotContain(older.Received, m => m[0] is (byte)ServerMessage.TurnClock or (byte)ServerMessage.MatchOver);
        }
        finally
        {
            older.Dispose();
        }
    }
}
