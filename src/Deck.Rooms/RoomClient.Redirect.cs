using System.Net;
using Deck.Rooms.Protocol;

namespace Deck.Rooms;

/// <summary>
/// Following a redirect. When several room servers share one directory, the room a request names or
/// finds may live on another server. That server's seat is then reserved for this client and the
/// server it is connected to answers with the other server's address and a ticket for the seat. The
/// client connects there by itself and takes the seat with the ticket; the game sees only the
/// request's usual answer (JoinedRoom or a failure), and the state stays Joining meanwhile. Only if
/// the other server cannot be reached does the game hear Disconnected.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>At most this many redirects for one request: a directory that points in a circle
    /// ends in a failure instead of hopping forever.</summary>
    private const int MaxHops = 3;

    private Hop? _hop;
    private int _hops;

    /// <summary>Between leaving one server for another and that server's welcome.</summary>
    private bool Hopping => _hop != null && !_welcomed;

    /// <summary>Where the last redirect sent this client (empty before any); the server it talks to now.</summary>
    public string ServerEndPoint => _settings == null ? "" : $"{_settings.ServerAddress}:{_settings.Port}";

    private void OnRedirect(ref PacketReader r)
    {
        var kind = (RequestKind)r.Byte();
        string host = r.Text(Codec.AnyText);
        int port = r.UShort();
        string room = r.Text(Codec.AnyText);
        string ticket = r.Text(Codec.AnyText);
        r.End();
        if (kind is not (RequestKind.Create or RequestKind.Join or RequestKind.JoinRandom))
            throw new ProtocolException($"bad request kind {(byte)kind}");
        if (_leavesPending > 0 || !_pendingRequest) return; // the game has left the request meanwhile
        var address = ResolveAddress(host);
        if (address == null || port == 0 || ++_hops > MaxHops)
        {
            _pendingRequest = false;
            RaiseFailure(kind, "the server named for this room cannot be reached");
            return;
        }

        // Leave this server quietly: its disconnect is not the game's business, the request goes on.
        var old = _manager!;
        var settings = _settings! with { ServerAddress = host, Port = port };
        _manager = null;
        _peer = null;
        _welcomed = false;
        ClientId = 0;
        old.Stop(true);
        _hop = new Hop(kind, room, ticket);
        if (!StartTransport(settings, address))
        {
            _hop = null;
            HandleClosed(DisconnectCause.NetworkError, "cannot open a connection to the room's server");
            return;
        }
        _settings = settings;
        _sentNickname = _nickname;
    }

    /// <summary>Called on the welcome of a server this client was redirected to: asks for the
    /// reserved seat instead of telling the game it connected (it never heard it was away).</summary>
    private bool FinishHop()
    {
        if (_hop is not { } hop) return false;
        _hop = null;
        Begin(ClientMessage.JoinWithTicket).Byte((byte)hop.Kind).Text(hop.Room).Text(hop.Ticket);
        if (!Send())
        {
            _pendingRequest = false;
            RaiseFailure(hop.Kind, "the reserved seat could not be asked for");
        }
        return true;
    }

    private void RaiseFailure(RequestKind kind, string text)
    {
        switch (kind)
        {
            case RequestKind.Create: CreateRoomFailed?.Invoke(RoomError.NotFound, text); break;
            case RequestKind.Join: JoinRoomFailed?.Invoke(RoomError.NotFound, text); break;
            default: JoinRandomFailed?.Invoke(RoomError.NoMatch, text); break;
        }
    }

    private sealed record Hop(RequestKind Kind, string Room, string Ticket);
}
