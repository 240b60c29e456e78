/*
 * Checks the screen fade frame by frame, reading the alpha of the SceneFader found on the current
 * screen. Opening takes the alpha down by 0.11 a frame, and FadeTo takes it up by the same step
 * and then loads the target screen. Tests that start a closing fade from a link or a button first
 * run enough frames for the opening fade to end.
 */
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Hub;

public class SceneFaderTests
{
    public static TheoryData<string> Screens() => new(ScreenNames.BuildOrder);

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenOpensDarkAndClearsInTenSteps(string screen)
    {
        using var game = GameHarness.Start();
        game.World.LoadScreen(screen);
        game.Frames(1);
        var fader = Fader(game);
        // One step down from fully dark: 1 - 0.11 = 0.89.
        Assert.Equal(0.89f, fader.Alpha, 1e-6f);

        game.Frames(8);
        // Eight more steps take off 0.88 and leave about 0.01, so a tenth step is needed and
        // overshoots to -0.1, where the value then rests.
        Assert.Equal(0.00999992f, fader.Alpha, 1e-6f);
        game.Frames(1);
        Assert.Equal(-0.10000008f, fader.Alpha, 1e-6f);
        game.Frames(5);
        Assert.Equal(-0.10000008f, fader.Alpha, 1e-6f);
    }

    [Fact]
    public void FadingToTheStoreDarkensInTenStepsAndLoadsInTheFrameAfter()
    {
        using var game = HubGame.Start();
        // Outlasts the ten opening steps, so the closing fade starts from a clear screen.
        game.Frames(20);
        game.Press("CategoryViewer.goStore");
        var fader = Fader(game);
        // The first closing step is already taken when the press returns; nine more frames reach
        // 1.1.
        Assert.Equal(0.11f, fader.Alpha, 1e-6f);

        game.Frames(8);
        Assert.Equal(0.99000007f, fader.Alpha, 1e-6f);
        game.Frames(1);
        Assert.Equal(1.1f, fader.Alpha, 1e-6f);
        Assert.False(game.World.IsLoadPending);

        // Loading takes two further frames: one marks the load as pending with the hub still
        // current, the next switches the screen.
        game.Frames(1);
        Assert.True(game.World.IsLoadPending);
        Assert.Equal(ScreenNames.CategorySelection, game.Screen);
        game.Frames(1);
        Assert.Equal(ScreenNames.Store, game.Screen);
    }

    [Fact]
    public void TwoClosingFadesStartedTogetherLoadTheFirstOnesScreen()
    {
        using var game = HubGame.Start();
        var fader = Fader(game);
        // Both requests arrive before a frame runs, so both are under way together, and the
        // earlier one must decide the target.
        fader.FadeTo(ScreenNames.Gallery);
        fader.FadeTo(ScreenNames.Inventory);
        game.RunUntil(() => game.Screen != ScreenNames.CategorySelection, 30);
        Assert.Equal(ScreenNames.Gallery, game.Screen);
    }

    [Fact]
    public void APlaceholderLeadsBackToTheHubThroughItsFader()
    {
        using var game = GameHarness.Start();
        game.World.AddScreen(new PlaceholderScreen("Later"));
        game.World.LoadScreen("Later");
        game.Frames(1);
        Assert.Equal(0.89f, Fader(game).Alpha, 1e-6f);
        // With the frame above this makes 13, past the ten opening steps.
        game.Frames(12);
        game.Tap("BackButton");
        Assert.Equal(0.11f, Fader(game).Alpha, 1e-6f);
        game.RunUntilScreen(ScreenNames.CategorySelection, 15);
    }

    [Theory]
    [InlineData("CategoryViewer.goInventory", ScreenNames.Inventory)]
    [InlineData("CategoryViewer.goStore", ScreenNames.Store)]
    [InlineData("CategoryViewer.goGallery", ScreenNames.Gallery)]
    public void TheHubsLinksFadeToTheirScreens(string operation, string screen)
    {
        using var game = HubGame.Start();
        game.Frames(12);
        game.Press(operation);
        // Nine frames finish the fade and the tenth requests the load, so the hub is still current
        // here and two frames are enough for the switch.
        game.Frames(10);
        Assert.Equal(ScreenNames.CategorySelection, game.Screen);
        game.RunUntilScreen(screen, 2);
    }

    private static SceneFader Fader(GameHarness game) => game.Require(SceneFader.ObjectName).Require<SceneFader>();
}
