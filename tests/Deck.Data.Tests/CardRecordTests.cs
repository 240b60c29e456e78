/*
 * Checks the card records as a library: how many there are, where they lie, what they are called,
 * which fields they carry, and whether their stats fit their tier. Records come from CardFiles,
 * and the tier check goes through Score. The last two tests check Score itself against fixed
 * numbers, so a mismatch between folder and tier can be traced to the record and not to the
 * formula.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Deck.Data.Tests;

public class CardRecordTests
{
    /// <summary>
    /// One row for each folder and tier pair, with the least number of records it must hold.
    /// </summary>
    public static TheoryData<string, string, int> Minimums => new()
    {
        { "Cars", "Bronze", 24 }, { "Cars", "Silver", 16 }, { "Cars", "Gold", 10 },
        { "AirPlanes", "Bronze", 20 }, { "AirPlanes", "Silver", 14 }, { "AirPlanes", "Gold", 10 },
        { "Bikes", "Bronze", 6 }, { "Bikes", "Silver", 6 }, { "Bikes", "Gold", 6 },
        { "Football", "Bronze", 6 }, { "Football", "Silver", 6 }, { "Football", "Gold", 6 },
    };

    [Theory]
    [MemberData(nameof(Minimums))]
    public void Every_tier_folder_holds_enough_cards(string folder, string tier, int minimum)
    {
        var count = CardFiles.All.Count(c => c.Folder == folder && c.Tier == tier);
        Assert.True(count >= minimum, $"Cards/{folder}/{tier}/Resources/ holds {count} records, needs at least {minimum}");
    }

    [Fact]
    public void Every_record_lies_in_one_of_the_twelve_folders()
    {
        // The load reads only the known folders, while AllJsonPaths searches everything under
        // Cards, so a path missing from this set belongs to a misplaced record.
        var known = CardFiles.All.Select(c => c.RelativePath).ToHashSet();
        Assert.DoesNotContain(CardFiles.AllJsonPaths(), p => !known.Contains(p));
    }

    [Fact]
    public void Asset_names_are_ascii_and_unique_across_the_library()
    {
        var bad = CardFiles.All.Where(c => !Regex.IsMatch(c.AssetName, "^[A-Za-z0-9_]+$")).Select(c => c.RelativePath);
        Assert.Empty(bad);
        // Grouped over all folders and tiers, so the same name in Cars and Bikes is also a clash.
        var twice = CardFiles.All.GroupBy(c => c.AssetName).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twice);
    }

    [Fact]
    public void Every_record_has_the_fields_of_the_format()
    {
        var problems = new List<string>();
        foreach (var card in CardFiles.All)
        {
            // Notes a problem and carries on, so a single run lists all that is wrong with a
            // record.
            void Need(bool ok, string what)
            {
                if (!ok)
                {
                    problems.Add($"{card}: {what}");
                }
            }

            var root = card.Root;
            Need(root.ValueKind == JsonValueKind.Object, "not a JSON object");
            // The path has no extension: a silver car named Car_A needs
            // "Cards/Cars/Silver/Resources/Car_A".
            Need(card.Text("cardImage") == $"Cards/{card.Folder}/{card.Tier}/Resources/{card.AssetName}", "cardImage is not the record's own path");
            Need(card.Text("cardTemp") == $"ImageResources/CardTemp{card.Tier}1", "cardTemp is not the frame of its tier");
            Need(card.Text("type") == CardFiles.TypeOf(card.Folder), "type does not match the folder");
            foreach (var field in new[] { "title1", "title2", "option1", "option2", "option3", "option4", "option5" })
            {
                // Trimmed first, so a text of spaces alone counts as empty.
                Need(card.Text(field).Trim().Length > 0, $"{field} missing or empty");
            }
            for (var i = 1; i <= 5; i++)
            {
                // The order matters: GetSingle throws on a value that is not a number, so the kind
                // is tested first. IsFinite catches numbers too large for a float.
                var ok = root.TryGetProperty($"amount{i}", out var v) && v.ValueKind == JsonValueKind.Number
                    && float.IsFinite(v.GetSingle()) && v.GetSingle() >= 0;
                Need(ok, $"amount{i} is not a finite, non-negative number");
            }
            Need(root.TryGetProperty("art", out var art) && art.ValueKind == JsonValueKind.Object, "art missing");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Footballer_stats_are_whole_numbers_from_1_to_99()
    {
        // A missing amount is NaN, which slips past both range comparisons but differs from its
        // own floor, so it is still reported. 7.5 fails there too, because its floor is 7.
        var bad = CardFiles.All.Where(c => c.Folder == "Football")
            .Where(c => c.Amounts.Any(a => a < 1 || a > 99 || a != MathF.Floor(a)))
            .Select(c => c.RelativePath);
        Assert.Empty(bad);
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("AirPlanes")]
    public void Folder_tier_equals_score_tier(string folder)
    {
        // Score goes by type and not by folder: "Cars" becomes "Car" and "AirPlanes" becomes
        // "Plane".
        var type = CardFiles.TypeOf(folder);
        var wrong = CardFiles.All.Where(c => c.Folder == folder)
            .Select(c => (Card: c, Overall: Score.Overall(type, c.Amounts)))
            .Where(x => Score.Tier(type, x.Overall) != x.Card.Tier)
            .Select(x => $"{x.Card}: overall {x.Overall} is {Score.Tier(type, x.Overall) ?? "no tier"}");
        Assert.Empty(wrong);
    }

    [Theory]
    // The worked examples of the game design, which pin the float order and the bounds of this check.
    [InlineData("Car", new float[] { 4, 1600, 1200, 180, 10 }, 0.3474f, "Bronze")]
    [InlineData("Plane", new float[] { 900, 1500, 5000, 30000, 12 }, 9.837f, "Bronze")]
    [InlineData("Car", new float[] { 0, 0, 0, 0, 0 }, float.NaN, null)]
    public void Score_check_agrees_with_the_worked_examples(string type, float[] stats, float expected, string? tier)
    {
        // First row: the stats add up to 2994, and the weighted shares 0.0267 + 1.0688 - 0.2004 +
        // 0.1202 - 0.6680 give about 0.3474, below 0.5 and so Bronze.
        var overall = Score.Overall(type, stats);
        if (float.IsNaN(expected))
        {
            // All-zero stats divide 0 by 0, which gives NaN, and that row expects no tier.
            Assert.True(float.IsNaN(overall));
        }
        else
        {
            Assert.Equal(expected, overall, 0.001f);
        }
        Assert.Equal(tier, Score.Tier(type, overall));
    }

    [Theory]
    [InlineData("Car", 0.5f, "Bronze")]
    [InlineData("Car", 1.1f, "Gold")]
    [InlineData("Car", 0.8f, "Silver")]
    [InlineData("Plane", 30f, "Bronze")]
    [InlineData("Plane", 85f, "Gold")]
    public void Score_check_puts_the_bounds_where_the_design_does(string type, float overall, string tier)
    {
        // The bounds belong to the outer tiers: exactly 0.5 is still Bronze and exactly 1.1 is
        // already Gold.
        Assert.Equal(tier, Score.Tier(type, overall));
    }
}
