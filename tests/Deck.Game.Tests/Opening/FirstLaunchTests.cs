/*
 * Presses begin on the opening screen and checks the starter gift: up to ten different bronze
 * cars, put in the profile, written to the save and followed by a delayed move to the category
 * screen. The gift depends on the profile at that moment, so the tests vary it with a reloaded
 * save, a player no longer new, a short card library and a repeated press. The last test loads the
 * opening screen again and checks that the profile and the music carry on.
 */
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Opening;

public class FirstLaunchTests
{
    private const string BronzeCars = "Cards/Cars/Bronze/Resources/";

    [Fact]
    public void NewPlayerGetsTenDifferentBronzeCarsSavedAndTheHubOpensAfterTheFade()
    {
        using var game = GameHarness.Start();
        // Read before the press, so that releases made during start-up do not count towards the
        // ten.
        var releases = game.World.Resources.ReleaseGeneration;
        game.Press("FirstTimeOpening.firstBegin");

        // Unused pictures are let go after every single draw, not once at the end.
        Assert.Equal(releases + 10, game.World.Resources.ReleaseGeneration);
        var owned = game.Profile!.OwenedCars.Select(e => e.Text).ToList();
        var bronze = game.Services.Get<CardLibrary>().CardsInFolder(BronzeCars).Select(CardNames.ListingName).ToHashSet();
        Assert.Equal(10, owned.Count);
        Assert.Equal(10, owned.Distinct().Count());
        Assert.All(owned, name => Assert.Contains(name, bronze));
        // The saved list can go on with empty slots after the cards, so only its first ten entries
        // are compared, in the order they were drawn.
        Assert.Equal(owned, game.Saved()!.OwenedCars.Take(10));

        // 1.1 s of delay, then the ten closing steps and the load in the frame after them.
        game.Seconds(1.05f);
        // At 1.05 s the delay has not run out, so the screen must not have changed yet.
        Assert.Equal(ScreenNames.Opening, game.Screen);
        game.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 30);
    }

    [Fact]
    public void ASecondRunWithTheSameSaveGivesNothingMoreAndStillMovesOn()
    {
        List<string> first;
        byte[] save;
        using (var game = GameHarness.Start())
        {
            game.Press("FirstTimeOpening.firstBegin");
            first = game.Profile!.OwenedCars.Select(e => e.Text).ToList();
            game.RunUntilScreen(ScreenNames.CategorySelection);
            save = File.ReadAllBytes(game.SavePath);
        }

        // The harness removes its folder when it ends, so the second run gets a copy of the save.
        var folder = Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName), save);
        // This run has its own seed, so a fresh draw would hardly repeat the first list; equal
        // lists mean the saved cards were kept.
        using var again = GameHarness.Start(dataFolder: folder, random: new Deck.Engine.Platform.SeededRandom(99));
        Assert.Equal(first, again.Profile!.OwenedCars.Select(e => e.Text));
        again.Press("FirstTimeOpening.firstBegin");
        Assert.Equal(first, again.Profile!.OwenedCars.Select(e => e.Text));
        again.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 90);
    }

    [Fact]
    public void APlayerWhoIsNoLongerNewButOwnsNoCarsGetsNothing()
    {
        var settings = new GameSettings { Profile = new ProfileDefaults { FirstTime = false } };
        using var game = GameHarness.Start(settings: settings);
        game.Press("FirstTimeOpening.firstBegin");
        Assert.Empty(game.Profile!.OwenedCars);
        // No gift also means no write, so there is no save file to read.
        Assert.Null(game.Saved());
        game.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 90);
    }

    [Fact]
    public void AShortBronzeFolderGivesWhatThereIsAndSaysSo()
    {
        // Keeps each card except bronze cars whose name sorts at or after Car_Bronze_04. Ordinal
        // order leaves Car_Bronze_00 to Car_Bronze_03, which gives the four cards expected below.
        var records = FixtureCards.Records()
            .Where(r => !(r.Card.type == "Car" && r.Tier == CardTier.Bronze) || string.CompareOrdinal(r.Card.assetName, "Car_Bronze_04") < 0);
        using var game = GameHarness.Start(library: CardLibrary.FromRecords(records));
        game.Press("FirstTimeOpening.firstBegin");

        Assert.Equal(4, game.Profile!.OwenedCars.Distinct().Count());
        Assert.Contains(game.LogLines, line => line.Contains("fewer than 10", StringComparison.Ordinal));
        game.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 90);
    }

    [Fact]
    public void EveryPressOfBeginSchedulesItsOwnMove()
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        game.Frames(10);
        // This press comes while the first move is still waiting. It must add no cards, and two
        // pending moves must still end on the category screen.
        game.Press("FirstTimeOpening.firstBegin");
        Assert.Equal(10, game.Profile!.OwenedCars.Count);
        game.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 90);
    }

    [Fact]
    public void OpeningTheFirstScreenAgainKeepsTheRunsProfile()
    {
        using var game = GameHarness.Start();
        var profile = game.Profile!;
        var music = GlobalControl.Find(game.World)!.Node.Require<Deck.Engine.Audio.SoundSource>();
        Assert.True(music.IsMusic && music.IsPlaying);
        Assert.Equal(0.8f, music.Volume);
        profile.Coin = 1234;
        game.World.LoadScreen(0);
        game.Frames(2);

        // The check is for the same object, not equal values: a reload that built a second
        // GlobalControl would lose the run's coins and start the music again.
        Assert.Same(profile, game.Profile);
        Assert.Same(profile, GlobalControl.Find(game.World));
        Assert.Equal(1234, profile.Coin);
        Assert.Single(game.World.FindAll<GlobalControl>());
        Assert.Equal(1, music.PlayCount);
    }
}
