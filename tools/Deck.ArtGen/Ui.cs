/*
 * Paints interface artwork onto a canvas supplied by the caller, fitted to the pixel size passed
 * in. The public methods do not call one another; they build depth by overpainting, typically
 * shadow and outline first, then body, gradient, gloss and rim, so the order of the draw calls
 * matters. Names such as kind or category choose colours and motifs through switches whose default
 * arm takes unknown names. Background is the one method here that draws random numbers itself,
 * CategoryButton hands its hero picture to the card painters, and Banner uses the private Trophy
 * for the winning emblem. Nothing is kept between calls except readonly colours.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Interface pieces: buttons, panels, bars, screen backgrounds, category buttons, banners, particles.</summary>
public static class Ui
{
    /// <summary>
    /// Outline colour of the pieces here. The inner line of the dark panel takes Palette.Ink
    /// instead, so changing this value leaves that line as it is.
    /// </summary>
    private static readonly SKColor Ink = Hex("#0A1230");

    /// <summary>
    /// Pairs a sprite name with one base colour. Button derives the lip, face gradient and rim from
    /// that colour with Light and Dark, so a new entry needs no further shades.
    /// </summary>
    public static readonly (string Name, SKColor Color)[] ButtonColors =
    [
        ("ButtonGreen", Palette.Green), ("ButtonBlue", Palette.Azure), ("ButtonOrange", Palette.Orange),
        ("ButtonRed", Palette.Red), ("ButtonGrey", Hex("#7C8699")), ("ButtonGold", Palette.Gold), ("ButtonPurple", Palette.Purple),
    ];

    /// <summary>
    /// Button works from its own w and h and does not read these two constants. At 240 x 112 the
    /// face covers x 6 to 234 and y 4 to 96, and the lip reaches down to y 106.
    /// </summary>
    public const int ButtonW = 240;
    public const int ButtonH = 112;

    /// <summary>
    /// Rounded glossy button with a darker lip below, for 9-slice stretching: corners lie within
    /// 48 px of each edge, the middle is flat.
    /// </summary>
    public static void Button(SKCanvas c, SKColor color, int w, int h)
    {
        // The lip ends 10 px lower than the face, and that strip is what stays visible as the
        // button's thickness. Both share the same left and right edges, so their sides line up.
        var face = new SKRect(6, 4, w - 6, h - 16);
        var lip = new SKRect(6, 12, w - 6, h - 6);
        // The outline begins at x = 2 with radius 40, so its curve ends at x = 42, as does the
        // face's (6 + 36). Raising the radius or the insets by more than 6 px in total would push
        // the curve past the 48 px slice border and distort it when stretched.
        const float rad = 36;
        using (var sh = Soft(A(SKColors.Black, 0.35f), 3))
        {
            c.DrawRoundRect(new SKRect(lip.Left, lip.Top + 3, lip.Right, lip.Bottom + 3), rad, rad, sh);
        }
        using (var o = Fill(Ink))
        {
            // One shape outlines face and lip together: it runs from 4 px above the face to 4 px
            // below the lip. It also covers the body of the shadow, leaving only the blurred
            // fringe to show.
            c.DrawRoundRect(new SKRect(lip.Left - 4, face.Top - 4, lip.Right + 4, lip.Bottom + 4), rad + 4, rad + 4, o);
        }
        using (var lp = Fill(Dark(color, 0.45f)))
        {
            c.DrawRoundRect(lip, rad, rad, lp);
        }
        using (var fp = Vertical(face.Top, face.Bottom, Light(color, 0.3f), color, Dark(color, 0.12f)))
        {
            c.DrawRoundRect(face, rad, rad, fp);
        }
        using (var gloss = Vertical(face.Top, face.MidY, A(SKColors.White, 0.5f), A(SKColors.White, 0.08f)))
        {
            // Radius 26 goes with the 8 px side inset: the gloss curve ends at x = 14 + 26 = 40,
            // still inside the slice border.
            c.DrawRoundRect(new SKRect(face.Left + 8, face.Top + 5, face.Right - 8, face.MidY), rad - 10, rad - 10, gloss);
        }
        using (var rim = Stroke(A(Light(color, 0.6f), 0.8f), 2))
        {
            c.DrawRoundRect(new SKRect(face.Left + 2, face.Top + 2, face.Right - 2, face.Bottom - 2), rad - 2, rad - 2, rim);
        }
    }

    /// <summary>Light or dark panel with a bevelled rim, for 9-slice stretching (corners 56 px).</summary>
    public static void Panel(SKCanvas c, int w, int h, bool dark)
    {
        var r = new SKRect(8, 8, w - 8, h - 8);
        // The curve ends at 8 + 40 = 48 px, which leaves 8 px to spare inside the 56 px slice
        // border.
        const float rad = 40;
        using (var sh = Soft(A(SKColors.Black, 0.4f), 5))
        {
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), rad, rad, sh);
        }
        if (dark)
        {
            // The fill is slightly translucent at 0.94, so a little of the shadow and of whatever
            // lies behind the panel shows through.
            using var f = Vertical(r.Top, r.Bottom, A(Hex("#1C3170"), 0.94f), A(Hex("#0B1640"), 0.94f));
            c.DrawRoundRect(r, rad, rad, f);
            using var edge = Stroke(A(Palette.Sky, 0.7f), 3);
            c.DrawRoundRect(r, rad, rad, edge);
            using var inner = Stroke(A(Palette.Ink, 0.8f), 2);
            c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 4), rad - 4, rad - 4, inner);
        }
        else
        {
            // The whole shape is filled in the rim colour first; the pale inner plate then leaves
            // 7 px of it at the top and sides and 11 px at the bottom. The uneven margin produces
            // the bevel.
            using var o = Fill(Palette.Royal);
            c.DrawRoundRect(r, rad, rad, o);
            var ir = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 11);
            using var f = Vertical(ir.Top, ir.Bottom, Hex("#FFFFFF"), Hex("#EAF1FF"), Hex("#D2DEF7"));
            c.DrawRoundRect(ir, rad - 7, rad - 7, f);
            using var edge = Stroke(Ink, 3);
            c.DrawRoundRect(r, rad, rad, edge);
        }
    }

    public static void TopBar(SKCanvas c, int w, int h)
    {
        // The top lies 40 px above the canvas, so the 40 px upper corners end exactly at y = 0 and
        // only the lower corners look rounded. A radius well above 40 would let the upper curve
        // show.
        var r = new SKRect(0, -40, w, h - 14);
        using (var sh = Soft(A(SKColors.Black, 0.5f), 6))
        {
            c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 6), 44, 44, sh);
        }
        using (var gold = Vertical(r.Bottom - 20, r.Bottom + 6, Palette.Gold, Palette.GoldDeep))
        {
            // The gold shape reaches 6 px below the blue one that is painted over it next, so what
            // remains is a 6 px gold strip along the lower edge, ending at h - 8.
            c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 6), 44, 44, gold);
        }
        using (var f = Vertical(r.Top, r.Bottom, Hex("#2A56C4"), Palette.Royal, Palette.Navy))
        {
            c.DrawRoundRect(r, 40, 40, f);
        }
        using (var gl = Vertical(0, h * 0.5f, A(SKColors.White, 0.22f), A(SKColors.White, 0)))
        {
            c.DrawRect(0, 0, w, h * 0.45f, gl);
        }
        using var edge = Stroke(A(Palette.Cream, 0.7f), 2);
        // Runs inside the gold strip and stops 40 px from each side, where the lower corners of
        // the blue plate begin to curve.
        c.DrawLine(40, r.Bottom + 2, w - 40, r.Bottom + 2, edge);
    }

    public static void StarBar(SKCanvas c, int w, int h, bool fill)
    {
        // Both variants start from this rectangle, so a trough and a fill drawn at the same size
        // line up when laid over each other.
        var r = new SKRect(4, 6, w - 4, h - 6);
        // Half the height as radius gives capsule ends. With h = 60 the rectangle is 48 high and
        // the radius 24.
        var rad = r.Height / 2;
        // The two layers are separate pictures: without fill, only the empty trough is drawn and
        // the method returns; with fill, only the golden part is drawn, with no trough behind it.
        if (!fill)
        {
            using var o = Fill(Ink);
            c.DrawRoundRect(new SKRect(r.Left - 2, r.Top - 2, r.Right + 2, r.Bottom + 2), rad + 2, rad + 2, o);
            using var f = Vertical(r.Top, r.Bottom, Hex("#050B22"), Hex("#15254F"));
            c.DrawRoundRect(r, rad, rad, f);
            using var edge = Stroke(A(Palette.Sky, 0.5f), 2);
            c.DrawRoundRect(r, rad, rad, edge);
            return;
        }
        // Inset by 5 px so the trough's edge stays visible around the fill. With h = 60 the fill
        // is 38 high with radius 19.
        var fr = new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 5);
        var frad = fr.Height / 2;
        using (var f = Vertical(fr.Top, fr.Bottom, Hex("#FFF1A8"), Palette.Gold, Palette.GoldDeep))
        {
            c.DrawRoundRect(fr, frad, frad, f);
        }
        using (var gl = Vertical(fr.Top, fr.MidY, A(SKColors.White, 0.7f), A(SKColors.White, 0.1f)))
        {
            // Pulled in by half the end radius on both sides, which keeps the highlight off the
            // steep part of the capsule ends.
            c.DrawRoundRect(new SKRect(fr.Left + frad * 0.5f, fr.Top + 3, fr.Right - frad * 0.5f, fr.MidY), frad * 0.4f, frad * 0.4f, gl);
        }
        using var o2 = Stroke(Hex("#A86400"), 2);
        c.DrawRoundRect(fr, frad, frad, o2);
    }

    /// <summary>A full-screen backdrop: deep-blue gradient with a tinted glow, soft rays and bokeh.</summary>
    public static void Background(SKCanvas c, int w, int h, string kind)
    {
        // The glow colour is used twice, for the large halo and again for the bokeh dots, so
        // changing it retints both.
        var (top, bottom, glow) = kind switch
        {
            "Store" => (Hex("#2A1466"), Hex("#0B0B33"), Hex("#FF9E3D")),
            "Match" => (Hex("#0B3A4A"), Hex("#061226"), Hex("#3CE0B0")),
            "Lobby" => (Hex("#10307A"), Hex("#070F2B"), Hex("#5FD3FF")),
            "Gallery" => (Hex("#1A1240"), Hex("#05081E"), Hex("#FFC83D")),
            _ => (Hex("#1C3F94"), Hex("#070F2B"), Hex("#5FD3FF")),
        };
        // Named after the kind, so each kind has its own random source. The scene below draws from
        // it before the bokeh does, so adding, removing or reordering a draw in a scene also moves
        // the bokeh of that scene.
        var r = new Rand("background-" + kind);
        using (var bg = Vertical(0, h, top, Mix(top, bottom, 0.6f), bottom))
        {
            c.DrawRect(0, 0, w, h, bg);
        }
        var center = new SKPoint(w / 2f, h * 0.36f);
        using (var rays = Fill(A(SKColors.White, 0.035f)))
        {
            // The circle is cut into 24 sectors of 15 degrees and every second one is filled,
            // which gives 12 rays. The first spans 0.1 to about 0.36 radians; the 0.1 offset keeps
            // ray edges off the exact horizontal and vertical.
            for (var i = 0; i < 24; i += 2)
            {
                var a0 = i * MathF.PI / 12 + 0.1f;
                var a1 = (i + 1) * MathF.PI / 12 + 0.1f;
                // Each ray is a triangle with sides of 1.5 h. From a centre at 0.36 h this reaches
                // beyond the lower corners until the canvas is more than about 2.6 times as wide
                // as it is high.
                using var p = Poly(center, new SKPoint(center.X + MathF.Cos(a0) * h * 1.5f, center.Y + MathF.Sin(a0) * h * 1.5f), new SKPoint(center.X + MathF.Cos(a1) * h * 1.5f, center.Y + MathF.Sin(a1) * h * 1.5f));
                c.DrawPath(p, rays);
            }
        }
        using (var g = Radial(center, w * 0.9f, [A(glow, 0.35f), A(glow, 0.1f), A(glow, 0)], [0, 0.5f, 1]))
        {
            // Painted over the rays, so the halo tints them as well; its last stop is fully
            // transparent, so it leaves no visible edge.
            c.DrawRect(0, 0, w, h, g);
        }
        switch (kind)
        {
            case "Match":
            {
                // An arena floor: a lit oval and field lines.
                using var floor = Radial(new SKPoint(w / 2f, h * 0.62f), w * 0.7f, [A(Hex("#1E8A6A"), 0.5f), A(Hex("#0B3A4A"), 0)]);
                c.DrawOval(w / 2f, h * 0.62f, w * 0.7f, h * 0.3f, floor);
                using var line = Stroke(A(SKColors.White, 0.08f), 4);
                c.DrawLine(0, h * 0.5f, w, h * 0.5f, line);
                c.DrawCircle(w / 2f, h * 0.5f, w * 0.22f, line);
                break;
            }
            case "Lobby":
            {
                // A net of linked dots.
                var pts = Enumerable.Range(0, 26).Select(_ => new SKPoint(r.Range(0, w), r.Range(0, h))).ToArray();
                using var link = Stroke(A(Palette.Sky, 0.12f), 2);
                for (var i = 0; i < pts.Length; i++)
                {
                    // Starting at i + 1 visits each pair once, so no translucent link is painted
                    // twice and darkened. On a canvas 1000 wide, points closer than 300 px are
                    // joined.
                    for (var j = i + 1; j < pts.Length; j++)
                    {
                        if (SKPoint.Distance(pts[i], pts[j]) < w * 0.3f)
                        {
                            c.DrawLine(pts[i], pts[j], link);
                        }
                    }
                }
                using var dot = Fill(A(Palette.Sky, 0.35f));
                foreach (var p in pts)
                {
                    // Dots come after the links so that they cover the line ends.
                    c.DrawCircle(p, 5, dot);
                }
                break;
            }
            case "Store":
            {
                using var coin = Fill(A(Palette.Gold, 0.12f));
                for (var i = 0; i < 14; i++)
                {
                    c.DrawCircle(r.Range(0, w), r.Range(0, h), r.Range(14, 40), coin);
                }
                break;
            }
            case "Gallery":
            {
                // Two beams start at the top, at 20 and 80 percent of the width, and meet in the
                // middle at 0.8 h.
                foreach (var x in new[] { w * 0.2f, w * 0.8f })
                {
                    using var beam = Linear(new SKPoint(x, 0), new SKPoint(w / 2f, h * 0.8f), [A(Hex("#FFF1A8"), 0.25f), A(Hex("#FFF1A8"), 0)]);
                    // The beam widens from 60 px at the top to 400 px at its foot, while its
                    // gradient fades to nothing at the same height, so the flat lower edge does
                    // not show.
                    using var p = Poly(new SKPoint(x - 30, 0), new SKPoint(x + 30, 0), new SKPoint(w / 2f + 200, h * 0.8f), new SKPoint(w / 2f - 200, h * 0.8f));
                    // The beam paint serves only to build the gradient; this second paint takes
                    // over its shader and adds the blur. The beam must therefore stay alive until
                    // the path is drawn.
                    using var soft = new SKPaint { IsAntialias = true, Shader = beam.Shader, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20) };
                    c.DrawPath(p, soft);
                }
                break;
            }
            default:
            {
                // Faint diagonal card shapes drifting in the back.
                using var card = Stroke(A(SKColors.White, 0.06f), 4);
                for (var i = 0; i < 9; i++)
                {
                    var x = r.Range(0, w);
                    var y = r.Range(0, h);
                    // Save and Restore confine the rotation to one card. Without them the angles
                    // would add up and also turn the bokeh and the vignette.
                    c.Save();
                    c.RotateDegrees(r.Range(-30, 30), x, y);
                    c.DrawRoundRect(new SKRect(x - 50, y - 70, x + 50, y + 70), 14, 14, card);
                    c.Restore();
                }
                break;
            }
        }
        // Bokeh.
        for (var i = 0; i < 30; i++)
        {
            var x = r.Range(0, w);
            var y = r.Range(0, h);
            var s = r.Range(4, 26);
            using var b = Radial(new SKPoint(x, y), s, [A(glow, r.Range(0.08f, 0.25f)), A(glow, 0)]);
            c.DrawCircle(x, y, s, b);
        }
        // The two equal transparent stops keep the middle untouched up to 0.55 x 0.75 h, about
        // 0.41 h from the centre; from there the darkening grows to half black at 0.75 h. It comes
        // last so that it dims the scene and bokeh too.
        using (var vig = Radial(new SKPoint(w / 2f, h / 2f), h * 0.75f, [A(SKColors.Black, 0), A(SKColors.Black, 0), A(SKColors.Black, 0.5f)], [0, 0.55f, 1]))
        {
            c.DrawRect(0, 0, w, h, vig);
        }
    }

    /// <summary>A category button: a glossy coloured plate with a hero picture on its right side; the left stays free for the label.</summary>
    public static void CategoryButton(SKCanvas c, int w, int h, string category)
    {
        // Unknown categories fall through to the red car plate.
        var (color, hero) = category switch
        {
            "AirPlanes" => (Hex("#2F8CF0"), "plane"),
            "Bikes" => (Hex("#2EAF5A"), "bike"),
            "Football" => (Hex("#8E5CF0"), "player"),
            _ => (Hex("#E8434B"), "car"),
        };
        // The 22 px left at the bottom hold the lip (10 px), the outline (14 px) and the shadow,
        // which all extend below the plate.
        var r = new SKRect(10, 10, w - 10, h - 22);
        const float rad = 48;
        using (var sh = Soft(A(SKColors.Black, 0.45f), 6))
        {
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 10, r.Right, r.Bottom + 12), rad, rad, sh);
        }
        using (var o = Fill(Ink))
        {
            c.DrawRoundRect(new SKRect(r.Left - 4, r.Top - 4, r.Right + 4, r.Bottom + 14), rad + 4, rad + 4, o);
        }
        using (var lip = Fill(Dark(color, 0.45f)))
        {
            c.DrawRoundRect(new SKRect(r.Left, r.Top + 10, r.Right, r.Bottom + 10), rad, rad, lip);
        }
        using (var f = Linear(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), [Light(color, 0.3f), color, Dark(color, 0.35f)]))
        {
            c.DrawRoundRect(r, rad, rad, f);
        }
        c.Save();
        // The clip confines the rays, glow, streaks and hero to the rounded plate; the rays are
        // 900 px long and would otherwise cross the whole canvas. It lasts until the outer Restore
        // near the end.
        c.ClipRoundRect(new SKRoundRect(r, rad, rad), SKClipOperation.Intersect, true);
        // Measured from the right edge, so on a wider button the picture stays at the right and
        // the extra width goes to the label side.
        var heroCenter = new SKPoint(r.Right - 250, r.MidY);
        using (var rays = Fill(A(SKColors.White, 0.09f)))
        {
            // Ten rays: 20 sectors of 18 degrees with every second one filled.
            for (var i = 0; i < 20; i += 2)
            {
                var a0 = i * MathF.PI / 10;
                var a1 = (i + 1) * MathF.PI / 10;
                using var p = Poly(heroCenter, new SKPoint(heroCenter.X + MathF.Cos(a0) * 900, heroCenter.Y + MathF.Sin(a0) * 900), new SKPoint(heroCenter.X + MathF.Cos(a1) * 900, heroCenter.Y + MathF.Sin(a1) * 900));
                c.DrawPath(p, rays);
            }
        }
        using (var glow = Radial(heroCenter, 260, [A(SKColors.White, 0.45f), A(SKColors.White, 0)]))
        {
            c.DrawCircle(heroCenter, 260, glow);
        }
        // Speed streaks on the left.
        using (var streak = Fill(A(SKColors.White, 0.12f)))
        {
            for (var i = 0; i < 5; i++)
            {
                var y = r.Top + 60 + i * 55;
                // Each streak starts 20 px further right than the one above and ends 30 px further
                // right, so lengths grow from 300 to 340 px. On a low plate the clip cuts off the
                // lower ones.
                c.DrawRoundRect(new SKRect(r.Left + 30 + i * 20, y, r.Left + 330 + i * 30, y + 10), 5, 5, streak);
            }
        }
        // Hero, drawn from the card painters without their scenery.
        c.Save();
        var scale = hero switch { "player" => 1.05f, "bike" => 1.0f, _ => 1.15f };
        // Brings the painter's local point (240, 170) onto the hero centre: at scale 1.15 the
        // origin moves 276 px left and 195.5 px up of it. The switch binds tighter than the plus,
        // so it only adds a small downward nudge for the player and the bike. Translate must
        // precede Scale, or the offsets would be scaled as well.
        c.Translate(heroCenter.X - 240 * scale, heroCenter.Y - 170 * scale + hero switch { "player" => 20, "bike" => 6, _ => 0 });
        c.Scale(scale);
        switch (hero)
        {
            case "car":
                CarPainter.Draw(c, new ArtParams("supercar", Hex("#FFC83D"), Hex("#1B2A4A"), default, default, default, default, "", false, 0), "hub-car", withScene: false);
                break;
            case "plane":
                PlanePainter.Draw(c, new ArtParams("fighter", Hex("#E6EAF0"), Hex("#E8434B"), default, default, default, default, "", false, 0), "hub-plane", withScene: false);
                break;
            case "bike":
                BikePainter.Draw(c, new ArtParams("sport", Hex("#FF8A1F"), Hex("#1B2233"), default, default, default, default, "", false, 0), "hub-motorbike", withScene: false, alwaysRider: true);
                break;
            default:
                PlayerPainter.Draw(c, new ArtParams("", SKColors.Gray, null, Hex("#C68642"), Hex("#1E1410"), Hex("#FFC83D"), Hex("#1B2233"), "curly", false, 10), "hub-player", withScene: false);
                break;
        }
        c.Restore();
        if (hero == "player")
        {
            // Drawn after the inner Restore, so position and size are in plain canvas pixels, yet
            // still inside the clip.
            Icons.Ball(c, heroCenter.X - 250, r.Bottom - 78, 52);
        }
        using (var gl = Vertical(r.Top, r.MidY, A(SKColors.White, 0.35f), A(SKColors.White, 0)))
        {
            c.DrawRoundRect(new SKRect(r.Left + 10, r.Top + 6, r.Right - 10, r.MidY - 20), rad - 10, rad - 10, gl);
        }
        // Removes the clip before the rim is stroked; the rim follows the plate's edge and needs
        // no cutting.
        c.Restore();
        using var edge = Stroke(A(Light(color, 0.6f), 0.9f), 3);
        c.DrawRoundRect(new SKRect(r.Left + 3, r.Top + 3, r.Right - 3, r.Bottom - 3), rad - 3, rad - 3, edge);
    }

    /// <summary>Result banner: a ribbon with folded ends and an emblem above; the ribbon's middle is left for the text.</summary>
    public static void Banner(SKCanvas c, int w, int h, string kind)
    {
        var (color, metal) = kind switch
        {
            "Winner" => (Hex("#E8434B"), "Gold"),
            "Loser" => (Hex("#4A5A80"), "Silver"),
            _ => (Hex("#2F7BEA"), "Silver"),
        };
        // Lowers the ribbon's ends by 26 px for a loss. The middle hardly moves: a quadratic curve
        // passes halfway between its ends and its control point, so it sits at ribTop - 20
        // normally and at ribTop - 22.6 with the droop.
        var droop = kind == "Loser" ? 26f : 0f;
        var ribTop = h * 0.5f;
        var ribBottom = h * 0.5f + 110;
        // Tails.
        foreach (var side in new[] { -1, 1 })
        {
            var x = side < 0 ? 40f : w - 40f;
            // The tails reach 40 px behind the ribbon, whose ends lie at 110 and w - 110. They
            // have to be painted first so that the ribbon hides their inner edges.
            var inner = side < 0 ? 150f : w - 150f;
            // The third point is the notch: side * -40 moves it towards the middle on both sides,
            // to x = 80 on the left and w - 80 on the right.
            using var tail = Poly(new SKPoint(inner, ribTop + 30 + droop), new SKPoint(x, ribTop + 30 + droop * 1.6f), new SKPoint(x + side * -40, ribTop + 85 + droop * 1.6f), new SKPoint(x, ribBottom + 30 + droop * 1.6f), new SKPoint(inner, ribBottom + 30 + droop));
            using var o = Stroke(Ink, 8);
            c.DrawPath(tail, o);
            using var f = Fill(Dark(color, 0.35f));
            c.DrawPath(tail, f);
        }
        using var ribB = new SKPathBuilder();
        ribB.MoveTo(110, ribTop + droop);
        ribB.QuadTo(w / 2f, ribTop - 40 + droop * -1.2f, w - 110, ribTop + droop);
        ribB.LineTo(w - 110, ribBottom + droop);
        // The lower edge repeats the upper curve 110 px further down, traced backwards to close
        // the shape, so the ribbon keeps the same height along its length.
        ribB.QuadTo(w / 2f, ribBottom - 40 + droop * -1.2f, 110, ribBottom + droop);
        ribB.Close();
        using var rib = ribB.Detach();
        using (var sh = Soft(A(SKColors.Black, 0.4f), 6))
        {
            c.Save();
            c.Translate(0, 8);
            c.DrawPath(rib, sh);
            c.Restore();
        }
        using (var o = Stroke(Ink, 8))
        {
            // The fill painted next covers the inner half of this 8 px stroke, leaving a 4 px
            // outline outside the ribbon.
            c.DrawPath(rib, o);
        }
        using (var f = Vertical(ribTop - 40, ribBottom, Light(color, 0.3f), color, Dark(color, 0.25f)))
        {
            c.DrawPath(rib, f);
        }
        Gloss(c, rib, 0.45f, 0.35f);
        using (var trim = Stroke(A(Palette.Metal(metal)[0], 0.9f), 4))
        {
            using var t1B = new SKPathBuilder();
            t1B.MoveTo(120, ribTop + 12 + droop);
            // Same curve as the upper edge moved down by 12 px (-40 becomes -28); the lower trim
            // moves up by 12 (-40 becomes -52). A change to the ribbon's curve has to be repeated
            // in both.
            t1B.QuadTo(w / 2f, ribTop - 28 + droop * -1.2f, w - 120, ribTop + 12 + droop);
            using var t1 = t1B.Detach();
            c.DrawPath(t1, trim);
            using var t2B = new SKPathBuilder();
            t2B.MoveTo(120, ribBottom - 12 + droop);
            t2B.QuadTo(w / 2f, ribBottom - 52 + droop * -1.2f, w - 120, ribBottom - 12 + droop);
            using var t2 = t2B.Detach();
            c.DrawPath(t2, trim);
        }
        // Emblem above the ribbon.
        var ey = ribTop - 70;
        switch (kind)
        {
            case "Winner":
                using (var glow = Radial(new SKPoint(w / 2f, ey), 190, [A(Hex("#FFF1A8"), 0.8f), A(Palette.Gold, 0.35f), A(Palette.Gold, 0)], [0, 0.35f, 1]))
                {
                    c.DrawCircle(w / 2f, ey, 190, glow);
                }
                Trophy(c, w / 2f, ey, 70);
                // The step of 2 visits only -1 and 1, giving one star on each side.
                for (var i = -1; i <= 1; i += 2)
                {
                    using var st = Star(w / 2f + i * 150, ey + 20, 40, 18, 5, 0.12f);
                    Icons.Glossy(c, st, Palette.Gold, 5);
                }
                Frames.Twinkle(c, w / 2f + 100, ey - 60, 10, SKColors.White);
                Frames.Twinkle(c, w / 2f - 120, ey - 40, 7, SKColors.White);
                break;
            case "Loser":
            {
                using var st = Star(w / 2f, ey + 10, 64, 28, 5, 0.12f);
                Icons.Glossy(c, st, Hex("#7C8699"), 6);
                using var crack = Stroke(Ink, 5);
                using var cpB = new SKPathBuilder();
                // A zigzag of three segments from above the star's centre to below it, drawn over
                // the star so that it looks split.
                cpB.MoveTo(w / 2f - 6, ey - 50);
                cpB.LineTo(w / 2f + 8, ey - 10);
                cpB.LineTo(w / 2f - 8, ey + 20);
                cpB.LineTo(w / 2f + 6, ey + 52);
                using var cp = cpB.Detach();
                c.DrawPath(cp, crack);
                break;
            }
            default:
                for (var i = -1; i <= 1; i += 2)
                {
                    using var st = Star(w / 2f + i * 52, ey + 10, 50, 22, 5, 0.12f);
                    Icons.Glossy(c, st, Hex("#C9D3E0"), 5);
                }
                break;
        }
    }

    private static void Trophy(SKCanvas c, float cx, float cy, float s)
    {
        // s is half the total height: the cup's rim is at cy - s and the foot ends at cy + s. The
        // cup is shaped here but painted after handles, stem and foot, so that it covers where
        // they join.
        using var cup = Smooth([P(cx - s, cy - s, 6), P(cx + s, cy - s, 6), P(cx + s * 0.8f, cy - s * 0.1f, s * 0.5f), P(cx, cy + s * 0.5f, s * 0.3f), P(cx - s * 0.8f, cy - s * 0.1f, s * 0.5f)]);
        using var handles = Stroke(Ink, s * 0.32f);
        // Skia measures angles clockwise from the right, so 90 + 180 traces the left half of the
        // oval and 270 + 180 the right half, each open towards the cup.
        c.DrawArc(new SKRect(cx - s * 1.35f, cy - s * 0.9f, cx - s * 0.55f, cy - s * 0.05f), 90, 180, false, handles);
        c.DrawArc(new SKRect(cx + s * 0.55f, cy - s * 0.9f, cx + s * 1.35f, cy - s * 0.05f), 270, 180, false, handles);
        // Half as wide as the dark stroke beneath, which leaves a border of 0.08 s on both sides:
        // 5.6 px at s = 70.
        using var handlesF = Stroke(Palette.Gold, s * 0.16f);
        c.DrawArc(new SKRect(cx - s * 1.35f, cy - s * 0.9f, cx - s * 0.55f, cy - s * 0.05f), 90, 180, false, handlesF);
        c.DrawArc(new SKRect(cx + s * 0.55f, cy - s * 0.9f, cx + s * 1.35f, cy - s * 0.05f), 270, 180, false, handlesF);
        using var stem = RoundRect(new SKRect(cx - s * 0.15f, cy + s * 0.4f, cx + s * 0.15f, cy + s * 0.8f), 4);
        Icons.Glossy(c, stem, Palette.GoldDeep, 4);
        using var foot = RoundRect(new SKRect(cx - s * 0.55f, cy + s * 0.75f, cx + s * 0.55f, cy + s * 1.0f), 8);
        Icons.Glossy(c, foot, Palette.GoldDeep, 4);
        Icons.Glossy(c, cup, Palette.Gold, 5);
        using var st = Star(cx, cy - s * 0.45f, s * 0.3f, s * 0.13f);
        using var sp = Fill(Hex("#FFF6C2"));
        c.DrawPath(st, sp);
    }

    /// <summary>Particle sprites: a glowing core with a four-pointed flare, or a soft puff.</summary>
    public static void Particle(SKCanvas c, int size, string kind)
    {
        var cx = size / 2f;
        if (kind == "Dust")
        {
            // The gradient reaches full transparency at the circle's edge, so the puff fades out
            // before the sprite's border.
            using var puff = Radial(new SKPoint(cx, cx), cx, [A(Hex("#FFFFFF"), 0.55f), A(Hex("#E6ECF8"), 0.25f), A(Hex("#E6ECF8"), 0)], [0, 0.5f, 1]);
            c.DrawCircle(cx, cx, cx, puff);
            return;
        }
        // Unknown kinds become white sparks.
        var col = kind switch
        {
            "BronzeSpark" => Palette.Metal("Bronze")[1],
            "SilverSpark" => Palette.Metal("Silver")[1],
            "GoldSpark" => Palette.Metal("Gold")[1],
            _ => SKColors.White,
        };
        using (var glow = Radial(new SKPoint(cx, cx), cx, [A(Light(col, 0.6f), 0.9f), A(col, 0.45f), A(col, 0)], [0, 0.3f, 1]))
        {
            c.DrawCircle(cx, cx, cx, glow);
        }
        // Four arms of 0.95 times the half size with a narrow waist of 0.12. At size 64 the arms
        // are 30.4 px long, and the white core of 3.84 px drawn last just covers the waist.
        using var flare = Star(cx, cx, cx * 0.95f, cx * 0.12f, 4);
        using var fp = Radial(new SKPoint(cx, cx), cx, [SKColors.White, A(Light(col, 0.5f), 0.8f), A(col, 0)], [0, 0.5f, 1]);
        c.DrawPath(flare, fp);
        using var core = Fill(SKColors.White);
        c.DrawCircle(cx, cx, cx * 0.12f, core);
    }
}
