using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// The interface fonts, loaded once with every code point the game's texts use: Latin, Arabic letters and
/// both blocks of Arabic presentation forms (the stored Persian texts are pre-shaped). Each font's atlas goes up
/// to the graphics device when the font is first used, so a first frame that shows only one font does not
/// wait for the other's; <see cref="UploadAll"/> sends up the rest once that frame is on the screen.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled; large enough to stay sharp on big windows.</summary>
    public const int AtlasSize = 64;

    private const string RegularFile = "Vazirmatn-Regular.ttf";
    private const string BoldFile = "Vazirmatn-Bold.ttf";

    private readonly Slot _regular;
    private readonly Slot _bold;

    private FontSet(Task<GlyphAtlas?> regular, Task<GlyphAtlas?> bold)
    {
        _regular = new Slot(regular);
        _bold = new Slot(bold);
    }

    /// <summary>The regular font, its atlas uploaded on first use (on the drawing thread).</summary>
    public FontFace RegularFace => _regular.Face;

    /// <summary>The bold font, its atlas uploaded on first use (on the drawing thread).</summary>
    public FontFace BoldFace => _bold.Face;

    /// <summary>
    /// Starts rasterising both fonts' glyphs on worker threads, which needs no window: started before the
    /// window opens, the glyphs are ready by the time it is, and only the atlas upload is left.
    /// </summary>
    public static Pending Prepare(string fontFolder)
    {
        var codepoints = Codepoints();
        return new Pending(
            Task.Run(() => GlyphAtlas.Rasterise(Path.Combine(fontFolder, RegularFile), codepoints)),
            Task.Run(() => GlyphAtlas.Rasterise(Path.Combine(fontFolder, BoldFile), codepoints)));
    }

    /// <summary>Uploads the atlases not used yet, so that no later frame waits for one.</summary>
    public void UploadAll()
    {
        _ = _regular.Face;
        _ = _bold.Face;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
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

    /// <summary>Both fonts on their way; <see cref="Finish"/> them on the drawing thread once the window is open.</summary>
    public sealed class Pending
    {
        private readonly Task<GlyphAtlas?> _regular;
        private readonly Task<GlyphAtlas?> _bold;

        public Pending(Task<GlyphAtlas?> regular, Task<GlyphAtlas?> bold)
        {
            _regular = regular;
            _bold = bold;
        }

        /// <summary>The fonts, each uploaded when first used; a font that is missing or unreadable is Raylib's default font.</summary>
        public FontSet Finish() => new(_regular, _bold);
    }

    /// <summary>One font: its rasterised glyphs until first used, then the font on the graphics device.</summary>
    private sealed class Slot(Task<GlyphAtlas?> atlas)
    {
        private FontFace? _face;

        public FontFace Face => _face ??= new FontFace(atlas.Result?.Upload() ?? Raylib_cs.Raylib.GetFontDefault());

        public void Dispose()
        {
            if (_face != null)
            {
                Raylib_cs.Raylib.UnloadFont(_face.Font);
            }
            else if (atlas.IsCompletedSuccessfully)
            {
                atlas.Result?.Free();
            }
        }
    }

    /// <summary>
    /// One font's glyphs and their atlas picture in main memory: the same steps as Raylib's own font loading,
    /// split where the graphics device is first needed.
    /// </summary>
    internal sealed unsafe class GlyphAtlas
    {
        // Raylib's padding around each glyph of a font it rasterises itself.
        private const int GlyphPadding = 4;

        private readonly GlyphInfo* _glyphs;
        private readonly Rectangle* _recs;
        private readonly int _count;
        private Image _atlas;

        private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
        {
            _glyphs = glyphs;
            _recs = recs;
            _count = count;
            _atlas = atlas;
        }

        /// <summary>The glyphs of a font file at <see cref="AtlasSize"/>, or null when the file is missing or no font.</summary>
        public static GlyphAtlas? Rasterise(string file, int[] codepoints)
        {
            if (!File.Exists(file))
            {
                return null;
            }

            var data = File.ReadAllBytes(file);
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            // Each glyph keeps its own picture cut from the atlas, as Raylib's loader leaves it.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
            }

            return new GlyphAtlas(glyphs, recs, codepoints.Length, atlas);
        }

        /// <summary>Frees the glyphs and the atlas picture of a font that was never uploaded.</summary>
        public void Free()
        {
            Raylib_cs.Raylib.UnloadImage(_atlas);
            _atlas = default;
            Raylib_cs.Raylib.UnloadFontData(_glyphs, _count);
            Raylib_cs.Raylib.MemFree(_recs);
        }

        /// <summary>The font with its atlas on the graphics device; the atlas picture is freed.</summary>
        public Font Upload()
        {
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas);
            Raylib_cs.Raylib.UnloadImage(_atlas);
            _atlas = default;
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }
    }
}
