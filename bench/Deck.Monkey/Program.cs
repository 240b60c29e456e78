/*
 * Turns the command line into a MonkeyOptions, runs a Monkey with it and hands the result of Run
 * back as the process's exit code. The action given to SetAction does the work once the arguments
 * have parsed: it settles the seed and the folders, checks the names and files it was given, and
 * only then creates the Monkey. A failed check prints one line to standard error and returns 2
 * before any game is started. Repository supplies the default paths of the two dlls when no option
 * names them.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using Deck.Monkey;

// Plays the real game windows through real X input on an X server of its own and checks them after every
// action; see the README's "The monkey" for the options and what it checks.
var seed = new Option<int?>("--seed") { Description = "seed of the random actions (default: a random one, printed)" };
var minutes = new Option<double>("--minutes") { Description = "how long to play", DefaultValueFactory = _ => 2 };
var actions = new Option<int?>("--actions") { Description = "stop after this many actions" };
var replay = new Option<string?>("--replay") { Description = "play the actions of an action log instead of random ones" };
var log = new Option<string?>("--log") { Description = "where to write the action log (default: actions.txt in the work folder)" };
var work = new Option<string?>("--work") { Description = "folder for the games' data, logs and failure pictures (default: a new temporary one)" };
var offline = new Option<bool>("--offline") { Description = "one game and no room server" };
var display = new Option<string?>("--display") { Description = "use this X display instead of starting an Xvfb of its own" };
var game = new Option<string?>("--game") { Description = "deck.dll to play (default: the repository's build)" };
var keepGoing = new Option<bool>("--keep-going") { Description = "after a failed check, start that game again and play on (the verdict lists every failure)" };
var without = new Option<string[]>("--without") { Description = "kinds of action to leave out, e.g. resize,cover (a tap comes instead)", AllowMultipleArgumentsPerToken = true };
var pictures = new Option<bool>("--pictures") { Description = "keep a picture of every window after every action (pictures/ in the work folder)" };
var rooms = new Option<string?>("--rooms") { Description = "deck-rooms.dll to run (default: the repository's build)" };

var root = new RootCommand("Plays the game's real windows with random real input and checks them after every action.")
{
    seed, minutes, actions, replay, log, work, offline, display, game, rooms, keepGoing, without, pictures,
};
root.SetAction(parse =>
{
    var replayFile = parse.GetValue(replay);
    if (replayFile != null && !File.Exists(replayFile))
    {
        Console.Error.WriteLine($"monkey: no action log '{replayFile}'");
        return 2;
    }

    // A replay keeps the seed of the run it plays again (its games are seeded from it).
    var loggedSeed = replayFile == null ? null : File.ReadLines(replayFile).Select(l => l.Split(' '))
        .Where(p => p.Length > 2 && p[0] == "#" && p[1] == "seed" && int.TryParse(p[2], out _)).Select(p => (int?)int.Parse(p[2])).FirstOrDefault();
    // An explicit --seed wins over the one in the replayed log, and a random one from 1 to 999999
    // is drawn only when neither exists.
    var chosenSeed = parse.GetValue(seed) ?? loggedSeed ?? Random.Shared.Next(1, 1_000_000);
    // The cut to 40 characters takes only from the Guid: seed 123456 makes a prefix of 19
    // characters and leaves 21 hex digits to keep runs with the same seed apart.
    var folder = Path.GetFullPath(parse.GetValue(work) ?? Path.Combine(Path.GetTempPath(), $"deck-monkey-{chosenSeed}-{Guid.NewGuid():N}"[..40]));
    // Kinds may come separated by commas, spaces or both: "--without resize,cover tap" gives
    // three. The comparison is case-sensitive, so "Tap" counts as unknown.
    var unknown = (parse.GetValue(without) ?? []).SelectMany(w => w.Split(',', StringSplitOptions.RemoveEmptyEntries)).Except(MonkeyAction.Verbs).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine($"monkey: no kind of action '{unknown[0]}' (kinds: {string.Join(", ", MonkeyAction.Verbs)})");
        return 2;
    }

    // A replay whose log has "online=0" in any line runs without the room server even when
    // --offline is not given, to match the run that was logged.
    var options = new MonkeyOptions
    {
        Seed = chosenSeed,
        Minutes = parse.GetValue(minutes),
        MaxActions = parse.GetValue(actions) ?? int.MaxValue,
        ReplayFile = replayFile,
        WorkFolder = folder,
        ActionLog = Path.GetFullPath(parse.GetValue(log) ?? Path.Combine(folder, "actions.txt")),
        Online = !parse.GetValue(offline) && !(replayFile != null && File.ReadLines(replayFile).Any(l => l.Contains("online=0", StringComparison.Ordinal))),
        Display = parse.GetValue(display),
        KeepGoing = parse.GetValue(keepGoing),
        Pictures = parse.GetValue(pictures),
        Without = (parse.GetValue(without) ?? []).SelectMany(w => w.Split(',', StringSplitOptions.RemoveEmptyEntries)).ToList(),
        GameDll = Path.GetFullPath(parse.GetValue(game) ?? Repository.Build("src/Deck", "deck.dll")),
        RoomServerDll = Path.GetFullPath(parse.GetValue(rooms) ?? Repository.Build("src/Deck.RoomServer", "deck-rooms.dll")),
    };
    // Both dlls must exist, the room server's too when --offline is given.
    foreach (var dll in new[] { options.GameDll, options.RoomServerDll })
    {
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"monkey: no {dll} (build the solution first)");
            return 2;
        }
    }

    using var monkey = new Monkey(options);
    // Stopped from outside (Ctrl+C, kill, a test's time limit), it ends its games, room server and X server first.
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => monkey.Stop());
    // The handlers leave the signal uncancelled, so the process ends by the signal's default
    // action once they return: Stop has to finish its clean-up before returning. They run on
    // another thread while Run is still busy.
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => monkey.Stop());
    using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, _ => monkey.Stop());
    return monkey.Run();
});
return root.Parse(args).Invoke();

/// <summary>Where the repository's builds are, from the monkey's own build folder.</summary>
internal static class Repository
{
    /// <summary>
    /// Only builds a path and doesn't check that the dll exists; the caller does that. Without a
    /// Deck.slnx in any parent folder the path starts at the current directory.
    /// </summary>
    public static string Build(string project, string dll)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
        {
            dir = dir.Parent;
        }

        // The games are taken from the same configuration as the monkey itself: run from
        // bin/Release/net10.0/ it picks Release, from anywhere without "/Release/" in the path
        // Debug.
        var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        return Path.Combine(dir?.FullName ?? ".", project, "bin", configuration, "net10.0", dll);
    }
}
