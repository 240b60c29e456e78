using System.Net;
using Deck.Rooms.Protocol;

namespace Deck.Rooms;

/// <summary>
/// Following a redirect. When several room servers share one directory, the room a request names or
/// finds may live on another server. That server's seat is then reserved for this client and the
/// server it is connected to answers with the other server's address and a ticket for the seat. The
/// client connects there by itself and takes the seat with the ticket; the game sees only the
/// request's usual answer (JoinedRoom or a failure), and the state stays Joining meanwhile. A server
/// named in a redirect was alive in the directory a moment ago, so it gets a short time to answer
/// (<see cref="HopConnectTimeout"/>); one that does not (it has just died) sends the client back to the
/// server it came from, and the game hears the request's failure there (no match for a search, whose
/// next open looks again first). Only if neither answers does the game hear Disconnected.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>At most this many redirects for one request: a directory that points in a circle
    /// ends in a failure instead of hopping forever.</summary>
    private const int MaxHops = 3;

    /// <summary>How long a server named in a redirect has to answer before the client goes back.</summary>
    public static readonly TimeSpan HopConnectTimeout = TimeSpan.FromSeconds(1.5);

    private Hop? _hop;
    private int _hops;
    /// <summary>Going back to the server a redirect came from, to hear the request's failure there.</summary>
    private RequestKind? _hopBack;
    /// <summary>The last room request as sent, for a redirect that names no room: a stopping server sends
    /// the request to another, which is asked the same.</summary>
    private byte[] _lastRequest = [];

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
        var origin = _settings!;
        var settings = origin with { ServerAddress = host, Port = port };
        _hop = new Hop(kind, room, ticket, origin);
        if (!SwitchServer(settings with { ConnectTimeout = settings.ConnectTimeout < HopConnectTimeout ? settings.ConnectTimeout : HopConnectTimeout },
                address, Phase.Redirected))
        {
            _hop = null;
            HandleClosed(DisconnectCause.NetworkError, "cannot open a connection to the room's server");
        }
    }

    /// <summary>Leaves this server quietly (its disconnect is not the game's business, the request goes on)
    /// and connects to another, waiting for its welcome in the given phase.</summary>
    private bool SwitchServer(ClientSettings settings, System.Net.IPAddress address, Phase waiting)
    {
        var old = _manager;
        _manager = null;
        _peer = null;
        Enter(Phase.Offline);
        ClientId = 0;
        old?.Stop(true);
        if (!StartTransport(settings, address, waiting)) return false;
        _settings = settings;
        _sentNickname = _nickname;
        return true;
    }

    /// <summary>The server a redirect named did not answer: back to the one the redirect came from, with
    /// the game's own connect timeout. False when there is no way back.</summary>
    private bool HopBack(DisconnectCause cause)
    {
        if (_hop is not { } hop || !Hopping || cause is not (DisconnectCause.ServerUnreachable or DisconnectCause.NetworkError)) return false;
        _hop = null;
        var address = ResolveAddress(hop.From.ServerAddress);
        if (address == null || !SwitchServer(hop.From, address, Phase.BackFromRedirect)) return false;
        _hopBack = hop.Kind;
        return true;
    }

    /// <summary>On the welcome of the server a failed hop came back to: the request's failure.</summary>
    private bool FinishHopBack()
    {
        if (_hopBack is not { } kind) return false;
        _hopBack = null;
        _pendingRequest = false;
        if (_leavesPending == 0) RaiseFailure(kind, "the room's server did not answer");
        return true;
    }

    /// <summary>Called on the welcome of a server this client was redirected to: asks for the
    /// reserved seat instead of telling the game it connected (it never heard it was away).</summary>
    private bool FinishHop()
    {
        if (_hop is not { } hop) return false;
        _hop = null;
        // A redirect that names no room: the server could not place the request (it is stopping) and names
        // another that can; the request is made there again as it was.
        if (hop.Room.Length == 0 && hop.Ticket.Length == 0) _out.Reset().Bytes(_lastRequest);
        else Begin(ClientMessage.JoinWithTicket).Byte((byte)hop.Kind).Text(hop.Room).Text(hop.Ticket);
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

    private sealed record Hop(RequestKind Kind, string Room, string Ticket, ClientSettings From);
}
