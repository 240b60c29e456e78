using Deck.Game.Economy;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Economy;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Profile;

/// <summary>A save that cannot be written (a read-only or full data folder) keeps the old file and tells the player.</summary>
public sealed class UnsavedProgressTests
{
    // A directory where the save's temporary sibling goes fails the write the way a read-only folder does, for
    // any user (root included).
    private static string BlockSaves(GameHarness game) => Directory.CreateDirectory(game.SavePath + ".tmp").FullName;

    [Fact]
    public void A_pack_bought_while_saves_fail_keeps_the_old_save_and_says_the_progress_was_not_saved_until_saves_work_again()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 500);
        Assert.True(game.Profile!.SavePlayer());
        var before = File.ReadAllBytes(game.SavePath);
        var blocked = BlockSaves(game);

        game.Press("StoreHandler.CarThreeBronzes");
        game.Frames(2);
        Assert.Equal(UnsavedNotice.Text, LobbyNotice.Current(game.World));
        Assert.Equal(before, File.ReadAllBytes(game.SavePath));

        // Another failed save soon after is not told again at once.
        game.Seconds(LobbyNotice.Seconds + 1);
        Assert.Null(LobbyNotice.Current(game.World));
        GameEconomy.Of(game.World).AddCoins(1);
        game.Frames(2);
        Assert.Null(LobbyNotice.Current(game.World));

        // Writable again: the next change is saved whole, and nothing is said.
        Directory.Delete(blocked);
        GameEconomy.Of(game.World).AddCoins(1);
        game.Frames(2);
        Assert.Null(LobbyNotice.Current(game.World));
        Assert.Equal(game.Profile.Coin, game.Saved()!.Coin);
        Assert.Equal(3, game.Saved()!.cartCars.Count(name => name != null));
    }

    [Fact]
    public void A_failed_save_as_the_screen_changes_is_told_on_the_screen_that_comes()
    {
        using var game = GameHarness.Start();
        BlockSaves(game);

        // The first start gives the cars and goes to the hub in the same step.
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(1);

        Assert.Equal(UnsavedNotice.Text, LobbyNotice.Current(game.World));
        Assert.Null(game.Saved());
    }
}
