using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using Deck.RoomServer;
using LiteNetLib;
using Microsoft.Extensions.Logging.Abstractions;

namespace Deck.Rooms.Bench;

/// <summary>
/// What relaying one call costs the server, without a load test around it: a server in this process,
/// pairs of players in a room each, every pair passing one call back and forth, and the bytes the
/// process allocated over N relayed calls outside the one thread that polls the players (they run their
/// transports on it), so what is left is the server's: its loop and its transport's threads. The players
/// allocate next to nothing themselves, so the collections counted are the server's too. Runs the
/// room server and the bench's bare relay in alternation (A B A B), so that the machine's other load
/// falls on both alike.
/// </summary>
internal static class RelayCalls
{
    private const string App = "deck-bench";
    private const string Version = "1";

    public static int Run(int calls, int pairs, int blocks, bool bareOnly, bool serverOnly, bool screens)
    {
        Console.WriteLine($"relaying {calls} {(screens ? "messages (screen loads answered by calls)" : "calls")} through {pairs} pairs, {blocks} blocks of each server in turn (A B A B)");
        var results = new List<(string Server, Figures F)>();
        for (int block = 0; block < blocks; block++)
        {
            if (!bareOnly) results.Add(("room server", Measure(false, calls, pairs, screens)));
            if (!serverOnly) results.Add(("bare relay", Measure(true, calls, pairs, screens)));
            foreach (var (server, f) in results.Skip(results.Count - (bareOnly || serverOnly ? 1 : 2))) Print(server, f);
        }
        return 0;
    }

    private static void Print(string server, Figures f) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{server,-12} {f.Calls} relayed in {f.Seconds:F2} s ({f.Calls / f.Seconds:F0}/s): server {f.ServerBytes / (double)f.Calls:F2} B per message " +
            $"({f.ServerBytes} B), players {f.PlayerBytes / (double)f.Calls:F1} B per message; gen0 {f.Gen0}, gen1 {f.Gen1}, gen2 {f.Gen2}, GC pauses {f.PauseMs:F1} ms"));

    private sealed record Figures(long Calls, double Seconds, long ServerBytes, long PlayerBytes, int Gen0, int Gen1, int Gen2, double PauseMs);

    private static Figures Measure(bool bare, int calls, int pairs, bool screens)
    {
        using var server = bare ? (IDisposable)BareRelay.StartHere(50_000) : StartServer(pairs);
        int port = server is BareRelay b ? b.Port : ((ServerCore)server).Port;
        var players = new Player[pairs * 2];
        for (int i = 0; i < players.Length; i++) players[i] = new Player(i, screens && i % 2 == 0);
        try
        {
            foreach (var p in players) p.Connect(port);
            PollUntil(players, () => players.All(p => p.Welcomed), "connect");
            for (int i = 0; i < pairs; i++) players[2 * i].Open(i);
            PollUntil(players, () => Enumerable.Range(0, pairs).All(i => players[2 * i].InRoom), "open rooms");
            for (int i = 0; i < pairs; i++) players[2 * i + 1].Find(i);
            PollUntil(players, () => players.All(p => p.Paired), "pair");

            // Warm up: the pools of both sides fill and the code is compiled at its last tier.
            Relay(players, Math.Max(calls / 2, 20 * pairs));
            var before = Snapshot();
            long playersBefore = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            long relayed = Relay(players, calls);
            double seconds = clock.Elapsed.TotalSeconds;
            long playerBytes = GC.GetAllocatedBytesForCurrentThread() - playersBefore;
            var after = Snapshot();
            return new Figures(relayed, seconds, after.Bytes - before.Bytes - playerBytes, playerBytes,
                after.Gen0 - before.Gen0, after.Gen1 - before.Gen1, after.Gen2 - before.Gen2, after.PauseMs - before.PauseMs);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    private static (long Bytes, int Gen0, int Gen1, int Gen2, double PauseMs) Snapshot() =>
        (GC.GetTotalAllocatedBytes(true), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);

    private static ServerCore StartServer(int pairs)
    {
        var settings = new ServerSettings
        {
            Address = "127.0.0.1", Port = 0, AppId = App, AppVersion = Version, SummaryIntervalSeconds = 0,
            MaxClients = 2 * pairs + 10, MaxRooms = pairs + 10, MaxConnectionsPerAddress = 2 * pairs + 10, MaxRoomsPerAddress = pairs + 10,
            MaxRoomRequestsPerAddressPerMinute = 100_000_000, MaxMessagesPerSecond = 100_000, MessageBurst = 100_000,
        };
        var core = new ServerCore(settings, NullLogger.Instance);
        core.Start();
        return core;
    }

    /// <summary>Passes calls back and forth in every pair until <paramref name="calls"/> have been delivered.</summary>
    private static long Relay(Player[] players, int calls)
    {
        long delivered = Delivered(players);
        long target = delivered + calls;
        foreach (var p in players) p.Serve(starts: p.Index % 2 == 0);
        var limit = Stopwatch.StartNew();
        while (Delivered(players) < target)
        {
            foreach (var p in players) p.Step();
            if (limit.Elapsed > TimeSpan.FromSeconds(120)) throw new InvalidOperationException("the calls stopped going through");
        }
        foreach (var p in players) p.StopServing();
        // Let the last calls in flight arrive, so that the next block starts from a quiet room.
        var settle = Stopwatch.StartNew();
        while (settle.ElapsedMilliseconds < 200) foreach (var p in players) p.Step();
        return Delivered(players) - delivered;
    }

    private static long Delivered(Player[] players)
    {
        long sum = 0;
        foreach (var p in players) sum += p.Received;
        return sum;
    }

    private static void PollUntil(Player[] players, Func<bool> done, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            foreach (var p in players) p.Step();
            if (players.FirstOrDefault(p => p.Failure != null) is { } failed)
                throw new InvalidOperationException($"player {failed.Index} failed to {what}: {failed.Failure}");
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException($"the players did not {what} in time");
            Thread.Sleep(1);
        }
    }

    /// <summary>A player of the bench's own on the transport, polled on the bench's thread: it speaks just
    /// enough of the protocol to open or find its pair's room, answers every call it receives with one call it
    /// encoded once (numbered as the game numbers its calls) and confirms its partner's calls every quarter
    /// second as the game does, so it allocates next to nothing and the process's collections are the server's.</summary>
    private sealed class Player : ILiteNetEventListener
    {
        public readonly int Index;
        public bool Welcomed, InRoom, Paired;
        public string? Failure;
        public long Received;
        private readonly LiteNetManager _manager;
        private LiteNetPeer? _peer;
        private readonly PacketWriter _w = new();
        private readonly byte[] _call;
        private readonly byte[] _had;
        private readonly byte[] _screen;
        private long _callsSent, _lastHad, _confirmedAt;
        private int _partner;
        private readonly bool _sendsScreens;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _lastUpdate;
        private bool _serving, _owe;

        /// <param name="sendsScreens">The host of a pair that asks for screen loads instead of calls: a
        /// message on the loop's other path.</param>
        public Player(int index, bool sendsScreens)
        {
            Index = index;
            _sendsScreens = sendsScreens;
            _manager = new LiteNetManager(this) { AutoRecycle = true, UnsyncedEvents = false, DisconnectTimeout = 15_000 };
            _w.Reset().Byte((byte)ClientMessage.Call).Int(1).Byte((byte)CallTarget.Others).Text("RPCWon");
            Codec.WriteArguments(_w, [3, 1, 2]);
            // The call's number goes last: the game numbers its calls from 1, and each receiver confirms them.
            _call = _w.Long(0).Span.ToArray();
            _had = _w.Reset().Byte((byte)ClientMessage.CallsHad).Int(0).Long(0).Span.ToArray();
            _screen = _w.Reset().Byte((byte)ClientMessage.LoadScreen).Int(4).Span.ToArray();
        }

        public void Connect(int port)
        {
            if (!_manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0)) throw new InvalidOperationException("the transport could not open a socket");
            _w.Reset();
            Codec.WriteConnectRequest(_w, App, Version, "p" + Index.ToString(CultureInfo.InvariantCulture));
            _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), _w.Span);
        }

        private static Dictionary<string, string> Kind(int pair) => new() { ["Cat"] = "c" + pair.ToString(CultureInfo.InvariantCulture), ["Type"] = "7Cards" };

        public void Open(int pair)
        {
            _w.Reset().Byte((byte)ClientMessage.CreateRoom).Text("r" + pair.ToString(CultureInfo.InvariantCulture));
            Codec.WriteSetup(_w, new RoomSetup { Listed = true, Open = true, MaxPlayers = 2, Properties = Kind(pair), MatchKeys = ["Cat", "Type"] });
            _peer!.Send(_w.Span, DeliveryMethod.ReliableOrdered);
        }

        public void Find(int pair)
        {
            _w.Reset().Byte((byte)ClientMessage.JoinMatchingRoom);
            Codec.WriteMap(_w, Kind(pair));
            _w.Byte(2);
            _peer!.Send(_w.Span, DeliveryMethod.ReliableOrdered);
        }

        /// <summary>Starts the exchange: the first of each pair sends, and each call received is answered.</summary>
        public void Serve(bool starts)
        {
            _serving = true;
            _owe = starts;
        }

        public void StopServing() => _serving = false;

        public void Step()
        {
            _manager.PollEvents();
            if (_owe)
            {
                _owe = false;
                if (_sendsScreens) _peer!.Send(_screen, DeliveryMethod.ReliableOrdered);
                else
                {
                    BinaryPrimitives.WriteInt64LittleEndian(_call.AsSpan(_call.Length - 8), ++_callsSent);
                    _peer!.Send(_call, DeliveryMethod.ReliableOrdered);
                }
            }
            long now = _clock.ElapsedTicks;
            // As the game does, every quarter second: the partner's calls had so far.
            if (_lastHad > 0 && now - _confirmedAt >= Stopwatch.Frequency / 4)
            {
                _confirmedAt = now;
                BinaryPrimitives.WriteInt32LittleEndian(_had.AsSpan(1), _partner);
                BinaryPrimitives.WriteInt64LittleEndian(_had.AsSpan(5), _lastHad);
                _peer!.Send(_had, DeliveryMethod.ReliableOrdered);
                _lastHad = 0;
            }
            _manager.ManualUpdate((float)((now - _lastUpdate) * 1000.0 / Stopwatch.Frequency));
            _lastUpdate = now;
        }

        public void Dispose() => _manager.Stop(true);

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
            if (data.IsEmpty) return;
            switch ((ServerMessage)data[0])
            {
                case ServerMessage.Welcome: Welcomed = true; break;
                case ServerMessage.RoomJoined:
                    InRoom = true;
                    // Created (true): the first of the pair, who waits for the second.
                    if (data[1] == 0) Paired = true;
                    break;
                case ServerMessage.MemberJoined: Paired = true; break;
                case ServerMessage.RequestFailed: Failure ??= "a request failed"; break;
                case ServerMessage.CallDelivered:
                    _partner = BinaryPrimitives.ReadInt32LittleEndian(data[1..]);
                    _lastHad = BinaryPrimitives.ReadInt64LittleEndian(data[^8..]);
                    Received++;
                    _owe = _serving;
                    break;
                case ServerMessage.ScreenLoad:
                    Received++;
                    // The call goes back at once while calls are being passed.
                    _owe = _serving;
                    break;
            }
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => Failure ??= disconnectInfo.Reason.ToString();

        public void OnPeerConnected(LiteNetPeer peer)
        {
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
        }
    }
}
