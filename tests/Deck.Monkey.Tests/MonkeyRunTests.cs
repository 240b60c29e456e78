using System.Diagnostics;
using Deck.Monkey;
using Xunit.Abstractions;

namespace Deck.Monkey.Tests;

/// <summary>
/// The monkey on the real game: four monkeys side by side, each with a seed of its own, playing two windows
/// online through a room server of its own with real X input on a display of its own, every check after every
/// action, for 36 seconds each: together more actions and checks than one monkey makes in two minutes and
/// more. A failure names the seed and the action that failed; <c>deck-monkey --replay</c> on the kept action
/// log plays the same actions again.
/// </summary>
public class MonkeyRunTests(ITestOutputHelper output)
{
    // Three seeds of all kinds of action; 27 sends both games online early and then plays a stretch of the match.
    private static readonly int[] Seeds = [20, 21, 22, 27];

    private const double Minutes = 0.6;

    [SkippableFact]
    public void Random_play_online_side_by_side_finds_nothing()
    {
        var missing = Tools.Missing().ToList();
        Skip.If(missing.Count > 0, "needs " + string.Join(", ", missing));

        var runs = Seeds.Select(seed => Task.Run(() => Play(seed))).ToArray();
        Task.WaitAll(runs);

        foreach (var run in runs)
        {
            output.WriteLine(run.Result.Verdict);
        }

        var failed = runs.Select(r => r.Result).Where(r => !r.Passed).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(r => r.Verdict)));
        foreach (var run in runs)
        {
            Directory.Delete(run.Result.Work, recursive: true);
        }
    }

    /// <summary>One monkey to its verdict; a failed one keeps its work folder (the action log, the logs, the pictures).</summary>
    private static (bool Passed, string Verdict, string Work) Play(int seed)
    {
        var work = Path.Combine(Path.GetTempPath(), $"deck-monkey-ci-{seed}-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { MonkeyDll(), "--seed", seed.ToString(), "--minutes", Minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), "--work", work })
        {
            start.ArgumentList.Add(argument);
        }

        using var monkey = Process.Start(start)!;
        var output = monkey.StandardOutput.ReadToEndAsync();
        var errors = monkey.StandardError.ReadToEndAsync();
        // Under a minute of play; the rest is for starting games on a loaded machine.
        if (!monkey.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            monkey.Kill(entireProcessTree: true);
            monkey.WaitForExit(TimeSpan.FromSeconds(30));
            return (false, $"monkey: seed={seed} did not end within 10 minutes (log {Path.Combine(work, "actions.txt")})", work);
        }

        var verdict = output.Result.Trim();
        var passed = monkey.ExitCode == 0 && verdict.StartsWith($"monkey: PASS seed={seed}", StringComparison.Ordinal);
        return (passed, passed ? verdict : $"{verdict} (exit code {monkey.ExitCode}) {errors.Result.Trim()}", work);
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
