using Deck.Game.Tests.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Startup;

/// <summary>
/// An error nothing else handled ends the real executable with one line naming a report in the data folder, and the
/// next start says where that report is, once.
/// </summary>
public sealed class CrashReportTests
{
    [Fact]
    public void An_unexpected_error_leaves_one_report_and_the_next_start_names_it_once()
    {
        using var folder = new TempFolder();
        // Reports of earlier crashes: only the newest few are kept.
        for (var i = 0; i < 6; i++)
        {
            File.WriteAllText(folder.File($"crash-2020010{i}-000000.txt"), "an old report");
        }

        var played = DeckExecutable.Run(["--bot", "--headless", "--seed", "3", "--data-dir", folder.Path]);
        Assert.Equal(0, played.Code);
        var save = File.ReadAllBytes(folder.File("player.deckbin"));

        var (code, output, errors) = DeckExecutable.Run(["--headless", "--crash-test", "--data-dir", folder.Path]);

        Assert.Equal(70, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var reports = Directory.GetFiles(folder.Path, "crash-*.txt").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(5, reports.Length);
        var report = reports[^1];
        Assert.DoesNotContain("2020", Path.GetFileName(report), StringComparison.Ordinal);
        Assert.EndsWith(report, line.TrimEnd(), StringComparison.Ordinal);

        var text = File.ReadAllText(report);
        var version = typeof(Deck.Game.DeckGame).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Contains("version: " + version + "\n", text, StringComparison.Ordinal);
        Assert.Contains("platform: " + System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, text, StringComparison.Ordinal);
        Assert.Contains("CrashTestException: --crash-test stopped the game on purpose", text, StringComparison.Ordinal);
        Assert.Contains("at Deck.Launcher.Run", text, StringComparison.Ordinal);
        // The log's last lines come along (the load of the save is among them), the save itself does not.
        var logTail = text[text.IndexOf("last lines of the log:", StringComparison.Ordinal)..];
        Assert.True(logTail.Split('\n').Length > 2, "the report has no log lines:\n" + text);
        Assert.Equal(save, File.ReadAllBytes(folder.File("player.deckbin")));

        var next = DeckExecutable.Run(["--headless", "--frames", "1", "--data-dir", folder.Path]);
        Assert.Equal(0, next.Code);
        Assert.Contains(report, next.Errors, StringComparison.Ordinal);
        Assert.Contains(report, File.ReadAllText(folder.File("deck.log")), StringComparison.Ordinal);

        var after = DeckExecutable.Run(["--headless", "--frames", "1", "--data-dir", folder.Path]);
        Assert.Equal(0, after.Code);
        Assert.Equal("", after.Errors);
    }
}
