/*
 * Runs two games at once, changes run values and coins in the first only, and checks that the
 * second keeps its own, both in its objects and in its dump.
 */
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Session;

public class GameSessionTests
{
    [Fact]
    public void Two_games_in_one_process_keep_their_own_profile_and_run_values()
    {
        using var first = GameHarness.Start();
        using var second = GameHarness.Start();

        first.Session.Run.JustWon = true;
        first.Session.Run.SelectedType = "7Cards";
        first.Session.Run.HandCards.Add("Car_Bronze_01");
        first.Profile!.Coin = 123;

        Assert.NotSame(first.Profile, second.Profile);
        Assert.False(second.Session.Run.JustWon);
        Assert.Equal("", second.Session.Run.SelectedType);
        Assert.Empty(second.Session.Run.HandCards);
        Assert.NotEqual(123, second.Profile!.Coin);
        // A missing justWon would read as null, which equals neither false nor true, so both dumps
        // must contain it.
        Assert.Equal(false, (bool?)second.Dump()["run"]!["justWon"]);
        Assert.Equal(true, (bool?)first.Dump()["run"]!["justWon"]);
    }
}
