/*
 * Turns a drawing callback into a PNG on disk: Render creates the bitmap and runs the callback,
 * Encode produces the bytes, and Save writes them if the file differs. Two static counters record
 * the outcome of the saves for the summary that Program prints.
 */
using SkiaSharp;

namespace Deck.ArtGen;

/// <summary>Creates drawing surfaces and writes them as PNG files, only when the bytes changed.</summary>
public static class Png
{
    /// <summary>
    /// Both counters are changed through Interlocked, so saves on parallel threads lose no count.
    /// </summary>
    private static int s_written;
    private static int s_unchanged;

    public static int Written => s_written;
    public static int Unchanged => s_unchanged;

    public static void Render(string path, int width, int height, Action<SKCanvas> draw, bool opaque = false)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            // Pixels left undrawn stay transparent, and Encode turns them black when opaque is
            // set.
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        Save(path, bmp, opaque);
    }

    public static void Save(string path, SKBitmap bmp, bool opaque)
    {
        var bytes = Encode(bmp, opaque);
        // A bare file name has an empty folder part, which CreateDirectory rejects, so the path is
        // made full first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Interlocked.Increment(ref s_unchanged);
            return;
        }
        File.WriteAllBytes(path, bytes);
        Interlocked.Increment(ref s_written);
    }

    public static byte[] Encode(SKBitmap bmp, bool opaque)
    {
        var src = bmp;
        SKBitmap? copy = null;
        if (opaque)
        {
            // An opaque picture is written as RGB without an alpha channel: a quarter smaller.
            copy = new SKBitmap(new SKImageInfo(bmp.Width, bmp.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            using (var c = new SKCanvas(copy))
            {
                c.Clear(SKColors.Black);
                c.DrawBitmap(bmp, 0, 0, SKSamplingOptions.Default);
            }
            src = copy;
        }
        try
        {
            using var pix = src.PeekPixels();
            using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9)) ?? throw new InvalidOperationException("PNG encoding failed");
            return data.ToArray();
        }
        finally
        {
            // Only the opaque copy is freed here; bmp still belongs to the caller.
            copy?.Dispose();
        }
    }
}
