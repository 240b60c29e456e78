namespace Deck.Rooms;

/// <summary>What a remote call does to the turn of a room that takes turns.</summary>
public enum TurnRole : byte
{
    /// <summary>Opens the match: the host sends it once, and the host has the first turn.</summary>
    FirstToSender = (byte)'S',
    /// <summary>Opens the match: the host sends it once, and the next member has the first turn.</summary>
    FirstToOthers = (byte)'O',
    /// <summary>A move: only the member whose turn it is sends it, and keeps the turn.</summary>
    Keep = (byte)'K',
    /// <summary>A move: only the member whose turn it is sends it, and the turn goes to the next member.</summary>
    Pass = (byte)'P',
}

/// <summary>
/// Turn rules a room's players ask the server to hold, carried in the room property <see cref="Key"/>
/// as <c>call=role;call=role</c> (roles S, O, K, P). The server knows nothing of the game: it only knows
/// which calls open a match and which are moves, and lets a move through only from the member whose turn
/// it is. A player that breaks them is disconnected with <see cref="DisconnectCause.OutOfTurn"/>. Name the
/// key among the match keys so that random matching pairs only rooms with the same rules, and a game
/// that joins by name can read the property to see that the room holds them.
/// </summary>
public static class TurnRules
{
    public const string Key = "turns";

    public static string Text(params (string Call, TurnRole Role)[] rules) =>
        string.Join(';', rules.Select(r => r.Call + "=" + (char)r.Role));

    /// <summary>The rules in a property value, or null when it is not a valid set: every call once, known
    /// roles, at least one opening and one move.</summary>
    public static Dictionary<string, TurnRole>? Parse(string text)
    {
        var rules = new Dictionary<string, TurnRole>(StringComparer.Ordinal);
        foreach (var part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || eq != part.Length - 2) return null;
            var role = (TurnRole)part[^1];
            if (!Enum.IsDefined(role) || !rules.TryAdd(part[..eq], role)) return null;
        }
        bool opens = rules.Values.Any(r => r is TurnRole.FirstToSender or TurnRole.FirstToOthers);
        bool moves = rules.Values.Any(r => r is TurnRole.Keep or TurnRole.Pass);
        return opens && moves ? rules : null;
    }
}
