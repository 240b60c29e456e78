/*
 * Builds the node tree of the gallery and wires it to one GalleryHandler, which does the listing.
 * Build creates the handler first so that buttons can be bound to its methods, fills in its fields
 * as the nodes appear, and adds it to the manager node last. After that, a tab tap runs the
 * handler and then moves the tab light, while TierShown drives the caption under the tier buttons.
 * CounterFill writes the coin and gem counts again when the screen starts.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The "Gallery" screen: category buttons, the tier's presenter with the wrapping list of its cards on
/// it, arrows beside the list, the three tier buttons and the bottom links.
/// </summary>
public sealed class GalleryScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Gallery;

    public override void Build(SceneNode root, World world)
    {
        var manager = root.Child("GalleryManager");
        // Only created here; it joins the tree at the end of Build, once its fields are filled.
        var gallery = new GalleryHandler { GalleryButton = EconomyTemplates.GalleryEntry(world) };

        var canvas = root.Child("Canvas").WithTag("Canvas");
        EconomyLook.Background(canvas, world, "BackgroundGallery");
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);
        // Coins show "0" when the session has no profile yet; CounterFill overwrites this on start
        // if it finds one.
        EconomyLook.TopBar(safe, world, EconomyTexts.Gallery).Coins.Text = GameSession.Of(world).Profile is { } p ? EconomyParts.Decimal(p.Coin) : "0";
        var topBar = safe.FindChild("TopBar")!;
        // Relies on the node names that EconomyLook.TopBar gives its children. Renaming TopBar,
        // CoinViewer, GemViewer or Amount there makes Build fail here.
        safe.Add(new CounterFill { Coins = topBar.FindChild("CoinViewer")!.FindChild("Amount")!.Get<Label>(), Gems = topBar.FindChild("GemViewer")!.FindChild("Amount")!.Get<Label>() });

        // The tap handlers capture this list and the four tab variables, not their present values.
        // That is why the list can be filled after the tabs are made, and why the variables start
        // as null: each is assigned before a tap can read it.
        var tabs = new List<SceneNode>();
        var row = safe.Child("Tabs", l => l.At(0, 225, 1080, 150));
        SceneNode car = null!, plane = null!, bike = null!, football = null!;
        Button carButton;
        (car, carButton, _) = EconomyLook.Tab(row, world, "CarCatButton", 30, 0, "Cars", EconomyTexts.Cars, "GalleryHandler.CarSelected",
            () => { gallery.CarSelected(); EconomyLook.LightTab(tabs, car); }, lockable: false);
        (plane, gallery.PlaneCatButton, gallery.PlaneLock) = EconomyLook.Tab(row, world, "PlaneCatButton", 290, 0, "AirPlanes", EconomyTexts.Planes, "GalleryHandler.PlaneSelected",
            () => { gallery.PlaneSelected(); EconomyLook.LightTab(tabs, plane); }, lockable: true);
        (bike, gallery.BikeCatButton, gallery.BikeLock) = EconomyLook.Tab(row, world, "BikeCatButton", 550, 0, "Bikes", EconomyTexts.Bikes, "GalleryHandler.BikeSelected",
            () => { gallery.BikeSelected(); EconomyLook.LightTab(tabs, bike); }, lockable: true);
        (football, gallery.FootballCatButton, gallery.FootballLock) = EconomyLook.Tab(row, world, "FootballCatButton", 810, 0, "Football", EconomyTexts.Footballers, "GalleryHandler.FootballSelected",
            () => { gallery.FootballSelected(); EconomyLook.LightTab(tabs, football); }, lockable: true);
        gallery.CarCatButton = carButton;
        tabs.AddRange([car, plane, bike, football]);
        // Lights cars because the handler opens on category 1; the two must change together.
        EconomyLook.LightTab(tabs, car);

        var presenterNode = safe.Child("Presenter", l => l.At(90, 400, 900, 1300));
        gallery.Presenter = presenterNode.AddImage(world.Resources.Picture("ImageResources/Gold Presenter2"));
        // The picture covers a larger area than the list on it, so it lets taps through.
        gallery.Presenter.CatchesTaps = false;
        gallery.GalleryCanvas = safe.Child("GalleryCanvas", l => l.At(0, 640, 1080, 840));

        // The arrows sit 20 from either edge of the 1080 wide frame: 20 on the left, and 930 + 130
        // = 1060 on the right. Their methods look up ScrollHandler at each tap, so they keep
        // working after the list is replaced.
        Arrow(safe, "PreviousCard", 20, "GalleryHandler.previousCard", gallery.previousCard, pointsLeft: true);
        Arrow(safe, "NextCard", 930, "GalleryHandler.nextCard", gallery.nextCard, pointsLeft: false);

        var tierRow = safe.Child("TierButtons", l => l.At(0, 1745, 1080, 130));
        // Read from the right, like the tabs: bronze first.
        gallery.BronzeButton = TierButton(tierRow, world, "BronzeButton", 720, "ImageResources/BronzeOff", "GalleryHandler.BronzeSelected", gallery.BronzeSelected);
        gallery.SilverButton = TierButton(tierRow, world, "SilverButton", 390, "ImageResources/SilverOff", "GalleryHandler.SilverSelected", gallery.SilverSelected);
        // Starts with the "On" picture while the other two start "Off", matching the gold tier the
        // handler opens with.
        gallery.GoldButton = TierButton(tierRow, world, "GoldButton", 60, "ImageResources/GoldOn", "GalleryHandler.GoldSelected", gallery.GoldSelected);

        var caption = safe.Child("TierCaption", l => l.At(140, 1890, 800, 90));
        caption.AddFill(Theme.Night.WithAlpha(0.6f), 45, catchesTaps: false);
        var captionText = caption.Child("Text").AddLabel("", Theme.BodySize, Theme.Text, bold: true);
        // Subscribed before the handler is added, so that the first gold listing is captioned too.
        gallery.TierShown += tier =>
        {
            var list = gallery.ScrollHandler?.Get<CircularList>();
            var count = list?.Boxes.Count ?? 0;
            // Turns a zero-based index into a position: index 0 of 12 cards gives "1 / 12" before
            // the tier's caption. An empty tier shows the caption with 0. The count and tier
            // belong to this one listing.
            void Write(int index) => captionText.Text = count == 0 ? StoreScreen.TierCaption(tier) + "  0"
                : (index + 1) + " / " + count + "   " + StoreScreen.TierCaption(tier);
            // The first card is written by hand, since the list was laid out before this handler
            // could subscribe to it.
            Write(0);
            if (list != null)
            {
                // Each tier change makes a new list, so the subscription is made anew on that
                // list.
                list.CentredContentChanged += Write;
            }
        };

        // The Gallery entry has an empty action, as that screen is already on show.
        EconomyLook.NavBar(safe, world, ScreenNames.Gallery,
            (ScreenNames.CategorySelection, "Home", EconomyTexts.Home, "GalleryHandler.goPlay", gallery.goPlay),
            (ScreenNames.Inventory, "Inventory", EconomyTexts.MyCards, "GalleryHandler.goInventory", gallery.goInventory),
            (ScreenNames.Store, "Store", EconomyTexts.Store, "GalleryHandler.goStore", gallery.goStore),
            (ScreenNames.Gallery, "Gallery", EconomyTexts.Gallery, "GalleryHandler.gallery", () => { }));

        gallery.sceneFader = SceneFader.AddTo(canvas).Node;
        // Must stay last: on activation the handler lists cards at once and needs the canvas,
        // presenter, buttons and caption subscription in place.
        manager.Add(gallery);
    }

    /// <summary>
    /// Returns the image, not the button, because ShowTier swaps the on and off pictures through
    /// it.
    /// </summary>
    private static Image TierButton(SceneNode row, World world, string name, float x, string picture, string operation, Action handler)
    {
        var node = row.Child(name, l => l.At(x, 5, 300, 120));
        var image = node.AddImage(world.Resources.Picture(picture));
        node.AddButton(operation, handler);
        return image;
    }

    private static void Arrow(SceneNode canvas, string name, float x, string operation, Action handler, bool pointsLeft)
    {
        var node = canvas.Child(name, l => l.At(x, 990, 130, 150));
        node.AddFill(Theme.Night.WithAlpha(0.65f), 40);
        // Two bars meeting in a corner, turned so that the corner points along the list.
        var head = node.Child("Head", l => l.Anchored(0.5f, 0.5f, 56, 56, pointsLeft ? 10 : -10, 0));
        // The two bars share the top left corner of their square. A turn of -45 swings that corner
        // to point left, and 135 swings it to point right. The shift of 10 goes against the
        // pointing direction, because the bars fill mainly the half of the square nearest the tip.
        head.RotationZ = pointsLeft ? -45 : 135;
        head.Child("Top", l => l.At(0, 0, 56, 16)).AddFill(Theme.Gold, 8, catchesTaps: false);
        head.Child("Side", l => l.At(0, 0, 16, 56)).AddFill(Theme.Gold, 8, catchesTaps: false);

        node.AddButton(operation, handler);
    }
}

/// <summary>Writes the profile's coins and gems into the top bar once the screen starts.</summary>
internal sealed class CounterFill : Behaviour
{
    public Label? Coins;
    public Label? Gems;

    /// <summary>
    /// Without a profile the captions keep the text they were built with.
    /// </summary>
    protected override void OnStart()
    {
        if (GlobalControl.Find(World) is { } profile)
        {
            if (Coins != null) Coins.Text = EconomyParts.Decimal(profile.Coin);
            if (Gems != null) Gems.Text = EconomyParts.Decimal(profile.Gem);
        }
    }
}
