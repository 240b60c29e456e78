using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The room events a lobby listens to while it is shown: the connection coming up, its own join being
/// refused (a random search that found nothing, or a code nobody opened), and an open being refused.
/// </summary>
internal sealed class LobbyEvents
{
    private readonly RoomServiceSession? _session;
    private readonly Action _connected;
    private readonly Action<RoomError, string> _joinRefused;
    private readonly Action<RoomError, string> _openRefused;
    private readonly bool _joinsMatchingRoom;

    public LobbyEvents(RoomServiceSession? session, Action connected, Action<RoomError, string> joinRefused, Action<RoomError, string> openRefused, bool joinsMatchingRoom)
    {
        _session = session;
        _connected = connected;
        _joinRefused = joinRefused;
        _openRefused = openRefused;
        _joinsMatchingRoom = joinsMatchingRoom;
    }

    public void Attach()
    {
        if (_session == null)
        {
            return;
        }

        var client = _session.Client;
        client.Connected += _connected;
        if (_joinsMatchingRoom)
        {
            client.JoinRandomFailed += _joinRefused;
        }
        else
        {
            client.JoinRoomFailed += _joinRefused;
        }

        client.CreateRoomFailed += _openRefused;
    }

    public void Detach()
    {
        if (_session == null)
        {
            return;
        }

        var client = _session.Client;
        client.Connected -= _connected;
        if (_joinsMatchingRoom)
        {
            client.JoinRandomFailed -= _joinRefused;
        }
        else
        {
            client.JoinRoomFailed -= _joinRefused;
        }

        client.CreateRoomFailed -= _openRefused;
    }
}
