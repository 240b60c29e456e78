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
