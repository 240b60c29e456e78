using System.Net;
using System.Net.Sockets;
using Deck.RoomServer;
using LiteNetLib;

namespace Deck.Rooms.Tests;

/// <summary>
/// What the server takes from the transport's internals, held against the package itself: the guard reads
/// its packets' kinds before the transport does, the server grows its sockets' buffers and asks whether a
/// peer has acknowledged everything through private fields. A package update that moves any of them fails
/// here instead of leaving a guard that lets everything through, a buffer that silently stays small or a
/// relay that asks for a delivery report on every 16th message again.
/// </summary>
public sealed class TransportLayoutTests
{
    [Fact]
    public void The_packet_kinds_the_guard_reads_are_the_transports_own()
    {
        var kinds = typeof(NetConstants).Assembly.GetType("LiteNetLib.PacketProperty")
            ?? throw new Xunit.Sdk.XunitException("the transport has no PacketProperty any more");
        Assert.Equal(InboundGuard.ChanneledKind, Convert.ToInt32(Enum.Parse(kinds, "Channeled")));
        Assert.Equal(InboundGuard.MergedKind, Convert.ToInt32(Enum.Parse(kinds, "Merged")));
        // Every kind fits under the mask, below the "fragmented" flag.
        foreach (var value in Enum.GetValues(kinds))
        {
            Assert.Equal(0, Convert.ToInt32(value) & ~InboundGuard.KindMask);
        }

        Assert.Equal(0, InboundGuard.KindMask & InboundGuard.FragmentedFlag);
    }

    [Fact]
    public void The_server_reaches_the_transports_bound_sockets()
    {
        var manager = new NetManager(new EventBasedNetListener());
        try
        {
            Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            var sockets = Connections.TransportSockets(manager);
            Assert.NotEmpty(sockets);
            Assert.Contains(sockets, s => s.LocalEndPoint is IPEndPoint { Port: var port } && port == manager.LocalPort && s.SocketType == SocketType.Dgram);
        }
        finally
        {
            manager.Stop();
        }
    }

    [Fact]
    public void The_server_reads_whether_a_peer_has_acknowledged_everything()
    {
        var listener = new EventBasedLiteNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        var server = new LiteNetManager(listener) { AutoRecycle = true };
        var client = new LiteNetManager(new EventBasedLiteNetListener()) { AutoRecycle = true };
        try
        {
            Assert.True(TransportAcks.Readable);
            Assert.True(server.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            Assert.True(client.Start());
            client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), "");
            Assert.True(SpinWait.SpinUntil(() =>
            {
                server.PollEvents();
                client.PollEvents();
                return server.FirstPeer is { ConnectionState: LiteNetLib.ConnectionState.Connected };
            }, TimeSpan.FromSeconds(30)));
            var peer = server.FirstPeer!;
            // Nothing sent yet; "not yet" only while the transport's thread holds the peer's lock.
            Assert.True(SpinWait.SpinUntil(() => TransportAcks.AllAcknowledged(peer), TimeSpan.FromSeconds(30)));

            // More than the transport's window of 64 packets in flight: some wait in its queue too.
            var message = new byte[600];
            for (int i = 0; i < 200; i++) peer.Send(message, DeliveryMethod.ReliableOrdered);
            Assert.False(TransportAcks.AllAcknowledged(peer));
            server.TriggerUpdate();
            Assert.True(SpinWait.SpinUntil(() =>
            {
                server.PollEvents();
                client.PollEvents();
                return TransportAcks.AllAcknowledged(peer);
            }, TimeSpan.FromSeconds(30)));
        }
        finally
        {
            client.Stop();
            server.Stop();
        }
    }
}
