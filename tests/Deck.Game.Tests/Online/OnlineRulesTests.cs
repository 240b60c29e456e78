/*
 * Checks, on hand-made match states and fixture cards, whether OnlineRules accepts a result call,
 * a call that says who begins, or a card name from the other game. Each check gives null for a
 * message that fits and otherwise a text naming the problem, so the tests either expect null or
 * look for a part of that text. InPlay builds the one-pair match that the result and turn checks
 * start from.
 */
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Online;

/// <summary>The checks a game makes of the other game's match messages, without a world or a network.</summary>
public sealed class OnlineRulesTests
{
    private static MatchState InPlay(Card mine, Card theirs, bool myTurn)
    {
        // Each pile gets its only card before the match begins, because NextPair brings the pair
        // into play from the piles.
        var match = new MatchState();
        match.AddToPlayerPile(mine);
        match.AddToOpponentPile(theirs);
        match.Begin(playerFirst: myTurn);
        match.NextPair();
        return match;
    }

    /// <summary>
    /// The call names this game's result, not the sender's: on row 2 this game has 1000 against
    /// 1100, and the call that fits is LostCall. Row 1 is 4 against 4, so WonCall is refused with
    /// the call the cards do give.
    /// </summary>
    [Theory]
    // weights 1200 (this game) against 1300 (the other game): on row 3 the lower weight wins, so this game won
    [InlineData(3, OnlineCompare.WonCall, null)]
    [InlineData(3, OnlineCompare.LostCall, "give RPCWon")]
    [InlineData(1, OnlineCompare.DrawCall, null)]
    [InlineData(1, OnlineCompare.WonCall, "give RPCDraw")]
    [InlineData(2, OnlineCompare.LostCall, null)]
    public void A_result_must_be_the_one_the_two_cards_give_on_that_row(int row, string call, string? problem)
    {
        var match = InPlay(FixtureCards.Make("Car", "Mine", 4, 1000, 1200, 180, 10), FixtureCards.Make("Car", "Theirs", 4, 1100, 1300, 180, 10), myTurn: false);
        var found = OnlineRules.CheckResult(match, call, row);
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
    }

    [Fact]
    public void A_result_counts_only_on_the_other_players_turn_with_a_pair_in_play_and_before_the_end()
    {
        var car = FixtureCards.Make("Car", "Same", 4, 1000, 1200, 180, 10);
        // The same card on both sides makes a draw on row 1 true to the cards, so the turn alone
        // is the cause of the refusal.
        Assert.Contains("on this game's turn", OnlineRules.CheckResult(InPlay(car, car, myTurn: true), OnlineCompare.DrawCall, 1));

        var empty = new MatchState();
        Assert.Contains("no pair in play", OnlineRules.CheckResult(empty, OnlineCompare.DrawCall, 1));

        // This match would accept the draw, with the turn right and a pair in play, until Void
        // ends it.
        var voided = InPlay(car, car, myTurn: false);
        voided.Void();
        Assert.Contains("after the match had ended", OnlineRules.CheckResult(voided, OnlineCompare.DrawCall, 1));
    }

    /// <summary>
    /// A pair in play does not yet count as a match begun, as the first case passes with one. An
    /// earlier call or a pick by this game does.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null)]
    [InlineData(true, false, false, "this game's to say")]
    [InlineData(false, true, false, "after the match had begun")]
    [InlineData(false, false, true, "after the match had begun")]
    public void Who_begins_is_said_by_the_host_once_before_the_first_pick(bool thisGameIsHost, bool alreadySaid, bool picked, string? problem)
    {
        var car = FixtureCards.Make("Car", "Same", 4, 1000, 1200, 180, 10);
        var match = InPlay(car, car, myTurn: true);
        if (picked)
        {
            // The pick needs this game's turn, which is why the match is built with myTurn true.
            match.PlayerPicks(1);
        }

        var found = OnlineRules.CheckTurnCall(match, thisGameIsHost, alreadySaid, OnlineCompare.TurnOnCall);
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
    }

    [Theory]
    [InlineData("Cars", "Car_Gold_00", null)]
    [InlineData("Cars", "Car_Nowhere", "not in the catalogue")]
    [InlineData("Cars", "Plane_Bronze_00", "not of the match's category")]
    [InlineData("AirPlanes", "Plane_Silver_01", null)]
    [InlineData(null, "Car_Bronze_00", "not of the match's category")]
    public void The_other_games_cards_are_catalogue_cards_of_the_matchs_category(string? category, string name, string? problem)
    {
        // Car_Nowhere has a car's prefix and is still refused, by the catalogue; Plane_Bronze_00
        // gets past that and fails on the category.
        var found = OnlineRules.CheckCard(FixtureCards.Standard(), category ?? "", name);
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
    }
}
