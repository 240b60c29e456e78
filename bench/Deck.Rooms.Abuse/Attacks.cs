/*
 * Puts a room server under load on the loopback address and prints one line of figures per run.
 * Duplicates sends hand-made UDP packets, BigMessages uses the small transport client Sender, and
 * OneHost uses the full RoomClient. Each starts its own ServerProcess, drives it within limits of
 * count or time, and reads the result from the server's counters or from the answers its clients
 * get. The server is declared before the clients and disposed after them, so it is still there
 * while the finally blocks close them.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.Rooms.Abuse;

internal static class Attacks
{
    private const string App = "deck";
    private const string Version = "1";

    /// <summary>A connection request as the transport makes it (kind 6, its protocol 13, stamp, peer id,
    /// a 16-byte socket address), carrying a valid room request.</summary>
    private static byte[] Request(long stamp, int peerId)
    {
        var data = RequestData("dup");
        // The 34 bytes are 1 for the kind, 4 for the protocol, 8 for the stamp, 4 for the peer id,
        // 1 for the address length and 16 for the address. The room request starts right behind
        // them.
        var packet = new byte[34 + data.Length];
        packet[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), 13);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), stamp);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(13), peerId);
        packet[17] = 16;
        // Only the low byte of the address family is written; the other 15 address bytes stay
        // zero.
        packet[18] = (byte)AddressFamily.InterNetwork;
        data.Span.CopyTo(packet.AsSpan(34));
        return packet;
    }

    /// <summary>Our connection request in the first protocol version, which servers old and new take.</summary>
    private static PacketWriter RequestData(string nickname) =>
        new PacketWriter().UInt(Wire.Magic).Byte(1).Text(App).Text(Version).Text(nickname);

    public static void Duplicates(string dll, string[] settings, int sockets, int copies)
    {
        // Sets the server's limit and also the length of the wait below, so the two stay in step
        // when it is changed.
        const int silenceMs = 2000;
        using var server = new ServerProcess(dll, [$"SilenceTimeoutMs={silenceMs}", .. settings]);
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        var list = new List<Socket>();
        try
        {
            long stamp = DateTime.UtcNow.Ticks;
            int peak = 0;
            for (int i = 0; i < sockets; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                // Port 0 lets the system pick a free port, so each socket reaches the server as a
                // separate endpoint.
                s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                list.Add(s);
                // Stamp and peer id differ from socket to socket but not between copies. Three
                // sockets use ids 1, 2 and 3, and each sends the same bytes every time, so its
                // repeats are true duplicates.
                var request = Request(stamp + i, i + 1);
                for (int c = 0; c < copies; c++) s.SendTo(request, target);
            }
            // Every connection is silent from now on: after the silence limit each must have ended.
            var sw = Stopwatch.StartNew();
            // Waits the silence limit plus 4 seconds, 6 in all, for the server to end the
            // connections. The count is sampled every 250 ms, so a shorter peak can be missed.
            while (sw.ElapsedMilliseconds < silenceMs + 4000)
            {
                peak = Math.Max(peak, server.Clients);
                Thread.Sleep(250);
            }
            Console.WriteLine($"duplicates sockets={sockets} copies={copies} peak_clients={peak} clients_left={server.Clients}");
        }
        finally
        {
            // The sockets stay open until the figures are printed. Closing them earlier could make
            // the system answer the server with port-unreachable errors, which is not the same as
            // silence.
            foreach (var s in list) s.Dispose();
        }
    }

    public static void BigMessages(string dll, string[] settings, int clients, int megabytes)
    {
        using var server = new ServerProcess(dll, settings);
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        var peers = new List<Sender>();
        try
        {
            // All clients connect at the same time. Those not welcomed within 15 seconds get no
            // message and are not counted in sent.
            for (int i = 0; i < clients; i++) peers.Add(new Sender(target));
            var sw = Stopwatch.StartNew();
            while (!peers.All(p => p.Welcomed) && sw.Elapsed.TotalSeconds < 15) Thread.Sleep(20);
            // Needs 1 to 2047 megabytes: zero leaves no byte for the message kind, and 2048
            // overflows the int product. Everything after the first byte stays zero, and all
            // senders share this array.
            var message = new byte[megabytes * 1024 * 1024];
            message[0] = (byte)ClientMessage.SetNickname;
            int sent = 0;
            foreach (var p in peers.Where(p => p.Welcomed))
            {
                p.Send(message);
                sent++;
            }
            var start = server.Memory();
            sw.Restart();
            double peak = start.PeakMb;
            // Until every sender is gone (disconnected, or done after the server took it all), at most 60 s.
            while (sw.Elapsed.TotalSeconds < 60 && peers.Any(p => !p.Gone))
            {
                peak = Math.Max(peak, server.Memory().PeakMb);
                Thread.Sleep(100);
            }
            // Taken before the senders are disposed, as Dispose also sets Gone and the clean-up
            // time would be counted.
            double gone = sw.Elapsed.TotalSeconds;
            foreach (var p in peers) p.Dispose();
            // With the clients stopped, ten seconds let the server give memory back, so the last
            // reading shows what it still holds.
            Thread.Sleep(10_000);
            var end = server.Memory();
            Console.WriteLine($"big clients={sent} megabytes={megabytes} senders_ended_after_s={gone:F1} disconnected_by_server={peers.Count(p => p.Kicked)} " +
                $"server_rss_before_mb={start.NowMb:F0} server_peak_rss_mb={Math.Max(peak, end.PeakMb):F0} server_rss_10s_after_mb={end.NowMb:F0}");
        }
        finally
        {
            foreach (var p in peers) p.Dispose();
        }
    }

    public static void OneHost(string dll, string[] settings)
    {
        using var server = new ServerProcess(dll, settings);
        // The connect timeout of 3 seconds is shorter than the 10 that Until allows, so an
        // unanswered attempt can end by itself first.
        var clientSettings = new ClientSettings
        {
            ServerAddress = "127.0.0.1", Port = server.Port, AppId = App, AppVersion = Version, ConnectTimeout = TimeSpan.FromSeconds(3),
            TransportOnPollThread = true,
        };
        var clients = new List<RoomClient>();
        try
        {
            // Connections: open until one is refused (at most 1,000).
            DisconnectCause refused = DisconnectCause.None;
            while (clients.Count < 1000 && refused == DisconnectCause.None)
            {
                var c = new RoomClient();
                c.Connect(clientSettings);
                // The new client is not in the list yet, so it is put in front to be polled along
                // with those already open.
                Until(() => c.State is ConnectionState.Connected or ConnectionState.Disconnected, [c, .. clients]);
                if (c.IsConnected) clients.Add(c);
                else
                {
                    refused = c.LastDisconnectCause;
                    c.Dispose();
                }
            }
            // Rooms: each connection opens a friend room until one is refused.
            int rooms = 0;
            RoomError roomRefusal = RoomError.None;
            foreach (var c in clients)
            {
                RoomError error = RoomError.None;
                c.CreateRoomFailed += (e, _) => error = e;
                // The number rises only when a room opens, so each code is new: "8000000", then
                // "8000001". If neither a room nor an error comes in time, the loop ends with the
                // refusal still None.
                c.CreateRoom("8" + rooms.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), new RoomSetup { Listed = false });
                Until(() => c.InRoom || error != RoomError.None, clients);
                if (c.InRoom) rooms++;
                else
                {
                    roomRefusal = error;
                    break;
                }
            }
            // Failed joins by code within a minute, over fresh connections.
            int misses = 0;
            RoomError joinRefusal = RoomError.None;
            // Only clients without a room guess. If all of them got one, the list is empty, no
            // join is tried, and the line shows 0 misses.
            var guessers = clients.Where(c => !c.InRoom).ToList();
            for (int code = 0; code < 1000 && joinRefusal == RoomError.None && guessers.Count > 0; code++)
            {
                // Guesses go round the clients in turn: with three of them, codes 0, 1, 2, 3 go to
                // clients 0, 1, 2, 0. The leading 9 keeps the codes apart from the rooms opened
                // above, which start with 8.
                var c = guessers[code % guessers.Count];
                RoomError error = RoomError.None;
                // A named handler can be removed after the attempt. The same client guesses many
                // times, and handlers left on it would pile up.
                void OnFail(RoomError e, string _) => error = e;
                c.JoinRoomFailed += OnFail;
                c.JoinRoom("9" + code.ToString("D6", System.Globalization.CultureInfo.InvariantCulture));
                Until(() => error != RoomError.None || c.InRoom, clients);
                c.JoinRoomFailed -= OnFail;
                // NotFound is the expected miss. Another error ends the loop and is printed as the
                // refusal, while None lets the next code be tried.
                if (error == RoomError.NotFound) misses++;
                else joinRefusal = error;
            }
            Console.WriteLine($"host connections={clients.Count} refused_with={refused} rooms={rooms} room_refused_with={roomRefusal} " +
                $"failed_joins_in_a_minute={misses} then={joinRefusal}");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>
    /// Polls every client it is given, not just the one awaited, because their transport runs on
    /// the polling thread and an unpolled connection would go quiet. It returns without a sign
    /// after 10 seconds, so callers check the state again.
    /// </summary>
    private static void Until(Func<bool> done, IReadOnlyList<RoomClient> poll)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.Elapsed.TotalSeconds < 10)
        {
            foreach (var c in poll) c.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>A transport client that speaks just enough of our protocol to be welcomed, then sends raw bytes.</summary>
    private sealed class Sender : ILiteNetEventListener, IDisposable
    {
        private readonly LiteNetManager _manager;
        private readonly LiteNetPeer _peer;

        public Sender(IPEndPoint server)
        {
            // UnsyncedEvents raises the callbacks on the transport's own threads, so nobody has to
            // poll this client; that is why the flags below are volatile.
            _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000, UnsyncedEvents = true };
            _manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            _peer = _manager.Connect(server, RequestData("big").Span);
        }

        public volatile bool Welcomed;
        /// <summary>
        /// Set by a disconnect or by Dispose. A sender whose message has been delivered still
        /// counts as present until its connection ends.
        /// </summary>
        public volatile bool Gone;
        public volatile bool Kicked;

        /// <summary>
        /// The method must be a reliable one that LiteNetLib splits into fragments, as a message of
        /// megabytes does not fit one packet.
        /// </summary>
        public void Send(byte[] message) => _peer.Send(message, DeliveryMethod.ReliableOrdered);

        public void Dispose()
        {
            Gone = true;
            // False stops the client without sending a disconnect notice to the server.
            _manager.Stop(false);
        }

        public void OnPeerConnected(LiteNetPeer peer) { }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
        {
            // Written before Gone, so a thread that sees Gone set by this callback also sees the
            // final Kicked. A timeout gives another reason and leaves it false.
            Kicked = info.Reason == DisconnectReason.RemoteConnectionClose;
            Gone = true;
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

        /// <summary>
        /// Whatever arrives first counts as the welcome; the content is not read.
        /// </summary>
        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) => Welcomed = true;

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

        /// <summary>
        /// This client only dials out, so it turns away anyone who tries to connect to it.
        /// </summary>
        public void OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }
}
