/*
 * Draws the interface icons as vector shapes from fixed coordinates. Draw picks the picture by
 * name; simple symbols are built as one path and handed to Glyph (cream) or Glossy (coloured),
 * while the others paint their parts themselves, often with those two as a base. Painting goes
 * from back to front: shadow, wide dark stroke, fill, highlight. Coin, Ball and the silhouettes
 * can also be used on their own. Nothing but constants is shared, so calls do not depend on one
 * another, and canvas changes are undone by Restore.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Interface icons, drawn on a 256 × 256 canvas: glossy objects and cream glyphs with a dark outline.</summary>
public static class Icons
{
    /// <summary>
    /// The coordinates below are written out for this canvas, so changing the number would not
    /// resize the pictures.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Each name needs a case of the same spelling in Draw, which passes over an unknown name
    /// without an error.
    /// </summary>
    public static readonly string[] Names =
    [
        "Coin", "Gem", "Star", "GiftBox", "Lock", "Back", "Home", "Store", "Inventory", "Gallery", "Settings",
        "Tick", "Cross", "Play", "Video", "Cart", "Cars", "AirPlanes", "Bikes", "Football", "LowerWins",
    ];

    /// <summary>
    /// Besides the outlines, this also fills the keyhole and the cart's wheels.
    /// </summary>
    private static readonly SKColor Ink = Hex("#0A1230");

    /// <summary>
    /// Paints in 256-unit coordinates on whatever transform the canvas has, without clearing or
    /// scaling it. A caller places the icon by transforming first: AppIcon scales by 1.55, so its
    /// star takes about 397 units. A name without a case draws nothing.
    /// </summary>
    public static void Draw(SKCanvas c, string name)
    {
        switch (name)
        {
            case "Coin": Coin(c, 128, 128, 100); break;
            case "Gem": Gem(c); break;
            case "Star": StarIcon(c); break;
            case "GiftBox": Gift(c); break;
            case "Lock": Lock(c); break;
            case "Back": Glyph(c, BackPath()); break;
            case "Home": Glyph(c, HomePath()); break;
            case "Store": Store(c); break;
            case "Inventory": Glyph(c, BackpackPath()); break;
            case "Gallery": Gallery(c); break;
            case "Settings": Glyph(c, GearPath()); break;
            case "Tick": Glossy(c, TickPath(), Palette.Green); break;
            case "Cross": Glossy(c, CrossPath(), Palette.Red); break;
            case "Play": Glyph(c, PlayPath()); break;
            case "Video": Video(c); break;
            case "Cart": Cart(c); break;
            case "Cars": Category(c, Palette.Red, CarSilhouette()); break;
            case "AirPlanes": Category(c, Palette.Azure, PlaneSilhouette()); break;
            case "Bikes": Category(c, Palette.Green, BikeSilhouette()); break;
            case "Football": Football(c); break;
            case "LowerWins": Glossy(c, DownArrowPath(), Palette.Green); break;
        }
    }

    /// <summary>
    /// Moves the canvas, not the path, so the path can be drawn in place afterwards. The offset
    /// follows the canvas's rotation: on a tilted card the shadow falls along the card's own
    /// downward direction.
    /// </summary>
    private static void Shadow(SKCanvas c, SKPath p, float dy = 8)
    {
        using var sh = Soft(A(SKColors.Black, 0.4f), 5);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(p, sh);
        c.Restore();
    }

    /// <summary>A glossy coloured object: shadow, shaded fill, thick outline and a highlight.</summary>
    public static void Glossy(SKCanvas c, SKPath p, SKColor color, float outline = 8)
    {
        Shadow(c, p);
        // A stroke is centred on the edge and the fill then covers its inner half, so twice the
        // width is needed: outline 8 strokes 16 and leaves 8 visible. The fill must therefore come
        // after it.
        using (var s = Stroke(Ink, outline * 2))
        {
            c.DrawPath(p, s);
        }
        // The shading runs over the path's own height, so a small shape gets the full range from
        // light to dark just as a tall one does.
        var b = p.Bounds;
        using (var f = Vertical(b.Top, b.Bottom, Light(color, 0.35f), color, Dark(color, 0.3f)))
        {
            c.DrawPath(p, f);
        }
        Gloss(c, p, 0.5f, 0.45f);
    }

    /// <summary>A cream glyph that sits on any coloured button.</summary>
    public static void Glyph(SKCanvas c, SKPath p)
    {
        Shadow(c, p, 6);
        // Leaves 7 visible outside the fill, the same as Glossy with an outline of 7. The path is
        // only read, and disposing it is left to the caller.
        using (var s = Stroke(Ink, 14))
        {
            c.DrawPath(p, s);
        }
        var b = p.Bounds;
        using var f = Vertical(b.Top, b.Bottom, Hex("#FFFFFF"), Hex("#FFF4D0"), Hex("#F0D890"));
        c.DrawPath(p, f);
    }

    /// <summary>
    /// All measures are fractions of r, so the coin keeps its look at any size. The layers rely on
    /// their order: shadow, rim, face, outline, ring, star, highlight.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var sh = Soft(A(SKColors.Black, 0.4f), r * 0.06f);
        c.DrawCircle(cx, cy + r * 0.08f, r, sh);
        using (var edge = Fill(Hex("#B86E00")))
        {
            // The rim is a larger disc set lower than the face, which gives the coin its
            // thickness. With r = 100 at 128 both tops lie at 34, but the rim ends at 234 and the
            // face at 222, so 12 units show at the bottom.
            c.DrawCircle(cx, cy + r * 0.06f, r, edge);
        }
        using (var face = Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.5f, [Hex("#FFF6C2"), Hex("#FFC83D"), Hex("#E09A10")], [0, 0.5f, 1]))
        {
            c.DrawCircle(cx, cy, r * 0.94f, face);
        }
        using (var o = Stroke(Ink, r * 0.06f))
        {
            // Centred halfway between the rim (0.06 r lower) and the face, so that one circle
            // outlines both.
            c.DrawCircle(cx, cy + r * 0.03f, r, o);
        }
        using (var ring = Stroke(Hex("#D98A00"), r * 0.07f))
        {
            c.DrawCircle(cx, cy, r * 0.72f, ring);
        }
        using var star = Star(cx, cy + r * 0.02f, r * 0.45f, r * 0.2f, 5, 0.1f);
        using (var sf = Vertical(cy - r * 0.45f, cy + r * 0.45f, Hex("#FFE27A"), Hex("#D98A00")))
        {
            c.DrawPath(star, sf);
        }
        using (var so = Stroke(Hex("#A86400"), r * 0.04f))
        {
            c.DrawPath(star, so);
        }
        using var gl = Fill(A(SKColors.White, 0.55f));
        c.DrawOval(cx - r * 0.38f, cy - r * 0.5f, r * 0.22f, r * 0.12f, gl);
    }

    private static void Gem(SKCanvas c)
    {
        var top = 60f;
        var girdle = 104f;
        var bottom = 214f;
        // Five corners; the eight facets below tile this shape exactly, five above the girdle and
        // three that meet at the bottom point. They share corners, so moving one means moving it
        // in each facet that uses it, and here if it lies on the outline.
        var outline = Poly(new SKPoint(78, top), new SKPoint(178, top), new SKPoint(222, girdle), new SKPoint(128, bottom), new SKPoint(34, girdle));
        Shadow(c, outline);
        using (var s = Stroke(Ink, 14))
        {
            c.DrawPath(outline, s);
        }
        SKColor[] shades = [Hex("#8FF0FF"), Hex("#3FC8F5"), Hex("#1E8FE0"), Hex("#5ADCFF"), Hex("#167AD0"), Hex("#0E5AB0")];
        void Facet(SKColor col, params SKPoint[] pts)
        {
            using var f = Poly(pts);
            using var p = Fill(col);
            c.DrawPath(f, p);
        }
        Facet(shades[0], new SKPoint(78, top), new SKPoint(128, top), new SKPoint(104, girdle));
        Facet(shades[3], new SKPoint(128, top), new SKPoint(178, top), new SKPoint(152, girdle));
        Facet(shades[1], new SKPoint(128, top), new SKPoint(152, girdle), new SKPoint(104, girdle));
        Facet(shades[1], new SKPoint(78, top), new SKPoint(104, girdle), new SKPoint(34, girdle));
        Facet(shades[2], new SKPoint(178, top), new SKPoint(222, girdle), new SKPoint(152, girdle));
        Facet(shades[1], new SKPoint(34, girdle), new SKPoint(104, girdle), new SKPoint(128, bottom));
        Facet(shades[4], new SKPoint(104, girdle), new SKPoint(152, girdle), new SKPoint(128, bottom));
        Facet(shades[5], new SKPoint(152, girdle), new SKPoint(222, girdle), new SKPoint(128, bottom));
        // Drawn over the facets to bring out the girdle and the two inner edges below it.
        using (var lines = Stroke(A(SKColors.White, 0.5f), 2.5f))
        {
            c.DrawLine(34, girdle, 222, girdle, lines);
            c.DrawLine(104, girdle, 128, bottom, lines);
            c.DrawLine(152, girdle, 128, bottom, lines);
        }
        Frames.Twinkle(c, 92, 76, 10, SKColors.White);
        outline.Dispose();
    }

    private static void StarIcon(SKCanvas c)
    {
        using var p = Star(128, 136, 110, 50, 5, 0.12f);
        Glossy(c, p, Palette.Gold);
        // Same centre and nearly the same proportions as the outer star (70/110 and 32/50 are both
        // about 0.64), so the line runs evenly inside it.
        using var inner = Star(128, 136, 70, 32, 5, 0.12f);
        using var s = Stroke(A(Hex("#FFF6C2"), 0.7f), 4);
        c.DrawPath(inner, s);
    }

    private static void Gift(SKCanvas c)
    {
        var box = RoundRect(new SKRect(40, 112, 216, 226), 14);
        var lid = RoundRect(new SKRect(28, 82, 228, 122), 12);
        // Box and lid go into one path so that they cast one shadow, not a darker one where they
        // overlap. The stroke runs along both shapes, but their fills cover the parts that fall
        // inside, leaving the outline around the whole.
        using (var allB = new SKPathBuilder())
        {
            allB.AddPath(box);
            allB.AddPath(lid);
            using var all = allB.Detach();
            Shadow(c, all);
            using var s = Stroke(Ink, 14);
            c.DrawPath(all, s);
        }
        using (var bf = Vertical(112, 226, Hex("#FF6B7A"), Hex("#E8434B"), Hex("#A8202A")))
        {
            c.DrawPath(box, bf);
        }
        using (var lf = Vertical(82, 122, Hex("#FF8A96"), Hex("#E8434B")))
        {
            c.DrawPath(lid, lf);
        }
        using (var ribbon = Vertical(82, 226, Hex("#FFF1A8"), Hex("#FFC83D"), Hex("#D98A00")))
        {
            c.DrawRect(112, 82, 32, 144, ribbon);
        }
        // Both loops are outlined before either is filled, otherwise the second outline would cut
        // across the first loop. The knot comes last and hides where the loops meet.
        using (var bowO = Stroke(Ink, 12))
        using (var bow = Vertical(30, 90, Hex("#FFF1A8"), Hex("#FFC83D"), Hex("#D98A00")))
        {
            using var left = Smooth([P(128, 84, 4), P(70, 40, 22), P(64, 80, 14)]);
            using var right = Smooth([P(128, 84, 4), P(186, 40, 22), P(192, 80, 14)]);
            c.DrawPath(left, bowO);
            c.DrawPath(right, bowO);
            c.DrawPath(left, bow);
            c.DrawPath(right, bow);
            c.DrawCircle(128, 84, 14, bowO);
            c.DrawCircle(128, 84, 14, bow);
        }
        Gloss(c, lid, 0.6f, 0.4f);
        box.Dispose();
        lid.Dispose();
    }

    private static void Lock(SKCanvas c)
    {
        using var shackleB = new SKPathBuilder();
        // The upper half of a circle of radius 56 around (128, 86): it starts at the left (180
        // degrees) and sweeps over the top. It ends at (72, 86) and (184, 86), where the two
        // straight legs take over.
        shackleB.AddArc(new SKRect(72, 30, 184, 142), 180, 180);
        using var shackle = shackleB.Detach();
        // All dark strokes come before the metal ones, so no outline shows at the joints. 38 under
        // 22 leaves 8 on either side.
        using (var so = Stroke(Ink, 38))
        {
            c.DrawPath(shackle, so);
            c.DrawLine(72, 86, 72, 120, so);
            c.DrawLine(184, 86, 184, 120, so);
        }
        using (var sp = Stroke(Hex("#C9D3E0"), 22))
        {
            c.DrawPath(shackle, sp);
            c.DrawLine(72, 86, 72, 120, sp);
            c.DrawLine(184, 86, 184, 120, sp);
        }
        using (var hl = Stroke(A(SKColors.White, 0.7f), 6))
        {
            // The same arc shifted 6 up and to the left, and only from 200 to 260 degrees, so the
            // shine sits on the upper left of the shackle.
            c.DrawArc(new SKRect(66, 24, 178, 136), 200, 60, false, hl);
        }
        // The body begins at 108 and is painted after the legs, which run down to 120, so their
        // ends disappear behind it.
        using var body = RoundRect(new SKRect(44, 108, 212, 228), 26);
        Glossy(c, body, Palette.Gold);
        using var hole = Smooth([P(116, 150, 10), P(140, 150, 10), P(136, 200, 3), P(120, 200, 3)]);
        using var hp = Fill(Ink);
        c.DrawCircle(128, 152, 16, hp);
        c.DrawPath(hole, hp);
    }

    private static SKPath BackPath() => Smooth([P(40, 128, 6), P(126, 50, 10), P(126, 96, 4), P(214, 96, 14), P(214, 160, 14), P(126, 160, 4), P(126, 206, 10)]);

    private static SKPath HomePath()
    {
        var p = Smooth([P(128, 34, 8), P(228, 120, 8), P(200, 120, 2), P(200, 218, 10), P(56, 218, 10), P(56, 120, 2), P(28, 120, 8)]);
        // The door reaches 2 units below the wall's lower edge at 218, so the cut goes through
        // that edge instead of leaving a strip under it.
        using var door = RoundRect(new SKRect(106, 150, 150, 220), 14);
        // Op gives null when the shapes cannot be combined; the house is then returned without a
        // doorway.
        var cut = p.Op(door, SKPathOp.Difference) ?? p;
        return cut;
    }

    private static SKPath BackpackPath()
    {
        static SKPath Rr(float l, float t, float r, float b, float rad) => RoundRect(new SKRect(l, t, r, b), rad);
        // Takes over both paths: they are disposed here and must not be used afterwards, so
        // callers keep only the result. If the operation fails the result is a copy of the first
        // path, since that one is disposed too.
        static SKPath Cut(SKPath a, SKPath b, SKPathOp op)
        {
            var r = a.Op(b, op) ?? new SKPath(a);
            a.Dispose();
            b.Dispose();
            return r;
        }
        // A rounded box minus a smaller one leaves a loop. Its lower end at 90 overlaps the bag's
        // top at 70, so the union joins them and the opening stays visible from 48 to 70.
        var handle = Cut(Rr(92, 34, 164, 90, 26), Rr(108, 48, 148, 76, 12), SKPathOp.Difference);
        var shape = Cut(Rr(52, 70, 204, 226, 40), handle, SKPathOp.Union);
        using var seamB = new SKPathBuilder();
        seamB.AddRect(new SKRect(56, 124, 200, 132));
        // Has no using because Cut disposes it. The strip is cut after handle and bag are joined
        // and splits the flap from the lower part.
        var seam = seamB.Detach();
        shape = Cut(shape, seam, SKPathOp.Difference);
        // Only a frame 9 units wide is cut out, so the pocket shows as a line with solid bag
        // inside it.
        var pocket = Cut(Rr(82, 146, 174, 208, 18), Rr(91, 155, 165, 199, 10), SKPathOp.Difference);
        return Cut(shape, pocket, SKPathOp.Difference);
    }

    private static SKPath GearPath()
    {
        var pts = new List<SKPoint3>();
        const int teeth = 8;
        for (var i = 0; i < teeth * 4; i++)
        {
            // Starts at the top (minus a quarter turn, as y grows downwards) and goes round in 32
            // steps of 11.25 degrees.
            var a = i * MathF.PI * 2 / (teeth * 4) - MathF.PI / 2;
            // Four points make one tooth: two on the outer radius, then two on the inner. Points 0
            // and 1 lie at 104, 2 and 3 at 80, and 4 begins the next tooth.
            var r = i % 4 is 0 or 1 ? 104f : 80f;
            pts.Add(P(128 + MathF.Cos(a) * r, 128 + MathF.Sin(a) * r, 6));
        }
        var g = Smooth(pts);
        using var hole = Circle(128, 128, 36);
        return g.Op(hole, SKPathOp.Difference) ?? g;
    }

    private static SKPath TickPath() => Smooth([P(30, 132, 10), P(74, 92, 8), P(108, 130, 6), P(188, 42, 10), P(230, 84, 10), P(108, 214, 10)]);

    // A broad arrow pointing down: the stat on which the lower value wins.
    private static SKPath DownArrowPath() => Smooth([P(94, 26, 12), P(162, 26, 12), P(162, 112, 4), P(222, 112, 12), P(128, 232, 14), P(34, 112, 12), P(94, 112, 4)]);

    private static SKPath CrossPath()
    {
        using var aB = new SKPathBuilder();
        aB.AddRoundRect(new SKRect(100, 24, 156, 232), 22, 22);
        using var a = aB.Detach();
        var m = SKMatrix.CreateRotationDegrees(45, 128, 128);
        // Transform changes a path in place, so each arm turns its own copy of the upright bar
        // around the canvas centre.
        using var a1 = new SKPath(a);
        a1.Transform(m);
        using var a2 = new SKPath(a);
        a2.Transform(SKMatrix.CreateRotationDegrees(-45, 128, 128));
        // The union makes one outline without edges crossing in the middle. The fallback, a single
        // slanting bar, has to be a copy because a1 is disposed on return.
        return a1.Op(a2, SKPathOp.Union) ?? new SKPath(a1);
    }

    private static SKPath PlayPath() => Smooth([P(70, 40, 20), P(220, 128, 20), P(70, 216, 20)]);

    private static void Store(SKCanvas c)
    {
        using var front = RoundRect(new SKRect(44, 110, 212, 226), 12);
        Glyph(c, front);
        using (var door = Fill(Palette.Royal))
        {
            c.DrawRoundRect(new SKRect(108, 150, 148, 226), 8, 8, door);
        }
        using (var win = Fill(Palette.Sky))
        {
            c.DrawRoundRect(new SKRect(62, 146, 96, 186), 6, 6, win);
            c.DrawRoundRect(new SKRect(160, 146, 194, 186), 6, 6, win);
        }
        // Painted after the shop front and overlapping its top (the front begins at 110, the
        // awning ends at 122), so it appears to hang before it.
        using var awning = Smooth([P(30, 62, 10), P(226, 62, 10), P(236, 122, 6), P(20, 122, 6)]);
        Shadow(c, awning, 5);
        // Must be stroked before the clip is set, as the clip would cut away the outer half, which
        // is the part that shows.
        using (var o = Stroke(Ink, 14))
        {
            c.DrawPath(awning, o);
        }
        c.Save();
        c.ClipPath(awning, SKClipOperation.Intersect, true);
        // Seven stripes of 31 cover x from 20 to 237, just past the awning's 20 to 236. They are
        // plain rectangles, and the clip gives them the awning's slanted sides. Even ones are red,
        // so both ends are red.
        for (var i = 0; i < 7; i++)
        {
            using var s = Fill(i % 2 == 0 ? Palette.Red : Hex("#FFFFFF"));
            c.DrawRect(20 + i * 31, 50, 31, 80, s);
        }
        Gloss(c, awning, 0.6f, 0.35f);
        c.Restore();
    }

    private static void Gallery(SKCanvas c)
    {
        using var back = RoundRect(new SKRect(56, 40, 196, 200), 18);
        c.Save();
        // Turned about the canvas centre, the back card one way and the front one the other, so
        // that both corners of the back card peep out.
        c.RotateDegrees(-12, 128, 128);
        Glyph(c, back);
        c.Restore();
        using var front = RoundRect(new SKRect(70, 60, 210, 224), 18);
        c.Save();
        // This rotation stays in force until the last Restore, so the picture, sun and text lines
        // are given upright coordinates and tilt with the card.
        c.RotateDegrees(8, 128, 128);
        Glossy(c, front, Palette.Azure, 7);
        using (var pic = Fill(Palette.Sky))
        {
            c.DrawRoundRect(new SKRect(86, 76, 194, 170), 10, 10, pic);
        }
        using (var hill = Fill(Palette.Green))
        {
            // The base lies on the picture's lower edge (y 170, x 86 to 194), so hill and picture
            // end together.
            using var h = Poly(new SKPoint(86, 170), new SKPoint(124, 118), new SKPoint(150, 146), new SKPoint(168, 128), new SKPoint(194, 170));
            c.DrawPath(h, hill);
        }
        using (var sun = Fill(Palette.Gold))
        {
            c.DrawCircle(168, 98, 12, sun);
        }
        using (var lines = Fill(A(SKColors.White, 0.8f)))
        {
            c.DrawRoundRect(new SKRect(86, 182, 194, 192), 4, 4, lines);
            c.DrawRoundRect(new SKRect(86, 200, 160, 210), 4, 4, lines);
        }
        c.Restore();
    }

    private static void Video(SKCanvas c)
    {
        using var body = RoundRect(new SKRect(28, 70, 178, 196), 24);
        using var lens = Smooth([P(170, 112, 4), P(230, 76, 8), P(230, 190, 8), P(170, 154, 4)]);
        // The lens starts at 170 and the body ends at 178. As one path they get a common shadow,
        // and the fill hides the outlines where they overlap.
        using var allB = new SKPathBuilder();
        allB.AddPath(body);
        allB.AddPath(lens);
        using var all = allB.Detach();
        Glossy(c, all, Palette.Purple, 7);
        using var play = Smooth([P(82, 100, 8), P(136, 133, 8), P(82, 166, 8)]);
        using var pf = Fill(SKColors.White);
        c.DrawPath(play, pf);
    }

    private static void Cart(SKCanvas c)
    {
        using var basket = Smooth([P(58, 70, 4), P(226, 70, 10), P(200, 160, 10), P(82, 160, 6)]);
        using var handleB = new SKPathBuilder();
        handleB.MoveTo(20, 44);
        handleB.LineTo(52, 44);
        handleB.LineTo(86, 180);
        handleB.LineTo(206, 180);
        using var handle = handleB.Detach();
        // The handle is painted in two passes around the basket: the dark stroke goes behind it
        // and the cream one in front. 26 under 12 leaves a dark edge of 7 on either side where the
        // basket does not cover it.
        using (var ho = Stroke(Ink, 26))
        {
            c.DrawPath(handle, ho);
        }
        Glossy(c, basket, Palette.Orange, 7);
        using (var hp = Stroke(Hex("#FFF4D0"), 12))
        {
            c.DrawPath(handle, hp);
        }
        using (var slats = Stroke(A(Dark(Palette.Orange, 0.4f), 0.8f), 5))
        {
            // Gives five slats, at 96, 124, 152, 180 and 208, each 4 units further left at the
            // bottom.
            for (var x = 96; x < 210; x += 28)
            {
                c.DrawLine(x, 82, x - 4, 148, slats);
            }
        }
        foreach (var x in new[] { 96f, 190f })
        {
            using var w = Fill(Ink);
            c.DrawCircle(x, 210, 22, w);
            using var wi = Fill(Hex("#FFF4D0"));
            c.DrawCircle(x, 210, 11, wi);
        }
    }

    /// <summary>Round category medallion with a white silhouette.</summary>
    private static void Category(SKCanvas c, SKColor color, SKPath silhouette)
    {
        using var disc = Circle(128, 124, 108);
        Glossy(c, disc, color, 7);
        using (var ring = Stroke(A(SKColors.White, 0.5f), 4))
        {
            c.DrawCircle(128, 124, 92, ring);
        }
        using (var so = Stroke(Ink, 10))
        {
            c.DrawPath(silhouette, so);
        }
        using (var sf = Vertical(silhouette.Bounds.Top, silhouette.Bounds.Bottom, Hex("#FFFFFF"), Hex("#FFF4D0"), Hex("#F0D890")))
        {
            c.DrawPath(silhouette, sf);
        }
        // Takes over the silhouette, unlike Glyph and Glossy, so a caller must pass a path it does
        // not need again.
        silhouette.Dispose();
    }

    /// <summary>
    /// Returns a new path that the caller must dispose. Openings are cut away, not painted, so the
    /// medallion shows through windows and hubs.
    /// </summary>
    public static SKPath CarSilhouette()
    {
        var body = Smooth([P(40, 160, 8), P(42, 128, 10), P(84, 118, 16), P(108, 88, 18), P(162, 88, 18), P(190, 118, 12), P(218, 126, 14), P(220, 160, 8)]);
        using var wheelsB = new SKPathBuilder();
        wheelsB.AddCircle(86, 162, 22);
        wheelsB.AddCircle(176, 162, 22);
        using var wheels = wheelsB.Detach();
        // Wheels are joined before the hubs are cut at the end; the other way round, the union
        // would fill the holes again.
        var u = body.Op(wheels, SKPathOp.Union) ?? body;
        using var win = Smooth([P(114, 96, 6), P(140, 96, 4), P(140, 118, 2), P(98, 118, 2)]);
        using var win2 = Smooth([P(148, 96, 4), P(160, 96, 6), P(178, 118, 2), P(148, 118, 2)]);
        using var hubsB = new SKPathBuilder();
        hubsB.AddCircle(86, 162, 8);
        hubsB.AddCircle(176, 162, 8);
        using var hubs = hubsB.Detach();
        using var a = u.Op(win, SKPathOp.Difference) ?? u;
        using var b = a.Op(win2, SKPathOp.Difference) ?? a;
        // b is disposed as the method returns, so the fallback hands out a copy of it.
        return b.Op(hubs, SKPathOp.Difference) ?? new SKPath(b);
    }

    public static SKPath PlaneSilhouette()
    {
        // Seen from above, nose up.
        var fus = Smooth([P(128, 34, 14), P(142, 70, 8), P(142, 190, 8), P(128, 206, 6), P(114, 190, 8), P(114, 70, 8)]);
        // The points mirror around x = 128 (222 and 34, 140 and 116), as they do in the body and
        // the tail. A change on one side needs its counterpart, x to 256 - x, on the other.
        using var wings = Smooth([P(140, 100, 4), P(222, 142, 6), P(222, 158, 4), P(140, 136, 4), P(116, 136, 4), P(34, 158, 4), P(34, 142, 6), P(116, 100, 4)]);
        using var tail = Smooth([P(136, 178, 4), P(172, 198, 4), P(172, 210, 4), P(128, 200, 4), P(84, 210, 4), P(84, 198, 4), P(120, 178, 4)]);
        using var a = fus.Op(wings, SKPathOp.Union) ?? fus;
        return a.Op(tail, SKPathOp.Union) ?? new SKPath(a);
    }

    public static SKPath BikeSilhouette()
    {
        // With even-odd filling the inner circle becomes a hole, leaving a tyre 16 wide (34 - 18).
        // Under the winding rule two circles drawn the same way round would fill to a solid disc.
        using var w1B = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        w1B.AddCircle(72, 164, 34);
        w1B.AddCircle(72, 164, 18);
        using var w1 = w1B.Detach();
        using var w2B = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        w2B.AddCircle(186, 164, 34);
        w2B.AddCircle(186, 164, 18);
        using var w2 = w2B.Detach();
        using var body = Smooth([P(66, 120, 8), P(112, 112, 10), P(124, 96, 10), P(164, 94, 12), P(178, 112, 6), P(168, 140, 8), P(126, 156, 8), P(96, 150, 8), P(80, 134, 6)]);
        using var fork = Smooth([P(170, 90, 3), P(180, 84, 3), P(194, 160, 3), P(182, 166, 3)]);
        using var bar = Smooth([P(160, 78, 4), P(186, 70, 4), P(188, 80, 4), P(166, 88, 4)]);
        using var arm = Smooth([P(66, 158, 3), P(112, 142, 3), P(116, 154, 3), P(72, 170, 3)]);
        // Starts from a copy, because w1 is disposed at the end while the result goes to the
        // caller.
        var all = new SKPath(w1);
        foreach (var part in new[] { w2, body, fork, bar, arm })
        {
            // Joins one part at a time. If a union fails, that part is left out and the shape so
            // far is kept; the old path is disposed only once its replacement exists.
            var u = all.Op(part, SKPathOp.Union);
            if (u is not null)
            {
                all.Dispose();
                all = u;
            }
        }
        return all;
    }

    private static void Football(SKCanvas c)
    {
        // The same disc and ring as in Category, with a painted ball in place of the one-colour
        // silhouette.
        using var disc = Circle(128, 124, 108);
        Glossy(c, disc, Hex("#2E9E48"), 7);
        using (var ring = Stroke(A(SKColors.White, 0.5f), 4))
        {
            c.DrawCircle(128, 124, 92, ring);
        }
        Ball(c, 128, 124, 66);
    }

    /// <summary>A classic black-and-white ball.</summary>
    public static void Ball(SKCanvas c, float cx, float cy, float r)
    {
        using (var o = Fill(Ink))
        {
            // The outline is 6 units wide whatever the radius, while the other measures of the
            // ball scale with r.
            c.DrawCircle(cx, cy, r + 6, o);
        }
        using (var w = Radial(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.6f, [Hex("#FFFFFF"), Hex("#E6EAF0"), Hex("#A8B0BC")]))
        {
            c.DrawCircle(cx, cy, r, w);
        }
        c.Save();
        using var clip = Circle(cx, cy, r);
        // The outer patches reach to 1.28 r and must end at the ball's edge. The clip lasts until
        // the Restore below.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var pent = Fill(Hex("#1E222C"));
        SKPath Pentagon(float x, float y, float s, float rot)
        {
            var pts = new List<SKPoint3>();
            for (var i = 0; i < 5; i++)
            {
                // With rot 0 the first corner points straight up; rot turns the patch clockwise,
                // in radians.
                var a = rot + i * MathF.PI * 2 / 5 - MathF.PI / 2;
                pts.Add(P(x + MathF.Cos(a) * s, y + MathF.Sin(a) * s, s * 0.15f));
            }
            return Smooth(pts);
        }
        using (var centre = Pentagon(cx, cy, r * 0.32f, 0))
        {
            c.DrawPath(centre, pent);
        }
        using var seam = Stroke(Hex("#3A3F4B"), r * 0.035f);
        for (var i = 0; i < 5; i++)
        {
            // One turn per corner of the centre patch, so each seam leaves from a corner at 0.32
            // r.
            var a = i * MathF.PI * 2 / 5 - MathF.PI / 2;
            var inner = new SKPoint(cx + MathF.Cos(a) * r * 0.32f, cy + MathF.Sin(a) * r * 0.32f);
            var outer = new SKPoint(cx + MathF.Cos(a) * r * 0.72f, cy + MathF.Sin(a) * r * 0.72f);
            c.DrawLine(inner, outer, seam);
            // The added angles put a corner on the side facing the ball's centre, at 0.98 r - 0.3
            // r = 0.68 r. The seam runs on to 0.72 r, so it meets the patch without a gap, and the
            // patch is painted over its end.
            using var p = Pentagon(cx + MathF.Cos(a) * r * 0.98f, cy + MathF.Sin(a) * r * 0.98f, r * 0.3f, MathF.PI / 5 + a + MathF.PI / 2);
            c.DrawPath(p, pent);
        }
        c.Restore();
        using var gl = Fill(A(SKColors.White, 0.6f));
        c.DrawOval(cx - r * 0.4f, cy - r * 0.5f, r * 0.24f, r * 0.12f, gl);
    }
}
