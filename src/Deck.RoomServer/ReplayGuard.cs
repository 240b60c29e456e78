using System.Net;
using System.Runtime.CompilerServices;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Deck.RoomServer;

/// <summary>
/// The transport with one addition: it remembers, for each connection request it hands over, the
/// request's own stamp (the moment the remote transport started connecting and its local peer id).
/// A real client makes a new stamp for every connection; the same stamp from another address or port
/// is a copy of someone else's request.
/// </summary>
internal sealed class StampingManager(ILiteNetEventListener listener, PacketLayerBase layer) : LiteNetManager(listener, layer)
{
    private readonly ConditionalWeakTable<LiteConnectionRequest, NetConnectRequestPacket> _packets = new();

    protected override LiteConnectionRequest CreateConnectionRequest(IPEndPoint remoteEndPoint, NetConnectRequestPacket requestPacket)
    {
        var request = base.CreateConnectionRequest(remoteEndPoint, requestPacket);
        _packets.AddOrUpdate(request, requestPacket);
        return request;
    }

    /// <summary>The stamp of a request this manager made, or null.</summary>
    public (long Time, int PeerId)? StampOf(LiteConnectionRequest request) =>
        _packets.TryGetValue(request, out var packet) ? (packet.ConnectionTime, packet.PeerId) : null;
}

/// <summary>
/// Refuses a connection request whose key was already seen from another endpoint: a replayed
/// request. Keys are kept for a while and at most a bounded number of them, oldest dropped first.
/// Belongs to the server loop.
/// </summary>
internal sealed class ReplayGuard(int capacity, double keepSeconds)
{
    /// <summary>What identifies one connection's request.</summary>
    public readonly record struct Key(long A, long B, int C);

    private readonly Dictionary<Key, (IPEndPoint EndPoint, double At)> _seen = [];
    private readonly Queue<(Key Stamp, double At)> _order = new();

    /// <summary>True when the request may go on; records its key for the given endpoint.</summary>
    public bool Admit(Key stamp, IPEndPoint endPoint, double now)
    {
        Expire(now);
        if (_seen.TryGetValue(stamp, out var first))
            return first.EndPoint.Port == endPoint.Port && first.EndPoint.Address.Equals(endPoint.Address);
        _seen[stamp] = (new IPEndPoint(endPoint.Address, endPoint.Port), now);
        _order.Enqueue((stamp, now));
        return true;
    }

    public int Count => _seen.Count;

    private void Expire(double now)
    {
        while (_order.Count > 0 && (_order.Count > capacity || now - _order.Peek().At > keepSeconds))
        {
            var (stamp, at) = _order.Dequeue();
            if (_seen.TryGetValue(stamp, out var entry) && entry.At == at) _seen.Remove(stamp);
        }
    }
}
