using System.Net;
using System.Net.Sockets;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Client = Deck.RoomServer.ServerCore.Client;
using OwnerSlot = Deck.RoomServer.ServerCore.OwnerSlot;

namespace Deck.RoomServer;

/// <summary>
/// The transport and the clients it carries: the transport's events, a client for every connection the
/// gate lets in, and the guards every message passes before anything else sees it (the reliable ordered
/// channel only, the size, the rate per second, room requests per address and minute). A client that
/// breaks one is disconnected with a reason it can report. Each client ends when its connection ends,
/// unless its seat is held. Belongs to the server loop; only the inbound guard runs on the transport's
/// receive thread, and what it finds is acted on here.
/// </summary>
internal sealed partial class Connections
{
    private readonly ServerSettings _settings;
    private readonly ServerLimits _limits;
    private readonly ILogger _log;
    private readonly ServerMetrics _metrics;
    private readonly AddressLimits _addresses;
    private readonly ServerClock _clock;
    private readonly PacketWriter _w;
    private readonly IMessageSender _sender;
    private readonly ISeatKeeper _seats;
    private readonly IClientEvents _events;
    private readonly Func<bool> _stopping;
    private readonly StampingManager _manager;
    private readonly ConnectionGate _gate;
    private int _nextClientId;

    /// <param name="writer">The loop's one message buffer, which <paramref name="sender"/> sends from.</param>
    /// <param name="stopping">Whether the server is stopping: then no connection is taken.</param>
    public Connections(ServerSettings settings, ILogger log, ServerMetrics metrics, AddressLimits addresses, ServerClock clock,
        PacketWriter writer, IMessageSender sender, ISeatKeeper seats, IClientEvents events, Func<bool> stopping)
    {
        _settings = settings;
        _limits = settings.Limits;
        _log = log;
        _metrics = metrics;
        _addresses = addresses;
        _clock = clock;
        _w = writer;
        _sender = sender;
        _seats = seats;
        _events = events;
        _stopping = stopping;
        int parts = InboundGuard.PartsFor(settings.MaxMessageBytes);
        Guard = new InboundGuard(parts, settings.MaxReassemblyBytesPerClient, settings.MaxReassemblyBytesTotal);
        _manager = new StampingManager(new Listener(this), Guard)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            DisconnectTimeout = settings.SilenceTimeoutMs,
            UseNativeSockets = settings.NativeSockets,
            PacketPoolSize = settings.TransportPacketPool,
            MaxFragmentsCount = (ushort)parts,
        };
        _gate = new ConnectionGate(settings, _addresses, _manager);
    }

    /// <summary>The connected clients by id (a held seat taken back goes on under its own id).</summary>
    public Dictionary<int, Client> Clients { get; } = [];

    /// <summary>What looks at every datagram on the transport's receive thread.</summary>
    public InboundGuard Guard { get; }

    /// <summary>Transport events, guard offences and sweeps handled, for the loop to tell an idle turn.</summary>
    public long Handled { get; private set; }

    public long MessagesIn { get; private set; }

    /// <summary>Clients disconnected for misbehaving.</summary>
    public long Kicked { get; private set; }

    public long Refused { get; private set; }

    /// <summary>A disconnect went out this turn: the transport should send it now.</summary>
    public bool Disconnecting { get; private set; }

    /// <summary>Binds the address and port of the settings; the port bound (the one picked when the
    /// setting was 0).</summary>
    public int Listen()
    {
        var address = IPAddress.Parse(_settings.Address);
        bool v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        _manager.IPv6Enabled = v6;
        bool ok = v6
            ? _manager.Start(IPAddress.Loopback, address, _settings.Port)
            : _manager.Start(address, IPAddress.IPv6Any, _settings.Port);
        if (!ok) throw new InvalidOperationException($"cannot listen on {_settings.Address}:{_settings.Port}");
        GrowReceiveBuffer();
        return _manager.LocalPort;
    }

    /// <summary>Raises the transport's events of what came in since the last call.</summary>
    public void PollEvents() => _manager.PollEvents();

    /// <summary>Lets the transport send what the loop gave it at once, instead of at its next own update.</summary>
    public void WakeTransport()
    {
        Disconnecting = false;
        _manager.TriggerUpdate();
    }

    public void StopTransport() => _manager.Stop(true);

    /// <summary>Closes the transport without a word to anyone, as a crash would (tests in one process).</summary>
    public void DropTransport() => _manager.Stop(false);

    /// <summary>With a shared directory, this node's block of client ids (0: alone), so that the members of a
    /// room re-created on another node keep their ids there: ids are the block times 2^20 plus a count.</summary>
    public int IdBlock { get; set; }

    private const int IdsPerBlock = 1 << 20;

    private int NextClientId()
    {
        if (IdBlock == 0) return ++_nextClientId;
        int id;
        do
        {
            _nextClientId = _nextClientId % (IdsPerBlock - 1) + 1;
            id = IdBlock * IdsPerBlock + _nextClientId;
        } while (Clients.ContainsKey(id));
        return id;
    }

    /// <summary>The transport asks for a 1 MiB receive buffer, about 1,300 small packets in the
    /// kernel's accounting; a burst of thousands of players sending at once overflows it and costs
    /// resends. The transport keeps its socket to itself, so the larger size is set on it here (the
    /// kernel caps it at net.core.rmem_max).</summary>
    private void GrowReceiveBuffer()
    {
        if (_settings.ReceiveBufferBytes <= 0) return;
        var sockets = TransportSockets(_manager);
        if (sockets.Count == 0) LogTransportSocketsHidden(_settings.ReceiveBufferBytes);
        foreach (var socket in sockets)
        {
            try
            {
                if (socket.ReceiveBufferSize < _settings.ReceiveBufferBytes) socket.ReceiveBufferSize = _settings.ReceiveBufferBytes;
                if (socket.SendBufferSize < _settings.ReceiveBufferBytes) socket.SendBufferSize = _settings.ReceiveBufferBytes;
            }
            catch (SocketException)
            {
                // Keep the transport's own size.
            }
        }
    }

    /// <summary>The transport's bound sockets, reached through its private fields (it offers no public
    /// way); empty when a new version renamed them, which the log then says and TransportLayoutTests
    /// catches before a release.</summary>
    internal static List<Socket> TransportSockets(LiteNetManager manager)
    {
        var sockets = new List<Socket>();
        foreach (var name in TransportSocketFields)
        {
            var field = typeof(LiteNetManager).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
            if (field?.GetValue(manager) is Socket socket) sockets.Add(socket);
        }
        return sockets;
    }

    internal static readonly string[] TransportSocketFields = ["_udpSocketv4", "_udpSocketv6"];

    // ---- connections ----

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        Handled++;
        var verdict = _gate.Check(request, Clients.Count, _stopping(), _clock.Now);
        if (verdict.Cause != DisconnectCause.None)
        {
            Refused++;
            _metrics.Refused(verdict.Cause);
            LogRefused(request.RemoteEndPoint, verdict.Cause, verdict.Text);
            _w.Reset();
            Codec.WriteReason(_w, verdict.Cause, verdict.Text);
            request.Reject(_w.Span);
            return;
        }
        // Counted from before the accept: the accept goes out at once, and the client's first packets may
        // come before the loop gets to the lines below.
        var slot = new OwnerSlot();
        bool tracked = Guard.TrackIfNew(request.RemoteEndPoint, slot);
        var peer = request.Accept();
        // The transport hands over a second request from an endpoint whose first one was being accepted
        // at that moment (its receive thread looked for the peer just before the accept made it), and its
        // accept returns the peer already made. That peer has its client; a second one would never end.
        if (peer == null || peer.Tag is Client { Closed: false } || peer.ConnectionState != LiteNetLib.ConnectionState.Connected)
        {
            if (tracked) Guard.Forget(request.RemoteEndPoint);
            LogDuplicateRequest(request.RemoteEndPoint);
            return;
        }
        var client = new Client(NextClientId(), peer, verdict.Nickname, _clock.Now, _settings.MessageBurst, verdict.Address);
        client.ProtocolVersion = verdict.Version;
        peer.Tag = client;
        Clients[client.Id] = client;
        _addresses.Connected(verdict.Address);
        slot.Client = client;
        if (!tracked) Guard.Track(peer, client);
        LogConnected(client.Id, request.RemoteEndPoint);
        _sender.Begin(ServerMessage.Welcome).Int(client.Id);
        Codec.WriteLimits(_w, _limits);
        _sender.Send(client);
    }

    private void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        Handled++;
        if (peer.Tag is not Client client || client.Closed) return;
        LogDisconnected(client.Id, info.Reason);
        if (!_seats.TryHold(client, info.Reason)) Close(client);
    }

    /// <summary>Ends a client's connection with a reason it can report.</summary>
    public void Kick(Client client, DisconnectCause cause, string text)
    {
        if (client.Closed) return;
        Kicked++;
        _metrics.Kicked(cause);
        LogKicked(client.Id, cause, text);
        Close(client);
        _w.Reset();
        Codec.WriteReason(_w, cause, text);
        client.Peer.Disconnect(_w.Span);
        Disconnecting = true;
    }

    private void Close(Client client)
    {
        client.Closed = true;
        _events.Leave(client);
        Clients.Remove(client.Id);
        _addresses.Disconnected(client.Address);
        Guard.Forget(client.Peer);
    }

    /// <summary>Offences the inbound guard found on the transport's thread.</summary>
    public void ActOnOffences()
    {
        while (Guard.Offences.TryDequeue(out var offence))
        {
            Handled++;
            var client = offence.Owner switch
            {
                Client c => c,
                OwnerSlot s => s.Client,
                _ => null,
            };
            if (client != null) Kick(client, offence.Cause, offence.Text);
        }
    }

    /// <summary>A client whose transport connection ended without telling (there is no path known to
    /// do that, but a client that outlives its connection holds a slot for good) ends too.</summary>
    public void SweepEndedConnections()
    {
        List<Client>? ended = null;
        foreach (var c in Clients.Values)
            if (c.Peer.ConnectionState != LiteNetLib.ConnectionState.Connected) (ended ??= []).Add(c);
        if (ended == null) return;
        foreach (var c in ended)
        {
            LogDisconnected(c.Id, DisconnectReason.Timeout);
            if (!_seats.TryHold(c, DisconnectReason.Timeout)) Close(c);
        }
    }

    /// <summary>At the stop: tells every client the server is shutting down and forgets them; the number told.</summary>
    public int DisconnectAll()
    {
        _w.Reset();
        Codec.WriteReason(_w, DisconnectCause.ServerShutdown, "the server is shutting down");
        int count = Clients.Count;
        foreach (var c in Clients.Values.ToList())
        {
            c.Closed = true;
            c.Peer.Disconnect(_w.Span);
        }
        Clients.Clear();
        return count;
    }

    /// <summary>Lets the disconnect packets go out before the sockets close, for half a second at most (the
    /// transport's time: a clock that stands still must not hold the stop).</summary>
    public void SendGoodbyes()
    {
        for (int turn = 0; turn < 100 && _manager.ConnectedPeersCount > 0; turn++)
        {
            _manager.PollEvents();
            _manager.TriggerUpdate();
            Thread.Sleep(5);
        }
    }

    // ---- messages ----

    private void OnReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        Handled++;
        MessagesIn++;
        if (peer.Tag is not Client client || client.Closed) return;
        client.ReceivedCount++;
        if (method != DeliveryMethod.ReliableOrdered)
        {
            Kick(client, DisconnectCause.MalformedMessage, "messages go on the reliable ordered channel only");
            return;
        }
        int size = reader.UserDataSize;
        if (size > _settings.MaxMessageBytes)
        {
            Kick(client, DisconnectCause.MessageTooLarge, $"message of {size} bytes; at most {_settings.MaxMessageBytes}");
            return;
        }
        double now = _clock.Now;
        if (!client.TakeToken(now, _settings.MaxMessagesPerSecond, _settings.MessageBurst))
        {
            Kick(client, DisconnectCause.Flooding, $"more than {_settings.MaxMessagesPerSecond} messages per second");
            return;
        }
        try
        {
            var r = new PacketReader(reader.RawData.AsSpan(reader.UserDataOffset, size));
            _events.Received(client, ref r, now);
        }
        catch (ProtocolException e)
        {
            Kick(client, DisconnectCause.MalformedMessage, e.Message);
        }
        catch (Exception e)
        {
            // A fault of ours must not take the server down: drop this client and go on.
            LogHandlerFailed(e, client.Id);
            Kick(client, DisconnectCause.MalformedMessage, "the server could not handle a message");
        }
    }

    /// <summary>A room request past its address's limit per minute is refused whatever it holds: true then.</summary>
    public bool RefuseRoomRequest(Client client, ClientMessage kind, double now)
    {
        if (RequestKindOf(kind) is not { } request || _addresses.TakeRoomRequest(client.Address, now)) return false;
        // Read nothing more: the request is refused whatever it holds.
        RoomTable.RequireNoRoom(client);
        _sender.Fail(client, request, RoomError.TooManyAttempts,
            $"more than {_settings.MaxRoomRequestsPerAddressPerMinute} room requests a minute from one address; wait a minute");
        return true;
    }

    private static RequestKind? RequestKindOf(ClientMessage kind) => kind switch
    {
        ClientMessage.CreateRoom => RequestKind.Create,
        ClientMessage.JoinRoom or ClientMessage.JoinOrOpenRoom => RequestKind.Join,
        ClientMessage.JoinMatchingRoom or ClientMessage.JoinMatchingOrOpenRoom => RequestKind.JoinRandom,
        _ => null,
    };

    private sealed class Listener(Connections connections) : ILiteNetEventListener
    {
        public void OnPeerConnected(LiteNetPeer peer)
        {
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) =>
            connections.OnPeerDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            connections.LogNetworkError(endPoint, socketError);

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
            connections.OnReceive(peer, reader, deliveryMethod);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) => connections._metrics.RoundTrip(latency);

        public void OnConnectionRequest(LiteConnectionRequest request) => connections.OnConnectionRequest(request);

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData) => connections._events.Delivered(peer, userData);
    }

    // ---- log lines ----

    [LoggerMessage(Level = LogLevel.Warning, Message = "The transport's sockets could not be reached: their buffers keep the transport's own size, not ReceiveBufferBytes {Bytes}")]
    private partial void LogTransportSocketsHidden(int bytes);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Client {Id} connected from {EndPoint}")]
    private partial void LogConnected(int id, IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Client {Id} disconnected ({Reason})")]
    private partial void LogDisconnected(int id, DisconnectReason reason);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Second connection request from {EndPoint} while its first was accepted; the first stands")]
    private partial void LogDuplicateRequest(IPEndPoint endPoint);

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused {EndPoint}: {Cause} {Text}")]
    private partial void LogRefused(IPEndPoint endPoint, DisconnectCause cause, string text);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Disconnected client {Id}: {Cause} {Text}")]
    private partial void LogKicked(int id, DisconnectCause cause, string text);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Network error from {EndPoint}: {Error}")]
    private partial void LogNetworkError(IPEndPoint endPoint, SocketError error);

    [LoggerMessage(Level = LogLevel.Error, Message = "Handling a message of client {Id} failed")]
    private partial void LogHandlerFailed(Exception e, int id);
}
