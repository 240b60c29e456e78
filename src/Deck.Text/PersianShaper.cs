using System.Text;

namespace Deck.Text;

/// <summary>
/// Converts between plain Persian text (logical order, base letters, ZWNJ) and the stored form the
/// game's texts use: every letter replaced by its contextual presentation form, lam-alef fused, the
/// whole put in display order for a left-to-right renderer by the bidirectional algorithm
/// (<see cref="VisualOrder"/>): Latin words and numbers keep their own order, bracket pairs go with what
/// they hold, marks come before their letter.
/// </summary>
/// <remarks>
/// House conventions of the stored form: Persian kaf and Persian yeh take their own presentation forms
/// (U+FB8E–U+FB91, U+FBFC–U+FBFF), never the Arabic kaf's or the alef maksura, spaces stay plain spaces,
/// and ZWNJ is not written: the shapes on either side already show the break, and <see cref="Unshape"/>
/// puts it back.
/// </remarks>
public static class PersianShaper
{
    /// <summary>Shapes plain logical-order Persian text into the stored form.</summary>
    public static string Shape(string text) => VisualOrder.Display(ShapeLetters(text));

    /// <summary>
    /// Shapes text as <see cref="Shape(string)"/> does and tells where its end falls in the result: the
    /// place of a cursor that follows typing (the left edge of right-to-left text, after a Latin run).
    /// </summary>
    public static string Shape(string text, out int end)
    {
        var letters = ShapeLetters(text);
        end = VisualOrder.EndInDisplay(letters);
        return VisualOrder.Display(letters);
    }

    /// <summary>Every letter in its contextual shape, still in reading order.</summary>
    private static string ShapeLetters(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shaped = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == Letters.Zwnj)
            {
                continue;
            }
            if (!Letters.TryShapes(c, out var shapes) || Letters.JoiningOf(c) == Joining.None)
            {
                shaped.Append(Letters.TryShapes(c, out shapes) ? shapes.Isolated : c);
                continue;
            }

            var joinsBefore = JoinsBefore(text, i);
            if (c == Letters.Lam && i + 1 < text.Length && Letters.TryLigature(text[i + 1], out var ligature))
            {
                shaped.Append(joinsBefore ? ligature.Final : ligature.Isolated);
                i++;
                continue;
            }

            var joinsAfter = Letters.JoiningOf(c) == Joining.Dual && JoinsAfter(text, i);
            var form = (joinsBefore, joinsAfter) switch
            {
                (false, false) => Form.Isolated,
                (true, false) => Form.Final,
                (false, true) => Form.Initial,
                _ => Form.Medial,
            };
            shaped.Append(shapes[form]);
        }
        return shaped.ToString();
    }

    /// <summary>
    /// Turns stored text back into plain logical-order Persian: shapes become base letters, ligatures
    /// become lam and alef, and a ZWNJ is put where the shapes show a break between two letters that
    /// would otherwise join. Characters that are not presentation forms pass through unchanged.
    /// </summary>
    public static string Unshape(string stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        var logical = VisualOrder.Reading(stored);
        var plain = new StringBuilder(logical.Length + 4);

        // What the last letter seen can do on its left side: could it join on, and does its shape show a join.
        var previousCanJoinAfter = false;
        var previousJoinsAfter = false;
        foreach (var c in logical)
        {
            char letter;
            char? second = null;
            bool canJoinAfter, joinsAfter, joinsBefore;
            if (Letters.TryAlefOfLigature(c, out var lig))
            {
                letter = Letters.Lam;
                second = lig.Alef;
                canJoinAfter = false;
                joinsAfter = false;
                joinsBefore = lig.Form == Form.Final;
            }
            else if (Letters.TryLetterOf(c, out var shape))
            {
                letter = shape.Letter;
                var joining = Letters.JoiningOf(letter);
                canJoinAfter = joining == Joining.Dual;
                joinsAfter = shape.Form is Form.Initial or Form.Medial;
                joinsBefore = shape.Form is Form.Final or Form.Medial;
                if (joining == Joining.None)
                {
                    // A letter that never joins neither shows nor needs a break.
                    joinsBefore = true;
                }
            }
            else if (Letters.IsMark(c))
            {
                plain.Append(c);
                continue;
            }
            else
            {
                var causing = Letters.JoiningOf(c) == Joining.Causing;
                plain.Append(c);
                previousCanJoinAfter = causing;
                previousJoinsAfter = causing;
                continue;
            }

            if (previousCanJoinAfter && !previousJoinsAfter && !joinsBefore)
            {
                plain.Append(Letters.Zwnj);
            }
            plain.Append(letter);
            if (second is { } alef)
            {
                plain.Append(alef);
            }
            previousCanJoinAfter = canJoinAfter;
            previousJoinsAfter = joinsAfter;
        }
        return plain.ToString();
    }

    /// <summary>True when <paramref name="text"/> is exactly what shaping its plain form gives.</summary>
    public static bool IsStoredForm(string text) => Shape(Unshape(text)) == text;

    /// <summary>Letters of the Arabic block that have no contextual forms here; shaping leaves them as they are.</summary>
    public static IReadOnlyList<char> UnsupportedLetters(string text) =>
        text.Where(Letters.IsUnshapedArabicLetter).Distinct().ToList();

    /// <summary>True when the text already holds presentation forms, so shaping it again would garble it.</summary>
    public static bool LooksShaped(string text) => text.Any(Letters.IsPresentationForm);

    private static bool JoinsBefore(string text, int index)
    {
        for (var j = index - 1; j >= 0; j--)
        {
            var joining = Letters.JoiningOf(text[j]);
            if (joining != Joining.Transparent)
            {
                return joining is Joining.Dual or Joining.Causing;
            }
        }
        return false;
    }

    private static bool JoinsAfter(string text, int index)
    {
        for (var j = index + 1; j < text.Length; j++)
        {
            var joining = Letters.JoiningOf(text[j]);
            if (joining != Joining.Transparent)
            {
                return joining is Joining.Right or Joining.Dual or Joining.Causing;
            }
        }
        return false;
    }
}
