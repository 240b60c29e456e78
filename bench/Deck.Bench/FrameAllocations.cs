using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Bench;

/// <summary>
/// Bytes allocated by whole window frames (a step and a draw) of the screens a player keeps open longest:
/// My cards full of cards and waiting cards, the gallery while its list moves, and the store while a pack opens.
/// Run: <c>dotnet Deck.Bench.dll frame-allocations [FRAMES]</c> (under xvfb-run on a server).
/// </summary>
internal sealed class FrameAllocations
{
    private const float Step = 1f / 60f;

    private readonly World _world;
    private readonly WindowHost _window;

    private FrameAllocations(World world, WindowHost window)
    {
        _world = world;
        _window = window;
    }

    public static int Run(int frames)
    {
        var gameData = Path.Combine(AppContext.BaseDirectory, "data");
        var folder = Path.Combine(Path.GetTempPath(), "deck-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var services = new Services(new ResourceStore(gameData)) { DataFolder = folder, Random = new SeededRandom(7) };
        var world = new World(services);
        DeckGame.Install(world, new GameSettings(), CardLibrary.Load(gameData));
        using var window = new WindowHost(world, Step, new WindowOptions(420, 910, "Frame allocations", VSync: false, TargetFps: 0, Speed: 0));
        window.Open();
        try
        {
            new FrameAllocations(world, window).Measure(frames);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        return 0;
    }

    private void Measure(int frames)
    {
        _world.LoadScreen(0);
        Frames(30);
        var profile = GameSession.Of(_world).Profile!;
        profile.FirstTime = false;
        profile.FirstWin = false;
        profile.Coin = 1_000_000;
        var library = _world.Services.Get<CardLibrary>();
        var cars = Enum.GetValues<CardTier>().SelectMany(tier => library.CardsInFolder(CardNames.CardFolderPath(CardCategory.Cars, tier))).ToList();
        profile.CarsBackPackSize = GlobalControl.OwnedSlots;
        profile.OwenedCars.Clear();
        profile.OwenedCars.AddRange(cars.Take(22).Select(c => new CardEntry(c)));
        profile.cartCars.Clear();
        profile.cartCars.AddRange(cars.Skip(22).Take(20).Select(c => new CardEntry(c)));

        Console.WriteLine("screen | frames | bytes per frame (median) | bytes per frame (mean) | largest frame");
        _world.LoadScreen(ScreenNames.Inventory);
        Frames(120);
        Report("My cards (22 cards, 20 waiting), still", frames, () => { });

        _world.LoadScreen(ScreenNames.Gallery);
        Frames(120);
        var gallery = _world.Find("GalleryCanvas") ?? throw new InvalidOperationException("no gallery list");
        var turn = 0;
        Report("Gallery, list moving", frames, () =>
        {
            // A slow drag back and forth keeps the list in motion for every measured frame.
            var centre = gallery.Geometry.Quad.Bounds.Center;
            var offset = MathF.Sin(turn++ * 0.05f) * 300;
            if (turn % 120 == 1)
            {
                _world.Input.PointerDown(centre);
            }

            _world.Input.PointerMove(centre + new Vector2(offset, 0));
            if (turn % 120 == 0)
            {
                _world.Input.PointerUp(centre + new Vector2(offset, 0));
            }
        });

        _world.LoadScreen(ScreenNames.Store);
        Frames(120);
        var opened = 0;
        Report("Store, packs opening", frames, () =>
        {
            // A new pack every two seconds: the reveal and its particles run through the measured frames.
            if (opened++ % 120 == 0)
            {
                profile.cartCars.Clear();
                Press("StoreHandler.hideGift", optional: true);
                Press("StoreHandler.CarThreeBronzes", optional: false);
            }
        });
    }

    private void Report(string screen, int frames, Action beforeFrame)
    {
        var sampler = Environment.GetEnvironmentVariable("DECK_BENCH_ALLOCATION_TYPES") == "1" ? new AllocationSampler() : null;
        sampler?.Start();
        var bytes = new List<long>(frames);
        long stepBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            beforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step(Step);
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            _window.DrawFrame();
            stepBytes += stepped - before;
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var mean = bytes.Average();
        bytes.Sort();
        Console.WriteLine($"{screen} | {frames} | {bytes[bytes.Count / 2]} | {mean:0} ({stepBytes / (double)frames:0} in the step) | {bytes[^1]}");
        if (sampler != null)
        {
            foreach (var (type, samples) in sampler.TakeCounts().Take(12))
            {
                Console.WriteLine($"    {samples,5} samples  {type}");
            }

            sampler.Dispose();
        }
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _world.Step(Step);
            _window.DrawFrame();
        }
    }

    private void Press(string operation, bool optional)
    {
        var button = _world.FindAll<Button>().FirstOrDefault(b => b.Operation == operation && b.IsActiveAndEnabled);
        if (button == null)
        {
            if (optional)
            {
                return;
            }

            throw new InvalidOperationException($"no control bound to {operation} on {_world.CurrentScreenName}");
        }

        _world.Input.TapAt(button.Node);
    }
}
