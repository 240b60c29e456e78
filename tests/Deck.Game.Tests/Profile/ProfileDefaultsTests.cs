/*
 * Checks the starting values of a new GlobalControl and what ApplyDefaults does to them. The tests
 * cover the untouched profile, a full set of settings applied over it, and settings that must be
 * refused with an ArgumentException. Applying settings replaces the scalars but leaves the card
 * lists alone.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

public class ProfileDefaultsTests
{
    [Fact]
    public void A_new_profile_starts_as_a_new_player_with_empty_lists()
    {
        var profile = new GlobalControl();

        Assert.Equal((10f, 0, 0, 300), (profile.MaxStar, profile.star, profile.Coin, profile.Gem));
        Assert.Equal((10, 10), (profile.CarsBackPackSize, profile.PlanesBackPackSize));
        Assert.True(profile.FirstTime && profile.FirstCard && profile.FirstWin && profile.FirstLose && profile.FirstDraw);
        Assert.False(profile.PlaneActive || profile.BikeActive || profile.FootballActive);
        Assert.Equal(0f, profile.NextClacketTime);
        // Goes through the categories, so the owned and cart lists of each are checked.
        Assert.All(CardCategories.All, category =>
        {
            Assert.Empty(profile.OwnedList(category));
            Assert.Empty(profile.CartList(category));
        });
    }

    [Fact]
    public void Applying_settings_sets_every_scalar_and_keeps_the_lists()
    {
        var profile = new GlobalControl();
        // Put in before the settings are applied, to show at the end that the list survives.
        profile.OwenedCars.Add("Car_A (Card)");

        // The numbers all differ, so a value assigned to the wrong property shows up. Each flag is
        // the opposite of its value in a new profile, so one that isn't copied shows up too.
        profile.ApplyDefaults(new ProfileDefaults
        {
            MaxStar = 5, star = 1, Coin = 2, Gem = 3, CarsBackPackSize = 13, BikesBackPackSize = 4,
            FootballBackPackSize = 6, PlanesBackPackSize = 16, twoPercentUpgrader = 7, username = "u",
            FirstTime = false, FirstWin = false, FirstLose = false, FirstDraw = false, FirstCard = false,
            PlaneActive = true, FootballActive = true, BikeActive = true, NextClacketTime = 8,
        });

        Assert.Equal(
            (5f, 1, 2, 3, 13, 4, 6, 16, 7, "u", 8f),
            (profile.MaxStar, profile.star, profile.Coin, profile.Gem, profile.CarsBackPackSize, profile.BikesBackPackSize,
                profile.FootballBackPackSize, profile.PlanesBackPackSize, profile.twoPercentUpgrader, profile.username, profile.NextClacketTime));
        Assert.False(profile.FirstTime || profile.FirstWin || profile.FirstLose || profile.FirstDraw || profile.FirstCard);
        Assert.True(profile.PlaneActive && profile.FootballActive && profile.BikeActive);
        Assert.Single(profile.OwenedCars);
    }

    /// <summary>
    /// Each row spoils one value and keeps the others at those of a new profile. NaN has its own
    /// row because a test such as "not above zero" and one such as "zero or less" treat it
    /// differently. Backpack sizes are limited at both ends: 9 is too small for cars and 23 too
    /// large for planes, while the test above applies 13 and 16.
    /// </summary>
    [Theory]
    [InlineData(0f, 10, 10)]
    [InlineData(float.NaN, 10, 10)]
    [InlineData(10f, 9, 10)]
    [InlineData(10f, 10, 23)]
    public void Settings_the_game_cannot_work_with_are_refused(float maxStar, int cars, int planes)
    {
        var settings = new ProfileDefaults { MaxStar = maxStar, CarsBackPackSize = cars, PlanesBackPackSize = planes };

        Assert.Throws<ArgumentException>(() => new GlobalControl().ApplyDefaults(settings));
    }
}
