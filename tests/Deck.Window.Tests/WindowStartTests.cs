namespace Deck.Window.Tests;

/// <summary>
/// The window opens while the settings are still being checked: the settings that decide how it is made are
/// the ones the game runs with, and a start refused meanwhile ends with its one line and never shows a frame.
/// </summary>
[CasesSideBySide]
public class WindowStartTests
{
    [SkippableTheory]
    [InlineData("--setting", "Window:Multisampling=false", null)]
    [InlineData("--setting", "Window:Multisampling=TRUE", null)]
    [InlineData("--settings", """{ "Window": { "Multisampling": false, "KeepFrames": "Off" } }""", null)]
    [InlineData("--setting", "Window:Multisampling=sometimes", "Window:Multisampling")]
    [InlineData("--settings", """{ "Window": { "Multisampling": false }, "Profile": { "Coin": -5 } }""", "Profile:Coin")]
    public void The_window_is_made_as_the_checked_settings_say_and_a_refused_start_shows_none(string option, string value, string? refused)
    {
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);
        var argument = value;
        if (option == "--settings")
        {
            argument = game.PathOf("settings.json");
            File.WriteAllText(argument, value);
        }

        var (code, errors) = game.Run(["shot " + game.PathOf("first.png"), "quit"], option, argument);

        var log = File.Exists(game.PathOf("deck.log")) ? File.ReadAllText(game.PathOf("deck.log")) : "";
        if (refused == null)
        {
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.Contains("first frame shown after", log, StringComparison.Ordinal);
            Assert.True(File.Exists(game.PathOf("first.png")), "no first frame was shot");
            return;
        }

        Assert.True(code == 2, $"exit {code} instead of 2: {errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("deck: settings: ", line, StringComparison.Ordinal);
        Assert.Contains(refused, line, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame shown after", log, StringComparison.Ordinal);
        Assert.False(File.Exists(game.PathOf("first.png")), "a refused start drew a frame");
    }
}
