using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Keeps a first-match speech panel where it hides nothing the player needs: in the band between the top
/// bar and the turn banner (over the computer's card, which the backdrop dims anyway), at the size of the
/// rest of the screen's controls however large the card it belongs to is drawn; and keeps its arrow beside
/// the card's stat rows but inside the screen. The panel and arrow stay children of the card, so they
/// leave play with it.
/// </summary>
public sealed class CardBubblePlacer : Behaviour, IArranger
{
    public const string TopName = "TopBar";
    public const string BannerName = "TurnBanner";
    private const float Margin = 24;
    private const float ArrowGap = 16;

    // Arranged as the frame is laid out (the banners are laid out by then), so the panel keeps its place
    // while the card slides in.
    public void Arrange(RectF ownRect) => Place();

    private void Place()
    {
        var top = World.Find(TopName);
        var banner = World.Find(BannerName);
        if (top == null || banner == null || !IsUpright(Node.Geometry.Quad) || Node.Geometry.LayoutRect.Width <= 0)
        {
            return;
        }

        // The screen frame's own scale (design units to canvas), and the card's (its units to canvas).
        var topBounds = top.Geometry.Quad.Bounds;
        var frameScale = top.Geometry.LayoutRect.Width > 0 ? topBounds.Width / top.Geometry.LayoutRect.Width : 1f;
        var own = Node.Geometry.Quad.Bounds;
        var ownScale = own.Width / Node.Geometry.LayoutRect.Width;
        if (frameScale <= 0 || ownScale <= 0)
        {
            return;
        }

        var screenLeft = topBounds.X;
        var screenRight = topBounds.Right;
        var bandTop = topBounds.Bottom;
        var bandBottom = banner.Geometry.Quad.Bounds.Y;

        if (Node.FindChild("Bubble") is { } bubble)
        {
            var size = bubble.Layout.Size * frameScale;
            var centre = new Vector2((screenLeft + screenRight) / 2, Math.Max(bandTop + size.Y / 2, (bandTop + bandBottom) / 2));
            PlaceAt(bubble, centre, frameScale / ownScale, own, ownScale);
        }

        if (Node.FindChild("Arrow") is { } arrow)
        {
            // Turned a quarter, the arrow's drawn width is its layout height.
            var drawnWidth = arrow.Layout.Size.Y * frameScale;
            var x = Math.Min(own.Right + ArrowGap + drawnWidth / 2, screenRight - Margin * frameScale - drawnWidth / 2);
            var centre = new Vector2(x, own.Y + own.Height * 0.74f);
            PlaceAt(arrow, centre, frameScale / ownScale, own, ownScale);
        }
    }

    // Puts a child's centre at a canvas point, drawn at the given scale of the card's.
    private void PlaceAt(SceneNode child, Vector2 canvasCentre, float scale, RectF own, float ownScale)
    {
        var layout = Node.Geometry.LayoutRect;
        var local = new Vector2(layout.X, layout.Y) + (canvasCentre - new Vector2(own.X, own.Y)) / ownScale;
        var size = child.Layout.Size;
        child.Layout.Pivot = new Vector2(0.5f, 0.5f);
        child.Layout.At(local.X - layout.X - size.X / 2, local.Y - layout.Y - size.Y / 2, size.X, size.Y);
        child.Scale = new Vector2(scale, scale);
    }

    public static bool IsUpright(Quad q) =>
        MathF.Abs(q.TopLeft.Y - q.TopRight.Y) < 0.5f && MathF.Abs(q.TopLeft.X - q.BottomLeft.X) < 0.5f && q.TopRight.X > q.TopLeft.X;
}
