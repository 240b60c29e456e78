/*
 * Plays the random lobby in a game harness, with a Peer as the second player where a test needs
 * one, and checks where the game ends up and what it tells the player. A test starts its server if
 * it uses one, starts the game on the lobby screen, then steps frames until a named condition
 * holds. Peers handed to the pump are polled along with the game, so one left out of the list
 * falls silent. CarsSeven is the shared state: it makes a peer's search and the game's meet in the
 * same room. Game time is counted at 60 frames a second, so frame counts stand for seconds.
 */
using Deck.Engine.Interface;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Online;

/// <summary>
/// The random lobby's flow when things go wrong at awkward moments: a partner who backs out during the
/// start countdown, an opponent who arrives as the alone timer fires, a cancel, no server at all.
/// </summary>
public sealed class LobbyFlowTests
{
    /// <summary>
    /// What a peer opens or asks for a room with. These entries have to agree with what the game's
    /// lobby uses when a test starts it without a category; if they differed, peer and game would
    /// sit in separate rooms and the waits for two players would time out.
    /// </summary>
    private static readonly Dictionary<string, string> CarsSeven = new()
    {
        ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = Deck.Game.Match.OnlineRooms.TurnRulesText,
        [Deck.Game.Match.OnlineRooms.ClockKey] = Deck.Game.Match.OnlineRooms.ServerClock,
    };

    // The partner leaves 0.5 s into the 2 s countdown, with this game as the room's opener or as the joiner.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_partner_who_backs_out_during_the_countdown_sends_the_game_back_to_searching(bool gameOpensTheRoom)
    {
        using var server = new LocalRoomServer();
        using var partner = new Peer(server);
        // The peer connects before the game exists. When the game is to be the joiner, the
        // partner's room must already stand when the lobby starts its search, or the game would
        // open a room itself and the case would test the wrong role.
        OnlinePump.PeersUntil(() => partner.Client.IsConnected, "partner connected", partner);
        if (!gameOpensTheRoom)
        {
            // MatchKeys names the same four keys as CarsSeven, so a search has to agree with the
            // room on each of them.
            partner.Client.OpenMatchingRoom(new Deck.Rooms.RoomSetup { Listed = true, Open = true, MaxPlayers = 2, Properties = CarsSeven, MatchKeys = ["Cat", "Type", Deck.Rooms.TurnRules.Key, Deck.Game.Match.OnlineRooms.ClockKey] });
            OnlinePump.PeersUntil(() => partner.Client.InRoom, "partner's room", partner);
        }

        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        if (gameOpensTheRoom)
        {
            // The partner may search only once the game's room exists and the lobby has counted
            // itself in it; an earlier search would find nothing to join.
            OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "the game's room", [partner]);
            partner.Client.JoinMatchingRoom(CarsSeven, 2);
        }

        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 2, "both counted", [partner]);
        // 30 frames at 60 a second are 0.5 s, well inside the 2 s countdown that two counted
        // players set off.
        OnlinePump.Frames(game, 30, [partner]);
        OnlinePump.LeaveWhileTheGameWaits(partner);

        OnlinePump.Until(game, () => LobbyNotice.Current(game.World) == LobbyTexts.OpponentLeftSearchingAgain, "the notice", [partner]);
        // One member is not enough as a condition: a room that was closed when it filled could
        // also be down to one, yet nobody could join it. Open shows that the game can be found
        // again.
        OnlinePump.Until(game, () => session.InRoom && session.Client.Room!.MemberCount == 1 && session.Client.Room.Open, "searching again in an open room", [partner]);
        // 180 frames are 3 s, longer than the 2 s countdown. A countdown that had survived the
        // partner's leaving would have run out by now and taken the game off the lobby screen.
        OnlinePump.Frames(game, 180, [partner]);

        Assert.Equal(ScreenNames.RandomLobby, game.Screen);
        Assert.Equal(1, game.Session.Lobby.RandomRoom!.playersInRoom);
        Assert.False(game.Session.Lobby.RandomRoom.isGameLoaded);
        Assert.NotNull(game.Find("CancelButton"));

        // The new room gets its own full 8 s alone.
        Assert.True(game.Session.Lobby.RandomRoom.goOffline);
        // The timer counts down from 8 s and 3 s have just been stepped, so about 5 s are left;
        // the lower bound of 4.5 allows for frames spent between entering the room and seeing it.
        // The computer offer must still be pending, hence goOffline above.
        Assert.InRange(game.Session.Lobby.RandomRoom.OfflinePageTimer, 4.5f, 8f);
    }

    // The partner's game dies 0.5 s into the 2 s countdown (its network goes silent and it never answers
    // again): as the room's opener this game would have gone on into an empty match and on to the hub, as
    // the joiner it would have waited for the host's held seat. Either way it is back searching, with a word,
    // long before the seat runs out.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_partner_whose_game_dies_during_the_countdown_is_a_back_out_and_the_game_searches_again(bool gameOpensTheRoom)
    {
        // The seat is held far longer than the wait below: what comes back is the game, not the server giving up the seat.
        using var server = new LocalRoomServer(s =>
        {
            // Two seconds of silence are enough for the server to notice the loss, while the seat
            // stays held for 60 s, twice the 30 s allowed for the wait at the end.
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 60;
        });
        // Just the partner's traffic goes through the relay; the game talks to the server's own
        // port. Cutting the relay therefore silences the partner without a leave message and
        // without touching the game's connection.
        using var relay = new Deck.TestSupport.UdpRelay(server.Port);
        using var partner = new Peer(server, relay.Port, TimeSpan.FromSeconds(2));
        OnlinePump.PeersUntil(() => partner.Client.IsConnected, "partner connected", partner);
        if (!gameOpensTheRoom)
        {
            partner.Client.OpenMatchingRoom(new Deck.Rooms.RoomSetup { Listed = true, Open = true, MaxPlayers = 2, Properties = CarsSeven, MatchKeys = ["Cat", "Type", Deck.Rooms.TurnRules.Key, Deck.Game.Match.OnlineRooms.ClockKey] });
            OnlinePump.PeersUntil(() => partner.Client.InRoom, "partner's room", partner);
        }

        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        if (gameOpensTheRoom)
        {
            OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "the game's room", [partner]);
            partner.Client.JoinMatchingRoom(CarsSeven, 2);
        }

        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 2, "both counted", [partner]);
        if (!gameOpensTheRoom)
        {
            // As the host's game does once its room is full.
            partner.Client.CloseRoom();
        }

        OnlinePump.Frames(game, 30, [partner]);

        // The partner is gone for good: nothing of it reaches the server and it is never polled again.
        relay.Blackout(TimeSpan.FromMinutes(5));
        // Holds the first notice seen in any frame. The notice may be gone by the time the new
        // room is open, so reading it after the wait could miss it.
        string? notice = null;
        // No peer list is passed, so the partner is not polled. The game may have gone on to
        // another screen in the meantime, which is why the condition asks for the lobby screen
        // with its load finished as well as an open room with one member.
        OnlinePump.PacedUntil(game, () =>
        {
            notice ??= LobbyNotice.Current(game.World);
            return game.Screen == ScreenNames.RandomLobby && !game.World.IsLoadPending && session.InRoom
                && session.Client.Room!.MemberCount == 1 && session.Client.Room.Open;
        }, "searching again in an open room", seconds: 30);

        Assert.Equal(LobbyTexts.OpponentLeftSearchingAgain, notice);
        // A generator of the game's own would mean that it is still set up as a player in a match.
        Assert.DoesNotContain(game.World.FindAll<OnlineCardGenerator>(), g => g.IsOwn);
        Assert.NotNull(game.Find("CancelButton"));
    }

    // The time alone before the computer is offered is a setting (8 s unless set), counted in game time.
    [Theory]
    [InlineData(null, 8f)]
    [InlineData(3f, 3f)]
    [InlineData(20f, 20f)]
    public void A_random_lobby_alone_in_its_room_offers_the_computer_after_the_alone_setting(float? setting, float seconds)
    {
        using var server = new LocalRoomServer();
        var settings = server.GameSettings();
        // Null leaves the setting untouched, so that row checks the default of 8 s.
        if (setting is { } alone)
        {
            settings.Lobby.RandomAloneSeconds = alone;
        }

        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, settings: settings);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "alone in a room");
        var frames = 0;
        // The condition runs as the frames go by, so the counter measures the wait in game time.
        // The limit of 60 * 25 = 1500 frames leaves room for the 20 s row, which needs about 1200.
        OnlinePump.Until(game, () => { frames++; return game.Find("NoOpponent") != null; }, "the no-opponent notice", maxFrames: 60 * 25, seconds: 90);
        Assert.InRange(frames, seconds * 60 - 3, seconds * 60 + 3);
    }

    /// <summary>
    /// Covers the race between the timer and a join: once the computer has been announced, a second
    /// player entering the room must not turn the outcome into an online match.
    /// </summary>
    [Fact]
    public void An_opponent_who_joins_as_the_alone_timer_fires_is_not_taken_into_a_match()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "alone in a room");
        using var late = new Peer(server);
        OnlinePump.Until(game, () => late.Client.IsConnected, "late opponent connected", [late]);
        // Stops with less than two steps left on the timer, so the join sent next is still under
        // way when it fires. The limit of 600 frames is 10 s, more than the 8 s the timer needs.
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom!.OfflinePageTimer < GameHarness.Step * 2, "the timer about to fire", [late], maxFrames: 600);

        late.Client.JoinMatchingRoom(CarsSeven, 2);
        OnlinePump.Until(game, () => game.Find("NoOpponent") != null, "the no-opponent notice", [late]);
        Assert.Equal(LobbyTexts.NoOpponentPlayingComputer, game.Require("NoOpponent").GetInSubtree<Label>()!.Text);

        // Set by |= on each check, so even a single frame on the online screen is remembered;
        // looking at the final screen alone would miss a short detour.
        var sawOnline = false;
        OnlinePump.Until(game, () => { sawOnline |= game.Screen == ScreenNames.Online; return game.Screen == ScreenNames.Offline; }, "the computer match", [late], maxFrames: 700);
        Assert.False(sawOnline);
    }

    /// <summary>
    /// Five seconds alone, a cancel and six more seconds make 11 s, past the 8 s limit, so a timer
    /// that kept running would have fired before the lobby is checked.
    /// </summary>
    [Fact]
    public void Cancel_stops_the_alone_timer_and_a_new_search_gets_the_full_8_s()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "alone in a room");
        OnlinePump.Frames(game, 5 * 60);

        game.Press("RandomLobby.OnCancelButtonClicked");
        OnlinePump.Until(game, () => !session.InRoom, "out of the room");
        OnlinePump.Frames(game, 6 * 60);
        Assert.Equal(ScreenNames.RandomLobby, game.Screen);
        Assert.NotNull(game.Find("BattleButton"));

        game.Press("RandomLobby.OnBattleButtonClicked");
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom!.playersInRoom == 1, "a new room");
        // Counting starts with the new room. A full wait gives 477 to 483 frames, whereas a timer
        // resumed from the cancelled search would have about 3 s left and end near frame 180.
        var frames = 0;
        // goOffline is true while the alone timer is running and turns false when it times out.
        OnlinePump.Until(game, () => { frames++; return !game.Session.Lobby.RandomRoom!.goOffline; }, "the alone time-out", maxFrames: 700);
        Assert.InRange(frames, 8 * 60 - 3, 8 * 60 + 3);
    }

    [Fact]
    public void Cancel_while_connecting_goes_back_to_the_lobby_choice_and_no_computer_match_follows()
    {
        // With nothing listening on the port the attempt stays pending, which keeps the lobby in
        // its connecting state long enough to cancel.
        using var game = OnlinePump.StartGame(null, ScreenNames.RandomLobby, settings: new GameSettings { Rooms = new RoomSettings { Address = "127.0.0.1", Port = LobbyTestPorts.Free() } });
        Assert.NotNull(game.Find("CancelConnectButton"));
        game.Press("RandomLobby.BackToChoice");
        OnlinePump.Frames(game, 2);
        Assert.Equal(ScreenNames.LobbyDecider, game.Screen);

        // Ten seconds outlast the lobby's default connect wait of 7 s, so a wait left running
        // after the way back would have started the computer match.
        OnlinePump.Frames(game, 10 * 60);
        Assert.Equal(ScreenNames.LobbyDecider, game.Screen);
        Assert.Null(game.World.Find(RoomControl.ObjectName));
    }

    [Fact]
    public void The_search_line_counts_the_places_and_never_names_the_room()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.InRoom, "in a room");
        OnlinePump.Frames(game, 2);

        var texts = game.World.FindAll<Label>().Select(l => l.Text).ToList();
        Assert.Contains(LobbyTexts.SearchingOneOfTwo, texts);
        // Checks every label in the world, not just the search line, so the room's name cannot
        // turn up elsewhere on the screen.
        Assert.DoesNotContain(texts, t => t.Contains(session.Client.Room!.Name, StringComparison.Ordinal));
        Assert.Equal(LobbyTexts.Searching, SearchCaption.Caption(null));
        Assert.Equal(LobbyTexts.FoundTwoOfTwo, SearchCaption.Caption(2));
    }

    [Fact]
    public void A_partner_gone_by_the_time_the_match_screen_opens_leaves_no_one_alone_in_it()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "the game's room");
        using var partner = new Peer(server) { ReportsLoaded = false };
        // Hooked up before the join so that the first load request is caught. The partner leaves
        // at the moment it is told to load the match screen, and with ReportsLoaded off it does
        // not report having loaded it.
        partner.Client.ScreenLoadRequested += _ => partner.Client.LeaveRoom();
        OnlinePump.Until(game, () => partner.Client.IsConnected, "partner connected", [partner]);
        partner.Client.JoinMatchingRoom(CarsSeven, 2);

        string? notice = null;
        OnlinePump.Until(game, () =>
        {
            notice ??= LobbyNotice.Current(game.World);
            // The screen test alone would pass on the first frame, because the game still starts
            // out in the lobby; asking for a notice as well makes the wait last until the
            // partner's leaving has been dealt with.
            return notice != null && game.Screen != ScreenNames.Online;
        }, "back out of the match screen with a word", [partner], maxFrames: 900);

        // Both wordings pass because the wait asks that the game is off the match screen, not
        // which screen it went to.
        Assert.Contains(notice, new[] { LobbyTexts.OpponentLeft, LobbyTexts.OpponentLeftSearchingAgain });
        Assert.DoesNotContain(game.World.FindAll<OnlineCardGenerator>(), g => g.IsOwn);
    }
}

internal static class LobbyTestPorts
{
    /// <summary>A loopback UDP port that nothing listens on.</summary>
    public static int Free()
    {
        // Port 0 lets the system pick an unused port. The number is read while the socket is
        // bound, and the socket closes on return, which leaves the port without a listener.
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
