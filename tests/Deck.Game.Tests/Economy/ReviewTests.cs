/*
 * Exercises keeping and selling the cards of a freshly bought pack in the store's pop-up.
 * StoreWithPack prepares a profile, buys three bronze cards through StoreHandler and ends the
 * reveal; the tests then press an entry's options and compare the profile, the entries on show and
 * the saved copy. A bought card lies in its category's cart from the purchase on, and keeping
 * moves it to the owned cards while selling turns it into coins.
 */
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class ReviewTests
{
    private static GameHarness StoreWithPack(Action<GlobalControl> prepare, int index = 0)
    {
        var game = EconomyGame.Open(ScreenNames.Store, p =>
        {
            // Set before prepare runs, so a test can replace the 200 coins with its own amount.
            p.Coin = 200;
            prepare(p);
        }, random: new ScriptedRandom(index));
        game.Behaviour<StoreHandler>().CarThreeBronzes();
        game.Frames(22);
        // Keep and Sell stay hidden while the cards are turning, so the reveal has to end before a
        // test can use them.
        game.SkipReveal();
        return game;
    }

    [Fact]
    public void KeepingWithAFullBackpackShowsTheNoticeAndChangesNothing()
    {
        using var game = StoreWithPack(p =>
        {
            // 5 silver, 5 gold and 3 bronze cards fill the 13 places exactly, so keeping one more
            // must be refused.
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), "Cards/Cars/Silver/Resources/", 5);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Gold/Resources/", 5);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 3);
        }, index: 5);
        var first = game.PopUpEntries()[0];
        // Read after the purchase and before the refused keep, so the comparison below covers the
        // keep alone.
        var saved = game.Saved()!.Coin;
        game.Press(first, "PurchasedOptions.collectPurchased");
        game.Frames(19);

        Assert.Equal(13, game.Profile!.OwenedCars.Count);
        Assert.Equal(3, game.Profile.cartCars.Count);
        Assert.Equal(3, game.PopUpEntries().Count);
        Assert.Equal(1f, EconomyGame.GroupAlpha(first.FindChild("NoSpace")!), 4);
        // The notice has faded in by frame 19 and is gone again 60 frames later, without a tap.
        game.Frames(60);
        Assert.True(EconomyGame.GroupAlpha(first.FindChild("NoSpace")!) <= 0f);
        Assert.Equal(saved, game.Saved()!.Coin);

        // The other entries stay on show and can still be sold.
        game.Press(game.PopUpEntries()[1], "PurchasedOptions.sell");
        game.Frames(1);
        Assert.Equal(2, game.PopUpEntries().Count);
        Assert.All(game.PopUpEntries(), e => Assert.True(e.Geometry.Alpha > 0.9f));
        Assert.Equal(2, game.Profile.cartCars.Count);
    }

    [Fact]
    public void ADuplicateCannotBeKeptButSellsForItsPrice()
    {
        // With draw index 0 the pack's first card is Car_Bronze_00, which this profile already
        // owns.
        using var game = StoreWithPack(p => p.OwenedCars.Add("Car_Bronze_00 (Card)"));
        var entry = game.PopUpEntries()[0];
        var options = entry.Require<PurchasedOptions>();
        Assert.True(options.Owened);
        Assert.Equal(EconomyTexts.Duplicate, options.takeButtonText!.Text);
        // Compared with a literal too, so a changed constant fails here although the line above
        // would still pass.
        Assert.Equal("ﯼﺭﺍﺮﮑﺗ", options.takeButtonText.Text);
        Assert.False(options.takeButton!.Interactable);
        Assert.Equal(PurchasedOptions.DuplicateOpacity, EconomyGame.GroupAlpha(options.takeButton.Node));
        Assert.True(game.PopUpEntries()[1].Require<PurchasedOptions>().takeButton!.Interactable);

        game.Press(entry, "PurchasedOptions.collectPurchased");
        Assert.Single(game.Profile!.OwenedCars);
        Assert.Equal(3, game.Profile.cartCars.Count);

        var price = int.Parse(options.price!.Text);
        game.Press(entry, "PurchasedOptions.sell");
        // The pack cost 90 of the 200 coins, which leaves 110; the sale adds the price printed on
        // the entry.
        Assert.Equal(110 + price, game.Profile.Coin);
        Assert.DoesNotContain(game.Profile.cartCars, e => e.AssetName == "Car_Bronze_00");
        Assert.Equal(EconomyParts.Decimal(game.Profile.Coin), game.Behaviour<StoreHandler>().Coins!.Text);
        Assert.Equal(game.Profile.Coin, game.Saved()!.Coin);
    }

    [Fact]
    public void KeepingOnTheStoreMovesTheCardDestroysTheEntryAndSaves()
    {
        using var game = StoreWithPack(p => p.CarsBackPackSize = 13);
        var entry = game.PopUpEntries()[0];
        var name = EconomyGame.EntryName(entry);
        game.Press(entry, "PurchasedOptions.collectPurchased");
        game.Frames(1);

        Assert.Equal(new[] { name }, game.Profile!.OwenedCars.Select(e => e.AssetName));
        Assert.IsType<Card>(game.Profile.OwenedCars[0].Card);
        Assert.Equal(2, game.Profile.cartCars.Count);
        Assert.Equal(2, game.PopUpEntries().Count);
        // The save holds a card as its asset name with " (Card)" appended, the same form the tests
        // use to seed a profile.
        Assert.Equal(name + " (Card)", game.Saved()!.OwenedCars[0]);
    }

    [Fact]
    public void OneActionRemovesExactlyOneCopyOfANameHeldTwice()
    {
        // Two earlier packs left the name twice in the cart; the new pack brings a third copy.
        using var game = StoreWithPack(p =>
        {
            p.CarsBackPackSize = 13;
            p.cartCars.Add("Car_Bronze_00 (Card)");
            p.cartCars.Add("Car_Bronze_00 (Card)");
        });
        // Two seeded copies and the one drawn at index 0; the pack's other two cards bring the
        // cart to five.
        Assert.Equal(3, game.Profile!.cartCars.Count(e => e.AssetName == "Car_Bronze_00"));

        game.Press(game.PopUpEntries()[0], "PurchasedOptions.collectPurchased");
        Assert.Equal(2, game.Profile.cartCars.Count(e => e.AssetName == "Car_Bronze_00"));
        // Removing every match by name would leave two cards in the cart; taking one leaves four,
        // still headed by a copy of the name.
        Assert.Equal("Car_Bronze_00", game.Profile.cartCars[0].AssetName);
        Assert.Equal(4, game.Profile.cartCars.Count);
    }

    [Fact]
    public void SellingAnAeroplaneLeavesTheCarCartAsItWas()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p =>
        {
            p.Coin = 500;
            p.PlaneActive = true;
            p.cartCars.Add("Car_Bronze_01 (Card)");
            p.cartCars.Add("Car_Silver_01 (Card)");
        }, random: new ScriptedRandom(0));
        game.Behaviour<StoreHandler>().PlanesThreeBronzes();
        game.Frames(2);
        game.SkipReveal();

        var entry = game.PopUpEntries()[0];
        var price = int.Parse(entry.Require<PurchasedOptions>().price!.Text);
        game.Press(entry, "PurchasedOptions.sell");

        // 500 coins less 90 for the pack leave 410, and the sale adds its price. Of the three
        // aeroplanes bought, two remain in their own cart.
        Assert.Equal(410 + price, game.Profile!.Coin);
        Assert.Equal(2, game.Profile.cartAirPlanes.Count);
        Assert.Equal(new[] { "Car_Bronze_01", "Car_Silver_01" }, game.Profile.cartCars.Select(e => e.AssetName));
    }
}
