using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Profile;

namespace Deck.Bench;

/// <summary>
/// The whole game in a real window for a bench: a data folder of its own (gone at the end), a seeded random
/// source, and taps through the same hit testing as the mouse, each followed by a drawn frame.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly string _folder;

    private BenchGame(string folder, World world, WindowHost window)
    {
        _folder = folder;
        World = world;
        Window = window;
    }

    public World World { get; }

    public WindowHost Window { get; }

    public static BenchGame Open(WindowOptions options)
    {
        var gameData = Path.Combine(AppContext.BaseDirectory, "data");
        var folder = Path.Combine(Path.GetTempPath(), "deck-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var services = new Services(new ResourceStore(gameData)) { DataFolder = folder, Random = new SeededRandom(7) };
        var world = new World(services);
        DeckGame.Install(world, new GameSettings(), CardLibrary.Load(gameData));
        var window = new WindowHost(world, Step, options);
        window.Open();
        return new BenchGame(folder, world, window);
    }

    /// <summary>Past the opening screen as a returning player who owns the first cars of the library and has the next ones waiting.</summary>
    public GlobalControl ReturningPlayer(int ownedCars, int waitingCars)
    {
        World.LoadScreen(0);
        Frames(30);
        var profile = GameSession.Of(World).Profile!;
        profile.FirstTime = false;
        profile.FirstWin = false;
        var library = World.Services.Get<CardLibrary>();
        var cars = Enum.GetValues<CardTier>().SelectMany(tier => library.CardsInFolder(CardNames.CardFolderPath(CardCategory.Cars, tier))).ToList();
        profile.CarsBackPackSize = GlobalControl.OwnedSlots;
        profile.OwenedCars.Clear();
        profile.OwenedCars.AddRange(cars.Take(ownedCars).Select(c => new CardEntry(c)));
        if (waitingCars > 0)
        {
            profile.cartCars.Clear();
            profile.cartCars.AddRange(cars.Skip(ownedCars).Take(waitingCars).Select(c => new CardEntry(c)));
        }

        return profile;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Step);
            Window.DrawFrame();
        }
    }

    /// <summary>Taps the named object and draws a frame.</summary>
    public void Tap(string name)
    {
        var node = World.Find(name) ?? throw new InvalidOperationException($"no '{name}' on {World.CurrentScreenName}");
        World.Input.TapAt(node);
        Frames(1);
    }

    /// <summary>Taps the control bound to an operation and draws a frame.</summary>
    public void Press(string operation)
    {
        QueuePress(operation, optional: false);
        Frames(1);
    }

    /// <summary>Queues a tap on the control bound to an operation for the next frame; false when there is none and it was optional.</summary>
    public bool QueuePress(string operation, bool optional)
    {
        var button = World.FindAll<Button>().FirstOrDefault(b => b.Operation == operation && b.IsActiveAndEnabled);
        if (button == null)
        {
            return optional ? false : throw new InvalidOperationException($"no control bound to {operation} on {World.CurrentScreenName}");
        }

        World.Input.TapAt(button.Node);
        return true;
    }

    public void Dispose()
    {
        Window.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
