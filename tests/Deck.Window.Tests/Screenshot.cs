using Raylib_cs;

namespace Deck.Window.Tests;

/// <summary>A PNG read back into pixels, with the canvas-to-window mapping of the window it came from.</summary>
internal sealed class Screenshot
{
    /// <summary>Tests side by side read and write pictures through one picture library; one at a time.</summary>
    private static readonly Lock PictureLibrary = new();

    /// <summary>
    /// Indexed [x, y], column first, so dimension 0 is the width.
    /// </summary>
    private readonly Color[,] _pixels;

    private Screenshot(Color[,] pixels)
    {
        _pixels = pixels;
    }

    public int Width => _pixels.GetLength(0);

    public int Height => _pixels.GetLength(1);

    public static Screenshot FromPixels(Color[,] pixels) => new(pixels);

    public static unsafe Screenshot Load(string path)
    {
        using var _ = PictureLibrary.EnterScope();
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[x, y] = colors[y * image.Width + x];
                }
            }

            Raylib.UnloadImageColors(colors);
            return new Screenshot(pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color At(int x, int y) => _pixels[x, y];

    /// <summary>Pixels of a canvas rectangle (canvas 1080 wide, fitted to the window width).</summary>
    public IEnumerable<Color> InCanvasRect(double x, double y, double width, double height)
    {
        // The smaller ratio makes the whole canvas fit, and the offsets centre it. A picture of
        // 840 x 910 gives a scale of 0.389, a canvas 420 wide and an offsetX of 210.
        var scale = Math.Min(Width / 1080.0, Height / 2340.0);
        var offsetX = (Width - 1080 * scale) / 2;
        var offsetY = (Height - 2340 * scale) / 2;
        // All four edges are cut to the picture and are inclusive.
        var left = (int)Math.Max(0, offsetX + x * scale);
        var top = (int)Math.Max(0, offsetY + y * scale);
        var right = (int)Math.Min(Width - 1, offsetX + (x + width) * scale);
        var bottom = (int)Math.Min(Height - 1, offsetY + (y + height) * scale);
        for (var py = top; py <= bottom; py++)
        {
            for (var px = left; px <= right; px++)
            {
                yield return _pixels[px, py];
            }
        }
    }

    /// <summary>Where two shots differ (size, or the count of differing pixels and the rows they span); null when alike.</summary>
    public static string? Differences(Screenshot a, Screenshot b)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            return $"{a.Width}x{a.Height} against {b.Width}x{b.Height}";
        }

        var (count, first, last) = (0, -1, -1);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (p.R != q.R || p.G != q.G || p.B != q.B)
                {
                    count++;
                    first = first < 0 ? y : first;
                    last = y;
                }
            }
        }

        return count == 0 ? null : $"{count} pixels differ, in rows {first} to {last}";
    }

    /// <summary>Writes the shot as a PNG (to look at after a failure).</summary>
    public unsafe void Save(string path)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (i, c) = ((y * Width + x) * 4, _pixels[x, y]);
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, 255);
            }
        }

        using var _ = PictureLibrary.EnterScope();
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}
