using System.Text.Json.Nodes;

namespace Deck.Window.Tests;

/// <summary>
/// A real click (xdotool) on a card of a first run's hand panel, while its tutorial shows, ticks that
/// card and no other, however the click comes: the tutorial's own two ticks add the first two entries
/// and never take out one the player ticked before them.
/// </summary>
[CasesSideBySide]
public class HandPanelTapTests
{
    private const int Width = 420;
    private const int Height = 910;

    [SkippableTheory]
    [InlineData(3, 0.3, "click 1", new[] { 0, 1, 3 })]                              // before the tutorial's ticks
    [InlineData(3, 6.5, "click 1", new[] { 0, 1, 3 })]                              // after them
    [InlineData(2, 6.5, "mousedown 1 sleep 0.1 mouseup 1", new[] { 0, 1, 2 })]     // held over a few frames
    [InlineData(0, 0.3, "click 1", new[] { 0, 1 })]                                 // the tutorial's first entry, ticked first by the player
    [InlineData(1, 0.3, "click 1", new[] { 0, 1 })]                                 // its second
    public void One_click_ticks_the_card_under_it(int entry, double after, string click, int[] ticked)
    {
        Skip.IfNot(Xdotool.Installed, "needs xdotool");
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);
        using var process = game.Start(
            ["until BeginButton 20", "press FirstTimeOpening.firstBegin", "until-screen CategorySelection 20", "wait 1.5",
             "press CategoryViewer.CarsSelected", "wait 0.3", "dump " + game.PathOf("panel.json"),
             // Past the tutorial's ticks (4.2 s and 5.4 s after the panel opened) and the click.
             $"wait {after + 7:0.0}", "dump " + game.PathOf("after.json"), "quit"],
            "--window-size", $"{Width}x{Height}");
        var panel = game.WaitForDump(process, "panel.json", "the open hand panel");
        var window = Xdotool.WindowOf(display.Name, process);
        var entries = Entries(panel);
        var (x, y) = Centre(entries[entry]);
        Thread.Sleep(TimeSpan.FromSeconds(after));
        Xdotool.Run(display.Name, ["mousemove", "--window", window, x.ToString(), y.ToString(), .. click.Split(' ')]);
        var (code, errors) = DeckProcess.Finish(process);
        Assert.True(code == 0, "the game did not finish its script: " + errors);

        var shown = Entries(game.ReadDump("after.json"));
        var found = Enumerable.Range(0, shown.Count).Where(i => IsTicked(shown[i])).ToArray();
        Assert.Equal(ticked, found);
    }

    private static List<JsonObject> Entries(JsonObject dump)
    {
        foreach (var node in All(dump))
        {
            if ((string?)node["tag"] == "SelectingCanvas" && (bool?)node["active"] == true)
            {
                return node["children"]!.AsArray().Select(child => child!.AsObject()).ToList();
            }
        }

        throw new Xunit.Sdk.XunitException("no open hand panel in the dump");
    }

    private static bool IsTicked(JsonObject entry) =>
        All(entry).Any(node => (string?)node["name"] == "Checked" && (bool?)node["active"] == true);

    private static IEnumerable<JsonObject> All(JsonObject dump)
    {
        var pending = new Stack<JsonNode>(dump["objects"] is JsonArray objects ? objects.Select(o => o!) : [dump]);
        while (pending.Count > 0)
        {
            var node = pending.Pop().AsObject();
            yield return node;
            foreach (var child in node["children"]?.AsArray() ?? [])
            {
                pending.Push(child!);
            }
        }
    }

    /// <summary>The centre of an object in window pixels (the canvas is 1080 x 2340, fitted and centred).</summary>
    private static (int X, int Y) Centre(JsonObject node)
    {
        var r = node["rect"]!.AsArray().Select(v => (double)v!).ToArray();
        var scale = Math.Min(Width / 1080.0, Height / 2340.0);
        return ((int)((Width - 1080 * scale) / 2 + (r[0] + r[2] / 2) * scale), (int)((Height - 2340 * scale) / 2 + (r[1] + r[3] / 2) * scale));
    }
}
