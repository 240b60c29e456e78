/*
 * Drives the coin pad on the opening screen by tapping its buttons, and checks what a typed code
 * does to the coins, the typed buffer, the save and the pad's own animation. The pad is reached
 * through the settings, so the tests tap the gear, then the coin code button, and only then type.
 * The typed digits are read from the opening screen's behaviour, while coins are checked both in
 * the running profile and in the saved file.
 */
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Opening;

public class CoinCodeTests
{
    /// <summary>Digits typed on the pad, "!" for the confirm control.</summary>
    [Theory]
    [InlineData("570861!", 300, "570861")]
    [InlineData("570861!!", 600, "570861")]
    [InlineData("5708612!", 0, "")]
    [InlineData("!", 0, "")]
    [InlineData("123!570861!", 300, "570861")]
    [InlineData("57086!1", 0, "1")]
    public void TheCodeAddsCoinsAndAnythingElseEmptiesTheBuffer(string presses, int coins, string buffer)
    {
        using var game = GameHarness.Start();
        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        // A right code stays in the buffer, so "570861!!" confirms it twice and pays 2 x 300 =
        // 600. A wrong one is emptied on confirm: "57086!1" drops five digits and keeps only the
        // 1, and "123!570861!" still pays because the 123 is gone before the code is typed.
        Type(game, presses);

        Assert.Equal(coins, game.Profile!.Coin);
        Assert.Equal(buffer, Opening(game).cheat);

        // Coins from the code are saved at once; a wrong code changes nothing and saves nothing.
        Assert.Equal(coins == 0 ? null : coins, game.Saved()?.Coin);
    }

    [Fact]
    public void CoinsNearTheLimitStopAtItAndTheSaveStillLoads()
    {
        // The largest coin count a save member holds, less 100: the code's 300 would pass it.
        var settings = new GameSettings { Profile = { Coin = int.MaxValue - 100 } };
        using var game = GameHarness.Start(settings: settings);
        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        Type(game, "570861!");

        Assert.Equal(int.MaxValue, game.Profile!.Coin);
        Assert.Equal(int.MaxValue, game.Saved()!.Coin);

        // The next start takes that save as it is: nothing set aside, no notice, the coins kept.
        var folder = Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The copy is taken while the first game is still running, because the harness removes its
        // own folder when it is disposed.
        File.Copy(game.SavePath, Path.Combine(folder, SaveSystem.FileName));
        using var again = GameHarness.Start(dataFolder: folder);
        Assert.Equal(int.MaxValue, again.Profile!.Coin);
        Assert.Empty(Directory.GetFiles(folder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"));
        Assert.Null(again.Find("SaveNoticeCover"));
    }

    [Fact]
    public void TheCodeComesFromTheSettings()
    {
        using var game = GameHarness.Start(settings: new GameSettings { CoinCode = "4242" });
        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        // The default code comes first and must count as wrong here. Had it paid too, the total
        // would be 600 instead of 300.
        Type(game, "570861!4242!");
        Assert.Equal(300, game.Profile!.Coin);
    }

    [Fact]
    public void ThePadIsHiddenUntilTheGearIsTappedAndNeverShowsTheDigits()
    {
        using var game = GameHarness.Start();
        Assert.Null(game.Find("Digit5"));
        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        Type(game, "5708");
        game.Frames(1);

        var shown = game.Require("Dots").Get<Deck.Engine.Interface.Label>()!.Text;
        Assert.Equal("****", shown);
        game.Tap("CloseButton");
        Assert.Null(game.Find("Digit5"));
        // The buffer belongs to the opening screen and not to the pad, so closing the pad keeps
        // the half-typed code.
        Assert.Equal("5708", Opening(game).cheat);
    }

    [Theory]
    [InlineData("570861!", true)]
    [InlineData("123!", false)]
    public void ThePadAnswersARightCodeWithFlyingCoinsAndASoundAndAWrongOneWithAShake(string presses, bool right)
    {
        using var game = GameHarness.Start();
        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        var panel = game.Require(CoinPad.ObjectName).FindChild("Panel")!;
        var answer = panel.Require<CoinPadAnswer>();
        var sound = panel.Require<Deck.Engine.Audio.SoundSource>();
        // Taken before typing, since a wrong code moves the panel; both position checks below
        // compare with it.
        var restingX = panel.Layout.Position.X;
        Type(game, presses);
        // Six frames land in the middle of the answer: coins still in flight, or the panel still
        // off its resting place.
        game.Frames(6);

        Assert.Equal([right], answer.Answers);
        Assert.Equal(right ? 1 : 0, sound.PlayCount);
        Assert.Equal(right ? CoinPadAnswer.CoinsFlying : 0, game.World.FindAll<CoinFlight>().Count());
        Assert.Equal(right, game.Find("Reward") != null);
        Assert.Equal(right, panel.Layout.Position.X == restingX);

        // The coins land and the shake settles back where the panel was.
        game.Seconds(2);
        Assert.Empty(game.World.FindAll<CoinFlight>());
        Assert.Equal(restingX, panel.Layout.Position.X, 3);
        Assert.Null(game.Find("Reward"));
    }

    private static FirstTimeOpening Opening(GameHarness game) => game.Require(FirstTimeOpening.ManagerName).Require<FirstTimeOpening>();

    private static void Type(GameHarness game, string presses)
    {
        // Needs the pad to be open. "57!" taps Digit5, Digit7 and ConfirmButton in that order.
        foreach (var c in presses)
        {
            game.Tap(c == '!' ? "ConfirmButton" : "Digit" + c);
        }
    }
}
