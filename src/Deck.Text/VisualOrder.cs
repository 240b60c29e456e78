using System.Text;

namespace Deck.Text;

/// <summary>
/// Turns right-to-left text around for a renderer that only draws left to right: the text is reversed,
/// except that runs of Latin letters and digits (with the spaces and punctuation between them, as in
/// "F-16" or "GT3 RS") keep their own order, numbers keep their decimal separators and percent signs
/// ("۱۲٫۵٪"), marks stay after their letter, and brackets outside such
/// runs are mirrored. Text with nothing right-to-left in it stays as it is. Doing it twice gives back
/// the text, so the same step serves both ways.
/// </summary>
internal static class VisualOrder
{
    private enum Direction
    {
        LeftToRight,
        RightToLeft,
        Neutral,

        /// <summary>A percent or per-mille sign: part of a number it touches, otherwise neutral.</summary>
        Terminator,
    }

    public static string Flip(string text)
    {
        var segments = Segments(text);
        if (segments == null)
        {
            // Nothing right-to-left in it: the line reads left to right as it stands.
            return text;
        }

        var sb = new StringBuilder(text.Length);
        for (var s = segments.Count - 1; s >= 0; s--)
        {
            var (start, length, run) = segments[s];
            if (!run && length == 1)
            {
                sb.Append(Mirror(text[start]));
            }
            else
            {
                sb.Append(text, start, length);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Where the end of <paramref name="text"/> (reading order) falls in <see cref="Flip"/> of it: after a
    /// Latin run it was typed into, at the left edge after right-to-left text, at the right end of
    /// left-to-right text.
    /// </summary>
    public static int EndInFlipped(string text)
    {
        var segments = Segments(text);
        if (segments == null)
        {
            return text.Length;
        }
        var last = segments[^1];
        return last.Run ? last.Length : 0;
    }

    /// <summary>The text in reading order as left-to-right runs and single other clusters; null when nothing in it runs right to left.</summary>
    private static List<(int Start, int Length, bool Run)>? Segments(string text)
    {
        if (text.Length == 0)
        {
            return null;
        }

        // Clusters: a character together with the marks that follow it.
        var clusters = new List<(int Start, int Length)>();
        for (var i = 0; i < text.Length;)
        {
            var start = i++;
            while (i < text.Length && (Letters.IsMark(text[i]) || char.IsLowSurrogate(text[i])))
            {
                i++;
            }
            clusters.Add((start, i - start));
        }

        var directions = clusters.Select(c => DirectionOf(text[c.Start])).ToArray();
        ResolveTerminators(text, clusters, directions);
        if (!directions.Contains(Direction.RightToLeft))
        {
            return null;
        }

        var segments = new List<(int Start, int Length, bool Run)>();
        for (var k = 0; k < clusters.Count;)
        {
            if (directions[k] == Direction.LeftToRight)
            {
                var last = k;
                for (var m = k + 1; m < clusters.Count && directions[m] != Direction.RightToLeft; m++)
                {
                    if (directions[m] == Direction.LeftToRight)
                    {
                        last = m;
                    }
                }
                var end = clusters[last].Start + clusters[last].Length;
                segments.Add((clusters[k].Start, end - clusters[k].Start, true));
                k = last + 1;
            }
            else
            {
                segments.Add((clusters[k].Start, clusters[k].Length, false));
                k++;
            }
        }
        return segments;
    }

    private static Direction DirectionOf(char c)
    {
        if (c is '%' or '\u2030' or '\u0609' or '\u060A' or '\u066A')
        {
            return Direction.Terminator;
        }
        if (c is '\u066B' or '\u066C')
        {
            // The Arabic decimal and thousands separators sit inside a number like '.' and ',' do.
            return Direction.Neutral;
        }
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
        {
            // Arabic-Indic and Persian digits keep their order like Latin ones.
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? Direction.LeftToRight : Direction.RightToLeft;
        }
        return char.IsLetterOrDigit(c) ? Direction.LeftToRight : Direction.Neutral;
    }

    /// <summary>A percent sign that touches a number (directly or through other such signs) goes with it.</summary>
    private static void ResolveTerminators(string text, List<(int Start, int Length)> clusters, Direction[] directions)
    {
        bool IsDigitAt(int k) => k >= 0 && k < clusters.Count && char.IsDigit(text[clusters[k].Start]);

        for (var k = 0; k < clusters.Count; k++)
        {
            if (directions[k] != Direction.Terminator)
            {
                continue;
            }
            var before = k - 1;
            while (before >= 0 && directions[before] == Direction.Terminator)
            {
                before--;
            }
            var after = k + 1;
            while (after < clusters.Count && directions[after] == Direction.Terminator)
            {
                after++;
            }
            var touchesNumber = IsDigitAt(before) || IsDigitAt(after);
            for (var m = k; m < after; m++)
            {
                directions[m] = touchesNumber ? Direction.LeftToRight : Direction.Neutral;
            }
            k = after - 1;
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
