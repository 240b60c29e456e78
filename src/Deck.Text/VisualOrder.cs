using System.Globalization;
using System.Text;

namespace Deck.Text;

/// <summary>
/// Puts a line of text in the order a renderer that only draws left to right shows it, by the Unicode
/// bidirectional algorithm for one right-to-left paragraph without explicit embeddings: the weak-type rules
/// (numbers after Arabic letters are Arabic numbers, separators and percent signs inside numbers), the
/// paired-bracket rule (a bracket pair takes the direction of what it holds and what stands before it, so
/// 'مدل X5 (2020)' shows "X5 (2020)" whole), the neutral rules, the levels and their reversal, and mirrored
/// brackets at right-to-left levels. A right-to-left cluster is turned round whole, so its short-vowel marks
/// come before their letter, as the font's zero-advance marks are drawn (over the glyph after them).
/// </summary>
/// <remarks>
/// A text with a right-to-left letter anywhere in it is a right-to-left paragraph (every text of the game
/// is Persian first); a text with none stays as it is. Turning the display order back into reading order
/// (<see cref="Reading"/>) is not always one answer: 'گلف 1.4 TSI' and 'گلف TSI 1.4' show alike. Of the
/// readings that show as the text does, it takes the one that keeps Latin words and numbers joined by
/// punctuation together ("F-16", "V4 S") and that reads a number before the Latin word on its left across a
/// space ("TSI 1.4" on screen reads '1.4 TSI'), as a title with a size and a model name is typed.
/// </remarks>
internal static class VisualOrder
{
    private enum Bidi : byte
    {
        L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
    }

    /// <summary>A character with the marks, joiners and low surrogate that go with it; its type is its first character's.</summary>
    private readonly record struct Cluster(int Start, int Length, Bidi Type);

    /// <summary>Reading order to display order.</summary>
    public static string Display(string text)
    {
        var clusters = ReadingClusters(text);
        var levels = Levels(text, clusters);
        return levels == null ? text : Compose(text, clusters, levels, out _);
    }

    /// <summary>
    /// Where the end of <paramref name="text"/> (reading order) falls in <see cref="Display"/> of it: after a
    /// left-to-right run it was typed into, at the left edge of right-to-left text, at the end of text with
    /// nothing right-to-left in it.
    /// </summary>
    public static int EndInDisplay(string text)
    {
        var clusters = ReadingClusters(text);
        var levels = Levels(text, clusters);
        if (levels == null)
        {
            return text.Length;
        }

        Compose(text, clusters, levels, out var lastAt);
        return lastAt;
    }

    /// <summary>Display order back to reading order (see the remarks for the one answer it picks).</summary>
    public static string Reading(string display)
    {
        var clusters = DisplayClusters(display);
        var fixedLevels = new int[clusters.Count];
        var anyRightToLeft = false;
        for (var k = 0; k < clusters.Count; k++)
        {
            fixedLevels[k] = clusters[k].Type switch
            {
                Bidi.R or Bidi.AL => 1,
                Bidi.L or Bidi.EN or Bidi.AN => 2,
                _ => 0,
            };
            anyRightToLeft |= fixedLevels[k] == 1;
        }

        if (!anyRightToLeft)
        {
            return display;
        }

        // The runs of other characters, and the ways each could have been resolved, the likeliest first.
        var runs = new List<(int First, int Count, List<int[]> Options)>();
        for (var k = 0; k < clusters.Count;)
        {
            if (fixedLevels[k] != 0)
            {
                k++;
                continue;
            }

            var first = k;
            while (k < clusters.Count && fixedLevels[k] == 0)
            {
                k++;
            }

            runs.Add((first, k - first, RunOptions(display, clusters, fixedLevels, first, k - first)));
        }

        var levels = (int[])fixedLevels.Clone();
        var budget = 4096;
        string? found = null;
        Search(0);
        if (found != null)
        {
            return found;
        }

        // Nothing shows exactly as the text does (it was not made here): the likeliest reading.
        foreach (var (first, count, options) in runs)
        {
            Array.Copy(options[0], 0, levels, first, count);
        }

        return Decompose(display, clusters, levels);

        void Search(int run)
        {
            if (found != null || budget <= 0)
            {
                return;
            }

            if (run == runs.Count)
            {
                budget--;
                var reading = Decompose(display, clusters, levels);
                if (Display(reading) == display)
                {
                    found = reading;
                }

                return;
            }

            var (first, count, options) = runs[run];
            foreach (var option in options)
            {
                Array.Copy(option, 0, levels, first, count);
                Search(run + 1);
                if (found != null)
                {
                    return;
                }
            }
        }
    }

    /// <summary>The levels a run of neutral clusters in display order may have had, the likeliest first.</summary>
    private static List<int[]> RunOptions(string display, List<Cluster> clusters, int[] fixedLevels, int first, int count)
    {
        var leftHigh = first > 0 && fixedLevels[first - 1] == 2;
        var rightHigh = first + count < clusters.Count && fixedLevels[first + count] == 2;
        var options = new List<int[]>();
        void Add(int[] option)
        {
            if (!options.Any(o => o.AsSpan().SequenceEqual(option)))
            {
                options.Add(option);
            }
        }

        int[] Split(int onLeft, int onRight)
        {
            var option = new int[count];
            for (var i = 0; i < count; i++)
            {
                option[i] = i < onLeft || i >= count - onRight ? 2 : 1;
            }

            return option;
        }

        if (leftHigh && rightHigh)
        {
            // Between two left-to-right pieces: one piece, unless a space parts a Latin word from a number on its right.
            var spaced = Enumerable.Range(first, count).Any(k => clusters[k].Type is Bidi.WS);
            var numberAfterWord = char.IsLetter(display[clusters[first - 1].Start]) && char.IsDigit(display, clusters[first + count].Start);
            if (spaced && numberAfterWord)
            {
                Add(Split(0, 0));
            }

            Add(Split(count, 0));
            Add(Split(0, 0));
        }
        else if (leftHigh || rightHigh)
        {
            // At one end of a left-to-right piece: percent signs next to its number and brackets it closes go with it.
            var piece = leftHigh ? PieceBefore(fixedLevels, first) : PieceAfter(fixedLevels, first + count, clusters.Count);
            var taken = Attached(display, clusters, first, count, piece, leftHigh);
            Add(leftHigh ? Split(taken, 0) : Split(0, taken));
            Add(Split(0, 0));
        }

        for (var onLeft = 0; onLeft <= (leftHigh ? count : 0); onLeft++)
        {
            for (var onRight = 0; onRight <= (rightHigh ? count - onLeft : 0); onRight++)
            {
                Add(Split(onLeft, onRight));
            }
        }

        if (options.Count == 0)
        {
            options.Add(Split(0, 0));
        }

        return options;
    }

    private static (int First, int End) PieceBefore(int[] levels, int end)
    {
        // Back to the right-to-left character before it: neutrals between its parts most likely join them.
        var first = end;
        while (first > 0 && levels[first - 1] != 1)
        {
            first--;
        }

        return (first, end);
    }

    private static (int First, int End) PieceAfter(int[] levels, int first, int total)
    {
        var end = first;
        while (end < total && levels[end] != 1)
        {
            end++;
        }

        return (first, end);
    }

    /// <summary>How many clusters of the run, from the piece's side, most likely belong to the piece.</summary>
    private static int Attached(string display, List<Cluster> clusters, int first, int count, (int First, int End) piece, bool pieceOnLeft)
    {
        var taken = 0;
        var open = 0;
        for (var k = piece.First; k < piece.End; k++)
        {
            var c = display[clusters[k].Start];
            open += IsOpening(c) ? 1 : IsClosing(c) ? -1 : 0;
        }

        var touchesDigit = char.IsDigit(display, clusters[pieceOnLeft ? first - 1 : first + count].Start);
        for (var i = 0; i < count; i++)
        {
            var k = pieceOnLeft ? first + i : first + count - 1 - i;
            var c = display[clusters[k].Start];
            if (clusters[k].Type == Bidi.ET && touchesDigit)
            {
                taken++;
            }
            else if (pieceOnLeft && IsClosing(c) && open > 0)
            {
                open--;
                taken++;
            }
            else if (!pieceOnLeft && IsOpening(c) && open < 0)
            {
                open++;
                taken++;
            }
            else
            {
                break;
            }
        }

        return taken;
    }

    /// <summary>Reading order from display order with the levels known: pieces put back in their order, the rest turned round.</summary>
    private static string Decompose(string display, List<Cluster> clusters, int[] levels)
    {
        var pieces = new List<string>();
        for (var k = 0; k < clusters.Count;)
        {
            if (levels[k] == 2)
            {
                var start = clusters[k].Start;
                while (k < clusters.Count && levels[k] == 2)
                {
                    k++;
                }

                var end = clusters[k - 1].Start + clusters[k - 1].Length;
                pieces.Add(display[start..end]);
            }
            else
            {
                pieces.Add(TurnCluster(display, clusters[k]));
                k++;
            }
        }

        pieces.Reverse();
        return string.Concat(pieces);
    }

    /// <summary>Display order from reading order with the levels resolved; <paramref name="lastAt"/> is where the end of the text falls.</summary>
    private static string Compose(string text, List<Cluster> clusters, int[] levels, out int lastAt)
    {
        var pieces = new List<(string Text, int LastAt)>();
        for (var k = 0; k < clusters.Count;)
        {
            if (levels[k] % 2 == 0)
            {
                var start = clusters[k].Start;
                while (k < clusters.Count && levels[k] % 2 == 0)
                {
                    k++;
                }

                var end = clusters[k - 1].Start + clusters[k - 1].Length;
                pieces.Add((text[start..end], k == clusters.Count ? end - start : -1));
            }
            else
            {
                pieces.Add((TurnCluster(text, clusters[k]), k == clusters.Count - 1 ? 0 : -1));
                k++;
            }
        }

        var sb = new StringBuilder(text.Length);
        lastAt = 0;
        for (var p = pieces.Count - 1; p >= 0; p--)
        {
            if (pieces[p].LastAt >= 0)
            {
                lastAt = sb.Length + pieces[p].LastAt;
            }

            sb.Append(pieces[p].Text);
        }

        return sb.ToString();
    }

    /// <summary>A right-to-left cluster turned round (marks before their letter, surrogate pairs kept), its bracket mirrored.</summary>
    private static string TurnCluster(string text, Cluster cluster)
    {
        var parts = new List<string>();
        for (var i = cluster.Start; i < cluster.Start + cluster.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < cluster.Start + cluster.Length && char.IsLowSurrogate(text[i + 1]))
            {
                parts.Add(text.Substring(i++, 2));
            }
            else
            {
                parts.Add(Mirror(text[i]).ToString());
            }
        }

        parts.Reverse();
        return string.Concat(parts);
    }

    /// <summary>Clusters of reading-order text: a character and the marks and joiners after it.</summary>
    private static List<Cluster> ReadingClusters(string text)
    {
        var clusters = new List<Cluster>();
        for (var i = 0; i < text.Length;)
        {
            var start = i++;
            while (i < text.Length && (Riding(text[i]) || char.IsLowSurrogate(text[i])))
            {
                i++;
            }

            var type = ClassOf(text, start);
            if (type is Bidi.NSM or Bidi.BN)
            {
                // Nothing before it to ride on: it takes the paragraph's direction.
                type = type == Bidi.NSM ? Bidi.R : Bidi.ON;
            }

            clusters.Add(new Cluster(start, i - start, type));
        }

        return clusters;
    }

    /// <summary>
    /// Clusters of display-order text: marks before a right-to-left letter belong to it (its cluster was
    /// turned round), other marks to the character before them.
    /// </summary>
    private static List<Cluster> DisplayClusters(string text)
    {
        var clusters = new List<Cluster>();
        for (var i = 0; i < text.Length;)
        {
            if (Riding(text[i]))
            {
                var m = i;
                while (m < text.Length && Riding(text[m]))
                {
                    m++;
                }

                if (m < text.Length && ClassOf(text, m) is Bidi.R or Bidi.AL)
                {
                    clusters.Add(new Cluster(i, m + 1 - i, ClassOf(text, m)));
                    i = m + 1;
                }
                else if (clusters.Count > 0)
                {
                    clusters[^1] = clusters[^1] with { Length = m - clusters[^1].Start };
                    i = m;
                }
                else
                {
                    clusters.Add(new Cluster(i, m - i, Bidi.ON));
                    i = m;
                }

                continue;
            }

            var start = i++;
            if (i < text.Length && char.IsLowSurrogate(text[i]))
            {
                i++;
            }

            var riding = i;
            while (riding < text.Length && Riding(text[riding]))
            {
                riding++;
            }

            // Marks followed by a right-to-left letter are that letter's; others ride on this character.
            if (riding == text.Length || ClassOf(text, riding) is not (Bidi.R or Bidi.AL))
            {
                i = riding;
            }

            clusters.Add(new Cluster(start, i - start, ClassOf(text, start)));
        }

        return clusters;
    }

    private static bool Riding(char c) => ClassOf(c) is Bidi.NSM or Bidi.BN;

    /// <summary>The resolved level of every cluster (1 right to left, 2 left to right), or null when nothing in the text runs right to left.</summary>
    private static int[]? Levels(string text, List<Cluster> clusters)
    {
        var n = clusters.Count;
        var t = clusters.Select(c => c.Type).ToArray();
        if (!t.Any(x => x is Bidi.R or Bidi.AL))
        {
            return null;
        }

        const Bidi sos = Bidi.R;
        var original = (Bidi[])t.Clone();

        // W2: a European number after Arabic letters is an Arabic number. W3: Arabic letters are right to left.
        var lastStrong = sos;
        for (var k = 0; k < n; k++)
        {
            if (t[k] is Bidi.L or Bidi.R or Bidi.AL)
            {
                lastStrong = t[k];
            }
            else if (t[k] == Bidi.EN && lastStrong == Bidi.AL)
            {
                t[k] = Bidi.AN;
            }
        }

        for (var k = 0; k < n; k++)
        {
            if (t[k] == Bidi.AL)
            {
                t[k] = Bidi.R;
            }
        }

        // W4: one separator between two numbers of a kind joins them.
        for (var k = 1; k + 1 < n; k++)
        {
            if (t[k] == Bidi.ES && t[k - 1] == Bidi.EN && t[k + 1] == Bidi.EN)
            {
                t[k] = Bidi.EN;
            }
            else if (t[k] == Bidi.CS && t[k - 1] == t[k + 1] && t[k - 1] is Bidi.EN or Bidi.AN)
            {
                t[k] = t[k - 1];
            }
        }

        // W5: terminators next to a European number belong to it.
        for (var k = 0; k < n; k++)
        {
            if (t[k] != Bidi.ET)
            {
                continue;
            }

            var end = k;
            while (end < n && t[end] == Bidi.ET)
            {
                end++;
            }

            if ((k > 0 && t[k - 1] == Bidi.EN) || (end < n && t[end] == Bidi.EN))
            {
                for (var m = k; m < end; m++)
                {
                    t[m] = Bidi.EN;
                }
            }

            k = end - 1;
        }

        // W6: the separators and terminators left are neutral. W7: a European number after Latin text is left to right.
        lastStrong = sos;
        for (var k = 0; k < n; k++)
        {
            if (t[k] is Bidi.ES or Bidi.ET or Bidi.CS)
            {
                t[k] = Bidi.ON;
            }
            else if (t[k] is Bidi.L or Bidi.R)
            {
                lastStrong = t[k];
            }
            else if (t[k] == Bidi.EN && lastStrong == Bidi.L)
            {
                t[k] = Bidi.L;
            }
        }

        ResolveBrackets(text, clusters, original, t);

        // N1, N2: neutrals between two of one direction take it, others the paragraph's (numbers count as right to left).
        static Bidi Strength(Bidi b) => b == Bidi.L ? Bidi.L : b is Bidi.R or Bidi.EN or Bidi.AN ? Bidi.R : Bidi.ON;
        for (var k = 0; k < n; k++)
        {
            if (Strength(t[k]) != Bidi.ON)
            {
                continue;
            }

            var end = k;
            while (end < n && Strength(t[end]) == Bidi.ON)
            {
                end++;
            }

            var before = k > 0 ? Strength(t[k - 1]) : sos;
            var after = end < n ? Strength(t[end]) : Bidi.R;
            var resolved = before == after ? before : Bidi.R;
            for (var m = k; m < end; m++)
            {
                t[m] = resolved;
            }

            k = end - 1;
        }

        // I2: on the right-to-left paragraph's level 1, left-to-right text and numbers go one up.
        var levels = new int[n];
        for (var k = 0; k < n; k++)
        {
            levels[k] = t[k] is Bidi.L or Bidi.EN or Bidi.AN ? 2 : 1;
        }

        // L1: segment and paragraph separators, and white space before them or at the end, are at the paragraph's level.
        var trailing = true;
        for (var k = n - 1; k >= 0; k--)
        {
            if (original[k] is Bidi.S or Bidi.B)
            {
                levels[k] = 1;
                trailing = true;
            }
            else if (original[k] is Bidi.WS && trailing)
            {
                levels[k] = 1;
            }
            else
            {
                trailing = false;
            }
        }

        return levels;
    }

    /// <summary>
    /// N0: each bracket pair takes the direction of the strong text inside it when that is the paragraph's;
    /// when the inside is only the other direction, the pair takes it if the text before the pair has it too.
    /// </summary>
    private static void ResolveBrackets(string text, List<Cluster> clusters, Bidi[] original, Bidi[] t)
    {
        // BD16: pairs found with a stack of 63 openings; a closing bracket with no opening of its kind is no pair.
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(char Closer, int At)>();
        for (var k = 0; k < clusters.Count; k++)
        {
            if (t[k] != Bidi.ON || original[k] != Bidi.ON)
            {
                continue;
            }

            var c = text[clusters[k].Start];
            if (IsOpening(c))
            {
                if (stack.Count == 63)
                {
                    break;
                }

                stack.Add((Mirror(c), k));
            }
            else if (IsClosing(c))
            {
                for (var s = stack.Count - 1; s >= 0; s--)
                {
                    if (stack[s].Closer == c)
                    {
                        pairs.Add((stack[s].At, k));
                        stack.RemoveRange(s, stack.Count - s);
                        break;
                    }
                }
            }
        }

        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        static Bidi Strong(Bidi b) => b == Bidi.L ? Bidi.L : b is Bidi.R or Bidi.EN or Bidi.AN ? Bidi.R : Bidi.ON;
        foreach (var (open, close) in pairs)
        {
            var inside = Bidi.ON;
            for (var k = open + 1; k < close; k++)
            {
                var strong = Strong(t[k]);
                if (strong == Bidi.R)
                {
                    inside = Bidi.R;
                    break;
                }

                if (strong == Bidi.L)
                {
                    inside = Bidi.L;
                }
            }

            if (inside == Bidi.ON)
            {
                continue;
            }

            var direction = Bidi.R;
            if (inside == Bidi.L)
            {
                var before = Bidi.R;
                for (var k = open - 1; k >= 0; k--)
                {
                    if (Strong(t[k]) is var strong && strong != Bidi.ON)
                    {
                        before = strong;
                        break;
                    }
                }

                direction = before == Bidi.L ? Bidi.L : Bidi.R;
            }

            t[open] = direction;
            t[close] = direction;
        }
    }

    private static Bidi ClassOf(string text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.IsLetterOrDigit(text, index) ? Bidi.L : Bidi.ON
            : ClassOf(text[index]);

    /// <summary>The bidirectional type of a character, for the scripts and punctuation a line of the game can hold.</summary>
    private static Bidi ClassOf(char c)
    {
        switch (c)
        {
            case '\u200E':
                return Bidi.L;
            case '\u200F':
                return Bidi.R;
            case '\u061C':
                return Bidi.AL;
            case >= '0' and <= '9' or >= '\u06F0' and <= '\u06F9' or '\u00B2' or '\u00B3' or '\u00B9' or >= '\u2070' and <= '\u2079' or >= '\u2080' and <= '\u2089':
                return Bidi.EN;
            case >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C' or >= '\u0600' and <= '\u0605' or '\u06DD' or '\u08E2':
                return Bidi.AN;
            case '+' or '-' or '\u2212' or '\u207A' or '\u207B' or '\u208A' or '\u208B' or '\uFB29' or '\uFE62' or '\uFE63' or '\uFF0B' or '\uFF0D':
                return Bidi.ES;
            case '#' or '$' or '%' or >= '\u00A2' and <= '\u00A5' or '\u00B0' or '\u00B1' or '\u0609' or '\u060A' or '\u066A' or '\u058F'
                or >= '\u2030' and <= '\u2034' or >= '\u20A0' and <= '\u20CF' or '\u212E' or '\u2213' or '\uFE5F' or '\uFE69' or '\uFE6A'
                or '\uFF03' or '\uFF04' or '\uFF05' or '\uFFE0' or '\uFFE1' or '\uFFE5' or '\uFFE6':
                return Bidi.ET;
            case ',' or '.' or '/' or ':' or '\u00A0' or '\u060C' or '\u202F' or '\u2044' or '\uFE50' or '\uFE52' or '\uFE55'
                or '\uFF0C' or '\uFF0E' or '\uFF0F' or '\uFF1A':
                return Bidi.CS;
            case '\n' or '\r' or >= '\u001C' and <= '\u001E' or '\u0085' or '\u2029':
                return Bidi.B;
            case '\t' or '\u000B' or '\u001F':
                return Bidi.S;
            case ' ' or '\u000C' or >= '\u2000' and <= '\u200A' or '\u2028' or '\u205F' or '\u3000':
                return Bidi.WS;
            case >= '\u200B' and <= '\u200D' or >= '\u2060' and <= '\u2064' or '\uFEFF' or '\u00AD' or <= '\u0008' or >= '\u000E' and <= '\u001B'
                or >= '\u007F' and <= '\u0084' or >= '\u0086' and <= '\u009F':
                return Bidi.BN;
        }

        var category = char.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return Bidi.NSM;
        }

        if (c is >= '\u0590' and <= '\u05FF' or >= '\u07C0' and <= '\u085F' or >= '\uFB1D' and <= '\uFB4F')
        {
            return Bidi.R;
        }

        if (c is >= '\u0600' and <= '\u07BF' or >= '\u0860' and <= '\u08FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE')
        {
            return Bidi.AL;
        }

        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
                or UnicodeCategory.PrivateUse => Bidi.L,
            _ => Bidi.ON,
        };
    }

    private static bool IsOpening(char c) => c is '(' or '[' or '{' or '\u2045' or '\u207D' or '\u208D' or '\u2329' or '\u3008' or '\uFE59' or '\uFE5B' or '\uFE5D' or '\uFF08' or '\uFF3B' or '\uFF5B';

    private static bool IsClosing(char c) => c is ')' or ']' or '}' or '\u2046' or '\u207E' or '\u208E' or '\u232A' or '\u3009' or '\uFE5A' or '\uFE5C' or '\uFE5E' or '\uFF09' or '\uFF3D' or '\uFF5D';

    /// <summary>The mirrored form a character takes at a right-to-left level.</summary>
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
        '‹' => '›',
        '›' => '‹',
        '\u2045' => '\u2046',
        '\u2046' => '\u2045',
        '\u207D' => '\u207E',
        '\u207E' => '\u207D',
        '\u208D' => '\u208E',
        '\u208E' => '\u208D',
        '\u2329' => '\u232A',
        '\u232A' => '\u2329',
        '\u3008' => '\u3009',
        '\u3009' => '\u3008',
        '\uFE59' => '\uFE5A',
        '\uFE5A' => '\uFE59',
        '\uFE5B' => '\uFE5C',
        '\uFE5C' => '\uFE5B',
        '\uFE5D' => '\uFE5E',
        '\uFE5E' => '\uFE5D',
        '\uFF08' => '\uFF09',
        '\uFF09' => '\uFF08',
        '\uFF3B' => '\uFF3D',
        '\uFF3D' => '\uFF3B',
        '\uFF5B' => '\uFF5D',
        '\uFF5D' => '\uFF5B',
        _ => c,
    };
}
