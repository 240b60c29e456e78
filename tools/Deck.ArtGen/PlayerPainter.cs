/*
 * Paints one footballer on a 480 by 320 picture, working from back to front: stadium, shirt, neck
 * and collar, back hair, ears, face, beard, features, hair. Draw fixes the head's centre and half
 * sizes and hands them to the helpers, which place their shapes as fractions of those sizes. One
 * Rand seeded from the name is shared along the whole path, so the order and number of draws
 * decide the look, and an extra draw early on changes what follows. The head is painted on a
 * slightly rotated canvas and the shirt on an upright one; the collar path ties the two together.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Footballer head-and-shoulders portrait in front of a floodlit stadium.</summary>
public static class PlayerPainter
{
    public static void Draw(SKCanvas c, ArtParams art, string name, bool withScene = true)
    {
        var r = new Rand(name);
        var shirt = art.Shirt;
        var trim = art.Shorts;
        // Trim too close to the shirt would vanish on it, so a brightness gap under 0.15 replaces
        // the trim colour. With a shirt at 0.9 and shorts at 0.8 the gap is 0.1 and the trim turns
        // dark navy; a shirt at 0.3 with shorts at 0.35 gets white.
        if (Math.Abs(Luma(trim) - Luma(shirt)) < 0.15f)
        {
            trim = Luma(shirt) > 0.5f ? Hex("#1B2233") : SKColors.White;
        }
        // The stadium takes 195 numbers from r before the head is sized: one for the mood, four
        // for the lamps and 190 for the crowd. The same name therefore gives a different head with
        // and without the scene, and so would a change in the number of spectators.
        if (withScene)
        {
            Scenery.Stadium(c, r, shirt);
        }

        var cx = Scenery.W / 2f + r.Range(-14, 14);
        // headW and headH are half sizes measured from the centre: headW of 60 to 68 gives a face
        // 120 to 136 pixels wide, and headH runs from 69 (60 × 1.15) to 85 (68 × 1.25).
        var headW = r.Range(60, 68);
        var headH = headW * r.Range(1.15f, 1.25f);
        var cy = 118 + r.Range(-4, 4);
        var tilt = r.Range(-4, 4);
        var skin = art.Skin;
        var hair = art.Hair;
        // A style missing from the catalogue falls back to "short", which DrawHair handles in its
        // default branch.
        var style = Catalogue.HairStyles.Contains(art.HairStyle) ? art.HairStyle : "short";

        // Shoulders and shirt.
        var shirtTop = cy + headH * 0.95f;
        // The shirt is painted before the rotation so that the shoulders stay level. DrawShirt
        // hands over the collar path without stroking it; Draw owns and disposes it, since it must
        // first clip the neck and then be stroked over it.
        using var collar = DrawShirt(c, r, cx, shirtTop, shirt, trim, art.Number);

        // The head turns by up to 4 degrees about the chin, at cy + headH, so it leans without
        // sliding off the neck. The last Restore of the method undoes this; the collar strokes
        // fall in between and lean along.
        c.Save();
        c.RotateDegrees(tilt, cx, cy + headH);
        // Neck.
        using (var neck = Vertical(cy + headH * 0.5f, cy + headH * 1.35f, Dark(skin, 0.3f), Dark(skin, 0.12f)))
        {
            // The neck shows above the shirt and inside the collar opening only.
            using var openB = new SKPathBuilder();
            openB.AddRect(new SKRect(cx - headW * 2, cy - headH, cx + headW * 2, shirtTop));
            using var open = openB.Detach();
            // The neck reaches down to cy + 1.5 × headH while the shirt starts at 0.95 × headH, so
            // unclipped skin would cover the chest. Op returns null when the path operation fails;
            // the copy then keeps the area above the shirt, and each using disposes its own path.
            using var visible = open.Op(collar, SKPathOp.Union) ?? new SKPath(open);
            c.Save();
            c.ClipPath(visible, SKClipOperation.Intersect, true);
            c.DrawRoundRect(new SKRect(cx - headW * 0.42f, cy + headH * 0.45f, cx + headW * 0.42f, cy + headH * 1.5f), 12, 12, neck);
            c.Restore();
        }
        // The wide trim stroke must go first: the 2 pixel outline on the same path then leaves
        // about 3.5 pixels of trim on either side.
        using (var cp = Stroke(trim, 9))
        {
            c.DrawPath(collar, cp);
        }
        using (var co = Stroke(Outline(shirt), 2))
        {
            c.DrawPath(collar, co);
        }
        // This hair hangs behind the head, so it comes after the shirt and neck it covers and
        // before the ears and face that cover it. Only the ponytail takes a number from r here,
        // which shifts the later draws for that style.
        if (style is "long" or "ponytail")
        {
            DrawBackHair(c, style, cx, cy, headW, headH, hair, r);
        }
        // Ears.
        using (var ear = Radial(new SKPoint(cx, cy), headW * 1.2f, [skin, Dark(skin, 0.2f)]))
        {
            c.DrawOval(cx - headW * 0.98f, cy + headH * 0.08f, headW * 0.16f, headH * 0.17f, ear);
            c.DrawOval(cx + headW * 0.98f, cy + headH * 0.08f, headW * 0.16f, headH * 0.17f, ear);
        }
        // Face.
        var jaw = r.Range(0.55f, 0.75f);
        // The points run clockwise from the crown, the left half mirroring the right. The path
        // lives until Draw ends because the beard and some hair styles are clipped to it.
        using var face = Gfx.Smooth([
            P(cx, cy - headH, headW * 0.7f),
            P(cx + headW, cy - headH * 0.35f, headW * 0.5f),
            P(cx + headW * 0.95f, cy + headH * 0.35f, headW * 0.4f),
            P(cx + headW * jaw * 0.6f, cy + headH * 0.92f, headW * 0.3f),
            P(cx, cy + headH, headW * 0.25f),
            P(cx - headW * jaw * 0.6f, cy + headH * 0.92f, headW * 0.3f),
            P(cx - headW * 0.95f, cy + headH * 0.35f, headW * 0.4f),
            P(cx - headW, cy - headH * 0.35f, headW * 0.5f),
        ]);
        using (var fp = Radial(new SKPoint(cx - headW * 0.3f, cy - headH * 0.3f), headH * 1.6f, [Light(skin, 0.18f), skin, Dark(skin, 0.25f)], [0, 0.5f, 1]))
        {
            c.DrawPath(face, fp);
        }
        using (var fo = Stroke(Dark(skin, 0.6f), 2.5f))
        {
            c.DrawPath(face, fo);
        }
        // The beard lies on the skin but under the mouth, so it goes between the face and the
        // features.
        if (art.Beard)
        {
            DrawBeard(c, cx, cy, headW, headH, jaw, hair, face);
        }
        DrawFeatures(c, r, cx, cy, headW, headH, skin, hair, art.Beard);
        // Hair comes last so that the fringe covers the forehead and the face outline. Its draws
        // from r are the last ones too, so a change to them alters nothing but the hair.
        DrawHair(c, style, cx, cy, headW, headH, hair, r, face);
        c.Restore();
    }

    /// <summary>
    /// Paints the shirt, badge and number, and returns the collar outline. The body path is
    /// disposed here, but the returned path belongs to the caller. w is the half width at the
    /// shoulders and scales the pattern.
    /// </summary>
    private static SKPath DrawShirt(SKCanvas c, Rand r, float cx, float top, SKColor shirt, SKColor trim, int number)
    {
        // Pattern 0 has no case in the switch and leaves a plain shirt; 1 is stripes, 2 a sash, 3
        // a hoop and 4 sleeves.
        var pattern = r.Int(0, 5);
        var w = r.Range(175, 195);
        // The lower corners lie 40 pixels below the canvas, so the hem and its outline stay out of
        // sight.
        using var body = Gfx.Smooth([
            P(cx - w * 0.35f, top - 6, 20),
            P(cx + w * 0.35f, top - 6, 20),
            P(cx + w, top + 45, 50),
            P(cx + w * 1.1f, Scenery.H + 40, 0),
            P(cx - w * 1.1f, Scenery.H + 40, 0),
            P(cx - w, top + 45, 50),
        ]);
        Gfx.Body(c, body, shirt, 3, 0.3f, 0.35f);
        c.Save();
        // Pattern and sheen are drawn larger than the shirt, and this clip trims them to its
        // outline.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var t = Fill(A(trim, 0.95f)))
        {
            switch (pattern)
            {
                case 1:
                    // Stripes are 18 wide and start every 44 pixels, leaving 26 of shirt between
                    // them. With w = 180 the loop covers 432 pixels and draws 10 stripes.
                    for (var x = cx - w * 1.2f; x < cx + w * 1.2f; x += 44)
                    {
                        c.DrawRect(x, top - 10, 18, 200, t);
                    }
                    break;
                case 2:
                    using (var sash = Poly(new SKPoint(cx - w, top + 10), new SKPoint(cx - w + 50, top - 10), new SKPoint(cx + w, top + 180), new SKPoint(cx + w - 50, top + 200)))
                    {
                        c.DrawPath(sash, t);
                    }
                    break;
                case 3:
                    c.DrawRect(cx - w * 1.2f, top + 60, w * 2.4f, 22, t);
                    break;
                case 4:
                    // Contrasting sleeves.
                    c.DrawRect(cx - w * 1.2f, top - 10, w * 0.5f, 200, t);
                    c.DrawRect(cx + w * 0.7f, top - 10, w * 0.5f, 200, t);
                    break;
            }
        }
        // Folds and light.
        using (var fold = Stroke(A(Dark(shirt, 0.5f), 0.35f), 3))
        {
            c.DrawLine(cx - w * 0.62f, top + 40, cx - w * 0.55f, Scenery.H, fold);
            c.DrawLine(cx + w * 0.62f, top + 40, cx + w * 0.55f, Scenery.H, fold);
        }
        using (var sheen = Radial(new SKPoint(cx - w * 0.4f, top + 30), w, [A(SKColors.White, 0.22f), A(SKColors.White, 0)]))
        {
            c.DrawRect(cx - w * 1.2f, top - 10, w * 2.4f, 200, sheen);
        }
        c.Restore();
        // Collar: round or V.
        var vNeck = r.Chance(0.5f);
        var collar = vNeck
            ? Gfx.Smooth([P(cx - 46, top - 4, 6), P(cx + 46, top - 4, 6), P(cx, top + 40, 4)])
            : Gfx.Smooth([P(cx - 48, top - 6, 20), P(cx + 48, top - 6, 20), P(cx + 30, top + 18, 16), P(cx - 30, top + 18, 16)]);
        // Badge on the chest and the number.
        using (var badge = Gfx.Smooth([P(cx - 78, top + 44, 3), P(cx - 58, top + 44, 3), P(cx - 58, top + 62, 8), P(cx - 68, top + 70, 2), P(cx - 78, top + 62, 8)]))
        {
            Frames.MetalFill(c, badge, "Gold", 1.5f);
        }
        // The invariant culture keeps the text independent of the machine's regional settings.
        var num = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The number shares its colour with the pattern, so it needs the outline to stand out
        // where it crosses a stripe or the hoop.
        Text(c, num, cx + 4, top + 92, 54, trim, true, SKTextAlign.Center, Outline(shirt), 6);
        return collar;
    }

    /// <summary>
    /// Expects "long" or "ponytail": whatever is not "long" is drawn as a ponytail.
    /// </summary>
    private static void DrawBackHair(SKCanvas c, string style, float cx, float cy, float hw, float hh, SKColor hair, Rand r)
    {
        using var p = Vertical(cy - hh, cy + hh * 1.5f, Light(hair, 0.2f), Dark(hair, 0.3f));
        if (style == "long")
        {
            // The two inner points at cy + 0.5 × hh notch the shape from below, which leaves the
            // neck visible between the strands. The tips reach 1.05 × hh, a little past the
            // shirt's top at 0.95 × hh, so they rest on the shoulders.
            using var back = Gfx.Smooth([P(cx - hw * 1.1f, cy - hh * 0.3f, 30), P(cx, cy - hh * 1.15f, 40), P(cx + hw * 1.1f, cy - hh * 0.3f, 30), P(cx + hw * 1.2f, cy + hh * 0.95f, 16), P(cx + hw * 0.7f, cy + hh * 1.05f, 10), P(cx + hw * 0.6f, cy + hh * 0.5f, 10), P(cx - hw * 0.6f, cy + hh * 0.5f, 10), P(cx - hw * 0.7f, cy + hh * 1.05f, 10), P(cx - hw * 1.2f, cy + hh * 0.95f, 16)]);
            c.DrawPath(back, p);
            using var o = Stroke(Dark(hair, 0.6f), 2.5f);
            c.DrawPath(back, o);
        }
        else
        {
            // side multiplies the x offsets, so one set of points serves for left and right.
            var side = r.Chance(0.5f) ? 1 : -1;
            using var tail = Gfx.Smooth([P(cx + side * hw * 0.6f, cy - hh * 0.6f, 10), P(cx + side * hw * 1.5f, cy - hh * 0.2f, 20), P(cx + side * hw * 1.45f, cy + hh * 0.9f, 14), P(cx + side * hw * 1.15f, cy + hh * 0.2f, 14)]);
            c.DrawPath(tail, p);
            using var o = Stroke(Dark(hair, 0.6f), 2.5f);
            c.DrawPath(tail, o);
            using var band = Fill(Hex("#E8434B"));
            c.DrawOval(cx + side * hw * 1.35f, cy - hh * 0.25f, 8, 6, band);
        }
    }

    /// <summary>
    /// Paints the hair in front of the face. The fill and outline paints serve the curly, mohawk
    /// and default branches, with a gradient spanning cy - 1.2 × hh to cy - 0.2 × hh. Only the
    /// curly and default branches draw from r.
    /// </summary>
    private static void DrawHair(SKCanvas c, string style, float cx, float cy, float hw, float hh, SKColor hair, Rand r, SKPath face)
    {
        var top = Light(hair, 0.25f);
        var low = Dark(hair, 0.2f);
        using var fill = Vertical(cy - hh * 1.2f, cy - hh * 0.2f, top, low);
        using var outline = Stroke(Dark(hair, 0.6f), 2.5f);
        switch (style)
        {
            case "bald":
            {
                c.Save();
                c.ClipPath(face, SKClipOperation.Intersect, true);
                using var shine = Fill(A(SKColors.White, 0.35f));
                c.DrawOval(cx - hw * 0.3f, cy - hh * 0.75f, hw * 0.35f, hh * 0.12f, shine);
                c.Restore();
                break;
            }
            case "curly":
            {
                using var massB = new SKPathBuilder();
                // The circles follow an arc over the head: the angles run from 1.05π (189°) to
                // 1.96π (about 353°), where the sine is negative, which means upwards on the
                // canvas. The oval added afterwards fills the hollow under the arc.
                for (var i = 0; i < 15; i++)
                {
                    var a = MathF.PI * (1.05f + i * 0.065f);
                    var x = cx + MathF.Cos(a) * hw * 0.95f;
                    var y = cy - hh * 0.25f + MathF.Sin(a) * hh * 0.85f;
                    massB.AddCircle(x, y, hw * 0.3f);
                }
                massB.AddOval(new SKRect(cx - hw * 0.9f, cy - hh * 1.05f, cx + hw * 0.9f, cy - hh * 0.35f));
                using var mass = massB.Detach();
                // Merging leaves one outer contour; without it the outline stroke would show the
                // full edge of each circle. Simplify returns null on failure, and the copy then
                // gives the second using an object of its own.
                using var merged = mass.Simplify() ?? new SKPath(mass);
                c.DrawPath(merged, fill);
                c.DrawPath(merged, outline);
                using var curl = Stroke(A(Light(hair, 0.35f), 0.8f), 1.6f);
                for (var i = 0; i < 14; i++)
                {
                    var x = cx + r.Range(-hw * 0.8f, hw * 0.8f);
                    var y = cy - hh * r.Range(0.55f, 1.05f);
                    c.DrawArc(new SKRect(x - 5, y - 5, x + 5, y + 5), r.Range(0, 180), 200, false, curl);
                }
                break;
            }
            case "mohawk":
            {
                c.Save();
                // The shaved sides are a faint tint above cy - 0.45 × hh. The rectangle is wider
                // than the head, hence the clip.
                c.ClipPath(face, SKClipOperation.Intersect, true);
                using var shave = Fill(A(hair, 0.25f));
                c.DrawRect(cx - hw * 1.2f, cy - hh * 1.2f, hw * 2.4f, hh * 0.75f, shave);
                c.Restore();
                var pts = new List<SKPoint3> { P(cx - hw * 0.22f, cy - hh * 0.55f, 4) };
                for (var i = 0; i < 5; i++)
                {
                    // The divisor must be a float: t runs 0, 0.25, 0.5, 0.75, 1, while
                    // whole-number division would hold it at 0 until the last step. Spikes are
                    // 1.25 × hh high at the ends and 1.37 × hh in the middle, with notches down to
                    // 1.0 × hh.
                    var t = i / 4f;
                    pts.Add(P(cx - hw * 0.3f + t * hw * 0.6f, cy - hh * (1.25f + 0.12f * MathF.Sin(t * MathF.PI)), 3));
                    pts.Add(P(cx - hw * 0.2f + t * hw * 0.5f, cy - hh * 1.0f, 2));
                }
                pts.Add(P(cx + hw * 0.22f, cy - hh * 0.55f, 4));
                using var crest = Gfx.Smooth(pts);
                c.DrawPath(crest, fill);
                c.DrawPath(crest, outline);
                break;
            }
            default:
            {
                // Short, long and ponytail share a cap of hair with a fringe.
                var fringe = r.Int(0, 3);
                // The outline goes from the left temple over the crown to the right temple and
                // then back along the fringe. Fringe points added below must run from right to
                // left, or the outline would cross itself.
                var pts = new List<SKPoint3>
                {
                    P(cx - hw * 1.04f, cy - hh * 0.05f, 6),
                    P(cx - hw * 1.08f, cy - hh * 0.7f, hw * 0.5f),
                    P(cx, cy - hh * 1.18f, hw * 0.7f),
                    P(cx + hw * 1.08f, cy - hh * 0.7f, hw * 0.5f),
                    P(cx + hw * 1.04f, cy - hh * 0.05f, 6),
                    P(cx + hw * 0.9f, cy - hh * 0.35f, 6),
                };
                switch (fringe)
                {
                    case 0:
                        pts.Add(P(cx + hw * 0.5f, cy - hh * 0.62f, 10));
                        pts.Add(P(cx - hw * 0.2f, cy - hh * 0.5f, 10));
                        pts.Add(P(cx - hw * 0.7f, cy - hh * 0.45f, 8));
                        break;
                    case 1:
                        pts.Add(P(cx + hw * 0.6f, cy - hh * 0.55f, 4));
                        pts.Add(P(cx + hw * 0.35f, cy - hh * 0.7f, 3));
                        pts.Add(P(cx + hw * 0.1f, cy - hh * 0.52f, 4));
                        pts.Add(P(cx - hw * 0.2f, cy - hh * 0.68f, 3));
                        pts.Add(P(cx - hw * 0.45f, cy - hh * 0.5f, 4));
                        pts.Add(P(cx - hw * 0.7f, cy - hh * 0.62f, 3));
                        break;
                    default:
                        pts.Add(P(cx + hw * 0.3f, cy - hh * 0.75f, 14));
                        pts.Add(P(cx - hw * 0.6f, cy - hh * 0.7f, 14));
                        break;
                }
                pts.Add(P(cx - hw * 0.9f, cy - hh * 0.35f, 6));
                using var cap = Gfx.Smooth(pts);
                // The side strands are filled before the cap so that it covers their upper ends.
                // They hang over the ears, which Draw has already painted.
                if (style == "long")
                {
                    using var sides = Gfx.Smooth([P(cx - hw * 1.08f, cy - hh * 0.5f, 10), P(cx - hw * 0.85f, cy - hh * 0.5f, 10), P(cx - hw * 0.98f, cy + hh * 0.3f, 10), P(cx - hw * 1.12f, cy + hh * 0.4f, 10)]);
                    using var sides2 = Gfx.Smooth([P(cx + hw * 1.08f, cy - hh * 0.5f, 10), P(cx + hw * 0.85f, cy - hh * 0.5f, 10), P(cx + hw * 0.98f, cy + hh * 0.3f, 10), P(cx + hw * 1.12f, cy + hh * 0.4f, 10)]);
                    c.DrawPath(sides, fill);
                    c.DrawPath(sides2, fill);
                }
                c.DrawPath(cap, fill);
                c.DrawPath(cap, outline);
                using var shine = Stroke(A(Light(hair, 0.5f), 0.6f), 3);
                c.DrawArc(new SKRect(cx - hw * 0.7f, cy - hh * 1.05f, cx + hw * 0.3f, cy - hh * 0.4f), 200, 60, false, shine);
                break;
            }
        }
    }

    private static void DrawBeard(SKCanvas c, float cx, float cy, float hw, float hh, float jaw, SKColor hair, SKPath face)
    {
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // Only the upper edge is shaped to be seen; the other points overshoot the face, to 1.1 ×
        // hw and 1.2 × hh, and the clip cuts the beard to the jaw line.
        using var beard = Gfx.Smooth([
            P(cx - hw * 1.1f, cy + hh * 0.05f, 4),
            P(cx - hw * 0.8f, cy + hh * 0.15f, 10),
            P(cx - hw * 0.35f, cy + hh * 0.42f, 10),
            P(cx, cy + hh * 0.36f, 10),
            P(cx + hw * 0.35f, cy + hh * 0.42f, 10),
            P(cx + hw * 0.8f, cy + hh * 0.15f, 10),
            P(cx + hw * 1.1f, cy + hh * 0.05f, 4),
            P(cx + hw * 1.1f, cy + hh * 1.2f, 0),
            P(cx - hw * 1.1f, cy + hh * 1.2f, 0),
        ]);
        using var p = Vertical(cy, cy + hh, A(hair, 0.9f), A(Dark(hair, 0.2f), 0.95f));
        c.DrawPath(beard, p);
        c.Restore();
    }

    private static void DrawFeatures(SKCanvas c, Rand r, float cx, float cy, float hw, float hh, SKColor skin, SKColor hair, bool beard)
    {
        var eyeY = cy - hh * 0.05f;
        // Gap, iris and brow tilt are drawn once, before the loop, so that both eyes match.
        var gap = hw * r.Range(0.38f, 0.46f);
        var iris = r.Pick([Hex("#3B2414"), Hex("#5A3A1E"), Hex("#2E6DA4"), Hex("#3F7A4A"), Hex("#1E1410")]);
        var browTilt = r.Range(-3, 5);
        foreach (var side in new[] { -1, 1 })
        {
            var ex = cx + side * gap;
            using var white = Fill(Hex("#FFFFFF"));
            c.DrawOval(ex, eyeY, hw * 0.2f, hh * 0.1f, white);
            using var ir = Fill(iris);
            c.DrawCircle(ex + side * 0.5f, eyeY + 1, hh * 0.085f, ir);
            using var pupil = Fill(Hex("#0A0A0A"));
            c.DrawCircle(ex + side * 0.5f, eyeY + 1, hh * 0.04f, pupil);
            using var glint = Fill(SKColors.White);
            // The glint is shifted left in both eyes, not mirrored, so that the light seems to
            // come from one side, as it does on the face and shirt.
            c.DrawCircle(ex - 2, eyeY - 2, hh * 0.025f, glint);
            using var lid = Stroke(Dark(skin, 0.65f), 2.2f);
            // Angles run clockwise from the right, so 160 degrees from 190 trace the upper rim of
            // the eye.
            c.DrawArc(new SKRect(ex - hw * 0.21f, eyeY - hh * 0.11f, ex + hw * 0.21f, eyeY + hh * 0.11f), 190, 160, false, lid);
            using var brow = Stroke(Dark(hair, 0.15f), hh * 0.055f);
            // y grows downwards, so a positive tilt raises the outer ends, by 5 pixels at 5. The
            // inner ends move by 0.3 × tilt in opposite directions, 1.5 up on the left and 1.5
            // down on the right, so the brows are not exact mirrors.
            c.DrawLine(ex - side * hw * 0.2f, eyeY - hh * 0.2f + side * browTilt * 0.3f, ex + side * hw * 0.22f, eyeY - hh * 0.2f - browTilt, brow);
        }
        // Nose.
        using (var nose = Stroke(Dark(skin, 0.35f), 2.5f))
        {
            using var npB = new SKPathBuilder();
            npB.MoveTo(cx + 2, eyeY + hh * 0.08f);
            npB.QuadTo(cx + hw * 0.14f, eyeY + hh * 0.3f, cx - 1, eyeY + hh * 0.33f);
            using var np = npB.Detach();
            c.DrawPath(np, nose);
        }
        // Cheeks.
        using (var blush = Radial(new SKPoint(cx, cy), hw, [A(Hex("#FF7A7A"), 0.0f), A(Hex("#FF7A7A"), 0.0f)]))
        {
            using var b = Soft(A(Hex("#FF6A6A"), 0.18f), 6);
            c.DrawCircle(cx - hw * 0.55f, cy + hh * 0.28f, hw * 0.16f, b);
            c.DrawCircle(cx + hw * 0.55f, cy + hh * 0.28f, hw * 0.16f, b);
        }
        // Mouth.
        var my = cy + hh * 0.55f;
        var mw = hw * r.Range(0.28f, 0.38f);
        if (r.Chance(0.5f))
        {
            using var grin = Gfx.Smooth([P(cx - mw, my - 2, 2), P(cx + mw, my - 2, 2), P(cx + mw * 0.5f, my + hh * 0.12f, 8), P(cx - mw * 0.5f, my + hh * 0.12f, 8)]);
            using var gp = Fill(Hex("#5A1A1A"));
            c.DrawPath(grin, gp);
            c.Save();
            // The teeth are a plain strip across the full mouth width; the clip fits its ends to
            // the lips.
            c.ClipPath(grin, SKClipOperation.Intersect, true);
            using var teeth = Fill(Hex("#FFFFFF"));
            c.DrawRect(cx - mw, my - 3, mw * 2, hh * 0.05f, teeth);
            c.Restore();
            using var go = Stroke(Dark(skin, 0.6f), 2);
            c.DrawPath(grin, go);
        }
        else
        {
            using var smile = Stroke(Dark(skin, 0.6f), 3);
            // From 20 to 160 degrees the arc passes through the bottom of its ellipse, so the
            // corners of the mouth turn up.
            c.DrawArc(new SKRect(cx - mw, my - hh * 0.12f, cx + mw, my + hh * 0.06f), 20, 140, false, smile);
        }
        if (beard)
        {
            using var mous = Stroke(Dark(hair, 0.1f), hh * 0.06f);
            c.DrawArc(new SKRect(cx - mw * 1.1f, my - hh * 0.12f, cx + mw * 1.1f, my + hh * 0.05f), 190, 160, false, mous);
        }
    }
}
