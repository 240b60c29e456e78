/*
 * Draws a wheel from the outside in: tyre, optional tread blocks and white wall, brake disc, rim
 * pattern, hub, and finally the dark outline. A WheelLook holds the appearance, while position,
 * size, rim share and rotation are passed to Draw separately, so one look can serve several
 * wheels. Random produces a look from the caller's Rand, and Draw itself uses no randomness.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>Wheel looks shared by cars, bikes and aircraft undercarriage.</summary>
public sealed record WheelLook(int Spokes, int Kind, SKColor Rim, bool WhiteWall, bool Knobby, SKColor? Disc);

public static class Wheels
{
    /// <summary>
    /// The order matters: without allowGold, Random limits its choice to the first three entries,
    /// which leaves out the yellow fourth one and also the two after it.
    /// </summary>
    private static readonly SKColor[] RimColors =
    [
        Hex("#D9DEE6"), Hex("#C3CAD4"), Hex("#3A3F4A"), Hex("#E8C25A"), Hex("#F2F4F8"), Hex("#8A929E"),
    ];

    /// <summary>
    /// The arguments draw from r in the order spokes, kind, rim, disc, so reordering them changes
    /// the looks a given sequence yields. White wall and tread blocks are always off here; a caller
    /// can switch them on with a with expression.
    /// </summary>
    public static WheelLook Random(Rand r, bool allowGold = true) =>
        new(r.Pick([5, 6, 7, 10, 12]), r.Int(0, 4), RimColors[r.Int(0, allowGold ? RimColors.Length : 3)], false, false, r.Chance(0.4f) ? Hex("#C0392B") : null);

    /// <summary>A tyre with a shaded rim, spokes and hub, centred on (x, y).</summary>
    public static void Draw(SKCanvas c, float x, float y, float radius, WheelLook look, float rimFraction = 0.64f, float spin = 0)
    {
        var tyre = Hex("#1C1F27");
        using (var t = Radial(new SKPoint(x, y), radius, [Hex("#2E323C"), tyre, Hex("#0E1015")], [0.6f, 0.85f, 1]))
        {
            c.DrawCircle(x, y, radius, t);
        }
        if (look.Knobby)
        {
            using var k = Fill(tyre);
            for (var i = 0; i < 22; i++)
            {
                // 22 blocks, about 16.4 degrees apart. They are centred on the tyre's edge and
                // keep a fixed size, so they stick out 2.5 px beyond radius whatever the wheel's
                // size.
                var a = i * MathF.PI * 2 / 22 + spin;
                c.Save();
                c.Translate(x + MathF.Cos(a) * radius, y + MathF.Sin(a) * radius);
                c.RotateRadians(a);
                c.DrawRoundRect(new SKRect(-2.5f, -2.8f, 2.5f, 2.8f), 1, 1, k);
                c.Restore();
            }
        }
        using (var side = Stroke(Hex("#3A3F4B"), MathF.Max(1, radius * 0.05f)))
        {
            c.DrawCircle(x, y, radius * 0.86f, side);
        }
        if (look.WhiteWall)
        {
            using var ww = Stroke(Hex("#F2F2EE"), radius * 0.12f);
            // Covers 0.68 to 0.80 of the radius, just outside the default rim at 0.64. A rim
            // fraction above 0.68 would paint over it.
            c.DrawCircle(x, y, radius * 0.74f, ww);
        }
        var rr = radius * rimFraction;
        var rim = look.Rim;
        // At the default fraction the rim radius exceeds 10 only when the wheel's radius is above
        // about 15.6; smaller wheels skip this detail. The Disc colour goes to the small block at
        // the left, while the round plate is always grey. Both show only through the open
        // patterns, kind 0 and the mesh.
        if (look.Disc is { } disc && rr > 10)
        {
            using var d = Fill(Hex("#7D838E"));
            c.DrawCircle(x, y, rr * 0.78f, d);
            using var cal = Fill(disc);
            c.DrawRoundRect(new SKRect(x - rr * 0.9f, y - rr * 0.55f, x - rr * 0.55f, y + rr * 0.1f), 3, 3, cal);
        }
        // The light spot sits up and to the left. The stroked patterns below borrow this paint's
        // shader, so it has to outlive the whole switch.
        using (var rp = Radial(new SKPoint(x - rr * 0.3f, y - rr * 0.35f), rr * 1.4f, [Light(rim, 0.55f), rim, Dark(rim, 0.35f)], [0, 0.55f, 1]))
        {
            switch (look.Kind)
            {
                case 0:
                    // Spoked alloy.
                    using (var ring = Stroke(rim, rr * 0.16f))
                    {
                        ring.Shader = rp.Shader;
                        c.DrawCircle(x, y, rr * 0.92f, ring);
                    }
                    // More than seven spokes are drawn thinner so the gaps stay open: at a rim
                    // radius of 32 the width drops from 5.76 to 3.2 px. They end at 0.86, just
                    // inside the ring, which begins at 0.84.
                    using (var sp = Stroke(rim, MathF.Max(1.5f, rr * (look.Spokes > 7 ? 0.1f : 0.18f))))
                    {
                        sp.Shader = rp.Shader;
                        for (var i = 0; i < look.Spokes; i++)
                        {
                            var a = spin + i * MathF.PI * 2 / look.Spokes;
                            c.DrawLine(x + MathF.Cos(a) * rr * 0.2f, y + MathF.Sin(a) * rr * 0.2f, x + MathF.Cos(a) * rr * 0.86f, y + MathF.Sin(a) * rr * 0.86f, sp);
                        }
                    }
                    break;
                case 1:
                    // Solid dish with holes.
                    c.DrawCircle(x, y, rr, rp);
                    using (var hole = Fill(Hex("#2A2E38")))
                    {
                        // Integer division: 5 spokes give 5 holes, 7 give 6 and 12 give 9.
                        var n = Math.Max(5, look.Spokes / 2 + 3);
                        for (var i = 0; i < n; i++)
                        {
                            var a = spin + i * MathF.PI * 2 / n;
                            c.DrawCircle(x + MathF.Cos(a) * rr * 0.6f, y + MathF.Sin(a) * rr * 0.6f, rr * 0.17f, hole);
                        }
                    }
                    break;
                case 2:
                    // Turbine blades.
                    c.DrawCircle(x, y, rr, rp);
                    using (var blade = Stroke(Dark(rim, 0.45f), MathF.Max(1.2f, rr * 0.07f)))
                    {
                        // The count is fixed at 12 and ignores Spokes. Each blade bends by 0.55
                        // radians, slightly more than the 30 degree spacing, so neighbours overlap
                        // in angle.
                        for (var i = 0; i < 12; i++)
                        {
                            var a = spin + i * MathF.PI * 2 / 12;
                            using var pB = new SKPathBuilder();
                            pB.MoveTo(x + MathF.Cos(a) * rr * 0.3f, y + MathF.Sin(a) * rr * 0.3f);
                            pB.QuadTo(x + MathF.Cos(a + 0.35f) * rr * 0.7f, y + MathF.Sin(a + 0.35f) * rr * 0.7f, x + MathF.Cos(a + 0.55f) * rr * 0.92f, y + MathF.Sin(a + 0.55f) * rr * 0.92f);
                            using var p = pB.Detach();
                            c.DrawPath(p, blade);
                        }
                    }
                    break;
                default:
                    // Thin multi-spoke mesh.
                    using (var ring = Stroke(rim, rr * 0.12f))
                    {
                        ring.Shader = rp.Shader;
                        c.DrawCircle(x, y, rr * 0.94f, ring);
                    }
                    using (var sp = Stroke(rim, MathF.Max(1, rr * 0.06f)))
                    {
                        sp.Shader = rp.Shader;
                        // Twice the spokes but at least 8, so 5 give 10 and 12 give 24. Each line
                        // leans by 0.25 radians from hub to ring.
                        var n = Math.Max(8, look.Spokes * 2);
                        for (var i = 0; i < n; i++)
                        {
                            var a = spin + i * MathF.PI * 2 / n;
                            c.DrawLine(x + MathF.Cos(a) * rr * 0.22f, y + MathF.Sin(a) * rr * 0.22f, x + MathF.Cos(a + 0.25f) * rr * 0.9f, y + MathF.Sin(a + 0.25f) * rr * 0.9f, sp);
                        }
                    }
                    break;
            }
        }
        using (var hub = Radial(new SKPoint(x - rr * 0.05f, y - rr * 0.05f), rr * 0.25f, [Light(rim, 0.7f), Dark(rim, 0.3f)]))
        {
            c.DrawCircle(x, y, rr * 0.2f, hub);
        }
        using (var o = Stroke(Hex("#0A0C12"), MathF.Max(1.5f, radius * 0.06f)))
        {
            // Comes last to cover the tyre's edge and the middle of the tread blocks; half of its
            // width lies outside radius.
            c.DrawCircle(x, y, radius, o);
        }
    }
}
