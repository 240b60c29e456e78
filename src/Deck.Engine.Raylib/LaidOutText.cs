using Deck.Engine.Interface;
using Deck.Text;

namespace Deck.Engine.Raylib;

/// <summary>One line of a laid-out text: its letters' code points and glyphs, and its width in window pixels.</summary>
internal sealed class LaidOutLine
{
    private readonly FontFace _face;

    public LaidOutLine(FontFace face, string text, int[] codepoints, int[] glyphs)
    {
        _face = face;
        Text = text;
        Codepoints = codepoints;
        Glyphs = glyphs;
        Advance = face.Advance(codepoints, glyphs);
        Breaks = Array.FindAll(codepoints, c => c == '\n').Length;
    }

    public string Text { get; }

    /// <summary>Line breaks inside this line (a text drawn without wrapping keeps its own).</summary>
    public int Breaks { get; }

    public int[] Codepoints { get; }

    public int[] Glyphs { get; }

    /// <summary>The line's width at the font's own size, in font units.</summary>
    public float Advance { get; }

    /// <summary>The line's width in window pixels at a size (the same figure measuring it afresh gives).</summary>
    public float WidthAt(float size) => _face.WidthAt(Advance, size);
}

/// <summary>
/// A text broken into lines and measured for one font, size and width. A label keeps the last one in its
/// layout slot, so it is only worked out again when the text, the style or, for wrapped text, the size or
/// the width changed: a line that is not wrapped is the same letters at any size (a label whose box grows
/// and shrinks in an animation keeps its layout), only its width scales.
/// </summary>
internal sealed class LaidOutText
{
    private LaidOutText(FontFace face, string text, float size, float width, bool wrap, LaidOutLine[] lines)
    {
        Face = face;
        Text = text;
        Size = size;
        Width = width;
        Wrap = wrap;
        Lines = lines;
    }

    public FontFace Face { get; }

    public string Text { get; }

    public float Size { get; }

    public float Width { get; }

    public bool Wrap { get; }

    public LaidOutLine[] Lines { get; }

    public static LaidOutText For(TextLayoutSlot? slot, FontFace face, string text, float size, float width, bool wrap)
    {
        if (slot?.Layout is LaidOutText last && last.Fits(face, text, size, width, wrap))
        {
            return last;
        }

        var laidOut = Make(face, text, size, width, wrap);
        if (slot != null)
        {
            slot.Layout = laidOut;
        }

        return laidOut;
    }

    private bool Fits(FontFace face, string text, float size, float width, bool wrap) =>
        Face == face && Wrap == wrap && (!wrap || (Size == size && Width == width)) && (ReferenceEquals(Text, text) || Text == text);

    private static LaidOutText Make(FontFace face, string text, float size, float width, bool wrap)
    {
        // The wrap step is the shaping library's: it only needs a way to measure a candidate line.
        var lines = wrap ? LineBreaker.Wrap(text, width, line => face.Measure(line, size)) : new[] { text };
        var laidOut = new LaidOutLine[lines.Count];
        for (var i = 0; i < laidOut.Length; i++)
        {
            var (codepoints, glyphs) = face.Lookup(lines[i]);
            laidOut[i] = new LaidOutLine(face, lines[i], codepoints, glyphs);
        }

        return new LaidOutText(face, text, size, width, wrap, laidOut);
    }
}
