/*
 * Builds the store's node tree and fills the fields of a single StoreHandler along the way. After
 * that the screen lives on callbacks and per-frame behaviours: a tab lights itself and shows its
 * category's shelf, a pack button calls the handler's operation for its pack, PriceTint compares
 * the price with the player's coins, and CentredRow fits the columns to the entries the handler
 * makes. The pop-up is built here but shown, filled and emptied by StoreHandler.
 */
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The "Store" screen: category tabs, six packs per category that sells them, the free-coins video, the
/// pop-up that shows a bought pack's cards, and the bottom links.
/// </summary>
public sealed class StoreScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Store;

    public override void Build(SceneNode root, World world)
    {
        var manager = root.Child(StoreHandler.ObjectName);
        var store = new StoreHandler
        {
            button = EconomyTemplates.ReviewEntry(world, "PurchasedEntry", 1f),
            GiftEffect = EconomyTemplates.Burst(world, "GiftEffect"),
            CoinPrefab = EconomyTemplates.Coin(world),
            CoinSound = manager.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Coin") }),
            Gift = manager.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Gift") }),
        };

        var canvas = root.Child("Canvas").WithTag("Canvas");
        EconomyLook.Background(canvas, world, "BackgroundStore");
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);
        (store.Coins, store.Gems) = EconomyLook.TopBar(safe, world, EconomyTexts.Store);

        var shelves = new Dictionary<CardCategory, SceneNode>();
        var tabs = new List<SceneNode>();
        // Reads shelves and tabs when it is called, not when it is declared, so the first call has
        // to wait until both are filled. Shelves other than the chosen category's are switched
        // off.
        void Show(CardCategory category, SceneNode tab)
        {
            foreach (var (key, shelf) in shelves)
            {
                shelf.SetActive(key == category);
            }

            EconomyLook.LightTab(tabs, tab);
        }

        var tabRow = safe.Child("Tabs", l => l.At(0, 225, 1080, 150));
        // Declared before the call because the tap callback captures the variable, while the tab
        // exists only once the call returns. The callback reads it at the time of the tap. The
        // other tabs follow the same pattern.
        SceneNode carTab = null!;
        (carTab, _, _) = EconomyLook.Tab(tabRow, world, "CarsTab", 30, 0, "Cars", EconomyTexts.Cars, "StoreScreen.cars", () => Show(CardCategory.Cars, carTab), lockable: false);
        SceneNode planeTab = null!;
        (planeTab, store.Planes, store.PlaneLock) = EconomyLook.Tab(tabRow, world, "PlanesTab", 290, 0, "AirPlanes", EconomyTexts.Planes, "StoreScreen.planes", () => Show(CardCategory.Aeroplanes, planeTab), lockable: true);
        SceneNode bikeTab = null!;
        (bikeTab, store.Bikes, store.BikeLock) = EconomyLook.Tab(tabRow, world, "BikesTab", 550, 0, "Bikes", EconomyTexts.Bikes, "StoreScreen.bikes", () => Show(CardCategory.Motorbikes, bikeTab), lockable: true);
        SceneNode footballTab = null!;
        (footballTab, store.Football, store.FootballLock) = EconomyLook.Tab(tabRow, world, "FootballTab", 810, 0, "Football", EconomyTexts.Footballers, "StoreScreen.football", () => Show(CardCategory.Footballers, footballTab), lockable: true);
        tabs.AddRange([carTab, planeTab, bikeTab, footballTab]);

        safe.Child("PacksHeading", l => l.At(40, 395, 1000, 90))
            .AddLabel(EconomyTexts.CardPacks, Theme.HeadingSize, Theme.Text, TextAlign.Right, bold: true).Shadow = Theme.Shadow;

        foreach (var category in CardCategories.All)
        {
            // A category with no entry in Packs, such as Motorbikes, gets the ComingSoon panel on
            // its shelf instead of buttons, so its tab still has something to show.
            var shelf = safe.Child(category.FolderName() + "Packs", l => l.At(0, 490, 1080, 1340));
            shelves[category] = shelf;
            var packs = StoreHandler.Packs.Where(p => p.Category == category).ToList();
            if (packs.Count == 0)
            {
                ComingSoon(shelf, world, category);
            }

            for (var i = 0; i < packs.Count; i++)
            {
                // Two columns, filled row by row: i = 0 gives x = 560, y = 0, i = 1 gives x = 40,
                // y = 0, and i = 5 gives x = 40, y = 900. That sixth button ends at 1330, inside
                // the shelf's height of 1340, so a seventh pack would not fit.
                PackButton(shelf, world, store, packs[i], 40 + (1 - i % 2) * 520, (i / 2) * 450); // the first on the right, as Persian reads
            }
        }

        Show(CardCategory.Cars, carTab);

        // The 5 in the caption is plain text, while the payout comes from
        // EconomyRules.StoreVideoCoins, so the two have to be changed together.
        var offer = EconomyLook.Button(safe, world, "Clacket", l => l.At(140, 1860, 800, 170), "ButtonPurple", Theme.Purple, EconomyTexts.FreeCoins + "  +5", Theme.HeadingSize * 0.9f, icon: "Video");
        offer.AddButton("StoreHandler.showReward", store.showReward);
        offer.SetActive(false);
        store.Clacket = offer;

        EconomyLook.NavBar(safe, world, ScreenNames.Store,
            (ScreenNames.CategorySelection, "Home", EconomyTexts.Home, "StoreHandler.goCategory", store.goCategory),
            (ScreenNames.Inventory, "Inventory", EconomyTexts.MyCards, "StoreHandler.goInventory", store.goInventory),
            (ScreenNames.Store, "Store", EconomyTexts.Store, "StoreHandler.store", () => { }),
            (ScreenNames.Gallery, "Gallery", EconomyTexts.Gallery, "StoreHandler.goGallery", store.goGallery));

        // Paid-out coins start on the video offer and fly to the coin counter.
        safe.Child("CoinBag", l => l.At(140, 1860, 800, 170));

        BuildPopUp(safe, world, store);
        store.CartFullNotice = EconomyLook.CartFullPanel(safe, world, "CartFullNotice", "StoreHandler", store.closeCartFull, store.goInventory);
        ConfirmPanel.AddTo(safe, world);
        store.sceneFader = SceneFader.AddTo(canvas).Node;
        // Added last so that OnActivating finds the labels, tab locks and tab buttons already set;
        // it writes the coin text and unlocks the tabs through those fields.
        manager.Add(store);
    }

    private static void PackButton(SceneNode shelf, World world, StoreHandler store, PackDefinition pack, float x, float y)
    {
        var node = shelf.Child(pack.Operation, l => l.At(x, y, 480, 430));
        HubLook.Panel(node, 44, world, dark: true);
        var tiers = pack.EntryTiers;
        for (var i = 0; i < tiers.Count; i++)
        {
            // Three small cards fanned out, the first entry in front; the colour and caption say the tier.
            var fan = node.Child("Card" + i, l => l.Anchored(0.5f, 0, 120, 168, (i - 1) * 112, 140));
            // For i = 0, 1 and 2 the cards are shifted by -112, 0 and 112 and turned by -9, 0 and
            // 9, so the middle one stands straight.
            fan.RotationZ = (i - 1) * 9;
            fan.AddImage(world.Resources.Picture(Cards.CardArt.Frame(tiers[i])));
            fan.Child("Back", l => l.Stretch(12, 12, 12, 12)).AddImage(world.Resources.Picture(pack.Category == CardCategory.Aeroplanes ? "ImageResources/Backtemp2" : "ImageResources/Backtemp1"), new Rgba(1, 1, 1, 0.85f));
            var chip = node.Child("Tier" + i, l => l.Anchored(0.5f, 0, 130, 46, (i - 1) * 140, 258));
            chip.AddFill(TierColour(tiers[i]), 23);
            chip.Child("Text").AddLabel(TierCaption(tiers[i]), Theme.MinTextSize, Theme.Night, bold: true);
        }

        var price = node.Child("Price", l => l.At(70, 300, 340, 110));
        var priceButton = HubLook.Button(price, world, "ButtonGold", Theme.Gold, Theme.GoldDark, 44);
        Art.Coin(price.Child("Coin", l => l.At(40, 16, 72, 72)), world);
        var priceText = price.Child("Amount", l => l.At(120, 0, 190, 96)).AddLabel(EconomyParts.Decimal(pack.Price), Theme.HeadingSize, Theme.Text, TextAlign.Left, bold: true);
        priceText.Shadow = Theme.Shadow;
        // Keeps the button's present picture as the affordable one, so that it can be put back
        // once the player has enough coins. If the grey picture is not found, PriceTint leaves the
        // button alone.
        node.Add(new PriceTint
        {
            Price = pack.Price,
            Button = priceButton,
            Affordable = priceButton.Picture,
            Unaffordable = Art.Find(world, "ImageResources/UI/ButtonGrey"),
        });
        var press = AnimationPlayer.AttachTo(node);
        // The operation captures the pack itself, so the button does not depend on the pack's
        // place in Packs. A grey price does not block the tap; CheckPack decides in the handler
        // whether the pack is sold.
        node.AddButton("StoreHandler." + pack.Operation, store.Operation(pack)).OnClick(press.ButtonPressed);
    }

    private static void ComingSoon(SceneNode shelf, World world, CardCategory category)
    {
        var panel = shelf.Child("ComingSoon", l => l.At(90, 150, 900, 700));
        HubLook.Panel(panel, 48, world, dark: true);
        if (Art.Find(world, Art.CategoryArt(category.FolderName())) is { } art)
        {
            panel.Child("Art", l => l.At(40, 40, 820, 346)).AddImage(art, new Rgba(1, 1, 1, 0.55f));
        }

        Art.Lock(panel.Child("Lock", l => l.Anchored(0.5f, 0, 150, 150, 0, 480)), world);
        panel.Child("Text", l => l.At(0, 570, 900, 100)).AddLabel(EconomyTexts.ComingSoon, Theme.HeadingSize, Theme.Gold, bold: true);
    }

    private static void BuildPopUp(SceneNode canvas, World world, StoreHandler store)
    {
        // The pack review hides the store entirely: an opaque night with the store's picture faint in it.
        var layer = canvas.Child(StoreHandler.LayerName);
        // The layer starts hidden and lets taps through to the store; GiftPanelFadeOut shows it
        // and GiftPanelFadeIn hides it again, both by LayerName.
        layer.AddGroup(0, interactable: false, blocksInput: false);
        layer.AddFill(Theme.Night, catchesTaps: true);
        if (Art.Find(world, "ImageResources/UI/BackgroundStore") is { } picture)
        {
            layer.Child("Backdrop").AddImage(picture, new Rgba(1, 1, 1, 0.35f)).CatchesTaps = false;
        }

        var panel = layer.Child("GiftPanel", l => l.At(20, 330, 1040, 1300));
        panel.Child("EffectSpot", l => l.Anchored(0.5f, 0.45f, 10, 10));
        EconomyLook.Glow(panel, 0.3f, 1150, Theme.Gold);
        panel.Child("Title", l => l.At(0, 20, 1040, 130)).AddLabel(EconomyTexts.NewCards, Theme.TitleSize, Theme.Gold, bold: true).Shadow = Theme.Shadow;
        // The handler reaches this node in two ways: by its tag when it adds entries, and as
        // Content when closePanel destroys them. Both must lead to the same node, or old cards
        // would remain beside the next pack's.
        var entries = panel.Child("PurchasedCards", l => l.At(20, 180, 1000, 700)).WithTag(StoreHandler.EntriesTag);
        entries.Add(new ListLayout { Columns = 3, CellSize = EconomyTemplates.ReviewSize, Spacing = new Vector2(20, 20), PaddingTop = 0, FitHeight = false });
        entries.Add(new CentredRow { MaxColumns = 3 });
        var close = EconomyLook.Button(panel, world, "ContinueButton", l => l.At(270, 1030, 500, 150), "ButtonBlue", Theme.Sky, EconomyTexts.Continue, Theme.HeadingSize);
        close.AddButton("StoreHandler.hideGift", store.hideGift);
        // One tap on Continue runs both actions: hideGift starts hiding the layer, and closePanel
        // removes the entries.
        close.Get<Button>()!.Bind("StoreHandler.closePanel", store.closePanel);
        store.GiftPanel = panel;
        store.purchasedPanel = panel;
        store.Content = entries;

        // While the new cards turn over, a tap anywhere on the pop-up shows them all at once.
        store.Reveal = PackReveal.AddTo(layer, world, panel, l => l.At(120, 1060, 800, 100), close);
    }

    /// <summary>
    /// Any tier other than bronze and silver takes the gold colour; TierCaption has the same
    /// fallback, so a new tier needs an arm in both.
    /// </summary>
    private static Rgba TierColour(CardTier tier) => tier switch
    {
        CardTier.Bronze => Rgba.FromHex("#E39A5B"),
        CardTier.Silver => Rgba.FromHex("#D9E2F2"),
        _ => Theme.Gold,
    };

    internal static string TierCaption(CardTier tier) => tier switch
    {
        CardTier.Bronze => EconomyTexts.Bronze,
        CardTier.Silver => EconomyTexts.Silver,
        _ => EconomyTexts.Gold,
    };
}

/// <summary>
/// Greys a pack's price button out while the player cannot pay it (a pack needs more coins than its price):
/// the price stays white, where a red or pink price on the gold button would not read.
/// </summary>
internal sealed class PriceTint : Behaviour
{
    public int Price;
    public Image? Button;
    public Picture? Affordable;
    public Picture? Unaffordable;

    protected override void OnFrame(float deltaTime)
    {
        if (Button != null && Affordable != null && Unaffordable != null && GameSession.Of(World).Profile is { } profile)
        {
            // The comparison is strict: at a price of 90, a player with 90 coins sees grey and one
            // with 91 sees the affordable picture. It is made anew each frame, so a purchase or a
            // paid-out coin shows without any call from the handler.
            Button.Picture = profile.Coin > Price ? Affordable : Unaffordable;
        }
    }
}

/// <summary>Keeps the cards of a one-row list in the middle: as many columns as there are cards, up to a limit.</summary>
internal sealed class CentredRow : Behaviour
{
    public int MaxColumns = 3;

    protected override void OnFrame(float deltaTime)
    {
        if (Node.Get<ListLayout>() is { } layout)
        {
            var cards = 0;
            foreach (var child in Node.Children)
            {
                // A destroyed entry may still be listed among the children, so it counts as 0.
                cards += child.IsDestroyed ? 0 : 1;
            }

            // Kept between 1 and MaxColumns: with the limit at 3, no cards give 1 column, 2 give
            // 2, and 5 give 3. MaxColumns must be at least 1, because Math.Clamp throws when its
            // minimum is above its maximum.
            layout.Columns = Math.Clamp(cards, 1, MaxColumns);
        }
    }
}
