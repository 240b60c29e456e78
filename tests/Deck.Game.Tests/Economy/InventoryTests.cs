/*
 * Checks the inventory screen: owned cards and free places, the cart panel that rises and lowers,
 * and the category tabs. Each test fills a profile before the screen opens, then reads the
 * InventoryViewer and the entries under its panels. The panel's movement is judged by isUp and by
 * the history of animation triggers, which shows a needless repeat that the final state alone
 * would hide.
 */
using Deck.Engine.Effects;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

public class InventoryTests
{
    private const string Bronze = "Cards/Cars/Bronze/Resources/";

    private static GameHarness Inventory(Action<GlobalControl> prepare) => EconomyGame.Open(ScreenNames.Inventory, prepare);

    /// <summary>
    /// Destroyed nodes can still be among the children, so they are left out; a missing container
    /// counts as empty.
    /// </summary>
    private static IReadOnlyList<SceneNode> Children(SceneNode? node) => node?.Children.Where(c => !c.IsDestroyed).ToList() ?? [];

    /// <summary>
    /// Nodes made from a template carry its name with (Clone) added, which tells card entries and
    /// empty places apart in one container.
    /// </summary>
    private static int Count(SceneNode? container, string template) => Children(container).Count(c => c.Name == template + "(Clone)");

    /// <summary>
    /// The triggers fired since the screen opened, oldest first. The list keeps growing, so later
    /// assertions repeat the earlier entries.
    /// </summary>
    private static IReadOnlyList<string> Fired(GameHarness game) =>
        game.Behaviour<InventoryViewer>().InventoryPanel!.Require<AnimationController>().FiredTriggers;

    [Fact]
    public void TheListingShowsOwnedCardsFreePlacesAndTheCounter()
    {
        using var game = Inventory(p =>
        {
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
        });
        var viewer = game.Behaviour<InventoryViewer>();

        Assert.Equal(10, Count(viewer.CarInventoryPanel, "InventoryEntry"));
        // 13 places less 10 cards leave 3.
        Assert.Equal(3, Count(viewer.CarInventoryPanel, "EmptySpot"));
        Assert.Equal("10/13", viewer.CardAmount!.Text);
        Assert.False(viewer.isUp);
        // The panel starts lowered, so an empty cart must fire no GoDown.
        Assert.Empty(Fired(game));
        Assert.False(viewer.carNotif!.ActiveSelf);
        // Entries follow the order of the owned list and come before the empty places, which
        // Take(10) cuts off.
        Assert.Equal(
            game.Profile!.OwenedCars.Select(e => e.AssetName),
            Children(viewer.CarInventoryPanel).Take(10).Select(EconomyGame.EntryName));
        Assert.Equal("2", Children(viewer.CarInventoryPanel)[0].Require<InventoryOptions>().price!.Text);
    }

    [Fact]
    public void MoreOwnedCardsThanPlacesGiveNoEmptySlots()
    {
        using var game = Inventory(p =>
        {
            p.CarsBackPackSize = 10;
            p.Own(FixtureCards.Standard(), Bronze, 12);
        });
        var viewer = game.Behaviour<InventoryViewer>();
        Assert.Equal(12, Count(viewer.CarInventoryPanel, "InventoryEntry"));
        // 10 places less 12 cards would be -2, which must give no empty places, while the counter
        // still shows the true 12/10.
        Assert.Equal(0, Count(viewer.CarInventoryPanel, "EmptySpot"));
        Assert.Equal("12/10", viewer.CardAmount!.Text);
    }

    [Fact]
    public void TheCartPanelRisesWhileTheCartHoldsCardsAndLowersWithTheLastKeep()
    {
        using var game = Inventory(p =>
        {
            p.CarsBackPackSize = 13;
            p.Own(FixtureCards.Standard(), Bronze, 10);
            // The profile stores the listing name with its (Card) ending; the entry on screen
            // shows the bare asset name.
            p.cartCars.Add("Car_Gold_01 (Card)");
        });
        var viewer = game.Behaviour<InventoryViewer>();
        Assert.True(viewer.isUp);
        Assert.Equal(new[] { "GoUp" }, Fired(game));
        Assert.True(viewer.carNotif!.ActiveSelf);
        Assert.Equal(new[] { "Car_Gold_01" }, Children(viewer.CarCartPanel).Select(EconomyGame.EntryName));
        // The panel fades in over a number of frames, so its opacity is read after a wait, though
        // isUp changes at once.
        game.Frames(45);
        Assert.True(EconomyGame.GroupAlpha(viewer.CartPanel!) >= 1f);

        game.Press(Children(viewer.CarCartPanel)[0], "PurchasedOptions.collectPurchased");
        Assert.False(viewer.isUp);
        Assert.Equal(new[] { "GoUp", "GoDown" }, Fired(game));
        Assert.Equal(11, Count(viewer.CarInventoryPanel, "InventoryEntry"));
        Assert.Equal("11/13", viewer.CardAmount!.Text);
        Assert.Empty(Children(viewer.CarCartPanel));
        Assert.False(viewer.carNotif.ActiveSelf);
        // The kept card goes to the end of the ten owned ones, hence index 10, and is already in
        // the save file.
        Assert.Equal("Car_Gold_01 (Card)", game.Saved()!.OwenedCars[10]);
        game.Frames(30);
        Assert.True(EconomyGame.GroupAlpha(viewer.CartPanel!) <= 0f);

        // Sorting again with the cart still empty must not fire a second GoDown.
        viewer.sortCarPanels();
        Assert.Equal(new[] { "GoUp", "GoDown" }, Fired(game));
    }

    [Fact]
    public void SwitchingToACategoryWithAnEmptyCartLowersThePanelAndBackRaisesIt()
    {
        using var game = Inventory(p =>
        {
            p.PlaneActive = true;
            p.Own(FixtureCards.Standard(), Bronze, 10);
            // Planes are kept in a list of their own, so their cart stays empty while the car cart
            // holds a card.
            p.Own(FixtureCards.Standard(), "Cards/AirPlanes/Bronze/Resources/", 10, p.OwenedAirPlanes);
            p.cartCars.Add("Car_Gold_01 (Card)");
        });
        var viewer = game.Behaviour<InventoryViewer>();
        Assert.True(viewer.isUp);

        game.Press("SelectedCategory.Plane");
        Assert.False(viewer.isUp);
        Assert.NotNull(game.Find("PlaneContent"));
        Assert.Null(game.Find("CarContent"));
        Assert.Equal(10, Count(viewer.PlaneInventoryPanel, "InventoryEntry"));
        // The scroll area must follow the tab, or dragging would move the hidden car panel.
        Assert.Same(viewer.PlaneInventoryPanel, game.Behaviour<SelectedCategory>().myScrollRect!.Content);

        game.Press("SelectedCategory.Car");
        Assert.True(viewer.isUp);
        // Switching away and back moves the panel twice more, since the car's card never left its
        // cart.
        Assert.Equal(new[] { "GoUp", "GoDown", "GoUp" }, Fired(game));
        Assert.True(viewer.carNotif!.ActiveSelf);
        Assert.False(viewer.planeNotif!.ActiveSelf);
    }

    [Fact]
    public void LockedCategoriesKeepTheirTabsLocked()
    {
        // Owning cars unlocks nothing else: no category flag is set here, so the other three tabs
        // stay locked.
        using var game = Inventory(p => p.Own(FixtureCards.Standard(), Bronze, 10));
        var viewer = game.Behaviour<InventoryViewer>();
        Assert.False(viewer.Planes!.Interactable);
        Assert.False(viewer.Bikes!.Interactable);
        Assert.False(viewer.Football!.Interactable);
        Assert.True(viewer.PlaneLock!.ActiveSelf);

        // A tap on a locked tab changes nothing.
        game.Tap(viewer.Planes.Node);
        Assert.NotNull(game.Find("CarContent"));
    }
}
