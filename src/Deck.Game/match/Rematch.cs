using Deck.Engine.Scene;
using Deck.Game.Economy;

namespace Deck.Game.Match;

/// <summary>
/// "Play again": the same hand in the same category and hand size. The match screens note the hands when
/// they are built (the card views use the hand lists up); a new match puts them back, and pays a win here
/// because the way into it does not pass the hub that pays it otherwise.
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
        if (summary.Won && session.JustWon && summary.Coins > 0 && world.Services.Find<GameEconomy>() is { } economy)
        {
            economy.AddCoins(summary.Coins);
            economy.SaveSoon();
        }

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
