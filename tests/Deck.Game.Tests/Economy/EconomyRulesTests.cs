/*
 * Checks the economy's rules and operations without starting a game. The first tests call the
 * static price functions of EconomyRules; the others build a GameEconomy with Make, run operations
 * on its profile and compare outcome, cards, coins and gems. Saving is replaced by a list that
 * receives the coin count at each write, so the tests can count the writes. Operations only ask
 * for a save, and SaveIfChanged performs it, which lets several changes share one write.
 */
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>The economy's numbers and operations on a bare profile: no world, no screen.</summary>
public class EconomyRulesTests
{
    /// <summary>
    /// A band includes its upper end: a car of 0.25 is worth 1 and the next value above it 2.
    /// Anything over the last end is worth 6, and a score below zero still falls in the first band.
    /// Planes have the same six prices on a scale of their own. A score that is not a number and an
    /// unknown type have no price.
    /// </summary>
    [Theory]
    [InlineData("Car", 0.25f, 1)]
    [InlineData("Car", 0.2500001f, 2)]
    [InlineData("Car", 0.5f, 2)]
    [InlineData("Car", 0.7f, 3)]
    [InlineData("Car", 1.1f, 4)]
    [InlineData("Car", 1.4f, 5)]
    [InlineData("Car", 1.4000001f, 6)]
    [InlineData("Car", -3f, 1)]
    [InlineData("Plane", 15f, 1)]
    [InlineData("Plane", 54f, 3)]
    [InlineData("Plane", 110f, 5)]
    [InlineData("Plane", 110.5f, 6)]
    [InlineData("Car", float.NaN, null)]
    [InlineData("Bike", 0.3f, null)]
    public void PriceBandsAreClosedAtTheirUpperEnds(string type, float overall, int? price)
    {
        Assert.Equal(price, EconomyRules.PriceBand(type, overall));
    }

    [Fact]
    public void ACardIsPricedByItsOverallScore()
    {
        // Overall ≈ 0.347: the second car band.
        Assert.Equal(2, EconomyRules.SellPrice(FixtureCards.Make("Car", "Car_X", 4, 1600, 1200, 180, 10)));
        Assert.Null(EconomyRules.SellPrice(FixtureCards.Make("Car", "Car_Zero", 0, 0, 0, 0, 0)));
        Assert.Null(EconomyRules.SellPrice(FixtureCards.Make("Bike", "Bike_X", 2, 900, 200, 250, 3)));
    }

    /// <summary>
    /// Enlarging goes in threes from 10 to 22, but the sizes between have prices too: 11 costs as
    /// much as 13, and 21 as much as 19. At 22 there is no further offer.
    /// </summary>
    [Theory]
    [InlineData(10, 50)]
    [InlineData(11, 100)]
    [InlineData(13, 100)]
    [InlineData(16, 200)]
    [InlineData(19, 300)]
    [InlineData(21, 300)]
    [InlineData(22, null)]
    public void EveryBackpackBelowTheSaveFilesLimitHasAnEnlargementPrice(int size, int? price)
    {
        Assert.Equal(price, EconomyRules.EnlargementPrice(size));
    }

    /// <summary>
    /// Equal is not enough: 90 coins do not buy a pack for 90. Gems for the backpack follow the
    /// other rule and may be spent down to 0.
    /// </summary>
    [Theory]
    [InlineData(91, 90, true)]
    [InlineData(90, 90, false)]
    [InlineData(0, 90, false)]
    public void APackNeedsMoreCoinsThanItsPrice(int coins, int price, bool pays)
    {
        Assert.Equal(pays, EconomyRules.PaysForPack(coins, price));
    }

    [Fact]
    public void KeepingNeedsRoomAndANewCardAndMovesItOutOfTheCart()
    {
        var (economy, profile, _) = Make(owned: 9, backpack: 10);
        var card = Car("Car_New");
        // A separate card of the same name, so the refusal below rests on what the card is and not
        // on its being the same object.
        var twin = Car("Car_New");
        profile.cartCars.Add(card);
        profile.cartCars.Add(twin);

        Assert.Equal(KeepOutcome.Kept, economy.Keep(CardCategory.Cars, card));
        Assert.Single(profile.cartCars);
        Assert.Equal(10, profile.OwenedCars.Count);

        // Full now; with room again the second copy is refused as a duplicate and stays in the cart.
        Assert.Equal(KeepOutcome.BackpackFull, economy.Keep(CardCategory.Cars, twin));
        profile.CarsBackPackSize = 13;
        Assert.Equal(KeepOutcome.AlreadyOwned, economy.Keep(CardCategory.Cars, twin));
        Assert.Single(profile.cartCars);
    }

    /// <summary>
    /// The priced card sells for 2. The owned list starts at 11 + 1 = 12, so two owned sales are
    /// allowed and the third is refused at ten. Three sales in all, one of them from the cart, make
    /// 6 coins.
    /// </summary>
    [Fact]
    public void SellingPaysThePriceAndOwnedCardsNeverDropBelowTen()
    {
        var (economy, profile, _) = Make(owned: 11, backpack: 13);
        var priced = FixtureCards.Make("Car", "Car_X", 4, 1600, 1200, 180, 10);
        profile.OwenedCars.Add(priced);
        profile.cartCars.Add(priced);

        Assert.Equal(SellOutcome.Sold, economy.SellFromCart(CardCategory.Cars, priced, "Car_X"));
        Assert.Equal((2, 0), (profile.Coin, profile.cartCars.Count));

        Assert.Equal(SellOutcome.Sold, economy.SellOwned(CardCategory.Cars, priced, "Car_X"));
        // The name chooses the entry to remove and the card supplies the price, which is why the
        // two may differ here.
        Assert.Equal(SellOutcome.Sold, economy.SellOwned(CardCategory.Cars, priced, "Car_00"));
        Assert.Equal(10, profile.OwenedCars.Count);
        Assert.Equal(SellOutcome.TooFewLeft, economy.SellOwned(CardCategory.Cars, priced, "Car_01"));
        Assert.Equal((6, 10), (profile.Coin, profile.OwenedCars.Count));

        var unpriced = FixtureCards.Make("Car", "Car_Zero", 0, 0, 0, 0, 0);
        profile.cartCars.Add(unpriced);
        // A card without a price is not given away for nothing: it stays in the cart.
        Assert.Equal(SellOutcome.NoPrice, economy.SellFromCart(CardCategory.Cars, unpriced, "Car_Zero"));
        Assert.Single(profile.cartCars);
    }

    /// <summary>
    /// The second case spends the last gem, 300 of 300. One gem short, or no offer at 22 places,
    /// leaves both size and gems untouched.
    /// </summary>
    [Theory]
    [InlineData(13, 300, EnlargeOutcome.Enlarged, 16, 200)]
    [InlineData(19, 300, EnlargeOutcome.Enlarged, 22, 0)]
    [InlineData(13, 99, EnlargeOutcome.TooFewGems, 13, 99)]
    [InlineData(22, 999, EnlargeOutcome.NoOffer, 22, 999)]
    public void EnlargingTakesTheGemsOfTheSizeAndAddsThreePlaces(int size, int gems, EnlargeOutcome outcome, int newSize, int gemsLeft)
    {
        var (economy, profile, _) = Make(owned: 10, backpack: size);
        profile.Gem = gems;

        Assert.Equal(outcome, economy.Enlarge(CardCategory.Cars));
        Assert.Equal((newSize, gemsLeft), (profile.CarsBackPackSize, profile.Gem));
    }

    /// <summary>
    /// With a bar of ten stars, nine become ten and ten stay ten. The full bar changes nothing, so
    /// no save is asked for.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)]
    public void AWonMatchAddsAStarUpToTheBarsEndAndSavesIt(int stars, int after, bool saved)
    {
        // Every win goes through here: offline, random and friend matches alike.
        var (economy, profile, saves) = Make(owned: 10, backpack: 10);
        profile.star = stars;

        economy.AddWinStar();
        economy.SaveIfChanged();

        Assert.Equal(after, profile.star);
        Assert.Equal(saved, saves.Count == 1);
    }

    /// <summary>
    /// Coins and stars stop at the largest int and do not wrap round to a negative number. A sale
    /// at that limit still counts as Sold and takes the card, although the coins can't grow.
    /// </summary>
    [Fact]
    public void GainsStopAtTheLargestCountASaveHolds()
    {
        var (economy, profile, _) = Make(owned: 11, backpack: 13);
        var priced = FixtureCards.Make("Car", "Car_X", 4, 1600, 1200, 180, 10); // sells for 2
        profile.cartCars.Add(priced);
        profile.OwenedCars.Add(priced);

        profile.Coin = int.MaxValue - 1;
        economy.AddCoins(EconomyRules.CoinCodeReward);
        Assert.Equal(int.MaxValue, profile.Coin);
        economy.AddCoins(EconomyRules.WinCoins("10Cards"));
        Assert.Equal(SellOutcome.Sold, economy.SellFromCart(CardCategory.Cars, priced, "Car_X"));
        Assert.Equal(SellOutcome.Sold, economy.SellOwned(CardCategory.Cars, priced, "Car_X"));
        Assert.Equal(int.MaxValue, profile.Coin);

        // A bar longer than any count: a star at the largest count stays there.
        profile.MaxStar = 3e9f;
        profile.star = int.MaxValue;
        economy.AddWinStar();
        economy.HubVideoWatched(0);
        Assert.Equal(int.MaxValue, profile.star);
    }

    /// <summary>
    /// SaveSoon only marks the save. The first SaveIfChanged writes once, with both gains in it (5
    /// + 5 = 10), and the second finds nothing pending.
    /// </summary>
    [Fact]
    public void ManyChangesInOneFrameAreOneSave()
    {
        var (economy, profile, saves) = Make(owned: 10, backpack: 10);
        economy.AddCoins(5);
        economy.SaveSoon();
        economy.AddCoins(5);
        economy.SaveSoon();

        economy.SaveIfChanged();
        economy.SaveIfChanged();

        Assert.Equal([10], saves);
        Assert.False(economy.SavePending);
    }

    [Fact]
    public void A_tutorial_step_clears_only_its_own_flag_and_skipping_clears_all_in_one_save()
    {
        var (economy, profile, saves) = Make(owned: 0, backpack: 10);
        // Reads the profile anew at each call, so the same function serves before and after a
        // step. The order here is the order of the expected arrays.
        bool[] Flags() => [profile.FirstTime, profile.FirstWin, profile.FirstLose, profile.FirstDraw, profile.FirstCard];
        profile.FirstTime = profile.FirstWin = profile.FirstLose = profile.FirstDraw = profile.FirstCard = true;

        economy.TutorialSeen(profile, TutorialStep.FirstLose);
        Assert.Equal([true, true, false, true, true], Flags());
        Assert.True(economy.SavePending);

        economy.EndTutorial(profile);
        economy.SaveIfChanged();
        Assert.Equal([false, false, false, false, false], Flags());
        Assert.Single(saves);
    }

    /// <summary>
    /// Builds an economy over a profile with no coins and the given number of cars, named Car_00,
    /// Car_01 and so on. The returned list is the one the save callback fills, so it keeps growing
    /// as the test goes on.
    /// </summary>
    private static (GameEconomy Economy, GlobalControl Profile, List<int> SavedCoins) Make(int owned, int backpack)
    {
        var profile = new GlobalControl { Coin = 0, CarsBackPackSize = backpack };
        for (var i = 0; i < owned; i++)
        {
            profile.OwenedCars.Add(Car($"Car_{i:00}"));
        }

        var saves = new List<int>();
        return (new GameEconomy(() => profile, p => saves.Add(p.Coin)), profile, saves);
    }

    /// <summary>
    /// Has the same amounts as the priced card of the tests above, so each of these cars sells for
    /// 2.
    /// </summary>
    private static Card Car(string name) => FixtureCards.Make("Car", name, 4, 1600, 1200, 180, 10);
}
