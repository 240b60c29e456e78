/*
 * Runs the deck executable as a separate process with one thing wrong in its environment, settings
 * file or arguments, and checks the exit code and both output streams. Each test works in a new
 * data folder from NewFolder and deletes it in a finally block, so a failed assertion leaves
 * nothing behind. AssertOneReason holds the shared rule for the error line. Where a test also
 * looks for player.deckbin, a missing save is the sign that the game never started. One test goes
 * the other way and expects a normal run.
 */
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Startup;

/// <summary>
/// What a user can get wrong before the first screen (a bad setting, no display) ends the real executable
/// with one line on the error stream, nothing on standard output and a non-zero exit, never a crash.
/// </summary>
public sealed class StartupRefusalTests
{
    /// <summary>
    /// A variable's name maps to a setting by dropping DECK_ and reading the double underscore as a
    /// colon: DECK_Profile__Coin set to -5 must be reported as Profile:Coin. The rows cover numbers
    /// out of range as well as text that is no number.
    /// </summary>
    [Theory]
    [InlineData("DECK_Profile__CarsBackPackSize", "5", "Profile:CarsBackPackSize")]
    [InlineData("DECK_Profile__PlanesBackPackSize", "40", "Profile:PlanesBackPackSize")]
    [InlineData("DECK_Profile__MaxStar", "0", "Profile:MaxStar")]
    [InlineData("DECK_Profile__Coin", "-5", "Profile:Coin")]
    [InlineData("DECK_Profile__Gem", "lots", "Profile:Gem")]
    [InlineData("DECK_Rooms__Port", "70000", "Rooms:Port")]
    [InlineData("DECK_Videos__FillRate", "2", "Videos:FillRate")]
    [InlineData("DECK_CoinCode", "12a4", "CoinCode")]
    [InlineData("DECK_Window__KeepFrames", "sometimes", "Window:KeepFrames")]
    [InlineData("DECK_Window__KeepFrames", "7", "Window:KeepFrames")]
    public void A_bad_setting_is_named_in_one_line_before_anything_runs(string variable, string value, string named)
    {
        var folder = NewFolder();
        try
        {
            // The run asks for 600 frames, so a game that wrongly accepted the value would still
            // end by itself; the 60 seconds are only the outer limit.
            var (code, output, errors) = DeckExecutable.Run(
                ["--headless", "--frames", "600", "--data-dir", folder],
                environment: new Dictionary<string, string?> { [variable] = value },
                timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            AssertOneReason(errors, named);
            Assert.Equal("", output);
            Assert.False(File.Exists(Path.Combine(folder, "player.deckbin")), "the game started although a setting was bad");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows put the null at the top level and inside a section; the nested one must be named by
    /// its full path, Screen:SafeArea.
    /// </summary>
    [Theory]
    [InlineData("""{ "CoinCode": null }""", "CoinCode")]
    [InlineData("""{ "Screen": { "Simulate": true, "SafeArea": null } }""", "Screen:SafeArea")]
    public void A_null_in_the_settings_file_is_named_like_any_bad_value(string json, string named)
    {
        var folder = NewFolder();
        try
        {
            var file = Path.Combine(folder, "settings.json");
            File.WriteAllText(file, json);
            var (code, output, errors) = DeckExecutable.Run(
                ["--headless", "--frames", "600", "--data-dir", folder, "--settings", file],
                timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            AssertOneReason(errors, named);
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Misspelled keys, wherever they come from, are all named; before, the game started as if they were not there.
    [Theory]
    [InlineData("""{ "Profle": { "Coin": 5 }, "Rooms": { "Prot": 7778 }, "CoinCod": "1" }""", null, null, "unknown settings CoinCod, Profle, Rooms:Prot")]
    [InlineData("""{ "Videos": { "Lenght": 3 } }""", null, null, "unknown setting Videos:Lenght")]
    [InlineData(null, "DECK_Rooms__Prot", null, "unknown setting Rooms:Prot")]
    [InlineData(null, "DECK_Lobby__AloneSeconds", null, "unknown setting Lobby:AloneSeconds")]
    [InlineData(null, null, "Screen:Simulat=true", "unknown setting Screen:Simulat")]
    [InlineData(null, null, "Profile", "--setting wants Name=Value")]
    public void An_unknown_setting_is_refused_in_one_line_naming_every_one(string? json, string? variable, string? pair, string named)
    {
        var folder = NewFolder();
        try
        {
            // Each row fills just one of json, variable and pair, so the refusal can only come
            // from that source. The base arguments stay the same and the extra ones are appended.
            string[] args = ["--headless", "--frames", "600", "--data-dir", folder];
            if (json != null)
            {
                File.WriteAllText(Path.Combine(folder, "settings.json"), json);
                args = [.. args, "--settings", Path.Combine(folder, "settings.json")];
            }

            if (pair != null)
            {
                args = [.. args, "--setting", pair];
            }

            // The variable's value is a plain "1", so it is the name that gets refused.
            var (code, output, errors) = DeckExecutable.Run(args,
                environment: variable == null ? null : new Dictionary<string, string?> { [variable] = "1" },
                timeoutSeconds: 60);

            Assert.Equal(2, code);
            // The expected text fixes the wording too: one unknown name gives "unknown setting",
            // several give "unknown settings" with the names in alphabetical order. A misspelled
            // section is named once as Profle, not by the key inside it.
            AssertOneReason(errors, named);
            Assert.Equal("", output);
            Assert.False(File.Exists(Path.Combine(folder, "player.deckbin")), "the game started although a setting was unknown");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The room server's and the benches' variables share the game's prefix: they are theirs, and the game starts.
    // A setting on the command line wins over the environment.
    [Fact]
    public void A_room_server_variable_in_the_environment_is_left_to_the_server_and_the_command_line_wins()
    {
        var folder = NewFolder();
        try
        {
            // A size of 5 is refused when it stands alone, as the first test shows. The run can
            // therefore only succeed if the 11 from the command line replaces it and the other
            // variables are passed over.
            var (code, output, errors) = DeckExecutable.Run(
                ["--headless", "--frames", "5", "--data-dir", folder, "--setting", "Profile:CarsBackPackSize=11"],
                environment: new Dictionary<string, string?>
                {
                    ["DECK_ROOMS_RoomServer__MaxRooms"] = "3",
                    ["DECK_ROOMS_RoomServer__NoSuchSetting"] = "1",
                    ["DECK_BENCH_SHOTS"] = "/tmp",
                    ["DECK_Profile__CarsBackPackSize"] = "5",
                },
                timeoutSeconds: 60);

            // Passes the error text as the message, so a failure shows why the game refused to
            // start.
            Assert.True(code == 0, errors);
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each value is wrong in its own way: not a number, not whole, too small, an unknown name, or
    /// an incomplete or undersized form. The error must repeat the option as the player typed it.
    /// </summary>
    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--speed", "fast")]
    [InlineData("--matches", "0")]
    [InlineData("--bot", "nowhere")]
    [InlineData("--server", "localhost")]
    [InlineData("--window-size", "10x10")]
    public void A_bad_argument_is_named_in_one_line_in_the_player_s_words(string option, string value)
    {
        var folder = NewFolder();
        try
        {
            var (code, output, errors) = DeckExecutable.Run(
                ["--headless", "--data-dir", folder, option, value], timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            AssertOneReason(errors, option);
            // Keeps .NET type names, such as System.FormatException, out of the message.
            Assert.DoesNotContain("System.", errors);
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Several_bad_settings_are_all_named_in_the_one_line()
    {
        var folder = NewFolder();
        try
        {
            var (code, _, errors) = DeckExecutable.Run(
                ["--headless", "--frames", "600", "--data-dir", folder],
                environment: new Dictionary<string, string?> { ["DECK_Profile__MaxStar"] = "0", ["DECK_Profile__CarsBackPackSize"] = "5" },
                timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            AssertOneReason(errors, "Profile:MaxStar");
            // AssertOneReason has already shown there is a single line, so this second name must
            // stand on the same line as the first.
            Assert.Contains("Profile:CarsBackPackSize", errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_folder_that_cannot_be_made_is_named_in_one_line_before_any_window()
    {
        var folder = NewFolder();
        try
        {
            // A plain file stands where the parent folder should be, so creating "shots" below it
            // fails whatever rights the user has.
            var notAFolder = Path.Combine(folder, "file");
            File.WriteAllText(notAFolder, "");
            // There is no --headless here and DISPLAY is removed. A run that tried the window
            // first could complain about the display, and the check for --bot-shots would catch
            // that.
            var (code, output, errors) = DeckExecutable.Run(
                ["--bot", "--bot-shots", Path.Combine(notAFolder, "shots"), "--frames", "5", "--data-dir", folder],
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null },
                timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            AssertOneReason(errors, "--bot-shots");
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Null removes DISPLAY altogether, while :4711 names a display that is expected not to answer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":4711")]
    public void Without_a_display_the_window_run_says_how_to_run_instead(string? display)
    {
        var folder = NewFolder();
        try
        {
            // WAYLAND_DISPLAY and XAUTHORITY are removed as well, so the desktop of whoever runs
            // the tests cannot supply a window.
            var (code, output, errors) = DeckExecutable.Run(
                ["--frames", "30", "--data-dir", folder],
                environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null },
                timeoutSeconds: 60);

            Assert.NotEqual(0, code);
            // The X11 library itself may add a line of its own when a display refuses the connection.
            var ours = errors.Split('\n').Single(l => l.StartsWith("deck: ", StringComparison.Ordinal));
            // Single has already failed if the game wrote no line of its own or more than one, so
            // these words must share one line.
            Assert.Contains("no display", ours);
            Assert.Contains("--headless", ours);
            Assert.Contains("xvfb-run", ours);
            Assert.Equal("", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Shared check for a refusal: exactly one non-empty error line, starting with "deck: ",
    /// containing the given name and free of the word Exception.
    /// </summary>
    private static void AssertOneReason(string errors, string named)
    {
        // Dropping empty entries keeps the line break at the end from counting as a second line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("deck: ", line);
        Assert.Contains(named, line);
        Assert.DoesNotContain("Exception", line);
    }

    private static string NewFolder()
    {
        // The random part gives each call its own folder, so tests running side by side do not see
        // each other's saves or settings.
        var folder = Path.Combine(Path.GetTempPath(), "deck-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
