/*
 * Checks how picking a stat row on the card in play sets up the comparison of the two cards. Dealt
 * starts a match and deals it; a tap, a number key or a direct Select then makes the pick, and the
 * tests read the outcome from the offline or online turn state: both values, LowerWins and
 * CanPick. An accepted pick clears CanPick, so a turn gives one pick until the flag is set again.
 * The last test works on a bare CardTable instead of a running game and sets the online flags by
 * hand. Row numbers run from 1 to 5, while the Rows list and the label arrays count from 0.
 */
using Deck.Engine.Interface;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Cards;

public sealed class StatSelectionTests
{
    /// <summary>
    /// Deals a match with two cards on each side. The opponent's second card copies all five
    /// amounts of theirs, so the opponent's value on a row is the same whichever of the two is in
    /// play. The caller owns the returned game and disposes it.
    /// </summary>
    private static GameHarness Dealt(Deck.Game.Profile.Card mine, Deck.Game.Profile.Card theirs, bool returning = false)
    {
        // A new player always begins, so the first pick is the player's.
        var twin = FixtureCards.Make(theirs.type, theirs.assetName + "_Twin", theirs.amount1, theirs.amount2, theirs.amount3, theirs.amount4, theirs.amount5);
        // The spare has 1 in every row, so a value read from it by mistake could not pass for one
        // of mine. It also leaves a card in the player's pile for the tests that look there.
        var game = MatchSetup.Start([FixtureCards.Make("Car", "Spare", 1, 1, 1, 1, 1), mine], [theirs, twin], returning);
        game.Dealt();
        return game;
    }

    // Before any pick, the player's card in play marks the rows on which the lower value wins, and only those;
    // the opponent's card carries the same marks for when it turns face up. A pile card shows no rows at all.
    [Theory]
    [InlineData("Car", new[] { 3, 5 })]
    [InlineData("Plane", new[] { 3 })]
    public void The_card_in_play_marks_its_lower_wins_rows_before_the_pick(string type, int[] lowerWins)
    {
        // The amounts play no part in the marks: the same five serve both types, and only the type
        // decides the rows.
        using var game = Dealt(FixtureCards.Make(type, "Mine", 4, 100, 1200, 180, 10), FixtureCards.Make(type, "Theirs", 4, 103, 1200, 180, 10));
        Assert.True(game.Offline().CanPick);

        foreach (var card in new[] { game.PlayerCard(), game.EnemyCard() })
        {
            // Collected in ascending row order, so the expected arrays must be ascending too.
            var marked = Enumerable.Range(1, 5).Where(r => card.Row(r)!.LowerWinsMark!.Node.ActiveInTree).ToArray();
            Assert.Equal(lowerWins, marked);
            Assert.All(marked, r => Assert.True(card.Row(r)!.LowerWinsMark!.Picture != null, $"row {r}: no arrow picture"));
        }

        var pileCard = game.PlayerPile().LastChild!.Require<CardDisplay>();
        Assert.All(pileCard.Rows, r => Assert.False(r.LowerWinsMark!.Node.ActiveInTree));
    }

    /// <summary>
    /// The bonus belongs to the player's row only: 100 + 5 gives 105, while the opponent's 103
    /// stays as printed. Without the bonus the player would be behind on this row, so the sum
    /// matters to the result.
    /// </summary>
    [Fact]
    public void A_tap_picks_the_row_adds_the_offline_bonus_starts_the_reveal_and_highlights_both_cards()
    {
        using var game = Dealt(FixtureCards.Make("Car", "Mine", 4, 100, 1200, 180, 10), FixtureCards.Make("Car", "Theirs", 4, 103, 1200, 180, 10));
        game.PlayerCard().Row(2)!.Bonus = 5;
        game.TapRow(2);

        Assert.Equal(105f, game.Offline().PlayerValue);
        Assert.Equal(103f, game.Offline().OpponentValue);
        Assert.False(game.Offline().LowerWins);
        Assert.False(game.Offline().CanPick);
        Assert.True(game.Manager().Revealing);
        // The offline pick must leave the online state alone; both exist in the same game.
        Assert.Equal(0f, game.Online().PlayerValue);
        foreach (var card in new[] { game.PlayerCard(), game.EnemyCard() })
        {
            Assert.Equal(1.2f, card.Row(2)!.Label!.Node.Scale.X);
            Assert.Equal(1.2f, card.Row(2)!.Unit!.Node.Scale.X);
            Assert.Equal(0.4f, card.Row(1)!.Value!.Color.A);
            Assert.Equal(0.4f, card.Row(5)!.Unit!.Color.A);
            Assert.Equal(1f, card.Row(2)!.Value!.Color.A);
            // Index 1 of the list is row 2.
            Assert.Equal([false, true, false, false, false], card.Rows.Select(r => r.Selected));
        }

        // Returning to normal has to undo everything the pick left on the card, the bonus
        // included, or a later pick of row 2 would still add 5.
        game.PlayerCard().returnToNormal();
        Assert.Equal(0f, game.PlayerCard().Row(2)!.Bonus);
        Assert.Equal(1f, game.PlayerCard().Row(2)!.Label!.Node.Scale.X);
        Assert.Equal(1f, game.PlayerCard().Row(1)!.Value!.Color.A);
        Assert.DoesNotContain(game.PlayerCard().Rows, r => r.Selected);
    }

    /// <summary>
    /// Rows 3 and 5 are the lower-wins rows of a car, so their hint carries the prefix; row 4 shows
    /// the bare label.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_reveal_names_the_stat_and_says_when_the_lower_value_wins(int row, bool lower)
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));
        game.TapRow(row);
        game.Frames(2);

        // The row is counted from 1 and the labels from 0, so row 5 reads label 4.
        var label = CardTexts.CarLabels[row - 1];
        Assert.Equal(lower ? MatchTexts.LowerWins + " :" + label : label, game.Require("TurnBanner").FindChild("Hint")!.Get<Label>()!.Text);
        Assert.StartsWith(MatchTexts.You + "   ", game.Require("TurnBanner").FindChild("Caption")!.Get<Label>()!.Text);
    }

    [Fact]
    public void The_first_pick_of_a_new_player_ends_the_first_time_state_and_saves()
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));

        // The first-match overlay is up; the flag is set again as if the player picked before it showed.
        Assert.NotNull(game.Find("OfflineTutorial(Clone)"));
        game.Profile!.FirstTime = true;
        var save = Path.Combine(game.DataFolder, Deck.Game.Profile.SaveSystem.FileName);
        // With the old save gone, a file found after the tap can only have been written since
        // then.
        File.Delete(save);
        game.TapRow(3);

        Assert.True(game.Offline().LowerWins);
        Assert.False(game.Profile.FirstTime);
        Assert.True(File.Exists(save));
        Assert.Null(game.Find("OfflineTutorial(Clone)"));
    }

    /// <summary>
    /// The first tap clears CanPick, so the second is ignored: the value stays at row 1's 8 and row
    /// 4 keeps its normal scale.
    /// </summary>
    [Fact]
    public void A_second_tap_in_the_same_turn_changes_nothing()
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));
        game.TapRow(1);
        game.TapRow(4);

        Assert.Equal(8f, game.Offline().PlayerValue);
        Assert.Equal(1f, game.PlayerCard().Row(4)!.Label!.Node.Scale.X);
    }

    /// <summary>
    /// A pick needs PlayerTurn and CanPick together, both from the state of the match being played.
    /// The first tap lacks the turn; the second has the turn but lacks CanPick, and the online pair
    /// being set does not make up for it. Row 1 is worth 8, so a value of 0 proves that nothing was
    /// picked.
    /// </summary>
    [Fact]
    public void Nothing_is_picked_on_the_opponents_turn_or_with_only_the_online_flag_set()
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));
        game.Offline().PlayerTurn = false;
        game.TapRow(1);
        Assert.Equal(0f, game.Offline().PlayerValue);

        game.Offline().PlayerTurn = true;
        game.Offline().CanPick = false;
        game.Online().PlayerTurn = true;
        game.Online().CanPick = true;
        game.TapRow(1);
        Assert.Equal(0f, game.Offline().PlayerValue);
        Assert.Equal(0f, game.Online().PlayerValue);
        Assert.False(game.Manager().Revealing);
    }

    [Fact]
    public void A_card_in_the_pile_does_not_pick()
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));
        var pileCard = game.PlayerPile().FirstChild!.Require<CardDisplay>();
        // Tried both ways, by a direct call and by a tap on the row. CanPick still being true
        // afterwards shows that the turn was not used up.
        pileCard.Select(1);
        game.Tap(pileCard.Node.FindChild("Row1")!);

        Assert.Equal(0f, game.Offline().PlayerValue);
        Assert.True(game.Offline().CanPick);
    }

    [Fact]
    public void Keys_one_to_five_pick_like_taps()
    {
        using var game = Dealt(MatchSetup.Strong("Mine"), MatchSetup.Weak("Theirs"));
        game.World.Input.KeyDown(Deck.Engine.Input.Key.D5);
        // The key press is handled in the next frame, so the pick can be read only after it.
        game.Frames(1);

        Assert.Equal(3f, game.Offline().PlayerValue);
        Assert.True(game.Offline().LowerWins);
    }

    /// <summary>
    /// The row's bonus is left out online: row 2 gives 100 where the offline rule would give 105.
    /// The picked row is also noted in the session's match, with a pending flag.
    /// </summary>
    [Fact]
    public void Online_a_pick_takes_the_plain_value_and_marks_the_choice_for_the_match()
    {
        var table = CardTable.On("Online", FixtureCards.Make("Plane", "Mine", 900, 100, 5000, 30000, 12), FixtureCards.Make("Plane", "Theirs", 900, 103, 5000, 30000, 12));
        table.Online.PlayerTurn = true;
        table.Online.CanPick = true;
        table.Player.Row(2)!.Bonus = 5;
        table.Player.Select(2);

        Assert.Equal(100f, table.Online.PlayerValue);
        Assert.Equal(103f, table.Online.OpponentValue);
        Assert.False(table.Online.LowerWins);
        Assert.True(table.Session.Match.OnlinePickPending);
        Assert.Equal(2, table.Session.Match.OnlinePickedRow);
        Assert.False(table.Online.CanPick);
        Assert.Equal(0f, table.Offline.PlayerValue);

        // Each pick clears CanPick, so it is set again before the next one. For planes row 5 is
        // won by the higher value and row 3 by the lower, unlike cars, where both go to the lower.
        table.Online.CanPick = true;
        table.Player.Select(5);
        Assert.False(table.Online.LowerWins);
        table.Online.CanPick = true;
        table.Player.Select(3);
        Assert.True(table.Online.LowerWins);
    }
}
