using System.Net;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.RoomServer;

/// <summary>
/// The records the loop's parts share: a client (one per connection, or a seat held for a member whose
/// connection dropped), a room and its objects. Each part keeps its own fields of them beside its own
/// code; all of them belong to the loop.
/// </summary>
public sealed partial class ServerCore
{
    internal sealed partial class Client(int id, LiteNetPeer peer, string nickname, double now, int burst, IPAddress address)
    {
        public readonly int Id = id;
        /// <summary>Its connection; a held seat taken back goes on over a new one.</summary>
        public LiteNetPeer Peer = peer;
        /// <summary>The address its limits count under.</summary>
        public IPAddress Address = address;
        public string Nickname = nickname;
        public Room? Room;
        public bool Closed;
        public readonly IdBlocks Ids = new();
        public int ObjectCount;
        public (Dictionary<string, string> Expected, int Max, double At)? FailedRandom;
        private double _tokens = burst;
        private double _refilledAt = now;
        private readonly Queue<double> _failedJoins = new();

        public bool TakeToken(double now, int perSecond, int burst)
        {
            _tokens = Math.Min(burst, _tokens + (now - _refilledAt) * perSecond);
            _refilledAt = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }

        public int FailedJoinsInLastMinute(double now)
        {
            while (_failedJoins.Count > 0 && now - _failedJoins.Peek() >= 60) _failedJoins.Dequeue();
            return _failedJoins.Count;
        }

        public void NoteFailedJoin(double now) => _failedJoins.Enqueue(now);
    }

    internal sealed partial class Room
    {
        public Room(string name, bool listed, bool open, int maxPlayers, Dictionary<string, string> properties,
            List<string> matchKeys, Dictionary<string, string> matchProperties, string matchKey, long sequence,
            IPAddress ownerAddress)
        {
            OwnerAddress = ownerAddress;
            Name = name;
            Listed = listed;
            Open = open;
            MaxPlayers = maxPlayers;
            Properties = properties;
            MatchKeys = matchKeys;
            MatchProperties = matchProperties;
            MatchKey = matchKey;
            Sequence = sequence;
            JoinableNode = new LinkedListNode<Room>(this);
        }

        public readonly string Name;
        /// <summary>The address of the client that opened it, whose room count it is part of.</summary>
        public readonly IPAddress OwnerAddress;
        public readonly bool Listed;
        public bool Open;
        public readonly int MaxPlayers;
        public readonly Dictionary<string, string> Properties;
        public readonly List<string> MatchKeys;
        public readonly Dictionary<string, string> MatchProperties;
        public readonly string MatchKey;
        /// <summary>Order of creation: a random join takes the oldest match.</summary>
        public readonly long Sequence;
        /// <summary>In join order; the first is the host (the longest present).</summary>
        public readonly List<Client> Members = [];
        public Client Host => Members[0];
        public int ScreenIndex = -1;
        /// <summary>Turn rules the players asked for (the <see cref="TurnRules.Key"/> property), or null.</summary>
        public Dictionary<string, TurnRole>? Turns;
        public bool TurnOpened;
        public Client? TurnHolder;
        public int NextObjectId = Wire.FirstCreatedObjectId;
        public readonly Dictionary<int, RoomObject> Objects = [];
        public readonly LinkedListNode<Room> JoinableNode;
    }

    /// <summary>What the inbound guard names for a connection being accepted: its client, once made.</summary>
    internal sealed class OwnerSlot
    {
        public Client? Client;
    }

    internal sealed record RoomObject(int Id, Client Owner, string Template, float X, float Y, float Z);
}
