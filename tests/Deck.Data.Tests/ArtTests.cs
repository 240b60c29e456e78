/*
 * Checks the "art" object of each card record: that its values are valid for the card's folder,
 * and that no two cards of a folder share the traits that tell them apart. Records come from
 * CardFiles.All. Str and IsColour do the reading and checking, with a missing value turned into an
 * empty string that then fails the check like any wrong one.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Deck.Data.Tests;

public class ArtTests
{
    /// <summary>
    /// Keyed by folder name and looked up by index, so a new vehicle folder needs an entry here or
    /// the lookup throws. Football is handled apart, through HairStyles.
    /// </summary>
    private static readonly Dictionary<string, string[]> Styles = new()
    {
        ["Cars"] = ["hatchback", "sedan", "coupe", "sports", "supercar", "suv", "pickup", "van", "classic", "muscle", "roadster", "formula"],
        ["AirPlanes"] = ["biplane", "prop", "warbird", "fighter", "airliner", "bizjet", "bomber", "cargo", "glider", "supersonic"],
        ["Bikes"] = ["scooter", "cruiser", "sport", "dirt", "touring", "naked", "chopper"],
    };

    private static readonly string[] HairStyles = ["short", "long", "bald", "curly", "mohawk", "ponytail"];

    /// <summary>
    /// Never throws for a missing key or a value of another kind; both give "", which is neither a
    /// colour nor a known style.
    /// </summary>
    private static string Str(JsonElement art, string key) =>
        art.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Six hex digits in either case: "#C68642" passes, "#FFF" and "C68642" do not.
    /// </summary>
    private static bool IsColour(string s) => Regex.IsMatch(s, "^#[0-9A-Fa-f]{6}$");

    [Fact]
    public void Art_parameters_are_valid_for_their_category()
    {
        var problems = new List<string>();
        foreach (var card in CardFiles.All)
        {
            // GetProperty throws when "art" is absent, so such a record ends the test at once and
            // is not added to the list.
            var art = card.Root.GetProperty("art");
            if (card.Folder == "Football")
            {
                if (!new[] { "skin", "hair", "shirt", "shorts" }.All(k => IsColour(Str(art, k))))
                {
                    problems.Add($"{card}: skin, hair, shirt and shorts must be #RRGGBB");
                }
                if (!HairStyles.Contains(Str(art, "hairStyle")))
                {
                    problems.Add($"{card}: unknown hairStyle '{Str(art, "hairStyle")}'");
                }
                // JSON has no single boolean kind: true and false are separate value kinds, so
                // both are named. The string "true" is reported.
                if (!art.TryGetProperty("beard", out var beard) || beard.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problems.Add($"{card}: beard must be true or false");
                }
                // TryGetInt32 refuses fractions, so 7.5 is reported just like 0 and 100.
                if (!art.TryGetProperty("number", out var n) || !n.TryGetInt32(out var number) || number is < 1 or > 99)
                {
                    problems.Add($"{card}: number must be 1–99");
                }
            }
            else
            {
                if (!Styles[card.Folder].Contains(Str(art, "style")))
                {
                    problems.Add($"{card}: style '{Str(art, "style")}' is not a {card.Folder} style");
                }
                // The accent is optional: leaving it out is fine, but once present it must be a
                // colour.
                if (!IsColour(Str(art, "color")) || (art.TryGetProperty("accent", out _) && !IsColour(Str(art, "accent"))))
                {
                    problems.Add($"{card}: color and accent must be #RRGGBB");
                }
            }
        }
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("AirPlanes")]
    [InlineData("Bikes")]
    [InlineData("Football")]
    public void No_two_cards_of_a_folder_look_alike(string folder)
    {
        // Vehicles differ by style and body colour; footballers by shirt colour and hair style.
        var same = CardFiles.All.Where(c => c.Folder == folder)
            .GroupBy(c =>
            {
                // Colours are upper-cased so that "#ff0000" and "#FF0000" count as one. Two sedans
                // in that red share the key "sedan #FF0000" and are reported together.
                var art = c.Root.GetProperty("art");
                return folder == "Football"
                    ? $"{Str(art, "shirt").ToUpperInvariant()} {Str(art, "hairStyle")}"
                    : $"{Str(art, "style")} {Str(art, "color").ToUpperInvariant()}";
            })
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(c => c.AssetName))}");
        Assert.Empty(same);
    }
}
