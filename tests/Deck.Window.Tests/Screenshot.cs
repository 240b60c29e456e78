/*
 * Reads a PNG through Raylib into a managed array and frees the native copies before Load returns,
 * so an instance needs no disposal. Tests then read single pixels with At, or go through an area
 * given in canvas units with InCanvasRect.
 */
using Raylib_cs;

namespace Deck.Window.Tests;

/// <summary>A PNG read back into pixels, with the canvas-to-window mapping of the window it came from.</summary>
internal sealed class Screenshot
{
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

    public static unsafe Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // Raylib stores the pixels row by row: in a picture 420 wide, pixel (3, 2) is
                    // element 2 * 420 + 3 = 843.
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
}
