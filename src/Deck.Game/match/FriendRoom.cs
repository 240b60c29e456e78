using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The room controller of the friend lobby. A friend room is found by its code whatever its category, so
/// once both are in, each game tells the other what its player picked (<see cref="PickCall"/>): the
/// countdown runs only when both picked the same category. When they differ the room stays open, and the
/// lobby shows both what the friend picked and lets each change the hand or leave.
/// </summary>
public sealed class FriendRoom : RoomControl
{
    /// <summary>"The category and hand size my player picked": two texts, to the other game's room controller.</summary>
    public const string PickCall = "RPC_Pick";

    /// <summary>How long the host waits for a friend's game that never says what it picked (an older game) before it begins anyway.</summary>
    public const float PickWaitSeconds = 3f;

    public string? scene;

    /// <summary>The category the friend picked (as <see cref="CardCategories.SelectedCategoryText"/> gives it); null until it said.</summary>
    public string? FriendCategory { get; private set; }

    /// <summary>The hand size the friend picked ("7Cards", "10Cards"); null until it said.</summary>
    public string? FriendType { get; private set; }

    private bool _pickSent;
    private float _pickWaited;

    protected override string? LeftOnScreen
    {
        get => scene;
        set => scene = value;
    }

    protected override string LobbyScreen => ScreenNames.FriendLobby;

    protected override RoomControl? Live
    {
        get => LobbyPart.Of(World).FriendRoom;
        set => LobbyPart.Of(World).FriendRoom = (FriendRoom?)value;
    }

    protected override string PartnerLeftNotice => LobbyTexts.FriendLeft;

    private string OwnCategory => RunPart.Of(World).SelectedCategory;

    /// <summary>Both are in the room and the friend said it picked another category.</summary>
    public bool PicksDiffer => playersInRoom >= 2 && FriendCategory != null && FriendCategory != OwnCategory;

    // The same category, or a friend's game that never said (it checks the cards in the match as before).
    protected override bool MayBegin =>
        FriendCategory == OwnCategory || (FriendCategory == null && _pickWaited >= PickWaitSeconds);

    protected override void OnActivating()
    {
        base.OnActivating();
        NetView?.On(PickCall, OnPick);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (playersInRoom >= 2 && Session is { InRoom: true })
        {
            if (!_pickSent)
            {
                _pickSent = NetView?.Send(PickCall, CallTarget.Others, OwnCategory, RunPart.Of(World).SelectedType) ?? false;
            }

            if (FriendCategory == null)
            {
                _pickWaited += deltaTime;
            }
        }
        else
        {
            ForgetFriend();
        }

        base.OnFrame(deltaTime);
    }

    private void OnPick(RemoteCall call)
    {
        if (call.Arguments.Count != 2 || call.Arguments[0].Kind != ArgumentKind.Text || call.Arguments[1].Kind != ArgumentKind.Text
            || CategoryName(call.TextAt(0)) == null)
        {
            World.Services.Log.Warn($"friend room: the friend's game sent {PickCall} without a known category; its cards are checked in the match");
            return;
        }

        FriendCategory = call.TextAt(0);
        FriendType = call.TextAt(1);
        var lobby = LobbyPart.Of(World).FriendLobby;
        if (PicksDiffer)
        {
            World.Services.Log.Info($"friend room: the friend picked {FriendCategory}, this player {OwnCategory}; no countdown");
            lobby?.ShowPicksDiffer(CategoryName(FriendCategory)!, CategoryName(OwnCategory) ?? "");
            return;
        }

        // The same category: the room takes nobody else, and the countdown runs.
        if (Session?.Client is { IsHost: true, Room: { Open: true, IsFull: true } } client)
        {
            client.CloseRoom();
        }
    }

    /// <summary>The player's name of a category, from the text a match start gives it; null for an unknown one.</summary>
    public static string? CategoryName(string? selectedCategory) =>
        CardCategories.All.Where(c => c.SelectedCategoryText() == selectedCategory).Select(c => c switch
        {
            CardCategory.Cars => Economy.EconomyTexts.Cars,
            CardCategory.Aeroplanes => Economy.EconomyTexts.Planes,
            CardCategory.Motorbikes => Economy.EconomyTexts.Bikes,
            _ => Economy.EconomyTexts.Footballers,
        }).FirstOrDefault();

    private void ForgetFriend()
    {
        FriendCategory = null;
        FriendType = null;
        _pickSent = false;
        _pickWaited = 0f;
    }

    /// <summary>
    /// The friend backed out before the match. A room the countdown had closed is left, and the lobby says
    /// so; a room still open (their picks differed) waits for the friend to come back with another hand.
    /// </summary>
    protected override void PartnerLeftBeforeStart()
    {
        ForgetFriend();
        if (Session?.Client.Room is { Open: true })
        {
            LobbyPart.Of(World).FriendLobby?.FriendLeftOpenRoom();
            return;
        }

        Session?.LeaveRoom();
        if (OnLobby && LobbyPart.Of(World).FriendLobby is { Node.IsDestroyed: false } lobby)
        {
            lobby.FriendLeft();
        }
    }
}
