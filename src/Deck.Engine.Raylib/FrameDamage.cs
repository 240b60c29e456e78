using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>A rectangle of whole window pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => X + Width;

    public int Bottom => Y + Height;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        return FromEdges(Math.Min(X, other.X), Math.Min(Y, other.Y), Math.Max(Right, other.Right), Math.Max(Bottom, other.Bottom));
    }

    public PixelRect Intersect(PixelRect other)
    {
        var result = FromEdges(Math.Max(X, other.X), Math.Max(Y, other.Y), Math.Min(Right, other.Right), Math.Min(Bottom, other.Bottom));
        return result.IsEmpty ? Empty : result;
    }

    public bool Contains(PixelRect other) => !other.IsEmpty && other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    public static PixelRect FromEdges(int left, int top, int right, int bottom) => new(left, top, right - left, bottom - top);

    /// <summary>The whole pixels a rectangle of window coordinates touches, with one to spare on every side.</summary>
    public static PixelRect Around(float left, float top, float right, float bottom) =>
        FromEdges((int)MathF.Floor(MathF.Min(left, right)) - 1, (int)MathF.Floor(MathF.Min(top, bottom)) - 1,
                  (int)MathF.Ceiling(MathF.Max(left, right)) + 1, (int)MathF.Ceiling(MathF.Max(top, bottom)) + 1);
}

/// <summary>
/// Where two recorded frames may differ on the window. A drawing call's pixels depend only on the call itself
/// (each carries the clip it was made under) and on the calls before it, so after the calls both frames begin
/// and end with alike, only the pixels the differing calls in between can reach may change.
/// </summary>
public static class FrameDamage
{
    public static PixelRect Between(IReadOnlyList<DrawOp> before, IReadOnlyList<DrawOp> after, PixelRect window)
    {
        var shorter = Math.Min(before.Count, after.Count);
        var head = 0;
        while (head < shorter && Same(before[head], after[head]))
        {
            head++;
        }

        if (head == before.Count && head == after.Count)
        {
            return PixelRect.Empty;
        }

        var tail = 0;
        while (tail < shorter - head && Same(before[before.Count - 1 - tail], after[after.Count - 1 - tail]))
        {
            tail++;
        }

        var damage = PixelRect.Empty;
        for (var i = head; i < before.Count - tail; i++)
        {
            damage = damage.Union(Reach(before[i], window));
        }

        for (var i = head; i < after.Count - tail; i++)
        {
            damage = damage.Union(Reach(after[i], window));
        }

        return damage.Intersect(window);
    }

    /// <summary>
    /// Where two recorded frames may differ, as at most <paramref name="most"/> rectangles (none when the frames
    /// are alike), written into <paramref name="regions"/>. Two frames of as many calls are compared call by call:
    /// a pixel that no differing pair of calls reaches is made by the same calls in the same order in both. A
    /// differing call beneath an opaque one that both frames make alike changes nothing under it (a glow behind
    /// a card). Frames of different lengths count everything between their alike beginnings and ends.
    /// </summary>
    public static void Regions(IReadOnlyList<DrawOp> before, IReadOnlyList<DrawOp> after, PixelRect window, List<PixelRect> regions, int most)
    {
        regions.Clear();
        var shorter = Math.Min(before.Count, after.Count);
        var head = 0;
        while (head < shorter && Same(before[head], after[head]))
        {
            head++;
        }

        if (head == before.Count && head == after.Count)
        {
            return;
        }

        var tail = 0;
        while (tail < shorter - head && Same(before[before.Count - 1 - tail], after[after.Count - 1 - tail]))
        {
            tail++;
        }

        if (before.Count != after.Count)
        {
            for (var i = head; i < before.Count - tail; i++)
            {
                Add(regions, Reach(before[i], window), most);
            }

            for (var i = head; i < after.Count - tail; i++)
            {
                Add(regions, Reach(after[i], window), most);
            }

            WholeWhenMostly(regions, window);
            return;
        }

        for (var i = head; i < after.Count - tail; i++)
        {
            if (!Same(before[i], after[i]))
            {
                AddUncovered(regions, Reach(before[i], window).Union(Reach(after[i], window)), before, after, i, window, most);
            }
        }

        WholeWhenMostly(regions, window);
    }

    // Rectangles that together cover most of the window are drawn as one whole frame: one pass over the calls
    // instead of one for each, and no pixel drawn twice where they overlap.
    private static void WholeWhenMostly(List<PixelRect> regions, PixelRect window)
    {
        long area = 0;
        foreach (var region in regions)
        {
            area += region.Area;
        }

        if (regions.Count > 1 && area * WholeShareDivisor >= window.Area * WholeShareDividend)
        {
            regions.Clear();
            regions.Add(window);
        }
    }

    // Three quarters of the window.
    private const long WholeShareDividend = 3;
    private const long WholeShareDivisor = 4;

    // Two rectangles whose union adds no more than this many pixels to theirs are drawn as one (about a 32 × 32
    // block: two strips side by side, a particle beside another).
    private const long NearlyPixels = 32 * 32;

    // The part of a changed call's reach that no later opaque call, alike in both frames, hides: a rectangle
    // with an opaque one inside it leaves up to four strips around it, each of which later calls may hide in turn.
    private static void AddUncovered(List<PixelRect> regions, PixelRect reach, IReadOnlyList<DrawOp> before, IReadOnlyList<DrawOp> after, int index, PixelRect window, int most, int depth = 0)
    {
        if (reach.IsEmpty)
        {
            return;
        }

        for (var j = index + 1; j < after.Count && depth < MostCoversDeep; j++)
        {
            var cover = OpaqueInside(after[j], window);
            // Only a call alike in both frames hides the same pixels the same way in both.
            if (cover.IsEmpty || reach.Intersect(cover).IsEmpty || !Same(before[j], after[j]))
            {
                continue;
            }

            if (cover.Contains(reach))
            {
                return;
            }

            var inner = reach.Intersect(cover);
            AddUncovered(regions, PixelRect.FromEdges(reach.X, reach.Y, reach.Right, inner.Y), before, after, j, window, most, depth + 1);
            AddUncovered(regions, PixelRect.FromEdges(reach.X, inner.Bottom, reach.Right, reach.Bottom), before, after, j, window, most, depth + 1);
            AddUncovered(regions, PixelRect.FromEdges(reach.X, inner.Y, inner.X, inner.Bottom), before, after, j, window, most, depth + 1);
            AddUncovered(regions, PixelRect.FromEdges(inner.Right, inner.Y, reach.Right, inner.Bottom), before, after, j, window, most, depth + 1);
            return;
        }

        Add(regions, reach, most);
    }

    // Each cover splits what is left into up to four strips: a few in a row are plenty.
    private const int MostCoversDeep = 3;

    /// <summary>
    /// The whole pixels an axis-aligned opaque call sets whatever lay beneath (the opaque part of a picture, or
    /// a solid rectangle), within its clip; none for any other call. A pixel at its edge may be
    /// only partly covered (and blended with what is beneath), so the edge is left out.
    /// </summary>
    public static PixelRect OpaqueInside(in DrawOp op, PixelRect window)
    {
        var d = op.Color.A != 255 ? default : op.Kind switch
        {
            DrawOpKind.Rectangle => op.Destination,
            DrawOpKind.Texture => op.Hides,
            _ => default,
        };
        if (d.Width <= 2 || d.Height <= 2)
        {
            return PixelRect.Empty;
        }

        var inside = PixelRect.FromEdges((int)MathF.Ceiling(d.X) + 1, (int)MathF.Ceiling(d.Y) + 1,
            (int)MathF.Floor(d.X + d.Width) - 1, (int)MathF.Floor(d.Y + d.Height) - 1);
        return inside.IsEmpty ? PixelRect.Empty : inside.Intersect(ClipOf(op, window));
    }

    // Merges a rectangle into the list: with one whose union with it is hardly larger than the two apart (they
    // overlap much, or nearly touch); past the most allowed, the two rectangles whose union grows least are merged.
    // Rectangles that overlap a little are both redrawn whole, which gives the same pixels.
    private static void Add(List<PixelRect> regions, PixelRect rect, int most)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < regions.Count; i++)
            {
                if (regions[i].Union(rect).Area <= regions[i].Area + rect.Area + NearlyPixels)
                {
                    rect = rect.Union(regions[i]);
                    regions.RemoveAt(i);
                    merged = true;
                    break;
                }
            }
        }

        regions.Add(rect);
        if (regions.Count <= Math.Max(1, most))
        {
            return;
        }

        // Too many: the two whose union adds the fewest pixels become one.
        var (first, second, growth) = (0, 1, long.MaxValue);
        for (var i = 0; i < regions.Count; i++)
        {
            for (var j = i + 1; j < regions.Count; j++)
            {
                var grown = regions[i].Union(regions[j]).Area - regions[i].Area - regions[j].Area;
                if (grown < growth)
                {
                    (first, second, growth) = (i, j, grown);
                }
            }
        }

        var union = regions[first].Union(regions[second]);
        regions.RemoveAt(second);
        regions.RemoveAt(first);
        Add(regions, union, most);
    }

    /// <summary>The window pixels a call can change: its shape's bounds within its clip. Clip calls change none themselves.</summary>
    public static PixelRect Reach(in DrawOp op, PixelRect window)
    {
        var shape = op.Kind switch
        {
            DrawOpKind.Triangle => PixelRect.Around(
                MathF.Min(op.A.X, MathF.Min(op.B.X, op.C.X)), MathF.Min(op.A.Y, MathF.Min(op.B.Y, op.C.Y)),
                MathF.Max(op.A.X, MathF.Max(op.B.X, op.C.X)), MathF.Max(op.A.Y, MathF.Max(op.B.Y, op.C.Y))),
            DrawOpKind.TexturedQuad => PixelRect.Around(
                MathF.Min(MathF.Min(op.A.X, op.B.X), MathF.Min(op.C.X, op.D.X)), MathF.Min(MathF.Min(op.A.Y, op.B.Y), MathF.Min(op.C.Y, op.D.Y)),
                MathF.Max(MathF.Max(op.A.X, op.B.X), MathF.Max(op.C.X, op.D.X)), MathF.Max(MathF.Max(op.A.Y, op.B.Y), MathF.Max(op.C.Y, op.D.Y))),
            DrawOpKind.ClipBegin or DrawOpKind.ClipEnd => PixelRect.Empty,
            _ => PixelRect.Around(op.Destination.X, op.Destination.Y, op.Destination.X + op.Destination.Width, op.Destination.Y + op.Destination.Height),
        };
        return shape.Intersect(ClipOf(op, window));
    }

    /// <summary>The scissor a call was made under, as whole pixels (the window when there was none).</summary>
    public static PixelRect ClipOf(in DrawOp op, PixelRect window)
    {
        var clip = op.Clip;
        if (clip.Width <= 0 && clip.Height <= 0 && clip.X == 0 && clip.Y == 0)
        {
            return window;
        }

        // Made exactly as the scissor itself is set: whole pixels, cut towards zero.
        return new PixelRect((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height).Intersect(window);
    }

    /// <summary>Whether two calls draw the same pixels (given the same pixels beneath them).</summary>
    public static bool Same(in DrawOp a, in DrawOp b) =>
        a.Kind == b.Kind && a.Value == b.Value && Same(a.Color, b.Color) &&
        Same(a.Destination, b.Destination) && Same(a.Source, b.Source) && Same(a.Clip, b.Clip) &&
        a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D &&
        Same(a.Texture, b.Texture) && ReferenceEquals(a.Line, b.Line) && ReferenceEquals(a.Face, b.Face) &&
        (ReferenceEquals(a.Text, b.Text) || a.Text == b.Text);

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    // A texture's look changes with its mipmaps, so they count as well as which texture it is.
    private static bool Same(Texture2D a, Texture2D b) =>
        a.Id == b.Id && a.Width == b.Width && a.Height == b.Height && a.Mipmaps == b.Mipmaps && a.Format == b.Format;
}
