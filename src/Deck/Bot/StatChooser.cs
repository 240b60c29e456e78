using System.Globalization;
using Deck.Game.Cards;
using Deck.Game.Profile;

namespace Deck.Bot;

/// <summary>
/// How the bot picks a stat: from the values printed on its own card, the row whose value beats the
/// largest share of the category's catalogue (ties count half), the way a player who knows the cards
/// would reason. It never looks at the opponent's card.
/// </summary>
internal sealed class StatChooser
{
    private readonly Dictionary<string, List<Card>> _byType = new(StringComparer.Ordinal);

    public StatChooser(CardLibrary library)
    {
        foreach (var path in CardLibrary.FolderPaths)
        {
            foreach (var card in library.CardsInFolder(path))
            {
                if (!_byType.TryGetValue(card.type, out var list))
                {
                    _byType[card.type] = list = new List<Card>();
                }

                list.Add(card);
            }
        }
    }

    /// <summary>The row (1…5) to pick; <paramref name="shownValues"/> are the five value texts of the card.</summary>
    public int Choose(string type, IReadOnlyList<string> shownValues)
    {
        var catalogue = _byType.GetValueOrDefault(type) ?? new List<Card>();
        var best = 1;
        var bestShare = double.MinValue;
        for (var row = 1; row <= 5; row++)
        {
            if (!float.TryParse(shownValues[row - 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                continue;
            }

            var share = WinShare(catalogue, row, value, StatRules.LowerWins(row, type));
            if (share > bestShare)
            {
                best = row;
                bestShare = share;
            }
        }

        return best;
    }

    private static double WinShare(List<Card> catalogue, int row, float value, bool lowerWins)
    {
        if (catalogue.Count == 0)
        {
            return 0;
        }

        var score = 0.0;
        foreach (var card in catalogue)
        {
            var other = StatRules.Value(card, row);
            if (value == other)
            {
                score += 0.5;
            }
            else if (lowerWins ? value < other : value > other)
            {
                score += 1;
            }
        }

        return score / catalogue.Count;
    }
}
