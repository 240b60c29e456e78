using System.Diagnostics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Raylib_cs;

namespace Deck.Bench;

/// <summary>
/// What the offline match costs while it waits for the player's pick, in real time: the window at 60 frames
/// a second, the process's processor time (the graphics driver's threads too) over blocks of a few seconds,
/// taking turns between redrawing changes in several rectangles, in one rectangle, and drawing whole frames.
/// Run: <c>dotnet Deck.Bench.dll real-time [SECONDS-PER-WAY]</c> (under xvfb-run on a server).
/// <c>DECK_BENCH_DIFF=1</c> also lists the drawing calls that differ between two frames.
/// </summary>
internal static class RealTime
{
    private const float Step = BenchGame.Step;
    private const double BlockSeconds = 2;

    public static int Run(double secondsPerWay)
    {
        using var game = BenchGame.Open(new WindowOptions(VSync: false, TargetFps: 60, Speed: 1));
        var (world, window) = (game.World, game.Window);
        Console.WriteLine($"last frame kept {window.FrameKeeping}");
        ToTheMatch(game);
        if (Environment.GetEnvironmentVariable("DECK_BENCH_DIFF") == "1")
        {
            ListDifferences(world, window);
        }

        if (Environment.GetEnvironmentVariable("DECK_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            window.SaveScreenshot(Path.Combine(shots, "match-waiting.png"));
            window.DrawFrame();
        }

        var ways = new (string Name, Action Set)[]
        {
            ("several rectangles", () => { window.RedrawsChangesOnly = true; window.DamageRectangles = WindowHost.MostDamageRectangles; }),
            ("one rectangle", () => { window.RedrawsChangesOnly = true; window.DamageRectangles = 1; }),
            ("whole frames", () => window.RedrawsChangesOnly = false),
        };
        var cpu = new double[ways.Length];
        var wall = new double[ways.Length];
        var frames = new int[ways.Length];
        var area = new double[ways.Length];
        var windowArea = (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
        using var process = Process.GetCurrentProcess();
        // Blocks of each way in turn, so that a machine busy with other work weighs on all of them alike.
        for (var round = 0; round * BlockSeconds < secondsPerWay; round++)
        {
            for (var w = 0; w < ways.Length; w++)
            {
                ways[w].Set();
                // Settle: the first frame of a way may draw everything.
                for (var i = 0; i < 10; i++)
                {
                    world.Step(Step);
                    window.DrawFrame();
                }

                process.Refresh();
                var processor = process.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < BlockSeconds)
                {
                    world.Step(Step);
                    window.DrawFrame();
                    frames[w]++;
                    area[w] += window.RedrawsChangesOnly ? window.LastRedrawnArea / windowArea : 1;
                }

                process.Refresh();
                cpu[w] += (process.TotalProcessorTime - processor).TotalSeconds;
                wall[w] += clock.Elapsed.TotalSeconds;
            }
        }

        Console.WriteLine($"match waiting for a pick ({world.CurrentScreenName}), 60 frames a second, {secondsPerWay:0} s of each way in {BlockSeconds:0} s blocks");
        Console.WriteLine("way | frames a second | processor, % of a core | redrawn, % of the window");
        for (var w = 0; w < ways.Length; w++)
        {
            Console.WriteLine($"{ways[w].Name} | {frames[w] / wall[w]:0.0} | {100 * cpu[w] / wall[w]:0} | {100 * area[w] / frames[w]:0.0}");
        }

        return 0;
    }

    private static void ToTheMatch(BenchGame game)
    {
        game.ReturningPlayer(ownedCars: 22, waitingCars: 0);
        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Frames(120);
        game.Tap("Cars");
        game.Frames(60);
        game.Press("CategoryViewer.SelectAll");
        game.Frames(30);
        game.Tap("10Cards");
        game.Frames(90);
        game.Press("LobbyManManager.goComputer");
        // Dealt and turned over: the match waits for the player's pick.
        game.Frames(240);
    }

    private static void ListDifferences(World world, WindowHost window)
    {
        var before = window.RecordFrame(cullHidden: true);
        world.Step(Step);
        var after = window.RecordFrame(cullHidden: true);
        var screen = new PixelRect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Console.WriteLine($"calls: {before.Ops.Count} then {after.Ops.Count}");
        for (var i = 0; i < Math.Min(before.Ops.Count, after.Ops.Count); i++)
        {
            if (!FrameDamage.Same(before.Ops[i], after.Ops[i]))
            {
                var (a, b) = (before.Ops[i], after.Ops[i]);
                Console.WriteLine($"  {i}: {a.Kind} reach {FrameDamage.Reach(a, screen)} -> {FrameDamage.Reach(b, screen)} colour a={a.Color.A}->{b.Color.A} tex {a.Texture.Id}");
            }
        }

        var regions = new List<PixelRect>();
        FrameDamage.Regions(before.Ops, after.Ops, screen, regions, WindowHost.MostDamageRectangles);
        Console.WriteLine($"one rectangle: {FrameDamage.Between(before.Ops, after.Ops, screen)}; several: {string.Join(", ", regions)}");
    }
}
