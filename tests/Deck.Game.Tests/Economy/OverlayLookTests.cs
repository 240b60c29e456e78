/*
 * Compares the laid-out bounds and opacity of pop-up nodes after real frames have run. One test
 * fills the star bar on the hub and follows the gift box through its bounce; the other buys a pack
 * in the store and measures the layer that carries the review.
 */
using Deck.Engine.Interface;
using Deck.Game.Economy;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Economy;

/// <summary>What the economy's pop-ups hide and what they leave in sight.</summary>
public class OverlayLookTests
{
    [Fact]
    public void The_bouncing_gift_box_never_covers_the_video_offer_or_its_countdown()
    {
        using var game = EconomyGame.Open(ScreenNames.CategorySelection, p =>
        {
            p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 10);
            p.star = (int)p.MaxStar;
        });
        // The stars held and the stars shown both stand at the maximum before the screen is loaded
        // again, so its StarHandler starts on a full bar with the box out.
        game.Session.Hub.StarShown = game.Profile!.MaxStar;
        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Frames(2);
        var stars = game.Behaviour<StarHandler>();
        Assert.True(stars.GiftBox!.ActiveSelf);

        // A whole bounce, frame by frame: the box swells and turns as it bounces.
        for (var frame = 0; frame < 80; frame++)
        {
            game.Frames(1);
            var box = stars.GiftBox.Geometry.Quad.Bounds;
            foreach (var other in new[] { stars.Clacket!, stars.ClacketTimer! })
            {
                var rect = other.Geometry.Quad.Bounds;
                // Rectangles overlap when they overlap on both axes; the strict comparisons let
                // edges touch.
                Assert.False(box.X < rect.Right && rect.X < box.Right && box.Y < rect.Bottom && rect.Y < box.Bottom,
                    $"the gift box {box} covers {other.Name} {rect}");
            }
        }
    }

    [Fact]
    public void The_pack_review_hides_the_store_behind_an_opaque_backdrop()
    {
        using var game = EconomyGame.Open(ScreenNames.Store, p => p.Coin = 200);
        game.Behaviour<StoreHandler>().CarThreeBronzes();
        game.Seconds(1.5f);

        var layer = game.Require(StoreHandler.LayerName);
        // The group's alpha and the image's own are both checked, since either one below 1 would
        // let the store show through.
        Assert.Equal(1f, layer.Require<OpacityGroup>().Alpha);
        var backdrop = layer.Require<Image>();
        Assert.Equal(1f, backdrop.Color.A);
        var screen = game.World.FindWithTag("Canvas")!.Geometry.Quad.Bounds;
        var covered = layer.Geometry.Quad.Bounds;
        Assert.True(covered.X <= screen.X && covered.Y <= screen.Y && covered.Right >= screen.Right && covered.Bottom >= screen.Bottom);
    }
}
