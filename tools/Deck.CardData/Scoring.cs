namespace Deck.CardData;

/// <summary>The overall score and its tier band, in 32-bit floats and in the game's order of operations.</summary>
internal static class Scoring
{
    public static readonly string[] Tiers = ["Bronze", "Silver", "Gold"];

    /// <summary>Overall score of a car or aeroplane; null for the other types.</summary>
    public static float? Overall(string type, IReadOnlyList<float> a)
    {
        var s = a[0] + a[1];
        s += a[2];
        s += a[3];
        s += a[4];
        float overall;
        switch (type)
        {
            case "Car":
                overall = (a[0] / s) * 20f + (a[1] / s) * 2f;
                overall -= (a[2] / s) * 0.5f;
                overall += (a[3] / s) * 2f;
                overall += (a[4] / s) * -200f;
                return overall;
            case "Plane":
                overall = (a[0] / s) * 20f + (a[1] / s) * 200f;
                overall += (a[2] / s) * -2f;
                overall += (a[3] / s) * 2f;
                overall += a[4] / s;
                return overall;
            default:
                return null;
        }
    }

    /// <summary>Tier band of an overall score; null when the score is not a number.</summary>
    public static string? Tier(string type, float overall)
    {
        var (low, high) = Bounds(type);
        if (overall <= low)
        {
            return "Bronze";
        }
        if (overall > low && overall < high)
        {
            return "Silver";
        }
        if (overall >= high)
        {
            return "Gold";
        }
        return null;
    }

    public static (float Low, float High) Bounds(string type) => type == "Car" ? (0.5f, 1.1f) : (30f, 85f);
}
