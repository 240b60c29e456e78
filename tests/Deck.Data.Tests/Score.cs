/*
 * Turns five stats into a weighted score, then places that score in a tier; types other than "Car"
 * and "Plane" score NaN.
 */
namespace Deck.Data.Tests;

/// <summary>The overall score and tier band in 32-bit floats, in the game's order of operations.</summary>
public static class Score
{
    public static float Overall(string type, float[] a)
    {
        // Each stat is weighted by its share of this sum.
        var s = a[0] + a[1] + a[2] + a[3] + a[4];
        return type switch
        {
            "Car" => (a[0] / s) * 20f + (a[1] / s) * 2f - (a[2] / s) * 0.5f + (a[3] / s) * 2f + (a[4] / s) * -200f,
            "Plane" => (a[0] / s) * 20f + (a[1] / s) * 200f + (a[2] / s) * -2f + (a[3] / s) * 2f + a[4] / s,
            _ => float.NaN,
        };
    }

    public static string? Tier(string type, float overall)
    {
        var (low, high) = type == "Car" ? (0.5f, 1.1f) : (30f, 85f);
        if (overall <= low)
        {
            return "Bronze";
        }
        if (overall > low && overall < high)
        {
            return "Silver";
        }
        // NaN fails every comparison, so it alone gets this far and returns null.
        return overall >= high ? "Gold" : null;
    }
}
