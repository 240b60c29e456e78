using Deck.RoomServer;

namespace Deck.Rooms.Tests;

/// <summary>
/// The match key a random search looks rooms up by: one text per set of match properties and maximum.
/// Two sets that give the same key would pair players who asked for different matches; one set that gave
/// two keys would leave two searches for the same match apart.
/// </summary>
public class MatchKeyTests
{
    private static Dictionary<string, string> Set(params string[] pairs)
    {
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pairs.Length; i += 2) set[pairs[i]] = pairs[i + 1];
        return set;
    }

    public static TheoryData<string[], int, string[], int> DifferentMatches => new()
    {
        // Texts that run together when the parts are only joined.
        { ["Cat", "Cars7"], 2, ["Cat", "Cars", "7", ""], 2 },
        { ["ab", "c"], 2, ["a", "bc"], 2 },
        { ["a", "1:b"], 2, ["a", "1", "b", ""], 2 },
        { ["a", "b|c"], 2, ["a", "b", "|c", ""], 2 },
        // The same properties for another size of room.
        { ["Cat", "Cars"], 2, ["Cat", "Cars"], 12 },
        { [], 2, [], 3 },
        // Fewer properties than asked for is another match.
        { ["Cat", "Cars", "Type", "7"], 2, ["Cat", "Cars"], 2 },
    };

    [Theory]
    [MemberData(nameof(DifferentMatches))]
    public void Different_matches_have_different_keys(string[] one, int oneMax, string[] other, int otherMax)
    {
        var matching = new Matchmaking(new ServerSettings());
        Assert.NotEqual(matching.MatchKey(Set(one), oneMax), matching.MatchKey(Set(other), otherMax));
    }

    [Fact]
    public void The_same_match_has_one_key_whatever_the_order_and_however_many_properties()
    {
        var matching = new Matchmaking(new ServerSettings());
        var names = Enumerable.Range(0, 12).Select(i => $"k{(char)('a' + (i * 7 % 12))}").ToArray();
        var forwards = names.SelectMany(n => new[] { n, "v" + n }).ToArray();
        var backwards = names.Reverse().SelectMany(n => new[] { n, "v" + n }).ToArray();

        // A small set first, then one larger than the key's kept buffer, then the small one again.
        string small = matching.MatchKey(Set("Cat", "Cars", "Type", "7"), 2);
        string large = matching.MatchKey(Set(forwards), 2);
        Assert.Equal(large, matching.MatchKey(Set(backwards), 2));
        Assert.Equal(small, matching.MatchKey(Set("Type", "7", "Cat", "Cars"), 2));
        Assert.Equal(large, new Matchmaking(new ServerSettings()).MatchKey(Set(backwards), 2));
    }
}
