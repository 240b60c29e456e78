/*
 * Checks which purchases and sales stop at the confirm panel and that nothing is spent, sold or
 * saved before a yes. Each test opens a screen through EconomyGame.Open with a prepared profile,
 * presses a control by the operation bound to it, looks at the panel, and then compares the
 * profile with its earlier state. The tests that run over Answers repeat one purchase or sale for
 * a yes and for three ways of declining, which must all leave the profile as it was. Others cover
 * what goes through without a question, the tokens that fly across the screen, and whether the
 * controls can be reached by a tap.
 */
using Deck.Engine.Platform;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>Spending with care: a valued sale, backpack places and the aeroplanes are asked about first on one panel.</summary>
public class ConfirmTests
{
    /// <summary>
    /// The library folder from which Own takes the first so many cards; these sell without a
    /// question.
    /// </summary>
    private const string Bronze = "Cards/Cars/Bronze/Resources/";

    /// <summary>
    /// A world with no panel and a panel that is closed both count as not asking.
    /// </summary>
    private static bool Asking(GameHarness game) => ConfirmPanel.Of(game.World) is { IsOpen: true };

    /// <summary>
    /// Destroyed entries are left out, so an index or a count refers to live cards. A missing panel
    /// gives an empty list.
    /// </summary>
    private static IReadOnlyList<SceneNode> Entries(SceneNode? panel) => panel?.Children.Where(c => !c.IsDestroyed).ToList() ?? [];

    /// <summary>The answers: yes, the no button, Escape (which taps the no), a tap beside the panel.</summary>
    public static TheoryData<string> Answers => new() { "yes", "no", "escape", "beside" };

    /// <summary>
    /// Gives one of the answers to an open panel. Any text other than the three named cases is
    /// treated as a tap beside the panel.
    /// </summary>
    private static void Answer(GameHarness game, string answer)
    {
        switch (answer)
        {
            case "yes":
                game.Press("ConfirmPanel.yes");
                break;
            case "no":
                game.Tap(game.Require("ConfirmNo"));
                break;
            case "escape":
                game.World.Input.KeyDown(Key.Escape);
                game.Frames(1);
                break;
            default:
                var panel = game.Require("ConfirmPanel").FindChild("Panel")!.Geometry.Quad.Bounds;
                // A point 60 units under the panel's lower edge, as Y grows downwards. The hit
                // test below proves that the confirm screen itself receives the tap there, not a
                // control of the screen underneath.
                var beside = new System.Numerics.Vector2(panel.Center.X, panel.Bottom + 60);
                Assert.Same(game.Require("ConfirmPanel"), game.World.Input.HitTest(beside));
                game.World.Input.PointerDown(beside);
                game.World.Input.PointerUp(beside);
                game.Frames(1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void SellingAnOwnedGoldCardAsksFirstAndPaysOnceOnAYes(string answer)
    {
        // Ten bronze cards and one gold make eleven, one above the ten that must stay, so the sale
        // is refused only by the answer. The gold card goes in front of the others.
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Coin = 50;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
            p.OwenedCars.Insert(0, "Car_Gold_01 (Card)");
        });
        var viewer = game.Behaviour<InventoryViewer>();
        // Found by the start of its label, so the test does not depend on where the grid puts the
        // card.
        var gold = Entries(viewer.CarInventoryPanel).First(e => EconomyGame.EntryName(e).StartsWith("Car_Gold_01", StringComparison.Ordinal));
        var price = EconomyRules.SellPrice(game.Library().CardByName("Car_Gold_01"))!.Value;

        game.Press(gold, "InventoryOptions.sell");
        Assert.True(Asking(game));
        Assert.Equal(50, game.Profile!.Coin);
        Assert.Equal(11, game.Profile.OwenedCars.Count);
        // No save exists yet: the question alone must not write one. After a no there is still
        // none, which is why the later check expects null.
        Assert.Null(game.Saved());
        Assert.Equal("+" + price, ConfirmPanel.Of(game.World)!.Amount!.Text);

        Answer(game, answer);
        var sold = answer == "yes";
        Assert.False(Asking(game));
        Assert.Equal(sold ? 50 + price : 50, game.Profile.Coin);
        Assert.Equal(sold ? 10 : 11, game.Profile.OwenedCars.Count);
        Assert.Equal(sold ? 50 + price : null, game.Saved()?.Coin);

        // The sale shows its coins flying to the counter; a no shows nothing.
        Assert.Equal(sold, game.Find("SaleCoins") != null);

        // A second tap on the yes, as the panel fades, reaches neither the yes nor what lies under it.
        game.World.Input.TapAt(game.Require("ConfirmYes"));
        // Waits for the fade to run on, then repeats the checks. A second sale would have shown as
        // a second payment or as nine cards.
        game.Frames(30);
        Assert.Equal(sold ? 50 + price : 50, game.Profile.Coin);
        Assert.Equal(sold ? 10 : 11, game.Profile.OwenedCars.Count);
        Assert.False(Asking(game));
    }

    [Fact]
    public void ASoldCardsCoinsFlyToTheCoinCounterAndABronzeSaleAsksNothing()
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Coin = 50;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 11);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        // Eleven bronze cards leave ten after the sale, so the minimum does not block it.
        game.Press(Entries(viewer.CarInventoryPanel)[0], "InventoryOptions.sell");
        Assert.False(Asking(game));
        Assert.Equal(10, game.Profile!.OwenedCars.Count);

        var token = game.Require("SaleCoins");
        // The token's text must equal what the profile really gained, whatever the card's price
        // is.
        Assert.Equal("+" + (game.Profile.Coin - 50), token.GetInSubtree<Label>()!.Text);
        var counter = game.Require("CoinImage").Geometry.Quad.Bounds.Center;
        // The distance at the start is the measure for the flight: after 80 per cent of its time
        // less than a third may be left. Half a second later the token must have removed itself.
        var start = System.Numerics.Vector2.Distance(token.Geometry.Quad.Bounds.Center, counter);
        game.Seconds(FlyTo.Seconds * 0.8f);
        Assert.True(System.Numerics.Vector2.Distance(token.Geometry.Quad.Bounds.Center, counter) < start / 3);
        game.Seconds(0.5f);
        Assert.True(token.IsDestroyed);
    }

    /// <summary>
    /// Ten owned cards are the least a player may keep, yet the sale goes through on a yes, because
    /// a card in the cart does not count among them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void SellingAGoldCardFromTheCartAsksFirst(string answer)
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Coin = 50;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
            p.cartCars.Add("Car_Gold_01 (Card)");
        });
        var viewer = game.Behaviour<InventoryViewer>();
        game.Frames(45);
        game.Press(Entries(viewer.CarCartPanel)[0], "PurchasedOptions.sell");
        Assert.True(Asking(game));
        Assert.Single(game.Profile!.cartCars);

        Answer(game, answer);
        Assert.Equal(answer == "yes" ? 0 : 1, game.Profile.cartCars.Count);
        Assert.Equal(answer == "yes", game.Profile.Coin > 50);
    }

    /// <summary>
    /// At 13 places the price is 100 gems, so a yes leaves 250 - 100 = 150 and 16 places. The
    /// button must then show the next price, 200, while a no keeps the old one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void BackpackPlacesAreBoughtOnAYesOnly(string answer)
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Gem = 250;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        game.Press("ExtraSlot.IncreasePackSize");
        Assert.True(Asking(game));
        Assert.Equal("100", ConfirmPanel.Of(game.World)!.Amount!.Text);
        Assert.Equal(13, game.Profile!.CarsBackPackSize);

        Answer(game, answer);
        var bought = answer == "yes";
        Assert.Equal(bought ? 16 : 13, game.Profile.CarsBackPackSize);
        Assert.Equal(bought ? 150 : 250, game.Profile.Gem);
        Assert.Equal(bought ? 150 : null, game.Saved()?.Gem);
        Assert.Equal(bought ? "200" : "100", game.Behaviour<ExtraSlot>().AmountNeeded!.Text);
    }

    /// <summary>
    /// A yes takes 700 of the 900 coins and also puts ten plane cards into the profile, so the new
    /// category can be played with at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void TheAeroplanesAreUnlockedOnAYesOnly(string answer)
    {
        using var game = EconomyGame.Open(ScreenNames.CategorySelection, p =>
        {
            p.Coin = 900;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        game.Frames(60);
        game.Press("CategoryViewer.ActivePlane");
        Assert.True(Asking(game));
        Assert.Equal("700", ConfirmPanel.Of(game.World)!.Amount!.Text);
        Assert.False(game.Profile!.PlaneActive);

        Answer(game, answer);
        var bought = answer == "yes";
        Assert.Equal(bought, game.Profile.PlaneActive);
        Assert.Equal(bought ? 200 : 900, game.Profile.Coin);
        Assert.Equal(bought ? 10 : 0, game.Profile.OwenedAirPlanes.Count);
    }

    /// <summary>
    /// Keeping a card costs nothing and asks nothing. With 10 cards in 13 places there is room, so
    /// the card goes through and its token heads for the capacity display.
    /// </summary>
    [Fact]
    public void AKeptCardFliesToMyCards()
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
            p.cartCars.Add("Car_Gold_01 (Card)");
        });
        var viewer = game.Behaviour<InventoryViewer>();
        game.Frames(45);
        game.Press(Entries(viewer.CarCartPanel)[0], "PurchasedOptions.collectPurchased");
        Assert.False(Asking(game));
        var token = game.Require("KeptCard");
        Assert.Equal(game.Require("Capacity"), token.Get<FlyTo>()!.Target);
        game.Seconds(FlyTo.Seconds + 0.1f);
        Assert.True(token.IsDestroyed);
    }

    [Fact]
    public void WithCardsWaitingEveryOwnedCardsSellButtonStaysReachable()
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Coin = 50;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 11);
            p.cartCars.Add("Car_Gold_01 (Card)");
            p.cartCars.Add("Car_Gold_02 (Card)");
        });
        // The bounds are read after a second of running, when the panels have been laid out with
        // the two waiting cards.
        var viewer = game.Behaviour<InventoryViewer>();
        game.Seconds(1);
        var grid = viewer.InventoryPanel!.Geometry.Quad.Bounds;
        var cart = viewer.CartPanel!.Geometry.Quad.Bounds;
        Assert.True(grid.Bottom <= cart.Y, $"the owned grid ends at {grid.Bottom}, under the waiting cards' panel from {cart.Y}");

        // The second row's sell buttons show whole above the waiting cards and sell on their tap.
        var second = Entries(viewer.CarInventoryPanel)[3];
        var sell = second.FindChild("Sell")!;
        var view = viewer.InventoryPanel.GetInSubtree<ScrollView>()!.Node.Geometry.Quad.Bounds;
        Assert.True(sell.Geometry.Quad.Bounds.Bottom <= view.Bottom, $"the second row's sell button ends at {sell.Geometry.Quad.Bounds.Bottom}, below the grid's view, which ends at {view.Bottom}");
        // The hit test comes before the tap to show that nothing lies over the button; a tap sent
        // to a covered button would prove less.
        var hit = game.World.Input.HitTest(sell.Geometry.Quad.Bounds.Center);
        Assert.Same(sell, hit);
        game.Tap(sell);
        Assert.Equal(10, game.Profile!.OwenedCars.Count);
    }

    /// <summary>
    /// A free place leads to the same question as the button for more places, and a yes takes the
    /// backpack from 13 to 16.
    /// </summary>
    [Fact]
    public void TappingAFreePlaceOffersMoreRoom()
    {
        using var game = EconomyGame.Open(ScreenNames.Inventory, p =>
        {
            p.Gem = 250;
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        var free = Entries(viewer.CarInventoryPanel).First(e => e.Name == "EmptySpot(Clone)");
        var scroll = viewer.InventoryPanel!.GetInSubtree<ScrollView>()!;
        scroll.ScrollBy(3 * 516);
        // The scrolled positions need frames to take effect before the tap is aimed at the place.
        game.Frames(2);
        game.Tap(free);
        Assert.True(Asking(game));
        game.Press("ConfirmPanel.yes");
        Assert.Equal(16, game.Profile!.CarsBackPackSize);
    }

    [Fact]
    public void OnTheStoresPopUpAGoldCardsSaleAsksOverThePackAndABronzeOneDoesNot()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 161, random: new ScriptedRandom(2));
        ((ScriptedRandom)game.Services.Random).Enqueue(2, 2, 2);
        game.Press("StoreHandler.CarTwoBronzesOneGold");
        game.SkipReveal();
        game.Seconds(0.5f);
        var entries = game.PopUpEntries();
        Assert.Equal("Car_Gold_02", EconomyGame.EntryName(entries[0]));

        game.Press(entries[0], "PurchasedOptions.sell");
        Assert.True(Asking(game));
        // The pack's three cards already lie in the cart while the pop-up shows them, and the
        // question alone removes none.
        Assert.Equal(3, game.Profile!.cartCars.Count);
        game.Press("ConfirmPanel.yes");
        Assert.Equal(2, game.Profile.cartCars.Count);
        Assert.True(game.Profile.Coin > 1);
        // The fading panel holds taps off the pop-up under it, so the next sale has to wait.
        game.Seconds(0.4f);

        var coins = game.Profile.Coin;
        // The entries are read afresh, as the gold card has gone and index 0 is now a bronze one.
        game.Press(game.PopUpEntries()[0], "PurchasedOptions.sell");
        Assert.False(Asking(game));
        Assert.Single(game.Profile.cartCars);
        Assert.True(game.Profile.Coin > coins);
    }
}
