/*
 * Steps offline matches through game time and checks what lies on the table at set moments: the
 * deal, the first pair, whose turn it is and the computer's own pick. A test starts a game with
 * its hands and, where it matters, its random draws, moves the clock on and then reads piles,
 * slots and the match object. Calls to Seconds add up within a test, so inserting or reordering
 * one shifts the moments checked after it.
 */
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

public sealed class OfflineDealTests
{
    [Fact]
    public void Seven_cards_are_dealt_at_one_second_and_the_first_pair_is_in_play_at_two()
    {
        var player = MatchSetup.Hand("P", 7, MatchSetup.Strong);
        using var game = MatchSetup.Start(player, MatchSetup.Hand("E", 7, MatchSetup.Weak));
        Assert.Equal("7", game.Require("PlayerCount").Get<Deck.Engine.Interface.Label>()!.Text);
        Assert.Equal("7", game.Require("EnemyCount").Get<Deck.Engine.Interface.Label>()!.Text);

        game.Seconds(1.05f);
        Assert.Equal(7, game.PlayerPile().ChildCount);
        Assert.Equal(7, game.EnemyPile().ChildCount);
        Assert.Empty(game.Session.Run.HandCards);
        Assert.Empty(game.Session.Run.AIHandCards);
        Assert.Equal(player.Select(c => c.assetName), game.PlayerPile().Names());

        // The clock now stands at 2.05 s. One card has left each pile for play, so seven become
        // six.
        game.Seconds(1f);
        Assert.Equal(6, game.PlayerPile().ChildCount);
        Assert.Equal(6, game.EnemyPile().ChildCount);
        var mine = game.PlayerCard();
        var theirs = game.EnemyCard();
        // The names in the pile follow the order of the hand, and play takes from its end: P_06,
        // not P_00.
        Assert.Equal("P_06", mine.card!.assetName);
        Assert.Equal(1.2f, mine.Node.Scale.X);
        Assert.Equal(0.9f, theirs.Node.Scale.X);
        Assert.Equal(180f, theirs.Node.RotationY);
        Assert.True(theirs.Node.Geometry.FacingAway);
    }

    [Fact]
    public void A_new_player_begins_with_the_turn_glow_on_the_own_card_and_the_back_control_shown()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 7, MatchSetup.Strong), MatchSetup.Hand("E", 7, MatchSetup.Weak), returning: false);
        game.Dealt();

        Assert.True(game.Offline().PlayerTurn);
        Assert.True(game.Offline().CanPick);
        Assert.Equal(1f, game.PlayerCard().Node.FirstChild!.Get<Deck.Engine.Interface.OpacityGroup>()!.Alpha);
        Assert.Equal(0f, game.EnemyCard().Node.FirstChild!.Get<Deck.Engine.Interface.OpacityGroup>()!.Alpha);
        Assert.NotNull(game.Find("BackButton"));
    }

    [Fact]
    public void The_computer_opens_with_its_choice_at_five_and_a_half_seconds_and_the_reveal_at_six_and_a_half()
    {
        // Random draws: who begins (1 = computer), then the computer's row (4 is the one it accepts).
        var random = new Deck.Engine.Platform.ScriptedRandom(1, 0, 0, 0, 0, 0, 0, 0, 4);
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 1, MatchSetup.Strong), MatchSetup.Hand("E", 1, MatchSetup.Weak), random: random);
        Assert.False(game.Offline().PlayerTurn);
        Assert.NotNull(game.Find("BackButton"));

        // The two steps bracket the pick: nothing at 5.45 s, row 4 at 5.55 s. Another second makes
        // 6.55 s, just past the reveal. An i of 0 means no row is chosen yet.
        game.Seconds(5.45f);
        Assert.Equal(0, game.EnemyCard().i);
        game.Seconds(0.1f);
        Assert.Equal(4, game.EnemyCard().i);
        Assert.Equal(320f, game.Offline().PlayerValue);
        Assert.Equal(160f, game.Offline().OpponentValue);
        Assert.False(game.Manager().Revealing);
        game.Seconds(1f);
        Assert.True(game.Manager().Revealing);
    }

    [Fact]
    public void A_match_screen_opened_without_hands_deals_nothing_and_fails_nowhere()
    {
        using var game = GameHarness.Start(random: new Deck.Engine.Platform.ScriptedRandom(1));
        game.Profile!.FirstTime = false;
        game.World.LoadScreen("Offline");
        // Twelve seconds run well past the deal, the first pair and the moment the computer would
        // pick, so each of those steps has had to cope with empty piles.
        game.Seconds(12f);

        Assert.Equal("Offline", game.Screen);
        Assert.Equal(0, game.PlayerPile().ChildCount + game.EnemyPile().ChildCount + game.PlayerSlot().ChildCount + game.EnemySlot().ChildCount);
        Assert.Equal(0, game.Manager().Rounds);
    }
}
