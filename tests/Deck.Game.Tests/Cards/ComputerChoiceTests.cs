/*
 * Checks how the computer picks a row on its card and how a choice made by the other player is
 * shown online. CardTable puts one player card and one enemy card in play in both the offline and
 * online match, so a test can see that only the right one changes. The random source decides the
 * drawn rows: seeded for spreads over many draws, scripted where the exact sequence matters.
 */
using Deck.Engine.Platform;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Cards;

public sealed class ComputerChoiceTests
{
    /// <summary>
    /// The player's card in the offline tests. Acceptance is not a plain comparison with it: a
    /// computer car with 160 in row 4 is accepted there although this card holds 180 and the higher
    /// value wins that row.
    /// </summary>
    private static readonly Deck.Game.Profile.Card Opponent = FixtureCards.Make("Car", "Mine", 4, 1600, 1200, 180, 10);

    [Theory]
    [InlineData("Car", 6, 3000, 1500, 250, 5, "12345")]
    [InlineData("Car", 3, 1000, 1800, 160, 20, "4")]
    [InlineData("Plane", 900, 1500, 5000, 30000, 12, "1245")]
    public void Chooses_uniformly_among_the_rows_it_accepts(string type, float a1, float a2, float a3, float a4, float a5, string accepted)
    {
        var card = FixtureCards.Make(type, "Computer", a1, a2, a3, a4, a5);
        var table = CardTable.On("Offline", Opponent, card, new SeededRandom(11));
        // Six places so that rows 1 to 5 index directly; place 0 stays unused.
        var counts = new int[6];
        const int draws = 4000;
        for (var n = 0; n < draws; n++)
        {
            table.Enemy.ChooseOfflineOne();
            counts[table.Enemy.i]++;
        }

        var share = 1.0 / accepted.Length;
        for (var row = 1; row <= 5; row++)
        {
            if (accepted.Contains((char)('0' + row)))
            {
                // With five accepted rows the share is 0.2, so each must come up between about 680
                // and 920 times in 4000 draws. With one accepted row its share is 1.
                Assert.InRange(counts[row] / (double)draws, share - 0.03, share + 0.03);
            }
            else
            {
                Assert.Equal(0, counts[row]);
            }
        }
    }

    [Fact]
    public void Every_turned_down_draw_writes_its_line_and_the_values_are_taken_without_a_bonus()
    {
        // The scripted numbers are the drawn rows: 1, 2, 3 and 5 are turned down and 4 is taken,
        // so the order matters and an accepted draw writes no line.
        var table = CardTable.On("Offline", Opponent, FixtureCards.Make("Car", "Computer", 3, 1000, 1800, 160, 20), new ScriptedRandom(1, 2, 3, 5, 4));
        // Set so that a choice that added the bonus would give 230 instead of the 180 expected
        // below.
        table.Player.Row(4)!.Bonus = 50;
        table.Enemy.ChooseOfflineOne();

        Assert.Equal(4, table.Enemy.i);
        Assert.Equal(new[] { "1 Was not Good", "2 Was not Good", "3 Was not Good", "5 Was not Good" }, table.Log.Recent);
        Assert.Equal(180f, table.Offline.PlayerValue);
        Assert.Equal(160f, table.Offline.OpponentValue);
        Assert.False(table.Offline.LowerWins);
        // The chosen row grows to 1.2 on both cards, and the player's other rows fade to an alpha
        // of 0.4.
        Assert.Equal(1.2f, table.Player.Row(4)!.Value!.Node.Scale.X);
        Assert.Equal(0.4f, table.Player.Row(1)!.Value!.Color.A);
        Assert.Equal(1.2f, table.Enemy.Row(4)!.Unit!.Node.Scale.X);
        Assert.Equal(0f, table.Online.PlayerValue);
    }

    [Fact]
    public void A_card_no_row_of_which_passes_still_gets_a_choice_after_all_five_were_turned_down()
    {
        // Same stats as the card that passes on row 4 alone, but with 140 there instead of 160,
        // which is enough to have that row refused too.
        var table = CardTable.On("Offline", Opponent, FixtureCards.Make("Car", "Hopeless", 3, 1000, 1800, 140, 20), new SeededRandom(3));
        var seen = new HashSet<int>();
        for (var n = 0; n < 200; n++)
        {
            table.Enemy.ChooseOfflineOne();
            Assert.InRange(table.Enemy.i, 1, 5);
            seen.Add(table.Enemy.i);
        }

        // The fallback must be able to land on every row; 200 choices make a missing row very
        // unlikely by chance.
        Assert.Equal(5, seen.Count);
        Assert.All(Enumerable.Range(1, 5), row => Assert.Contains(row + " Was not Good", table.Log.Recent));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void The_computer_sets_or_clears_the_direction_by_its_row(int row, bool lower)
    {
        // This record passes on all five rows, so one scripted number is enough to settle the
        // choice.
        var table = CardTable.On("Offline", Opponent, FixtureCards.Make("Car", "Computer", 6, 3000, 1500, 250, 5), new ScriptedRandom(row));
        // Starts from the opposite value, so both setting and clearing the flag are seen to
        // happen.
        table.Offline.LowerWins = !lower;
        table.Enemy.ChooseOfflineOne();
        Assert.Equal(lower, table.Offline.LowerWins);
    }

    [Fact]
    public void Only_the_computer_card_in_play_chooses()
    {
        var table = CardTable.On("Offline", Opponent, FixtureCards.Make("Car", "Computer", 6, 3000, 1500, 250, 5));
        table.Player.ChooseOfflineOne();

        Assert.Equal(0, table.Player.i);
        Assert.Equal(0f, table.Offline.PlayerValue);
        Assert.Empty(table.Log.Recent);
    }

    [Theory]
    [InlineData("Online", 3, true)]
    [InlineData("Online", 2, false)]
    [InlineData("Offline", 3, false)]
    public void The_online_choice_shows_the_other_players_row(string screen, int row, bool lower)
    {
        var table = CardTable.On(screen, FixtureCards.Make("Plane", "Mine", 700, 2000, 4000, 25000, 14), FixtureCards.Make("Plane", "Theirs", 900, 1500, 5000, 30000, 12));
        // Preset to the opposite of what an online choice of rows 2 or 3 should leave. On the
        // Offline screen the call must do nothing, so the false set for row 3 has to remain.
        table.Online.LowerWins = row == 2;
        table.Enemy.ChooseOne(row);

        Assert.Equal(lower, table.Online.LowerWins);
        if (screen == "Online")
        {
            Assert.Equal(row, table.Enemy.i);
            // Row 3 reads 4000 against 5000 and row 2 reads 2000 against 1500: the player's value
            // comes from the own card, the opponent's from theirs.
            Assert.Equal(row == 3 ? 4000f : 2000f, table.Online.PlayerValue);
            Assert.Equal(row == 3 ? 5000f : 1500f, table.Online.OpponentValue);
            Assert.Equal(1.2f, table.Player.Row(row)!.Label!.Node.Scale.X);
            Assert.Equal(1.2f, table.Enemy.Row(row)!.Value!.Node.Scale.X);
        }
        else
        {
            Assert.Equal(0, table.Enemy.i);
            Assert.Equal(0f, table.Online.PlayerValue);
        }

        Assert.Equal(0f, table.Offline.PlayerValue);
    }
}
