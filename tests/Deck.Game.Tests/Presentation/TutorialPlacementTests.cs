/*
 * Plays the start of a new player's game on the real screens and measures the tutorial's drawn
 * bounds. ToTheFirstMatch goes from the opening to the first match overlay; the match test then
 * taps rows and passes each visible, upright overlay to AssertPlaced, which compares it with the
 * screen, the turn banner, the top bar and the backdrop. A separate test scrolls the hand panel's
 * entries away and checks that the guide stays on the screen.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

/// <summary>Where the tutorial's panels and arrows end up on the real screens: clear of the banners, inside the screen.</summary>
public class TutorialPlacementTests
{
    private static readonly string[] MatchOverlays = ["OfflineTutorial(Clone)", "WinTutorial(Clone)", "LoseTutorial(Clone)", "DrawTutorial(Clone)"];

    [Fact]
    public void First_match_panels_leave_the_banners_in_sight_and_their_arrow_inside_the_screen()
    {
        using var game = ToTheFirstMatch();
        var checkedOverlays = new HashSet<string>();
        var random = new Random(5);
        // Stops once two different overlays have been checked; the limit of 18,000 frames keeps a
        // match that never shows a second one from running forever.
        for (var frame = 0; frame < 60 * 60 * 5 && game.Screen == ScreenNames.Offline && checkedOverlays.Count < 2; frame++)
        {
            var card = game.World.FindWithTag("ActivePlayerHand")?.FirstChild;
            // No tap comes before frame 420, which leaves the first-match overlay time to turn
            // upright and be measured before play moves on. Later taps are at least 20 frames
            // apart, and Next(1, 6) gives rows 1 to 5.
            if (game.Offline().PlayerTurn && game.Offline().CanPick && card?.FindChild("Row" + random.Next(1, 6)) is { } row && frame % 20 == 0 && frame > 400)
            {
                game.Tap(row);
                continue;
            }

            game.Frames(1);
            foreach (var name in MatchOverlays)
            {
                // An overlay still fading in or turning with its card has no settled bounds, so it
                // is left for a later frame. One without an OpacityGroup compares as false and is
                // skipped.
                if (game.Find(name) is { } overlay && overlay.Get<OpacityGroup>()?.Alpha > 0.5f && IsUpright(overlay))
                {
                    AssertPlaced(game, overlay);
                    checkedOverlays.Add(name);
                }
            }
        }

        Assert.Contains("OfflineTutorial(Clone)", checkedOverlays);
        Assert.True(checkedOverlays.Count >= 2, "a round overlay should have shown too");
    }

    [Fact]
    public void The_hand_panel_guide_stays_on_the_screen_when_its_entry_is_scrolled_away()
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);
        game.Tap("Cars");
        game.Frames(30);
        var guide = game.Require("HandTutorial(Clone)").FindChild("Guide")!;

        // The panel's first entry far above the screen, as a long scroll would put it.
        var entries = game.World.FindWithTag("SelectingCanvas")!;
        // Y grows downwards here, so -3000 moves the entries up and out of sight.
        entries.Layout.Position += new System.Numerics.Vector2(0, -3000);
        game.Frames(2);

        var screen = game.World.FindWithTag("MainCanvas")!.Geometry.Quad.Bounds;
        AssertInside(guide.FindChild("Bubble")!.Geometry.Quad.Bounds, screen, "hand guide");
    }

    private static GameHarness ToTheFirstMatch()
    {
        var game = GameHarness.Start(random: new Engine.Platform.SeededRandom(11));
        game.Press("FirstTimeOpening.firstBegin");
        game.RunUntilScreen(ScreenNames.CategorySelection);
        game.Frames(2);
        game.Tap("Cars");
        // Six seconds cover the tutorial's own ticks on entries 0 and 1. The loop below then adds
        // entries 2 to 6, which makes the seven cards the match needs; tapping earlier would mix
        // the player's ticks with the automatic ones.
        game.Seconds(6);
        var entries = game.World.FindWithTag("SelectingCanvas")!;
        for (var i = 2; i < 7; i++)
        {
            game.Tap(entries.GetChild(i));
        }

        game.Tap("7Cards");
        game.RunUntilScreen(ScreenNames.Offline);
        game.RunUntil(() => game.Find("OfflineTutorial(Clone)") != null, 600, "the first-match overlay");
        return game;
    }

    private static void AssertPlaced(GameHarness game, SceneNode overlay)
    {
        var screen = game.World.FindWithTag("MainCanvas")!.Geometry.Quad.Bounds;
        var banner = game.Require(CardBubblePlacer.BannerName).Geometry.Quad.Bounds;
        var topBar = game.Require(CardBubblePlacer.TopName).Geometry.Quad.Bounds;
        var bubble = overlay.FindChild("Bubble")!.Geometry.Quad.Bounds;
        AssertInside(bubble, screen, overlay.Name);
        Assert.False(Overlaps(bubble, banner), $"{overlay.Name} covers the turn banner: {bubble} over {banner}");
        Assert.False(Overlaps(bubble, topBar), $"{overlay.Name} covers the top bar: {bubble} over {topBar}");
        // The arrow is optional: a missing or hidden one is not checked.
        if (overlay.FindChild("Arrow") is { ActiveInTree: true } arrow)
        {
            AssertInside(arrow.Geometry.Quad.Bounds, screen, overlay.Name + " arrow");
        }

        // The backdrop dims everything but the banner.
        if (game.Find("TutorialDarkness(Clone)") is { } darkness && IsUpright(darkness.Parent!))
        {
            foreach (var part in new[] { DarknessAroundBanner.AboveName, DarknessAroundBanner.BelowName })
            {
                var bounds = darkness.FindChild(part)!.Geometry.Quad.Bounds;
                // The backdrop parts meet the banner's edges, so the banner is shrunk first;
                // otherwise a rounding difference at the seam would count as overlap.
                Assert.False(Overlaps(bounds, Shrunk(banner)), $"the backdrop's {part} part {bounds} dims the banner {banner}");
            }

            // ... and right up to it on both sides.
            Assert.Equal(banner.Y, darkness.FindChild(DarknessAroundBanner.AboveName)!.Geometry.Quad.Bounds.Bottom, 1f);
            // Together with the check on the upper part, this rules out an undimmed gap of more
            // than one unit between backdrop and banner.
            Assert.Equal(banner.Bottom, darkness.FindChild(DarknessAroundBanner.BelowName)!.Geometry.Quad.Bounds.Y, 1f);
        }
    }

    /// <summary>
    /// Requires a level top edge, a vertical left edge and the right corner to the right of the
    /// left one. The last condition rejects a card seen mirrored halfway through a turn, whose
    /// edges are straight as well.
    /// </summary>
    private static bool IsUpright(SceneNode node)
    {
        var q = node.Geometry.Quad;
        return MathF.Abs(q.TopLeft.Y - q.TopRight.Y) < 0.5f && MathF.Abs(q.TopLeft.X - q.BottomLeft.X) < 0.5f && q.TopRight.X > q.TopLeft.X;
    }

    private static void AssertInside(RectF inner, RectF outer, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f,
            $"{what} at {inner} is not inside the screen {outer}");

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Takes 2 units off each side, hence 4 off the width and the height.
    /// </summary>
    private static RectF Shrunk(RectF r) => new(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4);
}
