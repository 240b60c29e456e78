using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deck.Window.Tests;

/// <summary>Starts the real game executable with a script and a fresh data folder, on a display of the test's own.</summary>
internal sealed class DeckProcess : IDisposable
{
    private readonly List<(int Id, DateTime StartTime)> _started = new();
    private readonly TestDisplay? _display;

    /// <param name="display">Where the game's window opens; without one the folder is only a data folder.</param>
    public DeckProcess(TestDisplay? display = null)
    {
        _display = display;
        DataFolder = Path.Combine(Path.GetTempPath(), "deck-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
    }

    public string DataFolder { get; }

    public static string Executable
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
            {
                dir = dir.Parent;
            }

            if (dir == null)
            {
                throw new InvalidOperationException("cannot find the repository root");
            }

            var configuration = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
            return Path.Combine(dir.FullName, "src", "Deck", "bin", configuration, "net10.0", "deck.dll");
        }
    }

    public string PathOf(string name) => Path.Combine(DataFolder, name);

    /// <summary>Runs the game on a script; returns the exit code and what it wrote to its error stream.</summary>
    public (int ExitCode, string Errors) Run(IEnumerable<string> script, params string[] extraArguments)
    {
        using var process = Start(script, extraArguments);
        return Finish(process);
    }

    /// <summary>Starts the game on a script without waiting for it; <see cref="Finish"/> waits.</summary>
    public Process Start(IEnumerable<string> script, params string[] extraArguments)
    {
        var scriptFile = PathOf("script.txt");
        File.WriteAllLines(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Executable, "--script", scriptFile, "--data-dir", DataFolder }.Concat(extraArguments))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = (_display ?? throw new InvalidOperationException("a game started without a display of its own")).Name;
        var process = Process.Start(start)!;
        _started.Add((process.Id, process.StartTime));
        return process;
    }

    /// <summary>
    /// Waits until the running game has written the whole dump of that name and returns it; fails at once
    /// with the game's reason when it ended without writing it.
    /// </summary>
    public JsonObject WaitForDump(Process process, string name, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Whether it had ended is asked before the file is read: a game writes its dump and then ends.
            var ended = process.HasExited;
            if (TryReadDump(name) is { } dump)
            {
                return dump;
            }

            if (ended)
            {
                throw new Xunit.Sdk.XunitException($"the game ended with exit code {process.ExitCode} before {what}: {process.StandardError.ReadToEnd()}");
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException($"the game did not reach {what} in 60 s");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for a started game; returns the exit code and what it wrote to its error stream.</summary>
    public static (int ExitCode, string Errors) Finish(Process process)
    {
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish its script in two minutes");
        }

        return (process.ExitCode, errors.Result);
    }

    public JsonObject ReadDump(string name) => JsonNode.Parse(File.ReadAllText(PathOf(name)))!.AsObject();

    /// <summary>The dump, or null while it is missing or only partly written.</summary>
    private JsonObject? TryReadDump(string name)
    {
        try
        {
            return File.Exists(PathOf(name)) ? JsonNode.Parse(File.ReadAllText(PathOf(name)))?.AsObject() : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // A test that failed half way leaves no game behind to hear the next test's clicks.
        foreach (var (id, startTime) in _started)
        {
            try
            {
                using var process = Process.GetProcessById(id);
                if (process.StartTime == startTime && !process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(TimeSpan.FromSeconds(10));
                }
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }
        }

        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
