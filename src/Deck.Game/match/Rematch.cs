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
        session.Match.RematchHand.Clear();
        session.Match.RematchHand.AddRange(session.Run.HandCards);
        session.Match.RematchComputerHand.Clear();
        session.Match.RematchComputerHand.AddRange(session.Run.AIHandCards);
    }

    /// <summary>Settles the match that ended (its pay, its logo) and puts the noted hands back for the next.</summary>
    public static void Prepare(World world, MatchSummary summary)
    {
        var session = GameSession.Of(world);
        session.Run.JustWon = false;
        session.Run.JustLost = false;
        session.Match.KeptResultLogo?.Node.Destroy();
        Refill(session.Run.HandCards, session.Match.RematchHand);
        Refill(session.Run.TempHandCards, session.Match.RematchHand);
        Refill(session.Run.AIHandCards, session.Match.RematchComputerHand);
        session.Run.EnemyHandCards.Clear();
    }

    private static void Refill(List<string> list, List<string> from)
    {
        list.Clear();
        list.AddRange(from);
    }
}
