using Deck.Engine.Interface;
using Deck.Text;

namespace Deck.Engine.Raylib;

/// <summary>One line of a laid-out text: its letters' code points and glyphs, and its width in window pixels.</summary>
internal sealed class LaidOutLine
{
    public LaidOutLine(string text, int[] codepoints, int[] glyphs, float width)
    {
        Text = text;
        Codepoints = codepoints;
        Glyphs = glyphs;
        Width = width;
        Breaks = Array.FindAll(codepoints, c => c == '\n').Length;
    }

    public string Text { get; }

    /// <summary>Line breaks inside this line (a text drawn without wrapping keeps its own).</summary>
    public int Breaks { get; }

    public int[] Codepoints { get; }

    public int[] Glyphs { get; }

    public float Width { get; }
}

/// <summary>
/// A text broken into lines and measured for one font, size and width. A label keeps the last one in its
/// layout slot, so it is only worked out again when the text, the size, the width or the style changed.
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
        Face == face && Size == size && Wrap == wrap && (!wrap || Width == width) && (ReferenceEquals(Text, text) || Text == text);

    private static LaidOutText Make(FontFace face, string text, float size, float width, bool wrap)
    {
        // The wrap step is the shaping library's: it only needs a way to measure a candidate line.
        var lines = wrap ? LineBreaker.Wrap(text, width, line => face.Measure(line, size)) : new[] { text };
        var laidOut = new LaidOutLine[lines.Count];
        for (var i = 0; i < laidOut.Length; i++)
        {
            var (codepoints, glyphs) = face.Lookup(lines[i]);
            laidOut[i] = new LaidOutLine(lines[i], codepoints, glyphs, face.Measure(codepoints, glyphs, size));
        }

        return new LaidOutText(face, text, size, width, wrap, laidOut);
    }
}
