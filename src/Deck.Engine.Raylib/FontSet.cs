using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// The interface fonts, loaded once with every code point the game's texts use: Latin, Arabic letters and
/// both blocks of Arabic presentation forms (the stored Persian texts are pre-shaped).
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough to stay sharp on big windows.</summary>
    public const int AtlasSize = 64;

    public FontSet(string fontFolder)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(fontFolder, "Vazirmatn-Regular.ttf"), codepoints);
        Bold = Load(Path.Combine(fontFolder, "Vazirmatn-Bold.ttf"), codepoints);
        RegularFace = new FontFace(Regular);
        BoldFace = new FontFace(Bold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public FontFace RegularFace { get; }

    public FontFace BoldFace { get; }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadFont(Regular);
        Raylib_cs.Raylib.UnloadFont(Bold);
    }

    private static Font Load(string file, int[] codepoints)
    {
        if (!File.Exists(file))
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var font = Raylib_cs.Raylib.LoadFontEx(file, AtlasSize, codepoints, codepoints.Length);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var points = new List<int>();
        void AddRange(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                points.Add(c);
            }
        }

        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0xFF);
        AddRange(0x600, 0x6FF);
        AddRange(0x2010, 0x2027);
        AddRange(0x200C, 0x200F);
        AddRange(0x2212, 0x2212);
        AddRange(0xFB50, 0xFDFF);
        AddRange(0xFE70, 0xFEFF);
        return points.ToArray();
    }
}
