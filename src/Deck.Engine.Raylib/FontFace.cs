using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>One glyph's metrics, copied out of the loaded font.</summary>
internal readonly record struct GlyphMetrics(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, Rectangle Source);

/// <summary>
/// A loaded font with a table from code point to glyph, so text is measured and drawn without searching
/// the font's glyph list for every letter. Measuring and placing follow Raylib's own text functions step
/// by step, so the letters land on the same pixels, with one difference: a glyph the font gives no advance
/// (a short-vowel mark, which sits on the letter before it) does not move the pen, where Raylib would move
/// it by the glyph's picture width and pull the word apart.
/// </summary>
internal sealed unsafe class FontFace
{
    private const int DirectCodepoints = 0x10000;

    private readonly int[] _direct = new int[DirectCodepoints];
    private readonly Dictionary<int, int> _beyond = new();
    private readonly int _fallback;

    public FontFace(Font font)
    {
        Font = font;
        Glyphs = new GlyphMetrics[font.GlyphCount];
        Array.Fill(_direct, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            Glyphs[i] = new GlyphMetrics(glyph.Value, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX, font.Recs[i]);
            // The first glyph of a code point wins, as in a search from the start.
            if (glyph.Value is >= 0 and < DirectCodepoints)
            {
                if (_direct[glyph.Value] < 0)
                {
                    _direct[glyph.Value] = i;
                }
            }
            else
            {
                _beyond.TryAdd(glyph.Value, i);
            }
        }

        // Letters the font lacks show as its question mark, or its first glyph.
        _fallback = _direct['?'] >= 0 ? _direct['?'] : 0;
    }

    public Font Font { get; }

    public GlyphMetrics[] Glyphs { get; }

    public float BaseSize => Font.BaseSize;

    public int Padding => Font.GlyphPadding;

    public int IndexOf(int codepoint)
    {
        if (Glyphs.Length == 0)
        {
            return 0;
        }

        if (codepoint is >= 0 and < DirectCodepoints)
        {
            var index = _direct[codepoint];
            return index >= 0 ? index : _fallback;
        }

        return _beyond.TryGetValue(codepoint, out var found) ? found : _fallback;
    }

    /// <summary>The code points of a line and their glyphs.</summary>
    public (int[] Codepoints, int[] Glyphs) Lookup(string text)
    {
        var codepoints = new List<int>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoints.Add(char.ConvertToUtf32(c, text[i + 1]));
                i++;
            }
            else
            {
                codepoints.Add(char.IsSurrogate(c) ? 0xFFFD : c);
            }
        }

        var points = codepoints.ToArray();
        var glyphs = new int[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            glyphs[i] = IndexOf(points[i]);
        }

        return (points, glyphs);
    }

    /// <summary>The width of a line at a size, as Raylib measures it (advances in font units, scaled once).</summary>
    public float Measure(int[] codepoints, int[] glyphs, float size) => WidthAt(Advance(codepoints, glyphs), size);

    /// <summary>A line's width at a size from its advance in font units.</summary>
    public float WidthAt(float advance, float size) => advance * (size / BaseSize);

    /// <summary>The sum of a line's advances in font units: its width at the font's own size.</summary>
    public float Advance(int[] codepoints, int[] glyphs)
    {
        if (glyphs.Length == 0 || Font.Texture.Id == 0)
        {
            return 0;
        }

        var width = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (codepoints[i] == '\n')
            {
                continue;
            }

            width += PenAdvance(Glyphs[glyphs[i]]);
        }

        return width;
    }

    /// <summary>How far a glyph moves the pen, in font units: its advance, nothing for a glyph without one.</summary>
    public static int PenAdvance(GlyphMetrics glyph) => Math.Max(glyph.AdvanceX, 0);

    public float Measure(string text, float size)
    {
        var (points, glyphs) = Lookup(text);
        return Measure(points, glyphs, size);
    }
}
