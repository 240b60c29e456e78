/*
 * Builds small worlds in code, opens a hidden window on each and records the drawing calls of a
 * frame twice, with culling off and on, without stepping the world in between, so the two lists
 * differ only by what culling leaves out. One test covers clipping by a scroll view and by the
 * canvas, the other covering by an opaque image. After a scene change the world is stepped again
 * before the next recording.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Window.Tests;

/// <summary>What lies wholly outside a scroll view's clip or the window costs no drawing call.</summary>
[Collection(ThisProcessWindows.Name)]
public class CullingTests
{
    /// <summary>
    /// Has to reach past row 7, the last one expected after scrolling; 20 rows of 200 make a
    /// content height of 4000.
    /// </summary>
    private const int Rows = 20;

    [SkippableFact]
    public void RowsScrolledOutOfSightAndObjectsOffTheCanvasAreNotDrawn()
    {
        _ = ThisProcessWindows.Display();
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        ScrollView scroll = null!;
        world.AddScreen(new DelegateScreen("List", (root, _) =>
        {
            var view = root.Child("View", l => l.At(0, 0, 1080, 500));
            scroll = view.Add(new ScrollView());
            var content = view.Child("Content");
            // With no spacing or padding, row i covers exactly 200 * i to 200 * (i + 1), and the
            // row numbers expected below rest on that.
            content.Add(new ListLayout { CellSize = new Vector2(1000, 200), Spacing = Vector2.Zero, PaddingTop = 0, PaddingBottom = 0 });
            scroll.Content = content;
            for (var i = 0; i < Rows; i++)
            {
                // Each row makes one rectangle and one line of text, so either count is a count of
                // rows.
                var row = content.Child("Row" + i);
                row.AddFill(Rgba.White);
                row.Child("Caption").AddLabel("Row " + i, 40);
            }

            // Outside the scroll view, so its clip plays no part here; it adds one rectangle and
            // no text, hence Rows + 1 below.
            root.Child("OffCanvas", l => l.At(2000, 3000, 100, 100)).AddFill(Rgba.White);
        }));
        world.LoadScreen(0);
        world.Step(1f / 60f);
        using var window = new WindowHost(world, 1f / 60f, new WindowOptions(450, 975, "Culling", Hidden: true, VSync: false));
        window.Open();

        var full = window.RecordFrame(cullHidden: false);
        var culled = window.RecordFrame(cullHidden: true);

        // Rows of 200 in a view of 500: rows 0, 1 and 2 show, the other 17 and the object off the canvas do not.
        Assert.Equal(Rows, full.Count(DrawOpKind.TextLine));
        Assert.Equal(Rows + 1, full.Count(DrawOpKind.Rectangle));
        Assert.Equal(3, culled.Count(DrawOpKind.TextLine));
        Assert.Equal(3, culled.Count(DrawOpKind.Rectangle));
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2" }, culled.Ops.Where(o => o.Kind == DrawOpKind.TextLine).Select(o => o.Text));

        // Scrolled by 1000 the list shows rows 5 to 7 instead (row 7 only in part).
        scroll.ScrollOffset = 1000;
        world.Step(1f / 60f);
        var scrolled = window.RecordFrame(cullHidden: true);
        Assert.Equal(new[] { "Row 5", "Row 6", "Row 7" }, scrolled.Ops.Where(o => o.Kind == DrawOpKind.TextLine).Select(o => o.Text));
    }

    [SkippableFact]
    public void WhatAnOpaqueFullCanvasImageDrawnLaterHidesIsNotDrawn()
    {
        _ = ThisProcessWindows.Display();
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        SceneNode cover = null!;
        world.AddScreen(new DelegateScreen("Layers", (root, _) =>
        {
            var canvas = root.Child("Canvas", l => l.Stretch());
            // The cover hides this background as well as the caption, which is why the rectangles
            // go from two to one.
            canvas.AddFill(Rgba.FromHex("#102030"));
            canvas.Child("Under", l => l.At(100, 100, 300, 300)).AddLabel("hidden", 40);
            cover = canvas.Child("Cover", l => l.Stretch());
            cover.AddFill(Rgba.FromHex("#203040"));
            // Added after the cover and so drawn over it: it must survive although it lies at the
            // same place as the hidden caption.
            canvas.Child("Over", l => l.At(100, 100, 300, 300)).AddLabel("shown", 40);
        }));
        world.LoadScreen(0);
        world.Step(1f / 60f);
        using var window = new WindowHost(world, 1f / 60f, new WindowOptions(450, 975, "Cover", Hidden: true, VSync: false));
        window.Open();

        var full = window.RecordFrame(cullHidden: false);
        var shown = window.RecordFrame(cullHidden: true);
        Assert.Equal(new[] { "hidden", "shown" }, full.Ops.Where(o => o.Kind == DrawOpKind.TextLine).Select(o => o.Text));
        Assert.Equal(2, full.Count(DrawOpKind.Rectangle));
        Assert.Equal(new[] { "shown" }, shown.Ops.Where(o => o.Kind == DrawOpKind.TextLine).Select(o => o.Text));
        Assert.Equal(1, shown.Count(DrawOpKind.Rectangle));

        // A cover that lets anything through hides nothing.
        cover.Require<Image>().Color = Rgba.FromHex("#203040").WithAlpha(0.9f);
        world.Step(1f / 60f);
        // At an alpha of 0.9 the lower caption shows through, so both text lines are drawn again.
        Assert.Equal(2, window.RecordFrame(cullHidden: true).Count(DrawOpKind.TextLine));
    }
}
