using System.Numerics;
using BenchmarkDotNet.Attributes;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Bench;

/// <summary>
/// The cost of one frame of a busy screen: 200 objects (panels, labels, buttons, a turned card, a scroll list),
/// stepped headless, and stepped and drawn in a real window.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _headless = null!;
    private World _windowed = null!;
    private WindowHost? _window;

    public static World BusyWorld()
    {
        var world = new World(new Services(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "data"))));
        world.AddScreen(new DelegateScreen("Busy", (root, _) => BuildBusyScreen(root)));
        world.LoadScreen(0);
        // Takes the first step here, so whatever it costs falls into set-up and not into a
        // measured frame.
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>Exactly 200 objects under the screen root.</summary>
    public static void BuildBusyScreen(SceneNode root)
    {
        var canvas = root.Child("Canvas");
        canvas.AddFill(Rgba.FromHex("#0B1026"));
        var count = 1;
        var view = canvas.Child("List", l => l.Anchored(0.5f, 0.55f, 1000, 1600));
        count++;
        var scroll = view.Add(new ScrollView());
        var content = view.Child("Content");
        count++;
        content.Add(new ListLayout { Columns = 3, CellSize = new Vector2(300, 420) });
        scroll.Content = content;
        var index = 0;
        // Each pass adds four nodes: the entry, Title, Value and Card. Starting from 3, the loop
        // makes 49 entries and stops at 199, which leaves one spare node to reach 200. A node
        // added to an entry must also be added to both fours.
        while (count + 4 <= 199)
        {
            var entry = content.Child("Entry" + index++);
            entry.AddFill(Rgba.FromHex("#1F2F63"), 24);
            entry.AddButton("Bench.entry", () => { });
            entry.Child("Title", l => l.Band(0.05f, 0.2f)).AddLabel("ﺭﺪﻨﻠﯿﺳ", 40);
            entry.Child("Value", l => l.Band(0.7f, 0.85f)).AddLabel("1600", 36);
            var card = entry.Child("Card", l => l.Band(0.25f, 0.65f, 20));
            card.AddFill(Rgba.FromHex("#FFC940"), 12);
            // The index has already been raised, so the cards turn by 30, 60, 90, 120 and 0
            // degrees, then repeat.
            card.RotationY = index % 5 * 30;
            count += 4;
        }

        while (count < 200)
        {
            canvas.Child("Spare" + count++).AddFill(Rgba.Clear);
        }
    }

    [GlobalSetup(Target = nameof(HeadlessFrame))]
    public void SetUpHeadless() => _headless = BusyWorld();

    [Benchmark]
    public void HeadlessFrame() => _headless.Step(1f / 60f);

    [GlobalSetup(Target = nameof(RenderedFrame))]
    public void SetUpWindow()
    {
        _windowed = BusyWorld();
        // VSync is off so that waiting for the display does not count as frame time.
        _window = new WindowHost(_windowed, 1f / 60f, new WindowOptions(450, 975, "Bench", VSync: false, TargetFps: 0));
        _window.Open();
    }

    /// <summary>
    /// A still screen: after the first frame nothing changes, so the window (where it keeps its last frame)
    /// finds no difference and draws nothing. This is the cost of a screen the player only looks at.
    /// </summary>
    [Benchmark]
    public void RenderedFrame()
    {
        _windowed.Step(1f / 60f);
        _window!.DrawFrame();
    }

    [GlobalCleanup(Target = nameof(RenderedFrame))]
    public void CloseWindow() => _window?.Dispose();

    private SceneNode[] _turning = [];
    private int _frame;

    [GlobalSetup(Target = nameof(RenderedFrameAllMoving))]
    public void SetUpMovingWindow()
    {
        SetUpWindow();
        _turning = _windowed.FindAll<Image>().Select(f => f.Node).Where(n => n.Name == "Card").ToArray();
    }

    /// <summary>
    /// Every one of the screen's turned cards turns a little each frame, so every entry of the list (the
    /// whole window) changes and is drawn again: the cost of the busiest animated frame.
    /// </summary>
    [Benchmark]
    public void RenderedFrameAllMoving()
    {
        _frame++;
        for (var i = 0; i < _turning.Length; i++)
        {
            _turning[i].RotationY = (i % 5 * 30 + _frame) % 360;
        }

        _windowed.Step(1f / 60f);
        _window!.DrawFrame();
    }

    [GlobalCleanup(Target = nameof(RenderedFrameAllMoving))]
    public void CloseMovingWindow() => _window?.Dispose();
}
