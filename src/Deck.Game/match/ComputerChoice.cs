using Deck.Engine.Platform;
using Deck.Game.Cards;
using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>
/// The computer's choice of a stat on its card in play: a uniform draw among the rows it accepts as strong
/// enough (<see cref="StatRules.ComputerAccepts"/>). The offline match lets the computer choose with it, and
/// an online game picks with it for its own player when the turn clock runs out.
/// </summary>
public static class ComputerChoice
{
    /// <summary>
    /// Draws rows 1…5 until one is accepted, logging each one turned down. When all five were turned down
    /// no row can ever pass, so the next draw is taken whatever it is.
    /// </summary>
    public static int Choose(Card card, IRandomSource random, IGameLog log)
    {
        var turnedDown = new HashSet<int>();
        while (true)
        {
            var row = random.Range(1, 6);
            if (StatRules.ComputerAccepts(row, StatRules.Value(card, row)))
            {
                return row;
            }

            log.Info(StatRules.RejectedLine(row));
            turnedDown.Add(row);
            if (turnedDown.Count == 5)
            {
                return random.Range(1, 6);
            }
        }
    }
}
