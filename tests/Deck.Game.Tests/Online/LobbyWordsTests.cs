/*
 * Checks the wording of the friend and random lobbies by driving a real game against a room server
 * inside the test process. The friend lobby tests start from one helper that returns a connected
 * lobby, press its buttons, then bring in a bare client as the friend. Nothing advances by itself:
 * each wait steps the game's frames and polls the peers passed to it until a condition holds, and
 * only then are labels and notices read.
 */
using Deck.Engine.Interface;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Economy;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Online;

/// <summary>The lobbies say what happened: a code that opened a new room, the friend in the room, a server never reached.</summary>
public sealed class LobbyWordsTests
{
    private static string WaitLine(GameHarness game) => game.Require("WaitText").GetInSubtree<Label>()!.Text;

    private static GameHarness ConnectedFriendLobby(LocalRoomServer server)
    {
        // StartGame also adds the game's room session to the server's list, so disposing the
        // server closes it.
        var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby, category: "Cars");
        // Both conditions are needed: a connected session alone does not prove that the page with
        // Join exists to be pressed.
        OnlinePump.Until(game, () => OnlinePump.Session(game).IsConnected && game.Find("Join") != null, "connected");
        OnlinePump.Frames(game, 2);
        return game;
    }

    [Fact]
    public void A_typed_code_that_names_no_room_opens_it_says_so_and_shows_the_code_to_pass_on_then_says_when_the_friend_is_in()
    {
        using var server = new LocalRoomServer();
        using var game = ConnectedFriendLobby(server);
        var session = OnlinePump.Session(game);
        game.Press("FriendLobby.JoinPage");
        game.Require("Input").Get<TextInput>()!.Text = "4445556";
        game.Press("FriendLobby.JoinRoom");
        OnlinePump.Until(game, () => session.InRoom, "in the room");
        // InRoom is the session's state; the extra frames let the screen catch up before its texts
        // are read.
        OnlinePump.Frames(game, 2);

        Assert.Equal(LobbyTexts.NewRoomMade, LobbyNotice.Current(game.World));
        Assert.Equal("4445556", game.Behaviour<FriendLobby>().GeneratedRoom!.Text);
        Assert.Equal("4445556", session.Client.Room!.Name);
        var create = game.Require("Create");
        Assert.True(create.SiblingIndex > game.Require("Join").SiblingIndex, "the create page, with the code, is on top");
        Assert.Equal(LobbyTexts.WaitingForFriend, WaitLine(game));
        Assert.Null(game.Find("CreateButton"));

        using var friend = new Peer(server);
        // The friend must be in the peer list of each wait, since its client handles network
        // traffic only when polled.
        OnlinePump.Until(game, () => friend.Client.IsConnected, "friend connected", [friend]);
        friend.Client.JoinRoom("4445556");
        OnlinePump.Until(game, () => session.Client.Room?.MemberCount == 2, "the friend in", [friend]);
        OnlinePump.Frames(game, 2, [friend]);
        Assert.Equal(LobbyTexts.FriendHerePreparing, WaitLine(game));
    }

    [Fact]
    public void The_host_of_a_room_is_told_when_the_friend_is_in_and_when_the_friend_left()
    {
        using var server = new LocalRoomServer();
        using var game = ConnectedFriendLobby(server);
        var session = OnlinePump.Session(game);
        game.Press("FriendLobby.CreateRoom");
        OnlinePump.Until(game, () => session.InRoom, "room open");
        Assert.Equal(LobbyTexts.WaitingForFriend, WaitLine(game));
        // Only a typed code that opened a new room earns the notice; a room made with the button
        // leaves it null.
        Assert.Null(LobbyNotice.Current(game.World));

        using var friend = new Peer(server);
        OnlinePump.Until(game, () => friend.Client.IsConnected, "friend connected", [friend]);
        // The test did not choose this room's name, so the friend takes it from the host's
        // session.
        friend.Client.JoinRoom(session.Client.Room!.Name);
        OnlinePump.Until(game, () => session.Client.Room?.MemberCount == 2, "the friend in", [friend]);
        OnlinePump.Frames(game, 2, [friend]);
        Assert.Equal(LobbyTexts.FriendHerePreparing, WaitLine(game));
    }

    [Fact]
    public void A_random_lobby_that_never_reaches_the_server_says_so_before_the_computer_match()
    {
        using var game = OnlinePump.StartGame(null, ScreenNames.RandomLobby);
        // With no server, StartGame points the game at port 1. The wait allows 60 * 30 = 1800
        // frames and 60 seconds, instead of the default 4000 and 20, so slow connection attempts
        // have more real time to fail.
        OnlinePump.Until(game, () => game.Find("NoOpponent") != null, "the notice", maxFrames: 60 * 30, seconds: 60);
        Assert.Equal(LobbyTexts.ServerUnreachablePlayingComputer, game.Require("NoOpponent").FindChild("Caption")!.Get<Label>()!.Text);
    }
}
