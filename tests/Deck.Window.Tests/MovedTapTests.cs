using System.Text.Json.Nodes;

namespace Deck.Window.Tests;

/// <summary>
/// A move and a press that reach the window together (a touch screen, a remote desktop) tap where the
/// pointer went, not where it was before: the coin code typed that way on the real window's pad is taken.
/// </summary>
[CasesSideBySide]
public class MovedTapTests
{
    private const int Width = 450;
    private const int Height = 975;

    [SkippableTheory]
    [InlineData("click 1", false)]                              // moved, pressed and released at once
    [InlineData("mousedown 1 sleep 0.1 mouseup 1", false)]      // moved and pressed at once, held a little
    [InlineData("click 1", true)]                               // the window inside a window manager's frame
    public void Each_tap_lands_where_its_move_took_the_pointer(string tap, bool windowManager)
    {
        Skip.IfNot(Xdotool.Installed, "needs xdotool");
        using var display = TestDisplay.Start(windowManager);
        using var game = new DeckProcess(display);
        using var process = game.Start(
            ["until BeginButton 20", "press SettingsPanel.open", "until CoinCodeButton 20", "press CoinPad.open", "until Digit0 20", "dump " + game.PathOf("pad.json"), "until Reward 20", "quit"],
            "--window-size", $"{Width}x{Height}");
        var pad = game.WaitForDump(process, "pad.json", "the open coin pad");
        var window = Xdotool.WindowOf(display.Name, process);
        // The default code, then the confirm key: each key apart from the one before, so a tap at the old
        // spot types the wrong digit.
        var keys = "570861".Select(digit => "Digit" + digit).Append("ConfirmButton").ToList();
        var (startX, startY) = Centre(pad, "Title");
        Xdotool.MoveTo(display.Name, window, startX, startY);
        foreach (var key in keys)
        {
            var (x, y) = Centre(pad, key);
            Xdotool.Run(display.Name, ["mousemove", "--window", window, x.ToString(), y.ToString(), .. tap.Split(' ')]);
            Thread.Sleep(250);
        }

        var (code, errors) = DeckProcess.Finish(process);
        Assert.True(code == 0, "the code typed with moved taps was not taken: " + errors);
    }

    /// <summary>The centre of the named object in window pixels (the canvas is 1080 x 2340, fitted and centred).</summary>
    private static (int X, int Y) Centre(JsonObject dump, string name)
    {
        var pending = new Stack<JsonNode>(dump["objects"]!.AsArray()!);
        while (pending.Count > 0)
        {
            var node = pending.Pop().AsObject();
            if ((string?)node["name"] == name && (bool?)node["active"] == true)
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

        throw new Xunit.Sdk.XunitException($"no active '{name}' in the dump");
    }
}
