/*
 * Covers the inventory screen, where owned cards are sold for coins and backpack places are bought
 * with gems. Tests open the screen on a prepared profile, press the controls a player would and
 * compare the profile with the labels, and in places with the save. A sale needs more than ten
 * cards owned. An enlargement adds three places, or fewer near the ceiling of 22, at a price that
 * depends on the present size of the category on show.
 */
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class SellingTests
{
    private const string Bronze = "Cards/Cars/Bronze/Resources/";

    /// <summary>
    /// Eleven is the smallest number that sells, as it leaves ten; at ten the sale is refused and
    /// the TooLow notice fades in.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(10, false)]
    public void SellingGoesThroughAboveTenCardsOnly(int owned, bool sells)
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Coin = 50;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, owned);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        var entry = viewer.CarInventoryPanel!.Children[0];
        var options = entry.Require<InventoryOptions>();
        var price = int.Parse(options.price!.Text);
        // Taken to be the card behind the panel's first child, so its absence from the list shows
        // that the right one was sold.
        var first = game.Profile!.OwenedCars[0];

        game.Press(entry, "InventoryOptions.sell");

        Assert.Equal(sells ? 50 + price : 50, game.Profile.Coin);
        Assert.Equal(sells ? 10 : owned, game.Profile.OwenedCars.Count);
        Assert.Equal(sells, !game.Profile.OwenedCars.Contains(first));
        // No save exists until something writes one, so null here proves that a refused sale saves
        // nothing.
        Assert.Equal(sells ? (int?)(50 + price) : null, game.Saved()?.Coin);
        if (sells)
        {
            Assert.Equal("10/13", viewer.CardAmount!.Text);
            Assert.Equal(EconomyParts.Decimal(50 + price), viewer.Coins!.Text);
            Assert.True(entry.IsDestroyed || entry.Parent == null);
        }
        else
        {
            game.Frames(19);
            Assert.Equal(1f, EconomyGame.GroupAlpha(options.TooLow!), 4);
        }
    }

    [Fact]
    public void ASecondSaleAtTenIsRefused()
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 11);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        game.Press(viewer.CarInventoryPanel!.Children[0], "InventoryOptions.sell");
        var coins = game.Profile!.Coin;
        // The panel's first child is fetched anew, because the first sale removed the earlier
        // entry. That sale brought the cards from 11 to 10, so this one meets the limit.
        game.Press(viewer.CarInventoryPanel!.Children[0], "InventoryOptions.sell");
        Assert.Equal(coins, game.Profile.Coin);
        Assert.Equal(10, game.Profile.OwenedCars.Count);
    }

    /// <summary>
    /// The rows imply a price of 50 gems at size 10, 100 at 11 and 13, 200 at 16, and 300 at 19 and
    /// 20. A size of 20 has room for two more places but still costs the full 300, so 1000 gems
    /// become 700. One gem short, or a size of 22, changes nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 13, 16, 0)]
    [InlineData(99, 13, 13, 99)]
    [InlineData(200, 16, 19, 0)]
    [InlineData(350, 19, 22, 50)]
    [InlineData(1000, 22, 22, 1000)]
    [InlineData(1000, 10, 13, 950)]
    [InlineData(49, 10, 10, 49)]
    [InlineData(1000, 11, 14, 900)]
    [InlineData(1000, 20, 22, 700)]
    public void TheBackpackGrowsByThreeForItsPriceInGems(int gems, int size, int newSize, int gemsLeft)
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Gem = gems;
            p.CarsBackPackSize = size;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        game.Press("ExtraSlot.IncreasePackSize");
        // Answers a confirmation if one appears, so the refused rows can run through the same
        // line.
        game.YesIfAsked();

        Assert.Equal(newSize, game.Profile!.CarsBackPackSize);
        Assert.Equal(gemsLeft, game.Profile.Gem);
        Assert.Equal("10/" + newSize, viewer.CardAmount!.Text);
        // Ten cars are owned, so the empty spots are the free places: a size of 16 shows 6.
        Assert.Equal(newSize - 10, viewer.CarInventoryPanel!.Children.Count(c => c.Name == "EmptySpot(Clone)"));
        Assert.Equal(EconomyParts.Decimal(gemsLeft), viewer.Gems!.Text);

        // The offer shows the price of the size now on show, or says there is none.
        var slot = game.Behaviour<ExtraSlot>();
        // Null means that no further enlargement is sold, as at size 22; the slot then shows
        // NoOffer in place of a price.
        var next = EconomyRules.EnlargementPrice(newSize);
        Assert.Equal(next == null, slot.NoOffer!.ActiveSelf);
        if (next is { } price)
        {
            Assert.Equal(EconomyParts.Decimal(price), slot.AmountNeeded!.Text);
        }

        // The enlargement is saved when it happens; a refused one changes and saves nothing.
        Assert.Equal(newSize == size ? null : newSize, game.Saved()?.CarsBackPackSize);
    }

    [Theory]
    [InlineData(10, "+3")]
    [InlineData(19, "+3")]
    [InlineData(20, "+2")]
    [InlineData(21, "+1")]
    public void TheOfferSaysHowManyPlacesItAddsAndAddsThatMany(int size, string caption)
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Gem = 1000;
            p.CarsBackPackSize = size;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        // Read before the press, because the offer is renewed for the new size afterwards.
        var said = game.Behaviour<ExtraSlot>().Places!.Text;
        Assert.EndsWith(" " + caption, said, StringComparison.Ordinal);

        game.Press("ExtraSlot.IncreasePackSize");
        game.YesIfAsked();
        // Dropping the plus sign leaves the number to add: "+2" on a size of 20 must give 22.
        Assert.Equal(size + int.Parse(caption[1..], System.Globalization.CultureInfo.InvariantCulture), game.Profile!.CarsBackPackSize);
    }

    [Fact]
    public void TheOfferPricesTheCategoryOnShow()
    {
        // The categories have different sizes, 13 for cars and 16 for aeroplanes, so their prices
        // of 100 and 200 tell which one the offer uses.
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.PlaneActive = true;
            p.CarsBackPackSize = 13;
            p.PlanesBackPackSize = 16;
            p.Gem = 250;
        });
        var slot = game.Behaviour<ExtraSlot>();
        Assert.Equal("100", slot.AmountNeeded!.Text);
        game.Press("SelectedCategory.Plane");
        Assert.Equal("200", slot.AmountNeeded.Text);
        game.Press("ExtraSlot.IncreasePackSize");
        game.YesIfAsked();
        // The aeroplanes grow from 16 to 19 for 200 of the 250 gems, and the cars' size stays as
        // it was.
        Assert.Equal(19, game.Profile!.PlanesBackPackSize);
        Assert.Equal(13, game.Profile.CarsBackPackSize);
        Assert.Equal(50, game.Profile.Gem);
        Assert.Equal("300", slot.AmountNeeded.Text);

        // 50 gems do not buy the next 300-gem enlargement: the offer says so in red and does not react.
        Assert.False(game.Behaviour<InventoryViewer>().AddExtra!.Interactable);
        Assert.NotEqual(Theme.Text, slot.AmountNeeded.Color);
        // The remaining 50 gems fall short of the cars' 100 as well, so the offer stays disabled
        // after the switch.
        game.Press("SelectedCategory.Car");
        Assert.Equal("100", slot.AmountNeeded.Text);
        Assert.False(game.Behaviour<InventoryViewer>().AddExtra!.Interactable);
    }
}
