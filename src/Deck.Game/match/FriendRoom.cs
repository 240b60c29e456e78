using Deck.Engine.Hosting;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The room controller of the friend lobby.</summary>
public sealed class FriendRoom : RoomControl
{
    public static FriendRoom? room;

    public string? scene;

    static FriendRoom()
    {
        RunWideState.Register(() => room = null);
    }

    protected override string? LeftOnScreen
    {
        get => scene;
        set => scene = value;
    }

    protected override string LobbyScreen => ScreenNames.FriendLobby;

    protected override RoomControl? Live
    {
        get => room;
        set => room = (FriendRoom?)value;
    }
}
