using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Window.Tests;

/// <summary>
/// A window resized while it runs shows on the screen, pixel for pixel, what a window opened at the new
/// size shows, whether it grew or shrank, with or without a window manager.
/// </summary>
[Collection(ThisProcessWindows.Name)]
public class ResizeTests
{
    private const float Step = 1f / 60f;
    private const string Title = "Resize";

    // Growing taller and wider; wider only (bars beside the canvas); smaller; smaller with the canvas filling
    // the window (so no clear starts a frame); each without and with a window manager, in both ways of
    // keeping a frame.
    public static TheoryData<int, int, bool, FrameKeepingWay> Cases()
    {
        var cases = new TheoryData<int, int, bool, FrameKeepingWay>();
        foreach (var way in new[] { FrameKeepingWay.BackBuffer, FrameKeepingWay.Framebuffer })
        {
            foreach (var (width, height, manager) in new[] { (460, 930, false), (840, 910, false), (380, 823, false), (300, 650, false), (460, 930, true), (840, 910, true), (380, 823, true) })
            {
                cases.Add(width, height, manager, way);
            }
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_resized_window_shows_what_a_window_opened_at_that_size_shows(int width, int height, bool windowManager, FrameKeepingWay way)
    {
        var display = ThisProcessWindows.Display();
        Skip.IfNot(Xdotool.Installed, "needs xdotool");
        Skip.If(display.HasWindowManager, $"another window manager already runs on {display.Name}");
        Skip.If(windowManager && !TestDisplay.WindowManagerInstalled, "needs a window manager (openbox)");
        if (windowManager)
        {
            display.StartWindowManager();
        }

        var folder = Directory.CreateTempSubdirectory("resize-").FullName;
        try
        {
            var resized = Show(display.Name, 420, 910, (width, height), way, out var kept);
            Skip.IfNot(kept, $"this graphics driver cannot keep a frame that way ({way})");
            var fresh = Show(display.Name, width, height, null, way, out _);
            Assert.Equal((width, height), (resized.Width, resized.Height));
            Assert.Equal((width, height), (fresh.Width, fresh.Height));
            if (Screenshot.Differences(resized, fresh) is { } difference)
            {
                resized.Save(Path.Combine(folder, "resized.png"));
                fresh.Save(Path.Combine(folder, "fresh.png"));
                Assert.Fail($"resized to {width}x{height}{(windowManager ? " under a window manager" : "")}, the window differs from a fresh one: {difference} (both in {folder})");
            }

            Directory.Delete(folder, recursive: true);
        }
        finally
        {
            display.StopWindowManager();
        }
    }

    /// <summary>Opens the scene's window, resizes it from outside if asked, and captures what the screen shows of it.</summary>
    private static Screenshot Show(string display, int width, int height, (int Width, int Height)? resizeTo, FrameKeepingWay way, out bool keepsFrames)
    {
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        world.AddScreen(new DelegateScreen("Bars", (root, _) =>
        {
            var canvas = root.Child("Canvas", l => l.Stretch());
            canvas.AddFill(Rgba.FromHex("#142033"));
            var top = canvas.Child("TopBar", l => l.At(0, 0, 1080, 240));
            top.AddFill(Rgba.FromHex("#c0392b"));
            top.Child("Caption").AddLabel("Top", 80, bold: true);
            canvas.Child("Card", l => l.At(240, 700, 600, 840)).AddFill(Rgba.FromHex("#f4f6ff"), cornerRadius: 40);
            var bottom = canvas.Child("BottomBar", l => l.At(0, 2100, 1080, 240));
            bottom.AddFill(Rgba.FromHex("#27ae60"));
            bottom.Child("Caption").AddLabel("Bottom", 80, bold: true);
        }));
        world.LoadScreen(0);
        world.Step(Step);
        using var window = new WindowHost(world, Step, new WindowOptions(width, height, Title, VSync: false, TargetFps: 0, Speed: 0, KeepFrames: way));
        window.Open();
        keepsFrames = window.KeepsFrames;
        var id = Xdotool.WindowOf(display, Environment.ProcessId, Title);
        // Wholly on the screen, so the server has every pixel of it to give.
        Xdotool.Run(display, "windowmove", "--sync", id, "0", "0");
        // Some frames kept at the first size, so a resize finds a kept frame to spoil.
        Settle(window, width, height);
        if (resizeTo is var (toWidth, toHeight))
        {
            Xdotool.Run(display, "windowsize", id, toWidth.ToString(), toHeight.ToString());
            Settle(window, toWidth, toHeight);
        }

        return XDisplay.Capture(display, id);
    }

    /// <summary>Draws frames until the window has the size, then some more, so what is shown has settled.</summary>
    private static void Settle(WindowHost window, int width, int height)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException($"the window did not become {width}x{height} (it is {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()})");
            }

            window.DrawFrame();
            Thread.Sleep(10);
        }

        for (var i = 0; i < 10; i++)
        {
            window.DrawFrame();
            Thread.Sleep(10);
        }
    }
}
