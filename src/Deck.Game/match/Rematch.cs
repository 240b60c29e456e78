using Deck.Engine.Scene;
using Deck.Game.Economy;

namespace Deck.Game.Match;

/// <summary>
/// "Play again": the same hand in the same category and hand size. The match screens note the hands when
/// they are built (the card views use the hand lists up); a new match puts them back. A win was paid as
/// it was won, so the way past the hub loses nothing.
/// </summary>
public static class Rematch
{
    /// <summary>Notes the hands of the match being built.</summary>
    public static void Remember(GameSession session)
    {
        session.RematchHand.Clear();
        session.RematchHand.AddRange(session.HandCards);
        session.RematchComputerHand.Clear();
        session.RematchComputerHand.AddRange(session.AIHandCards);
    }

    /// <summary>Settles the match that ended (its pay, its logo) and puts the noted hands back for the next.</summary>
    public static void Prepare(World world, MatchSummary summary)
    {
        var session = GameSession.Of(world);
        session.JustWon = false;
        session.JustLost = false;
        session.KeptResultLogo?.Node.Destroy();
        Refill(session.HandCards, session.RematchHand);
        Refill(session.TempHandCards, session.RematchHand);
        Refill(session.AIHandCards, session.RematchComputerHand);
        session.EnemyHandCards.Clear();
    }

    private static void Refill(List<string> list, List<string> from)
    {
        list.Clear();
        list.AddRange(from);
    }
}
