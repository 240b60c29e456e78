namespace Deck.Window.Tests;

/// <summary>
/// Real key presses from the X server (xdotool) on the real window: a key tapped so quickly that its press
/// and release fall between two frames counts as much as one held down.
/// </summary>
[CasesSideBySide]
public class QuickKeyTests
{
    [SkippableTheory]
    [InlineData("--delay", "12")]   // xdotool's own pace: each key held about 6 ms, several keys in one frame
    [InlineData("--delay", "200")]  // each key held about 100 ms, over several frames
    public void The_coin_code_typed_on_the_keyboard_pays_its_coins(string delayOption, string delay)
    {
        Skip.IfNot(Xdotool.Installed, "needs xdotool");
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);
        // The "+300" badge shows once the code has paid; a code that never pays times the script out.
        using var process = game.Start(
            ["until BeginButton 20", "tap SettingsButton", "until CoinCodeButton 20", "tap CoinCodeButton", "until Digit0 20", "dump " + game.PathOf("pad-open.json"), "until Reward 60", "dump " + game.PathOf("after.json"), "quit"]);
        game.WaitForDump(process, "pad-open.json", "its coin pad");
        var window = Xdotool.WindowOf(display.Name, process);
        // The pointer over the window gives it the keyboard (there is no window manager on the display).
        Xdotool.MoveTo(display.Name, window, 20, 20);
        Xdotool.Run(display.Name, "key", delayOption, delay, "5", "7", "0", "8", "6", "1", "Return");
        var (code, errors) = DeckProcess.Finish(process);

        Assert.True(code == 0, errors);
        Assert.Equal(300, (int)game.ReadDump("after.json")["profile"]!["Coin"]!);
    }
}
