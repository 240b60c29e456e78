using Deck.Engine.Audio;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Economy;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>A bought pack's cards come face down and turn over one by one; a tap shows them all; a full cart's notice waits for the player.</summary>
public class PackRevealTests
{
    private static GameHarness Bought(string pack = "StoreHandler.CarTwoBronzesOneGold")
    {
        var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 900);
        game.Press(pack);
        return game;
    }

    private static SceneNode Continue(GameHarness game) => game.Require("GiftPanel").FindChild("ContinueButton")!;

    private static SceneNode Card(SceneNode entry) => entry.Children.First(c => c.Get<CardDisplay>() != null);

    private static bool FaceUp(SceneNode entry) => MathF.Abs(Card(entry).RotationY % 360f) < 0.01f;

    private static bool ControlsOn(SceneNode entry) => entry.FindChild("Keep")!.ActiveSelf && entry.FindChild("Sell")!.ActiveSelf;

    [Fact]
    public void The_cards_turn_over_one_by_one_in_entry_order_with_the_flip_sound_and_the_gold_keeps_its_shine()
    {
        using var game = Bought();
        var reveal = game.Behaviour<PackReveal>();
        var entries = game.PopUpEntries();
        var flips = game.World.FindAll<SoundSource>().Single(s => s.Clip?.Path.EndsWith("CardFlip", StringComparison.Ordinal) == true);
        Assert.Equal(3, entries.Count);
        Assert.True(reveal.Revealing);
        Assert.All(entries, e => Assert.False(FaceUp(e)));
        Assert.All(entries, e => Assert.False(ControlsOn(e)));
        Assert.False(Continue(game).ActiveSelf);

        // Each frame: the cards face up are always the first few, their number only grows, one at a time.
        var seen = new List<int>();
        for (var frame = 0; frame < 8 * 60 && reveal.Revealing; frame++)
        {
            game.Frames(1);
            var up = entries.Select(FaceUp).ToArray();
            var count = up.Count(u => u);
            Assert.Equal(Enumerable.Repeat(true, count).Concat(Enumerable.Repeat(false, 3 - count)), up);
            if (seen.Count == 0 || seen[^1] != count)
            {
                seen.Add(count);
            }
        }

        Assert.False(reveal.Revealing);
        Assert.Equal([0, 1, 2, 3], seen);
        Assert.Equal(3, flips.PlayCount);
        Assert.All(entries, e => Assert.True(ControlsOn(e)));
        Assert.True(Continue(game).ActiveSelf);
        Assert.False(game.Find(PackReveal.SkipName) != null);

        // The gold card, first in this pack, keeps a shine behind it; the bronze ones' have faded.
        game.Seconds(1f);
        Assert.NotNull(entries[0].FindChild(PackReveal.ShineName));
        Assert.Null(entries[1].FindChild(PackReveal.ShineName));
        Assert.Null(entries[2].FindChild(PackReveal.ShineName));
    }

    [Theory]
    [InlineData(0.1f)] // before the first card turns
    [InlineData(1.3f)] // the gold card face up, the others still on their backs
    public void A_tap_during_the_reveal_shows_every_card_at_once_and_the_controls_work(float after)
    {
        using var game = Bought();
        var reveal = game.Behaviour<PackReveal>();
        game.Seconds(after);
        Assert.True(reveal.Revealing);
        var entries = game.PopUpEntries();

        // A tap on a card still on its back: the reveal ends there, nothing is kept or sold by it.
        game.Tap(Card(entries[2]));
        Assert.False(reveal.Revealing);
        Assert.All(entries, e => Assert.True(FaceUp(e)));
        Assert.All(entries, e => Assert.True(ControlsOn(e)));
        Assert.Equal(3, game.Profile!.cartCars.Count);
        Assert.Equal(740, game.Profile.Coin);

        // Nothing of the reveal comes afterwards, and the cards' controls answer at once.
        var flips = game.World.FindAll<SoundSource>().Single(s => s.Clip?.Path.EndsWith("CardFlip", StringComparison.Ordinal) == true).PlayCount;
        game.Seconds(4f);
        Assert.Equal(flips, game.World.FindAll<SoundSource>().Single(s => s.Clip?.Path.EndsWith("CardFlip", StringComparison.Ordinal) == true).PlayCount);
        Assert.All(entries, e => Assert.True(FaceUp(e)));
        game.Press(entries[1], "PurchasedOptions.sell");
        game.Frames(1);
        Assert.Equal(2, game.Profile.cartCars.Count);
    }

    [Fact]
    public void A_full_carts_notice_stays_until_the_player_acts_and_leads_to_the_cards()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p =>
        {
            p.Coin = 500;
            p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 12, p.cartCars);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Silver/Resources/", 5, p.cartCars);
            p.Own(FixtureCards.Standard(), "Cards/Cars/Gold/Resources/", 1, p.cartCars);
        });
        game.Press("StoreHandler.CarThreeBronzes");
        game.Seconds(6f);
        var notice = game.Require("CartFullNotice");
        Assert.Equal(1f, EconomyGame.GroupAlpha(notice));

        // A tap beside it, on the store behind, buys nothing and only puts the notice away.
        game.Press("StoreHandler.CarThreeBronzes");
        game.Seconds(0.5f);
        Assert.Equal(500, game.Profile!.Coin);
        Assert.True(EconomyGame.GroupAlpha(notice) <= 0f);

        // Asked again, it comes back and offers the way to the cart's cards.
        game.Press("StoreHandler.CarThreeBronzes");
        game.Seconds(0.5f);
        Assert.Equal(1f, EconomyGame.GroupAlpha(notice), 3);
        game.Tap("CartFullToCards");
        game.RunUntilScreen(ScreenNames.Inventory, 180);
    }
}
