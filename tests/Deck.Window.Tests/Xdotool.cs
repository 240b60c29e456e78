using System.Diagnostics;

namespace Deck.Window.Tests;

/// <summary>Real pointer and key events from the X server, sent with the xdotool program, for the tests that click and type.</summary>
internal static class Xdotool
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xdotool")));

    /// <summary>The visible game window of <paramref name="game"/>, waiting for it to appear.</summary>
    public static string WindowOf(Process game) =>
        Run("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(), "--name", "^Deck$").Split('\n')[0];

    /// <summary>The visible window of that process and title, waiting for it to appear (at most 30 s).</summary>
    public static string WindowOf(int processId, string title)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = Run("search", "--onlyvisible", "--pid", processId.ToString(), "--name", "^" + title + "$");
            if (found.Length > 0)
            {
                return found.Split('\n')[0];
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException($"no visible window '{title}' of process {processId} in 30 s (its windows: '{Run("search", "--pid", processId.ToString())}')");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="window"/> and waits
    /// until the X server says it is there (at most 10 s), so what is sent next happens at that spot.
    /// </summary>
    public static void MoveTo(string window, int x, int y)
    {
        // Where the window's inside begins on the screen (under a window manager its frame lies around it).
        var origin = WindowOrigin(window);
        var (wantX, wantY) = (origin.X + x, origin.Y + y);
        Run("mousemove", "--window", window, x.ToString(), y.ToString());
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var at = Shell(Run("getmouselocation", "--shell"));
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

    private static (int X, int Y) WindowOrigin(string window)
    {
        var start = new ProcessStartInfo("xwininfo") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-id");
        start.ArgumentList.Add(window);
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n');
        process.WaitForExit(TimeSpan.FromSeconds(30));
        int Absolute(string axis) => int.Parse(lines.Single(l => l.Trim().StartsWith("Absolute upper-left " + axis + ":", StringComparison.Ordinal)).Split(':')[1].Trim());
        return (Absolute("X"), Absolute("Y"));
    }

    /// <summary>The numbers of xdotool's --shell output (NAME=VALUE lines).</summary>
    private static Dictionary<string, int> Shell(string output) =>
        output.Split('\n').Select(l => l.Split('=', 2)).Where(p => p.Length == 2 && int.TryParse(p[1], out _))
            .ToDictionary(p => p[0].Trim(), p => int.Parse(p[1]));

    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(TimeSpan.FromSeconds(30));
        return output.Trim();
    }
}
