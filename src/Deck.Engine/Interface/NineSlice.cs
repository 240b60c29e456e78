namespace Deck.Engine.Interface;

/// <summary>
/// Cuts a picture with a nine-slice border into the pieces that fill a rectangle. By default the corners are
/// scaled alike in both directions (see <see cref="CornerScale"/>), so corners and rounded ends keep their
/// shape at every size (a pill stays a pill, never a lozenge), and only the middle bands stretch. A panel
/// may instead ask for its border at a fixed size, so a big panel keeps a slim rim.
/// </summary>
public static class NineSlice
{
    /// <summary>
    /// How much the corners are scaled: as the picture would be to match the rectangle's shorter side (its
    /// height for a wide rectangle, its width for a tall one), so a bar or pill keeps round ends however
    /// short it is drawn, but never so much that the corners would overlap.
    /// </summary>
    public static float CornerScale(float pictureWidth, float pictureHeight, float border, RectF destination)
    {
        var scale = destination.Width >= destination.Height ? destination.Height / pictureHeight : destination.Width / pictureWidth;
        return border > 0 ? MathF.Min(scale, MathF.Min(destination.Width, destination.Height) / (2 * border)) : scale;
    }

    /// <summary>One piece: the part of the picture (in picture pixels) and where it goes.</summary>
    public readonly record struct Piece(RectF Source, RectF Destination);

    /// <summary>
    /// Writes the non-empty pieces into <paramref name="pieces"/> (room for nine) and returns their count.
    /// The pieces tile <paramref name="destination"/> exactly: neighbours share their edges, so no seam opens.
    /// <paramref name="drawnBorder"/> is the border's size in the destination (0: the picture's border at the
    /// fitting scale); it never exceeds half the destination's shorter side.
    /// </summary>
    public static int Cut(float pictureWidth, float pictureHeight, float border, RectF destination, Span<Piece> pieces, float drawnBorder = 0)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || destination.Width <= 0 || destination.Height <= 0)
        {
            return 0;
        }

        // A middle of at least one pixel is kept, so a rectangle wider than the picture has something to stretch.
        var b = Math.Clamp(border, 0, MathF.Max(0, MathF.Min(pictureWidth, pictureHeight) / 2 - 0.5f));
        var edge = drawnBorder > 0 && b > 0
            ? MathF.Min(drawnBorder, MathF.Min(destination.Width, destination.Height) / 2)
            : b * CornerScale(pictureWidth, pictureHeight, b, destination);

        Span<float> destX = [destination.X, destination.X + edge, destination.Right - edge, destination.Right];
        Span<float> destY = [destination.Y, destination.Y + edge, destination.Bottom - edge, destination.Bottom];

        // A middle band drawn narrower than the picture's takes a strip from the centre of the picture's middle,
        // at the corners' scale, rather than squeezing the whole middle: squeezed, it shrinks far more than the
        // corners and the texture's smaller copies smear the outline's dark edge across it and past its ends.
        // With no border the whole picture is the middle and is stretched as it is.
        var scale = b > 0 ? edge / b : 0f;
        var (middleX0, middleX1) = b > 0 ? MiddleStrip(b, pictureWidth - b, (destX[2] - destX[1]) / scale) : (0, pictureWidth);
        var (middleY0, middleY1) = b > 0 ? MiddleStrip(b, pictureHeight - b, (destY[2] - destY[1]) / scale) : (0, pictureHeight);
        Span<float> sourceX = [0, b, middleX0, middleX1, pictureWidth - b, pictureWidth];
        Span<float> sourceY = [0, b, middleY0, middleY1, pictureHeight - b, pictureHeight];

        var count = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = RectF.FromEdges(sourceX[2 * column], sourceY[2 * row], sourceX[2 * column + 1], sourceY[2 * row + 1]);
                var target = RectF.FromEdges(destX[column], destY[row], destX[column + 1], destY[row + 1]);
                if (source.Width <= 0 || source.Height <= 0 || target.Width <= 0 || target.Height <= 0)
                {
                    continue;
                }

                pieces[count++] = new Piece(source, target);
            }
        }

        return count;
    }

    // The part of the picture's middle [start, end] a band of the given width in picture pixels shows: all
    // of it when the band is as wide or wider, else a centred strip that wide (at least one pixel).
    private static (float Start, float End) MiddleStrip(float start, float end, float width)
    {
        var middle = end - start;
        if (width >= middle || middle <= 1)
        {
            return (start, end);
        }

        var strip = MathF.Max(1, width);
        var centre = (start + end) / 2;
        return (centre - strip / 2, centre + strip / 2);
    }
}
