using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Deck.Game.Profile;

namespace Deck.Monkey;

/// <summary>One game process in its window, with its own data folder, and what the checks read of it.</summary>
public sealed partial class GameUnderTest : IDisposable
{
    private readonly XDisplay _display;
    private readonly string _executable;
    private readonly string[] _arguments;
    private readonly List<string> _errors = [];
    private long _logOffset;
    private Process? _process;
    private DateTime _startTime;

    public GameUnderTest(char name, XDisplay display, string executable, string dataFolder, int left, params string[] arguments)
    {
        Name = name;
        _display = display;
        _executable = executable;
        DataFolder = dataFolder;
        Left = left;
        _arguments = arguments;
        Directory.CreateDirectory(dataFolder);
    }

    public char Name { get; }

    public XDisplay Display => _display;

    public string DataFolder { get; }

    /// <summary>Where the window is put on the screen (the games stand side by side, never over each other).</summary>
    public int Left { get; }

    /// <summary>The X window id, once the window shows.</summary>
    public string Window { get; private set; } = "";

    public bool Frozen { get; private set; }

    public int Starts { get; private set; }

    public int? Pid => _process?.Id;

    public string LogPath => Path.Combine(DataFolder, "deck.log");

    public string SavePath => Path.Combine(DataFolder, SaveSystem.FileName);

    /// <summary>Starts the game and waits until its window shows its first frame; the reason when it does not.</summary>
    public string? Start()
    {
        var start = Tools.Info(_display.Name, "dotnet", [_executable, "--data-dir", DataFolder, .. _arguments]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var runOffset = File.Exists(LogPath) ? new FileInfo(LogPath).Length : 0;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_errors) _errors.Add(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        _startTime = process.StartTime;
        Starts++;
        Window = "";
        Frozen = false;

        var pid = process.Id.ToString(CultureInfo.InvariantCulture);
        var shown = Tools.WaitUntil(() =>
        {
            if (process.HasExited) return true;
            var (code, output) = _display.Xdotool("search", "--all", "--onlyvisible", "--pid", pid, "--name", "^Deck$");
            if (code != 0 || output.Length == 0) return false;
            Window = output.Split('\n')[0].Trim();
            return true;
        }, 90, 0.1);
        if (process.HasExited || !shown)
        {
            return process.HasExited ? Ended() : "its window did not show in 90 s";
        }

        _display.Xdotool("windowmove", Window, Left.ToString(CultureInfo.InvariantCulture), "0");
        return Tools.WaitUntil(() => process.HasExited || LogFrom(runOffset).Contains("first frame shown", StringComparison.Ordinal), 90, 0.1)
            ? (process.HasExited ? Ended() : null)
            : "its first frame was not shown in 90 s";
    }

    public bool Running => _process is { HasExited: false };

    /// <summary>Why the game ended (exit code and the last lines of its error stream).</summary>
    public string Ended()
    {
        _process!.WaitForExit();
        string tail;
        lock (_errors) tail = string.Join(" | ", _errors.TakeLast(8));
        return $"game {Name} ended with exit code {_process.ExitCode}" + (tail.Length > 0 ? ": " + tail : "");
    }

    public bool EndedCleanly => _process is { HasExited: true, ExitCode: 0 };

    public void Kill()
    {
        Thaw();
        Tools.End(_process);
    }

    public void Freeze()
    {
        if (Running && !Frozen)
        {
            Signal("STOP");
            Frozen = true;
        }
    }

    public void Thaw()
    {
        if (Running && Frozen)
        {
            Signal("CONT");
        }

        Frozen = false;
    }

    private void Signal(string signal)
    {
        // By the process's own id, after making sure the id is still this game's.
        using var check = Process.GetProcessById(_process!.Id);
        if (check.StartTime == _startTime)
        {
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, _process.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
            kill.WaitForExit();
        }
    }

    /// <summary>The window's size as the X server has it.</summary>
    public (int Width, int Height)? Size()
    {
        var (code, output) = _display.Xdotool("getwindowgeometry", "--shell", Window);
        if (code != 0)
        {
            return null;
        }

        var values = output.Split('\n').Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return values.TryGetValue("WIDTH", out var w) && values.TryGetValue("HEIGHT", out var h)
            ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture))
            : null;
    }

    /// <summary>The window's picture as the X server shows it, or null when it cannot be read (the window is gone).</summary>
    public Frame? Shot()
    {
        var (code, output, _) = Tools.RunBytes(_display.Name, "import", ["-window", Window, "-depth", "8", "ppm:-"]);
        if (code != 0 || output.Length == 0)
        {
            return null;
        }

        try
        {
            return Frame.FromPpm(output);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Saves a PNG of the window (kept beside the action log when a check fails).</summary>
    public void SavePicture(string path) => Tools.Run(_display.Name, "import", "-window", Window, path);

    /// <summary>What the game wrote to its log since the last call (the log is shared by all its runs).</summary>
    public string NewLog()
    {
        var text = LogFrom(_logOffset);
        var complete = text.LastIndexOf('\n') + 1;
        _logOffset += System.Text.Encoding.UTF8.GetByteCount(text[..complete]);
        return text[..complete];
    }

    private string LogFrom(long offset)
    {
        if (!File.Exists(LogPath))
        {
            return "";
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length <= offset)
        {
            return "";
        }

        stream.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The first line of the log or the error stream since the last check that tells of an exception or an X error.</summary>
    public string? TroubleInLog()
    {
        var fresh = NewLog().Split('\n').Where(l => Trouble().IsMatch(l));
        string[] errors;
        lock (_errors)
        {
            errors = _errors.Where(l => Trouble().IsMatch(l)).ToArray();
            _errors.Clear();
        }

        var first = fresh.Concat(errors).FirstOrDefault();
        return first == null ? null : $"game {Name}: {first.Trim()}";
    }

    // A fault the game caught is a warning line "... [WRN] fault in ..." in its log.
    [GeneratedRegex(@"Exception|X Error|Unhandled|Segmentation fault|Aborted|fatal|\[WRN\] fault in|warning: fault in", RegexOptions.IgnoreCase)]
    private static partial Regex Trouble();

    /// <summary>A crash report (crash-TIME.txt) the game left in its data folder since the last call, or null.</summary>
    public string? CrashReport()
    {
        foreach (var report in Directory.GetFiles(DataFolder, "crash-*.txt").Order(StringComparer.Ordinal))
        {
            if (_reports.Add(report))
            {
                var first = File.ReadLines(report).FirstOrDefault(l => Trouble().IsMatch(l)) ?? "";
                return $"game {Name} left a crash report {Path.GetFileName(report)}: {first.Trim()}";
            }
        }

        return null;
    }

    private readonly HashSet<string> _reports = [];

    /// <summary>Why the save file does not pass the game's own loader, or null (no save yet passes).</summary>
    public string? SaveProblem()
    {
        foreach (var aside in Directory.GetFiles(DataFolder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"))
        {
            return $"game {Name} set its save aside as {Path.GetFileName(aside)}: {LastWarning()}";
        }

        byte[] content;
        try
        {
            if (!File.Exists(SavePath)) return null;
            using var stream = new FileStream(SavePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            content = new byte[stream.Length];
            stream.ReadExactly(content);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (IOException e)
        {
            return $"game {Name}: the save cannot be read: {e.Message}";
        }

        var data = PlayerDataReader.Read(content, out var leftOut);
        if (data == null)
        {
            return $"game {Name}: the save ({content.Length} bytes) does not hold a player record";
        }

        if (PlayerDataCheck.Problem(data) is { } problem)
        {
            return $"game {Name}: the save fails the loader's check: {problem}";
        }

        return leftOut.Count > 0 ? $"game {Name}: the save loads only in part: {string.Join(", ", leftOut)}" : null;
    }

    private string LastWarning() =>
        File.Exists(LogPath) ? File.ReadLines(LogPath).LastOrDefault(l => l.Contains("Save", StringComparison.Ordinal)) ?? "" : "";

    public void Dispose()
    {
        Kill();
    }
}
