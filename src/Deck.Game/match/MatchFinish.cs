using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;

namespace Deck.Game.Match;

/// <summary>What both matches do as one ends with a result, before the result panel comes up.</summary>
internal static class MatchFinish
{
    /// <summary>
    /// Shows the logo (none for a draw), tells the hub what happened, has the economy add the star of a win
    /// below the limit, notes an ending by the match's length in the log, and sums the match up for the panel.
    /// </summary>
    public static MatchSummary Record(World world, RunPart run, MatchState match, RoundOutcome result, NodeTemplate? logo, GlobalControl? profile)
    {
        if (logo != null)
        {
            world.Create(logo);
        }

        var won = result == RoundOutcome.Won;
        var starAdded = false;
        if (won)
        {
            run.JustWon = true;
            var before = profile?.star;
            GameEconomy.Of(world).AddWin(run);
            starAdded = profile?.star != before;
        }
        else if (result == RoundOutcome.Lost)
        {
            run.JustLost = true;
        }

        if (match.Ending is MatchEnding.RoundLimit or MatchEnding.Repeated)
        {
            world.Services.Log.Info($"match: {match.Ending} after {match.Rounds} rounds, {match.PlayerCount} cards to {match.OpponentCount}: {result}");
        }

        return MatchSummary.Of(run, won, match.Rounds, starAdded, match.Ending, drawn: result == RoundOutcome.Draw);
    }
}
