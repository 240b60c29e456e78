using System.Text.Json.Nodes;

namespace Deck.Window.Tests;

/// <summary>
/// Real clicks from the X server (xdotool) on the real window: however short, a click inside the window
/// taps what is under it, and a click beside the window does nothing.
/// </summary>
[CasesSideBySide]
public class QuickClickTests
{
    private const int Width = 450;
    private const int Height = 975;

    [SkippableTheory]
    [InlineData("click 1", true)]                                   // xdotool's own click: press and release 12 ms apart
    [InlineData("mousedown 1 mouseup 1", true)]                     // both within one frame
    [InlineData("mousedown 1 sleep 0.08 mouseup 1", true)]          // held over several frames
    [InlineData("click --repeat 2 --delay 30 1", true)]             // two quick clicks: the first one moves on
    [InlineData("outside click 1", false)]                          // on the desktop beside the window
    public void A_click_on_the_begin_button_opens_the_hub(string clicks, bool inside)
    {
        Skip.IfNot(Xdotool.Installed, "needs xdotool");
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);
        using var process = game.Start(
            ["until BeginButton 20", "dump " + game.PathOf("opening.json"), $"until-screen CategorySelection {(inside ? 20 : 4)}", "quit"],
            "--window-size", $"{Width}x{Height}");
        var opening = game.WaitForDump(process, "opening.json", "its opening screen");
        var window = Xdotool.WindowOf(display.Name, process);
        var (x, y) = BeginButtonCentre(opening);
        // Beside the window: right of its right edge (the window is centred on a wider screen).
        Xdotool.MoveTo(display.Name, window, inside ? x : Width + 100, y);
        Xdotool.Run(display.Name, clicks.Replace("outside ", "").Split(' '));
        var (code, errors) = DeckProcess.Finish(process);

        if (inside)
        {
            Assert.True(code == 0, "the click did not reach the begin button: " + errors);
        }
        else
        {
            Assert.NotEqual(0, code);
            Assert.Contains("CategorySelection", errors);
        }
    }

    /// <summary>The begin button's centre in window pixels (the canvas is 1080 x 2340, fitted and centred).</summary>
    private static (int X, int Y) BeginButtonCentre(JsonObject dump)
    {
        var pending = new Stack<JsonNode>(dump["objects"]!.AsArray()!);
        while (pending.Count > 0)
        {
            var node = pending.Pop().AsObject();
            if ((string?)node["operation"] == "FirstTimeOpening.firstBegin")
            {
                var r = node["rect"]!.AsArray().Select(v => (double)v!).ToArray();
                var scale = Math.Min(Width / 1080.0, Height / 2340.0);
                return ((int)((Width - 1080 * scale) / 2 + (r[0] + r[2] / 2) * scale), (int)((Height - 2340 * scale) / 2 + (r[1] + r[3] / 2) * scale));
            }

            foreach (var child in node["children"]?.AsArray() ?? [])
            {
                pending.Push(child!);
            }
        }

        throw new Xunit.Sdk.XunitException("no begin button in the dump");
    }
}
