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
                var rows = (group.Count + cols - 1) / cols;
                var width = pad + cols * (cw + pad);
                var height = 60 + rows * (ch + label + pad);
                var framePath = Path.Combine(dataDir, "ImageResources", Frames.FrameFor(folder, tier) + ".png");
                using var frame = File.Exists(framePath) ? SKBitmap.Decode(framePath) : null;
                Png.Render(Path.Combine(outDir, $"{folder}-{tier}.png"), width, height, c =>
                {
                    using (var bg = Vertical(0, height, Palette.Navy, Palette.NavyDeep))
                    {
                        c.DrawRect(0, 0, width, height, bg);
                    }
                    Text(c, $"{folder} / {tier} — {group.Count} cards", pad, 40, 28, Palette.Gold, true, SKTextAlign.Left);
                    for (var i = 0; i < group.Count; i++)
                    {
                        var x = pad + i % cols * (cw + pad);
                        var y = 60 + i / cols * (ch + label + pad);
                        c.Save();
                        c.Translate(x, y);
                        c.Scale(scale);
                        var win = Frames.Window;
                        using (var pic = SKBitmap.Decode(group[i].PngPath))
                        {
                            if (pic is not null)
                            {
                                c.DrawBitmap(pic, win);
                            }
                        }
                        if (frame is not null)
                        {
                            c.DrawBitmap(frame, 0, 0);
                        }
                        c.Restore();
                        Text(c, group[i].AssetName + "  (" + group[i].Art.Style + ")", x + cw / 2f, y + ch + 18, 14, SKColors.White);
                    }
                }, opaque: true);
            }
        }
    }
}
