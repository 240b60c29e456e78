/*
 * Drives the hub's star bar with its gift and video offer, and the coins that fly on the store
 * screen. Profile.star holds the stars owned, while Session.Hub.StarShown holds how many the bar
 * shows; after a win StarHandler moves the second up to the first. Opening the gift draws a card
 * into a cart and sets both back to zero. Scripted draws and a manual clock make prizes and
 * resting times exact. Stars and session flags must be in place before the loaded screen runs its
 * first frame.
 */
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class StarTests
{
    /// <summary>The hub with a prepared profile and star value; <paramref name="frames"/> frames after the load.</summary>
    private static GameHarness Hub(Action<GlobalControl> prepare, float starTemp, int frames = 2, IRandomSource? random = null, IWallClock? clock = null)
    {
        var game = GameHarness.Start(random: random, clock: clock, settings: EconomyGame.Settings());
        var profile = game.Profile!;
        profile.FirstTime = false;
        profile.FirstWin = false;
        profile.Own(game.Library(), "Cards/Cars/Bronze/Resources/", 10);
        prepare(profile);
        // Kept on the session and not on the screen, so it outlives the load and tells the new
        // StarHandler where the bar starts.
        game.Session.Hub.StarShown = starTemp;
        game.World.LoadScreen(ScreenNames.CategorySelection);
        // With zero frames the caller can still change the session before the new screen first
        // runs.
        game.Frames(frames);
        return game;
    }

    /// <summary>
    /// The rows cover bars that fill and bars that don't, a fractional length of 7.5, and a rise of
    /// three stars at once.
    /// </summary>
    [Theory]
    // bar length, stars shown before the win, stars held after it
    [InlineData(10f, 2, 3)]
    [InlineData(10f, 9, 10)]
    [InlineData(25f, 19, 20)]
    [InlineData(25f, 24, 25)]
    [InlineData(5f, 3, 4)]
    [InlineData(5f, 4, 5)]
    [InlineData(7.5f, 1, 2)]
    [InlineData(3f, 0, 3)]
    public void AWinRaisesTheBarToTheStarsHeldOverTheBarsLength(float maxStar, int before, int after)
    {
        var settings = EconomyGame.Settings();
        // Set in the settings before the start, so the profile begins with this bar length.
        settings.Profile.MaxStar = maxStar;
        using var game = GameHarness.Start(settings: settings);
        var profile = game.Profile!;
        (profile.FirstTime, profile.FirstWin) = (false, false);
        profile.Own(game.Library(), "Cards/Cars/Bronze/Resources/", 10);
        profile.star = after;
        game.Session.Hub.StarShown = before;
        game.Session.Run.JustWon = true;
        game.World.LoadScreen(ScreenNames.CategorySelection);

        var values = new List<float>();
        StarHandler? stars = null;
        // At six stars a second and 60 frames a second the bar gains a tenth of a star per frame,
        // so a star takes 10 frames. Twelve per star plus 5 leave a margin: 17 frames for one
        // star, 41 for three.
        for (var frame = 0; frame < 12 * (after - before) + 5; frame++)
        {
            game.Frames(1);
            // Looked up after the first frame, when the loaded screen is in place.
            stars ??= game.Behaviour<StarHandler>();
            // The first sample comes after one frame and may already include a tenth of a star:
            // for 2 stars on a bar of 10, it lies between 0.2 and 0.21.
            values.Add(stars.StarBar!.Value);
        }

        // It starts where the stars shown stand, never moves back or past the end, and ends exactly at the stars held.
        Assert.Equal(before / maxStar, values[0], 0.1f / maxStar + 1e-6f);
        Assert.All(values.Zip(values.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"the bar fell from {pair.First} to {pair.Second}"));
        // No tolerance here: the bar must settle on the quotient itself, such as 3/10, and not
        // merely stop near it.
        Assert.Equal(after / maxStar, values[^1]);
        Assert.All(values, v => Assert.True(v <= after / maxStar + 1e-6f, $"the bar passed {after / maxStar} at {v}"));
        Assert.Equal((float)after, game.Session.Hub.StarShown);
        Assert.Equal(after + "/" + maxStar.ToString(System.Globalization.CultureInfo.InvariantCulture), stars!.StarAmountViewer!.Text);
        // Going from 9 to 10 on a bar of 10 brings out the box; going from 2 to 3 does not.
        Assert.Equal(after >= maxStar, stars.GiftBox!.ActiveSelf);
        Assert.Contains("Won", stars.StarImage!.Require<Deck.Engine.Effects.AnimationController>().FiredTriggers);
    }

    // The bar moves in game seconds whatever the frame rate: it rises six stars a second after a win and a
    // full bar empties in a third of a second after the gift.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(120)]
    public void TheBarRisesAndEmptiesAtTheSameSpeedAtEveryFrameRate(int framesPerSecond)
    {
        var step = 1f / framesPerSecond;
        using var game = GameHarness.Start(settings: EconomyGame.Settings());
        var profile = game.Profile!;
        (profile.FirstTime, profile.FirstWin) = (false, false);
        profile.Own(game.Library(), "Cards/Cars/Bronze/Resources/", 10);
        profile.star = 10;
        game.Session.Hub.StarShown = 7;
        game.Session.Run.JustWon = true;
        game.World.LoadScreen(ScreenNames.CategorySelection);
        // Runs the loaded screen's first frame, which the measured time leaves out; the tolerance
        // below absorbs it.
        game.World.Step(step);

        var rising = 0f;
        // Until the rise has ended on the stars held (its last step may pass them; it then settles on them).
        while (game.Session.Hub.StarShown != 10 && rising < 5)
        {
            game.World.Step(step);
            rising += step;
        }

        // Three stars at six a second: half a second, give or take a frame.
        Assert.InRange(rising, 0.5f - step, 0.5f + 2 * step);

        var stars = game.Behaviour<StarHandler>();
        // Has to wait for the rise to end, since a gift asked for while the bar is moving is not
        // given.
        stars.GetMyGift();
        var emptying = 0f;
        while (stars.StarBar!.Value > 0 && emptying < 5)
        {
            game.World.Step(step);
            emptying += step;
        }

        Assert.InRange(emptying, 1f / 3f - step, 1f / 3f + 2 * step);
    }

    [Fact]
    public void AFullBarShowsTheGiftAndTheShimmer()
    {
        // Shown and held stars are equal and no win is flagged, so the bar is full from the start
        // without rising.
        using var game = Hub(p => p.star = 10, starTemp: 10);
        var stars = game.Behaviour<StarHandler>();
        Assert.True(stars.GiftBox!.ActiveSelf);
        Assert.Equal(1f, stars.StarBar!.Value);
        Assert.NotNull(game.Find(StarHandler.FullBarEffectName + "(Clone)"));
        Assert.False(stars.Clacket!.ActiveSelf);
        // The video offer can come some frames after the load, so its absence is checked again a
        // second later.
        game.Seconds(1);
        Assert.False(stars.Clacket.ActiveSelf);
    }

    [Fact]
    public void MoreStarsThanTheBarTakesMakeAFullBarWhoseGiftOpens()
    {
        // A save from a run with a longer bar: 14 stars on a bar of 10.
        using var game = Hub(p => p.star = 14, starTemp: 14);
        var stars = game.Behaviour<StarHandler>();
        Assert.True(stars.GiftBox!.ActiveSelf);
        // 14 over 10 would be 1.4; the bar's value stops at 1.
        Assert.Equal(1f, stars.StarBar!.Value);
        Assert.False(stars.Clacket!.ActiveSelf);

        game.Tap(stars.GiftBox);
        game.Frames(25);
        Assert.Single(game.Profile!.cartCars);
        // The gift clears the stars altogether: the 4 beyond the bar's length are not carried
        // over.
        Assert.Equal(0, game.Profile.star);
        Assert.Equal("0/10", stars.StarAmountViewer!.Text);
    }

    /// <summary>
    /// Draws run from 0 to 999: below 800 gives bronze, 800 to 949 silver, and 950 upwards gold,
    /// which makes 80, 15 and 5 percent. The rows stand on both sides of each border and at the two
    /// ends.
    /// </summary>
    [Theory]
    [InlineData(799, CardTier.Bronze)]
    [InlineData(800, CardTier.Silver)]
    [InlineData(949, CardTier.Silver)]
    [InlineData(950, CardTier.Gold)]
    [InlineData(0, CardTier.Bronze)]
    [InlineData(999, CardTier.Gold)]
    public void TheGiftTierFollowsTheDrawOutOfAThousand(int r, CardTier tier)
    {
        var random = new ScriptedRandom(0);
        using var game = Hub(p => p.star = 10, starTemp: 10, random: random);
        var stars = game.Behaviour<StarHandler>();
        // Queued after the hub is up, so that its loading cannot use them. With only cars unlocked
        // the first value picks the tier and the second the card's index in that tier's folder,
        // hence the [1] below.
        random.Enqueue(r, 1);
        stars.GetMyGift();
        game.Frames(1);

        var gift = Assert.Single(game.Profile!.cartCars);
        Assert.Equal(game.Library().CardsInFolder(CardNames.CardFolderPath(CardCategory.Cars, tier))[1].assetName, gift.AssetName);
        Assert.Equal(new[] { gift.AssetName }, game.PopUpEntries().Select(EconomyGame.EntryName));
        Assert.Equal(0, game.Profile.star);
        Assert.Equal("0/10", stars.StarAmountViewer!.Text);
        Assert.False(stars.GiftBox!.ActiveSelf);
        // Stars and card are compared in the saved copy after a single frame, so the prize is
        // stored long before the bar has emptied.
        Assert.Equal((0, "" + gift.Text), (game.Saved()!.Star, game.Saved()!.cartCars[0]));

        // The bar takes a third of a second to empty, about 20 frames, whereas the stars held and
        // the caption drop to zero at once.
        game.Frames(25);
        Assert.Equal(0f, stars.StarBar!.Value);
        Assert.Equal(0f, game.Session.Hub.StarShown);
        Assert.Null(game.Find(StarHandler.FullBarEffectName + "(Clone)"));
    }

    [Fact]
    public void ClosingTheGiftLeavesItsCardInTheCart()
    {
        using var game = Hub(p => p.star = 10, starTemp: 10);
        game.Tap(game.Behaviour<StarHandler>().GiftBox!);
        game.Frames(25);
        Assert.Single(game.PopUpEntries());

        // The prize comes on its back and turns over; a tap shows it at once and brings the way out.
        var card = game.PopUpEntries()[0].Children.First(c => c.Get<Deck.Game.Cards.CardDisplay>() != null);
        Assert.Equal(180f, card.RotationY);
        game.SkipReveal();
        Assert.Equal(0f, card.RotationY);
        // The card entered the cart when the gift was opened, so closing clears the pop-up and has
        // nothing left to give.
        game.Press("StarHandler.hideGift");
        game.Seconds(0.6f);
        Assert.Empty(game.PopUpEntries());
        Assert.Single(game.Profile!.cartCars);
        Assert.Equal(0f, EconomyGame.GroupAlpha(game.Require(StoreHandler.LayerName)), 4);
    }

    [Fact]
    public void WithAeroplanesUnlockedAnAeroplaneGiftGoesToTheirCart()
    {
        var random = new ScriptedRandom(0);
        using var game = Hub(p => { p.star = 10; p.PlaneActive = true; }, starTemp: 10, random: random);
        // With a second category unlocked a category draw comes first: 1 picks aeroplanes, 100 is
        // below 800 and so bronze, and 0 takes the first card.
        random.Enqueue(1, 100, 0);
        game.Behaviour<StarHandler>().GetMyGift();
        Assert.Empty(game.Profile!.cartCars);
        Assert.Equal("Plane_Bronze_00", Assert.Single(game.Profile.cartAirPlanes).AssetName);
        Assert.Equal(1, game.Behaviour<StarHandler>().catRandom);
    }

    [Fact]
    public void AGiftThatCannotFitIsNotGivenAndTheBarStaysFull()
    {
        using var game = Hub(p =>
        {
            p.star = 10;
            // Repeated copies of one name take a slot each, so this loop fills the cart to its
            // limit.
            for (var i = 0; i < GlobalControl.CartSlots; i++)
            {
                p.cartCars.Add("Car_Bronze_00 (Card)");
            }
        }, starTemp: 10);
        var stars = game.Behaviour<StarHandler>();
        game.Tap(stars.GiftBox!);
        game.Frames(10);
        // The refusal comes before anything is spent: the stars, the box and the cart stay as they
        // were, and the player can open the gift later.
        Assert.Equal(10, game.Profile!.star);
        Assert.Equal(GlobalControl.CartSlots, game.Profile.cartCars.Count);
        Assert.True(stars.GiftBox!.ActiveSelf);
        Assert.Empty(game.PopUpEntries());
        Assert.True(EconomyGame.GroupAlpha(stars.CartFullNotice!) > 0.4f);

        // The notice waits for the player and offers the cart's cards, on My cards.
        game.Seconds(5f);
        Assert.Equal(1f, EconomyGame.GroupAlpha(stars.CartFullNotice!), 3);
        game.Tap("CartFullToCards");
        game.RunUntilScreen(ScreenNames.Inventory, 180);
    }

    [Fact]
    public void TheGiftDoesNotOpenWhileTheBarIsStillRising()
    {
        // No frame has run yet, so the win flagged on the next line is there when StarHandler
        // starts.
        using var game = Hub(p => p.star = 10, starTemp: 9, frames: 0);
        game.Session.Run.JustWon = true;
        game.Frames(3);
        var stars = game.Behaviour<StarHandler>();
        // Three frames at a tenth of a star bring the bar to 9.3 at most, still short of the 10
        // held. The method is called directly, without relying on the box being there to tap.
        stars.GetMyGift();
        Assert.Equal(10, game.Profile!.star);
        Assert.Empty(game.Profile.cartCars);

        // One star needs 10 frames; with the 3 already run, 18 are enough for the bar to settle
        // and the box to appear.
        game.Frames(15);
        Assert.Equal(10f, game.Session.Hub.StarShown);
        Assert.True(stars.GiftBox!.ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoAddsAStarAndRestsAnHourWithACountdown()
    {
        var clock = new ManualWallClock(new DateTime(2026, 12, 23, 10, 0, 0));
        using var game = Hub(p => p.star = 4, starTemp: 4, clock: clock);
        var stars = game.Behaviour<StarHandler>();
        game.RunUntil(() => stars.Clacket!.ActiveSelf, 60, "the video offer");
        game.Press("StarHandler.showReward");
        game.RunUntil(() => game.Profile!.star == 5, 7 * 60, "the video reward");

        // NextClacketTime counts seconds from midnight: 10:00 is 36000, and an hour's rest ends at
        // 39600.
        Assert.Equal(36000 + 3600, game.Profile!.NextClacketTime);
        Assert.Equal(36000 + 3600, game.Saved()!.NextClacketTime);
        Assert.Equal("5/10", stars.StarAmountViewer!.Text);
        game.Frames(1);
        var timer = stars.ClacketTimer!;
        Assert.Equal("00:59:59", timer.GetInSubtree<GiftTimer>()!.TimerText!.Text);
        Assert.Equal(1f, EconomyGame.GroupAlpha(timer));
        // The reward raised the stars held to 5 at once; the shown value needs about 10 frames to
        // follow from 4.
        game.Frames(15);
        Assert.Equal(5f, game.Session.Hub.StarShown);

        // Exactly at the end of the rest, not a second past it, the time goes back to 0, which
        // stands for no rest, and the countdown hides.
        clock.Now = new DateTime(2026, 12, 23, 11, 0, 0);
        game.Frames(1);
        Assert.Equal(0f, game.Profile.NextClacketTime);
        Assert.Equal(0f, EconomyGame.GroupAlpha(timer));
        Assert.Equal(0f, game.Saved()!.NextClacketTime);
    }

    [Fact]
    public void ARestSetLateInTheDayRollsOverAtMidnight()
    {
        var clock = new ManualWallClock(new DateTime(2026, 12, 23, 23, 30, 0));
        using var game = Hub(p => p.star = 4, starTemp: 4, clock: clock);
        var stars = game.Behaviour<StarHandler>();
        stars.didCompleteRewardedVideo(RewardVideoService.CategoryPlacement, 5);
        // 23:30 is 84600, and an hour more makes 88200, past the 86400 seconds of a day. The value
        // is left unwrapped until the date changes.
        Assert.Equal(88200f, game.Profile!.NextClacketTime);

        clock.Now = new DateTime(2026, 12, 24, 0, 10, 0);
        game.Frames(1);
        // On the new day a full day is taken off: 88200 - 86400 = 1800, which is 00:30.
        Assert.Equal(1800f, game.Profile.NextClacketTime);
        Assert.Equal(1800f, game.Saved()!.NextClacketTime);
        game.Frames(1);
        // From 00:10 to 00:30 is 1200 seconds, shown as 19:59; like the hour's 59:59 in the test
        // above, the text stands one second below the full span.
        Assert.Equal("00:19:59", stars.ClacketTimer!.GetInSubtree<GiftTimer>()!.TimerText!.Text);
    }

    [Fact]
    public void AVideoWithAFullBarAddsNoStarButStillRests()
    {
        using var game = Hub(p => p.star = 10, starTemp: 10);
        game.Behaviour<StarHandler>().didCompleteRewardedVideo(RewardVideoService.CategoryPlacement, 5);
        Assert.Equal(10, game.Profile!.star);
        // 12 * 3600 is noon, the time on the harness's clock when a test passes none. The rest is
        // set even though the full bar takes no star.
        Assert.Equal(12 * 3600 + 3600, game.Profile.NextClacketTime);

        // Saved at the end of the frame.
        game.Frames(1);
        Assert.NotNull(game.Saved());
    }

    [Fact]
    public void ACoinCreatedAtItsDestinationEndsOneSecondLater()
    {
        using var game = EconomyGame.Open(ScreenNames.Store);
        var target = game.Require("CoinImage");
        var coin = game.World.Create(EconomyTemplates.Coin(game.World), target);
        game.Frames(2);
        // Created where it was heading, the coin has arrived by now and its end is already
        // scheduled.
        Assert.True(coin.Require<CoinThrower>().IsPending(nameof(CoinThrower.Die)));
        // Two frames and 0.9 seconds stay just under the one-second delay; the 0.2 that follow
        // pass it.
        game.Seconds(0.9f);
        Assert.False(coin.IsDestroyed);
        game.Seconds(0.2f);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void AFlyingCoinMovesAtMostItsSpeedAFrameAndFadesInOverTwentyFrames()
    {
        using var game = EconomyGame.Open(ScreenNames.Store);
        var coin = game.World.Create(EconomyTemplates.Coin(game.World), game.Require("CoinBag"));
        var thrower = coin.Require<CoinThrower>();
        game.Frames(2);
        // Measured after two frames, once the coin has a layout and is under way.
        var before = coin.Geometry.LayoutRect.Center;
        game.Frames(1);
        var moved = (coin.Geometry.LayoutRect.Center - before).Length();
        // The speed is a distance per frame, not per second; far from its goal the coin covers the
        // whole of it, compared to two decimals.
        Assert.Equal(thrower.speed, moved, 2);
        game.Frames(20);
        Assert.True(thrower.CoinImage!.Color.A >= 1f);
        // The coin must reach its goal and remove itself within 600 frames, with no help from the
        // test.
        game.RunUntil(() => coin.IsDestroyed, 600, "the coin's end");
    }
}
