using System.Collections.Immutable;
using Deck.Game.Profile;

namespace Deck.Game.Economy;

/// <summary>The numbers of the economy: what things cost and pay, and the limits of a collection.</summary>
public static class EconomyRules
{
    /// <summary>A category keeps at least this many cards; selling is refused at this count or below.</summary>
    public const int KeptMinimum = 10;

    /// <summary>Places one enlargement of a backpack adds.</summary>
    public const int EnlargementStep = 3;

    /// <summary>Coins the aeroplane category costs.</summary>
    public const int AeroplanePrice = 700;

    /// <summary>Coins the hidden coin code gives.</summary>
    public const int CoinCodeReward = 300;

    /// <summary>Coins a video watched in the store pays, one at a time.</summary>
    public const int StoreVideoCoins = 5;

    /// <summary>Seconds of rest between two videos on the hub.</summary>
    public const int VideoRest = 3600;

    // Upper ends of the sell bands 1 to 5, each closed; above the last is 6.
    private static readonly ImmutableArray<float> CarBounds = [0.25f, 0.5f, 0.7f, 1.1f, 1.4f];
    private static readonly ImmutableArray<float> PlaneBounds = [15f, 30f, 54f, 85f, 110f];

    /// <summary>
    /// A count after a gain: it stops at the largest the save file's 32-bit members hold instead of turning
    /// negative (a save with a negative count is one the game would refuse to load).
    /// </summary>
    public static int Gain(int have, int gain) => (int)Math.Clamp((long)have + gain, 0, int.MaxValue);

    /// <summary>Whether the coins pay for a pack: a pack needs more coins than its price.</summary>
    public static bool PaysForPack(int coins, int price) => coins > price;

    /// <summary>The coins a card sells for, 1 to 6, or null for a card with no price (bikes, footballers, a score that is not a number).</summary>
    public static int? SellPrice(Card? card) =>
        card != null && CardScore.OverallScore(card) is { } overall ? PriceBand(card.type, overall) : null;

    /// <summary>The price of an overall score for a type tag: the first band whose closed upper end the score does not pass.</summary>
    public static int? PriceBand(string type, float overall)
    {
        if (float.IsNaN(overall) || type is not ("Car" or "Plane"))
        {
            return null;
        }

        var bounds = type == "Car" ? CarBounds : PlaneBounds;
        for (var i = 0; i < bounds.Length; i++)
        {
            if (overall <= bounds[i])
            {
                return i + 1;
            }
        }

        return bounds.Length + 1;
    }

    /// <summary>
    /// The gem price of the next enlargement at a backpack size: 50 up to 10 places (a new player's backpack
    /// is full with the starter deck), 100 up to 13, 200 up to 16, 300 below the save file's 22; null at 22.
    /// </summary>
    public static int? EnlargementPrice(int backpackSize) => backpackSize switch
    {
        >= GlobalControl.OwnedSlots => null,
        <= 10 => 50,
        <= 13 => 100,
        <= 16 => 200,
        _ => 300,
    };

    /// <summary>The backpack size after one enlargement: three places more, never past what the save file holds.</summary>
    public static int EnlargedSize(int backpackSize) => Math.Min(backpackSize + EnlargementStep, GlobalControl.OwnedSlots);

    /// <summary>The places one enlargement adds at a backpack size: three, fewer just below the save file's limit.</summary>
    public static int EnlargementPlaces(int backpackSize) => Math.Max(EnlargedSize(backpackSize) - backpackSize, 0);

    /// <summary>The coins that fly into the hub's counter after a won match.</summary>
    public const int WinCoinThrows = 5;

    /// <summary>The coins a won match pays: its flying coins together.</summary>
    public static int WinCoins(string handType) => WinCoinThrows * WinCoin(handType);

    /// <summary>The coins one flying coin of a won match pays: 2 for a 10-card match, 1 for a 7-card one.</summary>
    public static int WinCoin(string handType) => handType switch
    {
        "10Cards" => 2,
        "7Cards" => 1,
        _ => 0,
    };
}
