/*
 * Turns quads, pictures and text given in canvas units into drawing operations in window pixels.
 * Each public drawing method first drops what lies outside the clip, then converts through
 * Viewport and hands a DrawOp to Emit. Emit either runs it at once through Execute or, when
 * Recorder is set, stores it so that Execute can replay it later. PushClip and PopClip must be
 * paired around the drawing they limit, since the clip stack steers both the culling and Raylib's
 * scissor. Upright quads take the cheaper rectangle route, while tilted ones are drawn from their
 * four corners.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Text;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>Draws the frame renderer's requests with Raylib, mapping canvas units to window pixels.</summary>
internal sealed class RaylibPainter : ICanvasPainter
{
    /// <summary>
    /// More strips follow a perspective tilt more closely, at four more vertices for each one.
    /// </summary>
    private const int FlipStrips = 12;

    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    /// <summary>
    /// In canvas units; each entry is already cut down to the one beneath it, so the top alone
    /// decides what is visible.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    /// <summary>
    /// The top clip in whole window pixels. It keeps its last value once the stack is empty, so
    /// readers check the stack's count first.
    /// </summary>
    private Rectangle _windowClip;

    public RaylibPainter(TextureCache textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>
    /// Must be set before drawing or measuring, as every conversion to window pixels takes its
    /// scale from here.
    /// </summary>
    public Viewport Viewport { get; set; }

    /// <summary>Skip drawing calls that would land wholly outside the current clip (the window, a scroll view).</summary>
    public bool CullHidden { get; set; } = true;

    public bool LeavesOutHidden => CullHidden;

    /// <summary>When set, drawing calls are written here instead of being made.</summary>
    public DrawList? Recorder { get; set; }

    public void FillQuad(Quad quad, Rgba color, float cornerRadius)
    {
        if (IsHidden(quad))
        {
            return;
        }

        var c = ToColor(color);
        if (IsAxisAligned(quad))
        {
            var rect = WindowRect(quad);
            if (cornerRadius > 0)
            {
                var radius = cornerRadius * Viewport.Scale;
                // Raylib wants the radius as a share of half the shorter side. A radius of 10 at
                // scale 2 on a 200 by 80 pixel rectangle gives 20 * 2 / 80 = 0.5. The inner floor
                // of 1 avoids dividing by zero on an empty rectangle.
                var roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);
                Emit(new DrawOp(DrawOpKind.RoundedRectangle, rect, Color: c, Value: roundness));
            }
            else
            {
                Emit(new DrawOp(DrawOpKind.Rectangle, rect, Color: c));
            }

            return;
        }

        var w = WindowQuad(quad);
        // Raylib leaves out triangles wound clockwise, and a turned quad may show either side.
        // Both halves are therefore sent in both windings, and one pair of them faces the viewer.
        Triangle(w.TopLeft, w.BottomLeft, w.BottomRight, c);
        Triangle(w.TopLeft, w.BottomRight, w.TopRight, c);
        Triangle(w.TopLeft, w.BottomRight, w.BottomLeft, c);
        Triangle(w.TopLeft, w.TopRight, w.BottomRight, c);
    }

    /// <summary>Pictures stored without an alpha channel are opaque everywhere (and hide what is beneath, unless nothing may be left out).</summary>
    public bool IsOpaque(Picture picture) => CullHidden && _textures.Get(picture) is { } texture && HasNoAlpha(texture);

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Emit(new DrawOp(DrawOpKind.Triangle, Color: color, A: a, B: b, C: c));

    /// <summary>
    /// Only a tint with full alpha lets the picture hide what is beneath; a fading one reports an
    /// empty rectangle.
    /// </summary>
    private void TexturePro(Texture2D texture, Rectangle source, Rectangle destination, Color color) =>
        Emit(new DrawOp(DrawOpKind.Texture, destination, source, color, Texture: texture) { Hides = color.A == 255 ? Hidden(texture, source, destination) : default });

    // The window rectangle under which the texture's opaque part lies. The margin keeps out the pixels whose
    // filtered colour (bilinear, and a mipmap level when drawn smaller) takes in texels beyond that part.
    private Rectangle Hidden(Texture2D texture, Rectangle source, Rectangle destination)
    {
        // The answer matters only to a recorded frame, so direct drawing skips the work. The size
        // checks also keep the divisions below from meeting zero.
        if (Recorder == null || source.Width <= 0 || source.Height <= 0 || destination.Width <= 0 || destination.Height <= 0)
        {
            return default;
        }

        if (HasNoAlpha(texture))
        {
            return destination;
        }

        if (_textures.OpaqueArea(texture) is not { } area)
        {
            return default;
        }

        var (sx, sy) = (destination.Width / source.Width, destination.Height / source.Height);
        // Counted in texture pixels and growing as the picture shrinks. A 400 pixel wide texture
        // drawn 100 wide has sx = 0.25, so the margin is 2 * 4 + 1 = 9; at full size or larger it
        // is 3.
        var margin = 2 * MathF.Ceiling(MathF.Max(1, MathF.Max(1 / sx, 1 / sy))) + 1;
        var left = MathF.Max(area.X, source.X) + margin;
        var top = MathF.Max(area.Y, source.Y) + margin;
        var right = MathF.Min(area.X + area.Width, source.X + source.Width) - margin;
        var bottom = MathF.Min(area.Y + area.Height, source.Y + source.Height) - margin;
        if (right <= left || bottom <= top)
        {
            return default;
        }

        // Back from texture pixels to the window. With the 9 pixel margin on a fully opaque 400
        // pixel width, 9 to 391 becomes an offset of 2.25 and a width of 95.5.
        return new Rectangle(destination.X + (left - source.X) * sx, destination.Y + (top - source.Y) * sy, (right - left) * sx, (bottom - top) * sy);
    }

    /// <summary>
    /// Formats not listed, compressed ones included, count as possibly transparent, which costs
    /// some drawing but never hides anything wrongly.
    /// </summary>
    private static bool HasNoAlpha(Texture2D texture) => texture.Format is
        PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8 or
        PixelFormat.UncompressedR32G32B32 or PixelFormat.UncompressedR16G16B16;

    /// <summary>Makes a drawing call now, or writes it down with the clip it is made under.</summary>
    private void Emit(in DrawOp op)
    {
        if (Recorder != null)
        {
            // With no clip pushed the stale _windowClip must not be recorded, so a default
            // rectangle is stored instead.
            Recorder.Add(op with { Clip = _clips.Count > 0 ? _windowClip : default });
            return;
        }

        Execute(op);
    }

    /// <summary>The one place a drawing call is made, whether drawn at once or replayed from a recorded frame.</summary>
    public void Execute(in DrawOp op)
    {
        // The meaning of the shared fields depends on the kind: Value is the roundness, the filled
        // share or the text size, and for a text line B.X holds the squash.
        switch (op.Kind)
        {
            case DrawOpKind.Rectangle:
                Raylib_cs.Raylib.DrawRectangleRec(op.Destination, op.Color);
                break;
            case DrawOpKind.RoundedRectangle:
                Raylib_cs.Raylib.DrawRectangleRounded(op.Destination, op.Value, 12, op.Color);
                break;
            case DrawOpKind.Triangle:
                Raylib_cs.Raylib.DrawTriangle(op.A, op.B, op.C, op.Color);
                break;
            case DrawOpKind.Texture:
                Raylib_cs.Raylib.DrawTexturePro(op.Texture, op.Source, op.Destination, Vector2.Zero, 0, op.Color);
                break;
            case DrawOpKind.TexturedQuad:
                // A to D run top left, top right, bottom right, bottom left, the order in which
                // DrawTexturedQuad stores them.
                TexturedQuad(op.Texture, new Quad(op.A, op.B, op.C, op.D), op.Color, op.Value);
                break;
            case DrawOpKind.TextLine:
                Line(op.Face!, op.Line!, op.A, op.Value, op.B.X, op.Color);
                break;
            case DrawOpKind.ClipBegin:
                Raylib_cs.Raylib.BeginScissorMode((int)op.Destination.X, (int)op.Destination.Y, (int)op.Destination.Width, (int)op.Destination.Height);
                break;
            case DrawOpKind.ClipEnd:
                Raylib_cs.Raylib.EndScissorMode();
                break;
        }
    }

    private bool IsHidden(in Quad quad)
    {
        if (!CullHidden || _clips.Count == 0)
        {
            return false;
        }

        // Compared in canvas units by the quad's bounding box. Touching edges count as outside:
        // with a clip ending at 100, a quad starting at 100 is skipped.
        var b = quad.Bounds;
        var clip = _clips.Peek();
        return b.X >= clip.Right || b.Right <= clip.X || b.Y >= clip.Bottom || b.Bottom <= clip.Y;
    }

    /// <summary>
    /// The counterpart of IsHidden for rectangles already in window pixels, used for single lines
    /// of text.
    /// </summary>
    private bool InClip(Rectangle window) =>
        _clips.Count == 0 || (window.X < _windowClip.X + _windowClip.Width && window.X + window.Width > _windowClip.X &&
                              window.Y < _windowClip.Y + _windowClip.Height && window.Y + window.Height > _windowClip.Y);

    /// <summary>
    /// The fill is the share of the picture shown from its left edge, and it narrows the drawn area
    /// as well, so the visible part is not stretched.
    /// </summary>
    public void DrawPicture(Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0)
    {
        if (IsHidden(quad))
        {
            return;
        }

        var texture = _textures.Get(picture);
        if (texture is not { } tex)
        {
            // A missing picture shows as a soft placeholder rather than nothing.
            FillQuad(quad, new Rgba(0.5f, 0.5f, 0.55f, 0.35f * tint.A), 12);
            return;
        }

        var color = ToColor(tint);
        if (IsAxisAligned(quad))
        {
            var dest = WindowRect(quad);
            // Slicing applies only to a picture shown whole; a partly filled one is cut plainly at
            // its right side.
            if (slice > 0 && fill >= 1)
            {
                DrawSliced(tex, dest, slice, sliceSize * Viewport.Scale, color);
                return;
            }

            // Source and destination shrink together: a fill of 0.25 on a 200 pixel wide texture
            // takes its first 50 pixels and a quarter of the window width.
            var source = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            dest.Width *= fill;
            TexturePro(tex, source, dest, color);
            return;
        }

        DrawTexturedQuad(tex, WindowQuad(quad), color, fill);
    }

    // Corners keep their shape at every size; only the middle bands stretch (see NineSlice).
    private void DrawSliced(Texture2D tex, Rectangle dest, float slice, float drawnBorder, Color color)
    {
        Span<NineSlice.Piece> pieces = stackalloc NineSlice.Piece[9];
        var count = NineSlice.Cut(tex.Width, tex.Height, slice, new RectF(dest.X, dest.Y, dest.Width, dest.Height), pieces, drawnBorder);
        // Cut returns how many pieces it wrote, and slots past that count must not be drawn.
        foreach (var piece in pieces[..count])
        {
            var s = piece.Source;
            var d = piece.Destination;
            TexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), color);
        }
    }

    public void DrawText(string text, Quad quad, TextStyle style, Rgba color) => DrawText(text, quad, style, color, null);

    /// <summary>
    /// Text is placed in the quad's bounding box, so it stays upright even when the quad is tilted.
    /// </summary>
    public void DrawText(string text, Quad quad, TextStyle style, Rgba color, TextLayoutSlot? slot)
    {
        var face = style.Bold ? _fonts.BoldFace : _fonts.RegularFace;
        var bounds = quad.Bounds;
        var horizontalSquash = style.Squash;
        var size = style.Size * Viewport.Scale;
        // Text under one pixel high, or squashed almost flat, would not be readable and is left
        // out before any layout is done.
        if (size < 1 || bounds.Width < 1 || horizontalSquash <= 0.02f)
        {
            return;
        }

        var window = WindowRect(quad);
        // Wrapping uses the unsquashed width, so the line breaks stay the same while the squash
        // changes.
        var layout = LaidOutText.For(slot, face, text, size, window.Width, style.Wrap);
        var lineHeight = size * 1.25f;
        // At size 20 a line takes 25 pixels, so two lines take 50; centred in a 90 pixel high box
        // they start 20 below its top.
        var blockHeight = lineHeight * layout.Lines.Length;
        var y = style.VerticalAlign switch
        {
            TextVerticalAlign.Top => window.Y,
            TextVerticalAlign.Bottom => window.Y + window.Height - blockHeight,
            _ => window.Y + (window.Height - blockHeight) / 2,
        };
        var c = ToColor(color);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            // Squashed before aligning, so a narrowed line still sits at the centre or the right
            // edge.
            var width = line.WidthAt(size) * horizontalSquash;
            var x = style.Align switch
            {
                TextAlign.Left => window.X,
                TextAlign.Right => window.X + window.Width - width,
                _ => window.X + (window.Width - width) / 2,
            };
            // Centres the letters in their line: (25 - 20) / 2 = 2.5 pixels down at size 20.
            var top = y + (lineHeight - size) / 2;
            // Must come before the skip below, or the lines after a hidden one would move up into
            // its place.
            y += lineHeight;
            // Letters may reach a little past their line's box; a line is skipped only when well clear of the clip.
            if (CullHidden && !InClip(new Rectangle(x - size, top - size, width + 3 * size, 3 * size)))
            {
                continue;
            }

            if (style.Shadow is { } shadow)
            {
                // Drawn first to lie beneath the letters; its alpha is multiplied by the text's so
                // both fade together.
                DrawLine(face, line, new Vector2(x + size * 0.06f, top + size * 0.08f), size, horizontalSquash, ToColor(shadow.WithAlpha(shadow.A * color.A)));
            }

            DrawLine(face, line, new Vector2(x, top), size, horizontalSquash, c);
        }
    }

    public float MeasureText(string text, TextStyle style)
    {
        var size = style.Size * Viewport.Scale;
        if (size < 1 || text.Length == 0)
        {
            return 0;
        }

        var face = style.Bold ? _fonts.BoldFace : _fonts.RegularFace;
        // Measured at the size in window pixels that DrawText uses, then divided by the scale to
        // return canvas units.
        return face.Measure(text, size) * style.Squash / Viewport.Scale;
    }

    /// <summary>After a frame that was left half way: no clip, no scissor, nothing written down.</summary>
    public void Reset()
    {
        _clips.Clear();
        Recorder = null;
        CullHidden = true;
        // Called directly rather than through Emit, so the scissor ends now and nothing is
        // recorded.
        Raylib_cs.Raylib.EndScissorMode();
    }

    public void PushClip(RectF rect)
    {
        // A nested clip can only narrow the one around it, so inner content cannot draw outside an
        // outer scroll view.
        var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    /// <summary>
    /// Each call must match an earlier PushClip, as popping an empty stack throws. Raylib's scissor
    /// does not nest, so the outer clip has to be applied again after the inner one ends.
    /// </summary>
    public void PopClip()
    {
        _clips.Pop();
        EndScissor();
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
    }

    private void DrawLine(FontFace face, LaidOutLine line, Vector2 at, float size, float squash, Color color)
    {
        // Letters may reach a little past their line's box: the destination is a generous bound of their pixels.
        var reach = new Rectangle(at.X - size, at.Y - size, line.WidthAt(size) * squash + 2 * size, 3 * size + line.Breaks * (size + 2));
        // Execute draws from Face and Line, while the reach, as the destination, tells a reader of
        // the recording which pixels the line may touch.
        Emit(new DrawOp(DrawOpKind.TextLine, reach, Color: color, Value: size, A: at, B: new Vector2(squash, 0), Font: face.Font, Text: line.Text) { Face = face, Line = line });
    }

    private static void Line(FontFace face, LaidOutLine line, Vector2 at, float size, float squash, Color color)
    {
        if (MathF.Abs(squash - 1) < 0.01f)
        {
            DrawGlyphs(face, line, at, size, color);
            return;
        }

        // The scale must act around the line's left edge, so the origin moves there first and the
        // letters are drawn from zero. Scaling without that would shift the line too: at squash
        // 0.5, x = 400 would land at 200.
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0);
        Rlgl.Scalef(squash, 1, 1);
        DrawGlyphs(face, line, Vector2.Zero, size, color);
        Rlgl.PopMatrix();
    }

    /// <summary>Each letter's picture from the font atlas, placed exactly as Raylib's own text drawing places it.</summary>
    private static void DrawGlyphs(FontFace face, LaidOutLine line, Vector2 position, float size, Color color)
    {
        var texture = face.Font.Texture;
        // Glyph measures are stored for the face's base size, so offsets, sizes and advances are
        // all multiplied by this.
        var scale = size / face.BaseSize;
        var padding = face.Padding;
        var offsetX = 0f;
        var offsetY = 0f;
        var glyphs = face.Glyphs;
        for (var i = 0; i < line.Glyphs.Length; i++)
        {
            var codepoint = line.Codepoints[i];
            var glyph = glyphs[line.Glyphs[i]];
            if (codepoint == '\n')
            {
                // DrawLine allows the same size + 2 for each break in its reach; the two must
                // change together.
                offsetY += size + 2;
                offsetX = 0;
                continue;
            }

            // Blanks draw nothing but still move the pen below.
            if (codepoint != ' ' && codepoint != '\t')
            {
                var rec = glyph.Source;
                // Source and destination both grow by the padding on every side, so the letter
                // keeps its place and scale. At scale 0.5 with padding 4, a 10 by 12 glyph reads
                // 18 by 20 atlas pixels and draws 9 by 10, moved 2 pixels left and up.
                var destination = new Rectangle(
                    position.X + offsetX + glyph.OffsetX * scale - padding * scale,
                    position.Y + offsetY + glyph.OffsetY * scale - padding * scale,
                    (rec.Width + 2.0f * padding) * scale,
                    (rec.Height + 2.0f * padding) * scale);
                var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2.0f * padding, rec.Height + 2.0f * padding);
                Raylib_cs.Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, color);
            }

            offsetX += FontFace.PenAdvance(glyph) * scale;
        }
    }

    private void DrawTexturedQuad(Texture2D texture, Quad w, Color color, float fill) =>
        Emit(new DrawOp(DrawOpKind.TexturedQuad, Color: color, Value: fill, Texture: texture, A: w.TopLeft, B: w.TopRight, C: w.BottomRight, D: w.BottomLeft));

    private static void TexturedQuad(Texture2D texture, Quad w, Color color, float fill)
    {
        // Strips across the width keep the texture from shearing along one diagonal in perspective.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < FlipStrips; i++)
        {
            // One value serves as texture coordinate and as position along the edges, so a partial
            // fill crops without stretching. With fill 0.6, strip 3 runs from 0.15 to 0.2.
            // Multiplying by fill first keeps the division in floating point.
            var u0 = fill * i / FlipStrips;
            var u1 = fill * (i + 1) / FlipStrips;
            var top0 = Vector2.Lerp(w.TopLeft, w.TopRight, u0);
            var top1 = Vector2.Lerp(w.TopLeft, w.TopRight, u1);
            var bottom0 = Vector2.Lerp(w.BottomLeft, w.BottomRight, u0);
            var bottom1 = Vector2.Lerp(w.BottomLeft, w.BottomRight, u1);
            // The four corners go round the strip from top left through the bottom to top right,
            // each texture coordinate set before its vertex.
            Rlgl.TexCoord2f(u0, 0);
            Rlgl.Vertex2f(top0.X, top0.Y);
            Rlgl.TexCoord2f(u0, 1);
            Rlgl.Vertex2f(bottom0.X, bottom0.Y);
            Rlgl.TexCoord2f(u1, 1);
            Rlgl.Vertex2f(bottom1.X, bottom1.Y);
            Rlgl.TexCoord2f(u1, 0);
            Rlgl.Vertex2f(top1.X, top1.Y);
        }

        Rlgl.End();
        // Releases the texture, so that shapes drawn later do not sample it.
        Rlgl.SetTexture(0);
    }

    private void ApplyClip(RectF clip)
    {
        var topLeft = Viewport.ToWindow(new Vector2(clip.X, clip.Y));
        // The scissor takes whole pixels: the origin loses its fraction and the size is rounded
        // up, so a scaled width of 20.2 becomes 21.
        var (x, y, w, h) = ((int)topLeft.X, (int)topLeft.Y, (int)MathF.Ceiling(clip.Width * Viewport.Scale), (int)MathF.Ceiling(clip.Height * Viewport.Scale));
        // Stored before Emit, so a recorded ClipBegin already carries its own clip.
        _windowClip = new Rectangle(x, y, w, h);
        Emit(new DrawOp(DrawOpKind.ClipBegin, _windowClip));
    }

    private void EndScissor() => Emit(new DrawOp(DrawOpKind.ClipEnd));

    private static RectF Intersect(RectF a, RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        // Clips that do not meet give an empty one instead of a negative size: spans 0 to 10 and
        // 20 to 30 yield left 20 and right 20.
        var right = MathF.Max(left, MathF.Min(a.Right, b.Right));
        var bottom = MathF.Max(top, MathF.Min(a.Bottom, b.Bottom));
        return RectF.FromEdges(left, top, right, bottom);
    }

    /// <summary>
    /// Allows a hundredth of a canvas unit for rounding. The last test sends a quad mirrored left
    /// to right down the corner route, because its bounding box would lose the mirroring.
    /// </summary>
    private static bool IsAxisAligned(Quad q) =>
        MathF.Abs(q.TopLeft.Y - q.TopRight.Y) < 0.01f && MathF.Abs(q.BottomLeft.Y - q.BottomRight.Y) < 0.01f &&
        MathF.Abs(q.TopLeft.X - q.BottomLeft.X) < 0.01f && MathF.Abs(q.TopRight.X - q.BottomRight.X) < 0.01f &&
        q.TopRight.X >= q.TopLeft.X;

    private Rectangle WindowRect(Quad quad)
    {
        var b = quad.Bounds;
        var topLeft = Viewport.ToWindow(new Vector2(b.X, b.Y));
        return new Rectangle(topLeft.X, topLeft.Y, b.Width * Viewport.Scale, b.Height * Viewport.Scale);
    }

    private Quad WindowQuad(Quad q) => new(Viewport.ToWindow(q.TopLeft), Viewport.ToWindow(q.TopRight), Viewport.ToWindow(q.BottomRight), Viewport.ToWindow(q.BottomLeft));

    /// <summary>
    /// Clamping keeps values outside 0 to 1 from wrapping in the byte cast, which drops fractions:
    /// 0.5 becomes 127. An alpha of 0.999 becomes 254, so such a picture does not count as hiding
    /// what is beneath.
    /// </summary>
    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255),
        (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255),
        (byte)Math.Clamp(c.A * 255f, 0, 255));
}
