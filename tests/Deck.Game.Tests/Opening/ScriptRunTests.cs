/*
 * Launches the built game as a separate process with a script and a data folder, then judges the
 * run from outside by its exit code, its save file and, in one test, a JSON dump. RunScript looks
 * up a script in the repository, while RunScriptFile takes any path and starts the process. The
 * data folder alone carries state into a run, so a test can prepare a save there first or run
 * twice on the same folder. The game's output serves as the assertion message, so a failed script
 * shows what it printed.
 */
using Deck.Engine.Platform;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Opening;

/// <summary>Runs the scripts of tests/scripts against the real executable, headless, with a fresh data folder.</summary>
public class ScriptRunTests
{
    [Fact]
    public void ANewPlayersFirstMatchStartsOffline()
    {
        var folder = NewFolder();
        var (code, output) = RunScript("new-player-first-match.txt", folder);
        Assert.True(code == 0, output);

        var save = ReadSave(folder);
        Assert.Equal(10, save.OwenedCars.Count(s => s != null));
        // Receiving cars and reaching the first match does not clear the flag, so the save still
        // marks the player as new.
        Assert.True(save.FirstTime);
    }

    [Fact]
    public void ANewPlayerWithTheDefaultSettingsCanGrowTheCollection()
    {
        var folder = NewFolder();
        var (code, output) = RunScript("new-player-grows-collection.txt", folder);
        Assert.True(code == 0, output);

        // The script quits straight after the last keep: all of it is in the save file already.
        var save = ReadSave(folder);
        Assert.Equal(13, save.CarsBackPackSize);
        // Written as starting amount less spending: 300 - 50 leaves 250 gems, and 300 - 90 leaves
        // 210 coins.
        Assert.Equal(300 - 50, save.Gem);
        Assert.Equal(300 - 90, save.Coin);
        Assert.Equal(12, save.OwenedCars.Count(s => s != null));
        Assert.Single(save.cartCars, s => s != null);
    }

    [Fact]
    public void AReturningPlayerGoesToTheLobbyChoice()
    {
        var folder = NewFolder();
        // Uses the card data that lies beside the executable, so the prepared save names cards the
        // launched game knows.
        var library = CardLibrary.Load(Path.Combine(ExecutableFolder(), "data"));
        var profile = new GlobalControl { FirstTime = false };
        foreach (var card in library.CardsInFolder("Cards/Cars/Bronze/Resources/").Take(10))
        {
            profile.OwenedCars.Add(CardNames.ListingName(card));
        }

        // The save must be on disk before the process starts. Asserting the result makes a failed
        // write stop here and not show up later as a puzzling script failure.
        Assert.True(profile.SavePlayer(new SaveSystem(folder, new GameLog(echoToConsole: false))));

        var (code, output) = RunScript("returning-player-to-lobby.txt", folder);
        Assert.True(code == 0, output);
        Assert.Equal(10, ReadSave(folder).OwenedCars.Count(s => s != null));
    }

    [Fact]
    public void TheStarterDeckShowsInTheDumpAndIsGivenOnlyOnce()
    {
        var folder = NewFolder();
        var script = Path.Combine(folder, "begin.txt");
        var dump = Path.Combine(folder, "dump.json");
        // The dump waits for the category screen, because OwnedCarsInDump accepts no other.
        File.WriteAllLines(script, ["press FirstTimeOpening.firstBegin", "until-screen CategorySelection 5", "dump " + dump]);
        var library = CardLibrary.Load(Path.Combine(ExecutableFolder(), "data"));
        var bronze = library.CardsInFolder("Cards/Cars/Bronze/Resources/").Select(CardNames.ListingName).ToHashSet();

        var (code, output) = RunScriptFile(script, folder);
        Assert.True(code == 0, output);
        var first = OwnedCarsInDump(dump);
        Assert.Equal(10, first.Distinct().Count());
        Assert.All(first, name => Assert.Contains(name, bronze));
        Assert.Equal(first, ReadSave(folder).OwenedCars.Where(s => s != null));

        (code, output) = RunScriptFile(script, folder);
        // The same folder is used again, so this run loads the first run's save, presses begin
        // once more and writes its dump to the same path. An unchanged list shows that nothing was
        // given twice.
        Assert.True(code == 0, output);
        Assert.Equal(first, OwnedCarsInDump(dump));
    }

    private static List<string> OwnedCarsInDump(string dump)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        // Checked before the cards are read, so a dump taken on the wrong screen fails with a
        // clear reason.
        Assert.Equal("CategorySelection", (string?)json["screen"]);
        return json["profile"]!["OwenedCars"]!.AsArray().Select(n => (string)n!).ToList();
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static PlayerData ReadSave(string folder) => DeckExecutable.ReadSave(folder);

    private static string ExecutableFolder() => DeckExecutable.Folder();

    private static (int Code, string Output) RunScript(string script, string dataFolder) =>
        RunScriptFile(Path.Combine(DeckExecutable.RepositoryRoot(), "tests", "scripts", script), dataFolder);

    private static (int Code, string Output) RunScriptFile(string scriptPath, string dataFolder)
    {
        // The fixed seed keeps random draws the same from one test run to the next, so a script
        // does not pass or fail by chance.
        var (code, output, errors) = DeckExecutable.Run(["--headless", "--seed", "7", "--script", scriptPath, "--data-dir", dataFolder]);
        return (code, $"{Path.GetFileName(scriptPath)} exit {code}: {output}{errors}");
    }
}
