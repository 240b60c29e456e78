using Deck.Game.Tests.Match;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

/// <summary>A new player's whole first run through the real screens, and the tutorial never showing again.</summary>
public class FirstRunTests
{
    private static readonly string[] RoundOverlays = ["WinTutorial(Clone)", "LoseTutorial(Clone)", "DrawTutorial(Clone)"];

    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void NewPlayerIsGuidedThroughTheFirstMatchOnce(int seed)
    {
        using var game = GameHarness.Start(library: VariedCars(), random: new Engine.Platform.SeededRandom(seed));
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);

        // The hub: the overlay points at the cars; the links are dimmed and shut.
        Assert.NotNull(game.Find("CategoryTutorial(Clone)"));
        foreach (var link in new[] { "StoreButton", "InventoryButton", "GalleryButton" })
        {
            Assert.Equal(0.4f, game.Require(link).Require<OpacityGroup>().Alpha);
            Assert.False(game.Require(link).Require<Button>().IsInteractableInTree);
        }

        game.Tap("Cars");
        game.Frames(1);
        Assert.Null(game.Find("CategoryTutorial(Clone)"));
        Assert.NotNull(game.Find("HandTutorial(Clone)"));
        Assert.NotNull(game.Find("TutorialDarkness(Clone)"));

        // The two automatic ticks, then five of the player's own.
        game.Seconds(4.1f);
        Assert.Empty(game.Session.Run.HandCards);
        Assert.Null(game.Find("TutorialDarkness(Clone)"));
        game.Seconds(1.6f);
        var entries = game.World.FindWithTag("SelectingCanvas")!;
        Assert.Equal(EntryNames(entries, 0, 1), game.Session.Run.HandCards);
        for (var i = 2; i < 7; i++)
        {
            game.Tap(entries.GetChild(i));
        }

        Assert.Equal(7, game.Session.Run.HandCards.Count);
        game.Tap("7Cards");
        game.RunUntilScreen(ScreenNames.Offline);

        // The first card in play gets the match overlay; the flag is gone from the file at once.
        game.RunUntil(() => game.Find("OfflineTutorial(Clone)") != null, 600, "the first-match overlay");
        Assert.False(game.Profile!.FirstTime);
        Assert.False(game.Saved()!.FirstTime);

        var seen = PlayToTheEnd(game, new Random(seed));

        // Each round overlay came at most once, exactly when its flag was cleared.
        foreach (var (name, cleared) in RoundOverlays.Zip(new[] { !game.Profile.FirstWin, !game.Profile.FirstLose, !game.Profile.FirstDraw }))
        {
            Assert.Equal(cleared ? 1 : 0, seen[name].Count);
        }

        Assert.True(seen.Values.Count(v => v.Count == 1) >= 2, "the run should meet at least two kinds of round");
        var saved = game.Saved()!;
        Assert.Equal((game.Profile.FirstWin, game.Profile.FirstLose, game.Profile.FirstDraw), (saved.FirstWin, saved.FirstLose, saved.FirstDraw));

        // Back on the hub: no overlay, the links work, and the hand panel ticks nothing by itself.
        game.Frames(30);
        Assert.Null(game.Find("CategoryTutorial(Clone)"));
        Assert.True(game.Require("StoreButton").Require<Button>().IsInteractableInTree);
        game.Session.Run.HandCards.Clear();
        game.Tap("Cars");
        game.Seconds(6);
        Assert.Null(game.Find("HandTutorial(Clone)"));
        Assert.Null(game.Find("TutorialDarkness(Clone)"));
        Assert.Empty(game.Session.Run.HandCards);
    }

    // The standard fixture's bronze cars differ in one stat only, so nearly every round would be a draw;
    // these stay bronze but differ a little in four stats.
    private static CardLibrary VariedCars() => CardLibrary.FromRecords(FixtureCards.Records()
        .Where(r => !r.Card.assetName.StartsWith("Car_Bronze_", StringComparison.Ordinal))
        .Concat(Enumerable.Range(0, 12).Select(i => (CardTier.Bronze, FixtureCards.Make(
            "Car", $"Car_Bronze_{i:00}", 4, 1600 + i * 10, 1170 + (i * 7 % 12) * 5, 174 + i * 5 % 12, 9.4f + (i * 11 % 12) * 0.1f)))));

    private static int PickRow(GameHarness game, Random random)
    {
        var mine = game.World.FindWithTag("ActivePlayerHand")?.FirstChild?.Get<CardDisplay>()?.card;
        var theirs = game.World.FindWithTag("ActiveEnemyHand")?.FirstChild?.Get<CardDisplay>()?.card;
        if (mine == null || theirs == null || random.Next(4) == 0)
        {
            return random.Next(1, 6);
        }

        var winning = Enumerable.Range(1, 5).Where(row =>
        {
            var (a, b) = (StatRules.Value(mine, row), StatRules.Value(theirs, row));
            return StatRules.LowerWins(row, mine.type) ? a < b : a > b;
        }).ToList();
        return winning.Count > 0 ? winning[random.Next(winning.Count)] : random.Next(1, 6);
    }

    private static List<string> EntryNames(SceneNode entries, params int[] indexes) =>
        indexes.Select(i => entries.GetChild(i).Require<SelectedCard>().Label!.Text).ToList();

    // Plays the player's side, mostly with a row that wins (so that the match ends in a few minutes),
    // sometimes with any row (so that lost and drawn rounds come too); records every round overlay created.
    private static Dictionary<string, HashSet<SceneNode>> PlayToTheEnd(GameHarness game, Random random)
    {
        var seen = RoundOverlays.ToDictionary(n => n, _ => new HashSet<SceneNode>());
        for (var frame = 0; frame < 60 * 60 * 15 && game.Screen == ScreenNames.Offline && game.Find("HubButton") == null; frame++)
        {
            var card = game.World.FindWithTag("ActivePlayerHand")?.FirstChild;
            var row = card?.FindChild("Row" + PickRow(game, random));
            if (game.Offline().PlayerTurn && game.Offline().CanPick && row != null && frame % 20 == 0)
            {
                game.Tap(row);
            }
            else
            {
                game.Frames(1);
            }

            foreach (var name in RoundOverlays)
            {
                if (game.Find(name) is { } overlay)
                {
                    seen[name].Add(overlay);
                }
            }
        }

        game.ToHubThroughResult();
        return seen;
    }
}
