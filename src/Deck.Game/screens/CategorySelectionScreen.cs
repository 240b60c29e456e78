/*
 * Builds the hub screen's node tree in code and wires it to one CategoryViewer, which receives the
 * taps and holds references to the nodes it works on. Build creates that viewer first, passes it
 * through the private Build helpers, which bind its methods to buttons and fill its fields, and
 * adds it to the manager node last. Positions are design units in a fitted frame laid out for 1080
 * by 2340. OwnedCount runs on its own afterwards, reading the session's profile each frame to keep
 * the card count on an unlocked banner current.
 */
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game.Screens;

/// <summary>
/// The "CategorySelection" screen, the hub: a top bar with coins and gems, the star bar, four category
/// banners (the aeroplanes behind a purchase until bought), the hand panel with its start buttons, and a
/// bottom bar of links to the inventory, store and gallery.
/// </summary>
public sealed class CategorySelectionScreen : ScreenDefinition
{
    /// <summary>
    /// Banners start 60 from the left and are 960 wide, which leaves 60 on the right of the 1080
    /// frame. A pitch of 430 against a height of 405 leaves a gap of 25 between rows. The hand
    /// panel, its buttons and the slide offsets are derived from FirstBannerY and BannerPitch, so
    /// changing either moves them too.
    /// </summary>
    private const float BannerX = 60;
    private const float BannerWidth = 960;
    private const float BannerHeight = 405;
    private const float FirstBannerY = 370;
    private const float BannerPitch = 430;

    public override string Name => ScreenNames.CategorySelection;

    /// <summary>
    /// The order matters: the top bar sets viewer.CoinViewer before the coin target is looked up,
    /// and the links exist before the tutorial searches for three of them by name.
    /// </summary>
    public override void Build(SceneNode root, World world)
    {
        var manager = root.Child(CategoryViewer.ManagerName);
        var viewer = new CategoryViewer();

        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        HubLook.Background(canvas, world);
        var safe = SafeAreaHandler.AddFittedFrame(canvas, world);

        BuildTopBar(safe, world, viewer);
        var starSlot = safe.Child("StarBarSlot", l => l.At(40, 215, 1000, 130));
        StarBarBuilder.Build(starSlot, world);

        BuildCategory(safe, world, "Cars", "ﺎﻫﻦﯿﺷﺎﻣ", 0, viewer.CarsSelected, locked: false); // "cars"
        // The aeroplane banner is built as an unlocked one, because its purchase cover is a
        // separate node laid over the same row by BuildBeforePlane. The viewer gets both, the
        // banner as Plane and the cover's button as BeforePlane.
        viewer.Plane = BuildCategory(safe, world, "AirPlanes", "ﺎﻫﺎﻤﯿﭘﺍﻮﻫ", 1, viewer.AirPlanesSelected, locked: false); // "aeroplanes"
        viewer.BeforePlane = BuildBeforePlane(safe, world, viewer);
        BuildCategory(safe, world, "Bikes", "ﺎﻫﺭﻮﺗﻮﻣ", 2, viewer.BikesSelected, locked: true); // "motorbikes"
        BuildCategory(safe, world, "Football", "ﺎﻫﺖﺴﯿﻟﺎﺒﺗﻮﻓ", 3, viewer.FootballSelected, locked: true); // "footballers"

        // The slot begins at 370 + 430 = 800, level with the second banner row, and ends at 1900.
        // That leaves the first row free for the chosen banner, which is given an offset to that
        // row.
        viewer.PanelParent = safe.Child("PanelSlot", l => l.At(40, FirstBannerY + BannerPitch, 1000, 1100));
        viewer.panelPrefab = HandPanel.Template(world);
        BuildHandControls(safe, world, viewer);
        BuildLinks(safe, world, viewer);
        CategoryTutorial.AttachTo(canvas, safe.FindChild("StoreButton"), safe.FindChild("InventoryButton"), safe.FindChild("GalleryButton"));

        safe.Child(CategoryViewer.CoinBagName);
        // Stays null if the top bar has no coin icon, and the flying coins then get no target.
        var coinTarget = viewer.CoinViewer?.FindChild("CoinIcon");
        viewer.CoinPrefab = new NodeTemplate("Coin", coin =>
        {
            coin.Layout.Anchored(0.5f, 0.5f, 120, 120);
            Art.Coin(coin, world);
            coin.Add(new CoinFlight { Target = coinTarget });
        });
        // Created with Emitting off, so adding the effect does not by itself start the burst. The
        // node is removed after 1.4 s, which outlasts the 1.1 s particle lifetime by 0.3 s; keep
        // it longer if Lifetime grows.
        viewer.CoinReduction = new NodeTemplate("CoinReduction", effect =>
        {
            effect.Layout.Anchored(0.5f, 0.5f, 160, 160);
            effect.Add(new ParticleEmitter
            {
                Picture = Art.Find(world, "ImageResources/Particles/GoldSpark"),
                Burst = 28,
                Emitting = false,
                Lifetime = 1.1f,
                StartSpeed = 320,
                SizeRange = new Vector2(26, 60),
                Color = Theme.Gold,
            });
            effect.Add(new RemoveAfter { Seconds = 1.4f });
        });
        viewer.CoinSound = manager.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Coin") });

        // On the canvas, over the star gift's pop-up, whose cards can be sold too.
        ConfirmPanel.AddTo(canvas, world);
        // Added after the confirm panel, so it is the later of the two among the canvas's
        // children.
        viewer.sceneFader = SceneFader.AddTo(canvas);
        // Joins the scene only now, when the fields set above are filled, so the viewer cannot
        // start on a half-built screen.
        manager.Add(viewer);
    }

    private static void BuildTopBar(SceneNode safe, World world, CategoryViewer viewer)
    {
        var bar = safe.Child("TopBar", l => l.At(0, 0, 1080, 200));
        Art.PictureOrFill(bar, world, "ImageResources/UI/TopBar", Theme.Deep.WithAlpha(0.85f), corner: 0);

        var coins = bar.Child("CoinViewer", l => l.At(36, 48, 340, 104));
        coins.AddFill(Theme.Night.WithAlpha(0.55f), 52);
        var coinIcon = coins.Child("CoinIcon", l => l.At(-6, -8, 120, 120));
        Art.Coin(coinIcon, world);
        coinIcon.Add(new ScaleSettle());
        viewer.Coins = coins.Child("CoinText", l => l.At(120, 0, 200, 104)).AddLabel("0", Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);
        viewer.CoinViewer = coins;

        var gems = bar.Child("GemViewer", l => l.At(410, 48, 300, 104));
        gems.AddFill(Theme.Night.WithAlpha(0.55f), 52);
        Art.Gem(gems.Child("GemIcon", l => l.At(-4, -6, 116, 116)), world);
        viewer.Gems = gems.Child("Amount", l => l.At(120, 0, 170, 104)).AddLabel("0", Theme.BodySize, Theme.Text, TextAlign.Left, bold: true);

        bar.Child("Title", l => l.At(730, 40, 320, 120))
            .AddLabel("ﺕﺭﺎﮐ ﮓﻨﺟ", Theme.HeadingSize, Theme.Gold, TextAlign.Right, bold: true).Shadow = Theme.Shadow; // "card war"
    }

    /// <summary>
    /// Top edge of a banner row counted from 0: rows 0 to 3 give 370, 800, 1230 and 1660.
    /// </summary>
    private static float BannerY(int row) => FirstBannerY + row * BannerPitch;

    /// <summary>
    /// Builds one banner and returns its node. The locked flag changes only the look, replacing the
    /// owned count with a shade, padlock and ribbon; the handler is attached either way, so a tap
    /// on a locked banner still reaches the viewer.
    /// </summary>
    private static SceneNode BuildCategory(SceneNode safe, World world, string folder, string caption, int row, Action handler, bool locked)
    {
        var node = safe.Child(folder, l => l.At(BannerX, BannerY(row), BannerWidth, BannerHeight));
        var art = Art.Find(world, Art.CategoryArt(folder));
        // Without art the white image is the rim; the fades set this image's colour, so it stays white.
        if (art != null)
        {
            node.AddImage(art);
        }
        else
        {
            node.AddFill(Theme.White, 44);
            node.Child("Plate", l => l.Stretch(8, 8, 8, 8)).AddFill(FallbackColour(folder), 38);
        }

        node.Child("Caption", l => l.At(30, 90, 400, 130))
            .AddLabel(caption, Theme.TitleSize * 0.85f, Theme.Text, bold: true).Shadow = Theme.Shadow;
        if (!locked)
        {
            var owned = node.Child("Owned", l => l.At(95, 230, 270, 76));
            owned.AddFill(Theme.Night.WithAlpha(0.45f), 38);
            // Left empty for OwnedCount to fill. The label has to be on this same node, since
            // OwnedCount looks for it on its own node.
            owned.AddLabel("", Theme.SmallSize, Theme.Text, bold: true);
            // An unrecognised folder name falls back to Cars, so a new unlocked category needs a
            // matching entry in CardCategories or it will show the number of cars.
            owned.Add(new OwnedCount { Category = CardCategories.FromFolderName(folder) ?? CardCategory.Cars });
        }
        else
        {
            node.Child("Shade", l => l.Stretch(8, 8, 8, 12)).AddFill(new Rgba(0.03f, 0.05f, 0.15f, 0.55f), 38);
            Art.Lock(node.Child("Lock", l => l.At(BannerWidth - 230, 120, 150, 150)), world);
            var ribbon = node.Child("Soon", l => l.At(85, 230, 290, 84));
            ribbon.AddFill(Theme.Orange, 44);
            ribbon.Child("Text").AddLabel("ﯼﺩﻭﺯ ﻪﺑ", Theme.SmallSize, Theme.Text, bold: true); // "coming soon"
        }

        var button = node.AddButton("CategoryViewer." + folder + "Selected", handler);
        // A tap makes the banner dip, so it answers the finger even while its panel takes a moment to fade in.
        button.OnClick(AnimationPlayer.AttachTo(node).ButtonPressed);
        node.Add(new FadeWithImage());
        // The offset is the distance from this row up to the first one: 0 for row 0, -430 for row
        // 1, -860 for row 2 and -1290 for row 3.
        node.Add(new CategorySlide { Category = folder, OpenOffset = -(BannerY(row) - FirstBannerY) });
        return node;
    }

    /// <summary>
    /// Covers the aeroplane banner with a darkened copy that carries the price and a buy caption.
    /// The whole banner is the button, not just the price plate, and that button is returned for
    /// the viewer to keep.
    /// </summary>
    private static Button BuildBeforePlane(SceneNode safe, World world, CategoryViewer viewer)
    {
        var node = safe.Child("BeforePlane", l => l.At(BannerX, BannerY(1), BannerWidth, BannerHeight));
        node.AddGroup();
        var art = Art.Find(world, Art.CategoryArt("AirPlanes"));
        if (art != null)
        {
            node.AddImage(art, new Rgba(0.55f, 0.58f, 0.7f));
        }
        else
        {
            node.AddFill(Theme.Panel, 44);
        }

        var cover = node.Child("Cover", l => l.Stretch(8, 8, 8, 12));
        // The cover has an opacity group of its own, so the "Bought" clip can fade the shade,
        // price and padlock while the picture beneath stays.
        cover.AddGroup();
        cover.AddFill(new Rgba(0.03f, 0.05f, 0.15f, 0.45f), 38);
        cover.Child("Caption", l => l.At(22, 82, 400, 130))
            .AddLabel("ﺎﻫﺎﻤﯿﭘﺍﻮﻫ", Theme.TitleSize * 0.85f, Theme.Text, bold: true).Shadow = Theme.Shadow; // "aeroplanes"
        var price = cover.Child("Price", l => l.At(42, 215, 360, 120));
        HubLook.Button(price, world, "ButtonGold", Theme.Gold, Theme.GoldDark, 60);
        Art.Coin(price.Child("CoinIcon", l => l.At(24, 14, 80, 80)), world);
        // The price is fixed text here and is not read from the purchase logic, so the two have to
        // be kept equal by hand.
        price.Child("Amount", l => l.At(110, 0, 110, 104)).AddLabel("700", Theme.BodySize, Theme.Night, bold: true);
        price.Child("Buy", l => l.At(215, 0, 125, 104)).AddLabel("ﺪﯾﺮﺧ", Theme.SmallSize, Theme.Night, bold: true); // "buy"
        var padlock = cover.Child("Lock", l => l.At(BannerWidth - 250, 110, 170, 170));
        Art.Lock(padlock, world);

        // Added disabled with its clip registered; this method neither enables it nor fires
        // "Bought".
        var animation = node.Add(new AnimationController { Enabled = false });
        animation.On("Bought", new AnimationClip("Bought", 0.9f, (target, t) =>
        {
            var group = target.FindChild("Cover")?.Get<OpacityGroup>();
            if (group != null)
            {
                // Fades quickly at first: halfway through, OutCubic(0.5) is 0.875, so the cover is
                // already down to 0.125.
                group.Alpha = 1f - Easing.OutCubic(t);
            }

            var shackle = target.FindChild("Lock");
            if (shackle != null)
            {
                // The factor 1.6 makes the growth finish at t = 0.625, about 0.56 s into the 0.9 s
                // clip, and Math.Min holds it there. The padlock settles at 1.6 times its size
                // after a slight overshoot.
                var s = 1f + 0.6f * Easing.OutBack(Math.Min(1f, t * 1.6f));
                shackle.Scale = new Vector2(s, s);
                shackle.RotationZ = 18f * Easing.Bump(t);
            }
        }));

        return node.AddButton("CategoryViewer.ActivePlane", viewer.ActivePlane);
    }

    /// <summary>
    /// Creates the three hand buttons and the chosen-cards counter invisible, and leaves the viewer
    /// references with which to show and enable them.
    /// </summary>
    private static void BuildHandControls(SceneNode safe, World world, CategoryViewer viewer)
    {
        // 370 + 430 + 1100 + 22 = 1922, which is 22 below the panel slot. The buttons reach down
        // to 2072 and so overlap the fourth banner, at 1660 to 2065.
        var y = FirstBannerY + BannerPitch + 1100 + 22;
        var selectAll = safe.Child("SelectAllButton", l => l.At(40, y, 300, 150));
        // While hidden, the button must not swallow taps meant for the banner it overlaps, hence
        // no input blocking on top of zero opacity. The other two hand buttons are set up the same
        // way.
        selectAll.AddGroup(alpha: 0f, blocksInput: false);
        selectAll.Add(new PassTapsWhenClear());
        HubLook.Button(selectAll, world, "ButtonBlue", Theme.Sky, Rgba.FromHex("#2A78B8"));
        selectAll.Child("Caption", l => l.Stretch(0, 0, 0, 16)).AddLabel("ﻪﻤﻫ ﺏﺎﺨﺘﻧﺍ", Theme.SmallSize, Theme.Text, bold: true).Shadow = Theme.Shadow; // "select all"
        viewer.SelectAllButton = selectAll.AddButton("CategoryViewer.SelectAll", viewer.SelectAll);
        viewer.SelectAllButton.Interactable = false;

        var seven = safe.Child(HandSelectorHandler.SevenCards, l => l.At(366, y, 320, 150));
        seven.AddGroup(alpha: 0f, blocksInput: false);
        seven.Add(new PassTapsWhenClear());
        HubLook.Button(seven, world, "ButtonGreen", Theme.Green, Theme.GreenDark);
        seven.Child("Caption", l => l.Stretch(0, 0, 0, 16)).AddLabel("ﺕﺭﺎﮐ 7", Theme.BodySize, Theme.Text, bold: true).Shadow = Theme.Shadow; // "7 cards"
        // The hand panel is looked up at the moment of the tap, because it is not in the scene
        // when this button is built. Without a panel the tap does nothing.
        viewer.SevenButton = seven.AddButton("HandSelectorHandler.play7", () => Hand(world)?.play7());
        viewer.SevenButton.Interactable = false;

        var ten = safe.Child(HandSelectorHandler.TenCards, l => l.At(712, y, 328, 150));
        ten.AddGroup(alpha: 0f, blocksInput: false);
        ten.Add(new PassTapsWhenClear());
        HubLook.Button(ten, world, "ButtonOrange", Theme.Orange, Rgba.FromHex("#B85A14"));
        ten.Child("Caption", l => l.Stretch(0, 0, 0, 16)).AddLabel("ﺕﺭﺎﮐ 10", Theme.BodySize, Theme.Text, bold: true).Shadow = Theme.Shadow; // "10 cards"
        viewer.TenButton = ten.AddButton("HandSelectorHandler.play10", () => Hand(world)?.play10());
        viewer.TenButton.Interactable = false;

        var count = safe.Child("SelectedCount", l => l.At(64, FirstBannerY + BannerPitch + 26, 330, 90));
        // Display only: it lies over the top left of the panel slot, so it neither reacts to taps
        // nor blocks them.
        count.AddGroup(alpha: 0f, interactable: false, blocksInput: false);
        count.AddFill(Theme.Night.WithAlpha(0.7f), 45);
        viewer.selectedCards = count.Child("Number", l => l.At(20, 0, 90, 90)).AddLabel("0", Theme.BodySize, Theme.Gold, bold: true);
        count.Child("Caption", l => l.At(105, 0, 210, 90))
            .AddLabel("ﻩﺪﺷ ﺏﺎﺨﺘﻧﺍ ﺕﺭﺎﮐ", Theme.SmallSize * 0.8f, Theme.TextDim, bold: true); // "cards chosen"
    }

    // The same bar, in the same order, as the store, inventory and gallery: this screen is "home".
    private static void BuildLinks(SceneNode safe, World world, CategoryViewer viewer)
    {
        var bar = safe.Child("Links", l => l.At(0, 2340 - EconomyLook.NavHeight, 1080, EconomyLook.NavHeight));
        bar.AddFill(Theme.Night.WithAlpha(0.55f), 0);
        // Keyed by screen, since EconomyLook.NavOrder decides the order. A null action marks the
        // current screen, whose link gets no button.
        var names = new Dictionary<string, (string Name, string Operation, Action? Go)>
        {
            [ScreenNames.CategorySelection] = ("HomeButton", "", null),
            [ScreenNames.Inventory] = ("InventoryButton", "CategoryViewer.goInventory", viewer.goInventory),
            [ScreenNames.Store] = ("StoreButton", "CategoryViewer.goStore", viewer.goStore),
            [ScreenNames.Gallery] = ("GalleryButton", "CategoryViewer.goGallery", viewer.goGallery),
        };
        var order = EconomyLook.NavOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var (screen, icon, caption) = order[i];
            // Throws KeyNotFoundException if NavOrder lists a screen that has no entry above, so a
            // new link must be added in both places.
            var (name, operation, go) = names[screen];
            var link = EconomyLook.NavLink(bar, world, name, i, order.Count, "ImageResources/Icons/" + icon, caption, go == null);
            if (go != null)
            {
                link.AddButton(operation, go);
            }
        }
    }

    /// <summary>
    /// Null when no panel is in the scene or the node of that name has no handler.
    /// </summary>
    private static HandSelectorHandler? Hand(World world) => world.Find(CategoryViewer.PanelName)?.Get<HandSelectorHandler>();

    /// <summary>
    /// Plate colour for a banner without art; Football, like any unlisted name, takes the green
    /// default.
    /// </summary>
    private static Rgba FallbackColour(string folder) => folder switch
    {
        "Cars" => Theme.Red,
        "AirPlanes" => Theme.Sky,
        "Bikes" => Theme.Orange,
        _ => Theme.Green,
    };
}

/// <summary>Shows how many cards of a category the player owns, on its category button.</summary>
public sealed class OwnedCount : Behaviour
{
    public CardCategory Category;

    private Label? _label;
    /// <summary>
    /// Starts at -1, which no count can equal, so that even a count of 0 is written on the first
    /// frame.
    /// </summary>
    private int _shown = -1;

    protected override void OnStart() => _label = Node.Get<Label>();

    /// <summary>
    /// Polls instead of listening for changes, so cards bought or sold on this screen show up by
    /// the next frame. A missing profile counts as 0.
    /// </summary>
    protected override void OnFrame(float deltaTime)
    {
        var count = GameSession.Of(World).Profile?.OwnedList(Category).Count ?? 0;
        // Skips the text update unless the number changed, which avoids building a new string
        // every frame.
        if (_label == null || count == _shown)
        {
            return;
        }

        _shown = count;
        _label.Text = "ﺕﺭﺎﮐ " + count.ToString(System.Globalization.CultureInfo.InvariantCulture); // "N cards"
    }
}
