/*
 * Paints card fronts and backs, score badges, tier buttons and presenter panels as layers on a
 * canvas the caller supplies. Drawing order matters throughout: later layers cover or tint earlier
 * ones, and CardFrame even erases a region partway through. CardFrame takes its layout from
 * Window, TitleBand and StatRow, so changing those moves the art with them. MetalFill gives the
 * larger metal parts their tier shading, and Bevel edges the card interiors. Clips sit between
 * Save and Restore so that they do not cut off the borders drawn afterwards.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Card frames, card backs, score badges, gallery tier buttons and presenter panels.</summary>
public static class Frames
{
    /// <summary>
    /// Borders and corners follow this size, but CardBack also uses fixed numbers such as the
    /// centre (250, 350), which would not move if the width or height changed.
    /// </summary>
    public const int CardW = 500;
    public const int CardH = 700;

    /// <summary>Where a card's own picture goes on the frame (the frame is clear there).</summary>
    public static readonly SKRect Window = new(30, 30, 470, 323);

    /// <summary>The band for the two title lines.</summary>
    public static readonly SKRect TitleBand = new(30, 334, 470, 416);

    /// <summary>Stat row <paramref name="i"/> (0 to 4): label on the right, value and unit on the left.</summary>
    public static SKRect StatRow(int i) => new(30, 426 + i * 49, 470, 426 + i * 49 + 43);

    /// <summary>
    /// Only the two named folders get a tiered frame: "Cars" with "Gold" gives "CardTempGold1". For
    /// other folders the tier is ignored. The match is case-sensitive.
    /// </summary>
    public static string FrameFor(string folder, string tier) =>
        folder is "Cars" or "AirPlanes" ? $"CardTemp{tier}1" : "CardTempPlain1";

    /// <summary>
    /// Shades the path corner to corner across its own bounds, so a small diamond and a whole card
    /// both show the full run of light and dark bands.
    /// </summary>
    public static void MetalFill(SKCanvas c, SKPath path, string tier, float outline = 3)
    {
        var m = Palette.Metal(tier);
        var b = path.Bounds;
        // The eight colours pair one to one with the eight stops, so the two lists must keep the
        // same length. The palette entry needs at least four colours, the fourth serving as both
        // the last band and the outline.
        using (var p = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [m[0], m[1], m[2], m[1], m[0], m[1], m[2], m[3]], [0, 0.18f, 0.36f, 0.5f, 0.62f, 0.78f, 0.92f, 1]))
        {
            c.DrawPath(path, p);
        }
        if (outline > 0)
        {
            // The stroke is centred on the path, so half of it lies outside. For the card's outer
            // edge at 4 px, a 4 px outline reaches out to 2 px and still fits on the canvas.
            using var s = Stroke(m[3], outline);
            c.DrawPath(path, s);
        }
    }

    private static void Bevel(SKCanvas c, SKRect r, float radius, string tier)
    {
        var m = Palette.Metal(tier);
        using var hi = Stroke(A(m[0], 0.9f), 2);
        c.DrawRoundRect(new SKRect(r.Left - 2, r.Top - 2, r.Right + 2, r.Bottom + 2), radius + 2, radius + 2, hi);
        using var lo = Stroke(m[3], 2.5f);
        c.DrawRoundRect(r, radius, radius, lo);
    }

    /// <summary>A card frame in a tier's metal: picture window, title band and five stat rows.</summary>
    public static void CardFrame(SKCanvas c, string tier)
    {
        var m = Palette.Metal(tier);
        var outer = new SKRect(4, 4, CardW - 4, CardH - 4);
        using (var sh = Soft(A(SKColors.Black, 0.0f), 4))
        {
            c.DrawRoundRect(outer, 40, 40, sh);
        }
        using var outerPath = RoundRect(outer, 40);
        MetalFill(c, outerPath, tier, 4);
        // Engraved border line.
        using (var line = Stroke(A(m[3], 0.6f), 1.5f))
        {
            c.DrawRoundRect(new SKRect(11, 11, CardW - 11, CardH - 11), 33, 33, line);
        }
        // This light line runs 1.5 px inside the dark one, and the pair reads as a groove. Both
        // lie in the metal strip that stays visible between 4 and 18 px from the card's edge.
        using (var line = Stroke(A(m[0], 0.7f), 1.5f))
        {
            c.DrawRoundRect(new SKRect(12.5f, 12.5f, CardW - 12.5f, CardH - 12.5f), 32, 32, line);
        }
        // Card interior.
        var inner = new SKRect(18, 18, CardW - 18, CardH - 18);
        using (var ip = Vertical(inner.Top, inner.Bottom, Palette.Royal, Palette.Navy, Palette.NavyDeep))
        {
            c.DrawRoundRect(inner, 28, 28, ip);
        }
        // The glow fades to zero alpha at 320 px, so it tints the middle of the interior without
        // leaving a visible border.
        using (var glow = Radial(new SKPoint(CardW / 2f, 380), 320, [A(Palette.Azure, 0.35f), A(Palette.Azure, 0)]))
        {
            c.DrawRoundRect(inner, 28, 28, glow);
        }
        Bevel(c, inner, 28, tier);
        // Picture window rim.
        var rim = new SKRect(Window.Left - 6, Window.Top - 6, Window.Right + 6, Window.Bottom + 6);
        // The rim is 6 px larger than the window on each side, and its radius of 22 is the
        // window's 16 plus 6, so the metal keeps an even width round the corners.
        using (var rimPath = RoundRect(rim, 22))
        {
            MetalFill(c, rimPath, tier, 2);
        }
        // Title band: a metal-edged plate.
        var tb = TitleBand;
        // The plate shows as a 4 px metal edge because the band is painted over its middle. Its
        // top at 330 comes just below the window rim, which ends at 329.
        using (var plate = RoundRect(new SKRect(tb.Left - 4, tb.Top - 4, tb.Right + 4, tb.Bottom + 4), 20))
        {
            MetalFill(c, plate, tier, 2);
        }
        using (var tp = Vertical(tb.Top, tb.Bottom, Light(Palette.Navy, 0.12f), Palette.NavyDeep))
        {
            c.DrawRoundRect(tb, 16, 16, tp);
        }
        using (var sheen = Vertical(tb.Top, tb.Top + tb.Height / 2, A(SKColors.White, 0.14f), A(SKColors.White, 0)))
        {
            // Inset by 3 px with the radius cut from 16 to 13, so the highlight follows the band's
            // corners and leaves its edge dark.
            c.DrawRoundRect(new SKRect(tb.Left + 3, tb.Top + 3, tb.Right - 3, tb.MidY), 13, 13, sheen);
        }
        // Stat rows.
        for (var i = 0; i < 5; i++)
        {
            // Rows are 43 px high at a pitch of 49, leaving gaps of 6. Row 4 spans 622 to 665; a
            // sixth row would span 671 to 714 and run off the 700 px card.
            var row = StatRow(i);
            // Even and odd rows take slightly different blues so that neighbouring rows can be
            // told apart.
            using (var rp = Vertical(row.Top, row.Bottom, i % 2 == 0 ? Hex("#24418F") : Hex("#1D3679"), i % 2 == 0 ? Hex("#172E6B") : Hex("#132659")))
            {
                c.DrawRoundRect(row, 14, 14, rp);
            }
            using (var edge = Stroke(A(m[1], 0.55f), 1.5f))
            {
                c.DrawRoundRect(row, 14, 14, edge);
            }
            using (var sheen = Vertical(row.Top, row.MidY, A(SKColors.White, 0.1f), A(SKColors.White, 0)))
            {
                c.DrawRoundRect(new SKRect(row.Left + 2, row.Top + 2, row.Right - 2, row.MidY), 12, 12, sheen);
            }
            // A small metal stud at each end of the row.
            using var stud = Radial(new SKPoint(row.Right - 16, row.MidY - 2), 7, [m[0], m[1], m[2]]);
            c.DrawCircle(row.Right - 15, row.MidY, 5, stud);
            c.DrawCircle(row.Left + 15, row.MidY, 5, stud);
        }
        // Sparkles on the gold border.
        if (tier == "Gold")
        {
            // Each entry is x, y and size. The centres sit 9 px from a card edge, which puts them
            // on the metal strip and not on the interior.
            foreach (var (x, y, s) in new[] { (60f, 9f, 9f), (CardW - 90f, CardH - 9f, 8f), (9f, 250f, 7f), (CardW - 9f, 480f, 9f), (250f, CardH - 9f, 6f) })
            {
                Twinkle(c, x, y, s, SKColors.White);
            }
        }
        // Clear the picture window so the card picture shows through whichever way it is layered.
        using (var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true })
        {
            // Clear makes the covered pixels transparent whatever the paint's colour, so the
            // canvas needs an alpha channel. It must follow the interior, glow and rim, which all
            // paint across the window, and must come before the inset line and shadow, which it
            // would erase.
            c.DrawRoundRect(Window, 16, 16, clear);
        }
        using (var inset = Stroke(A(Palette.Ink, 0.8f), 3))
        {
            // A 3 px line set 1 px outside the window covers the antialiased edge that the
            // clearing leaves.
            c.DrawRoundRect(new SKRect(Window.Left - 1, Window.Top - 1, Window.Right + 1, Window.Bottom + 1), 17, 17, inset);
        }
        // Inner shadow of the window rim onto the picture.
        c.Save();
        // The shadow is a blurred stroke running just outside the window. The clip drops its outer
        // part, which would otherwise darken the rim, and keeps only the soft spill inside.
        c.ClipRoundRect(new SKRoundRect(Window, 16, 16), SKClipOperation.Intersect, true);
        using (var ish = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = A(Palette.Ink, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            c.DrawRoundRect(new SKRect(Window.Left - 2, Window.Top - 2, Window.Right + 2, Window.Bottom + 2), 18, 18, ish);
        }
        c.Restore();
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Twinkle(SKCanvas c, float x, float y, float size, SKColor color)
    {
        // The glow reaches 2.2 times the size and the star tips 1.6 times, so the tips end inside
        // the halo. For size 9 that is about 20 px and 14 px.
        using var glow = Radial(new SKPoint(x, y), size * 2.2f, [A(color, 0.8f), A(color, 0)]);
        c.DrawCircle(x, y, size * 2.2f, glow);
        using var star = Star(x, y, size * 1.6f, size * 0.28f, 4);
        using var p = Fill(color);
        c.DrawPath(star, p);
    }

    /// <summary>Card back: deep-blue lattice, gold border and a centre medallion with an emblem.</summary>
    public static void CardBack(SKCanvas c, int design)
    {
        var outer = new SKRect(4, 4, CardW - 4, CardH - 4);
        using var outerPath = RoundRect(outer, 40);
        MetalFill(c, outerPath, "Gold", 4);
        var inner = new SKRect(20, 20, CardW - 20, CardH - 20);
        // Design 1 is the blue back with the steering wheel. Any other number gives the purple
        // back with the wings, so there is no invalid value.
        var baseTop = design == 1 ? Hex("#173A8C") : Hex("#3A1C7A");
        var baseBottom = design == 1 ? Hex("#081845") : Hex("#140A3A");
        using (var ip = Vertical(inner.Top, inner.Bottom, baseTop, baseBottom))
        {
            c.DrawRoundRect(inner, 28, 28, ip);
        }
        c.Save();
        c.ClipRoundRect(new SKRoundRect(inner, 28, 28), SKClipOperation.Intersect, true);
        using (var lattice = Stroke(A(Palette.Sky, 0.13f), 2))
        {
            const float step = 46;
            // Each line moves sideways by the full card height as it crosses the card, hence 45
            // degrees. Starting at -CardH is needed to fill the left side: the first falling line
            // ends exactly at the bottom left corner.
            for (var k = -CardH; k < CardW + CardH; k += (int)step)
            {
                c.DrawLine(k, 0, k + CardH, CardH, lattice);
                c.DrawLine(k, CardH, k + CardH, 0, lattice);
            }
        }
        using (var dots = Fill(A(Palette.Gold, 0.25f)))
        {
            const float step = 46;
            for (var y = 0f; y < CardH; y += step)
            {
                // Odd rows shift by half a step. Row 0 has dots at x = 23, 69 and so on, and row 1
                // at 46, 92 and so on.
                for (var x = (y / step % 2) * step / 2; x < CardW; x += step)
                {
                    c.DrawCircle(x + 23, y, 2.5f, dots);
                }
            }
        }
        // Rays from the centre.
        using (var ray = Fill(A(SKColors.White, 0.05f)))
        {
            // Taking every second slice of sixteen gives eight wedges of 22.5 degrees with equal
            // gaps. Their 700 px length exceeds the 430 px from centre to corner, and the clip
            // trims the excess.
            for (var i = 0; i < 16; i += 2)
            {
                var a0 = i * MathF.PI / 8;
                var a1 = (i + 1) * MathF.PI / 8;
                using var p = Poly(new SKPoint(250, 350), new SKPoint(250 + MathF.Cos(a0) * 700, 350 + MathF.Sin(a0) * 700), new SKPoint(250 + MathF.Cos(a1) * 700, 350 + MathF.Sin(a1) * 700));
                c.DrawPath(p, ray);
            }
        }
        using (var glow = Radial(new SKPoint(250, 350), 260, [A(design == 1 ? Palette.Sky : Palette.Purple, 0.45f), A(Palette.Azure, 0)]))
        {
            c.DrawRect(inner, glow);
        }
        c.Restore();
        // Drawn after Restore because the light line lies 2 px outside the interior, where the
        // clip would have removed it.
        Bevel(c, inner, 28, "Gold");
        // Inner ornamental border.
        using (var orn = Stroke(A(Palette.Gold, 0.85f), 2.5f))
        {
            c.DrawRoundRect(new SKRect(38, 38, CardW - 38, CardH - 38), 20, 20, orn);
        }
        foreach (var (x, y) in new[] { (38f, 38f), (CardW - 38f, 38f), (38f, CardH - 38f), (CardW - 38f, CardH - 38f) })
        {
            // The border's rounded corner passes about 8.3 px from this point and the diamond
            // extends about 8.5 px diagonally, so it just covers the arc.
            using var d = Poly(new SKPoint(x, y - 12), new SKPoint(x + 12, y), new SKPoint(x, y + 12), new SKPoint(x - 12, y));
            MetalFill(c, d, "Gold", 1.5f);
        }
        // Medallion.
        using (var shadow = Soft(A(SKColors.Black, 0.5f), 10))
        {
            c.DrawCircle(250, 360, 120, shadow);
        }
        // With 24 shallow points the tips become scallops. The requested tip radius is 12.8 px,
        // but Smooth limits it to half an edge, here about 10.
        using (var ring = Star(250, 350, 128, 116, 24, 0.1f))
        {
            MetalFill(c, ring, "Gold", 2);
        }
        using (var disc = Radial(new SKPoint(230, 320), 140, [Light(baseTop, 0.25f), baseTop, baseBottom]))
        {
            c.DrawCircle(250, 350, 100, disc);
        }
        using (var r2 = Stroke(Palette.GoldDeep, 4))
        {
            c.DrawCircle(250, 350, 100, r2);
        }
        using (var r3 = Stroke(A(Palette.Cream, 0.7f), 1.5f))
        {
            c.DrawCircle(250, 350, 92, r3);
        }
        // The sizes fit the disc of radius 100: the wheel reaches 62 px from the centre, and the
        // longest feathers about 89 px to each side.
        if (design == 1)
        {
            Emblems.SteeringWheel(c, 250, 350, 62);
        }
        else
        {
            Emblems.Wings(c, 250, 350, 70);
        }
        // Painted after the emblem, so the highlight lies over it like glass and fades out at the
        // medallion's centre line.
        using (var gloss = Vertical(250, 350, A(SKColors.White, 0.3f), A(SKColors.White, 0)))
        {
            c.DrawOval(250, 300, 80, 45, gloss);
        }
        Twinkle(c, 330, 265, 9, SKColors.White);
        Twinkle(c, 170, 440, 6, SKColors.White);
    }

    /// <summary>Round score badge with a scalloped metal rim and a dark centre for the number.</summary>
    public static void Badge(SKCanvas c, string tier, float size)
    {
        var m = Palette.Metal(tier);
        var cx = size / 2;
        var cy = size / 2;
        // The measurements below are for a 160 px badge, and s scales them, stroke widths and blur
        // included. A size of 80 gives s = 0.5 and a dark centre of radius 23.
        var s = size / 160f;
        using (var sh = Soft(A(SKColors.Black, 0.45f), 4 * s))
        {
            c.DrawCircle(cx, cy + 4 * s, 70 * s, sh);
        }
        using (var burst = Star(cx, cy, 74 * s, 64 * s, 16, 0.25f))
        {
            MetalFill(c, burst, tier, 3 * s);
        }
        // The light centre is shifted up and to the left so the ring looks lit from that side,
        // while the circle itself stays centred.
        using (var ring = Radial(new SKPoint(cx - 15 * s, cy - 20 * s), 70 * s, [m[0], m[1], m[2]]))
        {
            c.DrawCircle(cx, cy, 56 * s, ring);
        }
        using (var inner = Radial(new SKPoint(cx, cy - 12 * s), 60 * s, [Light(Palette.Royal, 0.2f), Palette.Navy, Palette.NavyDeep]))
        {
            c.DrawCircle(cx, cy, 46 * s, inner);
        }
        using (var edge = Stroke(m[3], 3 * s))
        {
            c.DrawCircle(cx, cy, 46 * s, edge);
        }
        using (var hi = Stroke(A(m[0], 0.8f), 2 * s))
        {
            c.DrawCircle(cx, cy, 56 * s, hi);
        }
        using (var gloss = Vertical(cy - 46 * s, cy, A(SKColors.White, 0.28f), A(SKColors.White, 0)))
        {
            c.DrawOval(cx, cy - 22 * s, 38 * s, 22 * s, gloss);
        }
        // Unknown tier names fall through to one star.
        var stars = tier switch { "Gold" => 3, "Silver" => 2, _ => 1 };
        for (var i = 0; i < stars; i++)
        {
            // Centres the row for any count: three stars sit at -18, 0 and 18 units from the
            // middle, two at -9 and 9.
            var x = cx + (i - (stars - 1) / 2f) * 18 * s;
            using var st = Star(x, cy + 62 * s, 9 * s, 4 * s);
            using var sp = Fill(m[0]);
            c.DrawPath(st, sp);
            using var so = Stroke(m[3], 1.5f * s);
            c.DrawPath(st, so);
        }
    }

    /// <summary>Gallery tier tab: a pill with a medal; the lit one glows, the other is dim.</summary>
    public static void TierButton(SKCanvas c, string tier, bool on, int w, int h)
    {
        var m = Palette.Metal(tier);
        // The margin leaves room for the blurred glow or shadow. This inset and the inner plate's
        // 8 px together take 32 px, so h must be larger than that for the plate to have any
        // height.
        var rect = new SKRect(6, 8, w - 6, h - 8);
        var rad = rect.Height / 2;
        if (on)
        {
            using var glow = Soft(A(m[1], 0.8f), 5);
            c.DrawRoundRect(rect, rad, rad, glow);
        }
        else
        {
            using var sh = Soft(A(SKColors.Black, 0.4f), 3);
            c.DrawRoundRect(new SKRect(rect.Left, rect.Top + 4, rect.Right, rect.Bottom + 4), rad, rad, sh);
        }
        using var pill = RoundRect(rect, rad);
        if (on)
        {
            MetalFill(c, pill, tier, 3);
        }
        else
        {
            using var p = Vertical(rect.Top, rect.Bottom, Hex("#3A4A7A"), Hex("#1E2A52"));
            c.DrawPath(pill, p);
            // The unlit pill keeps a trace of its tier by mixing the metal's third colour half and
            // half with dark blue.
            using var o = Stroke(Mix(m[2], Hex("#10183A"), 0.5f), 3);
            c.DrawPath(pill, o);
        }
        var innerRect = new SKRect(rect.Left + 8, rect.Top + 8, rect.Right - 8, rect.Bottom - 8);
        using (var ip = Vertical(innerRect.Top, innerRect.Bottom, on ? Light(Palette.Royal, 0.1f) : Hex("#1A2448"), on ? Palette.Navy : Hex("#121A38")))
        {
            c.DrawRoundRect(innerRect, innerRect.Height / 2, innerRect.Height / 2, ip);
        }
        using (var gloss = Vertical(rect.Top, rect.MidY, A(SKColors.White, on ? 0.45f : 0.12f), A(SKColors.White, 0)))
        {
            c.DrawRoundRect(new SKRect(rect.Left + 4, rect.Top + 3, rect.Right - 4, rect.MidY), rad - 4, rad - 4, gloss);
        }
        // Medal and stars.
        var stars = tier switch { "Gold" => 3, "Silver" => 2, _ => 1 };
        var cy = rect.MidY;
        // Medals scale with the inner plate: a button 112 px high has a plate of 80 and medals of
        // radius 32.
        var medalR = innerRect.Height * 0.4f;
        // Stars are 1.8 radii apart, so stepping back 0.9 radii for each star after the first
        // centres the row on the button.
        var mx = w / 2f - (stars - 1) * medalR * 0.9f;
        for (var i = 0; i < stars; i++)
        {
            var x = mx + i * medalR * 1.8f;
            using var st = Star(x, cy + 1, medalR, medalR * 0.45f, 5, 0.15f);
            if (on)
            {
                MetalFill(c, st, tier, 2);
            }
            else
            {
                using var dim = Fill(Mix(m[2], Hex("#2A3560"), 0.55f));
                c.DrawPath(st, dim);
                using var dimO = Stroke(Hex("#10183A"), 2);
                c.DrawPath(st, dimO);
            }
        }
        if (on)
        {
            Twinkle(c, rect.Right - rad * 0.7f, rect.Top + 10, 5, SKColors.White);
        }
    }

    /// <summary>Tall gallery presenter panel: a stage under a spotlight in the tier's colour.</summary>
    public static void Presenter(SKCanvas c, string tier, int w, int h)
    {
        var m = Palette.Metal(tier);
        var rect = new SKRect(8, 8, w - 8, h - 8);
        using var shape = RoundRect(rect, 48);
        MetalFill(c, shape, tier, 4);
        // The 18 px left between the two rectangles is the visible metal border.
        var inner = new SKRect(rect.Left + 18, rect.Top + 18, rect.Right - 18, rect.Bottom - 18);
        using (var bg = Vertical(inner.Top, inner.Bottom, Hex("#0B1640"), Hex("#122A6A"), Hex("#070F2B")))
        {
            c.DrawRoundRect(inner, 34, 34, bg);
        }
        c.Save();
        // The cone, rays, floor glow and stage use fixed pixel sizes that may exceed the panel,
        // and this clip holds them in. The stage is 640 px wide, so its sides are cropped once w
        // falls below 692.
        c.ClipRoundRect(new SKRoundRect(inner, 34, 34), SKClipOperation.Intersect, true);
        // Spotlight cone from the top.
        using (var cone = Linear(new SKPoint(w / 2f, inner.Top), new SKPoint(w / 2f, inner.Bottom * 0.95f), [A(Light(m[1], 0.5f), 0.55f), A(m[1], 0.18f), A(m[1], 0.0f)]))
        {
            using var p = Poly(new SKPoint(w / 2f - 70, inner.Top), new SKPoint(w / 2f + 70, inner.Top), new SKPoint(w / 2f + 380, inner.Bottom - 140), new SKPoint(w / 2f - 380, inner.Bottom - 140));
            // Reuses only the shader of the cone paint and adds a blur to soften the cone's sides.
            // The cone paint stays undisposed until this drawing is done.
            using var soft = new SKPaint { IsAntialias = true, Shader = cone.Shader, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
            c.DrawPath(p, soft);
        }
        // Rays behind the stage.
        using (var ray = Fill(A(m[0], 0.06f)))
        {
            var center = new SKPoint(w / 2f, h * 0.45f);
            // Twelve wedges of 15 degrees with equal gaps, long enough to pass the edges of panels
            // up to about 2,700 px across.
            for (var i = 0; i < 24; i += 2)
            {
                var a0 = i * MathF.PI / 12;
                var a1 = (i + 1) * MathF.PI / 12;
                using var p = Poly(center, new SKPoint(center.X + MathF.Cos(a0) * 1400, center.Y + MathF.Sin(a0) * 1400), new SKPoint(center.X + MathF.Cos(a1) * 1400, center.Y + MathF.Sin(a1) * 1400));
                c.DrawPath(p, ray);
            }
        }
        using (var halo = Radial(new SKPoint(w / 2f, h * 0.45f), w * 0.55f, [A(m[1], 0.35f), A(m[1], 0.08f), A(m[1], 0)], [0, 0.6f, 1]))
        {
            c.DrawCircle(w / 2f, h * 0.45f, w * 0.55f, halo);
        }
        // Stage: a round pedestal with a lit top.
        var stageY = inner.Bottom - 150;
        using (var floorGlow = Radial(new SKPoint(w / 2f, stageY), 380, [A(m[1], 0.5f), A(m[1], 0)]))
        {
            c.DrawOval(w / 2f, stageY, 380, 90, floorGlow);
        }
        using (var side = Vertical(stageY, stageY + 80, m[2], m[3]))
        {
            using var pB = new SKPathBuilder();
            pB.AddRect(new SKRect(w / 2f - 320, stageY, w / 2f + 320, stageY + 60));
            // The oval's middle lines up with the bottom of the rectangle, which turns the flat
            // lower edge into a curve. The top oval drawn next hides the straight upper edge.
            pB.AddOval(new SKRect(w / 2f - 320, stageY + 30, w / 2f + 320, stageY + 90));
            using var p = pB.Detach();
            c.DrawPath(p, side);
        }
        using (var top = Radial(new SKPoint(w / 2f, stageY - 10), 330, [m[0], m[1], m[2]]))
        {
            c.DrawOval(w / 2f, stageY, 320, 60, top);
        }
        using (var rimLine = Stroke(A(SKColors.White, 0.6f), 3))
        {
            c.DrawOval(w / 2f, stageY, 318, 58, rimLine);
        }
        using (var inset = Radial(new SKPoint(w / 2f, stageY), 280, [Light(Palette.Royal, 0.3f), Palette.Navy]))
        {
            c.DrawOval(w / 2f, stageY, 270, 44, inset);
        }
        // Floating sparkles.
        var r = new Rand("presenter-" + tier);
        for (var i = 0; i < 26; i++)
        {
            // The upper limit keeps sparkles above the stage. The panel must be taller than 282
            // px, or this vertical range turns upside down.
            var x = r.Range(inner.Left + 30, inner.Right - 30);
            var y = r.Range(inner.Top + 40, stageY - 40);
            var s = r.Range(2, 7);
            if (r.Chance(0.35f))
            {
                Twinkle(c, x, y, s, m[0]);
            }
            else
            {
                // This branch makes one more call on r than the other. Adding, removing or
                // reordering such calls can change the sparkles that follow.
                using var d = Fill(A(m[0], r.Range(0.2f, 0.6f)));
                c.DrawCircle(x, y, s * 0.6f, d);
            }
        }
        // Vignette.
        using (var vig = Radial(new SKPoint(w / 2f, h / 2f), h * 0.75f, [A(SKColors.Black, 0), A(SKColors.Black, 0), A(SKColors.Black, 0.55f)], [0, 0.6f, 1]))
        {
            c.DrawRect(inner, vig);
        }
        c.Restore();
        using (var edge = Stroke(A(m[0], 0.8f), 3))
        {
            // Drawn without the clip, which would have cut away the outer half of the line.
            c.DrawRoundRect(inner, 34, 34, edge);
        }
        // Spotlight lamp at the top.
        using (var lamp = RoundRect(new SKRect(w / 2f - 90, rect.Top - 2, w / 2f + 90, rect.Top + 40), 18))
        {
            MetalFill(c, lamp, tier, 3);
        }
        using (var lens = Radial(new SKPoint(w / 2f, rect.Top + 30), 70, [SKColors.White, A(m[0], 0.8f), A(m[0], 0)]))
        {
            c.DrawOval(w / 2f, rect.Top + 32, 70, 14, lens);
        }
    }
}
