/*
 * Paints one motorbike on a Skia canvas in layers, where later shapes cover earlier ones. Draw
 * takes its chance choices from one Rand built from the name, so the order of the calls on it
 * matters to the picture. Layouts supplies the fixed points of each style and RiderPose those of
 * its rider, all as fractions that Draw's local functions Q and P turn into canvas points.
 * DrawEngine runs between the rear wheel and the bodywork, and Rider near the end; both work with
 * the length L that Draw has settled.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>
/// Motorbikes in side view, front to the right. Units are fractions of the drawing length:
/// x from the back (0) to the front (1), y upwards from the ground.
/// </summary>
public static class BikePainter
{
    /// <summary>
    /// Points and radii are fractions of Length, which is in canvas units. A wheel radius also
    /// serves as the height of its hub, so the wheel stands on the ground: 0.115 at a length of 360
    /// is a radius of 41.4 with the hub 41.4 above the ground.
    /// </summary>
    private sealed record Layout(float RearX, float FrontX, float RearR, float FrontR, (float X, float Y) Head, (float X, float Y) Pivot, (float X, float Y) Grip, float Length);

    /// <summary>
    /// The keys have to match those of RiderPose and the cases in Draw. A style listed here but
    /// missing from RiderPose throws as soon as a rider is drawn on it.
    /// </summary>
    private static readonly Dictionary<string, Layout> Layouts = new()
    {
        ["naked"] = new(0.14f, 0.86f, 0.115f, 0.115f, (0.71f, 0.50f), (0.40f, 0.24f), (0.64f, 0.61f), 360),
        ["sport"] = new(0.13f, 0.86f, 0.11f, 0.11f, (0.73f, 0.48f), (0.40f, 0.24f), (0.70f, 0.53f), 370),
        ["cruiser"] = new(0.12f, 0.88f, 0.115f, 0.11f, (0.73f, 0.47f), (0.38f, 0.22f), (0.62f, 0.60f), 375),
        ["chopper"] = new(0.10f, 0.98f, 0.12f, 0.10f, (0.68f, 0.52f), (0.36f, 0.22f), (0.60f, 0.78f), 360),
        ["touring"] = new(0.14f, 0.86f, 0.11f, 0.11f, (0.72f, 0.50f), (0.40f, 0.24f), (0.64f, 0.62f), 365),
        ["dirt"] = new(0.14f, 0.87f, 0.135f, 0.135f, (0.72f, 0.60f), (0.42f, 0.30f), (0.66f, 0.72f), 350),
        ["scooter"] = new(0.18f, 0.84f, 0.08f, 0.08f, (0.76f, 0.50f), (0.40f, 0.16f), (0.70f, 0.66f), 340),
    };

    /// <summary>
    /// Without a scene the canvas behind the bike is left as it is, the ground lies at 280 and no
    /// light is applied. A style that Layouts does not know is drawn as "naked".
    /// </summary>
    public static void Draw(SKCanvas c, ArtParams art, string name, bool withScene = true, bool alwaysRider = false)
    {
        var r = new Rand(name);
        var style = Layouts.ContainsKey(art.Style) ? art.Style : "naked";
        var lay = Layouts[style];
        var tod = r.Pick(TimeOfDay.All);
        // The Scenery calls paint the background as well as return the ground height, so this has
        // to come before any part of the bike. Without a scene their draws from r do not happen,
        // so the same name can get other colours with and without one.
        var ground = !withScene ? 280f : style == "dirt" ? Scenery.Dirt(c, tod, r) : Scenery.Road(c, tod, r, r.Chance(0.5f) ? "city" : "country");
        var L = lay.Length * r.Range(0.95f, 1.05f);
        // Centres the bike across the picture, then shifts it by up to 8 units to either side.
        var x0 = (Scenery.W - L) / 2 + r.Range(-8, 8);
        var color = art.Color;
        // An accent given in art wins. Otherwise a bright body (luma above 0.6) gets dark navy,
        // and a darker one gets near-white, yellow or its own colour turned 180 degrees round the
        // hue circle.
        var accent = art.Accent ?? (Luma(color) > 0.6f ? Hex("#1B2233") : r.Pick([Hex("#F5F7FA"), Hex("#FFC83D"), Hue(color, 180)]));
        var frameCol = r.Pick([Hex("#2A2F3A"), Hex("#C0392B"), Dark(color, 0.3f), Hex("#9AA3AE"), Hex("#E8C25A")]);
        var chromeLook = style is "cruiser" or "chopper" or "touring";
        var stripe = r.Int(0, 3);
        // The chance stands first so that it is drawn even when alwaysRider is set; the later
        // draws from r then stay the same for both settings.
        var withRider = r.Chance(0.75f) || alwaysRider;
        if (withRider)
        {
            // Keep the helmet inside the picture: the rider's top stands this high above the ground.
            var (hip, _, lean) = RiderPose[style];
            // Adds up what Rider stacks above the seat: 0.23 torso, 0.07 neck, 0.02 lift, then
            // 0.07 for the helmet. A change to those sizes in Rider has to be repeated here. For
            // "naked" this is 0.50 + 0.213 + 0.16 = 0.873, so with the ground at 280 the longest
            // bike that fits is 266 / 0.873, about 305.
            var top = hip.Y + MathF.Cos(lean * MathF.PI / 180) * 0.23f + 0.07f + 0.02f + 0.07f;
            var fit = (ground - 14) / top;
            if (L > fit)
            {
                // Half of the lost length goes to the left edge so that the bike keeps its centre;
                // this needs the old L, so it comes before L is replaced. Going from 360 to 305
                // moves x0 by 27.5.
                x0 += (L - fit) / 2;
                L = fit;
            }
        }

        // Canvas y grows downwards, so heights are subtracted from the ground. With x0 = 50, L =
        // 300 and ground = 280, the point (0.5, 0.5) lands on (200, 130). Q, P and the helpers
        // built on them read x0 and L when called, so both must be final before the first use.
        SKPoint Q(float x, float y) => new(x0 + x * L, ground - y * L);
        // The third component carries a corner radius, scaled with the bike like the position.
        SKPoint3 P(float x, float y, float rad = 0) => new(x0 + x * L, ground - y * L, rad * L);
        SKPath Shape(params (float X, float Y, float R)[] pts) => Gfx.Smooth(pts.Select(p => P(p.X, p.Y, p.R)).ToList());
        void Panel(SKPath path, SKColor col, bool gloss = true)
        {
            Gfx.Body(c, path, col, 2.5f, 0.45f, 0.35f);
            if (gloss)
            {
                Gfx.Gloss(c, path, 0.45f, 0.4f);
            }
        }
        // Paints a band across a panel; y is its top edge and h its thickness, both as fractions
        // of L. The band runs the full length of the bike and the clip cuts it to the panel. A
        // stripe value of 0 draws none and 2 adds a thinner line below: at h = 0.02 and L = 300
        // the band is 6 thick, and the second line starts 9.6 below the band's top and is 2.4
        // thick.
        void StripeOn(SKPath path, float y, float h)
        {
            if (stripe == 0)
            {
                return;
            }
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var s = Fill(accent);
            var a = Q(0, y);
            c.DrawRect(x0 - 10, a.Y, L + 20, h * L, s);
            if (stripe == 2)
            {
                c.DrawRect(x0 - 10, a.Y + h * L * 1.6f, L + 20, h * L * 0.4f, s);
            }
            c.Restore();
        }

        var rearC = Q(lay.RearX, lay.RearR);
        var frontC = Q(lay.FrontX, lay.FrontR);
        var rearR = lay.RearR * L;
        var frontR = lay.FrontR * L;
        var wheel = Wheels.Random(r, allowGold: true) with { Knobby = style == "dirt" };
        // Applies to about six in ten cruisers and choppers. Other styles do not reach the chance,
        // so it takes nothing from r for them.
        if (style is "cruiser" or "chopper" && r.Chance(0.6f))
        {
            wheel = wheel with { Kind = 3, Spokes = 12, Rim = Hex("#E6EAF0") };
        }
        Scenery.Shadow(c, x0 + L * 0.5f, ground + 2, L * 0.5f);
        // Remembers whether BeginLight ran and returned true, because only then does the end of
        // the method call Restore. The scenery and the shadow are already painted and stay outside
        // it. Each Save in between needs its own Restore, or that last one would undo the wrong
        // state.
        var lit = withScene && Scenery.BeginLight(c, tod);

        var chrome = Vertical(0, 1, Hex("#FFFFFF"), Hex("#8A929E"));
        using var chromeStroke = Stroke(Hex("#D5DAE2"), 5);
        using var darkStroke = Stroke(Hex("#1E222C"), 5);

        // Exhaust first when it runs behind the rear wheel.
        void Exhaust(params (float X, float Y)[] pts)
        {
            using var pathB = new SKPathBuilder();
            pathB.MoveTo(Q(pts[0].X, pts[0].Y));
            for (var i = 1; i < pts.Length; i++)
            {
                pathB.LineTo(Q(pts[i].X, pts[i].Y));
            }
            using var path = pathB.Detach();
            // The same path is stroked three times, each narrower than the last: 9 dark, 6 metal,
            // 1.5 white. What stays visible is a pipe with an outline of 1.5 on each side and a
            // shine along its middle.
            using var o = Stroke(Hex("#2A2F3A"), 9);
            c.DrawPath(path, o);
            // Cruisers, choppers and tourers get bright pipes without a draw from r. For other
            // styles each pipe makes a draw of its own.
            using var p = Stroke(chromeLook || r.Chance(0.5f) ? Hex("#DDE2EA") : Hex("#4A505C"), 6);
            c.DrawPath(path, p);
            using var hl = Stroke(A(SKColors.White, 0.7f), 1.5f);
            c.DrawPath(path, hl);
        }

        // Swing arm and frame.
        using (var arm = Stroke(frameCol, 7))
        {
            c.DrawLine(Q(lay.Pivot.X, lay.Pivot.Y), rearC, arm);
        }
        using (var tube = Stroke(frameCol, 6))
        {
            if (style != "scooter")
            {
                c.DrawLine(Q(lay.Head.X, lay.Head.Y), Q(lay.Pivot.X, lay.Pivot.Y + 0.02f), tube);
                c.DrawLine(Q(lay.Head.X, lay.Head.Y - 0.02f), Q(lay.Pivot.X + 0.06f, lay.Pivot.Y - 0.1f), tube);
                c.DrawLine(Q(lay.Pivot.X, lay.Pivot.Y + 0.1f), Q(lay.RearX + 0.08f, 0.42f), tube);
            }
        }
        // Rear shock.
        if (style != "scooter")
        {
            var s0 = Q(lay.RearX + 0.12f, lay.RearR + 0.04f);
            var s1 = Q(lay.Pivot.X - 0.08f, 0.40f);
            using var so = Stroke(Hex("#1E222C"), 10);
            c.DrawLine(s0, s1, so);
            using var spring = Stroke(style == "dirt" ? Hex("#E8C25A") : r.Pick([Hex("#E8434B"), Hex("#FFC83D"), Hex("#D5DAE2")]), 7);
            // Dashes of 3 with gaps of 2 over the wider dark line look like the coils of a spring.
            spring.PathEffect = SKPathEffect.CreateDash([3, 2], 0);
            c.DrawLine(s0, s1, spring);
        }

        // Rear wheel.
        Wheels.Draw(c, rearC.X, rearC.Y, rearR, wheel, style == "scooter" ? 0.62f : 0.72f, r.Range(0, 6));
        // The swing arm is drawn again, now over the wheel that has just covered it. The dark
        // stroke of 11 under the coloured one of 8 leaves an outline of 1.5 on each side. A
        // scooter keeps only the arm behind the wheel.
        if (style != "scooter")
        {
            using var armO = Stroke(Hex("#1E222C"), 11);
            using var arm2 = Stroke(frameCol, 8);
            c.DrawLine(Q(lay.Pivot.X, lay.Pivot.Y), rearC, armO);
            c.DrawLine(Q(lay.Pivot.X, lay.Pivot.Y), rearC, arm2);
            using var axle = Fill(Hex("#D5DAE2"));
            c.DrawCircle(rearC, 4, axle);
        }

        // Engine.
        DrawEngine(c, style, Q, L, chromeLook, frameCol);
        // Drawn after the engine so that this frame tube passes in front of it; the tank painted
        // later covers its upper part.
        if (style != "scooter")
        {
            using var spineO = Stroke(Hex("#1E222C"), 10);
            using var spine = Stroke(frameCol, 7);
            var h = Q(lay.Head.X, lay.Head.Y - 0.01f);
            var m = Q(lay.Pivot.X + 0.02f, lay.Pivot.Y + 0.15f);
            c.DrawLine(h, m, spineO);
            c.DrawLine(h, m, spine);
            if (style is not ("sport" or "touring"))
            {
                // Side cover under the seat.
                using var cover = Shape((0.27f, 0.42f, 0.02f), (0.45f, 0.41f, 0.02f), (0.42f, 0.27f, 0.03f), (0.31f, 0.30f, 0.03f));
                Gfx.Body(c, cover, style == "dirt" ? color : Hex("#2A2F3A"), 2.5f, 0.3f, 0.2f);
            }
        }

        // Fork, front wheel and front fender; behind the fairing on faired bikes.
        void FrontEnd()
        {
            using (var fork = Stroke(chromeLook || style == "scooter" ? Hex("#D5DAE2") : Hex("#C9A040"), 7))
            {
                c.DrawLine(Q(lay.Head.X + 0.01f, lay.Head.Y + 0.03f), frontC, fork);
            }
            using (var forkO = Stroke(Hex("#2A2F3A"), 1.5f))
            {
                c.DrawLine(Q(lay.Head.X + 0.01f, lay.Head.Y + 0.03f), frontC, forkO);
            }
            Wheels.Draw(c, frontC.X, frontC.Y, frontR, wheel, style == "scooter" ? 0.62f : 0.72f, r.Range(0, 6));
            {
                // The fender arc lies 18 percent outside the tyre. Skia measures angles clockwise
                // from the right, so 195 plus a sweep of 110 runs from just above the hub's height
                // at the back, over the top at 270, to 305 at the front. Dirt bikes get a raised
                // beak instead, and choppers have no front fender.
                var fr = frontR * 1.18f;
                var startDeg = style == "dirt" ? 200f : 195f;
                using var arcPathB = new SKPathBuilder();
                arcPathB.AddArc(new SKRect(frontC.X - fr, frontC.Y - fr, frontC.X + fr, frontC.Y + fr), startDeg, 110);
                using var arcPath = arcPathB.Detach();
                if (style == "dirt")
                {
                    using var beak = Shape((0.78f, 0.42f, 0.01f), (1.02f, 0.42f, 0.03f), (0.98f, 0.38f, 0.02f), (0.80f, 0.38f, 0.01f));
                    Panel(beak, color);
                }
                else if (style != "chopper")
                {
                    using var fs = Stroke(Outline(color), 9);
                    c.DrawPath(arcPath, fs);
                    using var ff = Stroke(color, 6);
                    c.DrawPath(arcPath, ff);
                }
            }
        }

        // FrontEnd runs once per bike: here for the three styles whose bodywork has to cover the
        // fork, and after the switch for the rest, whose fork stands in front. It also draws the
        // wheel's angle from r, so moving the call changes the order of draws.
        if (style is "sport" or "touring" or "scooter")
        {
            FrontEnd();
        }

        // Each case paints from back to front, so the order of its shapes decides what overlaps.
        // The triples are x, y and corner radius in bike fractions. No default is needed, since
        // style was limited to the keys of Layouts above.
        switch (style)
        {
            case "naked":
            {
                Exhaust((0.44f, 0.13f), (0.30f, 0.12f), (0.18f, 0.19f));
                using var can = Shape((0.06f, 0.29f, 0.03f), (0.22f, 0.23f, 0.03f), (0.21f, 0.17f, 0.03f), (0.05f, 0.24f, 0.02f));
                Gfx.Body(c, can, Hex("#B8C0CA"), 2);
                Gfx.Gloss(c, can, 0.5f, 0.5f);
                using var tail = Shape((0.08f, 0.50f, 0.02f), (0.25f, 0.46f, 0.02f), (0.26f, 0.40f, 0.02f), (0.14f, 0.41f, 0.02f));
                Panel(tail, color);
                using var seat = Shape((0.20f, 0.465f, 0.03f), (0.45f, 0.455f, 0.03f), (0.46f, 0.41f, 0.01f), (0.22f, 0.41f, 0.01f));
                Gfx.Body(c, seat, Hex("#22252E"), 2, 0.25f, 0.1f);
                using var tank = Shape((0.44f, 0.44f, 0.03f), (0.50f, 0.545f, 0.05f), (0.66f, 0.55f, 0.05f), (0.72f, 0.47f, 0.03f), (0.66f, 0.39f, 0.03f), (0.46f, 0.38f, 0.03f));
                Panel(tank, color);
                StripeOn(tank, 0.50f, 0.02f);
                break;
            }
            case "sport":
            {
                using var tail = Shape((0.05f, 0.54f, 0.01f), (0.20f, 0.50f, 0.03f), (0.42f, 0.45f, 0.02f), (0.42f, 0.39f, 0.02f), (0.24f, 0.40f, 0.03f), (0.12f, 0.46f, 0.02f));
                Panel(tail, color);
                StripeOn(tail, 0.47f, 0.012f);
                using var seat = Shape((0.24f, 0.49f, 0.02f), (0.44f, 0.455f, 0.02f), (0.45f, 0.43f, 0.01f), (0.26f, 0.46f, 0.01f));
                Gfx.Body(c, seat, Hex("#22252E"), 2, 0.25f, 0.1f);
                using var fairing = Shape((0.40f, 0.14f, 0.03f), (0.62f, 0.11f, 0.03f), (0.80f, 0.24f, 0.03f), (0.95f, 0.38f, 0.015f), (0.92f, 0.45f, 0.02f), (0.80f, 0.53f, 0.02f), (0.72f, 0.50f, 0.02f), (0.64f, 0.42f, 0.02f), (0.48f, 0.40f, 0.03f), (0.38f, 0.28f, 0.03f));
                Panel(fairing, color);
                using var tank = Shape((0.43f, 0.45f, 0.03f), (0.50f, 0.53f, 0.05f), (0.63f, 0.55f, 0.05f), (0.73f, 0.51f, 0.03f), (0.66f, 0.43f, 0.03f), (0.47f, 0.41f, 0.03f));
                Panel(tank, color);
                StripeOn(tank, 0.51f, 0.012f);
                StripeOn(fairing, 0.30f, 0.03f);
                using (var vent = Shape((0.68f, 0.30f, 0.01f), (0.78f, 0.35f, 0.01f), (0.76f, 0.29f, 0.01f), (0.67f, 0.25f, 0.01f)))
                {
                    using var vp = Fill(Hex("#1A1D24"));
                    c.DrawPath(vent, vp);
                }
                // The clip cuts the white oval to the fairing's outline. It is lifted before the
                // number is written, so the digits are not cut.
                c.Save();
                c.ClipPath(fairing, SKClipOperation.Intersect, true);
                using (var num = Fill(A(SKColors.White, 0.9f)))
                {
                    var np = Q(0.56f, 0.22f);
                    c.DrawOval(np.X, np.Y, 0.07f * L, 0.055f * L, num);
                }
                c.Restore();
                Text(c, r.Int(1, 99).ToString(System.Globalization.CultureInfo.InvariantCulture), Q(0.56f, 0.22f).X, Q(0.56f, 0.22f).Y + 0.025f * L, 0.075f * L, Hex("#10162E"), true);
                using var screen = Shape((0.77f, 0.53f, 0.01f), (0.80f, 0.61f, 0.02f), (0.86f, 0.58f, 0.02f), (0.90f, 0.46f, 0.01f));
                // Only the Y of these points is used, so the x passed to Q does not matter; the
                // gradient spans heights 0.62 to 0.47.
                using (var sp = Vertical(Q(0, 0.62f).Y, Q(0, 0.47f).Y, A(Hex("#BFE3FF"), 0.85f), A(Hex("#2B4A6E"), 0.85f)))
                {
                    c.DrawPath(screen, sp);
                }
                using (var so = Stroke(Outline(color), 2))
                {
                    c.DrawPath(screen, so);
                }
                using var lamp = Shape((0.86f, 0.43f, 0.01f), (0.93f, 0.405f, 0.01f), (0.925f, 0.38f, 0.01f), (0.85f, 0.40f, 0.01f));
                using (var lp = Fill(Hex("#FFF7D6")))
                {
                    c.DrawPath(lamp, lp);
                }
                break;
            }
            case "cruiser":
            case "chopper":
            {
                // Both styles share this case. On a chopper the pipes sweep up at the back, to
                // heights 0.22 and 0.30, where a cruiser's end at 0.13 and 0.19; a backrest takes
                // the place of the rear fender.
                var chopper = style == "chopper";
                Exhaust((0.40f, 0.17f), (0.22f, 0.12f), chopper ? (0.02f, 0.22f) : (0.0f, 0.13f));
                Exhaust((0.46f, 0.24f), (0.26f, 0.19f), chopper ? (0.04f, 0.30f) : (0.02f, 0.19f));
                if (chopper)
                {
                    using var sissy = Stroke(Hex("#D5DAE2"), 5);
                    c.DrawLine(Q(0.16f, 0.34f), Q(0.12f, 0.64f), sissy);
                    using var pad = Fill(Hex("#22252E"));
                    var p = Q(0.115f, 0.64f);
                    c.DrawRoundRect(new SKRect(p.X - 6, p.Y - 4, p.X + 8, p.Y + 34), 6, 6, pad);
                }
                else
                {
                    using var fender = Shape((0.0f, 0.16f, 0.02f), (0.03f, 0.28f, 0.06f), (0.14f, 0.32f, 0.06f), (0.26f, 0.29f, 0.04f), (0.28f, 0.22f, 0.02f), (0.14f, 0.26f, 0.05f), (0.05f, 0.22f, 0.03f));
                    Panel(fender, color);
                    StripeOn(fender, 0.29f, 0.012f);
                }
                using var seat = Shape((0.20f, 0.40f, 0.03f), (0.30f, 0.36f, 0.03f), (0.46f, 0.39f, 0.03f), (0.46f, 0.33f, 0.01f), (0.22f, 0.31f, 0.02f));
                Gfx.Body(c, seat, Hex("#3A2418"), 2, 0.25f, 0.1f);
                // The tank's outline and its stripe both depend on this height, so the stripe
                // stays 0.05 below it: at 0.50 on a chopper and 0.46 on a cruiser.
                var tankTop = chopper ? 0.55f : 0.51f;
                using var tank = Shape((0.44f, 0.40f, 0.03f), (0.48f, tankTop, 0.06f), (0.64f, tankTop + 0.005f, 0.06f), (0.71f, 0.46f, 0.04f), (0.64f, 0.38f, 0.03f));
                Panel(tank, color);
                StripeOn(tank, tankTop - 0.05f, 0.015f);
                using var board = Stroke(Hex("#2A2F3A"), 6);
                c.DrawLine(Q(0.56f, 0.12f), Q(0.66f, 0.12f), board);
                break;
            }
            case "touring":
            {
                Exhaust((0.42f, 0.13f), (0.28f, 0.12f), (0.05f, 0.15f));
                using var box = Shape((0.02f, 0.64f, 0.04f), (0.20f, 0.64f, 0.04f), (0.21f, 0.50f, 0.03f), (0.01f, 0.50f, 0.03f));
                Panel(box, color);
                using var cases = Shape((0.02f, 0.42f, 0.04f), (0.30f, 0.42f, 0.04f), (0.30f, 0.22f, 0.05f), (0.04f, 0.20f, 0.05f));
                Panel(cases, color);
                StripeOn(cases, 0.34f, 0.015f);
                using var seat = Shape((0.14f, 0.52f, 0.03f), (0.26f, 0.52f, 0.03f), (0.30f, 0.46f, 0.03f), (0.46f, 0.47f, 0.03f), (0.46f, 0.42f, 0.01f), (0.16f, 0.44f, 0.01f));
                Gfx.Body(c, seat, Hex("#22252E"), 2, 0.25f, 0.1f);
                using var tank = Shape((0.44f, 0.44f, 0.03f), (0.50f, 0.54f, 0.05f), (0.64f, 0.55f, 0.05f), (0.68f, 0.46f, 0.03f), (0.46f, 0.40f, 0.03f));
                Panel(tank, color);
                using var fairing = Shape((0.62f, 0.60f, 0.04f), (0.76f, 0.63f, 0.05f), (0.90f, 0.46f, 0.05f), (0.88f, 0.34f, 0.04f), (0.76f, 0.30f, 0.04f), (0.66f, 0.40f, 0.03f));
                Panel(fairing, color);
                StripeOn(fairing, 0.46f, 0.02f);
                using var screen = Shape((0.70f, 0.61f, 0.01f), (0.74f, 0.76f, 0.03f), (0.80f, 0.74f, 0.02f), (0.82f, 0.58f, 0.01f));
                using (var sp = Vertical(Q(0, 0.76f).Y, Q(0, 0.58f).Y, A(Hex("#BFE3FF"), 0.85f), A(Hex("#2B4A6E"), 0.85f)))
                {
                    c.DrawPath(screen, sp);
                }
                using (var so = Stroke(Outline(color), 2))
                {
                    c.DrawPath(screen, so);
                }
                using var bars = Stroke(Hex("#C9D0DA"), 4);
                c.DrawCircle(Q(0.60f, 0.20f), 0.06f * L, bars);
                break;
            }
            case "dirt":
            {
                Exhaust((0.46f, 0.24f), (0.40f, 0.40f), (0.10f, 0.50f));
                using var fender = Shape((0.0f, 0.60f, 0.01f), (0.14f, 0.52f, 0.03f), (0.30f, 0.50f, 0.02f), (0.26f, 0.45f, 0.02f), (0.06f, 0.55f, 0.02f));
                Panel(fender, color);
                using var plate = Shape((0.22f, 0.50f, 0.03f), (0.38f, 0.52f, 0.03f), (0.40f, 0.36f, 0.03f), (0.26f, 0.34f, 0.03f));
                // The number on the plate is nearly black, so the dark navy that Draw gives bright
                // bikes as accent is swapped for white. The plate goes without gloss.
                Panel(plate, accent == Hex("#1B2233") ? SKColors.White : accent, false);
                var n = r.Int(1, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var pc = Q(0.315f, 0.40f);
                Text(c, n, pc.X, pc.Y + 0.03f * L, 0.1f * L, Hex("#10162E"), true);
                using var seat = Shape((0.26f, 0.575f, 0.02f), (0.60f, 0.56f, 0.02f), (0.62f, 0.53f, 0.01f), (0.28f, 0.53f, 0.01f));
                Gfx.Body(c, seat, Hex("#22252E"), 2, 0.25f, 0.1f);
                using var tank = Shape((0.52f, 0.55f, 0.03f), (0.66f, 0.58f, 0.04f), (0.72f, 0.52f, 0.03f), (0.64f, 0.44f, 0.03f), (0.50f, 0.46f, 0.03f));
                Panel(tank, color);
                StripeOn(tank, 0.52f, 0.015f);
                break;
            }
            case "scooter":
            {
                using var cowl = Shape((0.06f, 0.32f, 0.08f), (0.20f, 0.42f, 0.08f), (0.46f, 0.40f, 0.05f), (0.48f, 0.20f, 0.04f), (0.42f, 0.10f, 0.03f), (0.10f, 0.12f, 0.06f));
                Panel(cowl, color);
                StripeOn(cowl, 0.26f, 0.02f);
                using var floor = Shape((0.42f, 0.17f, 0.02f), (0.72f, 0.17f, 0.02f), (0.72f, 0.11f, 0.02f), (0.42f, 0.11f, 0.02f));
                Gfx.Body(c, floor, Hex("#3A3F4B"), 2, 0.2f, 0.2f);
                using var apron = Shape((0.66f, 0.14f, 0.03f), (0.70f, 0.56f, 0.05f), (0.80f, 0.58f, 0.03f), (0.84f, 0.30f, 0.06f), (0.76f, 0.13f, 0.03f));
                Panel(apron, color);
                using var seat = Shape((0.12f, 0.47f, 0.04f), (0.46f, 0.47f, 0.04f), (0.47f, 0.41f, 0.02f), (0.14f, 0.40f, 0.02f));
                Gfx.Body(c, seat, Hex("#3A2418"), 2, 0.25f, 0.1f);
                break;
            }
        }

        if (style is not ("sport" or "touring" or "scooter"))
        {
            FrontEnd();
        }

        // Handlebars and headlight.
        var head = Q(lay.Head.X, lay.Head.Y + 0.04f);
        var grip = Q(lay.Grip.X, lay.Grip.Y);
        using (var bar = Stroke(Hex("#2A2F3A"), 5))
        {
            // A chopper's bar rises almost straight from the head to the height of the grip and
            // then runs back to it, two lines in place of one slanted line. The grip is also where
            // the rider's arm ends.
            if (style == "chopper")
            {
                c.DrawLine(head, Q(lay.Head.X + 0.01f, lay.Grip.Y), bar);
                c.DrawLine(Q(lay.Head.X + 0.01f, lay.Grip.Y), grip, bar);
            }
            else
            {
                c.DrawLine(head, grip, bar);
            }
        }
        using (var g = Fill(Hex("#1A1D24")))
        {
            c.DrawCircle(grip, 4.5f, g);
        }
        if (style is "naked" or "cruiser" or "chopper" or "dirt")
        {
            var lp = Q(lay.Head.X + 0.07f, lay.Head.Y - 0.01f);
            var lr = (style == "dirt" ? 0.03f : 0.045f) * L;
            // The glow goes first so that the lamp lies on top of it. It reaches three lamp radii
            // and fades to nothing, twice as strong at night: at L = 300 a lamp of 13.5 gets a
            // glow of 40.5.
            using (var glow = Radial(lp, lr * 3, [A(Hex("#FFF7D6"), tod.Night ? 0.8f : 0.4f), A(Hex("#FFF7D6"), 0)]))
            {
                c.DrawCircle(lp, lr * 3, glow);
            }
            using (var shell = Radial(new SKPoint(lp.X - lr * 0.3f, lp.Y - lr * 0.3f), lr * 1.4f, [Hex("#FFFFFF"), Hex("#A8B0BC")]))
            {
                c.DrawCircle(lp, lr, shell);
            }
            using (var lens = Radial(lp, lr * 0.8f, [Hex("#FFFFFF"), Hex("#FFE9A8")]))
            {
                c.DrawCircle(lp.X + lr * 0.15f, lp.Y, lr * 0.72f, lens);
            }
            using var o = Stroke(Hex("#2A2F3A"), 2);
            c.DrawCircle(lp, lr, o);
        }
        else if (style == "scooter")
        {
            using var hb = Shape((0.68f, 0.68f, 0.02f), (0.82f, 0.70f, 0.03f), (0.84f, 0.64f, 0.02f), (0.70f, 0.62f, 0.02f));
            Panel(hb, color);
            using var lens = Fill(Hex("#FFF7D6"));
            c.DrawCircle(Q(0.82f, 0.665f), 0.022f * L, lens);
            using var stem = Stroke(Hex("#3A3F4B"), 6);
            c.DrawLine(Q(0.76f, 0.58f), Q(0.76f, 0.63f), stem);
        }
        // Comes after the handlebars so that the glove covers the grip. The pose is the one that
        // already limited L above, so the helmet stays within the picture.
        if (withRider)
        {
            var (hip, peg, lean) = RiderPose[style];
            var suit = r.Pick([Hex("#1B2233"), Hex("#2A2F3A"), Hex("#C0392B"), Hex("#F2F4F8"), accent, Dark(color, 0.2f)]);
            // On a bike of colour (40, 50, 60) the navy suit (27, 34, 51) is only about 22 away,
            // so it is replaced. That bike is dark, so the suit becomes near-white.
            if (Distance(suit, color) < 120)
            {
                // A suit the colour of the bike would melt into it.
                suit = Luma(color) > 0.5f ? Hex("#1B2233") : Hex("#F2F4F8");
            }
            var helmet = r.Pick([Hex("#FFC83D"), Hex("#E8434B"), Hex("#2F7BEA"), Hex("#F2F4F8"), Hex("#3CC35A"), color]);
            Rider(c, Q(hip.X, hip.Y), grip, Q(peg.X, peg.Y), lean, L, suit, helmet);
        }

        // Tail light.
        using (var tl = Fill(Hex("#E8434B")))
        {
            // Sits at the rear end of each style's bodywork; naked, cruiser and chopper share the
            // last arm.
            var tp = style switch
            {
                "sport" => Q(0.05f, 0.52f),
                "touring" => Q(0.03f, 0.55f),
                "scooter" => Q(0.07f, 0.33f),
                "dirt" => Q(0.02f, 0.585f),
                _ => Q(0.07f, 0.44f),
            };
            c.DrawRoundRect(new SKRect(tp.X - 4, tp.Y - 3, tp.X + 5, tp.Y + 3), 2, 2, tl);
        }
        chrome.Dispose();
        if (lit)
        {
            c.Restore();
        }
    }

    /// <summary>
    /// Straight-line distance between two colours in RGB, ignoring alpha: 0 for equal colours,
    /// about 441 between black and white.
    /// </summary>
    private static float Distance(SKColor a, SKColor b)
    {
        float dr = a.Red - b.Red, dg = a.Green - b.Green, db = a.Blue - b.Blue;
        return MathF.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>Seat point, foot peg (in drawing units) and forward lean of the torso in degrees, per style.</summary>
    private static readonly Dictionary<string, ((float X, float Y) Hip, (float X, float Y) Peg, float Lean)> RiderPose = new()
    {
        ["naked"] = ((0.34f, 0.50f), (0.40f, 0.22f), 22),
        ["sport"] = ((0.36f, 0.52f), (0.38f, 0.27f), 52),
        ["cruiser"] = ((0.34f, 0.42f), (0.62f, 0.13f), -6),
        ["chopper"] = ((0.32f, 0.42f), (0.66f, 0.15f), -10),
        ["touring"] = ((0.37f, 0.51f), (0.47f, 0.15f), 8),
        ["dirt"] = ((0.42f, 0.60f), (0.42f, 0.22f), 28),
        ["scooter"] = ((0.34f, 0.50f), (0.50f, 0.19f), 4),
    };

    /// <summary>A rider in a one-piece suit and helmet: torso from the seat, arms to the grip, leg to the peg.</summary>
    private static void Rider(SKCanvas c, SKPoint hip, SKPoint grip, SKPoint peg, float lean, float L, SKColor suit, SKColor helmet)
    {
        var rad = lean * MathF.PI / 180;
        var torso = 0.23f * L;
        // The lean is measured from the vertical; positive tips the torso to the front, negative
        // to the back. For "sport" at 52 degrees and L = 300 the torso is 69 long, and the
        // shoulder lies 54 ahead of the hip and 42 above it.
        var shoulder = new SKPoint(hip.X + MathF.Sin(rad) * torso, hip.Y - MathF.Cos(rad) * torso);
        var neck = 0.07f * L;
        // The neck follows only 0.6 of the lean, so the head is held more upright than the back:
        // 31 degrees for a torso at 52.
        var head = new SKPoint(shoulder.X + MathF.Sin(rad * 0.6f) * neck, shoulder.Y - MathF.Cos(rad * 0.6f) * neck - 0.02f * L);
        var limb = 0.085f * L;
        var outline = Outline(suit);
        // Limbs are thick strokes over a stroke 5 wider, which leaves an outline of 2.5 on each
        // side.
        using var limbO = Stroke(outline, limb + 5);
        using var limbF = Stroke(suit, limb);
        using var shade = Stroke(Dark(suit, 0.25f), limb);
        // Finds the knee or elbow: the point l1 from a and l2 from b, on the side that up selects.
        // There are two such points, mirrored across the line from a to b, and the callers try the
        // other one when the first bends the wrong way.
        static SKPoint Joint(SKPoint a, SKPoint b, float l1, float l2, bool up)
        {
            var dx = b.X - a.X;
            var dy = b.Y - a.Y;
            // Keeps the distance just short of both lengths together, so that a triangle exists,
            // and at least 1, so that nothing divides by zero. When b is out of reach and the
            // lengths are equal, the joint lands close to the middle between a and b, and the
            // drawn limb stretches to its target.
            var d = MathF.Min(MathF.Sqrt(dx * dx + dy * dy), l1 + l2 - 0.5f);
            d = MathF.Max(d, 1);
            // By the law of cosines this is how far along the line from a the joint lies, and h is
            // its distance from that line. With both lengths 60 and a distance of 100, along is 50
            // and h is the root of 3600 - 2500, about 33.
            var along = (l1 * l1 - l2 * l2 + d * d) / (2 * d);
            var h = MathF.Sqrt(MathF.Max(0, l1 * l1 - along * along));
            var ux = dx / d;
            var uy = dy / d;
            var px = a.X + ux * along;
            var py = a.Y + uy * along;
            // For a target to the right, up puts the joint above the line; for a target straight
            // below, it puts it in front. For a target to the left, it falls below the line.
            var sign = up ? 1 : -1;
            return new SKPoint(px + sign * uy * h, py - sign * ux * h);
        }
        // Leg: thigh forward from the hip, shin down to the peg; the knee points forward and up.
        var knee = Joint(hip, peg, 0.2f * L, 0.2f * L, true);
        // A knee behind the hip would bend the leg backwards, so the mirrored joint is taken.
        if (knee.X < hip.X)
        {
            knee = Joint(hip, peg, 0.2f * L, 0.2f * L, false);
        }
        // One path through hip, knee and foot, so the joint has no seam; the outline stroke has to
        // go first. The leg is painted before torso and arm, which then overlap it.
        using (var leg = new SKPathBuilder())
        {
            leg.MoveTo(hip);
            leg.LineTo(knee);
            leg.LineTo(peg);
            using var lp = leg.Detach();
            c.DrawPath(lp, limbO);
            c.DrawPath(lp, limbF);
        }
        using (var boot = Fill(Hex("#1A1D24")))
        {
            c.DrawRoundRect(new SKRect(peg.X - 0.03f * L, peg.Y - 0.025f * L, peg.X + 0.05f * L, peg.Y + 0.02f * L), 5, 5, boot);
        }
        // Torso.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(hip);
            body.LineTo(shoulder);
            using var bp = body.Detach();
            using var to = Stroke(outline, 0.145f * L + 5);
            using var tf = Stroke(suit, 0.145f * L);
            c.DrawPath(bp, to);
            c.DrawPath(bp, tf);
            using var stripe = Stroke(A(SKColors.White, 0.35f), 0.025f * L);
            c.DrawPath(bp, stripe);
        }
        // Arm: the elbow bends down and back.
        var elbow = Joint(shoulder, grip, 0.19f * L, 0.19f * L, false);
        // Canvas y grows downwards, so this means an elbow higher than both shoulder and grip; the
        // mirrored joint then brings it down.
        if (elbow.Y < MathF.Min(shoulder.Y, grip.Y))
        {
            elbow = Joint(shoulder, grip, 0.19f * L, 0.19f * L, true);
        }
        using (var arm = new SKPathBuilder())
        {
            arm.MoveTo(shoulder);
            arm.LineTo(elbow);
            arm.LineTo(grip);
            using var ap = arm.Detach();
            using var ao = Stroke(outline, limb * 0.85f + 5);
            // Slightly lighter than the suit, so that the arm stands out where it crosses the
            // torso, and 15 percent thinner than the leg.
            using var af = Stroke(Light(suit, 0.08f), limb * 0.85f);
            c.DrawPath(ap, ao);
            c.DrawPath(ap, af);
        }
        using (var glove = Fill(Hex("#1A1D24")))
        {
            c.DrawCircle(grip, 0.03f * L, glove);
        }
        // Helmet with a visor facing forward.
        var hr = 0.058f * L;
        using (var hp = Radial(new SKPoint(head.X - hr * 0.35f, head.Y - hr * 0.4f), hr * 1.6f, [Light(helmet, 0.55f), helmet, Dark(helmet, 0.35f)]))
        {
            c.DrawCircle(head, hr, hp);
        }
        c.Save();
        // Visor and band are placed as if the head were upright and then tilt with the canvas
        // around its centre, by 0.4 of the lean: about 21 degrees for "sport". The Restore below
        // ends the tilt.
        c.RotateDegrees(lean * 0.4f, head.X, head.Y);
        using (var visor = Linear(new SKPoint(head.X, head.Y - hr * 0.4f), new SKPoint(head.X, head.Y + hr * 0.3f), [Hex("#5A7EA8"), Hex("#141A28")]))
        {
            c.DrawRoundRect(new SKRect(head.X + hr * 0.05f, head.Y - hr * 0.4f, head.X + hr * 1.02f, head.Y + hr * 0.25f), hr * 0.3f, hr * 0.3f, visor);
        }
        using (var band = Stroke(A(SKColors.White, 0.8f), hr * 0.16f))
        {
            // From 190 degrees over 80 this ends at 270, the top, so the shine lies on the upper
            // back of the helmet.
            c.DrawArc(new SKRect(head.X - hr * 0.8f, head.Y - hr * 0.8f, head.X + hr * 0.8f, head.Y + hr * 0.8f), 190, 80, false, band);
        }
        c.Restore();
        using (var ho = Stroke(Outline(helmet), 2.5f))
        {
            c.DrawCircle(head, hr, ho);
        }
    }

    /// <summary>
    /// Takes Draw's point function Q as a delegate, so both place things by the same x0, ground and
    /// L. A scooter gets no visible engine, and the method returns without painting.
    /// </summary>
    private static void DrawEngine(SKCanvas c, string style, Func<float, float, SKPoint> Q, float L, bool chromeLook, SKColor frameCol)
    {
        if (style == "scooter")
        {
            return;
        }
        var block = Hex("#4A505C");
        // Raises the whole engine on a dirt bike, whose frame pivot also sits higher (0.30 against
        // 0.24 for "naked").
        var lift = style == "dirt" ? 0.07f : 0f;
        using var crank = Gfx.Smooth([Gfx.P(Q(0.33f, 0.24f + lift).X, Q(0, 0.24f + lift).Y, 0.03f * L), Gfx.P(Q(0.45f, 0.27f + lift).X, Q(0, 0.27f + lift).Y, 0.03f * L), Gfx.P(Q(0.58f, 0.22f + lift).X, Q(0, 0.22f + lift).Y, 0.03f * L), Gfx.P(Q(0.56f, 0.11f + lift).X, Q(0, 0.11f + lift).Y, 0.04f * L), Gfx.P(Q(0.36f, 0.11f + lift).X, Q(0, 0.11f + lift).Y, 0.04f * L)]);
        Gfx.Body(c, crank, block, 2.5f, 0.3f, 0.3f);
        var a = Q(0.40f, 0.40f + lift);
        var b = Q(0.58f, 0.22f + lift);
        // The look decides the cylinders: one leaning forward here, or the pair below for the
        // chrome styles.
        if (!chromeLook)
        {
            var cylBase = Q(0.49f, 0.23f + lift);
            c.Save();
            // A positive angle turns clockwise, so the top of the cylinder tips to the front. The
            // rectangle is laid out upright around its base and turned by the canvas.
            c.RotateDegrees(18, cylBase.X, cylBase.Y);
            var cr = new SKRect(cylBase.X - 0.065f * L, cylBase.Y - 0.17f * L, cylBase.X + 0.065f * L, cylBase.Y + 0.01f * L);
            using (var cp = Linear(new SKPoint(cr.Left, 0), new SKPoint(cr.Right, 0), [Hex("#6A727E"), Hex("#C9D0DA"), Hex("#5A626E")]))
            {
                c.DrawRoundRect(cr, 5, 5, cp);
            }
            using (var fin = Stroke(Hex("#3A3F4B"), 1.6f))
            {
                // Six fins split the cylinder into seven equal parts and stand out 2 units on each
                // side. At L = 300 the cylinder is 54 high and the fins lie about 7.7 apart.
                for (var k = 1; k < 7; k++)
                {
                    var y = cr.Top + k * cr.Height / 7;
                    c.DrawLine(cr.Left - 2, y, cr.Right + 2, y, fin);
                }
            }
            using (var co = Stroke(Hex("#1E222C"), 2))
            {
                c.DrawRoundRect(cr, 5, 5, co);
            }
            c.Restore();
        }
        if (chromeLook)
        {
            // V-twin cylinders with cooling fins.
            foreach (var (cx, ang) in new[] { (0.42f, -25f), (0.52f, 25f) })
            {
                var p = Q(cx, 0.30f);
                c.Save();
                // Each cylinder turns around its own base, one 25 degrees to the back and one to
                // the front, which forms the V. The Restore at the end of each pass keeps the
                // second turn from adding to the first.
                c.RotateDegrees(ang, p.X, p.Y);
                using var cyl = Vertical(p.Y - 0.12f * L, p.Y, Hex("#FFFFFF"), Hex("#9AA3AE"));
                c.DrawRoundRect(new SKRect(p.X - 0.04f * L, p.Y - 0.12f * L, p.X + 0.04f * L, p.Y + 0.01f * L), 4, 4, cyl);
                using var fin = Stroke(Hex("#6A727E"), 1.5f);
                for (var k = 1; k < 6; k++)
                {
                    var y = p.Y - k * 0.02f * L;
                    c.DrawLine(p.X - 0.045f * L, y, p.X + 0.045f * L, y, fin);
                }
                c.Restore();
            }
        }
        // Painted last so that the round cover lies over crankcase and cylinders. The gradient's
        // centre is 0.01 up and to the left of the circle's, which puts the shine on that side.
        using (var cover = Radial(Q(0.39f, 0.19f + lift), 0.05f * L, [Hex("#E6EAF0"), Hex("#8A929E")]))
        {
            c.DrawCircle(Q(0.40f, 0.18f + lift), 0.04f * L, cover);
        }
        using (var o2 = Stroke(Hex("#1E222C"), 2))
        {
            c.DrawCircle(Q(0.40f, 0.18f + lift), 0.04f * L, o2);
        }
    }
}
