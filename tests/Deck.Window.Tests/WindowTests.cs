/*
 * Drives the game through a list of commands and inspects the files it writes: a JSON dump of the
 * objects on screen and a PNG of the window. The dump tells where an object lies, and the
 * screenshot tells whether anything was drawn there, by counting coarse colours in that rectangle.
 * The resize test needs no dump and samples whole pixel columns at known places.
 */
using System.Text.Json.Nodes;

namespace Deck.Window.Tests;

/// <summary>The game in its real window (under Xvfb on servers), judged by the pixels it draws.</summary>
[CasesSideBySide]
public class WindowTests
{
    /// <summary>
    /// Walks the tree with a stack instead of recursion; an object without a "children" array is a
    /// leaf. Later siblings come out first, which matters only to a caller that takes the first
    /// few.
    /// </summary>
    private static IEnumerable<JsonObject> AllObjects(JsonObject dump)
    {
        var pending = new Stack<JsonObject>(dump["objects"]!.AsArray().Select(o => o!.AsObject()));
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node;
            if (node["children"] is JsonArray children)
            {
                foreach (var child in children)
                {
                    pending.Push(child!.AsObject());
                }
            }
        }
    }

    /// <summary>
    /// Drops the low four bits of each channel, so slight shade differences seldom count: 250 and
    /// 255 both become 15. Alpha is ignored.
    /// </summary>
    private static int DistinctColours(IEnumerable<Raylib_cs.Color> pixels) =>
        pixels.Select(p => (p.R / 16, p.G / 16, p.B / 16)).Distinct().Count();

    [SkippableFact]
    public void TheOpeningScreenDrawsPersianTextAndItsBeginButton()
    {
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);

        var (code, errors) = game.Run(new[] { "wait 0.5", "dump " + game.PathOf("dump.json"), "shot " + game.PathOf("opening.png"), "quit" });

        Assert.True(code == 0, errors);
        var shot = Screenshot.Load(game.PathOf("opening.png"));
        Assert.Equal(420, shot.Width);
        Assert.Equal(910, shot.Height);
        var objects = AllObjects(game.ReadDump("dump.json")).ToList();
        // Single makes the test fail if no object, or more than one, carries this operation.
        var begin = objects.Single(o => (string?)o["operation"] == "FirstTimeOpening.firstBegin");
        var rect = begin["rect"]!.AsArray().Select(v => (double)v!).ToArray();
        // A filled button with a caption on it: its pixels are not one flat colour.
        Assert.True(DistinctColours(shot.InCanvasRect(rect[0], rect[1], rect[2], rect[3])) >= 4);

        // U+FB50 opens the Arabic presentation forms, the joined letter shapes; text left in plain
        // Arabic letters (U+0600 on) would not be found.
        var persian = objects.Where(o => o["text"] is JsonValue v && ((string)v!).Any(c => c >= 0xFB50)).ToList();
        Assert.NotEmpty(persian);
        foreach (var label in persian.Take(3))
        {
            var r = label["rect"]!.AsArray().Select(v => (double)v!).ToArray();
            Assert.True(DistinctColours(shot.InCanvasRect(r[0], r[1], r[2], r[3])) >= 3, $"no glyphs drawn for '{label["name"]}'");
        }
    }

    [SkippableFact]
    public void TheWindowKeepsThePhoneShapeWhenResizedWide()
    {
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);

        var (code, errors) = game.Run(new[] { "wait 0.3", "shot " + game.PathOf("wide.png"), "quit" }, "--window-size", "840x910");

        Assert.True(code == 0, errors);
        var shot = Screenshot.Load(game.PathOf("wide.png"));
        // The canvas is 420 wide in the middle; the bars at the far left and right stay one flat colour.
        var left = Enumerable.Range(0, 910).Select(y => shot.At(5, y));
        // The canvas spans x 210 to 629 of 840, so 5 and 834 mirror each other well inside the
        // bars, and 420 below runs down its middle.
        var right = Enumerable.Range(0, 910).Select(y => shot.At(834, y));
        Assert.Equal(1, DistinctColours(left));
        Assert.Equal(1, DistinctColours(right));
        Assert.True(DistinctColours(Enumerable.Range(0, 910).Select(y => shot.At(420, y))) > 1);
    }
}
