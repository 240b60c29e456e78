using Deck.Engine.Interface;
using Deck.Game.Economy;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

/// <summary>Friends who picked different categories are told in the lobby, before any countdown, and may change or leave.</summary>
public sealed class FriendPickTests
{
    // The game waits only so long in its own time for the friend's pick before it takes the friend for an older
    // game that never says and begins: the pick reaches it before it is stepped again.
    private static void SayPick(Peer friend, string category, string type = "7Cards") =>
        OnlinePump.SayWhileTheGameWaits(friend, FriendRoom.PickCall, category, type);

    /// <summary>The picks the game told the friend (the friend's own come back to it too).</summary>
    private static IEnumerable<RemoteCall> GamePicks(Peer friend) =>
        friend.Calls.Where(c => c.Name == FriendRoom.PickCall && c.SenderId != friend.Client.ClientId);

    private static string Text(GameHarness game, string name) => game.Require(name).Get<Label>()!.Text;

    private static (GameHarness Game, RoomServiceSession Session) OpenRoom(LocalRoomServer server)
    {
        var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby, category: "Cars");
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Create") != null, "connected");
        OnlinePump.Frames(game, 2);
        game.Press("FriendLobby.CreateRoom");
        OnlinePump.Until(game, () => session.InRoom, "room open");
        return (game, session);
    }

    [Fact]
    public void A_friend_with_another_category_sees_no_countdown_both_are_told_what_the_other_picked_and_the_room_waits_for_a_matching_hand()
    {
        using var server = new LocalRoomServer();
        var (game, session) = OpenRoom(server);
        using var _ = game;
        using var friend = new Peer(server);
        OnlinePump.Until(game, () => friend.Client.IsConnected, "friend connected", [friend]);
        friend.Client.JoinRoom(session.Client.Room!.Name);
        OnlinePump.PeersUntil(() => friend.Client.InRoom, "friend in", friend);
        SayPick(friend, "AirPlanes");

        OnlinePump.Until(game, () => game.Find("PickCheck") != null, "the panel that says the picks differ", [friend]);
        Assert.Equal(LobbyTexts.FriendPicked(EconomyTexts.Planes), Text(game, "FriendPick"));
        Assert.Equal(LobbyTexts.YouPicked(EconomyTexts.Cars), Text(game, "OwnPick"));
        Assert.Null(game.Find("WaitText"));

        // The friend's game is told this player's pick too, so it can say the same on its side.
        OnlinePump.Until(game, () => GamePicks(friend).Any(), "the game's pick", [friend]);
        var told = GamePicks(friend).First();
        Assert.Equal(("Cars", "7Cards"), (told.TextAt(0), told.TextAt(1)));

        // Well past the 2 s countdown: no match screen, and the room stays open for the friend to come back.
        OnlinePump.Frames(game, 5 * 60, [friend]);
        Assert.Equal(ScreenNames.FriendLobby, game.Screen);
        Assert.DoesNotContain(friend.Events, e => e.StartsWith("screen", StringComparison.Ordinal));
        Assert.True(session.Client.Room!.Open);

        // The friend goes to pick another hand: this player waits in the same room, and says why.
        var code = session.Client.Room.Name;
        friend.Client.LeaveRoom();
        OnlinePump.Until(game, () => game.Find("PickCheck") == null && game.Find("WaitText") != null, "waiting again", [friend]);
        Assert.True(session.InRoom);
        Assert.Equal(LobbyTexts.FriendLeft, LobbyNotice.Current(game.World));

        // Back with cars: the countdown runs, the room closes and the match screen loads on both.
        OnlinePump.Until(game, () => !friend.Client.InRoom && friend.Client.IsConnected, "friend out", [friend]);
        friend.Client.JoinRoom(code);
        OnlinePump.PeersUntil(() => friend.Client.InRoom, "friend back", friend);
        SayPick(friend, "Cars", "10Cards");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.Online, "the match", [friend], maxFrames: 10 * 60);
        // The close goes to the server and back: on a busy machine the screen may load before the answer comes.
        OnlinePump.Until(game, () => !session.Client.Room!.Open, "the room closed", [friend]);
    }

    [Fact]
    public void Changing_the_category_goes_to_the_hub_and_the_friend_lobby_then_offers_the_friend_s_code_again()
    {
        using var server = new LocalRoomServer();
        using var friend = new Peer(server);
        OnlinePump.PeersUntil(() => friend.Client.IsConnected, "friend connected", friend);
        var setup = OnlineRooms.Setup(new GameSession { Run = { SelectedCategory = "AirPlanes", SelectedType = "7Cards" } }, listed: false);
        friend.Client.JoinOrOpenRoom("4440001", setup);
        OnlinePump.PeersUntil(() => friend.Client.InRoom, "friend's room", friend);

        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby, category: "Cars");
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected", [friend]);
        OnlinePump.Frames(game, 2, [friend]);
        game.Press("FriendLobby.JoinPage");
        game.Require("Input").Get<TextInput>()!.Text = "4440001";
        game.Press("FriendLobby.JoinRoom");
        OnlinePump.Until(game, () => session.InRoom, "in the friend's room", [friend]);
        OnlinePump.PeersUntil(() => friend.Client.Room?.MemberCount == 2, "the friend sees the player come", friend);
        SayPick(friend, "AirPlanes");
        OnlinePump.Until(game, () => game.Find("ChangeCategoryButton") != null, "the panel", [friend]);
        Assert.Equal(LobbyTexts.FriendPicked(EconomyTexts.Planes), Text(game, "FriendPick"));

        game.Tap("ChangeCategoryButton");
        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection, "the hub", [friend]);
        OnlinePump.PeersUntil(() => friend.Client.Room?.MemberCount == 1, "the friend sees the player go", friend);
        Assert.Equal("4440001", game.Session.Lobby.FriendRoomCode);

        // A hand of aeroplanes picked, back in the friend lobby: the join page is up with the code typed in.
        OnlinePump.Until(game, () => !session.IsConnected, "the hub let go of the connection", [friend], maxFrames: 600);
        game.Session.Run.SelectedCategory = "AirPlanes";
        game.World.LoadScreen(ScreenNames.FriendLobby);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected again", [friend]);
        Assert.Equal("4440001", game.Require("Input").Get<TextInput>()!.Text);
        Assert.Equal(0, game.Require("Create").SiblingIndex);
        game.Tap("JoinButton");
        OnlinePump.Until(game, () => session.InRoom, "in the friend's room again", [friend]);
        OnlinePump.PeersUntil(() => friend.Client.Room?.MemberCount == 2, "the friend sees the player come back", friend);
        SayPick(friend, "AirPlanes");

        // The same category now: this game's countdown runs out (the friend's game, the host, then loads the match).
        OnlinePump.Until(game, () => game.Session.Lobby.FriendRoom!.isGameLoaded, "the countdown", [friend], maxFrames: 5 * 60);
        Assert.Equal("AirPlanes", game.Session.Lobby.FriendRoom!.FriendCategory);
        Assert.Null(game.Find("PickCheck"));
    }
}
