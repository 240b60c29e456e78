/*
 * Covers choosing a hand in the hub's card panel and starting a match with it. Ticking entries
 * fills HandCards and TempHandCards together, and their count decides whether the seven-card or
 * the ten-card button is lit. A successful start builds AIHandCards with the same mix of tiers,
 * records the chosen type and category and leaves a screen load pending, which the next frame
 * carries out. A start that cannot go ahead leaves AIHandCards empty and no load pending. Tests
 * reach these states through HubGame: Start, then Open, then Tick, in that order.
 */
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Hub;

public class HandSelectionTests
{
    /// <summary>
    /// The rows sit on both sides of the limit: the button needs a count equal to seven, so an
    /// eighth tick turns it off again and dims it to 0.3.
    /// </summary>
    [Theory]
    [InlineData(6, false, 0.3f)]
    [InlineData(7, true, 1f)]
    [InlineData(8, false, 0.3f)]
    public void OnlyExactlySevenTicksEnableTheSevenCardButton(int ticks, bool enabled, float alpha)
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Tick(ticks);

        Assert.Equal(enabled, game.Interactable(HandSelectorHandler.SevenCards));
        Assert.Equal(alpha, game.GroupAlpha(HandSelectorHandler.SevenCards));
        Assert.Equal(ticks, game.Session.Run.HandCards.Count);
        // The two lists must match in content and order after every tick; code that changes one
        // has to change the other.
        Assert.Equal(game.Session.Run.HandCards, game.Session.Run.TempHandCards);
        Assert.Equal(ticks, game.Entries().Count(e => e.FindChild("Checked")!.ActiveSelf));
        Assert.Equal(ticks.ToString(), game.Viewer().selectedCards!.Text);
    }

    /// <summary>
    /// Ten ticked cards are not enough by themselves: for a new player the ten-card button stays
    /// dim and does not react.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, 0.3f)]
    public void TenTicksEnableTheTenCardButtonOnlyForAReturningPlayer(bool newPlayer, bool enabled, float alpha)
    {
        using var game = HubGame.Start(newPlayer: newPlayer);
        game.Open("Cars");
        game.Tick(10);

        Assert.Equal(enabled, game.Interactable(HandSelectorHandler.TenCards));
        Assert.Equal(alpha, game.GroupAlpha(HandSelectorHandler.TenCards));
    }

    [Fact]
    public void AFullHandTakesNoMoreCardsAndATickedEntryLeavesBothLists()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Tick(10);
        var hand = game.Session.Run.HandCards.ToList();

        // Indexes start at 0, so this taps the eleventh entry. The hand already holds ten, so the
        // tap adds nothing and leaves no check mark.
        game.Tick(1, from: 10);
        Assert.Equal(hand, game.Session.Run.HandCards);
        Assert.False(game.Entries()[10].FindChild("Checked")!.ActiveSelf);

        // Entry 3 is already ticked, so tapping it removes it: ten cards become nine and the
        // ten-card button goes dark.
        game.Tick(1, from: 3);
        Assert.DoesNotContain(hand[3], game.Session.Run.HandCards);
        Assert.DoesNotContain(hand[3], game.Session.Run.TempHandCards);
        Assert.Equal(9, game.Session.Run.TempHandCards.Count);
        Assert.False(game.Entries()[3].FindChild("Checked")!.ActiveSelf);
        Assert.False(game.Interactable(HandSelectorHandler.TenCards));
    }

    [Fact]
    public void SelectAllOnNineAddsOneCardAndSwitchesToTheTenCardButton()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Tick(7);
        // Entries 0 to 6 and then 8 and 9 are ticked, which makes nine cards with a gap at entry
        // 7.
        game.Tick(2, from: 8);
        Assert.True(game.Interactable(HandSelectorHandler.SevenCards) == false);

        game.Tap("SelectAllButton");
        Assert.Equal(10, game.Session.Run.HandCards.Count);
        // Select all fills the gap with the first unticked entry, and the entries already in the
        // hand stay there.
        Assert.Contains(game.Entries()[7].Require<SelectedCard>().Label!.Text, game.Session.Run.HandCards);
        Assert.True(game.Interactable(HandSelectorHandler.TenCards));
        Assert.Equal(1f, game.GroupAlpha(HandSelectorHandler.TenCards));
        Assert.False(game.Interactable(HandSelectorHandler.SevenCards));
        Assert.Equal(0.3f, game.GroupAlpha(HandSelectorHandler.SevenCards));

        var hand = game.Session.Run.HandCards.ToList();
        // On a full hand a second press changes nothing; it does not work as a switch that clears
        // the selection.
        game.Tap("SelectAllButton");
        Assert.Equal(hand, game.Session.Run.HandCards);
    }

    /// <summary>
    /// Select all takes every owned card when there are fewer than ten. The hand goes from seven to
    /// eight or nine, so the seven-card button must go dark although the ten-card one cannot light
    /// yet.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    public void SelectAllPastSevenLeavesNoStartButtonLitUntilTheHandHasTen(int cars, bool newPlayer)
    {
        using var game = HubGame.Start(cars: cars, newPlayer: newPlayer);
        game.Open("Cars");
        game.Tick(7);
        Assert.True(game.Interactable(HandSelectorHandler.SevenCards));

        game.Tap("SelectAllButton");

        Assert.Equal(cars, game.Session.Run.HandCards.Count);
        foreach (var start in new[] { HandSelectorHandler.SevenCards, HandSelectorHandler.TenCards })
        {
            Assert.False(game.Interactable(start));
            Assert.Equal(0.3f, game.GroupAlpha(start));
        }
    }

    [Fact]
    public void AnOwnedCardWithoutARecordIsMarkedAndCannotBeTicked()
    {
        // The name is put in front of the owned cars but has no record in the library, so its
        // entry comes first in the panel.
        using var game = HubGame.Start(profile => profile.OwenedCars.Insert(0, "Car_Missing (Card)"));
        game.Open("Cars");
        var missing = game.Entries()[0];
        Assert.True(missing.Require<SelectedCard>().Missing);
        Assert.True(missing.FindChild("Missing")!.ActiveSelf);
        Assert.False(missing.Require<Deck.Engine.Interface.Button>().Interactable);
        Assert.False(game.Entries()[1].FindChild("Missing")!.ActiveSelf);

        game.Tap(missing);
        // Select all skips the marked entry and still reaches ten, because enough other cars are
        // owned.
        game.Tap("SelectAllButton");
        Assert.DoesNotContain("Car_Missing", game.Session.Run.HandCards);
        Assert.Equal(10, game.Session.Run.HandCards.Count);

        // With the card left out the hand is whole, and a match starts.
        game.Tick(3, from: 1);
        // The three entries from index 1 were ticked by select all, so tapping them takes them
        // out: 10 - 3 = 7.
        Assert.Equal(7, game.Session.Run.HandCards.Count);
        game.Tap(HandSelectorHandler.SevenCards);
        Assert.True(game.World.IsLoadPending);
        Assert.Equal(7, game.Session.Run.AIHandCards.Count);
    }

    [Fact]
    public void SelectAllFromEmptyFillsTheHandInListOrder()
    {
        using var game = HubGame.Start(newPlayer: true);
        game.Open("Cars");
        game.Tap("SelectAllButton");

        // The hand keeps the order of the panel, so it equals the labels of the first ten entries.
        Assert.Equal(game.Entries().Take(10).Select(e => e.Require<SelectedCard>().Label!.Text), game.Session.Run.HandCards);
        // The start rule for new players holds for select all too: the hand is full, yet the
        // ten-card button stays off.
        Assert.False(game.Interactable(HandSelectorHandler.TenCards));
    }

    [Fact]
    public void TheComputersHandMirrorsTheTierMixBronzeFirstThenSilverThenGold()
    {
        using var game = HubGame.Start(profile =>
        {
            profile.OwenedCars.Clear();
            // The hand mixes its tiers on purpose: three bronze, three silver and one gold, with
            // the gold first. The computer's hand must still come out sorted by tier.
            foreach (var name in new[] { "Car_Gold_02", "Car_Bronze_00", "Car_Silver_00", "Car_Bronze_01", "Car_Silver_01", "Car_Bronze_02", "Car_Silver_02" })
            {
                profile.OwenedCars.Add(name + " (Card)");
            }
        });
        game.Open("Cars");
        game.Tick(7);
        game.Tap(HandSelectorHandler.SevenCards);

        var library = game.Services.Get<CardLibrary>();
        var ai = game.Session.Run.AIHandCards;
        Assert.Equal(7, ai.Count);
        // No card may be dealt to the computer twice.
        Assert.Equal(7, ai.Distinct().Count());
        string[] tiers = ["Bronze", "Bronze", "Bronze", "Silver", "Silver", "Silver", "Gold"];
        for (var i = 0; i < 7; i++)
        {
            var folder = $"Cards/Cars/{tiers[i]}/Resources/";
            // The cards themselves are drawn at random, so the test checks only that each position
            // holds a card from the right tier's folder.
            Assert.Contains(ai[i], library.CardsInFolder(folder).Select(CardNames.ListingName));
        }

        Assert.Equal("7Cards", game.Session.Run.SelectedType);
        Assert.Equal("Cars", game.Session.Run.SelectedCategory);
        game.Frames(1);
        Assert.Equal(ScreenNames.LobbyDecider, game.Screen);
        // The player's hand has to survive the screen change, since the match is played with it.
        Assert.Equal(7, game.Session.Run.HandCards.Count);
    }

    /// <summary>
    /// A new player goes straight to the offline screen and a returning one to the lobby decider,
    /// whatever the hand size. There is no row for a new player with ten cards, because that button
    /// is disabled.
    /// </summary>
    [Theory]
    [InlineData(true, 7, ScreenNames.Offline)]
    [InlineData(false, 7, ScreenNames.LobbyDecider)]
    [InlineData(false, 10, ScreenNames.LobbyDecider)]
    public void TheMatchStartsAtOnceOnTheScreenForThePlayer(bool newPlayer, int size, string screen)
    {
        using var game = HubGame.Start(newPlayer: newPlayer);
        game.Open("Cars");
        game.Tick(size);
        game.Tap(size == 7 ? HandSelectorHandler.SevenCards : HandSelectorHandler.TenCards);

        // The tap only requests the load; the screen changes during the following frame.
        Assert.True(game.World.IsLoadPending);
        game.Frames(1);
        Assert.Equal(screen, game.Screen);
        Assert.Equal(size == 7 ? "7Cards" : "10Cards", game.Session.Run.SelectedType);
        Assert.Equal(size, game.Session.Run.AIHandCards.Count);
    }

    [Fact]
    public void PlayTenWithSevenCardsDoesNothing()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Tick(7);
        // The handler is called directly because the ten-card button does not react with seven
        // cards. The method must check the count itself and leave type, hand and load untouched.
        game.Panel()!.Require<HandSelectorHandler>().play10();

        Assert.Equal("", game.Session.Run.SelectedType);
        Assert.Empty(game.Session.Run.AIHandCards);
        Assert.False(game.World.IsLoadPending);
    }

    /// <summary>
    /// Bikes is stored with a zero-width non-joiner in front of it. Code that compares
    /// SelectedCategory with plain "Bikes" would not match.
    /// </summary>
    [Theory]
    [InlineData("Bikes", "\u200CBikes")]
    [InlineData("Football", "Football")]
    [InlineData("AirPlanes", "AirPlanes")]
    public void TheChosenCategoryIsWrittenForTheRoomsWithTheBikesMark(string category, string expected)
    {
        using var game = HubGame.Start(profile =>
        {
            profile.PlaneActive = profile.BikeActive = profile.FootballActive = true;
            var prefix = category switch { "Bikes" => "Bike_", "Football" => "Player_", _ => "Plane_" };
            var owned = CategoryList(profile, category);
            // Three tiers with three cards each give nine owned cards, enough to tick seven. The
            // format 00 pads the index, as in "Bike_Bronze_00 (Card)".
            foreach (var tier in new[] { "Bronze", "Silver", "Gold" })
            {
                for (var i = 0; i < 3; i++)
                {
                    owned.Add($"{prefix}{tier}_{i:00} (Card)");
                }
            }
        });
        game.Open(category);
        game.Tick(7);
        game.Tap(HandSelectorHandler.SevenCards);

        Assert.Equal(expected, game.Session.Run.SelectedCategory);
        // The mark is invisible in printed text, so the length is compared as well: 6 for the
        // marked bikes against 5 letters.
        Assert.Equal(expected.Length, game.Session.Run.SelectedCategory.Length);
        Assert.Equal(7, game.Session.Run.AIHandCards.Count);
    }

    [Fact]
    public void ATierFolderThatRunsOutStopsTheStartWithAReason()
    {
        // Two cars score gold, but the gold folder holds only one card.
        var records = FixtureCards.Records()
            .Where(r => !(r.Card.type == "Car" && r.Tier == CardTier.Gold) || r.Card.assetName == "Car_Gold_00")
            .Append((CardTier.Silver, FixtureCards.Make("Car", "Car_FastSilver", 8, 4000, 1400, 320, 3)));
        using var game = HubGame.Start(library: CardLibrary.FromRecords(records), cars: 5, prepare: profile =>
        {
            // Both inserts go to index 0, so the panel starts with Car_Gold_00 and Car_FastSilver,
            // followed by the five ordinary cars: seven in all, and every one is ticked.
            profile.OwenedCars.Insert(0, "Car_FastSilver (Card)");
            profile.OwenedCars.Insert(0, "Car_Gold_00 (Card)");
        });
        game.Open("Cars");
        game.Tick(7);
        game.Tap(HandSelectorHandler.SevenCards);

        Assert.False(game.World.IsLoadPending);
        Assert.Empty(game.Session.Run.AIHandCards);
        // Car_FastSilver is filed under silver but counts as gold by its score, so two gold cards
        // are wanted and one is available. The log line has to name both numbers.
        Assert.Contains(game.LogLines, line => line.Contains("2 Gold cards", StringComparison.Ordinal) && line.Contains("has only 1", StringComparison.Ordinal));
    }

    [Fact]
    public void ACardWithoutAScoreTierStopsTheStartWithAReason()
    {
        // All of this card's values are zero. It is filed in the bronze folder, yet the folder
        // does not give it a tier for the match.
        var records = FixtureCards.Records().Append((CardTier.Bronze, FixtureCards.Make("Car", "Car_Zero", 0, 0, 0, 0, 0)));
        // Six cars plus Car_Zero make exactly seven, so ticking seven is sure to include it.
        using var game = HubGame.Start(library: CardLibrary.FromRecords(records), cars: 6, prepare: profile => profile.OwenedCars.Add("Car_Zero (Card)"));
        game.Open("Cars");
        game.Tick(7);
        game.Tap(HandSelectorHandler.SevenCards);

        Assert.False(game.World.IsLoadPending);
        Assert.Empty(game.Session.Run.AIHandCards);
        Assert.Contains(game.LogLines, line => line.Contains("Car_Zero", StringComparison.Ordinal) && line.Contains("no score tier", StringComparison.Ordinal));
    }

    [Fact]
    public void ListingWithTheCategoryClosedStillEmptiesTheFourHandLists()
    {
        using var game = HubGame.Start();
        // Each list gets an entry first, as otherwise the empty checks below would pass without
        // any clearing.
        game.Session.Run.HandCards.Add("a");
        game.Session.Run.TempHandCards.Add("a");
        game.Session.Run.AIHandCards.Add("b");
        game.Session.Run.EnemyHandCards.Add("c");
        var viewer = game.Viewer();
        // The panel is created straight from its prefab, without a tap, so it does its listing
        // while no category is open.
        game.World.Create(viewer.panelPrefab!, viewer.PanelParent);
        game.Frames(1);

        Assert.Empty(game.Session.Run.HandCards);
        Assert.Empty(game.Session.Run.TempHandCards);
        Assert.Empty(game.Session.Run.AIHandCards);
        Assert.Empty(game.Session.Run.EnemyHandCards);
        // The lists are emptied even though there is no category to list and no entry is made.
        Assert.Empty(game.Entries());
    }

    [Fact]
    public void EachEntryShowsItsCardThroughTheCardView()
    {
        using var game = HubGame.Start(cars: 3);
        game.Open("Cars");
        game.Frames(1);
        var entry = game.Entries()[0];
        // The card view sits somewhere below the entry, so the whole subtree is searched. It must
        // show the same card that the label names.
        var view = entry.GetInSubtree<Deck.Game.Cards.CardDisplay>()!;
        Assert.Equal(entry.Require<SelectedCard>().Label!.Text, view.card!.assetName);
    }

    /// <summary>
    /// Returns the profile's own list, so cards added to the result are owned at once. Any name
    /// other than the first two falls through to the aeroplanes, "Cars" included, so pass only the
    /// three categories used above.
    /// </summary>
    private static List<CardEntry> CategoryList(GlobalControl profile, string category) => category switch
    {
        "Bikes" => profile.OwenedBikes,
        "Football" => profile.OwenedFootballs,
        _ => profile.OwenedAirPlanes,
    };
}
