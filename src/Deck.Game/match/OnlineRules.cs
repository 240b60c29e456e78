using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>
/// What a game checks of the other game's match messages with what it knows itself: the catalogue, the
/// match's category, whose turn it is and the two cards in play. Each check gives null for a message that
/// keeps the rules, or the reason for the log.
/// </summary>
/// <remarks>
/// Random matchmaking pairs hands by category and hand size only, so any tier of the category is allowed.
/// A game cannot see which cards the other player owns: a catalogue card of the right category is taken on
/// trust.
/// </remarks>
public static class OnlineRules
{
    /// <summary>A card the other game deals: a catalogue card of the match's category that lies in a tier folder.</summary>
    public static string? CheckCard(CardLibrary library, string selectedCategory, string? name)
    {
        var card = name == null ? null : library.CardByName(name);
        if (card == null)
        {
            return "the other game sent a card that is not in the catalogue";
        }

        var category = CardCategories.All.Cast<CardCategory?>().FirstOrDefault(c => c!.Value.SelectedCategoryText() == selectedCategory);
        if (category is not { } matchCategory || card.type != matchCategory.TypeTag())
        {
            return $"the other game sent {name}, which is not of the match's category";
        }

        var tiered = Enum.GetValues<CardTier>()
            .Any(tier => library.CardsInFolder(CardNames.CardFolderPath(matchCategory, tier)).Any(c => c.assetName == card.assetName));
        return tiered ? null : $"the other game sent {name}, which has no tier";
    }

    /// <summary>
    /// A round result of the other game (<paramref name="call"/> names the outcome seen from this game): only
    /// on the other player's turn, with a pair in play, and it must be the outcome the two cards' catalogue
    /// values give on that row.
    /// </summary>
    public static string? CheckResult(MatchState match, string call, int row)
    {
        if (match.Over)
        {
            return $"the other game sent {call} after the match had ended";
        }

        if (match.PlayerTurn)
        {
            return $"the other game sent {call} on this game's turn";
        }

        if (!match.PairInPlay)
        {
            return "the other game sent a result with no pair in play";
        }

        var expected = match.OutcomeOfOpponentPick(row) switch
        {
            RoundOutcome.Won => OnlineCompare.WonCall,
            RoundOutcome.Lost => OnlineCompare.LostCall,
            RoundOutcome.Draw => OnlineCompare.DrawCall,
            _ => null,
        };
        return expected == call ? null : $"the other game sent {call} for stat {row}, but the cards in play give {expected ?? "no result"}";
    }

    /// <summary>Who begins is the host's to say, once, before the first pick.</summary>
    public static string? CheckTurnCall(MatchState match, bool thisGameIsHost, bool turnAlreadySaid, string call)
    {
        if (thisGameIsHost)
        {
            return $"the other game sent {call}, but who begins is this game's to say";
        }

        if (turnAlreadySaid || match.Rounds > 0 || match.PickedRow != 0 || match.Over)
        {
            return $"the other game sent {call} after the match had begun";
        }

        return null;
    }
}
