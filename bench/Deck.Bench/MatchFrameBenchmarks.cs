/*
 * Measures a single world step while an offline match is on screen. MatchWorld does the long part
 * once, in set-up: it installs the game, fills the profile, then walks through the screens with
 * simulated taps. Tap and Press act on what is on screen at that moment, so the steps run between
 * them by Frames are part of the script, and its order matters. No window is opened, and the
 * measured world keeps advancing from one invocation to the next.
 */
using BenchmarkDotNet.Attributes;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Profile;

namespace Deck.Bench;

/// <summary>One headless frame of the game's offline match with a hand of ten, waiting for the player's pick.</summary>
[MemoryDiagnoser]
public class MatchFrameBenchmarks
{
    private const float Step = 1f / 60f;

    private World _world = null!;

    /// <summary>The game up to its offline match: ten cars ticked on the hub, then the computer as opponent.</summary>
    public static World MatchWorld()
    {
        var gameData = Path.Combine(AppContext.BaseDirectory, "data");
        var folder = Directory.CreateTempSubdirectory("deck-bench-").FullName;
        // A fixed seed and a new, empty data folder give each run the same start, with nothing
        // carried over from an earlier one.
        var services = new Services(new ResourceStore(gameData)) { DataFolder = folder, Random = new SeededRandom(7) };
        var world = new World(services);
        DeckGame.Install(world, new GameSettings(), CardLibrary.Load(gameData));
        world.LoadScreen(0);
        Frames(world, 30);
        var profile = GameSession.Of(world).Profile!;
        profile.FirstTime = false;
        profile.FirstWin = false;
        var library = world.Services.Get<CardLibrary>();
        // Emptied first so the hand comes only from these bronze cars. Take gives fewer than ten,
        // without an error, if the folder holds fewer.
        profile.OwenedCars.Clear();
        profile.OwenedCars.AddRange(library.CardsInFolder(CardNames.CardFolderPath(CardCategory.Cars, CardTier.Bronze)).Take(10).Select(c => new CardEntry(c)));
        world.LoadScreen(Deck.Game.Screens.ScreenNames.CategorySelection);
        Frames(world, 120);
        Tap(world, world.Find("Cars")!);
        Frames(world, 60);
        Press(world, "CategoryViewer.SelectAll");
        Frames(world, 30);
        Tap(world, world.Find("10Cards")!);
        Frames(world, 90);
        Press(world, "LobbyManManager.goComputer");
        // 600 steps are ten seconds of game time, which pass before the first measured frame.
        Frames(world, 600);
        return world;
    }

    [GlobalSetup]
    public void SetUp() => _world = MatchWorld();

    [Benchmark]
    public void MatchFrame() => _world.Step(Step);

    private static void Frames(World world, int count)
    {
        for (var i = 0; i < count; i++)
        {
            world.Step(Step);
        }
    }

    private static void Tap(World world, SceneNode node)
    {
        world.Input.TapAt(node);
        world.Step(Step);
    }

    private static void Press(World world, string operation)
    {
        // Asks for an active button as well as the right operation, as a hidden control may share
        // it. First throws if none matches, so set-up stops instead of measuring the wrong screen.
        var button = world.FindAll<Button>().First(b => b.Operation == operation && b.IsActiveAndEnabled);
        Tap(world, button.Node);
    }
}
