namespace Deck.Text;

/// <summary>
/// Breaks a line of display-ready text (stored form: right-to-left text already turned around, Latin
/// runs in their own order) into lines that fit a width. The words are taken in reading order, so a
/// Persian sentence fills its first line from its first word; each line is then put in display order on
/// its own, so a Latin run that stays on one line keeps its order and one that is split reads on.
/// </summary>
public static class LineBreaker
{
    /// <param name="text">The text as it is drawn (display order).</param>
    /// <param name="width">The widest a line may be, in the units of <paramref name="measure"/>.</param>
    /// <param name="measure">The drawn width of a piece of text.</param>
    /// <returns>The lines from top to bottom, each in display order. A word wider than the width gets a line of its own.</returns>
    public static IReadOnlyList<string> Wrap(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);

        var words = VisualOrder.Reading(text).Split(' ');
        var lines = new List<string>();
        var first = 0;
        while (first < words.Length)
        {
            var line = VisualOrder.Display(words[first]);
            var next = first + 1;
            while (next < words.Length)
            {
                var longer = VisualOrder.Display(string.Join(' ', words, first, next - first + 1));
                if (measure(longer) > width)
                {
                    break;
                }

                line = longer;
                next++;
            }

            lines.Add(line);
            first = next;
        }

        return lines;
    }
}
