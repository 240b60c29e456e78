using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Window.Tests;

/// <summary>
/// An exception thrown while the window draws a frame (a drawable's drawing, the text layout) goes the way
/// of one thrown in a frame step: logged and recovered from, the window showing the last frame meanwhile
/// and drawing the next one right, in every way of keeping frames; in strict mode it goes through.
/// </summary>
[Collection(ThisProcessWindows.Name)]
public class DrawingFaultTests
{
    private const float Step = 1f / 60f;

    [SkippableTheory]
    [InlineData(FrameKeepingWay.BackBuffer)]
    [InlineData(FrameKeepingWay.Framebuffer)]
    [InlineData(FrameKeepingWay.Off)]
    public void A_fault_while_drawing_is_recovered_from_and_the_next_frame_is_whole(FrameKeepingWay way)
    {
        _ = ThisProcessWindows.Display();
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        Tripwire wire = null!;
        Image square = null!;
        world.AddScreen(new DelegateScreen("Drawn", (root, _) =>
        {
            var canvas = root.Child("Canvas", l => l.Stretch());
            canvas.AddFill(Rgba.FromHex("#142033"));
            square = canvas.Child("Square", l => l.At(100, 300, 400, 400)).AddFill(Rgba.FromHex("#48e0a0"));
            canvas.Child("Caption", l => l.At(100, 900, 880, 120)).AddLabel("یک ویژگی را انتخاب کن", 70);
            wire = canvas.Child("Wire", l => l.At(600, 300, 300, 300)).Add(new Tripwire());
        }));
        var recovered = new List<FrameFault>();
        world.Faults.Recover = recovered.Add;
        world.LoadScreen(0);
        world.Step(Step);
        using var window = new WindowHost(world, Step, new WindowOptions(420, 910, "Drawing fault", Hidden: true, VSync: false, TargetFps: 0, Speed: 0, KeepFrames: way));
        window.Open();
        var folder = Directory.CreateTempSubdirectory("drawing-fault-").FullName;
        try
        {
            for (var i = 0; i < 4; i++)
            {
                window.DrawFrame();
            }

            // Half way through the frame: the square has moved and been drawn, the tripwire throws after it.
            square.Node.Layout.At(120, 320, 400, 400);
            wire.Armed = true;
            world.Step(Step);
            window.DrawFrame();
            Assert.Equal("the drawing of the frame", Assert.Single(recovered).Where);
            Assert.IsType<InvalidOperationException>(recovered[0].Exception);

            wire.Armed = false;
            square.Color = Rgba.FromHex("#e04848");
            world.Step(Step);
            var kept = Path.Combine(folder, "kept.png");
            window.SaveScreenshot(kept);
            window.DrawFrame();
            window.RedrawsChangesOnly = false;
            var whole = Path.Combine(folder, "whole.png");
            window.SaveScreenshot(whole);
            window.DrawFrame();
            Assert.Null(Screenshot.Differences(Screenshot.Load(kept), Screenshot.Load(whole)));
            Assert.Single(recovered);

            world.Faults.Strict = true;
            wire.Armed = true;
            Assert.Throws<InvalidOperationException>(window.DrawFrame);
            wire.Armed = false;
            window.DrawFrame();
            Assert.Single(recovered);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Draws nothing, or throws from its drawing while armed.</summary>
    private sealed class Tripwire : Behaviour, IDrawable
    {
        public bool Armed { get; set; }

        public void Draw(ICanvasPainter painter, in NodeGeometry geometry)
        {
            if (Armed)
            {
                throw new InvalidOperationException("a drawable failed");
            }
        }
    }
}
