using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Deck.Online.Tests;

/// <summary>A process of ours (the room server or a game) with its output lines collected as they come.</summary>
public sealed class RunningProcess : IDisposable
{
    private readonly List<string> _lines = [];

    private RunningProcess(Process process, string name)
    {
        Process = process;
        Name = name;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data == null ? null : "err: " + e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    public string Name { get; }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    public static RunningProcess Start(string name, string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }

        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return new RunningProcess(Process.Start(info)!, name);
    }

    /// <summary>The first output line matching the pattern, waited for up to the deadline.</summary>
    public Match WaitFor(Regex pattern, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            foreach (var line in Lines)
            {
                var match = pattern.Match(line);
                if (match.Success)
                {
                    return match;
                }
            }

            if (Process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1))
            {
                break;
            }

            Thread.Sleep(20);
        }

        throw new Xunit.Sdk.XunitException($"{Name}: no line like {pattern} within {limit.TotalSeconds} s; output:\n{string.Join("\n", Lines.TakeLast(30))}");
    }

    public int WaitForExit(TimeSpan limit)
    {
        if (!Process.WaitForExit(limit))
        {
            Process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"{Name} did not finish within {limit.TotalSeconds} s; output:\n{string.Join("\n", Lines.TakeLast(30))}");
        }

        Process.WaitForExit();
        return Process.ExitCode;
    }

    /// <summary>The JSON lines the game's bot printed (one per match, and the room code of a friend host).</summary>
    public List<JsonObject> JsonLines() => Lines.Where(l => l.StartsWith('{')).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();

    private void Add(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit(5000);
        }

        Process.Dispose();
    }
}

/// <summary>The room server executable on 127.0.0.1 and a free port.</summary>
public sealed partial class RoomServerProcess : IDisposable
{
    private readonly RunningProcess _process;

    /// <param name="settings">More settings as Name=Value (for example a shared directory).</param>
    public RoomServerProcess(params string[] settings)
    {
        string[] args = ["--address", "127.0.0.1", "--port", "0", "--summary-interval", "0"];
        if (settings.Length > 0) args = [.. args, "--setting", .. settings];
        _process = RunningProcess.Start("room server", "deck-rooms.dll", args);
        Port = int.Parse(_process.WaitFor(ReadyLine(), TimeSpan.FromSeconds(20)).Groups[1].Value);
    }

    public int Port { get; }

    public string Address => "127.0.0.1:" + Port;

    /// <summary>Ends the node at once (SIGKILL): no word to its players or to the directory.</summary>
    public void Kill() => _process.Process.Kill();

    [GeneratedRegex(@"ready port=(\d+)")]
    private static partial Regex ReadyLine();

    public void Dispose() => _process.Dispose();
}

/// <summary>One game run headless by its bot, in a data folder of its own that the test removes.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess(string name, RoomServerProcess server, float speed, int seed, params string[] bot)
        : this(name, server.Address, speed, seed, bot)
    {
    }

    /// <summary>A game that reaches the server at another address (a relay in front of it).</summary>
    public GameProcess(string name, string serverAddress, float speed, int seed, params string[] bot)
        : this(name, serverAddress, speed, seed, null, bot)
    {
    }

    /// <summary>A game with environment variables of its own (settings given as <c>DECK_Section__Key</c>).</summary>
    public GameProcess(string name, string serverAddress, float speed, int seed, IReadOnlyDictionary<string, string>? environment, params string[] bot)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "deck-online-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var args = new List<string>
        {
            "--headless", "--speed", speed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--server", serverAddress, "--data-dir", DataFolder, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--bot",
        };
        args.AddRange(bot);
        var settings = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        // A random lobby alone for a player's 8 s gives up in 1 to 1.6 s of real time at these speeds: the
        // second game, started right after, may take longer than that to come up on a loaded machine. Alone
        // this long, it waits at least as long as the bot waits for an opponent (two minutes of the wall clock).
        settings.TryAdd("DECK_Lobby__RandomAloneSeconds", "960");
        // Its wait for the server's welcome is game time too: at these speeds 7 s of it pass before a loaded
        // machine has brought the connection up.
        settings.TryAdd("DECK_Lobby__ConnectSeconds", "300");
        Process = RunningProcess.Start(name, "deck.dll", args, settings);
    }

    public RunningProcess Process { get; }

    public string DataFolder { get; }

    /// <summary>The game's own log: the online rounds, each with both piles and the pair in play after it.</summary>
    public List<RoundLine> Rounds() => LogLines().Select(RoundLine.Parse).OfType<RoundLine>().ToList();

    /// <summary>The lines of the game's log file so far (the console carries only the bot's lines).</summary>
    public IReadOnlyList<string> LogLines()
    {
        var log = Path.Combine(DataFolder, "deck.log");
        if (!File.Exists(log))
        {
            return [];
        }

        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n');
    }

    /// <summary>The last lines of the game's log and of its output, for a failure's message.</summary>
    public string Tail(int lines = 12) =>
        $"{Process.Name}:\n" + string.Join("\n", LogLines().Where(l => l.Length > 0).TakeLast(lines).Concat(Process.Lines.TakeLast(3)));

    public void Dispose()
    {
        Process.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>"online round N: Outcome pile=a,b enemy=c,d play=x|y" — one game's view after a round.</summary>
public sealed partial record RoundLine(int Number, string Outcome, string Pile, string Enemy, string PlayerCard, string EnemyCard)
{
    public static RoundLine? Parse(string line)
    {
        var m = Pattern().Match(line);
        return m.Success
            ? new RoundLine(int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value, m.Groups[4].Value, m.Groups[5].Value, m.Groups[6].Value)
            : null;
    }

    [GeneratedRegex(@"online round (\d+): (\w+) pile=(\S*) enemy=(\S*) play=([^|\s]*)\|(\S*)")]
    private static partial Regex Pattern();
}
