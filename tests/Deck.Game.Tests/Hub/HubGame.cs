/*
 * Prepares hub tests in a fixed order: the harness starts, the profile is filled, and then the hub
 * screen loads, so the hub is built from the finished profile. The extension methods look their
 * objects up by name or tag on each call and keep no state, so they follow whatever is on screen
 * at that moment. A test calls Open before Tick, because Tick indexes the entries found under the
 * open panel's tag.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Hub;

/// <summary>Starts the game straight on the hub with a prepared profile, and reads the hub's controls.</summary>
internal static class HubGame
{
    public static GameHarness Start(Action<GlobalControl>? prepare = null, int cars = 12, bool newPlayer = false, GameSettings? settings = null,
        Deck.Engine.Platform.IRandomSource? random = null, CardLibrary? library = null)
    {
        var game = GameHarness.Start(settings: settings, random: random, library: library);
        var profile = game.Profile!;
        profile.FirstTime = newPlayer;
        // Take stops early when the folder holds fewer cards than asked for, so the number of
        // owned cars can be below the argument.
        foreach (var card in game.Services.Get<CardLibrary>().CardsInFolder("Cards/Cars/Bronze/Resources/").Take(cars))
        {
            profile.OwenedCars.Add(CardNames.ListingName(card));
        }

        // Runs after the default cars and flag are set, so a test's callback can override them,
        // and before the load.
        prepare?.Invoke(profile);
        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Frames(1);
        return game;
    }

    public static CategoryViewer Viewer(this GameHarness game) => game.Require(CategoryViewer.ManagerName).Require<CategoryViewer>();

    public static float ImageAlpha(this GameHarness game, string name) => game.Require(name).Require<Image>().Color.A;

    public static float GroupAlpha(this GameHarness game, string name) => game.Require(name).Require<OpacityGroup>().Alpha;

    public static bool Interactable(this GameHarness game, string name) => game.Require(name).Require<Button>().Interactable;

    public static SceneNode? Panel(this GameHarness game) => game.Find(CategoryViewer.PanelName);

    /// <summary>
    /// With no selecting canvas in the world this gives an empty list, not null.
    /// </summary>
    public static IReadOnlyList<SceneNode> Entries(this GameHarness game) =>
        game.World.FindWithTag(HandSelectorHandler.SelectingCanvasTag)?.Children ?? (IReadOnlyList<SceneNode>)Array.Empty<SceneNode>();

    /// <summary>Opens a category and lets its fades finish.</summary>
    public static void Open(this GameHarness game, string category)
    {
        game.Tap(category);
        game.Frames(25);
    }

    /// <summary>Ticks the first <paramref name="count"/> entries of the open panel by tapping them.</summary>
    public static void Tick(this GameHarness game, int count, int from = 0)
    {
        // Entries are looked up again for each tap; count 2 from 3 taps indexes 3 and 4, and an
        // index past the end throws.
        for (var i = from; i < from + count; i++)
        {
            game.Tap(game.Entries()[i]);
        }
    }
}
