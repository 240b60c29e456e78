/*
 * Builds the fixed set of cards that tests play with. Standard hands the tier and card pairs
 * yielded by Records to CardLibrary.FromRecords, and Make fills in each card. Nothing is random or
 * shared, so the cards have the same values on each run.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Support;

/// <summary>
/// A small card library whose score tiers match their folders: 12 bronze, 5 silver and 5 gold cars and
/// aeroplanes, and 3 of each tier for bikes and footballers.
/// </summary>
public static class FixtureCards
{
    public static CardLibrary Standard() => CardLibrary.FromRecords(Records());

    /// <summary>
    /// Lazy iterator: enumerating it again creates new Card objects with equal values.
    /// </summary>
    public static IEnumerable<(CardTier Tier, Card Card)> Records()
    {
        // The second amount grows by 10 per card, so bronze cars run from 1600 to 1710, below
        // silver's 3000 to 3040 and gold's 4000 to 4040.
        for (var i = 0; i < 12; i++)
        {
            yield return (CardTier.Bronze, Make("Car", $"Car_Bronze_{i:00}", 4, 1600 + i * 10, 1200, 180, 10));
            yield return (CardTier.Bronze, Make("Plane", $"Plane_Bronze_{i:00}", 900, 1500 + i * 10, 5000, 30000, 12));
        }

        for (var i = 0; i < 5; i++)
        {
            yield return (CardTier.Silver, Make("Car", $"Car_Silver_{i:00}", 6, 3000 + i * 10, 1500, 250, 5.5f));
            yield return (CardTier.Gold, Make("Car", $"Car_Gold_{i:00}", 8, 4000 + i * 10, 1400, 320, 3));
            yield return (CardTier.Silver, Make("Plane", $"Plane_Silver_{i:00}", 500, 8000 + i * 10, 3000, 20000, 15));
            yield return (CardTier.Gold, Make("Plane", $"Plane_Gold_{i:00}", 500, 20000 + i * 10, 3000, 20000, 15));
        }

        // Amounts here are identical across tiers and indexes, so only the paired tier and the
        // names tell these cards apart.
        foreach (var tier in Enum.GetValues<CardTier>())
        {
            for (var i = 0; i < 3; i++)
            {
                yield return (tier, Make("Bike", $"Bike_{tier}_{i:00}", 2, 900, 200, 250, 3));
                // The asset name starts with "Player_", not with the type "Football".
                yield return (tier, Make("Football", $"Player_{tier}_{i:00}", 80, 70, 60, 75, 50));
            }
        }
    }

    /// <summary>
    /// The card template is the bronze one whatever the tier.
    /// </summary>
    public static Card Make(string type, string assetName, float a1, float a2, float a3, float a4, float a5) => new()
    {
        assetName = assetName,
        type = type,
        title1 = assetName,
        title2 = type,
        cardImage = "Cards/" + assetName,
        cardTemp = "ImageResources/CardTempBronze1",
        amount1 = a1,
        amount2 = a2,
        amount3 = a3,
        amount4 = a4,
        amount5 = a5,
    };
}
