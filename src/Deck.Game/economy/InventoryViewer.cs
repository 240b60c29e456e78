/*
 * Fills the inventory screen from the player's profile, one card category at a time. Activation
 * finds the watcher, lists the cars, then sets the category locks and cart marks. The sort methods
 * pass their category to ListCategory, which empties and refills that category's owned and cart
 * panels. PurchasedOptions calls ListCategory again after a card is kept or sold on this screen,
 * so that method must stay repeatable. The isUp field carries the cart panel's position from one
 * listing to the next.
 */
using System.Collections;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The inventory: one category at a time, its owned cards, an empty slot per free backpack place, the
/// capacity counter, and the cart panel that slides up while the category's cart holds cards.
/// </summary>
public sealed class InventoryViewer : Behaviour
{
    /// <summary>
    /// PurchasedOptions finds this viewer by looking up a node of this name, so the node has to
    /// carry it for listings to refresh after a keep or sale.
    /// </summary>
    public const string ObjectName = "InventoryManager";

    public SceneNode? sceneFader;
    public Label? Coins;
    public Label? Gems;
    public Label? CardAmount;
    public NodeTemplate? button;
    public NodeTemplate? emptySpot;
    public NodeTemplate? cartButton;
    public Button? AddExtra;
    public Button? Planes;
    public Button? Bikes;
    public Button? Football;
    public SceneNode? carNotif;
    public SceneNode? bikeNotif;
    public SceneNode? footNotif;
    public SceneNode? planeNotif;
    public SceneNode? PlaneLock;
    public SceneNode? FootballLock;
    public SceneNode? BikeLock;
    public SceneNode? CarInventoryPanel;
    public SceneNode? CarCartPanel;
    public SceneNode? BikeInventoryPanel;
    public SceneNode? BikeCartPanel;
    public SceneNode? FootballInventoryPanel;
    public SceneNode? FootballCartPanel;
    public SceneNode? PlaneInventoryPanel;
    public SceneNode? PlaneCartPanel;
    public SceneNode? GlobalWatcher;
    public SceneNode? InventoryPanel;
    public SceneNode? CartPanel;
    /// <summary>
    /// True while the cart panel is raised. One flag covers the four categories because they share
    /// a single CartPanel and InventoryPanel.
    /// </summary>
    public bool isUp;

    /// <summary>The name of the content object that is active while a category is on show.</summary>
    public static string ContentName(CardCategory category) => category switch
    {
        CardCategory.Cars => "CarContent",
        CardCategory.Aeroplanes => "PlaneContent",
        CardCategory.Motorbikes => "BikeContent",
        _ => "FootballContent",
    };

    private GlobalControl? Profile => EconomyParts.Profile(World, GlobalWatcher);

    protected override void OnActivating()
    {
        // Has to come before the first listing, since Profile is resolved through this node.
        GlobalWatcher = EconomyParts.FindWatcher(World);
        sortCarPanels();
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        EconomyParts.UnlockTabs(profile, PlaneLock, Planes, FootballLock, Football, BikeLock, Bikes);
        // The listing above marks only the cars, so the loop sets the marks of the categories that
        // have not been opened yet.
        foreach (var category in CardCategories.All)
        {
            Mark(category)?.SetActive(profile.CartList(category).Count > 0);
        }
    }

    public void sortCarPanels() => ListCategory(CardCategory.Cars);

    public void sortPlanePanels() => ListCategory(CardCategory.Aeroplanes);

    public void sortBikePanels() => ListCategory(CardCategory.Motorbikes);

    public void sortFootballPanels() => ListCategory(CardCategory.Footballers);

    /// <summary>Rebuilds one category's listing from the profile, in list order.</summary>
    public void ListCategory(CardCategory category)
    {
        var profile = Profile;
        if (profile == null)
        {
            return;
        }

        var owned = profile.OwnedList(category);
        var cart = profile.CartList(category);
        var size = profile.BackPackSize(category);
        if (CardAmount != null)
        {
            CardAmount.Text = EconomyParts.Decimal(owned.Count) + "/" + EconomyParts.Decimal(size);
        }

        // Acts only when the cart's state and isUp disagree, so listing again after one of several
        // cart cards is sold does not replay the slide. Going from cars with 2 cart cards to bikes
        // with none lowers the panel; going back raises it.
        if (cart.Count > 0 && !isUp)
        {
            Animate(up: true);
            StartRoutine(CartFadeOut());
            isUp = true;
        }
        else if (cart.Count == 0 && isUp)
        {
            Animate(up: false);
            StartRoutine(CartFadeIn());
            isUp = false;
        }

        // Refreshed with each listing because a sale on this screen changes the coins and calls
        // nothing else to redraw them.
        if (Coins != null) Coins.Text = EconomyParts.Decimal(profile.Coin);
        if (Gems != null) Gems.Text = EconomyParts.Decimal(profile.Gem);

        var (ownedPanel, cartPanel) = Panels(category);
        Clear(ownedPanel);
        Clear(cartPanel);
        if (ownedPanel != null)
        {
            foreach (var entry in owned)
            {
                if (button != null)
                {
                    EconomyParts.SetEntryLabel(World.Create(button, ownedPanel), entry.AssetName);
                }
            }

            // One slot per free place: size 20 with 18 owned gives 2, and a full or overfilled
            // backpack gives none because the bound is zero or negative.
            for (var i = 0; i < size - owned.Count && emptySpot != null; i++)
            {
                World.Create(emptySpot, ownedPanel);
            }
        }

        if (cartPanel != null)
        {
            foreach (var entry in cart)
            {
                if (cartButton != null)
                {
                    // The label is more than display text: PurchasedOptions reads it back to look
                    // up its card and to keep or sell it.
                    EconomyParts.SetEntryLabel(World.Create(cartButton, cartPanel), entry.AssetName);
                }
            }
        }

        Mark(category)?.SetActive(cart.Count > 0);
    }

    /// <summary>
    /// Moves InventoryPanel only; the caller starts the matching fade of CartPanel. An
    /// AnimationPlayer is preferred, and the controller's trigger is used when there is none.
    /// </summary>
    private void Animate(bool up)
    {
        if (InventoryPanel?.Get<AnimationPlayer>() is { } player)
        {
            if (up) player.InventoryUp();
            else player.InventoryDown();
        }
        else
        {
            InventoryPanel?.Get<AnimationController>()?.Fire(up ? "GoUp" : "GoDown");
        }
    }

    /// <summary>
    /// Walks a copy of the children because detaching a child changes the list being read.
    /// </summary>
    private static void Clear(SceneNode? container)
    {
        if (container == null)
        {
            return;
        }

        // Destroyed at once, so that the new entries are the only children from now on.
        foreach (var child in container.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
            child.SetParent(null);
        }
    }

    /// <summary>
    /// Footballers take the default arm, as in Mark and ContentName, so a new category would land
    /// on the football panels until it gets its own arm.
    /// </summary>
    private (SceneNode? Owned, SceneNode? Cart) Panels(CardCategory category) => category switch
    {
        CardCategory.Cars => (CarInventoryPanel, CarCartPanel),
        CardCategory.Aeroplanes => (PlaneInventoryPanel, PlaneCartPanel),
        CardCategory.Motorbikes => (BikeInventoryPanel, BikeCartPanel),
        _ => (FootballInventoryPanel, FootballCartPanel),
    };

    private SceneNode? Mark(CardCategory category) => category switch
    {
        CardCategory.Cars => carNotif,
        CardCategory.Aeroplanes => planeNotif,
        CardCategory.Motorbikes => bikeNotif,
        _ => footNotif,
    };

    /// <summary>Shows the cart panel: 0 → 1 by 0.025 a frame (41 steps).</summary>
    public IEnumerator CartFadeOut() => EconomyParts.Fade(World, CartPanel?.Get<OpacityGroup>(), 0f, 0.683f);

    /// <summary>Hides the cart panel: 1 → 0 by 0.035 a frame (29 steps).</summary>
    public IEnumerator CartFadeIn() => EconomyParts.Fade(World, CartPanel?.Get<OpacityGroup>(), 1f, 0.476f);

    /// <summary>
    /// Leaves through the scene fader; without one the call does nothing.
    /// </summary>
    public void goStore() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.Store);

    public void goCategory() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.CategorySelection);

    public void goGallery() => sceneFader?.Get<SceneFader>()?.FadeTo(ScreenNames.Gallery);
}
