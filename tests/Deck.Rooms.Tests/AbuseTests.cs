/*
 * Drives a room server with malformed, oversized, forged and too frequent messages and checks
 * which disconnect cause each sender gets. RawPeer speaks the transport directly, so a test can
 * send bytes that the real client would not write, while a healthy pair of Probe clients sits in a
 * room of its own. Nothing moves unless it is polled: the waiting loops poll the raw peers and the
 * probes they are given until a condition holds or time runs out. Most tests send bad input, wait
 * for the cause, then have the healthy pair exchange a call to show that the server still serves
 * others.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.Rooms.Tests;

/// <summary>A bare transport peer that sends whatever bytes a test wants.</summary>
public sealed class RawPeer : IDisposable, ILiteNetEventListener
{
    private readonly LiteNetManager _manager;
    private readonly LiteNetPeer _peer;
    /// <summary>
    /// Holds a copy of each message in order of arrival and is never cleared. A count above zero
    /// serves as the sign that the server has sent its welcome.
    /// </summary>
    public readonly List<byte[]> Received = [];

    /// <summary>
    /// Takes the connect data as plain bytes so that a test can also offer a broken request.
    /// Connect only starts the handshake; it goes no further until Poll is called.
    /// </summary>
    public RawPeer(int port, ReadOnlySpan<byte> connectData)
    {
        // The timeout of 5000 ms is counted in the transport's own time, which Poll advances, not
        // by the wall clock.
        _manager = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 5000 };
        // Port 0 lets the system choose a free local port, so many raw peers can live at once on
        // loopback.
        _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        _peer = _manager.Connect(new IPEndPoint(IPAddress.Loopback, port), connectData);
    }

    /// <summary>
    /// Builds its request with the app and version the test server expects, so whatever goes wrong
    /// later is due to the messages and not to the connection.
    /// </summary>
    public static RawPeer Valid(int port)
    {
        var w = new PacketWriter();
        Codec.WriteConnectRequest(w, TestServer.App, TestServer.Version, "raw");
        return new RawPeer(port, w.Span);
    }

    /// <summary>
    /// Set on connection and never cleared, so it still tells after a disconnect whether the peer
    /// had ever been let in.
    /// </summary>
    public bool Connected { get; private set; }
    /// <summary>
    /// Null as long as the peer has not been disconnected; tests wait for it to become non-null.
    /// </summary>
    public DisconnectCause? Cause { get; private set; }

    /// <summary>
    /// Hands waiting events to the callbacks below on the calling thread, then moves the
    /// transport's timers on by 1 ms. In manual mode no background thread does this, so a peer that
    /// is not polled neither hears nor resends anything.
    /// </summary>
    public void Poll()
    {
        _manager.PollEvents();
        _manager.ManualUpdate(1);
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => _peer.Send(data, method);

    /// <summary>
    /// Stops without sending a disconnect message, so the server is not told that the peer has
    /// gone.
    /// </summary>
    public void Dispose() => _manager.Stop(false);

    /// <summary>
    /// Checks the condition before the first poll, so one that already holds returns at once. The
    /// probes are polled too, because healthy clients left unpolled during a long wait could lose
    /// their own connections. Running out of time fails the test with the name of what was awaited.
    /// </summary>
    public static void Until(Func<bool> done, IEnumerable<RawPeer> raws, IReadOnlyList<Probe> probes, string what, double seconds = 10)
    {
        var list = raws.ToList();
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            foreach (var r in list) r.Poll();
            foreach (var p in probes) p.Client.Poll();
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for {what}");
            Thread.Sleep(1);
        }
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => Connected = true;

    /// <summary>
    /// Runs for a refused connection as well as for a lost one. The server's reason travels as
    /// extra data with the disconnect; without such data, as after a timeout, the cause becomes
    /// Unknown, so Cause is non-null either way.
    /// </summary>
    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        var data = info.AdditionalData;
        Cause = data == null || data.UserDataSize == 0
            ? DisconnectCause.Unknown
            : Codec.ReadReason(data.RawData.AsSpan(data.UserDataOffset, data.UserDataSize)).Cause;
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    /// <summary>
    /// The bytes must be copied here: with AutoRecycle on, the reader and its buffer go back to the
    /// pool once the callback returns.
    /// </summary>
    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        Received.Add(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize).ToArray());

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    /// <summary>
    /// This peer only dials out, so anyone who tries to connect to it is turned away.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
}

public class AbuseTests
{
    /// <summary>One well-formed message of every kind a client sends.</summary>
    private static List<byte[]> ValidMessages()
    {
        var list = new List<byte[]>();
        // A fresh writer for each message, and ToArray to keep the bytes after the writer is gone.
        void Add(Action<PacketWriter> write)
        {
            var w = new PacketWriter();
            write(w);
            list.Add(w.Span.ToArray());
        }
        Add(w => w.Byte((byte)ClientMessage.SetNickname).Text("nick"));
        Add(w => Codec.WriteSetup(w.Byte((byte)ClientMessage.CreateRoom).Text("room"), Setups.Random("Cars", "7Cards")));
        Add(w => w.Byte((byte)ClientMessage.JoinRoom).Text("1234567"));
        Add(w => Codec.WriteSetup(w.Byte((byte)ClientMessage.JoinOrOpenRoom).Text("1234567"), Setups.Friend()));
        Add(w =>
        {
            Codec.WriteMap(w.Byte((byte)ClientMessage.JoinMatchingRoom), Setups.Match("Cars", "7Cards"));
            w.Byte(2);
        });
        Add(w =>
        {
            Codec.WriteMap(w.Byte((byte)ClientMessage.JoinMatchingOrOpenRoom), Setups.Match("Cars", "7Cards"));
            Codec.WriteSetup(w.Byte(2).Text("Room1"), Setups.Random("Cars", "7Cards"));
        });
        Add(w => w.Byte((byte)ClientMessage.LoadScreen).Int(3));
        Add(w => w.Byte((byte)ClientMessage.CreateObject).Int(1000).Text("NetworkTemplates/Player").Float(0).Float(1).Float(2));
        Add(w => w.Byte((byte)ClientMessage.RemoveObject).Int(1000));
        Add(w =>
        {
            Codec.WriteArguments(w.Byte((byte)ClientMessage.Call).Int(1).Byte(0).Text("RPCWon"), [3, "x", 1.5f, true]);
            w.Long(1);
        });
        Add(w => w.Byte((byte)ClientMessage.TurnShown).Int(2).Bool(false));
        Add(w => w.Byte((byte)ClientMessage.CallsHad).Int(5).Long(3));
        return list;
    }

    /// <summary>
    /// Waits for the room to exist before b joins it, so the join cannot overtake the creation. The
    /// caller owns both probes and must dispose them.
    /// </summary>
    private static (Probe A, Probe B) HealthyPair(TestServer server, string room)
    {
        var a = server.Connect("a");
        var b = server.Connect("b");
        a.Client.CreateRoom(room, Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom(room);
        Pump.Until(() => b.Client.InRoom, [a, b], "join");
        return (a, b);
    }

    /// <summary>
    /// The call goes through the server from a to b, so its arrival proves that both connections
    /// and the room still work. Each test passes its own number to look for; since the call goes to
    /// the others only, a's own event log does not grow.
    /// </summary>
    private static void AssertStillServes(Probe a, Probe b, int round)
    {
        a.Client.SendCall(1, "Ping", CallTarget.Others, round);
        Pump.Until(() => b.Saw($"call Ping({round})"), [a, b], "ping after abuse");
        Assert.True(a.Client.InRoom && b.Client.InRoom);
    }

    /// <summary>Sends each message from a fresh peer, a batch at a time, and returns how each peer ended.</summary>
    private static List<DisconnectCause?> SendEach(TestServer server, IReadOnlyList<byte[]> messages, Probe[] healthy,
        DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var causes = new List<DisconnectCause?>();
        // Batches of 25 bound how many connections are open at a time.
        foreach (var batch in messages.Chunk(25))
        {
            var raws = batch.Select(_ => RawPeer.Valid(server.Port)).ToList();
            try
            {
                // Waits for each welcome first, so a message is judged as one from an admitted
                // peer.
                RawPeer.Until(() => raws.All(r => r.Received.Count > 0), raws, healthy, "welcomes");
                for (int i = 0; i < batch.Length; i++) raws[i].Send(batch[i], method);
                // Every message is expected to end its sender: one that the server accepts leaves
                // a null cause, and the wait fails by timing out.
                RawPeer.Until(() => raws.All(r => r.Cause != null), raws, healthy, "disconnects");
                // Causes are added in the order of the messages, so entry i belongs to message i.
                causes.AddRange(raws.Select(r => r.Cause));
            }
            finally
            {
                foreach (var r in raws) r.Dispose();
            }
        }
        return causes;
    }

    [Fact]
    public void Every_well_formed_message_is_understood_by_the_server()
    {
        // The fixture of the tests below must itself be valid: no valid message may get its sender dropped.
        using var server = new TestServer();
        var raw = RawPeer.Valid(server.Port);
        using var _ = raw;
        RawPeer.Until(() => raw.Received.Count > 0, [raw], [], "welcome");
        var messages = ValidMessages();
        raw.Send(messages[0]);
        raw.Send(messages[1]); // create: now in a room, where the others make sense
        // Skips the nickname and creation already sent and the four joins at 2 to 5, which would
        // not fit a peer that is already in a room.
        foreach (var m in messages.Skip(6)) raw.Send(m);
        // The channel keeps order, so the LeftRoom answer shows that the server has got through
        // everything sent before it.
        raw.Send(new byte[] { (byte)ClientMessage.LeaveRoom });
        RawPeer.Until(() => raw.Received.Any(m => m[0] == (byte)ServerMessage.LeftRoom), [raw], [], "left");
        Assert.Null(raw.Cause);
    }

    [Fact]
    public void Truncated_or_padded_messages_disconnect_their_sender_and_the_server_goes_on()
    {
        using var server = new TestServer();
        var (a, b) = HealthyPair(server, "healthy");
        using var _a = a;
        using var _b = b;
        var bad = new List<byte[]>();
        foreach (var m in ValidMessages())
        {
            // (An empty message is not sent by the transport at all, so cuts start at one byte.)
            for (int cut = 1; cut < m.Length; cut++) bad.Add(m[..cut]);
            // A message of n bytes gives n - 1 cuts and this one padded copy. The extra byte
            // checks that the server also rejects a message that goes on after its last field.
            bad.Add([.. m, 0]);
        }
        var causes = SendEach(server, bad, [a, b]);
        Assert.All(causes, c => Assert.Equal(DisconnectCause.MalformedMessage, c));
        AssertStillServes(a, b, 1);
    }

    [Fact]
    public void Random_bytes_never_harm_the_server_nor_reach_another_room()
    {
        using var server = new TestServer();
        var (a, b) = HealthyPair(server, "healthy");
        using var _a = a;
        using var _b = b;
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(20240601);
        var messages = new List<byte[]>();
        for (int i = 0; i < 150; i++)
        {
            // Lengths run from 0 to 299, hence the length check before the first byte is
            // overwritten.
            var m = new byte[random.Next(0, 300)];
            random.NextBytes(m);
            // Half of them start with a real kind, so that the parsers get past the first byte.
            if (m.Length > 0 && i % 2 == 0) m[0] = (byte)random.Next(1, 13);
            messages.Add(m);
        }
        // Each fuzzer first takes a room of its own, so a fuzzed call would have somewhere to go.
        var causes = new List<DisconnectCause?>();
        foreach (var batch in messages.Chunk(25))
        {
            var raws = batch.Select(_ => RawPeer.Valid(server.Port)).ToList();
            try
            {
                RawPeer.Until(() => raws.All(r => r.Received.Count > 0), raws, [a, b], "welcomes");
                for (int i = 0; i < raws.Count; i++)
                {
                    // causes.Count grows by 25 with each finished batch, so the second batch
                    // starts at fuzz25 and no two fuzzers ask for the same room name.
                    var w = new PacketWriter();
                    Codec.WriteSetup(w.Byte((byte)ClientMessage.CreateRoom).Text($"fuzz{causes.Count + i}"), Setups.Friend());
                    raws[i].Send(w.Span);
                    raws[i].Send(batch[i]);
                    raws[i].Send(new byte[] { 255 }); // ends every fuzzer that survived its bytes
                }
                RawPeer.Until(() => raws.All(r => r.Cause != null), raws, [a, b], "disconnects");
                causes.AddRange(raws.Select(r => r.Cause));
            }
            finally
            {
                foreach (var r in raws) r.Dispose();
            }
        }
        // Which of the three causes applies depends on the random bytes, but any other one, such
        // as Unknown, fails the test.
        Assert.All(causes, c => Assert.Contains(c, new DisconnectCause?[]
        {
            DisconnectCause.MalformedMessage, DisconnectCause.MessageTooLarge, DisconnectCause.LimitExceeded,
        }));
        AssertStillServes(a, b, 2);
        // Nothing of the fuzzers' rooms reached the healthy room.
        Assert.All(a.Events.Concat(b.Events), e => Assert.DoesNotContain("fuzz", e));
        // The exact list also catches stray events that do not carry the word fuzz.
        Assert.Equal(["connected", "created healthy", "joined healthy", "member+ b"], a.Events);
    }

    [Fact]
    public void A_message_over_the_size_limit_disconnects_its_sender()
    {
        using var server = new TestServer(s => s.MaxMessageBytes = 256);
        var (a, b) = HealthyPair(server, "healthy");
        using var _a = a;
        using var _b = b;
        // One byte over the limit of 256, with a valid kind in front, so the size is the only
        // thing tested at the boundary. The 5000-byte message is more than one ordinary datagram
        // holds, so the transport has to send it in fragments.
        var big = new byte[257];
        big[0] = (byte)ClientMessage.SetNickname;
        var causes = SendEach(server, [big, new byte[5000]], [a, b]);
        Assert.All(causes, c => Assert.Equal(DisconnectCause.MessageTooLarge, c));
        AssertStillServes(a, b, 3);
    }

    [Fact]
    public void Messages_outside_the_reliable_ordered_channel_disconnect_their_sender()
    {
        using var server = new TestServer();
        // The message itself is valid, so only the delivery method can be the reason for the
        // disconnect.
        var nick = ValidMessages()[0];
        var causes = SendEach(server, [nick], [], DeliveryMethod.Unreliable);
        Assert.Equal([DisconnectCause.MalformedMessage], causes);
    }

    [Fact]
    public void A_flood_ends_in_a_disconnect_while_the_others_are_served()
    {
        // The limits hold for the healthy pair too, which stays under them with its few messages.
        // The 200 calls sent in one go are far beyond a burst of 40.
        using var server = new TestServer(s =>
        {
            s.MaxMessagesPerSecond = 20;
            s.MessageBurst = 40;
        });
        var (a, b) = HealthyPair(server, "healthy");
        using var _a = a;
        using var _b = b;
        using var flooder = server.Connect("flood");
        flooder.Client.CreateRoom("noise", Setups.Friend());
        Pump.Until(() => flooder.Client.InRoom, [flooder], "room");
        for (int i = 0; i < 200; i++) flooder.Client.SendCall(1, "Spam", CallTarget.All, i);
        Pump.Until(() => flooder.Client.State == ConnectionState.Disconnected, [a, b, flooder], "flood disconnect");
        Assert.Equal(DisconnectCause.Flooding, flooder.Client.LastDisconnectCause);
        AssertStillServes(a, b, 4);
    }

    [Fact]
    public void An_object_id_the_server_did_not_grant_disconnects_its_sender()
    {
        using var server = new TestServer();
        var create = new PacketWriter();
        Codec.WriteSetup(create.Byte((byte)ClientMessage.CreateRoom).Text("r"), Setups.Friend());
        // Has the same layout as the valid creation with id 1000, so the id 5000 is what gets it
        // rejected.
        var forged = new PacketWriter().Byte((byte)ClientMessage.CreateObject).Int(5000).Text("T").Float(0).Float(0).Float(0);
        var raw = RawPeer.Valid(server.Port);
        using var _ = raw;
        RawPeer.Until(() => raw.Received.Count > 0, [raw], [], "welcome");
        // The room comes first, so that the forged creation is not turned down merely for being
        // sent outside a room. No wait is needed between the two, as they arrive in order.
        raw.Send(create.Span);
        raw.Send(forged.Span);
        RawPeer.Until(() => raw.Cause != null, [raw], [], "disconnect");
        Assert.Equal(DisconnectCause.MalformedMessage, raw.Cause);
    }

    public static TheoryData<byte[]> BadConnectRequests()
    {
        // Everything but the protocol version is right here, while the next request breaks off
        // after the app name.
        var wrongVersion = new PacketWriter().UInt(Wire.Magic).Byte(Wire.Version + 1).Text(TestServer.App).Text(TestServer.Version).Text("");
        var truncated = new PacketWriter().UInt(Wire.Magic).Byte(Wire.Version).Text(TestServer.App);
        var random = new byte[40];
        new Random(7).NextBytes(random);
        return new TheoryData<byte[]> { Array.Empty<byte>(), random, wrongVersion.Span.ToArray(), truncated.Span.ToArray() };
    }

    [Theory]
    [MemberData(nameof(BadConnectRequests))]
    public void Malformed_connection_requests_are_refused_as_wrong_protocol(byte[] data)
    {
        using var server = new TestServer();
        var raw = new RawPeer(server.Port, data);
        using var _ = raw;
        RawPeer.Until(() => raw.Cause != null, [raw], [], "refusal");
        Assert.Equal(DisconnectCause.WrongProtocol, raw.Cause);
        // Shows that the refusal came in place of a connection, not after a short one.
        Assert.False(raw.Connected);
    }
}
