/*
 * Checks the friend lobby's pages, codes and messages, along with the random lobby without a
 * connection and the screen where a lobby is chosen. Tests press operations by name, such as
 * FriendLobby.JoinRoom, then pump frames until the session or a named object shows the result.
 * Where a server is used, the room controls are touched after the session is connected and the
 * pages are up, usually with two more frames to settle. Small helpers at the end of the class and
 * beside the tab test read captions and tab faces, so that assertions compare what a player would
 * see.
 */
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;
using Deck.Rooms;

namespace Deck.Game.Tests.Online;

/// <summary>
/// Each test builds its own game, and its own server or peer where it needs one; the class has no
/// fields, so the order of the tests does not matter.
/// </summary>
public sealed class LobbyTests
{
    [Fact]
    public void The_lit_tab_is_the_one_whose_page_shows()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected, pages shown");
        var pages = game.Require("Pages");
        // Taken once up front, since the lit look stays the same while the tabs change places.
        var lit = LitLook(game);
        // Both sides are typed as object, so == would compare references; Equals compares the
        // pictures or colours themselves.
        bool Lit(string tab) => Equals(LookOf(game, tab), lit);

        // Join is visited twice, so the last round shows that a tab lights again after it has been
        // left and that the other one goes dark.
        foreach (var (operation, page, tab, other) in new[]
                 {
                     ("FriendLobby.JoinPage", "Join", "JoinTab", "CreateTab"),
                     ("FriendLobby.CreatePage", "Create", "CreateTab", "JoinTab"),
                     ("FriendLobby.JoinPage", "Join", "JoinTab", "CreateTab"),
                 })
        {
            game.Press(operation);
            // The page that shows is the last child of Pages, so switching pages is seen as a
            // change in the order of the children.
            Assert.Equal(page, pages.Children[^1].Name);
            Assert.True(Lit(tab), tab + " should be lit with " + page);
            Assert.False(Lit(other), other + " should not be lit with " + page);
        }
    }

    /// <summary>What a lit tab shows: the lit picture, or gold where the art is missing.</summary>
    private static object LitLook(GameHarness game) =>
        (object?)LobbyLook.Art(game.World, "ImageResources/UI/" + LobbyLook.LitTab) ?? Deck.Game.Screens.Theme.Gold;

    /// <summary>What a tab's face shows: its picture, or its colour where the art is missing.</summary>
    private static object LookOf(GameHarness game, string name)
    {
        var face = game.Require(name).Require<Deck.Engine.Interface.Image>();
        // Falls back in the same way as LitLook, picture first and colour second, so that the two
        // results can be compared whether or not the art is there.
        return (object?)face.Picture ?? face.Color;
    }

    /// <summary>
    /// Goes the keyboard's way: the text and the Enter key reach the field through the world's
    /// input, unlike the tests that set the field's text and press JoinRoom.
    /// </summary>
    [Fact]
    public void A_code_typed_in_Persian_digits_and_sent_with_Enter_joins_the_room_of_those_digits()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected, pages shown");
        OnlinePump.Frames(game, 2);

        game.Press("FriendLobby.JoinPage");
        // The field needs the focus first, or the typed text and Enter would have no field to go
        // to.
        game.Press("FriendLobby.FocusInput");
        game.World.Input.TextTyped("۷۶۵ ۴۳۲۱");
        game.World.Input.KeyDown(Deck.Engine.Input.Key.Enter);
        OnlinePump.Until(game, () => session.InRoom, "in the room");

        // The room is named in ASCII digits: the Persian digits are converted and the space is
        // dropped, so both players reach the same room whichever digits they type.
        Assert.Equal("7654321", session.Client.Room!.Name);
    }

    /// <summary>
    /// Characters other than digits are dropped before the count is checked: "12 34-567" leaves
    /// 1234567, which has seven digits and is used as the room's name.
    /// </summary>
    [Theory]
    [InlineData("12 34-567", "1234567")]
    [InlineData("1234567", "1234567")]
    [InlineData("code: 7654321!", "7654321")]
    public void A_typed_code_with_seven_digits_among_other_characters_joins_the_room_of_those_digits(string typed, string room)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected, pages shown");
        OnlinePump.Frames(game, 2);

        game.Press("FriendLobby.JoinPage");
        game.Require("Input").Get<Deck.Engine.Interface.TextInput>()!.Text = typed;
        game.Press("FriendLobby.JoinRoom");
        OnlinePump.Until(game, () => session.InRoom, "in the room");

        Assert.Equal(room, session.Client.Room!.Name);
        // A room opened by a code stays unlisted, even when it came about through the join page.
        Assert.False(session.Client.Room.Listed);

        // Nobody had opened that room: the join opened it, and the lobby says so instead of preparing a game.
        OnlinePump.Frames(game, 1);
        Assert.Equal(LobbyTexts.WaitingForFriend, WaitCaption(game));
        Assert.Equal(LobbyTexts.NewRoomMade, LobbyNotice.Current(game.World));
    }

    /// <summary>
    /// The rows are one digit short, one digit over, empty, and text without digits. A code that is
    /// too long is refused, not cut to its first seven digits.
    /// </summary>
    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("")]
    [InlineData("abc-def-g")]
    public void A_code_without_exactly_seven_digits_shows_the_invalid_code_message_and_asks_nothing(string typed)
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected");
        OnlinePump.Frames(game, 2);

        game.Press("FriendLobby.JoinPage");
        game.Require("Input").Get<Deck.Engine.Interface.TextInput>()!.Text = typed;
        game.Press("FriendLobby.JoinRoom");
        // Half a second of frames gives a request time to show, had one been sent; the checks
        // below then find no requested room and a client that is connected but in no room.
        OnlinePump.Frames(game, 30);

        Assert.Equal(LobbyTexts.CodeNotValid, WaitCaption(game));
        Assert.Null(game.Session.Lobby.FriendLobby!.RequestedRoom);
        Assert.Equal(ConnectionState.Connected, session.Client.State);
    }

    [Fact]
    public void The_generated_code_has_seven_digits_even_at_the_top_of_the_draw_and_opens_an_unlisted_room_with_the_match_properties()
    {
        using var server = new LocalRoomServer();
        // The random source's highest draw: the code stays below 9999999.
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby, category: "\u200CBikes", random: new ScriptedRandom(1e9));
        var session = OnlinePump.Session(game);
        // The code is there as soon as the lobby opens, before the connection is awaited. Staying
        // at seven digits matters because the join page refuses any other length.
        Assert.Equal(9999998, game.Session.Lobby.FriendLobby!.roomNumber);
        Assert.Equal("9999998", game.World.ScreenRoot.FindChild("GeneratedRoom")!.Get<Deck.Engine.Interface.Label>()!.Text);

        OnlinePump.Until(game, () => session.IsConnected && game.Find("Create") != null, "connected");
        OnlinePump.Frames(game, 2);
        game.Press("FriendLobby.CreateRoom");
        OnlinePump.Until(game, () => session.InRoom, "in the room");

        var room = session.Client.Room!;
        Assert.Equal("9999998", room.Name);
        Assert.False(room.Listed);
        Assert.Equal(2, room.MaxPlayers);
        Assert.Equal("\u200CBikes", room.Property("Cat"));
        // The category begins with a zero-width non-joiner, which cannot be seen but counts: 1 + 5
        // letters = 6. The length shows that the character survives the trip through the server,
        // as matching on the category needs the exact text.
        Assert.Equal(6, room.Property("Cat")!.Length);
        Assert.Equal("7Cards", room.Property("Type"));
        Assert.True(game.Require("WaitText").ActiveSelf);

        // A tap on the code puts it on the clipboard, for passing on to the friend.
        game.Tap("CodePlate");
        Assert.Equal("9999998", game.Services.Clipboard.Text);
        Assert.NotNull(game.Find("Copied"));
        // 100 frames are about 1.7 s, by which time the note about the copied code has gone away
        // by itself.
        OnlinePump.Frames(game, 100);
        Assert.Null(game.Find("Copied"));
    }

    [Fact]
    public void A_code_nobody_opened_is_joined_by_opening_it_and_a_closed_room_gives_the_invalid_code_message()
    {
        using var server = new LocalRoomServer();
        using var host = new Peer(server);
        OnlinePump.PeersUntil(() => host.Client.IsConnected, "peer connected", host);
        // Opens the room under the code with the properties of a fresh session, unlisted, as a
        // friend's room is.
        host.Client.JoinOrOpenRoom("5550001", OnlineRooms.Setup(new GameSession(), listed: false));
        OnlinePump.PeersUntil(() => host.Client.InRoom, "peer in room", host);
        // The host closes the room but stays in it, so the name is still taken: the game's join
        // can neither enter the room nor open a new one under that code.
        host.Client.CloseRoom();

        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected", [host]);
        OnlinePump.Frames(game, 2, [host]);
        game.Press("FriendLobby.JoinPage");
        // The hyphen is dropped, so this asks for 5550001, the closed room. The code itself is
        // well formed, which means the refusal has to come from the server and not from the check
        // on the digits.
        game.Require("Input").Get<Deck.Engine.Interface.TextInput>()!.Text = "555-0001";
        game.Press("FriendLobby.JoinRoom");
        OnlinePump.Until(game, () => WaitCaption(game) == LobbyTexts.InvalidCode, "refused join", [host]);

        Assert.False(session.InRoom);
    }

    /// <summary>
    /// A player already waiting in a room (one of their own, or one a mistyped code opened) goes to the join page
    /// and types the friend's code: the game leaves its room for the friend's. Typing the code of the room it is
    /// in keeps it there, waiting.
    /// </summary>
    [Theory]
    [InlineData("own room")]
    [InlineData("mistyped code")]
    public void A_player_waiting_in_a_room_who_joins_the_friends_code_leaves_for_the_friends_room(string waitingIn)
    {
        using var server = new LocalRoomServer();
        using var friend = new Peer(server);
        OnlinePump.PeersUntil(() => friend.Client.IsConnected, "friend connected", friend);
        // The friend's room has to stand before the game types its code; otherwise the game would
        // open 4440002 itself and nothing would show that the two players met.
        friend.Client.JoinOrOpenRoom("4440002", OnlineRooms.Setup(new GameSession(), listed: false));
        OnlinePump.PeersUntil(() => friend.Client.InRoom, "friend's room", friend);

        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Join") != null, "connected", [friend]);
        OnlinePump.Frames(game, 2, [friend]);
        var input = game.Require("Input").Get<Deck.Engine.Interface.TextInput>()!;
        // Two ways into a waiting room: creating one under the drawn code, or joining 1112223,
        // which nobody has opened and which the join therefore opens.
        if (waitingIn == "own room")
        {
            game.Press("FriendLobby.CreateRoom");
        }
        else
        {
            game.Press("FriendLobby.JoinPage");
            input.Text = "1112223";
            game.Press("FriendLobby.JoinRoom");
        }

        OnlinePump.Until(game, () => session.InRoom, "waiting in a room", [friend]);
        // Remembered because the code of the player's own room is drawn at random and is not known
        // beforehand.
        var first = session.Client.Room!.Name;
        OnlinePump.Frames(game, 2, [friend]);

        // The code of the room it waits in: nothing to change, it goes on waiting there.
        game.Press("FriendLobby.JoinPage");
        input.Text = first;
        game.Press("FriendLobby.JoinRoom");
        // Half a second is time enough for a mistaken leave to take effect, so finding the same
        // room afterwards means that it was kept.
        OnlinePump.Frames(game, 30, [friend]);
        Assert.Equal(first, session.Client.Room?.Name);
        Assert.Equal(LobbyTexts.WaitingForFriend, WaitCaption(game));

        input.Text = "4440002";
        game.Press("FriendLobby.JoinRoom");
        // Waits for both ends, the game's room name and the friend's count of two, because the
        // caption checked next depends on the second player being there.
        OnlinePump.Until(game, () => session.Client.Room?.Name == "4440002" && friend.Client.Room?.MemberCount == 2,
            "in the friend's room", [friend]);
        OnlinePump.Frames(game, 2, [friend]);
        Assert.Equal(LobbyTexts.Preparing, WaitCaption(game));
    }

    [Fact]
    public void Without_internet_each_lobby_shows_its_offline_notice_and_stays()
    {
        using var random = OnlinePump.StartGame(null, ScreenNames.RandomLobby, internet: false);
        // 600 frames are 10 s, longer than the default connect wait of 7 s and the 8 s alone, so
        // neither timer may lead to the computer when there is no internet.
        OnlinePump.Frames(random, 600);
        Assert.Equal(ScreenNames.RandomLobby, random.Screen);
        Assert.NotNull(random.Find("Offlini"));
        Assert.NotNull(random.Find("OfflineButton"));
        Assert.NotNull(random.Find("ReloadSceneButton"));
        Assert.Null(random.Find("StartButton"));

        // The random lobby's game is still alive here; the two run side by side, each with its own
        // world and screen.
        using var friend = OnlinePump.StartGame(null, ScreenNames.FriendLobby, internet: false);
        OnlinePump.Frames(friend, 60);
        Assert.Equal(LobbyTexts.NoInternet, friend.Require("PublicMessage").GetInSubtree<Deck.Engine.Interface.Label>()!.Text);
        Assert.NotNull(friend.Find("ReloadSceneButton"));
        Assert.Null(friend.Find("Create"));
    }

    // The wait is Lobby:ConnectSeconds of game time, 7 unless set.
    [Theory]
    [InlineData(null)]
    [InlineData(3f)]
    public void A_room_server_that_cannot_be_reached_says_so_after_the_connect_wait_and_then_plays_the_computer(float? connectSeconds)
    {
        // Nothing listens on the port: the connection is still on its way when the lobby's wait runs out.
        var settings = new GameSettings { Rooms = new RoomSettings { Address = "127.0.0.1", Port = FreeUdpPort() } };
        if (connectSeconds is { } seconds)
        {
            settings.Lobby.ConnectSeconds = seconds;
        }

        using var game = OnlinePump.StartGame(null, ScreenNames.RandomLobby, settings: settings);
        Assert.NotNull(game.Find("StartButton"));
        var frames = 0;
        OnlinePump.Until(game, () => { frames++; return game.Find("NoOpponent") != null; }, "the no-opponent notice", maxFrames: 600);
        // The default of 7 s gives 420 frames, accepted from 418 to 423; the setting of 3 s gives
        // 180, accepted from 178 to 183.
        var expected = (int)((connectSeconds ?? 7f) * 60);
        Assert.InRange(frames, expected - 2, expected + 3);
        Assert.Null(game.Find("StartButton"));

        // Counting starts again at the notice, so the second range measures just the time the
        // notice stands before the computer match, not the connect wait as well.
        frames = 0;
        OnlinePump.Until(game, () => { frames++; return game.Screen == ScreenNames.Offline; }, "offline match", maxFrames: 600);
        Assert.InRange(frames, (int)(RandomLobby.NoticeBeforeComputer * 60) - 2, (int)(RandomLobby.NoticeBeforeComputer * 60) + 3);
    }

    [Fact]
    public void A_lost_connection_in_the_friend_lobby_shows_its_message_and_the_reload_button_and_hides_the_room_controls()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.FriendLobby);
        var session = OnlinePump.Session(game);
        OnlinePump.Until(game, () => session.IsConnected && game.Find("Create") != null, "connected");
        OnlinePump.Frames(game, 2);
        // Waiting in a room of its own for the friend when the server goes.
        game.Press("FriendLobby.CreateRoom");
        OnlinePump.Until(game, () => session.InRoom, "in the room");
        Assert.Equal(LobbyTexts.WaitingForFriend, WaitCaption(game));

        // Takes the server away while the game sits in its room, so the loss has to be noticed by
        // the client without a goodbye from the room.
        server.Server.Dispose();
        OnlinePump.Until(game, () => game.Find("ReloadSceneButton") != null, "disconnect noticed", seconds: 15);

        Assert.Equal(LobbyTexts.ConnectionLost, game.Require("PublicMessage").GetInSubtree<Deck.Engine.Interface.Label>()!.Text);
        Assert.Null(game.Find("Create"));
        Assert.Null(game.Find("Join"));
        Assert.Null(game.Find("Tabs"));
        // No friend can come any more: the waiting line goes with the room.
        Assert.Null(game.Find("WaitText"));
    }

    /// <summary>
    /// Being connected at some point is what separates the two messages: here no connection ever
    /// came about, so the text must say that the server was not reached.
    /// </summary>
    [Fact]
    public void A_friend_lobby_that_never_reaches_the_server_says_it_was_not_reached_not_that_the_connection_was_lost()
    {
        using var game = OnlinePump.StartGame(null, ScreenNames.FriendLobby, settings: new GameSettings { Rooms = new RoomSettings { Address = "127.0.0.1", Port = FreeUdpPort() } });
        // The client gives the attempt up on the wall clock.
        OnlinePump.PacedUntil(game, () => game.Find("ReloadSceneButton") != null, "the attempt given up", seconds: 60);

        Assert.Equal(LobbyTexts.ServerUnreachable, game.Require("PublicMessage").GetInSubtree<Deck.Engine.Interface.Label>()!.Text);
        Assert.Null(game.Find("WaitText"));
    }

    /// <summary>
    /// No server is started, so the choice itself must work without a connection; one frame after
    /// each press is enough for the new screen.
    /// </summary>
    [Fact]
    public void The_lobby_choice_sets_the_friend_flag_and_opens_the_lobby_at_once()
    {
        using var game = OnlinePump.StartGame(null, ScreenNames.LobbyDecider);
        game.Press("LobbyManManager.goFriend");
        game.Frames(1);
        Assert.True(game.Session.Run.WithFriend);
        Assert.Equal(ScreenNames.FriendLobby, game.Screen);

        game.World.LoadScreen(ScreenNames.LobbyDecider);
        game.Frames(1);
        game.Press("LobbyManManager.goRandom");
        game.Frames(1);
        Assert.False(game.Session.Run.WithFriend);
        Assert.Equal(ScreenNames.RandomLobby, game.Screen);

        // The computer is a choice of its own: no server, the hand just picked.
        game.World.LoadScreen(ScreenNames.LobbyDecider);
        game.Frames(1);
        // Set by hand because the random choice has just cleared the flag; without this line the
        // check below would pass even if the computer choice left the flag alone.
        game.Session.Run.WithFriend = true;
        game.Press("LobbyManManager.goComputer");
        game.Frames(1);
        Assert.False(game.Session.Run.WithFriend);
        Assert.Equal(ScreenNames.Offline, game.Screen);
    }

    /// <summary>
    /// The label sits somewhere beneath WaitText. Its wording tells the lobby's states apart:
    /// waiting for the friend, preparing a game, or a code that was refused.
    /// </summary>
    private static string WaitCaption(GameHarness game) => game.Require("WaitText").GetInSubtree<Deck.Engine.Interface.Label>()!.Text;

    private static int FreeUdpPort()
    {
        // Binding to port 0 makes the system choose an unused port. The socket is disposed on
        // return, so a client sent there finds nothing that answers.
        using var socket = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
