using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests;

[Collection(GameCollection.Name)]
public class OpeningScreenSmokeTests
{
    [Fact]
    public void EveryScreenOfTheBuildListLoadsHeadless()
    {
        using var game = GameHarness.Start();
        foreach (var screen in Screens.ScreenNames.BuildOrder)
        {
            game.World.LoadScreen(screen);
            game.Frames(30);
            Assert.Equal(screen, game.Screen);
        }
    }
}
