using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Deck.Monkey;

public sealed record MonkeyOptions
{
    public int Seed { get; init; }
    public double Minutes { get; init; } = 2;
    public int MaxActions { get; init; } = int.MaxValue;
    public string? ReplayFile { get; init; }
    public required string WorkFolder { get; init; }
    public required string ActionLog { get; init; }
    public bool Online { get; init; } = true;
    public string? Display { get; init; }
    public bool KeepGoing { get; init; }
    public bool Pictures { get; init; }
    public IReadOnlyList<string> Without { get; init; } = [];
    public required string GameDll { get; init; }
    public required string RoomServerDll { get; init; }
}

/// <summary>
/// Plays one or two real game windows through real X input and checks them after every action; the verdict is
/// one line and an exit code (0 nothing found, 1 a check failed).
/// </summary>
public sealed partial class Monkey : IDisposable
{
    /// <summary>A returning player: the starter deck, the hand tutorial skipped (run headless before the window opens).</summary>
    private static readonly string[] ReturningScript =
    [
        "until BeginButton 10", "press FirstTimeOpening.firstBegin", "until-screen CategorySelection 10", "wait 0.3",
        "tap Cars", "until SkipButton 10", "tap SkipButton", "wait 0.5", "quit",
    ];

    private readonly MonkeyOptions _options;
    private readonly TextWriter _log;
    private readonly List<GameUnderTest> _games = [];
    private readonly Queue<string> _recent = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private XDisplay? _display;
    private Process? _server;
    private string _serverAddress = "127.0.0.1:9";
    private int _quits;
    private int _kills;
    private int _onlineMatches;
    private readonly List<(MonkeyAction Action, string Problem)> _findings = [];

    public Monkey(MonkeyOptions options)
    {
        _options = options;
        Directory.CreateDirectory(options.WorkFolder);
        _log = new StreamWriter(options.ActionLog, append: false) { AutoFlush = true };
    }

    public int Run()
    {
        var missing = Tools.Missing().ToList();
        if (missing.Count > 0)
        {
            return Verdict(2, $"monkey: needs {string.Join(", ", missing)} (Xvfb, xdotool, imagemagick, x11-utils, openbox)");
        }

        IEnumerable<MonkeyAction> actions;
        if (_options.ReplayFile != null)
        {
            List<MonkeyAction> replay;
            try
            {
                replay = File.ReadAllLines(_options.ReplayFile).Select(MonkeyAction.Parse).OfType<MonkeyAction>().ToList();
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                return Verdict(2, $"monkey: cannot replay {_options.ReplayFile}: {e.Message}");
            }

            var seedLine = File.ReadLines(_options.ReplayFile).FirstOrDefault(l => l.StartsWith("# seed ", StringComparison.Ordinal));
            _log.WriteLine(seedLine ?? $"# seed {_options.Seed}");
            _log.WriteLine($"# replay of {Path.GetFullPath(_options.ReplayFile)}");
            actions = replay;
        }
        else
        {
            _log.WriteLine($"# seed {_options.Seed} online={(_options.Online ? 1 : 0)} minutes={MonkeyAction.Format(_options.Minutes)}" +
                (_options.Without.Count > 0 ? " without=" + string.Join(",", _options.Without) : ""));
            actions = Planned();
        }

        _log.WriteLine("# replay: deck-monkey --replay THIS_FILE; one action a line: STEP GAME VERB key=value ...");
        try
        {
            _display = XDisplay.Open(_options.Display);
        }
        catch (InvalidOperationException e)
        {
            return Verdict(2, "monkey: " + e.Message);
        }

        _log.WriteLine($"# display {_display.Name}");
        if (_options.Online && StartServer() is { } serverProblem)
        {
            return Verdict(1, $"monkey: FAIL seed={_options.Seed} before the first action: {serverProblem}");
        }

        var done = 0;
        foreach (var action in actions)
        {
            if (done >= _options.MaxActions)
            {
                break;
            }

            // The time since the start goes with each line, for reading a log; a replay does not use it.
            _log.WriteLine($"{action} t={_clock.Elapsed.TotalSeconds:0.0}");
            Remember(action);
            string? problem;
            try
            {
                problem = Do(action);
                // What an action sets off (a crash on the next frame, a fade) has a moment to show.
                Thread.Sleep(150);
                problem ??= Check();
                if (_options.Pictures)
                {
                    KeepPictures(action.Step, "pictures/");
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                problem = "the monkey could not act: " + e.Message;
            }

            done++;
            _done = done;
            if (problem != null)
            {
                KeepPictures(action.Step);
                _log.WriteLine($"# FAIL at step {action.Step}: {problem}");
                _log.WriteLine($"# recent: {string.Join(" ; ", _recent)}");
                _findings.Add((action, problem));
                if (!_options.KeepGoing || Recover(problem) is { } fatal)
                {
                    return Failed(_findings[0].Action, _findings[0].Problem, done);
                }
            }
        }

        if (_findings.Count > 0)
        {
            return Failed(_findings[0].Action, _findings[0].Problem, done);
        }

        _log.WriteLine($"# PASS after {done} actions");
        return Verdict(0,
            $"monkey: PASS seed={_options.Seed} actions={done} minutes={_clock.Elapsed.TotalMinutes:0.0} " +
            $"kills={_kills} quits={_quits} online-tries={_onlineMatches} online-rounds={OnlineRounds()}");
    }

    private int Failed(MonkeyAction action, string problem, int done)
    {
        var more = _findings.Count > 1
            ? $" and {_findings.Count - 1} more: " + string.Join(" ; ", _findings.Skip(1).GroupBy(f => Shape(f.Problem)).Select(g => $"{g.Count()}x step {g.First().Action.Step}: {g.First().Problem}"))
            : "";
        return Verdict(1,
            $"monkey: FAIL seed={_options.Seed} step={action.Step} action=\"{action}\": {problem}{more} " +
            $"(after {done} actions; log {_options.ActionLog}, work {_options.WorkFolder})");
    }

    /// <summary>A problem's text without its numbers, so that repeats of one fault count together.</summary>
    private static string Shape(string problem) => Regex.Replace(problem, @"0x[0-9a-f]+|\d+", "N");

    /// <summary>
    /// With <c>--keep-going</c>: the game the problem is about starts again (its set-aside saves kept apart), so
    /// that one run finds more than its first fault; a problem of the room server or the monkey itself ends the run.
    /// </summary>
    private string? Recover(string problem)
    {
        var match = Regex.Match(problem, "^game ([A-Z])");
        if (!match.Success)
        {
            return problem;
        }

        var game = Game(match.Groups[1].Value[0]);
        var kept = Path.Combine(_options.WorkFolder, "set-aside");
        foreach (var aside in Directory.GetFiles(game.DataFolder, Deck.Game.Profile.SaveSystem.FileName + Deck.Game.Profile.SaveSystem.SetAsideSuffix + "*"))
        {
            Directory.CreateDirectory(kept);
            File.Move(aside, Path.Combine(kept, game.Name + "-" + Path.GetFileName(aside)), overwrite: true);
        }

        game.Kill();
        _ = game.TroubleInLog();
        while (game.CrashReport() != null)
        {
            // The reports of the failure just noted.
        }

        _log.WriteLine($"# game {game.Name} started again to go on");
        return Started(game);
    }

    /// <summary>Rounds played online, from the games' logs (each game logs every round it plays, after the line's time and level).</summary>
    private int OnlineRounds() =>
        _games.Where(g => File.Exists(g.LogPath)).Sum(g => File.ReadLines(g.LogPath).Count(l => l.Contains("] online round ", StringComparison.Ordinal)));

    private IEnumerable<MonkeyAction> Planned()
    {
        var plan = new ActionPlan(_options.Seed, _options.Online, _options.Without);
        foreach (var action in plan.Opening())
        {
            yield return action;
        }

        while (_clock.Elapsed.TotalMinutes < _options.Minutes)
        {
            var action = plan.Next();
            var left = _options.Minutes * 60 - _clock.Elapsed.TotalSeconds;
            if (action.Verb == MonkeyAction.Play && action.Number("s") > left)
            {
                // A stretch of play ends with the run; its line in the log says how long it was played, so a
                // replay plays it as long.
                action = action with { Values = new Dictionary<string, string>(action.Values) { ["s"] = MonkeyAction.Format(Math.Max(0, left)) } };
            }

            yield return action;
        }
    }

    private int Verdict(int code, string line)
    {
        while (_stopped)
        {
            // What a stop from outside broke is no verdict; the stop ends the process.
            Thread.Sleep(1000);
        }

        Console.WriteLine(line);
        return code;
    }

    private void Remember(MonkeyAction action)
    {
        _recent.Enqueue(action.ToString());
        while (_recent.Count > 6)
        {
            _recent.Dequeue();
        }
    }

    private string? StartServer()
    {
        var start = Tools.Info(_display!.Name, "dotnet", [_options.RoomServerDll, "--address", "127.0.0.1", "--port", "0", "--summary-interval", "0", "--setting", "TurnSeconds=8"]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var serverLog = new StreamWriter(Path.Combine(_options.WorkFolder, "rooms.log")) { AutoFlush = true };
        string? port = null;
        _server = Process.Start(start)!;
        _server.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && ReadyLine().Match(e.Data) is { Success: true } m) port = m.Groups[1].Value;
        };
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (serverLog) serverLog.WriteLine(e.Data);
            }
        };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        if (!Tools.WaitUntil(() => port != null || _server.HasExited, 60, 0.05) || port == null)
        {
            return "the room server did not start";
        }

        _serverAddress = "127.0.0.1:" + port;
        _log.WriteLine($"# room server {_serverAddress}");
        return null;
    }

    [GeneratedRegex(@"ready port=(\d+)")]
    private static partial Regex ReadyLine();

    private GameUnderTest Game(char name) =>
        _games.FirstOrDefault(g => g.Name == name) ?? throw new InvalidOperationException($"game {name} was never started");

    private string? Do(MonkeyAction action)
    {
        switch (action.Verb)
        {
            case MonkeyAction.Start:
                return StartGame(action.Game, action.Text("profile"));
            case MonkeyAction.WindowManager:
                if (action.Text("on") == "1") _display!.StartWindowManager();
                else _display!.StopWindowManager();
                return null;
            case MonkeyAction.Wait:
                Thread.Sleep(TimeSpan.FromSeconds(action.Number("s")));
                return null;
            case MonkeyAction.Online:
                return GoOnline();
            case MonkeyAction.Play:
                PlayFor(action.Number("s"));
                return null;
            case MonkeyAction.Pair:
                var first = true;
                foreach (var each in _games.Where(g => g.Running && !g.Frozen))
                {
                    if (!first) Thread.Sleep(TimeSpan.FromSeconds(action.Number("gap")));
                    first = false;
                    var hand = new WindowInput(_display!, each);
                    hand.Tap(hand.CanvasPoint(action.Number("cx"), action.Number("cy")), 0, "together");
                }

                return null;
        }

        var game = Game(action.Game);
        if (!game.Running && action.Verb != MonkeyAction.Kill)
        {
            return null;
        }

        var input = new WindowInput(_display!, game);
        switch (action.Verb)
        {
            case MonkeyAction.Tap:
                input.Tap(input.Point(action), action.Number("hold"), action.Text("way"));
                return null;
            case MonkeyAction.Drag:
                input.Drag(input.Point(action), input.Point(action, "x2", "y2"), action.Number("time"));
                return null;
            case MonkeyAction.Wheel:
                input.Wheel(input.Point(action), action.Text("dir") == "up", action.Integer("n"));
                return null;
            case MonkeyAction.Key:
                input.Key(action.Text("name"));
                return null;
            case MonkeyAction.Resize:
                // A frozen window cannot draw, and a covered one shows the cover where the canvas moved.
                if (game.Frozen || _display!.IsCovered(game.Name))
                {
                    input.ResizeOnly(action.Integer("w"), action.Integer("h"), wait: !game.Frozen);
                    return null;
                }

                return new ResizeCheck(game).Resize(action.Integer("w"), action.Integer("h"));
            case MonkeyAction.Cover:
                var (left, top) = input.Position();
                var size = game.Size() ?? (420, 910);
                // Over this game's window (or past its left and top edges), never over the other game's.
                var coverLeft = left + (int)(action.Number("x") * size.Width);
                var coverTop = Math.Max(0, top + (int)(action.Number("y") * size.Height));
                var coverWidth = Math.Min((int)(action.Number("w") * size.Width), left + size.Width - coverLeft);
                _display!.Cover(game.Name, coverLeft, coverTop, Math.Max(20, coverWidth), Math.Max(20, (int)(action.Number("h") * size.Height)));
                return null;
            case MonkeyAction.Uncover:
                _display!.Uncover(game.Name);
                return null;
            case MonkeyAction.Kill:
                game.Kill();
                _kills++;
                Thread.Sleep(TimeSpan.FromSeconds(action.Number("restart")));
                return Started(game);
            case MonkeyAction.Freeze:
                game.Freeze();
                return null;
            case MonkeyAction.Thaw:
                game.Thaw();
                return null;
            default:
                throw new InvalidOperationException("no such action: " + action.Verb);
        }
    }

    /// <summary>Starts a game and notes its process and window in the action log.</summary>
    private string? Started(GameUnderTest game)
    {
        var problem = game.Start();
        _log.WriteLine($"# game {game.Name} run {game.Starts}: pid {game.Pid} window {game.Window}" + (problem != null ? ": " + problem : ""));
        return problem;
    }

    private string? StartGame(char name, string profile)
    {
        var index = _games.Count;
        var data = Path.Combine(_options.WorkFolder, "game-" + name);
        var seed = (_options.Seed * 31 + index).ToString(CultureInfo.InvariantCulture);
        // Each run's games start from nothing, also in a work folder used before.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        if (profile == "returning" && MakeReturning(data, seed) is { } problem)
        {
            return $"game {name}: making a returning player failed: {problem}";
        }

        var settings = Path.Combine(_options.WorkFolder, "settings.json");
        File.WriteAllText(settings, """{ "Profile": { "Coin": 900 }, "Videos": { "LoadTime": 0.5 } }""");
        var game = new GameUnderTest(name, _display!, _options.GameDll, data, index * 1000,
            "--server", _serverAddress, "--seed", seed, "--settings", settings);
        _games.Add(game);
        return Started(game);
    }

    private string? MakeReturning(string data, string seed)
    {
        Directory.CreateDirectory(data);
        var script = Path.Combine(_options.WorkFolder, "returning.txt");
        File.WriteAllLines(script, ReturningScript);
        var (code, _, errors) = Tools.RunBytes(_display!.Name, "dotnet",
            [_options.GameDll, "--headless", "--speed", "0", "--seed", seed, "--data-dir", data, "--script", script, "--server", "127.0.0.1:9"], 120);
        return code == 0 ? null : $"exit code {code}: {errors.Trim()}";
    }

    /// <summary>
    /// Both games, as returning players, go to the hub (the opening screen's begin button, Escape to close what
    /// is open or go back), pick cars, a hand of ten and a random opponent, close enough in time for the room
    /// server to pair them. A game in a match or a tutorial does something else with these taps.
    /// </summary>
    private string? GoOnline()
    {
        (string? Key, int X, int Y, double Wait)[] steps =
        [
            (null, 540, 1872, 1.5), ("Escape", 0, 0, 0.4), ("Escape", 0, 0, 0.4), ("Escape", 0, 0, 1.0),
            (null, 540, 572, 1.0), (null, 190, 1997, 0.4), (null, 876, 1997, 1.5), (null, 540, 925, 0.2),
        ];
        var inputs = _games.Where(g => g.Running && !g.Frozen).Select(g => new WindowInput(_display!, g)).ToList();
        foreach (var (key, x, y, wait) in steps)
        {
            foreach (var input in inputs)
            {
                if (key != null) input.Key(key);
                else input.Tap(input.CanvasPoint(x, y), 0, "still");
            }

            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }

        _onlineMatches++;
        return null;
    }

    /// <summary>
    /// Both games tap the stat rows of the card in play, one row after another, and nothing else, for a while:
    /// a match goes on to its end instead of being left, and its result panel is there to leave.
    /// </summary>
    private void PlayFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        var row = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var game in _games.Where(g => g.Running && !g.Frozen))
            {
                var input = new WindowInput(_display!, game);
                input.Tap(input.CanvasPoint(540, 1712 + 65 * (row % 5)), 0, "move");
            }

            row++;
            Thread.Sleep(400);
        }
    }

    /// <summary>Every check on every game: it lives, its log tells of no exception, its save loads, its window shows a frame.</summary>
    private string? Check()
    {
        if (_server is { HasExited: true })
        {
            return $"the room server ended with exit code {_server.ExitCode} (rooms.log)";
        }

        foreach (var game in _games)
        {
            if (!game.Running)
            {
                if (game.Pid == null)
                {
                    continue;
                }

                // The game's own way out (its exit panel) ends the run with 0: start it again and go on.
                if (game.EndedCleanly && game.TroubleInLog() == null)
                {
                    _quits++;
                    _log.WriteLine($"# game {game.Name} quit by itself (exit code 0); started again");
                    if (Started(game) is { } problem) return problem;
                    continue;
                }

                return game.Ended();
            }

            if (game.TroubleInLog() is { } trouble) return trouble;
            if (game.CrashReport() is { } report) return report;
            if (game.SaveProblem() is { } saveProblem) return saveProblem;
            if (!game.Frozen && !_display!.IsCovered(game.Name) && FrameProblem(game) is { } frameProblem) return frameProblem;
        }

        return null;
    }

    /// <summary>Waits (up to 8 s: a fade to black passes) for the window to show a whole drawn frame.</summary>
    private static string? FrameProblem(GameUnderTest game)
    {
        string? problem = null;
        Tools.WaitUntil(() =>
        {
            if (!game.Running)
            {
                problem = game.Ended();
                return true;
            }

            var frame = game.Shot();
            problem = frame == null ? $"game {game.Name}: its window cannot be read"
                : (frame.Blankness() ?? frame.Holes()) is { } blank ? $"game {game.Name}: {blank}" : null;
            return problem == null;
        }, 8, 0.2);
        return problem;
    }

    private void KeepPictures(int step, string kind = "failure-")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_options.WorkFolder, kind + "x"))!);
        foreach (var game in _games.Where(g => g.Running && g.Window.Length > 0))
        {
            game.SavePicture(Path.Combine(_options.WorkFolder, $"{kind}{step}-{game.Name}.png"));
        }
    }

    private int _disposed;
    private int _done;
    private volatile bool _stopped;

    /// <summary>Stopped from outside: ends everything it started and the process, with a verdict line.</summary>
    public void Stop()
    {
        _stopped = true;
        Dispose();
        Console.WriteLine($"monkey: STOPPED seed={_options.Seed} after {_done} actions (log {_options.ActionLog})");
        Environment.Exit(130);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        foreach (var game in _games)
        {
            game.Dispose();
        }

        Tools.End(_server);
        _display?.Dispose();
        _log.Dispose();
    }
}
