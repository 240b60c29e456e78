using System.Diagnostics;

namespace Deck.Rooms;

/// <summary>
/// Where the client's connection is, as one value. Every change of it goes through <see cref="Enter"/>,
/// which knows the allowed moves; the game's <see cref="State"/> is read from it (and from the room
/// requests on their way, which may overlap: a new request may go out while a leave is still owed).
/// </summary>
public sealed partial class RoomClient
{
    private enum Phase
    {
        /// <summary>No transport and no seat to take back.</summary>
        Offline,
        /// <summary>The game's connection is open and waits for the server's welcome.</summary>
        Connecting,
        /// <summary>Left for the server a redirect named (<see cref="_hop"/>), waiting for its welcome.</summary>
        Redirected,
        /// <summary>The redirect's server did not answer: back to the one it came from (<see cref="_hopBack"/>),
        /// waiting for its welcome to tell the game the request failed.</summary>
        BackFromRedirect,
        /// <summary>Welcomed by the server; the room requests say where it is with rooms.</summary>
        Online,
        /// <summary>The connection dropped in a room: no transport, the next attempt at <see cref="_nextAttemptAt"/>.</summary>
        RejoinPause,
        /// <summary>A rejoin attempt's connection is open and waits for the welcome.</summary>
        RejoinConnecting,
        /// <summary>Welcomed by a rejoin attempt's server; the seat has been asked for.</summary>
        RejoinAsking,
        /// <summary>The game or a server speaking nonsense ended the connection; Disconnected comes next.</summary>
        Closing,
    }

    private Phase _phase = Phase.Offline;

    /// <summary>The server has welcomed the current connection.</summary>
    private bool Welcomed => _phase is Phase.Online or Phase.RejoinAsking;

    /// <summary>The connection dropped and the client is taking its seat back.</summary>
    public bool Rejoining => _phase is Phase.RejoinPause or Phase.RejoinConnecting or Phase.RejoinAsking;

    /// <summary>Between leaving one server for another and that server's welcome.</summary>
    private bool Hopping => _phase == Phase.Redirected;

    public ConnectionState State => _phase switch
    {
        Phase.Offline => ConnectionState.Disconnected,
        Phase.Connecting => ConnectionState.Connecting,
        Phase.Redirected or Phase.BackFromRedirect => ConnectionState.Joining,
        // Taking the seat back is the client's own business: to the game it is still in its room.
        Phase.RejoinPause or Phase.RejoinConnecting or Phase.RejoinAsking =>
            _leavesPending > 0 ? ConnectionState.Leaving : ConnectionState.InRoom,
        Phase.Closing => ConnectionState.Disconnecting,
        _ => _leavesPending > 0 ? ConnectionState.Leaving
            : _pendingRequest ? ConnectionState.Joining
            : Room != null ? ConnectionState.InRoom
            : ConnectionState.Connected,
    };

    /// <summary>Connected to the server (in a room or not).</summary>
    public bool IsConnected => _phase is Phase.Online or Phase.Redirected or Phase.BackFromRedirect || Rejoining;

    private void Enter(Phase next)
    {
        Debug.Assert(Allowed(_phase, next), $"no move from {_phase} to {next}");
        _phase = next;
    }

    /// <summary>The moves of the connection. Any phase may end (Offline) or be closed by the game (Closing);
    /// a dropped connection with a seat held goes to taking it back from wherever it was.</summary>
    private static bool Allowed(Phase from, Phase to) => to switch
    {
        Phase.Offline => true,
        Phase.Closing => from != Phase.Offline,
        Phase.RejoinPause => from is not (Phase.Closing or Phase.Connecting),
        Phase.Connecting => from == Phase.Offline,
        Phase.Redirected or Phase.BackFromRedirect => from == Phase.Offline,
        Phase.Online => from is Phase.Connecting or Phase.Redirected or Phase.BackFromRedirect or Phase.RejoinAsking,
        Phase.RejoinConnecting => from == Phase.RejoinPause,
        Phase.RejoinAsking => from is Phase.RejoinConnecting or Phase.RejoinPause,
        _ => false,
    };
}
