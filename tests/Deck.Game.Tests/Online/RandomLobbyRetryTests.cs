using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

public class RandomLobbyRetryTests
{
    [Fact]
    public void A_server_that_keeps_refusing_to_open_a_room_sends_the_random_lobby_to_the_computer_after_growing_pauses()
    {
        // This machine's address may open one room, and a bare client holds it: every open of the game is refused.
        using var server = new LocalRoomServer(s => s.MaxRoomsPerAddress = 1);
        using var squatter = new Peer(server);
        OnlinePump.PeersUntil(() => squatter.Client.IsConnected, "squatter connected", squatter);
        squatter.Client.JoinOrOpenRoom("1234567", new RoomSetup { Listed = false });
        OnlinePump.PeersUntil(() => squatter.Client.InRoom, "squatter's room", squatter);

        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected, "connected", [squatter]);
        var frames = 0;
        OnlinePump.Until(game, () => { frames++; return game.Screen == ScreenNames.Offline; }, "computer match", [squatter], maxFrames: 900);

        // Three refusals, with pauses of 1 s and 2 s between them, and no flood of retries that gets the game
        // disconnected on the way.
        // Then the notice that no opponent was found, for a moment.
        var pauses = RandomLobby.RetryPauses.Take(RandomLobby.RefusalsBeforeComputer - 1).Sum() + RandomLobby.NoticeBeforeComputer;
        Assert.InRange(frames, (int)(pauses * 60), (int)((pauses + 1.5f) * 60));
        Assert.True(session.IsConnected);
    }
}

public class RandomLobbyConnectionLostTests
{
    [Fact]
    public void A_connection_lost_while_searching_says_the_server_is_gone_and_plays_the_computer_without_waiting_out_the_search()
    {
        using var server = new LocalRoomServer(s => s.SilenceTimeoutMs = 2000);
        var settings = server.GameSettings();
        // Alone long enough that only the lost connection can end the search within the test.
        settings.Lobby.RandomAloneSeconds = 600;
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, settings: settings);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "searching in a room");

        server.Server.Dispose();
        // The connection is found gone on the wall clock (the server's silence).
        OnlinePump.PacedUntil(game, () => game.Find("NoOpponent") != null, "the notice", seconds: 30);
        Assert.Equal(LobbyTexts.ServerUnreachablePlayingComputer,
            game.Require("NoOpponent").FindChild("Caption")!.Get<Deck.Engine.Interface.Label>()!.Text);
        Assert.False(game.Session.Lobby.RandomLobby!.IsSearching);

        OnlinePump.Until(game, () => game.Screen == ScreenNames.Offline, "the computer match", maxFrames: 60 * 10);
        // The room's own alone clock is stopped: the computer match is not opened a second time under the player.
        var loads = 0;
        game.World.ScreenLoaded += (_, _) => loads++;
        OnlinePump.Frames(game, (int)((RandomRoom.NoticeSeconds + RandomRoom.DisconnectSeconds + 1) * 60));
        Assert.Equal(0, loads);
        Assert.Equal(ScreenNames.Offline, game.Screen);
    }
}
