using System.Diagnostics;
using System.Text.Json.Nodes;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>Plays the economy script against the real executable, headless, in a fresh data folder.</summary>
[Collection(GameCollection.Name)]
public class EconomyScriptTests
{
    [Fact]
    public void APlayerWithCoinsBuysKeepsSellsAndBrowses()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var scripts = Path.Combine(RepositoryRoot(), "tests", "scripts");
            var (code, output) = Run(folder,
                "--headless", "--seed", "7",
                "--settings", Path.Combine(scripts, "economy-settings.json"),
                "--script", Path.Combine(scripts, "economy-store-to-gallery.txt"),
                "--data-dir", folder);
            Assert.True(code == 0, output);

            var dump = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "economy-gallery.json")))!;
            Assert.Equal("Gallery", (string?)dump["screen"]);
            var profile = dump["profile"]!;
            var kept = Assert.Single(profile["OwenedCars"]!.AsArray());
            Assert.Single(profile["cartCars"]!.AsArray());
            var coins = (int)profile["Coin"]!;
            Assert.InRange(coins, 500 - 90 + 1, 500 - 90 + 6);

            // The list was dragged one card on and moved one more by its arrow: the third card is in the middle.
            Assert.StartsWith("3 / ", FindText(dump["objects"]!, "TierCaption"));

            var save = Saved(folder);
            Assert.Equal(coins, save.Coin);
            Assert.Equal((string?)kept, save.OwenedCars[0]);
            Assert.Single(save.cartCars, s => !string.IsNullOrEmpty(s));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? FindText(JsonNode node, string name)
    {
        if (node is JsonArray array)
        {
            return array.Select(n => n == null ? null : FindText(n, name)).FirstOrDefault(t => t != null);
        }

        if ((string?)node["name"] == name)
        {
            return node["children"]?.AsArray().Select(c => (string?)c?["text"]).FirstOrDefault(t => t != null);
        }

        return node["children"] is JsonArray children ? FindText(children, name) : null;
    }

    private static PlayerData Saved(string folder)
    {
        var previous = SaveSystem.DataFolder;
        try
        {
            SaveSystem.DataFolder = folder;
            return SaveSystem.LoadPlayer() ?? throw new Xunit.Sdk.XunitException("no save file after the run");
        }
        finally
        {
            SaveSystem.DataFolder = previous;
        }
    }

    private static (int Code, string Output) Run(string workingFolder, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add(Path.Combine(ExecutableFolder(), "deck.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new Xunit.Sdk.XunitException("the executable did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("the economy script did not finish within two minutes");
        }

        return (process.ExitCode, $"exit {process.ExitCode}: {stdout.Result}{stderr.Result}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new Xunit.Sdk.XunitException("the repository root (Deck.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static string ExecutableFolder()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var folder = Path.Combine(RepositoryRoot(), "src", "Deck", "bin", configuration, "net10.0");
        if (!File.Exists(Path.Combine(folder, "deck.dll")))
        {
            throw new Xunit.Sdk.XunitException($"no executable in {folder}: build the solution (or src/Deck) first");
        }

        return folder;
    }
}
