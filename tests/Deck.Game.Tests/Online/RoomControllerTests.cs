/*
 * Plays one game against a LocalRoomServer, with a Peer as the other client, and checks how the
 * game ends up when the two are paired, when nobody comes, when either side leaves, and when the
 * match never gets going. Each test starts the server, then the game on a lobby screen, and then
 * moves in steps: OnlinePump.Until runs the game until a named condition holds, because the next
 * action needs the state the last one brought about. Peers that must keep answering meanwhile are
 * passed to the pump. Every test builds its own server, game and peers, and the using declarations
 * dispose them in reverse order, so the server goes last.
 */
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
        // Accepts Room0 to Room9999 without leading zeros: Room42 matches, Room042 and Room10000
        // do not.
        Assert.Matches("^Room([1-9][0-9]{0,3}|0)$", session.Client.Room!.Name);

        using var other = new Peer(server);
        OnlinePump.Until(game, () => other.Client.IsConnected, "peer connected", [other]);
        // Each pair differs from the game's Cars and 7Cards in just one value, so a refusal can be
        // put down to that value: the hand size in the first, the category in the other two. The
        // last category begins with an invisible character, U+200C, which must stay when the line
        // is edited.
        foreach (var (cat, type) in new[] { ("Cars", "10Cards"), ("AirPlanes", "7Cards"), ("\u200CBikes", "7Cards") })
        {
            // Without this, Events[0] below would still be the answer to an earlier request.
            other.Events.Clear();
            other.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = cat, ["Type"] = type, [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
            // Any event ends the wait, so an answer other than the refusal shows up in the
            // comparison below instead of as a time-out.
            OnlinePump.Until(game, () => other.Events.Count > 0, "answer to " + cat + type, [other]);
            Assert.Equal("random-failed NoMatch", other.Events[0]);
        }

        other.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => other.Client.InRoom, "paired", [other]);
        // Being in a room is not enough: the equal names show that the peer was put into the
        // game's own room.
        Assert.Equal(session.Client.Room!.Name, other.Client.Room!.Name);
    }

    // The waits are game seconds, whatever the frame rate: 8 s alone, then 5 s of the notice before the disconnect.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void Alone_in_a_random_room_the_game_leaves_after_8_s_disconnects_5_s_later_and_plays_the_computer(int framesPerSecond)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "alone in a room");

        var step = 1f / framesPerSecond;
        // The wait ends when goOffline turns false. The tolerance is two frames either way, so it
        // shrinks as the rate grows: at 30 frames a second 7.93 to 8.07 s pass, at 144 about 7.99
        // to 8.01 s.
        var frames = StepUntil(game, step, () => !game.Session.Lobby.RandomRoom!.goOffline, "the alone time-out", 12);
        Assert.InRange(frames * step, 8f - 2 * step, 8f + 2 * step);
        // Leaving needs the server's answer, so the client may still be leaving or may already be
        // out of the room; both are right. The connection itself must last until the notice is
        // over.
        Assert.Contains(session.Client.State, new[] { ConnectionState.Leaving, ConnectionState.Connected });
        Assert.True(session.IsConnected);

        // The count starts again from zero here, so this measures the notice alone and not the 8 s
        // before it.
        frames = StepUntil(game, step, () => !session.IsConnected, "disconnected", 8);
        Assert.InRange(frames * step, RandomRoom.NoticeSeconds - 2 * step, RandomRoom.NoticeSeconds + 2 * step);
        StepUntil(game, step, () => game.Screen == ScreenNames.Offline, "offline match", 5 * step);
    }

    /// <summary>Steps the game at the given frame time until the condition holds; the frames it took.</summary>
    private static int StepUntil(GameHarness game, float step, Func<bool> condition, string what, float gameSeconds)
    {
        var frames = 0;
        while (!condition())
        {
            // The frame is counted before it is run, and one that would pass the limit throws
            // instead. With a limit of 5 * step, five frames run and the sixth throws. A condition
            // that already holds returns 0 without a step.
            if (++frames * step > gameSeconds)
            {
                throw new Xunit.Sdk.XunitException($"not reached in {gameSeconds} s of game time: {what}");
            }

            game.World.Step(step);
            // Game time moves only by the step, but the server's answers take real time; the pause
            // lets them arrive before the game seconds have run out.
            Thread.Sleep(1);
        }

        return frames;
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
        OnlinePump.Until(game, () => game.Session.Lobby.FriendRoom!.playersInRoom == 2, "friend counted", [friend]);
        friend.Client.SendCall(RoomServiceSession.RoomControllerId, FriendRoom.PickCall, CallTarget.Others, "Cars", "7Cards");
        // The pattern needs a room that is present and closed. A null Room does not match, so
        // losing the room cannot end this wait.
        OnlinePump.Until(game, () => session.Client.Room is { Open: false }, "the same category: the room closed for the countdown", [friend]);
        OnlinePump.LeaveWhileTheGameWaits(friend);
        OnlinePump.Until(game, () => !session.InRoom, "out of the closed room", [friend]);
        OnlinePump.Frames(game, 3 * 60, [friend]);

        // The count is 0 and not 1 because the game has left the closed room as well.
        Assert.Equal(0, game.Session.Lobby.FriendRoom!.playersInRoom);
        Assert.Equal(ScreenNames.FriendLobby, game.Screen);
        Assert.False(game.Session.Run.JustWon);
        Assert.Equal(LobbyTexts.FriendLeft, LobbyNotice.Current(game.World));
        Assert.Null(game.Find("WaitText"));
        Assert.NotNull(game.Find("CreateButton"));
    }

    /// <summary>
    /// The server counts the time together in real seconds while both are connected (here more than 3 s wins):
    /// a clean leave early or late, and an opponent whose network goes dark early, whose silence before the drop
    /// was noticed and whose held seat are no time together.
    /// </summary>
    [Theory]
    [InlineData(0.3, false, false)]
    [InlineData(3.6, false, true)]
    [InlineData(0.5, true, false)]
    public void The_opponent_leaving_the_match_gives_the_win_only_after_enough_time_together_as_the_server_counts_it(double together, bool dark, bool wins)
    {
        using var server = new LocalRoomServer(s =>
        {
            // The server counts from the match's start, which a loaded machine brings to this test's notice
            // late; 3 s leaves the cases that must not win well short of it whatever that delay.
            s.WinAfterTogetherSeconds = 3;
            // In the dark case the seat is given up about 2 + 2 s after the blackout, some 4.5 s
            // after the clock below starts and past the 3 s that win. If the silence or the held
            // seat counted as time together, that case would wrongly win.
            s.SilenceTimeoutMs = 2000;
            s.SeatHoldSeconds = 2;
        });
        // Only the opponent connects through the relay; the game talks to the server directly, so
        // a blackout silences one side only.
        using var relay = new Deck.TestSupport.UdpRelay(server.Port);
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        var profile = game.Profile!;
        var starsBefore = profile.star;
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");

        using var opponent = new Peer(server, relay.Port, TimeSpan.FromSeconds(2));
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online && opponent.PlayerObject != 0, "both in the match", [opponent]);
        Assert.False(session.Client.Room!.Open);
        // The opponent has to send its hand: a peer that sends no cards is dropped by the game,
        // and the match would then end for another reason than the one tested.
        for (var i = 0; i < 7; i++)
        {
            opponent.Client.SendCall(opponent.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, $"Car_Bronze_{i:00}");
        }

        // Wall time, because the server counts real seconds. The server's count began a little
        // earlier, which leaves 3.6 s surely above the 3 s limit and 0.3 s far below it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        OnlinePump.Until(game, () => clock.Elapsed.TotalSeconds >= together, "together long enough", [opponent]);
        // With the old save gone, a file found below must have been written after this point,
        // which is expected for a win alone.
        File.Delete(SaveFile(game));
        if (dark)
        {
            relay.Blackout(TimeSpan.FromSeconds(60));
        }
        else
        {
            opponent.Client.LeaveRoom();
        }

        // Also true when Room is null, so the wait ends whether the opponent's seat is given up or
        // the game itself is out of the room. The high frame limit leaves room for the seconds of
        // silence and seat hold in the dark case.
        OnlinePump.Until(game, () => session.Client.Room is not { MemberCount: 2 }, "opponent gone", [opponent], maxFrames: 20000);
        OnlinePump.Frames(game, 2, [opponent]);

        Assert.Equal(wins, game.Session.Run.JustWon);
        Assert.Equal(wins ? starsBefore + 1 : starsBefore, profile.star);
        Assert.Equal(wins, File.Exists(SaveFile(game)));
        Assert.Equal(wins, game.World.Find("Winner(Clone)") != null);
        Assert.Equal(wins ? null : LobbyTexts.OpponentLeft, LobbyNotice.Current(game.World));

        if (wins)
        {
            // The winner is told why: the result panel says the opponent left, and waits for the player's choice.
            var panel = game.ResultPanel();
            Assert.Equal(new MatchSummary(true, 0, 5, 1, MatchEnding.OpponentLeft), panel.Summary);
            Assert.Equal(MatchTexts.OpponentLeftMatch, panel.Node.FindChild("Panel")!.FindChild("Reason")!.Get<Deck.Engine.Interface.Label>()!.Text);
            // Ten seconds at 60 frames a second: the panel must not close by itself, and the tap
            // below is what leads to the hub.
            OnlinePump.Frames(game, 10 * 60, [opponent]);
            Assert.Equal(ScreenNames.Online, game.Screen);
            game.Tap("HubButton");
        }
        else
        {
            var frames = 0;
            // The counter goes up with each check. The first 20 are ignored, so a fade still
            // showing from before is not taken for the one that leads to the hub.
            OnlinePump.Until(game, () => { frames++; return game.World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.Alpha > 0.1f && frames > 20; }, "fade to the hub", maxFrames: 60);
            Assert.InRange(frames, 38, 40);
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
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var opponent = new Peer(server);
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online && opponent.PlayerObject != 0, "both in the match", [opponent]);
        OnlinePump.Frames(game, 30, [opponent]);

        game.Press("Disconnecting.WantToExit");
        game.Press("Disconnecting.Disconnection");
        // Ten frames are far fewer than the 38 to 40 that pass before the fade shows when an
        // opponent leaves, so an exit with that delay would fail here.
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "the hub", [opponent], maxFrames: 10);

        Assert.False(session.IsConnected);
        // The game is not stepped during this wait, so the news of its leaving must not depend on
        // further frames.
        OnlinePump.PeersUntil(() => opponent.Client.Room?.MemberCount == 1, "the opponent sees the player go", opponent);
        Assert.False(game.Session.Run.JustWon);
        Assert.False(game.Session.Run.JustLost);
        // The player left: the hub has no word of a lost connection.
        OnlinePump.Frames(game, 2, [opponent]);
        Assert.Null(LobbyNotice.Current(game.World));
    }

    [Fact]
    public void A_match_whose_other_game_never_reports_the_screen_loaded_is_left_for_the_hub()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        // This peer joins the room but does not report the match screen as loaded, and the host
        // waits for that report before it deals.
        using var opponent = new Peer(server) { ReportsLoaded = false };
        OnlinePump.Until(game, () => opponent.Client.IsConnected, "opponent connected", [opponent]);
        opponent.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        // Waits for the screen only. The other tests also wait for PlayerObject, which here stays
        // 0, so that wait would never end.
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online, "the match screen", [opponent]);

        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "back on the hub", [opponent], maxFrames: 20 * 60);

        Assert.NotNull(session.DropReason);
        // No player object was made for the peer, so the game gave up before the deal and not in
        // the middle of a match.
        Assert.Equal(0, opponent.PlayerObject);
        Assert.False(game.Session.Run.JustWon);
    }

    private static string SaveFile(GameHarness game) => game.SavePath;
}
