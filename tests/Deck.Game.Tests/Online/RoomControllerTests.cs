using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

public sealed class RoomControllerTests
{
    [Fact]
    public void Random_matchmaking_pairs_only_the_same_category_and_hand_size()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, category: "Cars", type: "7Cards");
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.InRoom, "the lobby opened a room");
        Assert.Matches("^Room([1-9][0-9]{0,3}|0)$", session.Client.Room!.Name);

        using var other = new Peer(server);
        OnlinePump.Until(game, () => other.Client.IsConnected, "peer connected", [other]);
        foreach (var (cat, type) in new[] { ("Cars", "10Cards"), ("AirPlanes", "7Cards"), ("\u200CBikes", "7Cards") })
        {
            other.Events.Clear();
            other.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = cat, ["Type"] = type, [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText }, 2);
            OnlinePump.Until(game, () => other.Events.Count > 0, "answer to " + cat + type, [other]);
            Assert.Equal("random-failed NoMatch", other.Events[0]);
        }

        other.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText }, 2);
        OnlinePump.Until(game, () => other.Client.InRoom, "paired", [other]);
        Assert.Equal(session.Client.Room!.Name, other.Client.Room!.Name);
    }

    [Fact]
    public void Alone_in_a_random_room_the_game_leaves_after_8_s_disconnects_300_frames_later_and_plays_the_computer()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.RandomRoom?.playersInRoom == 1, "alone in a room");

        var frames = 0;
        OnlinePump.Until(game, () => { frames++; return !game.Session.RandomRoom!.goOffline; }, "the alone time-out", maxFrames: 700);
        Assert.InRange(frames, 8 * 60 - 2, 8 * 60 + 2);
        Assert.Contains(session.Client.State, new[] { ConnectionState.Leaving, ConnectionState.Connected });
        Assert.True(session.IsConnected);

        frames = 0;
        OnlinePump.Until(game, () => { frames++; return !session.IsConnected; }, "disconnected", maxFrames: 400);
        Assert.InRange(frames, 298, 302);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Offline, "offline match", maxFrames: 5);
    }

    [Fact]
    public void A_friend_who_leaves_before_the_match_is_no_longer_counted_and_the_lobby_says_so()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Create") != null, "connected");
        OnlinePump.Frames(game, 2);
        game.Press("FriendLobby.CreateRoom");
        OnlinePump.Until(game, () => session.InRoom, "room open");

        using var friend = new Peer(server);
        OnlinePump.Until(game, () => friend.Client.IsConnected, "friend connected", [friend]);
        friend.Client.JoinRoom(session.Client.Room!.Name);
        OnlinePump.Until(game, () => game.Session.FriendRoom!.playersInRoom == 2, "friend counted", [friend]);
        friend.Client.LeaveRoom();
        OnlinePump.Until(game, () => !session.InRoom, "out of the closed room", [friend]);
        OnlinePump.Frames(game, 3 * 60, [friend]);

        Assert.Equal(0, game.Session.FriendRoom!.playersInRoom);
        Assert.Equal(ScreenNames.FriendLobby, game.Screen);
        Assert.False(game.Session.JustWon);
        Assert.Equal(LobbyTexts.FriendLeft, LobbyNotice.Current(game.World));
        Assert.Null(game.Find("WaitText"));
        Assert.NotNull(game.Find("CreateButton"));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(7f, true)]
    public void The_opponent_leaving_the_match_gives_the_win_only_after_more_than_6_s_together(float together, bool wins)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        var profile = game.Profile!;
        var starsBefore = profile.star;
        OnlinePump.Until(game, () => game.Session.RandomRoom?.playersInRoom == 1, "room open");

        using var opponent = new Peer(server);
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText }, 2);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online && opponent.PlayerObject != 0, "both in the match", [opponent]);
        Assert.False(session.Client.Room!.Open);

        OnlinePump.Until(game, () => game.Session.RandomRoom!.TogetherTime >= together, "together long enough", [opponent]);
        File.Delete(SaveFile(game));
        opponent.Client.LeaveRoom();
        OnlinePump.Until(game, () => game.Session.RandomRoom!.scene == ScreenNames.Online, "opponent gone", [opponent]);

        Assert.Equal(wins, game.Session.JustWon);
        Assert.Equal(wins ? starsBefore + 1 : starsBefore, profile.star);
        Assert.Equal(wins, File.Exists(SaveFile(game)));
        Assert.Equal(wins, game.World.Find("Winner(Clone)") != null);
        Assert.Equal(wins ? null : LobbyTexts.OpponentLeft, LobbyNotice.Current(game.World));

        if (wins)
        {
            // The winner is told why: the result panel says the opponent left, and waits for the player's choice.
            var panel = game.ResultPanel();
            Assert.Equal(new MatchSummary(true, 0, 5, 1, MatchEnding.OpponentLeft), panel.Summary);
            Assert.Equal(MatchTexts.OpponentLeftMatch, game.Require("Reason").Get<Deck.Engine.Interface.Label>()!.Text);
            OnlinePump.Frames(game, 10 * 60, [opponent]);
            Assert.Equal(ScreenNames.Online, game.Screen);
            game.Tap("HubButton");
        }
        else
        {
            var frames = 0;
            OnlinePump.Until(game, () => { frames++; return game.World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.Alpha > 0.1f && frames > 20; }, "fade to the hub", maxFrames: 60);
            Assert.InRange(frames, 40, 42);
        }

        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "hub");

        // The hub lets go of the room: it disconnects and removes the controller that came along.
        OnlinePump.Until(game, () => game.World.Find(RoomControl.ObjectName) == null, "the leftover controller gone", maxFrames: 400);
        Assert.False(session.IsConnected);
    }

    [Fact]
    public void Leaving_by_the_exit_panel_leaves_the_room_disconnects_and_opens_the_hub_at_once()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.RandomRoom?.playersInRoom == 1, "room open");
        using var opponent = new Peer(server);
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText }, 2);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online && opponent.PlayerObject != 0, "both in the match", [opponent]);
        OnlinePump.Frames(game, 30, [opponent]);

        game.Press("Disconnecting.WantToExit");
        game.Press("Disconnecting.Disconnection");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "the hub", [opponent], maxFrames: 10);

        Assert.False(session.IsConnected);
        OnlinePump.PeersUntil(() => opponent.Client.Room?.MemberCount == 1, "the opponent sees the player go", opponent);
        Assert.False(game.Session.JustWon);
        Assert.False(game.Session.JustLost);
    }

    [Fact]
    public void A_match_whose_other_game_never_reports_the_screen_loaded_is_left_for_the_hub()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.RandomRoom?.playersInRoom == 1, "room open");
        using var opponent = new Peer(server) { ReportsLoaded = false };
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText }, 2);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online, "the match screen", [opponent]);

        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "back on the hub", [opponent], maxFrames: 20 * 60);

        Assert.NotNull(session.DropReason);
        Assert.Equal(0, opponent.PlayerObject);
        Assert.False(game.Session.JustWon);
    }

    private static string SaveFile(GameHarness game) => game.SavePath;
}
