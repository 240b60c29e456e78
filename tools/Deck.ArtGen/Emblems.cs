/*
 * Draws two gold emblems, a steering wheel and a pair of wings behind a shield, on a canvas the
 * caller supplies. Each is placed by a centre and a size r, with nearly all lengths given as
 * fractions of r. Overlapping parts are merged into one outline first, GoldShape then shades and
 * edges it, and a dark star goes on last.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Gold emblems for card backs and category icons.</summary>
public static class Emblems
{
    private static void GoldShape(SKCanvas c, SKPath p, float outline)
    {
        // The gradient ends one fifth of the way across the bottom edge: bounds from 0 to 100 give
        // x = 20, so the shading leans only slightly.
        var b = p.Bounds;
        using (var f = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.2f + b.Left * 0.8f, b.Bottom), [Hex("#FFF6C2"), Hex("#FFC83D"), Hex("#C98A0C")]))
        {
            c.DrawPath(p, f);
        }
        using var o = Stroke(Hex("#6E4300"), outline);
        c.DrawPath(p, o);
    }

    public static void SteeringWheel(SKCanvas c, float cx, float cy, float r)
    {
        using var pB = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        pB.AddCircle(cx, cy, r);
        // Under the even-odd rule this smaller circle cuts a hole, leaving a rim 0.22 r thick.
        pB.AddCircle(cx, cy, r * 0.78f);
        using var p = pB.Detach();
        using var hubB = new SKPathBuilder();
        hubB.AddCircle(cx, cy, r * 0.22f);
        hubB.AddRect(new SKRect(cx - r * 0.8f, cy - r * 0.09f, cx + r * 0.8f, cy + r * 0.09f));
        hubB.AddRect(new SKRect(cx - r * 0.09f, cy, cx + r * 0.09f, cy + r * 0.8f));
        using var hub = hubB.Detach();
        // The bars reach 0.8 r, just past the rim's inner edge at 0.78 r, so the union joins them
        // and the outline crosses no seams.
        using var all = p.Op(hub, SKPathOp.Union) ?? new SKPath(p);
        GoldShape(c, all, r * 0.05f);
        using var star = Star(cx, cy, r * 0.17f, r * 0.07f);
        using var sp = Fill(Hex("#0E1E4F"));
        c.DrawPath(star, sp);
    }

    public static void Wings(SKCanvas c, float cx, float cy, float r)
    {
        using var allB = new SKPathBuilder();
        for (var side = -1; side <= 1; side += 2)
        {
            for (var f = 0; f < 4; f++)
            {
                var y = cy - r * 0.28f + f * r * 0.2f;
                // Lower feathers are shorter: 1.05 r, 0.85 r, 0.65 r and 0.45 r.
                var len = r * (1.05f - f * 0.2f);
                var pts = new List<SKPoint3>
                {
                    P(cx + side * r * 0.22f, y, 2),
                    P(cx + side * (r * 0.22f + len), y - r * 0.12f + f * r * 0.03f, r * 0.06f),
                    P(cx + side * (r * 0.22f + len * 0.85f), y + r * 0.12f, r * 0.05f),
                    P(cx + side * r * 0.22f, y + r * 0.16f, 2),
                };
                using var feather = Smooth(pts);
                allB.AddPath(feather);
            }
        }
        using var all = allB.Detach();
        using var merged = all.Simplify() ?? new SKPath(all);
        GoldShape(c, merged, r * 0.04f);
        using var shield = Smooth([P(cx - r * 0.24f, cy - r * 0.36f, 4), P(cx + r * 0.24f, cy - r * 0.36f, 4), P(cx + r * 0.24f, cy + r * 0.1f, r * 0.1f), P(cx, cy + r * 0.4f, 3), P(cx - r * 0.24f, cy + r * 0.1f, r * 0.1f)]);
        GoldShape(c, shield, r * 0.04f);
        using var star = Star(cx, cy - r * 0.04f, r * 0.15f, r * 0.06f);
        using var sp = Fill(Hex("#0E1E4F"));
        c.DrawPath(star, sp);
    }
}
