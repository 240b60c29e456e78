/*
 * Draws one car in side view on a Skia canvas, taking the body style and colours from the art
 * settings and the finer variation from a generator built from the name. Draw looks up a template
 * in Shapes, lets Morph bend it, and turns its fractions into pixels with the local functions P
 * and Q, which it hands to the part painters. Painting runs from back to front: scene, wheel
 * wells, wings, body, clipped paint details, glass and fittings, lamps, wheels. The canvas state
 * and the one Rand are shared throughout, so the order of calls shapes the picture.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>
/// One car body style in side view, front to the right. Coordinates are fractions of the car's
/// length: x from the rear (0) to the front (1), y upwards from the ground.
/// </summary>
public sealed record CarShape(
    float Length,
    float WheelR,
    float RearX,
    float FrontX,
    (float X, float Y, float R)[] Body,
    (float X, float Y)[] Glass,
    float[] Pillars,
    float Belt,
    float[] Doors,
    (float X, float Y) Head,
    (float X, float Y) Tail,
    bool OpenWheels = false);

public static class CarPainter
{
    /// <summary>
    /// Body points run from the rear bottom corner up over the roof and down to the front bottom.
    /// Glass must be empty or run rear foot, rear top, front top, front foot, because Draw and
    /// DrawGlass read the roof edge from Glass[1] and Glass[2] and the windscreen foot from the
    /// last point. Doors go from rear to front. The keys are also tested by name in Draw and Morph,
    /// so renaming one means changing those tests too.
    /// </summary>
    public static readonly Dictionary<string, CarShape> Shapes = new()
    {
        ["hatchback"] = new(345, 0.085f, 0.17f, 0.81f,
            [(0.02f, 0.06f, 0.02f), (0.0f, 0.20f, 0.03f), (0.03f, 0.41f, 0.05f), (0.10f, 0.46f, 0.05f), (0.48f, 0.46f, 0.08f), (0.68f, 0.31f, 0.06f), (0.93f, 0.26f, 0.05f), (1.0f, 0.19f, 0.04f), (0.99f, 0.06f, 0.02f)],
            [(0.07f, 0.31f), (0.11f, 0.425f), (0.47f, 0.425f), (0.645f, 0.31f)],
            [0.33f], 0.30f, [0.34f, 0.63f], (0.965f, 0.22f), (0.02f, 0.27f)),
        ["sedan"] = new(420, 0.07f, 0.17f, 0.80f,
            [(0.015f, 0.06f, 0.02f), (0.0f, 0.20f, 0.03f), (0.02f, 0.27f, 0.03f), (0.20f, 0.285f, 0.05f), (0.32f, 0.39f, 0.06f), (0.56f, 0.39f, 0.06f), (0.70f, 0.28f, 0.05f), (0.95f, 0.245f, 0.04f), (1.0f, 0.18f, 0.03f), (0.99f, 0.06f, 0.02f)],
            [(0.235f, 0.275f), (0.325f, 0.365f), (0.55f, 0.365f), (0.665f, 0.275f)],
            [0.45f], 0.265f, [0.31f, 0.46f, 0.64f], (0.97f, 0.205f), (0.015f, 0.235f)),
        ["coupe"] = new(420, 0.072f, 0.17f, 0.80f,
            [(0.015f, 0.07f, 0.02f), (0.0f, 0.19f, 0.03f), (0.04f, 0.26f, 0.04f), (0.20f, 0.29f, 0.08f), (0.38f, 0.36f, 0.08f), (0.55f, 0.36f, 0.06f), (0.71f, 0.26f, 0.05f), (0.96f, 0.22f, 0.04f), (1.0f, 0.16f, 0.03f), (0.99f, 0.06f, 0.02f)],
            [(0.26f, 0.27f), (0.39f, 0.335f), (0.54f, 0.335f), (0.67f, 0.26f)],
            [0.36f], 0.255f, [0.37f, 0.65f], (0.97f, 0.185f), (0.02f, 0.22f)),
        ["sports"] = new(425, 0.078f, 0.17f, 0.80f,
            [(0.02f, 0.07f, 0.02f), (0.0f, 0.20f, 0.02f), (0.06f, 0.245f, 0.04f), (0.25f, 0.27f, 0.08f), (0.42f, 0.33f, 0.08f), (0.55f, 0.325f, 0.06f), (0.70f, 0.24f, 0.06f), (0.97f, 0.17f, 0.04f), (1.0f, 0.12f, 0.03f), (0.985f, 0.06f, 0.02f)],
            [(0.32f, 0.255f), (0.43f, 0.31f), (0.54f, 0.305f), (0.665f, 0.24f)],
            [], 0.235f, [0.34f, 0.66f], (0.955f, 0.155f), (0.02f, 0.21f)),
        ["supercar"] = new(440, 0.078f, 0.18f, 0.81f,
            [(0.02f, 0.065f, 0.02f), (0.0f, 0.16f, 0.02f), (0.03f, 0.225f, 0.02f), (0.12f, 0.24f, 0.03f), (0.30f, 0.27f, 0.08f), (0.45f, 0.30f, 0.08f), (0.56f, 0.29f, 0.06f), (0.76f, 0.19f, 0.05f), (0.98f, 0.12f, 0.04f), (1.0f, 0.09f, 0.02f), (0.98f, 0.05f, 0.02f)],
            [(0.38f, 0.235f), (0.455f, 0.283f), (0.555f, 0.275f), (0.70f, 0.20f)],
            [], 0.2f, [0.40f, 0.68f], (0.955f, 0.125f), (0.02f, 0.185f)),
        ["suv"] = new(400, 0.095f, 0.17f, 0.81f,
            [(0.015f, 0.08f, 0.02f), (0.0f, 0.26f, 0.03f), (0.02f, 0.50f, 0.04f), (0.08f, 0.53f, 0.04f), (0.60f, 0.53f, 0.06f), (0.74f, 0.38f, 0.05f), (0.96f, 0.35f, 0.04f), (1.0f, 0.28f, 0.04f), (0.99f, 0.08f, 0.02f)],
            [(0.05f, 0.37f), (0.075f, 0.495f), (0.59f, 0.495f), (0.71f, 0.37f)],
            [0.24f, 0.43f], 0.36f, [0.26f, 0.45f, 0.70f], (0.97f, 0.31f), (0.01f, 0.38f)),
        ["pickup"] = new(440, 0.09f, 0.16f, 0.80f,
            [(0.01f, 0.08f, 0.02f), (0.0f, 0.31f, 0.02f), (0.40f, 0.31f, 0.01f), (0.42f, 0.50f, 0.03f), (0.58f, 0.50f, 0.04f), (0.68f, 0.37f, 0.04f), (0.95f, 0.34f, 0.04f), (1.0f, 0.27f, 0.04f), (0.99f, 0.08f, 0.02f)],
            [(0.445f, 0.37f), (0.455f, 0.47f), (0.57f, 0.47f), (0.655f, 0.37f)],
            [], 0.35f, [0.405f, 0.66f], (0.97f, 0.30f), (0.012f, 0.27f)),
        ["van"] = new(385, 0.08f, 0.15f, 0.82f,
            [(0.01f, 0.07f, 0.02f), (0.0f, 0.55f, 0.04f), (0.04f, 0.60f, 0.05f), (0.70f, 0.60f, 0.07f), (0.86f, 0.38f, 0.05f), (0.98f, 0.33f, 0.04f), (1.0f, 0.25f, 0.04f), (0.99f, 0.07f, 0.02f)],
            [(0.66f, 0.39f), (0.66f, 0.565f), (0.70f, 0.565f), (0.835f, 0.39f)],
            [], 0.37f, [0.28f, 0.64f], (0.975f, 0.29f), (0.01f, 0.30f)),
        ["classic"] = new(420, 0.075f, 0.17f, 0.80f,
            [(0.01f, 0.09f, 0.03f), (0.0f, 0.22f, 0.05f), (0.05f, 0.28f, 0.06f), (0.22f, 0.29f, 0.05f), (0.30f, 0.42f, 0.07f), (0.56f, 0.42f, 0.07f), (0.68f, 0.30f, 0.05f), (0.92f, 0.28f, 0.06f), (1.0f, 0.21f, 0.05f), (0.99f, 0.09f, 0.03f)],
            [(0.315f, 0.30f), (0.34f, 0.39f), (0.545f, 0.39f), (0.645f, 0.30f)],
            [0.44f], 0.28f, [0.30f, 0.66f], (0.975f, 0.235f), (0.01f, 0.24f)),
        ["muscle"] = new(440, 0.082f, 0.17f, 0.79f,
            [(0.01f, 0.07f, 0.02f), (0.0f, 0.25f, 0.02f), (0.08f, 0.27f, 0.02f), (0.30f, 0.36f, 0.08f), (0.48f, 0.36f, 0.06f), (0.60f, 0.28f, 0.04f), (0.97f, 0.255f, 0.02f), (1.0f, 0.20f, 0.02f), (0.99f, 0.07f, 0.02f)],
            [(0.33f, 0.28f), (0.39f, 0.335f), (0.475f, 0.335f), (0.575f, 0.28f)],
            [], 0.27f, [0.32f, 0.59f], (0.975f, 0.225f), (0.01f, 0.22f)),
        ["roadster"] = new(390, 0.078f, 0.17f, 0.80f,
            [(0.01f, 0.07f, 0.02f), (0.0f, 0.2f, 0.03f), (0.04f, 0.27f, 0.05f), (0.30f, 0.28f, 0.03f), (0.33f, 0.255f, 0.01f), (0.56f, 0.255f, 0.01f), (0.60f, 0.275f, 0.03f), (0.95f, 0.23f, 0.05f), (1.0f, 0.16f, 0.03f), (0.99f, 0.07f, 0.02f)],
            [],
            [], 0.235f, [0.36f, 0.60f], (0.96f, 0.19f), (0.015f, 0.22f)),
        ["formula"] = new(450, 0.085f, 0.14f, 0.84f,
            [(0.07f, 0.09f, 0.01f), (0.07f, 0.17f, 0.02f), (0.20f, 0.20f, 0.04f), (0.31f, 0.29f, 0.03f), (0.39f, 0.29f, 0.03f), (0.45f, 0.20f, 0.02f), (0.57f, 0.185f, 0.03f), (0.66f, 0.15f, 0.04f), (0.96f, 0.085f, 0.03f), (1.0f, 0.07f, 0.01f), (0.96f, 0.055f, 0.01f), (0.22f, 0.06f, 0.02f)],
            [],
            [], 0.13f, [], (0f, 0f), (0.07f, 0.15f), OpenWheels: true),
    };

    /// <summary>
    /// Without a scene the car stands on a fixed ground line at 262 and no light is begun;
    /// otherwise Scenery.Road supplies the ground height. Later positions are measured up from that
    /// value.
    /// </summary>
    public static void Draw(SKCanvas c, ArtParams art, string name, bool withScene = true)
    {
        // The random choices come from this one generator in call order, so adding, removing or
        // moving a draw changes the ones after it and with them the look of existing cards.
        var r = new Rand(name);
        // An unknown style falls back to the sedan. The lookup is case-sensitive, and a null style
        // throws because Dictionary rejects null keys. Use the local style from here on, not
        // art.Style, so that the name tests agree with the shape.
        var style = Shapes.ContainsKey(art.Style) ? art.Style : "sedan";
        var shape = Morph(Shapes[style], r, style);
        var tod = r.Pick(TimeOfDay.All);
        var scene = style is "suv" or "pickup" or "classic" or "roadster" ? (r.Chance(0.7f) ? "country" : "city") : (r.Chance(0.5f) ? "city" : "country");
        var ground = withScene ? Scenery.Road(c, tod, r, scene) : 262f;

        var lenScale = r.Range(0.95f, 1.04f);
        // L is the car's length in pixels and the unit for nearly all other sizes. A sedan of 420
        // comes out between 399 and about 437. Heights are scaled by hs as well, so a car can be
        // lower or taller without getting longer.
        var L = shape.Length * lenScale;
        var hs = r.Range(0.93f, 1.07f);
        var wr = shape.WheelR * r.Range(0.93f, 1.1f);
        var x0 = (Scenery.W - L) / 2 + r.Range(-8, 8);
        var color = art.Color;
        // DefaultAccent runs only when no accent is given, and it makes a draw. Setting an accent
        // therefore also shifts the wheel, stripe and number that follow.
        var accent = art.Accent ?? DefaultAccent(color, r);
        var wheel = Wheels.Random(r) with { WhiteWall = style == "classic" };
        var stripe = r.Int(0, 5);
        var number = r.Int(2, 99);
        // Measured after Morph, so this is the roof height of this particular car and not of its
        // template; the roof tone and the rack rely on that.
        var top = shape.Body.Max(b => b.Y);
        var roofTone = style is not ("formula" or "roadster") && r.Chance(0.3f);
        var roofColor = Luma(color) > 0.6f ? Hex("#1E222C") : r.Pick([Hex("#F5F7FA"), Hex("#1E222C"), accent]);
        // The pattern's "or" binds before "&&", so the 25% chance applies to all five styles. For
        // other styles the test stops early and makes no draw. Apart from the van, a style listed
        // here needs Glass points, since the rack is placed by them.
        var rack = style is "hatchback" or "suv" or "classic" or "van" or "sedan" && r.Chance(0.25f);
        var rackBox = r.Chance(0.5f);
        if (style == "muscle" && r.Chance(0.6f))
        {
            stripe = 2;
        }

        // Turns car fractions into pixels and flips y, as Skia's y grows downwards. With L 400, hs
        // 1 and ground 262, a height of 0.3 lands at 262 - 120 = 142. The radius scales with L
        // alone, so hs does not alter it. Q is the same mapping without a radius.
        SKPoint3 P(float x, float y, float rad = 0) => new(x0 + x * L, ground - y * L * hs, rad * L);
        SKPoint Q(float x, float y) => new(x0 + x * L, ground - y * L * hs);

        Scenery.Shadow(c, x0 + L / 2, ground + 2, L * 0.52f);
        // When BeginLight returns true, the canvas holds a state that the Restore at the end of
        // Draw must pop. An early return in between would leave the canvas unbalanced for the
        // caller.
        var lit = withScene && Scenery.BeginLight(c, tod);

        var rearX = shape.RearX;
        var frontX = shape.FrontX;
        var rw = wr * L;
        // Wheel radii depend on L and not on hs, so wheels stay round on squashed or raised
        // bodies. For formula at the middle values, 0.085 * 450 gives 38.3, which becomes about
        // 41.3 at the rear and 35.2 at the front.
        var rearR = style == "formula" ? rw * 1.08f : rw * (style == "muscle" ? 1.06f : 1f);
        var frontR = style == "formula" ? rw * 0.92f : rw;
        var rearC = Q(rearX, 0);
        // Lifting the centre by the wheel's own radius makes its lowest point touch the ground,
        // even where front and rear wheels differ in size.
        rearC.Y -= rearR;
        var frontC = Q(frontX, 0);
        frontC.Y -= frontR;

        using var body = Gfx.Smooth(shape.Body.Select(b => P(b.X, b.Y, b.R)).ToList());
        // Cut the wheel arches out of the body.
        using var archesB = new SKPathBuilder();
        archesB.AddCircle(rearC.X, rearC.Y, rearR * 1.16f);
        archesB.AddCircle(frontC.X, frontC.Y, frontR * 1.16f);
        using var arches = archesB.Detach();
        // Op yields null when the path operation fails, and the car is then painted without
        // arches. The fallback and the open-wheel case copy the path, so body and shell are
        // separate objects that can each be disposed.
        using var shell = shape.OpenWheels ? new SKPath(body) : body.Op(arches, SKPathOp.Difference) ?? new SKPath(body);
        if (!shape.OpenWheels)
        {
            using var well = Fill(Hex("#0D1018"));
            // The dark discs go down before the body, so they show only through the arches cut out
            // of it.
            c.DrawCircle(rearC.X, rearC.Y, rearR * 1.1f, well);
            c.DrawCircle(frontC.X, frontC.Y, frontR * 1.1f, well);
        }

        if (style == "formula")
        {
            DrawFormulaWings(c, Q, L, hs, color, accent);
        }
        // As with the rack, the chance applies to both styles: 60% for a supercar, 35% for sports.
        // The wing is drawn before the body so that the body covers the foot of its stand.
        if (style is "supercar" or "sports" && r.Chance(style == "supercar" ? 0.6f : 0.35f))
        {
            DrawRearWing(c, Q, L, color, style == "supercar" ? 0.30f : 0.29f);
        }

        Gfx.Body(c, shell, color, 3f, 0.4f, 0.4f);

        c.Save();
        // Until the matching Restore, painting is held to the shell. That is why the bands below
        // may start 5 pixels behind the car and run past its front, and why they leave the wheel
        // arches clear.
        c.ClipPath(shell, SKClipOperation.Intersect, true);
        // Two-tone lower body or accent stripes.
        var beltY = ground - shape.Belt * L * hs;
        // Only 1, 2 and 3 paint something; any other value leaves the side plain.
        switch (stripe)
        {
            case 1:
                using (var s = Fill(accent))
                {
                    c.DrawRect(x0 - 5, beltY + 6, L + 10, L * 0.018f, s);
                }
                break;
            case 2:
                using (var s = Fill(accent))
                {
                    // Two bands, a thick one above a thin one, placed relative to the belt. For
                    // muscle, with a belt of 0.27 and hs 1, sy is 0.1485: the upper band covers
                    // heights 0.1785 to 0.1565 and the lower one 0.1335 to 0.1215.
                    var sy = shape.Belt * 0.55f;
                    c.DrawRect(x0 - 5, ground - (sy + 0.03f) * L * hs, L + 10, 0.022f * L, s);
                    c.DrawRect(x0 - 5, ground - (sy - 0.015f) * L * hs, L + 10, 0.012f * L, s);
                }
                break;
            case 3:
                using (var s = Vertical(ground - shape.Belt * 0.45f * L * hs, ground, Light(accent, 0.2f), Dark(accent, 0.3f)))
                {
                    // The height of L reaches far below the car on purpose of coverage; the clip
                    // ends the colour at the sill.
                    c.DrawRect(x0 - 5, ground - shape.Belt * 0.45f * L * hs, L + 10, L, s);
                }
                break;
        }
        // Shoulder highlight and lower shade give the side its roundness.
        using (var hl = Vertical(beltY - 4, beltY + 10, A(SKColors.White, 0), A(SKColors.White, 0.4f), A(SKColors.White, 0)))
        {
            c.DrawRect(x0, beltY - 4, L, 14, hl);
        }
        using (var lo = Vertical(ground - 0.12f * L * hs, ground, A(Hex("#000010"), 0), A(Hex("#000010"), 0.35f)))
        {
            c.DrawRect(x0, ground - 0.12f * L * hs, L, 0.12f * L * hs, lo);
        }
        // Door seams and handles.
        using (var seam = Stroke(A(Outline(color), 0.7f), 1.6f))
        {
            foreach (var dx in shape.Doors)
            {
                c.DrawLine(Q(dx, 0.07f), Q(dx + 0.008f, shape.Belt + 0.01f), seam);
            }
        }
        using (var handle = Fill(A(Dark(color, 0.5f), 0.85f)))
        {
            // One handle per gap between neighbouring seams, set 0.06 behind the front one. The
            // sedan's seams at 0.31, 0.46 and 0.64 give handles at 0.40 and 0.58. With fewer than
            // two seams the loop does not run.
            for (var i = 0; i + 1 < shape.Doors.Length; i++)
            {
                var hx = shape.Doors[i + 1] - 0.06f;
                var hp = Q(hx, shape.Belt - 0.035f);
                c.DrawRoundRect(new SKRect(hp.X - 7, hp.Y - 2, hp.X + 7, hp.Y + 2), 2, 2, handle);
            }
        }
        // The chance comes first, so it is drawn for every style, listed or not. A style in this
        // list must have at least one entry in Doors, because the roundel is centred between the
        // first and the last; an empty array would throw.
        if (r.Chance(0.45f) && style is "sports" or "supercar" or "muscle" or "coupe" or "classic" or "roadster")
        {
            // Race number roundel on the door.
            var mid = Q((shape.Doors[0] + shape.Doors[^1]) / 2, shape.Belt * 0.5f);
            var rad = shape.Belt * L * hs * 0.28f;
            using var disc = Fill(SKColors.White);
            c.DrawCircle(mid, rad, disc);
            using var ring = Stroke(accent, 2.5f);
            c.DrawCircle(mid, rad, ring);
            Text(c, number.ToString(System.Globalization.CultureInfo.InvariantCulture), mid.X, mid.Y + rad * 0.42f, rad * 1.2f, Hex("#10162E"), true);
        }
        // Paints from just above the roof down to the top edge of the glass, still inside the
        // clip, so the band takes the roof's outline. Styles without glass have no such edge and
        // are skipped.
        if (roofTone && shape.Glass.Length > 0)
        {
            using var roof = Vertical(ground - top * L * hs, ground - shape.Glass[1].Y * L * hs, Light(roofColor, 0.3f), roofColor);
            c.DrawRect(x0 - 5, ground - top * L * hs - 5, L + 10, (top - shape.Glass[1].Y) * L * hs + 5, roof);
        }
        c.Restore();
        if (rack)
        {
            // The rack stands on the roof line, outside the shell, so it can be drawn only after
            // the clip is restored. The feet are 8 pixels high but start 7 above the roof, which
            // sinks them one pixel into it and avoids a gap.
            var y = ground - top * L * hs;
            // The van needs fixed ends because its Glass describes only the cab window, from 0.66
            // forward, which would squeeze the rack into the front of the roof.
            var a = Q(style == "van" ? 0.10f : shape.Glass[1].X + 0.02f, 0);
            var b = Q(style == "van" ? 0.60f : shape.Glass[2].X - 0.02f, 0);
            using var bar = Fill(Hex("#2A2F3A"));
            c.DrawRect(a.X, y - 7, 5, 8, bar);
            c.DrawRect(b.X - 5, y - 7, 5, 8, bar);
            if (rackBox)
            {
                // Gfx.P takes pixels and a pixel radius, whereas a plain P inside Draw is the
                // local function that takes fractions. Swapping them would throw the shape far off
                // the car.
                using var box = Gfx.Smooth([Gfx.P(a.X - 6, y - 7, 3), Gfx.P(a.X + 10, y - 24, 8), Gfx.P(b.X - 4, y - 24, 8), Gfx.P(b.X + 8, y - 7, 3)]);
                Gfx.Body(c, box, Hex("#3A3F4B"), 2.5f, 0.35f, 0.2f);
            }
            else
            {
                c.DrawRoundRect(new SKRect(a.X - 4, y - 11, b.X + 4, y - 6), 2, 2, bar);
            }
        }

        // Glass.
        if (shape.Glass.Length > 0)
        {
            // Makes further draws from r, so cars with glass reach the wheel spin at a different
            // point in the sequence from cars without it.
            DrawGlass(c, shape, P, Q, L, hs, color, r);
        }
        if (style == "roadster")
        {
            DrawOpenCockpit(c, Q, L, hs, color, accent, r);
        }
        if (style == "formula")
        {
            DrawFormulaCockpit(c, Q, L, hs, color, accent);
        }
        if (style == "van")
        {
            DrawVanWindows(c, Q, L, hs, color);
        }
        if (style == "pickup")
        {
            using var bed = Stroke(Outline(color), 2.5f);
            // Fixed fractions fit here because the bed's edge at 0.31 lies below the pickup's belt
            // of 0.35 and behind 0.72, where Morph moves nothing.
            c.DrawLine(Q(0.005f, 0.31f), Q(0.40f, 0.31f), bed);
            using var rail = Fill(Hex("#2A2F3A"));
            var a = Q(0.01f, 0.335f);
            var b = Q(0.40f, 0.31f);
            c.DrawRoundRect(new SKRect(a.X, a.Y, b.X, b.Y), 2, 2, rail);
        }
        if (style == "suv")
        {
            using var rail = Stroke(Hex("#2A2F3A"), 4f);
            c.DrawLine(Q(0.10f, 0.545f), Q(0.56f, 0.545f), rail);
        }

        // Bumpers and trims.
        if (style is "suv" or "pickup" or "van")
        {
            using var plastic = Fill(Hex("#2B303B"));
            var fb = Q(0.955f, 0.14f);
            var fe = Q(1.005f, 0.07f);
            c.DrawRoundRect(new SKRect(fb.X, fb.Y, fe.X, fe.Y), 4, 4, plastic);
            var rb = Q(-0.005f, 0.15f);
            var re = Q(0.05f, 0.075f);
            c.DrawRoundRect(new SKRect(rb.X, rb.Y, re.X, re.Y), 4, 4, plastic);
            using var sill = Fill(A(Hex("#2B303B"), 0.9f));
            // The 1.2 keeps the sill clear of the arches, which are cut at 1.16 times the wheel
            // radius. With an unvaried suv it runs from 0.17 + 0.114 = 0.284 to 0.81 - 0.114 =
            // 0.696.
            var s0 = Q(rearX + wr * 1.2f, 0.105f);
            var s1 = Q(frontX - wr * 1.2f, 0.07f);
            c.DrawRect(new SKRect(s0.X, s0.Y, s1.X, s1.Y), sill);
        }
        else if (style == "classic")
        {
            using var chrome = Vertical(0, 1, Hex("#FFFFFF"), Hex("#9AA3AE"));
            var chromeP = Vertical(ground - 0.15f * L, ground - 0.08f * L, Hex("#FFFFFF"), Hex("#B8C0CA"), Hex("#7A828E"));
            var fb = Q(0.96f, 0.15f);
            var fe = Q(1.015f, 0.085f);
            c.DrawRoundRect(new SKRect(fb.X, fb.Y, fe.X, fe.Y), 5, 5, chromeP);
            var rb = Q(-0.012f, 0.15f);
            var re = Q(0.045f, 0.085f);
            c.DrawRoundRect(new SKRect(rb.X, rb.Y, re.X, re.Y), 5, 5, chromeP);
            using var trim = Stroke(Hex("#E8ECF2"), 2.5f);
            c.DrawLine(Q(0.06f, 0.19f), Q(0.93f, 0.19f), trim);
            chromeP.Dispose();
        }

        // Lamps.
        if (style != "formula")
        {
            var hp = Q(shape.Head.X, shape.Head.Y);
            var hw = 0.045f * L;
            var hh = 0.022f * L;
            using (var glow = Radial(hp, hw * 1.6f, [A(Hex("#FFF7D6"), tod.Night ? 0.9f : 0.5f), A(Hex("#FFF7D6"), 0)]))
            {
                c.DrawCircle(hp, hw * 1.6f, glow);
            }
            using (var lamp = Linear(new SKPoint(hp.X - hw / 2, hp.Y - hh), new SKPoint(hp.X + hw / 2, hp.Y + hh), [Hex("#FFFFFF"), Hex("#FFE9A8")]))
            {
                if (style == "classic")
                {
                    c.DrawCircle(hp.X - 2, hp.Y, hh * 1.1f, lamp);
                }
                else
                {
                    c.DrawRoundRect(new SKRect(hp.X - hw / 2, hp.Y - hh / 2, hp.X + hw / 2, hp.Y + hh / 2), hh / 2, hh / 2, lamp);
                }
            }
            using (var o = Stroke(Outline(color), 1.5f))
            {
                if (style != "classic")
                {
                    c.DrawRoundRect(new SKRect(hp.X - hw / 2, hp.Y - hh / 2, hp.X + hw / 2, hp.Y + hh / 2), hh / 2, hh / 2, o);
                }
            }
        }
        var tp = Q(shape.Tail.X, shape.Tail.Y);
        using (var tail = Vertical(tp.Y - 6, tp.Y + 6, Hex("#FF6B6B"), Hex("#C0161E")))
        {
            // The lamp reaches 3 pixels behind the tail point and 0.03 of the length forward, so
            // it wraps the rear corner. It is not clipped, and the formula car gets one too.
            c.DrawRoundRect(new SKRect(tp.X - 3, tp.Y - 0.018f * L, tp.X + 0.03f * L, tp.Y + 0.012f * L), 3, 3, tail);
        }
        if (tod.Night || tod.Name == "dusk")
        {
            using var tg = Radial(tp, 22, [A(Hex("#FF3040"), 0.5f), A(Hex("#FF3040"), 0)]);
            c.DrawCircle(tp, 22, tg);
        }
        if (style is "sports" or "supercar")
        {
            // Side intake.
            using var intake = Gfx.Smooth([P(0.255f, 0.16f, 0.01f), P(0.33f, 0.185f, 0.01f), P(0.33f, 0.10f, 0.01f), P(0.27f, 0.095f, 0.01f)]);
            using var ip = Vertical(intake.Bounds.Top, intake.Bounds.Bottom, Hex("#3A3F4B"), Hex("#0D1018"));
            c.DrawPath(intake, ip);
        }

        // Wheels.
        var spin = r.Range(0, 6.28f);
        // Wheels come last so that they cover the arch edges and whatever trim reaches into them.
        // The front one is turned 1.1 further so the pair does not look stamped.
        Wheels.Draw(c, rearC.X, rearC.Y, rearR, wheel, 0.64f, spin);
        Wheels.Draw(c, frontC.X, frontC.Y, frontR, wheel, 0.64f, spin + 1.1f);
        if (lit)
        {
            c.Restore();
        }
    }

    /// <summary>Per-card proportions: cabin height and position and hood height vary by name.</summary>
    private static CarShape Morph(CarShape shape, Rand r, string style)
    {
        // Open-wheel cars skip the three draws below and get the shared template itself, so its
        // arrays must not be written to. The wing and cockpit painters use fixed fractions that
        // depend on this shape staying as it is.
        if (shape.OpenWheels)
        {
            return shape;
        }
        var roofScale = r.Range(0.86f, 1.1f);
        var cabinShift = r.Range(-0.035f, 0.035f);
        var hoodScale = r.Range(0.9f, 1.08f);
        var top = shape.Body.Max(b => b.Y);
        var belt = shape.Belt;
        (float X, float Y) M(float x, float y)
        {
            // Above the belt, points slide and stretch in proportion to their height, so the cabin
            // leans while its base stays joined to the body. For a sedan roof point at 0.39, with
            // belt 0.265 and a scale of 1.1, t is 1: it takes the full shift and rises to 0.4025.
            // The 0.01 floor guards the division when the roof is barely above the belt.
            if (y > belt + 0.005f)
            {
                var t = (y - belt) / MathF.Max(0.01f, top - belt);
                return (x + cabinShift * t, belt + (y - belt) * roofScale);
            }
            // The nose is scaled gradually from 0.72 to the front, which avoids a step in the
            // bonnet. The sedan's tip at (1.0, 0.18) has t 1, so a hoodScale of 0.9 lowers it to
            // 0.162, while a point at 0.72 does not move. The van keeps its nose.
            if (x > 0.72f && style is not ("van" or "formula"))
            {
                var t = (x - 0.72f) / 0.28f;
                return (x, y * (1 + (hoodScale - 1) * t));
            }
            return (x, y);
        }
        var body = shape.Body.Select(b => { var (x, y) = M(b.X, b.Y); return (x, y, b.R); }).ToArray();
        var glass = shape.Glass.Select(g => M(g.X, g.Y)).ToArray();
        // Pillars are drawn upright, but the glass shifts by nearly nothing at the foot and fully
        // at the roof, so half the shift is the middle course.
        var pillars = shape.Pillars.Select(p => p + cabinShift * 0.5f).ToArray();
        return shape with { Body = body, Glass = glass, Pillars = pillars };
    }

    private static SKColor DefaultAccent(SKColor color, Rand r)
    {
        var l = Luma(color);
        // 0 picks navy for light paint and near-white for dark paint, 1 takes the opposite hue of
        // a slightly lightened body colour, and any other value gives yellow.
        return r.Int(0, 3) switch
        {
            0 => l > 0.6f ? Hex("#1B2A4A") : Hex("#F5F7FA"),
            1 => Hue(Light(color, 0.1f), 180),
            _ => Hex("#FFC83D"),
        };
    }

    /// <summary>
    /// Needs a non-empty Glass in the order rear foot to front foot. P arrives as a delegate, which
    /// carries no default argument, so the corner radius must be given in each call.
    /// </summary>
    private static void DrawGlass(SKCanvas c, CarShape shape, Func<float, float, float, SKPoint3> P, Func<float, float, SKPoint> Q, float L, float hs, SKColor color, Rand r)
    {
        var tint = r.Chance(0.3f) ? Hex("#1A2233") : Hex("#2B4A6E");
        using var glass = Gfx.Smooth(shape.Glass.Select(g => P(g.X, g.Y, 0.012f)).ToList());
        var b = glass.Bounds;
        using (var gp = Linear(new SKPoint(b.Left, b.Top), new SKPoint(b.Left + b.Height * 0.6f, b.Bottom), [Light(tint, 0.45f), tint, Dark(tint, 0.3f)]))
        {
            c.DrawPath(glass, gp);
        }
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        using (var streak = Fill(A(SKColors.White, 0.35f)))
        {
            var sx = b.Left + b.Width * r.Range(0.45f, 0.65f);
            // Top and bottom edges of both streaks are offset by the same 0.17 of the width, so
            // they slant in parallel. Even at the largest start, 0.65, the second ends at 0.85 and
            // stays within the glass bounds.
            using var s = Gfx.Poly(new SKPoint(sx, b.Top - 2), new SKPoint(sx + b.Width * 0.12f, b.Top - 2), new SKPoint(sx - b.Width * 0.05f, b.Bottom + 2), new SKPoint(sx - b.Width * 0.17f, b.Bottom + 2));
            c.DrawPath(s, streak);
            using var s2 = Gfx.Poly(new SKPoint(sx + b.Width * 0.17f, b.Top - 2), new SKPoint(sx + b.Width * 0.2f, b.Top - 2), new SKPoint(sx + b.Width * 0.03f, b.Bottom + 2), new SKPoint(sx, b.Bottom + 2));
            c.DrawPath(s2, streak);
        }
        // Pillars in body colour.
        using (var pillar = Vertical(b.Top, b.Bottom, Light(color, 0.2f), color))
        {
            foreach (var px in shape.Pillars)
            {
                var top = Q(px, shape.Glass[1].Y);
                // The bar overshoots the glass by 2 pixels above and below; the clip trims it to
                // the window's curve. The outline follows after Restore so that neither clip nor
                // pillars cut into it.
                c.DrawRect(top.X - 0.011f * L, b.Top - 2, 0.022f * L, b.Height + 4, pillar);
            }
        }
        c.Restore();
        using var o = Stroke(Outline(color), 2.5f);
        c.DrawPath(glass, o);
        // Wing mirror at the foot of the windscreen.
        var m = shape.Glass[^1];
        // Anchored to the last glass point, so the mirror follows the cabin when Morph shifts it.
        // Its own size is in pixels and is the same on long and short cars.
        var mp = Q(m.X - 0.015f, m.Y + 0.02f);
        using var mirror = Gfx.Smooth([Gfx.P(mp.X - 8, mp.Y - 6, 3), Gfx.P(mp.X + 4, mp.Y - 7, 3), Gfx.P(mp.X + 6, mp.Y + 4, 2), Gfx.P(mp.X - 6, mp.Y + 3, 2)]);
        Gfx.Body(c, mirror, color, 2f);
    }

    private static void DrawVanWindows(SKCanvas c, Func<float, float, SKPoint> Q, float L, float hs, SKColor color)
    {
        using var gp = Vertical(Q(0, 0.56f).Y, Q(0, 0.41f).Y, Hex("#7FA6CC"), Hex("#2B4A6E"));
        using var o = Stroke(Outline(color), 2.2f);
        float[] xs = [0.05f, 0.27f, 0.47f];
        float[] ws = [0.19f, 0.17f, 0.15f];
        for (var i = 0; i < xs.Length; i++)
        {
            // Since Q flips y, the larger height gives the rectangle's top. The 0.56 must stay
            // under the lowest roof Morph can make: 0.37 + 0.23 * 0.86 is about 0.568. The windows
            // span 0.05 to 0.24, 0.27 to 0.44 and 0.47 to 0.62, ending before the cab glass at
            // 0.66.
            var a = Q(xs[i], 0.56f);
            var b = Q(xs[i] + ws[i], 0.42f);
            var rect = new SKRect(a.X, a.Y, b.X, b.Y);
            c.DrawRoundRect(rect, 6, 6, gp);
            using var hl = Fill(A(SKColors.White, 0.25f));
            c.DrawRect(new SKRect(rect.Left + rect.Width * 0.55f, rect.Top + 2, rect.Left + rect.Width * 0.7f, rect.Bottom - 2), hl);
            c.DrawRoundRect(rect, 6, 6, o);
        }
        using var track = Stroke(A(Outline(color), 0.7f), 1.6f);
        c.DrawLine(Q(0.27f, 0.40f), Q(0.64f, 0.40f), track);
    }

    private static void DrawOpenCockpit(SKCanvas c, Func<float, float, SKPoint> Q, float L, float hs, SKColor color, SKColor accent, Rand r)
    {
        // Seat backs and a driver's head in a cap or helmet behind a raked windscreen.
        using var seat = Vertical(Q(0, 0.38f).Y, Q(0, 0.25f).Y, Hex("#5A3A2A"), Hex("#2A1A14"));
        var s0 = Q(0.36f, 0.355f);
        // The seat's foot at 0.25 lies below the cockpit dip, which Morph places between about
        // 0.252 and 0.257, so no background shows between seat and body.
        var s1 = Q(0.41f, 0.25f);
        c.DrawRoundRect(new SKRect(s0.X, s0.Y, s1.X, s1.Y), 6, 6, seat);
        var head = Q(0.45f, 0.36f);
        var hr = 0.034f * L;
        using (var helmet = Radial(new SKPoint(head.X - hr * 0.3f, head.Y - hr * 0.4f), hr * 1.5f, [Light(accent, 0.5f), accent, Dark(accent, 0.4f)]))
        {
            c.DrawCircle(head, hr, helmet);
        }
        using (var visor = Fill(Hex("#1A2233")))
        {
            c.DrawRoundRect(new SKRect(head.X, head.Y - hr * 0.35f, head.X + hr * 1.02f, head.Y + hr * 0.25f), 4, 4, visor);
        }
        using (var ho = Stroke(Outline(accent), 2f))
        {
            c.DrawCircle(head, hr, ho);
        }
        var w0 = Q(0.545f, 0.26f);
        var w1 = Q(0.50f, 0.37f);
        using var ws = Stroke(A(Hex("#BFE3FF"), 0.7f), 5f);
        c.DrawLine(w0, w1, ws);
        using var wf = Stroke(Hex("#2A2F3A"), 2f);
        c.DrawLine(new SKPoint(w0.X + 3, w0.Y), new SKPoint(w1.X + 3, w1.Y), wf);
    }

    /// <summary>
    /// Runs before the body is painted, so the chassis covers the inner ends of the pylon and the
    /// front wing.
    /// </summary>
    private static void DrawFormulaWings(SKCanvas c, Func<float, float, SKPoint> Q, float L, float hs, SKColor color, SKColor accent)
    {
        var dark = Hex("#1E222C");
        // Rear wing: end plate and two elements on a pylon.
        using (var pylon = Fill(dark))
        {
            var a = Q(0.055f, 0.26f);
            var b = Q(0.08f, 0.12f);
            c.DrawRect(new SKRect(a.X, a.Y, b.X, b.Y), pylon);
        }
        // Q's X depends only on x and its Y only on y, so taking them from two calls gives the
        // same point as one call. The radii here are pixels.
        using var plate = Gfx.Smooth([Gfx.P(Q(-0.015f, 0.33f).X, Q(0, 0.33f).Y, 3), Gfx.P(Q(0.09f, 0.33f).X, Q(0, 0.33f).Y, 3), Gfx.P(Q(0.09f, 0.20f).X, Q(0, 0.20f).Y, 3), Gfx.P(Q(-0.015f, 0.20f).X, Q(0, 0.20f).Y, 3)]);
        Gfx.Body(c, plate, accent, 2.5f);
        using (var el = Fill(dark))
        {
            var a = Q(-0.02f, 0.335f);
            var b = Q(0.095f, 0.315f);
            c.DrawRoundRect(new SKRect(a.X, a.Y, b.X, b.Y), 3, 3, el);
        }
        // Front wing.
        using var fw = Gfx.Smooth([Gfx.P(Q(0.86f, 0.06f).X, Q(0, 0.06f).Y, 2), Gfx.P(Q(1.02f, 0.045f).X, Q(0, 0.045f).Y, 2), Gfx.P(Q(1.02f, 0.02f).X, Q(0, 0.02f).Y, 2), Gfx.P(Q(0.86f, 0.025f).X, Q(0, 0.025f).Y, 2)]);
        Gfx.Body(c, fw, accent, 2.5f);
    }

    /// <summary>
    /// Runs after the body and before the wheels, so the pod and driver lie over the shell and the
    /// tyres over the pod.
    /// </summary>
    private static void DrawFormulaCockpit(SKCanvas c, Func<float, float, SKPoint> Q, float L, float hs, SKColor color, SKColor accent)
    {
        // Side pod.
        using var pod = Gfx.Smooth([Gfx.P(Q(0.24f, 0.16f).X, Q(0, 0.16f).Y, 8), Gfx.P(Q(0.52f, 0.16f).X, Q(0, 0.16f).Y, 8), Gfx.P(Q(0.55f, 0.075f).X, Q(0, 0.075f).Y, 6), Gfx.P(Q(0.25f, 0.075f).X, Q(0, 0.075f).Y, 6)]);
        Gfx.Body(c, pod, Dark(color, 0.15f), 2.5f);
        using (var s = Fill(accent))
        {
            var a = Q(0.27f, 0.13f);
            var b = Q(0.52f, 0.115f);
            c.DrawRect(new SKRect(a.X, a.Y, b.X, b.Y), s);
        }
        // Driver helmet.
        var head = Q(0.505f, 0.235f);
        var hr = 0.032f * L;
        using (var helmet = Radial(new SKPoint(head.X - hr * 0.3f, head.Y - hr * 0.4f), hr * 1.5f, [Hex("#FFFFFF"), Light(accent, 0.2f), Dark(accent, 0.3f)]))
        {
            c.DrawCircle(head, hr, helmet);
        }
        using (var visor = Fill(Hex("#141A28")))
        {
            c.DrawRoundRect(new SKRect(head.X, head.Y - hr * 0.4f, head.X + hr * 1.02f, head.Y + hr * 0.2f), 4, 4, visor);
        }
        using (var ho = Stroke(Outline(accent), 2f))
        {
            c.DrawCircle(head, hr, ho);
        }
        // Cockpit rim and halo.
        using var halo = Stroke(Hex("#1E222C"), 4f);
        using var hpB = new SKPathBuilder();
        var h0 = Q(0.46f, 0.20f);
        var h1 = Q(0.52f, 0.30f);
        var h2 = Q(0.62f, 0.19f);
        hpB.MoveTo(h0);
        // The middle point only pulls the curve and is not touched by it: halfway along, the
        // height is 0.25 * 0.20 + 0.5 * 0.30 + 0.25 * 0.19, about 0.25, not 0.30.
        hpB.QuadTo(h1, h2);
        using var hp = hpB.Detach();
        c.DrawPath(hp, halo);
    }

    private static void DrawRearWing(SKCanvas c, Func<float, float, SKPoint> Q, float L, SKColor color, float height)
    {
        using (var stand = Fill(Hex("#1E222C")))
        {
            var a = Q(0.06f, height);
            // The stand goes down to 0.2, below the rear deck of both styles that use it, so the
            // body painted afterwards hides its foot and the wing appears attached.
            var b = Q(0.075f, 0.2f);
            c.DrawRect(new SKRect(a.X, a.Y, b.X, b.Y), stand);
        }
        using var wing = Gfx.Smooth([Gfx.P(Q(-0.01f, height + 0.03f).X, Q(0, height + 0.03f).Y, 4), Gfx.P(Q(0.13f, height + 0.02f).X, Q(0, height + 0.02f).Y, 4), Gfx.P(Q(0.13f, height).X, Q(0, height).Y, 3), Gfx.P(Q(-0.01f, height - 0.005f).X, Q(0, height - 0.005f).Y, 3)]);
        Gfx.Body(c, wing, Dark(color, 0.2f), 2.5f);
    }
}
