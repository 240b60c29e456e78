using System.Net;
using System.Net.Sockets;

namespace Deck.RoomServer;

/// <summary>
/// What each address holds and has tried: connections, rooms it opened, room requests and failed joins
/// by name in the last minute. One host cannot take the server's slots, rooms or friend codes by
/// opening many connections, and reconnecting does not reset its counts. IPv6 addresses count per
/// /64 network, the block one subscriber usually gets. Belongs to the server loop.
/// </summary>
internal sealed class AddressLimits(ServerSettings settings)
{
    private const double Minute = 60;
    private readonly Dictionary<IPAddress, Entry> _entries = [];

    /// <summary>The key an address counts under: IPv4 as it is (also when mapped into IPv6), IPv6 by its /64.</summary>
    public static IPAddress KeyOf(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address;
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes);
    }

    public bool CanConnect(IPAddress key) => (Find(key)?.Connections ?? 0) < settings.MaxConnectionsPerAddress;

    public void Connected(IPAddress key) => Get(key).Connections++;

    public void Disconnected(IPAddress key)
    {
        if (Find(key) is { } e) e.Connections--;
    }

    public bool CanOpenRoom(IPAddress key) => (Find(key)?.Rooms ?? 0) < settings.MaxRoomsPerAddress;

    public void RoomOpened(IPAddress key) => Get(key).Rooms++;

    public void RoomClosed(IPAddress key)
    {
        if (Find(key) is { } e) e.Rooms--;
    }

    /// <summary>Counts a room request (create or any join); false when the address made too many this minute.</summary>
    public bool TakeRoomRequest(IPAddress key, double now)
    {
        var e = Get(key);
        Trim(e.Requests, now);
        if (e.Requests.Count >= settings.MaxRoomRequestsPerAddressPerMinute) return false;
        e.Requests.Enqueue(now);
        return true;
    }

    public bool MayTryJoinByName(IPAddress key, double now)
    {
        var e = Get(key);
        Trim(e.FailedJoins, now);
        return e.FailedJoins.Count < settings.MaxFailedJoinsPerAddressPerMinute;
    }

    public void NoteFailedJoin(IPAddress key, double now) => Get(key).FailedJoins.Enqueue(now);

    /// <summary>Forgets addresses that hold nothing and tried nothing in the last minute.</summary>
    public void Sweep(double now)
    {
        List<IPAddress>? idle = null;
        foreach (var (key, e) in _entries)
        {
            Trim(e.Requests, now);
            Trim(e.FailedJoins, now);
            if (e.Connections <= 0 && e.Rooms <= 0 && e.Requests.Count == 0 && e.FailedJoins.Count == 0)
                (idle ??= []).Add(key);
        }
        if (idle != null)
            foreach (var key in idle) _entries.Remove(key);
    }

    private Entry? Find(IPAddress key) => _entries.GetValueOrDefault(key);

    private Entry Get(IPAddress key)
    {
        if (!_entries.TryGetValue(key, out var e)) _entries[key] = e = new Entry();
        return e;
    }

    private static void Trim(Queue<double> times, double now)
    {
        while (times.Count > 0 && now - times.Peek() >= Minute) times.Dequeue();
    }

    private sealed class Entry
    {
        public int Connections;
        public int Rooms;
        public readonly Queue<double> Requests = new();
        public readonly Queue<double> FailedJoins = new();
    }
}
