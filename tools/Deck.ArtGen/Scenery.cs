/*
 * Paints the backgrounds of the pictures on a 480 by 320 canvas. TimeOfDay holds the colours of an
 * hour, and Road, Dirt, Air and Runway build a scene with them from back to front out of Sky,
 * Clouds, Hills, Skyline and Trees. The three ground scenes return the y at which wheels touch, so
 * a vehicle can be placed on it; BeginLight and Shadow then help it blend in. Stadium stands
 * apart, taking a team colour instead of an hour. Randomness comes from the caller's Rand, so
 * adding, dropping or reordering draws changes the pictures made from the same seed.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Lighting of a scene: sky colours, sun or moon, haze of the far land.</summary>
public sealed record TimeOfDay(string Name, SKColor SkyTop, SKColor SkyBottom, SKColor Sun, SKColor Haze, SKColor Land, float Light, bool Night)
{
    /// <summary>
    /// BeginLight matches on the name, so an entry renamed only here would lose its tint there.
    /// Light is the brightness that Lit works from, with 1 or more meaning full light.
    /// </summary>
    public static readonly TimeOfDay[] All =
    [
        new("day", Hex("#2F8FEA"), Hex("#BFE8FF"), Hex("#FFF6C8"), Hex("#9CC8E8"), Hex("#5DAA4E"), 1.0f, false),
        new("morning", Hex("#5AA8F0"), Hex("#FFE7C2"), Hex("#FFF1B0"), Hex("#B9C9DC"), Hex("#6BB257"), 0.95f, false),
        new("sunset", Hex("#3B3F9A"), Hex("#FF9E5E"), Hex("#FFD36A"), Hex("#C0708A"), Hex("#7A6A48"), 0.8f, false),
        new("dusk", Hex("#1B2766"), Hex("#E0789A"), Hex("#FFC27A"), Hex("#6A5A8E"), Hex("#4B5B52"), 0.65f, false),
        new("night", Hex("#07102E"), Hex("#27407E"), Hex("#F2F4FF"), Hex("#2A3A6A"), Hex("#233A3A"), 0.5f, true),
        new("noon", Hex("#1E7FE0"), Hex("#9EDCFF"), Hex("#FFFFFF"), Hex("#8FBCE0"), Hex("#4FA047"), 1.05f, false),
    ];

    /// <summary>Shades a scene colour by the light of the hour.</summary>
    public SKColor Lit(SKColor c)
    {
        // Noon has Light 1.05, which would make the two factors below negative, so full light
        // returns the colour as it is.
        if (Light >= 1f)
        {
            return c;
        }
        // The darker the hour, the more the colour moves towards the average sky and then towards
        // black. Night, at 0.5, gives 0.25 for the mix and 0.3 for the darkening; sunset, at 0.8,
        // gives 0.1 and 0.12.
        var tinted = Mix(c, Mix(SkyTop, SkyBottom, 0.5f), (1f - Light) * 0.5f);
        return Dark(tinted, (1f - Light) * 0.6f);
    }
}

public static class Scenery
{
    public const int W = 480;
    public const int H = 320;

    /// <summary>
    /// Paints the sky down to the horizon, with stars at night and a sun or moon. Night takes 120
    /// more numbers from r for its 40 stars, and a hidden sun takes two fewer, so what is drawn
    /// next differs between those cases.
    /// </summary>
    public static void Sky(SKCanvas c, TimeOfDay t, Rand r, float horizon, bool sunVisible = true)
    {
        using (var p = Vertical(0, horizon, t.SkyTop, t.SkyBottom))
        {
            // The 2 extra pixels run under the land painted next, so no seam shows at the horizon.
            c.DrawRect(0, 0, W, horizon + 2, p);
        }
        if (t.Night)
        {
            using var star = Fill(A(SKColors.White, 0.85f));
            for (var i = 0; i < 40; i++)
            {
                var x = r.Range(0, W);
                var y = r.Range(0, horizon * 0.8f);
                c.DrawCircle(x, y, r.Range(0.6f, 1.8f), star);
            }
        }
        if (sunVisible)
        {
            var sx = r.Range(60, W - 60);
            // The disc stays clear of the horizon: with the horizon at 160, sy lies between 32 and
            // 88, and a radius of 22 reaches 110 at most.
            var sy = r.Range(horizon * 0.2f, horizon * 0.55f);
            var rad = t.Night ? 16f : 22f;
            using (var glow = Radial(new SKPoint(sx, sy), rad * 4.5f, [A(t.Sun, 0.55f), A(t.Sun, 0)]))
            {
                c.DrawCircle(sx, sy, rad * 4.5f, glow);
            }
            using (var disc = Fill(t.Sun))
            {
                c.DrawCircle(sx, sy, rad, disc);
            }
            if (t.Night)
            {
                // A second disc in the colour of the sky at the moon's height cuts the moon to a
                // crescent; sy / horizon is the position in the gradient painted above. With
                // radius 16 the cut is 13.6 wide, moved 7.2 right and 4.8 up.
                using var cut = Fill(Mix(t.SkyTop, t.SkyBottom, sy / horizon));
                c.DrawCircle(sx + rad * 0.45f, sy - rad * 0.3f, rad * 0.85f, cut);
            }
        }
    }

    public static void Cloud(SKCanvas c, float x, float y, float size, SKColor tint, float alpha)
    {
        // The puffs and the flat base share one path that is filled once. Painted one by one, they
        // would show darker overlaps whenever alpha is below 1.
        using var pathB = new SKPathBuilder();
        pathB.AddCircle(x, y, size * 0.55f);
        pathB.AddCircle(x - size * 0.6f, y + size * 0.15f, size * 0.4f);
        pathB.AddCircle(x + size * 0.62f, y + size * 0.12f, size * 0.45f);
        pathB.AddCircle(x + size * 0.2f, y - size * 0.25f, size * 0.42f);
        pathB.AddRoundRect(new SKRect(x - size * 0.95f, y + size * 0.05f, x + size * 1.05f, y + size * 0.55f), size * 0.25f, size * 0.25f);
        using var path = pathB.Detach();
        using var simple = path.Simplify() ?? new SKPath(path);
        // The gradient follows the real bounds of the merged shape, so light top and shaded base
        // fit a cloud of whatever size.
        var b = simple.Bounds;
        using (var p = Vertical(b.Top, b.Bottom, A(Light(tint, 0.6f), alpha), A(tint, alpha), A(Dark(tint, 0.12f), alpha)))
        {
            c.DrawPath(simple, p);
        }
    }

    public static void Clouds(SKCanvas c, TimeOfDay t, Rand r, float top, float bottom, int count, float minSize, float maxSize)
    {
        var tint = t.Night ? Hex("#5A6C9C") : Mix(SKColors.White, t.SkyBottom, 0.25f);
        for (var i = 0; i < count; i++)
        {
            // Each cloud takes x, y and size from r in this order. x may lie up to 20 pixels
            // outside the canvas, so clouds can be cut off by its edge.
            Cloud(c, r.Range(-20, W + 20), r.Range(top, bottom), r.Range(minSize, maxSize), tint, t.Night ? 0.5f : 0.92f);
        }
    }

    /// <summary>Far rolling hills along the horizon.</summary>
    public static void Hills(SKCanvas c, TimeOfDay t, Rand r, float horizon, float height, SKColor color)
    {
        using var pathB = new SKPathBuilder();
        pathB.MoveTo(0, horizon + 5);
        var x = 0f;
        var phase = r.Range(0, 6.28f);
        var f1 = r.Range(0.008f, 0.016f);
        var f2 = r.Range(0.02f, 0.035f);
        while (x <= W)
        {
            // The factor stays between 0.1 and 1: 0.55 plus or minus at most 0.45. Hills of height
            // 40 therefore rise 4 to 40 pixels above the horizon and never dip below it, which
            // also keeps them inside the gradient's range.
            var y = horizon - height * (0.55f + 0.3f * MathF.Sin(x * f1 + phase) + 0.15f * MathF.Sin(x * f2 + phase * 2));
            pathB.LineTo(x, y);
            // Steps of 8 land exactly on W (60 × 8 = 480), so the ridge reaches the right edge
            // before the path closes.
            x += 8;
        }
        pathB.LineTo(W, horizon + 5);
        pathB.Close();
        using var path = pathB.Detach();
        using var p = Vertical(horizon - height, horizon, Light(color, 0.1f), color);
        c.DrawPath(path, p);
    }

    /// <summary>A row of far buildings in the haze colour.</summary>
    public static void Skyline(SKCanvas c, TimeOfDay t, Rand r, float horizon, float maxHeight)
    {
        var col = Mix(t.Haze, t.SkyTop, 0.2f);
        using var p = Fill(col);
        using var win = Fill(A(Hex("#FFE9A0"), t.Night ? 0.8f : 0.0f));
        // Starting at or left of the edge leaves no gap before the first building; the loop goes
        // on until one passes the right edge.
        var x = r.Range(-20, 0);
        while (x < W)
        {
            var bw = r.Range(18, 42);
            var bh = r.Range(maxHeight * 0.3f, maxHeight);
            c.DrawRect(x, horizon - bh, bw, bh + 4, p);
            if (r.Chance(0.25f))
            {
                c.DrawRect(x + bw * 0.4f, horizon - bh - 10, 2, 10, p);
            }
            // Windows are lit at night only, on a grid of 7 by 8 pixels where about three in ten
            // get a light. The draws for them happen only at night as well, so day and night
            // skylines from one seed differ in their buildings too.
            if (t.Night)
            {
                for (var wy = horizon - bh + 5; wy < horizon - 6; wy += 8)
                {
                    for (var wx = x + 4; wx < x + bw - 4; wx += 7)
                    {
                        if (r.Chance(0.3f))
                        {
                            c.DrawRect(wx, wy, 3, 3, win);
                        }
                    }
                }
            }
            x += bw + r.Range(1, 8);
        }
    }

    public static void Trees(SKCanvas c, TimeOfDay t, Rand r, float ground, int count)
    {
        var green = t.Lit(Hex("#3E8E47"));
        for (var i = 0; i < count; i++)
        {
            var x = r.Range(0, W);
            var s = r.Range(10, 20);
            using var trunk = Fill(t.Lit(Hex("#6B4A2E")));
            c.DrawRect(x - 1.5f, ground - s * 0.8f, 3, s * 0.8f, trunk);
            using var leaf = Vertical(ground - s * 2.2f, ground - s * 0.5f, Light(green, 0.15f), Dark(green, 0.2f));
            // The crown spans 0.6 × s to 2.2 × s above the ground and so overlaps the trunk, which
            // is 0.8 × s high. With s from 10 to 20 the trees are 22 to 44 pixels tall.
            c.DrawCircle(x, ground - s * 1.4f, s * 0.8f, leaf);
        }
    }

    /// <summary>Side-on road: verge, kerb, asphalt and lane marks; returns the wheel contact line.</summary>
    public static float Road(SKCanvas c, TimeOfDay t, Rand r, string kind = "city")
    {
        var horizon = r.Range(150, 175);
        Sky(c, t, r, horizon);
        // The upper bound of r.Int is excluded, so there are 2 or 3 clouds, and their centres keep
        // 50 pixels above the horizon.
        Clouds(c, t, r, 20, horizon - 50, r.Int(2, 4), 18, 34);
        // Any kind other than "city" gets the country version, with two ranges of hills here and
        // trees on the verge below.
        if (kind == "city")
        {
            Skyline(c, t, r, horizon, r.Range(40, 80));
        }
        else
        {
            Hills(c, t, r, horizon, r.Range(30, 55), Mix(t.Haze, t.Land, 0.35f));
            Hills(c, t, r, horizon + 6, r.Range(14, 28), t.Lit(Mix(t.Land, t.Haze, 0.25f)));
        }
        // Verge.
        using (var g = Vertical(horizon, horizon + 30, t.Lit(Light(t.Land, 0.1f)), t.Lit(t.Land)))
        {
            c.DrawRect(0, horizon, W, 34, g);
        }
        if (kind != "city")
        {
            Trees(c, t, r, horizon + 14, r.Int(3, 7));
        }
        var roadTop = horizon + 30;
        var asphalt = t.Lit(Hex("#4A5060"));
        using (var kerb = Fill(t.Lit(Hex("#C9CED6"))))
        {
            // The kerb goes down before the asphalt, which covers its lower 2 pixels and leaves 4
            // showing.
            c.DrawRect(0, roadTop - 4, W, 6, kerb);
        }
        using (var a = Vertical(roadTop, H, Light(asphalt, 0.08f), Dark(asphalt, 0.2f)))
        {
            c.DrawRect(0, roadTop, W, H - roadTop, a);
        }
        // Wheels stand a little below the middle of the road. With the horizon at 160 the road
        // starts at 190 and the contact line is 190 + 130 × 0.55 = 261.5; the lane marks follow 22
        // pixels lower.
        var contact = roadTop + (H - roadTop) * 0.55f;
        using (var line = Fill(A(t.Lit(Hex("#F4F1E0")), 0.85f)))
        {
            var ly = contact + 22;
            var off = r.Range(0, 60);
            // Marks are 38 long with gaps of 32. The random start left of the edge varies where
            // they fall.
            for (var x = -off; x < W; x += 70)
            {
                c.DrawRoundRect(new SKRect(x, ly, x + 38, ly + 5), 2, 2, line);
            }
        }
        return contact;
    }

    /// <summary>Dirt track for off-road bikes.</summary>
    public static float Dirt(SKCanvas c, TimeOfDay t, Rand r)
    {
        var horizon = r.Range(150, 170);
        Sky(c, t, r, horizon);
        Clouds(c, t, r, 20, horizon - 50, r.Int(2, 4), 18, 30);
        Hills(c, t, r, horizon, r.Range(50, 80), Mix(t.Haze, Hex("#A07850"), 0.3f));
        Hills(c, t, r, horizon + 10, r.Range(24, 40), t.Lit(Hex("#B98A57")));
        var ground = t.Lit(Hex("#9B6B3F"));
        using (var g = Vertical(horizon + 8, H, Light(ground, 0.15f), Dark(ground, 0.25f)))
        {
            // The ground starts 8 pixels below the horizon and hides the feet of both hill ranges.
            // Its height runs past the canvas, which cuts it off.
            c.DrawRect(0, horizon + 8, W, H, g);
        }
        using var rut = Fill(A(Dark(ground, 0.3f), 0.5f));
        for (var i = 0; i < 14; i++)
        {
            c.DrawOval(r.Range(0, W), r.Range(horizon + 30, H), r.Range(8, 22), r.Range(1.5f, 3.5f), rut);
        }
        // The contact line lies 62 percent of the way down the track: with the horizon at 160 it
        // is 168 + 152 × 0.62, about 262.
        return horizon + 8 + (H - horizon - 8) * 0.62f;
    }

    /// <summary>Open sky for aeroplanes in flight, with land far below.</summary>
    public static void Air(SKCanvas c, TimeOfDay t, Rand r)
    {
        // The low horizon leaves most of the picture to the sky. Nothing touches the ground here,
        // so no contact line is returned.
        var horizon = r.Range(250, 290);
        Sky(c, t, r, horizon);
        Clouds(c, t, r, 20, horizon - 40, r.Int(2, 4), 18, 30);
        Hills(c, t, r, horizon, r.Range(14, 26), Mix(t.Haze, t.Land, 0.3f));
        using (var g = Vertical(horizon, H, Mix(t.Haze, t.Land, 0.5f), t.Lit(t.Land)))
        {
            c.DrawRect(0, horizon, W, H - horizon, g);
        }
        // Near clouds drifting past below the aircraft.
        Clouds(c, t, r, horizon - 30, horizon + 10, r.Int(2, 4), 26, 44);
    }

    /// <summary>Runway for aeroplanes on the ground; returns the wheel contact line.</summary>
    public static float Runway(SKCanvas c, TimeOfDay t, Rand r)
    {
        var horizon = r.Range(175, 195);
        Sky(c, t, r, horizon);
        Clouds(c, t, r, 20, horizon - 60, r.Int(2, 4), 18, 32);
        Hills(c, t, r, horizon, r.Range(16, 30), Mix(t.Haze, t.Land, 0.3f));
        // Control tower.
        var tx = r.Chance(0.5f) ? r.Range(30, 90) : r.Range(W - 90, W - 30);
        using (var tw = Fill(Mix(t.Haze, Hex("#6A7890"), 0.5f)))
        {
            c.DrawRect(tx - 5, horizon - 52, 10, 52, tw);
            c.DrawRoundRect(new SKRect(tx - 13, horizon - 64, tx + 13, horizon - 50), 3, 3, tw);
        }
        using (var g = Fill(t.Lit(t.Land)))
        {
            c.DrawRect(0, horizon, W, H - horizon, g);
        }
        var top = horizon + 22;
        var tarmac = t.Lit(Hex("#5A606C"));
        using (var a = Vertical(top, H, Light(tarmac, 0.08f), Dark(tarmac, 0.2f)))
        {
            c.DrawRect(0, top, W, H - top, a);
        }
        using (var edge = Fill(A(t.Lit(Hex("#F4F1E0")), 0.9f)))
        {
            c.DrawRect(0, top + 3, W, 2, edge);
            // The dashes lie below the wheels: with the horizon at 185 the runway starts at 207,
            // the dashes at about 286 and the returned line at about 258.
            var ly = top + (H - top) * 0.7f;
            for (var x = r.Range(-40, 0); x < W; x += 60)
            {
                c.DrawRect(x, ly, 34, 4, edge);
            }
        }
        return top + (H - top) * 0.45f;
    }

    /// <summary>Night stadium with floodlights and a striped pitch, for player portraits.</summary>
    public static void Stadium(SKCanvas c, Rand r, SKColor teamColor)
    {
        var mood = r.Int(0, 3);
        var top = mood switch
        {
            0 => Hex("#0A1640"),
            1 => Hex("#12204F"),
            _ => Hex("#1A1238"),
        };
        var mid = Mix(top, teamColor, 0.25f);
        using (var p = Vertical(0, 220, top, Light(mid, 0.15f)))
        {
            c.DrawRect(0, 0, W, 230, p);
        }
        // Floodlight glows.
        for (var i = 0; i < 2; i++)
        {
            // The first lamp stays on the left and the second on the right, 40 to 120 pixels from
            // their edges, so the glows frame the head in the middle.
            var x = i == 0 ? r.Range(40, 120) : r.Range(W - 120, W - 40);
            var y = r.Range(30, 60);
            using var glow = Radial(new SKPoint(x, y), 90, [A(Hex("#FFFFFF"), 0.7f), A(Hex("#BFD8FF"), 0.25f), A(Hex("#BFD8FF"), 0)], [0, 0.25f, 1]);
            c.DrawCircle(x, y, 90, glow);
            using var lamp = Fill(Hex("#FFFFFF"));
            for (var k = 0; k < 3; k++)
            {
                c.DrawCircle(x - 8 + k * 8, y, 2.5f, lamp);
            }
        }
        // Crowd: rows of cartoon heads in the row's shade, with team scarves here and there.
        for (var row = 0; row < 5; row++)
        {
            var y = 112 + row * 19;
            var shade = Mix(Light(top, 0.25f), top, row * 0.12f);
            using var stand = Fill(Dark(top, 0.25f + row * 0.05f));
            // Stands are 20 high and 19 apart, so neighbouring rows overlap by one pixel and leave
            // no gap.
            c.DrawRect(-10, y - 9, W + 20, 20, stand);
            using var p = Fill(Light(shade, 0.1f));
            using var scarf = Fill(Mix(teamColor, top, 0.3f + row * 0.08f));
            var step = 13f;
            // Odd rows start half a step (6.5) further right, so heads sit between those of the
            // row behind. Either way a row holds 38 figures.
            for (var x = (row % 2) * step / 2 - 6; x < W + 8; x += step)
            {
                c.DrawCircle(x, y, 5, p);
                // Each figure takes one draw whether or not it gets the team colour, which keeps
                // the count per row constant.
                c.DrawRoundRect(new SKRect(x - 6, y + 4, x + 6, y + 14), 4, 4, r.Chance(0.3f) ? scarf : p);
            }
        }
        // Advertising boards.
        using (var b = Vertical(204, 222, Hex("#1E3A8A"), Hex("#102457")))
        {
            c.DrawRect(0, 204, W, 18, b);
        }
        using (var stripe = Fill(A(Hex("#5FD3FF"), 0.55f)))
        {
            c.DrawRect(0, 211, W, 3, stripe);
        }
        // Pitch with mowing stripes.
        var g1 = Hex("#2E9E48");
        var g2 = Hex("#268A3E");
        for (var i = 0; i < 8; i++)
        {
            using var g = Fill(i % 2 == 0 ? g1 : g2);
            // Eight stripes of 60 fill the 480 pixel width exactly; a new W would need a new count
            // or stripe width.
            c.DrawRect(i * 60, 222, 60, H - 222, g);
        }
        using (var shade = Vertical(222, H, A(SKColors.Black, 0.25f), A(SKColors.Black, 0)))
        {
            c.DrawRect(0, 222, W, H - 222, shade);
        }
    }

    private static readonly SKColor[] CrowdColors =
    [
        Hex("#E8E8F0"), Hex("#E2B23C"), Hex("#C0392B"), Hex("#2E86DE"), Hex("#F5F5F5"), Hex("#7A5C3E"), Hex("#222834"),
    ];

    /// <summary>
    /// Starts a layer that tints what is drawn next by the light of the hour (cooler and darker at
    /// night, warmer at sunset), so the vehicle sits in its scene; returns whether a layer was opened.
    /// </summary>
    public static bool BeginLight(SKCanvas c, TimeOfDay t)
    {
        // The filter multiplies each channel by mul / 255 and then adds add: at night white
        // becomes 196, 206, 244. Day and noon fall to the default.
        var (mul, add) = t.Name switch
        {
            "night" => (new SKColor(196, 204, 232), new SKColor(0, 2, 12)),
            "dusk" => (new SKColor(222, 208, 222), new SKColor(6, 0, 8)),
            "sunset" => (new SKColor(255, 232, 214), new SKColor(10, 2, 0)),
            "morning" => (new SKColor(255, 246, 232), new SKColor(4, 2, 0)),
            _ => (SKColors.White, SKColors.Black),
        };
        // White stands for "no tint". In that case no layer is opened, and the caller must not
        // restore one.
        if (mul == SKColors.White)
        {
            return false;
        }
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateLighting(mul, add) };
        // After a true result the caller has to call Restore once the vehicle is drawn; the tint
        // is applied at that moment to the layer as a whole.
        c.SaveLayer(p);
        return true;
    }

    /// <summary>Soft ground shadow under a vehicle.</summary>
    public static void Shadow(SKCanvas c, float cx, float y, float halfWidth, float alpha = 0.45f)
    {
        using var p = Soft(A(SKColors.Black, alpha), 6);
        // Only the width follows the vehicle; the shadow's half height stays at 9 pixels. It has
        // to be drawn before the vehicle to lie under it.
        c.DrawOval(cx, y, halfWidth, 9, p);
    }
}
