using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The room controller of the friend lobby.</summary>
public sealed class FriendRoom : RoomControl
{
    public string? scene;

    protected override string? LeftOnScreen
    {
        get => scene;
        set => scene = value;
    }

    protected override string LobbyScreen => ScreenNames.FriendLobby;

    protected override RoomControl? Live
    {
        get => GameSession.Of(World).FriendRoom;
        set => GameSession.Of(World).FriendRoom = (FriendRoom?)value;
    }

    protected override string PartnerLeftNotice => LobbyTexts.FriendLeft;

    /// <summary>The friend backed out before the match: out of the closed room, and the lobby says so.</summary>
    protected override void PartnerLeftBeforeStart()
    {
        Session?.LeaveRoom();
        if (OnLobby && GameSession.Of(World).FriendLobby is { Node.IsDestroyed: false } lobby)
        {
            lobby.FriendLeft();
        }
    }
}
