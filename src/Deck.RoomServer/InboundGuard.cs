using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using Deck.Rooms;
using LiteNetLib.Layers;

namespace Deck.RoomServer;

/// <summary>
/// Looks at every datagram before the transport does, on the transport's receive thread. The transport
/// reassembles a fragmented message only once all its parts are in, keeping every part until then, and
/// it would take a message of up to 65,535 parts; no message of ours needs more than a few. So parts of a
/// message larger than the server takes are dropped at once, the parts a client keeps open are counted
/// (per client and over all clients), and a channel other than the one reliable ordered channel our
/// protocol uses is refused here, where the transport would otherwise drop some of them without a word.
/// Offenders are reported to the server loop, which ends their connections with a reason.
/// </summary>
internal sealed class InboundGuard : PacketLayerBase
{
    // The transport's packet layout: byte 0 holds the kind in its low five bits and the "fragmented"
    // flag in its top bit; a channeled packet has a u16 sequence and a channel id byte, then (when
    // fragmented) u16 fragment id, u16 part, u16 part count. The header sizes and the channel id come
    // from the transport's public constants; the packet kinds and the bit layout are its own internals,
    // which TransportLayoutTests holds against the package, so an update that moves them fails there.
    internal const int KindMask = 0x1F;
    internal const int FragmentedFlag = 0x80;
    internal const byte ChanneledKind = 1;
    internal const byte MergedKind = 13;
    private const int ChanneledHeader = LiteNetLib.NetConstants.ChanneledHeaderSize;
    private const int FragmentHeader = LiteNetLib.NetConstants.FragmentedHeaderTotalSize;
    /// <summary>Channel id of reliable ordered delivery on channel 0, the only one the protocol uses.</summary>
    private const byte ReliableOrderedChannel = (byte)LiteNetLib.DeliveryMethod.ReliableOrdered;

    private readonly int _maxParts;
    private readonly long _maxBytesPerClient;
    private readonly long _maxBytesTotal;
    private readonly object _lock = new();
    private readonly Dictionary<IPEndPoint, Tracked> _clients = new(new EndPointComparer());
    private long _bytesTotal;
    private long _peakBytesTotal;

    public InboundGuard(int maxParts, long maxBytesPerClient, long maxBytesTotal) : base(0)
    {
        _maxParts = maxParts;
        _maxBytesPerClient = maxBytesPerClient;
        _maxBytesTotal = maxBytesTotal;
    }

    /// <summary>Offences found on the receive thread, for the loop to act on.</summary>
    public ConcurrentQueue<(object Owner, DisconnectCause Cause, string Text)> Offences { get; } = new();

    /// <summary>Bytes of message parts held for clients right now.</summary>
    public long BytesInReassembly
    {
        get
        {
            lock (_lock) return _bytesTotal;
        }
    }

    /// <summary>The most bytes ever held at once.</summary>
    public long PeakBytesInReassembly
    {
        get
        {
            lock (_lock) return _peakBytesTotal;
        }
    }

    /// <summary>The number of parts a message of this many bytes may take (the transport starts with
    /// 1,024-byte packets and a 10-byte header on each part).</summary>
    public static int PartsFor(int maxMessageBytes)
    {
        const int partBytes = 1024 - FragmentHeader;
        return Math.Max(1, (maxMessageBytes + partBytes - 1) / partBytes);
    }

    /// <summary>Starts counting for an accepted client; <paramref name="owner"/> is what offences name.</summary>
    public void Track(IPEndPoint endPoint, object owner)
    {
        lock (_lock) _clients[endPoint] = new Tracked(owner);
    }

    /// <summary>Starts counting for an endpoint not counted yet; false when it already is.</summary>
    public bool TrackIfNew(IPEndPoint endPoint, object owner)
    {
        lock (_lock) return _clients.TryAdd(endPoint, new Tracked(owner));
    }

    /// <summary>Stops counting for a client whose connection ended, and forgets what it held.</summary>
    public void Forget(IPEndPoint endPoint)
    {
        lock (_lock)
        {
            if (_clients.Remove(endPoint, out var tracked)) _bytesTotal -= tracked.Bytes;
        }
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < 1) return;
        int kind = data[0] & KindMask;
        if (kind == ChanneledKind)
        {
            if (!Allow(endPoint, data.AsSpan(0, Math.Min(length, data.Length)))) length = 0;
            return;
        }
        if (kind != MergedKind) return;
        // A datagram that carries several packets, each with a u16 size in front.
        var span = data.AsSpan(0, Math.Min(length, data.Length));
        int at = 1;
        while (at + 2 <= span.Length)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            at += 2;
            if (size == 0 || at + size > span.Length) break;
            var inner = span.Slice(at, size);
            if ((inner[0] & KindMask) == ChanneledKind && !Allow(endPoint, inner))
            {
                length = 0;
                return;
            }
            at += size;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private bool Allow(IPEndPoint endPoint, ReadOnlySpan<byte> packet)
    {
        if (packet.Length < ChanneledHeader) return true; // the transport throws it away
        if (packet[3] != ReliableOrderedChannel)
        {
            Report(endPoint, DisconnectCause.MalformedMessage, "messages go on the reliable ordered channel only");
            return false;
        }
        if ((packet[0] & FragmentedFlag) == 0) return true;
        if (packet.Length < FragmentHeader) return true;
        ushort id = BinaryPrimitives.ReadUInt16LittleEndian(packet[4..]);
        ushort part = BinaryPrimitives.ReadUInt16LittleEndian(packet[6..]);
        ushort parts = BinaryPrimitives.ReadUInt16LittleEndian(packet[8..]);
        if (parts > _maxParts)
        {
            Report(endPoint, DisconnectCause.MessageTooLarge, $"a message in {parts} parts; at most {_maxParts}");
            return false;
        }
        if (parts == 0 || part >= parts) return true; // the transport refuses these itself
        int bytes = packet.Length - FragmentHeader;
        lock (_lock)
        {
            if (!_clients.TryGetValue(endPoint, out var tracked)) return true; // not (or no longer) a client
            return tracked.Add(this, id, part, parts, bytes);
        }
    }

    private void Report(IPEndPoint endPoint, DisconnectCause cause, string text)
    {
        lock (_lock)
        {
            if (!_clients.TryGetValue(endPoint, out var tracked) || tracked.Reported) return;
            tracked.Reported = true;
            Offences.Enqueue((tracked.Owner, cause, text));
        }
    }

    /// <summary>The parts one client has sent of messages not yet complete.</summary>
    private sealed class Tracked(object owner)
    {
        public readonly object Owner = owner;
        public bool Reported;
        public long Bytes;
        private Dictionary<ushort, Open>? _open;

        /// <summary>Counts a part (under the guard's lock); false when it must be dropped.</summary>
        public bool Add(InboundGuard guard, ushort id, ushort part, ushort parts, int bytes)
        {
            _open ??= [];
            if (!_open.TryGetValue(id, out var open))
            {
                open = new Open(parts);
                _open[id] = open;
            }
            if (open.Parts != parts || open.Has(part)) return true; // a resend, or the transport refuses it
            if (Bytes + bytes > guard._maxBytesPerClient)
            {
                Reported = true;
                guard.Offences.Enqueue((Owner, DisconnectCause.MessageTooLarge,
                    $"more than {guard._maxBytesPerClient} bytes of unfinished messages"));
                return false;
            }
            if (guard._bytesTotal + bytes > guard._maxBytesTotal) return false; // sent again later
            open.Mark(part, bytes);
            Bytes += bytes;
            guard._bytesTotal += bytes;
            guard._peakBytesTotal = Math.Max(guard._peakBytesTotal, guard._bytesTotal);
            if (open.Received == parts)
            {
                // Complete: the transport hands it over now and keeps nothing of it.
                _open.Remove(id);
                Bytes -= open.Bytes;
                guard._bytesTotal -= open.Bytes;
            }
            return true;
        }
    }

    private sealed class Open(ushort parts)
    {
        public readonly ushort Parts = parts;
        private readonly bool[] _seen = new bool[parts];
        public int Received;
        public long Bytes;

        public bool Has(ushort part) => _seen[part];

        public void Mark(ushort part, int bytes)
        {
            _seen[part] = true;
            Received++;
            Bytes += bytes;
        }
    }

    /// <summary>The transport hands over its peers (which are endpoints too) and plain endpoints: compare
    /// both by address and port alone.</summary>
    private sealed class EndPointComparer : IEqualityComparer<IPEndPoint>
    {
        public bool Equals(IPEndPoint? x, IPEndPoint? y) =>
            ReferenceEquals(x, y) || (x != null && y != null && x.Port == y.Port && x.Address.Equals(y.Address));

        public int GetHashCode(IPEndPoint obj) => HashCode.Combine(obj.Address, obj.Port);
    }
}
