/*
 * Runs the built program as a separate process on a script that goes from the store to the
 * gallery, then checks the JSON dump it leaves and the save file. The two are compared with each
 * other, so a change that shows on screen but never reaches the disk fails the test. Each run has
 * its own temporary folder, deleted even when an assertion fails.
 */
using System.Text.Json.Nodes;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>Plays the economy script against the real executable, headless, in a fresh data folder.</summary>
public class EconomyScriptTests
{
    [Fact]
    public void APlayerWithCoinsBuysKeepsSellsAndBrowses()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var scripts = Path.Combine(DeckExecutable.RepositoryRoot(), "tests", "scripts");
            var (code, output, errors) = DeckExecutable.Run(
                [
                    "--headless", "--seed", "7",
                    "--settings", Path.Combine(scripts, "economy-settings.json"),
                    "--script", Path.Combine(scripts, "economy-store-to-gallery.txt"),
                    "--data-dir", folder,
                ],
                workingFolder: folder);
            Assert.True(code == 0, $"exit {code}: {output}{errors}");

            var dump = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "economy-gallery.json")))!;
            Assert.Equal("Gallery", (string?)dump["screen"]);
            var profile = dump["profile"]!;
            var kept = Assert.Single(profile["OwenedCars"]!.AsArray());
            Assert.Single(profile["cartCars"]!.AsArray());
            var coins = (int)profile["Coin"]!;
            // The balance is 500 less 90 for the pack, plus one sale at 1 to 6 coins, so 411 to
            // 416 is accepted without tying the test to the card that was drawn.
            Assert.InRange(coins, 500 - 90 + 1, 500 - 90 + 6);

            // The list was dragged one card on and moved one more by its arrow: the third card is in the middle.
            Assert.StartsWith("3 / ", FindText(dump["objects"]!, "TierCaption"));

            var save = DeckExecutable.ReadSave(folder);
            Assert.Equal(coins, save.Coin);
            Assert.Equal((string?)kept, save.OwenedCars[0]);
            // The saved cart can hold empty entries, so only filled ones are counted.
            Assert.Single(save.cartCars, s => !string.IsNullOrEmpty(s));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Searches the dump depth first and returns the first text among the direct children of the
    /// node with that name. A matching node without such a text gives null, and its deeper levels
    /// are not searched; in an array the search then goes on with the next element.
    /// </summary>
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
}
