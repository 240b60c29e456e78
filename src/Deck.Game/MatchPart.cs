using Deck.Engine.Scene;
using Deck.Game.Match;

namespace Deck.Game;

/// <summary>The session's part for the matches: the offline and the online match, and what lives beside them.</summary>
public sealed class MatchPart
{
    /// <summary>The matches' part of the world a behaviour lives in.</summary>
    public static MatchPart Of(World world) => GameSession.Of(world).Match;

    /// <summary>The offline match: the one playing now, or the last one played (a new one comes with its screen).</summary>
    public MatchState OfflineMatch { get; set; } = new();

    /// <summary>The online match: the one playing now, or the last one played.</summary>
    public MatchState OnlineMatch { get; set; } = new();

    /// <summary>
    /// Online only: the local player has picked a stat and the match has yet to reveal it; set by the card
    /// view, taken by the online match on its next frame.
    /// </summary>
    public bool OnlinePickPending { get; set; }

    /// <summary>Online only: the row (1…5) the local player picked, until its result is sent; 0 when none.</summary>
    public int OnlinePickedRow { get; set; }

    /// <summary>The online match resolves a round now (from the reveal to its resolution).</summary>
    public bool OnlineResolving { get; set; }

    /// <summary>The other game's results that came while this game still resolved the round before.</summary>
    public Queue<(int Row, string Call)> OnlineHeldResults { get; } = new();

    /// <summary>The online match's turn clock, while its screen is up.</summary>
    public TurnTimer? OnlineClock { get; set; }

    /// <summary>The host has said who begins the online match.</summary>
    public bool OnlineTurnSaid { get; set; }

    /// <summary>Why the online match was ended without a result (the other game broke a rule); null while it keeps them.</summary>
    public string? OnlineRulesBroken { get; set; }

    /// <summary>
    /// Ends the online match without a result because the other game broke a rule: the match screen shows a
    /// notice and then leaves the room (see <see cref="OnlineCardGenerator"/>).
    /// </summary>
    public void RefuseOnline(Deck.Engine.Platform.IGameLog log, string reason)
    {
        if (OnlineRulesBroken != null || OnlineMatch.Over)
        {
            return;
        }

        OnlineRulesBroken = reason;
        OnlineMatch.Void();
        log.Warn("online: " + reason + "; the match ends without a result");
    }

    /// <summary>This game's hand size in the online match, taken when the match screen is built.</summary>
    public int OnlineHandSize { get; set; }

    /// <summary>Cards this game received from the other game in the online match.</summary>
    public int OnlineCardsReceived { get; set; }

    /// <summary>The player's hand of the last match, for "play again".</summary>
    public List<string> RematchHand { get; } = new();

    /// <summary>The computer's hand of the last offline match, for "play again".</summary>
    public List<string> RematchComputerHand { get; } = new();

    /// <summary>The result logo that travels into the next screen, while it lives.</summary>
    public WinnerLogo? KeptResultLogo { get; set; }

    /// <summary>The match values of the run dump, under the names the dump has always used.</summary>
    public IEnumerable<(string Key, object? Value)> DumpValues()
    {
        foreach (var (name, match) in new[] { ("OfflineCompare", OfflineMatch), ("OnlineCompare", OnlineMatch) })
        {
            yield return (name + ".tempA", match.PlayerValue);
            yield return (name + ".tempB", match.OpponentValue);
            yield return (name + ".checkLower", match.LowerWins);
            yield return (name + ".HumanTurn", match.PlayerTurn);
            yield return (name + ".canSelect", match.CanPick);
        }

        yield return ("CardDisplay.selected", OnlinePickPending);
        yield return ("CardDisplay.selectedOption", OnlinePickedRow);
    }
}
