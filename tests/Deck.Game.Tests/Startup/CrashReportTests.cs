using System.Text.Json.Nodes;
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
        Assert.Contains("at Deck.Launcher.Play", text, StringComparison.Ordinal);
        // The log's last lines come along (the load of the save is among them), the save itself does not.
        var logTail = text[text.IndexOf("last lines of the log:", StringComparison.Ordinal)..];
        Assert.True(logTail.Split('\n').Length > 2, "the report has no log lines:\n" + text);
        Assert.Equal(save, File.ReadAllBytes(folder.File("player.deckbin")));

        // The next start says where the report is on the error stream, in the log and on the opening screen.
        var dump = folder.File("next.json");
        File.WriteAllLines(folder.File("next.txt"), ["wait 0.2", "dump " + dump, "quit"]);
        var next = DeckExecutable.Run(["--headless", "--script", folder.File("next.txt"), "--data-dir", folder.Path]);
        Assert.Equal(0, next.Code);
        Assert.Contains(report, next.Errors, StringComparison.Ordinal);
        Assert.Contains(report, File.ReadAllText(folder.File("deck.log")), StringComparison.Ordinal);
        var shown = Texts(JsonNode.Parse(File.ReadAllText(dump))!["objects"]!);
        Assert.Equal("ﺪﺷ ﻪﺘﺴﺑ ﺎﻄﺧ ﺎﺑ ﺶﯿﭘ ﯼﻪﻌﻓﺩ ﯼﺯﺎﺑ", shown["SaveNoticeHeading"]); // "the game closed on an error last time"
        Assert.Equal(Path.GetFileName(report), shown["SaveNoticeSecondLine"]);

        var after = DeckExecutable.Run(["--headless", "--script", folder.File("next.txt"), "--data-dir", folder.Path]);
        Assert.Equal(0, after.Code);
        Assert.Equal("", after.Errors);
        Assert.DoesNotContain("SaveNoticeHeading", Texts(JsonNode.Parse(File.ReadAllText(dump))!["objects"]!).Keys);
    }

    /// <summary>The texts of the active labels in a dump's object tree, by object name.</summary>
    private static Dictionary<string, string> Texts(JsonNode objects)
    {
        var texts = new Dictionary<string, string>();
        void Walk(JsonNode node)
        {
            if ((bool?)node["active"] != true)
            {
                return;
            }

            if (node["text"] is JsonValue text)
            {
                texts[(string)node["name"]!] = (string)text!;
            }

            foreach (var child in node["children"]?.AsArray() ?? [])
            {
                Walk(child!);
            }
        }

        foreach (var node in objects.AsArray())
        {
            Walk(node!);
        }

        return texts;
    }
}
