using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;
using Deck.TestSupport;

namespace Deck.Game.Tests.Online;

/// <summary>The other game's network goes dark in the middle of a match; its seat is held and it comes back.</summary>
public sealed class OpponentAwayTests
{
    [Fact]
    public void The_game_that_stays_shows_the_opponent_reconnecting_with_the_seconds_left_and_the_match_goes_on()
    {
        // Scaled down: 2 s of silence loses a connection, a seat is held 8 s; the peer's relay is dark for 4 s.
        using var server = new LocalRoomServer(s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 8;
        });
        using var relay = new UdpRelay(server.Port);
        // The game draws 1: the peer picks first, so the match waits on the peer while it is away.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server, relay.Port, TimeSpan.FromSeconds(2));
        OnlinePump.JoinAndDealTheFirstPair(game, peer);
        var status = game.World.FindAll<OnlineStatus>().Single();
        relay.Blackout(TimeSpan.FromSeconds(4));
        OnlinePump.Until(game, () => status.Caption!.Text.EndsWith(MatchTexts.OpponentReconnecting, StringComparison.Ordinal), "the notice", [peer]);
        var seconds = int.Parse(status.Caption!.Text.Split(' ')[0]);
        Assert.InRange(seconds, 1, 8);

        OnlinePump.Until(game, () => !status.Caption!.Text.EndsWith(MatchTexts.OpponentReconnecting, StringComparison.Ordinal) && !peer.Client.Rejoining,
            "the peer back", [peer]);
        Assert.True(peer.Client.InRoom);
        Assert.Null(game.Session.Match.OnlineRulesBroken);
        Assert.False(game.Session.Match.OnlineMatch.Over);
        Assert.Equal(ScreenNames.Online, game.Screen);
    }

}

/// <summary>This game's own network goes dark in the middle of a match; each case a class of its own, so that
/// the blackouts run side by side.</summary>
public sealed class OwnBlackoutTests
{
    [Fact]
    public void A_game_taking_its_seat_back_lets_nobody_pick_until_it_is_back()
    {
        using var server = new LocalRoomServer(s => s.SilenceTimeoutMs = 2000);
        using var relay = new UdpRelay(server.Port);
        var settings = server.GameSettings();
        settings.Rooms.Port = relay.Port;
        // The game draws 0: it begins, and its own network is the one that goes dark.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(0), settings: settings);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.JoinAndDealTheFirstPair(game, peer);
        var client = OnlinePump.Session(game).Client;
        relay.Blackout(TimeSpan.FromSeconds(11));
        OnlinePump.Until(game, () => client.Rejoining, "the game taking its seat back", [peer], maxFrames: 40000, seconds: 20);
        // The banner says the connection dropped, not that it is the player's turn with a clock standing still.
        var status = game.World.FindAll<OnlineStatus>().Single();
        OnlinePump.Frames(game, 1, [peer]);
        Assert.Equal(MatchTexts.OwnReconnecting, status.Caption!.Text);
        game.World.Input.KeyDown(Deck.Engine.Input.Key.D3);
        OnlinePump.Frames(game, 3, [peer]);
        Assert.False(game.Session.Match.OnlinePickPending || game.Session.Match.OnlineResolving);
        Assert.True(game.Session.Match.OnlineMatch.CanPick);

        OnlinePump.Until(game, () => !client.Rejoining, "the seat back", [peer], maxFrames: 40000, seconds: 20);
        Assert.True(client.InRoom);
        OnlinePump.Frames(game, 1, [peer]);
        Assert.NotEqual(MatchTexts.OwnReconnecting, status.Caption!.Text);
        game.World.Input.KeyDown(Deck.Engine.Input.Key.D3);
        OnlinePump.Until(game, () => peer.Calls.Any(c => c.Name is OnlineCompare.WonCall or OnlineCompare.LostCall or OnlineCompare.DrawCall), "the pick once back", [peer]);
    }

}

public sealed class OwnLostSeatTests
{
    [Fact]
    public void A_game_whose_seat_is_not_taken_back_in_time_goes_home_and_the_hub_says_the_connection_was_lost()
    {
        using var server = new LocalRoomServer(s =>
        {
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 3;
        });
        using var relay = new UdpRelay(server.Port);
        var settings = server.GameSettings();
        settings.Rooms.Port = relay.Port;
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(0), settings: settings);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.JoinAndDealTheFirstPair(game, peer);
        relay.Blackout(TimeSpan.FromSeconds(60));
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "home", [peer], maxFrames: 40000, seconds: 40);
        OnlinePump.Frames(game, 1, [peer]);
        Assert.Equal(LobbyTexts.ConnectionLost, LobbyNotice.Current(game.World));
    }
}
