/*
 * Plays rounds on a bare MatchState with made-up cars and checks piles, turn, counters and result.
 * Dealt fixes the order of calls: fill both piles, Begin with the side to start, then NextPair to
 * bring the first two cards into play. After that a round is a pick followed by Resolve, which
 * moves the cards and brings the next pair itself. PlayMirrored runs two matches in step with the
 * piles swapped, to show that both ends of an online match reach the same verdict.
 */
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

/// <summary>The match's own rules, without a world: picks, rounds, piles, turns, counters and the result.</summary>
public sealed class MatchStateTests
{
    /// <summary>
    /// Cars differ only in the values a test passes, so with the defaults the other rows are equal
    /// on both sides.
    /// </summary>
    private static Card Car(string name, float a1, float a2 = 1000, float a3 = 1500, float a4 = 200, float a5 = 10) =>
        FixtureCards.Make("Car", name, a1, a2, a3, a4, a5);

    /// <summary>Piles given bottom first; the last of each comes into play.</summary>
    private static MatchState Dealt(Card[] player, Card[] opponent, bool playerFirst = true)
    {
        var match = new MatchState();
        foreach (var card in player)
        {
            match.AddToPlayerPile(card);
        }

        foreach (var card in opponent)
        {
            match.AddToOpponentPile(card);
        }

        match.Begin(playerFirst);
        match.NextPair();
        return match;
    }

    private static string[] Names(IEnumerable<Card> pile) => pile.Select(c => c.assetName).ToArray();

    /// <summary>
    /// P2 and O2 are in play first, being last in their piles. A win puts the player's card and
    /// then the won card at the bottom, giving P2, O2, P0, P1; a loss does the same for the
    /// opponent. In a draw each card goes to the bottom of its own pile and the turn passes.
    /// </summary>
    [Theory]
    // row, player's value, opponent's value on that row, outcome, player's pile after, opponent's pile after, player's turn after
    [InlineData(1, 8, 3, RoundOutcome.Won, "P2,O2,P0,P1", "O0,O1", true)]
    [InlineData(1, 3, 8, RoundOutcome.Lost, "P0,P1", "O2,P2,O0,O1", false)]
    [InlineData(1, 5, 5, RoundOutcome.Draw, "P2,P0,P1", "O2,O0,O1", false)]
    public void A_round_moves_both_cards_the_way_it_went_and_brings_the_next_pair(int row, float mine, float theirs, RoundOutcome outcome, string playerAfter, string opponentAfter, bool playerTurn)
    {
        var match = Dealt([Car("P0", 1), Car("P1", 1), Car("P2", mine)], [Car("O0", 1), Car("O1", 1), Car("O2", theirs)]);
        Assert.True(match.PlayerPicks(row));
        Assert.Equal(outcome, match.Resolve());

        // Cards in play are no longer in the piles, so each is appended as the top card before
        // comparing. The counts checked below include them too: 4 and 2 after a win.
        var inPlay = new[] { match.PlayerCard!.assetName, match.OpponentCard!.assetName };
        var player = Names(match.PlayerPile).Append(inPlay[0]);
        var opponent = Names(match.OpponentPile).Append(inPlay[1]);
        Assert.Equal(playerAfter.Split(','), player);
        Assert.Equal(opponentAfter.Split(','), opponent);
        Assert.Equal(playerTurn, match.PlayerTurn);
        Assert.Equal(playerTurn, match.CanPick);
        Assert.False(match.LowerWins);
        Assert.Equal((playerAfter.Split(',').Length, opponentAfter.Split(',').Length), (match.PlayerCount, match.OpponentCount));
        Assert.Equal(1, match.Rounds);
        Assert.False(match.Over);
    }

    [Theory]
    [InlineData(8, 3, RoundOutcome.Won, 4, 0)]
    [InlineData(3, 8, RoundOutcome.Lost, 0, 4)]
    public void The_round_that_empties_a_pile_ends_the_match_with_every_card_counted(float mine, float theirs, RoundOutcome result, int playerCount, int opponentCount)
    {
        // With two cards each, one round leaves the loser a single card: after a win it is P1, O1,
        // P0 against O0. The second round takes that one and gives 4 to 0.
        var match = Dealt([Car("P0", mine), Car("P1", mine)], [Car("O0", theirs), Car("O1", theirs)]);
        match.PlayerPicks(1);
        match.Resolve();
        if (!match.Over)
        {
            // The loser still has a card: the same pick settles it.
            match.GiveTurn(toPlayer: true);
            match.PlayerPicks(1);
            match.Resolve();
        }

        Assert.Equal(result, match.Result);
        Assert.Equal((playerCount, opponentCount), (match.PlayerCount, match.OpponentCount));
        Assert.Null(match.PlayerCard);
        Assert.Null(match.OpponentCard);
        // A finished match has no pair in play, and resolving again gives None instead of another
        // round.
        Assert.Equal(RoundOutcome.None, match.Resolve());
    }

    [Fact]
    public void The_player_picks_once_on_the_own_turn_with_the_bonus_and_the_rows_direction()
    {
        // Row 3 is won by the lower value: 1200 plus the bonus of 50 is 1250, still below 1300.
        // The opponent starts, so the first pick is refused, and a second pick in the same round
        // is refused as well.
        var match = Dealt([Car("P", 4, 1000, 1200)], [Car("O", 4, 1000, 1300)], playerFirst: false);
        Assert.False(match.PlayerPicks(3));

        match.GiveTurn(toPlayer: true);
        Assert.True(match.PlayerPicks(3, bonus: 50));
        Assert.Equal((1250f, 1300f, true, 3), (match.PlayerValue, match.OpponentValue, match.LowerWins, match.PickedRow));
        Assert.False(match.CanPick);
        Assert.False(match.PlayerPicks(1));
        Assert.Equal(RoundOutcome.Won, match.Decide());
    }

    [Theory]
    [InlineData(3, false, true)]
    [InlineData(5, false, true)]
    [InlineData(2, true, false)]
    [InlineData(4, true, false)]
    public void The_opponents_pick_sets_the_direction_by_its_row(int row, bool before, bool after)
    {
        var match = Dealt([Car("P", 4)], [Car("O", 4)], playerFirst: false);
        // Starts from the opposite direction, so the check passes only if the pick itself sets it:
        // rows 3 and 5 to lower, rows 2 and 4 to higher.
        match.LowerWins = before;
        match.OpponentPicks(row);
        Assert.Equal(after, match.LowerWins);
        Assert.Equal(row, match.PickedRow);
    }

    [Fact]
    public void A_round_without_a_card_on_one_side_is_not_resolved()
    {
        var match = Dealt([], [Car("O", 4)], playerFirst: false);
        match.OpponentPicks(1);

        // NaN stands for the value of the missing card, so there is nothing to compare and the
        // round is not counted.
        Assert.True(float.IsNaN(match.PlayerValue));
        Assert.Equal(RoundOutcome.None, match.Resolve());
        Assert.Equal(0, match.Rounds);
    }

    [Fact]
    public void The_computer_takes_the_first_row_it_accepts_and_any_row_once_all_five_were_turned_down()
    {
        var log = new GameLog(echoToConsole: false);
        Assert.Equal(4, ComputerChoice.Choose(MatchSetup.Weak("W"), new ScriptedRandom(1, 2, 3, 5, 4), log));
        // Checked before the second choice, which writes its own refusals to the same log.
        Assert.Equal(["1 Was not Good", "2 Was not Good", "3 Was not Good", "5 Was not Good"], log.Recent);

        // Differs from the weak car only in row 4, with 140 where 160 was accepted, so all five
        // rows are turned down. The sixth number, 2, is then taken although row 2 was refused
        // before.
        var hopeless = Car("H", 3, 1000, 1800, 140, 20);
        Assert.Equal(2, ComputerChoice.Choose(hopeless, new ScriptedRandom(1, 2, 3, 4, 5, 2), log));
    }
    /// <summary>
    /// The two games of one online match: each holds the other's cards as its opponent's pile. The side whose
    /// turn it is picks row 1 and the other side is told the row, as the result message does; both resolve.
    /// </summary>
    private static (MatchState First, MatchState Second) PlayMirrored(Card[] first, Card[] second)
    {
        var a = Dealt(first, second, playerFirst: true);
        var b = Dealt(second, first, playerFirst: false);
        // The bound of 1000 only keeps a match that never ends from hanging the test.
        while (!a.Over && a.Rounds < 1000)
        {
            // The turn is read from the first game alone; if the second disagreed, its PlayerPicks
            // would be refused and the assertion would fail.
            var (picker, told) = a.PlayerTurn ? (a, b) : (b, a);
            Assert.True(picker.PlayerPicks(1));
            told.OpponentPicks(1);
            Assert.Equal(picker.Resolve(), Mirror(told.Resolve()));
            Assert.Equal(a.Over, b.Over);
        }

        return (a, b);
    }

    /// <summary>
    /// A win on one side is a loss on the other; a draw or None reads the same from both.
    /// </summary>
    private static RoundOutcome Mirror(RoundOutcome outcome) => outcome switch
    {
        RoundOutcome.Won => RoundOutcome.Lost,
        RoundOutcome.Lost => RoundOutcome.Won,
        _ => outcome,
    };

    /// <summary>
    /// The turn belongs to the position too: 13 and 11 cards line up again after 143 draws, but
    /// with the other side to move, hence 286. The match ends one round after the opening deal
    /// first comes back: with 2 against 2, the position after round 3 is the one after round 1.
    /// </summary>
    [Theory]
    // Every round a draw, so the piles only turn round: 2 against 2 stand as before after two rounds, 3
    // against 2 after six, 13 against 11 only after 286, so the round limit comes first.
    [InlineData(2, 2, MatchEnding.Repeated, RoundOutcome.Draw, 3)]
    [InlineData(3, 2, MatchEnding.Repeated, RoundOutcome.Won, 7)]
    [InlineData(2, 3, MatchEnding.Repeated, RoundOutcome.Lost, 7)]
    [InlineData(13, 11, MatchEnding.RoundLimit, RoundOutcome.Won, MatchState.RoundLimit)]
    public void A_match_that_repeats_a_position_or_reaches_the_round_limit_ends_by_the_cards_with_one_verdict_on_both_games(
        int firstCards, int secondCards, MatchEnding ending, RoundOutcome firstResult, int rounds)
    {
        var (first, second) = PlayMirrored(
            Enumerable.Range(0, firstCards).Select(i => Car("A" + i, 5)).ToArray(),
            Enumerable.Range(0, secondCards).Select(i => Car("B" + i, 5)).ToArray());

        Assert.Equal((ending, ending), (first.Ending, second.Ending));
        // The side with more cards wins, so 3 against 2 is a win for the first game and a loss for
        // the second, while equal counts are a draw.
        Assert.Equal((firstResult, Mirror(firstResult)), (first.Result, second.Result));
        Assert.Equal((rounds, rounds), (first.Rounds, second.Rounds));
        // Draws give the cards back to their owners, so both counts are those of the deal.
        Assert.Equal((firstCards, secondCards), (first.PlayerCount, first.OpponentCount));
        // Once ended, neither game accepts a pick, whichever side was to move.
        Assert.False(first.PlayerPicks(1) || second.PlayerPicks(1));
        Assert.Equal(RoundOutcome.None, first.Resolve());
    }
}
