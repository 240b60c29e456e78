namespace Deck.Game.Profile;

/// <summary>
/// The ranges the game itself keeps every saved member in. A record outside them was not written by the
/// game (another program, a hand edit, a disk fault that still decodes), so its values are not trusted.
/// </summary>
public static class PlayerDataCheck
{
    /// <summary>Longest name a save may hold; a name is shown on one line beside the opponent's.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Longest card listing name; the catalogue's names are a few dozen characters.</summary>
    public const int MaxCardNameLength = 200;

    /// <summary>The gift clock holds a time of day plus at most a day more.</summary>
    public const float MaxClockSeconds = 2 * 24 * 3600;

    /// <summary>The first member outside its range, as a short reason, or null when every member is in range.</summary>
    public static string? Problem(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (var (name, value) in new[]
                 {
                     (nameof(data.Coin), data.Coin), (nameof(data.Star), data.Star), (nameof(data.Gem), data.Gem),
                 })
        {
            if (value < 0)
                return $"{name} is {value}";
        }

        foreach (var (name, value) in new[]
                 {
                     (nameof(data.CarsBackPackSize), data.CarsBackPackSize), (nameof(data.BikesBackPackSize), data.BikesBackPackSize),
                     (nameof(data.FootballBackPackSize), data.FootballBackPackSize), (nameof(data.PlanesBackPackSize), data.PlanesBackPackSize),
                 })
        {
            if (value is < 0 or > GlobalControl.OwnedSlots)
                return $"{name} is {value}, not 0 to {GlobalControl.OwnedSlots}";
        }

        if (!float.IsFinite(data.NextClacketTime) || data.NextClacketTime < 0 || data.NextClacketTime > MaxClockSeconds)
            return $"{nameof(data.NextClacketTime)} is {data.NextClacketTime}";

        if (data.username is { } username && TextProblem(username, MaxNameLength) is { } nameProblem)
            return $"{nameof(data.username)} {nameProblem}";

        foreach (var (member, _) in PlayerData.SlotCounts)
        {
            var slots = data.Slots(member);
            for (var i = 0; i < slots.Length; i++)
            {
                if (!string.IsNullOrEmpty(slots[i]) && TextProblem(slots[i]!, MaxCardNameLength) is { } problem)
                    return $"{member}[{i}] {problem}";
            }
        }

        return null;
    }

    /// <summary>Why a saved text is not one the game writes: too long, control characters (NUL among them), broken surrogates.</summary>
    private static string? TextProblem(string text, int maxLength)
    {
        if (text.Length > maxLength)
            return $"has {text.Length} characters, more than {maxLength}";
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
                return $"holds the control character U+{(int)c:X4}";
            if (char.IsHighSurrogate(c) && (i + 1 == text.Length || !char.IsLowSurrogate(text[++i])))
                return "holds a broken character";
            if (char.IsLowSurrogate(c))
                return "holds a broken character";
        }

        return null;
    }
}
