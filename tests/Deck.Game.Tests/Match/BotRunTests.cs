using System.Diagnostics;
using System.Text.Json.Nodes;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

/// <summary>
/// The whole offline road end to end: the built executable's bot from an empty data folder, headless at
/// full speed, through the hub, a 7-card match and back, with the result settled and saved.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BotRunTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public async Task The_bot_plays_a_match_from_a_new_profile_and_ends_on_the_hub_with_the_result_saved(int seed)
    {
        var deck = FindExecutable();
        var folder = Path.Combine(Path.GetTempPath(), "deck-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { deck, "--bot", "--headless", "--speed", "0", "--seed", seed.ToString(), "--data-dir", folder },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var process = Process.Start(start)!;
            var errorsRead = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(4)), "the bot did not finish");
            var errors = await errorsRead;
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Split('\n').LastOrDefault(l => !l.Contains("Was not Good") && l.Length > 0)}");
            Assert.DoesNotContain("Exception", errors);

            var line = JsonNode.Parse(output.Trim().Split('\n').Single())!.AsObject();
            var result = (string)line["result"]!;
            Assert.Contains(result, new[] { "won", "lost" });
            Assert.True((int)line["rounds"]! >= 1);
            Assert.True((double)line["seconds"]! > 2);

            SaveSystem.DataFolder = folder;
            var saved = SaveSystem.LoadPlayer();
            Assert.NotNull(saved);
            Assert.False(saved!.FirstTime);
            Assert.Equal(result == "won" ? 5 : 0, saved.Coin);
            Assert.Equal(result == "won" ? 1 : 0, saved.Star);
        }
        finally
        {
            SaveSystem.ResetSettings();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
            {
                var deck = Path.Combine(dir.FullName, "src", "Deck", "bin", "Debug", "net10.0", "deck.dll");
                Assert.True(File.Exists(deck), "build the executable first: dotnet build src/Deck");
                return deck;
            }
        }

        throw new Xunit.Sdk.XunitException("repository root not found");
    }
}
