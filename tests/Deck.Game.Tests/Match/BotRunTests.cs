using System.Text.Json.Nodes;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

/// <summary>
/// The whole offline road end to end: the built executable's bot from an empty data folder, headless at
/// full speed, through the hub, a 7-card match and back, with the result settled and saved.
/// </summary>
public sealed class BotRunTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void The_bot_plays_a_match_from_a_new_profile_and_ends_on_the_hub_with_the_result_saved(int seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = DeckExecutable.Run(["--bot", "--headless", "--speed", "0", "--seed", seed.ToString(), "--data-dir", folder], timeoutSeconds: 240);
            Assert.True(code == 0, $"exit {code}: {errors}");
            // The game's own notes (rejected stats, the missing analytics key) are for the log file only.
            Assert.Equal("", errors);
            var log = File.ReadAllText(Path.Combine(folder, "deck.log"));
            Assert.Contains("analytics:", log);

            var line = JsonNode.Parse(output.Trim().Split('\n').Single())!.AsObject();
            var result = (string)line["result"]!;
            Assert.Contains(result, new[] { "won", "lost" });
            Assert.True((int)line["rounds"]! >= 1);
            Assert.True((double)line["seconds"]! > 2);

            var saved = DeckExecutable.ReadSave(folder);
            Assert.False(saved.FirstTime);
            Assert.Equal(result == "won" ? 5 : 0, saved.Coin);
            Assert.Equal(result == "won" ? 1 : 0, saved.Star);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
