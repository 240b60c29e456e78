/*
 * Builds PNG sheets for checking the artwork by eye. Write makes one for each folder and tier that
 * has cards, and WriteNamed makes one for each leading path segment in NamedPictures.Listing. Both
 * work out the grid size first, then draw the cells inside the callback handed to Png.Render. The
 * pictures are read back from disk, so they have to be rendered before the sheets; one that
 * decodes to null leaves its cell with just the label.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>One overview picture per category and tier: every card in its frame with its asset name.</summary>
public static class ContactSheet
{
    public static void Write(string dataDir, IReadOnlyList<CardRecord> cards, string outDir)
    {
        Directory.CreateDirectory(outDir);
        const int cols = 5;
        const float scale = 0.5f;
        var cw = (int)(Frames.CardW * scale);
        var ch = (int)(Frames.CardH * scale);
        const int pad = 16;
        const int label = 26;
        foreach (var folder in Catalogue.Folders)
        {
            foreach (var tier in Catalogue.Tiers)
            {
                var group = cards.Where(c => c.Folder == folder && c.Tier == tier).ToList();
                if (group.Count == 0)
                {
                    continue;
                }
                // Integer division rounded up: 10 cards give 14 / 5 = 2 rows, 11 give 15 / 5 = 3.
                var rows = (group.Count + cols - 1) / cols;
                // One pad precedes the first column and one follows each column; the 60 in the
                // height is the title band.
                var width = pad + cols * (cw + pad);
                var height = 60 + rows * (ch + label + pad);
                // Caches frames by relative path for this sheet, so cards sharing a frame decode
                // it once. Null is stored too, which saves looking for a missing file again.
                var frames = new Dictionary<string, SKBitmap?>();
                SKBitmap? FrameOf(CardRecord card)
                {
                    // The frame the card view shows: the record's own, else the tier's.
                    var rel = card.CardTemp ?? "ImageResources/" + Frames.FrameFor(card.Folder, card.Tier);
                    if (!frames.TryGetValue(rel, out var bmp))
                    {
                        var path = Path.Combine(dataDir, rel + ".png");
                        bmp = File.Exists(path) ? SKBitmap.Decode(path) : null;
                        frames[rel] = bmp;
                    }
                    return bmp;
                }
                Png.Render(Path.Combine(outDir, $"{folder}-{tier}.png"), width, height, c =>
                {
                    using (var bg = Vertical(0, height, Palette.Navy, Palette.NavyDeep))
                    {
                        c.DrawRect(0, 0, width, height, bg);
                    }
                    Text(c, $"{folder} / {tier} — {group.Count} cards", pad, 40, 28, Palette.Gold, true, SKTextAlign.Left);
                    for (var i = 0; i < group.Count; i++)
                    {
                        // The remainder gives the column and the quotient the row: card 7 sits in
                        // column 2 of row 1, both counted from zero.
                        var x = pad + i % cols * (cw + pad);
                        var y = 60 + i / cols * (ch + label + pad);
                        // Between Save and Restore the coordinates are those of a full-size card,
                        // so the window and frame need no scaling of their own. The label comes
                        // after Restore, keeping its position and text size in sheet pixels.
                        c.Save();
                        c.Translate(x, y);
                        c.Scale(scale);
                        var win = Frames.Window;
                        using (var pic = SKBitmap.Decode(group[i].PngPath))
                        {
                            if (pic is not null)
                            {
                                using var img = SKImage.FromBitmap(pic);
                                c.DrawImage(img, win, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                            }
                        }
                        // Drawn after the picture so that the frame's border lies on top of it.
                        var frame = FrameOf(group[i]);
                        if (frame is not null)
                        {
                            using var fimg = SKImage.FromBitmap(frame);
                            c.DrawImage(fimg, 0, 0, SKSamplingOptions.Default);
                        }
                        c.Restore();
                        Text(c, group[i].AssetName + "  (" + group[i].Art.Style + ")", x + cw / 2f, y + ch + 18, 14, SKColors.White);
                    }
                }, opaque: true);
                // The dictionary owns the bitmaps, and they must outlive the drawing callback,
                // hence the disposal after Render.
                foreach (var bmp in frames.Values)
                {
                    bmp?.Dispose();
                }
            }
        }
    }

    /// <summary>All named pictures as labelled thumbnails, on a checked backdrop that shows transparency.</summary>
    public static void WriteNamed(string dataDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var dir = Path.Combine(dataDir, "ImageResources");
        // The group is the text before the first slash, so "A/B/c" belongs to "A"; a path without
        // a slash goes to "Cards".
        var groups = NamedPictures.Listing.GroupBy(l => l.Path.Contains('/') ? l.Path[..l.Path.IndexOf('/')] : "Cards").ToList();
        foreach (var group in groups)
        {
            const int cell = 260;
            const int cols = 6;
            var items = group.ToList();
            var rows = (items.Count + cols - 1) / cols;
            var width = cols * cell + 20;
            // Each row takes 260 for the cell and 30 for its label: 7 items need 2 rows, so 2 *
            // 290 + 60 = 640.
            var height = rows * (cell + 30) + 60;
            Png.Render(Path.Combine(outDir, $"Named-{group.Key}.png"), width, height, c =>
            {
                using (var bg = Fill(Palette.Navy))
                {
                    c.DrawRect(0, 0, width, height, bg);
                }
                using (var chk = Fill(Light(Palette.Navy, 0.08f)))
                {
                    for (var y = 0; y < height; y += 20)
                    {
                        // Alternate rows start 20 further right (y = 0 at 0, y = 20 at 20, y = 40
                        // at 0), and the step of 40 leaves every second square bare.
                        for (var x = (y / 20 % 2) * 20; x < width; x += 40)
                        {
                            c.DrawRect(x, y, 20, 20, chk);
                        }
                    }
                }
                Text(c, group.Key, 14, 40, 28, Palette.Gold, true, SKTextAlign.Left);
                for (var i = 0; i < items.Count; i++)
                {
                    var (path, w, h, _) = items[i];
                    var x = 10 + i % cols * cell;
                    var y = 60 + i / cols * (cell + 30);
                    using var bmp = SKBitmap.Decode(Path.Combine(dir, path + ".png"));
                    if (bmp is not null)
                    {
                        // The smaller ratio fits both sides within 244, leaving at least 8 on each
                        // edge. A listed 480 × 320 takes 244 / 480, giving about 244 × 163;
                        // smaller pictures are enlarged. The listed size, not the bitmap's, sets
                        // the proportions.
                        var scale = MathF.Min((cell - 16f) / w, (cell - 16f) / h);
                        var dw = w * scale;
                        var dh = h * scale;
                        using var img = SKImage.FromBitmap(bmp);
                        c.DrawImage(img, new SKRect(x + (cell - dw) / 2, y + (cell - dh) / 2, x + (cell + dw) / 2, y + (cell + dh) / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    }
                    // Without a slash LastIndexOf returns -1, so the slice starts at 0 and keeps
                    // the whole name.
                    Text(c, path[(path.LastIndexOf('/') + 1)..], x + cell / 2f, y + cell + 18, 15, SKColors.White);
                }
            }, opaque: true);
        }
    }
}
