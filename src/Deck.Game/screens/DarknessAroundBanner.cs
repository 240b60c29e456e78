using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Leaves the match's turn banner out of a tutorial backdrop, so the turn and the score stay readable while
/// the card is in the spotlight: the backdrop's part "Above" covers what lies above the banner and "Below"
/// what lies below it. Without a banner (the hub) "Below" covers everything. Arranged as the frame is laid
/// out, so the parts follow a card that is still sliding in.
/// </summary>
public sealed class DarknessAroundBanner : Behaviour, IArranger
{
    public const string AboveName = "Above";
    public const string BelowName = "Below";

    public void Arrange(RectF ownRect)
    {
        var above = Node.FindChild(AboveName);
        var below = Node.FindChild(BelowName);
        if (above == null || below == null)
        {
            return;
        }

        var banner = World.Find(CardBubblePlacer.BannerName);
        var quad = Node.Geometry.Quad;
        if (banner == null || ownRect.Height <= 0 || !CardBubblePlacer.IsUpright(quad))
        {
            above.SetActive(false);
            below.Layout.Stretch();
            return;
        }

        // The banner's top and bottom in the backdrop's own units.
        var own = quad.Bounds;
        var scale = own.Height / ownRect.Height;
        var band = banner.Geometry.Quad.Bounds;
        var top = Math.Clamp((band.Y - own.Y) / scale, 0, ownRect.Height);
        var bottom = Math.Clamp((band.Bottom - own.Y) / scale, top, ownRect.Height);
        above.SetActive(true);
        above.Layout.At(0, 0, ownRect.Width, top);
        below.Layout.At(0, bottom, ownRect.Width, ownRect.Height - bottom);
    }
}
