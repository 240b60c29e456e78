/*
 * Makes two broad checks on a started game: that its dump holds the profile in a fixed order along
 * with the run-wide values, and that each screen of the build order loads and stays up.
 */
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests;

public class OpeningScreenSmokeTests
{
    [Fact]
    public void TheDumpListsTheProfileInDeclaredOrderAndTheRunWideValuesByClass()
    {
        using var game = GameHarness.Start();

        var dump = game.Dump();

        var profile = dump["profile"]!.AsObject().Select(p => p.Key).ToList();
        // Adding or removing a profile field changes this count, and moving one at either end
        // breaks the checks below, so update them together.
        Assert.Equal(27, profile.Count);
        Assert.Equal(new[] { "MaxStar", "star", "Coin" }, profile.Take(3));
        Assert.Equal(new[] { "cartFootballs", "cartBikes", "cartAirPlanes" }, profile.TakeLast(3));
        var run = dump["run"]!.AsObject();
        foreach (var key in new[] { "justWon", "selectedType", "handCards", "AIHandCards", "OfflineCompare.tempA", "OnlineCompare.HumanTurn", "CardDisplay.selectedOption", "StarHandler.starTemp", "CategoryViewer.show" })
        {
            Assert.True(run.ContainsKey(key), key);
        }
    }

    [Fact]
    public void EveryScreenOfTheBuildListLoadsHeadless()
    {
        using var game = GameHarness.Start();
        foreach (var screen in Screens.ScreenNames.BuildOrder)
        {
            game.World.LoadScreen(screen);
            // Running on for thirty frames also catches a screen that fails after loading or
            // leaves by itself.
            game.Frames(30);
            Assert.Equal(screen, game.Screen);
        }
    }
}
