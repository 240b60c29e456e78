/*
 * Exercises the tutorial components on the hub, on the hand panel and on a card in the match,
 * partly on small hand-built nodes and partly on the real screens. Attaching a component and
 * running a frame brings up its overlay and backdrop; timed steps then tick entries or fade the
 * backdrop, so the tests advance the clock to just before and just after each step. The tutorial
 * flags live in the profile and in the saved data, and tests that clear them compare both. Skip
 * closes an overlay through its own button, and AssertTutorialOver checks that no flag is left.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

public class TutorialTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CategoryScreenDimsTheLinksAndShowsTheOverlayOnlyForANewPlayer(bool newPlayer)
    {
        using var game = GameHarness.Start();
        game.Profile!.FirstTime = newPlayer;
        var canvas = game.World.CreateNode("TestCanvas");
        var links = new[] { "TestStore", "TestInventory", "TestGallery" }.Select(name => Link(canvas, name)).ToArray();
        CategoryTutorial.AttachTo(canvas, links[0].Node, links[1].Node, links[2].Node);
        game.Frames(1);

        Assert.All(links, link =>
        {
            // A link without an OpacityGroup counts as fully opaque, since a returning player's
            // links need not have been given one.
            Assert.Equal(newPlayer ? 0.4f : 1f, link.Node.Get<OpacityGroup>()?.Alpha ?? 1f);
            Assert.Equal(!newPlayer, link.IsInteractableInTree);
        });
        Assert.Equal(newPlayer, canvas.Children.Any(c => c.Name == "CategoryTutorial(Clone)"));
    }

    [Fact]
    public void HandPanelShowsBackdropAndOverlayAndTicksTheFirstTwoEntriesByItself()
    {
        using var game = GameHarness.Start();
        var (canvas, entries, taps) = HandPanel(game, 3);
        var panel = canvas.Child("Panel");
        HandSelectorTutorial.AttachTo(panel, canvas);
        game.Frames(1);

        var darkness = game.Require("TutorialDarkness(Clone)");
        Assert.Equal(canvas, darkness.Parent);
        Assert.Equal(3.3f, darkness.Scale.X);
        Assert.Equal(canvas, game.Require("HandTutorial(Clone)").Parent);

        // The player ticks the first entry before the tutorial does; the tutorial's tap still comes.
        entries.GetChild(0).Get<Button>()!.Press();
        // Stops between two steps: the backdrop has already gone, but the only tap counted is the
        // player's own.
        game.Seconds(4.1f);
        Assert.Equal([1, 0, 0], taps);
        Assert.Null(game.Find("TutorialDarkness(Clone)"));

        // The tutorial's first tap falls within this short step, at a little over 4.1 seconds. It
        // presses entry 0 again although the player already did, so the count goes to 2.
        game.Seconds(0.2f);
        Assert.Equal([2, 0, 0], taps);
        // About 5.4 seconds in, the second tick is still due; it lands in the next 0.2 seconds, on
        // entry 1.
        game.Seconds(1.1f);
        Assert.Equal([2, 0, 0], taps);
        game.Seconds(0.2f);
        Assert.Equal([2, 1, 0], taps);
        // A long wait shows that the sequence ends after two entries and leaves the third to the
        // player.
        game.Seconds(5);
        Assert.Equal([2, 1, 0], taps);
    }

    /// <summary>
    /// The second row has a new player but one entry: the first tick lands, and the second finds
    /// nothing to press and must pass without an error.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void HandPanelTutorialKeepsQuietForAReturningPlayerAndCopesWithAShortList(bool newPlayer, int entryCount)
    {
        using var game = GameHarness.Start();
        game.Profile!.FirstTime = newPlayer;
        var (canvas, _, taps) = HandPanel(game, entryCount);
        HandSelectorTutorial.AttachTo(canvas.Child("Panel"), canvas);

        // Seven seconds run past both automatic ticks, so a missing tap is not merely late.
        game.Seconds(7);

        Assert.Equal(newPlayer ? 1 : 0, taps.Sum());
        Assert.Equal(newPlayer, game.Find("HandTutorial(Clone)") != null);
    }

    [Fact]
    public void ReopenedHandPanelKeepsOneOverlayWhichHidesWhileThePanelIsClosed()
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);

        game.Tap("Cars");
        game.Seconds(1);
        var overlay = game.Require("HandTutorial(Clone)");
        Assert.True(overlay.FindChild("Bubble")!.ActiveInTree);

        // Tapping the category again closes the panel, and a third tap reopens it.
        game.Tap("Cars");
        game.Seconds(1);
        // The overlay node itself is kept and its bubble is hidden, so the reference taken above
        // stays valid through the reopening.
        Assert.False(overlay.FindChild("Bubble")!.ActiveInTree);

        game.Tap("Cars");
        game.Seconds(1);
        Assert.Single(game.Require("Canvas").Children, c => c.Name == "HandTutorial(Clone)");
        Assert.True(overlay.FindChild("Bubble")!.ActiveInTree);
    }

    [Fact]
    public void BackdropFadesInTenFramesThenGoes()
    {
        using var game = GameHarness.Start();
        var (canvas, _, _) = HandPanel(game, 2);
        var tutorial = HandSelectorTutorial.AttachTo(canvas.Child("Panel"), canvas);
        game.Frames(1);
        var darkness = game.Require("TutorialDarkness(Clone)");
        var group = darkness.Require<OpacityGroup>();

        // The fade is also scheduled by the tutorial itself. Without cancelling that call, a
        // second fade could start and disturb the frame count.
        tutorial.CancelLater(nameof(HandSelectorTutorial.DarknessDestroyer));
        tutorial.DarknessDestroyer();
        // The first step happens inside the call, so the list starts at 0.9. Nine frames at 0.1
        // each bring it to 0 at index 9.
        var alphas = new List<float> { group.Alpha };
        for (var i = 0; i < 9; i++)
        {
            game.Frames(1);
            alphas.Add(group.Alpha);
        }

        Assert.Equal(0.9f, alphas[0], 5);
        Assert.Equal(0f, alphas[9], 1e-6f);
        // The backdrop lives through the frame in which it reaches zero and is destroyed in the
        // one after, the tenth.
        Assert.False(darkness.IsDestroyed);
        game.Frames(1);
        Assert.True(darkness.IsDestroyed);
    }

    /// <summary>
    /// The last value is the delay in seconds before the backdrop starts to fade, which is longer
    /// for the first-match overlay than for the round overlays.
    /// </summary>
    [Theory]
    [InlineData(MatchHooks.Step.FirstTime, "OfflineTutorial(Clone)", 5.4f)]
    [InlineData(MatchHooks.Step.FirstWin, "WinTutorial(Clone)", 3.9f)]
    [InlineData(MatchHooks.Step.FirstLose, "LoseTutorial(Clone)", 3.9f)]
    [InlineData(MatchHooks.Step.FirstDraw, "DrawTutorial(Clone)", 3.9f)]
    public void MatchStepShowsItsOverlayOnTheCardClearsItsFlagAndSaves(MatchHooks.Step step, string overlay, float fadeAfter)
    {
        using var game = GameHarness.Start();
        var card = PlayerCard(game);
        OfflineTutorial.AttachTo(card);
        game.Frames(1);

        MatchHooks.RunTutorial(card, step);
        game.Frames(1);

        Assert.Equal(card, game.Require(overlay).Parent);
        var darkness = game.Require("TutorialDarkness(Clone)");
        Assert.Equal(card, darkness.Parent);
        // The backdrop has to sit straight after the turn highlight and ahead of the face in the
        // card's child order, hence index 1.
        Assert.Equal("TurnHighlight", card.FirstChild!.Name);
        Assert.Equal(1, darkness.SiblingIndex);

        var flags = Flags(game.Profile!);
        var saved = Flags(game.Saved()!);
        Assert.Equal(flags, saved);
        // The step's number is used as an index, so the enum has to keep the order of the arrays
        // built by Flags. All four flags start out set, so clearing one leaves three.
        Assert.False(flags[(int)step]);
        Assert.Equal(3, flags.Count(f => f));

        // Just before the delay ends the backdrop is still fully opaque. The next wait adds twelve
        // frames, enough for the ten-frame fade with a little to spare, while the overlay itself
        // stays.
        game.Seconds(fadeAfter - 0.1f);
        Assert.Equal(1f, darkness.Require<OpacityGroup>().Alpha);
        game.Seconds(0.1f + 12 * GameHarness.Step);
        Assert.True(darkness.IsDestroyed);
        Assert.NotNull(game.Find(overlay));
    }

    [Fact]
    public void RoundOverlayGoesOutOfSightWithItsCardButStaysForTheSkipControl()
    {
        using var game = GameHarness.Start(screen: ScreenNames.Offline);
        var card = PlayerCard(game);
        OfflineTutorial.AttachTo(card).FirstWin();
        game.Frames(1);
        var overlay = game.Require("WinTutorial(Clone)");

        // Moving the card to a node without the play slot's tag is what takes it out of play.
        card.SetParent(game.World.CreateNode("TestPile"));
        game.Seconds(0.5f);

        // Out of sight means zero alpha here, not destruction. The overlay must still be found by
        // name and its skip control must still work, so code that looks for it cannot take its
        // presence to mean that it is visible.
        Assert.Equal(0f, overlay.Require<OpacityGroup>().Alpha);
        Assert.Equal(0f, game.Require("TutorialDarkness(Clone)").Require<Image>().Alpha);
        Assert.Same(overlay, game.Find("WinTutorial(Clone)"));
        overlay.FindChild("SkipButton")!.Require<TutorialClose>().EndTutorial();
        game.Frames(1);
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void CloseOnTheCategoryScreenEndsTheTutorialAndTakesOnlyTheHandOverlay()
    {
        using var game = GameHarness.Start(screen: ScreenNames.CategorySelection);
        var (canvas, _, _) = HandPanel(game, 2);
        // Both overlays are created straight from their templates, so the test can tell that the
        // skip removes the hand overlay and spares the category one.
        game.World.Create(TutorialTemplates.Category, canvas);
        game.World.Create(TutorialTemplates.Hand, canvas);
        game.Frames(1);

        Skip(game, "HandTutorial(Clone)");

        Assert.Null(game.Find("HandTutorial(Clone)"));
        Assert.NotNull(game.Find("CategoryTutorial(Clone)"));
        AssertTutorialOver(game);
    }

    [Theory]
    [InlineData("CategoryViewer.goStore", ScreenNames.Store)]
    [InlineData("CategoryViewer.goInventory", ScreenNames.Inventory)]
    [InlineData("CategoryViewer.goGallery", ScreenNames.Gallery)]
    public void SkippingTheHandTutorialOpensTheLinksAtOnceWithoutLeavingTheHub(string link, string screen)
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);
        game.Tap("Cars");
        game.Frames(1);

        Skip(game, "HandTutorial(Clone)");

        // One frame after the skip the links must be opaque and usable again, without the screen
        // being reloaded.
        foreach (var name in new[] { "StoreButton", "InventoryButton", "GalleryButton" })
        {
            Assert.Equal(1f, game.Require(name).Require<OpacityGroup>().Alpha);
            Assert.True(game.Require(name).Require<Button>().IsInteractableInTree, name);
        }

        // Pressing the link proves that it really leads somewhere, not only that it looks enabled.
        game.Press(link);
        game.RunUntilScreen(screen, maxFrames: 300);
    }

    [Fact]
    public void CloseInTheMatchTakesEveryMatchOverlayAndLeavesTheBackdropToItsFade()
    {
        using var game = GameHarness.Start(screen: ScreenNames.Offline);
        var card = PlayerCard(game);
        var tutorial = OfflineTutorial.AttachTo(card);
        game.Frames(1);
        // The steps are called directly, which puts three overlays on one card; skipping a single
        // one must clear them all.
        tutorial.FirstTime();
        tutorial.FirstWin();
        tutorial.FirstDraw();
        game.Frames(1);

        Skip(game, "DrawTutorial(Clone)");

        foreach (var name in new[] { "OfflineTutorial(Clone)", "WinTutorial(Clone)", "LoseTutorial(Clone)", "DrawTutorial(Clone)" })
        {
            Assert.Null(game.Find(name));
        }

        // The backdrop is not removed by the skip. It goes by its own timed fade, so it is still
        // there one frame later.
        Assert.NotNull(game.Find("TutorialDarkness(Clone)"));
        AssertTutorialOver(game);
    }

    /// <summary>
    /// Looks for the button inside the named overlay, because several overlays may each have a
    /// SkipButton. The extra frame lets the removal take effect before the caller looks.
    /// </summary>
    private static void Skip(GameHarness game, string overlay)
    {
        var skip = game.Require(overlay).FindChild("SkipButton")!;
        game.Tap(skip);
        game.Frames(1);
    }

    /// <summary>
    /// Checks the profile in memory and the saved copy, because a flag cleared only in memory would
    /// bring the tutorial back on the next start. FirstCard is included, though Flags leaves it
    /// out.
    /// </summary>
    private static void AssertTutorialOver(GameHarness game)
    {
        var profile = game.Profile!;
        Assert.False(profile.FirstTime || profile.FirstWin || profile.FirstLose || profile.FirstDraw || profile.FirstCard);
        var saved = game.Saved()!;
        Assert.False(saved.FirstTime || saved.FirstWin || saved.FirstLose || saved.FirstDraw || saved.FirstCard);
    }

    /// <summary>
    /// The order matters: tests index this array by step number. The overload for the saved data
    /// must list the flags in the same order for the two to be comparable.
    /// </summary>
    private static bool[] Flags(GlobalControl p) => [p.FirstTime, p.FirstWin, p.FirstLose, p.FirstDraw];

    private static bool[] Flags(PlayerData p) => [p.FirstTime, p.FirstWin, p.FirstLose, p.FirstDraw];

    private static Button Link(SceneNode canvas, string name)
    {
        var node = canvas.Child(name, l => l.At(0, 0, 100, 100));
        return node.AddButton("Test." + name, () => { });
    }

    // A stand-in for a player's card view: the turn highlight first, then the face.
    private static SceneNode PlayerCard(GameHarness game)
    {
        // The tag marks the slot as the place of play; a card moved out from under it loses its
        // overlays from sight.
        var slot = game.World.CreateNode("TestSlot").WithTag(TutorialCardOverlay.PlaySlotTag);
        slot.Layout.Anchored(0.5f, 0.7f, 600, 840);
        var card = slot.Child("TestCard");
        card.Child("TurnHighlight");
        card.Child("Face").AddFill(Theme.Panel);
        return card;
    }

    /// <summary>
    /// Builds a canvas with tagged entries, by which the tutorial finds what to tick, and counts
    /// the presses of each one. The array has at least three places, even when there are fewer
    /// entries.
    /// </summary>
    private static (SceneNode Canvas, SceneNode Entries, int[] Taps) HandPanel(GameHarness game, int count)
    {
        var canvas = game.World.CreateNode("Canvas");
        var entries = canvas.Child("Entries").WithTag(HandSelectorTutorial.SelectingCanvasTag);
        var taps = new int[Math.Max(count, 3)];
        for (var i = 0; i < count; i++)
        {
            // Each handler needs its own copy of the index. Capturing i would share one variable
            // that ends at count, so with three entries every press would reach for taps[3],
            // beyond the array.
            var index = i;
            entries.Child("Entry" + i, l => l.At(i * 200, 0, 180, 260)).AddButton("SelectedCard.addCard", () => taps[index]++);
        }

        return (canvas, entries, taps);
    }
}
