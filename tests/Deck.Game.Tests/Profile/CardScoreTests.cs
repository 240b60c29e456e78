/*
 * Checks the score computed from a card's five stats and the tier chosen from it, for cars and
 * aeroplanes, the type tags that have a score. OverallScore gives a nullable float and ScoreTier a
 * nullable tier, so the tests tell apart a number, NaN and no score at all. The bounds are also
 * tested directly through CarTier and PlaneTier, without going through the stats.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

public class CardScoreTests
{
    private static Card Make(string type, float a1, float a2, float a3, float a4, float a5) =>
        new() { type = type, assetName = "Test", amount1 = a1, amount2 = a2, amount3 = a3, amount4 = a4, amount5 = a5 };

    [Fact]
    public void The_worked_car_is_bronze_at_about_0_3474()
    {
        var car = Make("Car", 4, 1600, 1200, 180, 10);

        // The tolerance suits a figure rounded to four places; 0.3474 is below the car bound of
        // 0.5, hence bronze.
        Assert.Equal(0.3474f, CardScore.OverallScore(car)!.Value, 0.0001f);
        Assert.Equal(CardTier.Bronze, CardScore.ScoreTier(car));
    }

    [Fact]
    public void The_worked_aeroplane_is_bronze_at_about_9_837()
    {
        var plane = Make("Plane", 900, 1500, 5000, 30000, 12);

        // Aeroplane scores run on another scale: 9.837 would be gold for a car but is bronze here,
        // under the bound of 30.
        Assert.Equal(9.837f, CardScore.OverallScore(plane)!.Value, 0.001f);
        Assert.Equal(CardTier.Bronze, CardScore.ScoreTier(plane));
    }

    // These stats land on the bounds only in 32-bit arithmetic: computed with double intermediates
    // the first gives 0.5000000000000001 (silver), the second 1.1 (gold), the third 0.4999999999999998
    // (bronze). Each expected tier therefore fails if any step is carried wider than a float.
    [Theory]
    [InlineData(7, 1600, 2300, 377, 4, 0.5f, CardTier.Bronze)]
    [InlineData(12, 5500, 1310, 152, 16, 1.0999999f, CardTier.Silver)]
    [InlineData(2, 2700, 2260, 251, 11, 0.50000006f, CardTier.Silver)]
    public void Car_scores_are_computed_in_32_bit_floats_in_the_documented_order(
        float a1, float a2, float a3, float a4, float a5, float overall, CardTier tier)
    {
        var car = Make("Car", a1, a2, a3, a4, a5);

        // Compares without a tolerance, since a difference in the last bit is what moves a card to
        // another tier.
        Assert.Equal(overall, CardScore.OverallScore(car));
        Assert.Equal(tier, CardScore.ScoreTier(car));
    }

    /// <summary>
    /// The values beside each bound are neighbouring floats. Exactly 0.5 is still bronze while
    /// exactly 1.1 is already gold, so the lower bound belongs to the tier below and the upper one
    /// to the tier above.
    /// </summary>
    [Theory]
    [InlineData(0.5f, CardTier.Bronze)]
    [InlineData(0.50000006f, CardTier.Silver)]
    [InlineData(1.0999999f, CardTier.Silver)]
    [InlineData(1.1f, CardTier.Gold)]
    [InlineData(-3f, CardTier.Bronze)]
    public void Car_tier_bounds(float overall, CardTier tier) => Assert.Equal(tier, CardScore.CarTier(overall));

    /// <summary>
    /// Same pattern as for cars: 30 stays bronze, 85 is gold.
    /// </summary>
    [Theory]
    [InlineData(30f, CardTier.Bronze)]
    [InlineData(30.000002f, CardTier.Silver)]
    [InlineData(84.99999f, CardTier.Silver)]
    [InlineData(85f, CardTier.Gold)]
    public void Aeroplane_tier_bounds(float overall, CardTier tier) => Assert.Equal(tier, CardScore.PlaneTier(overall));

    [Theory]
    [InlineData("Car")]
    [InlineData("Plane")]
    public void All_zero_stats_give_no_number_and_no_tier(string type)
    {
        var card = Make(type, 0, 0, 0, 0, 0);

        // The score has a value, but that value is NaN; the tier must be null, not whichever one a
        // failed comparison would fall through to.
        Assert.True(float.IsNaN(CardScore.OverallScore(card)!.Value));
        Assert.Null(CardScore.ScoreTier(card));
    }

    [Theory]
    [InlineData("Bike")]
    [InlineData("Football")]
    [InlineData("Boat")]
    public void Other_type_tags_have_no_score_and_no_tier(string type)
    {
        // These stats give a car a bronze tier, so the null results come from the type tag alone.
        var card = Make(type, 4, 1600, 1200, 180, 10);

        Assert.Null(CardScore.OverallScore(card));
        Assert.Null(CardScore.ScoreTier(card));
    }
}
