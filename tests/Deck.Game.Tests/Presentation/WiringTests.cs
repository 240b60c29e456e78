/*
 * Runs the game through a headless-style harness and checks that effects reach the objects the
 * screens really hold. Each test starts its own game, triggers one effect, steps frames so that it
 * can take hold, then reads the result from the world or the services. The harness is disposed at
 * the end of the test, so no game state carries over.
 */
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Screens.Analytics;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

/// <summary>The effects as the game's own screens carry them.</summary>
public class WiringTests
{
    [Fact]
    public void LobbyMusicCallsReachTheMusicOfTheProfileCarrier()
    {
        using var game = GameHarness.Start();
        var music = game.Require("GlobalWatcher").Require<SoundSource>();

        // The order matters: GoUp has to start from the lowered volume, so reaching 0.8 proves a
        // rise and not an untouched source.
        LobbyMusic.GoDown(game.World);
        game.Frames(9);
        Assert.Equal(0.34999990f, music.Volume, 1e-6f);

        LobbyMusic.GoUp(game.World);
        game.Frames(9);
        Assert.Equal(0.80000007f, music.Volume, 1e-6f);
    }

    [Fact]
    public void OpeningScreenStartsOneAnalyticsSessionPerRun()
    {
        using var game = GameHarness.Start(settings: new GameSettings { AnalyticsApiKey = "AB53FO58JD66IP83NKPU" });
        game.World.LoadScreen(ScreenNames.Opening);
        game.Frames(3);

        // Single fails on zero sessions as well as on a second one. The hint shows just the last
        // four characters of the key.
        var session = Assert.Single(game.Services.Get<UsageAnalytics>().Sessions);
        Assert.Equal("…WXYZ", session.KeyHint);
    }

    [Theory]
    [InlineData(ScreenNames.Opening)]
    [InlineData(ScreenNames.CategorySelection)]
    public void MenusKeepTheirControlsOutOfTheNotch(string screen)
    {
        using var game = GameHarness.Start(screen: screen);
        game.Services.Screen.SafeArea = new RectF(0, 80, 1080, 2180);
        game.Frames(2);

        var safe = game.Require("Canvas").FindChild("SafeArea")!;
        Assert.Equal(80f, safe.Geometry.LayoutRect.Y, 1);
        // Top 80 plus height 2180 gives a bottom edge of 2260.
        Assert.Equal(2260f, safe.Geometry.LayoutRect.Bottom, 1);
    }
}
