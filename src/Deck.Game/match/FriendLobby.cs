using System.Globalization;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The friend lobby: connects, shows a generated seven-digit room code to pass on, and opens the room under
/// that code or joins the room of a typed code.
/// </summary>
public sealed class FriendLobby : LobbyControl
{
    public const int CodeLength = 7;

    public SceneNode? RoomNameText;

    /// <summary>The tabs above the two pages; the one of the page on top is lit.</summary>
    public SceneNode? CreateTab;
    public SceneNode? JoinTab;
    public SceneNode? WaitText;
    public SceneNode? Create;
    public SceneNode? Join;
    public SceneNode? Input;
    public SceneNode? ReloadSceneButton;
    public SceneNode? publicMessage;
    public SceneNode? GlobalWatcher;
    public Label? InputFieldText;
    public Label? GeneratedRoom;

    /// <summary>The panel that says the friend picked another category, with the ways on.</summary>
    public SceneNode? PickCheck;
    public Label? FriendPickText;
    public Label? OwnPickText;

    /// <summary>Shown for a moment after the room code was copied.</summary>
    public SceneNode? CopiedHint;
    public SceneFader? sceneFader;
    public Label? Coins;
    public float connectionThreshold;
    public int roomNumber;
    public bool isConnected;


    /// <summary>True from a join of a typed code until the room is entered: a room it opens is a new one.</summary>
    private bool _joiningTyped;

    /// <summary>The room name last asked for (join or open), or null when nothing was asked.</summary>
    public string? RequestedRoom { get; private set; }

    protected override LobbyControl? Live
    {
        get => LobbyPart.Of(World).FriendLobby;
        set => LobbyPart.Of(World).FriendLobby = (FriendLobby?)value;
    }

    private protected override LobbyEvents Listen(RoomServiceSession? rooms) => new(rooms, HandleConnected, HandleJoinRefused, HandleOpenRefused, joinsMatchingRoom: false);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Rooms != null)
        {
            Rooms.Client.CreatedRoom += OnCreatedRoom;
            Rooms.Client.JoinedRoom += ForgetTypedJoin;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (Rooms != null)
        {
            Rooms.Client.CreatedRoom -= OnCreatedRoom;
            Rooms.Client.JoinedRoom -= ForgetTypedJoin;
        }
    }

    /// <summary>
    /// A typed code that named no room opened one under that code: the player is told, and the create page
    /// shows the code to pass on, as for a room of their own, while they wait for the friend.
    /// </summary>
    private void OnCreatedRoom(RoomView room)
    {
        if (!_joiningTyped || room.Name != RequestedRoom)
        {
            return;
        }

        _joiningTyped = false;
        World.Services.Log.Info($"friend lobby: no room had the code {room.Name}; this game opened it and waits for the friend");
        if (int.TryParse(room.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            roomNumber = number;
        }

        if (GeneratedRoom != null)
        {
            GeneratedRoom.Text = room.Name;
        }

        CreatePage();
        SetText(WaitText, LobbyTexts.WaitingForFriend);
        WaitText?.SetActive(true);
        LobbyNotice.Show(World, LobbyTexts.NewRoomMade);
    }

    // The room is entered after it is (or is not) opened: a later room is no longer this join's.
    private void ForgetTypedJoin(RoomView room) => _joiningTyped = false;

    protected override void OnStart()
    {
        isConnected = false;
        connectionThreshold = 7f;
        (GlobalWatcher, var alreadyUp) = OnlineRooms.EnterLobby(World, Rooms, Coins);
        if (Rooms?.InternetReachable ?? false)
        {
            SetText(publicMessage, LobbyTexts.Connecting);
        }
        else
        {
            SetText(publicMessage, LobbyTexts.NoInternet);
            ReloadSceneButton?.SetActive(true);
        }

        LobbyNotice.ShowPending(World);
        roomNumber = World.Services.Random.Range(1000000, 9999999);
        if (GeneratedRoom != null)
        {
            GeneratedRoom.Text = roomNumber.ToString(CultureInfo.InvariantCulture);
        }

        if (alreadyUp)
        {
            HandleConnected();
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        ShowWhoIsIn();

        // The connection came free of an earlier room without a new "connected": go on from it.
        if (!isConnected && Rooms?.Client.State == ConnectionState.Connected)
        {
            HandleConnected();
        }

        // Only a connection that was tried can be lost; without internet none is, and its own message stays.
        if (Rooms is { ConnectAttempted: true } && Rooms.Client.State == ConnectionState.Disconnected)
        {
            ReloadSceneButton?.SetActive(true);
            publicMessage?.SetActive(true);
            RoomNameText?.SetActive(false);
            PickCheck?.SetActive(false);
            Create?.SetActive(false);
            Input?.SetActive(false);
            Join?.SetActive(false);
            WaitText?.SetActive(false);
            // A connection that never came up was not lost: the server was not reached.
            SetText(publicMessage, isConnected ? LobbyTexts.ConnectionLost : LobbyTexts.ServerUnreachable);
        }
    }

    /// <summary>While this player waits in a room, the waiting line says whether the friend is in it yet.</summary>
    private void ShowWhoIsIn()
    {
        // In a room already, the create page only shows its code: another room is not opened from there.
        Create?.FindChild("CreateButton")?.SetActive(Rooms?.Client.Room == null);
        if (WaitText is not { ActiveSelf: true } || PickCheck?.ActiveSelf == true || Rooms?.Client.Room is not { } room
            || WaitText.GetInSubtree<Label>() is not { } line)
        {
            return;
        }

        if (line.Text == LobbyTexts.WaitingForFriend || line.Text == LobbyTexts.FriendHerePreparing)
        {
            line.Text = room.MemberCount >= 2 ? LobbyTexts.FriendHerePreparing : LobbyTexts.WaitingForFriend;
        }
    }

    private void HandleConnected()
    {
        isConnected = true;
        ReloadSceneButton?.SetActive(false);
        publicMessage?.SetActive(false);
        if (Rooms != null)
        {
            Rooms.Client.FollowHostScreens = true;
        }

        RoomNameText?.SetActive(true);
        Create?.SetActive(true);
        Input?.SetActive(true);
        Join?.SetActive(true);

        // Back from picking another hand: the join page has the friend's code typed in already.
        if (LobbyPart.Of(World).FriendRoomCode is { } code)
        {
            LobbyPart.Of(World).FriendRoomCode = null;
            if (Input?.Get<TextInput>() is { } field)
            {
                field.Text = code;
            }

            JoinPage();
        }
    }

    /// <summary>Puts the join page on top and lights its tab.</summary>
    public void JoinPage()
    {
        Create?.MoveToFirst();
        LightTabs(joinShown: true);
    }

    /// <summary>Puts the create page on top and lights its tab.</summary>
    public void CreatePage()
    {
        Join?.MoveToFirst();
        LightTabs(joinShown: false);
    }

    private void LightTabs(bool joinShown)
    {
        LobbyLook.LightTab(World, CreateTab, !joinShown);
        LobbyLook.LightTab(World, JoinTab, joinShown);
    }

    public void CreateRoom()
    {
        RequestedRoom = roomNumber.ToString(CultureInfo.InvariantCulture);
        _joiningTyped = false;
        Rooms?.Client.JoinOrOpenRoom(RequestedRoom, OnlineRooms.Setup(GameSession.Of(World), listed: false));
        SetText(WaitText, LobbyTexts.WaitingForFriend);
        WaitText?.SetActive(true);
    }

    public void JoinRoom()
    {
        var typed = Input?.Get<TextInput>()?.Text ?? InputFieldText?.Text ?? "";
        var code = OnlineRooms.DigitsOnly(typed);
        if (code.Length == CodeLength && Rooms?.Client.Room?.Name == code)
        {
            // The room this player already waits in: it goes on waiting for the friend there.
            SetText(WaitText, LobbyTexts.WaitingForFriend);
        }
        else if (code.Length == CodeLength)
        {
            RequestedRoom = code;
            _joiningTyped = true;
            // Waiting in another room (one of their own, or one a mistyped code opened): out of it first, or the
            // server would take no join and the lobby would prepare a game for ever.
            if (Rooms?.Client.Room != null)
            {
                Rooms.LeaveRoom();
            }

            Rooms?.Client.JoinOrOpenRoom(code, OnlineRooms.Setup(GameSession.Of(World), listed: false));
            SetText(WaitText, LobbyTexts.Preparing);
        }
        else
        {
            SetText(WaitText, LobbyTexts.CodeNotValid);
        }

        WaitText?.SetActive(true);
    }

    private void HandleJoinRefused(RoomError error, string text) => SetText(WaitText, LobbyTexts.InvalidCode);

    private void HandleOpenRefused(RoomError error, string text) => CreateRoom();

    /// <summary>The friend left before the match: the waiting line goes and a notice says why.</summary>
    public void FriendLeft()
    {
        ShowPickCheck(false);
        WaitText?.SetActive(false);
        LobbyNotice.Show(World, LobbyTexts.FriendLeft);
    }

    /// <summary>
    /// The friend is in the room with another category: the panel says what each picked, in place of the
    /// pages and the waiting line, until one of them changes or leaves.
    /// </summary>
    public void ShowPicksDiffer(string friendCategory, string ownCategory)
    {
        if (FriendPickText != null)
        {
            FriendPickText.Text = LobbyTexts.FriendPicked(friendCategory);
        }

        if (OwnPickText != null)
        {
            OwnPickText.Text = LobbyTexts.YouPicked(ownCategory);
        }

        WaitText?.SetActive(false);
        ShowPickCheck(true);
    }

    // The panel takes the place of the tabs and pages, which come back when it goes.
    private void ShowPickCheck(bool shown)
    {
        PickCheck?.SetActive(shown);
        if (Rooms is not { ConnectAttempted: true } || Rooms.Client.State != ConnectionState.Disconnected)
        {
            RoomNameText?.SetActive(!shown);
            Create?.SetActive(!shown);
            Join?.SetActive(!shown);
        }
    }

    /// <summary>
    /// The friend left a room that stays open (their picks differed, or the countdown had not begun): this
    /// player waits in it, under the same code, for the friend to come back.
    /// </summary>
    public void FriendLeftOpenRoom()
    {
        ShowPickCheck(false);
        SetText(WaitText, LobbyTexts.WaitingForFriend);
        WaitText?.SetActive(true);
        LobbyNotice.Show(World, LobbyTexts.FriendLeft);
    }

    /// <summary>To the hub to pick a hand of another category; the friend lobby will offer this room's code again.</summary>
    public void ChangeCategory()
    {
        var session = GameSession.Of(World);
        session.Lobby.FriendRoomCode = Rooms?.Client.Room?.Name ?? RequestedRoom;
        ShowPickCheck(false);
        Rooms?.LeaveRoom();
        goPlay();
    }

    /// <summary>Out of the friend's room, back on the lobby's pages.</summary>
    public void LeaveFriendRoom()
    {
        ShowPickCheck(false);
        WaitText?.SetActive(false);
        Rooms?.LeaveRoom();
    }

    public void goPlay()
    {
        World.LoadScreen(ScreenNames.CategorySelection);
        LobbyMusic.GoUp(World);
    }

    private static void SetText(SceneNode? node, string text)
    {
        var label = node?.GetInSubtree<Label>();
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>Puts the room code on the clipboard, so it can be pasted into a message to the friend.</summary>
    public void CopyCode()
    {
        var code = GeneratedRoom?.Text ?? "";
        if (code.Length == 0)
        {
            return;
        }

        World.Services.Clipboard.Text = code;
        if (CopiedHint != null)
        {
            CopiedHint.SetActive(true);
            CancelLater(nameof(HideCopiedHint));
            RunLater(nameof(HideCopiedHint), 1.5f, HideCopiedHint);
        }
    }

    private void HideCopiedHint() => CopiedHint?.SetActive(false);
}
