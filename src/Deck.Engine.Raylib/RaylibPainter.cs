using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Text;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>Draws the frame renderer's requests with Raylib, mapping canvas units to window pixels.</summary>
internal sealed class RaylibPainter : ICanvasPainter
{
    private const int FlipStrips = 12;

    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly Stack<RectF> _clips = new();

    public RaylibPainter(TextureCache textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public Viewport Viewport { get; set; }

    public void FillQuad(Quad quad, Rgba color, float cornerRadius)
    {
        var c = ToColor(color);
        if (IsAxisAligned(quad))
        {
            var rect = WindowRect(quad);
            if (cornerRadius > 0)
            {
                var radius = cornerRadius * Viewport.Scale;
                var roundness = Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);
                Raylib_cs.Raylib.DrawRectangleRounded(rect, roundness, 12, c);
            }
            else
            {
                Raylib_cs.Raylib.DrawRectangleRec(rect, c);
            }

            return;
        }

        var w = WindowQuad(quad);
        Raylib_cs.Raylib.DrawTriangle(w.TopLeft, w.BottomLeft, w.BottomRight, c);
        Raylib_cs.Raylib.DrawTriangle(w.TopLeft, w.BottomRight, w.TopRight, c);
        Raylib_cs.Raylib.DrawTriangle(w.TopLeft, w.BottomRight, w.BottomLeft, c);
        Raylib_cs.Raylib.DrawTriangle(w.TopLeft, w.TopRight, w.BottomRight, c);
    }

    public void DrawPicture(Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0)
    {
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
            if (slice > 0 && fill >= 1)
            {
                DrawSliced(tex, dest, slice, sliceSize * Viewport.Scale, color);
                return;
            }

            var source = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            dest.Width *= fill;
            Raylib_cs.Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, color);
            return;
        }

        DrawTexturedQuad(tex, WindowQuad(quad), color, fill);
    }

    // Corners keep their shape at every size; only the middle bands stretch (see NineSlice).
    private static void DrawSliced(Texture2D tex, Rectangle dest, float slice, float drawnBorder, Color color)
    {
        Span<NineSlice.Piece> pieces = stackalloc NineSlice.Piece[9];
        var count = NineSlice.Cut(tex.Width, tex.Height, slice, new RectF(dest.X, dest.Y, dest.Width, dest.Height), pieces, drawnBorder);
        foreach (var piece in pieces[..count])
        {
            var s = piece.Source;
            var d = piece.Destination;
            Raylib_cs.Raylib.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, color);
        }
    }

    public void DrawText(string text, Quad quad, TextStyle style, Rgba color)
    {
        var font = style.Bold ? _fonts.Bold : _fonts.Regular;
        var bounds = quad.Bounds;
        var horizontalSquash = style.Squash;
        var size = style.Size * Viewport.Scale;
        if (size < 1 || bounds.Width < 1 || horizontalSquash <= 0.02f)
        {
            return;
        }

        var window = WindowRect(quad);
        var lines = style.Wrap ? Wrap(font, text, size, window.Width) : new List<string> { text };
        var lineHeight = size * 1.25f;
        var blockHeight = lineHeight * lines.Count;
        var y = style.VerticalAlign switch
        {
            TextVerticalAlign.Top => window.Y,
            TextVerticalAlign.Bottom => window.Y + window.Height - blockHeight,
            _ => window.Y + (window.Height - blockHeight) / 2,
        };
        var c = ToColor(color);
        foreach (var line in lines)
        {
            var measured = Raylib_cs.Raylib.MeasureTextEx(font, line, size, 0);
            var width = measured.X * horizontalSquash;
            var x = style.Align switch
            {
                TextAlign.Left => window.X,
                TextAlign.Right => window.X + window.Width - width,
                _ => window.X + (window.Width - width) / 2,
            };
            var top = y + (lineHeight - measured.Y) / 2;
            if (style.Shadow is { } shadow)
            {
                DrawLine(font, line, new Vector2(x + size * 0.06f, top + size * 0.08f), size, horizontalSquash, ToColor(shadow.WithAlpha(shadow.A * color.A)));
            }

            DrawLine(font, line, new Vector2(x, top), size, horizontalSquash, c);
            y += lineHeight;
        }
    }

    public void PushClip(RectF rect)
    {
        var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        _clips.Pop();
        Raylib_cs.Raylib.EndScissorMode();
        if (_clips.Count > 0)
        {
            ApplyClip(_clips.Peek());
        }
    }

    private static void DrawLine(Font font, string line, Vector2 at, float size, float squash, Color color)
    {
        if (MathF.Abs(squash - 1) < 0.01f)
        {
            Raylib_cs.Raylib.DrawTextEx(font, line, at, size, 0, color);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0);
        Rlgl.Scalef(squash, 1, 1);
        Raylib_cs.Raylib.DrawTextEx(font, line, Vector2.Zero, size, 0, color);
        Rlgl.PopMatrix();
    }

    private static IReadOnlyList<string> Wrap(Font font, string text, float size, float width) =>
        LineBreaker.Wrap(text, width, line => Raylib_cs.Raylib.MeasureTextEx(font, line, size, 0).X);

    private void DrawTexturedQuad(Texture2D texture, Quad w, Color color, float fill)
    {
        // Strips across the width keep the texture from shearing along one diagonal in perspective.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < FlipStrips; i++)
        {
            var u0 = fill * i / FlipStrips;
            var u1 = fill * (i + 1) / FlipStrips;
            var top0 = Vector2.Lerp(w.TopLeft, w.TopRight, u0);
            var top1 = Vector2.Lerp(w.TopLeft, w.TopRight, u1);
            var bottom0 = Vector2.Lerp(w.BottomLeft, w.BottomRight, u0);
            var bottom1 = Vector2.Lerp(w.BottomLeft, w.BottomRight, u1);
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
        Rlgl.SetTexture(0);
    }

    private void ApplyClip(RectF clip)
    {
        var topLeft = Viewport.ToWindow(new Vector2(clip.X, clip.Y));
        Raylib_cs.Raylib.BeginScissorMode((int)topLeft.X, (int)topLeft.Y, (int)MathF.Ceiling(clip.Width * Viewport.Scale), (int)MathF.Ceiling(clip.Height * Viewport.Scale));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Max(left, MathF.Min(a.Right, b.Right));
        var bottom = MathF.Max(top, MathF.Min(a.Bottom, b.Bottom));
        return RectF.FromEdges(left, top, right, bottom);
    }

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

    private static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255),
        (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255),
        (byte)Math.Clamp(c.A * 255f, 0, 255));
}
