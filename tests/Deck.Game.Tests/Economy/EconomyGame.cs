using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>Starts the game on one of the economy screens with a prepared profile, and reads what those screens show.</summary>
internal static class EconomyGame
{
    public static GameHarness Open(string screen, Action<GlobalControl>? prepare = null, IRandomSource? random = null,
        IWallClock? clock = null, GameSettings? settings = null)
    {
        // The order matters: the first-time flags are cleared before prepare runs, so a test can
        // set them again, and the screen is loaded after it, so that it is built from the prepared
        // profile.
        var game = GameHarness.Start(random: random, clock: clock, settings: settings ?? Settings());
        var profile = game.Profile!;
        profile.FirstTime = false;
        profile.FirstWin = false;
        prepare?.Invoke(profile);
        game.World.LoadScreen(screen);
        game.Frames(2);
        return game;
    }

    /// <summary>Settings whose videos load at once, so tests can watch one without waiting.</summary>
    public static GameSettings Settings(float fillRate = 1f) => new()
    {
        Videos = { LoadTime = 0.1f, Length = 6f, FillRate = fillRate },
    };

    /// <summary>
    /// Adds the first count cards of the folder, in library order, to the given list or else to the
    /// owned cars. A folder with fewer cards gives fewer entries without an error, and cards
    /// already in the list are added again.
    /// </summary>
    public static void Own(this GlobalControl profile, CardLibrary library, string folder, int count, List<CardEntry>? into = null)
    {
        foreach (var card in library.CardsInFolder(folder).Take(count))
        {
            (into ?? profile.OwenedCars).Add(CardNames.ListingName(card));
        }
    }

    public static CardLibrary Library(this GameHarness game) => game.Services.Get<CardLibrary>();

    public static T Behaviour<T>(this GameHarness game) where T : class =>
        game.World.FindAll<T>().FirstOrDefault() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {game.Screen}");

    /// <summary>The review entries on the store's or the gift's pop-up, in entry order.</summary>
    public static IReadOnlyList<SceneNode> PopUpEntries(this GameHarness game) =>
        game.World.FindWithTag(StoreHandler.EntriesTag)?.Children.Where(c => !c.IsDestroyed).ToList() ?? [];

    /// <summary>Taps through a bought pack's reveal, so every card is face up and its controls are on.</summary>
    public static void SkipReveal(this GameHarness game)
    {
        if (game.Find(PackReveal.SkipName) is { } skip)
        {
            game.Tap(skip);
        }

        game.Frames(1);
    }

    public static string EntryName(SceneNode entry) => entry.FirstChild!.Get<Label>()!.Text;

    public static float GroupAlpha(SceneNode node) => node.Require<OpacityGroup>().Alpha;

    /// <summary>
    /// Searching below one node picks the right button when several entries carry the same
    /// operation. The button is tapped, not called, so the press goes through the game's input
    /// handling.
    /// </summary>
    public static void Press(this GameHarness game, SceneNode within, string operation)
    {
        var button = within.GetAllInSubtree<Button>().FirstOrDefault(b => b.Operation == operation)
            ?? throw new Xunit.Sdk.XunitException($"no control bound to {operation} under {within.Name}");
        game.Tap(button.Node);
    }

    /// <summary>
    /// Says yes on the confirm panel when it asks, and waits for the panel to fade (it holds taps off the
    /// screen under it until then); an action that asks nothing is left as it was.
    /// </summary>
    public static void YesIfAsked(this GameHarness game)
    {
        if (Deck.Game.Screens.ConfirmPanel.Of(game.World) is { IsOpen: true })
        {
            game.Press("ConfirmPanel.yes");
            game.Seconds(0.4f);
        }
    }
}
