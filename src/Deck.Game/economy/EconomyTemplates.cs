using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>
/// The templates of the economy screens: the gallery's circular list and tier particles (registered by
/// path, the gallery loads them by name), and the entries, effects and coin the screens are set up with.
/// </summary>
public static class EconomyTemplates
{
    public const string CircularList = "CircularList";
    public const string BronzeParticle = "BronzeParticle";
    public const string SilverParticle = "SilverParticle";
    public const string GoldParticle = "GoldParticle";

    /// <summary>Registers the templates the gallery finds by path, and the rewarded-video service.</summary>
    public static void Install(World world, GameSettings settings)
    {
        var resources = world.Resources;
        resources.RegisterTemplate(CircularList, new NodeTemplate(CircularList, root =>
        {
            root.Layout.Stretch();
            root.Add(new MyListBank());
            root.Add(new CircularList { Spacing = 560, SideScale = 0.74f, VisibleSteps = 1.2f });
        }));
        resources.RegisterTemplate(BronzeParticle, TierParticle(world, BronzeParticle, "BronzeSpark", Rgba.FromHex("#FFB36B")));
        resources.RegisterTemplate(SilverParticle, TierParticle(world, SilverParticle, "SilverSpark", Rgba.FromHex("#E6F0FF")));
        resources.RegisterTemplate(GoldParticle, TierParticle(world, GoldParticle, "GoldSpark", Theme.GoldLight));
        world.Services.Set(new RewardVideoService(world, settings.Videos));
    }

    private static NodeTemplate TierParticle(World world, string name, string sprite, Rgba colour) => new(name, root =>
    {
        root.Layout.Stretch(60, 80, 60, 80);
        root.Add(new ParticleEmitter
        {
            Picture = Art.Find(world, "ImageResources/Particles/" + sprite),
            Color = colour,
            RatePerSecond = 14,
            Lifetime = 3.2f,
            SizeRange = new Vector2(18, 52),
            StartSpeed = 26,
            MaxParticles = 60,
            Velocity = { X = 0, Y = 1.2f },
        });
        // A one-shot shower: every tier change adds one, so lasting ones would pile up on the presenter.
        root.Add(new EmitFor { Seconds = 2.5f });
        root.Add(new RemoveAfter { Seconds = 6f });
    });

    /// <summary>A one-off burst of sparks that removes itself.</summary>
    public static NodeTemplate Burst(World world, string name, float size = 900) => new(name, root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, size, size);
        root.Add(new ParticleEmitter
        {
            Picture = Art.Find(world, "ImageResources/Particles/Sparkle"),
            Color = Theme.GoldLight,
            Burst = 60,
            Emitting = false,
            Lifetime = 1.4f,
            StartSpeed = 420,
            SizeRange = new Vector2(24, 70),
            MaxParticles = 80,
        });
        root.Add(new RemoveAfter { Seconds = 1.6f });
    });

    /// <summary>A lasting shimmer over the star bar while it is full.</summary>
    public static NodeTemplate FullBarShimmer(World world) => new(StarHandler.FullBarEffectName, root =>
    {
        root.Layout.Stretch(-10, -20, -10, -20);
        root.Add(new ParticleEmitter
        {
            Picture = Art.Find(world, "ImageResources/Particles/GoldSpark"),
            Color = Theme.GoldLight,
            RatePerSecond = 16,
            Lifetime = 1.2f,
            SizeRange = new Vector2(14, 34),
            StartSpeed = 30,
            MaxParticles = 40,
        });
    });

    /// <summary>The flying coin of a video payout, with a short trail.</summary>
    public static NodeTemplate Coin(World world) => new("Coin", root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, 120, 120);
        var picture = Art.Find(world, Art.CoinIcon);
        var image = picture != null ? root.AddImage(picture, Rgba.White.WithAlpha(0)) : root.AddFill(Theme.Gold.WithAlpha(0), 60);
        image.CatchesTaps = false;
        root.Add(new CoinThrower
        {
            CoinImage = image,
            speed = 42,
            particlePrefab = new NodeTemplate("CoinTrail", trail =>
            {
                trail.Layout.Stretch(20, 20, 20, 20);
                trail.Add(new ParticleEmitter
                {
                    Picture = Art.Find(world, "ImageResources/Particles/GoldSpark"),
                    Color = Theme.Gold,
                    RatePerSecond = 30,
                    Lifetime = 0.5f,
                    SizeRange = new Vector2(12, 30),
                    StartSpeed = 40,
                });
            }),
        });
    });

    public static readonly Vector2 ReviewSize = new(320, 660);

    /// <summary>The review entry's card: its scale and the height of its centre in the entry.</summary>
    public const float ReviewCardScale = 1.2f;

    public const float ReviewCardCentreY = 215;

    /// <summary>
    /// A review entry: the card, a keep button and a sell button with the price. <paramref name="scale"/>
    /// sizes the whole entry (the gift shows a large one, the cart panel smaller ones).
    /// </summary>
    public static NodeTemplate ReviewEntry(World world, string name, float scale) => new(name, root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, ReviewSize.X, ReviewSize.Y);
        root.Scale = new Vector2(scale, scale);
        root.AddFill(Rgba.Clear);
        root.AddButton("PurchasedOptions.entry", () => { });
        // The name label comes first: the card view and the review read it.
        root.Child("CardName", l => l.At(0, 0, 10, 10)).AddLabel("", 10, Rgba.Clear);
        var card = CardView.Create(world, root, CardViewSize.Small);
        card.Node.Layout.Anchored(0.5f, 0, 250, 350, 0, ReviewCardCentreY);
        card.Node.Scaled(ReviewCardScale);

        var options = root.Add(new PurchasedOptions());
        var keep = root.Child("Keep", l => l.At(10, 440, 300, 100));
        keep.Add(new ScaleSettle());
        SmallButton(keep, world, "ButtonGreen", Theme.Green);
        options.takeButtonText = keep.Child("Caption", l => l.Stretch(8, 0, 8, 12)).AddLabel(EconomyTexts.Keep, Theme.BodySize * 0.85f, Theme.Text, bold: true);
        options.takeButtonText.Shadow = Theme.Shadow;
        options.takeButton = keep.AddButton("PurchasedOptions.collectPurchased", options.collectPurchased);

        var sell = root.Child("Sell", l => l.At(10, 550, 300, 100));
        sell.Add(new ScaleSettle());
        SmallButton(sell, world, "ButtonOrange", Theme.Orange);
        Art.Coin(sell.Child("Coin", l => l.At(28, 16, 58, 58)), world);
        options.price = sell.Child("Price", l => l.At(92, 0, 60, 88)).AddLabel("-", Theme.BodySize * 0.9f, Theme.Text, TextAlign.Left, bold: true);
        options.price.Shadow = Theme.Shadow;
        sell.Child("Caption", l => l.At(150, 0, 130, 88)).AddLabel(EconomyTexts.Sell, Theme.BodySize * 0.85f, Theme.Text, bold: true).Shadow = Theme.Shadow;
        sell.AddButton("PurchasedOptions.sell", options.sell);

        // An entry drawn smaller than its own size (the inventory's cart) sets the notice's type larger, so it still reads.
        options.noSpace = EconomyLook.Notice(root, "NoSpace", l => l.At(-10, 150, 340, 140), EconomyTexts.BackpackFull, Theme.Red, Theme.SmallSize * 0.8f / MathF.Min(scale, 1f));
        options.noSpace.FindChild("Text")!.Get<Label>()!.Wrap = true;
    });

    /// <summary>An owned card of the inventory: the card and a sell button with its price.</summary>
    public static NodeTemplate InventoryEntry(World world) => new("InventoryEntry", root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, 300, 500);
        root.Scale = new Vector2(OwnedEntryScale, OwnedEntryScale);
        root.AddFill(Rgba.Clear);
        root.Child("CardName", l => l.At(0, 0, 10, 10)).AddLabel("", 10, Rgba.Clear);
        var card = CardView.Create(world, root, CardViewSize.Small);
        card.Node.Layout.Anchored(0.5f, 0, 250, 350, 0, 195);
        card.Node.Scaled(1.12f);
        var options = root.Add(new InventoryOptions());
        var sell = root.Child("Sell", l => l.At(20, 400, 260, 92));
        SmallButton(sell, world, "ButtonOrange", Theme.Orange);
        Art.Coin(sell.Child("Coin", l => l.At(22, 14, 56, 56)), world);
        options.price = sell.Child("Price", l => l.At(84, 0, 56, 82)).AddLabel("-", Theme.BodySize * 0.85f, Theme.Text, TextAlign.Left, bold: true);
        options.price.Shadow = Theme.Shadow;
        sell.Child("Caption", l => l.At(134, 0, 112, 82)).AddLabel(EconomyTexts.Sell, Theme.SmallSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        sell.AddButton("InventoryOptions.sell", options.sell);
        // The entry is drawn at OwnedEntryScale: the notice's type is set so that it still reads.
        options.TooLow = EconomyLook.Notice(root, "TooLow", l => l.At(-10, 130, 320, 170), EconomyTexts.TooLow, Theme.Red, Theme.SmallSize * 0.8f / OwnedEntryScale);
        options.TooLow.FindChild("Text")!.Get<Label>()!.Wrap = true;
    });

    /// <summary>A raised button from the interface pictures with a border that suits a short button.</summary>
    private static void SmallButton(SceneNode node, World world, string picture, Rgba face)
    {
        var image = HubLook.Button(node, world, picture, face, EconomyLook.Darker(face), 36);
        if (image.Picture != null)
        {
            image.Slice = 40;
        }
    }

    /// <summary>
    /// How large an owned card and a free place of My cards are drawn: two whole rows, sell buttons and all,
    /// stay in view over the waiting cards' panel.
    /// </summary>
    public const float OwnedEntryScale = 0.88f;

    /// <summary>A free backpack place: a faint card outline with a plus, whose tap offers more room (<paramref name="tapped"/>).</summary>
    public static NodeTemplate EmptySpot(Action tapped) => new("EmptySpot", root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, 300, 500);
        root.Scale = new Vector2(OwnedEntryScale, OwnedEntryScale);
        root.AddFill(Rgba.Clear);
        root.AddButton("InventoryViewer.freePlace", tapped);
        var slot = root.Child("Slot", l => l.At(6, 0, 288, 400));
        slot.AddFill(new Rgba(1, 1, 1, 0.16f), 30, catchesTaps: false);
        slot.Child("Inner", l => l.Stretch(8, 8, 8, 8)).AddFill(Theme.Night.WithAlpha(0.55f), 24, catchesTaps: false);
        slot.Child("Plus", l => l.Anchored(0.5f, 0.5f, 90, 18)).AddFill(new Rgba(1, 1, 1, 0.22f), 9, catchesTaps: false);
        slot.Child("PlusUp", l => l.Anchored(0.5f, 0.5f, 18, 90)).AddFill(new Rgba(1, 1, 1, 0.22f), 9, catchesTaps: false);
    });

    public const float GalleryCardScale = 1.2f;

    /// <summary>A gallery entry: a large card that is one box of the circular list.</summary>
    public static NodeTemplate GalleryEntry(World world) => new("GalleryEntry", root =>
    {
        root.Layout.Anchored(0.5f, 0.5f, 500, 700);
        root.AddFill(Rgba.Clear);
        root.Child("CardName", l => l.At(0, 0, 10, 10)).AddLabel("", 10, Rgba.Clear);

        // A little larger than the match's base size, so the centred card's rows and units read.
        CardView.Create(world, root, CardViewSize.Large).Node.Scaled(GalleryCardScale);
        root.AddButton("GalleryHandler.card", () => { });
        root.Add(new CircularListBox());
    });
}

/// <summary>Lets a particle effect emit for a while and then only finish its live particles.</summary>
internal sealed class EmitFor : Behaviour
{
    public float Seconds = 1f;

    protected override void OnStart() => RunLater("Stop", Seconds, () =>
    {
        if (Node.Get<ParticleEmitter>() is { } emitter)
        {
            emitter.Emitting = false;
        }
    });
}
