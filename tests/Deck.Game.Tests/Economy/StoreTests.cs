/*
 * Drives the store screen in a running game and checks what each purchase or watched video does to
 * coins, cart and save. A test opens the store with a prepared profile, presses a handler by name
 * or calls StoreHandler directly, then steps frames before reading results. Those come from the
 * live profile, the nodes on screen and game.Saved(), which is null while nothing has been saved.
 * That null is how the tests tell a refused purchase from a completed one.
 */
using Deck.Engine.Platform;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class StoreTests
{
    /// <summary>
    /// The pack costs 90 and the balance must be strictly greater: 90 coins buy nothing, while 91
    /// buy three cards and leave 91 - 90 = 1.
    /// </summary>
    [Theory]
    [InlineData(90, 90, 0)]
    [InlineData(91, 1, 3)]
    public void APackCostsItsPriceAndNeedsMoreCoinsThanThat(int coins, int left, int cards)
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = coins);
        game.Press("StoreHandler.CarThreeBronzes");
        game.Frames(25);

        Assert.Equal(left, game.Profile!.Coin);
        Assert.Equal(cards, game.Profile.cartCars.Count);
        Assert.Equal(cards, game.PopUpEntries().Count);
        Assert.Equal(EconomyParts.Decimal(left), game.Behaviour<StoreHandler>().Coins!.Text);
        Assert.Equal(cards == 0 ? 0f : 1f, EconomyGame.GroupAlpha(game.Require(StoreHandler.LayerName)), 4);
        // A refusal must not write a save at all, so the first row expects null rather than an
        // unchanged balance of 90.
        Assert.Equal(cards == 0 ? null : 1, game.Saved()?.Coin);
    }

    [Fact]
    public void AMixedPackDrawsItsOddCardFirst()
    {
        // Index 2 of every folder: the gold card first, then two bronzes, the second from the shortened list.
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 161, random: new ScriptedRandom(2));
        var random = (ScriptedRandom)game.Services.Random;
        // One index for each draw. Taking Car_Bronze_02 out shortens the bronze list, so the same
        // index 2 then lands on Car_Bronze_03.
        random.Enqueue(2, 2, 2);
        game.Behaviour<StoreHandler>().CarTwoBronzesOneGold();
        game.Frames(2);

        // The mixed pack costs 160, so 161 is the smallest balance that buys it.
        Assert.Equal(1, game.Profile!.Coin);
        Assert.Equal(new[] { "Car_Gold_02", "Car_Bronze_02", "Car_Bronze_03" }, game.Profile.cartCars.Select(e => e.AssetName));
        Assert.Equal(new[] { "Car_Gold_02", "Car_Bronze_02", "Car_Bronze_03" }, game.PopUpEntries().Select(EconomyGame.EntryName));
    }

    /// <summary>
    /// The random source is scripted with 0 only, so three different names show that a drawn card
    /// leaves the pool before the next draw.
    /// </summary>
    [Fact]
    public void ATripleHoldsThreeDifferentCardsOfItsTier()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => { p.Coin = 1000; p.PlaneActive = true; }, random: new ScriptedRandom(0));
        game.Behaviour<StoreHandler>().PlanesThreeSilvers();

        var names = game.Profile!.cartAirPlanes.Select(e => e.AssetName).ToList();
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith("Plane_Silver_", n));
        Assert.Empty(game.Profile.cartCars);
    }

    /// <summary>
    /// The cart holds at most 20 cards. Here 12 + 5 + 1 = 18 are in it, and a pack of three would
    /// make 21, so the whole pack is refused and no coin is taken.
    /// </summary>
    [Fact]
    public void APackThatWouldOverfillTheCartIsRefusedWithANotice()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p =>
        {
            p.Coin = 500;
            p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 12, p.cartCars);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Silver/Resources/", 5, p.cartCars);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Gold/Resources/", 1, p.cartCars);
        });
        game.Press("StoreHandler.CarThreeBronzes");
        game.Frames(10);

        Assert.Equal(500, game.Profile!.Coin);
        Assert.Equal(18, game.Profile.cartCars.Count);
        Assert.Empty(game.PopUpEntries());
        Assert.True(EconomyGame.GroupAlpha(game.Require("CartFullNotice")) > 0.4f);
        Assert.Null(game.Saved());

        // The notice waits for the player; closed, it lets the store be used again.
        game.Seconds(5f);
        Assert.Equal(1f, EconomyGame.GroupAlpha(game.Require("CartFullNotice")));
        game.Tap("CartFullClose");
        game.Seconds(0.5f);
        Assert.True(EconomyGame.GroupAlpha(game.Require("CartFullNotice")) <= 0f);
        // With 17 cards left the pack fills the cart to exactly 20, which is still allowed, and
        // 500 - 90 = 410 coins remain.
        game.Profile.cartCars.RemoveAt(0);
        game.Press("StoreHandler.CarThreeBronzes");
        Assert.Equal(410, game.Profile.Coin);
        Assert.Equal(20, game.Profile.cartCars.Count);
        // Only filled strings are counted, so empty slots in the saved cart do not distort the
        // number.
        Assert.Equal(20, game.Saved()!.cartCars.Count(s => !string.IsNullOrEmpty(s)));
    }

    [Fact]
    public void APackFromATooSmallFolderSellsNothing()
    {
        // Two gold cars only: enough for the odd card of a mixed pack, not for a triple.
        var library = CardLibrary.FromRecords(FixtureCards.Records().Where(r => r.Card.assetName is not ("Car_Gold_02" or "Car_Gold_03" or "Car_Gold_04")));
        var game = GameHarness.Start(library: library, settings: EconomyGame.Settings());
        using (game)
        {
            // The balance is set before the store loads, and the two frames let the screen change
            // finish before anything is pressed.
            game.Profile!.Coin = 500;
            game.World.LoadScreen(ScreenNames.Store);
            game.Frames(2);
            game.Press("StoreHandler.CarThreeGolds");
            // A triple needs three different cards of its tier. When the folder cannot supply
            // them, nothing is charged and no partial pack is handed out.
            Assert.Equal(500, game.Profile.Coin);
            Assert.Empty(game.Profile.cartCars);

            game.Press("StoreHandler.CarTwoBronzesOneGold");
            // The mixed pack needs a single gold card, so it still sells: 500 - 160 = 340.
            Assert.Equal(340, game.Profile.Coin);
            Assert.Equal(3, game.Profile.cartCars.Count);
        }
    }

    [Fact]
    public void AWatchedVideoPaysFiveCoinsOneEveryFourTenthsAndSavesEach()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 20);
        var store = game.Behaviour<StoreHandler>();
        game.RunUntil(() => store.Clacket!.ActiveSelf, 60, "the video offer");
        game.Press("StoreHandler.showReward");
        Assert.False(store.Clacket!.ActiveSelf);
        // The limit is 360 frames plus ten spare, which is six seconds at 60 frames a second.
        game.RunUntil(() => store.GiveCoin, 6 * 60 + 10, "the end of the video");

        var paid = new List<(int Frame, int Coins, int? Saved)>();
        // Five payments at most 25 frames apart fit well inside 200 frames, so a sixth one would
        // show up too.
        for (var frame = 0; frame < 200; frame++)
        {
            game.Frames(1);
            paid.Add((frame, game.Profile!.Coin, game.Saved()?.Coin));
        }

        Assert.Equal(25, game.Profile!.Coin);
        var rises = paid.Where((p, i) => i > 0 && p.Coins != paid[i - 1].Coins).Select(p => p.Frame).ToList();
        Assert.Equal(5, rises.Count);
        // Four tenths of a second is 24 frames at 60 a second; 25 is accepted because the timer
        // can cross its threshold one frame later.
        Assert.All(rises.Zip(rises.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 24, 25));
        // The save must follow the balance on every frame, so coins already paid survive if the
        // game stops halfway. Before the first payment there is no save.
        Assert.All(paid, p => Assert.Equal(p.Coins == 20 ? null : p.Coins, p.Saved));
        Assert.False(store.GiveCoin);
        Assert.Equal(5, store.numberOfCoins);
    }

    [Fact]
    public void ClosingTheVideoEarlyPaysNothingAndNoVideoMeansNoOffer()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 20);
        var store = game.Behaviour<StoreHandler>();
        game.RunUntil(() => store.Clacket!.ActiveSelf, 60, "the video offer");
        game.Press("StoreHandler.showReward");
        game.Seconds(2);
        game.Press("RewardVideoService.close");
        // Two seconds watched plus these eight go past the full length of the video, so a payment
        // that was merely delayed would be noticed.
        game.Seconds(8);
        Assert.Equal(20, game.Profile!.Coin);
        Assert.False(store.GiveCoin);

        // With a fill rate of 0 no video arrives. Three seconds is longer than the 60 frames
        // within which the offer appears in the normal case.
        using var empty = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 20, settings: EconomyGame.Settings(fillRate: 0));
        empty.Seconds(3);
        Assert.False(empty.Behaviour<StoreHandler>().Clacket!.ActiveSelf);
    }

    [Fact]
    public void LockedTabsStayLockedUntilTheirCategoryIsUnlocked()
    {
        using var locked = EconomyGame.Open(ScreenNames.Store);
        var store = locked.Behaviour<StoreHandler>();
        Assert.False(store.Planes!.Interactable);
        Assert.False(store.Bikes!.Interactable);
        Assert.False(store.Football!.Interactable);
        Assert.True(store.PlaneLock!.ActiveSelf);

        // Unlocking is separate for each category: the aeroplane flag opens its own tab and leaves
        // the bikes locked.
        using var open = EconomyGame.Open(ScreenNames.Store, p => p.PlaneActive = true);
        Assert.True(open.Behaviour<StoreHandler>().Planes!.Interactable);
        Assert.False(open.Behaviour<StoreHandler>().PlaneLock!.ActiveSelf);
        Assert.False(open.Behaviour<StoreHandler>().Bikes!.Interactable);
    }
}
