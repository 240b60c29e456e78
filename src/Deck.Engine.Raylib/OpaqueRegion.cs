using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// The largest rectangle of a picture's pixels that are all wholly opaque: drawn untinted, that part of the
/// picture sets the window's pixels whatever lay beneath, so a change beneath it needs no redrawing there
/// (a card's frame over its turn glow).
/// </summary>
internal static unsafe class OpaqueRegion
{
    // Smaller pictures (icons, dots) hide too little to be worth the search.
    private const int SmallestArea = 64 * 64;

    /// <summary>The rectangle in the picture's pixels, or null when the picture has none worth knowing (or no alpha at all: then it is opaque everywhere).</summary>
    public static Rectangle? Largest(Image image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || (long)image.Width * image.Height < SmallestArea)
        {
            return null;
        }

        var (width, height) = (image.Width, image.Height);
        var pixels = (byte*)image.Data;
        // Row by row, how many opaque pixels stand above and on each column; the largest rectangle under
        // that skyline, found with a stack of rising columns, is the best ending on this row.
        var columns = new int[width + 1];
        var rising = new int[width + 1];
        var (bestArea, bestX, bestY, bestWidth, bestHeight) = (0L, 0, 0, 0, 0);
        for (var y = 0; y < height; y++)
        {
            var row = pixels + (long)y * width * 4;
            for (var x = 0; x < width; x++)
            {
                columns[x] = row[x * 4 + 3] == 255 ? columns[x] + 1 : 0;
            }

            var top = 0;
            for (var x = 0; x <= width; x++)
            {
                var h = x == width ? 0 : columns[x];
                while (top > 0 && columns[rising[top - 1]] >= h)
                {
                    var tall = columns[rising[--top]];
                    var left = top == 0 ? 0 : rising[top - 1] + 1;
                    var area = (long)tall * (x - left);
                    if (area > bestArea)
                    {
                        (bestArea, bestX, bestY, bestWidth, bestHeight) = (area, left, y - tall + 1, x - left, tall);
                    }
                }

                rising[top++] = x;
            }
        }

        return bestArea * 8 < (long)width * height ? null : new Rectangle(bestX, bestY, bestWidth, bestHeight);
    }
}
