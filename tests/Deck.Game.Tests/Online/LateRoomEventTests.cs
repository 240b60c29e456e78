using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

/// <summary>
/// Room events that come after the screen they were meant for is gone: the other player leaving once this
/// game has gone on to the hub finds no lobby to search from and takes nothing for a back-out.
/// </summary>
public sealed class LateRoomEventTests
{
    // The other game goes a moment after this one reached the hub, before the hub let go of the room.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_opponent_leaving_after_the_match_while_this_game_is_on_the_hub_changes_nothing(bool friend, bool disconnects)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, friend ? ScreenNames.FriendLobby : ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        using var peer = new Peer(server);
        LateRooms.IntoMatch(game, peer, friend);
        LateRooms.PlayToTheEnd(game, peer);

        game.Tap("HubButton");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection && !game.World.IsLoadPending, "the hub", [peer]);
        var session = OnlinePump.Session(game);
        Assert.True(session.InRoom);
        if (disconnects)
        {
            peer.Client.Disconnect();
        }
        else
        {
            peer.Client.LeaveRoom();
        }

        var notices = new HashSet<string?>();
        OnlinePump.Until(game, () =>
        {
            notices.Add(LobbyNotice.Current(game.World));
            return game.World.Find(RoomControl.ObjectName) == null && !session.IsConnected;
        }, "the hub letting go of the room", [peer], maxFrames: 600);
        OnlinePump.Frames(game, 60, [peer]);

        Assert.Equal(ScreenNames.CategorySelection, game.Screen);
        Assert.Equal([null], notices);
        Assert.False(session.IsConnected);
        Assert.Null(game.Session.Lobby.RandomLobby);
        Assert.Null(game.Session.Lobby.FriendLobby);
    }

    // Back in a lobby before the hub let go of the last match's room: that room is left and the lobby
    // searches (or opens its pages) as it does from a fresh connection.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lobby_opened_while_the_last_match_room_is_still_held_leaves_it_and_goes_on(bool friend)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, friend ? ScreenNames.FriendLobby : ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        using var peer = new Peer(server);
        LateRooms.IntoMatch(game, peer, friend);
        LateRooms.PlayToTheEnd(game, peer);
        var session = OnlinePump.Session(game);
        var oldRoom = session.Client.Room!.Name;

        game.Tap("HubButton");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection && !game.World.IsLoadPending, "the hub", [peer]);
        Assert.True(session.InRoom);
        game.World.LoadScreen(friend ? ScreenNames.FriendLobby : ScreenNames.RandomLobby);

        if (friend)
        {
            OnlinePump.Until(game, () => !session.InRoom && game.Find("Create") != null, "the friend lobby's pages", [peer], maxFrames: 300);
        }
        else
        {
            OnlinePump.Until(game, () => session.InRoom && session.Client.Room!.Name != oldRoom && session.Client.Room.MemberCount == 1,
                "searching in a room of its own", [peer], maxFrames: 300);
        }

        OnlinePump.Frames(game, 60, [peer]);
        Assert.Equal(friend ? ScreenNames.FriendLobby : ScreenNames.RandomLobby, game.Screen);
        Assert.Null(game.Find("NoOpponent"));
    }
}

/// <summary>Brings a game and a peer into an online match and through it.</summary>
internal static class LateRooms
{
    /// <summary>The game opens the room (a random search that finds none, or a friend code) and the peer comes in; both deal.</summary>
    public static void IntoMatch(GameHarness game, Peer peer, bool friend)
    {
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => peer.Client.IsConnected && session.IsConnected, "both connected", [peer]);
        if (friend)
        {
            OnlinePump.Until(game, () => game.Find("Create") != null, "the friend lobby's pages", [peer]);
            OnlinePump.Frames(game, 2, [peer]);
            game.Press("FriendLobby.CreateRoom");
            OnlinePump.Until(game, () => session.InRoom, "the friend room open", [peer]);
            peer.Client.JoinRoom(session.Client.Room!.Name);
        }
        else
        {
            OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "the random room open", [peer]);
            peer.Client.JoinMatchingRoom(OnlineRooms.Properties(game.Session.Run), 2);
        }

        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "the match started", [peer]);
    }

    /// <summary>The peer sends stronger cards and wins every round it picks (it begins: the game's first draw is 1).</summary>
    public static void PlayToTheEnd(GameHarness game, Peer peer)
    {
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, i < 5 ? $"Car_Silver_{i:00}" : $"Car_Gold_{i - 5:00}");
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "the first pair", [peer]);
        for (var round = 1; round <= 7; round++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, 1);
            var done = round;
            OnlinePump.Until(game, () => game.Online().Rounds == done, "round " + round, [peer]);
        }

        OnlinePump.Until(game, () => game.Find("HubButton") != null, "the result panel", [peer], maxFrames: 300);
    }
}
