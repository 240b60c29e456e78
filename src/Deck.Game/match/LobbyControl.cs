using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// What both lobbies share: the room connection they work through, the room events they hear while they are
/// enabled, and the session's note of the lobby on the screen, which a screen change takes away, so a room
/// event that comes later finds no lobby.
/// </summary>
public abstract class LobbyControl : Behaviour
{
    private LobbyEvents? _events;

    /// <summary>The room connection of the run, taken as the lobby becomes active.</summary>
    protected RoomServiceSession? Rooms { get; private set; }

    /// <summary>The session's note of this kind of lobby (<see cref="LobbyPart.RandomLobby"/>, <see cref="LobbyPart.FriendLobby"/>).</summary>
    protected abstract LobbyControl? Live { get; set; }

    /// <summary>The room events this lobby hears, with its handlers.</summary>
    private protected abstract LobbyEvents Listen(RoomServiceSession? rooms);

    protected override void OnActivating()
    {
        Live = this;
        Rooms = OnlineRooms.Session(World);
        _events = Listen(Rooms);
    }

    protected override void OnDestroyed()
    {
        if (Node.World != null && Live == this)
        {
            Live = null;
        }
    }

    protected override void OnEnabled() => _events?.Attach();

    protected override void OnDisabled() => _events?.Detach();
}
