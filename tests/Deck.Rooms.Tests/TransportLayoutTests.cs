using System.Net;
using System.Net.Sockets;
using Deck.RoomServer;
using LiteNetLib;

namespace Deck.Rooms.Tests;

/// <summary>
/// What the server takes from the transport's internals, held against the package itself: the guard reads
/// its packets' kinds before the transport does, and the server grows its sockets' buffers through private
/// fields. A package update that moves either fails here instead of leaving a guard that lets everything
/// through or a buffer that silently stays small.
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
}
