using System.Globalization;

namespace Deck.Monkey;

/// <summary>One picture of a game window, read from the X server as an 8-bit binary PPM (ImageMagick's import).</summary>
public sealed class Frame
{
    /// <summary>The canvas the game draws on, fitted into the window and centred.</summary>
    public const double CanvasWidth = 1080;
    public const double CanvasHeight = 2340;

    private const int ThumbColumns = 9;
    private const int ThumbRows = 20;

    private readonly byte[] _rgb;

    public Frame(int width, int height, byte[] rgb)
    {
        if (rgb.Length < width * height * 3)
        {
            throw new FormatException($"{rgb.Length} bytes are too few for {width}x{height} pixels");
        }

        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture of a P6 PPM with a maximum value of 255.</summary>
    public static Frame FromPpm(byte[] ppm)
    {
        var position = 0;
        string Token()
        {
            while (position < ppm.Length && (char.IsWhiteSpace((char)ppm[position]) || ppm[position] == '#'))
            {
                if (ppm[position] == '#')
                {
                    while (position < ppm.Length && ppm[position] != '\n') position++;
                }
                else
                {
                    position++;
                }
            }

            var start = position;
            while (position < ppm.Length && !char.IsWhiteSpace((char)ppm[position])) position++;
            return System.Text.Encoding.ASCII.GetString(ppm, start, position - start);
        }

        if (Token() != "P6")
        {
            throw new FormatException("not a binary PPM");
        }

        var width = int.Parse(Token(), CultureInfo.InvariantCulture);
        var height = int.Parse(Token(), CultureInfo.InvariantCulture);
        if (Token() != "255")
        {
            throw new FormatException("not an 8-bit PPM");
        }

        position++; // the one whitespace byte before the pixels
        return new Frame(width, height, ppm[position..]);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>The canvas's place in the window (the game letterboxes a window of another shape).</summary>
    public (double Left, double Top, double Scale) Canvas()
    {
        var scale = Math.Min(Width / CanvasWidth, Height / CanvasHeight);
        return ((Width - CanvasWidth * scale) / 2, (Height - CanvasHeight * scale) / 2, scale);
    }

    /// <summary>
    /// Why the picture is not a drawn frame (one colour, or nearly: a window never drawn, or drawn black), or null.
    /// </summary>
    public string? Blankness()
    {
        var counts = new Dictionary<int, int>();
        var samples = 0;
        for (var y = 0; y < Height; y += 3)
        {
            for (var x = 0; x < Width; x += 3)
            {
                var (r, g, b) = At(x, y);
                var key = (r >> 3 << 10) | (g >> 3 << 5) | (b >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                samples++;
            }
        }

        var top = counts.Values.Max();
        if (counts.Count < 8)
        {
            return $"only {counts.Count} colours in the window";
        }

        return top > samples * 0.95 ? $"one colour covers {100.0 * top / samples:0}% of the window" : null;
    }

    /// <summary>
    /// Why part of the canvas is not drawn (cells of pure black, which no screen of the game shows: what the X
    /// server leaves in a window nobody has drawn), or null. A canvas black all over is a fade, not a hole.
    /// </summary>
    public string? Holes()
    {
        var cells = Thumbnail();
        var black = 0;
        for (var i = 0; i < cells.Length; i += 3)
        {
            if (cells[i] < 3 && cells[i + 1] < 3 && cells[i + 2] < 3)
            {
                black++;
            }
        }

        var all = cells.Length / 3;
        return black >= 3 && black < all ? $"{black} of {all} parts of the canvas are not drawn (pure black)" : null;
    }

    /// <summary>
    /// The canvas as a small grid of mean colours, so that two frames of one screen at different window sizes
    /// compare alike.
    /// </summary>
    public double[] Thumbnail()
    {
        var (left, top, scale) = Canvas();
        var cells = new double[ThumbColumns * ThumbRows * 3];
        for (var row = 0; row < ThumbRows; row++)
        {
            for (var column = 0; column < ThumbColumns; column++)
            {
                var x0 = (int)(left + column * CanvasWidth / ThumbColumns * scale);
                var x1 = (int)(left + (column + 1) * CanvasWidth / ThumbColumns * scale);
                var y0 = (int)(top + row * CanvasHeight / ThumbRows * scale);
                var y1 = (int)(top + (row + 1) * CanvasHeight / ThumbRows * scale);
                double r = 0, g = 0, b = 0;
                var n = 0;
                for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y += 2)
                {
                    for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x += 2)
                    {
                        var (pr, pg, pb) = At(x, y);
                        r += pr;
                        g += pg;
                        b += pb;
                        n++;
                    }
                }

                var i = (row * ThumbColumns + column) * 3;
                n = Math.Max(1, n);
                (cells[i], cells[i + 1], cells[i + 2]) = (r / n, g / n, b / n);
            }
        }

        return cells;
    }

    /// <summary>The mean difference of two thumbnails per colour channel (0 to 255).</summary>
    public static double Difference(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Average();

    /// <summary>The share of thumbnail cells that differ by more than <paramref name="threshold"/> in some channel.</summary>
    public static double ChangedShare(double[] a, double[] b, double threshold = 40)
    {
        var changed = 0;
        for (var i = 0; i < a.Length; i += 3)
        {
            if (Math.Abs(a[i] - b[i]) > threshold || Math.Abs(a[i + 1] - b[i + 1]) > threshold || Math.Abs(a[i + 2] - b[i + 2]) > threshold)
            {
                changed++;
            }
        }

        return changed / (a.Length / 3.0);
    }
}
