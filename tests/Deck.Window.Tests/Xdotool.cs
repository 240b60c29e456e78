using System.Diagnostics;

namespace Deck.Window.Tests;

/// <summary>
/// Real pointer and key events from the X server, sent with the xdotool program to one display, for the
/// tests that click and type.
/// </summary>
internal static class Xdotool
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>The visible game window of <paramref name="game"/>, waiting for it to appear; fails at once when the game ends first.</summary>
    public static string WindowOf(string display, Process game) => WindowOf(display, game.Id, "Deck", game);

    /// <summary>The visible window of that process and title, waiting for it to appear (at most 30 s).</summary>
    public static string WindowOf(string display, int processId, string title, Process? process = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Both conditions: without --all xdotool takes a window that meets either, so another program's
            // window of that title, or another window of the process, would do.
            var found = Run(display, "search", "--all", "--onlyvisible", "--pid", processId.ToString(), "--name", "^" + title + "$");
            if (found.Length > 0)
            {
                return found.Split('\n')[0];
            }

            if (process is { HasExited: true })
            {
                throw new Xunit.Sdk.XunitException($"the game ended with exit code {process.ExitCode} before its window '{title}' showed");
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"no visible window '{title}' of process {processId} in 30 s (its windows: '{Run(display, "search", "--pid", processId.ToString())}')");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="window"/> and waits
    /// until the X server says it is there (at most 10 s), so what is sent next happens at that spot.
    /// </summary>
    public static void MoveTo(string display, string window, int x, int y)
    {
        // Where the window's inside begins on the screen (under a window manager its frame lies around it).
        var origin = WindowOrigin(display, window);
        var (wantX, wantY) = (origin.X + x, origin.Y + y);
        Run(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var at = Shell(Run(display, "getmouselocation", "--shell"));
            if (at["X"] == wantX && at["Y"] == wantY)
            {
                return;
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException($"the pointer is at {at["X"]},{at["Y"]}, not at {wantX},{wantY}, 10 s after the move");
            }

            Thread.Sleep(10);
        }
    }

    private static (int X, int Y) WindowOrigin(string display, string window)
    {
        var lines = Output(display, "xwininfo", ["-id", window]).Split('\n');
        int Absolute(string axis) => int.Parse(lines.Single(l => l.Trim().StartsWith("Absolute upper-left " + axis + ":", StringComparison.Ordinal)).Split(':')[1].Trim());
        return (Absolute("X"), Absolute("Y"));
    }

    /// <summary>The numbers of xdotool's --shell output (NAME=VALUE lines).</summary>
    private static Dictionary<string, int> Shell(string output) =>
        output.Split('\n').Select(l => l.Split('=', 2)).Where(p => p.Length == 2 && int.TryParse(p[1], out _))
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1]));

    public static string Run(string display, params string[] arguments) => Output(display, "xdotool", arguments);

    private static string Output(string display, string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not end in 30 s");
        }

        return output.Result.Trim();
    }
}
