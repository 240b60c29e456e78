using System.Diagnostics;
using Deck.Monkey;

namespace Deck.Monkey.Tests;

/// <summary>
/// Two minutes of the monkey on the real game: two windows online through a room server, real X input on a
/// display of the monkey's own, every check after every action. A failure names its seed and the action
/// that failed; <c>deck-monkey --replay</c> on the kept action log plays the same actions again.
/// </summary>
public class MonkeyRunTests
{
    [SkippableFact]
    public void Two_minutes_of_random_play_online_find_nothing()
    {
        var missing = Tools.Missing().ToList();
        Skip.If(missing.Count > 0, "needs " + string.Join(", ", missing));

        var work = Path.Combine(Path.GetTempPath(), "deck-monkey-ci-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { MonkeyDll(), "--seed", "20", "--minutes", "2", "--work", work })
        {
            start.ArgumentList.Add(argument);
        }

        using var monkey = Process.Start(start)!;
        var output = monkey.StandardOutput.ReadToEndAsync();
        var errors = monkey.StandardError.ReadToEndAsync();
        // Two minutes of play; the rest is for starting games on a loaded machine.
        if (!monkey.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            monkey.Kill(entireProcessTree: true);
            Assert.Fail("the monkey did not end within 10 minutes");
        }

        var verdict = output.Result.Trim();
        Assert.True(monkey.ExitCode == 0, verdict + errors.Result);
        Assert.StartsWith("monkey: PASS seed=20", verdict);
        Directory.Delete(work, recursive: true);
    }

    private static string MonkeyDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
        {
            dir = dir.Parent;
        }

        var configuration = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        return Path.Combine(dir!.FullName, "bench", "Deck.Monkey", "bin", configuration, "net10.0", "deck-monkey.dll");
    }
}
