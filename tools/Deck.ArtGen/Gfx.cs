/*
 * Supplies the colour arithmetic, paint factories, path builders and text drawing that the
 * painters combine. The factories and path builders return new Skia objects that the caller must
 * dispose. Shapes with rounded corners go through Smooth, which takes points whose third value is
 * a corner radius, as made by P. The only shared state is the pair of typefaces, which LoadFonts
 * sets and Text reads, so LoadFonts should run before text is drawn.
 */
using SkiaSharp;

namespace Deck.ArtGen;

/// <summary>Drawing helpers shared by every painter: colours, smooth outlines, gradients, gloss.</summary>
public static class Gfx
{
    /// <summary>
    /// For colours written in code: a malformed string throws here, while TryHex reports it and
    /// leaves the choice to the caller.
    /// </summary>
    public static SKColor Hex(string hex)
    {
        if (!TryHex(hex, out var c))
        {
            throw new FormatException($"not a #RRGGBB colour: '{hex}'");
        }
        return c;
    }

    public static bool TryHex(string? hex, out SKColor color)
    {
        // On failure the caller still receives a usable grey.
        color = SKColors.Gray;
        if (hex is null || hex.Length != 7 || hex[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v))
        {
            return false;
        }
        // Each cast keeps the low eight bits, so "#FFC83D" yields 255, 200 and 61. The result is
        // fully opaque.
        color = new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each channel between its two inputs, so the byte casts cannot overflow.
        // Alpha is blended as well.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The white target carries the colour's own alpha, so lightening does not change transparency.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Moves toward a very dark blue, not black, so t = 1 gives (8, 12, 30).
    /// </summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(8, 12, 30, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha instead of multiplying it, so any earlier transparency is lost. An alpha
    /// of 0.5 becomes 128.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255));

    public static float Luma(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;

    /// <summary>Rotates the hue of a colour by <paramref name="degrees"/>.</summary>
    public static SKColor Hue(SKColor c, float degrees)
    {
        c.ToHsl(out var h, out var s, out var l);
        // Adding 360 keeps negative turns in range: hue 20 turned by -50 gives 330. Turns below
        // -360 could still come out negative.
        return SKColor.FromHsl((h + degrees + 360f) % 360f, s, l, c.Alpha);
    }

    public static SKColor Saturate(SKColor c, float factor)
    {
        c.ToHsl(out var h, out var s, out var l);
        // Saturation runs from 0 to 100, so 60 with a factor of 2 stops at 100. Greys have none
        // and stay grey.
        return SKColor.FromHsl(h, Math.Clamp(s * factor, 0, 100), l, c.Alpha);
    }

    /// <summary>
    /// A closed outline through the given corners, each corner rounded by its own radius
    /// (third value): the basis of every body shape.
    /// </summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint3> pts, bool closed = true)
    {
        using var path = new SKPathBuilder();
        var n = pts.Count;
        if (n < 2)
        {
            return path.Detach();
        }
        for (var i = 0; i < n; i++)
        {
            var p1 = new SKPoint(pts[i].X, pts[i].Y);
            var r = pts[i].Z;
            // The ends of an open path have no second neighbour to round toward, so their radii
            // are ignored.
            if (!closed && (i == 0 || i == n - 1))
            {
                if (i == 0)
                {
                    path.MoveTo(p1);
                }
                else
                {
                    path.LineTo(p1);
                }
                continue;
            }
            var p0 = new SKPoint(pts[(i - 1 + n) % n].X, pts[(i - 1 + n) % n].Y);
            var p2 = new SKPoint(pts[(i + 1) % n].X, pts[(i + 1) % n].Y);
            var a = Toward(p1, p0, r);
            var b = Toward(p1, p2, r);
            if (i == 0)
            {
                path.MoveTo(a);
            }
            else
            {
                path.LineTo(a);
            }
            // The curve leaves one edge at a and joins the next at b, with the corner as its
            // control point. A radius of 0 makes all three coincide, giving a sharp corner.
            path.QuadTo(p1, b);
        }
        if (closed)
        {
            path.Close();
        }
        return path.Detach();
    }

    private static SKPoint Toward(SKPoint from, SKPoint to, float r)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        // Coincident points have no direction, and going on would divide by zero.
        if (len < 1e-3f)
        {
            return from;
        }
        // Half the edge is the limit, so the curves at its two ends can meet but not cross. On a
        // 10 px edge with radius 8 at both ends, each gets 5.
        var d = MathF.Min(r, len * 0.5f);
        return new SKPoint(from.X + dx / len * d, from.Y + dy / len * d);
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Null stops spread the colours evenly; otherwise there must be one stop per colour. Clamp
    /// continues the end colours beyond a and b.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) =>
        Linear(new SKPoint(0, top), new SKPoint(0, bottom), colors);

    public static SKPaint Radial(SKPoint center, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(center, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A blurred soft shape, for shadows and glows.</summary>
    public static SKPaint Soft(SKColor c, float sigma) => new()
    {
        Color = c,
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>Fills a path with a top-to-bottom shaded body colour and a dark cartoon outline.</summary>
    public static void Body(SKCanvas c, SKPath path, SKColor color, float outline, float lightTop = 0.35f, float darkBottom = 0.35f)
    {
        var b = path.Bounds;
        using (var p = Vertical(b.Top, b.Bottom, Light(color, lightTop), color, Dark(color, darkBottom)))
        {
            c.DrawPath(path, p);
        }
        if (outline > 0)
        {
            using var s = Stroke(Outline(color), outline);
            c.DrawPath(path, s);
        }
    }

    /// <summary>
    /// Gives a dark tint of the fill, not one fixed line colour: pure red (255, 0, 0) becomes (46,
    /// 14, 33).
    /// </summary>
    public static SKColor Outline(SKColor c) => Mix(Dark(c, 0.72f), new SKColor(14, 20, 44), 0.5f);

    /// <summary>A glossy highlight over the upper part of a path.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float fraction = 0.45f, float alpha = 0.45f)
    {
        var b = path.Bounds;
        c.Save();
        // The highlight is a plain rectangle, and this clip gives it the shape of the path.
        // Restore then lifts the clip for later drawing.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using var p = Vertical(b.Top, b.Top + b.Height * fraction, A(SKColors.White, alpha), A(SKColors.White, 0));
        c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * fraction), p);
        c.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(r, radius, radius);
        return p.Detach();
    }

    public static SKPath Circle(float x, float y, float r)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(x, y, r);
        return p.Detach();
    }

    public static SKPath Oval(SKRect r)
    {
        using var p = new SKPathBuilder();
        p.AddOval(r);
        return p.Detach();
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        using var p = new SKPathBuilder();
        p.AddPoly(pts, true);
        return p.Detach();
    }

    /// <summary>A star with <paramref name="points"/> tips, first tip pointing up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float roundness = 0f)
    {
        var pts = new List<SKPoint3>();
        for (var i = 0; i < points * 2; i++)
        {
            // Angles start at -90 degrees, which is up because y grows downward. Five points give
            // steps of 36 degrees, alternating tip and notch.
            var ang = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            // Notches get half the rounding of tips in proportion to their radius.
            pts.Add(new SKPoint3(cx + MathF.Cos(ang) * r, cy + MathF.Sin(ang) * r, roundness * (i % 2 == 0 ? outer : inner * 0.5f)));
        }
        return Smooth(pts);
    }

    public static SKPoint3 P(float x, float y, float r = 0) => new(x, y, r);

    public static SKTypeface? Font;
    public static SKTypeface? FontBold;

    public static void LoadFonts(string dataDir)
    {
        var reg = Path.Combine(dataDir, "Fonts", "Vazirmatn-Regular.ttf");
        var bold = Path.Combine(dataDir, "Fonts", "Vazirmatn-Bold.ttf");
        if (File.Exists(reg))
        {
            Font = SKTypeface.FromFile(reg);
        }
        if (File.Exists(bold))
        {
            FontBold = SKTypeface.FromFile(bold);
        }
        // A missing regular font falls back to the platform default, and a missing bold one to
        // whatever regular became, so both are set on return.
        Font ??= SKTypeface.Default;
        FontBold ??= Font;
    }

    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, bool bold = false, SKTextAlign align = SKTextAlign.Center, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = new SKFont(bold ? FontBold ?? SKTypeface.Default : Font ?? SKTypeface.Default, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // The outline goes first and the fill covers its inner half, so an outline width of 6
        // shows about 3 px around the letters.
        if (outline is { } o && outlineWidth > 0)
        {
            using var sp = Stroke(o, outlineWidth);
            c.DrawText(text, x, y, align, font, sp);
        }
        using var p = Fill(color);
        c.DrawText(text, x, y, align, font, p);
    }
}
