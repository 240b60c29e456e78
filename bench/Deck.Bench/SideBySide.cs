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
/// The game's busiest screens against a bare Raylib program drawing the same picture, in one window:
/// each screen's full list of drawing calls (nothing left out as hidden) is recorded once, then game
/// frames (a step and a draw) and bare replays of that list take turns frame by frame.
/// Run: <c>dotnet Deck.Bench.dll side-by-side [FRAMES]</c> (under xvfb-run on a server); <c>DECK_BENCH_MSAA=0</c>
/// opens the window without multisampling.
/// </summary>
internal sealed class SideBySide
{
    private const float Step = BenchGame.Step;
    /// <summary>
    /// Frames each of the three columns runs before handing over. Short turns spread slow spells of
    /// the machine over all columns.
    /// </summary>
    private const int Block = 10;

    private readonly BenchGame _game;
    private readonly World _world;
    private readonly WindowHost _window;

    private SideBySide(BenchGame game)
    {
        _game = game;
        _world = game.World;
        _window = game.Window;
    }

    public static int Run(int frames)
    {
        using var game = BenchGame.Open(new WindowOptions(450, 975, "Side by side", VSync: false, TargetFps: 0, Speed: 0, Multisampling: Environment.GetEnvironmentVariable("DECK_BENCH_MSAA") != "0"));
        var window = game.Window;
        Console.WriteLine($"last frame kept {window.FrameKeeping}");
        if (!window.KeepsFrames)
        {
            var why = game.World.Services.Log is Deck.Engine.Platform.GameLog log ? log.Recent.LastOrDefault(l => l.Contains("drawn whole")) : null;
            Console.WriteLine($"(this window keeps no frame: {why}; both game columns draw whole frames)");
        }

        new SideBySide(game).Measure(frames);
        return 0;
    }

    private void Measure(int frames)
    {
        _game.ReturningPlayer(ownedCars: 22, waitingCars: 20);

        Console.WriteLine("screen | draw calls full | culled | redrawn area | game ms, changes only (median) | game ms, whole frames | bare replay ms | ratio | ratio whole");
        _world.LoadScreen(ScreenNames.Inventory);
        Frames(120);
        Report("My cards (22 cards, 20 waiting)", frames);

        _world.LoadScreen(ScreenNames.CategorySelection);
        Frames(120);
        Tap("Cars");
        Frames(60);
        Press("CategoryViewer.SelectAll");
        Frames(30);
        Report("Hub, cars open, 10 ticked", frames);

        Tap("10Cards");
        Frames(90);
        Press("LobbyManManager.goComputer");
        Frames(240);
        Report($"Match ({_world.CurrentScreenName}, 10 cards)", frames);
    }

    /// <summary>
    /// Leaves the game on the screen it measured. Frames are taken in whole blocks, so 25 gives 30
    /// per column; the count must be above zero, since Median needs at least one value.
    /// </summary>
    private void Report(string screen, int frames)
    {
        if (Environment.GetEnvironmentVariable("DECK_BENCH_SHOTS") is { Length: > 0 } shots)
        {
            // Only letters and digits of the title go into the file name: "Hub, cars open, 10
            // ticked" becomes "Hubcarsopen10ticked.png".
            _window.SaveScreenshot(Path.Combine(shots, new string(screen.Where(char.IsLetterOrDigit).ToArray()) + ".png"));
            _window.DrawFrame();
        }

        // This unculled list is what the bare replay draws; the culled one below only supplies a
        // count for the table.
        var full = _window.RecordFrame(cullHidden: false);
        if (Environment.GetEnvironmentVariable("DECK_BENCH_LIST") == "1")
        {
            // Lists the 15 ops with the largest destination area, the likeliest to cost fill time.
            foreach (var op in full.Ops.OrderByDescending(o => o.Destination.Width * o.Destination.Height).Take(15))
            {
                Console.WriteLine($"  {op.Kind} {op.Destination.X:0},{op.Destination.Y:0} {op.Destination.Width:0}x{op.Destination.Height:0} a={op.Color.A} tex={op.Texture.Width}x{op.Texture.Height}");
            }

            // Clip ops are left out because they paint nothing themselves, whatever their colour.
            Console.WriteLine("  transparent: " + full.Ops.Count(o => o.Kind != DrawOpKind.ClipBegin && o.Kind != DrawOpKind.ClipEnd && o.Color.A == 0));
        }

        var culled = _window.RecordFrame(cullHidden: true);
        var background = new Color(10, 13, 23, 255);
        var changesOnly = new List<double>(frames);
        var whole = new List<double>(frames);
        var steps = new List<double>(frames);
        var bare = new List<double>(frames);
        long redrawn = 0;
        var clock = new Stopwatch();
        // The game redrawing only what changed, the game drawing each frame whole, and the bare replay take
        // turns in blocks of ten frames: a swap of buffers (a whole or bare frame) leaves nothing kept in the
        // back buffer, so each block's first frame that redraws only what changed draws everything.
        for (var i = 0; i < frames; i += Block)
        {
            _window.RedrawsChangesOnly = true;
            for (var j = 0; j < Block; j++)
            {
                clock.Restart();
                _world.Step(Step);
                // The clock is read here without being restarted, so the frame time below includes
                // the step: a step of 0.4 ms and a draw of 1.6 ms are kept as 0.4 and 2.0.
                steps.Add(clock.Elapsed.TotalMilliseconds);
                _window.DrawFrame();
                changesOnly.Add(clock.Elapsed.TotalMilliseconds);
                // Must be read after DrawFrame, as it tells of the frame just drawn.
                redrawn += _window.LastRedrawnArea;
            }

            _window.RedrawsChangesOnly = false;
            for (var j = 0; j < Block; j++)
            {
                clock.Restart();
                _world.Step(Step);
                _window.DrawFrame();
                whole.Add(clock.Elapsed.TotalMilliseconds);
            }

            for (var j = 0; j < Block; j++)
            {
                clock.Restart();
                // The replay has no game step, so both ratios set a step plus a draw against
                // drawing alone.
                DrawListReplay.Draw(full, background);
                bare.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        // Switched back on because the walk to the next screen draws through the same window.
        _window.RedrawsChangesOnly = true;
        var c = Median(changesOnly);
        var w = Median(whole);
        var b = Median(bare);
        var windowArea = (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight();
        // The area share is the mean per frame over the window's area: 4,387,500 summed over 100
        // frames is 43,875 each, or 10% of a 450 by 975 window.
        Console.WriteLine($"{screen} | {full.Ops.Count} | {culled.Ops.Count} | {redrawn / (double)changesOnly.Count / windowArea:P0} | {c:0.00} (step {Median(steps):0.000}) | {w:0.00} | {b:0.00} | {c / b:0.00} | {w / b:0.00}");
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of frames is lost. An even count gives the
    /// upper of the two middle values: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private void Frames(int count) => _game.Frames(count);

    private void Tap(string name) => _game.Tap(name);

    private void Press(string operation) => _game.Press(operation);
}
