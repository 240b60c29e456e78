namespace Deck.Game.Profile;

/// <summary>
/// The overall score of a car or aeroplane and its score tier.
/// </summary>
/// <remarks>
/// Shown scores, tier art and selling prices all depend on these values, so every step is rounded to
/// a 32-bit float in the documented order (shares first, then weights, then the additions in bracket
/// order). The explicit casts keep the compiler and JIT from carrying a wider intermediate.
/// </remarks>
public static class CardScore
{
    public const float CarBronzeMax = 0.5f;
    public const float CarGoldMin = 1.1f;
    public const float PlaneBronzeMax = 30f;
    public const float PlaneGoldMin = 85f;

    /// <summary>
    /// The car score for "Car" records and the aeroplane score for "Plane" records; null for other
    /// type tags, which have no score. All five stats zero gives NaN.
    /// </summary>
    public static float? OverallScore(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.type switch
        {
            "Car" => CarOverall(card),
            "Plane" => PlaneOverall(card),
            _ => null,
        };
    }

    /// <summary>The score tier from the stats (not the folder); null when there is no score or it is NaN.</summary>
    public static CardTier? ScoreTier(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.type switch
        {
            "Car" => CarTier(CarOverall(card)),
            "Plane" => PlaneTier(PlaneOverall(card)),
            _ => null,
        };
    }

    /// <summary>((((a1/S)·20 + (a2/S)·2) − (a3/S)·0.5) + (a4/S)·2) + (a5/S)·(−200), whatever the type tag.</summary>
    public static float CarOverall(Card card)
    {
        float s = StatSum(card);
        float score = (float)(Weighted(card.amount1, s, 20f) + Weighted(card.amount2, s, 2f));
        score = (float)(score - Weighted(card.amount3, s, 0.5f));
        score = (float)(score + Weighted(card.amount4, s, 2f));
        score = (float)(score + Weighted(card.amount5, s, -200f));
        return score;
    }

    /// <summary>((((a1/S)·20 + (a2/S)·200) + (a3/S)·(−2)) + (a4/S)·2) + a5/S, whatever the type tag.</summary>
    public static float PlaneOverall(Card card)
    {
        float s = StatSum(card);
        float score = (float)(Weighted(card.amount1, s, 20f) + Weighted(card.amount2, s, 200f));
        score = (float)(score + Weighted(card.amount3, s, -2f));
        score = (float)(score + Weighted(card.amount4, s, 2f));
        score = (float)(score + (float)(card.amount5 / s));
        return score;
    }

    /// <summary>Car bounds: ≤ 0.5 bronze, below 1.1 silver, from 1.1 gold; NaN falls in none.</summary>
    public static CardTier? CarTier(float overall) => Tier(overall, CarBronzeMax, CarGoldMin);

    /// <summary>Aeroplane bounds: ≤ 30 bronze, below 85 silver, from 85 gold; NaN falls in none.</summary>
    public static CardTier? PlaneTier(float overall) => Tier(overall, PlaneBronzeMax, PlaneGoldMin);

    private static CardTier? Tier(float overall, float bronzeMax, float goldMin)
    {
        // Tested bronze first, then silver, then gold; every comparison with NaN is false.
        if (overall <= bronzeMax)
            return CardTier.Bronze;
        if (overall > bronzeMax && overall < goldMin)
            return CardTier.Silver;
        if (overall >= goldMin)
            return CardTier.Gold;
        return null;
    }

    private static float StatSum(Card card)
    {
        float s = (float)(card.amount1 + card.amount2);
        s = (float)(s + card.amount3);
        s = (float)(s + card.amount4);
        return (float)(s + card.amount5);
    }

    private static float Weighted(float amount, float sum, float weight) => (float)((float)(amount / sum) * weight);
}
