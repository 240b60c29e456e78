/*
 * Provides the small immutable values that layout, drawing and hit tests pass around. A RectF
 * describes a place before any turn; Quad.From or a transform makes four corners of it, and
 * Quad.Bounds leads back to an upright rectangle. Corner order matters, because a mirrored quad is
 * recognised by its winding.
 */
using System.Numerics;

namespace Deck.Engine.Interface;

/// <summary>An axis-aligned rectangle in canvas units, origin top-left, y downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside, so a point on the border of two touching rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>
    /// The edges are not sorted: right below left gives a negative width, which NineSlice.Cut
    /// relies on to skip empty pieces.
    /// </summary>
    public static RectF FromEdges(float left, float top, float right, float bottom) =>
        new(left, top, right - left, bottom - top);
}

/// <summary>A colour with components 0…1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Eight digits are read as red, green, blue, alpha; other lengths as red, green, blue with
    /// alpha 1. "#FF8000" gives 1, 128/255 and 0. Text that is not hexadecimal throws.
    /// </summary>
    public static Rgba FromHex(string hex)
    {
        var text = hex.TrimStart('#');
        var value = Convert.ToUInt32(text, 16);
        return text.Length == 8
            ? new Rgba(((value >> 24) & 255) / 255f, ((value >> 16) & 255) / 255f, ((value >> 8) & 255) / 255f, (value & 255) / 255f)
            : new Rgba(((value >> 16) & 255) / 255f, ((value >> 8) & 255) / 255f, (value & 255) / 255f);
    }
}

/// <summary>Four corners of a drawn element after layout, scale and perspective: top-left, top-right, bottom-right, bottom-left.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad From(RectF rect) => new(
        new Vector2(rect.X, rect.Y),
        new Vector2(rect.Right, rect.Y),
        new Vector2(rect.Right, rect.Bottom),
        new Vector2(rect.X, rect.Bottom));

    /// <summary>
    /// Compares all corners, since a turn or mirroring can put TopLeft to the right of TopRight:
    /// corners at X 300 and 100 still give X 100 and width 200.
    /// </summary>
    public RectF Bounds
    {
        get
        {
            var minX = MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X));
            var maxX = MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X));
            var minY = MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y));
            var maxY = MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y));
            return RectF.FromEdges(minX, minY, maxX, maxY);
        }
    }

    /// <summary>
    /// Splits the quad along the diagonal from TopLeft to BottomRight and tests both halves.
    /// </summary>
    public bool Contains(Vector2 p) => InTriangle(TopLeft, TopRight, BottomRight, p) || InTriangle(BottomRight, BottomLeft, TopLeft, p);

    /// <summary>
    /// The point is inside unless it lies left of one side and right of another. Zero fits either
    /// sign, so edges count, and both windings work, which keeps mirrored quads hittable.
    /// </summary>
    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNeg && hasPos);
    }

    /// <summary>
    /// Its sign tells on which side of the line from a to b the point lies: a (0, 0), b (10, 0) and
    /// p (5, 5) give 50, p (5, -5) gives -50.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
