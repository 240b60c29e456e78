using Deck.Rooms;
using Client = Deck.RoomServer.ServerCore.Client;
using Room = Deck.RoomServer.ServerCore.Room;

namespace Deck.RoomServer;

/// <summary>
/// Random matchmaking: the rooms a random join may enter (listed, open, not full), kept by match key,
/// one list per set of match properties and maximum, oldest first, so that a search costs the same with
/// ten rooms or ten thousand. Belongs to the server loop.
/// </summary>
internal sealed class Matchmaking(ServerSettings settings)
{
    private readonly Dictionary<string, LinkedList<Room>> _joinable = new(StringComparer.Ordinal);

    /// <summary>Kept for the next key: a search makes only the key itself.</summary>
    private readonly System.Text.StringBuilder _matchKeyText = new();
    private string[] _matchKeyOrder = new string[8];

    /// <summary>Rooms a random join could enter now.</summary>
    public int JoinableCount { get; private set; }

    public int EffectiveMax(RoomSetup setup) => setup.MaxPlayers == 0 ? settings.MaxPlayersPerRoom : setup.MaxPlayers;

    public static Dictionary<string, string> MatchProperties(RoomSetup setup)
    {
        var match = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in setup.MatchKeys)
            if (setup.Properties.TryGetValue(key, out var value))
                match[key] = value;
        return match;
    }

    /// <summary>The key of a set of match properties and a maximum: the maximum, then each key and value
    /// with its length, keys in ordinal order, so that no two different sets give the same text.</summary>
    public string MatchKey(IReadOnlyDictionary<string, string> properties, int max)
    {
        var order = _matchKeyOrder.Length >= properties.Count ? _matchKeyOrder : _matchKeyOrder = new string[properties.Count];
        int n = 0;
        foreach (var (key, _) in properties)
        {
            // Insertion in ordinal order: a handful of keys.
            int at = n++;
            while (at > 0 && string.CompareOrdinal(order[at - 1], key) > 0)
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = key;
        }
        var sb = _matchKeyText.Clear();
        sb.Append(max).Append('|');
        for (int i = 0; i < n; i++)
        {
            var key = order[i];
            var value = properties[key];
            sb.Append(key.Length).Append(':').Append(key).Append(value.Length).Append(':').Append(value);
            order[i] = null!;
        }
        return sb.ToString();
    }

    /// <summary>The oldest joinable room whose match properties equal the expected ones and whose
    /// maximum equals the given one (0: any maximum).</summary>
    public Room? FindRandom(Dictionary<string, string> expected, int max)
    {
        if (expected.Count > settings.MaxProperties) return null;
        if (max != 0)
            return _joinable.TryGetValue(MatchKey(expected, max), out var list) ? list.First!.Value : null;
        Room? best = null;
        for (int m = 1; m <= settings.MaxPlayersPerRoom; m++)
            if (_joinable.TryGetValue(MatchKey(expected, m), out var list) &&
                (best == null || list.First!.Value.Sequence < best.Sequence))
                best = list.First!.Value;
        return best;
    }

    /// <summary>A room a client about to open one should join instead: its random join failed a moment
    /// ago for the same match, and a matching room appeared in between. So two searches at the same
    /// moment meet instead of waiting apart.</summary>
    public Room? MeetingRoom(Client client, RoomSetup setup, double now)
    {
        if (client.FailedRandom is { } failed && setup.Listed && setup.Open &&
            now - failed.At <= settings.PairAfterFailedRandomSeconds)
        {
            int max = EffectiveMax(setup);
            var own = MatchProperties(setup);
            bool sameSearch = (failed.Max == 0 || failed.Max == max) && MatchKey(own, max) == MatchKey(failed.Expected, max);
            if (sameSearch && FindRandom(failed.Expected, failed.Max) is { } room) return room;
        }
        return null;
    }

    /// <summary>Puts a room in its match's list (at the end: the newest) or takes it out.</summary>
    public void SetJoinable(Room room, bool joinable)
    {
        var node = room.JoinableNode;
        if (joinable == (node.List != null)) return;
        if (joinable)
        {
            if (!_joinable.TryGetValue(room.MatchKey, out var list)) _joinable[room.MatchKey] = list = new LinkedList<Room>();
            list.AddLast(node);
            JoinableCount++;
        }
        else
        {
            var list = node.List!;
            list.Remove(node);
            if (list.Count == 0) _joinable.Remove(room.MatchKey);
            JoinableCount--;
        }
    }

    public void Clear()
    {
        _joinable.Clear();
        JoinableCount = 0;
    }
}
