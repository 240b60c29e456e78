using System.Buffers.Binary;
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>
/// The game's own icon: two fanned card backs on a deep blue tile with the star emblem. Drawn at every size it is
/// shipped in, and packed for the desktops that want their own file: .ico for Windows, .icns for macOS.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    /// <summary>Draws the icon on a <paramref name="size"/> × <paramref name="size"/> canvas.</summary>
    public static void Draw(SKCanvas c, int size)
    {
        c.Save();
        c.Scale(size / 1024f);
        using var tile = RoundRect(new SKRect(40, 40, 984, 984), 210);
        using (var f = Radial(new SKPoint(512, 360), 760, [Palette.Azure, Palette.Royal, Palette.NavyDeep], [0f, 0.45f, 1f]))
        {
            c.DrawPath(tile, f);
        }
        using (var edge = Stroke(Palette.Gold, 18))
        {
            c.DrawPath(tile, edge);
        }

        Card(c, 392, 520, -15, 2);
        Card(c, 612, 500, 11, 1);

        c.Save();
        c.Translate(560, 560);
        c.Scale(1.55f);
        Icons.Draw(c, "Star");
        c.Restore();
        c.Restore();
    }

    /// <summary>Writes deck.ico and deck.icns into <paramref name="folder"/>.</summary>
    public static void WritePackages(string folder)
    {
        Directory.CreateDirectory(folder);
        Write(Path.Combine(folder, "deck.ico"), Ico([16, 24, 32, 48, 64, 128, 256]));
        Write(Path.Combine(folder, "deck.icns"), Icns([("ic07", 128), ("ic08", 256), ("ic09", 512)]));
    }

    private static void Card(SKCanvas c, float cx, float cy, float degrees, int design)
    {
        const float scale = 600f / Frames.CardH;
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(degrees);
        c.Scale(scale);
        c.Translate(-Frames.CardW / 2f, -Frames.CardH / 2f);
        using (var shadow = Soft(A(SKColors.Black, 0.45f), 14))
        {
            c.DrawRoundRect(new SKRect(14, 24, Frames.CardW + 6, Frames.CardH + 16), 40, 40, shadow);
        }
        Frames.CardBack(c, design);
        c.Restore();
    }

    private static byte[] Picture(int size)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas, size);
        }
        return Png.Encode(bmp, opaque: false);
    }

    /// <summary>An icon file whose pictures are PNG, as every Windows since Vista reads them.</summary>
    private static byte[] Ico(int[] sizes)
    {
        var pictures = sizes.Select(Picture).ToArray();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)sizes.Length);
        file.Write(head[..6]);
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            head.Clear();
            head[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            head[1] = head[0];
            BinaryPrimitives.WriteUInt16LittleEndian(head[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(head[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(head[8..], (uint)pictures[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(head[12..], (uint)offset);
            file.Write(head);
            offset += pictures[i].Length;
        }
        foreach (var picture in pictures)
        {
            file.Write(picture);
        }
        return file.ToArray();
    }

    /// <summary>A macOS icon file: each entry a four-letter type, its length and a PNG.</summary>
    private static byte[] Icns((string Type, int Size)[] entries)
    {
        var pictures = entries.Select(e => (e.Type, Png: Picture(e.Size))).ToArray();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + pictures.Sum(p => 8 + p.Png.Length)));
        file.Write(head);
        foreach (var (type, png) in pictures)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            file.Write(head);
            file.Write(png);
        }
        return file.ToArray();
    }

    private static void Write(string path, byte[] bytes)
    {
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            File.WriteAllBytes(path, bytes);
        }
    }
}
