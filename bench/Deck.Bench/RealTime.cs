using System.Diagnostics;
using System.Numerics;
using Deck.Engine.Raylib;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Raylib_cs;

namespace Deck.Bench;

/// <summary>
/// What animated screens cost in real time: the window at 60 frames a second, the process's processor time
/// (the graphics driver's threads too) over blocks of frames, taking turns between redrawing changes in
/// several rectangles, in one rectangle, and drawing whole frames. The screens: the offline match while it
/// waits for the player's pick, the gallery while its list is dragged, and the store while a pack with a gold
/// card opens. Every block of a screen plays the same frames from its start (a drag from where it began, a
/// pack bought on the same frame), so each way draws the same animation.
/// Run: <c>dotnet Deck.Bench.dll real-time [SECONDS-PER-WAY] [match|gallery|pack|all]</c> (under xvfb-run on a server).
/// <c>DECK_BENCH_DIFF=1</c> also lists the drawing calls that differ between two frames of each screen (2: and every
/// call in the changed part with what it hides);
/// <c>DECK_BENCH_WAY=N</c> measures only the Nth way (for a profiler); <c>DECK_BENCH_MSAA=0</c> opens the window
/// without multisampling; <c>DECK_BENCH_SHOTS=FOLDER</c> keeps a screenshot from the middle of each way's first block.
/// </summary>
internal sealed class RealTime
{
    private const float Step = BenchGame.Step;

    private readonly BenchGame _game;

    private RealTime(BenchGame game)
    {
        _game = game;
    }

    private World World => _game.World;

    private WindowHost Window => _game.Window;

    public static int Run(double secondsPerWay, string screens)
    {
        if (screens is not ("all" or "match" or "gallery" or "pack"))
        {
            Console.Error.WriteLine($"real-time: unknown screen '{screens}' (match, gallery, pack or all)");
            return 2;
        }

        using var game = BenchGame.Open(new WindowOptions(VSync: false, TargetFps: 60, Speed: 1, Multisampling: Environment.GetEnvironmentVariable("DECK_BENCH_MSAA") != "0"));
        Console.WriteLine($"last frame kept {game.Window.FrameKeeping}, {(Environment.GetEnvironmentVariable("DECK_BENCH_MSAA") != "0" ? "with" : "without")} multisampling");
        var bench = new RealTime(game);
        var profile = game.ReturningPlayer(ownedCars: 22, waitingCars: 0);
        profile.Coin = 1_000_000;
        Console.WriteLine($"{secondsPerWay:0} s of each way, 60 frames a second");
        Console.WriteLine("screen | way | frames a second | processor, % of a core | redrawn, % of the window | rectangles a frame");
        if (screens is "all" or "match")
        {
            bench.ToTheMatch();
            bench.Measure("match", $"match waiting for a pick ({game.World.CurrentScreenName})", secondsPerWay, 120, _ => { });
        }

        if (screens is "all" or "gallery")
        {
            bench.Measure("gallery", "gallery, list dragged", secondsPerWay, 120, bench.ToTheGallery());
        }

        if (screens is "all" or "pack")
        {
            bench.Measure("pack", "store, a pack with a gold card opening", secondsPerWay, 240, bench.ToTheStore(profile));
        }

        return 0;
    }

    /// <param name="block">Frames in a block; <paramref name="beforeFrame"/> is given each one's number in its block.</param>
    private void Measure(string name, string screen, double secondsPerWay, int block, Action<int> beforeFrame)
    {
        if (Environment.GetEnvironmentVariable("DECK_BENCH_DIFF") is "1" or "2")
        {
            ListDifferences(screen, block, beforeFrame);
        }

        var ways = new (string Name, string Short, Action Set)[]
        {
            ("several rectangles", "several", () => { Window.RedrawsChangesOnly = true; Window.DamageRectangles = WindowHost.MostDamageRectangles; }),
            ("one rectangle", "one", () => { Window.RedrawsChangesOnly = true; Window.DamageRectangles = 1; }),
            ("whole frames", "whole", () => Window.RedrawsChangesOnly = false),
        };
        // One way alone (its number: 1, 2 or 3), for a profiler.
        if (Environment.GetEnvironmentVariable("DECK_BENCH_WAY") is { Length: > 0 } only)
        {
            ways = [ways[int.Parse(only, System.Globalization.CultureInfo.InvariantCulture) - 1]];
        }

        var shots = Environment.GetEnvironmentVariable("DECK_BENCH_SHOTS");
        var cpu = new double[ways.Length];
        var wall = new double[ways.Length];
        var frames = new int[ways.Length];
        var area = new double[ways.Length];
        var rectangles = new long[ways.Length];
        var windowArea = (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
        using var process = Process.GetCurrentProcess();
        // Blocks of each way in turn, so that a machine busy with other work weighs on all of them alike.
        for (var round = 0; round == 0 || frames[0] < secondsPerWay * 60; round++)
        {
            for (var w = 0; w < ways.Length; w++)
            {
                ways[w].Set();
                // Settle: the first frame of a way may draw everything.
                for (var i = 0; i < 10; i++)
                {
                    World.Step(Step);
                    Window.DrawFrame();
                }

                process.Refresh();
                var processor = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < block; i++)
                {
                    beforeFrame(i);
                    World.Step(Step);
                    if (round == 0 && i == block / 2 && shots is { Length: > 0 })
                    {
                        Window.SaveScreenshot(Path.Combine(shots, $"{name}-{ways[w].Short}.png"));
                    }

                    Window.DrawFrame();
                    frames[w]++;
                    area[w] += Window.RedrawsChangesOnly ? Window.LastRedrawnArea / windowArea : 1;
                    rectangles[w] += Window.RedrawsChangesOnly ? Window.LastRedrawnRectangles : 1;
                }

                process.Refresh();
                cpu[w] += (process.TotalProcessorTime - processor).TotalSeconds;
                wall[w] += clock.Elapsed.TotalSeconds;
            }
        }

        for (var w = 0; w < ways.Length; w++)
        {
            Console.WriteLine($"{screen} | {ways[w].Name} | {frames[w] / wall[w]:0.0} | {100 * cpu[w] / wall[w]:0} | {100 * area[w] / frames[w]:0.0} | {rectangles[w] / (double)frames[w]:0.0}");
        }

        if (ways.Length == 3)
        {
            Console.WriteLine($"{screen} | several rectangles against whole frames: {cpu[0] / wall[0] / (cpu[2] / wall[2]):0.00} of the processor time; one rectangle: {cpu[1] / wall[1] / (cpu[2] / wall[2]):0.00}");
        }
    }

    private void ToTheMatch()
    {
        World.LoadScreen(ScreenNames.CategorySelection);
        _game.Frames(120);
        _game.Tap("Cars");
        _game.Frames(60);
        _game.Press("CategoryViewer.SelectAll");
        _game.Frames(30);
        _game.Tap("10Cards");
        _game.Frames(90);
        _game.Press("LobbyManManager.goComputer");
        // Dealt and turned over: the match waits for the player's pick.
        _game.Frames(240);
    }

    private Action<int> ToTheGallery()
    {
        World.LoadScreen(ScreenNames.Gallery);
        _game.Frames(120);
        var gallery = World.Find("GalleryCanvas") ?? throw new InvalidOperationException("no gallery list");
        var centre = gallery.Geometry.Quad.Bounds.Center;
        return i =>
        {
            // A slow drag to one side and back, taken and let go where it started.
            var at = centre + new Vector2(MathF.Sin(i * MathF.Tau / 120) * 300, 0);
            if (i == 0)
            {
                World.Input.PointerDown(at);
            }

            World.Input.PointerMove(at);
            if (i == 119)
            {
                World.Input.PointerUp(at);
            }
        };
    }

    private Action<int> ToTheStore(GlobalControl profile)
    {
        World.LoadScreen(ScreenNames.Store);
        _game.Frames(120);
        return i =>
        {
            // The last pack's pop-up goes, then a pack with a gold card is bought: it fades in, the gold card
            // shakes, turns with its burst and keeps its shine, and the two bronzes turn after it.
            if (i == 0)
            {
                _game.QueuePress("StoreHandler.hideGift", optional: true);
            }
            else if (i == 40)
            {
                profile.cartCars.Clear();
                _game.QueuePress("StoreHandler.CarTwoBronzesOneGold", optional: false);
            }
        };
    }

    private void ListDifferences(string screen, int block, Action<int> beforeFrame)
    {
        // The middle of a block, where the animation is in full swing.
        for (var i = 0; i < block / 2; i++)
        {
            beforeFrame(i);
            World.Step(Step);
            Window.DrawFrame();
        }

        beforeFrame(block / 2);
        World.Step(Step);
        var before = Window.RecordFrame(cullHidden: true);
        beforeFrame(block / 2 + 1);
        World.Step(Step);
        var after = Window.RecordFrame(cullHidden: true);
        var window = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Console.WriteLine($"{screen}: calls {before.Ops.Count} then {after.Ops.Count}");
        for (var i = 0; i < Math.Min(before.Ops.Count, after.Ops.Count); i++)
        {
            if (!FrameDamage.Same(before.Ops[i], after.Ops[i]))
            {
                var (a, b) = (before.Ops[i], after.Ops[i]);
                Console.WriteLine($"  {i}: {a.Kind} reach {Show(FrameDamage.Reach(a, window))} -> {Show(FrameDamage.Reach(b, window))}, alpha {a.Color.A} -> {b.Color.A}, texture {a.Texture.Id} -> {b.Texture.Id}, text {a.Text}");
            }
        }

        var regions = new List<PixelRect>();
        FrameDamage.Regions(before.Ops, after.Ops, window, regions, WindowHost.MostDamageRectangles);
        Console.WriteLine($"  one rectangle: {Show(FrameDamage.Between(before.Ops, after.Ops, window))}; several: {string.Join(", ", regions.Select(Show))}");
        // Every call in the changed part, with what it hides: where a change beneath it is left out.
        if (Environment.GetEnvironmentVariable("DECK_BENCH_DIFF") == "2")
        {
            var all = FrameDamage.Between(before.Ops, after.Ops, window);
            for (var i = 0; i < after.Ops.Count; i++)
            {
                var op = after.Ops[i];
                if (!FrameDamage.Reach(op, window).Intersect(all).IsEmpty)
                {
                    Console.WriteLine($"  {i}: {op.Kind} reach {Show(FrameDamage.Reach(op, window))} hides {Show(FrameDamage.OpaqueInside(op, window))} texture {op.Texture.Id} {op.Texture.Width}x{op.Texture.Height} alpha {op.Color.A}");
                }
            }
        }
        for (var i = block / 2 + 2; i < block; i++)
        {
            beforeFrame(i);
            World.Step(Step);
            Window.DrawFrame();
        }
    }

    private static string Show(PixelRect r) => r.IsEmpty ? "none" : $"{r.Width}x{r.Height} at {r.X},{r.Y}";
}
