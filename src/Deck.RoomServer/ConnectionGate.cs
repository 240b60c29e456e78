using System.Net;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.RoomServer;

/// <summary>
/// Whether a connection request may become a client, and why not: the protocol and its version, the
/// application's identity and version, the nickname, room for another client and for another connection from
/// its address, and that it is not a copy of another connection's request. A refusal carries the reason the
/// client reports. Belongs to the server loop.
/// </summary>
internal sealed class ConnectionGate(ServerSettings settings, AddressLimits addresses, StampingManager transport)
{
    /// <summary>Requests seen lately, so that a copy sent from elsewhere is told apart.</summary>
    private readonly ReplayGuard _replays = new(settings.MaxClients * 4, 600);

    /// <summary>What the check found: <see cref="DisconnectCause.None"/> and the client's nickname and protocol
    /// version, or the cause and text of the refusal. The address is the key it counts under.</summary>
    public readonly record struct Verdict(DisconnectCause Cause, string Text, string Nickname, byte Version, IPAddress Address);

    public Verdict Check(LiteConnectionRequest request, int clients, bool stopping, double now)
    {
        var address = AddressLimits.KeyOf(request.RemoteEndPoint.Address);
        var data = request.Data.PeekRemainingBytesSpan();
        var (cause, text, nickname, version) = Read(data, clients, stopping, out var nonce);
        if (cause == DisconnectCause.None && KeyOf(request, data, nonce) is { } key && !_replays.Admit(key, request.RemoteEndPoint, now))
            (cause, text) = (DisconnectCause.WrongProtocol, "a copy of another connection's request");
        if (cause == DisconnectCause.None && !addresses.CanConnect(address))
            (cause, text) = (DisconnectCause.AddressLimit, $"at most {settings.MaxConnectionsPerAddress} connections from one address");
        return new Verdict(cause, text, nickname, version, address);
    }

    /// <summary>What tells one connection's request from another's: the client's random nonce; for a
    /// version 1 client (which sends none) the transport's stamp and the request's bytes.</summary>
    private ReplayGuard.Key? KeyOf(LiteConnectionRequest request, ReadOnlySpan<byte> data, long? nonce)
    {
        if (nonce is { } n) return new ReplayGuard.Key(n, 0, 0);
        if (transport.StampOf(request) is not { } stamp) return null;
        var hash = new HashCode();
        hash.AddBytes(data);
        return new ReplayGuard.Key(stamp.Time, stamp.PeerId, hash.ToHashCode() | 1);
    }

    private (DisconnectCause, string, string, byte) Read(ReadOnlySpan<byte> data, int clients, bool stopping, out long? nonce)
    {
        nonce = null;
        if (stopping) return (DisconnectCause.ServerShutdown, "the server is shutting down", "", 0);
        if (clients >= settings.MaxClients) return (DisconnectCause.ServerFull, "the server is full", "", 0);
        try
        {
            var r = new PacketReader(data);
            if (r.UInt() != Wire.Magic) return (DisconnectCause.WrongProtocol, "not a room client", "", 0);
            var version = r.Byte();
            if (version is < Wire.OldestVersion or > Wire.Version)
                return (DisconnectCause.WrongProtocol,
                    $"protocol version {version}, the server speaks {Wire.OldestVersion} to {Wire.Version}", "", 0);
            var app = r.Text(Codec.AnyText);
            var appVersion = r.Text(Codec.AnyText);
            var nickname = r.Text(Codec.AnyText);
            if (version >= 2) nonce = r.Long();
            r.End();
            if (app != settings.AppId) return (DisconnectCause.WrongApp, "this server is for another application", "", version);
            if (appVersion != settings.AppVersion)
                return (DisconnectCause.WrongVersion, $"version {appVersion} is not served; the server takes {settings.AppVersion}", "", version);
            if (!Codec.IsValidNickname(nickname, settings.MaxNicknameLength))
                return (DisconnectCause.LimitExceeded, $"nickname longer than {settings.MaxNicknameLength} characters or with control characters", "", version);
            return (DisconnectCause.None, "", nickname, version);
        }
        catch (ProtocolException e)
        {
            return (DisconnectCause.WrongProtocol, "malformed connection request: " + e.Message, "", 0);
        }
    }
}
