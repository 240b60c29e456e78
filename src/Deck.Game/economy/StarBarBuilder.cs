using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>Builds the star bar, its gift and its video offer into the slot the category screen keeps for it.</summary>
public static class StarBarBuilder
{
    public static void Build(SceneNode slot, World world)
    {
        var stars = new StarHandler
        {
            button = EconomyTemplates.ReviewEntry(world, "GiftEntry", 1.25f),
            FullBarEffect = EconomyTemplates.FullBarShimmer(world),
            GiftEffect = EconomyTemplates.Burst(world, "GiftEffect"),
            Gift = slot.Add(new SoundSource { Clip = world.Resources.Sound("Sounds/Gift") }),
        };

        var plate = slot.Child("StarPlate", l => l.At(60, 20, 660, 90));
        plate.AddFill(Theme.Night.WithAlpha(0.6f), 45, catchesTaps: false);

        var star = slot.Child("StarImage", l => l.At(0, -5, 140, 140));
        EconomyLook.IconInto(star, world, "Star");
        var starAnimation = star.Add(new AnimationController());
        starAnimation.On("Won", new AnimationClip("Won", 0.7f, (node, t) =>
        {
            var s = 1f + 0.4f * Easing.Bump(t);
            node.Scale = new Vector2(s, s);
            node.RotationZ = 20f * MathF.Sin(t * MathF.PI * 2);
        }));
        stars.StarImage = star;

        var bar = slot.Child("Bar", l => l.At(150, 37, 540, 56)).WithTag(StarHandler.BarTag);
        var back = Art.Find(world, "ImageResources/UI/StarBarBack");
        if (back != null)
        {
            var backImage = bar.AddImage(back);
            backImage.CatchesTaps = false;
            backImage.Slice = BarSlice;
        }
        else
        {
            bar.AddFill(Theme.Deep, 28, catchesTaps: false);
        }

        var fillNode = bar.Child("Fill");
        var fill = Art.Find(world, "ImageResources/UI/StarBarFill") is { } fillArt ? fillNode.AddImage(fillArt) : fillNode.AddFill(Theme.Gold, 28);
        fill.CatchesTaps = false;
        fill.Slice = BarSlice;
        stars.StarBar = bar.Add(new Slider());
        bar.Add(new BarFill { Bar = stars.StarBar, Image = fill });
        // The count sits on a dark chip of its own, so it reads wherever the gold fill has reached.
        var chip = bar.Child("CounterChip", l => l.Anchored(0.5f, 0.5f, 150, 48));
        chip.AddFill(Theme.Night.WithAlpha(0.82f), 24, catchesTaps: false);
        var counter = bar.Child("Counter", l => l.Stretch(0, -4, 0, 0));
        stars.StarAmountViewer = counter.AddLabel("0/10", Theme.SmallSize, Theme.Text, bold: true);
        stars.StarAmountViewer.Shadow = new Rgba(0, 0, 0, 0.85f);

        // At the full end of the bar, clear of the video offer and its countdown on the right.
        var giftBox = slot.Child("GiftBox", l => l.At(GiftBoxX, -15, 160, 160));
        EconomyLook.IconInto(giftBox, world, "GiftBox");
        var bounce = giftBox.Add(new AnimationController());
        bounce.Idle = new AnimationClip("Bounce", 1.2f, (node, t) =>
        {
            var s = 1f + 0.08f * MathF.Sin(t * MathF.PI * 2);
            node.Scale = new Vector2(s, s);
            node.RotationZ = 6f * MathF.Sin(t * MathF.PI * 4);
        }, Loops: true);
        giftBox.AddButton("StarHandler.GetMyGift", stars.GetMyGift);
        giftBox.SetActive(false);
        stars.GiftBox = giftBox;

        var offer = slot.Child("Clacket", l => l.At(720, 10, 280, 110));
        HubLook.Button(offer, world, "ButtonPurple", Theme.Purple, EconomyLook.Darker(Theme.Purple), 40);
        EconomyLook.IconInto(offer.Child("Icon", l => l.At(14, 14, 74, 74)), world, "Video");
        offer.Child("Caption", l => l.At(90, 4, 182, 90)).AddLabel("+1", Theme.HeadingSize * 0.8f, Theme.Text, bold: true).Shadow = Theme.Shadow;
        EconomyLook.IconInto(offer.Child("Star", l => l.At(196, 22, 62, 62)), world, "Star");
        offer.AddButton("StarHandler.showReward", stars.showReward);
        offer.SetActive(false);
        stars.Clacket = offer;

        var timer = slot.Child("ClacketTimer", l => l.At(720, 10, 280, 110));
        timer.AddGroup(0, interactable: false, blocksInput: false);
        timer.AddFill(Theme.Night.WithAlpha(0.7f), 40, catchesTaps: false);
        EconomyLook.IconInto(timer.Child("Icon", l => l.At(14, 20, 70, 70)), world, "Video");
        var timerText = timer.Child("Time", l => l.At(88, 0, 186, 110)).AddLabel("", Theme.BodySize * 0.85f, Theme.TextDim, bold: true);
        timer.Add(new GiftTimer { TimerText = timerText });
        stars.ClacketTimer = timer;

        var layer = BuildGiftLayer(CanvasOf(slot), world, stars);
        stars.GiftPanel = layer.FindChild("GiftPanel");
        stars.CartFullNotice = EconomyLook.CartFullPanel(CanvasOf(slot), world, "GiftCartFull", "StarHandler", stars.closeCartFull, stars.cartFullToCards);
        slot.Add(stars);
    }

    /// <summary>The star bar pictures' rounded ends, in picture pixels.</summary>
    public const float BarSlice = 30;

    /// <summary>Where the gift box stands in the star bar's slot; the video offer and its countdown start at 720.</summary>
    public const float GiftBoxX = 540;

    private static SceneNode CanvasOf(SceneNode slot)
    {
        var node = slot;
        while (node.Parent?.Parent != null)
        {
            node = node.Parent;
        }

        return node;
    }

    /// <summary>The gift pop-up: covers the whole screen, above everything but the scene fader.</summary>
    private static SceneNode BuildGiftLayer(SceneNode canvas, World world, StarHandler stars)
    {
        var layer = canvas.Child(StoreHandler.LayerName);
        layer.AddGroup(0, interactable: false, blocksInput: false);
        layer.AddFill(new Rgba(0.02f, 0.03f, 0.1f, 0.86f), catchesTaps: true);
        layer.Add(new BelowFader());
        var panel = layer.Child("GiftPanel", l => l.At(90, 380, 900, 1380));
        panel.Child("EffectSpot", l => l.Anchored(0.5f, 0.42f, 10, 10));
        EconomyLook.Glow(panel, 0.4f, 1100, Theme.Gold);
        panel.Child("Title", l => l.At(0, 0, 900, 140)).AddLabel(EconomyTexts.Prize, Theme.TitleSize, Theme.Gold, bold: true).Shadow = Theme.Shadow;
        var entries = panel.Child("GiftCard", l => l.At(250, 180, 400, 800)).WithTag(StoreHandler.EntriesTag);
        entries.Add(new ListLayout { Columns = 1, CellSize = EconomyTemplates.ReviewSize, PaddingTop = 80, FitHeight = false });
        var close = EconomyLook.Button(panel, world, "ContinueButton", l => l.At(200, 1150, 500, 150), "ButtonBlue", Theme.Sky, EconomyTexts.Continue, Theme.HeadingSize);
        close.AddButton("StarHandler.hideGift", stars.hideGift);
        var tidy = layer.Add(new ClearWhenHidden { Container = entries });
        close.Get<Button>()!.OnClick(tidy.ClearSoon);

        // The prize turns over from its back like a pack's card; a tap shows it at once.
        stars.Reveal = PackReveal.AddTo(layer, world, panel, l => l.At(50, 1170, 800, 100), close);
        return layer;
    }
}

/// <summary>Keeps a screen-wide layer just below the scene fader, whatever the screen added after it.</summary>
internal sealed class BelowFader : Behaviour
{
    protected override void OnActivating()
    {
        var parent = Node.Parent;
        var fader = parent?.FindChild(SceneFader.ObjectName);
        if (parent == null)
        {
            return;
        }

        if (fader != null && fader.Parent == parent)
        {
            Node.SetSiblingIndex(fader.SiblingIndex);
            if (Node.SiblingIndex > fader.SiblingIndex)
            {
                fader.MoveToLast();
            }
        }
        else
        {
            Node.MoveToLast();
        }
    }
}

/// <summary>Draws the bar's fill picture up to the bar's value, so the picture is cut rather than squashed.</summary>
internal sealed class BarFill : Behaviour
{
    public Slider? Bar;
    public Image? Image;

    // The fill is the whole bar picture drawn as wide as the value, so its end stays round at every value
    // (cutting the picture off left a square end); it is never narrower than it is high once it has begun.
    protected override void OnFrame(float deltaTime)
    {
        if (Bar == null || Image == null || Image.Node.Parent is not { } bar)
        {
            return;
        }

        var size = bar.Layout.Size;
        var value = Math.Clamp(Bar.Value, 0f, 1f);
        var width = value <= 0f ? 0f : Math.Max(size.Y * 1.25f, size.X * value);
        Image.Node.SetActive(width > 0f);
        Image.Node.Layout.At(0, 0, Math.Min(width, size.X), size.Y);
    }
}

/// <summary>
/// Removes the review entries left on a pop-up once it has faded out; their cards stay in the cart and wait
/// on the inventory, so the next pop-up starts empty.
/// </summary>
internal sealed class ClearWhenHidden : Behaviour
{
    public SceneNode? Container;

    public void ClearSoon() => RunLater("Clear", 0.4f, () =>
    {
        foreach (var child in Container?.Children.ToArray() ?? [])
        {
            child.Destroy();
        }
    });
}
