/*
 * Builds the node tree of the owned-cards screen once and wires it to the behaviours that run it.
 * Build creates an InventoryViewer and a SelectedCategory first, hands them nodes and labels as
 * the tree grows, and adds both to the manager node at the end. Both hold the same eight
 * containers, a grid and a cart for each category, and a tab tap goes through the local Choose,
 * which switches containers, lists cards and reprices the backpack offer. The cart panel's rise
 * and fall are two clips, "GoUp" and "GoDown", registered on the grid panel's animation
 * controller.
 */
using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The "Inventory" screen: category tabs with their cart marks, the capacity counter, the backpack offer,
/// a scrolling grid of owned cards and free places, and the cart panel that slides up below it while cards
/// wait in the cart.
/// </summary>
public sealed class InventoryScreen : ScreenDefinition
{
    /// <summary>
    /// Leaves 15 units under the counter and the offer, which both start at 395 and are 110 high,
    /// so end at 505.
    /// </summary>
    private const float GridTop = 520;
    /// <summary>
    /// Distances from the bottom edge are positive here and negated when written to OffsetMax,
    /// since y grows downwards.
    /// </summary>
    private const float LoweredBottom = EconomyLook.NavHeight + 10;
    private const float CartHeight = 640;
    /// <summary>
    /// The cart's top edge stands LoweredBottom + 640 above the bottom edge; the extra 10 is the
    /// gap between it and the raised grid.
    /// </summary>
    private const float RaisedBottom = LoweredBottom + CartHeight + 10;

    public override string Name => ScreenNames.Inventory;

    /// <summary>
    /// The order matters: a behaviour's fields are filled before it is added to its node, and the
    /// clips are registered only once both panels exist.
    /// </summary>
    public override void Build(SceneNode root, World world)
    {
        // InventoryOptions finds the viewer by this node name to relist the cards after a sale;
        // under another name the sale would still go through but the list would not refresh.
        var manager = root.Child(InventoryViewer.ObjectName);
        // The ExtraSlot does not exist yet at this point, so the empty spot's action looks it up
        // when it runs, and does nothing if there is none.
        var viewer = new InventoryViewer
        {
            button = EconomyTemplates.InventoryEntry(world),
            emptySpot = EconomyTemplates.EmptySpot(() => world.FindAll<ExtraSlot>().FirstOrDefault()?.OfferFromFreePlace()),
            cartButton = EconomyTemplates.ReviewEntry(world, "CartEntry", 0.78f),
        };
        var switcher = new SelectedCategory();

        var canvas = root.Child("Canvas").WithTag("Canvas");
        EconomyLook.Background(canvas, world, "BackgroundHub");
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);
        (viewer.Coins, viewer.Gems) = EconomyLook.TopBar(safe, world, EconomyTexts.MyCards);

        // The owned grid: a scroll view whose bottom edge rises when the cart panel comes up.
        var inventoryPanel = safe.Child("InventoryPanel", l =>
        {
            l.AnchorMin = Vector2.Zero;
            l.AnchorMax = Vector2.One;
            l.OffsetMin = new Vector2(20, GridTop);
            l.OffsetMax = new Vector2(-20, -LoweredBottom);
        });
        HubLook.Panel(inventoryPanel, 44, world, dark: true);
        var scroll = inventoryPanel.Child("OwnedScroll", l => l.Stretch(10, 14, 10, 14));
        switcher.myScrollRect = scroll.Add(new ScrollView());
        viewer.InventoryPanel = inventoryPanel;
        // Has to come before AddPanelClips, which requires an AnimationController on this same
        // node.
        AnimationPlayer.AttachTo(inventoryPanel);

        // Anchored to the bottom edge and sharing its lower line with the lowered grid, so the two
        // would overlap unless "GoUp" lifts the grid.
        var cartPanel = safe.Child("CartPanel", l =>
        {
            l.AnchorMin = new Vector2(0, 1);
            l.AnchorMax = new Vector2(1, 1);
            l.OffsetMin = new Vector2(20, -LoweredBottom - CartHeight);
            l.OffsetMax = new Vector2(-20, -LoweredBottom);
        });
        // Starts at opacity 0; the slide clips only move the panel and leave its opacity alone.
        cartPanel.AddGroup(0, interactable: true, blocksInput: true);
        cartPanel.Add(new PassTapsWhenClear());
        HubLook.Panel(cartPanel, 44, world, dark: true);
        cartPanel.Child("Heading", l => l.At(0, 0, 1040, 100)).AddFill(Theme.Orange, 40, catchesTaps: false);
        cartPanel.Child("HeadingText", l => l.At(0, 0, 1040, 90)).AddLabel(EconomyTexts.WaitingCards, Theme.BodySize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        // The top inset of 100 keeps the scrolling cards below the heading bar, which is 100 high.
        var cartScroll = cartPanel.Child("CartScroll", l => l.Stretch(10, 100, 10, 10));
        switcher.myCartScrollRect = cartScroll.Add(new ScrollView());
        viewer.CartPanel = cartPanel;
        AddPanelClips(inventoryPanel, cartPanel);

        var owned = new Dictionary<CardCategory, SceneNode>();
        var carts = new Dictionary<CardCategory, SceneNode>();
        // One grid and one cart container per category, all under the same two scroll views; which
        // one shows is decided by activity, so nothing is rebuilt when the tab changes.
        foreach (var category in CardCategories.All)
        {
            var content = scroll.Child(InventoryViewer.ContentName(category));
            var cell = new Vector2(300, 500) * EconomyTemplates.OwnedEntryScale;
            content.Add(new ListLayout { Columns = 3, CellSize = cell, Spacing = new Vector2(44, 8), PaddingTop = 6 });
            // The cart container needs a name of its own: InventoryOptions.OnShow tells the
            // category on show by finding ContentName, which must lead to the grid container.
            var cart = cartScroll.Child(InventoryViewer.ContentName(category).Replace("Content", "CartContent"));
            // Cart entries are drawn at 0.78 of their size: the cells overlap by what the scale takes off.
            cart.Add(new ListLayout { Columns = 3, CellSize = EconomyTemplates.ReviewSize, Spacing = new Vector2(-30, -135), PaddingTop = -62, PaddingBottom = -62 });
            cart.Add(new CentredRow { MaxColumns = 3 });
            owned[category] = content;
            carts[category] = cart;
        }

        // Each chained assignment gives the viewer and the switcher the same node, so the cards
        // are listed in the very container that the tab switches to.
        viewer.CarInventoryPanel = switcher.CarContent = owned[CardCategory.Cars];
        viewer.PlaneInventoryPanel = switcher.PlaneContent = owned[CardCategory.Aeroplanes];
        viewer.BikeInventoryPanel = switcher.BikeContent = owned[CardCategory.Motorbikes];
        viewer.FootballInventoryPanel = switcher.FootballContent = owned[CardCategory.Footballers];
        viewer.CarCartPanel = switcher.CarCartContent = carts[CardCategory.Cars];
        viewer.PlaneCartPanel = switcher.PlaneCartContent = carts[CardCategory.Aeroplanes];
        viewer.BikeCartPanel = switcher.BikeCartContent = carts[CardCategory.Motorbikes];
        viewer.FootballCartPanel = switcher.FootballCartContent = carts[CardCategory.Footballers];

        // Capacity counter and backpack offer, between the tabs and the grid.
        var counter = safe.Child("Capacity", l => l.At(700, 395, 340, 110));
        counter.AddFill(Theme.Night.WithAlpha(0.7f), 55);
        EconomyLook.IconInto(counter.Child("Icon", l => l.At(20, 15, 80, 80)), world, "Inventory");
        viewer.CardAmount = counter.Child("Amount", l => l.At(110, 0, 210, 110)).AddLabel("0/0", Theme.HeadingSize * 0.9f, Theme.Text, bold: true);

        var offer = safe.Child("AddExtra", l => l.At(40, 395, 560, 110));
        HubLook.Button(offer, world, "ButtonGreen", Theme.Green, Theme.GreenDark, 44);
        var priced = offer.Child("Priced");
        var places = priced.Child("Caption", l => l.At(24, 0, 280, 96)).AddLabel(EconomyTexts.MoreRoom + " +3", Theme.BodySize * 0.85f, Theme.Text, bold: true);
        places.Shadow = Theme.Shadow;
        var priceTag = priced.Child("PriceTag", l => l.At(318, 14, 220, 70));
        priceTag.AddFill(Theme.Night.WithAlpha(0.45f), 35);
        Art.Gem(priceTag.Child("Gem", l => l.At(4, 0, 70, 70)), world);
        var slot = new ExtraSlot { PricedPart = priced, Places = places };
        slot.AmountNeeded = priceTag.Child("Amount", l => l.At(80, 0, 130, 70)).AddLabel("", Theme.BodySize * 0.85f, Theme.Text, TextAlign.Left, bold: true);
        slot.NoOffer = offer.Child("NoOffer", l => l.Stretch(10, 0, 10, 12));
        slot.NoOffer.AddLabel(EconomyTexts.MaximumSize, Theme.BodySize * 0.85f, Theme.TextDim, bold: true);
        // Added after its labels and its two alternative parts are set, because it works out the
        // price on activation and needs them by then.
        offer.Add(slot);
        // The next price depends on the backpack size, so the offer is repriced after each tap,
        // whether or not the purchase went through.
        viewer.AddExtra = offer.AddButton("ExtraSlot.IncreasePackSize", () =>
        {
            slot.IncreasePackSize();
            Reprice(offer);
        });

        // Still empty when Choose captures it; the four tabs are put in below, before any tap can
        // run Choose.
        var tabs = new List<SceneNode>();
        var row = safe.Child("Tabs", l => l.At(0, 225, 1080, 150));
        // Shows one category. Containers are switched first, so that the switcher, the listing and
        // finally the repricing all meet the new category as the one on show.
        void Choose(CardCategory category, SceneNode tab, Action switchTab, Action list)
        {
            // Leaves exactly one category active. Selling relies on this: OnShow takes the first
            // active one it finds, so with Cars left active beside Motorbikes, a motorbike would
            // be looked for among the cars.
            foreach (var c in CardCategories.All)
            {
                owned[c].SetActive(c == category);
                carts[c].SetActive(c == category);
            }

            switchTab();
            list();
            EconomyLook.LightTab(tabs, tab);
            Reprice(offer);
        }

        // Declared ahead because each tab's action refers to the tab that the same statement
        // creates. The lambdas capture the variables, not their values, so the null is gone by the
        // time a tap reads them.
        SceneNode car = null!, plane = null!, bike = null!, football = null!;
        (car, _, _) = EconomyLook.Tab(row, world, "CarsTab", 30, 0, "Cars", EconomyTexts.Cars, "SelectedCategory.Car",
            () => Choose(CardCategory.Cars, car, switcher.Car, viewer.sortCarPanels), lockable: false);
        (plane, viewer.Planes, viewer.PlaneLock) = EconomyLook.Tab(row, world, "PlanesTab", 290, 0, "AirPlanes", EconomyTexts.Planes, "SelectedCategory.Plane",
            () => Choose(CardCategory.Aeroplanes, plane, switcher.Plane, viewer.sortPlanePanels), lockable: true);
        (bike, viewer.Bikes, viewer.BikeLock) = EconomyLook.Tab(row, world, "BikesTab", 550, 0, "Bikes", EconomyTexts.Bikes, "SelectedCategory.Bike",
            () => Choose(CardCategory.Motorbikes, bike, switcher.Bike, viewer.sortBikePanels), lockable: true);
        (football, viewer.Football, viewer.FootballLock) = EconomyLook.Tab(row, world, "FootballTab", 810, 0, "Football", EconomyTexts.Footballers, "SelectedCategory.Football",
            () => Choose(CardCategory.Footballers, football, switcher.Football, viewer.sortFootballPanels), lockable: true);
        tabs.AddRange([car, plane, bike, football]);
        switcher.CarCatButton = car;
        switcher.PlaneCatButton = plane;
        switcher.BikeCatButton = bike;
        switcher.FootballCatButton = football;
        viewer.carNotif = Mark(car, "CarNotif");
        viewer.planeNotif = Mark(plane, "PlaneNotif");
        viewer.bikeNotif = Mark(bike, "BikeNotif");
        viewer.footNotif = Mark(football, "FootNotif");

        // Cars are on show first: only their containers are active.
        foreach (var c in CardCategories.All)
        {
            // Sets up by hand the state that Choose gives for Cars, without listing any cards or
            // repricing the offer.
            owned[c].SetActive(c == CardCategory.Cars);
            carts[c].SetActive(c == CardCategory.Cars);
        }

        // The scroll views need a first content here, since no switcher method has run yet.
        switcher.myScrollRect.Content = owned[CardCategory.Cars];
        switcher.myCartScrollRect.Content = carts[CardCategory.Cars];
        EconomyLook.LightTab(tabs, car);

        // The Inventory entry has an empty action because this screen is already open.
        EconomyLook.NavBar(safe, world, ScreenNames.Inventory,
            (ScreenNames.CategorySelection, "Home", EconomyTexts.Home, "InventoryViewer.goCategory", viewer.goCategory),
            (ScreenNames.Inventory, "Inventory", EconomyTexts.MyCards, "InventoryViewer.inventory", () => { }),
            (ScreenNames.Store, "Store", EconomyTexts.Store, "InventoryViewer.goStore", viewer.goStore),
            (ScreenNames.Gallery, "Gallery", EconomyTexts.Gallery, "InventoryViewer.goGallery", viewer.goGallery));

        ConfirmPanel.AddTo(safe, world);
        viewer.sceneFader = SceneFader.AddTo(canvas).Node;
        // Both behaviours are added last, when every node and label they were given above exists.
        manager.Add(switcher);
        manager.Add(viewer);
    }

    /// <summary>The offer works its price out when it becomes active; showing it anew keeps the price true to the size on show.</summary>
    private static void Reprice(SceneNode offer)
    {
        // Switching off first is what makes the next line a real activation, and so a new price;
        // the offer always ends up active.
        offer.SetActive(false);
        offer.SetActive(true);
    }

    /// <summary>
    /// Builds a tab's cart mark, hidden until it is activated. The fills do not catch taps, so the
    /// mark does not take them from the tab it overlaps.
    /// </summary>
    private static SceneNode Mark(SceneNode tab, string name)
    {
        var mark = tab.Child(name, l => l.At(190, -12, 60, 60));
        mark.AddFill(Theme.White, 30, catchesTaps: false);
        // An inset of 6 on each side of the 60-unit disc leaves a 48-unit dot, and its radius of
        // 24 keeps it round inside a white ring.
        mark.Child("Dot", l => l.Stretch(6, 6, 6, 6)).AddFill(Theme.Red, 24, catchesTaps: false);
        mark.Child("Bang").AddLabel("!", Theme.SmallSize, Theme.Text, bold: true);
        mark.SetActive(false);
        return mark;
    }

    /// <summary>"GoUp" lifts the grid's bottom edge to make room for the cart panel and slides the panel in; "GoDown" undoes it.</summary>
    private static void AddPanelClips(SceneNode inventoryPanel, SceneNode cartPanel)
    {
        var controller = inventoryPanel.Require<AnimationController>();
        controller.On("GoUp", Slide("GoUp", inventoryPanel, cartPanel, RaisedBottom, 0));
        controller.On("GoDown", Slide("GoDown", inventoryPanel, cartPanel, LoweredBottom, 240));
        // Matches the end of "GoDown", so the first "GoUp" starts from the lowered place: 240
        // units down.
        cartPanel.Layout.Position = new Vector2(0, 240);
    }

    /// <summary>
    /// Makes a clip that moves both panels from wherever they stand to the given targets, so a
    /// "GoDown" that interrupts a "GoUp" carries on from the current place without a jump.
    /// </summary>
    private static AnimationClip Slide(string name, SceneNode grid, SceneNode cart, float bottom, float cartOffset)
    {
        // Kept outside the callback because the start values read on the first step must last
        // through the later ones.
        var fromBottom = 0f;
        var fromCart = 0f;
        return new AnimationClip(name, 0.35f, (_, t) =>
        {
            // Only a step with t at exactly 0 reads the start; each replay therefore takes a fresh
            // one.
            if (t == 0)
            {
                fromBottom = -grid.Layout.OffsetMax.Y;
                fromCart = cart.Layout.Position.Y;
            }

            var k = Easing.OutCubic(t);
            // With k at 0.5 on a full "GoUp", the grid's bottom edge has risen 325 of its 650
            // units and the cart has gone from 240 to 120. X is written back unchanged to keep the
            // side margin.
            grid.Layout.OffsetMax = new Vector2(grid.Layout.OffsetMax.X, -(fromBottom + (bottom - fromBottom) * k));
            cart.Layout.Position = new Vector2(0, fromCart + (cartOffset - fromCart) * k);
        });
    }
}
