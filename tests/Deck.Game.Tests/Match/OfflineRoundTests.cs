/*
 * Plays offline rounds from the pick to the result and checks where both cards go, who has the
 * next turn and what the end of a match does to profile, save file and screens. A test fixes both
 * hands and usually the random draws, waits with Dealt for a pair in play, picks with TapRow and
 * lets Resolved carry the round through. Card nodes are fetched before the pick, because
 * PlayerCard and EnemyCard give the next pair once a round is resolved. The last test plays a
 * whole match with random picks and compares the scene with the match after every step.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

public sealed class OfflineRoundTests
{
    // Draws for a returning player: 0 = the player begins; then one per computer card view (its hand index).
    private static ScriptedRandom PlayerBegins() => new(0);

    /// <summary>
    /// Reads the text on the label rather than a number in the match, so a counter that is not
    /// redrawn fails too.
    /// </summary>
    private static string Count(GameHarness game, string name) => game.Require(name).Get<Label>()!.Text;

    [Fact]
    public void A_won_round_puts_both_cards_under_the_players_pile_and_keeps_the_turn()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 4, MatchSetup.Strong), MatchSetup.Hand("E", 4, MatchSetup.Weak), random: PlayerBegins());
        game.Dealt();
        var mine = game.PlayerCard().Node;
        var theirs = game.EnemyCard().Node;
        game.TapRow(1);

        // The reveal: 9° a frame, the first step in the frame of the pick, 20 steps in all.
        Assert.Equal(189f, theirs.RotationY);
        // Nine steps on from 189° give 189 + 81 = 270°, and ten more give 360°. TapRow has already
        // run the first of the twenty.
        game.Frames(9);
        Assert.Equal(270f, theirs.RotationY);
        game.Frames(10);
        Assert.Equal(360f, theirs.RotationY);
        // Five frames beyond the last step show that the turn stops at 360° and does not run on.
        game.Frames(5);
        Assert.Equal(360f, theirs.RotationY);
        game.Resolved();

        // Each side starts with three cards in the pile and one in play. The player wins both, 3 +
        // 2 = 5, and the next card goes into play, which leaves 4. The computer keeps 3, of which
        // 2 are in the pile. The counters include the card in play, hence "5" and "3".
        Assert.Equal(4, game.PlayerPile().ChildCount);
        // Index 0 is the bottom of the pile and play takes from the other end, so won cards come
        // up again last. The winner's card lies below the loser's.
        Assert.Same(mine, game.PlayerPile().GetChild(0));
        Assert.Same(theirs, game.PlayerPile().GetChild(1));
        Assert.False(theirs.Geometry.FacingAway);
        Assert.Equal(2, game.EnemyPile().ChildCount);
        Assert.Equal("5", Count(game, "PlayerCount"));
        Assert.Equal("3", Count(game, "EnemyCount"));
        Assert.True(game.Offline().PlayerTurn);
        Assert.True(game.Offline().CanPick);
        Assert.False(game.Offline().LowerWins);
        // The glow belongs to the turn, not to a card: the new card in play has it and the one
        // just played has lost it.
        Assert.Equal(1f, game.PlayerCard().Node.FirstChild!.Get<OpacityGroup>()!.Alpha);
        Assert.Equal(0f, mine.FirstChild!.Get<OpacityGroup>()!.Alpha);
        Assert.Equal(1f, mine.Get<CardDisplay>()!.Row(3)!.Value!.Color.A);
        Assert.NotNull(game.PlayerCard().Node.FindChild("TurnMarker(Clone)"));
    }

    [Fact]
    public void A_lost_round_puts_both_cards_face_down_under_the_computers_pile_and_its_choice_comes_four_to_six_seconds_later()
    {
        // This seed leaves open who begins, so both cases are handled. If the computer begins,
        // Resolved alone carries its pick through; if not, the player taps first. Strong cards
        // beat weak ones either way, so the same position follows: 2 cards against 4, with the
        // computer to pick.
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 3, MatchSetup.Weak), MatchSetup.Hand("E", 3, MatchSetup.Strong), random: new SeededRandom(2));
        game.Dealt();
        if (!game.Offline().PlayerTurn)
        {
            game.Resolved();
        }
        else
        {
            var mine = game.PlayerCard().Node;
            var theirs = game.EnemyCard().Node;
            game.TapRow(1);
            game.Resolved();

            // The winner's card goes in first here too, so the order is the reverse of a round the
            // player wins.
            Assert.Same(theirs, game.EnemyPile().GetChild(0));
            Assert.Same(mine, game.EnemyPile().GetChild(1));
            Assert.Equal(180f, mine.RotationY);
            Assert.Equal(180f, theirs.RotationY);
        }

        Assert.False(game.Offline().PlayerTurn);
        Assert.False(game.Offline().CanPick);
        Assert.Equal(1, game.PlayerPile().ChildCount);
        Assert.Equal("2", Count(game, "PlayerCount"));
        Assert.Equal("4", Count(game, "EnemyCount"));
        var computer = game.EnemyCard();
        Assert.Equal(180f, computer.Node.RotationY);
        // No row is chosen at 3.95 s, and one must be by 3.95 + 2.1 = 6.05 s, which puts the pick
        // between four and six seconds. The row itself depends on the seed, so it is only checked
        // to be set.
        game.Seconds(3.95f);
        Assert.Equal(0, computer.i);
        game.Seconds(2.1f);
        Assert.NotEqual(0, computer.i);
    }

    // The round's two cards are seen to travel: from where they lay in play, drawn smaller frame by frame and
    // ever nearer the bottom of the pile they now belong to (the winner's, or for a draw each its own), where
    // they end at the pile's size, while the next pair is already in play.
    [Theory]
    [InlineData("won")]
    [InlineData("lost")]
    [InlineData("draw")]
    public void The_rounds_cards_travel_to_the_piles_they_went_to_and_end_there(string outcome)
    {
        // Each outcome gives the two cards and the tags of the piles they go to, player's card
        // first. Won and lost name one pile twice; a draw names both.
        var (player, enemy, playerPile, enemyPile) = outcome switch
        {
            "won" => (MatchSetup.Strong("P"), MatchSetup.Weak("E"), CardDisplay.PlayerHandTag, CardDisplay.PlayerHandTag),
            "lost" => (MatchSetup.Weak("P"), MatchSetup.Strong("E"), CardDisplay.EnemyHandTag, CardDisplay.EnemyHandTag),
            _ => (MatchSetup.Strong("P"), MatchSetup.Strong("E"), CardDisplay.PlayerHandTag, CardDisplay.EnemyHandTag),
        };
        // The same card fills the whole hand, so the outcome does not depend on which one is
        // drawn.
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 3, _ => player), MatchSetup.Hand("E", 3, _ => enemy), random: PlayerBegins());
        game.Dealt();
        game.Seconds(0.5f);
        var cards = new[] { game.PlayerCard().Node, game.EnemyCard().Node };
        var destinations = new[] { game.Tagged(playerPile), game.Tagged(enemyPile) };
        // The later checks measure against these bounds, so they are read before the pick and half
        // a second after the deal.
        var start = cards.Select(c => c.Geometry.Quad.Bounds).ToArray();
        game.TapRow(1);
        game.Resolved();

        // The nodes change parent at once and only their drawing lags behind. That is why the path
        // below is read from the drawn bounds and not from the parent.
        Assert.All(cards.Zip(destinations), p => Assert.Same(p.Second, p.First.Parent));
        Assert.NotNull(game.PlayerSlot().FirstChild);
        var path = new[] { new List<RectF>(), new List<RectF>() };
        // Rounds the travel up to whole frames and adds three to spare: a travel of 30.2 steps
        // would give 31 + 3 = 34 samples. The last sample is taken as the resting place, so the
        // loop must outlast the travel.
        var frames = (int)MathF.Ceiling(MatchTable.TravelSeconds / GameHarness.Step) + 3;
        for (var frame = 0; frame < frames; frame++)
        {
            game.Frames(1);
            for (var i = 0; i < 2; i++)
            {
                path[i].Add(cards[i].Geometry.Quad.Bounds);
            }
        }

        for (var i = 0; i < 2; i++)
        {
            var end = path[i][^1];

            // Just after the round it is still drawn about where it lay: it travels, it does not jump.
            Assert.True(Vector2.Distance(path[i][0].Center, start[i].Center) < Vector2.Distance(path[i][0].Center, end.Center), $"{outcome}: card {i} jumped to its pile");
            // A card 100 wide at the start must still be drawn more than 80 wide in the first
            // sample.
            Assert.True(path[i][0].Width > start[i].Width * 0.8f, $"{outcome}: card {i} shrank at once");
            for (var frame = 1; frame < path[i].Count; frame++)
            {
                // Distance is measured to the card's own last sample, and each frame may be at
                // most half a unit farther away than the one before, which leaves room for
                // rounding.
                Assert.True(Vector2.Distance(path[i][frame].Center, end.Center) <= Vector2.Distance(path[i][frame - 1].Center, end.Center) + 0.5f, $"{outcome}: card {i} turned back in frame {frame}");
                Assert.True(path[i][frame].Width <= path[i][frame - 1].Width + 0.5f, $"{outcome}: card {i} grew in frame {frame}");
            }

            // It ends on its pile, at the pile's size.
            Assert.True(Vector2.Distance(end.Center, destinations[i].Geometry.Quad.Bounds.Center) < 40f, $"{outcome}: card {i} ended at {end} off its pile");
            Assert.Equal(MatchTable.PileScale, cards[i].Scale.X);
            // The scale alone would not show that the drawing has caught up, so the drawn width
            // must also be under 60% of the start.
            Assert.True(end.Width < start[i].Width * 0.6f, $"{outcome}: card {i} is still drawn {end.Width} wide");
        }
    }

    [Fact]
    public void A_draw_sends_each_card_home_passes_the_turn_and_leaves_the_counters()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 3, MatchSetup.Strong), MatchSetup.Hand("E", 3, MatchSetup.Strong), random: PlayerBegins());
        game.Dealt();
        var mine = game.PlayerCard().Node;
        var theirs = game.EnemyCard().Node;
        game.TapRow(2);
        game.Resolved();

        Assert.Same(mine, game.PlayerPile().GetChild(0));
        Assert.Same(theirs, game.EnemyPile().GetChild(0));
        Assert.Equal(180f, theirs.RotationY);
        // Each card goes back under its own pile, 2 + 1 = 3, and the next one goes into play, so
        // two remain while the counter still says 3.
        Assert.Equal(2, game.PlayerPile().ChildCount);
        Assert.Equal("3", Count(game, "PlayerCount"));
        Assert.Equal("3", Count(game, "EnemyCount"));
        Assert.False(game.Offline().PlayerTurn);
        // The turn has passed to the computer, whose comparison is already scheduled and needs no
        // tap.
        Assert.True(game.Manager().IsPending(nameof(OfflineCompare.Compare)));
    }

    [Fact]
    public void A_draw_with_both_piles_empty_brings_the_same_two_cards_back_into_play()
    {
        // With one card each, the card that goes home is also the next one drawn, so the same
        // nodes must come back with the scale and facing of cards in play.
        using var game = MatchSetup.Start([MatchSetup.Strong("P")], [MatchSetup.Strong("E")], random: PlayerBegins());
        game.Dealt();
        var mine = game.PlayerCard().Node;
        var theirs = game.EnemyCard().Node;
        game.TapRow(4);
        game.Resolved();

        Assert.Same(mine, game.PlayerCard().Node);
        Assert.Same(theirs, game.EnemyCard().Node);
        Assert.Equal(1.2f, mine.Scale.X);
        Assert.Equal(0.9f, theirs.Scale.X);
        Assert.True(theirs.Geometry.FacingAway);
        Assert.Equal("Offline", game.Screen);
    }

    [Fact]
    public void A_match_that_comes_back_to_a_position_it_had_ends_there_drawn_on_equal_cards_with_no_reward()
    {
        // Equal single cards draw each round, so only the turn changes. Round 1 leaves the
        // computer to pick, round 2 the player, and round 3 the computer again with the same
        // cards, which ends the match.
        using var game = MatchSetup.Start([MatchSetup.Strong("P")], [MatchSetup.Strong("E")], random: PlayerBegins());
        var star = game.Profile!.star;
        var coins = game.Profile.Coin;
        game.Dealt();
        game.TapRow(4);
        game.Resolved();
        Assert.False(game.Offline().PlayerTurn);

        // The computer's pick is a draw too; the player's next draw brings back the position after the first round.
        game.Resolved();
        // Both conditions are needed: the turn must be open for a pick and a card must lie in the
        // slot before a row can be tapped.
        game.RunUntil(() => game.Offline().CanPick && game.PlayerSlot().ChildCount > 0, 300, "the player's turn");
        game.TapRow(4);
        game.Resolved();

        Assert.Equal((RoundOutcome.Draw, MatchEnding.Repeated, 3), (game.Offline().Result, game.Offline().Ending, game.Offline().Rounds));
        var panel = game.ResultPanel();
        Assert.Equal(new MatchSummary(false, 3, 0, 0, MatchEnding.Repeated, Drawn: true), panel.Summary);
        var shown = panel.Node.FindChild("Panel")!;
        Assert.Equal(MatchTexts.MatchDrawn, shown.FindChild("Title")!.Get<Label>()!.Text);
        Assert.Equal(MatchTexts.PositionRepeated, shown.FindChild("Reason")!.Get<Label>()!.Text);
        // The expression is null only if neither logo is found.
        Assert.Null(game.Find("Winner(Clone)") ?? game.Find("Loser(Clone)"));
        Assert.False(game.Session.Run.JustWon || game.Session.Run.JustLost);
        Assert.Equal((star, coins), (game.Profile.star, game.Profile.Coin));
        game.ToHubThroughResult();
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(10, 10)]
    public void Winning_the_last_card_shows_the_logo_adds_a_star_below_the_limit_and_the_result_panel_leads_to_the_hub(int star, int expected)
    {
        using var game = MatchSetup.Start([MatchSetup.Strong("P")], [MatchSetup.Weak("E")], random: PlayerBegins());
        // The star count is set before the match ends, since the reward is worked out from it: 3
        // becomes 4, while 10 is the limit and stays.
        game.Profile!.star = star;
        game.Dealt();
        game.TapRow(1);
        game.Resolved();

        Assert.NotNull(game.Find("Winner(Clone)"));
        Assert.True(game.Session.Run.JustWon);
        Assert.Equal(expected, game.Profile.star);
        Assert.Equal(RoundOutcome.Won, game.Manager().MatchResult);
        Assert.Equal(("2", "0"), (Count(game, "PlayerCount"), Count(game, "EnemyCount")));
        // The last value is the stars gained, 1 below the limit and 0 at it.
        Assert.Equal(new MatchSummary(true, 1, 0, expected - star), game.ResultPanel().Summary);
        game.ToHubThroughResult();
        Assert.True(game.World.IsKept(game.Session.Match.KeptResultLogo!.Node));
    }

    [Theory]
    [InlineData("7Cards", 5)]
    [InlineData("10Cards", 10)]
    public void A_won_match_s_coins_are_in_the_save_file_as_it_ends_so_quitting_on_the_result_panel_loses_none(string type, int bonus)
    {
        using var game = MatchSetup.Start([MatchSetup.Strong("P")], [MatchSetup.Weak("E")], random: PlayerBegins());
        // The bonus follows the selected type and not the number of cards held: both cases play
        // one card each and still expect 5 and 10.
        game.Session.Run.SelectedType = type;
        var coins = game.Profile!.Coin;
        game.Dealt();
        game.TapRow(1);
        game.Resolved();
        game.Frames(1);

        Assert.True(game.Session.Run.JustWon);
        Assert.Equal(coins + bonus, game.Profile.Coin);
        // Saved is checked besides the profile in memory, because only what has been written
        // survives quitting on the panel.
        Assert.Equal(coins + bonus, game.Saved()!.Coin);
        Assert.Equal(bonus, game.ResultPanel().Summary!.Coins);
    }

    [Fact]
    public void Play_again_pays_the_win_and_deals_the_same_hands_anew_without_the_hub()
    {
        using var game = MatchSetup.Start([MatchSetup.Strong("P")], [MatchSetup.Weak("E")], random: PlayerBegins());
        game.Session.Run.SelectedType = "7Cards";
        var coins = game.Profile!.Coin;
        game.Dealt();
        game.TapRow(1);
        game.Resolved();
        // Kept to tell the two matches apart, since the new one shows the same screen and the same
        // cards.
        var first = game.Offline();
        Assert.Equal(5, game.ResultPanel().Summary!.Coins);

        game.Tap("PlayAgainButton");
        // While the screen reloads the tagged slot may be missing; the comparison with null is
        // then false and the wait goes on.
        game.RunUntil(() => game.Offline() != first && game.World.FindWithTag(CardDisplay.ActivePlayerTag)?.ChildCount > 0, 600, "the second match");

        // Exactly one bonus: neither the panel nor the new match pays the win again.
        Assert.Equal(coins + 5, game.Profile.Coin);
        Assert.False(game.Session.Run.JustWon);
        Assert.Null(game.Find("Winner(Clone)"));
        Assert.Equal("P", game.PlayerCard().card!.assetName);
        Assert.Equal("E", game.EnemyCard().card!.assetName);
        Assert.Equal(RoundOutcome.None, game.Offline().Result);
    }

    [Fact]
    public void Losing_the_last_card_shows_the_loss_logo_and_the_result_panel_leads_to_the_hub()
    {
        // No draws are scripted here, because a new player has the first turn.
        using var game = MatchSetup.Start([MatchSetup.Weak("P")], [MatchSetup.Strong("E")], returning: false);
        game.Dealt();
        game.TapRow(1);
        game.Resolved();

        Assert.NotNull(game.Find("Loser(Clone)"));
        Assert.True(game.Session.Run.JustLost);
        Assert.False(game.Session.Run.JustWon);
        Assert.True(game.Profile!.FirstLose);
        Assert.Equal(("0", "2"), (Count(game, "PlayerCount"), Count(game, "EnemyCount")));
        Assert.Equal(new MatchSummary(false, 1, 0, 0), game.ResultPanel().Summary);
        game.ToHubThroughResult();
    }

    [Fact]
    public void Leaving_through_the_exit_panel_during_a_reveal_clears_the_first_time_state_and_moves_no_card()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 2, MatchSetup.Strong), MatchSetup.Hand("E", 2, MatchSetup.Weak), random: PlayerBegins());
        game.Profile!.FirstTime = true;
        game.Dealt();
        game.TapRow(1);
        // Set again after the pick, so that the false checked below can only come from what
        // happens afterwards.
        game.Profile.FirstTime = true;
        game.Tap("BackButton");
        // Declining must close the panel and leave the match open to a second try at leaving.
        game.Tap("ExitNo");
        Assert.Null(game.Find("ExitPanel(Clone)"));
        game.Tap("BackButton");
        game.Tap("ExitYes");
        var mine = game.PlayerCard().Node;

        // The strong card would have won this round, yet the same node is still in play and no win
        // is recorded at the end.
        game.Seconds(0.12f);
        Assert.Same(mine, game.PlayerCard().Node);
        Assert.False(game.Profile.FirstTime);
        game.RunUntilScreen("CategorySelection", 60);
        Assert.False(game.Session.Run.JustWon);
    }

    [Theory]
    [InlineData(7, 1)]
    public void Every_frame_of_a_whole_match_holds_all_cards_once(int size, int seed)
    {
        // Names are unique across both hands, P_00 to P_06 and E_00 to E_06, so the checks below
        // can tell a lost card from a doubled one.
        var player = Enumerable.Range(0, size).Select(i => FixtureCards.Make("Car", $"P_{i:00}", 2 + i % 7, 1000 + i * 300, 1100 + i * 50, 150 + i * 20, 4 + i)).ToArray();
        var enemy = Enumerable.Range(0, size).Select(i => FixtureCards.Make("Car", $"E_{i:00}", 8 - i % 5, 3000 - i * 200, 1500 - i * 40, 300 - i * 15, 12 - i)).ToArray();
        using var game = MatchSetup.Start(player, enemy, random: new SeededRandom(seed));
        game.Dealt();
        var manager = game.Manager();
        // The taps have their own generator, so they use up none of the game's draws.
        var random = new Random(seed);
        var frames = 0;
        // Ends at the result panel, on leaving the screen, or after 72,000 passes, so a match that
        // never finishes fails instead of hanging.
        while (game.Screen == "Offline" && game.Find("HubButton") == null && frames++ < 60 * 60 * 20)
        {
            // One chance in ten per pass varies how long the player waits. The upper bound of Next
            // is exclusive, so rows 1 to 5 are tapped.
            if (game.Offline().PlayerTurn && game.Offline().CanPick && random.Next(10) == 0)
            {
                game.TapRow(random.Next(1, 6));
            }
            else
            {
                game.Frames(1);
            }

            // The step just taken may have left the match, and then there are no piles to read.
            if (game.Screen != "Offline")
            {
                break;
            }

            var cards = new[] { game.PlayerPile(), game.EnemyPile(), game.PlayerSlot(), game.EnemySlot() }
                .SelectMany(n => n.Children).Select(c => c.Get<CardDisplay>()?.card?.assetName).ToList();
            // For size 7 that is 14 cards, and 14 different names. A node without a card gives
            // null, which the third check catches.
            Assert.Equal(2 * size, cards.Count);
            Assert.Equal(2 * size, cards.Distinct().Count());
            Assert.DoesNotContain(null, cards);

            // The scene draws the match: the same cards in the same order in every pile and slot.
            var match = game.Offline();
            Assert.Equal(match.PlayerPile.Select(c => c.assetName), game.PlayerPile().Names());
            Assert.Equal(match.OpponentPile.Select(c => c.assetName), game.EnemyPile().Names());
            Assert.Equal(match.PlayerCard?.assetName, game.PlayerSlot().FirstChild?.Get<CardDisplay>()?.card?.assetName);
            Assert.Equal(match.OpponentCard?.assetName, game.EnemySlot().FirstChild?.Get<CardDisplay>()?.card?.assetName);
        }

        game.ToHubThroughResult();
        Assert.True(game.Screen == "CategorySelection", $"still {game.Screen} after {manager.Rounds} rounds; turn {game.Offline().PlayerTurn}/{game.Offline().CanPick}");
        // Exactly one flag may be set, so a drawn match fails here as well.
        Assert.True(game.Session.Run.JustWon ^ game.Session.Run.JustLost);
    }
}
