using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// The tutorial's overlays and its dark backdrop. Every overlay is a gold-rimmed speech panel with a short
/// explanation, most with a bouncing arrow at the control concerned; none of them catches taps except
/// its skip control, so the player can always do what the panel asks.
/// </summary>
public static class TutorialTemplates
{
    public const string DarknessName = "TutorialDarkness";
    public const float BubbleWidth = 900;
    public const float BubbleHeight = 400;

    /// <summary>On the category screen: welcome, and open the cars. The arrow follows the "Cars" button.</summary>
    public static readonly NodeTemplate Category = new("CategoryTutorial", root =>
    {
        root.Layout.Stretch();
        AddGuide(root, world => world.Find("Cars"),
            "!ﯼﺪﻣﺁ ﺵﻮﺧ ﯼﺯﺎﺑ ﻪﺑ", // "welcome to the game!"
            "ﻦﮐ ﺯﺎﺑ ﺍﺭ ﺎﻫﻦﯿﺷﺎﻣ ﻪﺘﺳﺩ ،ﻉﻭﺮﺷ ﯼﺍﺮﺑ", // "to begin, open the cars category"
            Theme.Gold,
            withSkip: false);
    });

    /// <summary>On the hand panel: tick seven cards and start. The arrow shows the first entry, then "7Cards".</summary>
    public static readonly NodeTemplate Hand = new("HandTutorial", root =>
    {
        root.Layout.Stretch();
        AddGuide(root, HandTarget,
            "ﻦﮐ ﺏﺎﺨﺘﻧﺍ ﺍﺭ ﺖﯾﺎﻫﺕﺭﺎﮐ", // "choose your cards"
            "ﻦﮐ ﻉﻭﺮﺷ ﺍﺭ ﯼﺯﺎﺑ ﻭ ﻥﺰﺑ ﺖﻣﻼﻋ ﺍﺭ ﺕﺭﺎﮐ ﺖﻔﻫ", // "tick seven cards and start the game"
            Theme.Gold,
            withSkip: true,
            hideWithoutTarget: true);
    });

    /// <summary>The backdrop behind a tutorial step; its opacity group is what the fade works on.</summary>
    public static readonly NodeTemplate Darkness = new(DarknessName, root =>
    {
        // Large enough to cover the screen from wherever it is placed, scaled or not.
        root.Layout.Anchored(0.5f, 0.5f, 2400, 5000);
        // The backdrop's own picture is clear; its two parts around the match's banner do the dimming.
        var shade = new Rgba(0.02f, 0.03f, 0.1f, 0.68f);
        root.AddFill(Rgba.Clear);
        root.Child(DarknessAroundBanner.AboveName).Inactive().AddFill(shade);
        root.Child(DarknessAroundBanner.BelowName).AddFill(shade);
        root.AddGroup(alpha: 1f, interactable: true, blocksInput: false);
        root.Add(new TutorialCardOverlay { FadesPicture = true });
        root.Add(new DarknessAroundBanner());
    });

    /// <summary>On the player's first card in play: pick a stat.</summary>
    public static readonly NodeTemplate Offline = new("OfflineTutorial", root =>
        CardBubble(root, Theme.Gold, pointAtStats: true,
            "!ﺖﺳﻮﺗ ﺖﺑﻮﻧ", // "your turn!"
            "ﻥﺰﺑ ﺍﺭ ﺖﺗﺭﺎﮐ ﯼﺎﻫﯽﮔﮋﯾﻭ ﺯﺍ ﯽﮑﯾ", // "tap one of your card's stats"
            "ﺩﺮﺑﯽﻣ ﺍﺭ ﺖﺳﺩ ﺮﺘﻬﺑ ﺭﺍﺪﻘﻣ")); // "the better value takes the round"

    public static readonly NodeTemplate Win = new("WinTutorial", root =>
        CardBubble(root, Theme.Green, pointAtStats: false,
            "ﯼﺩﺮﺑ ﺍﺭ ﺖﺳﺩ ﻦﯾﺍ !ﻦﯾﺮﻓﺁ", // "well done! you won this round"
            "ﺪﺷ ﻮﺗ ﻝﺎﻣ ﺕﺭﺎﮐ ﻭﺩ ﺮﻫ", // "both cards are yours now"
            null));

    public static readonly NodeTemplate Lose = new("LoseTutorial", root =>
        CardBubble(root, Theme.Red, pointAtStats: false,
            "ﯽﺘﺧﺎﺑ ﺍﺭ ﺖﺳﺩ ﻦﯾﺍ", // "you lost this round"
            "ﺖﺳﻭﺍ ﺖﺑﻮﻧ ﻭ ﺪﯿﺳﺭ ﻒﯾﺮﺣ ﻪﺑ ﺖﺗﺭﺎﮐ", // "your card went to the opponent and it is their turn"
            null));

    public static readonly NodeTemplate Draw = new("DrawTutorial", root =>
        CardBubble(root, Theme.Sky, pointAtStats: false,
            "!ﺪﺷ ﯼﻭﺎﺴﻣ", // "a draw!"
            "ﺪﻧﺩﺮﮔﯽﻣﺮﺑ ﻪﺘﺳﺩ ﻪﺗ ﻪﺑ ﺎﻫﺕﺭﺎﮐ", // "the cards go back to the bottom of the piles"
            null));

    private static SceneNode? HandTarget(World world)
    {
        if (RunPart.Of(world).HandCards.Count >= 7 && world.Find("7Cards") is { } start)
        {
            return start;
        }

        var entries = world.FindWithTag("SelectingCanvas");
        return entries is { ChildCount: > 0 } ? entries.GetChild(0) : null;
    }

    private static void AddGuide(SceneNode root, Func<World, SceneNode?> target, string title, string body, Rgba accent, bool withSkip, bool hideWithoutTarget = false)
    {
        var spot = root.Child("Spotlight", l => l.At(0, 0, 10, 10));
        spot.AddGroup(alpha: 1f, interactable: true, blocksInput: false);
        const float rim = 10;
        spot.Child("Top", l => l.Band(0, 0).OffsetMax = new Vector2(0, rim)).AddFill(accent, rim / 2);
        spot.Child("Bottom", l => { l.Band(1, 1); l.OffsetMin = new Vector2(0, -rim); }).AddFill(accent, rim / 2);
        spot.Child("Left", l => { l.Stretch(); l.AnchorMax = new Vector2(0, 1); l.OffsetMax = new Vector2(rim, 0); }).AddFill(accent, rim / 2);
        spot.Child("Right", l => { l.Stretch(); l.AnchorMin = new Vector2(1, 0); l.OffsetMin = new Vector2(-rim, 0); }).AddFill(accent, rim / 2);
        spot.Add(new AnimationController { Idle = Pulse() });

        var height = withSkip ? BubbleHeight : BubbleHeight - 110;
        var guide = root.Child("Guide", l => l.Anchored(0.5f, 0.5f, BubbleWidth, height + TutorialPointer.ArrowHeight));
        var bubble = guide.Child("Bubble", l => l.At(0, 0, BubbleWidth, height));
        FillBubble(bubble, BubbleWidth, height, accent, title, body, null, withSkip);
        var arrow = guide.Child("Arrow", l => l.At(0, height, TutorialPointer.ArrowWidth, TutorialPointer.ArrowHeight));
        FillArrow(arrow, accent);
        guide.Add(new TutorialPointer { Target = target, HideWithoutTarget = hideWithoutTarget });
    }

    // Placed relative to the card it explains: the panel clear of the banners, the arrow beside its stat rows (see CardBubblePlacer).
    private static void CardBubble(SceneNode root, Rgba accent, bool pointAtStats, string title, string line1, string? line2)
    {
        root.Layout.Stretch();
        root.AddGroup(alpha: 1f, interactable: true, blocksInput: true);
        root.Add(new TutorialCardOverlay());
        root.Add(new CardBubblePlacer());
        const float width = 780;
        const float height = 360;
        var bubble = root.Child("Bubble", l => l.Anchored(0.5f, 0f, width, height, 0, -height / 2 - 40));
        FillBubble(bubble, width, height, accent, title, line1, line2, withSkip: true);
        if (pointAtStats)
        {
            var arrow = root.Child("Arrow", l => l.Anchored(1f, 0.74f, TutorialPointer.ArrowWidth, TutorialPointer.ArrowHeight, 70, 0));
            arrow.RotationZ = 90;
            FillArrow(arrow, accent);
        }
    }

    private static void FillBubble(SceneNode bubble, float width, float height, Rgba accent, string title, string line1, string? line2, bool withSkip)
    {
        bubble.Child("Shadow", l => l.Stretch(-4, 10, -4, -18)).AddFill(new Rgba(0, 0, 0, 0.35f), 52);
        bubble.Child("Rim").AddFill(accent, 48);
        bubble.Child("Body", l => l.Stretch(8, 8, 8, 8)).AddFill(Theme.Deep, 42);

        var badge = bubble.Child("Badge", l => l.At(width - 136, 34, 100, 100));
        badge.AddFill(accent, 50);
        badge.Child("Mark").AddLabel("!", Theme.HeadingSize, Theme.Night, bold: true);

        bubble.Child("Title", l => l.At(40, 34, width - 196, 100))
            .AddLabel(title, Theme.HeadingSize * 0.85f, accent, TextAlign.Right, bold: true).Shadow = Theme.Shadow;
        bubble.Child("Line1", l => l.At(40, 150, width - 80, 80))
            .AddLabel(line1, Theme.BodySize * 0.85f, Theme.Text, TextAlign.Right);
        if (line2 != null)
        {
            bubble.Child("Line2", l => l.At(40, 228, width - 80, 70))
                .AddLabel(line2, Theme.BodySize * 0.75f, Theme.TextDim, TextAlign.Right);
        }

        if (!withSkip)
        {
            return;
        }

        var skip = bubble.Child("SkipButton", l => l.At(34, height - 106, 320, 78));
        skip.AddFill(Theme.TextDim.WithAlpha(0.5f), 39);
        skip.Child("Face", l => l.Stretch(3, 3, 3, 3)).AddFill(Theme.Panel, 36);
        skip.Child("Caption")
            .AddLabel("ﺵﺯﻮﻣﺁ ﻥﺩﺮﮐ ﺩﺭ", Theme.SmallSize * 0.85f, Theme.Text, bold: true); // "skip the tutorial"
        var close = skip.Add(new TutorialClose());
        skip.AddButton("TutorialClose.EndTutorial", close.EndTutorial);
    }

    // A double chevron pointing down; rotate the node to point elsewhere.
    private static void FillArrow(SceneNode arrow, Rgba accent)
    {
        var w = TutorialPointer.ArrowWidth;
        var h = TutorialPointer.ArrowHeight;
        var bob = arrow.Child("Bob");
        AddChevron(bob, "Far", w, h * 0.32f, accent.WithAlpha(0.55f));
        AddChevron(bob, "Near", w, h * 0.66f, accent);
        bob.Add(new AnimationController
        {
            Idle = new AnimationClip("Bob", 0.9f, (node, t) => node.Layout.Position = new Vector2(0, 18 * MathF.Sin(t * MathF.PI * 2)), Loops: true),
        });
    }

    private static void AddChevron(SceneNode parent, string name, float width, float centreY, Rgba colour)
    {
        const float arm = 92;
        const float thick = 30;
        foreach (var (side, angle) in new[] { ("Left", -45f), ("Right", 45f) })
        {
            var dx = side == "Left" ? -width * 0.2f : width * 0.2f;
            var outline = parent.Child(name + side + "Edge", l => l.Anchored(0.5f, 0f, thick + 10, arm + 10, dx, centreY));
            outline.RotationZ = angle;
            outline.AddFill(Theme.Night.WithAlpha(colour.A * 0.8f), (thick + 10) / 2);
            var bar = parent.Child(name + side, l => l.Anchored(0.5f, 0f, thick, arm, dx, centreY));
            bar.RotationZ = angle;
            bar.AddFill(colour, thick / 2);
        }
    }

    private static AnimationClip Pulse() => new("Pulse", 1.2f, (node, t) =>
    {
        if (node.Get<OpacityGroup>() is { } group)
        {
            group.Alpha = 0.45f + 0.55f * Easing.Bump(t);
        }
    }, Loops: true);
}
