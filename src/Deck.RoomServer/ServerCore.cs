using System.Diagnostics;
using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Deck.RoomServer;

/// <summary>Figures of a running server, published by its loop about once per second.</summary>
public sealed record ServerStatus(int Rooms, int Clients, double MessagesInPerSecond, double MessagesOutPerSecond,
    long MessagesIn, long MessagesOut, long Disconnected, long Refused);

/// <summary>
/// The room server's loop. All room state lives in memory and belongs to one thread, the loop: it polls
/// the transport, hands every message in arrival order to the part whose job it is and runs the parts'
/// timers. Nothing else touches rooms or clients, so there are no locks, and two requests that race for
/// the last seat or for a random match are simply handled one after the other. The parts are made and
/// wired here: <see cref="Connections"/> (the transport, its clients and their guards),
/// <see cref="RoomTable"/> (the rooms and the requests that change them), <see cref="Matchmaking"/>
/// (the joinable rooms by match key), <see cref="MatchReferee"/> (the turn clocks of refereed matches),
/// <see cref="HeldSeats"/> (held seats and rejoin), <see cref="DirectoryLink"/> (a node among several,
/// and the rooms of a dead node re-created here), <see cref="CallNumbers"/> (the calls' numbers and their
/// confirmations) and the call relay (calls, and every message sent). Parts made before the ones they
/// need reach them through the interfaces this class implements.
/// </summary>
public sealed partial class ServerCore : IDisposable, IMessageSender, IKeptMessages, ISeatKeeper, ISnapshotKeeper, IDirectoryLink, ISeatDirectory,
    IClientEvents
{
    private readonly ServerSettings _settings;
    private readonly ILogger _log;
    private readonly Connections _connections;
    private readonly AddressLimits _addresses;
    /// <summary>The loop's one message buffer: every message is written here, then sent.</summary>
    private readonly PacketWriter _w = new();
    private readonly Matchmaking _matching;
    private readonly RoomTable _table;
    private readonly TimeProvider _time;
    private readonly ServerClock _clock;
    private Thread? _loop;
    private volatile bool _stopRequested;
    private readonly ManualResetEventSlim _stopped = new(false);
    private readonly IRoomDirectory? _givenDirectory;
    private readonly ServerMetrics _metrics;
    /// <summary>A message went out this turn: the transport is woken to send it now.</summary>
    private bool _sent;
    private long _out;
    private double _lastSweepAt;
    private readonly LoopFigures _figures;
    private readonly CallRelay _relay;
    private readonly MatchReferee _referee;
    private readonly HeldSeats _seats;
    private readonly DirectoryLink _link;
    private readonly CallNumbers _numbers;

    /// <param name="directory">A room directory shared with other nodes; null: the one the settings
    /// name (Redis), or none, the server alone.</param>
    /// <param name="time">The server's clock; null: the system's.</param>
    public ServerCore(ServerSettings settings, ILogger logger, IRoomDirectory? directory = null, TimeProvider? time = null)
    {
        settings.Validate();
        _time = time ?? TimeProvider.System;
        _clock = new ServerClock(_time);
        _lastTurnAt = _time.GetTimestamp();
        _givenDirectory = directory;
        _metrics = new ServerMetrics();
        _settings = settings;
        _log = logger;
        _addresses = new AddressLimits(settings);
        _connections = new Connections(settings, logger, _metrics, _addresses, _clock, _w, sender: this, seats: this, events: this,
            stopping: () => _stopRequested);
        _figures = new LoopFigures(settings, _metrics, logger);
        _relay = new CallRelay(this);
        _matching = new Matchmaking(settings);
        _referee = new MatchReferee(settings, logger, _clock, sender: this, snapshots: this);
        _table = new RoomTable(settings, logger, _matching, _addresses, _metrics, sender: this, _connections, seats: this, referee: _referee,
            directory: this, draining: () => _draining);
        _seats = new HeldSeats(settings, logger, _clock, _metrics, sender: this, kept: this, _connections, _addresses, _table, _referee,
            snapshots: this, link: this);
        _link = new DirectoryLink(settings, logger, _clock, _metrics, sender: this, _connections, _addresses, _matching, _table, _seats,
            _referee, draining: () => _draining);
        _numbers = new CallNumbers(sender: this);
    }

    /// <summary>The UDP port the server listens on (the one picked when the setting was 0).</summary>
    public int Port { get; private set; }

    /// <summary>Figures as of the last second.</summary>
    public ServerStatus Status => _figures.Status;

    /// <summary>The shared directory this node is part of, or null when it runs alone.</summary>
    public IRoomDirectory? Directory => _link.Directory;

    /// <summary>The most bytes of unfinished multi-part messages held at once since the start.</summary>
    public long PeakReassemblyBytes => _connections.Guard.PeakBytesInReassembly;

    /// <summary>Binds the port and starts the loop thread.</summary>
    public void Start()
    {
        if (_loop != null) throw new InvalidOperationException("already started");
        Port = _connections.Listen();
        try
        {
            _metrics.Serve(_settings, this, _log);
            _link.JoinDirectory(_givenDirectory, Port);
        }
        catch (InvalidOperationException)
        {
            _connections.StopTransport();
            _metrics.Dispose();
            throw;
        }
        _loop = new Thread(Run) { Name = "room-server", IsBackground = true };
        _loop.Start();
        LogListening(_settings.Address, Port, _settings.AppId, _settings.AppVersion);
    }

    /// <summary>Tells every client the server is shutting down, then stops. Blocks until done.</summary>
    public void Stop()
    {
        // Nothing to stop before Start or after an earlier Stop, which is why Dispose may follow
        // Stop.
        if (_loop == null) return;
        _stopRequested = true;
        // The loop thread does the shutdown work and sets this event when it ends, also after a
        // failure. The limit keeps the caller from hanging when the loop is stuck in a handler.
        _stopped.Wait(TimeSpan.FromSeconds(5));
        _loop = null;
    }

    public void Dispose() => Stop();

    private double Now => _clock.Now;

    private int RoomCount => _table.Count;

    private void Run()
    {
        try
        {
            while (!_stopRequested)
            {
                long before = Handled;
                _connections.PollEvents();
                _connections.ActOnOffences();
                if (_sent || _connections.Disconnecting)
                {
                    _sent = false;
                    _connections.WakeTransport();
                }
                Tick();
                if (Handled == before) Thread.Sleep(1);
            }
            if (_vanishing) Vanished();
            else Shutdown();
        }
        catch (Exception e)
        {
            LogLoopFailed(e);
            _connections.StopTransport();
        }
        finally
        {
            _stopped.Set();
        }
    }

    private void Shutdown()
    {
        int count = _connections.DisconnectAll();
        _table.Clear();
        _seats.Clear();
        _referee.Clear();
        _connections.SendGoodbyes();
        _connections.StopTransport();
        _link.LeaveDirectory();
        _metrics.Dispose();
        LogStopped(count);
    }

    private volatile bool _vanishing;

    /// <summary>Ends the node as a crash would, for tests in one process: the loop stops and the transport
    /// closes without a word to the players or the directory, which learn of it only by silence.</summary>
    internal void Vanish()
    {
        _vanishing = true;
        Stop();
    }

    private void Vanished()
    {
        _connections.DropTransport();
        _link.DropDirectory();
        _metrics.Dispose();
    }

    private void Tick()
    {
        double now = Now;
        Volatile.Write(ref _lastTurnAt, _time.GetTimestamp());
        if (now - _lastSweepAt >= 1)
        {
            _lastSweepAt = now;
            _connections.SweepEndedConnections();
            _seats.ExpireSeats(now);
            _addresses.Sweep(now);
        }
        _figures.Rate(now, RoomCount, _connections.Clients.Count, _matching.JoinableCount, _draining, _connections.MessagesIn, _out,
            _connections.Kicked, _connections.Refused);
        _referee.RefereeTick(now);
        _link.DirectoryTick(now);
        _link.WriteOwedSnapshots(now);
        DrainTick(now);
        _figures.Summarise(now, _matching.JoinableCount, _connections.MessagesIn);
    }

    private void Dispatch(Client client, ref PacketReader r, double now)
    {
        var kind = (ClientMessage)r.Byte();
        if (_connections.RefuseRoomRequest(client, kind, now)) return;
        if (kind == ClientMessage.Call)
        {
            // The relay's own path, first: calls are most of the traffic, and nothing on it allocates.
            long received = Stopwatch.GetTimestamp();
            _relay.Call(client, ref r);
            _metrics.CallHandled(Stopwatch.GetElapsedTime(received).TotalSeconds);
            return;
        }
        if (_link.DispatchShared(client, kind, ref r, now)) return;
        switch (kind)
        {
            case ClientMessage.SetNickname: _table.SetNickname(client, ref r); break;
            case ClientMessage.CreateRoom: _table.CreateRoom(client, ref r, now); break;
            case ClientMessage.JoinRoom: _table.JoinRoom(client, ref r, now); break;
            case ClientMessage.JoinOrOpenRoom: _table.JoinOrOpenRoom(client, ref r, now); break;
            case ClientMessage.JoinMatchingRoom: _table.JoinMatchingRoom(client, ref r, now); break;
            case ClientMessage.JoinMatchingOrOpenRoom: _table.JoinMatchingOrOpenRoom(client, ref r); break;
            case ClientMessage.LeaveRoom: _table.LeaveRoom(client, ref r); break;
            case ClientMessage.CloseRoom: _table.CloseRoom(client, ref r); break;
            case ClientMessage.LoadScreen: _table.LoadScreen(client, ref r); break;
            case ClientMessage.CreateObject: _table.CreateObject(client, ref r); break;
            case ClientMessage.RemoveObject: _table.RemoveObject(client, ref r); break;
            case ClientMessage.Rejoin: _seats.Rejoin(client, ref r); break;
            case ClientMessage.TurnShown: _referee.TurnShown(client, ref r, now); break;
            case ClientMessage.CallsHad: _numbers.CallsHad(client, ref r); break;
            default:
                throw new ProtocolException($"unknown message kind {(byte)kind}");
        }
    }

    // ---- sending ----

    private PacketWriter Begin(ServerMessage kind) => _w.Reset().Byte((byte)kind);

    /// <summary>
    /// Refuses a request but keeps the connection, so the client can try something else; Kick is
    /// for broken rules.
    /// </summary>
    private void Fail(Client client, RequestKind kind, RoomError error, string text)
    {
        _metrics.RequestFailed(error);
        Begin(ServerMessage.RequestFailed).Byte((byte)kind).Byte((byte)error).Text(text);
        Send(client);
    }

    private void Send(Client client) => _relay.Send(client);

    private void SendToRoom(Room room, Client? except) => _relay.SendToRoom(room, except);

    private void SendToSeatHolders(Room room, Client except) => _relay.SendToSeatHolders(room, except);

    /// <summary>Every this many kept messages to a client, one asks for a delivery report.</summary>
    internal const int MarkEvery = CallRelay.MarkEvery;

    private void DropAllKept(Client client) => _relay.DropAllKept(client);

    // ---- what the parts ask of one another ----

    private long Handled => _link.Handled + _connections.Handled;

    PacketWriter IMessageSender.Begin(ServerMessage kind) => Begin(kind);

    void IMessageSender.Send(Client client) => Send(client);

    void IMessageSender.SendToRoom(Room room, Client? except) => SendToRoom(room, except);

    void IMessageSender.Fail(Client client, RequestKind kind, RoomError error, string text) => Fail(client, kind, error, text);

    void IMessageSender.SendToSeatHolders(Room room, Client except) => SendToSeatHolders(room, except);

    void IMessageSender.SendUnnumbered(Client client)
    {
        client.Peer.Send(_w.Span, DeliveryMethod.ReliableOrdered);
        _out++;
        _sent = true;
    }

    void IKeptMessages.DropConfirmed(Client client, long seq) => _relay.DropConfirmed(client, seq);

    void IKeptMessages.DropAllKept(Client client) => DropAllKept(client);

    void IKeptMessages.SendKept(Client client, Outbound kept, bool marked) => CallRelay.SendKept(client, kept, marked);

    // The connections and the room table are made before the seats, which need them: they reach the seats
    // through these.

    void ISeatKeeper.GiveSeatToken(Client client) => _seats.GiveSeatToken(client);

    void ISeatKeeper.ForgetSeat(Client client) => _seats.ForgetSeat(client);

    void ISeatKeeper.DropAllKept(Client client) => DropAllKept(client);

    bool ISeatKeeper.TryHold(Client client, DisconnectReason reason) => _seats.TryHold(client, reason);

    void IClientEvents.Received(Client client, ref PacketReader r, double now) => Dispatch(client, ref r, now);

    void IClientEvents.Leave(Client client)
    {
        if (client.Room != null) _table.RemoveFromRoom(client);
    }

    void IClientEvents.Delivered(LiteNetPeer peer, object userData) => _relay.OnMessageDelivered(peer, userData);

    // The room table, the referee and the seats are made before the directory link, which needs them: they
    // reach it through these.

    void ISnapshotKeeper.SaveSnapshot(Room room) => _link.SaveSnapshot(room);

    void IDirectoryLink.TellDirectory(Room room) => ((IDirectoryLink)_link).TellDirectory(room);

    void IDirectoryLink.ForgetInDirectory(Room room) => _link.ForgetInDirectory(room);

    void IDirectoryLink.ObjectsChanged(Room room) => ((IDirectoryLink)_link).ObjectsChanged(room);

    IRoomDirectory? ISeatDirectory.Directory => _link.Directory;

    void ISeatDirectory.TellOtherNodes(Client client) => ((ISeatDirectory)_link).TellOtherNodes(client);

    void ISeatDirectory.AdoptOrSend(Client connection, string seatKey) => ((ISeatDirectory)_link).AdoptOrSend(connection, seatKey);

    void ISeatDirectory.FindSeatElsewhere(Client connection, string seatKey) => ((ISeatDirectory)_link).FindSeatElsewhere(connection, seatKey);

    // ---- reached by the call relay ----

    private void Kick(Client client, DisconnectCause cause, string text) => _connections.Kick(client, cause, text);

    private static Room RequireRoom(Client client) => RoomTable.RequireRoom(client);

    private static bool TakeTurn(Room room, Client client, TurnRole role) => RoomTable.TakeTurn(room, client, role);

    private static bool MatchIsOver(Room room) => MatchReferee.MatchIsOver(room);

    private static bool HoldsSeats(Client client) => HeldSeats.HoldsSeats(client);

    private void Moved(Room room, double now) => _referee.Moved(room, now);

    private void OpenMatch(Room room, double now) => _referee.OpenMatch(room, now);

    private bool CallAgain(Client client, long seq) => _numbers.CallAgain(client, seq);

    private const long MostCallsOwed = CallNumbers.MostCallsOwed;

    private static bool OwesConfirmations(Client receiver, Client sender, long seq) => CallNumbers.OwesConfirmations(receiver, sender, seq);

    // ---- log lines ----

    [LoggerMessage(Level = LogLevel.Information, Message = "Listening on {Address}:{Port} for {App} version {Version}")]
    private partial void LogListening(string address, int port, string app, string version);

    [LoggerMessage(Level = LogLevel.Information, Message = "Stopped; told {Clients} clients")]
    private partial void LogStopped(int clients);

    /// <summary>
    /// Written when an exception ended Run: the transport is stopped and the process may live on
    /// without serving anyone, hence the highest level.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Critical, Message = "The server loop failed")]
    private partial void LogLoopFailed(Exception e);
}
