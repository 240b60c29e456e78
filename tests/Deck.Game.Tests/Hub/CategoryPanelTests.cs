/*
 * Checks how a category opens and closes on the hub: which buttons fade or stop reacting, when the
 * card panel appears and goes, and which name the session keeps in OpenCategory. Tests tap buttons
 * by node name and then step frames, because fades move by 0.05 a frame and the panel's removal
 * depends on them. CategoryOpen and OpenCategory are separate state, and one can change without
 * the other. The last class walks the scene tree to compare the drawing order of a purchase
 * question and the welcome overlay.
 */
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Hub;

public class CategoryPanelTests
{
    [Fact]
    public void OpeningTheCarsFadesTheOthersAwayAndBringsThePanelAndTheStartButtons()
    {
        using var game = HubGame.Start();
        Assert.False(game.Session.Hub.CategoryOpen);
        game.Tap("Cars");

        Assert.Equal("Cars", game.Session.Hub.OpenCategory);
        Assert.True(game.Session.Hub.CategoryOpen);
        Assert.NotNull(game.Panel());
        // One fade step has already run when Tap returns: the other categories went from 1 to 0.95
        // and the start buttons from 0 to 0.05.
        Assert.Equal(0.95f, game.ImageAlpha("Bikes"));
        Assert.Equal(0.05f, game.GroupAlpha(HandSelectorHandler.SevenCards), 1e-6f);
        foreach (var other in new[] { "Bikes", "Football", "BeforePlane" })
        {
            Assert.False(game.Interactable(other));
        }

        // Five more steps bring the start buttons to 0.05 + 5 × 0.05 = 0.3, where they stop as
        // long as no suitable hand is ticked.
        game.Frames(5);
        Assert.Equal(0.3f, game.GroupAlpha(HandSelectorHandler.SevenCards), 1e-6f);
        Assert.Equal(0.3f, game.GroupAlpha(HandSelectorHandler.TenCards), 1e-6f);
        // This completes 1 + 5 + 14 = 20 steps of 0.05, a whole fade.
        game.Frames(14);
        Assert.True(game.ImageAlpha("Bikes") <= 0f);
        Assert.True(game.GroupAlpha("BeforePlane") <= 0f);
        // Adding 0.05 twenty times in float ends slightly above 1, hence the odd expected value.
        // For the same reason faded-out nodes are compared with <= 0.
        Assert.Equal(1.0000001f, game.Panel()!.Require<Deck.Engine.Interface.OpacityGroup>().Alpha, 1e-6f);
        Assert.Equal(0.3f, game.GroupAlpha(HandSelectorHandler.SevenCards), 1e-6f);
        Assert.Equal(1f, game.ImageAlpha("Cars"));
        Assert.True(game.Interactable("SelectAllButton"));
        Assert.False(game.Interactable(HandSelectorHandler.SevenCards));
        Assert.Equal(12, game.Entries().Count);
    }

    [Fact]
    public void TappingTheOpenCategoryAgainClosesItAndRemovesThePanelAfterTwentyFrames()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        // Seven ticks light a start button first, so the checks below show that closing switches
        // it off again.
        game.Tick(7);
        Assert.True(game.Interactable(HandSelectorHandler.SevenCards));

        game.Tap("Cars");
        Assert.Equal(CategoryViewer.Nothing, game.Session.Hub.OpenCategory);
        Assert.False(game.Session.Hub.CategoryOpen);
        Assert.False(game.Interactable(HandSelectorHandler.SevenCards));
        Assert.False(game.Interactable(HandSelectorHandler.TenCards));
        Assert.False(game.Interactable("SelectAllButton"));
        Assert.True(game.Interactable("Bikes"));

        // The removal is pinned from both sides: the panel is still there after 19 further frames
        // and gone after the twentieth.
        game.Frames(19);
        Assert.NotNull(game.Panel());
        game.Frames(1);
        Assert.Null(game.Panel());
        Assert.Equal(1.0000001f, game.ImageAlpha("Bikes"), 1e-6f);
        Assert.True(game.GroupAlpha(HandSelectorHandler.SevenCards) <= 0f);
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("Bikes")]
    [InlineData("Football")]
    public void ATapWhileThePanelFadesAwayClosesAgainInsteadOfOpening(string button)
    {
        // Bikes and football are unlocked, so a tap that opens nothing is explained by the fading
        // panel and not by a lock.
        using var game = HubGame.Start(p => p.BikeActive = p.FootballActive = true);
        game.Open("Cars");
        game.Tap("Cars");
        // Five frames are well short of the twenty-frame fade, so the old panel still exists when
        // the next tap comes.
        game.Frames(5);

        game.Tap(button);
        Assert.Equal(CategoryViewer.Nothing, game.Session.Hub.OpenCategory);
        Assert.False(game.Session.Hub.CategoryOpen);
        game.Frames(25);
        Assert.Null(game.Panel());

        // Once the panel is gone the same button opens its category normally, so the ignored tap
        // leaves nothing blocked.
        game.Tap(button);
        Assert.Equal(button, game.Session.Hub.OpenCategory);
        Assert.NotNull(game.Panel());
    }

    [Theory]
    [InlineData("Bikes")]
    [InlineData("Football")]
    public void ALockedCategoryDoesNotOpen(string button)
    {
        using var game = HubGame.Start();
        game.Tap(button);
        game.Frames(25);

        // Waiting 25 frames first also rules out a panel that opens late, and the cars button must
        // not have been left disabled by the failed tap.
        Assert.False(game.Session.Hub.CategoryOpen);
        Assert.Null(game.Panel());
        Assert.True(game.Interactable("Cars"));

        // Another category still opens as usual afterwards.
        game.Open("Cars");
        Assert.Equal("Cars", game.Session.Hub.OpenCategory);
        Assert.NotNull(game.Panel());
    }

    [Fact]
    public void ALockedAeroplaneButtonFadesAndStopsReactingWhileAnotherCategoryIsOpen()
    {
        using var game = HubGame.Start(p => p.FootballActive = true);
        // The hub has one of two aeroplane nodes: BeforePlane while the category is locked,
        // AirPlanes once it is unlocked.
        Assert.Null(game.Find("AirPlanes"));
        game.Open("Football");

        Assert.True(game.GroupAlpha("BeforePlane") <= 0f);
        Assert.False(game.Interactable("BeforePlane"));
        // Football is unlocked but the profile owns no football cards, so the panel opens with an
        // empty list.
        Assert.Empty(game.Entries());

        game.Tap("Football");
        game.Frames(25);
        Assert.Equal(1.0000001f, game.GroupAlpha("BeforePlane"), 1e-6f);
        Assert.True(game.Interactable("BeforePlane"));
    }

    [Fact]
    public void UnlockedAeroplanesOpenLikeAnyOtherCategoryAndListTheOwnedPlanes()
    {
        using var game = HubGame.Start(profile =>
        {
            profile.PlaneActive = true;
            // Owned cards are stored with the suffix " (Card)", while the entry labels checked
            // below show the bare asset name, in the order of this list.
            profile.OwenedAirPlanes.Add("Plane_Bronze_03 (Card)");
            profile.OwenedAirPlanes.Add("Plane_Gold_01 (Card)");
        });
        Assert.Null(game.Find("BeforePlane"));
        game.Open("AirPlanes");

        Assert.Equal("AirPlanes", game.Session.Hub.OpenCategory);
        Assert.True(game.ImageAlpha("Cars") <= 0f);
        Assert.Equal(
            new[] { "Plane_Bronze_03", "Plane_Gold_01" },
            game.Entries().Select(e => e.Require<SelectedCard>().Label!.Text));
    }

    [Fact]
    public void ArrivingOnTheHubClosesTheCategoryButKeepsItsName()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Frames(1);

        Assert.False(game.Session.Hub.CategoryOpen);
        // Unlike closing by a tap, which resets the name to CategoryViewer.Nothing, loading the
        // hub again clears only the open flag.
        Assert.Equal("Cars", game.Session.Hub.OpenCategory);
        Assert.Null(game.Panel());
    }
}

public class HubPanelOverTutorialTests
{
    /// <summary>
    /// A new player with the coins for the aeroplanes (the coin code, typed three times) taps them on the first hub:
    /// the question comes above the welcome overlay, not under it where its words cannot be read.
    /// </summary>
    [Fact]
    public void The_question_of_a_purchase_on_the_first_hub_is_drawn_over_the_welcome_overlay()
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);
        var overlay = game.Require("CategoryTutorial(Clone)");
        game.Profile!.Coin = 900;

        game.Press("CategoryViewer.ActivePlane");
        game.Seconds(0.5f);

        var question = game.Require(ConfirmPanel.ObjectName).FindChild("Panel")!.FindChild("Question")!;
        // Position in this list stands for drawing order: a node with a higher index is painted
        // later and so lies on top.
        var order = DrawOrder(game.World.ScreenRoot).ToList();
        // The comparison uses the overlay's last descendant, because being later than the
        // overlay's root would still allow one of its children to cover the question.
        Assert.True(order.IndexOf(question) > order.IndexOf(LastDrawn(overlay)),
            "the confirm panel is drawn before (under) the tutorial's overlay");
    }

    /// <summary>
    /// Walks the tree depth first, each node before its children and the children in their stored
    /// order. A root with children A (holding a1) and B gives root, A, a1, B.
    /// </summary>
    private static IEnumerable<Deck.Engine.Scene.SceneNode> DrawOrder(Deck.Engine.Scene.SceneNode node)
    {
        yield return node;
        foreach (var child in node.Children)
        {
            foreach (var below in DrawOrder(child))
            {
                yield return below;
            }
        }
    }

    /// <summary>
    /// Gives the deepest last descendant, or the node itself when it has no children; the walk
    /// yields at least that node, so Last cannot fail.
    /// </summary>
    private static Deck.Engine.Scene.SceneNode LastDrawn(Deck.Engine.Scene.SceneNode node) => DrawOrder(node).Last();
}
