namespace Deck.Game.Match;

/// <summary>
/// What the screens outside the online match need of the connection to the room service: whether it is
/// connected and in a room, leaving the room, disconnecting, and a notice once the connection is gone.
/// </summary>
public interface IRoomSession
{
    bool IsConnected { get; }

    bool InRoom { get; }

    void LeaveRoom();

    /// <summary>Asks to disconnect; <see cref="IsConnected"/> turns false once the service has let go.</summary>
    void Disconnect();

    /// <summary>Raised on the frame thread once the connection is gone.</summary>
    event Action? Disconnected;
}

/// <summary>The session of a game that has not gone online: never connected, never in a room.</summary>
public sealed class OfflineRoomSession : IRoomSession
{
    public bool IsConnected => false;

    public bool InRoom => false;

    public int DisconnectRequests { get; private set; }

    public event Action? Disconnected;

    public void LeaveRoom()
    {
    }

    public void Disconnect()
    {
        DisconnectRequests++;
        Disconnected?.Invoke();
    }
}
