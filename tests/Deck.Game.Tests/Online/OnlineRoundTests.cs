using Deck.Game.Tests.Match;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;
using Microsoft.Extensions.Time.Testing;

namespace Deck.Game.Tests.Online;

/// <summary>The rounds of the online match as the other game sees them: which message goes out, and how a result that comes in is resolved.</summary>
public sealed class OnlineRoundTests
{
    [Fact]
    public void Aeroplane_weights_lower_wins_on_both_sides_the_picker_tells_the_stat_and_the_receiver_resolves_from_its_own_values()
    {
        using var server = new LocalRoomServer();
        // Every draw 0: this game, the host, begins.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, category: "AirPlanes", random: new ScriptedRandom(0), cardPrefix: "Plane_Bronze_");
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "AirPlanes", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);

        // The peer's hand: weights of 3000 against this game's 5000; its top card is the last one sent.
        foreach (var name in new[] { "Plane_Silver_00", "Plane_Silver_01", "Plane_Silver_02", "Plane_Silver_03", "Plane_Silver_04", "Plane_Gold_00", "Plane_Gold_01" })
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, name);
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")!.FirstChild != null, "first pair", [peer]);
        Assert.Contains(peer.Calls, c => c.Name == OnlineCompare.TurnOffCall);
        Assert.True(game.Online().PlayerTurn && game.Online().CanPick);
        Assert.Equal("7", Counter(game, OnlineCardGenerator.RemainingName));

        game.World.Input.KeyDown(Key.D3);
        OnlinePump.Frames(game, 3, [peer]);

        // The reveal names the stat and its direction, and labels both sides' values as the offline match does.
        Assert.Equal(MatchTexts.LowerWins + " :" + Deck.Game.Cards.CardTexts.PlaneLabels[2], game.Require("TurnBanner").FindChild("Hint")!.Get<Label>()!.Text);
        Assert.Equal(MatchTexts.You + "   5000  :  3000   " + MatchTexts.Opponent, game.Require("TurnBanner").FindChild("Caption")!.Get<Label>()!.Text);
        // The pick goes out at once, so the other game reveals it at the same time, not a reveal later.
        OnlinePump.Until(game, () => peer.Calls.Any(c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall), "the result message", [peer],
            maxFrames: 150);
        Assert.Equal(0, game.Online().Rounds);
        Assert.True(game.Session.Match.OnlineResolving);

        // 5000 against 3000 with the lower weight winning: this game lost, so the other game is told it won.
        var result = peer.Calls.Single(c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall);
        Assert.Equal(OnlineCompare.WonCall, result.Name);
        Assert.Equal(3, result.IntAt(0));
        OnlinePump.Until(game, () => game.Online().Rounds == 1, "the round resolved", [peer]);
        Assert.False(game.Online().PlayerTurn || game.Online().CanPick);
        Assert.Equal("6", Counter(game, OnlineCardGenerator.RemainingName));
        Assert.Equal("8", Counter(game, OnlineCardGenerator.RemainingOpponentName));
        Assert.Equal(0, game.Session.Match.OnlinePickedRow);

        // The other game picks weight too and, whatever its message says, this game resolves from its own values.
        var before = peer.Calls.Count;
        peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, 3);
        OnlinePump.Until(game, () => game.Online().Rounds == 2, "the second round", [peer]);
        Assert.False(game.Online().PlayerTurn);
        Assert.Equal("5", Counter(game, OnlineCardGenerator.RemainingName));
        Assert.Equal("9", Counter(game, OnlineCardGenerator.RemainingOpponentName));
        OnlinePump.Frames(game, 10, [peer]);
        Assert.Equal(before, peer.Calls.Count);
    }

    // The server runs on a fake clock that moves only when the test says: its turn of 1 s cannot run out
    // between the game hearing that the clock started and its next frame, however slow the machine.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_servers_clock_picks_for_an_idle_player_and_the_server_ends_a_match_whose_opponent_never_picks(bool otherBegins)
    {
        var time = new FakeTimeProvider();
        using var server = new LocalRoomServer(s =>
        {
            s.TurnSeconds = 1;
            s.LateSeconds = 3;
            s.ShowSeconds = 0.3;
        }, time: time);
        // The first draw says who begins: 0 this game (the host), 1 the other game.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(otherBegins ? 1 : 0));
        using var peer = MatchAgainst(server, game, i => $"Car_Bronze_{i:00}");
        if (!otherBegins)
        {
            // This game has shown its first pair: the server starts its clock, which the banner shows.
            OnlinePump.Until(game, () => game.Session.Match.OnlineClock is { Running: true }, "the clock", [peer]);
            OnlinePump.Frames(game, 1, [peer]);
            Assert.Equal(MatchTexts.TimeLeft(1f), game.Require("TurnBanner").FindChild("Hint")!.Get<Label>()!.Text);

            // Nobody taps: when the server says the time ran out, this game picks for its player and tells the other game as usual.
            time.Advance(TimeSpan.FromSeconds(0.9));
            OnlinePump.Frames(game, 5, [peer]);
            Assert.DoesNotContain(peer.Calls, c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall);
            time.Advance(TimeSpan.FromSeconds(0.2));
            OnlinePump.Until(game, () => peer.Calls.Any(c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall), "the clock's pick", [peer]);
            OnlinePump.Until(game, () => game.Online().Rounds == 1, "the round", [peer]);
            Assert.False(game.Session.Run.JustWon || game.Session.Run.JustLost);

            // The player is told why a row was picked without a tap.
            Assert.Equal(MatchTexts.YourTimeRanOut, LobbyNotice.Current(game.World));
            return;
        }

        // The other game never says it has shown the pair: its clock starts at the latest the show time after it.
        time.Advance(TimeSpan.FromSeconds(0.35));
        OnlinePump.Until(game, () => peer.Client.Clock is { Phase: TurnPhase.Running }, "the other game's clock", [peer]);

        // The other game's time runs out: this player is told why its pick comes (or not) now.
        time.Advance(TimeSpan.FromSeconds(1.1));
        OnlinePump.Until(game, () => LobbyNotice.Current(game.World) == MatchTexts.OpponentTimeRanOut, "the notice of the other's time", [peer]);

        // The other game never picks: the server ends the match, and this game shows what it said.
        time.Advance(TimeSpan.FromSeconds(3.1));
        OnlinePump.Until(game, () => game.Session.Run.JustWon, "the stalled match to end", [peer], maxFrames: 40000);
        Assert.Equal(RoundOutcome.Won, game.Online().Result);
        Assert.NotNull(game.Find("Winner(Clone)"));
        Assert.Equal(new MatchSummary(true, 0, 5, 1, MatchEnding.TimeRanOut), game.ResultPanel().Summary);
    }

    [Fact]
    public void A_game_the_server_finds_stalled_loses_once_and_the_winner_leaving_later_gives_it_nothing()
    {
        using var server = new LocalRoomServer(s =>
        {
            s.TurnSeconds = 0.5;
            s.LateSeconds = 0.3;
        });
        // This game, the host, begins; then it hangs (no frame runs) past its clock and the late time.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(0));
        using var peer = MatchAgainst(server, game, i => $"Car_Bronze_{i:00}");
        var coins = game.Profile!.Coin;
        var stars = game.Profile!.star;
        OnlinePump.Until(game, () => game.Session.Match.OnlineClock is { Running: true }, "this game's clock", [peer]);
        OnlinePump.PeersUntil(() => peer.Client.Clock?.Phase == TurnPhase.RanOut, "the time ran out", peer);
        var hung = System.Diagnostics.Stopwatch.StartNew();
        OnlinePump.PeersUntil(() => hung.Elapsed.TotalSeconds > 1, "the late time gone", peer);

        OnlinePump.Until(game, () => game.Session.Run.JustLost, "the server's word", [peer]);
        Assert.Equal(new MatchSummary(false, 0, 0, 0, MatchEnding.TimeRanOut), game.ResultPanel().Summary);
        peer.Client.LeaveRoom();
        OnlinePump.Until(game, () => OnlinePump.Session(game).Client.Room is not { MemberCount: 2 }, "the winner gone", [peer]);
        OnlinePump.Frames(game, 30, [peer]);
        Assert.False(game.Session.Run.JustWon);
        Assert.Equal((coins, stars), (game.Profile!.Coin, game.Profile!.star));
        Assert.Null(game.Find("Winner(Clone)"));
    }

    [Fact]
    public void A_clock_the_server_runs_out_while_this_game_still_reveals_the_round_before_is_taken_once_the_round_is_resolved()
    {
        // The server starts the next turn's clock at the move and runs it out at once: its word comes while
        // this game still reveals the other game's pick.
        using var server = new LocalRoomServer(s =>
        {
            s.ShowSeconds = 0;
            s.TurnSeconds = 0.05;
            s.LateSeconds = 3;
        });
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        using var peer = MatchAgainst(server, game, i => $"Car_Bronze_{i:00}");

        // The same hand on both sides: a draw, and the turn passes to this game.
        peer.Client.SendCall(peer.PlayerObject, OnlineCompare.DrawCall, CallTarget.Others, 1);
        OnlinePump.Until(game, () => peer.Client.Clock is { Moves: 1, Phase: TurnPhase.RanOut }, "the clock ran out", [peer]);
        Assert.Equal(0, game.Online().Rounds);
        OnlinePump.Until(game, () => peer.Calls.Any(c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall), "this game's pick", [peer]);
        OnlinePump.Frames(game, 5, [peer]);
        Assert.False(game.Session.Run.JustLost);
    }

    [Fact]
    public void Several_results_of_the_other_game_at_once_are_each_checked_and_taken_and_the_match_goes_on()
    {
        using var server = new LocalRoomServer();
        // The other game begins and wins every round with its stronger cards; its seven results come at once,
        // as from a game that comes back after a drop with the rounds it played meanwhile.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        using var peer = MatchAgainst(server, game, i => i < 5 ? $"Car_Silver_{i:00}" : $"Car_Gold_{i - 5:00}");
        for (var round = 1; round <= 7; round++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, 1);
        }

        OnlinePump.Until(game, () => game.Online().Over, "the match to end", [peer], maxFrames: 8000, seconds: 40);
        Assert.Null(game.Session.Match.OnlineRulesBroken);
        Assert.Equal((RoundOutcome.Lost, 7), (game.Online().Result, game.Online().Rounds));
    }

    [Fact]
    public void Results_that_come_with_the_other_game_s_hand_before_this_game_has_dealt_are_taken_once_its_pair_is_in_play()
    {
        using var server = new LocalRoomServer();
        // The other game begins and starts faster: its hand and its first results come before this game's deal.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        // The other game picks once told it begins (the server refuses a move out of turn); this game cannot deal
        // before the other hand has come.
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && peer.Calls.Any(c => c.Name == OnlineCompare.TurnOnCall), "the other game told it begins", [peer]);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, i < 5 ? $"Car_Silver_{i:00}" : $"Car_Gold_{i - 5:00}");
        }

        for (var round = 1; round <= 3; round++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, 1);
        }

        OnlinePump.Until(game, () => game.Online().Rounds == 3 || game.Session.Match.OnlineRulesBroken != null, "three rounds", [peer], maxFrames: 8000, seconds: 40);
        Assert.Null(game.Session.Match.OnlineRulesBroken);
        Assert.Equal(3, game.Online().Rounds);
        Assert.False(game.Online().Over);
    }

    /// <summary>The peer joins the game's random room and deals its hand; returns once the first pair is in play.</summary>
    private static Peer MatchAgainst(LocalRoomServer server, GameHarness game, Func<int, string> card)
    {
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, card(i));
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "first pair", [peer]);
        return peer;
    }

    [Fact]
    public void A_match_played_to_its_end_shows_the_final_counters_and_the_result_panel()
    {
        using var server = new LocalRoomServer();
        // The other game begins (the first draw is 1) and wins every round with its stronger cards, so it keeps the turn.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, i < 5 ? $"Car_Silver_{i:00}" : $"Car_Gold_{i - 5:00}");
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "first pair", [peer]);
        for (var round = 1; round <= 7; round++)
        {
            // Cylinders 6 or 8 against 4: the other game won, so this game is told it lost.
            peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, 1);
            var done = round;
            OnlinePump.Until(game, () => game.Online().Rounds == done, "round " + round, [peer]);
        }

        Assert.Equal(RoundOutcome.Lost, game.Online().Result);
        Assert.Equal(("0", "14"), (Counter(game, OnlineCardGenerator.RemainingName), Counter(game, OnlineCardGenerator.RemainingOpponentName)));
        Assert.Equal(new MatchSummary(false, 7, 0, 0), game.ResultPanel().Summary);
        Assert.Null(game.Session.Match.OnlineRulesBroken);

        // Play again: out of the room and the service, and into the random lobby with the same hand.
        game.Tap("PlayAgainButton");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.RandomLobby, "the random lobby", [peer]);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"Car_Bronze_{i:00}"), game.Session.Run.HandCards);
        Assert.Equal(game.Session.Run.HandCards, game.Session.Run.TempHandCards);
        Assert.False(game.Session.Run.JustLost);
        Assert.Null(game.Find("Loser(Clone)"));
    }

    private static string Counter(GameHarness game, string name) => game.Require(name).Get<Label>()!.Text;
}
