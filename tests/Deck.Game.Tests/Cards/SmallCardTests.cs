/*
 * Measures whether cards can be read where they are drawn small, and drives the hold gesture that
 * opens a large copy. The tests open a real screen or match, let it settle for some frames, then
 * collect the CardDisplay views and check their labels. AssertReadable holds the rules for small
 * cards in lists, and DrawnSize turns a font size into the size on the canvas, which the match and
 * full-card tests use too. The gesture tests send pointer events straight to the world's input,
 * and time must pass between down and up for a hold to count.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Economy;
using Deck.Game.Screens;
using Deck.Game.Tests.Economy;
using Deck.Game.Tests.Hub;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Cards;

/// <summary>Small cards read at list size, a held one shows full size, and the full card's rows keep clear of the dots.</summary>
public class SmallCardTests
{
    [Fact]
    public void Hand_panel_cards_show_picture_title_score_and_tier_in_type_that_reads()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        // Text sizes are worked out from geometry, so the entries need frames to be laid out
        // before they are measured.
        game.Frames(2);
        AssertReadable(game, game.Entries().Select(e => e.GetInSubtree<CardDisplay>()!).ToList());
    }

    [Fact]
    public void Inventory_and_pack_review_cards_read_too()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 200);
        // The handler is called directly, without a tap, and the time that follows lets the bought
        // cards appear before the views are collected.
        game.Behaviour<StoreHandler>().CarThreeBronzes();
        game.Seconds(1.5f);
        AssertReadable(game, game.World.FindAll<CardDisplay>().ToList());

        game.World.LoadScreen(ScreenNames.Inventory);
        game.Seconds(1.5f);
        AssertReadable(game, game.World.FindAll<CardDisplay>().ToList());
    }

    [Fact]
    public void Holding_a_hand_card_shows_it_full_size_and_the_lift_ticks_nothing()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Frames(2);
        var entry = game.Entries()[2];
        var small = entry.GetInSubtree<CardDisplay>()!;
        // Taken before the press, so that the press and the lift land on the same point.
        var at = entry.Geometry.Quad.Bounds.Center;

        game.World.Input.PointerDown(at);
        // A tenth of a second beyond the threshold, so the result does not hang on the exact frame
        // in which the hold is recognised.
        game.Seconds(CardPeek.HoldSeconds + 0.1f);
        var peek = small.Node.Require<CardPeek>().Shown;
        Assert.NotNull(peek);
        Assert.Same(small.card, peek!.card);
        Assert.True(peek.Filled);
        // The small view is 250 wide at its own scale, so 600 can't be the list card itself.
        Assert.True(peek.Node.Geometry.Quad.Bounds.Width > 600, "the peek shows the card large");

        // The lift has to close the overlay and must not count as a tap, which would put the card
        // into HandCards.
        game.World.Input.PointerUp(at);
        game.Frames(2);
        Assert.Null(game.Find(CardPeek.OverlayName));
        Assert.Empty(game.Session.Run.HandCards);

        // A plain tap still ticks the card.
        game.Tap(entry);
        Assert.Single(game.Session.Run.HandCards);
        Assert.Null(game.Find(CardPeek.OverlayName));
    }

    [Fact]
    public void A_finger_that_scrolls_over_a_card_is_not_a_hold()
    {
        using var game = HubGame.Start();
        game.Open("Cars");
        game.Frames(2);
        var at = game.Entries()[1].Geometry.Quad.Bounds.Center;
        game.World.Input.PointerDown(at);
        for (var i = 0; i < 40; i++)
        {
            // The finger climbs 3 units more each frame and ends 117 above its start, never
            // resting long in one place while it stays down.
            game.World.Input.PointerMove(at + new System.Numerics.Vector2(0, -3 * i));
            game.Frames(1);
        }

        // Checked before the lift, because lifting closes the overlay and would hide a peek opened
        // by mistake.
        Assert.Null(game.Find(CardPeek.OverlayName));
        game.World.Input.PointerUp(at);
    }

    [Fact]
    public void The_full_card_picked_row_grows_inwards_and_its_units_read()
    {
        using var game = GameHarness.Start(screen: ScreenNames.Gallery);
        var holder = game.World.CreateNode("Holder");
        holder.Layout.Anchored(0.5f, 0.5f, 500, 700);
        var view = CardView.Create(game.World, holder);
        view.card = game.Services.Get<Deck.Game.Profile.CardLibrary>().CardsInFolder("Cards/Cars/Bronze/Resources/")[0];
        game.Frames(2);

        for (var row = 1; row <= 5; row++)
        {
            // Clears the highlight of the previous pass, so that one row at a time is enlarged and
            // measured.
            view.returnToNormal();
            view.Highlight(row);
            game.Frames(1);
            var cells = view.Row(row)!;
            // Read after the frame, so the growth of the picked row is included. The label sits at
            // the plate's right end and the value at its left: on a plate 400 wide, each must stay
            // 32 away from its edge.
            var plate = cells.Target!.Node.Geometry.Quad.Bounds;
            var label = cells.Label!.Node.Geometry.Quad.Bounds;
            var value = cells.Value!.Node.Geometry.Quad.Bounds;

            // The bullet dots sit in the plate's outer 8 % on either side.
            Assert.True(label.Right <= plate.Right - plate.Width * 0.08f, $"row {row}: label {label} reaches the dots of {plate}");
            Assert.True(value.X >= plate.X + plate.Width * 0.08f, $"row {row}: value {value} reaches the dots of {plate}");
            Assert.True(DrawnSize(cells.Unit!) >= 24, $"row {row}: unit drawn at {DrawnSize(cells.Unit!)}");
        }
    }

    [Fact]
    public void The_cards_on_the_match_piles_show_the_small_face_and_the_card_in_play_its_rows()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("Mine", 4, MatchSetup.Strong), MatchSetup.Hand("Theirs", 4, MatchSetup.Weak));
        game.Dealt();
        for (var round = 0; round < 2; round++)
        {
            // The pile's top cards, as dealt and again after a round.
            var onTop = game.PlayerPile().Children.TakeLast(2).Select(c => c.Require<CardDisplay>()).ToList();
            foreach (var view in onTop)
            {
                // One view carries both faces and switches between them, so the test checks that
                // the small one is on and the rows and title are off.
                var face = view.Node.FindChild(PileCardFace.NodeName)!;
                Assert.True(face.ActiveInTree, $"{view.card!.assetName}: no small face on the pile");
                Assert.All(view.Rows, r => Assert.False(r.Target!.Node.ActiveInTree));
                Assert.False(view.title1!.Node.ActiveInTree);
                // The hidden labels of the full face still hold their texts, and the small face
                // must agree with them: its title matches title2 and its maker line matches
                // title1.
                Assert.Equal(view.title2!.Text, face.FindChild("PileTitle")!.Require<Label>().Text);
                Assert.Equal(view.title1.Text, face.FindChild("PileMaker")!.Require<Label>().Text);
                Assert.Equal(view.overallPoint!.Text, face.FindChild("PileScore")!.Require<Label>().Text);
                Assert.Contains(face.FindChild("PileTierText")!.Require<Label>().Text, new[] { EconomyTexts.Bronze, EconomyTexts.Silver, EconomyTexts.Gold });
                foreach (var label in face.GetAllInSubtree<Label>())
                {
                    // The half unit allows for rounding when scales are multiplied.
                    Assert.True(DrawnSize(label) >= Theme.MinTextSize - 0.5f, $"{label.Node.Name} '{label.Text}' on the pile is drawn at {DrawnSize(label):0.0} units");
                }
            }

            // The card in play is the whole card: the player picks a stat on it.
            var inPlay = game.PlayerCard();
            Assert.All(inPlay.Rows, r => Assert.True(r.Target!.Node.ActiveInTree));
            Assert.False(inPlay.Node.FindChild(PileCardFace.NodeName)!.ActiveInTree);

            // Plays the round to its end. Waiting for both a new card in the slot and the right to
            // pick keeps the next pass from reading piles while cards are still moving.
            game.TapRow(1);
            game.Resolved();
            game.RunUntil(() => game.PlayerSlot().ChildCount > 0 && game.Offline().CanPick, 900, "the next pair");
        }
    }

    /// <summary>
    /// Checks the small cards among the given views: rows off, title, score, tier and picture
    /// present, and visible text no smaller than the theme's minimum.
    /// </summary>
    private static void AssertReadable(GameHarness game, IReadOnlyList<CardDisplay> views)
    {
        // Views that are large, hidden or not filled are skipped, and the NotEmpty check then
        // stops the test from passing with nothing left to look at.
        var small = views.Where(v => v.Node.Name.StartsWith(CardView.Small, StringComparison.Ordinal) && v.Node.ActiveInTree && v.Filled).ToList();
        Assert.NotEmpty(small);
        foreach (var view in small)
        {
            Assert.All(view.Rows, r => Assert.False(r.Target!.Node.ActiveInTree));
            Assert.False(string.IsNullOrEmpty(view.title2!.Text));
            Assert.False(string.IsNullOrEmpty(view.overallPoint!.Text));
            Assert.False(string.IsNullOrEmpty(view.Node.FindChild("TierChip")!.GetInSubtree<Label>()!.Text));
            Assert.NotNull(view.cardItem!.Picture);
            // A label counts only if it can be seen: active, not empty, and with neither its node
            // nor its colour faded out.
            foreach (var label in view.Node.GetAllInSubtree<Label>().Where(l => l.Node.ActiveInTree && l.Text.Length > 0 && l.Node.Geometry.Alpha > 0.01f && l.Color.A > 0.01f))
            {
                Assert.True(DrawnSize(label) >= Theme.MinTextSize - 0.5f,
                    $"{label.Node.Name} '{label.Text}' of a small card on {game.Screen} is drawn at {DrawnSize(label):0.0} units");
            }
        }
    }

    // The text size as drawn on the canvas, after every scale above the label.
    private static float DrawnSize(Label label)
    {
        // Drawn height over layout height is the combined scale: a font of 40 in a label laid out
        // 50 high but drawn 25 high gives 20. A label with no height has no such ratio, so its
        // plain font size is returned and a division by zero avoided.
        var geometry = label.Node.Geometry;
        return geometry.LayoutRect.Height > 0 ? label.FontSize * geometry.Quad.Bounds.Height / geometry.LayoutRect.Height : label.FontSize;
    }
}
