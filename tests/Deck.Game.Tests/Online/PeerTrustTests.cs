using Deck.Engine.Platform;
using Deck.Game.Tests.Match;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

/// <summary>The other game is a peer on the network: what it sends is checked, and a lie ends the match cleanly.</summary>
public sealed class PeerTrustTests
{
    /// <summary>
    /// Each script is a list of steps that Play understands. Steps that send a result come after a
    /// full hand and "wait", since a result means something only with a pair in play. The empty
    /// script sends nothing, so there the game has to give up waiting for cards by itself.
    /// </summary>
    public static TheoryData<string, string[]> Lies => new()
    {
        { "unknown card", ["spawn:Car_Nowhere_99"] },
        { "eighth card of a 7-card match", ["spawn:Car_Bronze_00", "spawn:Car_Bronze_01", "spawn:Car_Bronze_02", "spawn:Car_Bronze_03", "spawn:Car_Bronze_04", "spawn:Car_Bronze_05", "spawn:Car_Bronze_06", "spawn:Car_Bronze_07"] },
        { "spawn with a number", ["spawnint:3"] },
        { "stat 9", [.. Hand(), "wait", "won:9"] },
        { "stat 0", [.. Hand(), "wait", "draw:0"] },
        { "stat as text", [.. Hand(), "wait", "losttext:2"] },
        { "no cards at all", [] },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void A_lying_peer_ends_the_match_as_a_lost_connection_with_the_piles_intact(string lie, string[] script)
    {
        using var server = new LocalRoomServer();
        // The game draws 1: the peer picks first, so its results are in turn and reach the game (the room
        // server disconnects a peer whose result comes out of turn before the game sees it).
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(1));
        using var peer = Meet(server, game);
        Play(game, peer, script);
        var session = OnlinePump.Session(game);

        OnlinePump.Until(game, () => session.DropReason != null, "refused: " + lie, [peer], maxFrames: 1200);
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "back on the hub", [peer]);

        Assert.False(game.Session.Run.JustWon);
        Assert.True(game.Session.Match.OnlineCardsReceived <= 7);
    }

    /// <summary>
    /// Both hands are Car_Bronze_00 to Car_Bronze_06 in the same order, so the first pair is two
    /// equal cards and row 1 can only be a draw; "won:1" contradicts it. The other game must begin
    /// there for its result to be in turn. The plane card is refused on arrival, whoever begins.
    /// </summary>
    public static TheoryData<string, bool, string[], string> BrokenRules => new()
    {
        { "a result the cards in play do not give", true, [.. Hand(), "wait", "won:1"], "the cards in play give RPCDraw" },
        { "a card of another category", false, ["spawn:Plane_Bronze_00"], "not of the match's category" },
    };

    // Results out of turn and openings by the guest never reach the game: the room server holds the turns
    // (the game's own checks of them are in OnlineRulesTests).
    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void A_peer_that_breaks_a_match_rule_gets_a_notice_and_the_match_ends_without_a_result(string lie, bool otherBegins, string[] script, string reason)
    {
        using var server = new LocalRoomServer();
        // The first draw says who begins: 0 this game (the host), 1 the other game.
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(otherBegins ? 1 : 0));
        using var peer = Meet(server, game);
        Play(game, peer, script);

        OnlinePump.Until(game, () => game.Session.Match.OnlineRulesBroken != null, "refused: " + lie, [peer], maxFrames: 1200);
        OnlinePump.Frames(game, 2, [peer]);
        Assert.Contains(reason, game.Session.Match.OnlineRulesBroken);
        Assert.Equal(MatchTexts.RulesBroken, game.Require("TurnBanner").FindChild("Caption")!.Get<Deck.Engine.Interface.Label>()!.Text);
        Assert.Equal(MatchTexts.NoResult, game.Require("TurnBanner").FindChild("Hint")!.Get<Deck.Engine.Interface.Label>()!.Text);

        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "back on the hub", [peer], maxFrames: 1200);
        Assert.Contains(reason, OnlinePump.Session(game).DropReason);
        Assert.False(game.Session.Run.JustWon || game.Session.Run.JustLost);
        Assert.Equal(0, game.Online().Rounds);
    }

    [Fact]
    public void Reports_of_a_loaded_screen_sent_early_or_twice_do_not_stop_the_host_from_dealing()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.Client.InRoom, "peer in the room", [peer]);

        // A modified game says twice that it loaded the match screen before the host has even asked it to; then
        // it loads it as any game, and says so again.
        for (int i = 0; i < 2; i++)
            peer.Client.SendCall(RoomServiceSession.RoomControllerId, RoomControl.LoadedGameSceneCall, CallTarget.Host);

        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "the match dealt", [peer]);
        Assert.Equal(ScreenNames.Online, game.Screen);
        Assert.Single(peer.Calls, c => c.Name == RoomControl.CreatePlayerCall);
    }

    // The host's screen loads are followed so that both games go to the match together; a modified host could
    // send the other game anywhere else (the computer match, the store) while it sits in the room.
    [Theory]
    [InlineData(ScreenNames.Offline)]
    [InlineData(ScreenNames.Store)]
    public void A_host_that_loads_another_screen_than_the_match_is_not_followed_there(string screen)
    {
        using var server = new LocalRoomServer();
        using var host = new Peer(server);
        OnlinePump.PeersUntil(() => host.Client.IsConnected, "host connected", host);
        host.Client.OpenMatchingRoom(new RoomSetup
        {
            Listed = true, Open = true, MaxPlayers = 2,
            Properties = new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock },
            MatchKeys = ["Cat", "Type", Deck.Rooms.TurnRules.Key, OnlineRooms.ClockKey],
        });
        OnlinePump.PeersUntil(() => host.Client.InRoom, "the host's room", host);
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 2, "the game in the host's room", [host]);

        host.Client.LoadScreen(game.World.ScreenIndex(screen));
        host.Client.SendCall(RoomServiceSession.RoomControllerId, "Marker", CallTarget.Others);
        // The marker comes after the load: by then the game has followed it or not.
        OnlinePump.Until(game, () => game.LogLines.Any(l => l.Contains("takes no call Marker", StringComparison.Ordinal)), "the marker", [host]);
        OnlinePump.Frames(game, 10, [host]);

        Assert.Equal(ScreenNames.RandomLobby, game.Screen);
    }

    private static Peer Meet(LocalRoomServer server, GameHarness game)
    {
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
        return peer;
    }

    /// <summary>
    /// A step is a verb with an optional argument after the first colon: "spawn:Car_Bronze_00"
    /// sends that name, while "wait" has no argument. A step that matches no case sends nothing, so
    /// a new verb needs its own case.
    /// </summary>
    private static void Play(GameHarness game, Peer peer, string[] script)
    {
        foreach (var step in script)
        {
            var (verb, argument) = step.Contains(':') ? (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]) : (step, "");
            switch (verb)
            {
                case "spawn":
                    peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, argument);
                    break;
                case "spawnint":
                    // Sends a number where the game expects a card name; "losttext" does the
                    // reverse with the row.
                    peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, int.Parse(argument));
                    break;
                case "wait":
                    // Waits until the game has put a card of the peer into play, which happens
                    // only once the hand has arrived.
                    OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "first pair", [peer]);
                    break;
                case "won":
                    peer.Client.SendCall(peer.PlayerObject, OnlineCompare.WonCall, CallTarget.Others, int.Parse(argument));
                    break;
                case "draw":
                    peer.Client.SendCall(peer.PlayerObject, OnlineCompare.DrawCall, CallTarget.Others, int.Parse(argument));
                    break;
                case "losttext":
                    peer.Client.SendCall(peer.PlayerObject, OnlineCompare.LostCall, CallTarget.Others, argument);
                    break;
            }
        }
    }

    /// <summary>
    /// The same seven names that StartGame gives the game by default, which the draw in BrokenRules
    /// relies on.
    /// </summary>
    private static string[] Hand() => Enumerable.Range(0, 7).Select(i => $"spawn:Car_Bronze_{i:00}").ToArray();
}

/// <summary>The other game's cards may come after this game is ready to deal: the first pair waits for them.</summary>
public sealed class LateCardTests
{
    [Fact]
    public void The_first_pair_waits_for_cards_that_come_late_and_both_piles_have_the_hand_size()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
        using var peer = new Peer(server);
        OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
        OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);

        // Well past the 2.5 s at which the first pair would come into play.
        OnlinePump.Frames(game, 6 * 60, [peer]);
        Assert.Null(game.World.FindWithTag("ActiveEnemyHand")!.FirstChild);
        Assert.Equal(7, game.World.FindWithTag("Canvas")!.ChildCount);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, $"Car_Bronze_{i + 5:00}");
        }

        OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")!.FirstChild != null, "first pair", [peer]);
        Assert.Equal(6, game.World.FindWithTag("EnemyCanvas")!.ChildCount);
        Assert.Equal(6, game.World.FindWithTag("Canvas")!.ChildCount);
        Assert.Equal("Car_Bronze_11", game.World.FindWithTag("ActiveEnemyHand")!.FirstChild!.Get<Deck.Game.Cards.CardDisplay>()!.card!.assetName);
        Assert.Null(OnlinePump.Session(game).DropReason);

        // The game sent its own hand name by name, in hand order.
        var names = peer.Calls.Where(c => c.Name == OnlineCardGenerator.SpawnCall).Select(c => c.TextAt(0)).ToList();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => $"Car_Bronze_{i:00}"), names);
    }
}
