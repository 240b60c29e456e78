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
    private readonly BenchGame _game;

    private FrameAllocations(BenchGame game)
    {
        _game = game;
    }

    public static int Run(int frames)
    {
        using var game = BenchGame.Open(new WindowOptions(420, 910, "Frame allocations", VSync: false, TargetFps: 0, Speed: 0));
        new FrameAllocations(game).Measure(frames);
        return 0;
    }

    private World World => _game.World;

    private void Measure(int frames)
    {
        var profile = _game.ReturningPlayer(ownedCars: 22, waitingCars: 20);
        profile.Coin = 1_000_000;

        Console.WriteLine("screen | frames | bytes per frame (median) | bytes per frame (mean) | largest frame");
        World.LoadScreen(ScreenNames.Inventory);
        _game.Frames(120);
        Report("My cards (22 cards, 20 waiting), still", frames, () => { });

        World.LoadScreen(ScreenNames.Gallery);
        _game.Frames(120);
        var gallery = World.Find("GalleryCanvas") ?? throw new InvalidOperationException("no gallery list");
        var turn = 0;
        Report("Gallery, list moving", frames, () =>
        {
            // A slow drag back and forth keeps the list in motion for every measured frame.
            var centre = gallery.Geometry.Quad.Bounds.Center;
            var offset = MathF.Sin(turn++ * 0.05f) * 300;
            if (turn % 120 == 1)
            {
                World.Input.PointerDown(centre);
            }

            World.Input.PointerMove(centre + new Vector2(offset, 0));
            if (turn % 120 == 0)
            {
                World.Input.PointerUp(centre + new Vector2(offset, 0));
            }
        });

        World.LoadScreen(ScreenNames.Store);
        _game.Frames(120);
        var opened = 0;
        Report("Store, packs opening", frames, () =>
        {
            // A new pack every two seconds: the reveal and its particles run through the measured frames.
            if (opened++ % 120 == 0)
            {
                profile.cartCars.Clear();
                _game.QueuePress("StoreHandler.hideGift", optional: true);
                _game.QueuePress("StoreHandler.CarThreeBronzes", optional: false);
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
            World.Step(BenchGame.Step);
            var stepped = GC.GetAllocatedBytesForCurrentThread();
            _game.Window.DrawFrame();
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
}
