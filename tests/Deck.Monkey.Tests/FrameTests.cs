using System.Text;
using Deck.Monkey;

namespace Deck.Monkey.Tests;

/// <summary>What the frame checks take for a drawn frame, and how they compare one screen at two window sizes.</summary>
public class FrameTests
{
    [Fact]
    public void A_window_of_one_colour_is_blank_and_a_drawn_screen_is_not()
    {
        Assert.NotNull(Picture(420, 910, (_, _) => ((byte)0, (byte)0, (byte)0)).Blankness());
        // Black with a small spot of text is still not drawn.
        Assert.NotNull(Picture(420, 910, (x, y) => x < 20 && y < 20 ? ((byte)(x * 10), (byte)(y * 10), (byte)90) : ((byte)0, (byte)0, (byte)0)).Blankness());
        Assert.Null(Picture(420, 910, Screen(0)).Blankness());
    }

    [Fact]
    public void A_part_of_the_canvas_left_undrawn_is_a_hole_and_the_bars_beside_it_are_not()
    {
        // A window uncovered and not drawn again: the X server leaves that part black.
        Assert.NotNull(Picture(420, 910, (x, y) => x > 40 && x < 300 && y > 90 && y < 500 ? ((byte)0, (byte)0, (byte)0) : Screen(0)(x, y)).Holes());
        Assert.Null(Picture(420, 910, Screen(0)).Holes());
        Assert.Null(Picture(840, 910, Screen(0)).Holes());
        // Black all over is a fade between screens (the blank check waits it out), not a hole.
        Assert.Null(Picture(420, 910, (_, _) => ((byte)0, (byte)0, (byte)0)).Holes());
    }

    [Fact]
    public void One_screen_fitted_to_another_window_size_compares_alike_and_a_shifted_frame_does_not()
    {
        var normal = Picture(420, 910, Screen(0)).Thumbnail();
        Assert.True(Frame.ChangedShare(normal, Picture(500, 1083, Screen(0)).Thumbnail()) < 0.05);
        Assert.True(Frame.ChangedShare(normal, Picture(300, 650, Screen(0)).Thumbnail()) < 0.05);
        // A wider window letterboxes the canvas: the bars beside it are not part of the comparison.
        Assert.True(Frame.ChangedShare(normal, Picture(840, 910, Screen(0)).Thumbnail()) < 0.05);

        // The frame of the smaller size drawn 87 pixels down, as a kept frame of the old size would leave it.
        var shifted = Picture(380, 823, (x, y) => y < 87 ? ((byte)20, (byte)20, (byte)60) : Screen(0)(x, y - 87)).Thumbnail();
        Assert.True(Frame.ChangedShare(normal, shifted) > ResizeCheck.MostChanged);
    }

    [Fact]
    public void A_ppm_reads_back_pixel_for_pixel()
    {
        var pixels = Enumerable.Range(0, 35).SelectMany(i => new[] { (byte)(i % 7), (byte)(i / 7), (byte)200 });
        var frame = Frame.FromPpm([.. Encoding.ASCII.GetBytes("P6\n# a comment\n7 5\n255\n"), .. pixels]);
        Assert.Equal((7, 5), (frame.Width, frame.Height));
        Assert.Equal(((byte)6, (byte)4, (byte)200), frame.At(6, 4));
        Assert.Throws<FormatException>(() => Frame.FromPpm(Encoding.ASCII.GetBytes("P3\n1 1\n255\n0 0 0")));
    }

    /// <summary>Bands of colour across the canvas (fractions of its height), fitted to the window as the game fits it.</summary>
    private static Func<int, int, (byte, byte, byte)> Screen(int seed) => (x, y) =>
    {
        var band = (int)(y / 45.5) + seed;
        var column = x / 60;
        return ((byte)(band * 37 % 256), (byte)((band * 11 + column * 50) % 256), (byte)(band * 83 % 256));
    };

    private static Frame Picture(int width, int height, Func<int, int, (byte R, byte G, byte B)> canvasPixel)
    {
        // The picture function draws a 420 x 910 canvas; scale it into the window like the game does.
        var scale = Math.Min(width / 420.0, height / 910.0);
        var left = (width - 420 * scale) / 2;
        var top = (height - 910 * scale) / 2;
        var header = Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        var ppm = new byte[header.Length + width * height * 3];
        header.CopyTo(ppm, 0);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (cx, cy) = ((x - left) / scale, (y - top) / scale);
                var (r, g, b) = cx < 0 || cy < 0 || cx >= 420 || cy >= 910 ? ((byte)0, (byte)0, (byte)0) : canvasPixel((int)cx, (int)cy);
                var i = header.Length + (y * width + x) * 3;
                (ppm[i], ppm[i + 1], ppm[i + 2]) = (r, g, b);
            }
        }

        return Frame.FromPpm(ppm);
    }
}
