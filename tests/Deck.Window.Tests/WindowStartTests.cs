/*
 * Runs the game as a process of its own with one setting changed and a short list of commands,
 * then judges the start by what is left behind: exit code, error text, log and screenshot file.
 * The theory covers accepted and refused settings, the fact the timing line of the log. In both,
 * the display comes first and the game is started on it; all files are named through the game
 * object, so it must exist before a path is asked for.
 */
namespace Deck.Window.Tests;

/// <summary>
/// The window opens while the settings are still being checked: the settings that decide how it is made are
/// the ones the game runs with, and a start refused meanwhile ends with its one line and never shows a frame.
/// </summary>
[CasesSideBySide]
public class WindowStartTests
{
    /// <summary>
    /// A null third value means the start must succeed; otherwise it is the setting the error line
    /// has to name. The last case pairs a valid window setting with a bad profile value, so the
    /// refusal comes from a setting that has nothing to do with the window.
    /// </summary>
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
            // This option takes a path, so the JSON is written to a file before the game runs and
            // the path is passed in its place.
            argument = game.PathOf("settings.json");
            File.WriteAllText(argument, value);
        }

        var (code, errors) = game.Run(["shot " + game.PathOf("first.png"), "quit"], option, argument);

        // A missing log counts as empty: the refused cases then still pass their check, while the
        // accepted ones fail on the missing text.
        var log = File.Exists(game.PathOf("deck.log")) ? File.ReadAllText(game.PathOf("deck.log")) : "";
        if (refused == null)
        {
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.Contains("first frame shown after", log, StringComparison.Ordinal);
            Assert.True(File.Exists(game.PathOf("first.png")), "no first frame was shot");
            return;
        }

        Assert.True(code == 2, $"exit {code} instead of 2: {errors}");
        // Blank lines are dropped first, so a trailing newline does no harm but a second line of
        // text fails the test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("deck: settings: ", line, StringComparison.Ordinal);
        Assert.Contains(refused, line, StringComparison.Ordinal);
        Assert.DoesNotContain("first frame shown after", log, StringComparison.Ordinal);
        Assert.False(File.Exists(game.PathOf("first.png")), "a refused start drew a frame");
    }

    [SkippableFact]
    public void With_the_start_marks_set_the_log_tells_when_each_step_of_the_start_was_reached()
    {
        using var display = TestDisplay.Start();
        using var game = new DeckProcess(display);

        var (code, errors) = game.Run(["quit"], "--setting", "Window:StartMarks=true");

        Assert.True(code == 0, $"exit {code}: {errors}");
        // Single also fails when the line is missing or was logged twice.
        var line = File.ReadLines(game.PathOf("deck.log")).Single(l => l.Contains("start marks since the process started: ", StringComparison.Ordinal));
        // The marks begin after the first ": " that follows "start marks", so colons earlier in
        // the log line do not matter. Names hold spaces, so the number is found from the end: in
        // "options read 15 ms" the search goes back from the last digit (Length - 4) to the space
        // before 15, giving the name "options read" and, without the last three characters, 15.
        var marks = line[(line.IndexOf(": ", line.IndexOf("start marks", StringComparison.Ordinal), StringComparison.Ordinal) + 2)..]
            .Split(", ").Select(m => (Name: m[..m.LastIndexOf(' ', m.Length - 4)], Ms: int.Parse(m[(m.LastIndexOf(' ', m.Length - 4) + 1)..^3]))).ToList();
        // The steps that always follow one another; the workers' own steps fall anywhere between the first and the last.
        string[] inOrder = ["main", "options read", "settings' sources read", "window opened", "window taken over", "first frame shown"];
        // Filtering keeps the logged order, so a step that is missing, repeated or out of place
        // fails here.
        Assert.Equal(inOrder, marks.Select(m => m.Name).Where(inOrder.Contains));
        Assert.Contains(marks, m => m.Name == "settings checked");
        Assert.Contains(marks, m => m.Name == "game installed");
        Assert.Contains(marks, m => m.Name == "first screen built");
        // Neighbours may share a millisecond, but no time may be lower than the one before it.
        Assert.True(marks.Zip(marks.Skip(1)).All(p => p.First.Ms <= p.Second.Ms), line);
        Assert.InRange(marks[0].Ms, 0, marks[^1].Ms);
    }
}
