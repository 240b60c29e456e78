/*
 * Runs a real hidden window over a small scene to check that keeping the last frame never changes
 * what is shown. The first test plays one list of changes twice through Play, redrawing only the
 * changes and then whole frames, and compares the screenshots and the redrawn area. The second
 * provokes refused X requests and checks that the window falls back to whole frames, and after the
 * third stops keeping them. Both first draw until a frame redraws nothing, since only then does
 * the redrawn area measure the change alone.
 */
using System.Numerics;
using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Window.Tests;

/// <summary>
/// A window that redraws only what changed shows, pixel for pixel, what drawing each frame whole shows, in
/// either way of keeping the last frame.
/// </summary>
[Collection(ThisProcessWindows.Name)]
public class KeptFrameTests
{
    private const float Step = 1f / 60f;

    /// <summary>
    /// Marks the one change that must also pass the stricter check on rectangles, so the list and
    /// the check share the text.
    /// </summary>
    private const string TwoApart = "a badge at the top and a square at the bottom move at once";

    [SkippableTheory]
    [InlineData(FrameKeepingWay.BackBuffer)]
    [InlineData(FrameKeepingWay.Framebuffer)]
    public void RedrawingOnlyWhatChangedGivesTheSamePixelsAsDrawingWholeFrames(FrameKeepingWay way)
    {
        // Only the other test needs the returned display; here the call just has to come before
        // the window opens.
        _ = ThisProcessWindows.Display();
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        // Set by the screen's builder, so they are null until LoadScreen runs it. The changes
        // below capture these variables, not the nodes, and so reach the new nodes when a reload
        // builds the screen again.
        ScrollView scroll = null!;
        Image glow = null!;
        SceneNode glowNode = null!;
        SceneNode badge = null!;
        SceneNode spinner = null!;
        Label caption = null!;
        Image halo = null!;
        // Must come before the screen is built, because the builder loads these files by name from
        // the temporary folder the resource store is rooted in.
        var pictures = FramedCardPictures();
        world.AddScreen(new DelegateScreen("Kept", (root, _) =>
        {
            var canvas = root.Child("Canvas", l => l.Stretch());
            canvas.AddFill(Rgba.FromHex("#142033"));
            var view = canvas.Child("View", l => l.At(40, 200, 1000, 900));
            scroll = view.Add(new ScrollView());
            var content = view.Child("Content");
            content.Add(new ListLayout { CellSize = new Vector2(1000, 220), Spacing = Vector2.Zero, PaddingTop = 0, PaddingBottom = 0 });
            scroll.Content = content;
            // Twelve rows of 220 make 2640 units in a view 900 high, so an offset of 130 is well
            // within the scrolling range. Alternating colours and numbered captions make a wrong
            // offset show up in the pixels.
            for (var i = 0; i < 12; i++)
            {
                var row = content.Child("Row" + i);
                row.AddFill(Rgba.FromHex(i % 2 == 0 ? "#2a3f66" : "#35507f"), cornerRadius: 30);
                row.Child("Caption").AddLabel("ردیف " + i, 60);
            }

            glowNode = canvas.Child("Glow", l => l.At(200, 1300, 600, 500));
            glow = glowNode.AddFill(Rgba.FromHex("#ffd54a").WithAlpha(0.2f), cornerRadius: 60);
            // Slightly see-through, so a change in the glow shows through the card and cannot be
            // skipped there, unlike behind an opaque one.
            glowNode.Child("Card", l => l.At(40, 40, 520, 420)).AddFill(Rgba.FromHex("#f4f6ff").WithAlpha(0.9f), cornerRadius: 24);
            caption = canvas.Child("Caption", l => l.At(100, 1900, 880, 120)).AddLabel("یک ویژگی را انتخاب کن", 70, bold: true);
            badge = canvas.Child("Badge", l => l.At(800, 60, 200, 100));
            badge.AddFill(Rgba.FromHex("#e04848"), cornerRadius: 50);
            spinner = canvas.Child("Spinner", l => l.At(100, 2100, 160, 160));
            spinner.AddFill(Rgba.FromHex("#48e0a0"));
            // A glow behind a card whose frame is opaque but for its edge and a window, and a photo in the window.
            var framed = canvas.Child("Framed", l => l.At(560, 1150, 420, 560));
            halo = framed.Child("Halo", l => l.Stretch(-30, -30, -30, -30)).AddFill(Rgba.FromHex("#ffd54a").WithAlpha(0.3f), cornerRadius: 50);
            // The 300 x 400 frame picture is stretched to 420 x 560, 1.4 times, so its window
            // lands at 63 to 357 across and 63 to 259 down. The photo, 60 to 360 and 60 to 260,
            // fills it with a little to spare, and the halo behind stays hidden there by the photo
            // alone.
            framed.Child("Photo", l => l.At(60, 60, 300, 200)).AddImage(world.Resources.Picture(pictures.Photo));
            framed.Child("Frame", l => l.Stretch()).AddImage(world.Resources.Picture(pictures.Frame));
        }));
        world.LoadScreen(0);
        world.Step(Step);
        using var window = new WindowHost(world, Step, new WindowOptions(420, 910, "Kept frames", Hidden: true, VSync: false, TargetFps: 0, Speed: 0, KeepFrames: way));
        window.Open();
        // Whether the driver can do it is known only once the window is open.
        Skip.IfNot(window.KeepsFrames, $"this graphics driver cannot keep a frame that way ({way})");
        // Without this a window that kept frames the other way would pass for the wrong case.
        Assert.Equal(way == FrameKeepingWay.BackBuffer ? "in the back buffer" : "in a framebuffer", window.FrameKeeping);
        var folder = Directory.CreateTempSubdirectory("kept-frames-").FullName;
        // Each change builds on the state left by those before it, so their order matters. Some
        // names matter too: the checks below look for a leading "nothing", for "the list scrolls"
        // and for TwoApart.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a glow breathes", () => { glow.Color = glow.Color.WithAlpha(0.35f); glowNode.Layout.At(196, 1296, 608, 508); }),
            ("a caption fades", () => caption.Color = caption.Color.WithAlpha(0.6f)),
            ("a caption's text", () => caption.Text = "حریف انتخاب می‌کند"),
            ("the list scrolls", () => scroll.ScrollOffset = 130),
            ("a badge hides", () => badge.SetActive(false)),
            ("a badge shows", () => badge.SetActive(true)),
            ("a square turns", () => spinner.RotationZ = 17),
            ("a glow behind a framed card breathes", () => halo.Color = halo.Color.WithAlpha(0.45f)),
            ("it grows", () => halo.Node.Layout.Stretch(-36, -36, -36, -36)),
            // Far apart: each is redrawn in a rectangle of its own, not in one around both and all between.
            (TwoApart, () => { badge.Layout.At(780, 76, 200, 100); spinner.RotationZ = 40; }),
            ("nothing again", () => { }),
        };
        try
        {
            // The same changes twice from a fresh screen: once redrawing only what changed, once drawing whole frames.
            var kept = Play(world, window, changes, folder, changesOnly: true);
            var whole = Play(world, window, changes, folder, changesOnly: false);
            for (var i = 0; i < changes.Length; i++)
            {
                var (what, redrawn) = (changes[i].What, kept[i].Redrawn);
                // Compared first, as a small redrawn area proves nothing if the picture is wrong.
                Assert.True(SamePixels(kept[i].Shot, whole[i].Shot), $"after '{what}' the kept frame differs from the whole frame");
                if (what.StartsWith("nothing", StringComparison.Ordinal))
                {
                    Assert.Equal(0, redrawn);
                }
                else
                {
                    var area = kept[i].Shot.Width * kept[i].Shot.Height;
                    Assert.True(redrawn > 0, $"'{what}' redrew nothing");
                    // Scrolling is excused from the limit, since it moves the content of a large
                    // view; the other changes must stay under half the window.
                    Assert.True(what == "the list scrolls" || redrawn < area / 2, $"'{what}' redrew {redrawn} of {area} pixels");
                }

                if (what == TwoApart)
                {
                    var area = kept[i].Shot.Width * kept[i].Shot.Height;
                    // The badge and the square together take up roughly 3 % of the canvas, while
                    // one rectangle around both would take about four fifths, so a tenth tells the
                    // two apart.
                    Assert.True(kept[i].Rectangles >= 2 && redrawn < area / 10, $"'{what}' redrew {redrawn} of {area} pixels in {kept[i].Rectangles} rectangles");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            // The pictures lie in the temporary folder itself, not in the screenshot folder
            // deleted above.
            File.Delete(Path.Combine(Path.GetTempPath(), pictures.Frame + ".png"));
            File.Delete(Path.Combine(Path.GetTempPath(), pictures.Photo + ".png"));
        }
    }

    /// <summary>
    /// A card frame with alpha (a soft transparent edge, an opaque body with a transparent window) and a photo
    /// without alpha, written as picture files in the temporary folder; their names without the extension.
    /// </summary>
    private static (string Frame, string Photo) FramedCardPictures()
    {
        // Unique names keep test runs that share the temporary folder from overwriting each
        // other's pictures.
        var names = ("kept-frame-" + Guid.NewGuid().ToString("N"), "kept-photo-" + Guid.NewGuid().ToString("N"));
        var frame = Raylib_cs.Raylib.GenImageColor(300, 400, new Raylib_cs.Color(0, 0, 0, 0));
        for (var edge = 0; edge < 12; edge++)
        {
            // Alpha climbs from 0 at the outermost line to 220 at the twelfth; the opaque body
            // then starts at 12, with 300 - 24 = 276 and 400 - 24 = 376 as its size.
            var alpha = (byte)(20 * edge);
            Raylib_cs.Raylib.ImageDrawRectangleLines(ref frame, new Raylib_cs.Rectangle(edge, edge, 300 - 2 * edge, 400 - 2 * edge), 1, new Raylib_cs.Color(200, 60, 40, (int)alpha));
        }

        Raylib_cs.Raylib.ImageDrawRectangle(ref frame, 12, 12, 276, 376, new Raylib_cs.Color(30, 40, 90, 255));
        // Raylib writes this colour over the pixels instead of blending it, so a transparent
        // rectangle cuts a hole in the body.
        Raylib_cs.Raylib.ImageDrawRectangle(ref frame, 45, 45, 210, 140, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.ImageDrawRectangle(ref frame, 40, 230, 220, 30, new Raylib_cs.Color(240, 200, 90, 255));
        Raylib_cs.Raylib.ExportImage(frame, Path.Combine(Path.GetTempPath(), names.Item1 + ".png"));
        Raylib_cs.Raylib.UnloadImage(frame);
        var photo = Raylib_cs.Raylib.GenImageGradientLinear(200, 130, 45, new Raylib_cs.Color(20, 160, 220, 255), new Raylib_cs.Color(250, 240, 200, 255));
        // Drops the alpha channel, so the exported picture is opaque by its format and not just by
        // its values.
        Raylib_cs.Raylib.ImageFormat(ref photo, Raylib_cs.PixelFormat.UncompressedR8G8B8);
        Raylib_cs.Raylib.ExportImage(photo, Path.Combine(Path.GetTempPath(), names.Item2 + ".png"));
        Raylib_cs.Raylib.UnloadImage(photo);
        return names;
    }

    [SkippableTheory]
    [InlineData(FrameKeepingWay.BackBuffer)]
    [InlineData(FrameKeepingWay.Framebuffer)]
    public void A_request_the_X_server_refuses_drops_the_kept_frame_and_the_third_ends_frame_keeping(FrameKeepingWay way)
    {
        var display = ThisProcessWindows.Display();
        var world = new World(new Services(new ResourceStore(Path.GetTempPath())));
        // Nothing on this screen changes, so once it has settled any redrawing comes from the
        // refused request.
        world.AddScreen(new DelegateScreen("Still", (root, _) => root.Child("Canvas", l => l.Stretch()).AddFill(Rgba.FromHex("#142033"))));
        world.LoadScreen(0);
        world.Step(Step);
        using var window = new WindowHost(world, Step, new WindowOptions(420, 910, "Refused", Hidden: true, VSync: false, TargetFps: 0, Speed: 0, KeepFrames: way));
        window.Open();
        Skip.IfNot(window.KeepsFrames, $"this graphics driver cannot keep a frame that way ({way})");
        // The window settles again before each refusal, so this also shows that good frames in
        // between do not start the count afresh.
        for (var fault = 1; fault <= 3; fault++)
        {
            // Kept again: a frame like the last redraws nothing.
            for (var i = 0; i < 100 && (i < 2 || window.LastRedrawnArea != 0); i++)
            {
                window.DrawFrame();
            }

            Assert.Equal(0, window.LastRedrawnArea);
            // The X library's own handler would end the process here.
            XDisplay.MakeRefusedRequest(display.Name);
            window.DrawFrame();
            if (fault < 3)
            {
                Assert.True(window.KeepsFrames, $"frame keeping ended after {fault} refusals");
                // The kept frame can no longer be relied on, so the next one must cover every
                // pixel. The cast to long matches the type of LastRedrawnArea and multiplies in
                // that type.
                Assert.Equal((long)Raylib_cs.Raylib.GetScreenWidth() * Raylib_cs.Raylib.GetScreenHeight(), window.LastRedrawnArea);
            }
        }

        Assert.False(window.KeepsFrames, "frame keeping went on after three refusals");
        // The window must still draw without an error once it has stopped keeping frames.
        window.DrawFrame();
    }

    /// <summary>
    /// Plays the changes on a reloaded screen and returns, for each, its screenshot and what its
    /// frame redrew. Reloading gives both passes the same start, so entry i of one can be compared
    /// with entry i of the other.
    /// </summary>
    private static List<(Screenshot Shot, long Redrawn, int Rectangles)> Play(World world, WindowHost window, (string What, Action Change)[] changes, string folder, bool changesOnly)
    {
        world.LoadScreen(0);
        world.Step(Step);
        window.RedrawsChangesOnly = changesOnly;
        // The window may have been fitted to the screen as it opened, and frames of a new size are drawn whole:
        // the changes start once a frame like the last redraws nothing.
        for (var i = 0; i < 100 && (i < 2 || (changesOnly && window.LastRedrawnArea != 0)); i++)
        {
            // At least two frames are drawn. The whole-frame pass stops there, as waiting for an
            // area of zero would only use up all 100 tries.
            window.DrawFrame();
        }
        var shots = new List<(Screenshot, long, int)>();
        foreach (var (what, change) in changes)
        {
            change();
            // Lets the world take in the change before the frame is drawn.
            world.Step(Step);
            var path = Path.Combine(folder, (changesOnly ? "kept-" : "whole-") + shots.Count + ".png");
            // The shot is asked for before the frame and loaded after it, so the picture and the
            // redrawn area read below belong to the same frame.
            window.SaveScreenshot(path);
            window.DrawFrame();
            shots.Add((Screenshot.Load(path), window.LastRedrawnArea, window.LastRedrawnRectangles));
        }

        return shots;
    }

    /// <summary>
    /// Exact, with no tolerance: one differing colour value is enough to fail. Alpha is left out of
    /// the comparison, and shots of different sizes count as different.
    /// </summary>
    private static bool SamePixels(Screenshot a, Screenshot b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return false;
        }

        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (p.R != q.R || p.G != q.G || p.B != q.B)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
