/*
 * Turns the command line into a LaunchOptions object and passes it to Launcher.Run, whose result
 * becomes the exit code. Main declares the options, adds them to one command, parses the arguments
 * and then goes through a row of early exits: parse errors first, then help or version, then a
 * malformed window size. Readable rewords a parser error before Main prints it.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Deck;

public static class Program
{
    public static int Main(string[] args)
    {
        Deck.Engine.Platform.StartMarks.Mark("main");
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file and logs (default: the per-user application data folder)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var fixedStep = new Option<float>("--fixed-step") { Description = "Seconds of game time per frame.", DefaultValueFactory = _ => 1f / 60f };
        // Nullable, so that a speed left out (null) stays distinct from an explicit 0, which means
        // as fast as possible.
        var speed = new Option<float?>("--speed") { Description = "1 runs in real time, 0 as fast as possible (headless default 0)." };
        var frames = new Option<long?>("--frames") { Description = "Stop after this many frames." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source." };
        var settings = new Option<string?>("--settings") { Description = "JSON settings file; DECK_ environment variables override it." };
        // One --setting can be followed by several values: '--setting A:B=1 C:D=2' gives the same
        // two entries as writing the option twice.
        var setting = new Option<string[]>("--setting")
        {
            Description = "Any setting as Section:Key=Value (for example Rooms:Port=7778); may be repeated, and wins over the file and the environment.",
            AllowMultipleArgumentsPerToken = true,
        };
        var script = new Option<string?>("--script") { Description = "File of user actions to play, one a line." };
        var server = new Option<string?>("--server") { Description = "Room server for online play as HOST:PORT (default 127.0.0.1:7777)." };
        var windowSize = new Option<string?>("--window-size") { Description = "Window size as WIDTHxHEIGHT (default 420x910)." };
        var bot = new Option<string?>("--bot")
        {
            Description = "Play by itself through taps, print one JSON line per match, then quit; ROAD is offline (the default), random or friend.",
            Arity = ArgumentArity.ZeroOrOne,
            HelpName = "ROAD",
        };
        var room = new Option<string?>("--room") { Description = "The friend's room code the bot types on the friend road (without it, the bot opens a room and prints its code)." };
        var matches = new Option<int>("--matches") { Description = "Matches the bot plays in a row.", DefaultValueFactory = _ => 1 };
        var botShots = new Option<string?>("--bot-shots") { Description = "Folder for the bot's screenshots of the deal, a reveal, a won round and the result (window only)." };
        var crashTest = new Option<bool>("--crash-test") { Description = "Stop on an unexpected error at the start, to try the crash report.", Hidden = true };

        // Help and version come with the root command only when asked for: their texts are read from the
        // parser's resources, which costs every start a few milliseconds before the window can open.
        var helpOrVersion = args.Any(a => a is "--help" or "-h" or "/h" or "-?" or "/?" or "--version");
        var root = helpOrVersion ? new RootCommand(Description) : new Command("deck", Description);
        // The parser knows only the options in this array; one declared above but left out here
        // would be reported as unrecognised when typed.
        foreach (var option in new Option[] { dataDir, headless, fixedStep, speed, frames, seed, settings, setting, script, windowSize, server, bot, room, matches, botShots, crashTest })
        {
            root.Options.Add(option);
        }

        var parse = root.Parse(args);
        // This check comes before the GetValue calls, because reading a value that failed to
        // convert throws. Only the first error is printed, and the exit code is 2.
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine("deck: " + Readable(parse.Errors[0].Message));
            return 2;
        }

        if (parse.Action is not null && parse.CommandResult.Command != root)
        {
            return parse.Invoke();
        }

        if (helpOrVersion)
        {
            return parse.Invoke();
        }

        Deck.Engine.Platform.StartMarks.Mark("options read");
        // Bot comes from GetResult because a bare --bot has a result but a null value: Bot is then
        // true and BotRoad null, while '--bot friend' gives true and "friend".
        var options = new LaunchOptions
        {
            DataDir = parse.GetValue(dataDir),
            Headless = parse.GetValue(headless),
            FixedStep = parse.GetValue(fixedStep),
            Speed = parse.GetValue(speed),
            Frames = parse.GetValue(frames),
            Seed = parse.GetValue(seed),
            SettingsFile = parse.GetValue(settings),
            Settings = parse.GetValue(setting) ?? [],
            ScriptFile = parse.GetValue(script),
            Server = parse.GetValue(server),
            Bot = parse.GetResult(bot) != null,
            BotRoad = parse.GetValue(bot),
            Room = parse.GetValue(room),
            Matches = parse.GetValue(matches),
            BotShots = parse.GetValue(botShots),
            CrashTest = parse.GetValue(crashTest),
        };

        var size = parse.GetValue(windowSize);
        if (size != null)
        {
            var parts = size.Split('x', 'X');
            // The length test runs first so that parts[1] exists. NumberStyles.None takes digits
            // only: '420x910' gives 420 and 910, while '420x-910', '420 x 910' and '1x2x3' are
            // refused, as is a side below 100 or too large for an int.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 100 || h < 100)
            {
                Console.Error.WriteLine($"deck: --window-size needs WIDTHxHEIGHT, got '{size}'");
                return 2;
            }

            options.WindowWidth = w;
            options.WindowHeight = h;
        }

        return Launcher.Run(options);
    }

    private const string Description = "A collectible stat-comparison card game.";

    // The parser names the option's .NET type ("System.Nullable`1[System.Int32]"), which tells a player
    // nothing; every typed option of ours takes a number.
    private static string Readable(string message)
    {
        // For '--frames abc' the groups are abc, --frames and a type name holding Int64, which
        // gives "--frames takes a whole number, not 'abc'". A message worded in any other way is
        // returned as it came.
        var typed = Regex.Match(message, "^Cannot parse argument '(.*)' for option '([^']+)' as expected type '([^']*)'");
        if (!typed.Success)
        {
            return message;
        }

        // Int32 and Int64 both contain "Int", also inside a Nullable name, while Single does not,
        // so float options get "a number".
        var number = typed.Groups[3].Value.Contains("Int", StringComparison.Ordinal) ? "a whole number" : "a number";
        return $"{typed.Groups[2].Value} takes {number}, not '{typed.Groups[1].Value}'";
    }
}
